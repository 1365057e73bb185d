namespace Blushbox.Engine.Skeletal;

/// <summary>An image from an atlas placed relative to its bone, in world units and degrees.</summary>
public sealed class RegionAttachment(string name, string regionName)
{
    public string Name { get; } = name;
    /// <summary>The atlas sprite drawn.</summary>
    public string RegionName { get; } = regionName;
    public float X { get; init; }
    public float Y { get; init; }
    public float Rotation { get; init; }
    public float ScaleX { get; init; } = 1f;
    public float ScaleY { get; init; } = 1f;
    /// <summary>Drawn size; null takes the sprite's own size.</summary>
    public float? Width { get; init; }
    public float? Height { get; init; }
}

/// <summary>
/// A named set of attachments, each for one slot under one name. Skins built at run time are filled by merging
/// others with <see cref="AddSkin"/>.
/// </summary>
public sealed class Skin(string name)
{
    private readonly Dictionary<(int Slot, string Name), RegionAttachment> _attachments = new();

    public string Name { get; } = name;
    public int Count => _attachments.Count;

    public void SetAttachment(int slotIndex, string name, RegionAttachment attachment) =>
        _attachments[(slotIndex, name)] = attachment;

    public RegionAttachment? GetAttachment(int slotIndex, string name) =>
        _attachments.GetValueOrDefault((slotIndex, name));

    public bool RemoveAttachment(int slotIndex, string name) => _attachments.Remove((slotIndex, name));

    /// <summary>Copies every attachment of <paramref name="other"/> in; for the same slot and name the copied one wins.</summary>
    public void AddSkin(Skin other)
    {
        foreach (var (key, attachment) in other._attachments) _attachments[key] = attachment;
    }

    public IEnumerable<(int SlotIndex, string Name, RegionAttachment Attachment)> Attachments =>
        _attachments.Select(p => (p.Key.Slot, p.Key.Name, p.Value));

    public void Clear() => _attachments.Clear();

    public override string ToString() => Name;
}
