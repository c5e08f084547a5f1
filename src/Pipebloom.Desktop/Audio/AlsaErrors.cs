using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pipebloom.Desktop.Audio;

/// <summary>
/// Keeps libasound's own error lines off stderr. raylib's audio backend opens libasound.so.2 on
/// Linux, and on a machine without a sound card the library prints some thirty-five "ALSA lib ..."
/// lines while the device is looked for; the game's log already says in one line that it plays
/// silently. The library sends those lines to a handler that a program may replace, and the one
/// set here drops them. It must be set before the audio device is opened, and it stays for the
/// life of the process; the library is loaded here by its soname, so the audio backend's own load
/// finds the same library with the handler in place. Where there is no libasound, nothing is done.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static bool _silenced;

    /// <summary>Installs the handler once; any thread, but before raylib opens the audio device.</summary>
    public static void Silence()
    {
        if (_silenced || !OperatingSystem.IsLinux())
        {
            return;
        }

        _silenced = true;
        if (NativeLibrary.TryLoad("libasound.so.2", out var library)
            && NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler))
        {
            // int snd_lib_error_set_handler(snd_lib_error_handler_t handler)
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler)(&Ignore);
        }
    }

    // The C handler is variadic (file, line, function, err, fmt, ...). On the ABIs the game runs on
    // (x86-64 System V, AArch64) a callee that takes only the fixed arguments, and reads none of
    // them, is called the same way, so this plain function is a sound handler.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
