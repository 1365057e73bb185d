/*
 * Checks what the manager does to the canvases and cameras of screens: sorting order, UI camera,
 * dimming shield and background camera. The nested Screens class pairs a HeadlessHost with the
 * game's own manager template, registers screens that have a canvas below their root, and steps
 * until fades and shields are gone. A test registers its screens, loads a bottom one, lets it
 * settle, adds popups and then reads the live canvases through CanvasOf. The start-up test differs
 * in that it builds loose canvases without any screen.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.TestSupport;
using NV.View;

namespace Blushbox.Game.Tests.View;

/// <summary>Screens with canvases, under the game's own manager object (cameras, canvas and shield image).</summary>
public class ScreenCanvasTests
{
    private sealed class Screens : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly LogCapture Log = new();

        /// <summary>
        /// Field initialisers run before this body, so the host already exists when the template is
        /// registered. The template has to be there before a test first uses Manager.Object.
        /// </summary>
        public Screens() => ManagerObjectTemplate.Register();

        /// <summary>A screen whose canvas sits below its root; <paramref name="ownCamera"/> gives the canvas a camera of its own.</summary>
        public void Register(string name, bool ownCamera = false, bool screenCamera = false)
        {
            Scenes.Register(name, _ =>
            {
                var root = SceneObject.Create<RectTransform>(name);
                var controller = root.AddComponent<JournalController>(c => { c.Scene = name; c.Journal = new List<string>(); });
                var canvasObject = SceneObject.Create<RectTransform>("Canvas", root.Transform);
                var canvas = canvasObject.AddComponent<Canvas>(c => c.RenderMode = RenderMode.ScreenSpaceCamera);
                if (ownCamera)
                {
                    canvas.WorldCamera = new SceneObject("OwnCanvasCamera").AddComponent<Blushbox.Engine.Camera>();
                    // The order 7 differs from any stack position used here, so it shows whether
                    // the manager has overwritten it.
                    canvas.SortingOrder = 7;
                }
                // This camera belongs to the controller, not to the canvas, and is what makes a
                // screen take over from the background camera.
                if (screenCamera) controller.m_Camera = new SceneObject("ScreenCamera").AddComponent<Blushbox.Engine.Camera>();
            });
        }

        /// <summary>
        /// Single throws when the screen is missing or present twice, so a duplicate load fails
        /// here instead of giving an arbitrary canvas. Inactive screens count too, since the
        /// overlay is switched off once loaded.
        /// </summary>
        public Canvas CanvasOf(string name) =>
            Scenes.FindObjectsOfType<JournalController>(includeInactive: true).Single(c => c.Scene == name)
                .GetComponentInChildren<Canvas>(includeInactive: true)!;

        public void Settle()
        {
            Host.Step();
            Assert.True(Host.RunUntil(() => Manager.Object!.GetState() == ManagerObject.State.SHIELD_OFF && !Manager.IsActiveShield(), 5f));
        }

        public void Dispose()
        {
            Log.Dispose();
            Host.Dispose();
        }
    }

    [Fact]
    public void Screens_take_their_stack_position_as_sorting_order_and_the_overlay_98_all_behind_the_ui_camera()
    {
        using var s = new Screens();
        foreach (var name in new[] { "Bottom", "First", "Second", "Overlay" }) s.Register(name);
        // The overlay must be registered by now, because setting its name requests the load at
        // once.
        Manager.LoadingSceneName = "Overlay";
        Manager.Load("Bottom");
        s.Settle();
        Manager.Add("First");
        Manager.Add("Second");
        s.Settle();

        var uiCamera = Manager.Object!.UICamera;
        Assert.NotNull(uiCamera);
        var overlay = s.CanvasOf("Overlay");
        // Positions count from 0 at the bottom. The overlay is not on the stack and takes the
        // fixed order 98, above the popups.
        Assert.Equal(
            [("Bottom", 0), ("First", 1), ("Second", 2), ("Overlay", 98)],
            new[] { s.CanvasOf("Bottom"), s.CanvasOf("First"), s.CanvasOf("Second"), overlay }
                .Select(c => (c.SceneObject.Parent!.Name, c.SortingOrder)));
        Assert.All(new[] { s.CanvasOf("Bottom"), s.CanvasOf("First"), s.CanvasOf("Second"), overlay },
            c => Assert.Same(uiCamera, c.WorldCamera));
        // The manager's curtain draws above every one of them.
        Assert.True(Manager.Object.m_Canvas!.SortingOrder > 98);
        Assert.Empty(s.Log.Errors);
    }

    [Fact]
    public void A_popup_whose_canvas_has_a_camera_keeps_its_camera_and_order()
    {
        using var s = new Screens();
        s.Register("Bottom");
        s.Register("Own", ownCamera: true);
        Manager.Load("Bottom");
        s.Settle();
        Manager.Add("Own");
        s.Settle();
        var canvas = s.CanvasOf("Own");
        // As second on the stack this canvas would otherwise have been given order 1 and the UI
        // camera.
        Assert.Equal(7, canvas.SortingOrder);
        Assert.Equal("OwnCanvasCamera", canvas.WorldCamera!.Name);
    }

    [Fact]
    public void Popups_get_a_dimming_shield_first_in_their_canvas_and_the_bottom_screen_none()
    {
        using var s = new Screens();
        s.Register("Bottom");
        s.Register("Popup");
        // An unusual colour, set before the popup loads, cannot be mistaken for the default black
        // at 0.45.
        Manager.ShieldColor = new Color(0.2f, 0.1f, 0.3f, 0.6f);
        Manager.Load("Bottom");
        s.Settle();
        Manager.Add("Popup");
        s.Settle();

        Assert.Null(s.CanvasOf("Bottom").SceneObject.Find(Controller.ShieldName));
        var canvas = s.CanvasOf("Popup");
        // Siblings draw in order, so as first child the shield covers the screens below but stays
        // behind the popup's own content.
        var shield = canvas.Transform.GetChild(0);
        Assert.Equal(Controller.ShieldName, shield.SceneObject.Name);
        Assert.Equal(LayerMask.NameToLayer("UI"), shield.SceneObject.Layer);
        Assert.Equal(Manager.ShieldColor, shield.SceneObject.GetComponent<Image>()!.Color);
        var rt = (RectTransform)shield;
        Assert.Equal((Vector2.Zero, Vector2.One), (rt.AnchorMin, rt.AnchorMax));
        // The anchors stretch the shield over the whole canvas and the offsets push each edge out
        // by 2, which makes it 4 larger both ways and leaves no gap at the border.
        Assert.Equal((new Vector2(-2, -2), new Vector2(2, 2)), (rt.OffsetMin, rt.OffsetMax));
        Assert.Equal(canvas.RectTransform.Rect.Size + new Vector2(4, 4), rt.Rect.Size);
    }

    [Fact]
    public void Manager_shield_image_blocks_clear_while_a_popup_loads_and_carries_the_curtain_during_a_fade()
    {
        using var s = new Screens();
        s.Register("Bottom");
        s.Register("Popup");
        var managerObject = Manager.Object!;
        var image = managerObject.m_Shield!;
        Manager.Load("Bottom");
        // Three of about nine closing frames leave the curtain partly opaque, which the alpha
        // range below relies on.
        s.Host.Step(3);
        Assert.Equal(ManagerObject.State.SHIELD_FADE_OUT, managerObject.GetState());
        Assert.True(image.SceneObject.ActiveSelf);
        Assert.InRange(image.Color.A, 0.01f, 0.99f);
        s.Settle();
        Assert.False(image.SceneObject.ActiveSelf);

        Manager.Add("Popup");
        // No step lies between Add and this check: the image must block input from the moment of
        // the request. It stays fully transparent, as dimming is left to the popup's own shield.
        Assert.True(image.SceneObject.ActiveSelf);
        Assert.Equal(Color.Clear, image.Color);
        s.Settle();
        Assert.False(image.SceneObject.ActiveSelf);

        managerObject.ShieldOnColor();
        Assert.Equal(managerObject.m_ShieldColor, image.Color);
    }

    [Fact]
    public void Start_up_pass_gives_loaded_canvases_the_ui_camera_except_world_space_and_marked_ones()
    {
        using var s = new Screens();
        // The dpi is set before the manager object is used, since the drag threshold checked at
        // the end depends on it.
        s.Host.SetScreen(1080, 1920, dpi: 320);
        Canvas Make(string name, RenderMode mode, bool marked)
        {
            var o = SceneObject.Create<RectTransform>(name);
            if (marked) o.AddComponent<DontChangeCanvasCamera>();
            return o.AddComponent<Canvas>(c => c.RenderMode = mode);
        }
        // The three canvases exist before the manager object is used and the frames are stepped,
        // so they are there for the start-up pass to find.
        var overlay = Make("Overlay", RenderMode.ScreenSpaceOverlay, false);
        var world = Make("World", RenderMode.WorldSpace, false);
        var marked = Make("Marked", RenderMode.ScreenSpaceOverlay, true);
        var managerObject = Manager.Object!;
        s.Host.Step(3);

        Assert.Equal((RenderMode.ScreenSpaceCamera, managerObject.UICamera), (overlay.RenderMode, overlay.WorldCamera));
        // The cast gives the null a type, so that both tuples have the same type and can be
        // compared.
        Assert.Equal((RenderMode.WorldSpace, (Blushbox.Engine.Camera?)null), (world.RenderMode, world.WorldCamera));
        Assert.Equal((RenderMode.ScreenSpaceOverlay, (Blushbox.Engine.Camera?)null), (marked.RenderMode, marked.WorldCamera));
        Assert.Same(managerObject.UICamera, managerObject.m_Canvas!.WorldCamera);
        // The same drag distance at 320 dpi needs twice the pixels of 160 dpi; the event system outlives scene loads.
        Assert.Equal(UiSystem.DefaultDragThreshold * 2, EventSystem.Current!.PixelDragThreshold);
        Assert.True(EventSystem.Current.SceneObject.IsPersistent);
    }

    [Fact]
    public void A_full_screen_with_its_own_camera_replaces_the_background_camera_until_it_goes()
    {
        using var s = new Screens();
        s.Register("WithCamera", screenCamera: true);
        s.Register("Plain");
        // The object is held from the start because it is switched off later, not destroyed, and
        // the same one has to come back.
        var background = Manager.Object!.m_BgCamera!.SceneObject;
        Manager.Load("WithCamera");
        s.Settle();
        // With two full-screen cameras active both would render, so the background one rests while
        // the screen brings its own.
        Assert.False(background.ActiveSelf);
        Assert.NotNull(Scenes.FindObjectOfType<CameraDestroyer>());

        Manager.Load("Plain");
        s.Settle();
        // Plain has no camera, so without this switch back nothing would draw the background once
        // WithCamera is gone.
        Assert.True(background.ActiveSelf);
    }
}
