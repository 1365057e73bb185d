using System.Runtime.InteropServices;

namespace Blushbox.Desktop;

/// <summary>
/// On Linux the sound library probes ALSA, which prints its own lines ("ALSA lib pcm.c:2666: Unknown PCM default")
/// straight to the terminal on a machine without a sound card. The game says once, in its own words, that sound is
/// off; those lines are silenced by giving ALSA an error handler that drops them.
/// </summary>
internal static class AlsaQuiet
{
    // ALSA's handler is variadic; the arguments after the format are never read, so this shape is safe to hand it.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(IntPtr file, int line, IntPtr function, int error, IntPtr format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetErrorHandler(IntPtr handler);

    // Kept for the life of the process: ALSA calls it whenever it complains.
    private static readonly ErrorHandler Drop = static (_, _, _, _, _) => { };

    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // The library stays loaded: the sound library opens the same one later and finds the handler in place.
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib) ||
                !NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
            Marshal.GetDelegateForFunctionPointer<SetErrorHandler>(set)(Marshal.GetFunctionPointerForDelegate(Drop));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No ALSA: nothing to silence.
        }
    }
}
