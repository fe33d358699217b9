using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kalvora.Desktop.Backend;

/// <summary>
/// glFlush, which raylib does not offer, taken from raylib's own loaded GL entry points: it hands
/// the recorded frame to the driver at once, so a software renderer's threads draw it while the
/// main thread goes on with the next frame's play. Where it cannot be found, <see cref="CanFlush"/>
/// is false and frames are shown as they are drawn.
/// </summary>
static unsafe class GlCalls
{
    static readonly delegate* unmanaged<void> FlushEntry = (delegate* unmanaged<void>)Entry("glFlush");

    public static bool CanFlush => FlushEntry != null;

    /// <summary>Hands the recorded commands to the driver now.</summary>
    public static void Flush()
    {
        if (FlushEntry != null) FlushEntry();
    }

    /// <summary>raylib's GL loader keeps each entry point in an exported variable named after it.</summary>
    static nint Entry(string name)
    {
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            return NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) ? *(nint*)slot : 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            return 0;
        }
    }
}
