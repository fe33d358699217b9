/*
 * Covers the two ways a stuck or dented truck is helped: the reset, which freezes play and carries
 * the truck to the workshop, and the repair, paid with money or earned by a break. The reset is
 * followed on the game clock through two waits, with the truck moved after the first and released
 * after the second. The paid repair charges after a 0.1 s gate, so its tests step just short of
 * that moment and then past it. Money is checked in the store, and for the paid repair also in the
 * account and the HUD text.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Audio;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Platform.Vehicle;
using Kalvora.Engine.UI;
using Kalvora.Game.ads;
using Kalvora.Game.core;
using Kalvora.Game.missions;
using Kalvora.Game.profile;
using Kalvora.Game.Tests.missions;
using Kalvora.Game.Tests.vehicle;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.Tests.ads;

/// <summary>
/// Getting the truck going again: the reset to the workshop moved across both of its frozen waits,
/// and the repair for money at and around its price, behind the connectivity gate.
/// </summary>
public class RecoveryTests
{
    static game_manager Gm => game_manager.GM!;

    [Fact]
    public void The_reset_freezes_play_moves_the_truck_to_the_workshop_after_the_first_wait_and_frees_it_after_the_second()
    {
        // The dirt, like the dent, the fuel and the mass noted below, gives the test something to
        // compare after the reset, which may change the place and nothing else.
        using var j = new JobRun(4, money: 200000, seed: s => s.SetFloat("dirt", 0.4f));
        var job = j.FirstJob();
        j.Load(job);
        if (j.Run.Ads.IsShowing) j.Run.Ads.Close();
        j.Run.Step();
        Dents.DentCorner(j.Truck);
        float damage = VehicleDamage.VD!.damage, fuel = Gm.bensin_terisi, mass = j.Body.Mass;
        var stuck = new Vector3(-30, 1, -60);
        j.Truck.Transform.SetPositionAndRotation(stuck, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1.4f)); // on its side
        Physics.SyncTransforms();
        // The truck is given a speed of about 3.2, so that the check for less than 1 on arrival
        // shows the reset does not carry the old motion along.
        j.Body.Velocity = new Vector3(3, 0, 1);
        Gm.ui_reset_vehicle_menu!.SetActive(true);
        var vc = j.Truck.GetComponent<VehicleController>()!;
        var workshop = map_manager.MM!.bengkel_posisi!;

        Gm.reset_vehicle_with_ads();
        // Taken right after the call, so the fractions of ResetWaitS below count from the start of
        // the first wait.
        double start = Time.GameTimeAsDouble;
        Assert.False(Gm.ui_reset_vehicle_menu.ActiveSelf);
        Assert.True(Gm.wait_nextmap!.ActiveSelf);
        Assert.Equal(VehicleRecovery.ResetTimeScale, Time.TimeScale);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(j.Body.IsKinematic);
        Assert.False(vc.Enabled);
        // A second press while it runs starts nothing more.
        Gm.reset_vehicle_with_ads();

        // Just before the first wait ends the truck is still where it was stuck.
        Until(j, start + VehicleRecovery.ResetWaitS * 0.9);
        Assert.True(Vector3.Distance(stuck, j.Truck.Transform.Position) < 0.01f);
        Until(j, start + VehicleRecovery.ResetWaitS * 1.1);
        Assert.True(Vector3.Distance(workshop.Position, j.Truck.Transform.Position) < 0.01f, $"at {j.Truck.Transform.Position}, the workshop at {workshop.Position}");
        // A dot product near 1 means the same orientation; 0.9999 allows about 1.6 degrees.
        Assert.True(Quaternion.Dot(workshop.Rotation, j.Truck.Transform.Rotation) > 0.9999f);
        // The truck has arrived but the second wait is still running, so it stays frozen and the
        // waiting screen stays up.
        Assert.True(j.Body.IsKinematic && Gm.wait_nextmap.ActiveSelf);

        // 2.2 waits after the start both waits are over; one normal step then lets the truck
        // settle under physics before it is looked at.
        Until(j, start + VehicleRecovery.ResetWaitS * 2.2);
        j.Run.Step(1, JobRun.Dt);
        Assert.False(j.Body.IsKinematic);
        Assert.True(vc.Enabled);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(Gm.wait_nextmap.ActiveSelf);
        Assert.False(Gm.Recovery.Resetting);
        Assert.True(j.Body.Velocity.Length() < 1f, $"arrived moving at {j.Body.Velocity}");
        // Exactly one arrival in the log is also the proof that the second press did not queue
        // another reset.
        Assert.Equal(1, Log.Entries.Count(l => l.Message.StartsWith("reset: the truck stands at the workshop", StringComparison.Ordinal)));
        // Only the place changed.
        Assert.Equal(damage, VehicleDamage.VD.damage, 4);
        Assert.Equal(fuel, Gm.bensin_terisi, 2);
        Assert.Equal(0.4f, Gm.dirt_value, 3);
        Assert.Equal(mass, j.Body.Mass);
        Assert.True(job.finish_trigger!.ActiveSelf);
        // The reset button cools down from here.
        Assert.True(playercanvas.PC!.wait_reset);
    }

    /// <summary>Steps at the reset's time scale until the game clock reaches <paramref name="time"/>.</summary>
    static void Until(JobRun j, double time)
    {
        // Needs a time scale above zero: the clock advances by the step times that scale, so in a
        // full pause it would stand still and the limit of 2000 steps would end the test. Steps of
        // 0.01 s keep the overshoot small beside the tenth of a wait the checks leave.
        for (int i = 0; Time.GameTimeAsDouble < time; i++)
        {
            Assert.True(i < 2000, "the clock never got there");
            j.Run.Step(1, 0.01f);
        }
    }

    [Fact]
    public void A_reset_with_no_truck_freezes_nothing()
    {
        // A name but no truck is seeded. The menu still closes, yet neither the time scale nor the
        // waiting screen may change, since no truck means no later step that would undo them.
        using var run = new GameRun(seed: s => s.SetString("nama", "Budi"));
        run.Step(20);
        Gm.ui_reset_vehicle_menu!.SetActive(true);
        Gm.reset_vehicle_with_ads();
        run.Step(5);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Gm.wait_nextmap!.ActiveSelf || Gm.ui_reset_vehicle_menu.ActiveSelf);
        Assert.True(Log.Contains("reset: there is no truck to take to the workshop", LogLevel.Warning));
    }

    [Theory]
    [InlineData(50000, true, 0)]
    [InlineData(49999, false, 49999)]
    [InlineData(0, false, 0)]
    [InlineData(200000, true, 150000)]
    public void The_paid_repair_takes_exactly_its_price_after_the_gate_or_opens_the_not_enough_money_panel(int money, bool repairs, int left)
    {
        // The rows sit around the price of 50000: exactly enough leaves 0, one short leaves the
        // 49999 untouched, and 200000 leaves 150000, where a second charge would leave 100000.
        using var d = new DrivingRun(s => s.SetInt("uang", money));
        // Waits until the account has taken over the seeded amount, so the repair does not meet an
        // older balance.
        d.Run.StepUntil(() => akun._akun!.akun_uang == money, 100);
        Assert.Equal(50000, Gm.harga_repair);
        Dents.DentCorner(d.Kit.GameObject);
        Gm.ui_repair_vehicle_menu!.SetActive(true);

        // Pressed twice: one repair, one charge.
        Assert.True(d.Run.Find("btn_repair_pay").GetComponent<Button>()!.Click());
        Gm.repair_vehicle_with_money();
        // 0.05 s stays short of the gate; the 0.06 s step further down makes 0.11 s and passes it.
        d.Run.Step(1, 0.05f);
        Assert.Equal(money, d.Run.Store.GetInt("uang")); // the gate's 0.1 s has not passed
        Assert.Equal(0, Log.Count("REPAIR"));
        d.Run.Step(1, 0.06f);
        Assert.Equal(left, d.Run.Store.GetInt("uang"));
        Assert.Equal(left, akun._akun!.akun_uang);
        Assert.Equal("Rp. " + left, d.Run.Find("ui_uang").GetComponent<Text>()!.Value);
        Assert.Equal(!repairs, Gm.ui_uang_tidak_cukup!.ActiveSelf);
        Assert.Equal(repairs ? 0 : 1, Log.Count("uang tidak cukup"));
        Assert.False(Gm.ui_waitproses!.ActiveSelf);
        Assert.Equal(!repairs, Gm.ui_repair_vehicle_menu.ActiveSelf);
        // In the rows without a repair this ends at once, because nothing is being repaired.
        d.Run.StepUntil(() => !d.Vd.repairing, 300, DrivingRun.Dt);
        Assert.Equal(repairs, d.Vd.damage == 0);
        Assert.Equal(repairs, playercanvas.PC!.wait_repair);
        // A late second charge from the double press would show within these 20 frames.
        d.Run.Step(20);
        Assert.Equal(left, d.Run.Store.GetInt("uang"));
    }

    [Fact]
    public void A_truck_with_no_dents_is_not_charged_for_a_repair()
    {
        using var d = new DrivingRun();
        Gm.repair_vehicle_with_money();
        // 20 frames are a third of a second, well past the gate, so an unchanged balance means the
        // charge was declined and not merely still to come.
        d.Run.Step(20);
        Assert.Equal(200000, d.Run.Store.GetInt("uang"));
        Assert.True(Log.Contains("repair: the truck has no dents; nothing is charged"));
    }

    [Fact]
    public void The_repair_after_a_break_closes_its_menu_and_repairs_for_nothing()
    {
        using var d = new DrivingRun();
        Dents.DentCorner(d.Kit.GameObject);
        Gm.ui_repair_vehicle_menu!.SetActive(true);
        Gm.repair_vehicle_with_ads();
        Assert.False(Gm.ui_repair_vehicle_menu.ActiveSelf);
        // The repair has to be running when the call returns: StepUntil checks first, so otherwise
        // it would stop at once and the damage would still be there.
        d.Run.StepUntil(() => !d.Vd.repairing, 300, DrivingRun.Dt);
        Assert.Equal(0f, d.Vd.damage);
        Assert.Equal(200000, d.Run.Store.GetInt("uang"));
    }
}
