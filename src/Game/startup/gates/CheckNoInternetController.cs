using NV.View;

/// <summary>Blocks the game while it is offline and closes the top screen when the connection is back. Back is ignored.</summary>
public sealed class CheckNoInternetController : Controller, MMEventListener<GameEvent>
{
    public const string CHECKNOINTERNET_SCENE_NAME = "CheckNoInternet";

    public override string SceneName() => CHECKNOINTERNET_SCENE_NAME;

    public override void OnKeyBack() { }

    protected override void OnFirstFrame() => MMEventManager.AddListener<GameEvent>(this);

    protected override void OnDestroyed() => MMEventManager.RemoveListener<GameEvent>(this);

    public void OnMMEvent(GameEvent eventType)
    {
        if (eventType.name == CheckNoInternet.ReConnectInternet) Manager.Close();
    }
}
