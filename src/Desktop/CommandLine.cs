using System.Globalization;

namespace Blushbox.Desktop;

/// <summary>The game's command line, parsed and checked.</summary>
public sealed record CommandLine
{
    public bool Help { get; init; }
    public bool Version { get; init; }
    public string? DataDir { get; init; }
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public string? Screenshot { get; init; }
    public float? After { get; init; }
    public bool Offline { get; init; }
    public bool Verbose { get; init; }

    /// <summary>A day: more is a mistyped number, not a run anyone waits for.</summary>
    public const int MaxAfterSeconds = 86_400;

    public const string Usage = """
        Usage: Blushbox [options]

          --help               show this help and exit
          --version            print the version and exit
          --data-dir DIR       keep preferences, pictures and logs in DIR
                               (default: the per-user application data folder)
          --scene NAME         open the scene NAME directly instead of the start-up screen
          --headless           run without a window on a virtual clock (60 frames a second)
          --offline            act as if the computer had no network connection
          --screenshot FILE    save what the window shows as a PNG, then quit
          --after SECONDS      with --screenshot: when to take it (default 1);
                               with --headless: how long to run before quitting (at most 86400)
          --verbose            also print the developers' debug lines

        Environment: BLUSHBOX_SAFE_AREA_INSET=l,b,r,t simulates a screen cut-out;
                     BLUSHBOX_FONT=FILE draws text with that font.
        """;

    /// <summary>Parses the arguments; on a mistake returns null and a message for the user.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (arg)
            {
                case "--help" or "-h":
                    result = result with { Help = true };
                    break;
                case "--version":
                    result = result with { Version = true };
                    break;
                case "--headless":
                    result = result with { Headless = true };
                    break;
                case "--offline":
                    result = result with { Offline = true };
                    break;
                case "--verbose":
                    result = result with { Verbose = true };
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir)) { error = "--data-dir needs a folder"; return null; }
                    result = result with { DataDir = Path.GetFullPath(dir) };
                    break;
                case "--scene":
                    var scene = Value();
                    if (string.IsNullOrWhiteSpace(scene)) { error = "--scene needs a scene name"; return null; }
                    result = result with { Scene = scene };
                    break;
                case "--screenshot":
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file)) { error = "--screenshot needs a file name"; return null; }
                    result = result with { Screenshot = Path.GetFullPath(file) };
                    break;
                case "--after":
                    var text = Value();
                    if (text == null || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ||
                        !float.IsFinite(s) || s < 0 || s > MaxAfterSeconds)
                    {
                        error = $"--after needs a number of seconds from 0 to {MaxAfterSeconds}";
                        return null;
                    }
                    result = result with { After = s };
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }

        if (result.Headless && result.Screenshot != null)
        {
            error = "--screenshot needs a window; leave out --headless";
            return null;
        }
        return result;
    }
}
