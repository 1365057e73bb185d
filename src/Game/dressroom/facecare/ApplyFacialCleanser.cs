/*
 * Runs the cleanser game as a small state machine. Init slides the tube in, and the end of the
 * slide moves Prepare to MoveFreely. From then on ManualUpdate compares the tube with the points
 * left: a hit enters Cleaning, which waits out a timer and goes back to MoveFreely, or on to End
 * when no point is left. Dabbed points leave the list, so the empty list is what ends the game.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.Tweening;
using Pellix.GameUI;

/// <summary>
/// Dabbing cleanser on the marked points: the tube follows the finger, locks onto the first remaining point it comes
/// near, squeezes a dab there and is free again after <see cref="ANIM_TIME"/> seconds.
/// </summary>
public sealed class ApplyFacialCleanser : DressroomSubStep
{
    public enum Step { Prepare = 1, MoveFreely = 2, Cleaning = 3, End = 4 }

    public const float ANIM_TIME = 1.5f;

    public FollowFinger? _cleanser;
    public List<CreamPoint> _cleanPoint = new();
    public float _cleanPointRadius = 0.5f;
    public SceneObject? _handAnim;
    public ClipPlayer? _cleanserAnim;
    private CreamPoint? _currentCleanPoint;
    private Step _step = Step.Prepare;
    private float _timer;

    public override bool IsEndStep => _step == Step.End;
    public Step CurrentState => _step;
    public IReadOnlyList<CreamPoint> Remaining => _cleanPoint;

    public override void Init()
    {
        base.Init();
        Tweens.Kill(_hashCode);
        _step = Step.Prepare;
        _timer = 0;
        _currentCleanPoint = null;
        foreach (var point in _cleanPoint) point.Init();
        if (_cleanser == null) return;
        var tube = _cleanser;
        tube.Release();
        tube.SceneObject.SetActive(true);
        ToolSlide.SlideIn(tube.Transform, _hashCode, 0, null, () =>
        {
            _step = Step.MoveFreely;
            tube.Init();
            _handAnim?.SetActive(true);
        }).SetOwner(this);
    }

    public override void ManualUpdate()
    {
        if (!_initialize) return;
        switch (_step)
        {
            case Step.MoveFreely:
                if (_cleanser == null) return;
                var tube = _cleanser.Transform.Position;
                for (var i = 0; i < _cleanPoint.Count; i++)
                {
                    var point = _cleanPoint[i];
                    var at = point.Transform.Position;
                    // Depth is left out, and the limit itself is still out of reach: at a radius
                    // of 0.5, a tube 0.5 away passes by and one 0.49 away locks on.
                    if (Vector2.Distance(new Vector2(tube.X, tube.Y), new Vector2(at.X, at.Y)) >= _cleanPointRadius) continue;
                    _currentCleanPoint = point;
                    point.ApplyFacial();
                    _cleanser.Transform.Position = at;
                    _step = Step.Cleaning;
                    // Taken off at the hit, so the count read after the timer covers only what is
                    // left: the fifth of five dabs leaves 0 and leads to End. The loop is left
                    // right after, so the shifted indices are not used.
                    _cleanPoint.RemoveAt(i);
                    _cleanser.Release();
                    _cleanserAnim?.Play();
                    UserSetting.PlaySfx("squeeze_scream");
                    UserSetting.VibratePop();
                    break;
                }
                break;
            case Step.Cleaning:
                _timer += Time.DeltaTime;
                // CreamPoint.DabSeconds is 1.5 as well, so the dab has finished swelling by the
                // time the tube is free.
                if (_timer <= ANIM_TIME) return;
                _timer = 0;
                _step = _cleanPoint.Count == 0 ? Step.End : Step.MoveFreely;
                _cleanser?.Init();
                if (_cleanserAnim != null)
                {
                    // Back to the tube's resting pose, then still.
                    _cleanserAnim.Play();
                    _cleanserAnim.Stop();
                }
                break;
            case Step.End:
                // Prepare has no case in this switch, so EndStep runs once and later updates do
                // nothing.
                _step = Step.Prepare;
                EndStep();
                break;
        }
    }

    protected override void EndStep()
    {
        base.EndStep();
        if (_cleanser == null) return;
        _cleanser.Release();
        _cleanser.SceneObject.SetActive(false);
    }

    protected override void OnDestroyed() => Tweens.Kill(_hashCode);
}
