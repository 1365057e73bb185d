using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using NV.View;

/// <summary>The "ReciveItem" popup: a small panel with the reward's picture (or its items' thumbnails) and a button to close.</summary>
public static class ReciveItemScene
{
    private const int ItemSlots = 3;
    private const float ItemSize = 220, ItemGap = 24;

    public static void Build()
    {
        var root = UiKit.Canvas("ReciveItem");
        var controller = root.AddComponent<ReciveItemController>();
        var window = UiKit.Stretched(root.Transform, "Window");
        controller.Animation = window.SceneObject.AddComponent<SceneDefaultAnimation>(a =>
        {
            a.m_Controller = controller;
            a.m_AnimationType = SceneDefaultAnimation.AnimationType.Scale;
            a.m_ShowEaseType = Tweener.EaseType.easeOutBack;
            a.m_HideEaseType = Tweener.EaseType.easeInBack;
        });

        var panel = UiKit.Image(window, "Panel", UiKit.Sprite(UiArt.Panel, Palette.Cream),
            new Vector2(0.5f, 0.5f), new Vector2(820, 860), Vector2.Zero).Transform;
        var header = UiKit.Image(panel, "Header", UiKit.Sprite(UiArt.Header, Palette.Rose),
            new Vector2(0.5f, 1f), new Vector2(600, 150), new Vector2(0, -40));
        header.RaycastTarget = false;
        UiKit.Text(header.Transform, "Title", "You got", 72, Color.White);

        var picture = UiKit.Image(panel, "Picture", UiKit.Sprite(UiArt.DailyGift, Palette.Rose), new Vector2(0.5f, 0.5f),
            new Vector2(380, 380), new Vector2(0, 20));
        picture.RaycastTarget = false;

        // The used cells are centred in a row, however many there are.
        var row = UiKit.Rect(panel, "Items", new Vector2(0.5f, 0.5f), new Vector2(3 * ItemSize + 2 * ItemGap, ItemSize), new Vector2(0, 20));
        row.SceneObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.ChildAlignment = TextAnchor.MiddleCenter;
            g.Spacing = ItemGap;
        });
        var items = new Image[ItemSlots];
        var cells = new SceneObject[ItemSlots];
        for (var i = 0; i < ItemSlots; i++)
        {
            var cell = UiKit.Image(row, $"Item{i + 1}", UiKit.Sprite(UiArt.Cell, Color.White), new Vector2(0.5f, 0.5f),
                new Vector2(ItemSize, ItemSize), Vector2.Zero);
            cell.RaycastTarget = false;
            items[i] = UiKit.Image(cell.Transform, "Thumbnail", UiKit.Sprite(UiArt.DailyGift, Palette.Rose), new Vector2(0.5f, 0.5f),
                new Vector2(ItemSize - 30, ItemSize - 30), Vector2.Zero);
            items[i].RaycastTarget = false;
            cells[i] = cell.SceneObject;
            cell.SceneObject.SetActive(false);
        }

        var ok = UiKit.Image(panel, "Ok", UiKit.Sprite(UiArt.RoseButton, Palette.Rose), new Vector2(0.5f, 0f),
            new Vector2(400, 170), new Vector2(0, 150));
        UiKit.Text(ok.Transform, "Text", "Great!", 64, Color.White);
        UiKit.Button(ok, controller.OnKeyBack);

        controller._imageDisplay = picture;
        controller._itemDisplays = items;
        controller._itemCells = cells;
        controller._defaultSprite = UiKit.Sprite(UiArt.DailyGift, Palette.Rose);
    }
}
