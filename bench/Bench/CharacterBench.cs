using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blushbox.Engine;
using Blushbox.Engine.Skeletal;
using Microsoft.Xna.Framework.Graphics;
using Game = Microsoft.Xna.Framework.Game;
using GraphicsDeviceManager = Microsoft.Xna.Framework.GraphicsDeviceManager;
using IGraphicsDeviceManager = Microsoft.Xna.Framework.IGraphicsDeviceManager;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Blushbox.Bench;

/// <summary>A look change of a fully dressed doll: every super category worn and one set item, rebuilt and recoloured.</summary>
[MemoryDiagnoser]
public class CharacterLookBench
{
    private HeadlessHost _host = null!;
    private CharacterCosmeticControl _doll = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _host = new HeadlessHost();
        _doll = CharacterTemplates.InstantiateWorld();
        _doll.CharacterData = FullyDressed();
        _doll.UpdateSkin();
        _doll.UpdateItemColor();
    }

    /// <summary>The first item of every super category in the catalogue, a set dress, all of them normal items.</summary>
    internal static CharacterData FullyDressed()
    {
        var look = new CharacterData(1);
        foreach (var category in SQLDatabaseWrapper.GetCosmeticCategories())
        {
            var super = CosmeticCategoryData.GetSuperCategory(category.Category);
            if (look.equipCategories.ContainsKey(CosmeticCategoryData.Category2KeyDic(super))) continue;
            var first = SQLDatabaseWrapper.GetCosmeticItemsByCategory(category.Category)
                .Where(i => !i.IsEmptyItem()).Select(i => SQLDatabaseWrapper.GetCosmeticItemData(i.item_id)).FirstOrDefault();
            if (first == null) continue;
            first.item_type = ItemType.Normal;
            look.SetEquipCategory(new EquipCategoryData(first) { color32 = new Vector4Int(201, 167, 235, 255) });
        }
        var set = SQLDatabaseWrapper.GetCosmeticItemsByCategory(CosmeticCategories.dress).First(i => i.items_include != "");
        SQLDatabaseWrapper.GetCosmeticItemData(set.item_id)!.item_type = ItemType.Normal;
        look.SetEquipCategory(new EquipCategoryData(set.item_id));
        return look;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void UpdateSkinAndItemColor()
    {
        _doll.UpdateSkin();
        _doll.UpdateItemColor();
    }
}

/// <summary>
/// Five dressed, animated dolls stepped and drawn into a 1080 × 1920 frame, against a bare SpriteBatch drawing the
/// same number of textured quads of the same sizes; both wait for the device to finish. Needs a display:
/// xvfb-run -a dotnet run -c Release --project bench/Bench -- --filter '*CharacterFrame*'
/// </summary>
[MemoryDiagnoser]
public class CharacterFrameBench
{
    private const int Dolls = 5;
    private HeadlessHost _host = null!;
    private Game _game = null!;
    private GraphicsDevice _device = null!;
    private SceneRenderer _renderer = null!;
    private SpriteBatch _batch = null!;
    private readonly uint[] _probe = new uint[1];
    private readonly List<(XnaTexture Texture, XnaRectangle Source, XnaRectangle Target)> _bare = new();

    public int QuadCount => _bare.Count;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _game = new Game();
        var manager = new GraphicsDeviceManager(_game) { PreferredBackBufferWidth = 1080, PreferredBackBufferHeight = 1920 };
        ((IGraphicsDeviceManager)manager).CreateDevice();
        _device = _game.GraphicsDevice;
        Gpu.Device = _device;
        _host = new HeadlessHost();
        _host.SetScreenSize(1080, 1920);
        _renderer = new SceneRenderer();
        _renderer.Initialize(_device);
        _batch = new SpriteBatch(_device);

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>(c => c.OrthographicSize = 10.8f);
        var look = CharacterLookBench.FullyDressed();
        var dolls = new List<WorldPuppet>();
        for (var i = 0; i < Dolls; i++)
        {
            var doll = CharacterTemplates.InstantiateWorld();
            doll.Transform.Position = new Vector3((i - 2) * 3.2f, i % 2 == 0 ? -1f : 1f, 0);
            doll.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1f);
            doll.CharacterData = look;
            doll.UpdateSkin();
            doll.UpdateItemColor();
            doll.GetComponent<CharacterAnimControl>()!.PlayAnim($"action_0{i + 1}", true, true);
            dolls.Add(doll.SkeletonAnimation!);
        }
        _host.Step(2);

        // The same quads for the bare batch: one texture of each page's size, each quad at its on-screen size.
        var pages = new Dictionary<Blushbox.Engine.Texture, XnaTexture>();
        var pixelsPerUnit = 1920f / (2f * camera.OrthographicSize);
        foreach (var puppet in dolls)
        {
            var scale = puppet.Transform.LocalScale.X * pixelsPerUnit;
            foreach (var q in puppet.BuildQuads())
            {
                if (!pages.TryGetValue(q.Sprite.Texture, out var page))
                {
                    page = new XnaTexture(_device, q.Sprite.Texture.Width, q.Sprite.Texture.Height);
                    var fill = new XnaColor[page.Width * page.Height];
                    Array.Fill(fill, XnaColor.Pink);
                    page.SetData(fill);
                    pages[q.Sprite.Texture] = page;
                }
                var w = Vector2.Distance(q.BottomLeft, q.BottomRight) * scale;
                var h = Vector2.Distance(q.BottomLeft, q.TopLeft) * scale;
                var centre = (q.BottomLeft + q.TopRight) / 2f * scale + new Vector2(540, 960);
                var r = q.Sprite.Rect;
                _bare.Add((page, new XnaRectangle((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height),
                    new XnaRectangle((int)(centre.X - w / 2), (int)(centre.Y - h / 2), (int)w, (int)h)));
            }
        }
        Console.WriteLine($"// {Dolls} dolls, {_bare.Count} quads a frame");
        DollFrame();
        BareFrame();
    }

    private void Finish() => _device.GetBackBufferData(new XnaRectangle(0, 0, 1, 1), _probe, 0, 1);

    [GlobalCleanup]
    public void Cleanup()
    {
        _batch.Dispose();
        _host.Dispose();
        Gpu.Device = null;
        _game.Dispose();
    }

    [Benchmark]
    public void DollFrame()
    {
        _host.Step();
        _renderer.Draw(_device, 1080, 1920);
        Finish();
    }

    /// <summary>The doll frame's two halves, to see where its time goes.</summary>
    [Benchmark]
    public void DollStepOnly() => _host.Step();

    [Benchmark]
    public void DollDrawOnly()
    {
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
