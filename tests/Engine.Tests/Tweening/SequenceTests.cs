/*
 * Runs tween sequences on a headless host and checks what they write and when their callbacks
 * fire. At 60 frames a second a time in seconds becomes an exact frame number, so 0.5 s is frame
 * 30, and callbacks are logged together with the frame they ran in. Where an update callback
 * collects one value per frame, index n holds the state after frame n + 1. The tests cover placing
 * on the timeline, loops, kills and the rules for adding parts.
 */
using Blushbox.Engine.Tweening;
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Tweening;

public class SequenceTests : IDisposable
{
    /// <summary>
    /// Made before the host and disposed after it, so the capture spans the host's whole life.
    /// xUnit builds a new instance for each test, which also gives every test an empty event list.
    /// </summary>
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new(); // 60 frames a second
    private readonly List<string> _events = new();

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// The frame is read when the callback runs, not when the sequence is built.
    /// </summary>
    private void Mark(string name) => _events.Add($"{name}@{Time.FrameCount}");

    [Fact]
    public void TweensAndCallbacksHappenAtTheirTimesOnTheTimeline()
    {
        float a = 0, b = 0, c = 0;
        var seq = Tweens.Sequence()
            .Append(Tweens.Value(0, 1, 0.5f, v => a = v).SetEase(Ease.Linear)) // 0 .. 0.5
            .AppendCallback(() => Mark("after a"))                            // 0.5
            .Join(Tweens.Value(0, 1, 0.25f, v => b = v).SetEase(Ease.Linear))  // 0 .. 0.25, beside a
            .AppendInterval(0.5f)                                             // timeline ends at 1.0
            .InsertCallback(0.75f, () => Mark("inserted"))
            .Insert(0.25f, Tweens.Value(10, 20, 0.5f, v => c = v).SetEase(Ease.Linear).SetDelay(0.25f)) // 0.5 .. 1.0
            .AppendCallback(() => Mark("end"))
            .OnComplete(() => Mark("complete"));

        // The appended parts give 0.5 + 0.5 = 1. The inserted tween ends at 0.25 + 0.25 delay +
        // 0.5 = 1 as well, so it does not lengthen the timeline.
        Assert.Equal(1f, seq.Duration);
        _host.Step(15); // 0.25 s
        // c is still 0 because its part is waiting for its own delay, while b has already
        // finished.
        Assert.Equal((0.5f, 1f, 0f), (a, b, c), new FloatTripleComparer());
        _host.Step(30); // 0.75 s
        // c is halfway through its run from 0.5 to 1.0, hence 15.
        Assert.Equal((1f, 1f, 15f), (a, b, c), new FloatTripleComparer());
        _host.Step(15); // 1.0 s
        Assert.Equal(20f, c);
        Assert.Equal(new[] { "after a@30", "inserted@45", "end@60", "complete@60" }, _events);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// Tuples compare their floats exactly, so values reached by adding up frame times need this
    /// tolerant comparer.
    /// </summary>
    private sealed class FloatTripleComparer : IEqualityComparer<(float, float, float)>
    {
        private static bool Near(float x, float y) => MathF.Abs(x - y) < 1e-3f;
        public bool Equals((float, float, float) x, (float, float, float) y) =>
            Near(x.Item1, y.Item1) && Near(x.Item2, y.Item2) && Near(x.Item3, y.Item3);
        /// <summary>
        /// Two nearly equal triples must not have different hashes, and a constant is the simple
        /// way to keep that rule.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }

    [Fact]
    public void OverlappingPartsOnOneValueLetTheLaterPartWinAndYoyoReturnsThroughThem()
    {
        var x = 0f;
        var seen = new List<float>();
        // One round lasts 1 s and two rounds 2 s, so the run of 2.5 s goes past the end. Both
        // parts write x, so the part whose time it is has to write last in each frame.
        Tweens.Sequence()
            .Append(Tweens.Value(0, 1, 0.5f, v => x = v).SetEase(Ease.Linear))
            .Append(Tweens.Value(1, 3, 0.5f, v => x = v).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo)
            .OnUpdate(() => seen.Add(x));
        _host.RunFor(2.5f);

        Assert.Equal(2f, seen[44], 1e-3f);  // 0.75 s: second part, forwards
        Assert.Equal(2f, seen[74], 1e-3f);  // 1.25 s: second part, backwards
        Assert.Equal(0.5f, seen[104], 1e-3f); // 1.75 s: first part, backwards
        // The second round runs backwards, so the sequence ends on the start value of its first
        // part.
        Assert.Equal(0f, seen[^1]);
    }

    [Fact]
    public void RestartingSequenceRunsItsCallbacksAndPartsEveryRound()
    {
        var x = 0f;
        Tweens.Sequence()
            .AppendCallback(() => Mark("begin"))
            .Append(Tweens.Value(0, 1, 0.5f, v => x = v))
            .AppendCallback(() => Mark("end"))
            .SetLoops(2);
        _host.Step(31);
        // Frame 31 is 1/30 into the second 0.5 s round. With the default OutQuad that is 1 -
        // (29/30)² ≈ 0.066.
        Assert.True(x < 0.1f, $"second round starts again from 0, got {x}");
        // Runs well past frame 60 to show that no third round begins.
        _host.RunFor(1f);
        // The first round ends and the second begins at 0.5 s, in frame 30.
        Assert.Equal(new[] { "begin@1", "end@30", "begin@30", "end@60" }, _events);
        Assert.Equal(1f, x);
    }

    [Fact]
    public void KillingASequenceWithCompleteRunsTheRestOfItsCallbacks()
    {
        var x = 0f;
        var seq = Tweens.Sequence()
            .Append(Tweens.Value(0, 1, 1f, v => x = v))
            .AppendCallback(() => Mark("late"))
            .SetId("finale");
        _host.Step(6);
        // Only 0.1 s has passed, yet completing jumps to the end and runs the pending callback
        // inside this call. That is why it is logged in frame 6 and not 60.
        Tweens.Kill("finale", complete: true);
        Assert.Equal(1f, x);
        Assert.Equal(new[] { "late@6" }, _events);
        Assert.True(seq.IsComplete);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASequenceKilledByItsOwnCallbackStopsThereOrRunsTheRestOnce(bool complete)
    {
        var x = 0f;
        // The callback captures the variable, not its value. It first runs in a later frame, when
        // the sequence has been assigned.
        Sequence seq = null!;
        seq = Tweens.Sequence()
            .Append(Tweens.Value(0, 1, 0.1f, v => x = v).SetEase(Ease.Linear))
            .AppendCallback(() =>
            {
                Mark("stop");
                // Kills the sequence while it is still working through its callbacks, with another
                // one due at the same time.
                seq.Kill(complete);
            })
            .AppendCallback(() => Mark("same time"))
            .AppendInterval(0.5f)
            .AppendCallback(() => Mark("later"))
            .Append(Tweens.Value(5, 7, 0.5f, v => x = v))
            .OnComplete(() => Mark("complete"));
        _host.RunFor(2f);

        // With complete, the rest runs once in the same frame. Without it, even the callback due
        // at the same moment is skipped.
        Assert.Equal(complete
            ? new[] { "stop@6", "same time@6", "later@6", "complete@6" }
            : new[] { "stop@6" }, _events);
        // Completing also applies the last part, which ends at 7; a plain kill leaves x at the 1
        // already reached.
        Assert.Equal(complete ? 7f : 1f, x);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void APartOfNoLengthShowsItsStartBeforeItsTimeInEveryRound()
    {
        float a = 0, flag = 0;
        var seen = new List<(float A, float Flag)>();
        // A part of no length starts and ends at the same moment, so the sequence must decide from
        // its own time which value to show: 0 before 0.5 s in a round, 1 after it.
        Tweens.Sequence()
            .Append(Tweens.Value(0, 1, 0.5f, v => a = v).SetEase(Ease.Linear))
            .Append(Tweens.Value(0, 1, 0f, v => flag = v)) // switches on at 0.5 s
            .AppendInterval(0.5f)
            .SetLoops(3, LoopType.Yoyo)
            .OnUpdate(() => seen.Add((a, flag)));
        _host.RunFor(3.5f);

        // 0.25 s before the switch; 0.75 s after it; 1.25 s backwards, still after it; 1.75 s backwards, before it
        // again; 2.25 s the third round, forwards.
        foreach (var (frame, expectA, expectFlag) in new[] { (14, 0.5f, 0f), (44, 1f, 1f), (74, 1f, 1f), (104, 0.5f, 0f), (134, 0.5f, 0f) })
        {
            Assert.Equal(expectA, seen[frame].A, 1e-3f);
            Assert.Equal(expectFlag, seen[frame].Flag);
        }
        // The third round runs forwards, so it ends with both values at 1.
        Assert.Equal((1f, 1f), seen[^1]);
    }

    [Fact]
    public void ARestartedRoundPutsAPartOfNoLengthBackToItsStart()
    {
        float flag = 0;
        var seen = new List<float>();
        // With a restart nothing passes backwards over the switch, so the flag falls back to 0
        // only if the new round resets it.
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(Tweens.Value(0, 1, 0f, v => flag = v))
            .AppendInterval(0.5f)
            .SetLoops(2)
            .OnUpdate(() => seen.Add(flag));
        _host.RunFor(2.5f);

        Assert.Equal(1f, seen[44]); // 0.75 s, first round
        Assert.Equal(0f, seen[74]); // 1.25 s, second round before the switch
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void OnlyFreshTweensCanBeAddedAndTheyLeaveTheRunningList()
    {
        var started = Tweens.Value(0, 1, 1f, _ => { });
        var fresh = Tweens.Value(0, 1, 1f, _ => { }).SetId("part");
        // After these frames both tweens have started, which is what makes the first Append below
        // fail.
        _host.Step(2);
        var seq = Tweens.Sequence();
        Assert.Throws<InvalidOperationException>(() => seq.Append(started));
        // A sequence is refused as a part of itself.
        Assert.Throws<InvalidOperationException>(() => seq.Append(seq));

        var other = Tweens.Sequence();
        var part = Tweens.Value(0, 1, 1f, _ => { }).SetId("part");
        // From here the part belongs to this sequence, so a second one must refuse it.
        other.Append(part);
        Assert.Throws<InvalidOperationException>(() => seq.Append(part));
        Assert.Equal(1, Tweens.Kill("part")); // only the one outside a sequence is found by its id
        Assert.False(fresh.IsActive);
        Assert.True(part.IsActive);
    }

    [Fact]
    public void EmptySequenceCompletesAndCallsBackInItsFirstFrame()
    {
        // With a length of zero the sequence still waits for a frame instead of finishing while it
        // is being built. The further steps show that nothing runs twice.
        Tweens.Sequence().AppendCallback(() => Mark("only")).OnComplete(() => Mark("done"));
        _host.Step(3);
        Assert.Equal(new[] { "only@1", "done@1" }, _events);
    }
}
