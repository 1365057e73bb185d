using Microsoft.Xna.Framework.Graphics;

namespace Blushbox.Engine;

/// <summary>
/// A sprite texture with a mask applied, made in a render texture of the texture's size so the sprite can then be
/// drawn by the batch like any other, in its usual place. Made again only when the texture, the mask or the mode
/// changes; when only a part of a render-texture mask changed, only that part is made again.
/// </summary>
internal sealed class MaskComposite : IDisposable
{
    private RenderTexture? _result;
    private Texture? _source, _mask;
    private int _sourceVersion, _maskVersion;
    private bool _reveal;

    /// <summary>The masked picture; null until made.</summary>
    public RenderTexture? Result => _result is { IsCreated: true } ? _result : null;

    public void Update(GraphicsDevice device, Texture source, Texture? mask, bool reveal)
    {
        var same = _result is { IsCreated: true } && _source == source && _mask == mask && _reveal == reveal &&
                   _sourceVersion == source.ContentVersion;
        if (same && _maskVersion == (mask?.ContentVersion ?? 0)) return;
        // A wiped mask changes where the brush went: only that part of the picture is made again.
        Microsoft.Xna.Framework.Rectangle? part = null;
        if (same && mask is RenderTexture changed && changed.TryGetChangedArea(_maskVersion, out var area))
        {
            if (area.IsEmpty)
            {
                _maskVersion = mask.ContentVersion;
                return;
            }
            part = OnSource(area, mask, source);
        }
        if (_result == null || _result.Width != source.Width || _result.Height != source.Height)
        {
            _result?.Dispose();
            _result = new RenderTexture(source.Width, source.Height);
            part = null;
        }
        var target = _result.GetTarget();
        var sourceTexture = source.GetGpuTexture(device);
        var maskTexture = mask?.GetGpuTexture(device);
        if (target == null || sourceTexture == null) return;

        var kit = GpuKit.For(device);
        var saved = kit.Save();
        try
        {
            device.SetRenderTarget(target);
            if (part == null) device.Clear(Microsoft.Xna.Framework.Color.Transparent);
            // No mask reads as nothing marked: erasing leaves the sprite whole, revealing shows nothing.
            if (maskTexture != null || !reveal)
            {
                // Drawn opaque, the source replaces the part without a clear.
                kit.DrawFullTarget(sourceTexture, BlendState.Opaque, part);
                if (maskTexture != null) kit.DrawFullTarget(maskTexture, reveal ? kit.KeepWhereMarked : kit.KeepWhereUnmarked, part);
            }
        }
        finally { kit.Restore(saved); }

        _source = source;
        _mask = mask;
        _reveal = reveal;
        _sourceVersion = source.ContentVersion;
        _maskVersion = mask?.ContentVersion ?? 0;
    }

    /// <summary>A rectangle of mask pixels as the rectangle of picture pixels it covers, stretched, with a pixel to spare.</summary>
    private static Microsoft.Xna.Framework.Rectangle OnSource(Microsoft.Xna.Framework.Rectangle area, Texture mask, Texture source)
    {
        float sx = (float)source.Width / mask.Width, sy = (float)source.Height / mask.Height;
        var x0 = Math.Max(0, (int)MathF.Floor(area.Left * sx) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(area.Top * sy) - 1);
        var x1 = Math.Min(source.Width, (int)MathF.Ceiling(area.Right * sx) + 1);
        var y1 = Math.Min(source.Height, (int)MathF.Ceiling(area.Bottom * sy) + 1);
        return new Microsoft.Xna.Framework.Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void Dispose()
    {
        _result?.Dispose();
        _result = null;
        _source = _mask = null;
    }
}
