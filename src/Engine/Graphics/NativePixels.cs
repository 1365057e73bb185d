using System.Runtime.InteropServices;

namespace Blushbox.Engine;

/// <summary>
/// Pixels that live only until they are uploaded, kept outside the managed heap: freed the moment they are, they do
/// not pile up as garbage while a picture is copied (a doll's whole copy is made of such blocks).
/// </summary>
internal sealed unsafe class NativePixels : IDisposable
{
    private byte* _bytes;

    public NativePixels(long length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (length > int.MaxValue) throw new ArgumentOutOfRangeException(nameof(length), "a block is larger than a span can hold");
        Length = (int)length;
        _bytes = (byte*)NativeMemory.AllocZeroed((nuint)Math.Max(1, Length));
        GC.AddMemoryPressure(Math.Max(1, Length));
    }

    public int Length { get; }

    public Span<byte> Span => _bytes == null ? throw new ObjectDisposedException(nameof(NativePixels)) : new Span<byte>(_bytes, Length);

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    // A block dropped on some path without being disposed still goes back.
    ~NativePixels() => Free();

    private void Free()
    {
        var bytes = _bytes;
        if (bytes == null) return;
        _bytes = null;
        NativeMemory.Free(bytes);
        GC.RemoveMemoryPressure(Math.Max(1, Length));
    }
}
