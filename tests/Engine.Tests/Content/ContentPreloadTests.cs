/*
 * Compares content read ahead on a worker with content read at load time, and requires the same
 * objects and the same log messages from both. Run does one full load in its own temporary folder,
 * with or without the early start, and may change the files in between; the theory calls it twice
 * per case and compares the results. The two facts below it use ContentPreload directly: Start
 * begins a read under a kind and a file path, and TryTake hands it over once. Resources.Root is
 * static, so Run restores it even when a load throws.
 */
using Blushbox.Engine.Skeletal;
using Blushbox.Engine.Tests.Skeletal;
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Content;

public class ContentPreloadTests
{
    public sealed class Settings
    {
        public int level;
        public string[] names = [];
    }

    /// <summary>
    /// One 4x4 sprite on an 8x8 page. The page's file name and size match the PNG that Run writes.
    /// </summary>
    private const string Atlas = """
        { "pages": [ { "file": "tiny_0.png", "width": 8, "height": 8 } ],
          "sprites": [ { "name": "hair/short", "page": 0, "x": 0, "y": 0, "w": 4, "h": 4 } ] }
        """;

    /// <summary>
    /// Adds the atlas name by replacing text, so it relies on that exact "pixelsPerUnit" entry in
    /// TestSkeleton.Json. If the text differed, Replace would change nothing and the skeleton would
    /// name no atlas.
    /// </summary>
    private static readonly string Skeleton = TestSkeleton.Json.Replace("\"pixelsPerUnit\": 100,", "\"pixelsPerUnit\": 100, \"atlases\": [\"Dolls/tiny\"],");

    /// <summary>What a load gives, in words, so a load with an early start and one without can be compared whole.</summary>
    private static string Describe(SkeletonData? skeleton, SpriteAtlas? atlas, Settings? settings) =>
        $"skeleton {(skeleton == null ? "none" : $"{skeleton.Name}: {skeleton.Bones.Count} bones, {skeleton.Animations.Count} animations, atlases {string.Join(",", skeleton.Atlases)}")}; " +
        $"atlas {(atlas == null ? "none" : $"{atlas.SpriteCount} sprites, hair {atlas.GetSprite("hair/short")?.Rect}")}; " +
        $"settings {(settings == null ? "none" : $"{settings.level} {string.Join(",", settings.names)}")}";

    /// <summary>
    /// Writes the files, optionally starts the early reads, then changes the files as <paramref name="meanwhile"/>
    /// says, and loads everything as the game would: what came out and every message logged.
    /// </summary>
    private static (string Loaded, string[] Messages) Run(bool early, string skeleton, string atlas, string settings, Action<TempFolder>? meanwhile)
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(folder.Path);
        using var log = new LogCapture();
        // Saved before the change and restored in the finally block, which runs before the folder,
        // host and log are disposed.
        var root = Resources.Root;
        Resources.Root = folder.Path;
        try
        {
            Directory.CreateDirectory(folder.File("Dolls"));
            File.WriteAllText(folder.File("Dolls/tiny.skeleton.json"), skeleton);
            File.WriteAllText(folder.File("Dolls/tiny.atlas.json"), atlas);
            Png.Save(folder.File("Dolls/tiny_0.png"), new byte[8 * 8 * 4], 8, 8);
            File.WriteAllText(folder.File("Settings.json"), settings);
            if (early)
            {
                // Only the skeleton and the settings are asked for. The atlas index is read early
                // because the skeleton names it, which is why the wait below expects that read
                // only when the skeleton text contains the atlas name.
                SkeletonData.Preload("Dolls/tiny");
                Resources.PreloadDataAsset<Settings>("Settings");
            }
            // A change after the files were read early, not before the worker came to them.
            if (early && meanwhile != null)
                Assert.True(SpinWait.SpinUntil(() => ContentPreload.IsRead("skeleton", folder.File("Dolls/tiny.skeleton.json")) &&
                    (!skeleton.Contains("Dolls/tiny\"]") || ContentPreload.IsRead("atlas index", folder.File("Dolls/tiny.atlas.json"))) &&
                    ContentPreload.IsRead($"data asset:{typeof(Settings).FullName}", folder.File("Settings.json")), TimeSpan.FromSeconds(10)));
            // Runs in both modes before the load, so the run without an early start sees the
            // changed files and sets what the early run must match.
            meanwhile?.Invoke(folder);
            // Arguments are evaluated left to right, so both runs load skeleton, atlas and
            // settings in the same order. The messages are compared in sequence and depend on
            // that.
            var loaded = Describe(SkeletonData.Load("Dolls/tiny"), Resources.Load<SpriteAtlas>("Dolls/tiny"), Resources.LoadDataAsset<Settings>("Settings"));
            // Every early read of a file still there was taken by its loader, not left while the loader read again.
            foreach (var (kind, file) in new[] { ("skeleton", "Dolls/tiny.skeleton.json"), ("atlas index", "Dolls/tiny.atlas.json"), ($"data asset:{typeof(Settings).FullName}", "Settings.json") })
                if (File.Exists(folder.File(file))) Assert.False(ContentPreload.IsStarted(kind, folder.File(file)), $"the early read of {file} was not taken");
            // Each run has its own temporary folder, so its path is swapped for a fixed word;
            // otherwise equal messages would differ.
            return (loaded, log.Messages.Select(m => $"{m.Type}: {m.Message.Replace(folder.Path, "<folder>")}").ToArray());
        }
        finally { Resources.Root = root; }
    }

    private const string GoodSettings = """{ "level": 3, "names": ["a", "b"] }""";

    /// <summary>
    /// Columns are name, faulty, skeleton, atlas, settings and the change made before loading.
    /// Faulty means that an error or warning must be logged; a skeleton naming an absent atlas is
    /// marked false, so that case must stay free of both.
    /// </summary>
    public static TheoryData<string, bool, string, string, string, Action<TempFolder>?> Cases => new()
    {
        { "all good", false, Skeleton, Atlas, GoodSettings, null },
        { "broken skeleton", true, "{ \"bones\": 3 ", Atlas, GoodSettings, null },
        { "skeleton naming an atlas that is not there", false, Skeleton.Replace("Dolls/tiny\"]", "Dolls/gone\"]"), Atlas, GoodSettings, null },
        { "broken atlas index", true, Skeleton, "{ \"pages\": [", GoodSettings, null },
        { "settings of the wrong type", true, Skeleton, Atlas, """{ "level": "high" }""", null },
        { "settings holding null", true, Skeleton, Atlas, "null", null },
        { "files changed after the start", false, Skeleton, Atlas, GoodSettings, f =>
            {
                // The new skeleton name and settings both contain "changed", the word the test
                // looks for in the loaded text. The atlas is left alone, so its early read still
                // matches the file.
                File.WriteAllText(f.File("Dolls/tiny.skeleton.json"), Skeleton.Replace("\"name\": \"tiny\"", "\"name\": \"changed\""));
                File.WriteAllText(f.File("Settings.json"), """{ "level": 42, "names": ["changed"] }""");
            } },
        { "files broken after the start", true, Skeleton, Atlas, GoodSettings, f =>
            {
                File.WriteAllText(f.File("Dolls/tiny.skeleton.json"), "{ \"bones\": 3 ");
                File.WriteAllText(f.File("Dolls/tiny.atlas.json"), "{ \"pages\": [");
            } },
        { "files gone after the start", true, Skeleton, Atlas, GoodSettings, f =>
            {
                // The atlas stays on disk, so its early read must still be taken although the
                // skeleton naming it is gone. The check in Run skips the two deleted files.
                File.Delete(f.File("Dolls/tiny.skeleton.json"));
                File.Delete(f.File("Settings.json"));
            } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Content_read_early_loads_and_fails_exactly_as_content_read_on_the_spot(string name, bool faulty, string skeleton, string atlas, string settings, Action<TempFolder>? meanwhile)
    {
        // The run without early reads serves as the expected result, so no case has to spell out
        // its messages or values.
        var onTheSpot = Run(early: false, skeleton, atlas, settings, meanwhile);
        var early = Run(early: true, skeleton, atlas, settings, meanwhile);
        Assert.Equal(onTheSpot.Loaded, early.Loaded);
        Assert.Equal(onTheSpot.Messages, early.Messages);
        // The case does reach what it is about.
        Assert.True(faulty == early.Messages.Any(m => m.StartsWith("Error") || m.StartsWith("Warning")), name);
        // Equal results alone would not show that the change was seen; this proves the early run
        // did not return the content read before it. Faulty cases are left out, as they may load
        // nothing that carries the word.
        if (meanwhile != null && !faulty) Assert.Contains("changed", early.Loaded);
    }

    [Fact]
    public void An_early_read_is_taken_once_and_a_later_load_reads_the_file_again()
    {
        using var folder = new TempFolder();
        var file = folder.File("a.txt");
        File.WriteAllText(file, "first");
        var reads = 0;
        // The count goes up through Interlocked because the read may run on a worker thread while
        // the test goes on.
        Assert.True(ContentPreload.Start("text", file, f => { Interlocked.Increment(ref reads); return File.ReadAllText(f); }));
        Assert.False(ContentPreload.Start("text", file, File.ReadAllText)); // already under way
        // A file that does not exist is refused straight away, with false and no read to take
        // later.
        Assert.False(ContentPreload.Start("text", folder.File("missing.txt"), File.ReadAllText));

        // Nothing waits between Start and this call, so TryTake has to deliver the result even if
        // the read is still running.
        Assert.True(ContentPreload.TryTake<string>("text", file, out var taken));
        Assert.Equal("first", taken);
        Assert.Equal(1, reads);
        // Taking removes the read. A second take gives false, and the caller then has to read the
        // file itself.
        Assert.False(ContentPreload.TryTake<string>("text", file, out _));
        Assert.False(ContentPreload.TryTake<string>("other kind", file, out _));
    }

    [Fact]
    public void A_read_that_throws_on_the_worker_is_not_taken_and_costs_nothing_else()
    {
        using var folder = new TempFolder();
        var file = folder.File("a.txt");
        File.WriteAllText(file, "x");
        // The type argument is written out because a lambda that only throws gives the compiler
        // nothing to infer it from.
        ContentPreload.Start<string>("text", file, _ => throw new FormatException("bad"));
        // The worker's exception is not rethrown here: the take gives false and null, as if
        // nothing had been read early.
        Assert.False(ContentPreload.TryTake<string>("text", file, out var value));
        Assert.Null(value);
        // The failed take also clears the entry, so the bad read does not linger under this kind
        // and file.
        Assert.False(ContentPreload.IsStarted("text", file));
    }
}
