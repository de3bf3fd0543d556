using System.Runtime.InteropServices;

namespace Glassfall.Desktop.Platform;

/// <summary>
/// ALSA prints its own lines ("ALSA lib confmisc.c:855:(parse_card) cannot find card '0'" and seven more) on
/// standard error when the sound library probes a machine with no sound card. The game says once that it plays
/// silently; ALSA's lines are only shown with --verbose. Linux only; nothing happens where ALSA is not installed.
/// </summary>
internal static class AlsaMessages
{
    // ALSA calls this printf-like: the named arguments come first and are all this reads.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ErrorHandler(IntPtr file, int line, IntPtr function, int error, IntPtr format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int SetErrorHandler(ErrorHandler? handler);

    private static readonly ErrorHandler Ignore = (_, _, _, _, _) => { };
    private static IntPtr _library;

    /// <summary>Stops ALSA's own messages for the rest of the process; false where there is no ALSA to ask.</summary>
    public static bool Silence()
    {
        if (!OperatingSystem.IsLinux()) return false;
        // The same library the sound output loads later, so the handler is the one it uses; kept loaded for good.
        if (_library == IntPtr.Zero && !NativeLibrary.TryLoad("libasound.so.2", out _library)) return false;
        if (!NativeLibrary.TryGetExport(_library, "snd_lib_error_set_handler", out var address)) return false;
        return Marshal.GetDelegateForFunctionPointer<SetErrorHandler>(address)(Ignore) == 0;
    }
}
