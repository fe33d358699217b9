using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Animation;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.missions;
using static Kalvora.Game.garage.TruckModel.Parts;

namespace Kalvora.Game.garage.TruckModel;

/// <summary>
/// Cargo beds. A bed's origin is its front centre on top of the truck frame; it runs back along −Z.
/// Wooden and steel beds have drop sides and a tailgate hinged at the bottom, the dump bed tips its
/// body about a hinge across its rear end, the container bed is a flat deck that only shows its
/// cargo. All but the container bed move with their animator (<see cref="BedAnimation"/>); the cargo comes from <see cref="BedCargo"/>.
/// </summary>
public static class Beds
{
    const float Floor = 0.22f;
    /// <summary>The dump bed's inactive spawner of the ground heap, copied each time the heap tips out.</summary>
    public const string HeapSpawnerName = "spawn_muatan";

    public static GameObject Build(Transform truck, LoadbakDef def, int slot, int slots, TruckMaterials m, TruckRig rig)
    {
        var bed = Child(truck, def.Name);
        var kit = bed.AddComponent<kit_loadbak>();
        kit.def = def;
        kit.unload_stat = true;
        var t = bed.Transform;
        float len = Math.Max(1.5f, def.LengthM), hw = Math.Max(0.6f, def.WidthM / 2), hs = Math.Clamp(def.SideHeightM, 0.1f, 3f);
        var s = new BedShape(slot, slots, len, hw, hs);
        Transform accessories = t;
        switch (def.Kind)
        {
            case BedKind.Dump: accessories = Dump(t, s, m, kit); break;
            case BedKind.Container: Flat(t, s, m, kit); break;
            default: Fixed(t, s, m, kit, steel: def.Kind == BedKind.Steel); break;
        }
        RearSill(t, s, m, rig);
        BedKits.Build(t, accessories, def, s, m, kit);
        if (def.Kind != BedKind.Container)
        {
            // "load" starts as the unload state does, so two flips bring both back.
            var anim = bed.AddComponent<Animator>();
            anim.SetBool("load", true);
            anim.AddClip(def.Kind == BedKind.Dump ? BedAnimation.Dump : BedAnimation.Fixed);
            kit.m_Animator = anim;
        }
        return bed;
    }

    static void Fixed(Transform t, BedShape s, TruckMaterials m, kit_loadbak kit, bool steel)
    {
        float headTop = Floor + s.Hs + (steel ? 0.15f : 0.45f);
        var body = s.Painted(Floor, s.Hs + Floor);
        var trim = new PartMesh();
        Subframe(trim, s);
        body.Box(new(-s.Hw, 0.14f, -s.Len), new(s.Hw, Floor, 0), Color.White);
        body.Box(new(-s.Hw, Floor, -0.08f), new(s.Hw, headTop, 0), Color.White);
        foreach (float x in new[] { -1f, 1f })
            body.Box(new(x * s.Hw - 0.045f, Floor, -s.Len), new(x * s.Hw + 0.045f, Floor + s.Hs + 0.05f, -s.Len + 0.09f), Color.White);
        // A wooden bed's tall headboard carries a chrome-capped crown, the way painted trucks do.
        trim.Box(new(-s.Hw, headTop, -0.09f), new(s.Hw, headTop + 0.04f, 0.01f), steel ? Trim.Steel : Trim.Chrome);
        Draw(t, "bak", body, m.Loadbak);
        Draw(t, "bak_trim", trim, m.Trim);

        foreach (var (name, x) in new[] { ("side_L", -1f), ("side_R", 1f) })
        {
            // Pivot on the hinge line at the side's outer bottom edge; the board rises from it.
            var side = Child(t, name, new(x * s.Hw, Floor, -s.Len / 2));
            float hz = s.Len / 2 - 0.1f, xin = -x * 0.05f;
            var board = new PartMesh { Uv = SkinAtlas.Bed(s.Slot, s.Slots, -hz, hz, 0.05f, 0, s.Hs) };
            board.Box(new(Math.Min(0, xin), 0, -hz), new(Math.Max(0, xin), s.Hs, hz), Color.White);
            var fit = new PartMesh();
            fit.Box(new(Math.Min(0, xin) - 0.01f, s.Hs, -hz), new(Math.Max(0, xin) + 0.01f, s.Hs + 0.03f, hz), Trim.Steel);
            foreach (float z in new[] { -hz * 0.6f, 0, hz * 0.6f })
                fit.Box(new(x * 0.012f - 0.012f, 0, z - 0.04f), new(x * 0.012f + 0.012f, s.Hs * 0.8f, z + 0.04f), Trim.Dark);
            Draw(side.Transform, "board", board, m.Loadbak);
            Draw(side.Transform, "fittings", fit, m.Trim);
        }
        var gate = Child(t, "tailgate", new(0, Floor, -s.Len));
        float gx = s.Hw - 0.1f;
        var gb = new PartMesh { Uv = SkinAtlas.Bed(s.Slot, s.Slots, -1, 1, gx, 0, s.Hs) };
        gb.Box(new(-gx, 0, -0.05f), new(gx, s.Hs, 0), Color.White);
        var gf = new PartMesh();
        gf.Box(new(-gx, s.Hs, -0.06f), new(gx, s.Hs + 0.03f, 0.01f), Trim.Steel);
        foreach (float x in new[] { -0.6f, 0.6f })
            gf.Box(new(x * gx - 0.03f, s.Hs * 0.55f, -0.075f), new(x * gx + 0.03f, s.Hs * 0.75f, -0.05f), Trim.Chrome);
        Draw(gate.Transform, "board", gb, m.Loadbak);
        Draw(gate.Transform, "fittings", gf, m.Trim);

        var roll = Child(t, "base_terpal");
        var rp = new PartMesh();
        rp.CylinderX(new(0, headTop + 0.11f, -0.04f), 0.08f, 2 * s.Hw - 0.2f, 8, new Color(0.3f, 0.36f, 0.24f));
        foreach (float x in new[] { -0.6f, 0f, 0.6f })
            rp.Box(new(x * s.Hw - 0.02f, headTop + 0.02f, -0.15f), new(x * s.Hw + 0.02f, headTop + 0.24f, 0.07f), Trim.Dark);
        Draw(roll.Transform, "roll", rp, m.Trim);
        kit.base_terpal = roll;
        var holder = Child(t, "muatan", new(0, Floor, -s.Len / 2));
        BedCargo.Fixed(holder.Transform, s, steel, m.Cargo, kit);
    }

    static Transform Dump(Transform t, BedShape s, TruckMaterials m, kit_loadbak kit)
    {
        var trim = new PartMesh();
        Subframe(trim, s);
        foreach (float x in new[] { -0.45f, 0.45f })
            trim.Box(new(x - 0.06f, 0.05f, -s.Len - 0.04f), new(x + 0.06f, 0.2f, -s.Len + 0.12f), Trim.Steel);
        // The ram stands under the front of the body and lifts it.
        trim.B.AddFrustum(new(0, 0.02f, -0.7f), new(0, 0.16f, -0.45f), 0.1f, 0.08f, 8, Trim.Steel);
        Draw(t, "subframe", trim, m.Trim);

        // The tipping body hangs from its rear hinge: its pivot sits on the hinge line.
        var tip = Child(t, "dump_body", new(0, 0.16f, -s.Len));
        var body = new PartMesh { Uv = SkinAtlas.Bed(s.Slot, s.Slots, 0, s.Len, s.Hw, 0.1f, s.Hs) };
        body.Box(new(-s.Hw, 0, 0), new(s.Hw, 0.1f, s.Len), Color.White);
        foreach (float x in new[] { -1f, 1f })
            body.Box(new(Math.Min(x * s.Hw, x * (s.Hw - 0.06f)), 0.1f, 0), new(Math.Max(x * s.Hw, x * (s.Hw - 0.06f)), s.Hs, s.Len), Color.White);
        body.Box(new(-s.Hw, 0.1f, s.Len - 0.08f), new(s.Hw, s.Hs + 0.15f, s.Len), Color.White);
        var ribs = new PartMesh();
        foreach (float x in new[] { -1f, 1f })
        {
            ribs.Box(new(x * s.Hw - 0.03f, s.Hs, 0), new(x * s.Hw + 0.03f, s.Hs + 0.06f, s.Len), Trim.Dark);
            for (int i = 1; i < 4; i++)
            {
                float z = s.Len * i / 4f;
                ribs.Box(new(x * (s.Hw + 0.005f) - 0.02f, 0.1f, z - 0.05f), new(x * (s.Hw + 0.005f) + 0.02f, s.Hs, z + 0.05f), Trim.Dark);
            }
        }
        Draw(tip.Transform, "bak", body, m.Loadbak);
        Draw(tip.Transform, "ribs", ribs, m.Trim);

        var gate = Child(tip.Transform, "tailgate", new(0, s.Hs, 0));
        var gb = new PartMesh { Uv = SkinAtlas.Bed(s.Slot, s.Slots, -1, 1, s.Hw, -s.Hs, 0) };
        gb.Box(new(-s.Hw + 0.06f, -s.Hs + 0.1f, -0.06f), new(s.Hw - 0.06f, 0, 0), Color.White);
        Draw(gate.Transform, "board", gb, m.Loadbak);

        // The heap of the dump missions: entry 0 of the cargo, shown when loaded.
        var heap = Child(tip.Transform, "muatan_pasir");
        var hp = new PartMesh();
        hp.Profile([new(0.1f, 0.1f), new(s.Len - 0.15f, 0.1f), new(s.Len - 0.5f, s.Hs * 0.95f), new(0.45f, s.Hs * 0.95f)], -s.Hw + 0.07f, s.Hw - 0.07f, Color.White);
        kit.muatan_texture.AddRange(BedCargo.DumpTextures());
        if (Draw(heap.Transform, "heap", hp, kit.muatan_texture[0]) is { } heapRenderer)
        {
            heapRenderer.Enabled = false;
            kit.muatan_mesh.Add(heapRenderer);
        }
        // The heap stays active: its animator empties and fills the body (integer "load").
        heap.AddComponent<Animator>().AddClip(BedAnimation.Heap);
        kit.muatan.Add(heap);
        GroundHeap(t, s, kit);
        return tip.Transform;
    }

    /// <summary>
    /// The tipped load's heap and its spawner; the heap is put down behind the bed's rear. The heap
    /// is a template of its own, outside the truck, so it is no part of the truck's shape.
    /// </summary>
    static void GroundHeap(Transform t, BedShape s, kit_loadbak kit)
    {
        var pos = Child(t, "pos_muatan_done", new(0, 0, -s.Len - 1.4f));
        var done = GameObject.CreateTemplate("muatan_done");
        var hp = new PartMesh();
        hp.B.AddFrustum(Vector3.Zero, new(0, 0.75f, 0), 1.9f, 0.7f, 12, Color.White, false, false);
        hp.B.AddFrustum(new(0, 0.75f, 0), new(0, 1.05f, 0), 0.7f, 0.05f, 12, Color.White, false, false);
        var heap = done.AddComponent<dump_muatan_done>();
        heap.texture.AddRange(kit.muatan_texture);
        heap.mesh = Draw(done.Transform, "heap", hp, kit.muatan_texture[0]);
        var spawner = Child(t, HeapSpawnerName);
        var spawn = spawner.AddComponent<spawn_dump_muatan_donw>();
        spawn.pos = pos.Transform;
        spawn.done = done;
        spawner.SetActive(false);
    }

    static void Flat(Transform t, BedShape s, TruckMaterials m, kit_loadbak kit)
    {
        var trim = new PartMesh();
        Subframe(trim, s);
        var deck = s.Painted(0.26f, 0.26f + s.Hs);
        deck.Box(new(-s.Hw, 0.14f, -s.Len), new(s.Hw, 0.26f, 0), Color.White);
        foreach (float x in new[] { -1f, 1f })
            deck.Box(new(Math.Min(x * s.Hw, x * (s.Hw - 0.05f)), 0.26f, -s.Len), new(Math.Max(x * s.Hw, x * (s.Hw - 0.05f)), 0.26f + s.Hs, -0.1f), Color.White);
        Draw(t, "deck", deck, m.Loadbak);
        // Ladder rack behind the cab, twist locks at the corners.
        float top = 0.26f + Math.Max(1.1f, s.Hs + 0.6f);
        foreach (float x in new[] { -1f, 1f })
            trim.B.AddBeam(new(x * (s.Hw - 0.05f), 0.26f, -0.06f), new(x * (s.Hw - 0.05f), top, -0.06f), 0.08f, 0.08f, Trim.Steel);
        for (int i = 0; i < 4; i++)
        {
            float y = 0.4f + (top - 0.4f) * i / 3f;
            trim.B.AddBeam(new(-s.Hw + 0.05f, y, -0.06f), new(s.Hw - 0.05f, y, -0.06f), 0.05f, 0.06f, Trim.Steel);
        }
        foreach (float x in new[] { -1f, 1f })
        foreach (float z in new[] { -0.4f, -s.Len + 0.2f })
            trim.Box(new(x * (s.Hw - 0.25f) - 0.06f, 0.26f, z - 0.06f), new(x * (s.Hw - 0.25f) + 0.06f, 0.32f, z + 0.06f), Trim.Yellow);
        Draw(t, "deck_trim", trim, m.Trim);
        var holder = Child(t, "muatan", new(0, 0.26f, -s.Len / 2));
        BedCargo.Flat(holder.Transform, s, m.Cargo, kit);
    }

    static void Subframe(PartMesh p, BedShape s)
    {
        foreach (float x in new[] { -0.45f, 0.45f })
            p.Box(new(x - 0.06f, 0, -s.Len), new(x + 0.06f, 0.14f, 0), Trim.Dark);
        int n = Math.Max(2, (int)(s.Len / 0.8f));
        for (int i = 0; i <= n; i++)
        {
            float z = -s.Len + 0.05f + (s.Len - 0.1f) * i / n;
            p.Box(new(-s.Hw + 0.02f, 0.08f, z - 0.04f), new(s.Hw - 0.02f, 0.14f, z + 0.04f), Trim.Dark, Faces.Top);
        }
    }

    /// <summary>The bed's own tail lamps on a sill across its rear, so a long bed is lit at its end.</summary>
    static void RearSill(Transform t, BedShape s, TruckMaterials m, TruckRig rig)
    {
        var p = new PartMesh();
        float z = -s.Len;
        p.Box(new(-s.Hw, -0.02f, z - 0.02f), new(s.Hw, 0.14f, z + 0.06f), Trim.Dark);
        Draw(t, "sill", p, m.Trim);
        foreach (var (name, kind, x) in new[] { ("brakelight_L", "brake", -s.Hw + 0.14f), ("brakelight_R", "brake", s.Hw - 0.14f), ("seinL_rear", "seinL", -s.Hw + 0.34f), ("seinR_rear", "seinR", s.Hw - 0.34f) })
        {
            var lamp = new PartMesh();
            lamp.Box(new(x - 0.08f, 0.01f, z - 0.035f), new(x + 0.08f, 0.11f, z - 0.02f), kind == "brake" ? Trim.BrakeGlass : Trim.SeinGlass, Faces.Front);
            Lamp(t, name, kind, lamp, m, rig);
        }
    }
}

/// <summary>A bed's size and its slot in the skin atlas.</summary>
public sealed record BedShape(int Slot, int Slots, float Len, float Hw, float Hs)
{
    public PartMesh Painted(float yMin, float yMax) => new() { Uv = SkinAtlas.Bed(Slot, Slots, -Len, 0, Hw, yMin, yMax) };
}
