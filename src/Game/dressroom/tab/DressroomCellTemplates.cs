/*
 * Registers builders for two cell templates under fixed paths and hands the templates out,
 * registering them on demand when a lookup finds nothing. Both builders run the same Build, so the
 * two cells differ only in the root's name. Build lays the pictures out on a square root, gives
 * them to a DressroomCosmeticItem and routes taps to it. Which pictures show for a given item is
 * decided later, by that component's Setup.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Corvane.Utils;

/// <summary>The item cell and the background cell the tab takes copies of: a 180-unit cell with its thumbnail, marks and debug id.</summary>
public static class DressroomCellTemplates
{
    public const string ItemCell = "Dressroom/ItemCell";
    public const string BackgroundCell = "Dressroom/BackgroundCell";
    public const float CellSize = 180f;

    public static void Register()
    {
        Templates.Register(ItemCell, () => Build("ItemCell"));
        Templates.Register(BackgroundCell, () => Build("BackgroundCell"));
    }

    public static Template Item => Templates.Find(ItemCell) ?? Registered(ItemCell);
    public static Template Background => Templates.Find(BackgroundCell) ?? Registered(BackgroundCell);

    /// <summary>
    /// Registers both templates, whichever was asked for; path must be one of the two constants, or
    /// the second lookup finds nothing either.
    /// </summary>
    private static Template Registered(string path)
    {
        Register();
        return Templates.Find(path)!;
    }

    private static SceneObject Build(string name)
    {
        var root = SceneObject.Create<RectTransform>(name);
        root.Layer = LayerMask.NameToLayer("UI");
        var rt = (RectTransform)root.Transform;
        rt.SizeDelta = new Vector2(CellSize, CellSize);
        // The cell's own hit area: the whole square takes the tap, whatever the thumbnail's shape.
        var hit = root.AddComponent<Image>(i => i.Color = Color.Clear);

        var normal = UiKit.Image(rt, "Bg", UiKit.Sprite(UiArt.Cell, Color.White), new Vector2(0.5f, 0.5f), new Vector2(CellSize, CellSize), Vector2.Zero);
        var equipped = UiKit.Image(rt, "EquipBg", UiKit.Sprite(UiArt.CellSelected, Palette.Butter), new Vector2(0.5f, 0.5f), new Vector2(CellSize, CellSize), Vector2.Zero);
        var thumbnail = UiKit.Image(rt, "Thumbnail", UiKit.Sprite(UiArt.EmptyThumbnail, Palette.Cream), new Vector2(0.5f, 0.5f), new Vector2(150, 150), Vector2.Zero);
        thumbnail.PreserveAspect = true;
        // Both marks take the same corner: for a locked item the cell's Setup turns one on and the
        // other off.
        var locked = UiKit.Image(rt, "Lock", UiKit.Sprite(UiArt.LockIcon, Palette.Lavender), new Vector2(1, 1), new Vector2(64, 64), new Vector2(-30, -30));
        var ad = UiKit.Image(rt, "Ad", UiKit.Sprite(UiArt.AdIcon, Palette.Rose), new Vector2(1, 1), new Vector2(64, 64), new Vector2(-30, -30));
        var debugRect = UiKit.Rect(rt, "DebugId", new Vector2(0.5f, 0), new Vector2(CellSize, 36), new Vector2(0, 20));
        var debug = UiKit.Text(debugRect, "Text", "", 22, Palette.Ink);
        // Debug mode is read once, while building; switching it later does not reach the label
        // built here.
        debugRect.SceneObject.SetActive(DebugManager.IsDebugMode());
        // The pictures let taps through to the clear root image, which carries the button.
        foreach (var image in new[] { normal, equipped, thumbnail, locked, ad }) image.RaycastTarget = false;

        var cell = root.AddComponent<DressroomCosmeticItem>(c =>
        {
            c._itemThumbnail = thumbnail;
            c._lockGo = locked.SceneObject;
            c._adGo = ad.SceneObject;
            c._defaultBg = normal.SceneObject;
            c._equipBg = equipped.SceneObject;
            c._debugText = debug;
        });
        UiKit.Button(hit, cell.OnClick);
        // The cell starts plain and unmarked, the look RefreshState gives an owned item.
        equipped.SceneObject.SetActive(false);
        locked.SceneObject.SetActive(false);
        ad.SceneObject.SetActive(false);
        return root;
    }
}
