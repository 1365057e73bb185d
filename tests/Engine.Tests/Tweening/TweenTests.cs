/*
 * Runs single tweens on a headless host and checks values, callbacks and state after a known
 * number of frames. A test usually makes its tweens, steps the host and then compares; with 60
 * frames a second, 0.5 s is 30 steps. Many expected numbers come from the default OutQuad ease,
 * which is at 0.75 halfway. The running tweens are shared static state, so a new host has to clear
 * them, and the last test checks this.
 */
using System.Collections;
using System.Numerics;
using Blushbox.Engine.Tweening;
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Tweening;

public class TweenTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new(); // 60 frames a second

    /// <summary>
    /// The host goes first, so that the capture is still there while it shuts down.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Serves as tween ids. Tagging and killing name the value separately, so ids have to match by
    /// value.
    /// </summary>
    private enum Category { Hair, Lips }

    [Fact]
    public void FloatTweenFollowsItsEaseAfterItsDelayAndCompletesOnce()
    {
        var value = 2f;
        var events = new List<string>();
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f)
            .SetDelay(0.5f).SetEase(Ease.Linear)
            .OnStart(() => events.Add($"start {value}"))
            .OnComplete(() => events.Add($"complete {value}"));

        // One frame short of the 0.5 s delay, so neither the setter nor OnStart may have run.
        _host.Step(29);
        Assert.Equal(2f, value);
        Assert.Empty(events);

        value = 4f; // the start value is read when the delay is over, not when the tween is made
        _host.Step(1);
        Assert.Equal(new[] { "start 4" }, events);
        // Half of the 1 s run from the newly read start: 4 + 6 × 0.5 = 7.
        _host.Step(30);
        Assert.Equal(7f, value, 1e-4f);
        _host.Step(30);
        Assert.Equal(10f, value);
        Assert.False(tween.IsActive);
        // Further frames would show a second completion if there were one.
        _host.Step(30);
        Assert.Equal(new[] { "start 4", "complete 10" }, events);
    }

    [Fact]
    public void DefaultEaseIsOutQuadAndFromOverridesTheGetter()
    {
        var value = 0f;
        // The getter would give 0, but From puts the start at 0.5. Halfway, OutQuad has covered
        // 0.75 of the remaining 0.5, which gives 0.875.
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).From(0.5f);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        _host.RunFor(0.5f);
        Assert.Equal(0.5f + 0.5f * 0.75f, value, 1e-4f);
    }

    [Fact]
    public void TweenMadeDuringAFrameStartsCountingInTheNextFrame()
    {
        var value = 0f;
        var maker = new SceneObject("Maker").AddComponent<OnFrameHook>();
        // The tween is made in the middle of the first frame, so that frame's time must not count.
        // The second frame then adds 60 × 1/60 = 1.
        maker.Action = () => Tweens.Value(0, 60, 1f, v => value = v).SetEase(Ease.Linear);
        _host.Step();
        Assert.Equal(0f, value);
        _host.Step();
        Assert.Equal(1f, value, 1e-3f);
    }

    /// <summary>
    /// Runs an action once from inside a frame. The routine test uses it with no action, just as a
    /// component that can hold routines.
    /// </summary>
    private sealed class OnFrameHook : Component
    {
        public Action? Action;
        protected internal override void OnFrame()
        {
            Action?.Invoke();
            // Without this a new tween would be made in every frame.
            Action = null;
        }
    }

    [Theory]
    [InlineData(4, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 1f)]
    [InlineData(2, LoopType.Restart, 1f)]
    public void LoopsEndWhereTheirLastRoundEnds(int loops, LoopType type, float expectedEnd)
    {
        var seen = new List<float>();
        var completes = 0;
        Tweens.Value(0, 1, 0.2f, seen.Add).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completes++);
        // The extra 0.5 s lets a surplus round or a second completion show up.
        _host.RunFor(0.2f * loops + 0.5f);
        Assert.Equal(expectedEnd, seen[^1]);
        Assert.Equal(1, completes);
        // The second round runs backwards for a yoyo, forwards again for a restart.
        var atQuarterOfSecondRound = seen[14]; // 15 frames = 0.25 s
        // One round is 0.2 s, so 0.25 s is a quarter into the second round: 0.25 forwards, or 1 -
        // 0.25 = 0.75 backwards.
        Assert.Equal(type == LoopType.Yoyo ? 0.75f : 0.25f, atQuarterOfSecondRound, 1e-3f);
    }

    [Theory]
    [InlineData(1, LoopType.Restart, 1f)]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 1f)]
    public void TweenOfNoLengthEndsAtOnceWhereItsLastRoundEnds(int loops, LoopType type, float expectedEnd)
    {
        // The tween never writes -1, so the check also fails if the setter is not called at all.
        var value = -1f;
        var completes = 0;
        Tweens.Value(0, 1, 0f, v => value = v).SetLoops(loops, type).OnComplete(() => completes++);
        _host.Step(3);
        Assert.Equal(expectedEnd, value);
        Assert.Equal(1, completes);
    }

    /// <summary>
    /// Picks which branch of the callbacks below stops the tween. It is public because a public
    /// test method takes it as a parameter.
    /// </summary>
    public enum OwnCallback { KillOnLastUpdate, KillCompletingMidway, CompleteMidway, CompleteOnStart }

    [Theory]
    [InlineData(OwnCallback.KillOnLastUpdate, false, 1f)]
    [InlineData(OwnCallback.KillCompletingMidway, true, 1f)]
    [InlineData(OwnCallback.CompleteMidway, true, 1f)]
    [InlineData(OwnCallback.CompleteOnStart, true, 1f)]
    public void ATweenStoppedFromItsOwnCallbackStopsOnceAndCompletesOnlyWhenAsked(OwnCallback how, bool completes, float end)
    {
        var value = 0f;
        var updates = 0;
        var completions = 0;
        // The callbacks capture the variable and run in later frames, after the assignment.
        Tween tween = null!;
        tween = Tweens.Value(0, 1, 0.5f, v => value = v)
            .OnStart(() =>
            {
                if (how == OwnCallback.CompleteOnStart) tween.Complete();
            })
            .OnUpdate(() =>
            {
                // A callback that would run for ever if the stop called it again and again.
                if (++updates > 100) throw new InvalidOperationException("the update callback keeps being called");
                // Value 1 is reached in the last update, just before completion would follow, so
                // the kill has to prevent OnComplete.
                if (how == OwnCallback.KillOnLastUpdate && value >= 1f) tween.Kill();
                // OutQuad over 30 frames first passes 0.3 in frame 5, at 1 - (25/30)² ≈ 0.306. The
                // jump to the end follows from there.
                if (how == OwnCallback.KillCompletingMidway && value > 0.3f) tween.Kill(complete: true);
                if (how == OwnCallback.CompleteMidway && value > 0.3f) tween.Complete();
            })
            .OnComplete(() => completions++);
        _host.RunFor(1f);

        // An exception from a tween can end up in the log instead of failing the test, so the
        // guard above counts only if the log is checked.
        Assert.Empty(_log.Errors);
        Assert.Equal(end, value);
        Assert.Equal(completes ? 1 : 0, completions);
        // IsActive is false after either kind of stop; IsComplete tells them apart.
        Assert.Equal(completes, tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void BlinkRestartedMidwayStopsTheFirstAndStillEndsOpaque()
    {
        var alpha = 1f;
        // Four yoyo rounds take v from 0 to 1 and back twice, so alpha ends at 1. The old blink is
        // killed first, or two tweens would write alpha in the same frames.
        void Blink()
        {
            Tweens.Kill(Category.Hair);
            Tweens.Value(0, 1, 0.2f, v => alpha = 1 - v).SetLoops(4, LoopType.Yoyo).SetId(Category.Hair);
        }

        Blink();
        // Halfway through the second round, which runs backwards: v is 0.75 and alpha about 0.25.
        _host.RunFor(0.3f);
        Assert.True(alpha < 0.9f);
        Blink();
        _host.RunFor(0.05f);
        // 0.05 s is a quarter of the first round: OutQuad gives 0.4375 and alpha 0.5625.
        Assert.Equal(1f - Easing.Evaluate(Ease.OutQuad, 0.25f), alpha, 1e-3f); // the second blink started afresh
        // Together with the 0.05 s this makes 0.8 s, the exact length of four rounds.
        _host.RunFor(0.75f);
        Assert.Equal(1f, alpha);
        Assert.False(Tweens.IsTweening(Category.Hair));
    }

    [Fact]
    public void KillByIdStopsInPlaceOrJumpsToTheEnd()
    {
        float a = 0, b = 0, c = 0;
        var completed = new List<string>();
        Tweens.Value(0, 1, 1f, v => a = v).SetId(Category.Hair).OnComplete(() => completed.Add("a"));
        Tweens.Value(0, 1, 1f, v => b = v).SetId(Category.Hair).OnComplete(() => completed.Add("b"));
        Tweens.Value(0, 1, 1f, v => c = v).SetId(Category.Lips).SetLoops(-1).OnComplete(() => completed.Add("c"));
        _host.RunFor(0.5f);

        // The result is the number of tweens stopped. Asking for the same id again gives 0, since
        // they have left the running list.
        Assert.Equal(2, Tweens.Kill(Category.Hair));
        Assert.Equal(1, Tweens.Kill(Category.Lips, complete: true));
        Assert.Equal(0, Tweens.Kill(Category.Hair));
        _host.RunFor(1f);

        // The value stays where OutQuad was after 0.5 s, although the host ran another second.
        Assert.Equal(0.75f, a, 1e-3f);
        Assert.Equal(a, b);
        Assert.Equal(1f, c); // an endless loop completes at the end of its first round
        Assert.Equal(new[] { "c" }, completed);
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Fact]
    public void GameTimeTweensStopWithTheTimeScaleAndRealTimeOnesDoNot()
    {
        float game = 0, real = 0;
        Tweens.Value(0, 1, 0.5f, v => game = v);
        Tweens.Value(0, 1, 0.5f, v => real = v).SetRealTime();
        // Set before the first frame, so the scaled tween gets no time at all and stays at 0.
        Time.TimeScale = 0;
        _host.RunFor(1f);
        Assert.Equal(0f, game);
        Assert.Equal(1f, real);
    }

    [Fact]
    public void PausedTweenHoldsItsValueAndResumesWhereItWas()
    {
        var value = 0f;
        var tween = Tweens.Value(0, 1, 1f, v => value = v).SetEase(Ease.Linear);
        _host.RunFor(0.25f);
        tween.Pause();
        _host.RunFor(1f);
        Assert.Equal(0.25f, value, 1e-3f);
        tween.Play();
        // The paused second does not count: 0.25 s + 0.5 s = 0.75 s of running time.
        _host.RunFor(0.5f);
        Assert.Equal(0.75f, value, 1e-3f);
    }

    [Fact]
    public void TweenOfADestroyedObjectStopsQuietlyAndABrokenSetterStopsOnlyItself()
    {
        var doomed = new SceneObject("Doomed");
        var completed = false;
        doomed.Transform.TweenPositionX(5f, 1f).OnComplete(() => completed = true);
        // Throws at its first write and is expected to be killed for it, while its neighbours keep
        // running.
        var other = Tweens.Value(0, 1, 1f, _ => throw new InvalidOperationException("gone"));
        var survivor = 0f;
        Tweens.Value(0, 1, 1f, v => survivor = v);

        _host.RunFor(0.5f);
        var x = doomed.Transform.Position.X;
        // Destroyed while its tween is halfway, so that the tween meets a missing target in the
        // next frame.
        SceneObject.DestroyImmediate(doomed);
        _host.RunFor(1f);

        Assert.InRange(x, 0.1f, 4.9f);
        Assert.False(completed);
        Assert.True(other.IsKilled);
        Assert.Equal(1f, survivor);
        // Exactly one entry: the broken setter fails once and is not called again, and the
        // destroyed object adds nothing.
        Assert.Equal(new[] { "InvalidOperationException: gone" }, _log.Errors);
    }

    [Fact]
    public void TransformShortcutsMoveOneAxisOrAll()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var child = new SceneObject("Child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);

        // Sets the world position while the parent moves in x. The parent stays at y = 0 and z =
        // 0, so the child must end at y = 7 with its z of 3 untouched.
        child.Transform.TweenPositionY(7f, 0.5f);
        child.Transform.TweenScale(2f, 0.5f);
        parent.Transform.TweenLocalPositionX(20f, 0.5f);
        // Exactly the length of the tweens, so the end values must be reached in the 30th frame
        // and not one later.
        _host.RunFor(0.5f);

        Assert.Equal(new Vector3(20, 0, 0), parent.Transform.LocalPosition);
        Assert.Equal(7f, child.Transform.Position.Y, 1e-4f);
        Assert.Equal(3f, child.Transform.Position.Z, 1e-4f);
        Assert.Equal(new Vector3(2), child.Transform.LocalScale);
    }

    [Fact]
    public void CountedIntegerAndColourTweensReachTheirEnds()
    {
        var score = 0;
        var shown = new List<int>();
        var colour = Color.White;
        // The setter also records each value, so the whole count can be checked and not just its
        // end.
        Tweens.To(() => score, s => { score = s; shown.Add(s); }, 124, 1f).SetEase(Ease.Linear);
        Tweens.To(() => colour, c => colour = c, Color.Clear, 0.5f);
        _host.RunFor(1f);
        Assert.Equal(124, score);
        // Equal to its own sorted copy means that the count never steps backwards; repeated
        // numbers are allowed.
        Assert.Equal(shown.OrderBy(s => s), shown);
        Assert.Equal(Color.Clear, colour);
    }

    [Fact]
    public void RoutineWaitsForCompletionOrForTheKill()
    {
        var holder = new SceneObject("Holder").AddComponent<OnFrameHook>();
        var finished = Tweens.Delay(0.5f);
        var killed = Tweens.Delay(5f);
        var resumed = new List<(string, int)>();
        holder.StartRoutine(WaitFor("finished", finished, resumed));
        holder.StartRoutine(WaitFor("killed", killed, resumed));

        _host.Step(10);
        // Killed between frames 10 and 11, so its routine resumes in frame 11. The other tween
        // ends at 0.5 s, and its routine goes on in that same frame 30.
        killed.Kill();
        _host.Step(30);
        Assert.Equal(new[] { ("killed", 11), ("finished", 30) }, resumed);
    }

    /// <summary>
    /// Notes the frame in which the wait ends. The wait also ends on a kill, or the routine of a
    /// killed tween would hang.
    /// </summary>
    private static IEnumerator WaitFor(string name, Tween tween, List<(string, int)> into)
    {
        yield return tween.WaitForCompletion();
        into.Add((name, Time.FrameCount));
    }

    [Fact]
    public void NewHostDropsRunningTweensAndTweensStillWorkAfterwards()
    {
        var stale = 0f;
        Tweens.Value(0, 1, 1f, v => stale = v);
        _host.Step();
        // Made while the first host still exists. It is disposed at the end of the method, before
        // the first one.
        using var next = new HeadlessHost();
        Assert.Equal(0, Tweens.RunningCount);
        var fresh = 0f;
        Tweens.Value(0, 1, 0.5f, v => fresh = v);
        next.RunFor(1f);
        Assert.Equal(1f, fresh);
        // The old tween had one frame, 1 - (59/60)² ≈ 0.033. Had it survived, the second run by
        // the new host would have taken it to 1.
        Assert.True(stale < 0.1f);
    }
}
