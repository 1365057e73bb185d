/*
 * Drives CharacterAnimControl through its play requests and reads the outcome from track 0 of
 * animState, CurrentAnimLoop and the renderer's time scale. Dolls come from the World and OnCanvas
 * helpers of CharacterTestBase, and tests move time on with Host.Step and Host.RunFor, so the
 * order of requests and runs is the scenario itself. The waits are chosen around set moments, such
 * as the second of idle before a loop, so changing a wait can move a check to the wrong side.
 */
using Blushbox.Engine;
using Blushbox.Engine.Skeletal;

namespace Blushbox.Game.Tests.Character;

public class CharacterAnimTests : CharacterTestBase
{
    private static CharacterAnimControl Anim(CharacterCosmeticControl c) => c.GetComponent<CharacterAnimControl>()!;

    private static string Current(CharacterAnimControl a) => a.animState!.GetCurrent(0)!.Animation.Name;

    [Fact]
    public void The_animation_list_and_lengths_come_from_the_doll()
    {
        var a = Anim(World());
        var doll = SkeletonData.Load(CharacterTemplates.DollPath)!;

        Assert.Equal("idle", a.idleAnim);
        Assert.Contains("action_10", a._allCharacterAnim);
        // Sorting makes the list order irrelevant, while the exact comparison still fails on a
        // duplicate or on idle being listed as an action.
        Assert.Equal(["action_01", "action_02", "action_03", "action_04", "action_05", "action_06"],
            a._allCharacterAnim.Where(n => n != "action_10").Order());
        Assert.All(doll.Animations, anim => Assert.Equal(anim.Duration, a._animInfo[anim.Name]));
        Assert.Equal(1.6f, a._animInfo["action_01"]);
    }

    [Fact]
    public void A_one_shot_outside_the_list_plays_idle_once_then_idle_looping()
    {
        var a = Anim(World());

        a.PlayAnim("cartwheel", false);
        Host.Step();

        var entry = a.animState!.GetCurrent(0)!;
        Assert.Equal(("idle", false), (entry.Animation.Name, entry.Loop));
        Assert.Equal(("idle", true), (entry.Next!.Animation.Name, entry.Next.Loop));
        // After 3.2 seconds the single idle has run out and the queued looping entry has become
        // the current one.
        Host.RunFor(3.2f);
        Assert.True(a.animState.GetCurrent(0)!.Loop);
    }

    [Fact]
    public void A_one_shot_returns_to_idle_when_it_ends()
    {
        var a = Anim(World());
        a.PlayAnim("action_02", false);
        Host.Step();
        Assert.Equal("action_02", Current(a));
        Host.RunFor(1.3f);
        Assert.Equal("idle", Current(a));
    }

    [Fact]
    public void A_loop_starts_after_a_second_of_idle_and_a_second_request_cancels_the_first_lead_in()
    {
        var a = Anim(World());

        a.PlayAnim("action_01", true);
        // The loop name changes at the request, while the track still shows idle for the lead-in.
        Assert.Equal("action_01", a.CurrentAnimLoop);
        Host.RunFor(0.5f);
        Assert.Equal("idle", Current(a));
        a.PlayAnim("action_03", true);
        Assert.Equal("action_03", a.CurrentAnimLoop);
        // The first loop was due at 1.0 s and the second, asked for at 0.5 s, is due at 1.5 s.
        // This check falls at 1.2 s and the next at 1.6 s, one on either side of the second start.
        Host.RunFor(0.7f); // past the first request's second: it must not start
        Assert.Equal("idle", Current(a));
        Host.RunFor(0.4f);

        Assert.Equal("action_03", Current(a));
        Assert.True(a.animState!.GetCurrent(0)!.Loop);
    }

    [Fact]
    public void A_looping_request_on_an_inactive_puppet_is_refused_unless_immediate()
    {
        var c = World();
        c.SceneObject.Name = "Doll";
        var a = Anim(c);
        // The third argument skips the lead-in, which leaves a loop name in place for the refused
        // request to preserve.
        a.PlayAnim("action_02", true, true);
        c.SceneObject.SetActive(false);

        a.PlayAnim("action_04", true);
        Assert.Equal(1, Logs.Count("GameObject Doll is inactivate, animation won't be played correctly."));
        Assert.Equal("action_02", a.CurrentAnimLoop);

        a.PlayAnim("action_04", true, true);
        Assert.Equal(("action_04", "action_04"), (Current(a), a.CurrentAnimLoop));
    }

    [Fact]
    public void The_pause_freezes_the_pose_and_the_next_request_moves_it_again()
    {
        foreach (var c in new[] { World(), OnCanvas() })
        {
            var a = Anim(c);
            float Scale() => c.SkeletonGraphic?.TimeScale ?? c.SkeletonAnimation!.TimeScale;

            // The number is the time until the pause: at 0.4 s the doll still moves, at 0.6 s its
            // time scale is 0.
            a.PlayAnim("action_05", 0.5f);
            Host.RunFor(0.4f);
            Assert.Equal(1f, Scale());
            Host.RunFor(0.2f);
            Assert.Equal(0f, Scale());
            var frozen = a.animState!.GetCurrent(0)!.TrackTime;
            Host.RunFor(0.5f);
            Assert.Equal(frozen, a.animState.GetCurrent(0)!.TrackTime);

            a.PlayAnim("action_01", false);
            // Read with no step in between, so the request itself must restore the time scale.
            Assert.Equal(1f, Scale());
            Host.RunFor(0.2f);
            Assert.True(a.animState.GetCurrent(0)!.TrackTime > 0.1f);
        }
    }

    [Fact]
    public void The_default_pose_clears_the_loop_name_and_the_track()
    {
        var a = Anim(World());
        a.PlayAnim("action_10", true, true);
        a.SetDefaultPoseInstantly();
        Host.Step();

        Assert.Equal("", a.CurrentAnimLoop);
        // Track 0 still holds an entry after the reset, one whose animation has zero length.
        Assert.Equal(0f, a.animState!.GetCurrent(0)!.Animation.Duration);
    }

    [Fact]
    public void The_random_sequence_plays_listed_animations_one_after_another_for_their_lengths()
    {
        Rand.Seed(7);
        var a = Anim(World());
        var picks = new List<(string Name, int Frame)>();
        TrackEntry? seen = null;
        var routine = a.PlaySequenceRandomAnim();
        for (var frame = 0; frame < 60 * 12; frame++)
        {
            var entry = a.animState!.GetCurrent(0)!;
            // Comparing entries instead of names lets the same animation, picked twice in a row,
            // count as two picks.
            if (entry != seen) picks.Add((entry.Animation.Name, frame));
            seen = entry;
            Host.Step();
        }
        routine.Stop();

        Assert.True(picks.Count >= 6, string.Join(", ", picks));
        Assert.All(picks, p => Assert.Contains(p.Name, a._allCharacterAnim));
        Assert.True(picks.Select(p => p.Name).Distinct().Count() > 1);
        for (var i = 1; i < picks.Count; i++)
        {
            var held = (picks[i].Frame - picks[i - 1].Frame) / 60f;
            // The margin covers frame rounding: action_01 lasts 1.6 s, or 96 frames, and may be
            // held for about 95 to 99. The last pick has no successor and goes unmeasured.
            Assert.InRange(held, a._animInfo[picks[i - 1].Name] - 0.02f, a._animInfo[picks[i - 1].Name] + 0.05f);
        }
    }

    [Fact]
    public void A_puppet_without_renderers_ignores_every_request()
    {
        var a = new SceneObject("Bare").AddComponent<CharacterAnimControl>();
        // With a name in the list, an empty list cannot be the reason nothing plays.
        a._allCharacterAnim.Add("action_01");

        a.PlayIdleAnim();
        a.PlayAnim("action_01", false);
        a.PlayAnim("action_01", 1f);
        a.PlayRandomAnim(true);
        a.SetDefaultPoseInstantly();
        var routine = a.PlaySequenceRandomAnim();
        Host.RunFor(2f);

        Assert.Null(a.animState);
        // The sequence must finish by itself here instead of waiting forever for a track.
        Assert.True(routine.IsDone);
        Assert.Empty(Logs.Errors);
    }
}
