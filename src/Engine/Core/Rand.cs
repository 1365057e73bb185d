namespace Blushbox.Engine;

/// <summary>The engine's random numbers: integer ranges exclude the upper bound, float ranges include both ends.</summary>
public static class Rand
{
    private static Random _random = new();

    /// <summary>Makes the sequence repeatable (tests, replays).</summary>
    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>An integer in [min, max); returns min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max < min) (min, max) = (max, min);
        return min + (max - min) * Value;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => _random.Next(0, 16777217) / 16777216f;

    internal static void Reset() => _random = new Random();
}
