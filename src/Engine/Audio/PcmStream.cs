using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Blushbox.Engine.Audio;

/// <summary>
/// 16-bit samples read from a sound file as they are played, a window at a time, so a long piece of music costs a
/// window of memory instead of its whole length. A file that stops being readable plays silence, with one message.
/// </summary>
internal sealed class PcmStream
{
    // About a third of a second of stereo at 44.1 kHz: a read every few frames of the game, from the page cache.
    internal const int WindowFrames = 16384;

    private readonly string _file;
    private readonly string _name;
    private readonly long _dataOffset;
    private readonly short[] _window;
    private readonly byte[] _bytes;
    private SafeFileHandle? _handle;
    private int _windowStart = -1, _windowFrames;
    private bool _failed;

    internal PcmStream(string file, string name, long dataOffset, int frames, int channels)
    {
        _file = file;
        _name = name;
        _dataOffset = dataOffset;
        Frames = frames;
        Channels = channels;
        _window = new short[WindowFrames * channels];
        _bytes = new byte[WindowFrames * channels * 2];
    }

    public int Frames { get; }
    public int Channels { get; }

    /// <summary>The sample of <paramref name="channel"/> in <paramref name="frame"/>; 0 once the file cannot be read.</summary>
    public short Sample(int frame, int channel)
    {
        if (_failed || (uint)(frame - _windowStart) >= (uint)_windowFrames && !Fill(frame)) return 0;
        return _window[(frame - _windowStart) * Channels + channel];
    }

    /// <summary>Every sample, read in one go (for callers that want the whole clip).</summary>
    public short[] ReadAll()
    {
        var all = new short[(long)Frames * Channels];
        for (var f = 0; f < Frames; f += WindowFrames)
        {
            if (!Fill(f)) break;
            _window.AsSpan(0, _windowFrames * Channels).CopyTo(all.AsSpan(f * Channels));
        }
        return all;
    }

    private bool Fill(int frame)
    {
        if (_failed || (uint)frame >= (uint)Frames) return false;
        var frames = Math.Min(WindowFrames, Frames - frame);
        var bytes = _bytes.AsSpan(0, frames * Channels * 2);
        try
        {
            _handle ??= File.OpenHandle(_file, FileMode.Open, FileAccess.Read, FileShare.Read);
            var offset = _dataOffset + (long)frame * Channels * 2;
            for (var read = 0; read < bytes.Length;)
            {
                var n = RandomAccess.Read(_handle, bytes[read..], offset + read);
                if (n <= 0) throw new EndOfStreamException("the file is shorter than it was");
                read += n;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            _handle?.Dispose();
            _handle = null;
            Log.Error($"Audio clip '{_name}' could not be read any more ({e.Message}); it is silent from here");
            return false;
        }
        var samples = _window.AsSpan(0, frames * Channels);
        if (BitConverter.IsLittleEndian) MemoryMarshal.Cast<byte, short>(bytes).CopyTo(samples);
        else for (var i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes[(2 * i)..]);
        _windowStart = frame;
        _windowFrames = frames;
        return true;
    }
}
