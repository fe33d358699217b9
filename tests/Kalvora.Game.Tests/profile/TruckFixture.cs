/*
 * Builds a truck template by hand and puts it, with fresh materials, on the game manager, so that
 * tests depend on known parts and names. Install is the entry point and calls Template, which
 * hangs cabs, beds and wheels under one root with Child and fills each accessory list with Fill.
 * Driving data and bed definitions still come from the shared game catalogue.
 */
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;
using Kalvora.Game.garage;

namespace Kalvora.Game.Tests.profile;

/// <summary>
/// A small truck template with two of everything (cabs, cab accessories, beds, bed accessories,
/// rims at two wheel positions, tyres, stock skins), named so a test can tell what shows.
/// Bed 2 has no covers. Installed on the game manager before the profile load reaches it.
/// </summary>
internal static class TruckFixture
{
    /// <summary>
    /// These match the middle part of the cab accessory names, such as "h1_spion_0".
    /// </summary>
    public static readonly string[] CabCategories = { "lampu", "spion", "atap", "hbump", "strobo" };

    /// <summary>
    /// Gives each paint slot a list with a single material, so tests can read a slot at index 0.
    /// </summary>
    public static void Install(game_manager gm)
    {
        gm.truk = Template();
        gm.tires_mat = new Material("tires");
        gm.body_mat = new() { new Material("body") };
        gm.loadbak_mat = new() { new Material("loadbak") };
        gm.glass_mat = new() { new Material("glass") };
        gm.velg_mat = new() { new Material("velg") };
    }

    public static GameObject Template()
    {
        var truk = GameObject.CreateTemplate("truk");
        var kit = truk.AddComponent<vehicle_kit>();
        truk.AddComponent<Rigidbody>().IsKinematic = true;
        // The cab, its price and its stock skin are added in the same pass, so one index finds all
        // three. Cab 1 costs 100000 × 2 = 200000 and wears "stock_1".
        for (int h = 0; h < 2; h++)
        {
            var head = Child(truk, $"head_{h}");
            var cab = head.AddComponent<kit_head>();
            cab.drive = GameRun.Content.Catalogue.head[h].Drive;
            Fill(head, cab.kit_lampu, $"h{h}_lampu");
            Fill(head, cab.kit_spion, $"h{h}_spion");
            Fill(head, cab.kit_atap, $"h{h}_atap");
            Fill(head, cab.kit_hbump, $"h{h}_hbump");
            Fill(head, cab.kit_strobo, $"h{h}_strobo");
            kit.head.Add(head);
            kit.harga_head.Add(100000 * (h + 1));
            kit.default_skin.Add(Texture.FromPixels($"stock_{h}", 1, 1, [255, 255, 255, 255]));
        }
        // Beds are named from 1 but the lists count from 0: "bed_1" takes catalogue entry 0 and
        // becomes kit.loadbak[0].
        for (int b = 1; b <= 2; b++)
        {
            var bed = Child(truk, $"bed_{b}");
            var lb = bed.AddComponent<kit_loadbak>();
            lb.def = GameRun.Content.Catalogue.loadbak[b - 1];
            if (b == 1) Fill(bed, lb.kit_cover, $"b{b}_cover");
            Fill(bed, lb.kit_terpal, $"b{b}_terpal");
            Fill(bed, lb.kit_lbbump, $"b{b}_lbbump");
            kit.loadbak.Add(bed);
        }
        // Has one entry more than kit.loadbak, starting with 0, so the two lists do not line up
        // index for index.
        kit.harga_loadbak.AddRange([0, 60000, 120000]);

        var wheels = Child(truk, "wheels");
        kit.wheel_custom = wheels.AddComponent<wheel_grup>();
        for (int w = 0; w < 2; w++)
        {
            var position = Child(wheels, $"wheel_{w}");
            var rims = position.AddComponent<wheel_pilihan>();
            Fill(position, rims.wheel_custom, $"w{w}_velg");
            kit.wheel_custom.all_wheel.Add(rims);
        }
        kit.tires.Add(Texture.FromPixels("tyre_0", 1, 1, [0, 0, 0, 255]));
        // The two tyres differ in their pixel values as well as in their names.
        kit.tires.Add(Texture.FromPixels("tyre_1", 1, 1, [9, 9, 9, 255]));
        return truk;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = GameObject.CreateTemplate(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>
    /// Adds two new children to both the hierarchy and the list; the prefix "w0_velg" gives
    /// "w0_velg_0" and "w0_velg_1".
    /// </summary>
    static void Fill(GameObject parent, List<GameObject> list, string prefix)
    {
        for (int i = 0; i < 2; i++) list.Add(Child(parent, $"{prefix}_{i}"));
    }

    /// <summary>Names of the active variants of a list.</summary>
    public static string[] Shown(IEnumerable<GameObject> variants) => variants.Where(v => v.ActiveSelf).Select(v => v.Name).ToArray();
}
