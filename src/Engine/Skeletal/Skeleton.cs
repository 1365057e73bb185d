using System.Numerics;

namespace Blushbox.Engine.Skeletal;

/// <summary>A bone of a live skeleton: its local pose (which animations change) and its world transform.</summary>
public sealed class Bone
{
    internal Bone(BoneData data, Bone? parent)
    {
        Data = data;
        Parent = parent;
        SetToSetupPose();
    }

    public BoneData Data { get; }
    public Bone? Parent { get; }
    public string Name => Data.Name;

    public float X { get; set; }
    public float Y { get; set; }
    public float Rotation { get; set; }
    public float ScaleX { get; set; }
    public float ScaleY { get; set; }

    // World transform in skeleton space: [A B; C D] and the origin, as of the last UpdateWorldTransform.
    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    public Vector2 WorldPosition => new(WorldX, WorldY);

    /// <summary>The world rotation in degrees (of the bone's x axis).</summary>
    public float WorldRotation => MathF.Atan2(C, A) * 180f / MathF.PI;

    public void SetToSetupPose()
    {
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    public Vector2 LocalToWorld(Vector2 local) =>
        new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    internal void UpdateWorldTransform()
    {
        var r = Rotation * MathF.PI / 180f;
        var cos = MathF.Cos(r);
        var sin = MathF.Sin(r);
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        if (Parent == null)
        {
            (A, B, C, D, WorldX, WorldY) = (la, lb, lc, ld, X, Y);
            return;
        }
        var p = Parent;
        A = p.A * la + p.B * lc;
        B = p.A * lb + p.B * ld;
        C = p.C * la + p.D * lc;
        D = p.C * lb + p.D * ld;
        WorldX = p.A * X + p.B * Y + p.WorldX;
        WorldY = p.C * X + p.D * Y + p.WorldY;
    }

    public override string ToString() => Name;
}

/// <summary>A slot of a live skeleton: a colour and the attachment it shows now.</summary>
public sealed class Slot
{
    private readonly Skeleton _skeleton;

    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        _skeleton = skeleton;
        Color = data.Color;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public string Name => Data.Name;
    /// <summary>Multiplies the attachment's image; the game tints and fades cosmetic items through it.</summary>
    public Color Color { get; set; }
    public RegionAttachment? Attachment { get; set; }

    /// <summary>Shows the skin's attachment of that name for this slot; null or an unknown name shows nothing.</summary>
    public void SetAttachment(string? name) =>
        Attachment = name == null ? null : _skeleton.GetAttachment(Data.Index, name);

    public void SetToSetupPose()
    {
        Color = Data.Color;
        SetAttachment(Data.AttachmentName);
    }

    public override string ToString() => Name;
}

/// <summary>
/// A live puppet made from <see cref="SkeletonData"/>: bones, slots in draw order and the skin in use. A new
/// skeleton wears the data's "basic" skin when it has one.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;

    public Skeleton(SkeletonData data)
    {
        Data = data;
        _bones = new Bone[data.Bones.Count];
        foreach (var bd in data.Bones)
            _bones[bd.Index] = new Bone(bd, bd.Parent == null ? null : _bones[bd.Parent.Index]);
        _slots = data.Slots.Select(sd => new Slot(sd, _bones[sd.Bone.Index], this)).ToArray();
        DrawOrder = _slots.ToList();
        Skin = data.FindSkin(SkeletonData.BaseSkinName);
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones => _bones;
    /// <summary>Slots by their index in the data.</summary>
    public IReadOnlyList<Slot> SlotsByIndex => _slots;
    /// <summary>Back to front.</summary>
    public List<Slot> DrawOrder { get; }
    public Skin? Skin { get; private set; }
    /// <summary>Multiplies every slot's colour.</summary>
    public Color Color { get; set; } = Color.White;

    public Bone? FindBone(string name) => Data.FindBone(name) is { } b ? _bones[b.Index] : null;
    public Slot? FindSlot(string name) => Data.FindSlot(name) is { } s ? _slots[s.Index] : null;

    public RegionAttachment? GetAttachment(int slotIndex, string name) => Skin?.GetAttachment(slotIndex, name);

    /// <summary>
    /// Wears another skin: slots that show an attachment now show the new skin's attachment of the same name
    /// (or nothing). Call <see cref="SetSlotsToSetupPose"/> afterwards for the setup attachments and colours.
    /// </summary>
    public void SetSkin(Skin? skin)
    {
        Skin = skin;
        foreach (var slot in _slots)
            if (slot.Attachment != null) slot.SetAttachment(slot.Attachment.Name);
    }

    /// <summary>Wears the data's skin of that name; false (and nothing changes) when there is none.</summary>
    public bool SetSkin(string name)
    {
        var skin = Data.FindSkin(name);
        if (skin == null) return false;
        SetSkin(skin);
        return true;
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in _bones) b.SetToSetupPose();
    }

    /// <summary>Setup colours and attachments on every slot, and the setup draw order.</summary>
    public void SetSlotsToSetupPose()
    {
        DrawOrder.Clear();
        DrawOrder.AddRange(_slots);
        foreach (var s in _slots) s.SetToSetupPose();
    }

    /// <summary>Recomputes the bones' world transforms from their local poses, parents first.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var b in _bones) b.UpdateWorldTransform();
    }

    /// <summary>
    /// The images to draw, back to front, in skeleton space: one quad per slot that shows an attachment whose
    /// sprite the atlas has. Each colour is tint × skeleton colour × slot colour.
    /// </summary>
    public void BuildQuads(IRegionSource atlas, List<PuppetQuad> into, Color tint) => BuildQuads<IRegionSource>(atlas, into, tint);

    /// <summary>As above; a struct source is used as it is, without boxing, every frame.</summary>
    public void BuildQuads<TSource>(TSource atlas, List<PuppetQuad> into, Color tint) where TSource : IRegionSource
    {
        var skeletonColor = tint * Color;
        foreach (var slot in DrawOrder)
        {
            var attachment = slot.Attachment;
            if (attachment == null || !atlas.TryGetRegion(attachment.RegionName, out var sprite)) continue;
            var width = attachment.Width ?? sprite.Rect.Width / Data.PixelsPerUnit;
            var height = attachment.Height ?? sprite.Rect.Height / Data.PixelsPerUnit;
            var r = attachment.Rotation * MathF.PI / 180f;
            var cos = MathF.Cos(r);
            var sin = MathF.Sin(r);
            var hx = width / 2f * attachment.ScaleX;
            var hy = height / 2f * attachment.ScaleY;
            Vector2 Corner(float x, float y) => slot.Bone.LocalToWorld(new Vector2(
                attachment.X + x * cos - y * sin,
                attachment.Y + x * sin + y * cos));

            into.Add(new PuppetQuad(slot, sprite,
                Corner(-hx, -hy), Corner(hx, -hy), Corner(hx, hy), Corner(-hx, hy),
                skeletonColor * slot.Color));
        }
    }
}
