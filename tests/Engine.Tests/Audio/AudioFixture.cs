using Blushbox.Engine.Audio;
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Audio;

/// <summary>An output that keeps everything it is given, so tests can listen to the mix.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    public int SampleRate => 44100;
    public List<float> Samples { get; } = new();
    public Func<Exception?> FailOnSubmit { get; set; } = () => null;

    public void Submit(ReadOnlySpan<float> stereo)
    {
        if (FailOnSubmit() is { } e) throw e;
        Samples.AddRange(stereo);
    }

    public bool Disposed { get; private set; }
    public void Dispose() => Disposed = true;

    public int Frames => Samples.Count / 2;
    public float Left(int frame) => Samples[2 * frame];
    public float Right(int frame) => Samples[2 * frame + 1];

    /// <summary>Left channel of the frames mixed since the given frame count.</summary>
    public float[] LeftSince(int frame) => Enumerable.Range(frame, Frames - frame).Select(Left).ToArray();
}

/// <summary>A headless engine at 60 frames per second, a resource folder of its own, captured logs and a recording output.</summary>
public abstract class AudioTestBase : IDisposable
{
    private readonly string _oldRoot = Resources.Root;
    private readonly Func<IAudioBackend> _oldBackend = AudioSystem.OpenBackend;
    internal readonly TempFolder Folder = new("blushbox-audio");
    internal readonly LogCapture Logs = new();
    internal readonly HeadlessHost Host;
    internal readonly RecordingBackend Output = new();

    protected AudioTestBase()
    {
        Host = new HeadlessHost(Folder.File("data"));
        Resources.Root = Folder.File("res");
        Directory.CreateDirectory(Resources.Root);
        AudioSystem.OpenBackend = () => Output;
    }

    internal static AudioClip Constant(float value, float seconds, int rate = 44100, int channels = 1) =>
        new("const", channels, rate, Enumerable.Repeat(value, (int)(seconds * rate) * channels).ToArray());

    internal static AudioSource NewSource(AudioClip? clip = null, string name = "speaker") =>
        new SceneObject(name).AddComponent<AudioSource>(s => s.Clip = clip);

    /// <summary>Writes a resource file under the test's resource folder.</summary>
    internal void WriteResource(string relativePath, byte[] bytes)
    {
        var file = Path.Combine(Resources.Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    public void Dispose()
    {
        Host.Dispose();
        AudioSystem.OpenBackend = _oldBackend;
        Resources.Root = _oldRoot;
        Logs.Dispose();
        Folder.Dispose();
    }
}

/// <summary>Builds small WAV files byte by byte.</summary>
internal static class Wav
{
    public const ushort Pcm = 1, Float = 3, Extensible = 0xFFFE;

    /// <summary>
    /// A WAVE file with the given sample bytes. An odd-sized chunk sits between "fmt " and "data" because
    /// readers that forget the padding byte lose the data chunk.
    /// </summary>
    public static byte[] Build(ushort format, int bits, int channels, int rate, byte[] data, ushort? subFormat = null)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        var fmtSize = subFormat == null ? 16 : 40;
        w.Write("RIFF"u8);
        w.Write(0); // patched below
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(fmtSize);
        w.Write(format);
        w.Write((ushort)channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (subFormat is { } sub)
        {
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(0); // channel mask
            w.Write(sub);
            w.Write(new byte[14]); // rest of the sub-format GUID
        }
        w.Write("LIST"u8);
        w.Write(3);
        w.Write(new byte[] { 1, 2, 3, 0 });
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        if (data.Length % 2 == 1) w.Write((byte)0);
        w.Flush();
        var bytes = ms.ToArray();
        BitConverter.GetBytes(bytes.Length - 8).CopyTo(bytes, 4);
        return bytes;
    }

    public static byte[] Pcm16(int channels, int rate, params short[] samples) =>
        Build(Pcm, 16, channels, rate, samples.SelectMany(BitConverter.GetBytes).ToArray());
}
