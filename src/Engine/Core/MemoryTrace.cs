using System.Diagnostics;

namespace Blushbox.Engine;

/// <summary>
/// With BLUSHBOX_MEMORY_TRACE=1 the window logs, on every scene change and once a second, what the process holds:
/// resident memory, the managed heap and the device copies the engine made (the software renderer keeps them in
/// the process), so a peak can be put down to a screen.
/// </summary>
internal static class MemoryTrace
{
    private static readonly bool On = Environment.GetEnvironmentVariable("BLUSHBOX_MEMORY_TRACE") == "1";
    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    private static long _last = long.MinValue;
    private static string _scenes = "";
    private static long _peak;

    private static readonly List<WeakReference<Texture2D>> Textures = new();

    public static void Track(Texture2D texture)
    {
        if (!On) return;
        lock (Textures) Textures.Add(new WeakReference<Texture2D>(texture));
    }

    /// <summary>CPU pixels held by live pictures, and the largest holders.</summary>
    private static (long Bytes, string Largest) Held(Func<Texture2D, long> bytes)
    {
        var held = new List<(string Name, long Bytes)>();
        lock (Textures)
        {
            Textures.RemoveAll(w => !w.TryGetTarget(out _));
            foreach (var w in Textures)
                if (w.TryGetTarget(out var t) && bytes(t) > 0) held.Add((t.Name, bytes(t)));
        }
        // Pages of one atlas count together under the atlas's name.
        var largest = string.Join(", ", held.GroupBy(h => h.Name.Split('/', '#')[0]).Select(g => (Name: g.Key, Bytes: g.Sum(h => h.Bytes), Count: g.Count()))
            .OrderByDescending(h => h.Bytes).Take(5).Select(h => $"{h.Name}×{h.Count} {h.Bytes >> 10} KB"));
        return (held.Sum(h => h.Bytes), largest);
    }

    public static void Frame()
    {
        if (!On) return;
        var scenes = string.Join('+', Scenes.LoadedScenes.Select(s => s.Name));
        var now = Clock.ElapsedMilliseconds;
        var (rss, anon, file) = Resident();
        var peaked = rss > _peak + (8L << 20);
        if (scenes == _scenes && now - _last < 1000 && !peaked) return;
        _scenes = scenes;
        _last = now;
        _peak = Math.Max(_peak, rss);
        var (cpu, largest) = Held(t => t.CpuBytes);
        var (_, onDevice) = Held(t => t.GpuBytes);
        Log.Info($"memory-trace: t={now} ms scenes={scenes} rss={rss >> 20} MB (anon {anon >> 20}, files {file >> 20}) managed={GC.GetTotalMemory(false) >> 20} MB " +
                 $"committed={GC.GetGCMemoryInfo().TotalCommittedBytes >> 20} MB " +
                 $"textures={Texture2D.LiveCount} on-device={Texture2D.DeviceBytes >> 20} MB targets={RenderTexture.LiveCount} " +
                 $"{RenderTexture.DeviceBytes >> 20} MB glyph-pages={Blushbox.Engine.UI.Fonts.AtlasPages} cpu-pixels={cpu >> 20} MB ({largest}) device: {onDevice}");
    }

    /// <summary>Resident bytes in all, of anonymous memory and of mapped files (the system's own accounting where there is one).</summary>
    private static (long All, long Anonymous, long Files) Resident()
    {
        long all = Environment.WorkingSet, anon = 0, files = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) all = Kilobytes(line) << 10;
                else if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kilobytes(line) << 10;
                else if (line.StartsWith("RssFile:", StringComparison.Ordinal)) files = Kilobytes(line) << 10;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return (all, anon, files);
    }

    private static long Kilobytes(string line) => long.Parse(line.AsSpan(line.IndexOf(':') + 1).Trim().TrimEnd("kB").Trim());
}
