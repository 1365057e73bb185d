/*
 * Puts generated damaged-record cases through two passes and turns the outcome into an exit code.
 * Run hands the cases to StoredFileFuzz.Run one by one in this process, then, if an executable and
 * a positive count are given, launches real processes for the records listed in ProcessRecords.
 * Start lays out a data folder for one such case, launches the game on it, and judges exit code,
 * console text and kept backups. Problems from both passes gather in one list. The parallel starts
 * share that list and Seen, so each is updated under its own lock.
 */
using System.Diagnostics;
using System.Text;
using Blushbox.Engine;
using Blushbox.Bench.Fuzz;

namespace Blushbox.Bench;

/// <summary>
/// The stored-file fuzz at full size: seeded damaged inputs for every record the game reads, most of them run on the
/// headless host in this process, a few hundred as whole starts of the real executable.
/// </summary>
public static class FuzzRun
{
    /// <summary>
    /// Records a whole start reads, and the screen that reads each (null: the normal start-up). The cache is read only
    /// when a fetch failed and a value is asked for, which no screen does in a short run: it is fuzzed in process.
    /// </summary>
    private static readonly Dictionary<string, string?> ProcessRecords = new()
    {
        ["prefs.json"] = null, ["USER_DATA"] = "Dressroom", ["Setting"] = "Setting", ["remote_config_state.json"] = null,
        ["ad_consent.json"] = null, ["settings.json"] = null, ["gallery picture"] = "Gallery", ["database.db"] = "Dressroom",
    };

    /// <summary>Whole starts per record whose console showed a warning or error (the damage was seen), by record.</summary>
    private static readonly Dictionary<string, (int Starts, int Logged)> Seen = new();

    /// <summary>
    /// Returns 0 only when neither pass recorded a problem, otherwise 1. A null executable or a
    /// processes value of 0 skips the second pass.
    /// </summary>
    public static int Run(int inProcess, int processes, string? executable, int seed)
    {
        var root = Path.Combine(Path.GetTempPath(), "blushbox-fuzz-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(root);
        var catalogue = Path.Combine(App.DefaultPackageAssetsPath, "database.db");
        var good = File.ReadAllBytes(catalogue);
        // Only the database has intact bytes to offer; any other record name yields null.
        byte[]? GoodOf(string name) => name == "database.db" ? good : null;
        Log.EchoToConsole = false;
        var failures = new List<string>();
        // Dividing as double and rounding up keeps small requests from becoming zero per record:
        // 100 cases over 9 records ask for 12 each, so the total may exceed the request.
        var perRecord = (int)Math.Ceiling(inProcess / (double)StoredFileFuzz.Records.Count);
        var watch = Stopwatch.StartNew();
        var counts = new Dictionary<string, int>();
        var slowest = ("", TimeSpan.Zero);
        foreach (var c in StoredFileFuzz.Cases(perRecord, seed, GoodOf!))
        {
            counts[c.Record] = counts.GetValueOrDefault(c.Record) + 1;
            var start = watch.Elapsed;
            if (StoredFileFuzz.Run(c, root, catalogue) is { } problem) failures.Add($"{c}: {problem}");
            // The var pattern matches any value and merely names the elapsed time, so failed cases
            // compete for slowest too.
            if (watch.Elapsed - start is var took && took > slowest.Item2) slowest = (c.ToString(), took);
        }
        var total = counts.Values.Sum();
        Console.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, seed {seed}: {total} in-process cases in {watch.Elapsed.TotalSeconds:0.0} s, {failures.Count} failed");
        Console.WriteLine($"  slowest case {slowest.Item1}: {slowest.Item2.TotalMilliseconds:0} ms (limit {StoredFileFuzz.CaseLimit.TotalSeconds:0} s)");
        foreach (var (name, n) in counts) Console.WriteLine($"  {name}: {n}");

        if (executable != null && processes > 0)
        {
            watch.Restart();
            var started = 0;
            var processFailures = 0;
            var records = ProcessRecords.Keys.ToArray();
            // Cases are generated for other records as well and then filtered, so the divisor is
            // the number of records that survive: 300 starts over 8 records ask for 38 each. The
            // shifted seed keeps this pass from reusing the first pass's seed.
            var cases = StoredFileFuzz.Cases((int)Math.Ceiling(processes / (double)records.Length), seed + 1, GoodOf!)
                .Where(c => ProcessRecords.ContainsKey(c.Record)).ToList();
            // A few starts side by side: each is one process with a data folder of its own.
            Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = 6 }, c =>
            {
                Interlocked.Increment(ref started);
                // Leaves only this case's callback; the other starts carry on.
                if (Start(c, root, executable) is not { } problem) return;
                Interlocked.Increment(ref processFailures);
                lock (failures) failures.Add($"{c} (whole start): {problem}");
            });
            Console.WriteLine($"{started} whole-process starts in {watch.Elapsed.TotalSeconds:0} s, {processFailures} failed");
            // Read without the lock because Parallel.ForEach returns only after its callbacks have
            // finished.
            foreach (var (name, (n, logged)) in Seen.OrderBy(p => p.Key, StringComparer.Ordinal))
                Console.WriteLine($"  {name}: {n} starts, {logged} with the damage logged");
        }
        foreach (var f in failures.Take(50)) Console.WriteLine("FAIL " + f);
        // Also removes the folders that failed starts left behind, so keep the root when a failing
        // folder has to be inspected.
        try { Directory.Delete(root, true); } catch (IOException) { }
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Valid USER_DATA for cases that damage something else. Its photo number 20261224 under
    /// character 1 must match the file name character_1_20261224.png used in Start.
    /// </summary>
    private const string Registered = "{\"versionData\":1,\"stageId\":2,\"characterDatas\":{},\"ownItems\":{},\"characterPhotosInfo\":{\"1\":[20261224]},\"currentStep\":\"\"}";

    /// <summary>One start of the game on a data folder holding the damaged record; null when it kept its promise.</summary>
    private static string? Start(FuzzCase c, string root, string executable)
    {
        var data = Path.Combine(root, "p" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(data);
        var bytes = c.Bytes;
        // These two records are entries inside prefs.json, not files of their own, so they get a
        // key here and a null file below.
        string? prefsKey = c.Record is "USER_DATA" or "Setting" ? c.Record : null;
        string? backup = c.Record switch
        {
            "USER_DATA" => User.UNREADABLE_PREFIX, "Setting" => Pellix.GameUI.UserSetting.UnreadableBackupKey,
            _ => null,
        };
        // Decoding replaces invalid UTF-8, so the backup check further down compares with this
        // text, not with the raw bytes.
        var text = bytes == null ? "" : Encoding.UTF8.GetString(bytes);
        var file = c.Record switch
        {
            "prefs.json" => "prefs.json", "gallery picture" => "character_1_20261224.png",
            "remote_config_state.json" => "remote_config_state.json", "ad_consent.json" => "ad_consent.json",
            "settings.json" => "settings.json", "database.db" => "database.db", _ => null,
        };
        var entries = new List<string>();
        if (prefsKey != null) entries.Add(Quote(prefsKey) + ":{\"string\":" + Quote(text) + "}");
        if (c.Record != "USER_DATA") entries.Add("\"USER_DATA\":{\"string\":" + Quote(Registered) + "}");
        if (c.Record == "database.db") entries.Add("\"GameDatabaseVersion\":{\"string\":" + Quote(VersionOf(executable)) + "}");
        // When prefs.json is itself the damaged record it must not exist yet: with null bytes a
        // directory of that name is created below, which would throw if a file were there.
        if (c.Record != "prefs.json")
            File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"version\":1,\"entries\":{" + string.Join(",", entries) + "}}");
        if (file != null)
        {
            var path = Path.Combine(data, file);
            // Null bytes stand for a directory sitting where the file should be.
            if (bytes == null) Directory.CreateDirectory(path);
            else File.WriteAllBytes(path, bytes);
        }

        var args = new List<string> { executable, "--headless", "--after", "2", "--data-dir", data };
        if (ProcessRecords[c.Record] is { } scene) args.AddRange(["--scene", scene]);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both streams are drained while the process runs; otherwise a full pipe could block the
        // child until the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            // A timed-out start returns before Seen is updated, so it is missing from the
            // per-record counts.
            process.Kill(entireProcessTree: true);
            return "no exit after 60 s";
        }
        var all = output.Result + errors.Result;
        lock (Seen)
        {
            // A record not seen before yields (0, 0). Counting comes ahead of the checks, so
            // starts that fail them are included.
            var (starts, logged) = Seen.GetValueOrDefault(c.Record);
            Seen[c.Record] = (starts + 1, logged + (all.Contains("warning:") || all.Contains("error:") ? 1 : 0));
        }
        if (process.ExitCode != 0) return $"exit code {process.ExitCode}: {Last(all)}";
        // Stack trace lines begin with this indented "at", so a trace that was printed fails the
        // case even with exit code 0.
        if (all.Contains("Unhandled exception", StringComparison.Ordinal) || all.Contains("   at ", StringComparison.Ordinal))
            return "an exception reached the console: " + Last(all);

        if (c.Record == "prefs.json" && bytes != null && bytes.Length > 0)
        {
            var kept = Directory.GetFiles(data, "prefs.json.unreadable-*");
            var now = File.Exists(Path.Combine(data, "prefs.json")) ? File.ReadAllBytes(Path.Combine(data, "prefs.json")) : [];
            // Damage that was neither reported as unreadable nor set aside passes; only a report
            // without a copy is a failure.
            if (kept.Length == 0 && all.Contains("unreadable", StringComparison.Ordinal)) return "logged but not kept aside";
            if (kept.Length > 0 && !File.ReadAllBytes(kept[0]).AsSpan().SequenceEqual(bytes)) return "the kept file differs";
            _ = now;
        }
        if (backup != null && all.Contains("unreadable", StringComparison.Ordinal))
        {
            // The exact text, under the backup key or one of its dated names.
            using var stored = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(data, "prefs.json")));
            // An entry without a "string" property gives null, which cannot equal the expected
            // text.
            var kept = stored.RootElement.GetProperty("entries").EnumerateObject()
                .Where(p => p.Name.StartsWith(backup, StringComparison.Ordinal))
                .Select(p => p.Value.TryGetProperty("string", out var v) ? v.GetString() : null);
            if (!kept.Contains(text)) return "logged unreadable but the text is not kept aside as it was";
        }
        if (c.Record == "database.db" && all.Contains("is damaged", StringComparison.Ordinal) &&
            Directory.GetFiles(data, "database.db.damaged-*").Length == 0)
            return "a damaged copy was replaced without being kept";
        // Reached only by passing cases; the earlier returns leave the folder in place until Run
        // deletes the root.
        try { Directory.Delete(data, true); } catch (IOException) { }
        return null;
    }

    private static string VersionOf(string executable)
    {
        var info = new ProcessStartInfo("dotnet", [executable, "--version"]) { RedirectStandardOutput = true };
        using var p = Process.Start(info)!;
        // Output is read to its end before waiting, so the child cannot stall on a full pipe. The
        // last word is taken: "Name 1.2" gives "1.2".
        var v = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return v.Split(' ').Last();
    }

    /// <summary>
    /// Condenses output to its last three non-blank lines, so "a", "b", "", "c", "d" becomes "b | c
    /// | d".
    /// </summary>
    private static string Last(string text) => string.Join(" | ", text.Split('\n').Where(l => l.Trim().Length > 0).TakeLast(3));

    /// <summary>A JSON string literal that keeps every UTF-16 unit, lone surrogates included.</summary>
    private static string Quote(string s)
    {
        var b = new StringBuilder("\"");
        foreach (var ch in s)
            b.Append(ch is >= ' ' and < (char)127 and not '"' and not '\\' ? ch.ToString() : $"\\u{(int)ch:x4}");
        return b.Append('"').ToString();
    }
}
