using System.Collections;
using Blushbox.Engine;

/// <summary>
/// The makeover room opened at a chosen moment, for people checking its screens: "DressroomHair" (the colour row on
/// a new hair), "DressroomDressUp" (the first dress-up choice, a dress on), "DressroomToast" (a lucky-spin item's
/// hint) and "DressroomConfetti" (the end of the make-up step). Each resumes character 1 at a sub-step of the
/// save and then taps as a player would.
/// </summary>
public static class DressroomTour
{
    public const string Hair = "DressroomHair", DressUp = "DressroomDressUp", Toast = "DressroomToast", Confetti = "DressroomConfetti";
    /// <summary>The last choice made (a garden background) and "next" tapped: the finale. BLUSHBOX_FINALE_DEMO=capture takes the picture too.</summary>
    public const string Finale = "DressroomFinale";

    public static void Build(string moment)
    {
        Resume(moment switch { DressUp => "dress", Finale => "background", _ => "hair_f" });
        DressroomScene.Build();
        new SceneObject("Tour").AddComponent<DressroomTourDriver>(d => d.Moment = moment);
    }

    /// <summary>Character 1 under way at <paramref name="subStep"/>, in her default look, as a fresh makeover starts in.</summary>
    internal static void Resume(string subStep)
    {
        var look = new CharacterData(1);
        var setting = CharacterItemsSetting.Instance;
        var colours = setting.GetCharacterItemsData(1).defaultItemColor;
        foreach (var id in setting.DefaultItems.Values)
        {
            if (SQLDatabaseWrapper.GetCosmeticItemData(id) is not { } item) continue;
            var entry = new EquipCategoryData(item);
            if (colours != null && colours.TryGetValue(item.Category, out var c)) entry.color = c;
            look.SetEquipCategory(entry);
        }
        User.StageId = Math.Max(User.StageId, 1);
        User.CharacterDatas["1"] = look;
        User.CurrentStep = subStep;
    }
}

/// <summary>Plays the tour's taps once the room is set up.</summary>
public sealed class DressroomTourDriver : Component
{
    public string Moment = "";

    protected override void OnFirstFrame() => StartRoutine(Play());

    private IEnumerator Play()
    {
        DressroomController? room = null;
        yield return Wait.Until(() => (room = Scenes.FindObjectOfType<DressroomController>()) is { IsSetUp: true });
        var tab = room!._dressroomCategoriesTab!;
        DressroomCosmeticItem? Cell(Func<DressroomCosmeticItem, bool> which) => tab.CurrentItemDisplay.FirstOrDefault(which);
        bool Owned(DressroomCosmeticItem c) => c.ItemState == DressroomCosmeticItem.State.Own;

        yield return Wait.Seconds(0.5f);
        switch (Moment)
        {
            case DressroomTour.Hair:
                Cell(c => Owned(c) && c.ItemData!.item_id == "hair_03")?.OnClick();
                yield return Wait.Seconds(0.3f);
                room._colorPicker?._pickerNodes.ElementAtOrDefault(5)?.OnClick();
                break;
            case DressroomTour.DressUp:
                Cell(c => Owned(c) && !c.IsEmptyItem())?.OnClick();
                break;
            case DressroomTour.Toast:
                yield return Wait.Seconds(0.7f);
                Cell(c => c.ItemState == DressroomCosmeticItem.State.Lock && c.ItemData!.acquire_method == (int)AcquireMethod.WishGacha)?.OnClick();
                break;
            case DressroomTour.Finale:
                Cell(c => Owned(c) && c.ItemData!.item_id == CaptureDemo.Background)?.OnClick();
                yield return Wait.Seconds(0.3f);
                room.NextBtnClick();
                if (Environment.GetEnvironmentVariable(FinaleDemo.PressVariable) is not ("capture" or "heart")) break;
                yield return Wait.Until(() => room._finale?._captureGroup?.ActiveSelf == true);
                yield return Wait.Seconds(0.5f);
                room.CaptureCamera();
                if (Environment.GetEnvironmentVariable(FinaleDemo.PressVariable) != "heart") break;
                yield return Wait.Seconds(3f);
                room.HeartButtonClick();
                break;
            case DressroomTour.Confetti:
                Cell(c => Owned(c) && c.ItemData!.item_id == "hair_05")?.OnClick();
                yield return Wait.Seconds(0.2f);
                room.NextBtnClick();
                break;
        }
    }
}
