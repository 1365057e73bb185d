using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.Engine.Tweening;
using Corvane.SimpleAnimation;

/// <summary>
/// Builds the category tab: a cream panel pinned to the bottom of the screen above the banner holding one masked row
/// of cells that scrolls sideways, and the background row that takes its place during the background choice. One
/// row keeps the doll's body in sight while she is dressed. The panel slides down out of sight when hidden.
/// </summary>
public static class DressroomTabBuilder
{
    public const float PanelWidth = 1040, PanelHeight = 270, Spacing = 16, Margin = 36;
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

        var (items, itemsScroll) = Row(panel, "Viewport", "Items");
        var (backgrounds, _) = Row(panel, "BackgroundRow", "Backgrounds");
        backgrounds.Parent!.SceneObject.SetActive(false);

        var tab = panel.SceneObject.AddComponent<DressroomCategoriesTab>(t =>
        {
            t._cosmeticItemPrefab = DressroomCellTemplates.Item;
            t._backgroundItemPrefab = DressroomCellTemplates.Background;
            t._itemsContainer = items;
            t._backgroundItemContainer = backgrounds;
            t._animObject = wrapper;
            t._emptyThumbnail = UiKit.Sprite(UiArt.EmptyThumbnail, Palette.Cream);
            t._scrollRect = itemsScroll;
        });
        return new Parts(tab, panel, items.Parent!.SceneObject, backgrounds.Parent!.SceneObject);
    }

    /// <summary>A masked viewport with a row of cells that grows with them and scrolls sideways.</summary>
    private static (RectTransform Content, ScrollRect Scroll) Row(RectTransform panel, string viewName, string contentName)
    {
        var view = UiKit.Stretched(panel, viewName, Margin, Margin - 6, Margin, Margin - 6);
        // Nearly clear, so a drag anywhere on the row (between cells too) moves it.
        view.SceneObject.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0.004f));
        view.SceneObject.AddComponent<Mask>(m => m.ShowMaskGraphic = false);
        var content = UiKit.Rect(view, contentName, new Vector2(0, 0.5f), new Vector2(PanelWidth, DressroomCellTemplates.CellSize), Vector2.Zero);
        content.Pivot = new Vector2(0, 0.5f);
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(0, 1);
        content.SizeDelta = new Vector2(PanelWidth, 0);
        content.AnchoredPosition = Vector2.Zero;
        content.SceneObject.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = Spacing;
            h.PaddingLeft = 8;
            h.PaddingRight = 8;
            h.ChildAlignment = TextAnchor.MiddleLeft;
            h.FitContent = true;
        });
        var scroll = view.SceneObject.AddComponent<ScrollRect>(s =>
        {
            s.Content = content;
            s.Horizontal = true;
            s.Vertical = false;
            s.MovementType = MovementType.Elastic;
        });
        return (content, scroll);
    }

    /// <summary>Shows the background row in the item row's place, or the item row again.</summary>
    public static void ShowBackgroundRow(Parts parts, bool backgrounds)
    {
        parts.BackgroundRow.SetActive(backgrounds);
        parts.Grid.SetActive(!backgrounds);
    }
}
