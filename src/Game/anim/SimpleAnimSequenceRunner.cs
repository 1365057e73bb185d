/*
 * Plays an authored list of steps as a routine. Show and Hide each pick a list and pass it to Run,
 * which starts Play. Show and hide steps return at once, so only Wait steps space the animations
 * out.
 */
using System.Collections;
using Blushbox.Engine;

namespace Corvane.SimpleAnimation;

/// <summary>
/// One step: sequenceType decides which other field is read, waitDuration for Wait or targetObject
/// for Show and Hide.
/// </summary>
public sealed class SimpleAnimSequence
{
    public enum Type { Wait = 0, Show = 1, Hide = 2 }

    public Type sequenceType;
    public SimpleAnimObject? targetObject;
    public float waitDuration;
}

/// <summary>Shows or hides other objects one after another, with waits between; it does not wait for them.</summary>
public sealed class SimpleAnimSequenceRunner : SimpleAnimBase
{
    public List<SimpleAnimSequence> showSequences = new();
    public List<SimpleAnimSequence> hideSequences = new();

    // The runner reports no end of its own: the callbacks are not called.
    public override void Show(Action? onEndShow, bool immediately)
    {
        Initialize();
        Run(showSequences, immediately);
    }

    public override void Hide(Action? onEndHide, bool immediately)
    {
        Initialize();
        Run(hideSequences, immediately);
    }

    private void Run(List<SimpleAnimSequence> sequence, bool immediately)
    {
        // Play gets a copy of the list, so adding or removing steps does not disturb a run in
        // progress. Nothing starts while the object is inactive.
        if (SceneObject.ActiveInHierarchy) StartRoutine(Play(sequence.ToArray(), immediately));
    }

    private IEnumerator Play(SimpleAnimSequence[] steps, bool immediately)
    {
        foreach (var step in steps)
        {
            switch (step.sequenceType)
            {
                case SimpleAnimSequence.Type.Wait:
                    // Waits are kept even when immediately is true: a 0.5 second step still delays
                    // what follows.
                    yield return ignoreTimeScale ? Wait.RealSeconds(step.waitDuration) : Wait.Seconds(step.waitDuration);
                    break;
                case SimpleAnimSequence.Type.Show:
                    step.targetObject?.Show(immediately);
                    break;
                case SimpleAnimSequence.Type.Hide:
                    step.targetObject?.Hide(immediately);
                    break;
            }
        }
    }
}
