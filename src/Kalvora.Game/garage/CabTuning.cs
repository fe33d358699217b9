using System.Numerics;
using Kalvora.Engine.Platform.Vehicle;
using Kalvora.Game.content;

namespace Kalvora.Game.garage;

/// <summary>
/// Fits a cab's driving numbers (its record in catalogue.json) to the truck: the body's mass and
/// balance point, and the controller's engine, gearbox, governor and brakes. The wheels and springs
/// belong to each cab and are fitted once, when the template is built.
/// </summary>
public static class CabTuning
{
    /// <summary>Fits cab <paramref name="headId"/> with bed <paramref name="bedId"/> (0 none) to <paramref name="kit"/>'s truck.</summary>
    public static void Apply(vehicle_kit kit, int headId, int bedId)
    {
        if (Drive(kit, headId) is not { } d) return;
        if ((kit.io_rb ?? kit.GetComponent<Kalvora.Engine.Physics.Rigidbody>()) is { } rb) rb.Mass = d.MassKg + BedMass(kit, bedId);
        if (kit.io_vc is { } vc) Apply(vc, d);
    }

    /// <summary>The controller's engine, gearbox, governor and brakes; its other parameters keep their values.</summary>
    public static void Apply(VehicleController vc, CabDriveDef d)
    {
        vc.centerOfMassOffset = d.CenterOfMassOffsetM.ToVector3();
        vc.idleRpm = d.IdleRpm;
        vc.maxRpm = d.MaxRpm;
        vc.torqueCurve = d.TorqueCurve.Select(p => new Vector2(p.Rpm, p.TorqueNm)).ToArray();
        vc.gearRatios = d.GearRatios.ToArray();
        vc.reverseRatio = d.ReverseRatio;
        vc.finalDriveRatio = d.FinalDriveRatio;
        vc.shiftUpRpm = d.ShiftUpRpm;
        vc.shiftDownRpm = d.ShiftDownRpm;
        vc.topSpeed = d.TopSpeedKmh / 3.6f;
        vc.maxBrakeTorque = d.BrakeTorqueNm;
    }

    /// <summary>The driving record of a cab, or none for a cab the truck does not have.</summary>
    public static CabDriveDef? Drive(vehicle_kit kit, int headId) =>
        headId >= 0 && headId < kit.head.Count ? kit.head[headId].GetComponent<kit_head>()?.drive : null;

    /// <summary>What bed <paramref name="bedId"/> adds to the truck's mass; no bed adds nothing.</summary>
    public static float BedMass(vehicle_kit kit, int bedId) =>
        bedId >= 1 && bedId <= kit.loadbak.Count ? kit.loadbak[bedId - 1].GetComponent<kit_loadbak>()?.def?.MassKg ?? 0f : 0f;
}
