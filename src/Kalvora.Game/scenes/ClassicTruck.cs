using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Animation;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.garage;
using Kalvora.Game.garage.TruckModel;
using Kalvora.Game.missions.classic;
using Kalvora.Game.world.MapGeometry;

namespace Kalvora.Game.scenes;

/// <summary>
/// The classic map's truck: the game's truck model with its first cab, and the two beds the
/// coachbuilder sells (the wooden fixed bed as bed 1, the dump bed as bed 2) worked by their own
/// hinged parts instead of the main game's bed clips. Returned as a template the manager places.
/// </summary>
public static class ClassicTruck
{
    public sealed record Parts(GameObject Template, List<Material> Paint, List<string> PaintNames);

    public static Parts Build(CatalogueData catalogue, ClassicMapData map)
    {
        var truk = TruckTemplate.Build(catalogue);
        TruckPhysics.Fit(truk);
        truk.Name = "classic_truck";
        truk.Tag = "Truck";
        var kit = truk.GetComponent<vehicle_kit>()!;
        var rig = truk.GetComponent<TruckRig>()!;
        var fixedBed = kit.loadbak.First(b => b.GetComponent<kit_loadbak>()?.def?.Kind is BedKind.Wooden or BedKind.Steel);
        var dumpBed = kit.loadbak.First(b => b.GetComponent<kit_loadbak>()?.def?.Kind == BedKind.Dump);
        foreach (var bed in new[] { fixedBed, dumpBed })
        {
            // The hinged parts move the bed here; the main game's clips would pull them back.
            foreach (var a in bed.GetComponentsInChildren<Animator>(true)) a.Enabled = false;
            if (bed.GetComponent<kit_loadbak>() is { } kl) kl.Enabled = false;
        }

        // The dump bed gets a paint of its own, so the two beds are painted apart.
        var dumpPaint = rig.paint_loadbak!.Clone("paint_dump");
        foreach (var r in dumpBed.GetComponentsInChildren<MeshRenderer>(true))
            if (r.Material == rig.paint_loadbak) r.Material = dumpPaint;

        var holder = truk.AddComponent<Muatan>();
        holder.id_truck = map.Truck.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        holder.beratkosong = map.Truck.EmptyMass;
        holder.RB = truk.GetComponent<Rigidbody>();
        var noBed = Child(truk.Transform, "no_bed");
        holder.bak.AddRange([noBed, fixedBed, dumpBed]);
        holder.muatandump = Dump(dumpBed, map.Truck.UnloadSeconds, holder);
        holder.muatanfixed = Fixed(fixedBed, map.Truck.UnloadSeconds);

        // Parts 1 to 4 of the paint shop, and the trim that follows part 2.
        var paint = new List<Material> { rig.paint_body!, rig.paint_velg!, rig.paint_loadbak!, dumpPaint, rig.trim! };
        return new Parts(truk, paint, ["Cab", "Rims and trim", "Fixed bed", "Dump bed"]);
    }

    static GameObject Child(Transform parent, string name, Vector3 at = default)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        return go;
    }

    static Openable Hinge(Transform? part, Vector3 open, float seconds)
    {
        var o = part!.GameObject.AddComponent<Openable>();
        o.open = open;
        o.close = Vector3.Zero;
        o.times = seconds;
        return o;
    }

    static dump_unload Dump(GameObject bed, float seconds, Muatan holder)
    {
        var kl = bed.GetComponent<kit_loadbak>()!;
        float len = Math.Max(1.5f, kl.def!.LengthM), hw = Math.Max(0.6f, kl.def.WidthM / 2);
        var du = bed.AddComponent<dump_unload>();
        du.waktu = seconds;
        du._muatan = holder;
        var body = bed.Transform.Find("dump_body");
        du.dump.Add(Hinge(body, new Vector3(-BedAnimation.TipDeg, 0, 0), seconds));
        du.dump.Add(Hinge(body?.Find("tailgate"), new Vector3(BedAnimation.DumpGateDeg, 0, 0), seconds));

        var heap = kl.muatan[0];
        foreach (var r in heap.GetComponentsInChildren<MeshRenderer>(true)) r.Enabled = true;
        heap.SetActive(false);
        du.pasir_dump = heap;
        du.muatanmat.AddRange(kl.muatan_texture);

        // The stream falls from the tipped body's rear edge to the ground.
        var stream = Child(bed.Transform, "pasir_jalan", new Vector3(0, -0.1f, -len - 0.35f));
        var sb = new MeshBuilder();
        sb.AddFrustum(new Vector3(0, 0.6f, 0), new Vector3(0, -1.4f, -0.3f), hw * 0.45f, hw * 0.6f, 10, Color.White);
        Draw(stream, "stream", sb.Build("pasir_jalan"), kl.muatan_texture[0]);
        stream.Transform.LocalScale = du.scalapasirjalanstop;
        stream.SetActive(false);
        du.pasir_jalan = stream;

        du.position_pasir_done = Child(bed.Transform, "pos_pasir_done", new Vector3(0, 0, -len - 2.4f)).Transform;
        foreach (var m in kl.muatan_texture) du.template_pasir_done.Add(GroundHeap(m, seconds));
        return du;
    }

    /// <summary>A ground heap in one sand, growing over the unloading's 2 W.</summary>
    static GameObject GroundHeap(Material m, float seconds)
    {
        var t = GameObject.CreateTemplate("pasir_done_" + m.Name);
        var pile = new GameObject("pasir", t.Transform);
        var b = new MeshBuilder();
        b.AddFrustum(Vector3.Zero, new Vector3(0, 0.8f, 0), 2.1f, 0.8f, 14, Color.White, false, false);
        b.AddFrustum(new Vector3(0, 0.8f, 0), new Vector3(0, 1.15f, 0), 0.8f, 0.05f, 14, Color.White, false, false);
        Draw(pile, "heap", b.Build("pasir_done"), m);
        var grow = t.AddComponent<pasir_done>();
        grow.pasir = pile;
        grow.time = 2 * seconds;
        grow.scaler = Vector3.One;
        return t;
    }

    static fixed_unload Fixed(GameObject bed, float seconds)
    {
        var kl = bed.GetComponent<kit_loadbak>()!;
        var fu = bed.AddComponent<fixed_unload>();
        fu.waktu = seconds;
        foreach (var (name, open) in new[] { ("side_L", new Vector3(0, 0, 90)), ("side_R", new Vector3(0, 0, -90)), ("tailgate", new Vector3(-90, 0, 0)) })
            fu.unload.Add(Hinge(bed.Transform.Find(name), open, 1f));

        // By cargo index: 1 sacks, 2 timber planks, 3 logs; 0 is empty.
        fu._muatan.AddRange([null, kl.muatan[0], kl.muatan[2], kl.muatan[3]]);
        if (kl.muatan[3].GetComponent<Kalvora.Game.missions.random_muatan>() is { muatan.Count: > 1 } variants) variants.muatan[1].SetActive(true);
        fu.template_muatan.Add(null);
        for (int i = 1; i < fu._muatan.Count; i++) fu.template_muatan.Add(fu._muatan[i] is { } cargo ? GroundLoad(cargo) : null);
        fu.unloadpos = Child(bed.Transform, "unloadpos", new Vector3(kl.def!.WidthM / 2 + 2.4f, 0, -kl.def.LengthM / 2)).Transform;

        // Tarpaulin model 0 is the bare bed, so the load shows; model 1 (the orange one) is drawn closed over it or folded.
        if (kl.kit_terpal.Count > 2)
        {
            fu.terpal.Add(kl.kit_terpal[0]);
            fu.terpal.Add(kl.kit_terpal[2]);
            fu.terpal1_close = kl.kit_terpal[2].Transform.Find("terpal")?.GameObject;
            fu.terpal1_close?.SetActive(false);
        }
        fu.terpal1_open = kl.base_terpal;
        return fu;
    }

    /// <summary>The bed's cargo as it lies on the ground after unloading.</summary>
    static GameObject GroundLoad(GameObject cargo)
    {
        var t = GameObject.CreateTemplate(cargo.Name + "_done");
        foreach (var r in cargo.GetComponentsInChildren<MeshRenderer>(true))
        {
            // Only the shown variant of a random cargo.
            if (r.Transform.Parent is { } p && p != cargo.Transform && !p.GameObject.ActiveSelf) continue;
            var local = Vector3.Transform(r.Transform.Position, cargo.Transform.WorldToLocal);
            Draw(t, r.GameObject.Name, r.Mesh!, r.Material!, local);
        }
        return t;
    }

    static void Draw(GameObject parent, string name, Mesh mesh, Material m, Vector3 at = default)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = m;
    }
}
