/*
 * Checks how a transition cover is shown, filled and hidden, and how the loading overlay sits
 * above the screens. WithCovers puts scripted ads in place and instantiates the cover manager from
 * its template, so a test can read the banner calls the covers make. The protocol is Show, poll
 * IsDone until the bar is full, then Hide; the manager does not hide a finished cover by itself.
 * CoverWaiter plays that part for a screen loaded behind the cover, and DressroomLoadingCover
 * reaches the same manager through static calls.
 */
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.Game.Tests.TestKit;
using NV.View;

namespace Blushbox.Game.Tests.Startup.Gates;

/// <summary>The transition cover and the loading overlay.</summary>
public class CoverAndOverlayTests
{
    private static (ScreenHost Screens, ScriptedAds Ads, LoadingSceneManager Covers) WithCovers()
    {
        var screens = ScreenHost.Opening(PreviewBackdrop.SceneName);
        var ads = new ScriptedAds();
        // In place before the manager is instantiated, so that every banner call it makes lands in
        // this log.
        StartupAds.Current = ads;
        var covers = Templates.Find(LoadingSceneManager.TemplatePath)!.Instantiate().GetComponent<LoadingSceneManager>()!;
        screens.Step();
        return (screens, ads, covers);
    }

    /// <summary>
    /// Looks at the whole hierarchy, so a cover under a switched-off parent does not count as
    /// shown.
    /// </summary>
    private static LoadingScene[] Shown(LoadingSceneManager covers) =>
        covers._loadingScenes.Where(c => c.SceneObject.ActiveInHierarchy).ToArray();

    [Fact]
    public void A_cover_is_done_once_its_bar_has_filled_over_the_loading_time_and_takes_the_banner_down_meanwhile()
    {
        var (screens, ads, covers) = WithCovers();
        using var _ = screens;
        Assert.Equal(3, covers._loadingScenes.Count);
        Assert.Empty(Shown(covers));

        covers.Show();
        var shownAt = Time.GameTime;
        // One of the three covers is picked; the other two stay inactive.
        var cover = Assert.Single(Shown(covers));
        Assert.True(covers.HasLoadingScene);
        Assert.Equal("HideBanner", ads.Calls.Last());

        Assert.True(screens.RunUntil(() => covers.IsDone, covers.LoadingTime + 1));
        // The bar runs on game time, so it may finish at most a few frames late and not early:
        // done means the full loading time has passed.
        Assert.InRange(Time.GameTime - shownAt, covers.LoadingTime, covers.LoadingTime + 0.1f);
        Assert.Equal(1f, cover._sliderImg!.FillAmount);

        covers.Hide();
        Assert.Empty(Shown(covers));
        Assert.False(covers.HasLoadingScene);
        // Hiding also clears the done state; otherwise the next transition would look finished the
        // moment it began.
        Assert.False(covers.IsDone);
        Assert.Equal("ShowBanner", ads.Calls.Last());

        // Up again: the bar starts over.
        covers.Show();
        screens.Step();
        Assert.False(covers.IsDone);
        // The bar stood at 1 before the hide. One frame after the new show it must be near the
        // start again, whichever cover was picked.
        Assert.True(Shown(covers).Single()._sliderImg!.FillAmount < 0.2f);
    }

    [Fact]
    public void A_transition_behind_the_cover_lasts_at_least_the_loading_time()
    {
        var (screens, _, covers) = WithCovers();
        using var __ = screens;
        // Negative means not hidden yet, which is what the wait below tests for.
        float hiddenAfter = -1;
        var start = Time.GameTime;
        Scenes.Register("NextScreen", _ =>
        {
            // What the next screen does when it starts: wait while a cover is up until it is done, then hide it.
            new SceneObject("Next").AddComponent<CoverWaiter>(w => w.Hidden = () => hiddenAfter = Time.GameTime - start);
        });
        // Takes the fade out of the measured time, so the delay comes from the cover alone.
        Manager.SceneFadeDuration = 0;

        // Shown before the load, because the waiter looks for a cover on its first pass. With none
        // up it would hide at once and report a time far below the loading time.
        covers.Show();
        Manager.Load("NextScreen");

        Assert.True(screens.RunUntil(() => hiddenAfter >= 0, 5));
        Assert.True(hiddenAfter >= covers.LoadingTime, $"hidden after {hiddenAfter} s");
        Assert.False(covers.HasLoadingScene);
        Assert.True(covers.Exists(), "the cover survives the load");
    }

    [Fact]
    public void Showing_twice_leaves_one_cover_up_and_the_ad_note_follows_its_switch()
    {
        var (screens, _, covers) = WithCovers();
        using var __ = screens;
        // Repeated calls with no hide between them must not leave several covers active on top of
        // each other.
        for (var i = 0; i < 20; i++) covers.Show();
        Assert.Single(Shown(covers));

        Assert.False(covers._loadingAds!.ActiveSelf);
        covers.ToogleLoadingAd(true);
        // Off is read from the note's own switch, on from the hierarchy: the note is visible only
        // if the parents it hangs under are active as well.
        Assert.True(covers._loadingAds.ActiveInHierarchy);
        covers.ToogleLoadingAd(false);
        Assert.False(covers._loadingAds.ActiveSelf);
        Assert.Empty(screens.Errors);
    }

    [Fact]
    public void The_makeover_rooms_door_opens_onto_the_games_cover()
    {
        var (screens, ads, covers) = WithCovers();
        using var _ = screens;
        Assert.False(DressroomLoadingCover.HasLoadingScene());

        // The static calls are checked against the manager made above: its state changes and its
        // banner calls appear in the same log.
        DressroomLoadingCover.Show();
        Assert.True(DressroomLoadingCover.HasLoadingScene());
        Assert.False(DressroomLoadingCover.IsDone());
        Assert.True(screens.RunUntil(DressroomLoadingCover.IsDone, covers.LoadingTime + 1));
        DressroomLoadingCover.Hide();
        Assert.False(covers.HasLoadingScene);

        DressroomLoadingCover.ToogleLoadingAd(true);
        Assert.True(covers._loadingAds!.ActiveInHierarchy);
        DressroomLoadingCover.ToogleLoadingAd(false);
        Assert.False(covers._loadingAds.ActiveSelf);
        // The exact list shows that one show and hide make one banner call each, and that
        // switching the ad note makes none.
        Assert.Equal(["HideBanner", "ShowBanner"], ads.Calls);
    }

    [Fact]
    public void A_cover_manager_asked_for_before_any_scene_placed_one_brings_its_own_covers()
    {
        using var screens = ScreenHost.Opening(PreviewBackdrop.SceneName);
        StartupAds.Current = new ScriptedAds();
        // No manager was instantiated here, so the first access to Instance has to create one with
        // covers of its own.
        var covers = LoadingSceneManager.Instance;
        covers.Show();
        Assert.True(covers.HasLoadingScene);
        Assert.True(screens.RunUntil(() => covers.IsDone, covers.LoadingTime + 1));

        // A second one placed by a scene gives way to it.
        Templates.Find(LoadingSceneManager.TemplatePath)!.Instantiate();
        // The duplicate removes itself only once frames run, so step before counting.
        screens.Step();
        Assert.Same(covers, LoadingSceneManager.Instance);
        Assert.Single(Scenes.FindObjectsOfType<LoadingSceneManager>());
    }

    [Fact]
    public void The_loading_overlay_loads_hidden_above_every_screen_and_turns_its_spinner_while_shown()
    {
        using var screens = ScreenHost.Opening(PreviewBackdrop.SceneName);
        screens.Settle();
        Manager.LoadingSceneName = LoadingController.LOADING_SCENE_NAME;
        screens.Step(2);
        // The overlay is loaded switched off, so a search among active objects alone would miss
        // it.
        var overlay = Scenes.FindObjectOfType<LoadingController>(includeInactive: true)!;
        Assert.NotNull(overlay);
        Assert.False(overlay.SceneObject.ActiveSelf);
        Assert.False(Manager.IsActiveShield());

        Manager.LoadingAnimation(true);
        Assert.True(overlay.SceneObject.ActiveSelf);
        Assert.Equal(Manager.LoadingSortingOrder, overlay.SceneObject.GetComponent<Canvas>()!.SortingOrder);
        // While the overlay is shown it also raises the input shield, which was down as long as it
        // was hidden.
        Assert.True(Manager.IsActiveShield());
        var spinner = screens.Find("Spinner").Transform;
        var before = spinner.LocalRotation;
        screens.Step(10);
        Assert.NotEqual(before, spinner.LocalRotation);

        // A new full screen keeps the overlay.
        Manager.SceneFadeDuration = 0;
        // A full load replaces the screens below, yet the overlay must survive it while still
        // shown, so that it can be switched off afterwards.
        Manager.Load(PreviewBackdrop.SceneName);
        screens.Step(3);
        Assert.True(overlay.Exists());
        Manager.LoadingAnimation(false);
        Assert.False(overlay.SceneObject.ActiveSelf);
        Assert.Empty(screens.Errors);
    }
}

/// <summary>The next screen's side of the cover pair.</summary>
internal sealed class CoverWaiter : Component
{
    public Action? Hidden;

    /// <summary>
    /// Starts on the first frame, after the scene's builder has assigned Hidden.
    /// </summary>
    protected override void OnFirstFrame() => StartRoutine(Wait());

    /// <summary>
    /// Yields a frame at a time while a cover is up and unfinished. With no cover up the loop ends
    /// at once, and Hide and the callback still run.
    /// </summary>
    private System.Collections.IEnumerator Wait()
    {
        var covers = LoadingSceneManager.Instance;
        while (covers.HasLoadingScene && !covers.IsDone) yield return null;
        covers.Hide();
        Hidden?.Invoke();
    }
}
