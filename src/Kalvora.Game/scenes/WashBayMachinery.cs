/*
 * Builds the wash bay's soap and rinse machines from simple meshes and animates them in code.
 * Build hangs an Animator on each machine, stores the two in the wash script's anim and
 * anim_finish, and gives each a clip function that is called with the elapsed time. A machine
 * starts when its "open" parameter turns from false to true, then runs on a countdown of its own,
 * so clearing the parameter does not cut the run short. The countdowns and clocks are local
 * variables captured by the clips, so each Build call has its own set. The mesh methods take the
 * bay's size and keep their parts inside it.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Animation;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.world.MapGeometry;

namespace Kalvora.Game.scenes;

/// <summary>
/// The moving machines of the wash bay. The soap machine: two brush drums that spin and a foam arch
/// that travels along the bay; the rinse machine: a spray gantry that sweeps the bay with a curtain
/// of water. Each runs for a while after its "open" parameter is set, long enough to cover the
/// phase it goes with.
/// </summary>
public static class WashBayMachinery
{
    static readonly Color Brush = Color.FromBytes(60, 150, 235), BrushStripe = Color.FromBytes(240, 90, 160);
    static readonly Color Steel = Color.FromBytes(150, 154, 160), Foam = Color.FromBytes(250, 250, 255);
    static readonly Color Water = Color.FromBytes(150, 205, 245), Nozzle = Color.FromBytes(40, 110, 190);
    /// <summary>
    /// The turning speed of 540 degrees per second is one and a half turns a second.
    /// </summary>
    const float BrushRadiusM = 0.55f, BrushTurnDegPerS = 540f;

    public static void Build(GameObject bay, cuci_truk wash, WashBayDef def)
    {
        var s = def.BaySizeM.ToVector3();
        // White and shared by all the parts, since their colours come from the meshes.
        var material = new Material("wash_machinery", Material.Lit, Color.White);

        var soap = new GameObject("soap_machine", bay.Transform);
        var drums = new List<Transform>();
        // The drums' centres stand 0.85 m in from the bay's sides. With a radius of 0.55 m that
        // leaves 0.3 m to the edge, less the stripes' 0.08 m.
        foreach (float x in new[] { -s.X / 2 + 0.85f, s.X / 2 - 0.85f })
        {
            // Towards the far end, beside the cab, so they do not stand between the chase camera and the truck.
            var drum = Draw(soap, "brush_drum", DrumMesh(s.Y - 1.2f), material, new(x, 0.1f, -s.Z * 0.22f));
            drums.Add(drum.Transform);
        }
        var arch = Draw(soap, "soap_arch", ArchMesh(s), material, new(0, 0, s.Z * 0.2f));
        // A child of the arch, so the foam travels with it and needs no movement of its own.
        var foam = Draw(arch, "foam", FoamMesh(s), material, Vector3.Zero);
        foam.SetActive(false);
        wash.anim = soap.AddComponent<Animator>();
        float soapRun = 0, soapClock = 0;
        bool soapWasOpen = false;
        wash.anim.AddClip((a, dt) =>
        {
            bool open = a.GetBool("open");
            // Reacts just to the change from closed to open. The time is the soap delay, plus 1
            // divided by the dirt rate, plus a second to spare: a delay of 2 and a rate of 0.5
            // give 2 + 2 + 1 = 5 seconds. The floor of 0.05 avoids a division by zero and caps the
            // middle part at 20 seconds. Without a game manager no run starts.
            if (open && !soapWasOpen && game_manager.GM is { } gm)
                soapRun = gm.delay_soap + 1f / MathF.Max(0.05f, gm.dirt_multiple_kurang) + 1f;
            // Must come before the early return below, or a closing while the machine is idle
            // would go unnoticed and the next opening would not start it.
            soapWasOpen = open;
            foam.SetActive(soapRun > 0);
            if (soapRun <= 0) return;
            soapRun -= dt;
            // Advances just while the machine runs, so a later run carries on from the pose in
            // which the last one stopped.
            soapClock += dt;
            // The drums turn in opposite directions, with the angle computed from the clock rather
            // than added up frame by frame.
            for (int i = 0; i < drums.Count; i++)
                drums[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (i == 0 ? 1 : -1) * soapClock * BrushTurnDegPerS * MathF.PI / 180f);
            // Swings the arch about the bay's middle by 35 % of its length, about 7 seconds there
            // and back; in a bay 12 m long that is 4.2 m either way. This replaces the starting
            // offset given when the arch was made.
            arch.Transform.LocalPosition = new Vector3(0, 0, MathF.Sin(soapClock * 0.9f) * s.Z * 0.35f);
        });

        var rinse = new GameObject("rinse_machine", bay.Transform);
        var gantry = Draw(rinse, "spray_bar", GantryMesh(s), material, new(0, 0, -s.Z * 0.35f));
        var curtain = Draw(gantry, "water", CurtainMesh(s), material, Vector3.Zero);
        curtain.SetActive(false);
        wash.anim_finish = rinse.AddComponent<Animator>();
        float rinseRun = 0, rinseClock = 0;
        bool rinseWasOpen = false;
        wash.anim_finish.AddClip((a, dt) =>
        {
            bool open = a.GetBool("open");
            // Starts on opening like the soap machine, but with a fixed 15 seconds on top of the
            // water delay.
            if (open && !rinseWasOpen && game_manager.GM is { } gm)
                rinseRun = gm.delay_water + 15f;
            rinseWasOpen = open;
            curtain.SetActive(rinseRun > 0);
            if (rinseRun <= 0) return;
            rinseRun -= dt;
            rinseClock += dt;
            // Minus cosine makes the first sweep begin at the -Z end, close to where the gantry
            // was placed, so it does not jump to the middle. One sweep there and back takes about
            // 7.9 seconds.
            gantry.Transform.LocalPosition = new Vector3(0, 0, -MathF.Cos(rinseClock * 0.8f) * s.Z * 0.38f);
            // The curtain flickers as the jets pulse.
            curtain.Transform.LocalScale = new Vector3(1, 1, 0.7f + 0.3f * MathF.Abs(MathF.Sin(rinseClock * 9f)));
        });
    }

    static GameObject Draw(GameObject parent, string name, Mesh mesh, Material material, Vector3 at) => Draw(parent.Transform, name, mesh, material, at);

    static GameObject Draw(Transform parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    /// <summary>A drum of bristles with coloured stripes, so its turning shows.</summary>
    static Mesh DrumMesh(float height)
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, BrushRadiusM, BrushRadiusM, height, 10, Brush);
        b.AddCylinder(new(0, height, 0), 0.08f, 0.08f, 0.6f, 6, Steel);
        // Four stripes a quarter turn apart, centred on the drum's surface, so half of their 0.16
        // m thickness stands out from it.
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2;
            var at = new Vector3(MathF.Cos(a) * BrushRadiusM, height / 2, MathF.Sin(a) * BrushRadiusM);
            b.AddBox(at, new(0.16f, height * 0.96f, 0.16f), BrushStripe);
        }
        return b.Build("brush_drum");
    }

    static Mesh ArchMesh(Vector3 s)
    {
        var b = new MeshBuilder();
        float top = s.Y - 0.7f;
        b.AddBeam(new(-s.X / 2 + 0.3f, top, 0), new(s.X / 2 - 0.3f, top, 0), 0.25f, 0.25f, Steel);
        // Five nozzles from -30 % to +30 % of the bay's width in steps of 15 %. FoamMesh repeats
        // this spacing, so the two must change together for the foam to stay under the nozzles.
        for (int i = 0; i < 5; i++)
            b.AddBox(new(-s.X * 0.3f + i * s.X * 0.15f, top - 0.2f, 0), new(0.18f, 0.18f, 0.18f), Nozzle);
        return b.Build("soap_arch");
    }

    /// <summary>Foam falling from the arch's nozzles.</summary>
    static Mesh FoamMesh(Vector3 s)
    {
        var b = new MeshBuilder();
        float top = s.Y - 1f;
        for (int i = 0; i < 5; i++)
        {
            float x = -s.X * 0.3f + i * s.X * 0.15f;
            // Centre and height are chosen so the column ends at top and stops 0.4 m above the
            // floor: with top at 4 m it is 3.6 m high around 2.2 m.
            b.AddBox(new(x, top / 2 + 0.2f, 0), new(0.22f, top - 0.4f, 0.06f), Foam);
            b.AddIcosahedron(new(x, top - 0.1f, 0), new(0.3f, 0.25f, 0.3f), Foam);
        }
        return b.Build("foam");
    }

    /// <summary>
    /// The side posts are as high as the bar and centred at half that height, so they reach from
    /// the floor up to it.
    /// </summary>
    static Mesh GantryMesh(Vector3 s)
    {
        var b = new MeshBuilder();
        float top = s.Y - 0.5f;
        b.AddBeam(new(-s.X / 2 + 0.35f, top, 0), new(s.X / 2 - 0.35f, top, 0), 0.2f, 0.2f, Nozzle);
        foreach (float x in new[] { -s.X / 2 + 0.35f, s.X / 2 - 0.35f })
            b.AddBox(new(x, top / 2, 0), new(0.16f, top, 0.16f), Nozzle);
        return b.Build("spray_bar");
    }

    /// <summary>Sheets of water from the bar and the side pipes.</summary>
    static Mesh CurtainMesh(Vector3 s)
    {
        var b = new MeshBuilder();
        float top = s.Y - 0.6f;
        // Seven sheets from -36 % to +36 % of the bay's width, hanging from just under the
        // gantry's bar to the floor. Their depth along Z is what the rinse clip scales to make the
        // water flicker.
        for (int i = 0; i < 7; i++)
            b.AddBox(new(-s.X * 0.36f + i * s.X * 0.12f, top / 2, 0.1f), new(0.08f, top, 0.5f), Water);
        // The side sheets are centred at 45 % of top and 80 % of it high, so they cover from 5 %
        // to 85 %.
        foreach (float x in new[] { -s.X / 2 + 0.6f, s.X / 2 - 0.6f })
            b.AddBox(new(x, top * 0.45f, 0.1f), new(0.5f, top * 0.8f, 0.08f), Water);
        return b.Build("water");
    }
}
