using Blushbox.Engine;
using Microsoft.Xna.Framework.Graphics;
using Game = Microsoft.Xna.Framework.Game;
using GraphicsDeviceManager = Microsoft.Xna.Framework.GraphicsDeviceManager;
using IGraphicsDeviceManager = Microsoft.Xna.Framework.IGraphicsDeviceManager;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRect = Microsoft.Xna.Framework.Rectangle;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Blushbox.Bench;

/// <summary>
/// Times a frame with the device's work in it. A window that is never shown keeps an 800 × 480 drawable whatever
/// the back buffer says, so a read from it can land outside and return at once; instead the frame is drawn into a
/// render target of the frame's size and one pixel of it is read back, which makes the rasteriser finish.
/// It also replays the very quads the engine sent through a bare SpriteBatch, for the ratio of the two.
/// </summary>
public sealed class FrameTimer : IDisposable
{
    private readonly Game _game;
    private readonly RenderTexture _frame;
    private readonly SpriteBatch _spriteBatch;
    private readonly uint[] _probe = new uint[1];
    private readonly List<(XnaTexture Texture, XnaVector2 Position, XnaRect Source, XnaColor Color, float Rotation, XnaVector2 Scale)> _quads = new();

    public FrameTimer(int width, int height)
    {
        Log.EchoToConsole = false;
        Width = width;
        Height = height;
        _game = new Game();
        var manager = new GraphicsDeviceManager(_game) { PreferredBackBufferWidth = width, PreferredBackBufferHeight = height, GraphicsProfile = GraphicsProfile.HiDef };
        ((IGraphicsDeviceManager)manager).CreateDevice();
        Device = _game.GraphicsDevice;
        Gpu.Device = Device;
        _frame = new RenderTexture(width, height);
        Renderer = new SceneRenderer { FrameTarget = _frame };
        Renderer.Initialize(Device);
        _spriteBatch = new SpriteBatch(Device);
    }

    public int Width { get; }
    public int Height { get; }
    public GraphicsDevice Device { get; }
    public SceneRenderer Renderer { get; }
    public int RecordedQuads => _quads.Count;

    /// <summary>The recorded quads' area over the frame's: how many times over the frame's pixels are filled.</summary>
    public double RecordedFill => _quads.Sum(q => (double)q.Source.Width * q.Scale.X * q.Source.Height * q.Scale.Y) / ((double)Width * Height);

    /// <summary>Draws the scene into the frame target and waits for the device.</summary>
    public void DrawScene()
    {
        Renderer.Draw(Device, Width, Height);
        WaitForDevice();
    }

    /// <summary>
    /// Reading one pixel of the frame target waits for everything drawn into it. The read goes to the bound target
    /// (a render target's GetData would fetch the whole frame into a fresh array first).
    /// </summary>
    public uint WaitForDevice()
    {
        Device.SetRenderTarget(_frame.GetTarget());
        Device.GetBackBufferData(new XnaRect(Width / 2, Height / 2, 1, 1), _probe, 0, 1);
        Device.SetRenderTarget(null);
        return _probe[0];
    }

    /// <summary>True when the one-pixel read sees what the whole frame holds there, so it reads the frame drawn.</summary>
    public bool ProbeReadsFrame()
    {
        var all = new uint[Width * Height];
        _frame.GetTarget()!.GetData(all);
        var probe = WaitForDevice();
        // Render targets are stored upside down on GL, so the read may come from the mirrored row.
        return all[Height / 2 * Width + Width / 2] == probe || all[(Height - 1 - Height / 2) * Width + Width / 2] == probe;
    }

    /// <summary>
    /// Draws frames until the pictures puppets make of their sprites (on a worker) are all in, so what is timed is the
    /// steady frame. <paramref name="step"/> advances the game a frame.
    /// </summary>
    public void Settle(Action step)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        do
        {
            DrawScene();
            step();
        } while (Blushbox.Engine.Skeletal.PuppetTextures.PendingCount > 0 && clock.Elapsed.TotalSeconds < 20);
        DrawScene();
    }

    /// <summary>Draws one frame and keeps every quad the engine sent to the device, as SpriteBatch draws.</summary>
    public void RecordQuads()
    {
        _quads.Clear();
        DrawBatch.Recorder = Record;
        try { DrawScene(); }
        finally { DrawBatch.Recorder = null; }
        if (!ProbeReadsFrame()) throw new InvalidOperationException("the one-pixel read does not see the frame target");
    }

    /// <summary>
    /// Runs <paramref name="step"/> (a game frame's update) and draws the frame, keeping every quad drawn into render
    /// textures on the way (a brush's stamps into a mask, a masked sprite's picture made again) as well as the frame's
    /// own, so the bare replay does the same work: each target has one of its own of the same size, and a quad that
    /// samples a recorded target samples the replay's.
    /// </summary>
    public void RecordFrame(Action step)
    {
        foreach (var t in _bareTargets.Values) t.Dispose();
        _bareTargets.Clear();
        var offscreen = new List<(RenderTarget2D, BlendState, XnaRect?, List<(XnaTexture, XnaVector2, XnaRect, XnaColor, float, XnaVector2)>)>();
        GpuKit.MeshRecorder = (target, texture, blend, clip, vertices, count) =>
        {
            if (!_bareTargets.ContainsKey(target))
                _bareTargets[target] = new RenderTarget2D(Device, target.Width, target.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            var kept = _quads.Count;
            Record(texture, vertices, count);
            offscreen.Add((target, blend, clip, _quads.GetRange(kept, _quads.Count - kept)));
            _quads.RemoveRange(kept, _quads.Count - kept);
        };
        try
        {
            step();
            RecordQuads();
        }
        finally { GpuKit.MeshRecorder = null; }
        _offscreen.Clear();
        _offscreen.AddRange(offscreen);
    }

    /// <summary>Quads drawn into render textures in the recorded frame.</summary>
    public int RecordedOffscreenQuads => _offscreen.Sum(s => s.Quads.Count);

    private readonly Dictionary<RenderTarget2D, RenderTarget2D> _bareTargets = new();
    private readonly List<(RenderTarget2D Target, BlendState Blend, XnaRect? Clip, List<(XnaTexture Texture, XnaVector2 Position, XnaRect Source, XnaColor Color, float Rotation, XnaVector2 Scale)> Quads)> _offscreen = new();
    private RasterizerState? _scissored;

    private XnaTexture Bare(XnaTexture texture) => texture is RenderTarget2D t && _bareTargets.TryGetValue(t, out var bare) ? bare : texture;

    private void Record(XnaTexture texture, VertexPositionColorTexture[] vertices, int count)
    {
        for (var i = 0; i + 3 < count; i += 4)
        {
            // Corners by texture coordinate: the top-left of the source, then along its top and left edges.
            int tl = i, tr = i, bl = i;
            for (var k = i; k < i + 4; k++)
            {
                var uv = vertices[k].TextureCoordinate;
                if (uv.X + uv.Y < vertices[tl].TextureCoordinate.X + vertices[tl].TextureCoordinate.Y) tl = k;
                if (uv.X - uv.Y > vertices[tr].TextureCoordinate.X - vertices[tr].TextureCoordinate.Y) tr = k;
                if (uv.Y - uv.X > vertices[bl].TextureCoordinate.Y - vertices[bl].TextureCoordinate.X) bl = k;
            }
            var p0 = vertices[tl].Position;
            var dx = vertices[tr].Position - p0;
            var dy = vertices[bl].Position - p0;
            var uv0 = vertices[tl].TextureCoordinate;
            var uvX = vertices[tr].TextureCoordinate.X;
            var uvY = vertices[bl].TextureCoordinate.Y;
            var src = new XnaRect((int)(uv0.X * texture.Width), (int)(uv0.Y * texture.Height),
                Math.Max(1, (int)((uvX - uv0.X) * texture.Width)), Math.Max(1, (int)((uvY - uv0.Y) * texture.Height)));
            var scale = new XnaVector2(new XnaVector2(dx.X, dx.Y).Length() / src.Width, new XnaVector2(dy.X, dy.Y).Length() / src.Height);
            _quads.Add((texture, new XnaVector2(p0.X, p0.Y), src, vertices[tl].Color, MathF.Atan2(dx.Y, dx.X), scale));
        }
    }

    /// <summary>The recorded quads through a bare SpriteBatch into a target of the same size, waiting for the device.</summary>
    public void DrawRecordedWithSpriteBatch()
    {
        foreach (var (target, blend, clip, quads) in _offscreen)
        {
            Device.SetRenderTarget(_bareTargets[target]);
            _scissored ??= new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
            if (clip is { } c) Device.ScissorRectangle = c;
            _spriteBatch.Begin(SpriteSortMode.Deferred, blend, SamplerState.LinearClamp, DepthStencilState.None, clip == null ? RasterizerState.CullNone : _scissored);
            foreach (var q in quads)
                _spriteBatch.Draw(Bare(q.Texture), q.Position, q.Source, q.Color, q.Rotation, XnaVector2.Zero, q.Scale, SpriteEffects.None, 0f);
            _spriteBatch.End();
        }

        Device.SetRenderTarget(_frame.GetTarget());
        Device.Clear(XnaColor.White);
        _spriteBatch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var q in _quads)
            _spriteBatch.Draw(Bare(q.Texture), q.Position, q.Source, q.Color, q.Rotation, XnaVector2.Zero, q.Scale, SpriteEffects.None, 0f);
        _spriteBatch.End();
        WaitForDevice();
    }

    /// <summary>Saves what the frame target holds, to compare the engine's frame with the bare one by eye.</summary>
    public void SaveFrame(string file) => Png.Save(file, _frame.ReadPixels(), Width, Height);

    public void Dispose()
    {
        foreach (var t in _bareTargets.Values) t.Dispose();
        _scissored?.Dispose();
        _spriteBatch.Dispose();
        _frame.Dispose();
        Gpu.Device = null;
        _game.Dispose();
    }
}
