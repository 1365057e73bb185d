using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

namespace Blushbox.Desktop;

/// <summary>
/// "EngineDemo": a world sprite, particles and a canvas with images, text, a button, a 60 % radial fill and a
/// three-page snapping scroll. Its pictures are drawn in code, so it needs no built content.
/// </summary>
public static class EngineDemo
{
    private static readonly Color Cream = Color.Hex("#FFF6EC"), Blush = Color.Hex("#F7A8C4"), Rose = Color.Hex("#E46A92"),
        Lilac = Color.Hex("#C9A7EB"), Mint = Color.Hex("#9FE3C9"), Sky = Color.Hex("#9CCCF5"), Butter = Color.Hex("#FFE59A"),
        Ink = Color.Hex("#3E2A35"), Outline = Color.Hex("#5A3A4A"), Skin = Color.Hex("#FFE3D3");

    public static void Register() => Scenes.Register("EngineDemo", _ => Build());

    private static void Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => { c.OrthographicSize = 9.6f; c.BackgroundColor = Cream; });

        var doll = new SceneObject("Doll");
        doll.Transform.Position = new Vector3(0, 1.5f, 0);
        doll.AddComponent<SpriteRenderer>(r => r.Sprite = Sprite.Create(Shapes.RoundedRect(300, 420, 140, Lilac, Outline, 8)));
        var face = new SceneObject("Face", doll.Transform);
        face.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
        face.AddComponent<SpriteRenderer>(r => { r.Sprite = Sprite.Create(Shapes.Circle(260, Skin, Outline, 8)); r.SortingOrder = 1; });
        foreach (var x in new[] { -0.45f, 0.45f })
        {
            var eye = new SceneObject("Eye", face.Transform);
            eye.Transform.LocalPosition = new Vector3(x, 0.1f, 0);
            eye.AddComponent<SpriteRenderer>(r => { r.Sprite = Sprite.Create(Shapes.Circle(56, Ink, Ink, 0)); r.SortingOrder = 2; });
            var cheek = new SceneObject("Cheek", face.Transform);
            cheek.Transform.LocalPosition = new Vector3(x * 1.5f, -0.45f, 0);
            cheek.AddComponent<SpriteRenderer>(r => { r.Sprite = Sprite.Create(Shapes.Circle(50, Blush.WithAlpha(0.8f), Blush, 0)); r.SortingOrder = 2; });
        }

        var sparkles = new SceneObject("Sparkles");
        sparkles.Transform.Position = new Vector3(0, 5.5f, 0);
        sparkles.AddComponent<ParticleEffect>(p =>
        {
            p.Sprite = Sprite.Create(Shapes.Circle(32, Butter, Rose, 3));
            p.Burst = 25; p.EmissionRate = 14; p.StartSpeed = 5; p.Spread = 120; p.Gravity = -5; p.StartSize = 0.45f;
        });

        new SceneObject("EventSystem").AddComponent<EventSystem>();
        BuildCanvas();
    }

    private static void BuildCanvas()
    {
        var canvasObject = SceneObject.Create<RectTransform>("Canvas");
        canvasObject.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = 0.5f);
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.Transform;
        var panel = Sprite9(Shapes.RoundedRect(128, 128, 32, Cream, Rose, 6), 40);
        var pill = Sprite9(Shapes.RoundedRect(128, 128, 60, Rose, Outline, 6), 62);

        var header = Image(root, "Header", panel, new Vector2(0.5f, 1), new Vector2(960, 170), new Vector2(0, -130));
        Text(header.Transform, "Title", "Blushbox <color=#E46A92>engine</color> demo", 64, Ink, TextAnchor.MiddleCenter);

        var button = Image(root, "Button", pill, new Vector2(0, 0.5f), new Vector2(380, 140), new Vector2(260, 120));
        var clicks = 0;
        var label = Text(button.Transform, "Label", "Tap me", 54, Color.White, TextAnchor.MiddleCenter);
        button.SceneObject.AddComponent<Button>().OnClick.AddListener(() => label.Text = $"Tapped {++clicks}");

        var ringBack = Image(root, "FillBack", Sprite.Create(Shapes.Circle(200, Cream, Outline, 6)), new Vector2(1, 0.5f), new Vector2(200, 200), new Vector2(-220, 120));
        var ring = Image(ringBack.Transform, "Fill", Sprite.Create(Shapes.Circle(200, Mint, Outline, 6)), new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillAmount = 0.6f;
        Text(ringBack.Transform, "Percent", "60%", 48, Ink, TextAnchor.MiddleCenter);

        var scroll = Image(root, "Pages", panel, new Vector2(0.5f, 0), new Vector2(960, 520), new Vector2(0, 340));
        scroll.SceneObject.AddComponent<Mask>();
        var content = (RectTransform)SceneObject.Create<RectTransform>("Content", scroll.Transform).Transform;
        var snap = scroll.SceneObject.AddComponent<HorizontalScrollSnap>(s => s.Content = content);
        Color[] colours = [Blush, Sky, Butter];
        for (var i = 0; i < 3; i++)
        {
            var page = SceneObject.Create<RectTransform>($"Page{i + 1}", content);
            snap.AddChild(page);
            var card = Image(page.Transform, "Card", Sprite9(Shapes.RoundedRect(128, 128, 40, colours[i], Outline, 6), 44),
                new Vector2(0.5f, 0.5f), new Vector2(760, 380), Vector2.Zero);
            Text(card.Transform, "Label", $"Page {i + 1}\n<color=#8A5A44>swipe me</color>", 70, Ink, TextAnchor.MiddleCenter);
        }
        var dots = Text(root, "PageNumber", "1 / 3", 44, Ink, TextAnchor.MiddleCenter);
        var dotsRect = (RectTransform)dots.Transform;
        dotsRect.AnchorMin = dotsRect.AnchorMax = new Vector2(0.5f, 0);
        dotsRect.SizeDelta = new Vector2(400, 60);
        dotsRect.AnchoredPosition = new Vector2(0, 50);
        snap.OnSelectionPageChanged.AddListener(p => dots.Text = $"{p + 1} / 3");
    }

    private static Sprite Sprite9(Texture2D texture, float border) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100, new Vector4(border));

    private static Image Image(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var o = SceneObject.Create<RectTransform>(name, parent);
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o.AddComponent<Image>(i => { i.Sprite = sprite; i.Type = sprite.HasBorder ? ImageType.Sliced : ImageType.Simple; });
    }

    private static Label Text(Transform parent, string name, string text, float size, Color colour, TextAnchor align)
    {
        var o = SceneObject.Create<RectTransform>(name, parent);
        ((RectTransform)o.Transform).Stretch();
        return o.AddComponent<Label>(l => { l.Text = text; l.FontSize = size; l.Color = colour; l.Alignment = align; l.Bold = true; });
    }
}
