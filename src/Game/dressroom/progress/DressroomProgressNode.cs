using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>One step's node on the progress bar: the running sub-step's picture while the step runs, a tick once it is done.</summary>
public class DressroomProgressNode : Component
{
    public Image? _thumbnail;
    public SceneObject? _bgGo;
    public int _index;
    public Sprite? _spriteDeactive;

    public readonly UIEvent<DressroomProgressNode> onSetup = new();
    public readonly UIEvent<DressroomProgressNode> onNextStep = new();
    public readonly UIEvent<DressroomProgressNode> onBackStep = new();

    public Image? Thumbnail => _thumbnail;
    public int Index => _index;

    protected override void OnCreate() => SetPicture(_spriteDeactive);

    /// <summary>A sub-step of this node's step was entered: show its picture and the highlight. Safe to hear twice.</summary>
    public void Setup(DressroomSubStep subStep)
    {
        SetPicture(subStep.Thumbnail ?? _spriteDeactive);
        _bgGo?.SetActive(true);
        onSetup.Invoke(this);
    }

    public void NextStep()
    {
        onNextStep.Invoke(this);
        _bgGo?.SetActive(false);
    }

    public void BackStep()
    {
        onBackStep.Invoke(this);
        _bgGo?.SetActive(false);
        SetPicture(_spriteDeactive);
    }

    /// <summary>Pictures always show at their own size.</summary>
    public void SetPicture(Sprite? sprite)
    {
        if (_thumbnail == null) return;
        _thumbnail.Sprite = sprite;
        _thumbnail.SetNativeSize();
    }
}
