using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.Tweening;
using Blushbox.Engine.UI;
using Corvane.Utils;

/// <summary>
/// "CaptureDemo": the finale's framing without the makeover room: the character in her default look, the camera
/// at the capture zoom, and the capture button. A tap takes her picture into the gallery, as the finale does,
/// and flashes white after it. BLUSHBOX_CAPTURE_DEMO=take taps it once the doll stands.
/// </summary>
public static class CaptureDemo
{
    public const string SceneName = "CaptureDemo";
    public const string PressVariable = "BLUSHBOX_CAPTURE_DEMO";
    public const int CharacterId = 1;
    public const string Background = "bg_02";

    // The framing the finale zooms to before the capture button shows.
    public const float CaptureSize = 8.4f, CaptureHeight = 2.2f;

    public static void Build()
    {
        CharacterTemplates.Register();
        var cam = UiKit.Camera("Main Camera", Palette.Cream, CaptureSize);
        cam.Transform.Position = new Vector3(0, CaptureHeight, -10);
        var doll = CharacterTemplates.InstantiateDressroom();
        doll.SetupDollDefault(CharacterId);
        // A finished doll has her background chosen; in the room it is an object of its own behind her.
        if (Resources.Load<Sprite>("CosmeticsRes/background/" + Background) is { } background)
        {
            // The picture is wider than a portrait screen at the same zoom: the background is drawn larger to fill it.
            var o = new SceneObject("Background");
            o.Transform.Position = new Vector3(0, CaptureHeight, 0);
            o.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
            o.AddComponent<SpriteRenderer>(r => { r.Sprite = background; r.SortingOrder = -1000; });
        }
        doll.CharacterAnim.PlayIdleAnim();

        var canvas = UiKit.Canvas("Capture");
        var splash = UiKit.Backdrop(canvas.Transform, Color.White);
        splash.RaycastTarget = false;
        splash.SceneObject.SetActive(false);
        var group = UiKit.Rect(canvas.Transform, "CaptureGroup", new Vector2(0.5f, 0f), new Vector2(220, 230), new Vector2(0, 200));
        var button = UiKit.Image(group, "Capture", UiKit.Sprite(UiArt.RoundRoseButton, Palette.Rose), new Vector2(0.5f, 0.5f), new Vector2(220, 230), Vector2.Zero);
        UiKit.Image(button.Transform, "Icon", UiKit.Sprite(UiArt.CaptureIcon, Color.White), new Vector2(0.5f, 0.55f), new Vector2(120, 120), Vector2.Zero).RaycastTarget = false;
        var demo = canvas.AddComponent<CaptureDemoButton>(d => { d.Camera = cam; d.Splash = splash; });
        UiKit.Button(button, demo.Capture);
    }
}

/// <summary>The demo's capture button: the picture first, then the flash.</summary>
public sealed class CaptureDemoButton : Component
{
    public Camera? Camera;
    public Image? Splash;
    private bool _pressed;
    private float _age;

    public void Capture()
    {
        if (Camera == null) return;
        var path = PictureCapture.Take(Camera, CaptureDemo.CharacterId);
        if (path != null) ToastMessage.ShowMessage("Picture saved to the gallery", 2f);
        if (Splash == null) return;
        Splash.SceneObject.SetActive(true);
        Splash.Color = Color.White;
        Splash.TweenAlpha(0f, 0.5f).SetOwner(this).OnComplete(() => Splash.SceneObject.SetActive(false));
    }

    protected override void OnFrame()
    {
        // A second in, the doll has taken her pose.
        _age += Time.DeltaTime;
        if (_pressed || _age < 1f || Environment.GetEnvironmentVariable(CaptureDemo.PressVariable) != "take") return;
        _pressed = true;
        Capture();
    }
}
