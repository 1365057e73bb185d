using System.Numerics;

namespace Blushbox.Engine.Skeletal;

/// <summary>A skeletal puppet drawn in the world among the sprites, sorted like one. One skeleton unit is one local unit.</summary>
public sealed class WorldPuppet : Renderer
{
    public PuppetRig Rig { get; } = new();
    public Skeleton? Skeleton => Rig.Skeleton;
    public AnimationState? State => Rig.State;

    public float TimeScale
    {
        get => Rig.TimeScale;
        set => Rig.TimeScale = value;
    }

    /// <summary>Multiplies every image.</summary>
    public Color Color { get; set; } = Color.White;

    public void Initialize(SkeletonData data)
    {
        Rig.OwnerName = Name;
        Rig.Initialize(data);
    }

    protected internal override void OnCreate()
    {
        Rig.OwnerName = Name;
        Rig.LoadIfConfigured();
    }

    protected internal override void OnFrame() => Rig.Pose(Time.DeltaTime);

    protected internal override void OnFirstFrame() => Rig.Prepare();

    protected internal override void OnDestroyed()
    {
        base.OnDestroyed();
        Rig.ReleaseTextures();
    }

    /// <summary>
    /// Starts making her picture now (just dressed), sized for how the camera that shows her draws her; with
    /// <paramref name="awaitInFirstDraw"/> her first draw waits for it, so the first frame shows her whole.
    /// </summary>
    public void PrepareFirstPicture(bool awaitInFirstDraw)
    {
        foreach (var camera in Camera.AllCameras)
            if (camera.TargetTexture == null && camera.Shows(SceneObject.Layer))
            {
                Rig.PrepareNow(To2D(Transform.WorldMatrix) * camera.WorldToPixels(camera.PixelWidth, camera.PixelHeight), awaitInFirstDraw);
                return;
            }
    }

    /// <summary>Where a bone is in the world now, for effects that follow it.</summary>
    public Vector3 GetBoneWorldPosition(string boneName) => Transform.TransformPoint(new Vector3(Rig.BonePosition(boneName), 0f));

    /// <summary>This frame's images with corners in the object's local space.</summary>
    public IReadOnlyList<PuppetQuad> BuildQuads() => Rig.BuildQuads(Color, 1f);

    internal override void Draw(DrawBatch batch, MeshBuilder mesh, in Matrix3x2 worldToPixels) =>
        Rig.Draw(BuildQuads(), batch, mesh, To2D(Transform.WorldMatrix) * worldToPixels, Color.White);
}
