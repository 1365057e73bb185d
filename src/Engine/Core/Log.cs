namespace Blushbox.Engine;

/// <summary>How much a message matters. Debug is developers' chatter: kept in the log, off the console by default.</summary>
public enum LogType { Debug = -1, Info, Warning, Error, Exception }

/// <summary>The engine log. Every message also reaches <see cref="MessageLogged"/>.</summary>
public static class Log
{
    /// <summary>Raised for every message: (text, stack trace or "", type). Listeners must not throw.</summary>
    public static event Action<string, string, LogType>? MessageLogged;

    /// <summary>Whether messages are echoed to standard error. Tests turn it off to keep output readable.</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Lowest type echoed to the console.</summary>
    public static LogType ConsoleLevel { get; set; } = LogType.Info;

    private static readonly object ConsoleLock = new();

    public static void Debug(object? message) => Write(message?.ToString() ?? "Null", "", LogType.Debug);
    public static void Info(object? message) => Write(message?.ToString() ?? "Null", "", LogType.Info);
    public static void Warning(object? message) => Write(message?.ToString() ?? "Null", "", LogType.Warning);
    public static void Error(object? message) => Write(message?.ToString() ?? "Null", Environment.StackTrace, LogType.Error);

    public static void Exception(Exception exception) =>
        Write($"{exception.GetType().Name}: {exception.Message}", exception.StackTrace ?? "", LogType.Exception);

    private static void Write(string message, string stack, LogType type)
    {
        if (EchoToConsole && type >= ConsoleLevel)
        {
            lock (ConsoleLock)
            {
                var prefix = type switch
                {
                    LogType.Debug => "debug: ",
                    LogType.Info => "",
                    LogType.Warning => "warning: ",
                    LogType.Error => "error: ",
                    _ => "exception: ",
                };
                Console.Error.WriteLine(prefix + message);
                if (type == LogType.Exception && stack.Length > 0) Console.Error.WriteLine(stack);
            }
        }

        var handlers = MessageLogged;
        if (handlers == null) return;
        foreach (Action<string, string, LogType> h in handlers.GetInvocationList())
        {
            try { h(message, stack, type); }
            catch (System.Exception e)
            {
                // A broken listener must not silence the log or recurse into it.
                Console.Error.WriteLine($"log listener failed: {e.Message}");
            }
        }
    }

    internal static void ResetListeners() => MessageLogged = null;
}
