/*
 * Plays the test skeleton's animations through an AnimationState and checks the resulting pose and
 * events. A test sets or queues entries on a track, then Run advances the state and applies it to
 * the skeleton frame by frame. Watch records an entry's events in _events so that their order can
 * be compared. The expected numbers rest on two animations: idle turns the body to 10 degrees at 1
 * s and back by 2 s, and wave moves the head one unit in 1 s.
 */
using Blushbox.Engine.Skeletal;

namespace Blushbox.Engine.Tests.Skeletal;

public class AnimationStateTests
{
    private readonly SkeletonData _data = TestSkeleton.Data();
    private readonly Skeleton _skeleton;
    private readonly AnimationState _state;
    private readonly List<string> _events = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's skeleton, state or
    /// events.
    /// </summary>
    public AnimationStateTests()
    {
        _skeleton = new Skeleton(_data);
        _state = new AnimationState(_data);
    }

    private Bone Body => _skeleton.FindBone("body")!;
    private Bone Head => _skeleton.FindBone("head")!;

    /// <summary>Advances like a frame loop at 60 frames a second.</summary>
    private void Run(float seconds)
    {
        // Rounds to the nearest whole frame, so 0.25 s is 15 updates and a float error just below
        // a whole number loses none.
        var frames = (int)Math.Round(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            // Time moves on before the pose is applied, so after Run the skeleton shows the latest
            // time.
            _state.Update(1 / 60f);
            _state.Apply(_skeleton);
        }
    }

    /// <summary>
    /// Passes the entry through so that it can wrap a SetAnimation call. The handlers are attached
    /// after that call has returned, so the recorded start events must be raised later, not inside
    /// it.
    /// </summary>
    private TrackEntry? Watch(TrackEntry? entry)
    {
        if (entry == null) return null;
        entry.Start += e => _events.Add($"start {e}");
        entry.Complete += e => _events.Add($"complete {e}");
        entry.End += e => _events.Add($"end {e}");
        return entry;
    }

    [Fact]
    public void KeysInterpolateLinearlyStepOrFollowABezier()
    {
        _state.SetAnimation(0, "wave", false);
        Run(0.5f);
        Assert.Equal(0.5f, Head.X - Head.Data.X, 1e-3f);
        Assert.Equal(2f, Head.ScaleX, 1e-3f); // the stepped key holds the setup scale
        Run(1f);
        // At 1.5 s wave is past its end and, as it does not loop, holds its last key.
        Assert.Equal(6f, Head.ScaleX, 1e-3f); // the last key (×3) multiplies the setup scale (2)

        var curves = _data.FindAnimation("curves")!;
        _state.SetAnimation(0, curves, false);
        Run(0.25f);
        var root = _skeleton.FindBone("root")!;
        Assert.Equal(25f, root.Rotation, 0.1f); // control points on the diagonal make a straight line
        var early = root.X;
        // This reaches 0.75 s, as far after the middle as the first sample was before it, so the
        // two X values must add up to 1.
        Run(0.5f);
        Assert.True(early < 0.25f, $"an S-curve starts slowly, got {early}");
        Assert.Equal(1f, early + root.X, 0.01f); // and is symmetric about its middle
    }

    [Fact]
    public void SlotTimelinesSwitchAttachmentsAndColours()
    {
        var eyes = _skeleton.FindSlot("deco_eyes")!;
        _skeleton.SetSkin("hair_f/red");
        _state.SetAnimation(0, "blink", true);
        Run(0.25f);
        Assert.Null(eyes.Attachment);
        Assert.Equal(Color.Hex("FF000080"), eyes.Color);
        Run(0.5f);
        Assert.Equal("eyes/red", eyes.Attachment?.RegionName);
        Assert.Equal(Color.Hex("00FF00FF"), eyes.Color);
    }

    [Fact]
    public void OneShotQueuedBackToIdleCompletesThenIdleLoopsFromExactlyItsEnd()
    {
        var wave = Watch(_state.SetAnimation(0, "wave", false))!;
        var idle = Watch(_state.AddAnimation(0, "idle", true, 0))!;
        // A delay of 0 means the end of the entry before, so it is stored as wave's length of 1 s.
        Assert.Equal(1f, idle.Delay);

        Run(0.5f);
        Assert.Same(wave, _state.GetCurrent(0));
        Run(1f);
        Assert.Same(idle, _state.GetCurrent(0));
        // Of the 1.5 s played, wave used 1 s and idle has the remaining 0.5 s; the switch loses no
        // time.
        Assert.Equal(0.5f, idle.TrackTime, 1e-3f);
        Assert.Equal(5f, Body.Rotation, 0.01f);
        Assert.Equal(Head.Data.X, Head.X, 1e-4f); // what only the one-shot moved is back in the setup pose
        Assert.Equal(new[] { "start wave", "complete wave", "start idle", "end wave" }, _events);

        Run(4f);
        // Idle is now at 4.5 s and has completed its 2 s loop at 2 s and at 4 s.
        Assert.Equal(2, _events.Count(e => e == "complete idle"));
    }

    [Theory]
    [InlineData("wave", false, 3f, 0f)]   // a one-shot long over: the queued one starts now
    [InlineData("idle", true, 3.5f, 0.5f)] // a loop: at the end of the round it is in (4 s)
    [InlineData("", false, 5f, 0f)]      // an empty animation: now
    public void AnimationQueuedAfterTheCurrentOneStartsFromItsOwnBeginning(string current, bool loop, float playedFor, float startsIn)
    {
        if (current.Length == 0) _state.SetEmptyAnimation(0, 0.2f);
        else _state.SetAnimation(0, current, loop);
        Run(playedFor);
        var queued = _state.AddAnimation(0, "wave", false, 0)!;

        if (startsIn > 0)
        {
            // Stops 0.1 s short, at 3.9 s for idle, so the next 0.2 s crosses the start and leaves
            // the new entry 0.1 s in.
            Run(startsIn - 0.1f);
            Assert.NotSame(queued, _state.GetCurrent(0));
        }
        Run(startsIn > 0 ? 0.2f : 0.1f);
        Assert.Same(queued, _state.GetCurrent(0));
        Assert.Equal(0.1f, queued.TrackTime, 1e-3f);
    }

    [Fact]
    public void MixingToEmptyFadesToTheSetupPoseAndEndsTheAnimation()
    {
        Watch(_state.SetAnimation(0, "idle", true));
        Run(1f);
        Assert.Equal(10f, Body.Rotation, 0.01f);

        _state.SetEmptyAnimation(0, 0.5f);
        // Idle keeps playing while it fades, so the expected angle uses its value at 1.25 s, not
        // the 10 degrees it had when the fade began.
        Run(0.25f);
        Assert.Equal(7.5f * 0.5f, Body.Rotation, 0.05f); // idle at 1.25 s, half faded out
        Assert.DoesNotContain("end idle", _events);
        Run(0.25f);
        Assert.Equal(0f, Body.Rotation, 1e-3f);
        Assert.Contains("end idle", _events);
        Run(1f);
        Assert.Equal(0f, Body.Rotation, 1e-3f);
    }

    [Fact]
    public void CrossfadeBlendsBothAnimationsOverTheMix()
    {
        _state.SetAnimation(0, "idle", true);
        Run(1f);
        var wave = _state.SetAnimation(0, "wave", false)!;
        // Set before the next update, so the mix length applies from the first frame of the
        // crossfade.
        wave.MixDuration = 0.5f;
        Run(0.25f);
        Assert.Equal(7.5f * 0.5f, Body.Rotation, 0.05f);            // idle fading out
        Assert.Equal(0.25f * 0.5f, Head.X - Head.Data.X, 1e-3f);    // wave fading in
        Run(0.5f);
        Assert.Equal(0f, Body.Rotation, 1e-3f);
        Assert.Equal(0.75f, Head.X - Head.Data.X, 1e-3f);
        // Once the mix is over, wave lets go of the entry it faded from.
        Assert.Null(wave.MixingFrom);
    }

    [Fact]
    public void EntryReplacedBeforeItWasShownGivesWayToItsSuccessor()
    {
        var idle = Watch(_state.SetAnimation(0, "idle", true))!;
        Run(1f);
        var empty = Watch(_state.SetEmptyAnimation(0, 0.5f))!;
        var wave = _state.SetAnimation(0, "wave", true)!;
        // The empty entry was never applied, so wave mixes from idle, the last one that shaped the
        // pose.
        Assert.Same(idle, wave.MixingFrom);
        Run(1 / 60f);
        // Wave's mix is 0: idle is reset to the setup pose at once and ends.
        Assert.Equal(new[] { "start idle", "start <empty>", "end <empty>", "end idle" }, _events);
        Assert.Equal(0f, Body.Rotation, 1e-3f);
        Assert.Null(empty.MixingFrom);
    }

    [Fact]
    public void TimeScalesSpeedUpSlowDownOrFreeze()
    {
        var entry = _state.SetAnimation(0, "idle", true)!;
        _state.TimeScale = 2f;
        // At double speed 0.25 s plays 0.5 s of idle, which is 5 degrees.
        Run(0.25f);
        Assert.Equal(5f, Body.Rotation, 0.01f);
        // The entry's scale works together with the state's: 0 freezes it although the state still
        // runs at 2.
        entry.TimeScale = 0f;
        Run(1f);
        Assert.Equal(5f, Body.Rotation, 0.01f);
    }

    [Fact]
    public void UnknownNamesAndClearedTracksLeaveThePoseAlone()
    {
        Assert.Null(_state.SetAnimation(0, "dance", true));
        Assert.Null(_state.AddAnimation(0, "dance", true, 0));
        Watch(_state.SetAnimation(0, "idle", true));
        Run(0.5f);
        _state.ClearTrack(0);
        Assert.Null(_state.GetCurrent(0));
        Run(0.5f);
        // Clearing a track leaves the pose as last applied, where an empty animation would fade it
        // back to the setup pose.
        Assert.Equal(5f, Body.Rotation, 0.01f);
        Assert.Contains("end idle", _events);
    }

    [Fact]
    public void HigherTrackOverridesWhatItKeysAndFadesBackToTheLowerTrack()
    {
        _state.SetAnimation(0, "idle", true);
        _state.SetAnimation(1, "curves", true);
        Run(0.5f);
        Assert.Equal(5f, Body.Rotation, 0.01f);                       // track 0 only keys the body
        Assert.Equal(50f, _skeleton.FindBone("root")!.Rotation, 0.1f); // track 1 the root

        _state.SetEmptyAnimation(1, 0.5f);
        Run(0.5f);
        // Track 0 does not key the root, so the fade ends at its setup rotation of 0.
        Assert.Equal(0f, _skeleton.FindBone("root")!.Rotation, 0.01f);
        Assert.Equal(10f, Body.Rotation, 0.01f); // idle at 1 s, untouched by the fade above it
    }
}
