using System.Collections;
using Blushbox.Engine;
using Blushbox.Engine.Tweening;
using Blushbox.Engine.UI;
using Blushbox.Platform;
using Blushbox.Platform.Vibration;
using NV.View;
using Pellix.GameUI;

/// <summary>
/// The start-up screen of the scene "Main", which the engine opens itself (it is not on the navigation stack). Two
/// routines run side by side: one brings the services up in order and waits for analytics, consent and, from the
/// second launch on, an opening ad; the other fills the bar and holds the policy gate. When both allow it, the
/// screen preloads the ads of play, loads the showroom or the makeover room, starts the music and shows the banner.
/// Play is never entered before the bar's 3 s and 1 s have run.
/// </summary>
public sealed class MainController : Controller, MMEventListener<GameEvent>
{
    public const string MAIN_SCENE_NAME = "Main";
    public const string ShowroomScene = "Showroom", DressroomScene = "Dressroom";
    public const float OpeningAdWait = 5f, AnalyticsWait = 3f;

    public Image? _sliderImg;
    /// <summary>The line under the bar.</summary>
    public Label? _caption;
    private Tween? _sliderTweener;
    public float _waitTime = 0.1f;
    /// <summary>The screens play starts in: the showroom, or the makeover room when a makeover is in progress.</summary>
    public string _showroomScene = ShowroomScene, _dressroomScene = DressroomScene;

    public bool firebaseCallbackSuccess;
    private int? _ATTStatus;
    public bool showOpenAds;
    public bool showInterInstead;
    public bool doneLoadAds;
    public bool _acceptPolicy;
    public bool _canEnterGame;
    public bool _finishedPostInit;
    private bool _enteredGameplay;

    public override string SceneName() => MAIN_SCENE_NAME;

    /// <summary>Whether play has been entered (the next screen requested).</summary>
    public bool EnteredGameplay => _enteredGameplay;

    protected override void OnCreate()
    {
        // No ad on coming back to the window while the game is still starting.
        StartupAds.Current.SetResumeAds(false);
        MMEventManager.AddListener<GameEvent>(this);
    }

    protected override void OnDestroyed() => MMEventManager.RemoveListener<GameEvent>(this);

    protected override void OnFirstFrame()
    {
        // The bar's routine steps first in each frame, so the frame its last tween ends already enters play.
        StartRoutine(FillLoadingBar());
        StartRoutine(Initialize());
    }

    public override void OnKeyBack() { }

    public void OnMMEvent(GameEvent eventType)
    {
        if (eventType.name == GameEvent.AcceptPolicy) _acceptPolicy = true;
    }

    public void OnFirebaseReady(object? sender, bool isReady)
    {
        FirebaseManager.LogEvent("Main_Show");
        FirebaseManager.LogScreenView(MAIN_SCENE_NAME, MAIN_SCENE_NAME);
        firebaseCallbackSuccess = true;
    }

    public void SetCurrentATTStatus(int trackingStatus) => _ATTStatus = trackingStatus;

    private IEnumerator Initialize()
    {
        var ads = StartupAds.Current;
        var social = PlatformServices.Social;
        social.Init(() =>
        {
            if (social.IsInitialized) social.ActivateApp();
        });
        ads.WhenPlacementsReady(SetupRmcf);
        SetCurrentATTStatus(0);
        ads.SetInterstitialGap(15);
        Manager.LoadingSceneName = LoadingController.LOADING_SCENE_NAME;
        ads.AddLoadingToggle(Manager.LoadingAnimation);
        Manager.ShieldColor = new Color(0f, 0f, 0f, 0.7f);
        Vibration.Init();
        FirebaseManager.CheckWaitForReady(OnFirebaseReady);

        yield return Wait.Seconds(_waitTime);
        MainScene.PlaceTransitionCover();
        // Without the window's reading ahead (headless runs) the makeover room's code and shapes are got ready now, on
        // a worker, in the seconds the start-up waits anyway.
        DressroomWarmUp.Start();

        var openCount = ReadOpenCount();
        showOpenAds = openCount != 0;
        Prefs.SetInt(Const.PREF_OPEN_COUNT, openCount == int.MaxValue ? openCount : openCount + 1);

        yield return Wait.Until(() => _ATTStatus.HasValue);

        var formRequired = ads.ConsentFormRequired();
        if (!formRequired) PostInitialize();

        // At most about 3 s for analytics, and at least about 2 s in all.
        var countdown = AnalyticsWait;
        while (!firebaseCallbackSuccess)
        {
            yield return Wait.Seconds(_waitTime);
            countdown -= _waitTime;
            if (countdown <= 0) break;
        }
        while (countdown > 1)
        {
            yield return Wait.Seconds(_waitTime);
            countdown -= _waitTime;
        }

        yield return StartRoutine(ads.ConsentRoutine());

        if (formRequired) PostInitialize();

        if (showOpenAds)
        {
            countdown = OpeningAdWait;
            while (!doneLoadAds)
            {
                yield return Wait.Seconds(_waitTime);
                countdown -= _waitTime;
                if (countdown <= 0) break;
            }
            while (!_canEnterGame) yield return Wait.Seconds(_waitTime);
            if (!doneLoadAds) PreloadAdsAndEnterGameplay();
            else ads.ShowOpeningAd(showInterInstead, _ => PreloadAdsAndEnterGameplay());
        }
        else
        {
            // Not in steps of the polling time: play opens the frame the bar is done, not up to a step later.
            yield return Wait.Until(() => _canEnterGame);
            PreloadAdsAndEnterGameplay();
        }
    }

    private IEnumerator FillLoadingBar()
    {
        yield return TweenBar(0f, 0.6f, 3f);
        if (StartupConfig.ReadBool(StartupConfig.ShowPolicy, false) && !PolicyController.WasAccepted())
        {
            // Not over the no-internet screen: the connection's return closes the top screen, which would then be
            // the policy, unanswered, and the start would wait for good. Nor while it is still closing.
            while (CheckNoInternet.Instance is { isShowing: true } || Scenes.FindObjectOfType<CheckNoInternetController>() != null)
                yield return null;
            Manager.Add(PolicyController.POLICY_SCENE_NAME);
            while (!_acceptPolicy) yield return null;
        }
        // The next screen's pictures are decoded during the bar's last second: its first frame only uploads them.
        if (string.IsNullOrEmpty(User.CurrentStep)) ShowroomPictures.DecodeAhead(); else DressroomWarmUp.DecodeOpeningAhead(User.CurrentStep);
        yield return TweenBar(null, 0.9f, 1f);
        _canEnterGame = true;
    }

    /// <summary>The bar's tween from <paramref name="from"/> (or where it stands) to <paramref name="to"/>; a screen without a bar still waits the time.</summary>
    private Tween TweenBar(float? from, float to, float seconds)
    {
        if (_sliderImg == null) return _sliderTweener = Tweens.Delay(seconds).SetOwner(this);
        if (from is { } start) _sliderImg.FillAmount = start;
        return _sliderTweener = _sliderImg.TweenFillAmount(to, seconds).SetOwner(this);
    }

    /// <summary>"OPEN_COUNT", the number of earlier launches. A value that is not a count is logged and read as 0.</summary>
    private static int ReadOpenCount()
    {
        if (!Prefs.HasKey(Const.PREF_OPEN_COUNT)) return 0;
        var count = Prefs.GetInt(Const.PREF_OPEN_COUNT, -1);
        if (count >= 0) return count;
        Log.Warning($"Preference '{Const.PREF_OPEN_COUNT}' holds no launch count; counting from 0");
        return 0;
    }

    /// <summary>Starts the ads manager and, when this launch shows an opening ad, loads it. Runs at most once.</summary>
    public void PostInitialize()
    {
        if (_finishedPostInit) return;
        var ads = StartupAds.Current;
        ads.Initialize();
        if (showOpenAds)
        {
            showInterInstead = StartupConfig.ReadInt(StartupConfig.OpenAdType, 1) == 2;
            PreloadAd();
        }
        _finishedPostInit = true;
    }

    public void PreloadAd() => StartupAds.Current.PreloadOpeningAd(showInterInstead, _ => doneLoadAds = true);

    public void SetupRmcf()
    {
        var ads = StartupAds.Current;
        ads.SetInterstitialGap(StartupConfig.ReadInt(StartupConfig.TimeBetweenInter, 20, min: 0));
        CheckNoInternet.rmcfRequireInternet = StartupConfig.ReadBool(StartupConfig.RequireInternet, true);
        ads.SetLoadTimeouts(StartupConfig.ReadInt(StartupConfig.TimeoutLoadInter, 5, min: 1),
            StartupConfig.ReadInt(StartupConfig.TimeoutLoadReward, 5, min: 1));
    }

    /// <summary>Enters play: once, whichever path gets here first.</summary>
    public void PreloadAdsAndEnterGameplay()
    {
        if (_enteredGameplay) return;
        _enteredGameplay = true;
        _sliderTweener?.Kill();
        if (_sliderImg != null) _sliderImg.FillAmount = 1f;

        var ads = StartupAds.Current;
        ads.PreloadForPlay();
        ads.SetResumeAds(true);
        var showroom = string.IsNullOrEmpty(User.CurrentStep);
        var next = showroom ? _showroomScene : _dressroomScene;
        // A name the build does not have would leave the player on the load's black curtain for good.
        if (!Scenes.IsRegistered(next))
        {
            Log.Error($"The start-up cannot open '{next}': it is not part of this build");
            if (_caption != null) _caption.Text = "This build has nothing to play yet";
        }
        else if (showroom)
        {
            // The start-up screen leaves little behind: the showroom's first frame does not wait for a collection.
            Scenes.LeaveNextUncollected();
            Manager.Load(next, new ShowroomController.SceneData { characterId = User.StageId, sceneFrom = MAIN_SCENE_NAME });
        }
        else Manager.Load(next, User.StageId);
        UserSetting.PlayMusic(BackgroundMusic.DefaultMusic);
        ads.ShowBanner();
    }
}
