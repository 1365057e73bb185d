using System.Numerics;

namespace Blushbox.Engine;

/// <summary>One corner of drawn geometry: a position in the owner's local space (y up), texture coordinates, colour.</summary>
public struct MeshVertex(Vector2 position, Vector2 uv, Color color)
{
    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public Color Color = color;
}

/// <summary>Triangles built by a sprite, an image or a text before they are transformed and batched. Reused every frame.</summary>
public sealed class MeshBuilder
{
    private MeshVertex[] _vertices = new MeshVertex[64];
    private int[] _indices = new int[96];

    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public ReadOnlySpan<MeshVertex> Vertices => _vertices.AsSpan(0, VertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        if (VertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[VertexCount] = new MeshVertex(position, uv, color);
        return VertexCount++;
    }

    public void AddTriangle(int a, int b, int c)
    {
        if (IndexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[IndexCount++] = a;
        _indices[IndexCount++] = b;
        _indices[IndexCount++] = c;
    }

    /// <summary>An axis-aligned quad; <paramref name="uvMin"/> belongs to the lower-left corner.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        var a = AddVertex(min, uvMin, color);
        AddVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        AddVertex(max, uvMax, color);
        AddVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        AddTriangle(a, a + 1, a + 2);
        AddTriangle(a + 2, a + 3, a);
    }

    /// <summary>True when the point lies inside one of the triangles (for geometry checks).</summary>
    public bool Covers(Vector2 p)
    {
        for (var i = 0; i + 2 < IndexCount; i += 3)
        {
            Vector2 a = _vertices[_indices[i]].Position, b = _vertices[_indices[i + 1]].Position, c = _vertices[_indices[i + 2]].Position;
            float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
            var neg = d1 < 0 || d2 < 0 || d3 < 0;
            var pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos) && Math.Abs(Cross(a, b, c)) > 1e-9f) return true;
        }
        return false;

        static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
    }
}
