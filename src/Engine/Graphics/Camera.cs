using System.Numerics;

namespace Blushbox.Engine;

public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>
/// An orthographic camera looking down +z. Screen points are pixels of its target (the window or
/// <see cref="TargetTexture"/>) with the origin at the lower-left corner; screen z is the distance in front of
/// the camera. The camera's rotation and scale are not used.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> EnabledList = new();

    /// <summary>Half of the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = Color.Black;
    /// <summary>Cameras draw in increasing depth; a larger depth draws on top.</summary>
    public float Depth { get; set; }
    /// <summary>Where the camera draws; null for the window.</summary>
    public RenderTexture? TargetTexture { get; set; }
    /// <summary>Layers the camera shows, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in EnabledList)
                if (c.SceneObject.Tag == "MainCamera") return c;
            return null;
        }
    }

    /// <summary>Enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => EnabledList;

    public int PixelWidth => TargetTexture?.Width ?? App.ScreenWidth;
    public int PixelHeight => TargetTexture?.Height ?? App.ScreenHeight;
    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => PixelHeight / (2f * OrthographicSize);

    public bool Shows(int layer) => (CullingMask & (1 << layer)) != 0;

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3((world.X - c.X) * ppu + PixelWidth / 2f, (world.Y - c.Y) * ppu + PixelHeight / 2f, world.Z - c.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3((screen.X - PixelWidth / 2f) / ppu + c.X, (screen.Y - PixelHeight / 2f) / ppu + c.Y, c.Z + screen.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / PixelWidth, s.Y / PixelHeight, s.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z));

    /// <summary>World to target pixels with y down, for a target of the given size.</summary>
    internal Matrix3x2 WorldToPixels(int width, int height)
    {
        var c = Transform.Position;
        var ppu = height / (2f * OrthographicSize);
        return new Matrix3x2(ppu, 0, 0, -ppu, width / 2f - c.X * ppu, height / 2f + c.Y * ppu);
    }

    /// <summary>Draws what the camera sees into <see cref="TargetTexture"/> now (nothing without a device or target).</summary>
    public void Render() => SceneRenderer.Shared?.RenderCamera(this);

    protected internal override void OnEnable() => EnabledList.Add(this);
    protected internal override void OnDisable() => EnabledList.Remove(this);

    internal static void ResetAll() => EnabledList.Clear();
}
