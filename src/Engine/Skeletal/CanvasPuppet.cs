using System.Numerics;
using Blushbox.Engine.UI;

namespace Blushbox.Engine.Skeletal;

/// <summary>
/// A skeletal puppet drawn inside a canvas, at the rectangle's origin. Its <see cref="Graphic.Color"/> is the tint
/// that multiplies the whole puppet. One skeleton unit is <see cref="PixelsPerUnit"/> canvas units.
/// </summary>
public sealed class CanvasPuppet : Graphic
{
    // Decoration: touches go through it to what lies below.
    public CanvasPuppet() => RaycastTarget = false;

    public PuppetRig Rig { get; } = new();
    public Skeleton? Skeleton => Rig.Skeleton;
    public AnimationState? State => Rig.State;

    public float TimeScale
    {
        get => Rig.TimeScale;
        set => Rig.TimeScale = value;
    }

    /// <summary>Canvas units per skeleton unit; 0 or less takes the skeleton's own, so the art shows at its pixel size.</summary>
    public float PixelsPerUnit { get; set; }

    private float Scale => PixelsPerUnit > 0 ? PixelsPerUnit : Rig.Data?.PixelsPerUnit ?? 1f;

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

    public Vector3 GetBoneWorldPosition(string boneName) =>
        Transform.TransformPoint(new Vector3(Rig.BonePosition(boneName) * Scale, 0f));

    /// <summary>This frame's images with corners in the rectangle's local space, the tint applied.</summary>
    public IReadOnlyList<PuppetQuad> BuildQuads() => Rig.BuildQuads(Color * StateTint, Scale);

    public override void PopulateMesh(MeshBuilder mesh)
    {
        // Indexed: a foreach over the list's interface would box its enumerator every frame.
        var quads = Rig.BuildQuads(Color.White, Scale);
        for (var i = 0; i < quads.Count; i++) PuppetRig.AddQuad(mesh, quads[i]);
    }

    internal override void Draw(DrawBatch batch, MeshBuilder mesh, in Matrix3x2 toPixels, float alpha)
    {
        var tint = Color * StateTint;
        Rig.Draw(Rig.BuildQuads(Color.White, Scale), batch, mesh, toPixels, tint with { A = tint.A * alpha });
    }
}
