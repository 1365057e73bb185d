/*
 * Subscribes to the static engine log on construction, keeps each message with its type for later
 * queries, and undoes both the subscription and the echo setting on disposal.
 */
using Blushbox.Engine;

namespace Blushbox.TestSupport;

/// <summary>Collects engine log messages while alive and keeps the console quiet.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly bool _echo;
    public List<(string Message, LogType Type)> Messages { get; } = new();

    public LogCapture(bool echo = false)
    {
        _echo = Log.EchoToConsole;
        Log.EchoToConsole = echo;
        Log.MessageLogged += OnMessage;
    }

    private void OnMessage(string message, string stack, LogType type)
    {
        // List does not support concurrent adds, so messages are appended under a lock.
        lock (Messages) Messages.Add((message, type));
    }

    /// <summary>
    /// Evaluated on enumeration, so messages logged after the call but before the loop are
    /// included.
    /// </summary>
    public IEnumerable<string> Of(LogType type) => Messages.Where(m => m.Type == type).Select(m => m.Message);
    public IEnumerable<string> Errors => Messages.Where(m => m.Type >= LogType.Error).Select(m => m.Message);
    public int Count(string text) => Messages.Count(m => m.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Log.MessageLogged -= OnMessage;
        Log.EchoToConsole = _echo;
    }
}
