/*
 * Starts a game run in each test, drives it frame by frame with scripted keys and clicks, and
 * checks small features through the live scene objects and the platform services. SignedIn seeds a
 * player name and waits for the account, and Fps fetches the overlay component from such a run.
 * Each test disposes its own run, but Time.TimeScale is static, so the test that slows it also
 * sets it back.
 */
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.missions;
using Kalvora.Game.profile;
using Kalvora.Game.world;

namespace Kalvora.Game.Tests.world;

/// <summary>The frame cap and its overlay, the sea's tint, the link opener and the map button.</summary>
public class SmallBehaviourTests
{
    /// <summary>
    /// Steps until the account reports itself signed in, 30 frames at most, then two more. The
    /// caller owns the run and must dispose it.
    /// </summary>
    static GameRun SignedIn()
    {
        var run = new GameRun(seed: s => s.SetString("nama", "Budi"));
        run.StepUntil(() => akun._akun?.SignedIn == true, maxFrames: 30);
        run.Step(2);
        return run;
    }

    static fpslock Fps(GameRun run) => run.Find("fps_canvas").GetComponent<fpslock>()!;

    [Fact]
    public void The_overlay_settles_on_the_real_frame_time_whatever_the_time_scale()
    {
        using var run = SignedIn();
        var fps = Fps(run);
        Assert.True(Application.KeepScreenOn);

        // Each frame closes a tenth of the gap, so after 150 frames only 0.9^150 of the starting
        // error is left, far below the 0.1 ms the text can show.
        run.Step(150, 0.02f);
        Assert.Equal("20.0 ms (50 fps)", fpslock.Overlay(fps.deltaTime));

        // One stall of 0.12 s moves it a tenth of the way.
        float before = fps.deltaTime;
        // From 0.02 s the stall leads to 0.02 + (0.12 − 0.02) × 0.1 = 0.03 s.
        run.Step(1, 0.12f);
        Assert.Equal(before + (0.12f - before) * 0.1f, fps.deltaTime, 5);

        // In scaled time these frames would last 0.00002 s and the text would fall to 0.0 ms, so
        // this holds only for unscaled time. The scale returns to 1 before the assertion can
        // throw.
        Time.TimeScale = 0.001f;
        run.Step(150, 0.02f);
        Time.TimeScale = 1f;
        Assert.Equal("20.0 ms (50 fps)", fpslock.Overlay(fps.deltaTime));
    }

    [Fact]
    public void The_limiter_caps_the_frames_with_vertical_sync_off_unless_the_player_s_settings_hold_the_cap()
    {
        using var run = new GameRun(seed: s => { s.SetInt("fps_cap", 120); s.SetInt("vsync", 1); });
        run.Step(2);
        var display = Application.Services.Display;
        Assert.Equal((120, true), (display.FrameCap, display.VSync));

        // This limiter is separate from the one on fps_canvas, which left the seeded 120 and
        // vertical sync alone above.
        var own = new GameObject("limiter").AddComponent<fpslock>();
        own.fpsmax = 30;
        run.Step(1);
        Assert.Equal((30, false), (display.FrameCap, display.VSync));
    }

    [Fact]
    public void Its_key_shows_and_hides_the_red_line_at_the_top_left()
    {
        using var run = SignedIn();
        var label = Fps(run).label!;
        Assert.False(label.GameObject.ActiveSelf);
        run.Input.Hold(Key.F3);
        run.Step(1);
        run.Input.Release(Key.F3);
        run.Step(1);
        Assert.True(label.GameObject.ActiveSelf);
        Assert.Equal(new Color(1, 0, 0, 1), label.Color);
        Assert.Matches(@"^\d+\.\d ms \(\d+ fps\)$", label.Value);
        var rect = label.GameObject.GetComponent<RectTransform>()!;
        Assert.Equal((new System.Numerics.Vector2(0, 1), new System.Numerics.Vector2(1, 1)), (rect.AnchorMin, rect.AnchorMax));
    }

    [Fact]
    public void The_sea_takes_the_coast_s_water_colour()
    {
        using var run = SignedIn();
        var sea = run.Find("sea").GetComponent<MeshRenderer>()!;
        Assert.True(Color.TryParseHex(GameRun.Content.Map1.Terrain.Coast!.WaterColor, out var water));
        Assert.Equal(water, sea.Material!.Color);
        Assert.False(sea.Material.HasColor("_TintColor"));
    }

    [Theory]
    [InlineData("https://kalvora.example/news", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("", false)]
    public void The_link_opener_opens_web_addresses_only(string url, bool opened)
    {
        using var run = new GameRun();
        run.Step();
        new GameObject("link").AddComponent<openurl>().open(url);
        Assert.Equal(opened, run.Platform.OpenedUrls.Count == 1);
        if (!opened) Assert.Contains(Log.Entries, e => e.Message.StartsWith("openurl refused"));
    }

    [Fact]
    public void The_map_button_shows_then_hides_the_full_map_and_follows_the_tab_key()
    {
        using var run = SignedIn();
        var full = run.Find("ui_fullmap");
        var button = run.Find("btn_minimap_full").GetComponent<Button>()!;
        Assert.True(button.Click());
        Assert.True(full.ActiveSelf);
        Assert.True(button.Click());
        Assert.False(full.ActiveSelf);

        // Opened with Tab, the button's next press closes it.
        run.Input.Hold(Key.Tab);
        run.Step(1);
        run.Input.Release(Key.Tab);
        run.Step(1);
        Assert.True(full.ActiveSelf);
        Assert.True(button.Click());
        Assert.False(full.ActiveSelf);
    }
}
