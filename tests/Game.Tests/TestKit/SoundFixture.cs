/*
 * Points the process-wide resource root at a temporary folder, fills it with generated WAV files,
 * then starts the host and registers the scenes. Because the root is shared, it must be put back
 * by disposal before other code relies on it.
 */
using System.Text;
using Blushbox.Engine;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.TestKit;

/// <summary>A headless host over a resource folder holding a few short generated clips.</summary>
public sealed class SoundFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// being redirected.
    /// </summary>
    private readonly string _oldRoot = Resources.Root;
    public TempFolder Folder { get; } = new();
    public LogCapture Log { get; } = new();
    public HeadlessHost Host { get; }

    public SoundFixture()
    {
        Resources.Root = Folder.Path;
        WriteTone("Sounds/Bgm/Background", seconds: 4);
        WriteTone("Sounds/Bgm/Other", seconds: 4);
        WriteTone("Sounds/Sfx/sfx_button_tap", seconds: 0.2f);
        WriteTone("Sounds/Sfx/sparkle", seconds: 0.5f);
        Host = new HeadlessHost(Folder.File("data"));
        GameScenes.RegisterAll();
    }

    private void WriteTone(string path, float seconds)
    {
        // 16-bit mono PCM: 0.2 s gives 1600 frames, 3200 data bytes and a RIFF size of 3236.
        const int rate = 8000;
        var frames = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
            w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
            w.Write("data"u8); w.Write(frames * 2);
            for (var i = 0; i < frames; i++) w.Write((short)(MathF.Sin(i * 0.2f) * 8000));
        }
        var file = Path.Combine(Folder.Path, path + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, ms.ToArray());
    }

    public void Dispose()
    {
        // The host goes first and the folder last, since the host's data lies inside it.
        Host.Dispose();
        Resources.Root = _oldRoot;
        Log.Dispose();
        Folder.Dispose();
    }
}
