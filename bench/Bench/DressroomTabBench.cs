using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Blushbox.Engine;
using Blushbox.Engine.UI;

namespace Blushbox.Bench;

/// <summary>
/// The makeover room's tab showing a 30-item category: the first time (atlas read, every cell made) and again with
/// the pool warm (atlas read, every cell reused). Headless: dotnet run -c Release --project bench/Bench -- --filter '*DressroomTab*'
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, iterationCount: 15, warmupCount: 3, invocationCount: 1)]
public class DressroomTabBench
{
    private const int Items = 30;
    private HeadlessHost _host = null!;
    private DressroomCategoriesTab _tab = null!;
    private int _madeBefore;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _host = new HeadlessHost();
        _host.SetScreenSize(540, 960);
        GameScenes.RegisterAll();
        CharacterTemplates.InstantiateDressroom().SetupDollDefault(1);
        _tab = DressroomTabBuilder.Build(UiKit.Canvas("Room").Transform, 180).Tab;
        _host.Step();
        _tab.Setup(1);
        // Thirty entries: the bottoms list walked round until it is long enough.
        var bottoms = _tab.AllItems[CosmeticCategories.trousers];
        var long30 = Enumerable.Range(0, Items).Select(i => bottoms[i % bottoms.Count]).ToList();
        _tab.AllItems[CosmeticCategories.trousers] = long30;
        _tab.SetupTabView(CosmeticCategories.trousers);
        Console.WriteLine($"// {_tab.CurrentItemDisplay.Count} cells shown");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Forgets the pooled cells, so the next showing makes all of them anew, as the room's first does.</summary>
    [IterationSetup(Target = nameof(FirstShowing))]
    public void Cold()
    {
        _tab.SetupTabView(CosmeticCategories.tshirt);
        _tab.DespawnItems();
        ObjectPool.Reset();
        _madeBefore = CellCount();
    }

    [Benchmark]
    public void FirstShowing() => _tab.SetupTabView(CosmeticCategories.trousers);

    /// <summary>Another list was shown in between: the cells come from the pool, the thumbnails are read again.</summary>
    [IterationSetup(Target = nameof(WarmShowing))]
    public void Warm()
    {
        _tab.SetupTabView(CosmeticCategories.trousers);
        _tab.SetupTabView(CosmeticCategories.tshirt);
        _madeBefore = CellCount();
    }

    [Benchmark(Baseline = true)]
    public void WarmShowing() => _tab.SetupTabView(CosmeticCategories.trousers);

    [IterationCleanup(Target = nameof(WarmShowing))]
    public void NoNewCells()
    {
        if (CellCount() != _madeBefore) throw new InvalidOperationException($"warm showing made {CellCount() - _madeBefore} new cells");
    }

    /// <summary>What reading the category's thumbnails costs by itself.</summary>
    [Benchmark]
    public void AtlasOnly()
    {
        var path = DressroomCategoriesTab.AtlasPath(CosmeticCategories.trousers);
        Resources.Load<SpriteAtlas>(path);
        Resources.Unload<SpriteAtlas>(path);
    }

    private static int CellCount() => Scenes.FindObjectsOfType<DressroomCosmeticItem>(includeInactive: true).Count;
}
