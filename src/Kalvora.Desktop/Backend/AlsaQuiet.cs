using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// On Linux without a sound card, ALSA prints a screenful of errors while the audio device is
/// probed. The game reports a missing device in one log line, so ALSA's own messages are muted.
/// </summary>
public static unsafe class AlsaQuiet
{
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)set)(&Ignore);
    }

    // The real handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly]
    static void Ignore(nint file, int line, nint function, int err, nint fmt) { }
}
