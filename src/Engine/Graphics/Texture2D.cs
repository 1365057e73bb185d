using StbImageSharp;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using Microsoft.Xna.Framework.Graphics;

namespace Blushbox.Engine;

/// <summary>Anything that can be sampled when drawing: a picture kept on the CPU or a render texture.</summary>
public abstract class Texture : IDisposable
{
    public abstract int Width { get; }
    public abstract int Height { get; }
    public string Name { get; set; } = "";

    /// <summary>Counts changes of the content, so pictures made from it know when to be made again.</summary>
    internal int ContentVersion { get; private set; }

    internal void Touch() => ContentVersion++;

    /// <summary>The device copy, made or refreshed on demand; null when there is no device.</summary>
    internal abstract XnaTexture? GetGpuTexture(GraphicsDevice device);

    public abstract void Dispose();
}

/// <summary>
/// An 8-bit RGBA picture held on the CPU (top row first, straight alpha) and uploaded to the graphics device the
/// first time it is drawn, or again after <see cref="Apply"/>. Works without a device.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly int _width, _height;
    private byte[] _pixels;
    private XnaTexture? _gpu;
    private bool _dirty = true;

    // Pictures made and not yet disposed, for leak checks; each counts once.
    private static int _live;
    private int _counted = 1;
    internal static int LiveCount => Volatile.Read(ref _live);

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a texture needs a positive size");
        _width = width;
        _height = height;
        _pixels = new byte[width * height * 4];
        Interlocked.Increment(ref _live);
    }

    private Texture2D(int width, int height, byte[] pixels)
    {
        _width = width;
        _height = height;
        _pixels = pixels;
        Interlocked.Increment(ref _live);
    }

    public override int Width => _width;
    public override int Height => _height;

    /// <summary>The pixels, RGBA, top row first. Call <see cref="Apply"/> after changing them.</summary>
    public byte[] Pixels => _pixels;

    /// <summary>Decodes a PNG (or any format the decoder knows); null when the bytes are no picture.</summary>
    public static Texture2D? Decode(byte[] bytes, string name = "")
    {
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return new Texture2D(image.Width, image.Height, image.Data) { Name = name };
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Warning($"Image '{name}' could not be decoded: {e.Message}");
            return null;
        }
    }

    /// <summary>Copies RGBA pixels (top row first).</summary>
    public static Texture2D FromPixels(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var t = new Texture2D(width, height);
        rgba[..(width * height * 4)].CopyTo(t._pixels);
        return t;
    }

    /// <summary>Pixel colour; x from the left, y from the bottom row, as the game computes.</summary>
    public Color GetPixel(int x, int y)
    {
        var i = Index(x, y);
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = Index(x, y);
        (_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]) = c.ToBytes();
    }

    public void Fill(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        for (var i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = r; _pixels[i + 1] = g; _pixels[i + 2] = b; _pixels[i + 3] = a;
        }
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height) throw new ArgumentOutOfRangeException(nameof(x));
        return ((_height - 1 - y) * _width + x) * 4;
    }

    /// <summary>Marks the pixels changed; the device copy is refreshed before the next draw.</summary>
    public void Apply()
    {
        _dirty = true;
        Touch();
    }

    public byte[] EncodeToPng() => Png.Encode(_pixels, _width, _height);

    internal override XnaTexture? GetGpuTexture(GraphicsDevice device)
    {
        if (_gpu != null && (_gpu.GraphicsDevice != device || _gpu.IsDisposed))
        {
            _gpu.Dispose();
            _gpu = null;
        }
        if (_gpu == null)
        {
            _gpu = new XnaTexture(device, _width, _height, false, SurfaceFormat.Color);
            _dirty = true;
        }
        if (_dirty)
        {
            // The batch blends premultiplied colour, so the device copy is premultiplied.
            var data = new byte[_pixels.Length];
            for (var i = 0; i < data.Length; i += 4)
            {
                var a = _pixels[i + 3];
                data[i] = (byte)((_pixels[i] * a + 127) / 255);
                data[i + 1] = (byte)((_pixels[i + 1] * a + 127) / 255);
                data[i + 2] = (byte)((_pixels[i + 2] * a + 127) / 255);
                data[i + 3] = a;
            }
            _gpu.SetData(data);
            _dirty = false;
        }
        return _gpu;
    }

    public override void Dispose()
    {
        if (Interlocked.Exchange(ref _counted, 0) == 1) Interlocked.Decrement(ref _live);
        _gpu?.Dispose();
        _gpu = null;
        _dirty = true;
    }
}
