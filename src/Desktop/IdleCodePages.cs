using System.Globalization;
using System.Runtime.InteropServices;
using Blushbox.Engine;

namespace Blushbox.Desktop;

/// <summary>
/// Gives the code pages of the process's compilers back to the system once a screen has settled. A software renderer
/// links a whole shader compiler (about 50 MB of code once it has run) that works only while a screen's first frames
/// compile their shaders, and the runtime's own compiler (4 MB) works mostly while code runs for the first time;
/// between those moments their pages only sit in the process. They are clean pages of a library file, so dropping
/// them loses nothing: the next compile maps them again from the file cache. The C heap's pages of freed blocks go
/// back at the same moments.
/// </summary>
internal static class IdleCodePages
{
    private const int MadvDontNeed = 4;
    private static int _running;

    [DllImport("libc", SetLastError = true)]
    private static extern int madvise(IntPtr address, UIntPtr length, int advice);

    [DllImport("libc")]
    private static extern int malloc_trim(UIntPtr pad);

    /// <summary>A mapping of the process as the system lists it.</summary>
    internal readonly record struct Mapping(ulong Start, ulong End, string Permissions, string Path, long ResidentKb, long PrivateDirtyKb, long AnonymousKb);

    /// <summary>Whether a library is a compiler whose code is idle between screens.</summary>
    internal static bool IsCompiler(string path)
    {
        var name = Path.GetFileName(path);
        return (name.StartsWith("libLLVM", StringComparison.Ordinal) && name.Contains(".so", StringComparison.Ordinal)) ||
               name == "libclrjit.so";
    }

    /// <summary>
    /// The compiler's code mappings that may be dropped: executable, read-only and never written to (a page the
    /// process changed, as a debugger's breakpoint would, has no copy in the file and is left alone).
    /// </summary>
    internal static List<Mapping> Droppable(IEnumerable<Mapping> mappings) =>
        mappings.Where(m => m.Permissions == "r-xp" && IsCompiler(m.Path) && m.PrivateDirtyKb == 0 && m.AnonymousKb == 0 && m.ResidentKb > 0)
            .ToList();

    /// <summary>Reads the system's detailed list of mappings (the format of /proc/PID/smaps).</summary>
    internal static List<Mapping> Parse(IEnumerable<string> lines)
    {
        var list = new List<Mapping>();
        ulong start = 0, end = 0;
        string perms = "", path = "";
        long rss = 0, dirty = 0, anon = 0;
        var open = false;
        void Close()
        {
            if (open) list.Add(new Mapping(start, end, perms, path, rss, dirty, anon));
            open = false;
        }
        foreach (var line in lines)
        {
            var space = line.IndexOf(' ');
            var dash = space > 0 ? line.IndexOf('-', 0, space) : -1;
            if (dash > 0 && ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var s) &&
                ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var e))
            {
                Close();
                // start-end perms offset device inode [path]
                var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                (start, end, perms, path) = (s, e, fields.Length > 1 ? fields[1] : "", fields.Length > 5 ? fields[5].Trim() : "");
                rss = dirty = anon = 0;
                open = true;
                continue;
            }
            if (!open) continue;
            if (line.StartsWith("Rss:", StringComparison.Ordinal)) rss = Kilobytes(line);
            else if (line.StartsWith("Private_Dirty:", StringComparison.Ordinal)) dirty = Kilobytes(line);
            else if (line.StartsWith("Anonymous:", StringComparison.Ordinal)) anon = Kilobytes(line);
        }
        Close();
        return list;
    }

    private static long Kilobytes(string line)
    {
        var value = line.AsSpan(line.IndexOf(':') + 1).Trim();
        if (value.EndsWith("kB", StringComparison.Ordinal)) value = value[..^2].TrimEnd();
        return long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb : 0;
    }

    /// <summary>Drops the idle compilers' pages and the C heap's free pages on a worker (reading the list of mappings takes a few milliseconds).</summary>
    public static void DropSoon()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _running, 1) == 1) return;
        Task.Run(() =>
        {
            try
            {
                Drop();
                // The C heap keeps pages of blocks freed below its top (the renderer's compiles leave many): they go back too.
                malloc_trim(UIntPtr.Zero);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            finally { Volatile.Write(ref _running, 0); }
        });
    }

    // Checked once for pages written in memory (the detailed list takes ~10 ms of the system's time to make);
    // later drops only see that the same mappings are still there.
    private static List<Mapping>? _clean;

    private static void Drop()
    {
        List<Mapping> mappings;
        try
        {
            if (_clean == null) mappings = _clean = Droppable(Parse(File.ReadLines("/proc/self/smaps")));
            else
            {
                var now = Parse(File.ReadLines("/proc/self/maps")).Select(m => (m.Start, m.End, m.Permissions, m.Path)).ToHashSet();
                mappings = _clean.Where(m => now.Contains((m.Start, m.End, m.Permissions, m.Path))).ToList();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        if (mappings.Count == 0) return;
        var before = ResidentFileKb();
        foreach (var m in mappings)
        {
            if (madvise((IntPtr)(long)m.Start, (UIntPtr)(m.End - m.Start), MadvDontNeed) == 0) continue;
            var error = Marshal.GetLastPInvokeError();
            MainThread.Enqueue(() => Log.Debug($"The compilers' code pages stay mapped (madvise: error {error})"));
        }
        var kb = before - ResidentFileKb();
        if (kb > 1024) MainThread.Enqueue(() => Log.Debug($"Gave back {kb >> 10} MB of the compilers' idle code pages"));
    }

    private static long ResidentFileKb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("RssFile:", StringComparison.Ordinal)) return Kilobytes(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return 0;
    }
}
