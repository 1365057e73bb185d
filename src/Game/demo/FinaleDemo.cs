using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>
/// "FinaleDemo": the makeover's finale without the room: the doll on her background, the two rivals, the capture
/// button, the score face, the heart, the confetti and the end panel, run by <see cref="DressroomFinale"/>.
/// It starts as the room's last step ends; BLUSHBOX_FINALE_DEMO=capture taps the capture button once it shows,
/// and with BLUSHBOX_FINALE_DEMO=heart the heart as well, once it is in.
/// </summary>
public static class FinaleDemo
{
    public const string SceneName = "FinaleDemo";
    public const string PressVariable = "BLUSHBOX_FINALE_DEMO";
    public const float RivalY = -3.9f, RivalScale = 0.36f;

    public static DressroomFinale Build()
    {
        CharacterTemplates.Register();
        var cam = UiKit.Camera("Main Camera", Palette.Cream, CameraControl.ZoomOutSize);
        var control = cam.SceneObject.AddComponent<CameraControl>(c => c._camera = cam);

        if (Resources.Load<Sprite>("CosmeticsRes/background/" + CaptureDemo.Background) is { } background)
        {
            var bg = new SceneObject("Background");
            bg.Transform.Position = new Vector3(0, 2.2f, 0);
            bg.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
            bg.AddComponent<SpriteRenderer>(r => { r.Sprite = background; r.SortingOrder = -1000; });
        }
        var doll = CharacterTemplates.InstantiateDressroom();
        doll.SetupDollDefault(CaptureDemo.CharacterId);

        DressroomDollDecor.Init();
        var rivals = new DressroomDollDecor[2];
        for (var i = 0; i < 2; i++)
        {
            rivals[i] = CharacterTemplates.InstantiateRival();
            rivals[i].SceneObject.Name = $"Rival {i + 1}";
            rivals[i].Transform.Position = new Vector3(i == 0 ? -10 : 10, RivalY, -1);
            var s = RivalScale / CharacterTemplates.CanvasPixelsPerUnit;
            rivals[i].Transform.LocalScale = new Vector3(s, s, 1);
        }

        var emoji = Effects("Emoji", new Vector3(0, 4.5f, -2), ["UI/Effects/emoji_01", "UI/Effects/emoji_02", "UI/Effects/emoji_03", "UI/Effects/emoji_04"],
            e => { e.Burst = 5; e.Loop = false; e.Duration = 0.6f; e.EmissionRate = 6; e.StartSpeed = 6; e.StartSize = 1.2f; e.Gravity = -2; e.Spread = 120; e.Lifetime = 1.6f; e.MaxSpin = 40; });
        var confetti = Effects("Confetti", new Vector3(-5, 13, -2), ["UI/Effects/confetti_01", "UI/Effects/confetti_02", "UI/Effects/confetti_03", "UI/Effects/confetti_04", "UI/Effects/confetti_05", "UI/Effects/confetti_06"],
            e => { e.Burst = 12; e.Loop = true; e.EmissionRate = 10; e.StartSpeed = 2; e.StartSize = 0.5f; e.Gravity = -3; e.Direction = 270; e.Spread = 100; e.Lifetime = 4f; });

        var canvas = UiKit.Canvas("Finale");
        var top = UiKit.Rect(canvas.Transform, "TopUi", new Vector2(0.5f, 1f), new Vector2(1000, 160), new Vector2(0, -110));
        UiKit.OutlinedPanel(top, "Bar", Palette.Cream, new Vector2(1000, 150), Vector2.Zero);
        UiKit.Text(top, "Text", "Dress-up", 60, Palette.Ink);

        var finale = canvas.AddComponent<DressroomFinale>(f =>
        {
            f._camera = cam;
            f._characterId = CaptureDemo.CharacterId;
            f._character = doll.CharacterAnim;
            f._dollDecor_1 = rivals[0];
            f._dollDecor_2 = rivals[1];
            f._topUi = top.SceneObject;
            f._emojiEff = emoji;
            f._confettiEffect = confetti.SceneObject;
        });

        // The score face: a round butter face with the score in it, high over the doll's head.
        var scoreHolder = UiKit.Rect(canvas.Transform, "ScoreHolder", new Vector2(0.5f, 1f), new Vector2(300, 300), new Vector2(0, -330));
        var scoreGo = UiKit.Rect(scoreHolder, "Score", new Vector2(0.5f, 0.5f), new Vector2(300, 300), new Vector2(0, DressroomFinale.ScoreFrom));
        scoreGo.SceneObject.AddComponent<CanvasGroup>();
        var face = UiKit.Image(scoreGo, "Face", Sprite.Create(Shapes.Circle(300, Palette.Butter, Palette.Outline, 8), "ScoreFace"), new Vector2(0.5f, 0.5f), new Vector2(300, 300), Vector2.Zero);
        face.RaycastTarget = false;
        var score = UiKit.Text(face.Transform, "Value", "0", 120, Palette.Rose);
        scoreGo.SceneObject.SetActive(false);

        var capture = UiKit.Rect(canvas.Transform, "CaptureGroup", new Vector2(0.5f, 0f), new Vector2(230, 240), new Vector2(0, 220));
        var captureButton = UiKit.Image(capture, "Capture", UiKit.Sprite(UiArt.RoundRoseButton, Palette.Rose), new Vector2(0.5f, 0.5f), new Vector2(230, 240), Vector2.Zero);
        UiKit.Image(captureButton.Transform, "Icon", UiKit.Sprite(UiArt.CaptureIcon, Color.White), new Vector2(0.5f, 0.55f), new Vector2(120, 120), Vector2.Zero).RaycastTarget = false;
        UiKit.Button(captureButton, finale.CaptureCamera);
        capture.SceneObject.SetActive(false);

        var heart = UiKit.Image(canvas.Transform, "Heart", UiKit.Sprite(UiArt.RoundRoseButton, Palette.Rose), new Vector2(1f, 0f), new Vector2(180, 190), new Vector2(-100, -200));
        UiKit.Image(heart.Transform, "Icon", UiKit.Sprite(UiArt.HeartIcon, Color.White), new Vector2(0.5f, 0.55f), new Vector2(100, 100), Vector2.Zero).RaycastTarget = false;
        var heartButton = UiKit.Button(heart, finale.HeartButtonClick);

        var end = UiKit.Rect(canvas.Transform, "EndScene", new Vector2(0.5f, 0f), new Vector2(900, 330), new Vector2(0, 260));
        UiKit.OutlinedPanel(end, "Panel", Palette.Cream, new Vector2(900, 330), Vector2.Zero);
        UiKit.Text(UiKit.Rect(end, "Title", new Vector2(0.5f, 1f), new Vector2(800, 100), new Vector2(0, -70)), "Text", "What a look!", 64, Palette.Ink);
        var next = UiKit.Pill(end, "Next", "Next", Palette.Rose, new Vector2(0, -50), () => Log.Info("FinaleDemo: the room would go back to the showroom now"), 460);
        var breath = next.SceneObject.AddComponent<ClipPlayer>(p =>
        {
            p.Clip = new AnimationClip("breath") { WrapMode = ClipWrapMode.Loop }
                .Add("", ClipProperty.ScaleX, (0, 1), (0.6f, 1.08f), (1.2f, 1))
                .Add("", ClipProperty.ScaleY, (0, 1), (0.6f, 1.08f), (1.2f, 1));
        });
        breath.Enabled = false;
        end.SceneObject.SetActive(false);

        // The flash is drawn by the doll's camera, as the room's may be: shown before the picture, it would be in it.
        var flash = UiKit.Canvas("Flash", 10, RenderMode.ScreenSpaceCamera);
        flash.GetComponent<Canvas>()!.WorldCamera = cam;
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
        canvas.AddComponent<FinaleDemoStart>(s => { s.Finale = finale; s.Control = control; });
        return finale;
    }

    private static ParticleEffect Effects(string name, Vector3 position, string[] sprites, Action<ParticleEffect> configure)
    {
        var root = new SceneObject(name);
        root.Transform.Position = position;
        ParticleEffect? first = null;
        foreach (var path in sprites)
        {
            var o = first == null ? root : new SceneObject(Path.GetFileName(path), root.Transform);
            // Confetti falls across the whole width: each colour from its own point along the top.
            if (first != null && name == "Confetti") o.Transform.LocalPosition = new Vector3(2f * Array.IndexOf(sprites, path), 0, 0);
            var effect = o.AddComponent<ParticleEffect>(e =>
            {
                e.Sprite = UiKit.Sprite(path, Palette.Blush);
                e.PlayOnEnable = false;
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

/// <summary>Starts the finale on the first frame, as the room does after its last step, and presses what the variable asks.</summary>
public sealed class FinaleDemoStart : Component
{
    public DressroomFinale? Finale;
    public CameraControl? Control;
    private float _age;
    private bool _captured, _hearted;

    protected override void OnFirstFrame() => Finale?.EndAllStep();

    protected override void OnFrame()
    {
        var press = Environment.GetEnvironmentVariable(FinaleDemo.PressVariable);
        if (Finale == null || string.IsNullOrEmpty(press)) return;
        _age += Time.DeltaTime;
        if (!_captured && Finale._captureGroup is { ActiveSelf: true } && _age > 1f)
        {
            _captured = true;
            _age = 0;
            Finale.CaptureCamera();
        }
        if (press == "heart" && _captured && !_hearted && _age > 3f)
        {
            _hearted = true;
            Finale.HeartButtonClick();
        }
    }
}
