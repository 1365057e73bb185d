using System.Numerics;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Blushbox.Engine;

/// <summary>
/// Collects textured triangles in target pixels (y down) and draws them in as few calls as the texture and
/// clip changes allow. Text glyphs arrive through FontStashSharp's quad interface with <see cref="TextTransform"/>.
/// </summary>
public sealed class DrawBatch : IFontStashRenderer2
{
    private const int MaxVertices = 8192;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxVertices];
    private readonly short[] _indices = new short[MaxVertices * 3];
    private readonly BasicEffect _effect;
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly RasterizerState _unclipped = new() { CullMode = CullMode.None };
    private readonly Texture2D _white;
    private int _vertexCount, _indexCount;
    private XnaTexture? _texture;
    private XnaRect? _clip;
    private int _width, _height;

    public DrawBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        _white = new Texture2D(1, 1);
        _white.Fill(Color.White);
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Draw calls issued since <see cref="Begin"/> (for benchmarks and checks).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Maps the glyph quads of the next text into target pixels.</summary>
    public Matrix3x2 TextTransform { get; set; } = Matrix3x2.Identity;

    public void Begin(int width, int height)
    {
        _width = width;
        _height = height;
        _effect.Projection = Microsoft.Xna.Framework.Matrix.CreateOrthographicOffCenter(0, width, height, 0, -1, 1);
        _effect.View = Microsoft.Xna.Framework.Matrix.Identity;
        _effect.World = Microsoft.Xna.Framework.Matrix.Identity;
        _clip = null;
        _texture = null;
        DrawCalls = 0;
        var d = GraphicsDevice;
        d.BlendState = BlendState.AlphaBlend;
        d.DepthStencilState = DepthStencilState.None;
        d.SamplerStates[0] = SamplerState.LinearClamp;
    }

    /// <summary>Restricts the following draws to a rectangle of target pixels (null: the whole target).</summary>
    public void SetClip(XnaRect? clip)
    {
        if (clip == _clip) return;
        Flush();
        _clip = clip;
    }

    /// <summary>Adds a mesh whose local positions <paramref name="toPixels"/> maps into target pixels.</summary>
    public void Draw(MeshBuilder mesh, Texture? texture, in Matrix3x2 toPixels, Color tint)
    {
        if (mesh.IndexCount == 0 || tint.A <= 0f) return;
        var tex = (texture ?? _white).GetGpuTexture(GraphicsDevice);
        if (tex == null) return;
        if (mesh.VertexCount > MaxVertices)
        {
            DrawInPieces(mesh, tex, toPixels, tint);
            return;
        }
        Prepare(tex, mesh.VertexCount, mesh.IndexCount);

        var baseIndex = _vertexCount;
        foreach (ref readonly var v in mesh.Vertices)
        {
            var p = Vector2.Transform(v.Position, toPixels);
            var c = v.Color * tint;
            _vertices[_vertexCount++] = new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, 0),
                Gpu.ToXna(c), new Microsoft.Xna.Framework.Vector2(v.Uv.X, v.Uv.Y));
        }
        foreach (var i in mesh.Indices) _indices[_indexCount++] = (short)(baseIndex + i);
    }

    /// <summary>A mesh too big for one call goes triangle by triangle, in as many calls as it needs.</summary>
    private void DrawInPieces(MeshBuilder mesh, XnaTexture tex, in Matrix3x2 toPixels, Color tint)
    {
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            if ((uint)indices[t] >= (uint)vertices.Length || (uint)indices[t + 1] >= (uint)vertices.Length ||
                (uint)indices[t + 2] >= (uint)vertices.Length) continue;
            Prepare(tex, 3, 3);
            for (var k = 0; k < 3; k++)
            {
                ref readonly var v = ref vertices[indices[t + k]];
                var p = Vector2.Transform(v.Position, toPixels);
                _indices[_indexCount++] = (short)_vertexCount;
                _vertices[_vertexCount++] = new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, 0),
                    Gpu.ToXna(v.Color * tint), new Microsoft.Xna.Framework.Vector2(v.Uv.X, v.Uv.Y));
            }
        }
    }

    public void DrawQuad(XnaTexture texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Prepare(texture, 4, 6);
        var b = _vertexCount;
        _vertices[_vertexCount++] = Transformed(topLeft);
        _vertices[_vertexCount++] = Transformed(topRight);
        _vertices[_vertexCount++] = Transformed(bottomLeft);
        _vertices[_vertexCount++] = Transformed(bottomRight);
        _indices[_indexCount++] = (short)b;
        _indices[_indexCount++] = (short)(b + 1);
        _indices[_indexCount++] = (short)(b + 2);
        _indices[_indexCount++] = (short)(b + 1);
        _indices[_indexCount++] = (short)(b + 3);
        _indices[_indexCount++] = (short)(b + 2);
    }

    private VertexPositionColorTexture Transformed(VertexPositionColorTexture v)
    {
        var p = Vector2.Transform(new Vector2(v.Position.X, v.Position.Y), TextTransform);
        v.Position = new XnaVector3(p.X, p.Y, 0);
        return v;
    }

    private void Prepare(XnaTexture texture, int vertices, int indices)
    {
        if (texture != _texture || _vertexCount + vertices > MaxVertices || _indexCount + indices > _indices.Length)
        {
            Flush();
            _texture = texture;
        }
    }

    /// <summary>Receives every flushed run of vertices (benchmarks replay them with a bare sprite batch).</summary>
    internal static Action<XnaTexture, VertexPositionColorTexture[], int>? Recorder;

    public void Flush()
    {
        if (_indexCount == 0 || _texture == null)
        {
            _vertexCount = _indexCount = 0;
            return;
        }
        Recorder?.Invoke(_texture, _vertices, _vertexCount);
        var d = GraphicsDevice;
        if (_clip is { } clip)
        {
            d.RasterizerState = _clipped;
            d.ScissorRectangle = XnaRect.Intersect(clip, new XnaRect(0, 0, _width, _height));
        }
        else d.RasterizerState = _unclipped;
        _effect.Texture = _texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            d.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        }
        DrawCalls++;
        _vertexCount = _indexCount = 0;
    }

    public void End() => Flush();
}
