using Blushbox.Engine;
using NV.View;

/// <summary>
/// Watches the connection for the whole run while the game requires one: about every 3 s it asks whether the
/// network is reachable, opens the "CheckNoInternet" screen once per loss and announces "ReConnectInternet" when the
/// connection is back. A loss shorter than one check goes unnoticed.
/// </summary>
public sealed class CheckNoInternet : Component
{
    public const float CheckInterval = 3f;
    public static readonly string ReConnectInternet = "ReConnectInternet";

    /// <summary>Whether the game requires a connection; set from the remote value "is_require_internet".</summary>
    public static bool rmcfRequireInternet = true;

    private static CheckNoInternet? _instance;

    public bool isShowing;
    public float timer;

    static CheckNoInternet() => EngineRuntime.OnReset(() =>
    {
        rmcfRequireInternet = true;
        _instance = null;
    });

    public static CheckNoInternet? Instance => _instance.Exists() ? _instance : null;

    protected override void OnCreate()
    {
        if (_instance.Exists() && _instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        _instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnFrame()
    {
        if (!rmcfRequireInternet)
        {
            // The requirement was lifted while the screen was up: nothing would ever close it otherwise.
            if (isShowing) Reconnected();
            return;
        }
        if (timer > CheckInterval)
        {
            var reachable = App.InternetReachability != NetworkReachability.NotReachable;
            if (!reachable && !isShowing)
            {
                Log.Info("Connection lost: the game waits on the no-internet screen");
                Manager.Add(CheckNoInternetController.CHECKNOINTERNET_SCENE_NAME);
                isShowing = true;
            }
            else if (reachable && isShowing) Reconnected();
            timer = 0;
        }
        else timer += Time.DeltaTime;
    }

    private void Reconnected()
    {
        Log.Info(rmcfRequireInternet ? "Connection is back" : "A connection is no longer required");
        isShowing = false;
        GameEvent.Trigger(ReConnectInternet);
    }
}
