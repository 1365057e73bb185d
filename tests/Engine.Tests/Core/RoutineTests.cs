/*
 * Tests routines, the enumerators a component runs across frames, by stepping a headless host and
 * reading a list of events stamped with the frame number. Most tests start Mark or a local
 * iterator on the shared holder, step a known number of frames, and compare the events or the
 * routine's IsDone. The waits covered are plain frames, game and real seconds, conditions, nested
 * routines and the end of a frame. Stopping, exceptions and work queued from another thread are
 * covered too.
 */
using System.Collections;
using Blushbox.Engine;
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();
    private readonly Holder _holder;
    private readonly List<string> _events = new();

    private sealed class Holder : Component { }

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the holder is made.
    /// </summary>
    public RoutineTests() => _holder = new SceneObject("Holder").AddComponent<Holder>();

    public void Dispose()
    {
        // The host goes first, so the log capture is still in place for anything its shutdown
        // reports.
        _host.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Writes one event when started and one when the wait is over. The two frame numbers show how
    /// long the wait took.
    /// </summary>
    private IEnumerator Mark(string name, object? wait)
    {
        _events.Add($"{name}:start@{Time.FrameCount}");
        yield return wait;
        _events.Add($"{name}:end@{Time.FrameCount}");
    }

    [Fact]
    public void RunsAtOnceToTheFirstYieldThenResumesNextFrame()
    {
        _host.Step(); // frame 1
        _holder.StartRoutine(Mark("r", null));
        // The start event is there without a further step, so StartRoutine itself runs the body up
        // to its first yield.
        Assert.Equal(new[] { "r:start@1" }, _events);
        _host.Step();
        Assert.Equal(new[] { "r:start@1", "r:end@2" }, _events);
    }

    /// <summary>
    /// Frames needed are seconds × 60 / scale. Half a second at double speed, for instance, takes
    /// 0.5 × 60 / 2 = 15 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 60)]   // one second of game time at 60 frames a second
    [InlineData(1f, 0.5f, 120)] // half speed: twice the frames
    [InlineData(0.5f, 2f, 15)]
    public void GameSecondsFollowTheTimeScale(float seconds, float scale, int frames)
    {
        Time.TimeScale = scale;
        _holder.StartRoutine(Mark("w", Wait.Seconds(seconds)));
        // Stops one frame short, where only the start event may exist. The next step must end the
        // wait, so a wait one frame too long or too short fails.
        _host.Step(frames - 1);
        Assert.Single(_events);
        _host.Step();
        Assert.Equal($"w:end@{frames}", _events[^1]);
    }

    [Fact]
    public void TimeScaleZeroFreezesGameWaitsButNotRealOnes()
    {
        Time.TimeScale = 0;
        _holder.StartRoutine(Mark("game", Wait.Seconds(0.5f)));
        _holder.StartRoutine(Mark("real", Wait.RealSeconds(0.5f)));
        _host.Step(120);
        // Half a real second is 30 frames at 60 a second, whatever the time scale.
        Assert.Contains("real:end@30", _events);
        Assert.DoesNotContain(_events, e => e.StartsWith("game:end"));
        Time.TimeScale = 1;
        // The game wait kept its full half second while frozen, so it gets 30 frames at normal
        // speed to finish.
        _host.Step(30);
        Assert.Contains(_events, e => e.StartsWith("game:end"));
    }

    [Fact]
    public void UntilWhileAndNestedRoutines()
    {
        var flag = false;
        IEnumerator Outer()
        {
            yield return Wait.Until(() => flag);
            _events.Add("after-until");
            yield return Mark("inner", null);
            var other = _holder.StartRoutine(Mark("other", Wait.Seconds(0.1f)));
            yield return Wait.For(other);
            _events.Add("after-other");
        }

        _holder.StartRoutine(Outer());
        _host.Step(5);
        // Five frames pass with the condition false, so the routine must still hang on its first
        // wait.
        Assert.Empty(_events);
        flag = true;
        _host.Step(20);
        Assert.Equal("after-until", _events[0]);
        // The flag is seen in frame 6, and the nested routine begins in that same frame. Its plain
        // yield then ends it in frame 7.
        Assert.Equal("inner:start@6", _events[1]);
        Assert.Equal("inner:end@7", _events[2]);
        // The other routine takes about six frames for its 0.1 seconds, well inside the 20
        // stepped. Its own end must come before this last event.
        Assert.Equal("after-other", _events[^1]);
    }

    private sealed class LateNote : Component
    {
        public List<string> Events = null!;
        public Action? Starter;

        protected internal override void OnFrame()
        {
            Starter?.Invoke();
            // Cleared after its first use, so the routine is started in frame 1 only.
            Starter = null;
        }

        protected internal override void OnLateFrame() => Events.Add($"late@{Time.FrameCount}");
    }

    [Fact]
    public void EndOfFrameResumesAfterTheLateHooksOfTheFrameItWasAskedIn()
    {
        IEnumerator Body()
        {
            _events.Add($"start@{Time.FrameCount}");
            yield return Wait.EndOfFrame;
            _events.Add($"eof@{Time.FrameCount}");
            yield return null;
            _events.Add($"next@{Time.FrameCount}");
            yield return Wait.EndOfFrame;
            _events.Add($"eof@{Time.FrameCount}");
        }

        // Asked for from a frame hook, and again after a plain frame wait: each ends in the frame it was asked in.
        var note = new SceneObject("Late").AddComponent<LateNote>(n => n.Events = _events);
        note.Starter = () => _holder.StartRoutine(Body());
        _host.Step(3);
        // Frame 3 has just its late note, because the body finished at the end of frame 2.
        Assert.Equal(new[] { "start@1", "late@1", "eof@1", "next@2", "late@2", "eof@2", "late@3" }, _events);
    }

    [Fact]
    public void RoutinesStopWithTheirComponentAndWhenTheObjectIsDeactivated()
    {
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        // The first tick comes at once and one more with each frame, so the count would keep
        // growing if the routine lived on.
        var r = _holder.StartRoutine(Forever());
        _host.Step(3);
        _holder.SceneObject.SetActive(false);
        // Read after the deactivation, so the comparison below covers only frames in which the
        // object is inactive.
        var atStop = ticks;
        _host.Step(3);
        Assert.True(r.IsDone);
        Assert.Equal(atStop, ticks);

        _holder.SceneObject.SetActive(true);
        // Starts a fresh routine on the same component, this time to be ended by destroying the
        // component while its object stays.
        var second = _holder.StartRoutine(Forever());
        Component.Destroy(_holder);
        _host.Step(2);
        Assert.True(second.IsDone);
    }

    [Fact]
    public void StartingOnAnInactiveObjectWarnsAndDoesNothing()
    {
        _holder.SceneObject.SetActive(false);
        var r = _holder.StartRoutine(Mark("x", null));
        // The caller gets a routine that is already done rather than null, so code that checks
        // IsDone needs no special case.
        Assert.True(r.IsDone);
        Assert.Empty(_events);
        Assert.Contains(_log.Of(LogType.Warning), m => m.Contains("inactive"));
    }

    [Fact]
    public void AnExceptionEndsOnlyThatRoutine()
    {
        IEnumerator Throws()
        {
            // Yields first, so the exception comes while the host is resuming routines and not
            // inside the StartRoutine call.
            yield return null;
            throw new InvalidOperationException("bad step");
        }

        var bad = _holder.StartRoutine(Throws());
        var good = _holder.StartRoutine(Mark("good", Wait.Seconds(0.1f)));
        _host.Step(10);
        Assert.True(bad.IsDone);
        // The other routine ran to its end rather than being stopped along with the broken one.
        Assert.Contains(_events, e => e.StartsWith("good:end@"));
        Assert.Contains(_log.Errors, m => m.Contains("bad step"));
    }

    [Fact]
    public void WorkEnqueuedFromAnotherThreadRunsOnTheMainThreadInALaterFrame()
    {
        // The test thread counts as the main thread here, because it is the one that steps the
        // host.
        var mainId = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        var ranAtFrame = -1;
        var t = new Thread(() => MainThread.Enqueue(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            ranAtFrame = Time.FrameCount;
        }));
        _host.Step();
        t.Start();
        // Joining makes sure the work is queued before the next step. It has not run yet, as
        // enqueueing only stores it.
        t.Join();
        Assert.Null(ranOn);
        _host.Step();
        Assert.Equal(mainId, ranOn);
        Assert.Equal(2, ranAtFrame);
    }
}
