/*
 * Puts the classic map together in code from the map's data in ContentDb. Build makes the sun, the
 * world and the truck's template, fills a Main_Manager with prices, beds and paints, and then
 * hands it to Services, to Jobs and last to ClassicScreens. The manager and the guide are the
 * shared state: the later steps hang triggers, route lines and widgets on their fields, so both
 * must exist first. Sites are placed in world space by Spot, and the volumes and markers hung on
 * them use the site's own coordinates.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.garage;
using Kalvora.Game.missions.classic;
using Kalvora.Game.vehicle;
using Kalvora.Game.world.MapGeometry;

namespace Kalvora.Game.scenes;

/// <summary>
/// Builds the classic map, a scene of its own: the world, the truck with fixed number, the
/// manager with its drive-in coachbuilder and paint shop, the repair pad, the CCTV zone, the
/// river-sand, timber and log jobs, the first-start guide and the screens.
/// </summary>
public static class ClassicScene
{
    /// <summary>
    /// MapSwitch.ToClassic loads the scene by this name, so the scene has to be known to the scene
    /// manager under the same one.
    /// </summary>
    public const string Name = "Classic";
    static readonly Color Beacon = new(0.96f, 0.58f, 0.11f), Guide = new(0.2f, 0.8f, 1f);

    public static void Build(Scene scene, ContentDb content, bool dev)
    {
        var map = content.Classic;
        var assets = Assets.Shared;
        var sunObject = new GameObject("sun");
        sunObject.Transform.Rotation = MathUtil.FromEuler(new Vector3(52, -30, 0));
        var sun = sunObject.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Intensity = 1.05f;
        sun.Color = Color.FromBytes(255, 245, 224);

        var world = ClassicWorld.Build(map, assets);
        var truck = ClassicTruck.Build(content.Catalogue, map);

        var mmObject = new GameObject("Main_Manager");
        var mm = mmObject.AddComponent<Main_Manager>();
        mm.truckid = map.Truck.Id;
        mm.truck_template = truck.Template;
        mm.spawntruck = true;
        var spawn = new GameObject("spawnpos", world.Transform);
        spawn.Transform.Position = ClassicWorld.At(map.Spawn);
        spawn.Transform.Rotation = ClassicWorld.Yaw(map.Spawn.YawDeg);
        mm.spawnpos = spawn.Transform;
        mm.harga_repair = map.Prices.Repair;
        mm.harga_ganti_Warna = map.Prices.Paint;
        mm.hargabaktruck0.AddRange(map.Prices.Beds);
        mm.material0.AddRange(truck.Paint);
        mm.truck0_painttext.AddRange(truck.PaintNames);
        mm.debug_buttons = dev;
        mm.colorcanvas.AddRange([Color.White, new Color(1, 1, 1, 0.55f), new Color(1, 1, 1, 0)]);

        // The camera comes switched off. ClassicDriver turns it on in its Start, after aiming it
        // at the manager's truck, and leaves it off when there is no truck.
        var camera = CameraRig.DrivingCamera();
        mm.maincamera = camera.GetComponent<Camera>();
        mmObject.AddComponent<ClassicDriver>().camera = camera;

        var guide = new GameObject("tutorial").AddComponent<tutorial>();
        Services(world, map, mm, guide, assets);
        Jobs(world, map, mm, assets);
        // Comes last because the repair price is turned into text there once, and the paint names
        // added above are replaced there by translated ones.
        ClassicScreens.Build(mm, guide, content, dev);
    }

    /// <summary>A flat glowing ring on the ground: where to drive in.</summary>
    internal static MeshRenderer Marker(GameObject parent, string name, Vector3 localAt, float radius, Color colour, Assets assets)
    {
        var b = new MeshBuilder();
        // The mark is a filled disc with a thin post, 4 high, in its middle. The disc's underside
        // is left out because it faces the ground.
        b.AddCylinder(Vector3.Zero, radius, radius, 0.08f, 24, colour, bottomCap: false);
        b.AddCylinder(new Vector3(0, 0, 0), 0.25f, 0.25f, 4f, 8, colour);
        var go = ClassicWorld.Draw(parent, name, b, assets.LampGlass, 0);
        // The lift of 0.06 equals the height of the repair pad's top (a box 0.06 thick centred at
        // 0.03), so the disc stands on the pad there instead of sinking into it.
        go.Transform.LocalPosition = localAt + new Vector3(0, 0.06f, 0);
        return go.GetComponent<MeshRenderer>()!;
    }

    /// <summary>
    /// Makes a child with a trigger box whose floor is at localAt. The child is raised by half the
    /// height, so a size of (6, 3, 6) reaches from 0 to 3 above that point. Callers add their
    /// trigger component to the returned child, not to the site.
    /// </summary>
    internal static GameObject Volume(GameObject parent, string name, Vector3 localAt, Vector3 size)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = localAt + new Vector3(0, size.Y / 2, 0);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }

    /// <summary>A trigger volume on the object itself, standing on the ground, for points that hide their own object.</summary>
    static void OwnVolume(GameObject go, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        // The box's centre is moved instead of the object, since the marker is a child of the same
        // object and would rise with it. A height of 3 puts the centre at 1.5.
        box.Center = new Vector3(0, size.Y / 2, 0);
        box.IsTrigger = true;
    }

    /// <summary>
    /// An empty object set by world position and yaw after parenting. Its children are given local
    /// positions, so turning the spot in the map data turns its volume and marker with it.
    /// </summary>
    static GameObject Spot(GameObject parent, string name, SpotDef at)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.Position = ClassicWorld.At(at);
        go.Transform.Rotation = ClassicWorld.Yaw(at.YawDeg);
        return go;
    }

    /// <summary>
    /// At both sheds the volume covers local z from -2 to 4, while the marker at z 5 with radius
    /// 2.6 covers 2.4 to 7.6, so the mark reaches out past the volume that reacts.
    /// </summary>
    static void Services(GameObject world, ClassicMapData map, Main_Manager mm, tutorial guide, Assets assets)
    {
        var karoseri = ClassicWorld.Shed(world, "karoseri", map.Karoseri, Color.FromBytes(86, 120, 168), Color.FromBytes(245, 200, 60), assets);
        var kt = Volume(karoseri, "trigger_karoseri", new Vector3(0, 0, 1), new Vector3(6, 3, 6)).AddComponent<Trigger_karoseri>();
        kt.meshrender = Marker(karoseri, "marker", new Vector3(0, 0, 5), 2.6f, Beacon, assets);

        var cat = ClassicWorld.Shed(world, "bengkel_cat", map.BengkelCat, Color.FromBytes(176, 92, 120), Color.FromBytes(90, 200, 220), assets);
        var ct = Volume(cat, "trigger_bengkelcat", new Vector3(0, 0, 1), new Vector3(6, 3, 6)).AddComponent<Trigger_bengkelcat>();
        ct.meshrender = Marker(cat, "marker", new Vector3(0, 0, 5), 2.6f, Beacon, assets);

        var repair = Spot(world, "repair_point", map.Repair);
        var pad = new MeshBuilder();
        // Boxes are placed by their centre: the slab's top is at 0.06, and the wall, 5 high and
        // centred at 2.5, stands on the ground just behind the slab's edge at z -5.
        pad.AddBox(new Vector3(0, 0.03f, 0), new Vector3(7, 0.06f, 10), Color.FromBytes(160, 160, 150), bottom: false);
        pad.AddBox(new Vector3(0, 2.5f, -5.4f), new Vector3(7, 5, 0.3f), Color.FromBytes(200, 70, 50));
        ClassicWorld.Draw(repair, "pad", pad, assets.Building, 0);
        // ClassicPanelTrigger reacts only to a collider with the chassis tag and stops the truck
        // before it calls this, so the panel opens over a truck that has been told to halt.
        Volume(repair, "trigger_repair", Vector3.Zero, new Vector3(6, 3, 8)).AddComponent<ClassicPanelTrigger>().entered = () => ClassicScreens.OpenRepair(mm);
        Marker(repair, "marker", new Vector3(0, 0, 3), 2.2f, Color.FromBytes(230, 60, 40), assets);

        // A camera on a pole watching the main road: driving past it shows the CCTV picture.
        var cctv = Spot(world, "cctv_zone", map.Cctv);
        var pole = new MeshBuilder();
        pole.AddCylinder(new Vector3(7, 0, 0), 0.12f, 0.12f, 7, 8, Color.FromBytes(90, 90, 96));
        pole.AddBox(new Vector3(6.6f, 7.1f, 0), new Vector3(0.9f, 0.4f, 0.4f), Color.FromBytes(40, 40, 44));
        ClassicWorld.Draw(cctv, "pole", pole, assets.World, 0);
        var zone = Volume(cctv, "trigger_cctv", Vector3.Zero, new Vector3(10, 4, 14));
        var view = zone.AddComponent<cctv_view>();
        var camObject = new GameObject("cctv_camera", cctv.Transform);
        camObject.Transform.LocalPosition = new Vector3(6.5f, 7, 14);
        camObject.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI - 0.35f, 0.38f, 0);
        var cctvCam = camObject.AddComponent<Camera>();
        cctvCam.FieldOfView = 60;
        view.cam = cctvCam;
        // The manager is looked up when the zone calls, not when the scene is built, and without a
        // manager the call does nothing.
        view.cameracctv = on => Main_Manager.MM?.cameracctv(on);

        // The guide's route lines to the two shops, from the spawn along the road.
        var spawn = ClassicWorld.At(map.Spawn);
        // The middle point lies at x 0 level with the shop, so the route runs to that point first
        // and then straight across to the shop. The second line starts at the coachbuilder, where
        // the first one ends.
        guide.line_to_karoseri = GuideLine(world, "line_to_karoseri", [spawn, new(0, 0, map.Karoseri.ZM), ClassicWorld.At(map.Karoseri)], assets);
        guide.line_to_cat = GuideLine(world, "line_to_cat", [ClassicWorld.At(map.Karoseri), new(0, 0, map.BengkelCat.ZM), ClassicWorld.At(map.BengkelCat)], assets);
    }

    /// <summary>
    /// Draws a dashed strip through the points in order, as one mesh. With fewer than two points
    /// the loop has no leg to draw.
    /// </summary>
    static GameObject GuideLine(GameObject parent, string name, Vector3[] points, Assets assets)
    {
        var b = new MeshBuilder();
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var c = points[i + 1];
            var along = c - a;
            float len = along.Length();
            // A leg this short has no useful direction, and one of length zero would divide by
            // zero on the next line.
            if (len < 0.1f) continue;
            along /= len;
            // Half the strip's width, level and at right angles to the leg: for a leg along z,
            // side is (0.35, 0, 0), which makes the strip 0.7 wide.
            var side = new Vector3(along.Z, 0, -along.X) * 0.35f;
            // Dashes, so the line reads as a way to follow.
            for (float d = 0; d < len; d += 4)
            {
                // A dash is 2.5 long and starts every 4, and the last one is cut at the leg's end.
                // A leg of 10 gets 0 to 2.5, 4 to 6.5 and 8 to 10.
                var p0 = a + along * d + new Vector3(0, 0.08f, 0);
                var p1 = a + along * MathF.Min(len, d + 2.5f) + new Vector3(0, 0.08f, 0);
                b.AddQuad(p0 - side, p0 + side, p1 + side, p1 - side, Guide, Vector3.UnitY);
            }
        }
        return ClassicWorld.Draw(parent, name, b, assets.LampGlass, 0);
    }

    /// <summary>
    /// Sets up the three jobs. At each loading point misi and upah_misi are filled in step, so one
    /// index gives both a destination and its pay. The timber yard needs at least one destination,
    /// because the route line takes the largest x among them and Max fails on an empty list.
    /// </summary>
    static void Jobs(GameObject world, ClassicMapData map, Main_Manager mm, Assets assets)
    {
        // River sand: the loading point on the bank, and the destinations it draws from.
        var sand = Spot(world, "misi_pasir_sungai", map.PasirSungai.At);
        OwnVolume(sand, new Vector3(7, 3, 7));
        Marker(sand, "marker", Vector3.Zero, 3f, Beacon, assets);
        var sandPoint = sand.AddComponent<Trigger_pasir_sungai>();
        mm.misi_pasir_sungai = sand;
        int i = 0;
        foreach (var d in map.PasirSungai.Destinations)
        {
            var dest = Spot(world, $"tujuan_pasir_{i++}", d.At);
            Marker(dest, "marker", Vector3.Zero, 3f, Beacon, assets);
            // The truck stops there for the unload button; the destination then hides, marker, volume and all.
            OwnVolume(dest, new Vector3(6, 3, 6));
            dest.AddComponent<trigger_kayu_log_done>().misiobj = dest;
            // Destinations start switched off, marker and volume together, so driving over one
            // does nothing until it is turned on.
            dest.SetActive(false);
            sandPoint.misi.Add(dest);
            sandPoint.upah_misi.Add(d.Pay);
        }

        var yard = Spot(world, "timber_yard", map.TimberYard.At);
        Stacks(yard, assets, logs: false);
        var timber = LoadingPoint(world, yard, map.TimberYard, 1, 2, assets);
        mm.triggerkayu_yard = timber.GameObject;
        var landing = Spot(world, "log_landing", map.LogLanding.At);
        Stacks(landing, assets, logs: true);
        var logs = LoadingPoint(world, landing, map.LogLanding, 2, 3, assets);
        // Despite the field's name, this is the log landing's loading point, not a destination.
        mm.triggerkayulog_done = logs.GameObject;

        // The timber's route: a line along the yard's road, taken away when the first timber is paid.
        mm.line_now = GuideLine(world, "line_timber", [ClassicWorld.At(map.TimberYard.At) + new Vector3(6, 0, 0), new(map.TimberYard.Destinations.Max(d => d.At.XM), 0, map.TimberYard.At.ZM)], assets);
    }

    /// <summary>
    /// Hangs a loading point 9 ahead of the site's origin, clear of the stacks, which lie at
    /// negative z. The code and cargo numbers tell the two users apart: 1 and 2 for timber, 2 and 3
    /// for logs.
    /// </summary>
    static trigger_kayu_log LoadingPoint(GameObject world, GameObject site, LoadingPointDef def, int code, int cargo, Assets assets)
    {
        var point = new GameObject("trigger_kayu_log", site.Transform);
        point.Transform.LocalPosition = new Vector3(0, 0, 9);
        OwnVolume(point, new Vector3(7, 3, 7));
        Marker(point, "marker", Vector3.Zero, 3f, Beacon, assets);
        var t = point.AddComponent<trigger_kayu_log>();
        t.id_kayulog = code;
        t.muatan_index = cargo;
        int i = 0;
        foreach (var d in def.Destinations)
        {
            var dest = Spot(world, $"tujuan_{site.Name}_{i++}", d.At);
            var marker = Marker(dest, "marker", Vector3.Zero, 3f, Beacon, assets);
            var v = Volume(dest, "trigger", Vector3.Zero, new Vector3(6, 3, 6));
            var done = v.AddComponent<trigger_kayu_log_done>();
            // Only the marker is handed over here, while a sand destination hands over its whole
            // object. The trigger therefore sits on a child volume beside the marker.
            done.misiobj = marker.GameObject;
            dest.SetActive(false);
            t.misi.Add(dest);
            t.upah_misi.Add(d.Pay);
        }
        return t;
    }

    static void Stacks(GameObject site, Assets assets, bool logs)
    {
        var b = new MeshBuilder();
        for (int k = 0; k < 4; k++)
        {
            // Four stacks at x -9, -3, 3 and 9. Logs lie in rows of three, two and one: offsets
            // -0.9, 0 and 0.9, then -0.45 and 0.45, then 0. The row step of 0.78 is about 0.9
            // times 0.866, so each row rests in the gaps of the one below. Timber has five layers,
            // alternately darker so that they can be told apart.
            float x = -9 + k * 6;
            if (logs)
                for (int row = 0; row < 3; row++)
                    for (int j = 0; j < 3 - row; j++)
                        b.AddFrustum(new Vector3(x + (j - (2 - row) / 2f) * 0.9f, 0.45f + row * 0.78f, -6), new Vector3(x + (j - (2 - row) / 2f) * 0.9f, 0.45f + row * 0.78f, -1), 0.42f, 0.42f, 8, ClassicWorld.Bark);
            else
                for (int row = 0; row < 5; row++)
                    b.AddBox(new Vector3(x, 0.15f + row * 0.3f, -3.5f), new Vector3(2.2f, 0.26f, 5.5f), row % 2 == 0 ? ClassicWorld.Wood : ClassicWorld.Wood * 0.85f);
        }
        ClassicWorld.Draw(site, logs ? "log_piles" : "timber_stacks", b, assets.World, 0);
    }
}
