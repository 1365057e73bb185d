using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Blushbox.Engine;

/// <summary>
/// Reading that needs no graphics device, started on a worker before the window and its device exist (which takes a
/// good part of a second) and taken by the loader that needs it. A result is taken once, and only while its file is
/// unchanged since it was started; a read that failed, or a file that changed, is read again by the loader on the
/// spot, so a fault is reported there, with the same message and the same fallback as without the early start.
/// </summary>
public static class ContentPreload
{
    private sealed record Entry(Task<object?> Read, long Length, DateTime Written);

    private static readonly ConcurrentDictionary<(string Kind, string File), Entry> Started = new();

    /// <summary>
    /// Starts <paramref name="read"/> on a worker for a file; false when the file is not there (the loader reports
    /// that) or a read of it is already under way. <paramref name="kind"/> keeps apart readings of one file as different things.
    /// </summary>
    public static bool Start<T>(string kind, string file, Func<string, T?> read) where T : class
    {
        var full = Path.GetFullPath(file);
        FileInfo info;
        try
        {
            info = new FileInfo(full);
            if (!info.Exists) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        var added = false;
        Started.GetOrAdd((kind, full), _ =>
        {
            added = true;
            return new Entry(Task.Run<object?>(() => read(full)), info.Length, info.LastWriteTimeUtc);
        });
        return added;
    }

    /// <summary>
    /// The early result for a file, waited for while it is still being read. False when none was started, the read
    /// failed or gave nothing, or the file changed since: the caller then reads it itself.
    /// </summary>
    public static bool TryTake<T>(string kind, string file, [NotNullWhen(true)] out T? value) where T : class
    {
        value = null;
        if (Started.IsEmpty || !Started.TryRemove((kind, Path.GetFullPath(file)), out var entry)) return false;
        try
        {
            // The faults of a read are the loader's to report, from its own reading.
            if (!entry.Read.Wait(TakeTimeout) || !entry.Read.IsCompletedSuccessfully) return false;
            var info = new FileInfo(Path.GetFullPath(file));
            if (!info.Exists || info.Length != entry.Length || info.LastWriteTimeUtc != entry.Written) return false;
        }
        catch (Exception e) when (e is AggregateException or IOException or UnauthorizedAccessException) { return false; }
        value = entry.Read.Result as T;
        return value != null;
    }

    /// <summary>Whether a read of the file was started and not yet taken.</summary>
    public static bool IsStarted(string kind, string file) => Started.ContainsKey((kind, Path.GetFullPath(file)));

    /// <summary>Whether a read of the file was started, has ended (well or not) and was not yet taken.</summary>
    public static bool IsRead(string kind, string file) =>
        Started.TryGetValue((kind, Path.GetFullPath(file)), out var entry) && entry.Read.IsCompleted;

    /// <summary>
    /// Runs code once on a worker for its side effects only (libraries loaded, code compiled): nothing is taken
    /// from it, so its faults are dropped here and met again, and reported, by the real use.
    /// </summary>
    public static void Warm(Action work) => Task.Run(() =>
    {
        try { work(); }
        catch (Exception) { }
    });

    // A worker stuck on a slow disk must not hold the frame for ever: past this the loader reads the file itself.
    private static readonly TimeSpan TakeTimeout = TimeSpan.FromSeconds(5);
}
