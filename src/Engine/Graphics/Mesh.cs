using System.Numerics;

namespace Blushbox.Engine;

/// <summary>
/// Triangles for <see cref="CommandBuffer.DrawMesh"/>: positions, texture coordinates and colours per vertex, and
/// vertex indices three per triangle. Texture coordinates follow the positions' y-up sense: (0, 0) is the
/// texture's lower-left corner. The lists are copied in and their storage is kept, so a mesh rebuilt every frame
/// does not allocate once it has grown.
/// </summary>
public sealed class Mesh
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _triangles = new();
    private Bounds? _bounds;
    private int _maxIndex = -1;

    public Mesh(string name = "") => Name = name;

    public string Name { get; set; }

    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<Vector2> Uv => _uv;
    public IReadOnlyList<Color> Colors => _colors;
    public IReadOnlyList<int> Triangles => _triangles;
    public int VertexCount => _vertices.Count;

    /// <summary>The box around the vertices (zero at the origin for an empty mesh).</summary>
    public Bounds Bounds => _bounds ??= ComputeBounds();

    public void SetVertices(IReadOnlyList<Vector3> vertices)
    {
        Copy(vertices, _vertices);
        _bounds = null;
    }

    /// <summary>Missing coordinates read as (0, 0).</summary>
    public void SetUVs(IReadOnlyList<Vector2> uv) => Copy(uv, _uv);

    /// <summary>Missing colours read as white.</summary>
    public void SetColors(IReadOnlyList<Color> colors) => Copy(colors, _colors);

    /// <summary>Sets the triangles; every index must name a vertex already set.</summary>
    public void SetTriangles(IReadOnlyList<int> triangles)
    {
        if (triangles.Count % 3 != 0) throw new ArgumentException("triangles need three indices each", nameof(triangles));
        var max = -1;
        for (var i = 0; i < triangles.Count; i++)
        {
            var t = triangles[i];
            if (t < 0 || t >= _vertices.Count)
                throw new ArgumentException($"triangle index {t} is outside the {_vertices.Count} vertices", nameof(triangles));
            max = Math.Max(max, t);
        }
        Copy(triangles, _triangles);
        _maxIndex = max;
    }

    /// <summary>Forgets all vertices and triangles, keeping the storage.</summary>
    public void Clear()
    {
        _vertices.Clear();
        _uv.Clear();
        _colors.Clear();
        _triangles.Clear();
        _maxIndex = -1;
        _bounds = null;
    }

    /// <summary>A quad from <paramref name="offset"/> to offset + size, texture corners matching.</summary>
    public static Mesh Quad(float width, float height, Vector2 offset = default, string name = "Quad")
    {
        var m = new Mesh(name);
        m.SetVertices([
            new Vector3(offset.X, offset.Y, 0), new Vector3(offset.X, offset.Y + height, 0),
            new Vector3(offset.X + width, offset.Y + height, 0), new Vector3(offset.X + width, offset.Y, 0),
        ]);
        m.SetUVs([new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0)]);
        m.SetTriangles([0, 1, 2, 2, 3, 0]);
        return m;
    }

    /// <summary>False when the vertices were cut below what the triangles use.</summary>
    internal bool IsDrawable => _triangles.Count > 0 && _maxIndex < _vertices.Count;

    internal Vector2 UvAt(int i) => i < _uv.Count ? _uv[i] : Vector2.Zero;
    internal Color ColorAt(int i) => i < _colors.Count ? _colors[i] : Color.White;

    private Bounds ComputeBounds()
    {
        if (_vertices.Count == 0) return default;
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return Bounds.FromMinMax(min, max);
    }

    private static void Copy<T>(IReadOnlyList<T> from, List<T> to)
    {
        to.Clear();
        if (from is List<T> list) to.AddRange(list);
        else for (var i = 0; i < from.Count; i++) to.Add(from[i]);
    }
}
