using System.Globalization;
using System.Numerics;
using Blushbox.Engine;

namespace Corvane.Utils;

/// <summary>Small value helpers: component replacement, rich-text highlights, angles, layers, lists and dictionaries.</summary>
public static class CommonFunctions
{
    public static Color SetAlpha(Color col, float alpha) => col with { A = alpha };

    public static Color SetColorKeepAlpha(Color col, Color newCol) => newCol with { A = col.A };

    public static Vector3 SetX(Vector3 vector, float x) => vector with { X = x };
    public static Vector3 SetY(Vector3 vector, float y) => vector with { Y = y };
    public static Vector3 SetZ(Vector3 vector, float z) => vector with { Z = z };
    public static Vector2 SetX(Vector2 vector, float x) => vector with { X = x };
    public static Vector2 SetY(Vector2 vector, float y) => vector with { Y = y };

    public static Vector3 YToZ(Vector2 vect) => new(vect.X, 0f, vect.Y);

    /// <summary>Wraps every [bracketed] part in a colour tag.</summary>
    public static string HighlightText(string str, string color) =>
        str.Replace("[", $"<color={color}>").Replace("]", "</color>");

    /// <summary>Detaches the object and keeps it across scene loads.</summary>
    public static void SetRootThenDontDestroy(SceneObject gO)
    {
        gO.Transform.SetParent(null);
        SceneObject.DontDestroyOnLoad(gO);
    }

    public static bool IsInLayerMask(SceneObject obj, int mask) => (mask & (1 << obj.Layer)) != 0;

    /// <summary>
    /// The angle between the vectors, turned into 0..360 by the side <paramref name="to"/> points at: past 90°
    /// from the x axis it is measured the other way round.
    /// </summary>
    public static float GetAngle360(Vector3 from, Vector3 to)
    {
        var a = Angle(from, to);
        return Angle(to, Vector3.UnitX) > 90f ? 360f - a : a;
    }

    private static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = Math.Sqrt((double)from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15) return 0f;
        var dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1.0, 1.0);
        return (float)(Math.Acos(dot) * 180.0 / Math.PI);
    }

    public static T GetRandom<T>(IList<T> list) => list[Rand.Range(0, list.Count)];

    /// <summary>The value for the key, or the default value (with an error logged) when absent.</summary>
    public static TValue? GetDict<TKey, TValue>(IDictionary<TKey, TValue> dict, TKey index, bool showError = true)
    {
        if (dict.TryGetValue(index, out var value)) return value;
        // The error is logged whatever showError says.
        Log.Error("Error: dictionary does not contain index " + index);
        return default;
    }

    /// <summary>The element at the index, else the nearest end; <paramref name="p_Default"/> for an empty collection.</summary>
    public static T? GetIndexOrHighest<T>(IList<T> list, int index, bool showError = true, T? p_Default = default)
    {
        if (list.Count == 0) return p_Default;
        if (index >= 0 && index < list.Count) return list[index];
        if (showError) Log.Error(string.Format(CultureInfo.InvariantCulture, "Error: array out of bound, index {0}", index));
        return index < 0 ? list[0] : list[^1];
    }

    /// <summary>The element at a position counted from 1.</summary>
    public static T? GetArrayStartAtOne<T>(IList<T> list, int id) => GetIndexOrHighest(list, id - 1, true, default);

    public static void Swap<T>(IList<T> list, int i, int j) => (list[i], list[j]) = (list[j], list[i]);

    /// <summary>Shuffles in place; without a source, one seeded from the engine's random value.</summary>
    public static void Shuffle<T>(IList<T> list, Random? rnd = null)
    {
        rnd ??= new Random((int)(Rand.Value * 1000000));
        for (var i = 0; i < list.Count - 1; i++) Swap(list, i, rnd.Next(i, list.Count));
    }

    /// <summary>A new dictionary with the same pairs in a random order.</summary>
    public static Dictionary<TKey, TValue> Shuffle<TKey, TValue>(Dictionary<TKey, TValue> source) where TKey : notnull
    {
        var rnd = new Random();
        return source.OrderBy(_ => rnd.Next()).ToDictionary(p => p.Key, p => p.Value);
    }

    public static void LogElements<T>(IEnumerable<T> list)
    {
        Log.Info("Begin List");
        foreach (var element in list) Log.Info(element);
    }
}
