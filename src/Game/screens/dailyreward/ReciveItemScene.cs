/*
 * Builds the popup that ReciveItemController fills when it is opened. The panel holds both a
 * single picture and a grid of item cells in the same place; the controller's Show displays the
 * picture only when it has no thumbnails to put in the grid. The arrays handed over at the end are
 * matched by position, so items[i] must be the thumbnail inside cells[i].
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using NV.View;

/// <summary>The "ReciveItem" popup: a small panel with the reward's picture (or its items' thumbnails) and a button to close.</summary>
public static class ReciveItemScene
{
    /// <summary>
    /// Six slots in all; the controller logs a warning when it is given more items than that and no
    /// single picture. The grid comes to 3 * 220 + 2 * 24 = 708 wide and 2 * 220 + 24 = 464 high,
    /// inside the 820-wide panel.
    /// </summary>
    private const int Rows = 2, PerRow = 3;
    private const float ItemSize = 220, ItemGap = 24, PanelHeight = 940, ItemsY = 30;

    public static void Build()
    {
        // easeOutBack runs a little past full size before settling, and easeInBack mirrors that on
        // the way out.
        var (controller, window) = UiKit.PopupRoot<ReciveItemController>("ReciveItem", SceneDefaultAnimation.AnimationType.Scale, a =>
        {
            a.m_ShowEaseType = Tweener.EaseType.easeOutBack;
            a.m_HideEaseType = Tweener.EaseType.easeInBack;
        });

        var panel = UiKit.Image(window, "Panel", UiKit.Sprite(UiArt.Panel, Palette.Cream),
            new Vector2(0.5f, 0.5f), new Vector2(820, PanelHeight), Vector2.Zero).Transform;
        var header = UiKit.Image(panel, "Header", UiKit.Sprite(UiArt.Header, Palette.Rose),
            new Vector2(0.5f, 1f), new Vector2(600, 150), new Vector2(0, -40));
        header.RaycastTarget = false;
        UiKit.Text(header.Transform, "Title", "You got", 72, Color.White);

        var picture = UiKit.Image(panel, "Picture", UiKit.Sprite(UiArt.DailyGift, Palette.Rose), new Vector2(0.5f, 0.5f),
            new Vector2(380, 380), new Vector2(0, ItemsY));
        picture.RaycastTarget = false;

        // Up to two rows of three; the used cells and rows are centred, however many there are.
        var grid = UiKit.Rect(panel, "Items", new Vector2(0.5f, 0.5f),
            new Vector2(PerRow * ItemSize + (PerRow - 1) * ItemGap, Rows * ItemSize + (Rows - 1) * ItemGap), new Vector2(0, ItemsY));
        grid.SceneObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.ChildAlignment = TextAnchor.MiddleCenter;
            g.Spacing = ItemGap;
        });
        var items = new Image[Rows * PerRow];
        var cells = new SceneObject[Rows * PerRow];
        var rows = new SceneObject[Rows];
        for (var r = 0; r < Rows; r++)
        {
            // Each row is as wide as the whole grid, so a row with one or two used cells can
            // centre them across the full width.
            var row = UiKit.Rect(grid, $"Row{r + 1}", new Vector2(0.5f, 0.5f), new Vector2(grid.SizeDelta.X, ItemSize), Vector2.Zero);
            row.SceneObject.AddComponent<HorizontalLayoutGroup>(g =>
            {
                g.ChildAlignment = TextAnchor.MiddleCenter;
                g.Spacing = ItemGap;
            });
            rows[r] = row.SceneObject;
            for (var c = 0; c < PerRow; c++)
            {
                // Slots count along a row first: r = 1, c = 2 gives 1 * 3 + 2 = 5, the cell named
                // Item6.
                var i = r * PerRow + c;
                var cell = UiKit.Image(row, $"Item{i + 1}", UiKit.Sprite(UiArt.Cell, Color.White), new Vector2(0.5f, 0.5f),
                    new Vector2(ItemSize, ItemSize), Vector2.Zero);
                cell.RaycastTarget = false;
                items[i] = UiKit.Image(cell.Transform, "Thumbnail", UiKit.Sprite(UiArt.DailyGift, Palette.Rose), new Vector2(0.5f, 0.5f),
                    new Vector2(ItemSize - 30, ItemSize - 30), Vector2.Zero);
                items[i].RaycastTarget = false;
                cells[i] = cell.SceneObject;
                // Cells start hidden. Show turns on as many as it has thumbnails, then keeps a row
                // visible only if one of its children is active, so a row should hold nothing but
                // cells.
                cell.SceneObject.SetActive(false);
            }
        }

        var ok = UiKit.Image(panel, "Ok", UiKit.Sprite(UiArt.RoseButton, Palette.Rose), new Vector2(0.5f, 0f),
            new Vector2(400, 170), new Vector2(0, 150));
        UiKit.Text(ok.Transform, "Text", "Great!", 64, Color.White);
        // Uses the same handler as the back key, which ignores a second press while the popup
        // closes.
        UiKit.Button(ok, controller.OnKeyBack);

        controller._imageDisplay = picture;
        controller._itemDisplays = items;
        // The cells, not the thumbnails, are what Show hides, so an unused slot's frame disappears
        // along with its picture.
        controller._itemCells = cells;
        controller._itemRows = rows;
        // Shown when the popup's data has no picture and none of its items yields a thumbnail.
        controller._defaultSprite = UiKit.Sprite(UiArt.DailyGift, Palette.Rose);
    }
}
