/*
 * Starts a seeded game on a throwaway data folder, logs out, and checks what remains of the save
 * store, the skin files and the running scenes. One test goes through the pause menu button, the
 * other calls the profile's logout directly with no folder on disk. The data path, the current
 * profile and the time scale are static state, so each test sets the path itself before it logs
 * out.
 */
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.profile;

namespace Kalvora.Game.Tests.profile;

public sealed class LogoutTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives each test a folder of its own.
    /// </summary>
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "kalvora-logout-" + Guid.NewGuid().ToString("N"));
    public void Dispose()
    {
        // The check is needed because the second test never creates the folder, and deleting a
        // missing directory throws.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void Logout_wipes_the_store_and_the_skin_files_and_restarts_at_the_sign_in()
    {
        using var run = new GameRun(seed: s =>
        {
            s.SetString("nama", "Budi");
            s.SetInt("uang", 1234);
            s.SetInt("jumlahtruk", 1);
            s.SetString("paint_body", "#FF0000");
            s.SetString("gallery_permission", "granted"); // a key of a platform package
        });
        Application.PersistentDataPath = dataDir;
        var skins = Path.Combine(dataDir, "skin");
        Directory.CreateDirectory(skins);
        File.WriteAllText(Path.Combine(skins, "skin_body.png"), "x");
        File.WriteAllText(Path.Combine(skins, "skin_glass.png"), "x");
        // A control file: the logout must remove the skin files by name and not empty the folder.
        File.WriteAllText(Path.Combine(skins, "keep.png"), "x");
        run.Step(20);
        // Kept because the static is expected to point to a different object after the restart.
        var oldProfile = akun._akun;

        // From the pause menu, as the player does it.
        var pause = run.Find("menu_canvas").GetComponent<PauseMenu>()!;
        pause.Open();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(run.Find("logout").GetComponent<Button>()!.Click());
        run.Step();

        Assert.All(SaveKeys.All, k => Assert.False(run.Store.HasKey(k.Name), k.Name + " survived the logout"));
        Assert.False(run.Store.HasKey("gallery_permission"));
        Assert.False(File.Exists(Path.Combine(skins, "skin_body.png")));
        Assert.False(File.Exists(Path.Combine(skins, "skin_glass.png")));
        Assert.True(File.Exists(Path.Combine(skins, "keep.png")));

        Assert.NotSame(oldProfile, akun._akun);
        Assert.Equal("Main", run.Host.ActiveScene!.Name);
        run.Step(30);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(run.Find("ui_login").ActiveSelf);
        Assert.False(run.Find("hud_profile").ActiveSelf);
        Assert.Empty(game_manager.GM!.truk_spawned);
        // Looked up again after 30 more frames: the new profile must not write its starting money
        // before somebody signs in.
        Assert.False(run.Store.HasKey("uang"));
        Assert.Equal(new[] { "Main", "Map1" }, run.Host.Scenes.Select(s => s.Name));
    }

    [Fact]
    public void Logout_without_any_skin_files_just_restarts()
    {
        using var run = new GameRun(seed: s => s.SetString("nama", "Budi"));
        Application.PersistentDataPath = dataDir; // does not even exist
        run.Step(5);
        akun._akun!.logout();
        run.Step();
        Assert.False(run.Store.HasKey("nama"));
        // An entry at any level but Info fails the test, so the missing folder must not cause a
        // warning or an error.
        Assert.DoesNotContain(Log.Entries, e => e.Level != LogLevel.Info);
    }
}
