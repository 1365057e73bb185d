using System.Globalization;
using System.Text.Json;
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>
/// A rival doll of the makeover room's closing scene: a random stored template and a random score. The templates
/// are one list shared by every doll for the whole run.
/// </summary>
public class DressroomDollDecor : Component
{
    public const string TemplateFolder = "CharacterTemplate";
    private const int MinScore = 100, MaxScore = 109;

    public CharacterCosmeticControl? _characterCosmeticControl;
    public CharacterAnimControl? _characterAnimControl;
    public Label? _score;
    public CanvasGroup? _canvasGroup;

    private CharacterData? _characterData;
    private static readonly List<CharacterData> _allTemplate = new();

    static DressroomDollDecor() => EngineRuntime.OnReset(_allTemplate.Clear);

    public CanvasGroup? CanvasGroup => _canvasGroup;

    /// <summary>The template this doll wears; null before <see cref="Setup"/>.</summary>
    public CharacterData? CharacterData => _characterData;

    /// <summary>The shared template list: each <see cref="Init"/> adds the whole set, each set-up takes one.</summary>
    public static IReadOnlyList<CharacterData> AllTemplate => _allTemplate;

    /// <summary>Appends every template under "CharacterTemplate", in file order. A file that cannot be read is reported and skipped.</summary>
    public static void Init()
    {
        foreach (var asset in Resources.LoadAllText(TemplateFolder))
        {
            try
            {
                _allTemplate.Add(UserDataJson.ReadCharacter(asset.Text));
            }
            // Decoding and reading touch nothing but memory: whatever they throw (invalid UTF-8, a lone surrogate,
            // broken JSON) means the file is no character record.
            catch (Exception e)
            {
                Log.Error($"Rival template '{TemplateFolder}/{asset.Name}' is not a character record and is skipped: {e.Message}");
            }
        }
    }

    /// <summary>Shows the doll in a template drawn from the shared list (and taken out of it) with a score of 100 to 109.</summary>
    public void Setup()
    {
        SceneObject.SetActive(true);
        if (_allTemplate.Count > 0)
        {
            var index = Rand.Range(0, _allTemplate.Count);
            _characterData = _allTemplate[index];
            _allTemplate.RemoveAt(index);
        }
        else
        {
            // No template to draw: the doll still stands beside the player's, in the default look.
            Log.Warning($"No rival templates left; '{Name}' wears the default look");
            _characterData = DefaultLook();
        }
        if (_score != null) _score.Text = Rand.Range(MinScore, MaxScore + 1).ToString(CultureInfo.InvariantCulture);
        if (_characterCosmeticControl == null) return;
        _characterCosmeticControl.CharacterData = _characterData;
        _characterCosmeticControl.UpdateSkin();
        _characterCosmeticControl.UpdateItemColor();
    }

    public void PlayIdleAnim()
    {
        if (_characterAnimControl != null) _characterAnimControl.PlayAnim(_characterAnimControl.idleAnim, true);
    }

    private static CharacterData DefaultLook()
    {
        var setting = CharacterItemsSetting.Instance;
        var colours = setting.Datas.Count > 0 ? setting.Datas[0].defaultItemColor : null;
        var look = new CharacterData(0);
        foreach (var id in setting.DefaultItems.Values)
        {
            if (CharacterCosmeticControl.Lookup(id) is not { } item) continue;
            // Opaque white unless the first character has a colour for it: a stored (0, 0, 0, 0) would hide her hair.
            var colour = colours != null && colours.TryGetValue(item.Category, out var c) ? c : Color.White;
            look.SetEquipCategory(new EquipCategoryData(item) { color = colour });
        }
        return look;
    }
}
