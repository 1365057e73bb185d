using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>
/// Builds the finale's objects into a screen: the two rivals waiting off to the sides, the emoji burst over the
/// doll's face and the confetti above her, and on the canvas the capture button, the score face, the heart, the end
/// panel and the flash. The flash is drawn by the doll's camera, so a picture taken with it showing would be white.
/// </summary>
public static class FinaleScene
{
    public const float RivalScale = 0.36f;

    public sealed record Options(Camera Camera, Transform Canvas, float RivalY, float FaceY, Action OnNext)
    {
        public SceneObject? TopUi { get; init; }
        public SpriteRenderer? Background { get; init; }
        /// <summary>Where the finale's screen objects go; made here, last on the canvas, when not given.</summary>
        public RectTransform? Root { get; init; }
    }

    public static DressroomFinale Build(Options o)
    {
        var rivals = new DressroomDollDecor[2];
        for (var i = 0; i < 2; i++)
        {
            rivals[i] = CharacterTemplates.InstantiateRival();
            rivals[i].SceneObject.Name = $"Rival {i + 1}";
            rivals[i].Transform.Position = new Vector3(i == 0 ? -10 : 10, o.RivalY, -1);
            var s = RivalScale / CharacterTemplates.CanvasPixelsPerUnit;
            rivals[i].Transform.LocalScale = new Vector3(s, s, 1);
        }

        var emoji = Effects("Emoji", new Vector3(0, o.FaceY, -2), Enumerable.Range(1, 4).Select(i => $"UI/Effects/emoji_{i:00}").ToArray(),
            e => { e.Burst = 5; e.Loop = false; e.Duration = 0.6f; e.EmissionRate = 6; e.StartSpeed = 6; e.StartSize = 1.2f; e.Gravity = -2; e.Spread = 120; e.Lifetime = 1.6f; e.MaxSpin = 40; });
        var confetti = Effects("Confetti", new Vector3(-5, o.FaceY + 8.5f, -2), Enumerable.Range(1, 6).Select(i => $"UI/Effects/confetti_{i:00}").ToArray(),
            e => { e.Burst = 12; e.Loop = true; e.EmissionRate = 10; e.StartSpeed = 2; e.StartSize = 0.5f; e.Gravity = -3; e.Direction = 270; e.Spread = 100; e.Lifetime = 4f; });

        var root = o.Root ?? UiKit.Stretched(o.Canvas, "Finale");
        var finale = root.SceneObject.AddComponent<DressroomFinale>(f =>
        {
            f._camera = o.Camera;
            f._dollDecor_1 = rivals[0];
            f._dollDecor_2 = rivals[1];
            f._topUi = o.TopUi;
            f._background = o.Background;
            f._emojiEff = emoji;
            f._confettiEffect = confetti.SceneObject;
        });

        // The score face: a round butter face with the score in it, high over the doll's head.
        var scoreHolder = UiKit.Rect(root, "ScoreHolder", new Vector2(0.5f, 1f), new Vector2(300, 300), new Vector2(0, -330));
        var scoreGo = UiKit.Rect(scoreHolder, "Score", new Vector2(0.5f, 0.5f), new Vector2(300, 300), new Vector2(0, DressroomFinale.ScoreFrom));
        scoreGo.SceneObject.AddComponent<CanvasGroup>();
        var face = UiKit.Image(scoreGo, "Face", RoomShapes.ScoreFace, new Vector2(0.5f, 0.5f), new Vector2(300, 300), Vector2.Zero);
        face.RaycastTarget = false;
        var score = UiKit.Text(face.Transform, "Value", "0", 120, Palette.Rose);
        scoreGo.SceneObject.SetActive(false);

        var capture = UiKit.Rect(root, "CaptureGroup", new Vector2(0.5f, 0f), new Vector2(230, 240), new Vector2(0, 330));
        var captureButton = UiKit.Image(capture, "Capture", UiKit.Sprite(UiArt.RoundRoseButton, Palette.Rose), new Vector2(0.5f, 0.5f), new Vector2(230, 240), Vector2.Zero);
        UiKit.Image(captureButton.Transform, "Icon", UiKit.Sprite(UiArt.CaptureIcon, Color.White), new Vector2(0.5f, 0.55f), new Vector2(120, 120), Vector2.Zero).RaycastTarget = false;
        UiKit.Button(captureButton, finale.CaptureCamera);
        capture.SceneObject.SetActive(false);

        var heart = UiKit.Image(root, "Heart", UiKit.Sprite(UiArt.RoundRoseButton, Palette.Rose), new Vector2(1f, 0f), new Vector2(180, 190), new Vector2(-100, -200));
        UiKit.Image(heart.Transform, "Icon", UiKit.Sprite(UiArt.HeartIcon, Color.White), new Vector2(0.5f, 0.55f), new Vector2(100, 100), Vector2.Zero).RaycastTarget = false;
        var heartButton = UiKit.Button(heart, finale.HeartButtonClick);

        var end = UiKit.Rect(root, "EndScene", new Vector2(0.5f, 0f), new Vector2(900, 330), new Vector2(0, 360));
        UiKit.OutlinedPanel(end, "Panel", Palette.Cream, new Vector2(900, 330), Vector2.Zero);
        UiKit.Text(UiKit.Rect(end, "Title", new Vector2(0.5f, 1f), new Vector2(800, 100), new Vector2(0, -70)), "Text", "What a look!", 64, Palette.Ink);
        var next = UiKit.Pill(end, "Next", "Next", Palette.Rose, new Vector2(0, -50), o.OnNext, 460);
        next.SceneObject.AddComponent<ButtonAudio>();
        var breath = next.SceneObject.AddComponent<ClipPlayer>(p =>
        {
            p.Clip = new AnimationClip("breath") { WrapMode = ClipWrapMode.Loop }
                .Add("", ClipProperty.ScaleX, (0, 1), (0.6f, 1.08f), (1.2f, 1))
                .Add("", ClipProperty.ScaleY, (0, 1), (0.6f, 1.08f), (1.2f, 1));
        });
        breath.Enabled = false;
        end.SceneObject.SetActive(false);

        // A canvas of its own at the top: a canvas inside another is drawn the way its outer one is.
        var flash = UiKit.Canvas("Flash", 10, RenderMode.ScreenSpaceCamera);
        flash.GetComponent<Canvas>()!.WorldCamera = o.Camera;
        var splash = UiKit.Backdrop(flash.Transform, Color.White);
        splash.SceneObject.Name = "Splash";
        splash.RaycastTarget = false;
        splash.SceneObject.SetActive(false);

        finale._splash = splash;
        finale._captureGroup = capture.SceneObject;
        finale._mainScore = score;
        finale._scoreGo = scoreGo.SceneObject;
        finale._heartButton = heartButton;
        finale._endScene = end.SceneObject;
        finale._breathNextButton = breath;
        return finale;
    }

    private static ParticleEffect Effects(string name, Vector3 position, string[] sprites, Action<ParticleEffect> configure)
    {
        var root = new SceneObject(name);
        root.Transform.Position = position;
        ParticleEffect? first = null;
        for (var i = 0; i < sprites.Length; i++)
        {
            var o = first == null ? root : new SceneObject(Path.GetFileName(sprites[i]), root.Transform);
            // Confetti falls across the whole width: each colour from its own point along the top.
            if (first != null && name == "Confetti") o.Transform.LocalPosition = new Vector3(2f * i, 0, 0);
            var path = sprites[i];
            var effect = o.AddComponent<ParticleEffect>(e =>
            {
                e.Sprite = UiKit.Sprite(path, Palette.Blush);
                e.SortingOrder = 500;
                configure(e);
                e.PlayOnEnable = name == "Confetti";
            });
            first ??= effect;
        }
        root.SetActive(false);
        return first!;
    }
}
