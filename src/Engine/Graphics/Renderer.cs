using System.Numerics;

namespace Blushbox.Engine;

/// <summary>Something drawn in the world by the cameras, ordered by sorting layer, then order, then depth.</summary>
public abstract class Renderer : Component
{
    private static readonly List<Renderer> Active = new();
    private static long _sequence;
    private string _sortingLayerName = "Default";
    private int _layerValue, _layerVersion = -1;

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set { _sortingLayerName = value ?? "Default"; _layerVersion = -1; }
    }

    public int SortingOrder { get; set; }

    internal long Sequence { get; private set; }

    internal int SortingLayerValue
    {
        get
        {
            if (_layerVersion != SortingLayers.Version)
            {
                _layerValue = SortingLayers.ValueOf(_sortingLayerName);
                _layerVersion = SortingLayers.Version;
            }
            return _layerValue;
        }
    }

    /// <summary>Adds this renderer's geometry; <paramref name="worldToPixels"/> maps world units into target pixels.</summary>
    internal abstract void Draw(DrawBatch batch, MeshBuilder mesh, in Matrix3x2 worldToPixels);

    internal static IReadOnlyList<Renderer> ActiveRenderers => Active;

    protected internal override void OnEnable()
    {
        Sequence = ++_sequence;
        Active.Add(this);
    }

    protected internal override void OnDisable() => Active.Remove(this);

    internal static void ResetAll() => Active.Clear();

    /// <summary>Back to front: sorting layer, order in layer, farther z first, then the order they appeared.</summary>
    internal static readonly Comparison<Renderer> DrawOrder = static (a, b) =>
    {
        var c = a.SortingLayerValue.CompareTo(b.SortingLayerValue);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.Transform.Position.Z.CompareTo(a.Transform.Position.Z);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    /// <summary>The 2D part of a world matrix.</summary>
    internal static Matrix3x2 To2D(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
}
