using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blushbox.Engine;
using Blushbox.Engine.Skeletal;
using Blushbox.Engine.UI;
using Microsoft.Xna.Framework.Graphics;
using NV.View;
using Game = Microsoft.Xna.Framework.Game;
using GraphicsDeviceManager = Microsoft.Xna.Framework.GraphicsDeviceManager;
using IGraphicsDeviceManager = Microsoft.Xna.Framework.IGraphicsDeviceManager;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Blushbox.Bench;

/// <summary>
/// The showroom of a player with ten dolls, resting on the fifth page, at 1080 × 1920: the real frame (step and draw,
/// waiting for the GPU) against a bare sprite batch drawing the same quads (every doll that draws, every image, one
/// quad a letter). <see cref="Cull"/> false draws all ten dolls, as before the showroom kept far pages still.
/// Needs a display: DISPLAY=:N dotnet run -c Release --project bench/Bench -- --filter '*ShowroomFrame*'
/// </summary>
[MemoryDiagnoser]
public class ShowroomFrameBench
{
    private HeadlessHost _host = null!;
    private Game _game = null!;
    private GraphicsDevice _device = null!;
    private SceneRenderer _renderer = null!;
    private SpriteBatch _batch = null!;
    private ShowroomController _showroom = null!;
    private readonly uint[] _probe = new uint[1];
    private readonly List<(XnaTexture Texture, XnaRectangle Source, XnaRectangle Target)> _bare = new();
    private readonly Dictionary<Blushbox.Engine.Texture, XnaTexture> _pages = new();
    private XnaTexture? _letters;

    [Params(true, false)]
    public bool Cull { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _game = new Game();
        var manager = new GraphicsDeviceManager(_game) { PreferredBackBufferWidth = 1080, PreferredBackBufferHeight = 1920 };
        ((IGraphicsDeviceManager)manager).CreateDevice();
        _device = _game.GraphicsDevice;
        Gpu.Device = _device;
        _host = new HeadlessHost(Directory.CreateTempSubdirectory("blushbox-bench").FullName);
        _host.SetScreenSize(1080, 1920);
        _renderer = new SceneRenderer();
        _renderer.Initialize(_device);
        _batch = new SpriteBatch(_device);

        GameScenes.RegisterAll();
        var look = CharacterLookBench.FullyDressed();
        for (var id = 1; id <= 10; id++)
            User.SaveCharacter(new CharacterData(id) { equipCategories = look.equipCategories });
        User.StageId = 10;
        Manager.Load(ShowroomController.SHOWROOM_SCENE_NAME, new ShowroomController.SceneData { characterId = 5 });
        for (var i = 0; i < 600 && Manager.TopController() is not ShowroomController { IsReady: true }; i++) _host.Step();
        _showroom = (ShowroomController)Manager.TopController()!;
        _showroom.cullFarPages = Cull;
        if (!Cull)
            foreach (var page in _showroom.CharacterInPage.Values) page.CharacterCosmeticControl.SkeletonGraphic!.Enabled = true;
        _host.Step(120);

        CollectBare(_showroom.Transform, _showroom.GetComponent<Canvas>()!);
        Console.WriteLine($"// cull {Cull}: {_bare.Count} quads a frame");
        ShowroomFrame();
        BareFrame();
    }

    /// <summary>What the frame draws, as plain quads: one per image (nine when sliced), one per letter, every doll's quads.</summary>
    private void CollectBare(Transform t, Canvas canvas)
    {
        if (!t.SceneObject.ActiveSelf) return;
        var toPixels = Renderer.To2D(t.WorldMatrix) * canvas.WorldToPixels(1080, 1920);
        foreach (var c in t.SceneObject.Components)
            switch (c)
            {
                case CanvasPuppet { IsActiveAndEnabled: true } puppet:
                    foreach (var q in puppet.BuildQuads())
                        Add(q.Sprite.Texture, q.Sprite.Rect, Vector2.Transform(q.BottomLeft, toPixels), Vector2.Transform(q.TopRight, toPixels), 1);
                    break;
                case Image { IsActiveAndEnabled: true, Sprite: { } sprite } image when image.Color.A > 0:
                    var r = ((RectTransform)t).Rect;
                    Add(sprite.Texture, sprite.Rect, Vector2.Transform(r.Min, toPixels), Vector2.Transform(r.Max, toPixels), image.Type == ImageType.Sliced ? 3 : 1);
                    break;
                case Label { IsActiveAndEnabled: true } label:
                    var box = ((RectTransform)t).Rect;
                    var centre = Vector2.Transform(box.Center, toPixels);
                    for (var i = 0; i < label.Text.Length; i++)
                        Add(null, new Blushbox.Engine.Rect(0, 0, 16, 16), centre + new Vector2(i * label.FontSize * 0.5f, 0),
                            centre + new Vector2(i * label.FontSize * 0.5f + label.FontSize * 0.5f, label.FontSize), 1);
                    break;
            }
        for (var i = 0; i < t.ChildCount; i++) CollectBare(t.GetChild(i), canvas);
    }

    private void Add(Blushbox.Engine.Texture? texture, Blushbox.Engine.Rect source, Vector2 a, Vector2 b, int split)
    {
        var page = Page(texture);
        var min = Vector2.Min(a, b);
        var size = Vector2.Abs(b - a) / split;
        for (var y = 0; y < split; y++)
            for (var x = 0; x < split; x++)
                _bare.Add((page, new XnaRectangle((int)source.X, (int)source.Y, (int)source.Width, (int)source.Height),
                    new XnaRectangle((int)(min.X + x * size.X), (int)(min.Y + y * size.Y), (int)size.X, (int)size.Y)));
    }

    /// <summary>A texture of the same size as the frame's, so the bare batch switches textures where the frame does.</summary>
    private XnaTexture Page(Blushbox.Engine.Texture? texture)
    {
        if (texture == null) return _letters ??= Filled(512, 512);
        if (_pages.TryGetValue(texture, out var page)) return page;
        return _pages[texture] = Filled(texture.Width, texture.Height);
    }

    private XnaTexture Filled(int width, int height)
    {
        var page = new XnaTexture(_device, Math.Max(1, width), Math.Max(1, height));
        var fill = new XnaColor[page.Width * page.Height];
        Array.Fill(fill, XnaColor.Pink);
        page.SetData(fill);
        return page;
    }

    private void Finish() => _device.GetBackBufferData(new XnaRectangle(0, 0, 1, 1), _probe, 0, 1);

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var page in _pages.Values) page.Dispose();
        _letters?.Dispose();
        _batch.Dispose();
        _host.Dispose();
        Gpu.Device = null;
        _game.Dispose();
    }

    [Benchmark]
    public void ShowroomFrame()
    {
        _host.Step();
        _renderer.Draw(_device, 1080, 1920);
        Finish();
    }

    [Benchmark(Baseline = true)]
    public void BareFrame()
    {
        _device.Clear(XnaColor.White);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
        foreach (var (texture, source, target) in _bare) _batch.Draw(texture, target, source, XnaColor.White, 0f, XnaVector2.Zero, SpriteEffects.None, 0f);
        _batch.End();
        Finish();
    }
}
