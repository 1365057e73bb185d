using System.Collections;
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

/// <summary>The start-up screen, from its first frame until it has handed over to the next screen.</summary>
public sealed class StartupPlayer : AutoplayPlayer
{
    public override string Scene => GameScenes.FirstScene;

    public override IEnumerator Play(Autoplay play)
    {
        if (play.Visit > 1) yield break;
        yield return play.WaitUntil(() => Manager.TopController() != null && !Manager.IsActiveShield(), "the start-up to hand over");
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
        Manager.Load(DressroomController.DRESSROOM_SCENE_NAME, doll);
        yield return null;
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

/// <summary>The gallery of pictures.</summary>
public sealed class GalleryPlayer : AutoplayPlayer
{
    public override string Scene => "Gallery";

    public override IEnumerator Play(Autoplay play)
    {
        play.Once("gallery player", "the gallery has no player yet; skipped");
        yield break;
    }
}
