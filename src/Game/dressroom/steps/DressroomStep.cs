using Blushbox.Engine;

/// <summary>
/// One step of the makeover room: an ordered chain of sub-steps walked forwards and backwards. A step entered for
/// the first time starts at its first sub-step; one entered again starts where it was left.
/// </summary>
public class DressroomStep : BaseStep<DressroomStep>
{
    public List<DressroomSubStep> _miniSteps = new();
    public DressroomProgressNode? _progressNode;
    private LinkedList<DressroomSubStep>? _subStepsLink;
    private LinkedListNode<DressroomSubStep>? _currentSubStep;
    private bool _isEndStep;

    public override bool IsEndStep => _isEndStep;
    public List<DressroomSubStep> MiniSteps => _miniSteps;
    public LinkedList<DressroomSubStep> SubStepLink => _subStepsLink ??= new LinkedList<DressroomSubStep>(_miniSteps);
    public DressroomProgressNode? ProgressNode => _progressNode;

    public LinkedListNode<DressroomSubStep>? CurrentSubStep
    {
        get => _currentSubStep;
        set => _currentSubStep = value;
    }

    protected override void OnCreate() => _ = SubStepLink;

    /// <summary>Appends a sub-step made in code, to the list and to the chain alike.</summary>
    public void AddSubStep(DressroomSubStep subStep)
    {
        var link = SubStepLink;   // made from the list first, so the new sub-step goes in once
        _miniSteps.Add(subStep);
        link.AddLast(subStep);
    }

    public override void Init()
    {
        base.Init();
        _currentSubStep ??= SubStepLink.First;
        if (_progressNode != null)
        {
            // Put back on every visit; taken off first so the node hears each sub-step once, however often it is entered.
            foreach (var sub in SubStepLink)
            {
                sub.onInitialize.RemoveListener(_progressNode.Setup);
                sub.onInitialize.AddListener(_progressNode.Setup);
            }
        }
        if (_currentSubStep == null)
        {
            Log.Error($"Step '{_stepName}' has no sub-steps; nothing to play");
            return;
        }
        _currentSubStep.Value.Init();
    }

    public override void ManualUpdate() => _currentSubStep?.Value.ManualUpdate();

    /// <summary>
    /// Leaves the current sub-step forwards. Returns its successor, now current but not yet entered; or, after the
    /// last sub-step, leaves the step itself and returns null (the last sub-step stays current).
    /// </summary>
    public DressroomSubStep? NextSubStep()
    {
        var current = _currentSubStep;
        if (current == null)
        {
            Log.Error($"Step '{_stepName}' was asked for its next sub-step before it was entered");
            return null;
        }
        current.Value.NextStep();
        if (current.Next == null)
        {
            NextStep();
            return null;
        }
        _currentSubStep = current.Next;
        return _currentSubStep.Value;
    }

    /// <summary>The mirror of <see cref="NextSubStep"/>: the predecessor, or null after leaving the step backwards.</summary>
    public DressroomSubStep? PreSubStep()
    {
        var current = _currentSubStep;
        if (current == null)
        {
            Log.Error($"Step '{_stepName}' was asked for its previous sub-step before it was entered");
            return null;
        }
        current.Value.BackStep();
        if (current.Previous == null)
        {
            BackStep();
            return null;
        }
        _currentSubStep = current.Previous;
        return _currentSubStep.Value;
    }

    /// <summary>The first sub-step of this name (ordinal comparison), or false and no node.</summary>
    public bool IsContainSubStep(string stepName, out LinkedListNode<DressroomSubStep>? node)
    {
        node = null;
        if (string.IsNullOrEmpty(stepName)) return false;
        for (var n = SubStepLink.First; n != null; n = n.Next)
            if (string.Equals(n.Value.StepName, stepName, StringComparison.Ordinal))
            {
                node = n;
                return true;
            }
        return false;
    }

    protected override void EndStep()
    {
        base.EndStep();
        _isEndStep = true;
    }
}
