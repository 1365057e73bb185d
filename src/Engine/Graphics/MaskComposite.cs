using System.Runtime.CompilerServices;
using Microsoft.Xna.Framework.Graphics;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Blushbox.Engine;

/// <summary>
/// A sprite texture with a mask applied, kept in a plain texture of the texture's size so the sprite can then be
/// drawn by the batch like any other, in its usual place. Made on the CPU from the sprite's pixels and the mask read
/// back, and uploaded where it changed: when only a part of a render-texture mask changed, only that part is made
/// again. Drawing it on the device instead took a render target of its own, and every switch of target makes a
/// software rasteriser finish what it was given before it can go on.
/// </summary>
internal sealed class MaskComposite : IDisposable
{
    /// <summary>Pixels made and uploaded at a time (smaller in checks, so a small picture takes several bands).</summary>
    internal static int BandPixels = 64 * 1024;
    private CompositeTexture? _result;
    private Texture? _source, _mask;
    private int _sourceVersion, _maskVersion, _snapshotVersion = -1;
    private bool _drawnSinceUpdate;
    private bool _reveal;
    // The sprite's pixels as the device holds them (premultiplied, top row first), the mask's as read back, and the
    // part of the picture being made; kept from frame to frame so a stroke allocates nothing.
    private uint[] _sourcePixels = [], _maskPixels = [], _part = [];
    // Where each picture column and row samples the mask: the lower mask texel and the weight of the next, in 1/256.
    private int[] _filtered = [], _columnTexel = [], _columnWeight = [], _rowTexel = [], _rowWeight = [];
    private (int Picture, int Mask) _columnsFor, _rowsFor;

    /// <summary>The masked picture; null until made.</summary>
    public Texture? Result => _result is { IsMade: true } ? _result : null;

    /// <summary>The made picture's pixels, straight alpha, top row first (for checks); null until made.</summary>
    internal byte[]? ReadResult()
    {
        if (_result is not { IsMade: true } r) return null;
        var pixels = new byte[r.Width * r.Height * 4];
        r.Texture.GetData(pixels);
        Gpu.Unpremultiply(pixels);
        return pixels;
    }

    /// <summary>
    /// Brings the picture up to date with the mask. While a brush draws into a render-texture mask every frame, the
    /// picture follows the mask as it was before this frame's stamps (read before they were drawn), a frame behind,
    /// so the frame does not wait for the device to finish them; it catches up on the first frame without new
    /// stamps. With
    /// <paramref name="exact"/> (a picture being taken) it always shows the mask as it is now.
    /// </summary>
    public void Update(GraphicsDevice device, Texture source, Texture? mask, bool reveal, bool exact = false)
    {
        var same = _result is { IsMade: true } && _result.Device == device && _source == source && _mask == mask &&
                   _reveal == reveal && _sourceVersion == source.ContentVersion;
        var current = mask?.ContentVersion ?? 0;
        if (same && _maskVersion == current) return;
        if (_mask != mask) Watch(mask);
        var maskTexture = mask?.GetGpuTexture(device);
        var drawn = _drawnSinceUpdate;
        _drawnSinceUpdate = false;
        var fromSnapshot = false;
        if (same && !exact && drawn && _maskPixels.Length == mask!.Width * mask.Height)
        {
            // Stamps were drawn since the last frame: show the mask as read before them, if that is new, and
            // leave the rest for the next frame rather than wait for the device.
            if (_snapshotVersion <= _maskVersion || _snapshotVersion >= current) return;
            fromSnapshot = true;
        }
        var upTo = fromSnapshot ? _snapshotVersion : current;
        // A wiped mask changes where the brush went: only that part of the picture is made again.
        XnaRect? part = null;
        if (same && mask is RenderTexture changed && changed.TryGetChangedArea(_maskVersion, upTo, out var area))
        {
            if (area.IsEmpty)
            {
                _maskVersion = upTo;
                return;
            }
            part = OnSource(area, mask, source);
        }
        int w = source.Width, h = source.Height;
        var sourceTexture = source.GetGpuTexture(device);
        if (sourceTexture == null || (mask != null && maskTexture == null)) return;

        if (_result == null || _result.Device != device || _result.Width != w || _result.Height != h)
        {
            _result?.Dispose();
            _result = new CompositeTexture(device, w, h);
            part = null;
        }
        if (!same || _sourcePixels.Length != w * h)
        {
            if (_sourcePixels.Length != w * h) _sourcePixels = new uint[w * h];
            sourceTexture.GetData(_sourcePixels);
            part = null;
        }
        if (maskTexture != null && !fromSnapshot) ReadMask(mask!, maskTexture);

        var rect = part ?? new XnaRect(0, 0, w, h);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        // Made and uploaded a band of rows at a time, so a whole picture needs no second full-size copy.
        var rows = Math.Clamp(BandPixels / rect.Width, 1, rect.Height);
        if (_part.Length < rows * rect.Width) _part = new uint[rows * rect.Width];
        for (var y = rect.Top; y < rect.Bottom; y += rows)
        {
            var band = new XnaRect(rect.X, y, rect.Width, Math.Min(rows, rect.Bottom - y));
            Compose(band, w, mask, maskTexture != null, reveal);
            _result.Texture.SetData(0, band, _part, 0, band.Width * band.Height);
        }
        _result.Touch();

        _source = source;
        _reveal = reveal;
        _sourceVersion = source.ContentVersion;
        _maskVersion = upTo;
    }

    /// <summary>
    /// Called before a command buffer draws into the mask: the mask is read now, while the device has nothing of it
    /// left to draw, unless a read not yet shown is kept already.
    /// </summary>
    internal void BeforeMaskDrawn(RenderTexture mask)
    {
        if (mask != _mask || _result is not { IsMade: true }) return;
        _drawnSinceUpdate = true;
        if (_snapshotVersion > _maskVersion || _snapshotVersion == mask.ContentVersion) return;
        if (mask.GetGpuTexture(_result.Device) is { } texture) ReadMask(mask, texture);
    }

    private void ReadMask(Texture mask, XnaTexture texture)
    {
        var count = mask.Width * mask.Height;
        if (_maskPixels.Length != count) _maskPixels = new uint[count];
        // The whole mask in one read: a part of it would be fetched whole into a fresh array first.
        texture.GetData(_maskPixels);
        _snapshotVersion = mask.ContentVersion;
    }

    private void Watch(Texture? mask)
    {
        (_mask as RenderTexture)?.Unwatch(this);
        _mask = mask;
        _snapshotVersion = -1;
        (mask as RenderTexture)?.Watch(this);
    }

    /// <summary>Fills <see cref="_part"/> with the picture's pixels in <paramref name="rect"/>, each scaled by how much the mask keeps there.</summary>
    private void Compose(XnaRect rect, int width, Texture? mask, bool hasMask, bool reveal)
    {
        var output = _part.AsSpan(0, rect.Width * rect.Height);
        if (!hasMask)
        {
            // No mask reads as nothing marked: erasing leaves the sprite whole, revealing shows nothing.
            if (reveal) output.Clear();
            else
                for (var y = 0; y < rect.Height; y++)
                    _sourcePixels.AsSpan((rect.Y + y) * width + rect.X, rect.Width).CopyTo(output.Slice(y * rect.Width, rect.Width));
            return;
        }
        int mw = mask!.Width, mh = mask.Height;
        Samples(ref _columnTexel, ref _columnWeight, ref _columnsFor, width, mw);
        Samples(ref _rowTexel, ref _rowWeight, ref _rowsFor, _sourcePixels.Length / width, mh);
        var maskPixels = _maskPixels;
        // The mask columns the part samples, filtered down the rows once per mask row and weight (in 1/256²).
        var first = _columnTexel[rect.X];
        var last = Math.Min(_columnTexel[rect.Right - 1] + 1, mw - 1);
        if (_filtered.Length < last - first + 1) _filtered = new int[mw];
        var filtered = _filtered.AsSpan(0, last - first + 1);
        int filteredRow = -1, filteredWeight = -1;
        var columnTexel = _columnTexel.AsSpan(rect.X, rect.Width);
        var columnWeight = _columnWeight.AsSpan(rect.X, rect.Width);
        for (var y = 0; y < rect.Height; y++)
        {
            var py = rect.Y + y;
            int my = _rowTexel[py], wy = _rowWeight[py];
            if (my != filteredRow || wy != filteredWeight)
            {
                var row0 = maskPixels.AsSpan(my * mw + first, filtered.Length);
                var row1 = maskPixels.AsSpan(Math.Min(my + 1, mh - 1) * mw + first, filtered.Length);
                for (var i = 0; i < filtered.Length; i++)
                {
                    int a0 = (int)(row0[i] >> 24), a1 = (int)(row1[i] >> 24);
                    filtered[i] = a0 * 256 + (a1 - a0) * wy;
                }
                (filteredRow, filteredWeight) = (my, wy);
            }
            var sourceRow = _sourcePixels.AsSpan(py * width + rect.X, rect.Width);
            var outRow = output.Slice(y * rect.Width, rect.Width);
            for (var x = 0; x < outRow.Length; x++)
            {
                var mx = columnTexel[x] - first;
                int left = filtered[mx], right = mx + 1 < filtered.Length ? filtered[mx + 1] : left;
                // Filtered like the device: bilinear, in 1/256 steps, rounded once.
                var marked = (left * 256 + (right - left) * columnWeight[x] + 32768) >> 16;
                var keep = reveal ? marked : 255 - marked;
                outRow[x] = keep == 255 ? sourceRow[x] : keep == 0 ? 0 : Scale(sourceRow[x], keep);
            }
        }
    }

    /// <summary>Every channel of a packed pixel times <paramref name="k"/> / 255, rounded, two channels at a time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Scale(uint pixel, int k)
    {
        var f = (uint)k;
        var rb = (pixel & 0x00FF00FFu) * f + 0x00800080u;
        rb = ((rb + ((rb >> 8) & 0x00FF00FFu)) >> 8) & 0x00FF00FFu;
        var ga = ((pixel >> 8) & 0x00FF00FFu) * f + 0x00800080u;
        ga = (ga + ((ga >> 8) & 0x00FF00FFu)) & 0xFF00FF00u;
        return rb | ga;
    }

    /// <summary>For each of <paramref name="pictureSize"/> texel centres, the mask texel below it and the weight of the next (clamped at the edges).</summary>
    private static void Samples(ref int[] texel, ref int[] weight, ref (int, int) madeFor, int pictureSize, int maskSize)
    {
        if (madeFor == (pictureSize, maskSize) && texel.Length == pictureSize) return;
        texel = new int[pictureSize];
        weight = new int[pictureSize];
        var step = (double)maskSize / pictureSize;
        for (var i = 0; i < pictureSize; i++)
        {
            var u = (i + 0.5) * step - 0.5;
            if (u <= 0) (texel[i], weight[i]) = (0, 0);
            else if (u >= maskSize - 1) (texel[i], weight[i]) = (maskSize - 1, 0);
            else
            {
                var t = (int)Math.Floor(u);
                texel[i] = t;
                weight[i] = (int)Math.Round((u - t) * 256);
            }
        }
        madeFor = (pictureSize, maskSize);
    }

    /// <summary>A rectangle of mask pixels as the rectangle of picture pixels it covers, stretched, with a pixel to spare.</summary>
    private static XnaRect OnSource(XnaRect area, Texture mask, Texture source)
    {
        float sx = (float)source.Width / mask.Width, sy = (float)source.Height / mask.Height;
        var x0 = Math.Max(0, (int)MathF.Floor(area.Left * sx) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(area.Top * sy) - 1);
        var x1 = Math.Min(source.Width, (int)MathF.Ceiling(area.Right * sx) + 1);
        var y1 = Math.Min(source.Height, (int)MathF.Ceiling(area.Bottom * sy) + 1);
        return new XnaRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void Dispose()
    {
        _result?.Dispose();
        _result = null;
        Watch(null);
        _source = null;
        _sourcePixels = _maskPixels = _part = [];
    }

    /// <summary>The made picture as a texture the batch can draw.</summary>
    private sealed class CompositeTexture : Texture
    {
        public readonly XnaTexture Texture;

        public CompositeTexture(GraphicsDevice device, int width, int height)
        {
            Texture = new XnaTexture(device, width, height, false, SurfaceFormat.Color);
            Device = device;
            (Width, Height) = (width, height);
            Interlocked.Increment(ref _live);
        }

        public GraphicsDevice Device { get; }
        public override int Width { get; }
        public override int Height { get; }
        public bool IsMade => !Texture.IsDisposed;

        internal override XnaTexture? GetGpuTexture(GraphicsDevice device) => device == Device && IsMade ? Texture : null;

        public override void Dispose()
        {
            if (!Texture.IsDisposed) Interlocked.Decrement(ref _live);
            Texture.Dispose();
        }
    }

    // Pictures on the device and not yet disposed, for leak checks.
    private static int _live;
    internal static int LiveCount => Volatile.Read(ref _live);
}
