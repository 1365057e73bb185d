using System.Numerics;
using System.Text.Json;
using Blushbox.Engine;
using SQLite;

/// <summary>One catalogue item: a row of the table "CosmeticItemData". Instances are shared through the item cache.</summary>
[Table("CosmeticItemData")]
public class CosmeticItemData : IEquatable<CosmeticItemData>
{
    [PrimaryKey] public string item_id { get; set; } = "";
    public int category_id { get; set; }
    public int acquire_method { get; set; }
    public int color_method { get; set; }
    public string color_data { get; set; } = "";
    public string items_include { get; set; } = "";
    public string atlas_path { get; set; } = "";
    public string position { get; set; } = "";
    public float scale { get; set; }

    /// <summary>Run-time role in the makeover room's lists; shared by every user of this id.</summary>
    [Ignore] public ItemType item_type { get; set; } = ItemType.Unset;

    private List<Color>? _colors2Pick;
    private List<string>? _itemsInclude;

    /// <summary>The colours of <see cref="color_data"/>, parsed on first read and kept.</summary>
    [Ignore]
    public List<Color> Colors2Pick
    {
        get
        {
            if (_colors2Pick != null) return _colors2Pick;
            _colors2Pick = new List<Color>();
            if (!string.IsNullOrEmpty(color_data))
                foreach (var hex in color_data.Split(','))
                {
                    // One bad entry in the catalogue costs that colour, not the item's whole picker.
                    try { _colors2Pick.Add(Utilities.HexToRGB(hex)); }
                    catch (Exception e) when (e is FormatException or OverflowException)
                    {
                        Log.Error($"Item {item_id} has an unreadable colour '{hex}' in '{color_data}'; skipped");
                    }
                }
            return _colors2Pick;
        }
    }

    /// <summary>Ids of the items worn together with this one, parsed on first read and kept.</summary>
    [Ignore]
    public List<string> ItemsInclude
    {
        get
        {
            if (string.IsNullOrEmpty(items_include)) return new List<string>();
            return _itemsInclude ??= items_include.Replace(" ", "")
                .Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
        }
    }

    [Ignore] public CosmeticCategories Category => (CosmeticCategories)category_id;

    /// <summary>The add-on position read from its JSON text; zero when the text is empty or unreadable.</summary>
    [Ignore]
    public Vector3 Position
    {
        get
        {
            if (string.IsNullOrWhiteSpace(position)) return Vector3.Zero;
            try
            {
                var p = JsonSerializer.Deserialize<JsonPosition>(position);
                return new Vector3(p.x, p.y, p.z);
            }
            catch (JsonException e)
            {
                Log.Error($"Item {item_id} has an unreadable position '{position}': {e.Message}");
                return Vector3.Zero;
            }
        }
    }

    private readonly record struct JsonPosition(float x, float y, float z);

    public bool IsEmptyItem() => item_id?.Contains(Const.emptyItemPrefix, StringComparison.Ordinal) == true;

    public bool IsColorableItem() => color_method == 1;

    public bool Equals(CosmeticItemData? other) => other is not null && item_id == other.item_id;
    public override bool Equals(object? obj) => Equals(obj as CosmeticItemData);
    public override int GetHashCode() => item_id?.GetHashCode(StringComparison.Ordinal) ?? 0;
    public override string ToString() => item_id;
}
