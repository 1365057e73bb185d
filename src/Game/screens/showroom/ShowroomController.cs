using System.Collections;
using System.Globalization;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Microsoft.Xna.Framework.Input;
using NV.View;
using Pellix.GameUI;

/// <summary>
/// The character selection screen: one page per character in a snapping scroll (the started ones in their saved
/// looks, the unlocked one in her default look, the next one as a black silhouette), the play button, the doors to
/// the gallery, settings, daily reward and lucky spin, and the unlock animation after a character is finished.
/// </summary>
public sealed class ShowroomController : Controller
{
    public const string SHOWROOM_SCENE_NAME = "Showroom";
    public const string DressroomSceneName = DressroomController.DRESSROOM_SCENE_NAME;
    public const string GallerySceneName = GalleryController.GALLERY_SCENE_NAME;
    public const string DailyRewardSceneName = DailyRewardController.DAILYREWARD_SCENE_NAME;
    public const string GachaSceneName = GachaController.Gacha_SCENE_NAME;
    public const string DailyRewardItem = "DailyReward";

    /// <summary>The most characters the showroom offers.</summary>
    public const int MaxCharacters = 10;
    public const int DailyRewardDays = 7;
    public const float outSideScale = 1.0f, inSideScale = 1.1f;
    public const float ScaleTime = 0.3f;
    /// <summary>How far from the view, in pages, a doll still poses and draws.</summary>
    public const float NearPages = 1.5f;
    public const float AppearWait = 0.5f, ScrollWait = 1f, RevealWait = 0.2f, RevealTime = 0.5f;

    /// <summary>What the showroom is opened with.</summary>
    public class SceneData
    {
        /// <summary>"Main" from the start-up screen, "Dressroom" from the makeover room.</summary>
        public string sceneFrom = "";
        /// <summary>The character whose page is shown first.</summary>
        public int characterId;
        /// <summary>The character has just been finished: play the unlock animation.</summary>
        public bool doneCreateDoll;
    }

    public Template? _pageTemplate;
    public RectTransform? _dollContainer;
    public HorizontalScrollSnap? _horizontalScroll;
    public SceneObject? _playButton;
    public SceneObject? _notiDailyReward;
    public SceneObject? _dollAppearEffect;
    public Label? _debugUserDataDisplay;
    public SceneObject? _previousButton, _nextButton;
    /// <summary>The backdrop that glides with the finger; held still while a popup is over the showroom.</summary>
    public LeanDragHorizontal? _backdropDrag;
    /// <summary>Keep the dolls of pages far from the view still and undrawn.</summary>
    public bool cullFarPages = true;

    private readonly Dictionary<int, ShowroomCharacterScrollElement> _characterInPage = new();
    private SceneData? _sceneData;
    private double _timerScreen;
    // The page made as a silhouette on the way back from a finished character, revealed by the unlock animation.
    private ShowroomCharacterScrollElement? _unlocking;
    private bool _playing;
    private float _wheel;

    public HorizontalScrollSnap? HorizontalScroll => _horizontalScroll;

    /// <summary>The pages by character number (from 1).</summary>
    public IReadOnlyDictionary<int, ShowroomCharacterScrollElement> CharacterInPage => _characterInPage;

    /// <summary>True once the pages stand, the cover is gone and any unlock animation has finished.</summary>
    public bool IsReady { get; private set; }

    /// <summary>
    /// The stage the pages are built for. A record without a stage reads as 0; it is shown as the first stage, so a
    /// damaged save still has a character to play.
    /// </summary>
    private static int Stage => Math.Max(1, User.StageId);

    public override string SceneName() => SHOWROOM_SCENE_NAME;

    public override void OnActive(object? data) => _sceneData = data as SceneData;

    /// <summary>The back key does nothing here.</summary>
    public override void OnKeyBack() { }

    /// <summary>A popup has closed: a daily reward may just have been claimed.</summary>
    public override void OnReFocus() => UpdateBadge();

    protected override void OnCreate()
    {
        _timerScreen = Time.GameTimeExact;
        // Events are recorded through the analytics door; make sure it is there when the showroom opens on its own.
        _ = FirebaseManager.instance;
    }

    protected override void OnFirstFrame()
    {
        // The gallery opens from here; compiling its code now keeps that out of the frame that opens it.
        GalleryWarmUp.Start();
        // So is the makeover room, whose opening frame would otherwise compile its code and draw its shapes.
        DressroomWarmUp.Start();
        StartRoutine(Co_Open());
    }

    protected override void OnDestroyed()
    {
        ShowroomPictures.ForgetCovers();
        var seconds = Time.GameTimeExact - _timerScreen;
        LogWhenReady(() => FirebaseManager.LogEvent("Showroom_ScreenView", "time_sec", seconds));
    }

    private IEnumerator Co_Open()
    {
        Manager.SceneFadeDuration = 0;
        LogWhenReady(() => FirebaseManager.LogEvent("Showroom_Show"));
        UpdateBadge();
        BuildPages();

        yield return Wait.Frame;
        var current = Math.Clamp((_sceneData?.characterId ?? 1) - 1, 0, Math.Max(0, (_horizontalScroll?.PageCount ?? 1) - 1));
        if (Page(current + 1) is { } first)
        {
            first.CharacterAnimControl.PlayIdleAnim();
            first.SetScale(inSideScale);
        }
        _horizontalScroll?.GoToScreen(current, immediate: true);
        // Staying on the first page is no page change: the buttons are set here for it.
        UpdateButtons();

        yield return Wait.Frame;
        var cover = ShowroomCover.Current;
        if (cover.HasLoadingScene)
        {
            // A cover taken down by someone else is not waited for.
            yield return Wait.Until(() => cover.IsDone || !cover.HasLoadingScene);
            cover.Hide();
        }

        if (_sceneData is { doneCreateDoll: true })
        {
            Page(current + 1)?.PlayAppearEffect();
            yield return Wait.Seconds(AppearWait);
            _dollAppearEffect?.SetActive(true);
            yield return Wait.Seconds(ScrollWait);
            // After the last character there is nothing to unlock: the finished one celebrates where she stands.
            if (_unlocking != null)
            {
                _horizontalScroll?.NextScreen();
                yield return Wait.Seconds(RevealWait);
                var reveal = _unlocking.Reveal(RevealTime);
                if (reveal != null) yield return reveal.WaitForCompletion();
                _unlocking = null;
                UpdateButtons();
            }
        }
        IsReady = true;
    }

    private ShowroomCharacterScrollElement? Page(int characterId) => _characterInPage.GetValueOrDefault(characterId);

    private void BuildPages()
    {
        var stage = Stage;
        if (User.StageId < 1) Log.Warning($"The save record's stage is {User.StageId}; the showroom offers the first character");
        // Saved looks are keyed 1, 2, 3…; the highest saved number stands for their count, so that a gap in an edited
        // save (its page shown in the default look) cannot shift the later pages onto the wrong numbers.
        var count = 0;
        for (var n = MaxCharacters; n >= 1 && count == 0; n--)
            if (User.CharacterDatas.GetValueOrDefault(Key(n)) != null) count = n;
        // Every character before the stage has a page, saved or not.
        var before = Math.Max(count, Math.Min(stage - 1, MaxCharacters));
        for (var n = 1; n <= before; n++)
        {
            if (n <= count && User.CharacterDatas.GetValueOrDefault(Key(n)) is { } record)
            {
                var page = NewPage();
                if (page == null) return;
                page.Setup(record);
                page.SetScale(outSideScale);
                _characterInPage[n] = page;
                continue;
            }
            Log.Warning($"The save record has no look for character {n}; showing her default look");
            if (CreateDefaultCharacter(n, true) is { } fallback) _characterInPage[n] = fallback;
        }

        if (stage > count && stage <= MaxCharacters && CreateDefaultCharacter(stage, true) is { } unlocked)
        {
            // Coming back from the character just before it: this one is unlocked in front of the player.
            if (_sceneData is { doneCreateDoll: true } data && data.characterId >= 1 && data.characterId == stage - 1)
            {
                unlocked.MakeHintCharacter();
                _unlocking = unlocked;
            }
            _characterInPage[stage] = unlocked;
        }

        var next = Math.Max(count, stage) + 1;
        if (next <= MaxCharacters && CreateDefaultCharacter(next, false) is { } locked)
        {
            locked.MakeHintCharacter();
            _characterInPage[next] = locked;
        }
    }

    /// <summary>A page for a character without a saved look: the shared default items, in her own colours or in white.</summary>
    public ShowroomCharacterScrollElement? CreateDefaultCharacter(int characterId, bool useDefaultColor)
    {
        var setting = CharacterItemsSetting.Instance;
        var colours = setting.GetCharacterItemsData(characterId).defaultItemColor;
        var record = new CharacterData(characterId);
        foreach (var (category, itemId) in setting.DefaultItems)
        {
            var colour = Color.White;
            if (useDefaultColor && colours != null && colours.TryGetValue(category, out var own)) colour = own;
            record.equipCategories[CosmeticCategoryData.Category2KeyDic(category)] = new EquipCategoryData(itemId) { color = colour };
        }
        var page = NewPage();
        if (page == null) return null;
        page.Setup(record);
        page.SetScale(outSideScale);
        return page;
    }

    private ShowroomCharacterScrollElement? NewPage()
    {
        if (_pageTemplate == null || _horizontalScroll == null || _dollContainer == null)
        {
            Log.Error("The showroom has no page template or scroll; no character can be shown");
            return null;
        }
        var page = _pageTemplate.Instantiate<ShowroomCharacterScrollElement>(_dollContainer);
        if (page == null)
        {
            Log.Error("The showroom's page template has no page element");
            return null;
        }
        _horizontalScroll.AddChild(page.SceneObject);
        return page;
    }

    /// <summary>The scroll has come to rest on <paramref name="page"/>: that character comes forward, the others step back.</summary>
    public void OnPageChange(int page)
    {
        foreach (var (number, element) in _characterInPage)
        {
            if (number == page + 1)
            {
                element.CharacterAnimControl.PlayIdleAnim();
                element.TweenScale(inSideScale, ScaleTime);
            }
            else if (!string.IsNullOrEmpty(element.CharacterAnimControl.CurrentAnimLoop))
            {
                element.CharacterAnimControl.SetDefaultPoseInstantly();
                element.TweenScale(outSideScale, ScaleTime);
            }
        }
        UpdateButtons();
    }

    /// <summary>Whether the page at this index can be taken into the makeover room.</summary>
    public bool CanPlay(int pageIndex) =>
        pageIndex >= 0 && pageIndex < Stage && Page(pageIndex + 1) is { IsSilhouette: false };

    private void UpdateButtons()
    {
        var page = _horizontalScroll?.CurrentPage ?? 0;
        _playButton?.SetActive(CanPlay(page));
        _previousButton?.SetActive(page > 0);
        _nextButton?.SetActive(page < (_horizontalScroll?.PageCount ?? 0) - 1);
    }

    private void UpdateBadge() =>
        _notiDailyReward?.SetActive(User.LoginNewDay() && User.GetAmountItem(DailyRewardItem) < DailyRewardDays);

    /// <summary>Takes the character on the current page into the makeover room.</summary>
    public void Play()
    {
        if (_playing || _horizontalScroll == null) return;
        var index = _horizontalScroll.CurrentPage;
        if (!CanPlay(index)) return;
        if (!Available(DressroomSceneName)) return;
        _playing = true;
        var characterId = index + 1;
        LogWhenReady(() => FirebaseManager.LogEvent("Showroom_Btn_Play_Tap", "character_id", characterId));
        // The room's first pictures are decoded while it is being built under the cover.
        DressroomWarmUp.DecodeOpeningAhead(User.CurrentStep, frames: 300);
        ShowroomCover.Current.Show();
        Manager.Load(DressroomSceneName, characterId);
    }

    public void OpenGallery() => OpenPopup(GallerySceneName);
    public void OpenSetting() => OpenPopup(SettingController.SETTING_SCENE_NAME);
    public void OpenDailyReward() => OpenPopup(DailyRewardSceneName);
    public void OpenGacha() => OpenPopup(GachaSceneName);

    private static void OpenPopup(string scene)
    {
        if (Available(scene)) Manager.Add(scene);
    }

    /// <summary>A screen that is not in this build is reported instead of opened: its load would never finish and the shield would stay up.</summary>
    private static bool Available(string scene)
    {
        if (Scenes.IsRegistered(scene)) return true;
        Log.Warning($"The screen '{scene}' is not available yet");
        return false;
    }

    public void NextPage() => _horizontalScroll?.NextScreen();
    public void PreviousPage() => _horizontalScroll?.PreviousScreen();

    /// <summary>Arrow keys and the mouse wheel page; Enter presses the play button when it is shown.</summary>
    // The covers wait decoded while the showroom is up, asked for again before they would be let go.
    private const int CoverFrames = 600, CoversAgainEvery = 500;
    // Not in the opening frames, which have enough to do.
    private int _framesSinceCovers = CoversAgainEvery - 30;

    protected override void OnFrame()
    {
        if (++_framesSinceCovers >= CoversAgainEvery)
        {
            _framesSinceCovers = 0;
            ShowroomPictures.DecodeCoversAhead(CoverFrames);
        }
        var onTop = Manager.TopController() == this && !Manager.IsActiveShield();
        if (_backdropDrag != null && _backdropDrag.Enabled != onTop) _backdropDrag.Enabled = onTop;
        if (_horizontalScroll == null || !onTop) return;
        if (Input.GetKeyDown(Keys.Left)) PreviousPage();
        if (Input.GetKeyDown(Keys.Right)) NextPage();
        if (Input.GetKeyDown(Keys.Enter) && _playButton != null && _playButton.ActiveInHierarchy) Play();

        var wheel = Input.MouseScrollDelta;
        if (wheel == 0) return;
        // Small steps (a touchpad) add up to a page; turning the other way starts afresh.
        if (MathF.Sign(wheel) != MathF.Sign(_wheel)) _wheel = 0;
        _wheel += wheel;
        if (_wheel >= 1) { PreviousPage(); _wheel = 0; }
        else if (_wheel <= -1) { NextPage(); _wheel = 0; }
    }

    /// <summary>
    /// Only the pages in view and their neighbours pose and draw their dolls: ten dolls side by side would cost ten
    /// times the one the player sees. Under the open gallery none do.
    /// </summary>
    protected override void OnLateFrame()
    {
        if (!cullFarPages || _horizontalScroll == null || _dollContainer == null) return;
        var width = ((RectTransform)_horizontalScroll.Transform).Rect.Width;
        if (width <= 0) return;
        var shown = -_dollContainer.AnchoredPosition.X / width;
        // The open gallery's panel hides the dolls whole.
        var covered = Manager.TopController() is GalleryController { CoversScreenBelow: true };
        foreach (var (number, page) in _characterInPage)
            if (page.CharacterCosmeticControl.SkeletonGraphic is { } puppet)
            {
                var near = !covered && MathF.Abs(number - 1 - shown) < NearPages;
                if (puppet.Enabled != near) puppet.Enabled = near;
            }
    }

    public void DebugBack1Day()
    {
        // The first claim's time is the smallest date-time, already more than a day ago.
        var login = User.LastTimeLogin;
        User.LastTimeLogin = login >= DateTime.MinValue.AddDays(1) ? login.AddDays(-1) : DateTime.MinValue;
        User.Save();
        UpdateBadge();
    }

    public void DebugCleanData()
    {
        Prefs.DeleteAll();
        Prefs.Save();
        App.Quit();
    }

    public void DebugShowUserData()
    {
        if (_debugUserDataDisplay == null) return;
        _debugUserDataDisplay.Text = "User data :\n" + Prefs.GetString(User.USER_DATA, "")
            + "\n------------------------\nUser setting :\n" + Prefs.GetString(UserSetting.Setting, "");
    }

    /// <summary>Events wait for the analytics readiness; in the game it is known long before the showroom.</summary>
    private static void LogWhenReady(Action log) => FirebaseManager.CheckWaitForReady((_, ready) =>
    {
        if (ready) log();
    });

    private static string Key(int n) => n.ToString(CultureInfo.InvariantCulture);
}
