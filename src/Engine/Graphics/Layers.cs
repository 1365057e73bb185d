namespace Blushbox.Engine;

/// <summary>Object layers by name (up to 32), for camera culling and masks.</summary>
public static class LayerMask
{
    private static readonly string?[] Names = new string?[32];

    static LayerMask()
    {
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }

    /// <summary>Names a layer (project setting, kept across engine resets).</summary>
    public static void Define(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer));
        Names[layer] = name;
    }

    /// <summary>The layer's index, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string LayerToName(int layer) => (uint)layer < 32 ? Names[layer] ?? "" : "";

    /// <summary>A bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var i = NameToLayer(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }
}

/// <summary>Sorting layers in drawing order, back to front. "Default" always exists.</summary>
public static class SortingLayers
{
    private static string[] _names = ["Default"];

    /// <summary>Sets the layers, back to front; "Default" is added at the front of the list when missing.</summary>
    public static void Define(params string[] backToFront)
    {
        _names = backToFront.Contains("Default") ? backToFront.ToArray() : ["Default", .. backToFront];
        Version++;
    }

    public static IReadOnlyList<string> Names => _names;

    /// <summary>Position in drawing order; an unknown layer draws as "Default".</summary>
    public static int ValueOf(string name)
    {
        var i = Array.IndexOf(_names, name);
        return i >= 0 ? i : Array.IndexOf(_names, "Default");
    }

    internal static int Version { get; private set; }
}
