using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Platform.Vehicle;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.garage.TruckModel;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.garage;

/// <summary>
/// Makes the truck template a vehicle: the body with its controller, sound, damage, tyre marks and
/// driver input (all parked), a wheel under every wheel of every cab, the chassis, cab and bed
/// colliders, the entry volume and the two wash markers.
/// </summary>
public static class TruckPhysics
{
    public static void Fit(GameObject truk)
    {
        var kit = truk.GetComponent<vehicle_kit>() ?? throw new ArgumentException("the truck template has no vehicle_kit", nameof(truk));

        var rb = truk.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var vc = truk.AddComponent<VehicleController>();
        var sound = truk.AddComponent<VehicleSoundModel>();
        var va = truk.AddComponent<VehicleAudio>();
        va.rb = rb;
        var dents = truk.AddComponent<VehicleDamageModel>();
        var vd = truk.AddComponent<VehicleDamage>();
        var vte = truk.AddComponent<VehicleTyreEffects>();
        var vsi = truk.AddComponent<VehicleStandardInput>();
        vsi.target = vc;
        // Parked from the start; the get-in routine switches them on.
        sound.Enabled = dents.Enabled = false;
        va.Enabled = vd.Enabled = vte.Enabled = vsi.Enabled = false;
        kit.io_rb = rb;
        kit.io_vc = vc;
        kit.io_va = va;
        kit.io_vd = vd;
        kit.io_vte = vte;
        kit.io_vsi = vsi;

        int player = LayerMask.NameToLayer("player");
        foreach (var head in kit.head)
        {
            if (head.GetComponent<CabRig>() is not { } cab) continue;
            if (cab.chassis != null) Chassis(cab.chassis, player);
            if (RendererBounds(head.Transform, "body") is { } shell) Box(head, "cab_collider", shell);
            if (head.GetComponent<kit_head>()?.drive is { } drive) Wheels(cab, drive);
            else Log.Warning($"cab {head.Name} has no driving record; it gets no wheels");
            foreach (var name in new[] { "body", "glass" })
                if (head.Transform.Find(name)?.GameObject.GetComponent<MeshRenderer>() is { } r) dents.meshes.Add(r);
        }
        foreach (var bed in kit.loadbak)
            if (RendererBounds(bed.Transform, null) is { } box) Box(bed, "bed_collider", box);

        // The template drives as its first cab until a cab is chosen.
        CabTuning.Apply(kit, 0, 0);
        if (kit.io_trigger != null) EntryVolume(kit.io_trigger);
        WashMarker(truk, "cuci_pos1", new Vector3(0, 1f, WashMarkerZ));
        WashMarker(truk, "cuci_pos2", new Vector3(0, 1f, -WashMarkerZ));
    }

    /// <summary>Half the distance between the wash bay's two places.</summary>
    const float WashMarkerZ = 3.25f;

    /// <summary>The frame, from the mud flaps up to the top of the rails, over the whole length; tagged "chassis".</summary>
    static void Chassis(GameObject chassis, int layer)
    {
        chassis.Layer = layer;
        if (chassis.Transform.Find("frame")?.GameObject.GetComponent<MeshRenderer>() is not { Mesh: { } mesh }) return;
        var b = mesh.Bounds;
        var box = chassis.AddComponent<BoxCollider>();
        float bottom = Math.Max(b.Min.Y, 0.35f);
        box.Center = new Vector3(b.Center.X, (bottom + b.Max.Y) / 2, b.Center.Z);
        box.Size = new Vector3(b.Size.X, Math.Max(0.1f, b.Max.Y - bottom), b.Size.Z);
    }

    /// <summary>
    /// One wheel collider beside each wheel object: high enough that a truck at rest on its springs
    /// has its wheels where the model draws them. The front axle (two with four axles) steers, the
    /// others drive and take the handbrake.
    /// </summary>
    static void Wheels(CabRig cab, CabDriveDef drive)
    {
        int count = Math.Max(1, cab.wheels.Count);
        float rest = drive.MassKg * 9.81f / count / drive.SpringNPerM;
        foreach (var wheel in cab.wheels)
        {
            var holder = wheel.Parent ?? wheel;
            var go = Parts.Child(holder, "wc_" + wheel.GameObject.Name, wheel.LocalPosition + Vector3.UnitY * (drive.SuspensionM - rest));
            var wc = go.AddComponent<WheelCollider>();
            wc.radius = Math.Max(0.25f, wheel.Position.Y);
            wc.suspensionDistance = drive.SuspensionM;
            wc.suspensionSpring = drive.SpringNPerM;
            wc.suspensionDamper = drive.DamperNsPerM;
            bool front = wheel.GameObject.Name.StartsWith("wheel_F", StringComparison.Ordinal);
            wc.steer = front;
            wc.drive = !front;
            wc.handbrake = !front;
            go.AddComponent<WheelPose>().wheel = wheel;
        }
    }

    static void EntryVolume(GameObject io)
    {
        var box = io.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 2.5f, 3.5f);
        var door = io.AddComponent<trigger>();
        door.masuktruk = true;
        door.no_show_warning = true;
    }

    static void WashMarker(GameObject truk, string layer, Vector3 at)
    {
        var go = Parts.Child(truk.Transform, layer, at);
        go.Layer = LayerMask.NameToLayer(layer);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 0.2f, 0.2f);
    }

    static void Box(GameObject parent, string name, Bounds b)
    {
        var box = Parts.Child(parent.Transform, name).AddComponent<BoxCollider>();
        box.Center = b.Center;
        box.Size = Vector3.Max(b.Size, new Vector3(0.05f));
    }

    /// <summary>
    /// The box round the renderers under <paramref name="root"/> in its own space (only the direct
    /// child <paramref name="only"/> when given); wheels are left out.
    /// </summary>
    static Bounds? RendererBounds(Transform root, string? only)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false;
        var toRoot = root.WorldToLocal;
        foreach (var r in root.GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh == null || r.Mesh.Vertices.Length == 0) continue;
            if (only != null && (r.Transform.Parent != root || r.Name != only)) continue;
            if (UnderWheels(r.Transform, root)) continue;
            var b = r.Mesh.Bounds.Transformed(r.Transform.LocalToWorld * toRoot);
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
            any = true;
        }
        return any ? Bounds.FromMinMax(min, max) : null;
    }

    static bool UnderWheels(Transform t, Transform root)
    {
        for (var p = t; p != null && p != root; p = p.Parent)
            if (p.GameObject.Name == "wheels") return true;
        return false;
    }
}
