/*
 * Turns a map's traffic data into scene objects in one pass through Build. A TrafficLayout works
 * out positions and links as plain lists, and Build makes checkpoints, stop zones, intersections,
 * signal heads, car templates and spawners from them in that order, since later steps look up
 * earlier objects by list index. The checkpoint and zone lists must therefore keep the layout's
 * order. CarTemplate assembles a drivable car as a template, and Spawner hands such templates to a
 * carspawnerscript together with a first checkpoint. Lamp and lens materials are made once per
 * Build and shared.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Platform.Vehicle;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.world.MapGeometry;
using Kalvora.Game.world.Traffic;

namespace Kalvora.Game.scenes;

/// <summary>
/// A map's traffic: the checkpoint graph laid along its roads, the stop zones and intersections at
/// its junctions with a signal head at every approach, the car models, and the spawners (with the
/// taxis and their routes). The graph and the spawners go under the traffic root, so they wake when
/// start-up switches it on; the signal heads stand on the map from the start.
/// </summary>
public static class TrafficRig
{
    /// <summary>
    /// Width in metres of a checkpoint's trigger along its local X axis, which is across the
    /// heading once the checkpoint has been turned by its yaw.
    /// </summary>
    public const float CheckpointSizeM = 4f;
    static readonly Color Pole = Color.FromBytes(70, 74, 78), Housing = Color.FromBytes(28, 30, 32);

    /// <summary>
    /// Returns the new "traffic" object, or null before anything is created when the data names
    /// another map. Without a traffic root the objects go under the map root instead. Some work
    /// depends on order: checkpoints must exist before they are linked, zones before intersections,
    /// and templates before spawners.
    /// </summary>
    public static GameObject? Build(GameObject mapRoot, TrafficData data, MapLayout map, Terrain terrain, Transform? trafficRoot, Assets assets)
    {
        if (data.Map != map.Name) return null;
        var layout = new TrafficLayout(terrain.Index, data, terrain.HeightAt);
        var root = new GameObject("traffic", trafficRoot ?? mapRoot.Transform);

        var graph = new GameObject("checkpoints", root.Transform);
        // Holds the checkpoint transforms in layout order, so an index from the layout (Next,
        // FirstCheckpoint, Stand) picks the matching object directly.
        var points = new List<Transform>(layout.Points.Count);
        foreach (var p in layout.Points)
        {
            var go = new GameObject(p.Name, graph.Transform);
            go.Transform.Position = p.Position;
            go.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, p.YawDeg, 0));
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(CheckpointSizeM, 3f, 3f);
            go.AddComponent<CheckpointScript>().speedLimit = p.SpeedLimitKmh;
            points.Add(go.Transform);
        }
        // Linking needs a second pass because Next may name a checkpoint that comes later in the
        // list. If point 0 leads to point 5, points[5] does not exist until the first loop has
        // ended. The lookup relies on p.Index being the point's place in layout.Points.
        foreach (var p in layout.Points)
        {
            var cp = points[p.Index].GameObject.GetComponent<CheckpointScript>()!;
            foreach (int n in p.Next) cp.nextCheckpoints.Add(points[n]);
        }

        var zones = BuildZones(root, layout);
        // Parented to the map root rather than the traffic root, so the heads do not depend on the
        // traffic root being active.
        var signals = new GameObject("traffic_signals", mapRoot.Transform);
        var lenses = LensMaterials();
        foreach (var j in layout.Junctions)
        {
            var go = new GameObject($"intersection_{j.NodeId}", root.Transform);
            go.Transform.Position = j.Center;
            var x = go.AddComponent<IntersectionScript>();
            x.wait = data.GreenS;
            // The numbers in j.Zones index both layout.Zones and the zones list, so the geometry
            // and the StopScript used for a signal head belong to the same approach.
            foreach (int z in j.Zones) x.stops.Add(zones[z].GameObject);
            foreach (int z in j.Zones) SignalHead(signals, layout.Zones[z], zones[z], x, lenses, $"signal_{j.NodeId}_{z}");
        }

        var cars = new GameObject("cars", root.Transform);
        var lamps = CarLampMaterials();
        var templates = new List<GameObject>();
        // Makes one template per pair of model and colour: two models with three colours each give
        // six. A model with no colours adds none. The ordinary spawners below all receive this
        // same list.
        foreach (var model in data.Cars)
            for (int k = 0; k < model.Colors.Count; k++)
                templates.Add(CarTemplate($"{model.Id}_{k}", model, Tint(model.Colors[k]), lamps, assets));
        foreach (var s in layout.Spawners)
            Spawner(root, s, data, templates, points, cars.Transform);

        // A taxi gets a template of its own, because its colour, its taxi mode and its route's two
        // ends are stored on the template itself.
        foreach (var t in layout.Taxis)
        {
            // Takes the first sedan, or the first model of any shape when there is no sedan, so a
            // map with taxis needs at least one entry in data.Cars.
            var model = data.Cars.FirstOrDefault(c => c.Shape == CarShape.Sedan) ?? data.Cars[0];
            var template = CarTemplate(t.Name, model, Tint(t.Color), lamps, assets);
            var ai = template.GetComponent<CarAIController>()!;
            ai.taxiMode = true;
            var taxi = template.AddComponent<TaxiScript>();
            taxi.startCheckpoint = points[t.Start.FirstCheckpoint];
            taxi.endCheckpoint = points[t.Stand];
            // The route is worked out here, after the checkpoints are linked and both ends are
            // set. When no way is found, a warning is logged and the loop moves on, so that taxi
            // gets no spawner while the others still do.
            if (!taxi.ComputeRouteNow())
            {
                Log.Warning($"taxi route {t.Name}: no way from {taxi.startCheckpoint.GameObject.Name} to {taxi.endCheckpoint.GameObject.Name}; the taxi is left out");
                continue;
            }
            // The list holds just this template, so the spawner has no other car to pick from.
            Spawner(root, t.Start, data, new List<GameObject> { template }, points, cars.Transform);
        }
        return root;
    }

    /// <summary>
    /// A colour that cannot be parsed becomes white, so a bad entry in the data does not stop the
    /// map from being built.
    /// </summary>
    static Color Tint(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    /// <summary>Each zone has a stop line of its own material, which its intersection paints red or green.</summary>
    static List<StopScript> BuildZones(GameObject root, TrafficLayout layout)
    {
        var parent = new GameObject("stop_zones", root.Transform);
        var list = new List<StopScript>();
        // Counts zones across the whole map, not per junction, so the number in the name equals
        // the zone's index in the returned list.
        int i = 0;
        foreach (var z in layout.Zones)
        {
            var go = new GameObject($"stop_{z.Junction}_{i++}", parent.Transform);
            go.Transform.Position = z.Center;
            go.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, z.YawDeg, 0));
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = z.Size;
            var b = new MeshBuilder();
            // The zone's box is centred on the object, so minus half its height is its underside.
            // The line lies just above that, by the road markings' lift plus 1 cm, to keep it from
            // coinciding with them. It covers the last 0.4 m of the zone at its local +Z end: a
            // zone 6 m long has it from Z 2.6 to 3.
            float y = -z.Size.Y / 2 + Roads.MarkingLiftM + 0.01f, front = z.Size.Z / 2;
            b.AddQuad(new(-z.Size.X / 2, y, front - 0.4f), new(z.Size.X / 2, y, front - 0.4f), new(z.Size.X / 2, y, front), new(-z.Size.X / 2, y, front), Color.White, Vector3.UnitY);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = b.Build($"stop_line_{go.Name}");
            r.Material = new Material($"stop_line_{go.Name}", Material.Unlit, IntersectionScript.Red);
            // The list must stay in layout order, because Build finds a zone's script by its
            // layout index.
            list.Add(go.AddComponent<StopScript>());
        }
        return list;
    }

    /// <summary>
    /// The meshes and materials shared by all the signal heads of one Build. Lit and Dark run red,
    /// amber, green, the same order in which SignalHead creates its lenses. Because the materials
    /// are shared, a lens should change by swapping its material; recolouring one would change the
    /// other heads too.
    /// </summary>
    sealed record Lenses(Mesh PoleMesh, Mesh HousingMesh, Mesh Lens, Material PoleMaterial, Material[] Lit, Material[] Dark);

    const float PoleHeightM = 3.4f, LensSpacingM = 0.42f;

    static Lenses LensMaterials()
    {
        var pole = new MeshBuilder();
        pole.AddCylinder(Vector3.Zero, 0.07f, 0.07f, PoleHeightM, 8, Pole);
        var housing = new MeshBuilder();
        // The housing is centred 0.15 m above the pole's top, at 3.55 m, and is 1.4 m high, so it
        // spans 2.85 to 4.25 m and hides the pole's end. Its front face lies at Z 0.1 + 0.15 =
        // 0.25, where SignalHead puts the lenses.
        housing.AddBox(new Vector3(0, PoleHeightM + 0.15f, 0.1f), new Vector3(0.5f, 1.4f, 0.3f), Housing);
        var lens = new MeshBuilder();
        lens.AddFrustum(new Vector3(0, 0, 0), new Vector3(0, 0, 0.03f), 0.17f, 0.17f, 14, Color.White);
        var colours = new[] { new Color(1f, 0.12f, 0.08f), new Color(1f, 0.7f, 0.05f), new Color(0.15f, 1f, 0.35f) };
        var lit = colours.Select((c, i) => new Material($"signal_lit_{i}", Material.Unlit, c)).ToArray();
        // A dark lens keeps 18 % of each colour channel, so it can still be told apart when off:
        // red (1, 0.12, 0.08) becomes about (0.18, 0.022, 0.014).
        var dark = colours.Select((c, i) => new Material($"signal_dark_{i}", Material.Unlit, new Color(c.R * 0.18f, c.G * 0.18f, c.B * 0.18f))).ToArray();
        return new Lenses(pole.Build("signal_pole"), housing.Build("signal_housing"), lens.Build("signal_lens"),
            new Material("signal_pole", Material.Lit, Color.White), lit, dark);
    }

    /// <summary>
    /// Places one head at its zone's signal position and connects it to the zone, the intersection
    /// and the shared materials. The lenses start with their dark materials.
    /// </summary>
    static void SignalHead(GameObject parent, TrafficLayout.StopZone z, StopScript zone, IntersectionScript x, Lenses l, string name)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.Position = z.SignalPosition;
        go.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, z.SignalYawDeg, 0));
        Map1Scene.Renderer(go, "pole", l.PoleMesh, l.PoleMaterial, 0);
        Map1Scene.Renderer(go, "housing", l.HousingMesh, l.PoleMaterial, 0);
        var head = go.AddComponent<TrafficLightHead>();
        head.zone = zone;
        head.intersection = x;
        head.lit = l.Lit;
        head.dark = l.Dark;
        var lenses = new MeshRenderer[3];
        for (int i = 0; i < 3; i++)
        {
            var lens = Map1Scene.Renderer(go, i switch { 0 => "red", 1 => "amber", _ => "green" }, l.Lens, l.Dark[i], 0);
            // The factor 1 - i runs 1, 0, -1, which puts red at 3.97 m, amber at 3.55 m and green
            // at 3.13 m, evenly about the housing's middle and on its front face.
            lens.Transform.LocalPosition = new Vector3(0, PoleHeightM + 0.15f + LensSpacingM * (1 - i), 0.25f);
            lenses[i] = lens.GetComponent<MeshRenderer>()!;
        }
        head.red = lenses[0];
        head.amber = lenses[1];
        head.green = lenses[2];
    }

    /// <summary>
    /// Materials for a car's glass and trim. Build passes one set to all its templates, so a change
    /// to Head or Tail shows on every car that uses that set.
    /// </summary>
    public sealed record LampMaterials(Material Head, Material Tail, Material Trim);

    public static LampMaterials CarLampMaterials()
    {
        // Stores the glow colour but leaves the emission keyword off, so the glass starts unlit
        // and can be lit later by enabling the keyword, without setting the colour again.
        static Material Glow(string name, Color look, Color glow)
        {
            var m = new Material(name, Material.Lit, look);
            m.SetColor("_emission", glow);
            m.DisableKeyword("_EMISSION");
            return m;
        }
        return new LampMaterials(Glow("car_head_glass", new Color(0.92f, 0.92f, 0.88f), new Color(1f, 0.95f, 0.8f)),
            Glow("car_tail_glass", new Color(0.55f, 0.06f, 0.05f), new Color(1f, 0.08f, 0.05f)),
            new Material("car_trim", Material.Lit, Color.White));
    }

    /// <summary>A car that drives on wheel colliders like the truck, its driver set to traffic, its lamps to the time of day.</summary>
    public static GameObject CarTemplate(string name, CarModelDef model, Color paint, LampMaterials lamps, Assets assets)
    {
        var meshes = CarMeshes.For(model.Shape);
        var car = GameObject.CreateTemplate("car_" + name);
        // Must be set before any child is added, because Child copies the parent's layer at that
        // moment. It is also one of the layers in seenLayers, which is how cars notice each other.
        car.Layer = LayerMask.NameToLayer("traffic");
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = model.MassKg;
        var vc = car.AddComponent<VehicleController>();
        vc.wheelsDrivenDirectly = true;
        vc.centerOfMassOffset = new Vector3(0, -0.3f, 0.1f);
        // Scales with mass, so light and heavy models resist leaning in proportion: 1200 kg gives
        // 21600.
        vc.antiRollStiffness = 18f * model.MassKg;
        vc.dragArea = model.Shape == CarShape.BoxTruck ? 3.5f : 0.8f;
        var box = car.AddComponent<BoxCollider>();
        box.Center = meshes.ColliderCenter;
        box.Size = meshes.ColliderSize;

        Part(car, "body", meshes.Body, assets.Tinted(assets.World, paint));
        Part(car, "trim", meshes.Trim, lamps.Trim);
        Part(car, "head_glass", meshes.HeadGlass, lamps.Head);
        Part(car, "tail_glass", meshes.TailGlass, lamps.Tail);

        var ai = car.AddComponent<CarAIController>();
        // Until the first checkpoint gives the car its road's limit.
        ai.speedLimit = model.Shape == CarShape.BoxTruck ? 30 : 35;
        ai.acceleration = model.AccelerationNm;
        ai.breaking = model.BreakingNm;
        // Other cars, the truck's frame and the walker; not the scenery, which a car turning at a
        // dead end would otherwise stare at for ever.
        ai.seenLayers = LayerMask.GetMask("traffic", "player", "fps");
        // This order runs through the whole wheel set-up: it must match meshes.WheelHubs, the
        // first two entries are the front wheels, and the assignments after the loop read the
        // arrays by the same positions.
        string[] names = { "FR", "FL", "RR", "RL" };
        float rest = 0.1f, travel = 0.22f;
        // Each wheel carries a quarter of the weight, and the spring is chosen to hold it when
        // compressed by rest. For 1200 kg that is 1200 × 9.81 / 4 / 0.1 = 29430 N/m.
        float spring = model.MassKg * 9.81f / 4f / rest;
        var colliders = new WheelCollider[4];
        var visuals = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            var hub = meshes.WheelHubs[i];
            // The collider is mounted 0.12 m above the hub. At rest the suspension has 0.22 - 0.1
            // = 0.12 m of its travel extended, which brings the wheel's centre back down to the
            // hub where the visible wheel is drawn.
            var wcObject = Child(car, "wc_" + names[i], hub + Vector3.UnitY * (travel - rest));
            var wc = wcObject.AddComponent<WheelCollider>();
            wc.radius = meshes.WheelRadiusM;
            wc.mass = 18f;
            wc.suspensionDistance = travel;
            wc.suspensionSpring = spring;
            // Critical damping is 2 × sqrt(spring × mass carried), and 40 % of it lets the car
            // settle quickly with a little bounce. With 300 kg on a wheel and a spring of 29430
            // this gives about 2377.
            wc.suspensionDamper = 0.4f * 2f * MathF.Sqrt(spring * model.MassKg / 4f);
            wc.steer = wc.drive = i < 2;
            colliders[i] = wc;
            var visual = Child(car, "wheel_" + names[i], hub);
            var r = visual.AddComponent<MeshRenderer>();
            r.Mesh = meshes.Wheel;
            r.Material = lamps.Trim;
            visuals[i] = visual.Transform;
        }
        (ai.frontRightCollider, ai.frontLeftCollider, ai.rearRightCollider, ai.rearLeftCollider) = (colliders[0], colliders[1], colliders[2], colliders[3]);
        (ai.frontRight, ai.frontLeft, ai.rearRight, ai.rearLeft) = (visuals[0], visuals[1], visuals[2], visuals[3]);
        // Three sensor points stand across the nose: the middle, and 0.15 m in from each side of
        // the collider. A collider 1.8 m wide puts them at -0.75, 0 and 0.75. They sit 0.12 m
        // ahead of FrontZ, since the car's own layer is among those it looks for.
        float half = meshes.ColliderSize.X / 2 - 0.15f;
        foreach (float x in new[] { -half, 0f, half })
            ai.checks.Add(Child(car, $"sensor_{x:0.0}", new Vector3(x, 0.6f, meshes.FrontZ + 0.12f)).Transform);

        // Collects the shared glass materials and this car's own beam in one component. Both start
        // off: the glass by its disabled keyword, the light by Enabled.
        var carLamps = car.AddComponent<CarLamps>();
        carLamps.glass.Add(lamps.Head);
        carLamps.glass.Add(lamps.Tail);
        var beam = Child(car, "beam", new Vector3(0, meshes.LampHeightM, meshes.FrontZ + 0.1f), MathUtil.FromEuler(new Vector3(8f, 0, 0)));
        var light = beam.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = new Color(1f, 0.93f, 0.78f);
        light.Range = 22f;
        light.SpotAngle = 50f;
        light.Intensity = 2.6f;
        light.Enabled = false;
        carLamps.lights.Add(light);
        return car;
    }

    /// <summary>
    /// Adds a template child at a position given in the parent's space. It is parented before the
    /// position is set, so the offset is local, and it takes the layer the parent has at that time.
    /// </summary>
    static GameObject Child(GameObject parent, string name, Vector3 at, Quaternion? rotation = null)
    {
        var go = GameObject.CreateTemplate(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = at;
        if (rotation is { } q) go.Transform.LocalRotation = q;
        go.Layer = parent.Layer;
        return go;
    }

    /// <summary>
    /// The part sits at the car's origin without an offset, so its mesh must already be modelled in
    /// the car's own space.
    /// </summary>
    static void Part(GameObject car, string name, Mesh mesh, Material material)
    {
        var r = Child(car, name, Vector3.Zero).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    /// <summary>
    /// Creates a spawner with a trigger box around its start, 7 m long and reaching from 0.25 m
    /// below its origin to 2.25 m above. The number of cars and the first checkpoint belong to this
    /// spawner, while the interval and the ranges for distance and recklessness come from the map's
    /// data and are the same for all.
    /// </summary>
    static void Spawner(GameObject root, TrafficLayout.Spawner s, TrafficData data, List<GameObject> templates, List<Transform> points, Transform carsParent)
    {
        var go = new GameObject(s.Name, root.Transform);
        go.Transform.Position = s.Position;
        go.Transform.Rotation = MathUtil.FromEuler(new Vector3(0, s.YawDeg, 0));
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 2.5f, 7f);
        box.Center = new Vector3(0, 1f, 0);
        var sp = go.AddComponent<carspawnerscript>();
        // Copies the references into the spawner's own list, so spawners built from the same
        // template list do not share the list itself.
        sp.cars.AddRange(templates);
        sp.numberOfCarsToSpawn = s.Cars;
        sp.startingCheckpoint = points[s.FirstCheckpoint];
        sp.timeIntervalBetweenCarsInSeconds = data.SpawnIntervalS;
        sp.distanceKeptMin = data.DistanceKeptMinM;
        sp.distanceKeptMax = data.DistanceKeptMaxM;
        sp.recklessnessMin = data.RecklessnessMinKmh;
        sp.recklessnessMax = data.RecklessnessMaxKmh;
        sp.carsParent = carsParent;
    }
}
