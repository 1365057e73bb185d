using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using NV.View;

/// <summary>The "ReciveItem" popup: a small panel with the reward's picture (or its items' thumbnails) and a button to close.</summary>
public static class ReciveItemScene
{
    private const int ItemSlots = 3;
    private const float ItemSize = 230, ItemGap = 10;

    public static void Register() => Scenes.Register(ReciveItemController.RECIVEITEM_SCENE_NAME, _ => Build());

    private static void Build()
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

        var panel = UiKit.Image(window, "Panel", UiKit.Sprite(UiArt.Panel, UiKit.Cream),
            new Vector2(0.5f, 0.5f), new Vector2(820, 860), Vector2.Zero).Transform;
        var header = UiKit.Image(panel, "Header", UiKit.Sprite(UiArt.Header, UiKit.Rose),
            new Vector2(0.5f, 1f), new Vector2(600, 150), new Vector2(0, -40));
        header.RaycastTarget = false;
        UiKit.Text(header.Transform, "Title", "You got", 72, Color.White);

        var picture = UiKit.Image(panel, "Picture", UiKit.Sprite(UiArt.DailyGift, UiKit.Rose), new Vector2(0.5f, 0.5f),
            new Vector2(380, 380), new Vector2(0, 20));
        picture.RaycastTarget = false;

        var items = new Image[ItemSlots];
        for (var i = 0; i < ItemSlots; i++)
        {
            var x = (i - (ItemSlots - 1) / 2f) * (ItemSize + ItemGap);
            items[i] = UiKit.Image(panel, $"Item{i + 1}", UiKit.Sprite(UiArt.DailyGift, UiKit.Rose), new Vector2(0.5f, 0.5f),
                new Vector2(ItemSize, ItemSize), new Vector2(x, 20));
            items[i].RaycastTarget = false;
            items[i].SceneObject.SetActive(false);
        }

        var ok = UiKit.Image(panel, "Ok", UiKit.Sprite(UiArt.RoseButton, UiKit.Rose), new Vector2(0.5f, 0f),
            new Vector2(400, 170), new Vector2(0, 150));
        UiKit.Text(ok.Transform, "Text", "Great!", 64, Color.White);
        UiKit.Button(ok, controller.OnKeyBack);

        controller._imageDisplay = picture;
        controller._itemDisplays = items;
        controller._defaultSprite = UiKit.Sprite(UiArt.DailyGift, UiKit.Rose);
    }
}
