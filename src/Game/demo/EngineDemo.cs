/*
 * Builds the scene in two halves: Build places the camera, the doll and the particles in the
 * world, then BuildCanvas makes the user interface and takes nothing from the first half. Canvas
 * pieces go through two helpers: Image gives a picture a fixed size at one anchor point, and Text
 * makes a label that fills its parent, so a text is normally placed by choosing its parent. Once
 * building is done, the class acts only through two listeners, one for the button and one for page
 * changes, and each rewrites a label it has captured.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>
/// "EngineDemo": a world sprite, particles and a canvas with images, text, a button, a 60 % radial fill and a
/// three-page snapping scroll. Its pictures are drawn in code, so it needs no built content.
/// </summary>
public static class EngineDemo
{
    public const string SceneName = "EngineDemo";

    public static void Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => { c.OrthographicSize = 9.6f; c.BackgroundColor = Palette.Cream; });

        var doll = new SceneObject("Doll");
        doll.Transform.Position = new Vector3(0, 1.5f, 0);
        doll.AddComponent<SpriteRenderer>(r => r.Sprite = Sprite.Create(Shapes.RoundedRect(300, 420, 140, Palette.Lilac, Palette.Outline, 8)));
        var face = new SceneObject("Face", doll.Transform);
        // Local to the doll, so the face ends up at world height 1.5 + 2.6 = 4.1 and follows the
        // doll when it moves. Sorting order 1 puts it over the body, and the eyes and cheeks use 2
        // to lie over the face.
        face.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
        face.AddComponent<SpriteRenderer>(r => { r.Sprite = Sprite.Create(Shapes.Circle(260, Palette.SkinLight, Palette.Outline, 8)); r.SortingOrder = 1; });
        // One pass for each side of the face. The sign of x picks the side, and the cheek reuses
        // it at 1.5 times the distance, so an eye at 0.45 has its cheek at 0.675, lower down.
        foreach (var x in new[] { -0.45f, 0.45f })
        {
            var eye = new SceneObject("Eye", face.Transform);
            eye.Transform.LocalPosition = new Vector3(x, 0.1f, 0);
            eye.AddComponent<SpriteRenderer>(r => { r.Sprite = Sprite.Create(Shapes.Circle(56, Palette.Ink, Palette.Ink, 0)); r.SortingOrder = 2; });
            var cheek = new SceneObject("Cheek", face.Transform);
            cheek.Transform.LocalPosition = new Vector3(x * 1.5f, -0.45f, 0);
            cheek.AddComponent<SpriteRenderer>(r => { r.Sprite = Sprite.Create(Shapes.Circle(50, Palette.Blush.WithAlpha(0.8f), Palette.Blush, 0)); r.SortingOrder = 2; });
        }

        var sparkles = new SceneObject("Sparkles");
        sparkles.Transform.Position = new Vector3(0, 5.5f, 0);
        sparkles.AddComponent<ParticleEffect>(p =>
        {
            p.Sprite = Sprite.Create(Shapes.Circle(32, Palette.Butter, Palette.Rose, 3));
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
        // The border has to cover the rounded corner, or slicing would stretch part of the curve.
        // The panel's radius of 32 fits in a border of 40, which leaves 128 - 2 * 40 = 48 pixels
        // to stretch. The pill's radius of 60 needs 62 and leaves only 4.
        var panel = Sprite9(Shapes.RoundedRect(128, 128, 32, Palette.Cream, Palette.Rose, 6), 40);
        var pill = Sprite9(Shapes.RoundedRect(128, 128, 60, Palette.Rose, Palette.Outline, 6), 62);

        var header = Image(root, "Header", panel, new Vector2(0.5f, 1), new Vector2(960, 170), new Vector2(0, -130));
        Text(header.Transform, "Title", $"Blushbox {Palette.Tag(Palette.Rose, "engine")} demo", 64, Palette.Ink, TextAnchor.MiddleCenter);

        var button = Image(root, "Button", pill, new Vector2(0, 0.5f), new Vector2(380, 140), new Vector2(260, 120));
        // The listener below captures this local, so the count lives as long as the listener does.
        // It is raised before it is printed, so the first tap shows "Tapped 1".
        var clicks = 0;
        var label = Text(button.Transform, "Label", "Tap me", 54, Color.White, TextAnchor.MiddleCenter);
        button.SceneObject.AddComponent<Button>().OnClick.AddListener(() => label.Text = $"Tapped {++clicks}");

        var ringBack = Image(root, "FillBack", Sprite.Create(Shapes.Circle(200, Palette.Cream, Palette.Outline, 6)), new Vector2(1, 0.5f), new Vector2(200, 200), new Vector2(-220, 120));
        // A child of the back disc with the same size and a zero offset from its centre, so the
        // two circles coincide and the cream one shows where the mint one is not filled.
        var ring = Image(ringBack.Transform, "Fill", Sprite.Create(Shapes.Circle(200, Palette.Mint, Palette.Outline, 6)), new Vector2(0.5f, 0.5f), new Vector2(200, 200), Vector2.Zero);
        // Image has already picked Sliced or Simple from the sprite, so the filled type must be
        // set after that call.
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.Top;
        ring.FillAmount = 0.6f;
        // The percentage is fixed text, not read from FillAmount, so change the two together.
        Text(ringBack.Transform, "Percent", "60%", 48, Palette.Ink, TextAnchor.MiddleCenter);

        var scroll = Image(root, "Pages", panel, new Vector2(0.5f, 0), new Vector2(960, 520), new Vector2(0, 340));
        scroll.SceneObject.AddComponent<Mask>();
        var content = (RectTransform)SceneObject.Create<RectTransform>("Content", scroll.Transform).Transform;
        var snap = scroll.SceneObject.AddComponent<HorizontalScrollSnap>(s => s.Content = content);
        Color[] colours = [Palette.Blush, Palette.Sky, Palette.Butter];
        // The count of 3 is repeated in the colour list and in both page number texts. A fourth
        // page needs a fourth colour, or colours[i] throws.
        for (var i = 0; i < 3; i++)
        {
            var page = SceneObject.Create<RectTransform>($"Page{i + 1}", content);
            // The page already has the content as its parent, and this call hands it to the scroll
            // as well, which is why Content is set before the loop.
            snap.AddChild(page);
            var card = Image(page.Transform, "Card", Sprite9(Shapes.RoundedRect(128, 128, 40, colours[i], Palette.Outline, 6), 44),
                new Vector2(0.5f, 0.5f), new Vector2(760, 380), Vector2.Zero);
            Text(card.Transform, "Label", $"Page {i + 1}\n{Palette.Tag(Palette.Cocoa, "swipe me")}", 70, Palette.Ink, TextAnchor.MiddleCenter);
        }
        var dots = Text(root, "PageNumber", "1 / 3", 44, Palette.Ink, TextAnchor.MiddleCenter);
        var dotsRect = (RectTransform)dots.Transform;
        // Text has stretched the label over the whole canvas. Bringing both anchors to the bottom
        // centre makes SizeDelta a plain size of 400 by 60 instead of a difference from the
        // parent's size.
        dotsRect.AnchorMin = dotsRect.AnchorMax = new Vector2(0.5f, 0);
        dotsRect.SizeDelta = new Vector2(400, 60);
        dotsRect.AnchoredPosition = new Vector2(0, 50);
        // The page index counts from zero, so index 2 reads "3 / 3". Until the first event the
        // label keeps the "1 / 3" it was made with.
        snap.OnSelectionPageChanged.AddListener(p => dots.Text = $"{p + 1} / 3");
    }

    /// <summary>
    /// Makes a sprite of the whole texture with the same border on all four sides, given in texture
    /// pixels. That border is what makes Image choose the sliced type.
    /// </summary>
    private static Sprite Sprite9(Texture2D texture, float border) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100, new Vector4(border));

    /// <summary>
    /// Both anchors are set to one point, so size is the real size and position is an offset from
    /// that point of the parent, with negative y going down. The cast holds because the object is
    /// created with a RectTransform.
    /// </summary>
    private static Image Image(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var o = SceneObject.Create<RectTransform>(name, parent);
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o.AddComponent<Image>(i => { i.Sprite = sprite; i.Type = sprite.HasBorder ? ImageType.Sliced : ImageType.Simple; });
    }

    /// <summary>
    /// The label takes its area from its parent, and a caller that wants another area must change
    /// the rectangle afterwards, as the page number does.
    /// </summary>
    private static Label Text(Transform parent, string name, string text, float size, Color colour, TextAnchor align)
    {
        var o = SceneObject.Create<RectTransform>(name, parent);
        ((RectTransform)o.Transform).Stretch();
        return o.AddComponent<Label>(l => { l.Text = text; l.FontSize = size; l.Color = colour; l.Alignment = align; l.Bold = true; });
    }
}
