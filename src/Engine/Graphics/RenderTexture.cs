using Microsoft.Xna.Framework.Graphics;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Blushbox.Engine;

/// <summary>
/// A texture that cameras and code draw into. Its device surface is made when first needed; without a device it
/// exists in name only (<see cref="IsCreated"/> false) and reads back as transparent.
/// </summary>
public sealed class RenderTexture : Texture
{
    private RenderTarget2D? _target;
    // The areas the latest changes covered, by content version, so a picture made from this texture can redo
    // just those. A change recorded without an area leaves a gap, and the whole picture is made again.
    private const int History = 16;
    private readonly (int Version, Microsoft.Xna.Framework.Rectangle Area)[] _changes = new (int, Microsoft.Xna.Framework.Rectangle)[History];
    private int _changeCount, _nextChange;

    // Render textures in use (made, or used again after a release) and not yet released, for leak checks.
    private static int _live;
    private int _counted = 1;
    internal static int LiveCount => Volatile.Read(ref _live);

    public RenderTexture(int width, int height, int depthBits = 0)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a render texture needs a positive size");
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Interlocked.Increment(ref _live);
    }

    public override int Width { get; }
    public override int Height { get; }
    public int DepthBits { get; }
    public bool IsCreated => _target is { IsDisposed: false };

    /// <summary>The device surface, made on first use; null without a device.</summary>
    internal RenderTarget2D? GetTarget()
    {
        if (IsCreated) return _target;
        var device = Gpu.Device;
        if (device == null) return null;
        if (Interlocked.Exchange(ref _counted, 1) == 0) Interlocked.Increment(ref _live);
        var depth = DepthBits switch { 0 => DepthFormat.None, <= 16 => DepthFormat.Depth16, _ => DepthFormat.Depth24Stencil8 };
        if (_target != null) Interlocked.Add(ref _deviceBytes, -DeviceSize);
        _target = new RenderTarget2D(device, Width, Height, false, SurfaceFormat.Color, depth, 0, RenderTargetUsage.PreserveContents);
        Interlocked.Add(ref _deviceBytes, DeviceSize);
        return _target;
    }

    internal override XnaTexture? GetGpuTexture(GraphicsDevice device) => GetTarget();

    /// <summary>Marks a change that touched only <paramref name="area"/> (pixels, top row first).</summary>
    internal void Touch(Microsoft.Xna.Framework.Rectangle area)
    {
        Touch();
        _changes[_nextChange] = (ContentVersion, area);
        _nextChange = (_nextChange + 1) % History;
        _changeCount = Math.Min(History, _changeCount + 1);
    }

    /// <summary>
    /// The area every change since <paramref name="sinceVersion"/> lies in; false when some change since then
    /// covered the whole texture or is too old to be known.
    /// </summary>
    internal bool TryGetChangedArea(int sinceVersion, out Microsoft.Xna.Framework.Rectangle area)
    {
        area = default;
        var wanted = ContentVersion - sinceVersion;
        if (wanted <= 0 || wanted > _changeCount) return wanted == 0;
        var found = 0;
        for (var i = 0; i < _changeCount; i++)
        {
            var (version, changed) = _changes[i];
            if (version <= sinceVersion || version > ContentVersion) continue;
            area = found == 0 ? changed : Microsoft.Xna.Framework.Rectangle.Union(area, changed);
            found++;
        }
        return found == wanted;
    }

    /// <summary>Clears the whole texture to a colour now.</summary>
    public void Clear(Color color)
    {
        var target = GetTarget();
        if (target == null) return;
        var device = target.GraphicsDevice;
        var previous = device.GetRenderTargets();
        device.SetRenderTarget(target);
        device.Clear(Gpu.ToXna(color));
        device.SetRenderTargets(previous);
        Touch();
    }

    /// <summary>The pixels as straight-alpha RGBA, top row first (transparent when never drawn or without a device).</summary>
    public byte[] ReadPixels()
    {
        var pixels = new byte[Width * Height * 4];
        var target = GetTarget();
        if (target == null) return pixels;
        target.GetData(pixels);
        Gpu.Unpremultiply(pixels);
        return pixels;
    }

    /// <summary>
    /// The share of pixels (0..1) whose alpha is above <paramref name="alphaThreshold"/>, read back now. With
    /// <paramref name="within"/>, only pixels where that texture, stretched over this one, is above the threshold
    /// count. 0 without a device.
    /// </summary>
    public float MarkedFraction(float alphaThreshold = 0.5f, Texture? within = null) => MaskMeasure.MarkedFraction(this, alphaThreshold, within);

    /// <summary>A CPU copy of the current content.</summary>
    public Texture2D ToTexture2D() => Texture2D.FromPixels(ReadPixels(), Width, Height);

    /// <summary>Frees the device surface; it is made again, cleared, when next used.</summary>
    public void Release()
    {
        if (Interlocked.Exchange(ref _counted, 0) == 1) Interlocked.Decrement(ref _live);
        if (_target != null) Interlocked.Add(ref _deviceBytes, -DeviceSize);
        _target?.Dispose();
        _target = null;
        Touch();
    }

    private static long _deviceBytes;

    /// <summary>Bytes of the render targets alive, with their depth buffers.</summary>
    internal static long DeviceBytes => Interlocked.Read(ref _deviceBytes);

    private long DeviceSize => (long)Width * Height * (4 + (DepthBits == 0 ? 0 : DepthBits <= 16 ? 2 : 4));

    public override void Dispose() => Release();
}
