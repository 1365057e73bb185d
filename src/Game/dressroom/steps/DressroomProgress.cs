using Blushbox.Engine;

/// <summary>
/// The room's progress model: a position is one sub-step name, and the name saved is always that of the sub-step
/// that runs next. Finding a saved name again ticks the progress nodes of the steps passed over.
/// </summary>
public static class DressroomProgress
{
    /// <summary>
    /// The step holding <paramref name="savedName"/>, with that sub-step made its current one and every earlier step's
    /// node ticked; null (nothing ticked, nothing changed) when no step holds it.
    /// </summary>
    public static LinkedListNode<DressroomStep>? Resume(LinkedList<DressroomStep> steps, string? savedName)
    {
        if (string.IsNullOrEmpty(savedName)) return null;
        LinkedListNode<DressroomStep>? found = null;
        LinkedListNode<DressroomSubStep>? subStep = null;
        for (var n = steps.First; n != null && found == null; n = n.Next)
            if (n.Value.IsContainSubStep(savedName, out subStep)) found = n;
        if (found == null) return null;

        // Only once the name is known to be there: a name found nowhere must not mark the whole room done.
        // A step passed over counts as done, so going back into it lands on its last sub-step, as if it had been played.
        for (var n = steps.First; n != found; n = n!.Next)
        {
            n!.Value.ProgressNode?.NextStep();
            n.Value.CurrentSubStep ??= n.Value.SubStepLink.Last;
        }
        found.Value.CurrentSubStep = subStep;
        return found;
    }

    /// <summary>The name to save after a forward move: the sub-step moved to, else the next step's current (or first) one, else empty.</summary>
    public static string NameAfterForward(DressroomSubStep? movedTo, LinkedListNode<DressroomStep>? step)
    {
        if (movedTo != null) return movedTo.StepName;
        var following = step?.Next?.Value;
        if (following == null) return "";
        return (following.CurrentSubStep ?? following.SubStepLink.First)?.Value.StepName ?? "";
    }

    /// <summary>Every sub-step of every step, steps in order and sub-steps in order.</summary>
    public static IEnumerable<(DressroomStep Step, DressroomSubStep SubStep)> AllSubSteps(IEnumerable<DressroomStep> steps) =>
        steps.SelectMany(step => step.SubStepLink.Select(sub => (step, sub)));

    /// <summary>Names used by more than one sub-step; each is reported, since a saved position could not tell them apart.</summary>
    public static List<string> ReportDuplicateNames(IEnumerable<DressroomStep> steps)
    {
        var duplicates = AllSubSteps(steps).GroupBy(p => p.SubStep.StepName, StringComparer.Ordinal)
            .Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        foreach (var name in duplicates)
            Log.Warning($"More than one sub-step is named '{name}'; a saved position resumes at the first");
        return duplicates;
    }
}
