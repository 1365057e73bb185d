using System.Numerics;
using Blushbox.Engine.UI;
using Microsoft.Xna.Framework.Graphics;

namespace Blushbox.Engine;

/// <summary>
/// Draws a frame: cameras with a render texture first, then the window's cameras by depth. Each camera draws its
/// world renderers (sorting layer, order, depth), then world-space canvases, then the screen-space canvases that
/// use it, by sorting order. Overlay canvases go on top of the window.
/// </summary>
public sealed class SceneRenderer : IFrameRenderer
{
    private readonly List<Camera> _cameras = new();
    private readonly List<Renderer> _renderers = new();
    private readonly MeshBuilder _mesh = new();
    private DrawBatch? _batch;

    /// <summary>The renderer of the current device, made when first needed.</summary>
    public static SceneRenderer? Shared
    {
        get
        {
            var device = Gpu.Device;
            if (device == null) return null;
            if (_shared?._batch?.GraphicsDevice != device)
            {
                _shared ??= new SceneRenderer();
                _shared.Initialize(device);
            }
            return _shared;
        }
    }

    private static SceneRenderer? _shared;

    public int LastDrawCalls { get; private set; }

    /// <summary>Where the window's cameras and overlays draw; null is the back buffer. Benchmarks draw into a target of the frame's size.</summary>
    internal RenderTexture? FrameTarget { get; set; }

    public void Initialize(GraphicsDevice device)
    {
        _batch = new DrawBatch(device);
        _shared = this;
    }

    public void Draw(GraphicsDevice device, int width, int height)
    {
        if (_batch == null || _batch.GraphicsDevice != device) Initialize(device);
        UiSystem.PrepareCanvases();
        PrepareMaterials(device);
        var calls = 0;

        _cameras.Clear();
        _cameras.AddRange(Camera.AllCameras);
        _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var cam in _cameras)
            if (cam.TargetTexture != null)
            {
                RenderCamera(cam);
                calls += _batch!.DrawCalls;
            }

        device.SetRenderTarget(FrameTarget?.GetTarget() ?? DesktopHost.WindowTarget);
        var anyWindowCamera = false;
        foreach (var cam in _cameras)
        {
            if (cam.TargetTexture != null) continue;
            if (!anyWindowCamera && cam.ClearFlags != CameraClearFlags.SolidColor) device.Clear(Gpu.ToXna(DesktopHost.ClearColor));
            anyWindowCamera = true;
            DrawCamera(cam, width, height);
            calls += _batch!.DrawCalls;
        }
        if (!anyWindowCamera) device.Clear(Gpu.ToXna(DesktopHost.ClearColor));

        _batch!.Begin(width, height);
        foreach (var canvas in UiSystem.OrderedCanvases())
            if (canvas.EffectiveMode == RenderMode.ScreenSpaceOverlay)
                CanvasWalker.Draw(canvas, _batch, _mesh, canvas.WorldToPixels(width, height));
        _batch.End();
        LastDrawCalls = calls + _batch.DrawCalls;
    }

    /// <summary>Draws one camera into its render texture now.</summary>
    internal void RenderCamera(Camera cam)
    {
        var target = cam.TargetTexture?.GetTarget();
        if (target == null || _batch == null) return;
        var device = _batch.GraphicsDevice;
        PrepareMaterials(device);
        var previous = device.GetRenderTargets();
        device.SetRenderTarget(target);
        UiSystem.PrepareCanvases();
        DrawCamera(cam, target.Width, target.Height);
        device.SetRenderTargets(previous);
        cam.TargetTexture!.Touch();
    }

    /// <summary>Masked sprites make their pictures in a target of their own, so before any camera binds its target.</summary>
    private static void PrepareMaterials(GraphicsDevice device)
    {
        var active = Renderer.ActiveRenderers;
        for (var i = 0; i < active.Count; i++)
            if (active[i] is SpriteRenderer { Material: not null } s) s.PrepareMaterial(device);
    }

    private void DrawCamera(Camera cam, int width, int height)
    {
        var device = _batch!.GraphicsDevice;
        if (cam.ClearFlags == CameraClearFlags.SolidColor) device.Clear(Gpu.ToXna(cam.BackgroundColor));
        var worldToPixels = cam.WorldToPixels(width, height);
        _batch.Begin(width, height);

        _renderers.Clear();
        var active = Renderer.ActiveRenderers;
        for (var i = 0; i < active.Count; i++)
            if (cam.Shows(active[i].SceneObject.Layer)) _renderers.Add(active[i]);
        _renderers.Sort(Renderer.DrawOrder);
        foreach (var r in _renderers) r.Draw(_batch, _mesh, worldToPixels);

        foreach (var canvas in UiSystem.OrderedCanvases())
        {
            var mode = canvas.EffectiveMode;
            var ownsCanvas = mode == RenderMode.ScreenSpaceCamera && canvas.WorldCamera == cam;
            var worldCanvas = mode == RenderMode.WorldSpace && cam.Shows(canvas.SceneObject.Layer);
            if (ownsCanvas || worldCanvas) CanvasWalker.Draw(canvas, _batch, _mesh, worldToPixels);
        }
        _batch.End();
    }

    /// <summary>Renders a camera into a new <paramref name="width"/> × <paramref name="height"/> picture; null without a device.</summary>
    public static Texture2D? Capture(Camera camera, int width, int height)
    {
        var renderer = Shared;
        if (renderer == null) return null;
        var previous = camera.TargetTexture;
        using var rt = new RenderTexture(width, height, 16);
        camera.TargetTexture = rt;
        try
        {
            renderer._batch!.WaitForContent = true;
            renderer.RenderCamera(camera);
            return rt.ToTexture2D();
        }
        finally
        {
            renderer._batch!.WaitForContent = false;
            camera.TargetTexture = previous;
        }
    }

    /// <summary>A camera's picture as PNG bytes; null without a device.</summary>
    public static byte[]? CapturePng(Camera camera, int width, int height) => Capture(camera, width, height)?.EncodeToPng();
}
