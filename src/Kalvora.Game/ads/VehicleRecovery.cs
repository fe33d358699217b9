using System.Collections;
using Kalvora.Engine;
using Kalvora.Engine.Audio;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Platform.Vehicle;
using Kalvora.Game.core;
using Kalvora.Game.missions;
using Kalvora.Game.profile;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.ads;

/// <summary>
/// Getting a stuck or dented truck going again: back to the workshop of the current region behind a
/// short frozen wait, or a repair after a sponsor break or for money. The reset moves the truck
/// only: dents, fuel, dirt and cargo stay as they are.
/// </summary>
public sealed class VehicleRecovery
{
    public const float ResetTimeScale = 0.001f;
    /// <summary>Game time of each of the reset's two waits: about a real second at <see cref="ResetTimeScale"/>.</summary>
    public const float ResetWaitS = 0.001f;

    readonly game_manager gm;

    public VehicleRecovery(game_manager gm) => this.gm = gm;

    public GameObject? misi_ads_error, misi_ads_error_wash, misi_ads_error_reset, misi_ads_error_repair;
    public GameObject? ui_reset_vehicle_menu, ui_repair_vehicle_menu;

    /// <summary>After a repair was granted or paid for (the HUD starts the button's cool-down).</summary>
    public SceneEvent repaired { get; } = new();
    /// <summary>After the truck stands at the workshop.</summary>
    public SceneEvent reset_done { get; } = new();

    public bool Resetting { get; private set; }
    bool paidRepairPending;

    int price => gm.Prices.harga_repair;

    public void reset_vehicle_with_ads()
    {
        if (Resetting)
        {
            Log.Info("reset: the truck is being taken to the workshop already");
            return;
        }
        gm.StartCoroutine(wait_reset_ads());
    }

    public IEnumerator wait_reset_ads()
    {
        var truck = gm.truk_spawned.Count > 0 && gm.truk_spawned[0].IsAlive() ? gm.truk_spawned[0] : null;
        ui_reset_vehicle_menu?.SetActive(false);
        if (truck == null)
        {
            Log.Warning("reset: there is no truck to take to the workshop");
            yield break;
        }
        Resetting = true;
        var body = truck.GetComponent<Rigidbody>();
        var vc = truck.GetComponent<VehicleController>();
        gm.wait_nextmap?.SetActive(true);
        Time.TimeScale = ResetTimeScale;
        AudioListener.Volume = 0;
        if (body != null) body.IsKinematic = true;
        if (vc != null) vc.Enabled = false;
        try
        {
            yield return new WaitForSeconds(ResetWaitS);
            if (map_manager.MM?.bengkel_posisi is { } bengkel && truck.IsAlive())
            {
                truck.Transform.SetPositionAndRotation(bengkel.Position, bengkel.Rotation);
                Physics.SyncTransforms();
                Log.Info($"reset: the truck stands at the workshop {bengkel.Position}");
            }
            else Log.Warning("reset: the map has no workshop; the truck stays where it is");
            yield return new WaitForSeconds(ResetWaitS);
        }
        finally
        {
            // Also when the routine is cut short (the scene goes): the clock and the sound come back.
            if (body.IsAlive())
            {
                body!.IsKinematic = false;
                // It arrives at rest, not with the speed it was stuck with.
                body.Velocity = System.Numerics.Vector3.Zero;
                body.AngularVelocity = System.Numerics.Vector3.Zero;
            }
            if (vc.IsAlive()) vc!.Enabled = true;
            Time.TimeScale = 1f;
            AudioListener.Volume = 1f;
            gm.wait_nextmap?.SetActive(false);
            Resetting = false;
        }
        reset_done.Invoke();
    }

    public void repair_vehicle_with_ads()
    {
        ui_repair_vehicle_menu?.SetActive(false);
        repair();
    }

    /// <summary>
    /// Behind the connectivity gate: with at least the price in the wallet, takes it and repairs;
    /// with less, the not-enough-money panel and nothing charged. One paid repair at a time, and none
    /// for a truck that has nothing to repair.
    /// </summary>
    public void repair_vehicle_with_money()
    {
        if (paidRepairPending)
        {
            Log.Info("repair: a paid repair is being made already; nothing more is charged");
            return;
        }
        paidRepairPending = true;
        gm.StartCoroutine(gm.checkInternetConnection(connected =>
        {
            paidRepairPending = false;
            if (!connected) return;
            var profile = gm._akun;
            if (profile == null) return;
            var vd = VehicleDamage.VD;
            if (vd == null || (vd.damage <= 0 && !vd.repairing))
            {
                Log.Info("repair: the truck has no dents; nothing is charged");
                ui_repair_vehicle_menu?.SetActive(false);
                return;
            }
            if (profile.akun_uang < price)
            {
                gm.ui_uang_tidak_cukup?.SetActive(true);
                Log.Info("uang tidak cukup");
                gm.ui_waitproses?.SetActive(false);
                return;
            }
            gm.ui_waitproses?.SetActive(true);
            profile.SetBalance(profile.akun_uang - price, MoneyRefresh.AtOnce);
            gm.ui_waitproses?.SetActive(false);
            ui_repair_vehicle_menu?.SetActive(false);
            repair();
        }));
    }

    void repair()
    {
        if (VehicleDamage.VD is not { } vd)
        {
            Log.Warning("repair: there is no truck to repair");
            return;
        }
        vd.repair();
        repaired.Invoke();
    }
}
