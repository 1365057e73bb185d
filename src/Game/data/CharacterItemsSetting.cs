using System.Text.Json.Serialization;
using Blushbox.Engine;

/// <summary>The items every character wears by default and the items offered to each character. One data asset for the game.</summary>
public class CharacterItemsSetting : SingletonScriptableObject<CharacterItemsSetting>
{
    [JsonInclude, JsonPropertyName("DefaultItems")] private Dictionary<CosmeticCategories, string> _defaultItems = new();
    [JsonInclude, JsonPropertyName("Datas")] private List<CharacterItemsData> _datas = new();

    [JsonIgnore] public Dictionary<CosmeticCategories, string> DefaultItems => _defaultItems;
    [JsonIgnore] public List<CharacterItemsData> Datas => _datas;

    /// <summary>The character's entry, or an entry with every member at its default when there is none.</summary>
    public CharacterItemsData GetCharacterItemsData(int characterId)
    {
        foreach (var data in _datas)
            if (data.characterId == characterId) return data;
        return default;
    }
}

/// <summary>One character's offered items per category, in display order, and its default colours.</summary>
public struct CharacterItemsData
{
    public int characterId;
    public Dictionary<CosmeticCategories, string[]> allItems;
    public Dictionary<CosmeticCategories, Color> defaultItemColor;

    public void Init()
    {
        characterId = 0;
        allItems = new Dictionary<CosmeticCategories, string[]>();
        defaultItemColor = new Dictionary<CosmeticCategories, Color>();
    }
}
