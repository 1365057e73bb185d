/*
 * Runs the wiping game from input events and the dirt surface's reports. Init shows the dirt and
 * slides the sponge in; only when the slide ends are the scratch card, its meter and the finger
 * handlers connected. While a finger moves, ManualUpdate feeds the sponge's position to the card,
 * and the meter answers through OnProgress, which sets _canDone. The next lift of the finger with
 * _canDone set runs EndStep, which takes everything down and dresses the face.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.Tweening;
using Pellix.GameUI;

/// <summary>
/// Wiping the dirt off her face with the sponge. The face counts as clean when the finger is lifted after the dirt
/// surface reported more than <see cref="_faceCleanRatio"/> wiped; then she gets her plain lips and brows back.
/// </summary>
public sealed class CleanFace : DressroomSubStep
{
    public const string ScratchName = "_cleanFace";
    public const string LipsItem = "lips_00", BrowsItem = "brows_00";

    public ScratchCard? _faceMask;
    public FollowFinger? _eraseMask;
    public float _faceCleanRatio = 0.9f;
    private bool _isEndStep;
    private bool _canDone;
    private bool _stroke;
    private bool _listening;
    private float _lastReport;

    public override bool IsEndStep => _isEndStep;
    public bool CanDone => _canDone;

    public override void Init()
    {
        base.Init();
        // Stops a slide still running from an earlier entry, whose end would connect the handlers
        // too early.
        Tweens.Kill(_hashCode);
        _faceMask?.SceneObject.SetActive(true);
        _isEndStep = false;
        _canDone = false;
        _stroke = false;
        if (_eraseMask == null) return;
        _eraseMask.SceneObject.SetActive(true);
        ToolSlide.SlideIn(_eraseMask.Transform, _hashCode, 0, null, OnSlideIn).SetOwner(this);
    }

    private void OnSlideIn()
    {
        _eraseMask?.Init();
        if (_faceMask != null)
        {
            _faceMask.Init(ScratchName);
            if (_faceMask.EraseProgress is { } meter)
            {
                // Removed before it is added, so entering the sub-step again leaves one handler
                // and not two.
                meter.onProgress -= OnProgress;
                meter.onProgress += OnProgress;
            }
        }
        Listen(true);
    }

    /// <summary>A report from the dirt surface's meter: the fraction wiped off.</summary>
    internal void OnProgress(float fraction)
    {
        _lastReport = fraction;
        // Set anew by each report, so a lower one takes it back. The ratio itself is not enough:
        // with 0.9, a report of 0.9 fails and 0.91 passes.
        _canDone = fraction > _faceCleanRatio;
    }

    private void Listen(bool on)
    {
        var input = InputControl.Instance;
        // Taking off a handler that is not there does nothing, so this works from either state and
        // a second Listen(true) cannot double the events.
        input.onFingerUp -= OnFingerUp;
        input.onFingerDown -= OnFingerDown;
        input.onFingerUpdate -= OnFingerUpdate;
        _listening = on;
        if (!on) return;
        input.onFingerUp += OnFingerUp;
        input.onFingerDown += OnFingerDown;
        input.onFingerUpdate += OnFingerUpdate;
    }

    public override void ManualUpdate()
    {
        // _stroke is set by a finger update and cleared by a touch or a lift, so a resting sponge
        // wipes nothing.
        if (_isEndStep || !_initialize || !_stroke || _faceMask == null || _eraseMask == null) return;
        _faceMask.AddLineData(_eraseMask.Transform.Position);
    }

    private void OnFingerDown(Vector3 _)
    {
        // A new touch starts a new stroke where the sponge lands, not a line from where it rested.
        _stroke = false;
        _faceMask?.ClearLineData();
        if (UserSetting.GetSetting(UserSetting.Sound)) AudioManager.Instance.PlaySfx("Clean_face", 1f, false, true);
    }

    private void OnFingerUpdate(Vector3 _) => _stroke = true;

    private void OnFingerUp(Vector3 _)
    {
        _stroke = false;
        _faceMask?.ClearLineData();
        if (_canDone) EndStep();
        if (UserSetting.GetSetting(UserSetting.Sound)) AudioManager.Instance.StopSfx();
    }

    protected override void EndStep()
    {
        base.EndStep();
        _isEndStep = true;
        if (_faceMask != null)
        {
            // Let go before the card is released, so no later report reaches _canDone.
            if (_faceMask.EraseProgress is { } meter) meter.onProgress -= OnProgress;
            _faceMask.Release();
            _faceMask.SceneObject.SetActive(false);
        }
        if (_eraseMask != null)
        {
            _eraseMask.Release();
            _eraseMask.SceneObject.SetActive(false);
        }
        Listen(false);

        var display = CharacterDisplay.Instance;
        var white = new Vector4Int(255, 255, 255, 255);
        // Both items go into the character's data first; the two updates after them then bring the
        // doll's look in line with it.
        display.CharacterData.SetEquipCategory(new EquipCategoryData(LipsItem) { color32 = white });
        display.CharacterData.SetEquipCategory(new EquipCategoryData(BrowsItem) { color32 = white });
        display.CharacterCosmetic.UpdateSkin();
        display.CharacterCosmetic.UpdateItemColor();
        UserSetting.PlaySfx("sparkle");
        Log.Info($"The face is clean: {_lastReport:P0} of the dirt wiped");
    }

    internal bool IsListening => _listening;

    protected override void OnDestroyed()
    {
        Tweens.Kill(_hashCode);
        // Listen reads InputControl.Instance, so it is called only while an input control is still
        // there to unsubscribe from.
        if (InputControl.TryGetInstance() != null) Listen(false);
    }
}
