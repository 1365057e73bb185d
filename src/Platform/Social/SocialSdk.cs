using Blushbox.Engine;

namespace Blushbox.Platform.Social;

/// <summary>
/// The social SDK of the desktop: nothing to sign in to and nothing sent anywhere. It initialises on the next frame,
/// as the real one completes later, reports itself initialised and records each app activation in the log.
/// </summary>
public sealed class SocialSdk
{
    public const string ActivationLine = "Social SDK: app activated";

    public bool IsInitialized { get; private set; }

    /// <summary>How many activations this run has recorded.</summary>
    public int Activations { get; private set; }

    /// <summary>Initialises; <paramref name="onInitComplete"/> runs on the main thread once it has.</summary>
    public void Init(Action? onInitComplete = null)
    {
        if (IsInitialized)
        {
            onInitComplete?.Invoke();
            return;
        }
        MainThread.Enqueue(() =>
        {
            IsInitialized = true;
            Log.Debug("Social SDK: initialised");
            onInitComplete?.Invoke();
        });
    }

    /// <summary>Records the app's activation; before initialisation it is refused, as the real SDK refuses it.</summary>
    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            Log.Warning("Social SDK: app activation before initialisation is ignored");
            return;
        }
        Activations++;
        Log.Debug(ActivationLine);
    }
}
