using System.Collections;
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Platform.Ads;
using NV.View;
using State = DressroomCosmeticItem.State;

/// <summary>
/// The makeover room, every sub-step in turn: a tap on an item of each choice (one rewarded unlock a visit, in the
/// dress-up, and one colour change), "next" when it shows, the confetti tapped away, adverts watched and closed,
/// until the room hands over.
/// </summary>
public sealed class DressroomPlayer : AutoplayPlayer
{
    /// <summary>How far in from the screen's edges a cell must stand before it is tapped.</summary>
    private const float Margin = 70f, EdgeMargin = 20f;

    public override string Scene => DressroomController.DRESSROOM_SCENE_NAME;

    /// <summary>What the last visit did, for people and tests following the autoplay.</summary>
    public static readonly List<string> Played = new();

    static DressroomPlayer() => EngineRuntime.OnReset(Played.Clear);

    public override IEnumerator Play(Autoplay play)
    {
        Played.Clear();
        yield return play.WaitForScreen<DressroomController>(r => r.IsSetUp);
        var room = (DressroomController)Manager.TopController()!;
        var visit = new VisitState();
        DressroomSubStep? lastPlayed = null;
        var tries = 0;
        var lastMove = Time.UnscaledTime;
        var where = "";
        while (room.Exists() && !room.IsFinished)
        {
            var now = $"{room.CurrentSubStep?.StepName}/{room.CurrentSubStep?.IsEndStep}/{room._confettiCompleteStep?.IsShown}";
            if (now != where) (where, lastMove) = (now, Time.UnscaledTime);
            else if (Time.UnscaledTime - lastMove > play.Options.ScreenTimeoutSeconds)
                throw new AutoplayStuckException($"the room stood still at {where} for {play.Options.ScreenTimeoutSeconds:0} s " +
                                                 $"(on top: {Manager.TopController()?.SceneName() ?? "nothing"}, shield {(Manager.IsActiveShield() ? "up" : "down")}, " +
                                                 $"advert coming: {AdvertComing()}, next shown: {room.NextShown})");
            if (AdOverlay() is { FullscreenOpen: true } overlay)
            {
                yield return WatchAdvert(play, overlay);
                continue;
            }
            if (AdvertComing())
            {
                // The game is fetching an advert (its loading cover is up): a player waits for it.
                yield return null;
                continue;
            }
            if (MessageOnTop() is { } message)
            {
                yield return CloseMessage(play, message);
                continue;
            }
            if (room._confettiCompleteStep?.IsShown == true)
            {
                yield return play.Wait(0.3f);
                yield return play.Tap("ConfettiCatcher");
                yield return play.Wait(0.3f);
                continue;
            }
            var sub = room.CurrentSubStep;
            if (sub == null || room.InProgressAnim || Manager.IsActiveShield())
            {
                yield return null;
                continue;
            }
            // "next" showing is the room's word that the sub-step is done (a finished pimple step reads not-ended again).
            if (!sub.IsEndStep && !room.NextShown)
            {
                if (sub != lastPlayed) tries = 0;
                lastPlayed = sub;
                if (tries > 5) throw new AutoplayStuckException($"the sub-step \"{sub.StepName}\" did not end after {tries} goes");
                visit.Tapped = false;
                yield return PlaySubStep(play, room, sub, visit);
                if (visit.Tapped) tries++;
                continue;
            }
            if (room.NextShown)
            {
                if (visit.Snapped.Add(sub.StepName)) yield return play.SnapAfter($"room-{sub.StepName}", 0.3f);
                yield return play.Tap("Next");
                yield return play.Wait(0.4f);
                continue;
            }
            // Done, but "next" did not come (an advert's answer can take it away): a player picks again.
            if (Time.UnscaledTime - lastMove > 3f && sub is DressRoomCosmeticStep && !room.InProgressAnim)
            {
                if (tries++ > 5) throw new AutoplayStuckException($"\"{sub.StepName}\" is done but \"next\" never showed");
                play.Say($"\"next\" did not show on \"{sub.StepName}\"; picking again");
                lastMove = Time.UnscaledTime;
                yield return PlaySubStep(play, room, sub, visit);
                continue;
            }
            yield return null;
        }
        if (!visit.RewardTried) play.Once("no reward item", "no advert item was offered in the dress-up; no rewarded unlock this visit");
        if (!visit.ColourChanged) play.Once("no colour", "no item with colours was picked; no colour change this visit");
        if (room.Exists() && Scenes.FindObjectOfType<DressroomFinale>() is { } finale) yield return Finale(play, finale);
        yield return play.WaitUntil(() => Scenes.GetSceneByName(Scene) == null || AdOverlay() is { FullscreenOpen: true },
            "the room to hand over");
        if (AdOverlay() is { FullscreenOpen: true } last) yield return WatchAdvert(play, last);
        yield return play.WaitUntil(() => Scenes.GetSceneByName(Scene) == null, "the room to hand over");
    }

    /// <summary>The closing show: the picture taken, a heart given when the score shows, and on to the showroom.</summary>
    private static IEnumerator Finale(Autoplay play, DressroomFinale finale)
    {
        yield return play.WaitUntil(() => finale._captureGroup?.ActiveInHierarchy == true, "the finale's capture button", 10f);
        yield return play.Wait(0.3f);
        yield return Adverts(play);
        yield return play.SnapAfter("finale");
        yield return play.Tap("CaptureGroup/Capture");
        yield return play.Wait(0.3f);
        if (finale.PicturePath != null) Played.Add($"picture {Path.GetFileName(finale.PicturePath)}");
        else play.Say("the picture could not be kept this visit");
        yield return play.Wait(2.7f);   // the score counts up
        yield return Adverts(play);
        yield return play.Tap("Finale/Heart");
        yield return play.WaitUntil(() => finale._breathNextButton?.Enabled == true, "the finale's next button", 30f);
        yield return play.SnapAfter("finale-score", 0.3f);
        yield return Adverts(play);
        yield return play.Tap("EndScene/Next");
    }

    /// <summary>Sees any advert the game is fetching or showing through to its end, as a player waits for it.</summary>
    public static IEnumerator Adverts(Autoplay play)
    {
        var until = Time.UnscaledTime + 60f;
        while (Time.UnscaledTime < until)
        {
            if (AdOverlay() is { FullscreenOpen: true } overlay) yield return WatchAdvert(play, overlay);
            else if (AdvertComing()) yield return null;
            else if (MessageOnTop() is { } message) yield return CloseMessage(play, message);
            else yield break;
        }
        throw new AutoplayStuckException("an advert was still coming after a minute");
    }

    private sealed class VisitState
    {
        public bool RewardTried, ColourChanged, Tapped;
        public readonly HashSet<string> Snapped = new();
    }

    private static IEnumerator PlaySubStep(Autoplay play, DressroomController room, DressroomSubStep sub, VisitState visit)
    {
        if (FaceCarePlayer.Plays(sub) && !(sub is BrushCheekDecor { EndTutorial: true }))
        {
            if (Gpu.Device == null)
                throw new AutoplayStuckException($"\"{sub.StepName}\" is measured on the graphics device, and this run has none");
            Played.Add($"{sub.StepName}: played");
            visit.Tapped = true;
            yield return FaceCarePlayer.Play(play, room, sub);
            if (sub is not BrushCheekDecor) yield break;
        }
        if (sub is not DressRoomCosmeticStep)
            throw new AutoplayStuckException($"no player for the sub-step {sub}");
        var tab = room._dressroomCategoriesTab!;
        yield return play.WaitUntil(() => Cells(tab).Count > 0, $"the items of \"{sub.StepName}\"", 5f);
        yield return play.Wait(0.3f);    // the tab slides in
        // An advert that came up meanwhile is seen to first; the choice is made after it.
        if (AdOverlay() is { FullscreenOpen: true } || AdvertComing()) yield break;
        var cells = Cells(tab);

        DressroomCosmeticItem? cell = null;
        var rewarded = false;
        if (!visit.RewardTried && room.CurrentStep?.StepName == DressroomController.DressUpStep)
        {
            var locked = cells.Where(c => c.ItemState == State.Lock && c.ItemData!.acquire_method == (int)AcquireMethod.AdReward).ToList();
            if (locked.Count > 0)
            {
                cell = play.Pick(locked);
                rewarded = true;
            }
        }
        if (cell == null)
        {
            var owned = cells.Where(c => c.ItemState == State.Own).ToList();
            // One colour change a visit: offer the items that have colours first until it has been made.
            var coloured = visit.ColourChanged ? [] : owned.Where(c => Colours(c) > 1).ToList();
            cell = coloured.Count > 0 ? play.Pick(coloured)
                : owned.Count > 0 ? play.Pick(owned)
                : cells.FirstOrDefault(c => c.ItemState == State.Equip) ?? play.Pick(cells);
        }

        yield return BringIntoView(play, tab, cell);
        var item = cell.ItemData!;
        Played.Add($"{sub.StepName}: {item.item_id}{(rewarded ? " (rewarded)" : "")}");
        yield return play.Tap(cell.SceneObject);
        visit.Tapped = true;

        if (rewarded)
        {
            visit.RewardTried = true;
            yield return WaitForRewardedAdvert(play, item);
        }
        var picker = room._colorPicker;
        if (!visit.ColourChanged && picker?.Container?.ActiveSelf == true)
        {
            var choices = picker._pickerNodes.Where(n => n.SceneObject.ActiveInHierarchy && !n.IsPicked).ToList();
            if (choices.Count > 0)
            {
                var node = play.Pick(choices);
                Played.Add($"{sub.StepName}: colour {node.Index}");
                yield return play.Tap(node.SceneObject);
                visit.ColourChanged = true;
            }
        }
    }

    /// <summary>
    /// Follows the rewarded flow the tap started to its end: the advert watched when it comes, its failure message
    /// read and closed when it does not. The network answers on the real clock, which a headless run outpaces, so
    /// the wait is for the game's own word that the flow is over, not for a number of seconds.
    /// </summary>
    private static IEnumerator WaitForRewardedAdvert(Autoplay play, CosmeticItemData item)
    {
        var watched = false;
        // The flow starts on the frame after the tap at the latest.
        yield return null;
        var until = Time.RealTimeExact + 60;
        while (AdvertComing() || AdOverlay() is { FullscreenOpen: true })
        {
            if (Time.RealTimeExact > until) throw new AutoplayStuckException($"the rewarded advert for {item.item_id} was still coming after a minute");
            if (AdOverlay() is { FullscreenOpen: true } overlay)
            {
                yield return WatchAdvert(play, overlay);
                watched = true;
            }
            else yield return null;
        }
        // A failure message is added over the room a few frames after the flow has ended.
        var settle = Time.UnscaledTime + 1.5f;
        while (Time.UnscaledTime < settle && MessageOnTop() == null && !User.IsOwnCosmeticItem(item)) yield return null;
        if (MessageOnTop() is { } message)
        {
            yield return CloseMessage(play, message);
            play.Say($"the rewarded advert for {item.item_id} did not come; it stays locked");
        }
        else if (User.IsOwnCosmeticItem(item)) Played.Add($"unlocked {item.item_id}");
        else if (watched) play.Say($"the rewarded advert ended without {item.item_id}");
        else play.Once("no rewarded advert", $"no advert came for {item.item_id} (advertising is not started); it stays locked");
    }

    /// <summary>The game's message popup when it is the screen on top (an advert that failed says so in one).</summary>
    public static PopupController? MessageOnTop() =>
        Manager.TopController() is PopupController popup && !Manager.IsActiveShield() ? popup : null;

    /// <summary>Reads the message and answers it with its OK (or yes), as a player does.</summary>
    public static IEnumerator CloseMessage(Autoplay play, PopupController popup)
    {
        var text = popup.m_Text?.Text ?? "";
        Played.Add($"message closed: {text}");
        play.Say($"a message said \"{text}\"; closed with its button");
        var button = new[] { popup.m_OkButton, popup.m_YesButton }.FirstOrDefault(b => b != null && b.SceneObject.ActiveInHierarchy)
                     ?? throw new AutoplayStuckException($"the message \"{text}\" has no button to close it");
        yield return play.Wait(0.3f);
        yield return play.Tap(button.SceneObject);
        yield return play.WaitUntil(() => Manager.TopController() != popup && !Manager.IsActiveShield(), $"the message \"{text}\" to close", 10f);
    }

    /// <summary>Watches the advert on screen to its end and closes it, as a player waiting for the reward would.</summary>
    public static IEnumerator WatchAdvert(Autoplay play, HouseAdOverlay overlay)
    {
        yield return play.WaitUntil(() => !overlay.FullscreenOpen || (overlay.CloseButtonVisible && overlay.RewardSecondsLeft <= 0),
            "the advert's close button", 60f);
        // A tap that did not take (the advert still settling in) is tried again, as a player taps again.
        for (var go = 0; go < 3 && overlay.FullscreenOpen; go++)
        {
            var close = Descendant(overlay.FullscreenView!, "Close") ?? throw new AutoplayStuckException("the advert has no close button");
            yield return play.Wait(0.2f);
            yield return play.Tap(close);
            var until = Time.UnscaledTime + 2f;
            while (overlay.FullscreenOpen && Time.UnscaledTime < until) yield return null;
        }
        if (overlay.FullscreenOpen) throw new AutoplayStuckException("the advert did not close after three taps on its close button");
        Played.Add("advert closed");
    }

    /// <summary>Drags the row until the cell stands inside the screen, as a player scrolls to what she wants.</summary>
    private static IEnumerator BringIntoView(Autoplay play, DressroomCategoriesTab tab, DressroomCosmeticItem cell)
    {
        var row = tab._scrollRect?.SceneObject;
        for (var i = 0; i < 40 && row != null && !ScreenDriver.OnScreen(cell.SceneObject, Margin); i++)
        {
            var x = ScreenDriver.ScreenCentre(cell).X;
            var by = Math.Clamp(App.ScreenWidth / 2f - x, -App.ScreenWidth * 0.7f, App.ScreenWidth * 0.7f);
            yield return play.Drag(row, new Vector2(by, 0), 12, holdFrames: 8);
            yield return play.Wait(0.4f);
            // At the row's end the last cells stand nearer the edge than the margin; a finger taps them there.
            if (Math.Abs(ScreenDriver.ScreenCentre(cell).X - x) < 4) break;
        }
        if (!ScreenDriver.OnScreen(cell.SceneObject, EdgeMargin))
            throw new AutoplayStuckException($"the cell of {cell.ItemData?.item_id} stays off screen, at {ScreenDriver.ScreenCentre(cell)}");
    }

    private static List<DressroomCosmeticItem> Cells(DressroomCategoriesTab tab) =>
        tab.CurrentItemDisplay.Concat(tab.CurrentBackgroundDisplay)
            .Where(c => c.Exists() && c.SceneObject.ActiveInHierarchy && c.ItemData != null).ToList();

    private static int Colours(DressroomCosmeticItem cell)
    {
        try { return cell.ItemData!.Colors2Pick.Count; }
        catch (Exception e) when (e is FormatException or OverflowException) { return 0; }
    }

    private static SceneObject? Descendant(SceneObject root, string name)
    {
        foreach (var child in root.Transform.Children)
        {
            if (child.SceneObject.Name == name && child.SceneObject.ActiveInHierarchy) return child.SceneObject;
            if (Descendant(child.SceneObject, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>True while the game is fetching or showing an advert it asked for.</summary>
    private static bool AdvertComing() =>
        AdsManager.Initialized && AdsManager.Instance is { } ads &&
        (AdsManager.loadingActive || ads.isLoadingInterstitial || ads.ShowingInterstitial || ads.ShowingRewardAd);

    /// <summary>The advert overlay when the network has made it; asking never starts the network.</summary>
    public static HouseAdOverlay? AdOverlay() => Scenes.FindObjectOfType<HouseAdsRunner>()?.Overlay;
}
