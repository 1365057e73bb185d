using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blushbox.Engine;
using Blushbox.Engine.Skeletal;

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
/// Five dressed, animated dolls stepped and drawn into a 1080 × 1920 frame-sized target read back, against a bare
/// SpriteBatch replaying the very quads the engine sent; both wait for the device to finish. Needs a display:
/// xvfb-run -a dotnet run -c Release --project bench/Bench -- --filter '*CharacterFrame*'
/// </summary>
[MemoryDiagnoser]
public class CharacterFrameBench
{
    private const int Dolls = 5;
    private HeadlessHost _host = null!;
    private FrameTimer _timer = null!;
    internal FrameTimer Timer => _timer;

    public int QuadCount => _timer.RecordedQuads;

    /// <summary>Off: dolls drawn from their atlas pages and a call at every texture change, as before; on: as now.</summary>
    [Params(false, true)]
    public bool Batched { get; set; } = true;

    [GlobalSetup]
    public void Setup()
    {
        PuppetRig.ComposeSprites = DrawBatch.JoinRuns = Batched;
        _timer = new FrameTimer(1080, 1920);
        _host = new HeadlessHost();
        _host.SetScreenSize(1080, 1920);

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => c.OrthographicSize = 10.8f);
        var look = CharacterLookBench.FullyDressed();
        for (var i = 0; i < Dolls; i++)
        {
            var doll = CharacterTemplates.InstantiateWorld();
            doll.Transform.Position = new Vector3((i - 2) * 3.2f, i % 2 == 0 ? -1f : 1f, 0);
            doll.Transform.LocalScale = new Vector3(0.55f, 0.55f, 1f);
            doll.CharacterData = look;
            doll.UpdateSkin();
            doll.UpdateItemColor();
            doll.GetComponent<CharacterAnimControl>()!.PlayAnim($"action_0{i + 1}", true, true);
        }
        _host.Step(2);
        _timer.Settle(() => _host.Step());
        _timer.RecordQuads();
        Console.WriteLine($"// {Dolls} dolls, {_timer.RecordedQuads} quads in {_timer.Renderer.LastDrawCalls} draw calls a frame");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PuppetRig.ComposeSprites = DrawBatch.JoinRuns = true;
        _host.Dispose();
        _timer.Dispose();
    }

    [Benchmark]
    public void DollFrame()
    {
        _host.Step();
        _timer.DrawScene();
    }

    /// <summary>The doll frame's two halves, to see where its time goes.</summary>
    [Benchmark]
    public void DollStepOnly() => _host.Step();

    [Benchmark]
    public void DollDrawOnly() => _timer.DrawScene();

    [Benchmark(Baseline = true)]
    public void BareFrame() => _timer.DrawRecordedWithSpriteBatch();
}
