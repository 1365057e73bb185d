/*
 * Builds dressroom steps from names alone, so that their flow can be tested without loading a
 * scene. Step creates a scene object, hangs probe sub-steps under it, fills the step's fields,
 * then subscribes to the events, which append lines such as "a init" to Journal in the order they
 * are raised. The step joins the end of Steps, and its probes end when a test calls Finish.
 */
using Blushbox.Engine;

namespace Blushbox.Game.Tests.Dressroom;

/// <summary>A sub-step a test finishes by hand.</summary>
public sealed class ProbeSubStep : DressroomSubStep
{
    public int Inits, Frames;
    public override bool IsEndStep => _done;
    private bool _done;

    /// <summary>
    /// Entering again clears _done, so a finished probe can be finished a second time; Frames keeps
    /// its running total.
    /// </summary>
    public override void Init()
    {
        base.Init();
        Inits++;
        _done = false;
    }

    public override void ManualUpdate() => Frames++;

    public void Finish()
    {
        // EndStep runs before _done is set, so whatever it calls directly still reads IsEndStep as
        // false.
        EndStep();
        _done = true;
    }
}

/// <summary>Steps and sub-steps built in code, with every event they raise written to one journal.</summary>
public sealed class StepKit
{
    public readonly List<string> Journal = new();
    public readonly LinkedList<DressroomStep> Steps = new();

    public DressroomStep Step(string name, params string[] subSteps) => Step(name, null, subSteps);

    public DressroomStep Step(string name, DressroomProgressNode? node, params string[] subSteps)
    {
        var o = new SceneObject(name);
        // The place in subSteps becomes the order number, counted from 0.
        var subs = subSteps.Select((s, i) => Sub(o.Transform, s, i)).ToList<DressroomSubStep>();
        var step = o.AddComponent<DressroomStep>(st =>
        {
            st._stepName = name;
            st._miniSteps = subs;
            st._progressNode = node;
        });
        // Watch walks the step's MiniSteps, so it has to come after the callback above has filled
        // them.
        Watch(step);
        Steps.AddLast(step);
        return step;
    }

    public static ProbeSubStep Sub(Transform parent, string name, int order) =>
        new SceneObject(name, parent).AddComponent<ProbeSubStep>(s => { s._stepName = name; s._orderStep = order; });

    private void Watch(DressroomStep step)
    {
        step.onInitialize.AddListener(s => Journal.Add($"{s.StepName} init"));
        step.onNextStep.AddListener(s => Journal.Add($"{s.StepName} next"));
        step.onBackStep.AddListener(s => Journal.Add($"{s.StepName} back"));
        foreach (var sub in step.MiniSteps)
        {
            sub.onInitialize.AddListener(s => Journal.Add($"{s.StepName} init"));
            sub.onNextStep.AddListener(s => Journal.Add($"{s.StepName} next"));
            sub.onBackStep.AddListener(s => Journal.Add($"{s.StepName} back"));
            sub.onEndStep.AddListener(s => Journal.Add($"{s.StepName} end"));
        }
    }

    /// <summary>
    /// Single throws when the name is missing or used twice in the step, so sub-step names must be
    /// unique there.
    /// </summary>
    public static ProbeSubStep Probe(DressroomStep step, string name) =>
        (ProbeSubStep)step.MiniSteps.Single(s => s.StepName == name);
}
