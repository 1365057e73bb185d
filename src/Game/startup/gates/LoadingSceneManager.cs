using Blushbox.Engine;
using Blushbox.Engine.UI;
using Corvane.AdsMediation.MAXWrapper;
using NV.View;

/// <summary>
/// The transition cover between the showroom and the makeover room. The screen that leaves calls <see cref="Show"/>
/// and then loads the next one; the next one waits while <see cref="HasLoadingScene"/> until <see cref="IsDone"/> and
/// calls <see cref="Hide"/>, so a transition lasts at least <see cref="LoadingTime"/>. The banner is down while a
/// cover is up. It lives for the whole run.
/// </summary>
public sealed class LoadingSceneManager : MMSingleton<LoadingSceneManager>
{
    public const string TemplatePath = "LoadingSceneManager";

    public List<LoadingScene> _loadingScenes = new();
    /// <summary>Shown over the cover while an ad is loading.</summary>
    public SceneObject? _loadingAds;
    public float _loadingTime = 1.5f;
    public Canvas? _canvas;

    private LoadingScene? _currentLoading;
    private bool _hasLoadingScene;

    public float LoadingTime => MathF.Max(0f, _loadingTime);
    public bool HasLoadingScene => _hasLoadingScene;
    public bool IsDone => _currentLoading.Exists() && _currentLoading!.IsDone;

    protected override void OnCreate()
    {
        // One for the run: a second one (a scene that brings its own) gives way to the one already up.
        if (_instance.Exists() && _instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        base.OnCreate();
        // Made bare (asked for before any scene placed one): it builds the game's own covers.
        if (_loadingScenes.Count == 0 && _canvas == null) LoadingSceneManagerTemplate.Fill(this);
        SceneObject.DontDestroyOnLoad(SceneObject);
        // An interstitial on screen has arrived: the cover's "on its way" note goes.
        HandleMAXMessage.coverOff = () =>
        {
            if (HasInstance) Instance.ToogleLoadingAd(false);
        };
    }

    protected override void OnFirstFrame()
    {
        if (_canvas == null) return;
        _canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        _canvas.WorldCamera = Manager.Object?.UICamera;
    }

    public void Show()
    {
        var cover = Utilities.GetRandomElement(_loadingScenes.Where(c => c.Exists()));
        if (cover == null)
        {
            Log.Warning("LoadingSceneManager: there is no cover to show");
            return;
        }
        // Shown again before it was hidden: only one cover stays up.
        if (_currentLoading.Exists() && _currentLoading != cover) _currentLoading!.SceneObject.SetActive(false);
        _currentLoading = cover;
        cover.SceneObject.SetActive(true);
        _hasLoadingScene = true;
        StartupAds.Current.HideBanner();
    }

    public void Hide()
    {
        if (_currentLoading.Exists()) _currentLoading!.SceneObject.SetActive(false);
        _hasLoadingScene = false;
        StartupAds.Current.ShowBanner();
    }

    public void ToogleLoadingAd(bool isOn)
    {
        if (_loadingAds.Exists()) _loadingAds!.SetActive(isOn);
    }
}
