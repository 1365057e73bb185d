using System.Numerics;

namespace Blushbox.Engine.Skeletal;

/// <summary>
/// A skeletal puppet on a scene object: its skeleton and animation state, advanced and posed every frame on
/// game time. The two kinds differ in where they are drawn: <see cref="WorldPuppet"/> and <see cref="CanvasPuppet"/>.
/// </summary>
public abstract class Puppet : Component
{
    private readonly HashSet<string> _reportedMissing = new();

    /// <summary>Resource path of the skeleton file, read on creation unless <see cref="Data"/> was set.</summary>
    public string? SkeletonPath;
    /// <summary>Skin worn from the start; empty keeps the data's "basic" skin.</summary>
    public string? InitialSkin;
    /// <summary>Animation played looping on track 0 from the start, if any.</summary>
    public string? InitialAnimation;
    /// <summary>Where the attachments' sprites are found.</summary>
    public IRegionSource? Atlas;
    /// <summary>Speed of the animations; 0 freezes the pose.</summary>
    public float TimeScale = 1f;

    public SkeletonData? Data { get; private set; }
    public Skeleton? Skeleton { get; private set; }
    public AnimationState? State { get; private set; }

    /// <summary>Uses this data; the skeleton and animation state are made afresh.</summary>
    public void Initialize(SkeletonData data)
    {
        Data = data;
        Skeleton = new Skeleton(data);
        State = new AnimationState(data);
        if (!string.IsNullOrEmpty(InitialSkin) && !Skeleton.SetSkin(InitialSkin))
            Log.Warning($"Puppet '{Name}': skeleton '{data.Name}' has no skin '{InitialSkin}'");
        Skeleton.SetSlotsToSetupPose();
        if (!string.IsNullOrEmpty(InitialAnimation)) State.SetAnimation(0, InitialAnimation, loop: true);
        Pose(0f);
    }

    protected internal override void OnCreate()
    {
        if (Data != null || string.IsNullOrEmpty(SkeletonPath)) return;
        var data = SkeletonData.Load(SkeletonPath);
        if (data != null) Initialize(data);
    }

    protected internal override void OnFrame() => Pose(Time.DeltaTime * TimeScale);

    private void Pose(float delta)
    {
        if (State == null || Skeleton == null) return;
        State.Update(delta);
        State.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }

    /// <summary>Where a bone is in the world now (the origin of the puppet when it has no such bone).</summary>
    public Vector3 GetBoneWorldPosition(string boneName)
    {
        var bone = Skeleton?.FindBone(boneName);
        var local = bone == null ? Vector2.Zero : bone.WorldPosition * LocalScale;
        return Transform.TransformPoint(new Vector3(local, 0f));
    }

    /// <summary>Size of one skeleton unit in the object's local space.</summary>
    protected virtual float LocalScale => 1f;

    /// <summary>The colour every image of the puppet is multiplied by when drawn.</summary>
    protected virtual Color DrawTint => Color.White;

    /// <summary>
    /// The images to draw this frame, back to front, with corners in the object's local space. Sprites the atlas
    /// lacks are left out and reported once each.
    /// </summary>
    public void BuildQuads(List<PuppetQuad> into)
    {
        if (Skeleton == null || Atlas == null) return;
        var first = into.Count;
        Skeleton.BuildQuads(new ReportingAtlas(this), into, DrawTint);
        var scale = LocalScale;
        if (scale == 1f) return;
        for (var i = first; i < into.Count; i++)
        {
            var q = into[i];
            into[i] = q with
            {
                BottomLeft = q.BottomLeft * scale, BottomRight = q.BottomRight * scale,
                TopRight = q.TopRight * scale, TopLeft = q.TopLeft * scale,
            };
        }
    }

    private readonly struct ReportingAtlas(Puppet owner) : IRegionSource
    {
        public bool TryGetRegion(string name, out PuppetRegion region)
        {
            if (owner.Atlas!.TryGetRegion(name, out region)) return true;
            if (owner._reportedMissing.Add(name)) Log.Warning($"Puppet '{owner.Name}': no sprite '{name}' in its atlas");
            return false;
        }
    }
}

/// <summary>A puppet drawn in the world among the sprites, ordered like a sprite by layer and order.</summary>
public sealed class WorldPuppet : Puppet
{
    public string SortingLayer = "Default";
    public int SortingOrder;
}

/// <summary>
/// A puppet drawn inside a canvas. One skeleton unit is <see cref="PixelsPerUnit"/> canvas units (the art's pixels
/// by default), and <see cref="Tint"/> multiplies the whole puppet.
/// </summary>
public sealed class CanvasPuppet : Puppet
{
    public Color Tint = Color.White;
    /// <summary>Canvas units per skeleton unit; 0 or less takes the skeleton's own pixels per unit.</summary>
    public float PixelsPerUnit;

    protected override float LocalScale => PixelsPerUnit > 0 ? PixelsPerUnit : Data?.PixelsPerUnit ?? 1f;
    protected override Color DrawTint => Tint;
}
