namespace Blushbox.Engine;

/// <summary>
/// Runs work that is repeated every frame and must not end the game when it fails. Each kind of fault is logged
/// once: the same fault every frame would bury the log.
/// </summary>
public sealed class FaultGuard
{
    private readonly HashSet<string> _reported = new();

    /// <summary>Runs <paramref name="work"/>; false when it threw.</summary>
    public bool Run(Action work) => Run(work, static w => w());

    /// <summary>Runs <paramref name="work"/> on <paramref name="state"/>; with a static lambda nothing is allocated per call.</summary>
    public bool Run<TState>(TState state, Action<TState> work)
    {
        try
        {
            work(state);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (_reported.Add(e.GetType().FullName + ": " + e.Message)) Log.Exception(e);
            return false;
        }
    }
}
