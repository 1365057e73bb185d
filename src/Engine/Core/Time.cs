namespace Blushbox.Engine;

/// <summary>Engine time, advanced once per frame by the host.</summary>
public static class Time
{
    /// <summary>Largest step a single frame may take in game time, so a stall does not jump the game.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>Game time in seconds since start-up, scaled by <see cref="TimeScale"/>.</summary>
    public static float GameTime => (float)GameTimeExact;
    /// <summary>Real seconds since start-up (virtual on the headless host), unaffected by the time scale.</summary>
    public static float RealtimeSinceStartup => (float)RealTimeExact;
    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    /// <summary>Unscaled time since start-up as the frame loop sees it.</summary>
    public static float UnscaledTime => (float)UnscaledTimeExact;

    // Kept in double so that long sessions and many small steps do not drift.
    public static double GameTimeExact { get; private set; }
    public static double RealTimeExact { get; private set; }
    public static double UnscaledTimeExact { get; private set; }
    public static int FrameCount { get; private set; }

    private static float _timeScale = 1f;
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>
    /// Asks the host to show this frame before it updates again, even if it is behind. A frame that did one-time
    /// work (building a screen under a cover) is then not followed, before it is drawn, by updates catching up on the
    /// time it took, which would run the next steps of that work in the same shown frame. The lost time is not made up.
    /// </summary>
    public static void DrawBeforeCatchingUp() => _catchUpSkipped = true;

    /// <summary>Whether this frame asked to be shown before catching up; asking clears it.</summary>
    internal static bool TakeCatchUpSkipped()
    {
        var skipped = _catchUpSkipped;
        _catchUpSkipped = false;
        return skipped;
    }

    private static bool _catchUpSkipped;

    /// <summary>Frames per second the host aims for; -1 means the host's default.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    internal static void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta)) unscaledDelta = 0;
        RealTimeExact += unscaledDelta;
        var clamped = Math.Min(unscaledDelta, MaximumDeltaTime);
        UnscaledDeltaTime = clamped;
        UnscaledTimeExact += clamped;
        DeltaTime = clamped * _timeScale;
        GameTimeExact += (double)clamped * _timeScale;
        FrameCount++;
    }

    internal static void Reset()
    {
        GameTimeExact = RealTimeExact = UnscaledTimeExact = 0;
        DeltaTime = UnscaledDeltaTime = 0;
        FrameCount = 0;
        _catchUpSkipped = false;
        _timeScale = 1f;
        TargetFrameRate = -1;
    }
}
