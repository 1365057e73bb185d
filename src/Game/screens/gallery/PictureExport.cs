using System.Diagnostics;
using Blushbox.Engine;
using Corvane.Utils;

/// <summary>
/// What a player on a computer does with a picture: save a copy where they like, put it on the clipboard, or open the
/// folder the pictures live in. The system's own tools do the work (a folder dialog, a clipboard tool, the file
/// manager); they run off the main thread and report back on it. Paths always go to them as separate arguments.
/// </summary>
public static class PictureExport
{
    public const float ToastSeconds = 3f;
    public const string SavedText = "Saved a copy to {0}";
    public const string SaveFailedText = "The copy could not be saved";
    public const string CopiedText = "Picture copied";
    public const string CopyUnavailableText = "Copying pictures is not available here";
    public const string MissingText = "This picture is no longer there";

    /// <summary>A program, its arguments, an optional file fed to its input, and whether its answer is read (a clipboard tool that stays behind to serve the clipboard must not be waited on through its output).</summary>
    public readonly record struct Command(string Program, IReadOnlyList<string> Arguments, string? Input = null, bool ReadsOutput = false);

    /// <summary>Runs a command and returns its exit code and first output line; null when the program is not there. Tests replace it.</summary>
    public static Func<Command, (int Code, string Output)?> Run = RunProcess;

    /// <summary>Where copies go when no folder dialog answers; tests replace it.</summary>
    public static Func<string> PicturesFolder = DefaultPicturesFolder;

    static PictureExport() => EngineRuntime.OnReset(() =>
    {
        Run = RunProcess;
        PicturesFolder = DefaultPicturesFolder;
    });

    /// <summary>Asks for a folder (the system's dialog where one exists, else the Pictures folder) and copies the picture there.</summary>
    public static Task SaveCopy(string source)
    {
        if (!File.Exists(source)) return Toast(MissingText, $"Cannot save a copy of '{source}': the file is gone");
        return Task.Run(() =>
        {
            var folder = PickFolder();
            if (folder == "") return; // the player cancelled the dialog
            folder ??= PicturesFolder();
            try
            {
                Directory.CreateDirectory(folder);
                var target = FreeName(folder, Path.GetFileName(source));
                File.Copy(source, target);
                OnMain(() => { Log.Info($"Saved a copy of a picture to {target}"); ToastMessage.ShowMessage(string.Format(SavedText, target), ToastSeconds); });
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                OnMain(() => { Log.Warning($"Could not save a copy of '{source}' in '{folder}': {e.Message}"); ToastMessage.ShowMessage(SaveFailedText, ToastSeconds); });
            }
        });
    }

    /// <summary>Puts the picture on the clipboard with the first clipboard tool the system has.</summary>
    public static Task CopyToClipboard(string source)
    {
        if (!File.Exists(source)) return Toast(MissingText, $"Cannot copy '{source}': the file is gone");
        return Task.Run(() =>
        {
            foreach (var command in ClipboardCommands(source))
                if (Run(command) is { Code: 0 })
                {
                    OnMain(() => ToastMessage.ShowMessage(CopiedText, ToastSeconds));
                    return;
                }
            OnMain(() => { Log.Info("No clipboard tool took the picture"); ToastMessage.ShowMessage(CopyUnavailableText, ToastSeconds); });
        });
    }

    /// <summary>Opens the folder in the system's file manager.</summary>
    public static Task ShowFolder(string folder) => Task.Run(() =>
    {
        var program = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        // The Windows explorer answers 1 even when it opened the folder.
        if (Run(new Command(program, [folder])) is { } r && (r.Code == 0 || OperatingSystem.IsWindows())) return;
        OnMain(() => Log.Warning($"Could not open the folder '{folder}'"));
    });

    internal static IEnumerable<Command> ClipboardCommands(string file)
    {
        if (OperatingSystem.IsWindows())
        {
            yield return new Command("powershell", ["-NoProfile", "-STA", "-Command",
                "Add-Type -AssemblyName System.Windows.Forms,System.Drawing; [System.Windows.Forms.Clipboard]::SetImage([System.Drawing.Image]::FromFile($args[0]))", file]);
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return new Command("osascript", ["-e", "on run argv", "-e",
                "set the clipboard to (read (POSIX file (item 1 of argv)) as «class PNGf»)", "-e", "end run", file]);
        }
        else
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                yield return new Command("wl-copy", ["--type", "image/png"], file);
            yield return new Command("xclip", ["-selection", "clipboard", "-t", "image/png", "-i", file]);
        }
    }

    /// <summary>The folder the player picked; "" when they cancelled; null when there is no dialog.</summary>
    private static string? PickFolder()
    {
        IEnumerable<Command> dialogs = OperatingSystem.IsWindows()
            ? [new Command("powershell", ["-NoProfile", "-STA", "-Command",
                "Add-Type -AssemblyName System.Windows.Forms; $d = New-Object System.Windows.Forms.FolderBrowserDialog; if ($d.ShowDialog() -eq 'OK') { $d.SelectedPath }"], ReadsOutput: true)]
            : OperatingSystem.IsMacOS()
                ? [new Command("osascript", ["-e", "POSIX path of (choose folder with prompt \"Save a copy in\")"], ReadsOutput: true)]
                : [new Command("zenity", ["--file-selection", "--directory", "--title=Save a copy in"], ReadsOutput: true),
                   new Command("kdialog", ["--getexistingdirectory", "."], ReadsOutput: true)];
        foreach (var dialog in dialogs)
        {
            if (Run(dialog) is not { } answer) continue;
            // zenity and kdialog answer 1 on cancel; the others print nothing.
            return answer.Code == 0 && Path.IsPathRooted(answer.Output.Trim()) ? answer.Output.Trim() : "";
        }
        return null;
    }

    private static string FreeName(string folder, string name)
    {
        var target = Path.Combine(folder, name);
        var stem = Path.GetFileNameWithoutExtension(name);
        for (var n = 2; File.Exists(target); n++) target = Path.Combine(folder, $"{stem} ({n}).png");
        return target;
    }

    private static string DefaultPicturesFolder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(pictures))
            pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return pictures;
    }

    private static (int, string)? RunProcess(Command command)
    {
        var psi = new ProcessStartInfo(command.Program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = command.ReadsOutput,
            RedirectStandardInput = command.Input != null,
            CreateNoWindow = true,
        };
        foreach (var a in command.Arguments) psi.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(psi);
            if (process == null) return null;
            if (command.Input != null)
            {
                using (var input = File.OpenRead(command.Input)) input.CopyTo(process.StandardInput.BaseStream);
                process.StandardInput.Close();
            }
            var output = command.ReadsOutput ? process.StandardOutput.ReadLine() ?? "" : "";
            process.WaitForExit();
            return (process.ExitCode, output);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no such program here
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            return (-1, e.Message);
        }
    }

    private static Task Toast(string text, string log)
    {
        Log.Warning(log);
        ToastMessage.ShowMessage(text, ToastSeconds);
        return Task.CompletedTask;
    }

    private static void OnMain(Action action) => MainThread.Enqueue(action);
}
