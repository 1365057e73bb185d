using Blushbox.Engine;
using NV.View;

/// <summary>The lucky spin popup: the wheel, a free ticket once a whole day, and a close button.</summary>
public sealed class GachaController : Controller
{
    public const string Gacha_SCENE_NAME = "Gacha";

    public SpineLucky? _spineLucky;

    private bool _closing;

    public override string SceneName() => Gacha_SCENE_NAME;

    /// <summary>The back key does nothing here; the close button leaves.</summary>
    public override void OnKeyBack() { }

    protected override void OnFirstFrame()
    {
        GrantFreeTicket();
        _spineLucky?.Init();
    }

    /// <summary>One ticket when a whole day or more has passed since the last free one.</summary>
    public static void GrantFreeTicket()
    {
        var now = User.Now();
        if ((int)(now - User.LastTimeGetFreeGacha).TotalDays <= 0) return;
        User.AddItem(SpineLucky.TicketKey, 1);
        User.LastTimeGetFreeGacha = now;
        User.Save();
    }

    /// <summary>Shows what the wheel has given.</summary>
    public void ShowPrize(SpinItemData prize, List<string> items) =>
        Manager.Add(ReciveItemController.RECIVEITEM_SCENE_NAME, new ReciveItemController.SceneData { items = items });

    /// <summary>The close button; the wheel is let to stop first.</summary>
    public void Close()
    {
        if (_closing || _spineLucky?.State == SpineLucky.SpinState.Spinning) return;
        _closing = true;
        Manager.Close();
    }
}
