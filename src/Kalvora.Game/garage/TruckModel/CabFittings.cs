/*
 * Adds a cab's chassis, indicators, steering wheel, wipers and flags, and fills in the references
 * other code needs to move or attach to them. Build calls one helper per group; moving parts are
 * registered in the TruckRig, and chassis parts, tail limits and mount points are stored in the
 * CabRig. Positions come from CabLayout, in the truck's frame. Parts that turn or slide get their
 * own child transform with the mesh built around it, so they can be moved without rebuilding
 * geometry.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.garage.TruckModel;

/// <summary>
/// What every cab carries besides its shell and accessories: the chassis with the rear lamps,
/// the front indicators, the steering wheel, wipers, the festive flags and the anchors.
/// </summary>
public static class CabFittings
{
    public static void Build(GameObject head, CabLayout c, TruckMaterials m, TruckRig rig, CabRig cab, vehicle_kit kit)
    {
        var t = head.Transform;
        Chassis(t, c, m, rig, cab);
        float hw = c.W / 2;
        // The kinds match those of the rear indicators in Chassis, so front and rear lamps of one
        // side share a kind while their object names differ.
        foreach (var (s, kind) in new[] { (-1f, "seinL"), (1f, "seinR") })
        {
            var lamp = new PartMesh();
            float x = s * (hw - 0.08f);
            lamp.Box(new(x - 0.06f, c.HeadY - 0.05f, c.FrontZ), new(x + 0.06f, c.HeadY + 0.05f, c.FrontZ + 0.03f), Trim.SeinGlass, Faces.Back);
            Parts.Lamp(t, kind + "_front", kind, lamp, m, rig);
        }
        SteeringWheel(t, c, m, rig);
        Wipers(t, c, m, rig);
        rig.kemerdekaan.Add(Kemerdekaan(t, c, m));

        var eye = Parts.Child(t, "dashcam", new(c.DriverX, c.EyeY, c.EyeZ));
        kit.dashcam.Add(eye.Transform);
        cab.mount_loadbak = Parts.Child(t, "mount_loadbak", new(0, c.FrameTop, c.CabBackZ - 0.08f)).Transform;
        cab.mount_pos_out = Parts.Child(t, "mount_pos_out", new(hw + 0.8f, 0, c.DoorZ)).Transform;
        cab.mount_io = Parts.Child(t, "mount_io", new(hw + 0.5f, 1f, c.DoorZ)).Transform;
        // Side views look back along the truck from just outside the mirrors.
        float camY = c.Belt + 0.55f, camZ = c.CabFrontZ + 0.2f;
        // A positive turn about X tips forward (+Z) downward. It stands on the right of the
        // products below, so the pitch is applied first and the yaw then swings the tilted view;
        // 176 and 184 are mirror images about straight back.
        var down = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 8 * MathUtil.Deg2Rad);
        cab.mount_Lcam = Parts.Child(t, "mount_Lcam", new(-hw - 0.9f, camY, camZ), Parts.Yaw(176) * down).Transform;
        cab.mount_Rcam = Parts.Child(t, "mount_Rcam", new(hw + 0.9f, camY, camZ), Parts.Yaw(184) * down).Transform;
    }

    static void Chassis(Transform head, CabLayout c, TruckMaterials m, TruckRig rig, CabRig cab)
    {
        var go = Parts.Child(head, "chassis");
        go.Tag = "chassis";
        cab.chassis = go;
        var p = new PartMesh();
        // The rails sit 0.45 from the centre but move inward on narrow cabs: a width of 1.8 gives
        // 0.4.
        float rx = Math.Min(0.45f, c.W / 2 - 0.5f), top = c.FrameTop, front = c.FrontZ - 0.35f;
        // The rails stop behind the last wheels; the overhang is a tail that slides forward
        // under a short bed, so no bare frame sticks out behind it.
        float tail0 = c.BedRearLimit;
        // The fixed rails start at BedRearLimit, or at RearZ when the chassis ends before reaching
        // that limit.
        foreach (float s in new[] { -1f, 1f })
            p.Box(new(s * rx - 0.05f, top - 0.24f, Math.Max(tail0, c.RearZ)), new(s * rx + 0.05f, top, front), Trim.Dark);
        for (int a = 0; a < c.AxleZ.Length; a++)
        {
            // Track and axle shape follow Steers, so the second axle of a four-axle truck is built
            // like the front one, without the centre housing.
            float z = c.AxleZ[a], track = c.Steers(a) ? c.TrackFront : c.TrackRear;
            p.Box(new(-rx, top - 0.2f, z - 0.06f), new(rx, top - 0.06f, z + 0.06f), Trim.Dark, Faces.Left | Faces.Right);
            p.Box(new(-track, c.R - 0.06f, z - 0.06f), new(track, c.R + 0.06f, z + 0.06f), Trim.Dark);
            if (!c.Steers(a)) p.Box(new(-0.18f, c.R - 0.16f, z - 0.16f), new(0.18f, c.R + 0.16f, z + 0.16f), Trim.Dark);
        }
        // Fuel tank and battery box in the gap between the front and the rear wheels.
        int firstRear = c.Axles == 4 ? 2 : 1;
        // The gap is measured between tyre edges with 0.2 spare at both ends. For two axles at +2
        // and -2 with R 0.5 it runs from -1.3 to 1.3, and the tank takes the front 0.9 of it.
        float gap0 = c.AxleZ[firstRear] + c.R + 0.2f, gap1 = c.AxleZ[firstRear - 1] - c.R - 0.2f;
        float tank = Math.Min(0.9f, gap1 - gap0);
        // Closely spaced axles can make the gap tiny or even negative, and then neither box is
        // built.
        if (tank > 0.2f)
        {
            p.Box(new(-rx - 0.56f, top - 0.62f, gap1 - tank), new(-rx - 0.06f, top - 0.14f, gap1), Trim.Steel);
            p.Box(new(rx + 0.06f, top - 0.55f, gap1 - Math.Min(0.5f, tank)), new(rx + 0.45f, top - 0.2f, gap1), Trim.Rubber);
        }
        // Rear wheel guards and decorated mud flaps.
        float last = c.AxleZ[^1], firstRz = c.AxleZ[firstRear];
        // The guards are centred on the rear track and reach 5 cm past the tyre on both sides.
        float fx0 = c.TrackRear - c.TyreRear / 2 - 0.05f, fx1 = c.TrackRear + c.TyreRear / 2 + 0.05f;
        foreach (float s in new[] { -1f, 1f })
        {
            float xa = s < 0 ? -fx1 : fx0, xb = s < 0 ? -fx0 : fx1;
            // One guard per side covers the whole rear axle group, from behind the last wheel to
            // ahead of the first rear one.
            p.Box(new(xa, 2 * c.R + 0.04f, last - c.R - 0.12f), new(xb, 2 * c.R + 0.07f, firstRz + c.R + 0.12f), Trim.Rubber);
            float zf = last - c.R - 0.14f;
            p.Quad(new(xa, c.R * 0.3f, zf), new(xb, c.R * 0.3f, zf), new(xb, 2 * c.R + 0.04f, zf), new(xa, 2 * c.R + 0.04f, zf), Trim.Rubber, -Vector3.UnitZ);
            // The stripes lie 5 mm behind the flap, on the side seen from the rear, so they don't
            // flicker against it.
            p.Quad(new(xa, c.R * 0.55f, zf - 0.005f), new(xb, c.R * 0.55f, zf - 0.005f), new(xb, c.R * 0.7f, zf - 0.005f), new(xa, c.R * 0.7f, zf - 0.005f), Trim.Red, -Vector3.UnitZ);
            p.Quad(new(xa, c.R * 0.75f, zf - 0.005f), new(xb, c.R * 0.75f, zf - 0.005f), new(xb, c.R * 0.85f, zf - 0.005f), new(xa, c.R * 0.85f, zf - 0.005f), Trim.White, -Vector3.UnitZ);
        }
        Parts.Draw(go.Transform, "frame", p, m.Trim);

        // The tail: rail ends and the rear light bar with the brake lights and indicators.
        var tail = Parts.Child(go.Transform, "chassis_tail");
        cab.chassis_tail = tail.Transform;
        cab.tail_z = c.RearZ;
        // How far the tail can move forward before its end reaches BedRearLimit: RearZ at -4.0 and
        // a limit of -3.3 give 0.7. It is zero when the chassis already ends at or ahead of the
        // limit.
        cab.tail_slide = Math.Max(0, tail0 - c.RearZ);
        cab.bed_rear_limit = c.BedRearLimit;
        var tp = new PartMesh();
        // The tail rails are 1 mm slimmer than the fixed ones on the sides and top, so they slide
        // inside them without faces coinciding. At rest they reach forward to the fixed rails, and
        // they are at least 0.3 long.
        foreach (float s in new[] { -1f, 1f })
            tp.Box(new(s * rx - 0.049f, top - 0.239f, c.RearZ), new(s * rx + 0.049f, top - 0.001f, Math.Max(tail0, c.RearZ + 0.3f)), Trim.Dark);
        float bar = Math.Min(0.98f, c.W / 2 - 0.05f), by = top - 0.3f;
        tp.Box(new(-bar, by - 0.06f, c.RearZ), new(bar, by + 0.06f, c.RearZ + 0.08f), Trim.Dark);
        Parts.Draw(tail.Transform, "frame", tp, m.Trim);
        // The lamps hang under the tail's transform, so they stay on the light bar when the tail
        // slides.
        foreach (var (name, kind, x) in new[] { ("brakelight_L", "brake", -bar + 0.12f), ("brakelight_R", "brake", bar - 0.12f), ("seinL_rear", "seinL", -bar + 0.3f), ("seinR_rear", "seinR", bar - 0.3f) })
        {
            var lamp = new PartMesh();
            lamp.Box(new(x - 0.08f, by - 0.05f, c.RearZ - 0.02f), new(x + 0.08f, by + 0.05f, c.RearZ), kind == "brake" ? Trim.BrakeGlass : Trim.SeinGlass, Faces.Front);
            Parts.Lamp(tail.Transform, name, kind, lamp, m, rig);
        }
    }

    static void SteeringWheel(Transform head, CabLayout c, TruckMaterials m, TruckRig rig)
    {
        // The column runs along local +Z into the dashboard; turning is about local Z.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 55 * MathUtil.Deg2Rad);
        // ScreenZ at the belt equals CabFrontZ, so the hub sits 0.13 behind the dashboard's rear
        // face; the 0.4 column, tilted 55 degrees, is long enough to run into it.
        var pos = new Vector3(c.DriverX, c.Belt - 0.02f, c.ScreenZ(c.Belt) - 0.55f);
        var p = new PartMesh();
        const int n = 10;
        const float r = 0.21f;
        // Ten straight beams of 36 degrees each approximate the round rim.
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            p.B.AddBeam(new(MathF.Cos(a0) * r, MathF.Sin(a0) * r, 0), new(MathF.Cos(a1) * r, MathF.Sin(a1) * r, 0), 0.035f, 0.035f, Trim.Rubber);
        }
        // Three spokes: right, left and straight down.
        foreach (float a in new[] { 0f, MathF.PI, -MathF.PI / 2 })
            p.B.AddBeam(Vector3.Zero, new(MathF.Cos(a) * r, MathF.Sin(a) * r, 0), 0.03f, 0.015f, Trim.Dark);
        p.B.AddBeam(Vector3.Zero, new(0, 0, 0.4f), 0.05f, 0.05f, Trim.Dark);
        var go = Parts.Child(head, "steering_wheel", pos, tilt);
        Parts.Draw(go.Transform, "rim", p, m.Trim);
        rig.steeringWheel.Add(go.Transform);
    }

    static void Wipers(Transform head, CabLayout c, TruckMaterials m, TruckRig rig)
    {
        // Local Z is the screen's outward normal, local Y runs up the glass: the arms sweep about Z.
        var up = Vector3.Normalize(new Vector3(0, c.RoofFront - c.Belt, -c.Rake));
        var normal = Vector3.Normalize(new Vector3(0, c.Rake, c.RoofFront - c.Belt));
        var rot = MathUtil.LookRotation(normal, up);
        float y = c.Belt + 0.06f, len = c.W * 0.36f;
        // Both blades point to +X from their pivots. At a length of 0.36 W the left one spans
        // -0.34 W to 0.02 W and the right one 0.04 W to 0.40 W, so they don't overlap at rest.
        foreach (var (name, x) in new[] { ("wiper_L", -c.W * 0.34f), ("wiper_R", c.W * 0.04f) })
        {
            // The pivot is 3 cm off the screen line, which keeps it in front of the pane that
            // CabBody.Glass lifts by 12 mm.
            var go = Parts.Child(head, name, new Vector3(x, y, c.ScreenZ(y)) + normal * 0.03f, rot);
            var p = new PartMesh();
            p.B.AddBeam(Vector3.Zero, new(len * 0.5f, 0.03f, 0.01f), 0.02f, 0.02f, Trim.Rubber);
            p.B.AddBeam(new(len * 0.08f, 0.035f, 0.015f), new(len, 0.035f, 0.015f), 0.025f, 0.015f, Trim.Rubber);
            Parts.Draw(go.Transform, "arm", p, m.Trim);
            rig.wiper.Add(go.Transform);
        }
    }

    /// <summary>Independence-day dress: red-and-white flags at the roof corners and pennants along the screen top.</summary>
    static GameObject Kemerdekaan(Transform head, CabLayout c, TruckMaterials m)
    {
        var go = Parts.Child(head, "kemerdekaan");
        var p = new PartMesh();
        float hw = c.W / 2, zTop = c.CabFrontZ - c.Rake, y = c.RoofFront;
        foreach (float s in new[] { -1f, 1f })
        {
            var foot = new Vector3(s * (hw - 0.06f), y, zTop - 0.04f);
            var tip = foot + new Vector3(0, 0.6f, 0);
            p.B.AddBeam(foot, tip, 0.02f, 0.02f, Trim.Chrome);
            var side = Vector3.UnitX;
            // The cloth streams back toward -Z from the top of the pole, red on the upper 0.12 and
            // white on the lower.
            p.Quad(tip, tip - new Vector3(0, 0.12f, 0), tip + new Vector3(0, -0.12f, -0.36f), tip + new Vector3(0, 0, -0.36f), Trim.Red, side);
            p.Quad(tip - new Vector3(0, 0.12f, 0), tip - new Vector3(0, 0.24f, 0), tip + new Vector3(0, -0.24f, -0.36f), tip + new Vector3(0, -0.12f, -0.36f), Trim.White, side);
        }
        // An odd count makes the alternating pennants begin and end with red.
        const int flags = 11;
        float zb = zTop + 0.03f, x0 = -hw + 0.08f, x1 = hw - 0.08f;
        p.B.AddBeam(new(x0, y - 0.02f, zb), new(x1, y - 0.02f, zb), 0.01f, 0.01f, Trim.Dark);
        for (int i = 0; i < flags; i++)
        {
            float xa = x0 + (x1 - x0) * i / flags, xb = x0 + (x1 - x0) * (i + 1) / flags;
            p.Tri(new(xa + 0.01f, y - 0.02f, zb), new(xb - 0.01f, y - 0.02f, zb), new((xa + xb) / 2, y - 0.16f, zb + 0.01f), i % 2 == 0 ? Trim.Red : Trim.White, Vector3.UnitZ);
        }
        Parts.Draw(go.Transform, "flags", p, m.Trim);
        return go;
    }
}
