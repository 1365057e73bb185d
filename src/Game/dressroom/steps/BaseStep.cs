using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>
/// What every step and sub-step of the makeover room shares: a name (the key progress is saved under), an order
/// number, a running flag and four events that pass the step itself. Listeners run in the order they were added.
/// </summary>
public abstract class BaseStep<T> : Component where T : BaseStep<T>
{
    public string _stepName = "";
    public int _orderStep;
    protected int _hashCode;
    protected bool _initialize;

    public readonly UIEvent<T> onInitialize = new();
    public readonly UIEvent<T> onNextStep = new();
    public readonly UIEvent<T> onBackStep = new();
    public readonly UIEvent<T> onEndStep = new();

    public string StepName { get => _stepName; set => _stepName = value ?? ""; }
    public int OrderStep { get => _orderStep; set => _orderStep = value; }
    public bool Initialize => _initialize;

    /// <summary>Identity of this step's tweens, so all of them can be stopped together.</summary>
    public int HashCode => _hashCode;

    public abstract bool IsEndStep { get; }

    private T Self => (T)this;

    /// <summary>Enters the step. Overrides call this first, then reset their own play state.</summary>
    public virtual void Init()
    {
        _initialize = true;
        _hashCode = _stepName.GetHashCode(StringComparison.Ordinal);
        onInitialize.Invoke(Self);
    }

    /// <summary>The running step's work for this frame; called by its owner, never by the frame loop.</summary>
    public abstract void ManualUpdate();

    /// <summary>The step's task is done; it keeps running until the player leaves it.</summary>
    protected virtual void EndStep() => onEndStep.Invoke(Self);

    public virtual void BackStep()
    {
        _initialize = false;
        onBackStep.Invoke(Self);
    }

    public virtual void NextStep()
    {
        _initialize = false;
        onNextStep.Invoke(Self);
    }

    public override string ToString() => $"{_stepName} ({GetType().Name}, order {_orderStep})";
}
