/*
 * Drives the static Manager through whole navigations (load, add, close, back key, loading
 * overlay) and checks the outcome. A NavigationHost registers screens whose controllers and
 * animations write to one shared Journal, so tests can compare the order of its lines along with
 * the screen stack and the ManagerObject state. Requests finish as frames are stepped: a scene
 * completes on a later frame, a popup then waits before it animates, and RunUntilSettled steps
 * until no fade or shield is left. Tests that look at a state in between count frames by hand, at
 * 60 a second.
 */
using Blushbox.Engine;
using Microsoft.Xna.Framework.Input;
using NV.View;

namespace Blushbox.Game.Tests.View;

public class ManagerTests
{
    private static NavigationHost Open(params string[] screens) => new(screens);

    /// <summary>A fresh press: one frame released, then one frame down.</summary>
    private static void PressBack(NavigationHost nav)
    {
        nav.Host.Step();
        nav.Host.TapKey(Keys.Escape);
        nav.Host.Step();
    }

    [Fact]
    public void Add_on_an_empty_stack_fades_the_screen_in_as_the_main_screen()
    {
        using var nav = Open("Top");
        Manager.Add("Top", "hello");
        nav.Host.Step();
        var top = nav.Screen("Top")!;
        Assert.Same(top, Manager.MainController);
        Assert.Equal(ManagerObject.State.SHIELD_FADE_IN, Manager.Object!.GetState());
        // OnActive comes as soon as the scene has loaded, under the closed curtain; OnShown has to
        // wait until the fade-in ends.
        Assert.Equal(["Top.OnActive(hello)"], nav.Journal);

        nav.RunUntilSettled();
        Assert.Equal(["Top.OnActive(hello)", "Top.OnShown"], nav.Journal);
        Assert.False(Manager.Object.Active);
    }

    [Fact]
    public void Two_adds_in_one_frame_get_their_data_in_order_and_the_second_is_on_top()
    {
        using var nav = Open("Top", "Popup1", "Popup2");
        Manager.Load("Top");
        nav.RunUntilSettled();
        var shown = new List<string>();
        // Both requests are pending at once, so each has to keep its own data and callback until
        // its scene arrives.
        Manager.Add("Popup1", "first", () => shown.Add("1"));
        Manager.Add("Popup2", "second", () => shown.Add("2"));
        nav.RunUntilSettled();

        Assert.Contains("Popup1.OnActive(first)", nav.Journal);
        Assert.Contains("Popup2.OnActive(second)", nav.Journal);
        Assert.Equal(3, Manager.stackCount);
        Assert.Same(nav.Screen("Popup2"), Manager.TopController());
        Assert.Equal(["1", "2"], shown);
    }

    [Fact]
    public void A_popup_added_during_a_load_fade_gets_its_own_data_and_the_loaded_screen_keeps_its_own()
    {
        using var nav = Open("Top", "A", "B", "C");
        Manager.Load("Top");
        nav.RunUntilSettled();
        Manager.Add("C", "c");
        nav.RunUntilSettled();

        // The popup is requested after the full screen but loads first, while the curtain is still closing.
        Manager.Load("A", "a");
        // Two frames are too few to close the curtain, so A has not begun to load when B is
        // requested.
        nav.Host.Step(2);
        Manager.Add("B", "b");
        nav.RunUntilSettled();

        Assert.Contains("C.OnActive(c)", nav.Journal);
        Assert.Contains("B.OnActive(b)", nav.Journal);
        Assert.Contains("A.OnActive(a)", nav.Journal);
        // These lines would appear if data were handed out in order of request instead of being
        // matched to the scene: B would take "a", and A would get "b" or nothing.
        Assert.DoesNotContain(nav.Journal, e => e is "B.OnActive(a)" or "A.OnActive(b)" or "A.OnActive()");
        Assert.Equal("a", nav.Screen("A")!.Data!.data);
    }

    [Fact]
    public void A_scene_loaded_without_a_request_gets_empty_data_and_leaves_pending_data_for_its_own_scene()
    {
        using var nav = Open("Top", "Stray", "Pop");
        Manager.Load("Top");
        nav.RunUntilSettled();
        // Loaded straight through the engine, not through the manager, just before the popup in the same frame.
        Scenes.Load("Stray", LoadMode.Additive);
        Manager.Add("Pop", "mine");
        nav.RunUntilSettled();

        Assert.Contains("Stray.OnActive()", nav.Journal);
        Assert.Contains("Pop.OnActive(mine)", nav.Journal);
    }

    [Fact]
    public void Popup_show_waits_four_frames_and_a_second_request_restarts_the_count()
    {
        using var nav = Open("Top", "Pop");
        Manager.Load("Top");
        nav.RunUntilSettled();
        Manager.Add("Pop");
        nav.Host.Step();
        // This is the frame on which Pop became active, and the wait is counted from it. Without
        // the second request the animation would start at loadedAt + 4; the request at loadedAt +
        // 2 moves it to loadedAt + 6.
        var loadedAt = Time.FrameCount;
        nav.Host.Step(2);
        var pop = nav.Screen("Pop")!;
        pop.Show(); // requested again on the third frame: four more frames from here
        nav.Host.Step(3);
        // This is frame loadedAt + 5, already past the first deadline, so a Show line here would
        // mean that the old count went on running.
        Assert.DoesNotContain(nav.Journal, e => e.StartsWith("Pop.Animation.Show"));
        nav.Host.Step();
        Assert.Contains($"Pop.Animation.Show@{loadedAt + 6}", nav.Journal);
        Assert.Equal("Pop.OnShown", nav.Journal[^1]);
    }

    [Fact]
    public void Full_screen_popup_switches_the_screen_below_off_when_shown_and_close_switches_it_back_first()
    {
        using var nav = Open("Top");
        nav.RegisterScreen("Cover", fullScreen: true);
        Manager.Load("Top");
        nav.RunUntilSettled();
        var top = nav.Screen("Top")!;

        Manager.Add("Cover");
        // Three frames load the popup but stay inside its four-frame wait, so it is active but not
        // yet shown.
        nav.Host.Step(3);
        Assert.True(top.SceneObject.ActiveSelf, "the screen below stays on until the popup is shown");
        nav.RunUntilSettled();
        Assert.False(top.SceneObject.ActiveSelf);

        Manager.Close();
        // No frame has been stepped since Close, so the screen below must come back within the
        // call itself. Otherwise the closing popup would uncover an empty background.
        Assert.True(top.SceneObject.ActiveSelf, "Close switches the screen below on before the hide animation");
        Assert.DoesNotContain(nav.Journal, e => e.StartsWith("Cover.Animation.Hide"));
        nav.RunUntilSettled();
        Assert.Same(top, Manager.TopController());
    }

    [Fact]
    public void Closing_a_popup_refocuses_the_screen_below_after_its_hidden_callback()
    {
        using var nav = Open("Top", "Pop");
        Manager.Load("Top");
        nav.RunUntilSettled();
        Manager.Add("Pop", null, null, () => nav.Journal.Add("onHidden callback"));
        nav.RunUntilSettled();
        // Clearing the journal leaves the lines of the close alone in it, so the hide animation
        // must be its first entry.
        nav.Journal.Clear();

        Manager.Close();
        nav.RunUntilSettled();
        Assert.StartsWith("Pop.Animation.Hide@", nav.Journal[0]);
        // The popup hears of its own end first, then the caller's callback runs, and the screen
        // below is told last that it has focus again.
        Assert.Equal(["Pop.OnHidden", "onHidden callback", "Top.OnReFocus"], nav.Journal.Skip(1));
        Assert.Equal(1, Manager.stackCount);
        // The scene is unloaded by the frame after the popup has settled, hence one more step
        // before looking it up.
        nav.Host.Step();
        Assert.Null(Scenes.GetSceneByName("Pop"));
    }

    [Fact]
    public void A_popup_added_while_another_hides_stays_and_the_hidden_one_is_the_one_unloaded()
    {
        using var nav = Open("Top", "Pop", "Next");
        Manager.Load("Top");
        nav.RunUntilSettled();
        Manager.Add("Pop");
        nav.RunUntilSettled();

        Manager.Close();
        // Next goes onto the stack above Pop while Pop is still hiding. Removing whatever is on
        // top when the hide ends would therefore take away the wrong screen.
        Manager.Add("Next", "late");
        nav.RunUntilSettled();

        Assert.Contains("Pop.OnHidden", nav.Journal);
        Assert.Equal(2, Manager.stackCount);
        Assert.Same(nav.Screen("Next"), Manager.TopController());
        nav.Host.Step();
        Assert.Null(Scenes.GetSceneByName("Pop"));
        Assert.NotNull(Scenes.GetSceneByName("Next"));
    }

    [Fact]
    public void Load_over_three_screens_hides_only_the_bottom_one_and_leaves_just_the_new_screen()
    {
        using var nav = Open("Top", "PopA", "PopB", "Next");
        Manager.Load("Top");
        nav.RunUntilSettled();
        Manager.Add("PopA", null, null, () => nav.Journal.Add("PopA callback"));
        Manager.Add("PopB", null, null, () => nav.Journal.Add("PopB callback"));
        nav.RunUntilSettled();
        nav.Journal.Clear();

        Manager.Load("Next", 7);
        nav.RunUntilSettled();
        // The popups leave without OnHidden, a hide animation or their onHidden callbacks, as any
        // of these would add a line here. Code that must run when a popup goes cannot rely on them
        // when Load replaces the whole stack.
        Assert.Equal(["Top.OnHidden", "Next.OnActive(7)", "Next.OnShown"], nav.Journal);
        Assert.Equal(1, Manager.stackCount);
        Assert.Same(nav.Screen("Next"), Manager.TopController());
        Assert.Same(nav.Screen("Next"), Manager.MainController);
    }

    [Fact]
    public void Load_during_a_fade_is_ignored_with_a_warning()
    {
        using var nav = Open("Top", "Other");
        Manager.Load("Top");
        Assert.Equal(ManagerObject.State.SHIELD_FADE_OUT, Manager.Object!.GetState());
        Manager.Load("Other");
        // At 0.15 s for each half the curtain needs about 9 frames to close, so after 12 it is
        // opening again. The two ignored calls thus fall into different halves of the fade, which
        // accounts for the two warnings below.
        nav.Host.Step(12);
        Assert.Equal(ManagerObject.State.SHIELD_FADE_IN, Manager.Object!.GetState());
        Manager.Load("Other");
        Assert.Equal(2, nav.Log.Count("Scene is fading in/out, this load will be ignored"));
        nav.RunUntilSettled();
        // The extra 30 frames would bring up Other if the ignored requests had been kept for later
        // instead of dropped.
        nav.Host.Step(30);
        Assert.Null(nav.Screen("Other"));
        Assert.Same(nav.Screen("Top"), Manager.TopController());
    }

    [Fact]
    public void With_no_fade_load_finishes_each_half_within_the_call_and_later_popups_are_shielded_again()
    {
        using var nav = Open("Top", "Next", "Pop");
        Manager.Load("Top");
        nav.RunUntilSettled();
        // The duration is changed after the first load has settled, so that load still fades and
        // only what follows runs without a curtain.
        Manager.SceneFadeDuration = 0;
        nav.Journal.Clear();

        Manager.Load("Next");
        // With nothing to fade, the old screen is hidden inside Load itself, but the new scene
        // still needs a frame, which leaves the state at SCENE_LOADING.
        Assert.Equal(["Top.OnHidden"], nav.Journal);
        Assert.Equal(ManagerObject.State.SCENE_LOADING, Manager.Object!.GetState());
        nav.Host.Step(); // the requested load completes at the start of this frame
        Assert.Equal(["Top.OnHidden", "Next.OnActive()", "Next.OnShown"], nav.Journal);
        Assert.Equal(ManagerObject.State.SHIELD_OFF, Manager.Object.GetState());

        Manager.Add("Pop");
        // The skipped fade must not leave the shield unusable: a popup requested afterwards raises
        // it within the Add call.
        Assert.Equal(ManagerObject.State.SHIELD_ON, Manager.Object.GetState());
        Assert.True(Manager.IsActiveShield());
    }

    [Fact]
    public void Without_the_manager_object_screens_still_load_and_show_without_a_fade()
    {
        using var nav = new NavigationHost(managerObject: false, "Top", "Pop", "Next");
        Manager.Load("Top", 1);
        Assert.Equal(1, nav.Log.Count($"Resource '{Manager.ManagerObjectResource}' is missing"));
        // Frames are stepped by hand in this test, because RunUntilSettled reads the state of the
        // manager object, which this host leaves out.
        nav.Host.Step();
        Assert.Equal(["Top.OnActive(1)", "Top.OnShown"], nav.Journal);
        Assert.Same(nav.Screen("Top"), Manager.MainController);

        Manager.Add("Pop");
        // One frame loads the popup and WAIT_ANIM_FRAME more pass before its animation, so the
        // wait applies without a manager object too.
        nav.Host.Step(1 + SceneAnimation.WAIT_ANIM_FRAME);
        Assert.Equal("Pop.OnShown", nav.Journal[^1]);

        nav.Journal.Clear();
        Manager.Load("Next");
        nav.Host.Step();
        Assert.Equal(["Top.OnHidden", "Next.OnActive()", "Next.OnShown"], nav.Journal);
        Assert.Equal(1, Manager.stackCount);
        Assert.Same(nav.Screen("Next"), Manager.TopController());
    }

    [Fact]
    public void Back_key_closes_the_top_screen_only_when_no_shield_is_up()
    {
        using var nav = Open("Top", "Pop", "Loading");
        Manager.LoadingSceneName = "Loading";
        Manager.Load("Top");
        nav.RunUntilSettled();

        // While a popup loads and animates in, the shield is up.
        Manager.Add("Pop");
        // Each press takes two frames, so the two presses cover the four frames in which the popup
        // loads and waits to animate.
        PressBack(nav);
        PressBack(nav);
        Assert.DoesNotContain(nav.Journal, e => e.EndsWith("OnKeyBack"));
        nav.RunUntilSettled();

        // The loading overlay blocks it too.
        Manager.LoadingAnimation(true);
        PressBack(nav);
        Assert.DoesNotContain(nav.Journal, e => e.EndsWith("OnKeyBack"));
        Manager.LoadingAnimation(false);

        // The controller writes its journal line first and then calls the base OnKeyBack, which
        // closes the popup. Only the top screen is asked, so Top stays silent.
        PressBack(nav);
        Assert.Contains("Pop.OnKeyBack", nav.Journal);
        Assert.DoesNotContain("Top.OnKeyBack", nav.Journal);
        // Closing puts the shield up again, so a second press during the hide is ignored.
        PressBack(nav);
        Assert.Single(nav.Journal, e => e.EndsWith("OnKeyBack"));
        nav.RunUntilSettled();
        Assert.Same(nav.Screen("Top"), Manager.TopController());
    }

    [Fact]
    public void Back_key_during_a_fade_does_nothing()
    {
        using var nav = Open("Top");
        Manager.Load("Top");
        nav.Host.Step();
        // The key goes down on the third frame after Load, well before the curtain has closed at
        // about frame 9.
        PressBack(nav);
        nav.RunUntilSettled();
        Assert.DoesNotContain("Top.OnKeyBack", nav.Journal);
        Assert.Same(nav.Screen("Top"), Manager.TopController());
    }

    [Fact]
    public void Loading_overlay_stays_off_the_stack_and_reports_use_before_it_has_loaded()
    {
        using var nav = Open("Top", "Loading");
        Manager.LoadingSceneName = "Loading";
        // Setting the scene name has only requested the overlay, so there is no controller yet to
        // switch on. The call logs that and raises no shield, which would otherwise block input
        // with nothing to see.
        Manager.LoadingAnimation(true);
        Assert.Equal(1, nav.Log.Count("Loading Controller has not been set"));
        Assert.False(Manager.IsActiveShield());

        nav.Host.Step();
        var overlay = nav.Screen("Loading")!;
        Assert.False(overlay.SceneObject.ActiveSelf, "the overlay hides as soon as it has loaded");
        Assert.True(overlay.SceneObject.IsPersistent);
        Assert.Equal(0, Manager.stackCount);

        Manager.Load("Top");
        nav.RunUntilSettled();
        Manager.LoadingAnimation(true);
        Assert.True(overlay.SceneObject.ActiveSelf);
        // The overlay survived the load of Top because it is persistent, and being active does not
        // add it to the count.
        Assert.Equal(1, Manager.stackCount);
    }

    [Fact]
    public void Scene_without_a_controller_pushes_an_empty_entry()
    {
        using var nav = Open("Top");
        // The one root of this scene has no Controller, so the manager finds nothing to activate
        // or animate.
        Scenes.Register("Bare", _ => { new SceneObject("Nothing here"); });
        Manager.Load("Top");
        nav.RunUntilSettled();
        Manager.Add("Bare");
        nav.Host.Step();
        Assert.Equal(2, Manager.stackCount);
        Assert.Null(Manager.TopController());
        Manager.Close(); // nothing to animate out
        // The empty entry stays where it is: Close does not pop an entry that has no controller.
        Assert.Equal(2, Manager.stackCount);
    }

    [Fact]
    public void Manager_state_starts_fresh_with_every_host()
    {
        using (var first = Open("Top"))
        {
            // The values altered here are static and would leak into the next test if a new host
            // did not start from the defaults checked below.
            Manager.SceneFadeDuration = 0;
            Manager.Load("Top");
            first.Host.Step();
            Assert.Equal(1, Manager.stackCount);
        }
        using var second = Open("Top");
        Assert.Equal(0, Manager.stackCount);
        Assert.Equal(0.15f, Manager.SceneFadeDuration);
        Assert.Equal(0.283f, Manager.SceneAnimationDuration);
        Assert.Equal(new Color(0, 0, 0, 0.45f), Manager.ShieldColor);
        Assert.Null(Manager.MainController);
        Assert.True(Manager.Object.Exists());
    }
}
