using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Animation;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.home;
using Kalvora.Game.vehicle;
using Kalvora.Game.world.MapGeometry;

namespace Kalvora.Game.scenes;

/// <summary>
/// The home plot: the land and fence variants in the plot's axes, the gate, and the garage and
/// house variants under their anchors with their probes and solid walls. The anchors are placed
/// from the saved placements at start.
/// </summary>
public static class HomeBuild
{
    /// <summary>How high the probes reach: over the tallest roof, so a building cannot hide under another's.</summary>
    const float ProbeHeightM = 8f;
    /// <summary>The probe is this much smaller than the floor on every side: standing flush beside a wall is allowed.</summary>
    const float ProbeInsetM = 0.1f;
    /// <summary>The gate's leaves turn this far open, and this many degrees a second.</summary>
    const float GateOpenDeg = 95f, GateDegPerS = 120f;

    static Quaternion Yaw(float deg) => MathUtil.FromEuler(new Vector3(0, deg, 0));

    public static void Build(game_manager gm, PlacesDef places)
    {
        var prices = gm.Prices;
        var material = Assets.Shared.World;
        var root = new GameObject("rumah_custom");
        var mesh = root.AddComponent<rumah_custom_mesh>();
        root.AddComponent<rumah_custom>();

        var plotDef = places.HomePlot;
        var footprint = new Vector2(plotDef.FootprintM.X, plotDef.FootprintM.Z);
        mesh.plot_centre = plotDef.PositionM.ToVector3();
        mesh.plot_yaw_deg = plotDef.YawDeg;
        mesh.plot_half_size = footprint / 2;
        mesh.garage_size = HomeParts.GarageFootprint;
        mesh.home_size = HomeParts.HouseFootprint;
        var plot = new GameObject("plot", root.Transform);
        plot.Transform.SetPositionAndRotation(mesh.plot_centre, Yaw(plotDef.YawDeg));
        // The gate stands in front of the garage's place.
        float gateX = Math.Clamp(mesh.ToPlot(places.Garage.PositionM.ToVector3()).X, -footprint.X / 2 + 4, footprint.X / 2 - 4);

        for (int i = 0; i < HomeParts.LandCount; i++)
            mesh.land_custom.Add(Variant(plot, "land_" + i, HomeParts.Land(i, footprint), null, material, 0));
        int fence = LayerMask.NameToLayer("batas_pager");
        for (int i = 0; i < HomeParts.FenceCount; i++)
        {
            var solids = new SolidList();
            mesh.fence_custom.Add(Variant(plot, "fence_" + i, HomeParts.Fence(i, footprint, gateX, solids), solids, material, fence));
        }
        Gate(plot, gateX, footprint.Y / 2, material);

        mesh.garage_pos = new GameObject("garage_pos", root.Transform);
        mesh.home_pos = new GameObject("home_pos", root.Transform);
        int building = LayerMask.NameToLayer("rumah_custom");
        for (int i = 0; i < HomeParts.GarageCount; i++)
        {
            var solids = new SolidList();
            mesh.garage_custom.Add(Variant(mesh.garage_pos, "garage_" + i, HomeParts.Garage(i, solids), solids, material, building));
        }
        for (int i = 0; i < HomeParts.HouseCount; i++)
        {
            var solids = new SolidList();
            mesh.home_custom.Add(Variant(mesh.home_pos, "home_" + i, HomeParts.House(i, solids), solids, material, building));
        }
        mesh.tbrcp_garasi = Probes(mesh.garage_pos, HomeParts.GarageFootprint);
        mesh.tbrcp_home = Probes(mesh.home_pos, HomeParts.HouseFootprint);
        Door(mesh.home_pos);

        mesh.harga_land_custom.AddRange(prices.harga_land_custom);
        mesh.harga_fence_custom.AddRange(prices.harga_fence_custom);
        mesh.harga_garage_custom.AddRange(prices.harga_garage_custom);
        mesh.harga_home_custom.AddRange(prices.harga_home_custom);
        foreach (var (key, list) in prices.HomeLists())
            if (list.Count != HomeParts.LandCount)
                Log.Warning($"home: {key} has {list.Count} prices for {HomeParts.LandCount} variants; a variant with no price cannot be bought");
    }

    /// <summary>One variant: its drawing and its solid boxes on <paramref name="layer"/>, off until the owned one is switched on.</summary>
    static GameObject Variant(GameObject parent, string name, Mesh drawing, SolidList? solids, Material material, int layer)
    {
        var go = new GameObject(name, parent.Transform) { Layer = layer };
        Map1Scene.Renderer(go, "mesh", drawing, material, layer);
        int i = 0;
        foreach (var s in solids?.Boxes ?? [])
        {
            var box = new GameObject($"solid_{i++}", go.Transform) { Layer = layer };
            box.Transform.LocalPosition = s.Center;
            box.Transform.LocalRotation = Yaw(s.YawDeg);
            box.AddComponent<BoxCollider>().Size = s.Size;
        }
        go.SetActive(false);
        return go;
    }

    /// <summary>The probe on a building's footprint: a trigger on a body of its own that moves with the anchor, so it meets the fixed fence and walls.</summary>
    static trigger_bound_rumah_custom_pool Probes(GameObject anchor, Vector2 size)
    {
        var go = new GameObject("probes", anchor.Transform);
        var pool = go.AddComponent<trigger_bound_rumah_custom_pool>();
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var probe = new GameObject("probe_footprint", go.Transform);
        probe.Transform.LocalPosition = new Vector3(0, ProbeHeightM / 2 + 0.2f, 0);
        var box = probe.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X - 2 * ProbeInsetM, ProbeHeightM, size.Y - 2 * ProbeInsetM);
        box.IsTrigger = true;
        var t = probe.AddComponent<trigger_bound_rumah_custom>();
        t.own = anchor.Transform;
        pool.tbrc.Add(t);
        return pool;
    }

    /// <summary>The house entry: a volume before the door that offers the enter button, and the spot inside it leads to.</summary>
    static void Door(GameObject anchor)
    {
        var inside = new GameObject("home_in_pos", anchor.Transform);
        inside.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        var door = new GameObject("door", anchor.Transform);
        door.Transform.LocalPosition = HomeParts.HouseDoor + new Vector3(0, 1.25f, 1.6f);
        var box = door.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.4f, 2.5f, 2.4f);
        box.IsTrigger = true;
        var t = door.AddComponent<trigger>();
        t.home_in = true;
        t.home_in_pos = inside.Transform;
        t.no_show_warning = true;
    }

    /// <summary>Two steel leaves across the gap, swinging inwards while a truck or the walker stands in the gate's volume.</summary>
    static void Gate(GameObject plot, float gateX, float frontZ, Material material)
    {
        var gate = new GameObject("gate", plot.Transform);
        gate.Transform.LocalPosition = new Vector3(gateX, 0, frontZ);
        float leaf = HomeParts.GateHalfWidthM - 0.1f;
        var left = new GameObject("leaf_left", gate.Transform);
        left.Transform.LocalPosition = new Vector3(-HomeParts.GateHalfWidthM + 0.1f, 0, 0);
        Map1Scene.Renderer(left, "mesh", HomeParts.GateLeaf(leaf), material, 0);
        var right = new GameObject("leaf_right", gate.Transform);
        right.Transform.LocalPosition = new Vector3(HomeParts.GateHalfWidthM - 0.1f, 0, 0);
        right.Transform.LocalRotation = Yaw(180);
        Map1Scene.Renderer(right, "mesh", HomeParts.GateLeaf(leaf), material, 0);

        var anim = gate.AddComponent<Animator>();
        float open = 0;
        anim.AddClip((a, dt) =>
        {
            float target = a.GetInteger("state") == 1 ? 1 : 0;
            float step = GateDegPerS / GateOpenDeg * MathF.Max(dt, 0);
            open = target > open ? MathF.Min(target, open + step) : MathF.Max(target, open - step);
            // Inwards, towards the plot (−Z of the plot).
            left.Transform.LocalRotation = Yaw(GateOpenDeg * open);
            right.Transform.LocalRotation = Yaw(180 - GateOpenDeg * open);
        });
        var volume = new GameObject("trigger_pagar", gate.Transform);
        volume.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(2 * HomeParts.GateHalfWidthM, 3f, 12f);
        box.IsTrigger = true;
        volume.AddComponent<trigger_pagar>().anim = anim;
    }
}
