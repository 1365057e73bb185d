using System.Numerics;
using Blushbox.Engine;
using Pellix.GameUI;

/// <summary>
/// Massaging in the face mask: every frame the finger is held anywhere (moving or resting) adds to the progress; the
/// mask fades in, the dirt, messy hair and creams fade out, and the bar fills. It ends when the finger is lifted
/// after <see cref="_swipeTimeRequire"/> seconds of holding in all.
/// </summary>
public sealed class MatmassageFace : DressroomSubStep
{
    public const float FillMin = 0.5f, FillRange = 3.5f;

    public ClipPlayer? _handWasteFace;
    public SceneObject? _progressBar;
    public float _swipeTimeRequire = 3f;
    public SpriteRenderer? _facialMask;
    public SpriteRenderer? _dust;
    public SpriteRenderer? _hairTangled;
    public SpriteRenderer? _progressDisplay;
    public SpriteRenderer[] _creams = [];
    private bool _endStep;
    private float _progress;
    private float _fillLeft = float.NaN;
    // Each layer fades from the opacity the scene gave it (the dust lies faint under the dirt), not from full.
    private readonly Dictionary<SpriteRenderer, float> _fullAlpha = new();

    public override bool IsEndStep => _endStep;
    public float Progress => _progress;

    public override void Init()
    {
        base.Init();
        _progress = 0;
        _handWasteFace?.SceneObject.SetActive(true);
        _progressDisplay?.SceneObject.SetActive(true);
        _progressBar?.SetActive(true);
        SetHandsSpeed(0);
        if (_facialMask != null)
        {
            _facialMask.SceneObject.SetActive(true);
            _facialMask.Color = _facialMask.Color.WithAlpha(0);
        }
        foreach (var cream in _creams) cream.SceneObject.SetActive(true);
        Listen(true);
    }

    private void Listen(bool on)
    {
        var input = InputControl.Instance;
        input.onFingerUpdate -= OnFingerUpdate;
        input.onFingerUp -= OnFingerUp;
        input.onFingerDown -= OnFingerDown;
        if (!on) return;
        input.onFingerUpdate += OnFingerUpdate;
        input.onFingerUp += OnFingerUp;
        input.onFingerDown += OnFingerDown;
    }

    private void SetHandsSpeed(float speed)
    {
        if (_handWasteFace == null) return;
        foreach (var state in _handWasteFace.States) state.Speed = speed;
    }

    public override void ManualUpdate() { }

    private void OnFingerDown(Vector3 _)
    {
        if (!_initialize) return;
        SetHandsSpeed(1);
        if (UserSetting.GetSetting(UserSetting.Sound)) AudioManager.Instance.PlaySfx("wash_face", 1f, false, true);
    }

    private void OnFingerUpdate(Vector3 _)
    {
        if (!_initialize) return;
        _progress += Time.DeltaTime / _swipeTimeRequire;
        SetAlpha(_facialMask, _progress);
        Fade(_dust);
        Fade(_hairTangled);
        foreach (var cream in _creams) Fade(cream);
        if (_progressDisplay != null)
        {
            var size = _progressDisplay.Size ?? _progressDisplay.Sprite?.Size ?? Vector2.Zero;
            var width = FillMin + FillRange * Math.Clamp(_progress, 0, 1);
            // The fill grows from its left end, which stays where the scene put it.
            if (float.IsNaN(_fillLeft)) _fillLeft = _progressDisplay.Transform.LocalPosition.X - size.X / 2;
            _progressDisplay.Size = new Vector2(width, size.Y);
            _progressDisplay.Transform.LocalPosition = _progressDisplay.Transform.LocalPosition with { X = _fillLeft + width / 2 };
        }
    }

    private void Fade(SpriteRenderer? renderer)
    {
        if (renderer == null) return;
        if (!_fullAlpha.TryGetValue(renderer, out var full)) _fullAlpha[renderer] = full = renderer.Color.A;
        SetAlpha(renderer, full * (1 - _progress));
    }

    private static void SetAlpha(SpriteRenderer? renderer, float alpha)
    {
        if (renderer != null) renderer.Color = renderer.Color.WithAlpha(Math.Clamp(alpha, 0, 1));
    }

    private void OnFingerUp(Vector3 _)
    {
        if (!_initialize) return;
        SetHandsSpeed(0);
        if (_progress > 1) EndStep();
        if (UserSetting.GetSetting(UserSetting.Sound)) AudioManager.Instance.StopSfx();
    }

    protected override void EndStep()
    {
        base.EndStep();
        _progress = 0;
        _progressBar?.SetActive(false);
        _handWasteFace?.SceneObject.SetActive(false);
        _progressDisplay?.SceneObject.SetActive(false);
        foreach (var cream in _creams) cream.SceneObject.SetActive(false);
        _endStep = true;
        Listen(false);
    }

    protected override void OnDestroyed()
    {
        if (InputControl.TryGetInstance() != null) Listen(false);
    }
}
