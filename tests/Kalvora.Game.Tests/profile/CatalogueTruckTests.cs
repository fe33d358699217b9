/*
 * Loads a stored profile onto the truck template and catalogue that the game itself builds, with
 * no fixture truck installed. The store is seeded, 20 frames run the whole load, and the active
 * variants are then read back by index. This catches a mismatch between the catalogue's order and
 * the ids kept in saves.
 */
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.garage.TruckModel;

namespace Kalvora.Game.Tests.profile;

/// <summary>The profile load on the game's own truck template and catalogue.</summary>
public class CatalogueTruckTests
{
    [Fact]
    public void A_stored_truck_comes_back_with_its_cab_kits_rims_tyres_and_paint()
    {
        using var run = new GameRun(seed: s =>
        {
            s.SetString("nama", "Budi");
            s.SetInt("jumlahtruk", 1);
            s.SetInt("head", 2);
            s.SetInt("atap", 1);
            s.SetInt("velg", 2);
            s.SetInt("tires", 1);
            s.SetInt("loadbak", 1);
            s.SetInt("terpal", 2);
            s.SetString("paint_body", "#FF8000");
        });
        run.Step(20);
        var gm = game_manager.GM!;
        var kit = gm.OwnedKit!;
        var catalogue = GameRun.Content.Catalogue;
        Assert.Equal(new[] { catalogue.head[2].Name }, TruckFixture.Shown(kit.head));

        var cab = kit.head[2].GetComponent<kit_head>()!;
        Assert.Equal(new[] { 1 }, Active(cab.kit_atap));
        // No lampu key was stored, so the kit falls to variant 0.
        Assert.Equal(new[] { 0 }, Active(cab.kit_lampu));
        Assert.Equal(new[] { 0 }, Active(kit.loadbak)); // bed id 1 is the first bed
        Assert.Equal(new[] { 2 }, Active(kit.loadbak[0].GetComponent<kit_loadbak>()!.kit_terpal));
        Assert.All(kit.wheel_custom!.all_wheel, w => Assert.Equal(new[] { 2 }, Active(w.wheel_custom)));
        // The same texture instance is expected, not an equal copy.
        Assert.Same(kit.tires[1], gm.tires_mat!.GetTexture("_Texture"));

        // The owned truck shares the template's paint material, so painting the slot paints it.
        var rig = gm.OwnedTruck!.GetComponent<TruckRig>()!;
        Assert.Same(gm.body_mat[0], rig.paint_body);
        // #FF8000 splits into the bytes FF, 80 and 00, which are 255, 128 and 0.
        Assert.Equal(Color.FromBytes(255, 128, 0), rig.paint_body!.GetColor("_Color"));
        // No glass skin is stored, so slot 2 carries the default one.
        Assert.Same(kit.default_skin[2], rig.paint_glass!.GetTexture("_Texture"));
    }

    /// <summary>
    /// Returns the indexes of the active variants, so one comparison shows both that the right one
    /// is on and that no other is.
    /// </summary>
    static int[] Active(IReadOnlyList<GameObject> variants) =>
        variants.Select((v, i) => (v, i)).Where(p => p.v.ActiveSelf).Select(p => p.i).ToArray();
}
