using Blushbox.Engine;
using Blushbox.Engine.Tweening;
using Blushbox.Engine.UI;

/// <summary>One cover picture. Switched on, its bar fills over the manager's loading time and then it is done.</summary>
public sealed class LoadingScene : Component
{
    public Image? _sliderImg;
    public LoadingSceneManager? _manager;
    /// <summary>The cover picture and its art, loaded the first time the cover is shown: most runs show few of them.</summary>
    public Image? _picture;
    public string? _pictureArt;

    private bool _isDone;
    private Tween? _tween;

    public bool IsDone => _isDone;

    protected override void OnEnable()
    {
        _isDone = false;
        if (_picture != null && _picture.Sprite == null && _pictureArt != null) _picture.Sprite = UiKit.Sprite(_pictureArt, Palette.Blush);
        var manager = _manager ?? GetComponentInParent<LoadingSceneManager>();
        var time = manager?.LoadingTime ?? 0f;
        if (_sliderImg == null)
        {
            // Without a bar nothing could end the wait: the cover still lasts its time.
            _tween = Tweens.Delay(time).SetOwner(this).OnComplete(() => _isDone = true);
            return;
        }
        _sliderImg.FillAmount = 0f;
        _tween = _sliderImg.TweenFillAmount(1f, time).SetEase(Ease.OutCubic).SetOwner(this).OnComplete(() => _isDone = true);
    }

    protected override void OnDisable()
    {
        _tween?.Kill();
        _tween = null;
        _isDone = false;
    }
}
