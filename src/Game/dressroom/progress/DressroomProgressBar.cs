using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>The row of step nodes at the top of the room, with a fill that grows a third of the way per step.</summary>
public class DressroomProgressBar : Component
{
    /// <summary>Fill per node index: four nodes give 0, 0.33, 0.66 and 0.99, so the bar is never quite full before the end.</summary>
    public const float FillPerNode = 0.33f;

    public Sprite? _tickDone;
    public Image? _fillBar;
    public DressroomProgressNode[] _progressNodes = [];

    public DressroomProgressNode[] ProgressNodes => _progressNodes;

    protected override void OnCreate()
    {
        foreach (var node in _progressNodes)
        {
            node.onNextStep.AddListener(n => n.SetPicture(_tickDone));
            node.onSetup.AddListener(n =>
            {
                if (_fillBar != null) _fillBar.FillAmount = n.Index * FillPerNode;
            });
        }
    }
}
