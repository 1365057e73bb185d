using System.Collections;
using Blushbox.Engine;
using Blushbox.Engine.Skeletal;

/// <summary>
/// Plays a puppet's named animations on track 0: one-shots that fall back to idle, loops after a one-second idle
/// lead-in, random picks, an endless random sequence, and an instant return to the setup pose.
/// </summary>
public class CharacterAnimControl : Component
{
    private const int Track = 0;
    private const float FadeOut = 0.5f;
    private const float LeadIn = 1f;

    public WorldPuppet? _worldPuppet;
    public CanvasPuppet? _canvasPuppet;
    /// <summary>The animations this puppet may play.</summary>
    public List<string> _allCharacterAnim = new();
    /// <summary>Length in seconds per animation, for the random sequence.</summary>
    public Dictionary<string, float> _animInfo = new(StringComparer.Ordinal);
    public string idleAnim = "idle";

    private string _currentAnimLoop = "";
    private Routine? _pauseRoutine;
    private Routine? _loopRoutine;

    public string CurrentAnimLoop => _currentAnimLoop;

    public CanvasPuppet? SkeletonGraphic
    {
        get => _canvasPuppet;
        set => _canvasPuppet = value;
    }

    public WorldPuppet? SkeletonAnimation => _worldPuppet;

    public AnimationState? animState => _canvasPuppet != null ? _canvasPuppet.State : _worldPuppet?.State;

    /// <summary>Takes the animation list, lengths and idle name from the puppet's skeleton, idle and blinks apart.</summary>
    public void FillFrom(SkeletonData data, string idle = "idle")
    {
        idleAnim = idle;
        _allCharacterAnim.Clear();
        _animInfo.Clear();
        foreach (var animation in data.Animations)
        {
            _animInfo[animation.Name] = animation.Duration;
            // The actions are the poses worth showing; idle and the eyelid blink play under them.
            if (animation.Name.StartsWith("action_", StringComparison.Ordinal)) _allCharacterAnim.Add(animation.Name);
        }
    }

    public void PlayIdleAnim() => PlayAnim(idleAnim, true);

    public void PlayAnim(string anim, bool loop)
    {
        ResetState();
        if (!loop)
        {
            ResetStateAndPlayAnim(anim, false);
            return;
        }
        if (!SceneObject.ActiveInHierarchy)
        {
            Log.Warning("GameObject " + Name + " is inactivate, animation won't be played correctly.");
            return;
        }
        _loopRoutine = StartRoutine(Co_PlayLoopAnim(anim));
        _currentAnimLoop = anim;
    }

    public void PlayAnim(string anim, bool loop, bool immediate)
    {
        if (loop && immediate)
        {
            ResetState();
            ResetStateAndPlayAnim(anim, true);
            return;
        }
        PlayAnim(anim, loop);
    }

    /// <summary>Plays the one-shot and freezes the pose after <paramref name="playTime"/> seconds.</summary>
    public void PlayAnim(string anim, float playTime)
    {
        ResetState();
        PlayAnim(anim, false);
        if (SceneObject.ActiveInHierarchy) _pauseRoutine = StartRoutine(Co_WaitToPauseAnim(playTime));
    }

    public void PlayRandomAnim(bool loop)
    {
        var name = GetRandomAnim();
        ResetState();
        ResetStateAndPlayAnim(name, loop);
    }

    public string GetRandomAnim() => Utilities.GetRandomElement(_allCharacterAnim) ?? idleAnim;

    /// <summary>Stops the lead-in and the pause, lets a frozen puppet move again and fades the current animation out.</summary>
    public void ResetState()
    {
        var state = animState;
        if (state == null) return;
        if (_pauseRoutine != null) StopRoutine(_pauseRoutine);
        if (_loopRoutine != null) StopRoutine(_loopRoutine);
        _pauseRoutine = _loopRoutine = null;
        if (_canvasPuppet != null)
        {
            if (_canvasPuppet.TimeScale == 0f) _canvasPuppet.TimeScale = 1f;
        }
        else if (_worldPuppet != null && _worldPuppet.TimeScale == 0f)
        {
            _worldPuppet.TimeScale = 1f;
        }
        state.SetEmptyAnimation(Track, FadeOut);
    }

    public void ResetStateAndPlayAnim(string anim, bool loop)
    {
        var state = animState;
        if (state == null) return;
        if (!_allCharacterAnim.Contains(anim)) anim = idleAnim;
        state.SetAnimation(Track, anim, loop);
        if (!loop) state.AddAnimation(Track, idleAnim, true, 0f);
        else _currentAnimLoop = anim;
    }

    public void SetDefaultPoseInstantly()
    {
        animState?.SetEmptyAnimation(Track, 0f);
        _currentAnimLoop = "";
    }

    /// <summary>Starts the endless random sequence; the caller keeps the handle and stops it.</summary>
    public Routine PlaySequenceRandomAnim() => StartRoutine(Co_PlaySequenceRandomAnim());

    private IEnumerator Co_PlayLoopAnim(string anim)
    {
        var state = animState;
        if (state == null) yield break;
        if (!_allCharacterAnim.Contains(anim)) anim = idleAnim;
        state.SetAnimation(Track, idleAnim, false);
        yield return Wait.Seconds(LeadIn);
        // The lead-in is over: stopping this routine from here on must not cut the loop it starts.
        _loopRoutine = null;
        ResetStateAndPlayAnim(anim, true);
    }

    private IEnumerator Co_WaitToPauseAnim(float playTime)
    {
        yield return Wait.Seconds(playTime);
        // The renderer in use freezes: the next ResetState thaws the same one.
        if (_canvasPuppet != null) _canvasPuppet.TimeScale = 0f;
        else if (_worldPuppet != null) _worldPuppet.TimeScale = 0f;
    }

    private IEnumerator Co_PlaySequenceRandomAnim()
    {
        if (animState == null) yield break;
        while (true)
        {
            var state = animState;
            if (state == null) yield break;
            var name = GetRandomAnim();
            if (!_allCharacterAnim.Contains(name)) name = idleAnim;
            state.SetAnimation(Track, name, false);
            // A length the table lacks would spin this loop every frame; wait at least a frame's worth.
            yield return Wait.Seconds(Math.Max(_animInfo.GetValueOrDefault(name), 0.1f));
        }
    }
}
