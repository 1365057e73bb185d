using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.Tweening;

/// <summary>
/// Brushing blush onto her cheeks: the brush slides in from beyond the right edge and paints the cheek surface
/// while the finger moves it. The painting tutorial ends when the finger is lifted after the surface reported more
/// than <see cref="_ratio2Fill"/> painted; that completes the sub-step, so the way on opens. A tap on an item of this
/// sub-step's own category starts the painting again. What she painted stays on her cheeks for the rest of the visit;
/// coming back to the brush later touches it up and ends nothing.
/// </summary>
public sealed class BrushCheekDecor : DressRoomCosmeticStep
{
    public const string ScratchName = "BrushCheekDecor";
    public const float SlideSeconds = 0.5f, EdgeMargin = 2f;

    public ScratchCard? _cheekMask;
    public FollowFinger? _brushGo;
    public float _ratio2Fill = 0.9f;
    private bool _canEndTutorial;
    private bool _endTutorial;
    private bool _isEndStep;
    private Vector3 _beginPos;
    private bool _stroke;
    private float _lastReport;

    public override bool IsEndStep => _isEndStep;
    public bool CanEndTutorial => _canEndTutorial;
    public bool EndTutorial => _endTutorial;
    public Vector3 BeginPos => _beginPos;

    public override void Init()
    {
        base.Init();
        _isEndStep = false;
        _stroke = false;
        Tweens.Kill(_hashCode);
        // The edge where the camera comes to rest: entering the make-up step, it may still be zooming in.
        var w = CameraControl.Instance.GetSettledWidthCamera() / 2f;
        _cheekMask?.SceneObject.SetActive(true);
        if (_brushGo == null) return;
        var brush = _brushGo;
        brush.Release();
        brush.SceneObject.SetActive(true);
        var y = brush.Transform.Position.Y;
        _beginPos = new Vector3(w - EdgeMargin, y, 0);
        brush.Transform.Position = new Vector3(w + EdgeMargin, y, 0);
        brush.Transform.TweenPosition(_beginPos, SlideSeconds).SetId(_hashCode).SetOwner(this).OnComplete(OnSlideIn);
    }

    private void OnSlideIn()
    {
        if (!_initialize) return;
        _brushGo?.Init();
        // Already prepared after the tutorial: the paint is kept, not cleared.
        _cheekMask?.Init(ScratchName);
        if (!_endTutorial && _cheekMask?.EraseProgress is { } meter)
        {
            meter.onProgress -= OnProgress;
            meter.onProgress += OnProgress;
        }
        var input = InputControl.Instance;
        input.onFingerUp -= OnFingerUp;
        input.onFingerUp += OnFingerUp;
        input.onFingerDown -= OnFingerDown;
        input.onFingerDown += OnFingerDown;
        input.onFingerUpdate -= OnFingerUpdate;
        input.onFingerUpdate += OnFingerUpdate;
    }

    /// <summary>A report from the cheek surface's meter: the fraction painted.</summary>
    internal void OnProgress(float fraction)
    {
        _lastReport = fraction;
        if (fraction > _ratio2Fill) _canEndTutorial = true;
    }

    public override void ManualUpdate()
    {
        if (!_initialize || !_stroke || _cheekMask == null || _brushGo == null) return;
        _cheekMask.AddLineData(_brushGo.Transform.Position);
    }

    // A new touch paints from where the brush lands, not a line from where it rested.
    private void OnFingerDown(Vector3 _)
    {
        _stroke = false;
        _cheekMask?.ClearLineData();
    }

    private void OnFingerUpdate(Vector3 _) => _stroke = true;

    private void OnFingerUp(Vector3 _)
    {
        _stroke = false;
        _cheekMask?.ClearLineData();
        if (!_canEndTutorial || _endTutorial) return;
        _endTutorial = true;
        Unsubscribe();
        EndStep();
        Log.Info($"The cheeks are brushed: {_lastReport:P0} of the blush painted");
        // The painting was the task: the player may go on.
        _isEndStep = true;
        base.EndStep();
    }

    private void Unsubscribe()
    {
        if (InputControl.TryGetInstance() is not { } input) return;
        input.onFingerUp -= OnFingerUp;
        input.onFingerDown -= OnFingerDown;
        input.onFingerUpdate -= OnFingerUpdate;
    }

    /// <summary>
    /// Ends the painting: the brush goes and the meter stops. The painted surface stays on her cheeks, so what she
    /// brushed is what she keeps. Raises nothing.
    /// </summary>
    protected override void EndStep()
    {
        if (_cheekMask?.EraseProgress is { } meter)
        {
            meter.onProgress -= OnProgress;
            meter.EnableProgress = false;
        }
        _cheekMask?.ClearLineData();
        PutBrushAway();
    }

    public override void NextStep()
    {
        Leave();
        base.NextStep();
    }

    public override void BackStep()
    {
        Leave();
        base.BackStep();
    }

    // The brush belongs to this sub-step only; the paint stays with her.
    private void Leave()
    {
        Tweens.Kill(_hashCode);
        Unsubscribe();
        _stroke = false;
        if (_cheekMask?.EraseProgress is { } meter) meter.onProgress -= OnProgress;
        _cheekMask?.ClearLineData();
        PutBrushAway();
    }

    private void PutBrushAway()
    {
        if (_brushGo == null) return;
        _brushGo.Release();
        _brushGo.SceneObject.SetActive(false);
    }

    public override void OnClickItem(DressroomCosmeticItem item)
    {
        if (item.ItemData is not { } data || _endTutorial) return;
        // Compared as slots: the cheeks are kept under the face decorations, so the sub-step's own category never
        // equals a super category itself.
        if (CosmeticCategoryData.GetSuperCategory(data.Category) != CosmeticCategoryData.GetSuperCategory(_category)) return;
        if (_brushGo != null) _brushGo.Transform.Position = _beginPos;
        _cheekMask?.ClearRenderTexture();
        // Painting starts over: a report about the old paint must not end the new one at the next lift.
        _canEndTutorial = false;
        _stroke = false;
    }

    protected override void OnDestroyed()
    {
        Tweens.Kill(_hashCode);
        Unsubscribe();
    }
}
