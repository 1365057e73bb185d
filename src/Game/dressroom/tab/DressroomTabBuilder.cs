using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.Engine.Tweening;
using Corvane.SimpleAnimation;

/// <summary>
/// Builds the category tab: a cream panel pinned to the bottom of the screen above the banner, a masked grid of
/// cells that scrolls up and down, and the background row that takes the grid's place during the background choice.
/// The panel slides down out of sight when hidden.
/// </summary>
public static class DressroomTabBuilder
{
    public const float PanelWidth = 1040, PanelHeight = 480, Columns = 5, Spacing = 16, Margin = 30;
    public const float SlideDuration = 0.25f;

    public sealed record Parts(DressroomCategoriesTab Tab, RectTransform Panel, SceneObject Grid, SceneObject BackgroundRow);

    public static Parts Build(Transform parent, float bottom)
    {
        var shown = new Vector2(0, bottom + PanelHeight / 2);
        var hidden = new Vector2(0, -PanelHeight / 2 - 20);
        var panelImage = UiKit.Image(parent, "Tab", UiKit.Sprite(UiArt.Panel, Palette.Cream), new Vector2(0.5f, 0), new Vector2(PanelWidth, PanelHeight), hidden);
        var panel = panelImage.RectTransform;
        var animObject = panel.SceneObject.AddComponent<SimpleAnimObject>();
        panel.SceneObject.AddComponent<SimpleAnimSlide>(s =>
        {
            s.posStart = hidden;
            s.posEnd = shown;
            s.timeDuration = SlideDuration;
            s.triggerAnim = TimeTriggerAnim.NotSet;
            s.showEase = Ease.OutCubic;
            s.hideEase = Ease.InCubic;
        });
        var wrapper = panel.SceneObject.AddComponent<SimpleAnimObjectWrapper>(w => w._simpleAnimObject = animObject);

        // The grid: a masked viewport whose content grows with its rows.
        var viewport = UiKit.Stretched(panel, "Viewport", Margin, Margin, Margin, Margin);
        viewport.SceneObject.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0.004f));
        viewport.SceneObject.AddComponent<Mask>(m => m.ShowMaskGraphic = false);
        var content = UiKit.Rect(viewport, "Items", new Vector2(0.5f, 1), new Vector2(PanelWidth - 2 * Margin, 0), Vector2.Zero);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.SizeDelta = new Vector2(0, DressroomCellTemplates.CellSize);
        content.AnchoredPosition = Vector2.Zero;
        content.SceneObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(DressroomCellTemplates.CellSize, DressroomCellTemplates.CellSize);
            g.CellSpacing = new Vector2(Spacing, Spacing);
            g.ColumnCount = (int)Columns;
            g.ChildAlignment = TextAnchor.UpperCenter;
            g.PaddingTop = 8;
            g.PaddingBottom = 8;
            g.FitContent = true;
        });
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>(s =>
        {
            s.Content = content;
            s.Horizontal = false;
            s.Vertical = true;
            s.MovementType = MovementType.Elastic;
        });

        // The background row: one row of larger cells, scrolled sideways.
        var rowView = UiKit.Stretched(panel, "BackgroundRow", Margin, Margin, Margin, Margin);
        rowView.SceneObject.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0.004f));
        rowView.SceneObject.AddComponent<Mask>(m => m.ShowMaskGraphic = false);
        var row = UiKit.Rect(rowView, "Backgrounds", new Vector2(0, 0.5f), new Vector2(PanelWidth, DressroomCellTemplates.CellSize + 40), Vector2.Zero);
        row.Pivot = new Vector2(0, 0.5f);
        row.AnchoredPosition = Vector2.Zero;
        row.SceneObject.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = Spacing;
            h.PaddingLeft = 10;
            h.PaddingRight = 10;
            h.ChildAlignment = TextAnchor.MiddleLeft;
            h.FitContent = true;
        });
        rowView.SceneObject.AddComponent<ScrollRect>(s =>
        {
            s.Content = row;
            s.Horizontal = true;
            s.Vertical = false;
        });
        rowView.SceneObject.SetActive(false);

        var tab = panel.SceneObject.AddComponent<DressroomCategoriesTab>(t =>
        {
            t._cosmeticItemPrefab = DressroomCellTemplates.Item;
            t._backgroundItemPrefab = DressroomCellTemplates.Background;
            t._itemsContainer = content;
            t._backgroundItemContainer = row;
            t._animObject = wrapper;
            t._emptyThumbnail = UiKit.Sprite(UiArt.EmptyThumbnail, Palette.Cream);
            t._scrollRect = scroll;
        });
        return new Parts(tab, panel, viewport.SceneObject, rowView.SceneObject);
    }

    /// <summary>Shows the background row in the grid's place, or the grid again.</summary>
    public static void ShowBackgroundRow(Parts parts, bool backgrounds)
    {
        parts.BackgroundRow.SetActive(backgrounds);
        parts.Grid.SetActive(!backgrounds);
    }
}
