using System.Globalization;
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.Tweening;
using Blushbox.Engine.UI;
using Pellix.GameUI;

/// <summary>
/// The makeover's finale: the rivals prepared and the doll framed for her picture; after the tap, the picture, the
/// flash, her score counting up between the two rivals, the emoji burst, the heart, the confetti and the end panel,
/// each at its time. The room hands its scene objects over and calls the three entry points. The slides, the
/// count and the emoji fade follow their progress linearly, as the zooms do; the panels ease.
/// </summary>
public sealed class DressroomFinale : Component
{
    // The timeline, in seconds from the tap.
    public const float SplashFade = 0.5f, SplashHidden = 0.6f, ZoomOutAt = 1.1f, ScoreAt = 1.6f, SlideTime = 0.5f,
        CountTime = 1f, EmojiAt = 2.1f, EmojiFadeAt = 3.1f, EmojiHiddenAt = 3.6f, EndAt = 4.1f, BreathAt = 5.1f;
    public const float ScoreFrom = 8.5f, ScoreTo = 10.3f, HeartY = 480f;
    public const int MinScore = 111, MaxScoreExclusive = 125;

    public Image? _splash;
    public SceneObject? _captureGroup;
    public DressroomDollDecor? _dollDecor_1, _dollDecor_2;
    public Label? _mainScore;
    public SceneObject? _scoreGo;
    public ParticleEffect? _emojiEff;
    public Button? _heartButton;
    public SceneObject? _confettiEffect;
    public SceneObject? _topUi;
    public SceneObject? _endScene;
    public ClipPlayer? _breathNextButton;
    /// <summary>The room's background, grown during the first zoom so that the picture (wider than the screen) and the wider views after it stay covered.</summary>
    public SpriteRenderer? _background;

    /// <summary>The screen's camera, which takes the picture.</summary>
    public Camera? _camera;
    public int _characterId;
    /// <summary>The shown character, whose random animations run through the finale.</summary>
    public CharacterAnimControl? _character;

    private Routine? _sequenceAnim;
    private int _score;

    public int Score => _score;
    public Routine? SequenceAnim => _sequenceAnim;

    /// <summary>The picture of this finale; null before the tap, or when it could not be written.</summary>
    public string? PicturePath { get; private set; }

    public void EndAllStep()
    {
        _dollDecor_1?.Setup();
        _dollDecor_2?.Setup();
        // They wait off to the sides, unseen, until they slide in.
        SlideDolls(0f, inward: true);
        _topUi?.SetActive(false);
        _captureGroup?.SetActive(false);
        if (CameraControl.Instance is { } control)
            Tweens.Sequence().Append(control.ZoomTo(8.4f, 2.2f, 0.5f)).AppendCallback(() => _captureGroup?.SetActive(true)).SetOwner(this);
        else _captureGroup?.SetActive(true);
        if (_character != null) _sequenceAnim = _character.PlaySequenceRandomAnim();
        CoverWithBackground();
    }

    /// <summary>Grows the background, about its own centre, to cover every view of the finale and the picture.</summary>
    private void CoverWithBackground()
    {
        if (_background?.Sprite is not { } sprite || _camera == null) return;
        var size = sprite.Size * new Vector2(_background.Transform.LocalScale.X, _background.Transform.LocalScale.Y);
        if (size.X <= 0 || size.Y <= 0) return;
        var (pw, ph) = Const.CaptureImageSize;
        var screenAspect = App.ScreenWidth / (float)Math.Max(1, App.ScreenHeight);
        var centre = _background.Transform.Position;
        var need = 1f;
        foreach (var (ortho, y, aspect) in new[] { (8.4f, 2.2f, pw / (float)ph), (8.4f, 2.2f, screenAspect), (11.5f, 2.4f, screenAspect), (9f, 3.5f, screenAspect) })
        {
            need = Math.Max(need, ortho * aspect / (size.X / 2));
            need = Math.Max(need, (MathF.Abs(y - centre.Y) + ortho) / (size.Y / 2));
        }
        if (need <= 1f) return;
        _background.Transform.TweenScale(_background.Transform.LocalScale * new Vector3(need, need, 1), 0.5f).SetOwner(this);
    }

    public void CaptureCamera()
    {
        UserSetting.VibratePop();
        // The picture comes first: the flash is never in it.
        if (_camera != null) PicturePath = PictureCapture.Take(_camera, _characterId);
        else Log.Error("The finale has no camera to take the picture with");
        if (_splash != null)
        {
            _splash.SceneObject.SetActive(true);
            _splash.Color = _splash.Color.WithAlpha(1f);
        }
        _captureGroup?.SetActive(false);
        _score = Rand.Range(MinScore, MaxScoreExclusive);

        var s = Tweens.Sequence().SetOwner(this);
        if (_splash != null) s.Insert(0f, _splash.TweenAlpha(0f, SplashFade));
        s.InsertCallback(SplashHidden, () => _splash?.SceneObject.SetActive(false));
        s.InsertCallback(ZoomOutAt, () => CameraControl.Instance?.ZoomTo(11.5f, 2.4f, 0.5f).SetOwner(this));
        s.InsertCallback(ScoreAt, ShowScorePanel);
        s.Insert(ScoreAt, Tweens.Value(0f, 1f, SlideTime, v => SlideDolls(v, inward: true)).SetEase(Ease.Linear));
        s.Insert(ScoreAt, Tweens.Value(0f, _score, CountTime, v => SetScore((int)MathF.Floor(v))).SetEase(Ease.Linear));
        s.InsertCallback(EmojiAt, () =>
        {
            _emojiEff?.SceneObject.SetActive(true);
            _timelineFade = 1f;
            SetEmojiAlpha();
            foreach (var e in Emojis()) e.Play();
            if (_heartButton?.Transform is RectTransform heart) heart.TweenAnchoredPositionY(HeartY, 0.5f).SetEase(Ease.OutBack).SetOwner(this);
        });
        s.Insert(EmojiFadeAt, Tweens.Value(0f, 1f, 0.5f, v => { _timelineFade = 1f - v; SetEmojiAlpha(); }).SetEase(Ease.Linear));
        s.InsertCallback(EmojiHiddenAt, () => _emojiEff?.SceneObject.SetActive(false));
        s.InsertCallback(EndAt, () =>
        {
            CameraControl.Instance?.ZoomTo(9f, 3.5f, 0.5f).SetOwner(this);
            _endScene?.SetActive(true);
            _confettiEffect?.SetActive(true);
        });
        s.Insert(EndAt, Tweens.Value(0f, 1f, SlideTime, v => SlideDolls(v, inward: false)).SetEase(Ease.Linear).OnComplete(() =>
        {
            _dollDecor_1?.SceneObject.SetActive(false);
            _dollDecor_2?.SceneObject.SetActive(false);
        }));
        s.InsertCallback(BreathAt, () =>
        {
            if (_breathNextButton == null) return;
            _breathNextButton.Enabled = true;
            _breathNextButton.Play();
        });
    }

    public void HeartButtonClick()
    {
        Tweens.Sequence().SetOwner(this)
            .Insert(0f, Tweens.Value(0f, 1f, 0.5f, v => { _heartFade = MathF.Min(_heartFade, 1f - v); SetEmojiAlpha(); }).SetEase(Ease.Linear))
            .InsertCallback(1f, () => _confettiEffect?.SetActive(true));
    }

    private void ShowScorePanel()
    {
        if (_scoreGo == null) return;
        _scoreGo.SetActive(true);
        if (_scoreGo.GetComponent<CanvasGroup>() is { } group)
        {
            group.Alpha = 0f;
            group.TweenAlpha(1f, 0.5f).SetOwner(this);
        }
        if (_scoreGo.Transform is RectTransform rt)
        {
            rt.AnchoredPosition = rt.AnchoredPosition with { Y = ScoreFrom };
            rt.TweenAnchoredPositionY(ScoreTo, 0.5f).SetEase(Ease.OutQuad).SetOwner(this);
        }
        _dollDecor_1?.PlayIdleAnim();
        _dollDecor_2?.PlayIdleAnim();
    }

    private void SetScore(int value)
    {
        if (_mainScore != null) _mainScore.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Doll 1 comes from the left and doll 2 from the right to ±3.5, and go back out the same way; only x changes.</summary>
    private void SlideDolls(float v, bool inward)
    {
        v = Math.Clamp(v, 0f, 1f);
        var x = inward ? 6.5f * v - 10f : -3.5f - 6.5f * v;
        var alpha = inward ? v : 1f - v;
        Place(_dollDecor_1, x, alpha);
        Place(_dollDecor_2, -x, alpha);
    }

    private static void Place(DressroomDollDecor? doll, float x, float alpha)
    {
        if (doll == null) return;
        doll.Transform.Position = doll.Transform.Position with { X = x };
        if (doll.CanvasGroup != null) doll.CanvasGroup.Alpha = alpha;
    }

    /// <summary>The burst's effect and the ones under it (one a face).</summary>
    private IEnumerable<ParticleEffect> Emojis() =>
        _emojiEff == null ? [] : _emojiEff.SceneObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true);

    // The heart's fade and the timeline's both dim the burst; the dimmer wins, so emojis the heart faded out do not
    // come back at full strength when the timeline's own fade begins.
    private float _timelineFade = 1f, _heartFade = 1f;

    private void SetEmojiAlpha()
    {
        var alpha = MathF.Min(_timelineFade, _heartFade);
        foreach (var e in Emojis()) e.StartColor = Color.White.WithAlpha(alpha);
    }

    protected override void OnDestroyed()
    {
        if (_sequenceAnim != null && _character.Exists()) _character!.StopRoutine(_sequenceAnim);
        _sequenceAnim = null;
    }
}
