/*
 * Writes window settings into a save store, runs the game on a virtual X display, and takes the
 * size of its screenshot as the size of its window. Seeded fills and closes the store first, then
 * KalvoraProcess.Run gets the same folder through --data-dir, so the settings reach the game by
 * disk alone. The tests share the one Xvfb server handed to the constructor.
 */
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine.Save;

namespace Kalvora.Desktop.Tests;

/// <summary>The program's window comes back the way the player left it: fullscreen, or windowed at its size.</summary>
[Collection("window")]
public sealed class WindowModeTests
{
    readonly XvfbServer x;

    public WindowModeTests(XvfbServer x) => this.x = x;

    static string Seeded(string name, Action<SaveStore> seed)
    {
        var data = Path.Combine(KalvoraProcess.TempDir(name), "data");
        // Disposing the store before the path is returned means the game does not open a folder
        // this process still holds open.
        using (var store = SaveStore.Open(data)) seed(store);
        return data;
    }

    [Theory]
    [InlineData(2, "300,200,1000,600", 1920, 1080)] // fullscreen fills the screen
    [InlineData(1, "300,200,1000,600", 1920, 1080)] // so does borderless
    [InlineData(0, "300,200,1000,600", 1000, 600)]  // windowed comes back at its size
    [InlineData(0, "0,0,90,60", 1280, 720)]         // a window too small to use is not restored
    public void The_stored_window_mode_and_size_are_the_ones_the_game_opens_with(int mode, string rect, int width, int height)
    {
        var display = x.Require();
        var data = Seeded("mode", s =>
        {
            s.SetInt("window_mode", mode);
            s.SetString("window_rect", rect);
        });
        var shot = Path.Combine(Path.GetDirectoryName(data)!, "mode.png");

        var run = KalvoraProcess.Run(display, "--frames", "40", "--screenshot", shot, "--data-dir", data);

        // The exit code is checked before the picture is read, so a failed start shows the game's
        // output instead of a missing file.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        var png = Png.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
    }

    [Fact]
    public void A_size_given_on_the_command_line_wins_over_the_stored_one()
    {
        var display = x.Require();
        var data = Seeded("size-wins", s => s.SetString("window_rect", "10,10,1000,600"));
        var shot = Path.Combine(Path.GetDirectoryName(data)!, "size.png");

        // 800x450 differs from the stored 1000x600, so the picture's size tells which of the two
        // was used.
        var run = KalvoraProcess.Run(display, "--size", "800x450", "--frames", "20", "--screenshot", shot, "--data-dir", data);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}");
        Assert.Equal((800, 450), (Png.Read(shot).Width, Png.Read(shot).Height));
    }
}
