/*
 * Turns the argument list into an immutable record, or into null and one message for the user.
 * Parse first walks the arguments, checking each value by itself and copying the record with the
 * new setting. Only after the loop does it check which options may go together, so their order on
 * the command line doesn't matter. The first mistake found ends the parse.
 */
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
    /// <summary>
    /// Null means the option was not given, which differs from an explicit 0; the same holds for
    /// the other nullable settings here.
    /// </summary>
    public float? After { get; init; }
    public bool Autoplay { get; init; }
    public int? Visits { get; init; }
    public int? Seed { get; init; }
    public bool SystemMouse { get; init; }
    public string? Shots { get; init; }
    public bool Offline { get; init; }
    public bool Verbose { get; init; }

    /// <summary>A day: more is a mistyped number, not a run anyone waits for.</summary>
    public const int MaxAfterSeconds = 86_400;

    /// <summary>
    /// The text spells out the 86400 limit itself, so a change to MaxAfterSeconds has to be made
    /// here as well.
    /// </summary>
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
          --autoplay           play whole visits by itself, as a player would, then quit
          --visits N           with --autoplay: how many visits (default 1)
          --seed S             with --autoplay: the seed of its choices, to play the same visits again
          --system-mouse       with --autoplay in the window (X11): move the system's mouse pointer
                               through the X server instead of handing the game its pointer
          --shots DIR          with --autoplay in the window: save a PNG of each screen it plays in DIR
          --verbose            also print the developers' debug lines

        Environment: BLUSHBOX_SAFE_AREA_INSET=l,b,r,t simulates a screen cut-out;
                     BLUSHBOX_FONT=FILE draws text with that font.
        """;

    /// <summary>Parses the arguments; on a mistake returns null and a message for the user.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Stays null on success; every path that returns null sets it first.
        error = null;
        var result = new CommandLine();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the next argument as the current option's value and moves i onto it, so the
            // loop doesn't read it again as an option. At the end of the list, or before another
            // "--" option, it returns null and leaves i alone: "--scene --headless" is reported as
            // a missing scene name. A single dash is accepted, which lets "--seed -5" through.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (arg)
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so a later mistake still makes the whole parse
                    // fail even when help was asked for.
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
                    // Made absolute now, against the current directory, so a later change of
                    // directory can't move it.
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
                    // The invariant culture makes "1.5" mean the same on every machine. "NaN" and
                    // "Infinity" can parse as floats, so IsFinite turns them away before the range
                    // is checked; 0 and 86400 themselves are allowed.
                    if (text == null || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ||
                        !float.IsFinite(s) || s < 0 || s > MaxAfterSeconds)
                    {
                        error = $"--after needs a number of seconds from 0 to {MaxAfterSeconds}";
                        return null;
                    }
                    result = result with { After = s };
                    break;
                case "--autoplay":
                    result = result with { Autoplay = true };
                    break;
                case "--visits":
                    // NumberStyles.None admits digits only, so "+3" and "-3" fail, and so do a
                    // missing value and a number too large for an int. "0" parses and is stopped
                    // by the second test.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var visits) || visits < 1)
                    {
                        error = "--visits needs a whole number of visits, 1 or more";
                        return null;
                    }
                    result = result with { Visits = visits };
                    break;
                case "--seed":
                    // A leading sign is allowed, so negative seeds work; a missing value arrives
                    // as null and fails to parse.
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }
                    result = result with { Seed = seed };
                    break;
                case "--system-mouse":
                    result = result with { SystemMouse = true };
                    break;
                case "--shots":
                    var shots = Value();
                    if (string.IsNullOrWhiteSpace(shots)) { error = "--shots needs a folder"; return null; }
                    result = result with { Shots = Path.GetFullPath(shots) };
                    break;
                // Stray words land here too, since a value is consumed only by the option before
                // it: in "--headless 5" the 5 is the unknown option.
                default:
                    error = $"unknown option '{arg}'";
                    return null;
            }
        }

        // Checked after the loop so that "--visits 3 --autoplay" passes as well as the reverse
        // order. When both options are present without --autoplay, the message names --visits.
        if (!result.Autoplay && (result.Visits != null || result.Seed != null))
        {
            error = $"{(result.Visits != null ? "--visits" : "--seed")} goes with --autoplay";
            return null;
        }
        if (!result.Autoplay && (result.SystemMouse || result.Shots != null))
        {
            error = $"{(result.SystemMouse ? "--system-mouse" : "--shots")} goes with --autoplay";
            return null;
        }
        // The check above has already returned for these options without --autoplay, so this is
        // reached with them only when autoplay is on; the remaining conflict is having no window.
        if (result.Headless && (result.SystemMouse || result.Shots != null))
        {
            error = $"{(result.SystemMouse ? "--system-mouse" : "--shots")} needs a window; leave out --headless";
            return null;
        }
        // A screenshot doesn't depend on --autoplay, so its need for a window is checked
        // separately.
        if (result.Headless && result.Screenshot != null)
        {
            error = "--screenshot needs a window; leave out --headless";
            return null;
        }
        return result;
    }
}
