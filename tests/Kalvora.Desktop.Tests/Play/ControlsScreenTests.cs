/*
 * Moves the throttle to another key through the pause menu's controls screen, then drives to prove
 * that the new binding reached the game. One starting position serves both drives: first with the
 * old key, then with the new one.
 */
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>A player moves the throttle to another key on the controls screen and drives with it.</summary>
[Collection("gpu")]
public sealed class ControlsScreenTests
{
    public ControlsScreenTests(GpuWindow gpu) => gpu.Require();

    [Fact]
    public void The_throttle_moved_to_another_key_drives_the_truck_and_the_old_key_does_nothing()
    {
        using var g = WindowGame.InTruck(helpSeen: true);
        var kit = game_manager.GM!.OwnedKit!;

        g.Tap(Key.Escape);
        g.Click("btn_controls");
        g.Shot("controls").AssertDrawn("controls");
        g.Click("key_throttle");
        // The prompt shows the button is waiting for a key, so the next tap becomes the binding.
        Assert.Equal("Press a key", g.Find("key_throttle").GetComponentInChildren<Text>()!.Value);
        g.Tap(Key.K);
        Assert.Equal("K / Up", g.Find("key_throttle").GetComponentInChildren<Text>()!.Value);
        g.Shot("throttle-on-k");
        g.Click("btn_controls_back");
        g.Click("resume");
        Assert.False(g.Find("pause_menu").ActiveSelf);

        // W does nothing now; K drives.
        var start = kit.Transform.Position;
        g.Input.Hold(Key.W);
        g.Play(1.5f);
        g.Input.Release(Key.W);
        Assert.True(System.Numerics.Vector3.Distance(start, kit.Transform.Position) < 0.5f, "W still drives the truck");
        g.Input.Hold(Key.K);
        g.Play(2.5f);
        g.Input.Release(Key.K);
        // Still measured from before W was held: W may account for under 0.5 m, so K must add more
        // than 1.5 m.
        Assert.True(System.Numerics.Vector3.Distance(start, kit.Transform.Position) > 2f, "K did not drive the truck");
        // The binding must also be in the store, not just in the running game.
        Assert.Contains("Vertical+", g.Store.GetString("controls"));
    }
}
