/*
 * Builds the toast in code and registers that builder under a path; the first lookup that finds
 * nothing there registers it, then looks again.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>The toast the room takes copies of: a rose pill with white text.</summary>
public static class DressroomToastTemplate
{
    public const string Path = "Dressroom/Toast";

    public static void Register() => Templates.Register(Path, Build);

    public static Template Template => Templates.Find(Path) ?? Registered();

    private static Template Registered()
    {
        Register();
        return Templates.Find(Path)!;
    }

    private static SceneObject Build()
    {
        var root = SceneObject.Create<RectTransform>("Toast");
        root.Layer = LayerMask.NameToLayer("UI");
        var rt = (RectTransform)root.Transform;
        rt.SizeDelta = new Vector2(760, 150);
        root.AddComponent<Image>(i =>
        {
            i.Sprite = UiKit.Sprite(UiArt.Toast, Palette.Rose);
            // Slicing needs a border, so a sprite without one is drawn simple, scaled whole to 760
            // by 150.
            i.Type = i.Sprite.HasBorder ? ImageType.Sliced : ImageType.Simple;
            i.RaycastTarget = false;
        });
        var text = UiKit.Text(rt, "Text", "", 52, Color.White);
        // Hands over the label that SetText writes to; with none set, messages would be dropped
        // silently.
        return root.AddComponent<DressroomToastObject>(t => t._text = text).SceneObject;
    }
}
