/*
 * Turns a catalogue into one inactive-by-default set of parts under a single root, with only cab 0
 * switched on. `Build` first adds the components and shared materials, then fills the lists of
 * `vehicle_kit` and `TruckRig` cab by cab and bed by bed, and last creates the shared anchors and
 * fits them. Those lists are matched by index, so a cab or bed must be added to all of its lists
 * in the same pass.
 */
using Kalvora.Engine;
using Kalvora.Game.content;
using static Kalvora.Game.garage.TruckModel.Parts;

namespace Kalvora.Game.garage.TruckModel;

/// <summary>
/// The one truck template: every cab of the catalogue with its accessories and wheels, every
/// cargo bed with its accessories, the prices, stock skins and tyre textures. Only the first cab
/// is on; every bed is off (bed id 0 is "no bed").
/// </summary>
public static class TruckTemplate
{
    public static GameObject Build(CatalogueData catalogue)
    {
        ArgumentNullException.ThrowIfNull(catalogue);
        // At least one cab is required because `default_skin[0]` is read below and the final fit
        // needs an active cab.
        if (catalogue.head.Count == 0) throw new ArgumentException("the catalogue has no cab to build a truck from", nameof(catalogue));

        var truk = GameObject.CreateTemplate("truk");
        var kit = truk.AddComponent<vehicle_kit>();
        var rig = truk.AddComponent<TruckRig>();
        var grup = truk.AddComponent<wheel_grup>();
        kit.wheel_custom = grup;
        var m = new TruckMaterials();
        Wire(rig, m);

        for (int i = 0; i < catalogue.head.Count; i++)
        {
            var def = catalogue.head[i];
            var c = new CabLayout(def.Shape);
            var head = Child(truk.Transform, def.Name);
            var kh = head.AddComponent<kit_head>();
            kh.drive = def.Drive;
            var cab = head.AddComponent<CabRig>();
            CabBody.Build(head.Transform, c, m);
            CabFittings.Build(head, c, m, rig, cab, kit);
            CabKits.Build(head.Transform, def, c, m, rig, kh);
            RgbModule.Build(head.Transform, c);
            Wheels.Build(head.Transform, c, m, catalogue.velg, grup, cab);
            head.SetActive(i == 0);
            kit.head.Add(head);
            kit.harga_head.Add(def.harga_head);
            // The skin takes the whole bed list, since each cab's texture also holds a region for
            // every bed.
            kit.default_skin.Add(TruckTextures.Skin(i, def, catalogue.loadbak));
            rig.cabs.Add(cab);
        }
        for (int k = 0; k < catalogue.loadbak.Count; k++)
        {
            var bed = Beds.Build(truk.Transform, catalogue.loadbak[k], k, catalogue.loadbak.Count, m, rig);
            bed.SetActive(false);
            kit.loadbak.Add(bed);
            // Lengths under 1.5 m count as 1.5 here, so a catalogue value of 0.8 is fitted as 1.5.
            // `Fit` uses this number to place the bed's rear end.
            rig.bed_length.Add(Math.Max(1.5f, catalogue.loadbak[k].LengthM));
        }
        kit.harga_loadbak.AddRange(catalogue.harga_loadbak);
        kit.harga_wheel.AddRange(catalogue.harga_wheel);
        kit.harga_tires.AddRange(catalogue.harga_tires);
        for (int i = 0; i < catalogue.tires.Count; i++) kit.tires.Add(TruckTextures.Tyre(i, catalogue.tires[i]));

        // Until a skin or tyre is chosen, the truck shows the first cab's stock look.
        m.Body.MainTexture = m.Glass.MainTexture = m.Loadbak.MainTexture = kit.default_skin[0];
        if (kit.tires.Count > 0) m.Tires.MainTexture = kit.tires[0];

        // These anchors start at the root's origin; `Fit` moves each to the matching mount of the
        // active cab, if the cab has one.
        kit.player_pos_out = Child(truk.Transform, "player_pos_out").Transform;
        kit.io_trigger = Child(truk.Transform, "io_trigger");
        kit.Lcam = Child(truk.Transform, "Lcam").Transform;
        kit.Rcam = Child(truk.Transform, "Rcam").Transform;
        vehicle.LightsRig.Build(truk, rig);
        // Must follow the loops and the anchors, as it reads them all. With no bed on, it still
        // places every bed against cab 0 and leaves the frame's tail at zero shift.
        rig.Fit();
        return truk;
    }

    /// <summary>
    /// Hands over the same material instances the meshes are built with, so a change made through
    /// the rig shows on those meshes.
    /// </summary>
    static void Wire(TruckRig rig, TruckMaterials m)
    {
        rig.paint_body = m.Body;
        rig.paint_loadbak = m.Loadbak;
        rig.paint_glass = m.Glass;
        rig.paint_velg = m.Velg;
        rig.tires_mat = m.Tires;
        rig.trim = m.Trim;
        rig.strobo = m.Strobo;
        rig.lamp_materials.AddRange([m.Head, m.City, m.SeinL, m.SeinR, m.Brake]);
    }
}
