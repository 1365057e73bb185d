namespace Blushbox.Engine.Skeletal;

/// <summary>A bone's place in the hierarchy and its setup pose, in world units and degrees.</summary>
public sealed class BoneData(int index, string name, BoneData? parent)
{
    public int Index { get; } = index;
    public string Name { get; } = name;
    public BoneData? Parent { get; } = parent;
    public float X { get; init; }
    public float Y { get; init; }
    public float Rotation { get; init; }
    public float ScaleX { get; init; } = 1f;
    public float ScaleY { get; init; } = 1f;
}

/// <summary>A slot: a place in the draw order on a bone, with a setup colour and attachment name.</summary>
public sealed class SlotData(int index, string name, BoneData bone)
{
    public int Index { get; } = index;
    public string Name { get; } = name;
    public BoneData Bone { get; } = bone;
    public Color Color { get; init; } = Color.White;
    public string? AttachmentName { get; init; }
}

/// <summary>Everything read from a skeleton file; shared by every puppet made from it and never changed.</summary>
public sealed class SkeletonData
{
    public const string BaseSkinName = "basic";

    private readonly Dictionary<string, BoneData> _bonesByName;
    private readonly Dictionary<string, SlotData> _slotsByName;
    private readonly Dictionary<string, Skin> _skinsByName;
    private readonly Dictionary<string, Animation> _animationsByName;

    internal SkeletonData(string name, float pixelsPerUnit, IReadOnlyList<string> atlases, List<BoneData> bones,
        List<SlotData> slots, List<Skin> skins, List<Animation> animations)
    {
        Name = name;
        PixelsPerUnit = pixelsPerUnit;
        Atlases = atlases;
        Bones = bones;
        Slots = slots;
        Skins = skins;
        Animations = animations;
        _bonesByName = bones.ToDictionary(b => b.Name);
        _slotsByName = slots.ToDictionary(s => s.Name);
        _skinsByName = new Dictionary<string, Skin>();
        foreach (var s in skins) _skinsByName.TryAdd(s.Name, s);
        _animationsByName = new Dictionary<string, Animation>();
        foreach (var a in animations) _animationsByName.TryAdd(a.Name, a);
    }

    public string Name { get; }
    /// <summary>Art pixels per world unit; sizes and positions in the file were divided by it.</summary>
    public float PixelsPerUnit { get; }
    /// <summary>Resource paths of the atlases whose sprites the attachments name.</summary>
    public IReadOnlyList<string> Atlases { get; }
    /// <summary>Parents before children.</summary>
    public IReadOnlyList<BoneData> Bones { get; }
    /// <summary>In setup draw order, back to front.</summary>
    public IReadOnlyList<SlotData> Slots { get; }
    public IReadOnlyList<Skin> Skins { get; }
    public IReadOnlyList<Animation> Animations { get; }

    public BoneData? FindBone(string name) => _bonesByName.GetValueOrDefault(name);
    public SlotData? FindSlot(string name) => _slotsByName.GetValueOrDefault(name);
    public Skin? FindSkin(string name) => _skinsByName.GetValueOrDefault(name);
    public Animation? FindAnimation(string name) => _animationsByName.GetValueOrDefault(name);

    private static bool _loaderRegistered;

    /// <summary>The skeleton at a resource path ("{path}.skeleton.json"); null, and logged, when missing or broken.</summary>
    public static SkeletonData? Load(string path)
    {
        if (!_loaderRegistered)
        {
            Resources.RegisterLoader(ReadResource);
            _loaderRegistered = true;
        }
        var data = Resources.Load<SkeletonData>(path);
        if (data == null) Log.Error($"Skeleton '{path}' could not be loaded");
        return data;
    }

    private const string PreloadKind = "skeleton";

    /// <summary>
    /// Starts reading the skeleton at a resource path, and then the indexes of its atlases, on a worker, for a later
    /// <see cref="Load"/> to take (see <see cref="ContentPreload"/>).
    /// </summary>
    public static void Preload(string path)
    {
        if (Resources.FindFile(path, [".skeleton.json"]) is not { } file) return;
        ContentPreload.Start(PreloadKind, file, f =>
        {
            var data = Read(f, path);
            foreach (var atlas in data.Atlases) SpriteLoaders.PreloadAtlas(atlas);
            return data;
        });
    }

    private static SkeletonData Read(string file, string path)
    {
        using (StepTrace.On ? StepTrace.Time($"skeleton '{path}' read") : default)
            return SkeletonJson.Read(Utf8Text.ReadFile(file), path);
    }

    private static SkeletonData? ReadResource(string path)
    {
        var file = Resources.FindFile(path, [".skeleton.json"]);
        if (file == null) return null;
        return ContentPreload.TryTake<SkeletonData>(PreloadKind, file, out var early) ? early : Read(file, path);
    }
}
