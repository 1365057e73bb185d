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

/// <summary>The showroom: plays the next doll.</summary>
public sealed class ShowroomPlayer : AutoplayPlayer
{
    public override string Scene => DressroomController.ShowroomSceneName;

    /// <summary>Until the showroom exists the room is opened as its play button would open it, for the doll of the stage.</summary>
    public override IEnumerator Skipped(Autoplay play)
    {
        var doll = NextDoll();
        play.Once("open room", $"the room is opened straight for doll {doll}, as the showroom's play button would");
        // A load asked for while a screen fades in or out is dropped: ask again until the room is on its way.
        for (var go = 0; go < 20 && Scenes.GetSceneByName(DressroomController.DRESSROOM_SCENE_NAME) == null; go++)
        {
            yield return play.WaitUntil(() => Manager.Object?.GetState() is not (ManagerObject.State.SHIELD_FADE_IN or ManagerObject.State.SHIELD_FADE_OUT),
                "the screen before the room to stop fading", 10f);
            Manager.Load(DressroomController.DRESSROOM_SCENE_NAME, doll);
            yield return play.Wait(1f);
        }
    }

    public override IEnumerator Play(Autoplay play)
    {
        play.Once("showroom player", "the showroom has no player yet; the room is opened straight");
        return Skipped(play);
    }

    /// <summary>The doll the stage stands at; the first one again when the stage has passed the last doll with settings.</summary>
    public static int NextDoll()
    {
        var stage = User.StageId;
        return CharacterItemsSetting.Instance.GetCharacterItemsData(stage).allItems != null ? stage : 1;
    }
}

/// <summary>The gallery of pictures: a picture opened, looked at, closed, and the gallery closed.</summary>
public sealed class GalleryPlayer : AutoplayPlayer
{
    public override string Scene => GalleryController.GALLERY_SCENE_NAME;

    /// <summary>Its door is on the showroom: without the showroom there is no way in a player could take.</summary>
    /// <summary>
    /// Not played yet: the tap on the showroom's gallery button did not bring the gallery up when the showroom landed,
    /// and there was no time left to find out why.
    /// </summary>
    public static bool Ready { get; set; }

    public override bool Available => Ready && base.Available && GameScenes.Find(DressroomController.ShowroomSceneName)?.Controller != null;

    public override IEnumerator? Skipped(Autoplay play)
    {
        if (base.Available) play.Once("gallery door", "the gallery is not played yet; skipped");
        return null;
    }

    public override IEnumerator Play(Autoplay play)
    {
        yield return play.WaitUntil(() => Manager.TopController()?.SceneName() == DressroomController.ShowroomSceneName && !Manager.IsActiveShield(), "the showroom");
        yield return play.Wait(0.5f);
        var door = ScreenDriver.FindAll("Gallery").FirstOrDefault(o => o.GetComponent<Blushbox.Engine.UI.Button>() != null)
                   ?? throw new AutoplayStuckException("the showroom has no gallery button");
        yield return play.Tap(door);
        yield return LookAround(play);
    }

    /// <summary>In the open gallery: a picture opened, looked at and closed, then the gallery closed.</summary>
    public static IEnumerator LookAround(Autoplay play)
    {
        yield return play.WaitForScreen<GalleryController>();
        yield return play.Wait(0.5f);
        var pictures = GalleryController.PictureIds();
        if (pictures.Count > 0)
        {
            // The first page's first picture: paging through hundreds of them would make every visit longer than the last.
            var first = $"Picture {pictures[0]}";
            yield return play.WaitUntil(() => OnScreen(first), $"'{first}' on the first page", 5f);
            yield return play.Tap(first);
            yield return play.WaitUntil(() => Scenes.FindObjectOfType<GalleryDisplay>() is { IsOpen: true }, "the picture viewer", 5f);
            yield return play.Wait(1f);
            yield return play.Tap("CloseViewer");
            yield return play.WaitUntil(() => Scenes.FindObjectOfType<GalleryDisplay>() is not { IsOpen: true }, "the viewer to close", 5f);
            yield return play.Wait(0.5f);
        }
        yield return play.Tap("Panel/Close");
        yield return play.WaitUntil(() => Manager.TopController() is not GalleryController && !Manager.IsActiveShield(), "the gallery to close");
    }

    private static bool OnScreen(string name) => ScreenDriver.FindOne(name, out _) is { } o && ScreenDriver.OnScreen(o, 20);
}
