using Blushbox.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Blushbox.Platform.Vibration;

/// <summary>
/// Device vibration. The desktop has no vibrator: a connected gamepad rumbles instead, otherwise nothing happens.
/// </summary>
public static class Vibration
{
    public const long PopMilliseconds = 50;
    public const long PeekMilliseconds = 100;

    /// <summary>Where the rumble goes; replaced in tests.</summary>
    public interface IMotor
    {
        bool IsAvailable { get; }
        void Set(float strength);
    }

    public static IMotor Motor { get; set; } = new GamepadMotor();

    /// <summary>The last request, for people and tests checking what the game asked for.</summary>
    public static long LastRequestMilliseconds { get; private set; }

    private static double _stopAt = double.NaN;
    private static bool _initialised;

    /// <summary>Prepares the package; calling it more than once is harmless.</summary>
    public static void Init()
    {
        if (_initialised) return;
        _initialised = true;
        EngineRuntime.OnReset(() =>
        {
            _initialised = false;
            _stopAt = double.NaN;
            LastRequestMilliseconds = 0;
        });
    }

    public static void VibratePop() => Vibrate(PopMilliseconds);
    public static void VibratePeek() => Vibrate(PeekMilliseconds);

    public static void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0) return;
        Init();
        LastRequestMilliseconds = milliseconds;
        bool available;
        try { available = Motor.IsAvailable; }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or TypeInitializationException)
        {
            available = false;
        }
        if (!available) return;

        Motor.Set(1f);
        _stopAt = Time.RealTimeExact + milliseconds / 1000.0;
        EngineLoop.AddSystem(Stopper.Instance);
    }

    /// <summary>Ends the rumble when its time is up.</summary>
    private sealed class Stopper : IFrameSystem
    {
        public static readonly Stopper Instance = new();

        public void Update()
        {
            if (double.IsNaN(_stopAt) || Time.RealTimeExact < _stopAt) return;
            _stopAt = double.NaN;
            try { Motor.Set(0f); }
            catch (Exception e) { Log.Warning($"Vibration could not be stopped: {e.Message}"); }
        }

        public void Reset()
        {
            if (double.IsNaN(_stopAt)) return;
            _stopAt = double.NaN;
            try { Motor.Set(0f); }
            catch (Exception) { /* the device went away with the host */ }
        }
    }

    private sealed class GamepadMotor : IMotor
    {
        public bool IsAvailable => !App.IsHeadless && GamePad.GetCapabilities(PlayerIndex.One) is { IsConnected: true, HasLeftVibrationMotor: true };
        public void Set(float strength) => GamePad.SetVibration(PlayerIndex.One, strength, strength);
    }
}
