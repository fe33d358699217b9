/*
 * Checks the repair and workshop buttons of the HUD: which panel a press opens, and the 100-second
 * cool-down that locks the button afterwards. Each test starts its own DrivingRun and moves the
 * clock with Step or AdvanceTo, reading the counter, the wait flag, the text and the cover from
 * playercanvas. Most times are taken relative to Time.GameTimeAsDouble at the moment the timer
 * starts, because the countdown follows game time and not the number of frames.
 */
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.ads;
using Kalvora.Game.core;
using Kalvora.Game.Tests.vehicle;

namespace Kalvora.Game.Tests.ads;

/// <summary>
/// The HUD's repair and workshop buttons: their choice menus or the no-network panel, and their
/// 100-second cool-downs counted on game time, across the boundary where the button comes back.
/// </summary>
public class CoolDownTests
{
    static playercanvas PC => playercanvas.PC!;

    public static readonly TheoryData<string, bool> Buttons = new()
    {
        { "repair", true }, { "repair", false }, { "reset", true }, { "reset", false },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_button_opens_its_menu_with_a_network_and_the_no_network_panel_without(string which, bool network)
    {
        using var d = new DrivingRun();
        d.Run.Platform.IsNetworkReachable = network;
        var menu = which == "repair" ? PC.menu_repair! : PC.menu_reset!;
        if (which == "repair") PC.enable_menu_repair(); else PC.enable_menu_reset();
        Assert.Equal(network, menu.ActiveSelf);
        Assert.Equal(!network, PC.nointernet_menu!.ActiveSelf);
        // The menus are the ones the recovery closes.
        Assert.Same(which == "repair" ? game_manager.GM!.ui_repair_vehicle_menu : game_manager.GM!.ui_reset_vehicle_menu, menu);
    }

    [Theory]
    [InlineData("repair")]
    [InlineData("reset")]
    public void A_cool_down_shows_100_in_its_first_frame_counts_down_and_hands_the_button_back_below_one_and_a_half_seconds(string which)
    {
        using var d = new DrivingRun();
        bool repair = which == "repair";
        var button = repair ? PC.repair_button! : PC.reset_button!;
        var cover = repair ? PC.repair_wait! : PC.reset_wait!;
        var text = repair ? PC.repair_text! : PC.reset_text!;
        // Functions and not stored values, because the flag and the counter change as the clock
        // moves, while the button, cover and text stay the same objects.
        bool Waiting() => repair ? PC.wait_repair : PC.wait_reset;
        int Counter() => repair ? PC.counter_repair : PC.counter_reset;

        if (repair) PC.enable_repair_timer(); else PC.enable_reset_timer();
        double start = Time.GameTimeAsDouble;
        Assert.False(button.Interactable);
        Assert.True(cover.ActiveSelf);
        d.Step();
        Assert.Equal("100", text.Value);
        Assert.Equal(100, Counter());

        // 50.2 s gone leaves 49.8 s, which is shown as 50.
        d.AdvanceTo(start + 50.2);
        Assert.Equal("50", text.Value);
        // Started again while running: from 100 again.
        if (repair) PC.enable_repair_timer(); else PC.enable_reset_timer();
        start = Time.GameTimeAsDouble;
        // The boundary is taken from both sides: at 98.48 s there are 1.52 s left, so the text
        // reads 2 and the button is still locked; at 98.52 s there are 1.48 s left and the
        // cool-down is over.
        d.AdvanceTo(start + 98.48);
        Assert.True(Waiting());
        Assert.Equal("2", text.Value);
        d.AdvanceTo(start + 98.52);
        Assert.False(Waiting());
        Assert.Equal(0, Counter());
        Assert.True(button.Interactable);
        Assert.False(cover.ActiveSelf);
        Assert.Equal("", text.Value);
    }

    [Fact]
    public void The_cool_down_counts_game_time_so_the_pause_menu_holds_it_and_resuming_goes_on_from_there()
    {
        using var d = new DrivingRun();
        PC.enable_repair_timer();
        d.AdvanceTo(Time.GameTimeAsDouble + 30);
        int before = PC.counter_repair;
        // 30 of 100 seconds are gone, so about 70 remain; one either way allows for rounding and
        // the length of a step.
        Assert.InRange(before, 69, 71);
        d.Tap(Key.Escape);
        Assert.Equal(0f, Time.TimeScale);
        d.Step(3000); // a minute of real time in the menu
        Assert.Equal(before, PC.counter_repair);
        Assert.True(PC.wait_repair);
        d.Tap(Key.Escape);
        Assert.Equal(1f, Time.TimeScale);
        d.AdvanceTo(Time.GameTimeAsDouble + 20);
        Assert.InRange(PC.counter_repair, before - 21, before - 19);
    }

    [Fact]
    public void Show_ads_starts_both_cool_downs_only_the_first_time_and_only_when_the_scene_says_so()
    {
        using var d = new DrivingRun();
        // The flag is off in this run, so the first call must start nothing. Once set, it is used
        // up by the next call.
        Assert.False(PC.isstart);
        PC.show_ads();
        Assert.False(PC.wait_repair || PC.wait_reset);
        PC.isstart = true;
        PC.show_ads();
        Assert.True(PC.wait_repair && PC.wait_reset);
        Assert.False(PC.isstart);
        // Ending just the repair timer shows that the third call starts nothing again, while the
        // reset button stays locked by the timer of the second call.
        PC.disable_repair_timer();
        PC.show_ads();
        Assert.False(PC.wait_repair);
        Assert.False(PC.reset_button!.Interactable);
    }

    [Fact]
    public void While_cooling_down_the_workshop_key_and_button_open_nothing()
    {
        using var d = new DrivingRun();
        PC.enable_reset_timer();
        d.Tap(Key.G);
        Assert.False(PC.menu_reset!.ActiveSelf);
        // The same key opens the menu once the timer is ended, which shows that the cool-down was
        // what held it back.
        PC.disable_reset_timer();
        d.Tap(Key.G);
        Assert.True(PC.menu_reset.ActiveSelf);
    }
}
