namespace Blushbox.Engine;

/// <summary>Starting and stopping the engine as a whole; used by the hosts.</summary>
public static class EngineRuntime
{
    private static readonly List<Action> ResetHooks = new();

    /// <summary>
    /// Registers process-wide state of a layer above the engine (static classes of the game) to be cleared
    /// whenever a host starts. Hooks stay registered across resets.
    /// </summary>
    public static void OnReset(Action hook)
    {
        lock (ResetHooks)
            if (!ResetHooks.Contains(hook)) ResetHooks.Add(hook);
    }

    /// <summary>Puts every engine service back to its fresh state and opens the preferences in the data folder.</summary>
    public static void Start(string dataFolder, bool headless)
    {
        Reset();
        App.UseDataFolder(dataFolder);
        App.IsHeadless = headless;
        App.IsPlaying = true;
        Prefs.Open(Path.Combine(dataFolder, Prefs.FileName));
        GraphicsModule.Install();
    }

    /// <summary>The end of a run: every component hears of the quit, then the preferences are written.</summary>
    public static void Stop()
    {
        if (!App.IsPlaying) return;
        EngineLoop.BroadcastQuit();
        Prefs.Save();
        App.IsPlaying = false;
    }

    private static void Reset()
    {
        EngineLoop.Reset();
        Templates.Reset();
        Resources.UnloadAll();
        Time.Reset();
        Prefs.Reset();
        MainThread.Reset();
        Rand.Reset();
        App.Reset();
        Input.ResetKeys();
        Input.ResetPointers();
        GraphicsModule.Reset();
        Action[] hooks;
        lock (ResetHooks) hooks = ResetHooks.ToArray();
        foreach (var h in hooks)
        {
            try { h(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
