using System.Runtime.InteropServices;

namespace Blushbox.Desktop;

/// <summary>
/// The C heap's settings for a game whose pictures come and go. The software renderer keeps every texture in the
/// process's C heap; glibc raises its "large block" limit each time such a block is freed, after which pictures are
/// carved from the heap and their memory stays with the process when they go (tens of MB over a visit). A fixed
/// limit keeps every block of a picture's size mapped on its own, so freeing it gives the memory back.
/// </summary>
internal static class NativeHeap
{
    // glibc's mallopt parameter; fixing it also keeps the heap's top trimmed at glibc's default.
    private const int MmapThreshold = -3;

    /// <summary>Blocks at least this large are mapped on their own (glibc's default start value, kept fixed).</summary>
    internal const int LargeBlockBytes = 128 * 1024;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int MalloptFn(int parameter, int value);

    /// <summary>Applies the settings before any graphics library is loaded; false where there is no glibc to tune.</summary>
    public static bool Configure()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "mallopt", out var export)) return false;
            var mallopt = Marshal.GetDelegateForFunctionPointer<MalloptFn>(export);
            // mallopt returns 1 on success.
            return mallopt(MmapThreshold, LargeBlockBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }
}
