/*
 * Runs the colour picker on a hand-built tree of six swatches, with a doll wearing hair_01.
 * Setup(item) shows a swatch per colour of the item, picks one and writes its colour to the worn
 * hair; a click on a swatch picks and writes again. The tests read the outcome from _hair, the
 * record put on the doll, and from the active and picked flags of the swatches.
 */
using Blushbox.Engine;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Dressroom;

public class ColorPickerTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();
    private readonly ColorPicker _picker;
    private readonly EquipCategoryData _hair = new("hair_01");

    private static readonly Color Blue = Utilities.HexToRGB("3F51B5"), Red = Utilities.HexToRGB("FF0000"), Green = Utilities.HexToRGB("00FF00");

    public ColorPickerTests()
    {
        var root = new SceneObject("Picker");
        // ToArray builds the swatches here and once; left lazy, the query would make new scene
        // objects at each enumeration.
        var nodes = Enumerable.Range(0, 6).Select(i =>
        {
            var o = new SceneObject("Swatch" + i, root.Transform);
            var pick = new SceneObject("Pick", o.Transform);
            var show = new SceneObject("Show", o.Transform);
            return o.AddComponent<ColorPickerNode>(n => { n._index = i; n._pickGo = pick; n._showGo = show; });
        }).ToArray();
        _picker = root.AddComponent<ColorPicker>(p => { p._pickerNodes = nodes; p._container = root; });
        var record = new CharacterData(1);
        record.SetEquipCategory(_hair);
        CharacterTemplates.InstantiateDressroom().SetupDoll(record);
    }

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// The category ties the made-up item to the slot in which _hair is worn, which is why setting
    /// it up recolours _hair.
    /// </summary>
    private static CosmeticItemData Hair(string id, string colours) =>
        new() { item_id = id, category_id = (int)CosmeticCategories.hair_f, color_method = 1, color_data = colours };

    private IEnumerable<bool> Shown => _picker._pickerNodes.Select(n => n.SceneObject.ActiveSelf);
    private ColorPickerNode Node(int i) => _picker._pickerNodes[i];

    [Fact]
    public void Three_colours_show_three_swatches_and_put_the_first_on_the_hair()
    {
        _picker.Setup(Hair("hair_x", "FF0000,00FF00,3F51B5"));
        Assert.Equal([true, true, true, false, false, false], Shown);
        Assert.Equal(Blue, Node(2).Color);
        Assert.Equal(Red, _hair.color);
        Assert.Equal([true, false, false], _picker._pickerNodes.Take(3).Select(n => n.IsPicked));
    }

    [Fact]
    public void An_item_without_colour_data_hides_every_swatch_and_recolours_its_slot_white()
    {
        // Red first, so that the white below has to come from Setup.
        _hair.color = Red;
        _picker.Setup(Hair("hair_plain", ""));
        Assert.All(Shown, Assert.False);
        Assert.Equal(Color.White, _hair.color);
    }

    [Fact]
    public void A_chosen_swatch_is_remembered_for_the_item_and_put_on_again_when_it_comes_back()
    {
        var first = Hair("hair_x", "FF0000,00FF00,3F51B5");
        _picker.Setup(first);
        Node(2).OnClick();
        Assert.Equal(Blue, _hair.color);
        Assert.Equal([false, false, true], _picker._pickerNodes.Take(3).Select(n => n.IsPicked));

        _picker.Setup(Hair("hair_y", "00FF00,FF0000"));
        Assert.Equal(Green, _hair.color);

        // Another record of the same id counts as the same item.
        _picker.Setup(Hair("hair_x", "FF0000,00FF00,3F51B5"));
        Assert.Equal(Blue, _hair.color);
        Assert.True(Node(2).IsPicked);
        // The cache is asked with the first record although another one was set up last, so its
        // keys match by item id; the value is the index of the swatch.
        Assert.Equal(2, _picker.ColorPickCache[first]);
    }

    [Fact]
    public void Opening_the_picker_again_for_the_item_it_shows_changes_nothing()
    {
        var item = Hair("hair_x", "FF0000,00FF00");
        _picker.Setup(item);
        // Blue is not among the item's colours and serves as a marker: a second full Setup would
        // put red, the first colour, over it.
        _hair.color = Blue;                                    // changed elsewhere
        _picker.Setup(item);
        Assert.Equal(Blue, _hair.color);
    }

    [Fact]
    public void The_characters_default_hair_offers_her_own_hair_colour_first()
    {
        var own = CharacterItemsSetting.Instance.GetCharacterItemsData(1).defaultItemColor[CosmeticCategories.hairGroup];
        var defaultHair = SQLDatabaseWrapper.GetCosmeticItemData("hair_01")!;
        // Kept to show that her own colour replaces the first entry and is not inserted before it:
        // the second colour stays on swatch 1.
        var second = defaultHair.Colors2Pick[1];

        _picker.Setup(defaultHair);

        Assert.Equal(own, Node(0).Color);
        Assert.Equal(second, Node(1).Color);
        Assert.Equal(Vector4Int.ColorToVector4Int(own), _hair.color32);

        // Any other hair keeps its own first colour.
        var other = SQLDatabaseWrapper.GetCosmeticItemData("hair_02")!;
        _picker.Setup(other);
        Assert.Equal(Utilities.HexToRGB(other.color_data.Split(',')[0]), Node(0).Color);
    }

    [Fact]
    public void A_colour_list_with_an_unreadable_entry_still_opens_and_says_so()
    {
        _picker.Setup(Hair("hair_bad", "FF0000,nothex,00FF00"));
        Assert.True(Node(0).SceneObject.ActiveSelf);
        Assert.Equal(Red, _hair.color);
        // The unreadable middle entry costs neither the first swatch nor its red on the hair, and
        // the logged error names the item.
        Assert.Contains(_log.Errors, e => e.Contains("hair_bad"));
    }
}
