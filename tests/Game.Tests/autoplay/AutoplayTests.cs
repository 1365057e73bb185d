/*
 * Runs the autoplay on whole visits and then reads what they left behind: the user's progress, the
 * notes in DressroomPlayer.Played and ShowroomPlayer.Seen, the log, the analytics events and the
 * saved picture. Play loads the first scene, starts the autoplay and steps the host until it is
 * done, so saved progress and advertising settings must be in place before it is called. The last
 * two tests need no full visit: one drives the demo finger by hand, the other gives the autoplay a
 * single player that gets stuck.
 */
using System.Collections;
using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;
using Blushbox.Platform;
using Blushbox.TestSupport;
using Corvane.AdsMediation;
using Corvane.AdsMediation.MAXWrapper;
using Blushbox.Game.Tests.Ads;

namespace Blushbox.Game.Tests.Autoplay;

/// <summary>
/// The autoplay on the screen host: whole visits played through the pointer, from the first scene on. The face care's
/// surfaces measure on the graphics device, so the visits run with the shared hidden one.
/// </summary>
[Collection(GpuCollection.Name)]
public sealed class AutoplayTests : IDisposable
{
    private readonly ScreenHost _screens = new();

    /// <summary>
    /// Gpu.Device is static, so it is set for each test and cleared in Dispose; the device itself
    /// belongs to the shared fixture and is not disposed here.
    /// </summary>
    public AutoplayTests(GpuDevice gpu) => Gpu.Device = gpu.Device;

    public void Dispose()
    {
        // The screens go first, while the device they may draw with is still set.
        _screens.Dispose();
        Gpu.Device = null;
    }

    private global::Autoplay Play(int visits, int seed, IReadOnlyList<AutoplayPlayer>? plan = null, float screenTimeout = 120)
    {
        _screens.Host.SetScreenSize(540, 960);
        Scenes.Load(GameScenes.FirstScene);
        var options = new AutoplayOptions { Visits = visits, Seed = seed, QuitWhenDone = false, ScreenTimeoutSeconds = screenTimeout };
        var play = global::Autoplay.Start(options, _screens.Host.Pointer, plan);
        // The limit grows with the number of visits. Done is also reached when the autoplay gives
        // up, so callers have to check Failure themselves.
        Assert.True(_screens.RunUntil(() => play.Done, 300 * visits), $"the autoplay did not finish; on {play.Current?.Scene}");
        return play;
    }

    private IEnumerable<string> Errors => _screens.Errors;

    private string Events() => File.ReadAllText(Path.Combine(_screens.DataFolder, "analytics_events.jsonl"));

    [DisplayFact]
    public void A_visit_plays_every_choice_of_the_room_by_taps_and_saves_the_finished_makeover()
    {
        var play = Play(1, seed: 7);
        Assert.True(play.Failure == null, play.Failure);
        Assert.Single(play.Visits);
        // The finished makeover moves the stage from 1 to 2 and leaves no current step, so there
        // is nothing to resume.
        Assert.Equal(2, User.StageId);
        Assert.Equal(2, play.Visits[0].Stage);
        Assert.Equal("", User.CurrentStep);
        Assert.Contains("\"stageId\":2", Prefs.GetString(User.USER_DATA));
        // One pick in every choice the room offers, the last one its background.
        var steps = DressroomPlayer.Played.Where(p => p.Contains(": ") && !p.Contains("colour") && !p.Contains(": played"))
            .Select(p => p.Split(':')[0]).Distinct().ToList();
        Assert.Contains("hair_f", steps);
        Assert.Contains("dress", steps);
        // Played is in the order of play, and a step counts where it first appears, so the last
        // entry is the last choice reached.
        Assert.Equal("background", steps[^1]);
        Assert.Contains(DressroomPlayer.Played, p => p.Contains(": colour "));
        foreach (var care in new[] { "CleanFace", "Pimples", "Massage", "Cleanser", "cheeksDeco" })
            Assert.Contains($"{care}: played", DressroomPlayer.Played);
        Assert.Equal(1, _screens.Log.Count("The face is clean"));
        Assert.Equal(1, _screens.Log.Count("The cheeks are brushed"));
        // Single also proves that just one picture was taken; the rest of the note is its file
        // name in the data folder.
        var picture = DressroomPlayer.Played.Single(p => p.StartsWith("picture ", StringComparison.Ordinal))["picture ".Length..];
        Assert.True(File.Exists(Path.Combine(_screens.DataFolder, picture)), picture);
        // The room was opened by the showroom's play button, and the gallery showed the picture afterwards.
        Assert.Equal(["the showroom stands on doll 1", "play doll 1", "the showroom shows doll 2 unlocked"], ShowroomPlayer.Seen);
        // The gallery's note has the bare picture name, so "character_" is cut from the front and
        // ".png" from the end.
        Assert.Contains($"viewed {picture["character_".Length..^".png".Length]}", DressroomPlayer.Played);
        var events = Events();
        Assert.Contains("Showroom_Btn_Play_Tap", events);
        Assert.Contains("Dressroom_1_Step_background_Done", events);
        Assert.Contains("Dressroom_ScreenView", events);
        Assert.Empty(Errors);
    }

    [DisplayFact]
    public void The_same_seed_plays_the_same_visit_and_another_seed_another()
    {
        // Held in a local because each visit sets it again after making its own host, in the same
        // order as the constructor.
        var device = Gpu.Device;
        List<string> Visit(int seed)
        {
            using var screens = new ScreenHost();
            Gpu.Device = device;
            screens.Host.SetScreenSize(540, 960);
            Scenes.Load(GameScenes.FirstScene);
            var play = global::Autoplay.Start(new AutoplayOptions { Seed = seed, QuitWhenDone = false }, screens.Host.Pointer);
            Assert.True(screens.RunUntil(() => play.Done, 300));
            // The list below is a copy, as Played is static and the next visit writes it anew.
            Assert.Null(play.Failure);
            // Picture names carry the moment they were taken.
            return DressroomPlayer.Played.Where(p => !p.StartsWith("picture ", StringComparison.Ordinal) && !p.StartsWith("viewed ", StringComparison.Ordinal)).ToList();
        }

        // Ends the class's own host early, so that each visit runs on the only one. Dispose runs
        // again after the test, so ScreenHost must bear being disposed twice.
        _screens.Dispose();
        var first = Visit(11);
        // The lists can match only if both visits start from the same progress, which is why each
        // has a new host.
        Assert.Equal(first, Visit(11));
        Assert.NotEqual(first, Visit(12));
    }

    [DisplayFact]
    public void Repeated_visits_go_on_where_the_last_ended_each_playing_the_doll_the_showroom_unlocked()
    {
        var play = Play(3, seed: 3);
        Assert.True(play.Failure == null, play.Failure);
        Assert.Equal([1, 2, 3], play.Visits.Select(v => v.Number));
        Assert.Equal(4, User.StageId);
        // The stage is noted at the end of a visit, so it is one ahead of the doll played: visit 1
        // plays doll 1 and notes 2.
        Assert.Equal([2, 3, 4], play.Visits.Select(v => v.Stage));
        // Seen runs on over all three visits, and each doll that one visit unlocks is the one the
        // next visit plays.
        Assert.Equal(
            ["the showroom stands on doll 1", "play doll 1", "the showroom shows doll 2 unlocked", "play doll 2",
             "the showroom shows doll 3 unlocked", "play doll 3", "the showroom shows doll 4 unlocked"], ShowroomPlayer.Seen);
        // Each visit's gallery lists one picture more.
        foreach (var n in new[] { 1, 2, 3 }) Assert.Equal(1, _screens.Log.Count($"({n} in all)"));
        Assert.Equal(3, _screens.Log.Count("stage "));
        Assert.Empty(Errors);
    }

    [DisplayFact]
    public void A_makeover_left_unfinished_is_resumed_by_the_start_up_in_the_room_and_played_to_its_end()
    {
        // Saved before Play, because the start-up reads it to decide between the showroom and the
        // room.
        User.CurrentStep = "dress";
        User.Save();

        var play = Play(1, seed: 2);
        Assert.True(play.Failure == null, play.Failure);
        Assert.Equal("the room resumed", ShowroomPlayer.Seen[0]);
        // A resumed makeover counts like a whole one: its end moves the stage from 1 to 2.
        Assert.Equal(2, User.StageId);
        Assert.Contains(DressroomPlayer.Played, p => p.StartsWith("background: ", StringComparison.Ordinal));
        Assert.Contains("the showroom shows doll 2 unlocked", ShowroomPlayer.Seen);
        Assert.Empty(Errors);
    }

    [DisplayFact]
    public void With_advertising_up_the_rewarded_item_is_won_by_watching_the_advert_and_the_adverts_are_closed_by_taps()
    {
        var ads = AdsRun.ShippedAccount();
        // These entries replace those of the account: the seed makes the run repeatable, and a
        // fill rate of 1 lets the adverts come, where the next test's 0 leaves none.
        foreach (var (k, v) in new Dictionary<string, object?> { ["seed"] = 4, ["fillRate"] = 1, ["rewardedSeconds"] = 2, ["geography"] = "other" }) ads[k] = v;
        PlatformServices.Settings = ServiceSettings.FromJson(System.Text.Json.JsonSerializer.Serialize(new { ads }));
        // The start-up starts advertising on these settings.

        var play = Play(1, seed: 5);
        Assert.True(play.Failure == null, play.Failure + "\n" + string.Join("\n", DressroomPlayer.Played.Concat(_screens.Log.Messages.Select(m => m.Message)).TakeLast(40)));
        var unlocked = DressroomPlayer.Played.Where(p => p.StartsWith("unlocked ", StringComparison.Ordinal)).ToList();
        // Exactly one item may be unlocked; on failure the message lists the notes and the log to
        // show where the visit went wrong.
        Assert.True(unlocked.Count == 1, string.Join("\n", DressroomPlayer.Played.Concat(_screens.Log.Messages.Select(m => m.Message))));
        var won = unlocked[0]["unlocked ".Length..];
        // The item won must be one that was picked as rewarded, and the user must own it
        // afterwards.
        Assert.Contains(DressroomPlayer.Played, p => p.EndsWith($"{won} (rewarded)", StringComparison.Ordinal));
        Assert.True(User.IsOwnCosmeticItem(SQLDatabaseWrapper.GetCosmeticItemData(won)!));
        Assert.Contains("DressRoom_RewardComplete", Events());
        Assert.Contains("advert closed", DressroomPlayer.Played);
        Assert.Empty(Errors);
    }

    [DisplayFact]
    public void A_rewarded_advert_that_never_fills_leaves_a_message_the_autoplay_closes_and_the_item_stays_locked()
    {
        var ads = AdsRun.ShippedAccount();
        foreach (var (k, v) in new Dictionary<string, object?> { ["seed"] = 4, ["fillRate"] = 0, ["geography"] = "other" }) ads[k] = v;
        PlatformServices.Settings = ServiceSettings.FromJson(System.Text.Json.JsonSerializer.Serialize(new { ads }));

        // Uses a shorter screen timeout than the usual 120, so a message left open would end the
        // run sooner.
        var play = Play(1, seed: 5, screenTimeout: 30);
        Assert.True(play.Failure == null, play.Failure + "\n" + string.Join("\n", _screens.Log.Messages.Select(m => m.Message).TakeLast(30)));
        var tried = DressroomPlayer.Played.Single(p => p.EndsWith(" (rewarded)", StringComparison.Ordinal));
        // From a note such as "dress: abc (rewarded)" the first split gives "abc (rewarded)" and
        // the second "abc".
        var item = tried.Split(": ")[1].Split(' ')[0];
        Assert.False(User.IsOwnCosmeticItem(SQLDatabaseWrapper.GetCosmeticItemData(item)!));
        Assert.Contains(DressroomPlayer.Played, p => p.StartsWith("message closed: There was a problem displaying this ads", StringComparison.Ordinal));
        // The missing reward does not hold up the makeover, which still ends and moves the stage
        // on.
        Assert.Equal(2, User.StageId);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_demo_finger_follows_the_autoplay_pointer_and_shows_each_press()
    {
        _screens.Host.SetScreenSize(540, 960);
        var finger = AutoplayFinger.Create(_screens.Host.Pointer);
        var marker = finger.SceneObject.Transform.Children.Single().SceneObject;
        // The screens hand every canvas to the navigation's UI camera once it is up.
        Scenes.Load(GameScenes.FirstScene);
        _screens.Step(30);
        Assert.Equal(Blushbox.Engine.UI.RenderMode.ScreenSpaceCamera, finger.GetComponent<Blushbox.Engine.UI.Canvas>()!.EffectiveMode);
        Assert.False(marker.ActiveSelf);   // nothing to show before the finger first moves

        _screens.Host.Pointer.Press(135, 720);
        _screens.Step(2);
        Assert.True(marker.ActiveInHierarchy);
        var pressed = marker.GetComponent<Blushbox.Engine.UI.Image>()!.Sprite;
        // The marker is compared in screen pixels, with one pixel allowed for rounding on the way
        // through the camera.
        Assert.Equal(new System.Numerics.Vector2(135, 720), ScreenDriver.ScreenCentre(marker), new ApproximateVector(1));
        _screens.Host.Pointer.Move(400, 200);
        _screens.Host.Pointer.Release();
        _screens.Step(3);
        Assert.Equal(new System.Numerics.Vector2(400, 200), ScreenDriver.ScreenCentre(marker), new ApproximateVector(1));
        // The marker has one sprite while pressed and another after the release, and its scale is
        // back above 0.9 within three steps.
        Assert.NotSame(pressed, marker.GetComponent<Blushbox.Engine.UI.Image>()!.Sprite);
        Assert.True(marker.Transform.LocalScale.X > 0.9f);
        // The marker lies under the pointer, so as a raycast target it could catch the taps meant
        // for the buttons below.
        Assert.False(marker.GetComponent<Blushbox.Engine.UI.Image>()!.RaycastTarget);
    }

    private sealed class ApproximateVector(float tolerance) : IEqualityComparer<System.Numerics.Vector2>
    {
        public bool Equals(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors within the tolerance count as equal though their values differ, so only a
        /// constant keeps the rule that equal values share a hash code.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector2 v) => 0;
    }

    private sealed class WaitsForNothing : AutoplayPlayer
    {
        public override string Scene => GameScenes.FirstScene;
        public override bool Available => true;
        /// <summary>
        /// Waits one second for a button that does not exist, which makes the autoplay give up
        /// quickly.
        /// </summary>
        public override IEnumerator Play(global::Autoplay play) => play.Tap("NoSuchButton", timeoutSeconds: 1);
    }

    [Fact]
    public void A_screen_that_does_not_answer_stops_the_autoplay_with_the_reason_logged()
    {
        var play = Play(2, seed: 1, plan: [new WaitsForNothing()]);
        Assert.True(play.Done);
        Assert.StartsWith($"stuck on \"{GameScenes.FirstScene}\" in visit 1", play.Failure);
        Assert.Contains("'NoSuchButton'", play.Failure);
        // Two visits were asked for, but the first got stuck; it is not recorded and the second
        // does not follow.
        Assert.Empty(play.Visits);
        Assert.Single(_screens.Errors, e => e.StartsWith(global::Autoplay.LogPrefix + "stuck", StringComparison.Ordinal));
    }
}
