using Blushbox.Engine;

/// <summary>The transition cover as the showroom sees it: shown before the makeover room loads, hidden once it has filled.</summary>
public interface ITransitionCover
{
    bool HasLoadingScene { get; }
    bool IsDone { get; }
    void Show();
    void Hide();
}

/// <summary>
/// Where the showroom finds the transition cover. Until the game's cover is plugged in there is none: nothing shows
/// and nothing is waited for.
/// </summary>
public static class ShowroomCover
{
    private sealed class NoCover : ITransitionCover
    {
        public bool HasLoadingScene => false;
        public bool IsDone => true;
        public void Show() { }
        public void Hide() { }
    }

    public static readonly ITransitionCover None = new NoCover();

    static ShowroomCover() => EngineRuntime.OnReset(() => Current = None);

    public static ITransitionCover Current { get; set; } = None;
}
