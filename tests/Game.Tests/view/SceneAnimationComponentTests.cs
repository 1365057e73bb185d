/*
 * Checks how the scene animations move, fade or scale a popup's window and how they report back to
 * the manager. OpenWithPopup settles a plain Top screen first; a test then adds Pop, whose window
 * gets its animation from the callback the test passed in. Two steps after Add the popup has
 * loaded but is still in its four-frame wait, so the start pose can be read there. Later steps
 * play the show, and Close plays the hide. SceneDefaultAnimation is tested by type,
 * SceneLegacyAnimation with clips on a ClipPlayer.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using NV.View;
using static NV.View.SceneDefaultAnimation;

namespace Blushbox.Game.Tests.View;

public class SceneAnimationComponentTests
{
    /// <summary>Registers a popup whose moving window, inside a 1080 × 1920 canvas, carries the animation.</summary>
    private static void RegisterPopup(NavigationHost nav, string name, Func<Controller, SceneObject, SceneAnimation> animate)
    {
        Scenes.Register(name, _ =>
        {
            var root = SceneObject.Create<RectTransform>(name);
            var controller = root.AddComponent<JournalController>(c => { c.Scene = name; c.Journal = nav.Journal; });
            var canvas = SceneObject.Create<RectTransform>("Canvas", root.Transform);
            canvas.AddComponent<CanvasScaler>(s => s.ReferenceResolution = new Vector2(1080, 1920));
            canvas.AddComponent<Canvas>();
            // The window starts off centre at y = 50 so that a test can tell whether an animation
            // keeps or overwrites its vertical position.
            var window = SceneObject.Create<RectTransform>("Window", canvas.Transform);
            ((RectTransform)window.Transform).AnchoredPosition = new Vector2(0, 50);
            window.AddComponent<CanvasGroup>();
            // The animation sits on the window, not on the root with the controller, so it needs
            // the controller passed in to report to it.
            controller.Animation = animate(controller, window);
        });
    }

    private static NavigationHost OpenWithPopup(Func<Controller, SceneObject, SceneAnimation> animate)
    {
        var nav = new NavigationHost("Top");
        // The screen is half the reference resolution. A slide measured in pixels would start at
        // 540 or 960, where the canvas units in SlideStarts ask for 1080 or 1920.
        nav.Host.SetScreen(540, 960);
        RegisterPopup(nav, "Pop", animate);
        Manager.Load("Top");
        nav.RunUntilSettled();
        return nav;
    }

    /// <summary>
    /// Linear easing on the show keeps progress proportional to time, so a value halfway through
    /// can be predicted.
    /// </summary>
    private static SceneDefaultAnimation Default(Controller c, SceneObject o, AnimationType type) =>
        o.AddComponent<SceneDefaultAnimation>(a => { a.m_Controller = c; a.m_AnimationType = type; a.m_ShowEaseType = Tweener.EaseType.linear; });

    /// <summary>
    /// The vertical slides set y themselves and lose the 50, starting at ±1920 and ending at 0. The
    /// side slides start at x = ±1080 and keep y = 50.
    /// </summary>
    public static TheoryData<AnimationType, Vector2> SlideStarts => new()
    {
        { AnimationType.SlideFromBottom, new Vector2(0, -1920) },
        { AnimationType.SlideFromTop, new Vector2(0, 1920) },
        { AnimationType.SlideFromLeft, new Vector2(-1080, 50) },
        { AnimationType.SlideFromRight, new Vector2(1080, 50) },
    };

    [Theory]
    [MemberData(nameof(SlideStarts))]
    public void Slides_start_a_canvas_away_and_end_in_place_keeping_y_for_the_side_slides(AnimationType type, Vector2 start)
    {
        using var nav = OpenWithPopup((c, o) => Default(c, o, type));
        Manager.Add("Pop");
        nav.Host.Step(2);
        var window = (RectTransform)Scenes.FindObjectOfType<SceneDefaultAnimation>()!.Transform;
        // The start pose is set before the wait is over; otherwise the window would be seen in
        // place for some frames and then jump away.
        Assert.Equal(start, window.AnchoredPosition);
        nav.RunUntilSettled();
        var keepsY = type is AnimationType.SlideFromLeft or AnimationType.SlideFromRight;
        Assert.Equal(new Vector2(0, keepsY ? 50 : 0), window.AnchoredPosition);
    }

    [Fact]
    public void Fade_show_and_hide_run_the_scene_duration_and_report_to_the_manager()
    {
        using var nav = OpenWithPopup((c, o) => Default(c, o, AnimationType.Fade));
        Manager.Add("Pop", onHidden: () => nav.Journal.Add("onHidden"));
        nav.Host.Step(2);
        var anim = Scenes.FindObjectOfType<SceneDefaultAnimation>()!;
        var group = anim.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(Manager.SceneAnimationDuration, anim.AnimationDuration);

        nav.Host.Step(4 + 8); // the four-frame wait, then half of the 0.283 s (17 frames)
        Assert.Equal(SceneDefaultAnimation.State.SHOW, anim.CurrentState);
        // About 8 of 17 frames gives an alpha near 0.47, and the wide range allows for a frame
        // more or less.
        Assert.InRange(group.Alpha, 0.3f, 0.7f);
        Assert.DoesNotContain("Pop.OnShown", nav.Journal);
        nav.RunUntilSettled();
        Assert.Equal(1f, group.Alpha);
        Assert.Contains("Pop.OnShown", nav.Journal);

        Manager.Close();
        nav.RunUntilSettled();
        Assert.Equal(0f, group.Alpha, 2);
        // Here the reports come from a real timed hide, and they keep the order of controller,
        // callback, then the screen below.
        Assert.Equal(["Pop.OnHidden", "onHidden", "Top.OnReFocus"], nav.Journal.TakeLast(3));
        Assert.Equal(1, Manager.stackCount);
    }

    [Fact]
    public void Scale_hides_to_nothing_and_a_duration_of_zero_falls_back_to_the_default()
    {
        using var nav = OpenWithPopup((c, o) => Default(c, o, AnimationType.Scale));
        // The duration is set before Add because the animation takes it over when the popup loads.
        // Zero does not make it instant: DefaultDuration is used instead.
        Manager.SceneAnimationDuration = 0;
        Manager.Add("Pop");
        nav.Host.Step(2);
        var anim = Scenes.FindObjectOfType<SceneDefaultAnimation>()!;
        Assert.Equal(Vector3.Zero, anim.Transform.LocalScale);
        Assert.Equal(SceneDefaultAnimation.DefaultDuration, anim.AnimationDuration);
        nav.RunUntilSettled();
        Assert.Equal(Vector3.One, anim.Transform.LocalScale);
    }

    [Fact]
    public void Type_none_reports_once_the_wait_is_over_without_moving()
    {
        using var nav = OpenWithPopup((c, o) => Default(c, o, AnimationType.None));
        Manager.Add("Pop");
        // One frame to load plus the wait is all this type needs; a tween would still be running
        // at this point.
        nav.Host.Step(1 + SceneAnimation.WAIT_ANIM_FRAME);
        Assert.Contains("Pop.OnShown", nav.Journal);
        var window = (RectTransform)Scenes.FindObjectOfType<SceneDefaultAnimation>()!.Transform;
        Assert.Equal((new Vector2(0, 50), Vector3.One), (window.AnchoredPosition, window.LocalScale));
    }

    [Fact]
    public void Clip_animation_lasts_the_scene_duration_on_real_time_and_starts_from_the_first_pose()
    {
        // The pairs are time and value, so Show lasts 2 s and scales from 0.25 to 1, while Hide
        // lasts 1 s and scales from 1 to 0.
        var show = new AnimationClip("Show").Add("", ClipProperty.ScaleX, (0f, 0.25f), (2f, 1f));
        var hide = new AnimationClip("Hide").Add("", ClipProperty.ScaleX, (0f, 1f), (1f, 0f));
        using var nav = OpenWithPopup((c, o) =>
        {
            var player = o.AddComponent<ClipPlayer>();
            player.AddClip(show);
            player.AddClip(hide);
            return o.AddComponent<SceneLegacyAnimation>(a => a.m_Controller = c);
        });
        Time.TimeScale = 0; // the clip ignores the game clock
        Manager.Add("Pop");
        nav.Host.Step(2);
        var anim = Scenes.FindObjectOfType<SceneLegacyAnimation>()!;
        var player = anim.GetComponent<ClipPlayer>()!;
        Assert.Equal(0.25f, anim.Transform.LocalScale.X);
        // Each clip is sped up to fit the scene duration whatever its own length: 2 / 0.283 is
        // about 7.07 for Show, 1 / 0.283 about 3.53 for Hide.
        Assert.Equal(2f / Manager.SceneAnimationDuration, player["Show"]!.Speed, 3);
        Assert.Equal(1f / Manager.SceneAnimationDuration, player["Hide"]!.Speed, 3);

        // These four frames use up the rest of the wait, so the time measured from here is that of
        // the clip, close to 0.283 s.
        nav.Host.Step(4);
        var started = Time.RealtimeSinceStartup;
        Assert.True(nav.Host.RunUntil(() => nav.Journal.Contains("Pop.OnShown"), 2f));
        Assert.InRange(Time.RealtimeSinceStartup - started, 0.24f, 0.34f);
        Assert.Equal(1f, anim.Transform.LocalScale.X, 3);

        Manager.Close();
        Assert.True(nav.Host.RunUntil(() => nav.Journal.Contains("Pop.OnHidden"), 2f));
        Assert.Equal(0f, anim.Transform.LocalScale.X, 3);
    }
}
