using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Save;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.profile;
using Kalvora.Game.scenes;

namespace Kalvora.Game.world.Driving;

/// <summary>
/// The benchmark's driver: a player with a truck in the store, the truck put on the road loop of
/// the map, the player in it, then round and round the loop through the driver's axes
/// ("Horizontal", "Vertical") as a player's keys would.
/// </summary>
public sealed class BenchDrive
{
    public enum Stage { WaitingForTruck, GettingIn, Driving, GaveUp }

    /// <summary>The truck should be there within this much play; a game without one is measured as it is.</summary>
    const double GiveUpSeconds = 20;
    const float StuckSpeedMs = 0.5f, StuckSeconds = 4f;

    LoopPilot? pilot;
    double waited;
    float slowFor;

    public Stage State { get; private set; } = Stage.WaitingForTruck;
    public bool Ready => State is Stage.Driving or Stage.GaveUp;
    public float DrivenM => pilot?.DrivenM ?? 0;
    public int PutBack { get; private set; }
    /// <summary>Drive with the low beam on (a night run).</summary>
    public bool LampsOn { get; set; }

    /// <summary>A signed-in player who owns cab 0 and has seen the guide, so the run starts on the road at once.</summary>
    /// <param name="graphics">The graphics level to drive at ("grafik"), the default when null.</param>
    /// <param name="renderScale">The render scale setting ("reso": 0 half, 1 full), the default when null.</param>
    public static void Seed(SaveStore store, int? graphics = null, int? renderScale = null)
    {
        if (graphics is { } g) SaveKeys.grafik.Write(store, g);
        if (renderScale is { } r) SaveKeys.reso.Write(store, r);
        SaveKeys.nama.Write(store, "Bench");
        SaveKeys.uang.Write(store, 200000);
        SaveKeys.jumlahtruk.Write(store, 1);
        SaveKeys.head.Write(store, 0);
        SaveKeys.tutorial.Write(store, 2);
    }

    /// <summary>Runs before each frame with the time that frame will play.</summary>
    public void BeforeFrame(GameHost host, float dt)
    {
        var gm = game_manager.GM;
        var kit = gm?.OwnedKit;
        switch (State)
        {
            case Stage.WaitingForTruck:
                waited += dt;
                if (gm != null && kit != null && akun._akun?.SignedIn == true && !kit.in_out_running && PlaceOnLoop(kit))
                {
                    gm.EnterTruck();
                    State = Stage.GettingIn;
                }
                else if (waited > GiveUpSeconds) GiveUp("no owned truck appeared");
                break;
            case Stage.GettingIn:
                if (kit == null) GiveUp("the truck went away");
                else if (kit.dalam_truk)
                {
                    State = Stage.Driving;
                    // Parking lights, then the low beam.
                    if (LampsOn && kit.GetComponent<Kalvora.Game.vehicle.VehicleVisualEffects>() is { } vfx)
                        while (vfx.light_id != 2) vfx.SwitchLight();
                }
                break;
            case Stage.Driving:
                if (kit?.io_vc is not { } vc) { GiveUp("the truck went away"); break; }
                Steer(host, kit, vc, dt);
                break;
        }
    }

    void GiveUp(string why)
    {
        Log.Warning($"bench: {why}; measuring without the drive");
        State = Stage.GaveUp;
    }

    bool PlaceOnLoop(vehicle_kit kit)
    {
        var loop = GameBoot.Content is { } content ? new RoutePlanner(new MapIndex(content.Map1)).OuterLoop() : Array.Empty<Vector2>();
        if (loop.Count < 3)
        {
            GiveUp("the map has no road loop");
            return false;
        }
        pilot = new LoopPilot(loop);
        var (p, heading) = pilot.Start();
        Put(kit, p, heading);
        return true;
    }

    static void Put(vehicle_kit kit, Vector2 p, Vector2 heading)
    {
        float yaw = MathF.Atan2(heading.X, heading.Y);
        kit.Transform.SetPositionAndRotation(new Vector3(p.X, kit.Transform.Position.Y, p.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        Physics.SyncTransforms();
        if (kit.io_rb is { IsKinematic: true }) TruckGround.StandOnGround(kit);
        else kit.io_vc?.ResetVehicle();
    }

    void Steer(GameHost host, vehicle_kit kit, Kalvora.Engine.Platform.Vehicle.VehicleController vc, float dt)
    {
        var t = kit.Transform;
        var pos = new Vector2(t.Position.X, t.Position.Z);
        var (steer, pedal) = pilot!.Control(pos, new Vector2(t.Forward.X, t.Forward.Z), vc.speed, vc.maxSteerAngle);
        host.Input.SetAxis("Horizontal", steer);
        host.Input.SetAxis("Vertical", pedal);

        // Wedged against something: back on the road where the loop was, as the reset key would.
        slowFor = pedal > 0.5f && Math.Abs(vc.speed) < StuckSpeedMs ? slowFor + dt : 0;
        if (slowFor < StuckSeconds) return;
        slowFor = 0;
        PutBack++;
        var (at, dir) = pilot.Resume();
        Log.Info($"bench: the truck was stuck at ({pos.X:0}, {pos.Y:0}); put back on the road");
        Put(kit, at, dir);
    }
}
