using System.Buffers.Binary;
using System.Diagnostics;
using FontStashSharp;

namespace Blushbox.Engine.UI;

/// <summary>
/// The UI font, found on the system: the file named by the BLUSHBOX_FONT environment variable or
/// <see cref="OverridePath"/>, else a rounded face (Quicksand, Comfortaa, Nunito, Varela Round) through
/// fontconfig or the usual font folders, else any sans-serif.
/// </summary>
public static class Fonts
{
    public static readonly string[] PreferredFamilies = ["Quicksand", "Comfortaa", "Nunito", "Varela Round"];
    private static readonly string[] FontFolders =
        ["/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts"),
         Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "fonts"), "C:\\Windows\\Fonts", "/Library/Fonts", "/System/Library/Fonts"];

    private static FontSystem? _regular, _bold;

    /// <summary>Glyph pages the font systems hold on the device (each the size their settings give).</summary>
    internal static int AtlasPages => (_regular?.Atlases.Count ?? 0) + (_bold?.Atlases.Count ?? 0);
    private static bool _searched, _warned;

    /// <summary>A font file to use instead of searching (a setting); text drawn after it is set uses it.</summary>
    public static string? OverridePath
    {
        get => _overridePath;
        set
        {
            if (_overridePath == value) return;
            _overridePath = value;
            _searched = false;
            RegularPath = BoldPath = null;
            Reset();
        }
    }

    private static string? _overridePath;

    public static string? RegularPath { get; private set; }
    public static string? BoldPath { get; private set; }

    /// <summary>The font system for a weight, or null when no font file was found or could be read (logged once).</summary>
    public static FontSystem? Get(bool bold)
    {
        Search();
        if (bold && BoldPath != null)
        {
            if ((_bold ??= TryLoad(BoldPath)) != null) return _bold;
            BoldPath = null;
        }
        if (RegularPath != null && (_regular ??= TryLoad(RegularPath)) == null) RegularPath = null;
        if (RegularPath == null)
        {
            if (!_warned) Log.Warning("No font found: text will not be drawn. Set BLUSHBOX_FONT to a .ttf file.");
            _warned = true;
            return null;
        }
        return _regular;
    }

    private static FontSystem Load(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The rasteriser reads the table directory unchecked: a file that is no font must not reach it.
        if (!LooksLikeFont(bytes)) throw new InvalidDataException("not a TrueType or OpenType font file");
        var fs = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 0, KernelHeight = 0, TextureWidth = 512, TextureHeight = 512 });
        fs.AddFont(bytes);
        return fs;
    }

    /// <summary>Whether the bytes are a single TrueType or OpenType font whose table directory lies inside them.</summary>
    internal static bool LooksLikeFont(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12) return false;
        // 1.0 (TrueType), "true" (old Apple TrueType), "OTTO" (OpenType with CFF outlines); collections are not read.
        if (BinaryPrimitives.ReadUInt32BigEndian(b) is not (0x00010000 or 0x74727565 or 0x4F54544F)) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(b[4..]);
        if (tables == 0 || 12L + 16L * tables > b.Length) return false;
        for (var i = 0; i < tables; i++)
        {
            var record = b.Slice(12 + 16 * i, 16);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]), length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > b.Length) return false;
        }
        return true;
    }

    /// <summary>The font system of a file, or null (logged) when the file cannot be read or is no font.</summary>
    private static FontSystem? TryLoad(string path)
    {
        try { return Load(path); }
        // The font library reports a file it cannot parse with a plain Exception.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Font '{path}' could not be loaded: {e.Message}");
            return null;
        }
    }

    private static Task<(string? Regular, string? Bold)>? _ahead;

    /// <summary>
    /// Starts looking for the system's fonts on a worker (fontconfig runs as a process, tens of milliseconds), for the
    /// first text to take. Best called before the window opens; without it the first text looks itself.
    /// </summary>
    public static void SearchAhead()
    {
        // A font file named is used as it is: the system's are looked for only if it cannot be.
        if (_searched || _ahead != null || !string.IsNullOrWhiteSpace(Forced())) return;
        _ahead = Task.Run(SystemFonts);
    }

    private static string? Forced() => OverridePath ?? Environment.GetEnvironmentVariable("BLUSHBOX_FONT");

    private static void Search()
    {
        if (_searched) return;
        _searched = true;
        var ahead = _ahead;
        _ahead = null;
        var forced = Forced();
        if (!string.IsNullOrWhiteSpace(forced))
        {
            if (File.Exists(forced))
            {
                if ((_regular = TryLoad(forced)) != null)
                {
                    RegularPath = BoldPath = forced;
                    return;
                }
                Log.Warning($"Font '{forced}' is not usable; searching the system fonts");
            }
            else Log.Warning($"Font '{forced}' not found; searching the system fonts");
        }
        (RegularPath, BoldPath) = Taken(ahead) ?? SystemFonts();
    }

    private static (string?, string?)? Taken(Task<(string? Regular, string? Bold)>? ahead)
    {
        if (ahead == null) return null;
        try { return ahead.GetAwaiter().GetResult(); }
        // A search that failed on the worker is done again here, where its failure is the caller's.
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
    }

    /// <summary>The first preferred family found (regular, bold), else any sans-serif.</summary>
    private static (string? Regular, string? Bold) SystemFonts()
    {
        foreach (var family in PreferredFamilies)
        {
            var regular = FontConfig(family, bold: false) ?? InFolders(family, bold: false);
            if (regular != null) return (regular, FontConfig(family, bold: true) ?? InFolders(family, bold: true));
        }
        return (FontConfig("sans-serif", false, anyFamily: true) ?? InFolders("DejaVuSans", false) ?? InFolders("", false),
            FontConfig("sans-serif", true, anyFamily: true));
    }

    /// <summary>fontconfig's file for a family; null when fontconfig is missing or substitutes another family.</summary>
    private static string? FontConfig(string family, bool bold, bool anyFamily = false)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{family}|%{file}");
            psi.ArgumentList.Add(family + (bold ? ":weight=bold" : ":weight=regular"));
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(2000);
            var bar = output.LastIndexOf('|');
            if (bar < 0) return null;
            var file = output[(bar + 1)..].Trim();
            var families = output[..bar];
            if (!anyFamily && !families.Contains(family, StringComparison.OrdinalIgnoreCase)) return null;
            if (!file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && !file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) return null;
            if (bold && !Path.GetFileName(file).Contains("Bold", StringComparison.OrdinalIgnoreCase)) return null;
            return File.Exists(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static string? InFolders(string family, bool bold)
    {
        var stem = family.Replace(" ", "");
        foreach (var folder in FontFolders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                foreach (var f in Directory.EnumerateFiles(folder, "*.ttf", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                {
                    var name = Path.GetFileNameWithoutExtension(f);
                    if (!name.StartsWith(stem, StringComparison.OrdinalIgnoreCase)) continue;
                    if (name.Contains("Bold", StringComparison.OrdinalIgnoreCase) == bold) return f;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    internal static void Reset()
    {
        // Font systems hold device textures of the run that made them.
        _regular?.Dispose();
        _bold?.Dispose();
        _regular = _bold = null;
    }
}
