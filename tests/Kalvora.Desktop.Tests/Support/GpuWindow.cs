using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kalvora.Desktop.Tests.Support;

/// <summary>
/// A hidden raylib window inside the test process, on the session's display or an Xvfb of our
/// own, so renderer tests can draw into off-screen targets and read the pixels back.
/// </summary>
public sealed class GpuWindow : IDisposable
{
    readonly XvfbServer x = XvfbServer.Shared;
    readonly bool open;

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnv(string name, string value, int overwrite);

    public GpuWindow()
    {
        if (x.Display == null) return;
        // GLFW reads the native environment, which Environment.SetEnvironmentVariable does not change.
        if (OperatingSystem.IsLinux()) SetNativeEnv("DISPLAY", x.Display, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Kalvora renderer tests");
        open = Raylib.IsWindowReady();
    }

    public void Require()
    {
        x.Require();
        if (!open) Assert.Fail("the test window could not be opened (no OpenGL 3.3 on this display?)");
    }

    public void Dispose()
    {
        if (open) Raylib.CloseWindow();
    }
}

[CollectionDefinition("gpu")]
public sealed class GpuCollection : ICollectionFixture<GpuWindow> { }
