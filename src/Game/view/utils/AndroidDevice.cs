using Blushbox.Engine;

namespace NV.Utils;

/// <summary>
/// What the layout helpers would ask the phone for: the OS level, the banner sizes of the ads SDK and the
/// window's cutout mode. The desktop has no such bridge, so a profile stands in for the device; it is read
/// from the data asset "NV.Utils.DeviceProfile" when one ships, else the defaults describe a common phone.
/// </summary>
public sealed class DeviceProfile
{
    public int SdkInt { get; set; } = 30;
    /// <summary>Height of the adaptive ("smart") banner in pixels.</summary>
    public float SmartBannerHeightPx { get; set; } = 150f;
    /// <summary>Height of the standard 320 × 50 banner in pixels.</summary>
    public float BannerHeightPx { get; set; } = 150f;
    /// <summary>The window attribute layoutInDisplayCutoutMode (0 default, 1 short edges).</summary>
    public int LayoutInDisplayCutoutMode { get; set; }
}

/// <summary>The device profile in use; tests and tools may replace it.</summary>
public static class AndroidDevice
{
    private static DeviceProfile? _profile;

    static AndroidDevice() => EngineRuntime.OnReset(() => _profile = null);

    public static DeviceProfile Profile
    {
        get => _profile ??= Resources.FindDataAsset<DeviceProfile>() ?? new DeviceProfile();
        set => _profile = value;
    }

    /// <summary>Runs work the way the phone's UI thread would: later, on the main thread.</summary>
    public static void RunOnUiThread(Action action) => MainThread.Enqueue(action);
}
