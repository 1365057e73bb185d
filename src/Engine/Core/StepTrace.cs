using System.Diagnostics;
using System.Globalization;

namespace Blushbox.Engine;

/// <summary>
/// With BLUSHBOX_STEP_TRACE=1 the game logs how long its start-up steps take and when they end, in milliseconds
/// since the process started, so the time between the window and a screen's first whole frame can be put down to
/// its steps. Off, a step costs one test of a flag.
/// </summary>
public static class StepTrace
{
    public const string Variable = "BLUSHBOX_STEP_TRACE";
    public const string Prefix = "step-trace:";

    public static readonly bool On = Environment.GetEnvironmentVariable(Variable) == "1";

    private static readonly Stopwatch Clock = Stopwatch.StartNew();
    // Where the clock started, counted from the process's start.
    private static readonly double Offset = On ? ProcessAge() - Clock.Elapsed.TotalMilliseconds : 0;

    private static double ProcessAge()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalMilliseconds;
    }

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now => Offset + Clock.Elapsed.TotalMilliseconds;

    /// <summary>Logs that a moment was reached.</summary>
    public static void Mark(string what)
    {
        if (On) Write(what, Now, null);
    }

    /// <summary>Times a step until the returned value is disposed.</summary>
    public static Step Time(string what) => On ? new Step(what, Now) : default;

    public readonly struct Step(string? what, double start) : IDisposable
    {
        public void Dispose()
        {
            if (what != null) Write(what, Now, Now - start);
        }
    }

    private static void Write(string what, double at, double? took)
    {
        // Not the engine's main-thread record: a worker may trace before the engine has started.
        var thread = Thread.CurrentThread.IsThreadPoolThread ? " [worker]" : "";
        Console.WriteLine(took is { } ms
            ? string.Create(CultureInfo.InvariantCulture, $"{Prefix} {at,8:0.0} ms  {what}: {ms:0.0} ms{thread}")
            : string.Create(CultureInfo.InvariantCulture, $"{Prefix} {at,8:0.0} ms  {what}{thread}"));
    }
}
