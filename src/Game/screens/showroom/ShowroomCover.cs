using Blushbox.Engine;

/// <summary>The transition cover as the showroom sees it: shown before the makeover room loads, hidden once it has filled.</summary>
public interface ITransitionCover
{
    bool HasLoadingScene { get; }
    bool IsDone { get; }
    void Show();
    void Hide();
}

/// <summary>Where the showroom finds the transition cover: the game's own (<see cref="LoadingSceneManager"/>) unless a test plugs in another.</summary>
public static class ShowroomCover
{
    private sealed class NoCover : ITransitionCover
    {
        public bool HasLoadingScene => false;
        public bool IsDone => true;
        public void Show() { }
        public void Hide() { }
    }

    /// <summary>The game's cover. Asking whether one is up makes none; showing one makes the cover manager when needed.</summary>
    private sealed class GameCover : ITransitionCover
    {
        public bool HasLoadingScene => LoadingSceneManager.HasInstance && LoadingSceneManager.Instance.HasLoadingScene;
        public bool IsDone => !LoadingSceneManager.HasInstance || LoadingSceneManager.Instance.IsDone;
        public void Show() => LoadingSceneManager.Instance.Show();

        public void Hide()
        {
            if (LoadingSceneManager.HasInstance) LoadingSceneManager.Instance.Hide();
        }
    }

    public static readonly ITransitionCover None = new NoCover();
    public static readonly ITransitionCover Game = new GameCover();

    static ShowroomCover() => EngineRuntime.OnReset(() => Current = Game);

    public static ITransitionCover Current { get; set; } = Game;
}
