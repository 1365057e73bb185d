using System.Collections;
using Blushbox.Engine;
using NV.View;

/// <summary>
/// A whole visit, one player a screen, in the order a player meets them. The start-up is played on the first visit
/// only (the game starts once); every visit after it begins where the last one ended, at the showroom.
/// </summary>
public static class AutoplayPlan
{
    public static IReadOnlyList<AutoplayPlayer> Visit =>
    [
        new StartupPlayer(),
        new ShowroomPlayer(),
        new DressroomPlayer(),
        new GalleryPlayer(),
    ];
}

/// <summary>
/// The start-up screen, from its first frame until it enters play: the privacy notice accepted, the consent form
/// answered, the opening advert watched and closed.
/// </summary>
public sealed class StartupPlayer : AutoplayPlayer
{
    public override string Scene => GameScenes.FirstScene;

    public override bool Available => Scenes.IsRegistered(Scene);

    public override IEnumerator Play(Autoplay play)
    {
        if (play.Visit > 1) yield break;
        MainController? main = null;
        yield return play.WaitUntil(() => (main = Scenes.FindObjectOfType<MainController>()) != null, "the start-up screen", 30f);
        yield return play.SnapAfter("startup", 1f);
        var until = Time.UnscaledTime + play.Options.ScreenTimeoutSeconds;
        while (main.Exists() && !main!.EnteredGameplay)
        {
            if (Time.UnscaledTime > until) throw new AutoplayStuckException("the start-up did not enter play");
            if (DressroomPlayer.AdOverlay() is { } overlay && overlay.ConsentFormOpen)
                yield return play.Tap("ConsentForm/Panel/Consent");
            else if (DressroomPlayer.AdOverlay() is { FullscreenOpen: true } ad)
                yield return DressroomPlayer.WatchAdvert(play, ad);
            else if (ScreenDriver.FindOne("Accept", out _) is { } accept && !Manager.IsActiveShield())
            {
                yield return play.SnapAfter("startup-policy");
                yield return play.Wait(0.3f);
                yield return play.Tap(accept);
                yield return play.Wait(0.5f);
            }
            else yield return null;
        }
        // An opening advert may still come as the start-up hands over.
        yield return play.Wait(0.5f);
        if (DressroomPlayer.AdOverlay() is { FullscreenOpen: true } opening) yield return DressroomPlayer.WatchAdvert(play, opening);
    }
}

/// <summary>
/// The showroom: the doll the stage stands at is paged to with the arrow buttons and taken into the room with the
/// play button. On a visit after a finished doll it first sees the unlock through: the new doll's page in colour.
/// </summary>
public sealed class ShowroomPlayer : AutoplayPlayer
{
    public override string Scene => ShowroomController.SHOWROOM_SCENE_NAME;

    /// <summary>What the showroom showed this run, a line a look, for people and tests following the autoplay.</summary>
    public static readonly List<string> Seen = new();

    static ShowroomPlayer() => EngineRuntime.OnReset(Seen.Clear);

    public override IEnumerator Play(Autoplay play)
    {
        // A makeover left unfinished is resumed by the start-up straight in the room.
        yield return play.WaitUntil(() => Scenes.GetSceneByName(DressroomController.DRESSROOM_SCENE_NAME) != null ||
                                          Manager.TopController() is ShowroomController { IsReady: true } && !Manager.IsActiveShield(),
            $"the showroom (on top: {Manager.TopController()?.GetType().Name ?? "nothing"})");
        if (Manager.TopController() is not ShowroomController showroom)
        {
            Seen.Add("the room resumed");
            play.Say("the start-up resumed the unfinished makeover in the room");
            yield break;
        }
        Look(play, showroom);
        var doll = NextDoll();
        yield return play.SnapAfter("showroom");
        yield return PageTo(play, showroom, doll);
        var button = showroom._playButton ?? throw new AutoplayStuckException("the showroom has no play button");
        if (!button.ActiveInHierarchy) throw new AutoplayStuckException($"the showroom offers no play button on doll {doll}'s page");
        Seen.Add($"play doll {doll}");
        // A tap that lands while the page still settles is taken again, as a player taps again.
        for (var go = 0; go < 3 && Scenes.GetSceneByName(DressroomController.DRESSROOM_SCENE_NAME) == null; go++)
        {
            yield return play.Wait(0.3f);
            yield return play.Tap(button);
            var until = Time.UnscaledTime + 3f;
            while (Scenes.GetSceneByName(DressroomController.DRESSROOM_SCENE_NAME) == null && Time.UnscaledTime < until) yield return null;
        }
        if (Scenes.GetSceneByName(DressroomController.DRESSROOM_SCENE_NAME) == null)
            throw new AutoplayStuckException($"three taps on play did not take doll {doll} into the room");
    }

    /// <summary>Says what the showroom stands on: after a finished doll, the next one unlocked in front of the player.</summary>
    public static void Look(Autoplay play, ShowroomController showroom)
    {
        var page = showroom.HorizontalScroll?.CurrentPage ?? 0;
        var stage = User.StageId;
        var shown = showroom.CharacterInPage.GetValueOrDefault(page + 1);
        // The sparkles burst only in the unlock animation after a finished doll.
        var unlocked = showroom._dollAppearEffect?.ActiveSelf == true && page == stage - 1 && shown is { IsSilhouette: false };
        var line = unlocked
            ? $"the showroom shows doll {stage} unlocked"
            : $"the showroom stands on doll {page + 1}";
        if (Seen.Count > 0 && Seen[^1] == line) return;
        Seen.Add(line);
        play.Say(line);
    }

    /// <summary>The arrow buttons tapped until the doll's page is in front.</summary>
    private static IEnumerator PageTo(Autoplay play, ShowroomController showroom, int doll)
    {
        var scroll = showroom.HorizontalScroll ?? throw new AutoplayStuckException("the showroom has no pages");
        for (var go = 0; go < 2 * ShowroomController.MaxCharacters && scroll.CurrentPage != doll - 1; go++)
        {
            var arrow = scroll.CurrentPage < doll - 1 ? showroom._nextButton : showroom._previousButton;
            if (arrow is not { ActiveInHierarchy: true }) throw new AutoplayStuckException($"the showroom cannot page to doll {doll}");
            yield return play.Tap(arrow);
            yield return play.WaitUntil(() => !scroll.IsMoving, "the showroom's pages to settle", 5f);
            yield return play.Wait(0.2f);
        }
        if (scroll.CurrentPage != doll - 1) throw new AutoplayStuckException($"the showroom stayed on doll {scroll.CurrentPage + 1}, not {doll}");
    }

    /// <summary>The doll the stage stands at; the first one again when the stage has passed the last doll with settings.</summary>
    public static int NextDoll()
    {
        var stage = User.StageId;
        return stage <= ShowroomController.MaxCharacters && CharacterItemsSetting.Instance.GetCharacterItemsData(stage).allItems != null ? stage : 1;
    }
}

/// <summary>
/// The gallery, opened from the showroom's button: the picture this visit took found on its page, opened in the
/// viewer and closed, then the gallery closed back to the showroom.
/// </summary>
public sealed class GalleryPlayer : AutoplayPlayer
{
    public override string Scene => GalleryController.GALLERY_SCENE_NAME;

    public override IEnumerator Play(Autoplay play)
    {
        // The room hands back to the showroom, which unlocks the next doll behind its cover: a tap before it is
        // ready lands on the cover.
        var showroom = (ShowroomController?)null;
        yield return play.WaitForScreen<ShowroomController>(s => (showroom = s).IsReady);
        ShowroomPlayer.Look(play, showroom!);
        yield return play.SnapAfter("showroom-after");
        var door = showroom!.SceneObject.Transform.Children.SelectMany(Walk)
                       .FirstOrDefault(t => t.SceneObject.Name == "Gallery" && t.SceneObject.GetComponent<Blushbox.Engine.UI.Button>() != null)?.SceneObject
                   ?? throw new AutoplayStuckException("the showroom has no gallery button");
        yield return play.Wait(0.3f);
        yield return play.Tap(door);
        yield return LookAround(play);
    }

    private const int FarthestPage = 3;

    private static IEnumerable<Transform> Walk(Transform t) => t.Children.SelectMany(Walk).Prepend(t);

    /// <summary>In the open gallery: this visit's picture (or the first) opened, looked at and closed, then the gallery closed.</summary>
    public static IEnumerator LookAround(Autoplay play)
    {
        GalleryController? gallery = null;
        yield return play.WaitForScreen<GalleryController>(g => (gallery = g) != null);
        yield return play.SnapAfter("gallery", 1f);
        var pictures = GalleryController.PictureIds();
        var taken = DressroomPlayer.Played.LastOrDefault(p => p.StartsWith("picture ", StringComparison.Ordinal)) is { } line
            ? PictureId(line["picture ".Length..]) : null;
        if (taken != null && !pictures.Contains(taken)) throw new AutoplayStuckException($"the gallery does not list this visit's picture {taken}");
        var wanted = taken ?? pictures.FirstOrDefault();
        // Paging to a picture far down a long gallery would make every visit of a long run slower than the last: past
        // a few pages the first page's picture is looked at instead (this visit's is checked listed above).
        if (wanted != null && pictures.IndexOf(wanted) / GalleryController.PicturesPerPage > FarthestPage)
        {
            play.Once("far picture", $"this visit's picture is past page {FarthestPage + 1} of the gallery; the first page's picture is looked at instead");
            wanted = pictures[0];
        }
        if (wanted != null)
        {
            var element = gallery!.Pages.SelectMany(p => p.Elements).FirstOrDefault(e => e.Exists() && e.Id == wanted)
                          ?? throw new AutoplayStuckException($"the gallery has no thumbnail for {wanted}");
            // Paged to with the gallery's own arrow, as a player looks for her newest picture.
            for (var go = 0; go < gallery._totalPage && !ScreenDriver.OnScreen(element.SceneObject, 20); go++)
            {
                var next = Child(gallery, "Panel/Next") ?? throw new AutoplayStuckException("the gallery has no next-page button");
                yield return play.Tap(next);
                yield return play.WaitUntil(() => gallery._scroll is not { IsMoving: true }, "the gallery's pages to settle", 5f);
            }
            if (!ScreenDriver.OnScreen(element.SceneObject, 20)) throw new AutoplayStuckException($"the picture {wanted} is on no page in view");
            yield return play.WaitUntil(() => !element.Loading, $"the picture {wanted} to load", 10f);
            if (element.Sprite == null) throw new AutoplayStuckException($"the picture {wanted} shows nothing");
            yield return play.Wait(0.3f);
            yield return play.Tap(element.SceneObject);
            var viewer = gallery._galleryDisplay;
            yield return play.WaitUntil(() => viewer is { IsOpen: true }, "the picture viewer", 5f);
            yield return play.SnapAfter("viewer");
            if (viewer!.Current?.Id != wanted) throw new AutoplayStuckException($"the viewer opened {viewer.Current?.Id} instead of {wanted}");
            play.Say($"the gallery shows the picture {wanted} ({pictures.Count} in all)");
            DressroomPlayer.Played.Add($"viewed {wanted}");
            yield return play.Wait(1f);
            yield return play.Tap(Child(gallery, "CloseViewer") ?? throw new AutoplayStuckException("the viewer has no close button"));
            yield return play.WaitUntil(() => !viewer.IsOpen, "the viewer to close", 5f);
            yield return play.Wait(0.5f);
        }
        else play.Say("the gallery has no picture yet");
        yield return play.Tap(Child(gallery!, "Panel/Close") ?? throw new AutoplayStuckException("the gallery has no close button"));
        // Closing goes through an interstitial.
        var until = Time.UnscaledTime + 60f;
        while (Scenes.GetSceneByName(GalleryController.GALLERY_SCENE_NAME) != null)
        {
            if (Time.UnscaledTime > until) throw new AutoplayStuckException("the gallery did not close");
            if (DressroomPlayer.AdOverlay() is { FullscreenOpen: true } ad) yield return DressroomPlayer.WatchAdvert(play, ad);
            else if (DressroomPlayer.MessageOnTop() is { } message) yield return DressroomPlayer.CloseMessage(play, message);
            else yield return null;
        }
        yield return play.WaitForScreen<ShowroomController>();
    }

    /// <summary>"character_1_5.png" → "1_5".</summary>
    private static string? PictureId(string file) =>
        file.StartsWith("character_", StringComparison.Ordinal) && file.EndsWith(".png", StringComparison.Ordinal)
            ? file["character_".Length..^".png".Length] : null;

    private static SceneObject? Child(Component root, string path) =>
        Walk(root.SceneObject.Transform).FirstOrDefault(t => PathEnds(t, path) && t.SceneObject.ActiveInHierarchy)?.SceneObject;

    private static bool PathEnds(Transform t, string path)
    {
        var parts = path.Split('/');
        Transform? at = t;
        for (var i = parts.Length - 1; i >= 0; i--, at = at.Parent)
            if (at == null || at.SceneObject.Name != parts[i]) return false;
        return true;
    }
}
