/*
 * Launches Blushbox.dll from the test output folder under the dotnet host and turns the child's
 * run into an exit code and two captured texts. Run blocks until the game ends, while Start hands
 * back a Running that the caller can poll, signal and wait on, and must dispose. Both share the
 * same start code, and the Running owns the process from then on.
 */
using System.Diagnostics;

namespace Blushbox.EndToEnd.Tests.Desktop;

/// <summary>Runs the built game as a child process and collects what it printed.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>Runs the game with <paramref name="environment"/> changed: a null value removes the variable.</summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        using var game = Start(environment, args);
        return game.WaitForExit(timeout);
    }

    /// <summary>Starts the game and leaves it running, for tests that act on it while it runs.</summary>
    public static Running Start(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Blushbox.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The child inherits this process's environment, so only the variables named here differ;
        // a null dictionary changes nothing.
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        // The dll must come first: dotnet takes it as the program to run and passes what follows
        // to the game.
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return new Running(Process.Start(psi)!, string.Join(' ', args));
    }

    public sealed class Running : IDisposable
    {
        private readonly Process _process;
        private readonly string _args;
        private readonly Task<string> _stdout, _stderr;

        internal Running(Process process, string args)
        {
            _process = process;
            _args = args;
            // Both pipes are drained from the start, because a child that fills an unread pipe
            // blocks on its next write and would never exit.
            _stdout = process.StandardOutput.ReadToEndAsync();
            _stderr = process.StandardError.ReadToEndAsync();
        }

        public int Id => _process.Id;
        public bool HasExited => _process.HasExited;

        /// <summary>Sends a POSIX signal (Linux and macOS).</summary>
        public void Signal(int signal) => Assert.Equal(0, kill(_process.Id, signal));

        public Result WaitForExit(TimeSpan timeout)
        {
            if (!_process.WaitForExit(timeout))
            {
                // A game that overruns is killed with its children, and the caller gets an
                // exception instead of a Result.
                _process.Kill(entireProcessTree: true);
                throw new TimeoutException($"the game did not exit within {timeout}: {_args}");
            }
            // The reads end when the pipes close, so lines printed just before the exit are
            // included.
            return new Result(_process.ExitCode, _stdout.Result, _stderr.Result);
        }

        public void Dispose()
        {
            // Reached with the game still running when a test fails midway; without the kill it
            // would outlive the test.
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.Dispose();
        }

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        private static extern int kill(int pid, int signal);
    }
}
