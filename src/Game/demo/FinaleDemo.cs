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
    public const float RivalY = -3.9f;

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

        var canvas = UiKit.Canvas("Finale");
        var top = UiKit.Rect(canvas.Transform, "TopUi", new Vector2(0.5f, 1f), new Vector2(1000, 160), new Vector2(0, -110));
        UiKit.OutlinedPanel(top, "Bar", Palette.Cream, new Vector2(1000, 150), Vector2.Zero);
        UiKit.Text(top, "Text", "Dress-up", 60, Palette.Ink);

        var finale = FinaleScene.Build(new FinaleScene.Options(cam, canvas.Transform, RivalY, 4.5f,
            () => Log.Info("FinaleDemo: the room would go back to the showroom now")) { TopUi = top.SceneObject });
        finale._characterId = CaptureDemo.CharacterId;
        finale._character = doll.CharacterAnim;
        canvas.AddComponent<FinaleDemoStart>(s => { s.Finale = finale; s.Control = control; });
        return finale;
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
