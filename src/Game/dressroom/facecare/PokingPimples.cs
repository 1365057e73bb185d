using System.Numerics;
using System.Text.Json;
using Blushbox.Engine;
using Blushbox.Engine.Tweening;
using Blushbox.Engine.UI;
using Pellix.GameUI;

/// <summary>
/// Popping her pimples with the needle: the needle follows the finger and locks onto the first remaining pimple it
/// comes near, pops it, and is free again 1.5 s later. Pimples are placed by one of several layouts at random.
/// Popped pimples stay popped for the rest of the visit.
/// </summary>
public sealed class PokingPimples : DressroomSubStep
{
    public enum Step { Prepare = 1, MoveFreely = 2, Poking = 3, End = 4 }

    public const float PokeSeconds = 1.5f, SlideDelay = 0.5f;

    // One set of options: the reader of points is made once for it, not once per layout read.
    internal static readonly JsonSerializerOptions PointJson = new() { IncludeFields = true, PropertyNameCaseInsensitive = true };

    public FollowFinger? _pokiPoint;
    public List<Pimples> _pimples = new();
    public float _pimplesRadius = 0.5f;
    public SceneObject? _handAnim;
    public List<string> _pimplesPosition = new();
    public readonly UIEvent<Pimples> onPoking = new();
    private Step _step = Step.Prepare;
    private float _timer;
    private Pimples? _currentPimplePoking;

    public override bool IsEndStep => _step == Step.End;
    public Step CurrentState => _step;
    public IReadOnlyList<Pimples> Remaining => _pimples;

    public override void Init()
    {
        base.Init();
        Tweens.Kill(_hashCode);
        _step = Step.Prepare;
        _timer = 0;
        _currentPimplePoking = null;
        PlaceByLayout();
        foreach (var pimple in _pimples) pimple.Init();
        if (_pimples.Count == 0)
        {
            // All popped earlier in this visit: the face is clear, so no needle; the sub-step is done at once.
            _step = Step.End;
            return;
        }
        if (_pokiPoint == null) return;
        var needle = _pokiPoint;
        needle.Release();
        needle.SceneObject.SetActive(false);
        ToolSlide.SlideIn(needle.Transform, _hashCode, SlideDelay, () => needle.SceneObject.SetActive(true), () =>
        {
            _step = Step.MoveFreely;
            needle.Init();
            _handAnim?.SetActive(true);
        }).SetOwner(this);
    }

    /// <summary>Pimple i goes to point i of a layout picked at random; pimples beyond the layout's points stay put.</summary>
    private void PlaceByLayout()
    {
        if (_pimplesPosition.Count == 0) return;
        var text = _pimplesPosition[Rand.Range(0, _pimplesPosition.Count)];
        Vector3[]? points;
        try
        {
            points = JsonSerializer.Deserialize<Vector3[]>(text, PointJson);
        }
        catch (JsonException e)
        {
            Log.Error($"A pimple layout is not a JSON array of points ({e.Message}); the pimples stay where they are");
            return;
        }
        if (points == null) return;
        // Popped pimples have left the list, so a layout may hold more points than pimples are left.
        for (var i = 0; i < points.Length && i < _pimples.Count; i++) _pimples[i].Transform.LocalPosition = points[i];
    }

    public override void ManualUpdate()
    {
        if (!_initialize) return;
        switch (_step)
        {
            case Step.MoveFreely:
                if (_pokiPoint == null) return;
                var needle = _pokiPoint.Transform.Position;
                for (var i = 0; i < _pimples.Count; i++)
                {
                    var pimple = _pimples[i];
                    var at = pimple.Transform.Position;
                    if (Vector2.Distance(new Vector2(needle.X, needle.Y), new Vector2(at.X, at.Y)) >= _pimplesRadius) continue;
                    _pokiPoint.Transform.Position = at;
                    _currentPimplePoking = pimple;
                    pimple.Poking();
                    onPoking.Invoke(pimple);
                    _pokiPoint.Release();
                    _pimples.RemoveAt(i);
                    _step = Step.Poking;
                    UserSetting.VibratePop();
                    break;
                }
                break;
            case Step.Poking:
                _timer += Time.DeltaTime;
                if (_timer <= PokeSeconds) return;
                _timer = 0;
                _currentPimplePoking?.Hide();
                _step = _pimples.Count == 0 ? Step.End : Step.MoveFreely;
                _pokiPoint?.Init();
                break;
            case Step.End:
                EndStep();
                break;
        }
    }

    protected override void EndStep()
    {
        base.EndStep();
        _step = Step.Prepare;
        if (_pokiPoint != null)
        {
            _pokiPoint.Release();
            _pokiPoint.SceneObject.SetActive(false);
        }
        foreach (var pimple in _pimples) pimple.Hide();
    }

    protected override void OnDestroyed() => Tweens.Kill(_hashCode);
}
