using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace RailFist.Desktop.Audio;

/// <summary>
/// The sound library's own messages are silenced for the process: on a machine without a sound card
/// ALSA writes a screen of lines to stderr while the audio device is looked for, and the game already
/// says in one line that it plays silently. Only ALSA's error handler is replaced; nothing else changes.
/// </summary>
static unsafe class AlsaQuiet
{
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(byte* file, int line, byte* function, int err, byte* format) { }

    /// <summary>Installs the silent handler where ALSA is present (Linux); elsewhere, or without it, does nothing.</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        // The handler is variadic in C; one that reads none of the extra arguments is safe to call so.
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler;
        set(&Ignore);
        // The library stays loaded, so the sound backend's own load finds it with the handler in place.
    }
}
