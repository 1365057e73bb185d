using Blushbox.Engine;

/// <summary>
/// The transition cover and the advert-loading overlay as the room sees them. The start-up screens bring the real
/// cover and plug it in here; until then nothing is up and showing or hiding it does nothing.
/// </summary>
public static class DressroomLoadingCover
{
    public static Func<bool> HasLoadingScene = Defaults.HasLoadingScene;
    public static Func<bool> IsDone = Defaults.IsDone;
    public static Action Show = Defaults.Show;
    public static Action Hide = Defaults.Hide;
    public static Action<bool> ToogleLoadingAd = Defaults.ToogleLoadingAd;

    static DressroomLoadingCover() => EngineRuntime.OnReset(() =>
    {
        HasLoadingScene = Defaults.HasLoadingScene;
        IsDone = Defaults.IsDone;
        Show = Defaults.Show;
        Hide = Defaults.Hide;
        ToogleLoadingAd = Defaults.ToogleLoadingAd;
    });

    private static class Defaults
    {
        public static bool HasLoadingScene() => false;
        public static bool IsDone() => true;
        public static void Show() { }
        public static void Hide() { }
        public static void ToogleLoadingAd(bool active) { }
    }
}
