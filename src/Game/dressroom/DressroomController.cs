using System.Collections;
using System.Globalization;
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.Tweening;
using Blushbox.Engine.UI;
using Corvane.FirebaseManagerNS;
using Corvane.SimpleAnimation;
using Corvane.Utils;
using Microsoft.Xna.Framework.Input;
using NV.View;
using Pellix.GameUI;

/// <summary>
/// The makeover room: takes a character through the room's steps, sub-step by sub-step, forwards on "next" and back
/// on "previous"; equips, unlocks and recolours items from the tab; saves where she is; shows an interstitial between
/// steps; and leaves for the showroom.
/// </summary>
public sealed class DressroomController : Controller
{
    public const string DRESSROOM_SCENE_NAME = "Dressroom";
    public const string DecorStep = "Decor";
    public const string DressUpStep = "DressUp";
    public const string ExtraStep = "Extra Step";
    public const string ShowroomSceneName = "Showroom";
    public const int DressUpOrder = 202;
    /// <summary>Sub-steps above this order offer the way back as soon as the room opens on them.</summary>
    public const int PreviousFromOrder = 101;
    public const string PetAtlasPath = "CosmeticsThumbnailRes/pet";
    public const string CategoryIconFormat = "CategoriesIcons/ic_{0}";
    public const string BackgroundPathPrefix = "CosmeticsRes/background/";
    public const string StepDoneEvent = "Dressroom_{0}_Step_{1}_Done";

    // Scene references, filled by the room's builder.
    public CharacterDisplay? _characterDisplay;
    public DressroomCategoriesTab? _dressroomCategoriesTab;
    public SimpleAnimObjectWrapper? _preBtnAnim, _nextBtnAnim;
    public DressroomStep[] _dressroomSteps = [];
    public DressroomToast? _toast;
    public ColorPicker? _colorPicker;
    public Template? _cosmeticStepPrefab;
    public SpriteRenderer? _pet;
    public SpriteRenderer? _bg;
    public ConfettiCompleteStep? _confettiCompleteStep;
    public ParticleEffect? _equipEff;
    public CategoryBoneSpineReference? _categoryBoneSpineReference;
    public ToggleObjectOpenScene? _toggleObjectOpenScene;
    public SimpleAnimObject? _backPopup;
    public SceneObject? _shieldBackPopup;
    public SceneObject[] _coverBanner = [];
    public int _defaultStage = 1;
    public Label? _debugStepDisplay;
    /// <summary>The finale's objects and timeline: the rivals, the capture button, the score, the heart, the end panel.</summary>
    public DressroomFinale? _finale;

    // Run-time state.
    private int _characterId;
    private readonly LinkedList<DressroomStep> _dressroomStepsLink = new();
    private LinkedListNode<DressroomStep>? _currentStep;
    private float _containerTimeDuration;
    private bool _inProgressAnim;
    private SpriteAtlas? _petAtlas;
    private float _timerScreen;
    private string _subStep2Save = "";
    private int _maxOrderStep = -9999;
    private bool _setUp;

    public override string SceneName() => DRESSROOM_SCENE_NAME;

    /// <summary>The character being made over: the scene's, or the shared one when the scene names none.</summary>
    public CharacterDisplay Display => _characterDisplay.Exists() ? _characterDisplay! : _characterDisplay = CharacterDisplay.Instance;

    public int CharacterId => _characterId;
    public DressroomStep? CurrentStep => _currentStep?.Value;
    public DressroomSubStep? CurrentSubStep => _currentStep?.Value.CurrentSubStep?.Value;
    public LinkedList<DressroomStep> Steps => _dressroomStepsLink;
    public string SubStep2Save => _subStep2Save;
    public int MaxOrderStep => _maxOrderStep;
    public bool InProgressAnim => _inProgressAnim;
    /// <summary>True once the first-frame set-up has run and the room takes input.</summary>
    public bool IsSetUp => _setUp;
    /// <summary>True after the last sub-step of the last step: nothing is left to resume.</summary>
    public bool IsFinished => _setUp && _currentStep == null;
    public bool NextShown => _nextBtnAnim?.CurrentState == SimpleAnimObjectWrapper.State.Show;
    public bool PreviousShown => _preBtnAnim?.CurrentState == SimpleAnimObjectWrapper.State.Show;
    public bool BackPopupShown => _shieldBackPopup?.ActiveSelf == true;

    public override void OnActive(object? data)
    {
        _characterId = data is int id ? id : _defaultStage;
        User.StageId = Math.Max(User.StageId, _characterId);
        User.Save();
    }

    protected override void OnCreate()
    {
        // The frame that builds the room under the cover is shown as it is: its set-up follows in frames of its own.
        if (DressroomLoadingCover.HasLoadingScene()) Time.DrawBeforeCatchingUp();
        _timerScreen = Time.GameTime;
        _maxOrderStep = -9999;
    }

    protected override void OnFirstFrame() => StartRoutine(SetUp());

    /// <summary>Under the cover, how long a frame reads the catalogue before the rest waits for the next frame.</summary>
    private const double ReadingMillisecondsPerFrame = 8;

    // Parts of the room not needed before the set-up (the finale), built after the room's first frame.
    private readonly Queue<Action> _buildLater = new();

    /// <summary>Builds <paramref name="part"/> after the room's first frame, and before anything can need it.</summary>
    public void BuildLater(Action part) => _buildLater.Enqueue(part);

    private void BuildNextPart()
    {
        var part = _buildLater.Dequeue();
        using var _ = StepTrace.On ? StepTrace.Time("room part built later") : default;
        try { part(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private void BuildRemainingParts()
    {
        while (_buildLater.Count > 0) BuildNextPart();
    }

    private IEnumerator SetUp()
    {
        // Under the transition cover nobody sees the room until the set-up is done, so its work is spread over frames,
        // each shown before the next part: no frame carries all of it. Opened straight, it is all done at once.
        var covered = DressroomLoadingCover.HasLoadingScene();
        // After every object's first frame: the buttons' show/hide state is only settled then.
        yield return NextFrame(covered);
        // A scene opened without the manager's data (straight by name) has had no OnActive.
        if (_characterId <= 0) OnActive(null);
        var start = string.Format(CultureInfo.InvariantCulture, "Dressroom_Start_{0}", _characterId);
        // Opened straight (not after the start-up screen) the analytics may still be starting: the event waits for them.
        _ = FirebaseManager.instance;
        FirebaseManager.CheckWaitForReady((_, ready) =>
        {
            if (ready) FirebaseManager.LogEvent(start);
        });
        if (covered)
            while (_buildLater.Count > 0)
            {
                BuildNextPart();
                yield return NextFrame(covered);
            }
        BuildRemainingParts();

        var traced = StepTrace.On ? StepTrace.Time("room set-up's first part") : default;
        DressroomDollDecor.Init();
        _petAtlas = Resources.Load<SpriteAtlas>(PetAtlasPath);
        if (_petAtlas == null) Log.Error($"Pet atlas '{PetAtlasPath}' not found; pets show nothing");

        var tab = _dressroomCategoriesTab;
        if (tab != null)
        {
            tab.onClickCosmeticItem.AddListener(OnClickCosmeticItem);
            tab.onClickCosmeticItem.AddListener(ShowColorPicker);
            tab.onClickCosmeticItem.AddListener(MakeEndStep);
            _containerTimeDuration = tab.GetAnimDuration();
        }
        _colorPicker?.Container?.SetActive(false);

        GenerateDressUpSubSteps();
        BuildSequence();
        traced.Dispose();

        if (covered) yield return NextFrame(covered);
        // Under the cover she is dressed and the tab filled while the cover waits; opened straight, right away.
        ChooseStart();
        ShowStoredAddOns();
        // Under the cover her picture is put together on a worker while the rest is set up.
        if (covered) Display.PrepareFirstPicture(awaitInFirstDraw: false);
        if (covered)
        {
            yield return NextFrame(covered);
            if (tab != null)
            {
                // The catalogue is read a few categories a frame.
                var reading = System.Diagnostics.Stopwatch.StartNew();
                foreach (var _ in tab.GatherItemsByCategory(_characterId))
                    if (reading.Elapsed.TotalMilliseconds >= ReadingMillisecondsPerFrame)
                    {
                        yield return NextFrame(covered);
                        reading.Restart();
                    }
                yield return NextFrame(covered);
                tab.BuildBackgroundRow();
            }
        }
        else
            using (StepTrace.On ? StepTrace.Time("room tab filled") : default)
                tab?.Setup(_characterId);
        if (covered)
        {
            // The step's pictures are decoded while the cover waits; the frame that starts it only uploads them.
            DressroomWarmUp.DecodeStepAhead((CurrentSubStep ?? _currentStep?.Value.SubStepLink.First?.Value)?.StepName);
            yield return NextFrame(covered);
            while (!DressroomLoadingCover.IsDone()) yield return null;
        }

        if (_currentStep != null)
        {
            _currentStep.Value.Init();
            var opening = CurrentSubStep;
            if (opening != null)
            {
                if (opening.OrderStep > PreviousFromOrder) _preBtnAnim?.Show(false);
                _toggleObjectOpenScene?.Init(opening.OrderStep);
                _subStep2Save = opening.StepName;
            }
        }
        // Opened straight, as the step has left her: the first frame waits for her picture and shows her.
        if (!covered) Display.PrepareFirstPicture(awaitInFirstDraw: true);
        var bannerShown = !DressroomAds.DoNotShowAds(AdPlacement.Banner_Common);
        foreach (var cover in _coverBanner) cover.SetActive(bannerShown);
        // The room's first look is drawn once more under the cover (its new pictures go to the device there), then shown.
        if (covered)
        {
            yield return NextFrame(covered);
            DressroomLoadingCover.Hide();
        }
        _setUp = true;
    }

    /// <summary>Waits one frame; under the cover that frame is shown before the host catches up on time.</summary>
    private static object? NextFrame(bool covered)
    {
        if (covered) Time.DrawBeforeCatchingUp();
        return null;
    }

    /// <summary>One pick-item sub-step per dress-up category the character has items of, after the scene's own.</summary>
    private void GenerateDressUpSubSteps()
    {
        var dressUp = _dressroomSteps.FirstOrDefault(s => s.StepName == DressUpStep);
        if (dressUp == null)
        {
            Log.Error($"The room's scene has no step named \"{DressUpStep}\"; no dress-up choices are made");
            return;
        }
        if (_cosmeticStepPrefab == null)
        {
            Log.Error("The room has no template for its dress-up sub-steps");
            return;
        }
        var items = CharacterItemsSetting.Instance.GetCharacterItemsData(_characterId).allItems;
        if (items == null) return;
        foreach (var (category, ids) in items)
        {
            if (!CosmeticCategoryData.IsDressupStep(category) || ids == null || ids.Length == 0) continue;
            var sub = _cosmeticStepPrefab.Instantiate<DressRoomCosmeticStep>(dressUp.Transform);
            if (sub == null)
            {
                Log.Error($"Template '{_cosmeticStepPrefab.Path}' makes no cosmetic sub-step");
                return;
            }
            sub.SetCategory(category);
            sub.Thumbnail = Resources.Load<Sprite>(string.Format(CultureInfo.InvariantCulture, CategoryIconFormat, category));
            sub.OrderStep = DressUpOrder;
            dressUp.AddSubStep(sub);
        }
    }

    private void BuildSequence()
    {
        _dressroomStepsLink.Clear();
        foreach (var step in _dressroomSteps)
        {
            // A step with nothing in it (a character with no dress-up items) would stop the room; it is passed over.
            if (step.SubStepLink.Count == 0)
            {
                Log.Warning($"Step '{step.StepName}' has no sub-steps for character {_characterId}; left out");
                continue;
            }
            _dressroomStepsLink.AddLast(step);
        }
        DressroomProgress.ReportDuplicateNames(_dressroomStepsLink);
        foreach (var (_, sub) in DressroomProgress.AllSubSteps(_dressroomStepsLink)) InstallHooks(sub);
        foreach (var step in _dressroomStepsLink)
            if (step.StepName != ExtraStep) step.onNextStep.AddListener(_ => ShowInterstitialBetweenSteps());
    }

    private void InstallHooks(DressroomSubStep sub)
    {
        var cosmetic = sub as DressRoomCosmeticStep;
        if (cosmetic == null) sub.onNextStep.AddListener(s => FirebaseManager.LogEvent(StepDone(s)));
        if (cosmetic != null && cosmetic.Category is not (CosmeticCategories.none or CosmeticCategories.background))
            sub.onInitialize.AddListener(_ =>
            {
                _dressroomCategoriesTab?.SetupTabView(cosmetic.Category);
                _dressroomCategoriesTab?.ShowContanier();
            });
        if (cosmetic != null)
            sub.onNextStep.AddListener(s =>
            {
                // Worn items are kept under their slot: hair of either kind under the hair group.
                var worn = Display.GetEquipItem(CosmeticCategoryData.GetSuperCategory(cosmetic.Category));
                FirebaseManager.LogEvent(StepDone(s), Const.firebaseParamItemID, worn?.item_id ?? "");
            });
        sub.onInitialize.AddListener(s =>
        {
            if (_debugStepDisplay != null) _debugStepDisplay.Text = $"Step : {_currentStep?.Value.StepName}-{s.StepName}";
            // Reached before in this visit: it was completed, so the player may go straight on.
            if (s.OrderStep < _maxOrderStep) _nextBtnAnim?.Show(false);
            _maxOrderStep = Math.Max(_maxOrderStep, s.OrderStep);
        });
        sub.onEndStep.AddListener(_ => _nextBtnAnim?.Show(false));
        sub.onNextStep.AddListener(s =>
        {
            if (s.OrderStep >= _maxOrderStep) _nextBtnAnim?.Hide(false);
        });
        sub.onBackStep.AddListener(_ => _nextBtnAnim?.Show(false));
    }

    private string StepDone(DressroomSubStep s) =>
        string.Format(CultureInfo.InvariantCulture, StepDoneEvent, _characterId, s.StepName);

    private void ChooseStart()
    {
        var key = _characterId.ToString(CultureInfo.InvariantCulture);
        if (_characterId >= User.StageId && User.CharacterDatas.TryGetValue(key, out var look) && look != null)
        {
            _currentStep = DressroomProgress.Resume(_dressroomStepsLink, User.CurrentStep);
            if (_currentStep == null && !string.IsNullOrEmpty(User.CurrentStep))
                Log.Warning($"The saved step '{User.CurrentStep}' names no sub-step of the room; starting at the first step");
            _currentStep ??= _dressroomStepsLink.First;
            Display.SetupDoll(look);
        }
        else
        {
            Display.SetupDollDefault(_characterId);
            _currentStep = _dressroomStepsLink.First;
        }
        if (_currentStep == null) Log.Error("The room has no steps to play");
    }

    /// <summary>The pet and background of the look she opens in.</summary>
    private void ShowStoredAddOns()
    {
        foreach (var entry in Display.CharacterData.equipCategories.Values.ToList())
            if (entry.ItemData is { } item && CosmeticCategoryData.IsAddOnPrefabCategory(item.Category)) SetupAddOnPrefabItem(item);
    }

    protected override void OnFrame()
    {
        if (_currentStep != null && _currentStep.Value.Initialize) _currentStep.Value.ManualUpdate();
        if (!_setUp || Manager.TopController() != this || Manager.IsActiveShield()) return;
        if (Input.GetKeyDown(Keys.Right) || Input.GetKeyDown(Keys.Enter))
        {
            if (NextShown && !BackPopupShown) NextBtnClick();
        }
        else if (Input.GetKeyDown(Keys.Left) && PreviousShown && !BackPopupShown) PreBtnClick();
    }

    // ---- moving through the sequence -----------------------------------------------------------------------

    /// <summary>Between two steps the next one waits for the confetti; nothing moves until it goes.</summary>
    private bool Busy => _inProgressAnim || _currentStep == null || _confettiCompleteStep?.IsShown == true;

    public void NextBtnClick()
    {
        if (Busy) return;
        StartRoutine(Forward());
    }

    private IEnumerator Forward()
    {
        var stepNode = _currentStep!;
        var step = stepNode.Value;
        var movedTo = step.NextSubStep();
        _subStep2Save = DressroomProgress.NameAfterForward(movedTo, stepNode);
        if (step.CurrentSubStep?.Value is DressRoomCosmeticStep) yield return WaitForTab();

        if (movedTo != null)
        {
            movedTo.Init();
            yield break;
        }
        _currentStep = stepNode.Next;
        if (_currentStep != null)
        {
            var next = _currentStep;
            if (_confettiCompleteStep != null)
            {
                _confettiCompleteStep.onHideTemp += () => next.Value.Init();
                _confettiCompleteStep.Show();
            }
            else next.Value.Init();
        }
        else EndAllStep();
    }

    public void PreBtnClick()
    {
        if (Busy) return;
        StartRoutine(Backward());
    }

    private IEnumerator Backward()
    {
        var stepNode = _currentStep!;
        var movedTo = stepNode.Value.PreSubStep();
        if (movedTo != null)
        {
            _subStep2Save = movedTo.StepName;
            if (movedTo is DressRoomCosmeticStep) yield return WaitForTab();
            movedTo.Init();
            yield break;
        }
        // From the room's very first sub-step there is nowhere to go back to: it starts again where it is.
        _currentStep = stepNode.Previous ?? stepNode;
        _currentStep.Value.Init();
        _subStep2Save = CurrentSubStep?.StepName ?? "";
    }

    private IEnumerator WaitForTab()
    {
        _dressroomCategoriesTab?.HideContainer();
        _inProgressAnim = true;
        yield return Wait.Seconds(_containerTimeDuration);
        _inProgressAnim = false;
    }

    private void ShowInterstitialBetweenSteps()
    {
        DressroomLoadingCover.ToogleLoadingAd(true);
        DressroomAds.RequestAndShowInterstitial(AdPlacement.Inter_Common, _ => DressroomLoadingCover.ToogleLoadingAd(false), null);
    }

    /// <summary>The last sub-step of the last step is done: the finale frames her for the picture. Without one the room is left as a finished makeover.</summary>
    public void EndAllStep()
    {
        BuildRemainingParts();
        _currentStep = null;
        _subStep2Save = "";
        _dressroomCategoriesTab?.HideContainer();
        _nextBtnAnim?.Hide(false);
        _preBtnAnim?.Hide(false);
        if (_finale == null)
        {
            GotoShowroomWinButton();
            return;
        }
        _finale._camera ??= Camera;
        _finale._characterId = _characterId;
        _finale._character = Display.CharacterAnim;
        _finale.EndAllStep();
    }

    /// <summary>The capture button: her picture, then the presentation.</summary>
    public void CaptureCamera() => _finale?.CaptureCamera();

    public void HeartButtonClick() => _finale?.HeartButtonClick();

    // ---- taps on item cells ----------------------------------------------------------------------------------

    private void OnClickCosmeticItem(DressroomCosmeticItem cell)
    {
        var item = cell.ItemData;
        if (item == null) return;
        switch (cell.ItemState)
        {
            case DressroomCosmeticItem.State.Lock:
                switch ((AcquireMethod)item.acquire_method)
                {
                    case AcquireMethod.AdReward:
                        FirebaseManager.LogEvent("DressRoom_RewardClick", Const.firebaseParamItemID, item.item_id);
                        if (DebugManager.IsDebugMode()) Unlock(cell);
                        else
                            DressroomAds.Reward(AdPlacement.Reward_Common, result =>
                            {
                                // The cell may have gone back to the pool for another category meanwhile: the item is given all the same.
                                if (!result.IsFinished) return;
                                if (!cell.Exists() || cell.ItemData != item)
                                {
                                    User.GiveCosmeticItem(item.item_id);
                                    User.Save();
                                    FirebaseManager.LogEvent("DressRoom_RewardComplete", Const.firebaseParamItemID, item.item_id);
                                    return;
                                }
                                Unlock(cell);
                                FirebaseManager.LogEvent("DressRoom_RewardComplete", Const.firebaseParamItemID, item.item_id);
                            });
                        UserSetting.VibratePop();
                        break;
                    case AcquireMethod.WishGacha:
                        _toast?.ShowToast("Unlock at gacha");
                        UserSetting.VibratePeek();
                        break;
                    case AcquireMethod.DailyReward:
                        _toast?.ShowToast("Unlock at daily reward");
                        UserSetting.VibratePeek();
                        break;
                    default:
                        _toast?.ShowToast("");
                        UserSetting.VibratePeek();
                        break;
                }
                break;
            case DressroomCosmeticItem.State.Own:
                EquipItem(cell);
                UserSetting.VibratePop();
                break;
        }
    }

    private void Unlock(DressroomCosmeticItem cell)
    {
        var item = cell.ItemData!;
        User.GiveCosmeticItem(item.item_id);
        User.Save();
        EquipItem(cell);
        _colorPicker?.Setup(item);
    }

    private void ShowColorPicker(DressroomCosmeticItem cell)
    {
        if (_colorPicker == null || cell.ItemData is not { } item || cell.ItemState == DressroomCosmeticItem.State.Lock) return;
        if (!item.IsColorableItem())
        {
            _colorPicker.Container?.SetActive(false);
            return;
        }
        _colorPicker.Container?.SetActive(true);
        _colorPicker.Setup(item);
    }

    private void MakeEndStep(DressroomCosmeticItem cell)
    {
        if (CurrentSubStep is DressRoomCosmeticStep cosmetic) cosmetic.OnClickItem(cell);
    }

    public void EquipItem(DressroomCosmeticItem cell)
    {
        var item = cell.ItemData;
        if (item == null) return;
        cell.EquipItem();
        if (CosmeticCategoryData.IsAddOnPrefabCategory(item.Category))
        {
            SetupAddOnPrefabItem(item);
            // Kept in her look, so her pet and background come back with her; the puppet draws nothing for them.
            Display.CharacterData.SetEquipCategory(new EquipCategoryData(item));
        }
        else
        {
            Display.EquipCosmeticItem(item);
            if (_equipEff != null && _categoryBoneSpineReference != null &&
                _categoryBoneSpineReference.bonesByCategory.TryGetValue(CosmeticCategoryData.GetSuperCategory(item.Category), out var spot))
            {
                // The spots are measured on the doll as built; she may stand scaled and moved in the room.
                _equipEff.Transform.Position = Display.Transform.TransformPoint(spot);
                _equipEff.Play();
            }
            if (_currentStep?.Value.StepName == DecorStep) Display.CharacterCosmetic.MakeBlinkCategory(item.Category);
        }
        // On disk at once: a game killed after this choice still has her wearing it.
        SaveInfo();
        _dressroomCategoriesTab?.RefreshItemsState(cell);
    }

    public void SetupAddOnPrefabItem(CosmeticItemData item)
    {
        if (item.Category == CosmeticCategories.pet)
        {
            if (_pet == null) return;
            if (item.item_type == ItemType.Empty)
            {
                _pet.Sprite = null;
                return;
            }
            _pet.Sprite = _petAtlas?.GetSprite(item.item_id);
            // Where she stands: the pet's spot is in the frame of the stage she and her pet share.
            _pet.Transform.LocalPosition = item.Position;
            var s = item.scale > 0 ? item.scale : 1f;
            _pet.Transform.LocalScale = new Vector3(s, s, 1);
            if (_equipEff != null)
            {
                _equipEff.Transform.Position = _pet.Transform.Position;
                _equipEff.Play();
            }
            var pet = _pet;
            var id = CosmeticCategories.pet;
            Tweens.Kill(id);
            Tweens.Value(0f, 1f, 0.2f, a => pet.Color = pet.Color.WithAlpha(a))
                .SetLoops(4, LoopType.Yoyo).SetId(id).SetOwner(pet)
                .OnComplete(() => pet.Color = pet.Color.WithAlpha(1f));
        }
        else if (item.Category == CosmeticCategories.background && _bg != null)
        {
            var sprite = Resources.Load<Sprite>(BackgroundPathPrefix + item.item_id);
            if (sprite == null) Log.Error($"Background '{BackgroundPathPrefix}{item.item_id}' not found; the background stays");
            else _bg.Sprite = sprite;
        }
    }

    /// <summary>Bound in the scene to colourable sub-steps: the picker learns the list's first item, once.</summary>
    public void SetupCategoryHasItemColorable(DressRoomCosmeticStep step)
    {
        if (_colorPicker == null || _dressroomCategoriesTab == null || !CosmeticCategoryData.IsColorableCategory(step.Category)) return;
        if (!_dressroomCategoriesTab.AllItems.TryGetValue(CosmeticCategoryData.GetSuperCategory(step.Category), out var list) || list.Count == 0) return;
        if (!_colorPicker.ColorPickCache.ContainsKey(list[0])) _colorPicker.Setup(list[0]);
    }

    // ---- saving and leaving ------------------------------------------------------------------------------------

    public void SaveInfo()
    {
        if (!_setUp) return;
        if (_currentStep != null)
        {
            if (Display.CharacterId != User.StageId)
            {
                User.Save();
                return;
            }
            User.CurrentStep = _subStep2Save;
            User.SaveCharacter(Display.CharacterData);
            User.Save();
            return;
        }
        if (_characterId == User.StageId) User.StageId = _characterId + 1;
        User.CurrentStep = "";
        User.SaveCharacter(Display.CharacterData);
        User.Save();
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) SaveInfo();
    }

    protected override void OnAppQuit() => SaveInfo();

    public void GotoShowroomWinButton() => GotoShowroom(AdPlacement.Inter_Common);

    public void GotoShowroomBack() => GotoShowroom(AdPlacement.Inter_Bonus);

    private bool _leaving;

    public void GotoShowroom(AdPlacement.Type placement)
    {
        if (_leaving) return;
        _leaving = true;
        SaveInfo();
        FirebaseManager.LogEvent("Dressroom_ScreenView", Const.firebaseParamEngagementTime, (double)(Time.GameTime - _timerScreen));
        foreach (var (key, equipped) in Display.CharacterData.equipCategories)
        {
            var name = "EquippedItem_Category" + key;
            FirebaseManager.LogEvent(name, Const.firebaseParamItemID, equipped.itemId);
            FirebaseManager.SetUserProperties(name, equipped.itemId);
        }
        DressroomLoadingCover.ToogleLoadingAd(true);
        // Decoded while the interstitial plays: the cover and the showroom's first frames only upload them.
        ShowroomPictures.DecodeAhead();
        var finished = _currentStep == null;
        DressroomAds.RequestAndShowInterstitial(placement, _ => DressroomLoadingCover.ToogleLoadingAd(false), _ =>
        {
            DressroomLoadingCover.Show();
            LeaveForShowroom(finished);
        });
    }

    private void LeaveForShowroom(bool finished)
    {
        if (Scenes.IsRegistered(ShowroomSceneName))
        {
            Manager.Load(ShowroomSceneName, new ShowroomController.SceneData
            {
                sceneFrom = DRESSROOM_SCENE_NAME,
                characterId = _characterId,
                doneCreateDoll = finished,
            });
            return;
        }
        Log.Warning($"There is no \"{ShowroomSceneName}\" screen yet; the room goes back to \"{GameScenes.FirstScene}\"");
        Manager.Load(GameScenes.FirstScene);
    }

    public void StayInDressroom()
    {
        if (_backPopup == null)
        {
            _shieldBackPopup?.SetActive(false);
            return;
        }
        _backPopup.Hide(() => _shieldBackPopup?.SetActive(false), false);
    }

    /// <summary>Bound to the room's back button, and what the back key does here.</summary>
    public void OpenBackPopup()
    {
        _shieldBackPopup?.SetActive(true);
        _backPopup?.Show(false);
    }

    /// <summary>The back key asks before leaving, as the back button does; pressed again it keeps the player in.</summary>
    public override void OnKeyBack()
    {
        if (!_setUp || _leaving) return;
        if (BackPopupShown) StayInDressroom();
        else OpenBackPopup();
    }

    public void OpenSetting()
    {
        FirebaseManager.LogEvent("Dressroom_Btn_Setting_Tap");
        Manager.Add(SettingController.SETTING_SCENE_NAME);
    }

    protected override void OnDestroyed()
    {
        if (_petAtlas != null) Resources.Unload<SpriteAtlas>(PetAtlasPath);
        _petAtlas = null;
    }
}
