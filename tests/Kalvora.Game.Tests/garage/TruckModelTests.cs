/*
 * Checks the truck model that TruckTemplate.Build makes from the catalogue: its lists and prices,
 * shapes and anchors, materials, hinges, textures and the handling of odd catalogues. Tests that
 * only read use one shared template, while those that turn parts build their own and those that
 * switch cabs or beds work on a clone under a headless GameHost. Positions read as X to the right,
 * Y up and Z forward, in metres. The helpers at the end measure, compare and walk the object tree
 * for the tests above.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.garage;
using Kalvora.Game.garage.TruckModel;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.Tests.garage;

public class TruckModelTests
{
    static CatalogueData Cat => GameRun.Content.Catalogue;
    /// <summary>
    /// Built on first use and then shared by the tests of this class, so it must not be changed. A
    /// test that moves or switches parts needs its own Build or Instantiate, or it would alter what
    /// the others see.
    /// </summary>
    static readonly Lazy<GameObject> Shared = new(() => TruckTemplate.Build(Cat));
    static GameObject Template => Shared.Value;
    static vehicle_kit Kit => Template.GetComponent<vehicle_kit>()!;

    // ---- catalogue, prices and what is switched on ----

    [Fact]
    public void Heads_follow_the_catalogue_with_names_prices_and_a_stock_skin_each()
    {
        // The sequences are compared in order, not as sets, because a cab's index is what ties its
        // object, price, skin and dash cam together.
        Assert.Equal(Cat.head.Select(h => h.Name), Kit.head.Select(h => h.Name));
        Assert.Equal(Cat.head.Select(h => h.harga_head), Kit.harga_head);
        Assert.Equal(Cat.head.Count, Kit.default_skin.Count);
        Assert.Equal(Cat.head.Count, Kit.dashcam.Count);
        for (int i = 0; i < Cat.head.Count; i++)
        {
            var def = Cat.head[i];
            var kh = Kit.head[i].GetComponent<kit_head>()!;
            // Each cab has to hang directly under the truck's root, not deeper in the tree.
            Assert.Same(Template.Transform, Kit.head[i].Transform.Parent);
            Assert.Equal(def.kit_lampu, kh.kit_lampu.Select(v => v.Name));
            Assert.Equal(def.kit_strobo, kh.kit_strobo.Select(v => v.Name));
            Assert.Equal(def.harga_kit_lampu, kh.harga_kit_lampu);
            Assert.Equal(def.harga_kit_spion, kh.harga_kit_spion);
            Assert.Equal(def.harga_kit_atap, kh.harga_kit_atap);
            Assert.Equal(def.harga_kit_hbump, kh.harga_kit_hbump);
            Assert.Equal(def.harga_kit_strobo, kh.harga_kit_strobo);
        }
    }

    [Fact]
    public void Beds_rims_and_tyres_follow_the_catalogue()
    {
        Assert.Equal(Cat.loadbak.Select(b => b.Name), Kit.loadbak.Select(b => b.Name));
        // There is one price more than there are beds. The tests below likewise number beds from 1
        // and use 0 for a truck without one.
        Assert.Equal(Kit.loadbak.Count + 1, Kit.harga_loadbak.Count);
        Assert.Equal(Cat.harga_loadbak, Kit.harga_loadbak);
        Assert.Equal(Cat.harga_wheel, Kit.harga_wheel);
        Assert.Equal(Cat.harga_tires, Kit.harga_tires);
        Assert.Equal(Cat.tires.Count, Kit.tires.Count);
        for (int k = 0; k < Cat.loadbak.Count; k++)
        {
            var def = Cat.loadbak[k];
            var lk = Kit.loadbak[k].GetComponent<kit_loadbak>()!;
            Assert.Equal(def.kit_cover, lk.kit_cover.Select(v => v.Name));
            Assert.Equal(def.kit_terpal, lk.kit_terpal.Select(v => v.Name));
            Assert.Equal(def.kit_lbbump, lk.kit_lbbump.Select(v => v.Name));
            Assert.Equal(def.harga_cover, lk.harga_cover);
            Assert.Equal(def.harga_terpal, lk.harga_terpal);
            Assert.Equal(def.harga_lbbump, lk.harga_lbbump);
            // The expected side is true followed by false for the rest, so this demands that
            // variant 0 is on and all others are off.
            foreach (var list in new[] { lk.kit_cover, lk.kit_terpal, lk.kit_lbbump })
                Assert.Equal(list.Select((_, i) => i == 0), list.Select(v => v.ActiveSelf));
        }
    }

    [Fact]
    public void Only_the_first_cab_is_on_and_no_bed()
    {
        Assert.Equal(Kit.head.Select((_, i) => i == 0), Kit.head.Select(h => h.ActiveSelf));
        // Unlike the cabs, no bed is on in the template, not even the first.
        Assert.All(Kit.loadbak, b => Assert.False(b.ActiveSelf));
    }

    [Theory]
    [InlineData("lampu")]
    [InlineData("spion")]
    [InlineData("atap")]
    [InlineData("bumper")]
    [InlineData("strobo")]
    public void Every_cab_offers_distinct_variants_with_only_the_stock_one_on(string category)
    {
        // Goes through every cab, including those switched off; the variants' own ActiveSelf is
        // read, which does not depend on the cab's state.
        foreach (var head in Kit.head)
        {
            var list = Variants(head.GetComponent<kit_head>()!, category);
            Assert.True(list.Count >= 2, $"{head.Name} has {list.Count} {category} variants");
            Assert.Equal(list.Select((_, i) => i == 0), list.Select(v => v.ActiveSelf));
            // Look turns a variant into text from its triangle counts, positions and sizes,
            // rounded to 0.01 and sorted. Two variants that differ by less than that, or only in
            // colour, count as the same.
            var looks = list.Select(Look).ToList();
            Assert.True(looks.Distinct().Count() == looks.Count, $"{head.Name}: two {category} variants look the same");
        }
    }

    [Fact]
    public void Every_wheel_position_lists_the_same_rims_with_only_rim_0_on()
    {
        var grup = Kit.wheel_custom!;
        // Each wheel of every cab has its own entry in all_wheel, so the expected count is the sum
        // over the cabs, not the count of the one that is on.
        int wheels = Kit.head.Sum(h => h.GetComponent<CabRig>()!.wheels.Count);
        Assert.Equal(wheels, grup.all_wheel.Count);
        foreach (var pos in grup.all_wheel)
        {
            Assert.Equal(Cat.velg.Count, pos.wheel_custom.Count);
            Assert.Equal(pos.wheel_custom.Select((_, i) => i == 0), pos.wheel_custom.Select(r => r.ActiveSelf));
        }
        // Distinct looks are checked at the first position only; for the others the count and the
        // active pattern are compared.
        var rims = grup.all_wheel[0].wheel_custom.Select(Look).ToList();
        Assert.Equal(rims.Count, rims.Distinct().Count());
    }

    // ---- shapes and anchors ----

    [Fact]
    public void Cabs_differ_in_shape_and_carry_a_wheel_pair_per_axle()
    {
        // Compares every pair of cabs once. The distance between their size vectors must exceed
        // 0.05, so a difference spread over several axes counts as well.
        var bounds = Kit.head.Select(h => Bounds(h.Transform.Find("body")!.GameObject)).ToList();
        for (int i = 0; i < bounds.Count; i++)
        for (int j = i + 1; j < bounds.Count; j++)
            Assert.True(Vector3.Distance(bounds[i].Size, bounds[j].Size) > 0.05f, $"cabs {i} and {j} have the same size");
        for (int i = 0; i < Cat.head.Count; i++)
        {
            var wheels = Kit.head[i].GetComponent<CabRig>()!.wheels;
            // Two wheels per axle: a cab with three axles must have six.
            Assert.Equal(2 * Cat.head[i].Shape.Axles, wheels.Count);
            Assert.Contains(wheels, w => w.GameObject.Name == "wheel_FL");
            Assert.Contains(wheels, w => w.GameObject.Name == "wheel_RR");
            // A wheel centre as high as its radius puts the bottom of the tyre at height 0, on the
            // ground.
            Assert.All(wheels, w => Assert.Equal(Cat.head[i].Shape.WheelRadiusM, w.Position.Y, 3));
        }
    }

    [Fact]
    public void Each_cab_has_its_driver_anchors_chassis_and_fittings()
    {
        var rig = Template.GetComponent<TruckRig>()!;
        foreach (var head in Kit.head)
        {
            var cab = Bounds(head.Transform.Find("body")!.GameObject);
            // The dash cam list runs parallel to the cab list, so the cab's index finds its
            // camera.
            var eye = Kit.dashcam[Kit.head.IndexOf(head)];
            Assert.Same(head.Transform, eye.Parent);
            Assert.True(cab.Contains(eye.Position), $"{head.Name}: the dash cam is outside the cab");
            Assert.True(eye.Position.X > 0.2f, $"{head.Name}: the driver sits on the right");
            var chassis = head.GetComponent<CabRig>()!.chassis!;
            Assert.Equal("chassis", chassis.Tag);
            // The rig's lists cover all cabs together, so each check first narrows them to what
            // lies under this cab.
            Assert.Contains(rig.steeringWheel, s => s.Root == Template.Transform && IsUnder(s, head.Transform) && cab.Contains(s.Position));
            Assert.Equal(2, rig.wiper.Count(w => IsUnder(w, head.Transform)));
            Assert.Contains(rig.kemerdekaan, k => IsUnder(k.Transform, head.Transform) && k.ActiveSelf);
            // Collects the kinds of lamp that would shine with the stock parts. The cab's own
            // switch is left out, since otherwise every cab but the first would have none.
            // Superset allows further kinds beyond the five required.
            var stock = head.GetComponentsInChildren<VehicleLamp>(true).Where(l => ActiveInTemplate(l.GameObject, head)).Select(l => l.kind).ToHashSet();
            Assert.Superset(new HashSet<string> { "head", "city", "seinL", "seinR", "brake" }, stock);
        }
    }

    [Fact]
    public void Door_and_camera_anchors_sit_beside_the_first_cab()
    {
        // The cab is centred on X = 0, so half its width is where its side lies; anchors beyond
        // that are outside the cab.
        float half = Cat.head[0].Shape.CabWidthM / 2;
        Assert.Equal(0, Kit.player_pos_out!.Position.Y, 3);
        Assert.True(Kit.player_pos_out.Position.X > half, "the player gets out on the driver's (right) side");
        Assert.True(Kit.io_trigger!.Transform.Position.X > half);
        Assert.True(Kit.Lcam!.Position.X < -half && Kit.Rcam!.Position.X > half);
        // A dot product under -0.9 with the forward axis allows about 25 degrees away from looking
        // straight back.
        Assert.True(Vector3.Dot(Kit.Lcam.Forward, Vector3.UnitZ) < -0.9f, "side views look back along the truck");
    }

    [Fact]
    public void Paint_slots_are_shared_white_materials_and_their_faces_carry_no_tint()
    {
        var rig = Template.GetComponent<TruckRig>()!;
        // The four materials that the skins and the rim paint go on. Faces find them by reference,
        // so setting a texture on one changes all its users at once.
        var paint = new[] { rig.paint_body!, rig.paint_loadbak!, rig.paint_glass!, rig.paint_velg! };
        Assert.Equal(new[] { "paint_body", "paint_loadbak", "paint_glass", "paint_velg" }, paint.Select(m => m.Name));
        Assert.All(paint, m => Assert.Equal(Color.White, m.Color));
        var renderers = Template.GetComponentsInChildren<MeshRenderer>(true);
        foreach (var m in paint)
        {
            // Looks for the very same object, not an equal name, and the slot must have at least
            // one user or painting it would show nothing.
            var users = renderers.Where(r => ReferenceEquals(r.Material, m)).ToList();
            Assert.NotEmpty(users);
            Assert.All(users, r => Assert.All(r.Mesh!.Colors, c => Assert.Equal(Color.White, c)));
        }
        foreach (var head in Kit.head)
            Assert.Same(rig.paint_body, head.Transform.Find("body")!.GameObject.GetComponent<MeshRenderer>()!.Material);
        // Catches a stray copy: any renderer whose material has a paint_ name must use one of the
        // four above, or it would miss a change of skin.
        Assert.All(renderers.Where(r => r.Material!.Name.StartsWith("paint_")), r => Assert.Contains(r.Material, paint));
    }

    [Fact]
    public void Each_lamp_kind_has_one_material_shared_by_all_its_lamps()
    {
        var lamps = Template.GetComponentsInChildren<VehicleLamp>(true);
        // One material per kind means that changing it switches all lamps of that kind together.
        foreach (var kind in lamps.GroupBy(l => l.kind))
            Assert.Single(kind.Select(l => l.GetComponent<MeshRenderer>()!.Material).Distinct());
        // Five materials in all. As each kind has exactly one, two of the five kinds sharing a
        // material would bring this count down.
        Assert.Equal(5, lamps.Select(l => l.GetComponent<MeshRenderer>()!.Material).Distinct().Count());
        var rig = Template.GetComponent<TruckRig>()!;
        Assert.Equal(lamps.Count(l => l.kind == "head"), rig.headlight.Count);
        Assert.Equal(lamps.Count(l => l.kind == "brake"), rig.brakelight.Count);
    }

    // ---- moving parts ----

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Drop_sides_and_tailgate_turn_on_their_hinges_and_fold_clear_of_the_bed(int bedId)
    {
        // Builds a fresh truck because the parts are turned below. bedId counts from 1 and the
        // list from 0, so bed 3 is loadbak[2].
        var bed = TruckTemplate.Build(Cat).GetComponent<vehicle_kit>()!.loadbak[bedId - 1].Transform;
        var floor = Bounds(bed.Find("bak")!.GameObject);
        var (left, right, gate) = (bed.Find("side_L")!, bed.Find("side_R")!, bed.Find("tailgate")!);
        float half = Cat.loadbak[bedId - 1].WidthM / 2;
        // A part turns about its own origin, so the origins of the sides must lie on the bed's
        // edges and that of the tailgate on its rear end.
        Assert.Equal(-half, left.Position.X, 3);
        Assert.Equal(half, right.Position.X, 3);
        Assert.Equal(floor.Min.Z, gate.Position.Z, 3);

        // A quarter turn about Z takes up (+Y) to the left (-X), and the opposite turn takes it to
        // the right. For the tailgate, minus a quarter turn about X takes up to the rear (-Z).
        left.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        right.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2);
        gate.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        // Once folded, no part may reach back over the bed by more than 0.05, which leaves room
        // for its thickness.
        Assert.True(Bounds(left.GameObject).Max.X <= left.Position.X + 0.05f, "the left side folds outward");
        Assert.True(Bounds(right.GameObject).Min.X >= right.Position.X - 0.05f, "the right side folds outward");
        Assert.True(Bounds(gate.GameObject).Max.Z <= gate.Position.Z + 0.05f, "the tailgate folds backward");
    }

    [Fact]
    public void The_dump_body_tips_about_a_hinge_across_its_rear_end()
    {
        var bed = TruckTemplate.Build(Cat).GetComponent<vehicle_kit>()!.loadbak[1].Transform;
        var tip = bed.Find("dump_body")!;
        var floor = Bounds(tip.Find("bak")!.GameObject);
        // The hinge must lie on the lower rear edge of the floor; anywhere else the body would
        // swing through the frame or lift off it when tipped.
        Assert.Equal(floor.Min.Z, tip.Position.Z, 3);
        Assert.Equal(floor.Min.Y, tip.Position.Y, 3);
        var rest = Bounds(tip.GameObject);

        // At 45 degrees the front edge of a floor of length L rises by about 0.71 L and moves back
        // by about 0.29 L, so the limits of 0.5 and 0.2 below hold with some room.
        tip.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 4);
        var tipped = Bounds(tip.GameObject);
        float len = Cat.loadbak[1].LengthM;
        Assert.True(tipped.Max.Y > rest.Max.Y + len * 0.5f, "the front rises");
        Assert.True(tipped.Max.Z < rest.Max.Z - len * 0.2f, "the front swings back toward the hinge");
    }

    // ---- on the headless host ----

    [Fact]
    public void A_spawned_truck_points_only_at_its_own_parts()
    {
        using var host = NewHost();
        var truck = GameObject.Instantiate(Template);
        int checkedRefs = 0;
        // Reads the public fields of the garage components by reflection, so a field added later
        // is covered without a change here. Inactive parts are included.
        foreach (var c in truck.GetComponentsInChildren<Component>(true).Where(c => c.GetType().Namespace!.StartsWith("Kalvora.Game.garage")))
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
                foreach (var target in References(f.GetValue(c)))
                {
                    // A reference that Instantiate did not carry over to the clone would still
                    // lead to the template, whose root is a different transform.
                    Assert.True(target.Root == truck.Transform, $"{c.GetType().Name}.{f.Name} of the clone points outside it ({target.GameObject.Name})");
                    checkedRefs++;
                }
        // Guards against passing emptily, for instance if the namespace filter no longer matched
        // any component.
        Assert.True(checkedRefs > 100);
        Assert.Equal(Kit.default_skin, truck.GetComponent<vehicle_kit>()!.default_skin);
    }

    [Fact]
    public void Switching_cabs_brings_the_door_and_camera_anchors_to_the_new_cab()
    {
        using var host = NewHost();
        var truck = GameObject.Instantiate(Template);
        var kit = truck.GetComponent<vehicle_kit>()!;
        // The first cab is on to begin with, so the last one is taken first; going back to 0 then
        // shows that the anchors also return.
        foreach (int h in new[] { kit.head.Count - 1, 0 })
        {
            for (int i = 0; i < kit.head.Count; i++) kit.head[i].SetActive(i == h);
            // The anchors follow on the next frame, not at the moment the cab is switched, so a
            // step is needed before they are compared with the cab's mounts.
            host.Step(1 / 60f);
            var cab = kit.head[h].GetComponent<CabRig>()!;
            Assert.Equal(cab.mount_pos_out!.Position, kit.player_pos_out!.Position);
            Assert.Equal(cab.mount_io!.Position, kit.io_trigger!.Transform.Position);
            Assert.Equal(cab.mount_Lcam!.Position, kit.Lcam!.Position);
            Assert.Equal(cab.mount_Rcam!.Position, kit.Rcam!.Position);
            Assert.True(kit.player_pos_out.Position.X > Cat.head[h].Shape.CabWidthM / 2);
        }
    }

    [Fact]
    public void Every_bed_sits_behind_every_cab_covers_its_rear_wheels_and_leaves_no_bare_frame_behind()
    {
        using var host = NewHost();
        var truck = GameObject.Instantiate(Template);
        var kit = truck.GetComponent<vehicle_kit>()!;
        for (int h = 0; h < kit.head.Count; h++)
        for (int b = 0; b < kit.loadbak.Count; b++)
        {
            for (int i = 0; i < kit.head.Count; i++) kit.head[i].SetActive(i == h);
            for (int i = 0; i < kit.loadbak.Count; i++) kit.loadbak[i].SetActive(i == b);
            host.Step(1 / 60f);
            var cab = kit.head[h].GetComponent<CabRig>()!;
            string what = $"{kit.head[h].Name} with {kit.loadbak[b].Name}";
            // A bed's origin is at its front end and the bed runs backward from there, so the rear
            // is the front minus the length.
            float front = kit.loadbak[b].Transform.Position.Z, rear = front - Cat.loadbak[b].LengthM;
            Assert.True(front <= Bounds(kit.head[h].Transform.Find("body")!.GameObject).Min.Z, $"{what}: the bed runs into the cab");
            // The rearmost wheel centre minus the radius is the back edge of the tyre, and the bed
            // must reach at least that far.
            Assert.True(rear <= cab.wheels.Min(w => w.Position.Z) - Cat.head[h].Shape.WheelRadiusM, $"{what}: the rear wheels stick out behind the bed");
            // The frame may stick out behind the bed by 0.05 at most, whichever cab and bed are
            // combined.
            Assert.True(Bounds(cab.chassis!).Min.Z >= rear - 0.05f, $"{what}: bare frame behind the bed");
            Assert.Equal(cab.mount_loadbak!.Position.Y, kit.loadbak[b].Transform.Position.Y, 3);
        }
    }

    [Fact]
    public void Any_cab_with_its_stock_parts_any_bed_and_wheels_stays_within_the_triangle_budget()
    {
        using var host = NewHost();
        var truck = GameObject.Instantiate(Template);
        var kit = truck.GetComponent<vehicle_kit>()!;
        // Here b = 0 stands for no bed: i == b - 1 then compares with -1 and switches all of them
        // off. Bed b is at index b - 1.
        for (int h = 0; h < kit.head.Count; h++)
        for (int b = 0; b <= kit.loadbak.Count; b++)
        {
            for (int i = 0; i < kit.head.Count; i++) kit.head[i].SetActive(i == h);
            for (int i = 0; i < kit.loadbak.Count; i++) kit.loadbak[i].SetActive(i == b - 1);
            // Called without true, so only active parts are counted, that is, what would be drawn
            // for this combination.
            int tris = truck.GetComponentsInChildren<MeshRenderer>().Sum(r => r.Mesh!.TriangleCount);
            Assert.True(tris <= 6000, $"{kit.head[h].Name} with bed {b}: {tris} triangles");
        }
    }

    // ---- textures and bad input ----

    [Fact]
    public void Stock_skins_wear_each_cab_s_body_colour_and_tyres_differ()
    {
        for (int i = 0; i < Kit.default_skin.Count; i++)
        {
            var skin = Kit.default_skin[i];
            Assert.Equal(SkinAtlas.Size, skin.Width);
            Assert.True(Color.TryParseHex(Cat.head[i].BodyColor, out var body));
            // Row 30 of the body region is plain paint above the stripes.
            int at = (30 * skin.Width + 10) * 4;
            // Pixels holds four bytes each, row by row, so the index is (row * width + column) *
            // 4. With a width of 512, row 30 and column 10 give 61,480.
            Assert.Equal((body.R8, body.G8, body.B8), (skin.Pixels![at], skin.Pixels[at + 1], skin.Pixels[at + 2]));
        }
        // The bytes are turned into text so that Distinct compares the content; two arrays would
        // differ by reference even with equal pixels.
        Assert.Equal(Kit.default_skin.Count, Kit.default_skin.Select(t => Convert.ToHexString(t.Pixels!)).Distinct().Count());
        Assert.Equal(Kit.tires.Count, Kit.tires.Select(t => Convert.ToHexString(t.Pixels!)).Distinct().Count());
    }

    [Fact]
    public void Variant_names_the_model_does_not_know_still_get_distinct_parts()
    {
        // The with expression makes changed copies and leaves the shared catalogue alone. Each
        // list of names gets a price list of the same length, as in a proper catalogue.
        var cab = Cat.head[0] with { kit_atap = ["Standar", "Atap Baru", "Lain Lagi"], harga_kit_atap = [0, 1, 2], kit_strobo = ["Tanpa", "Strobo X", "Strobo Y"], harga_kit_strobo = [0, 1, 2] };
        var kit = TruckTemplate.Build(Cat with { head = [cab, .. Cat.head.Skip(1)] }).GetComponent<vehicle_kit>()!;
        var kh = kit.head[0].GetComponent<kit_head>()!;
        foreach (var list in new[] { kh.kit_atap, kh.kit_strobo })
            Assert.Equal(list.Count, list.Select(Look).Distinct().Count());
    }

    /// <summary>
    /// An empty cab list must be refused while building, with a message that names the cause,
    /// instead of giving a truck without a cab.
    /// </summary>
    [Fact]
    public void A_catalogue_without_cabs_is_refused_with_a_reason()
    {
        var e = Assert.Throws<ArgumentException>(() => TruckTemplate.Build(Cat with { head = [] }));
        Assert.Contains("no cab", e.Message);
    }

    // ---- helpers ----

    static GameHost NewHost()
    {
        // Rethrow lets an exception thrown in a component during Step fail the test. The scene is
        // empty, so the host holds nothing but what the test puts in.
        var host = new GameHost { ExceptionPolicy = ExceptionPolicy.Rethrow };
        host.RegisterScene("t", _ => { });
        host.LoadSceneNow("t");
        return host;
    }

    /// <summary>
    /// Maps the test's category word to the cab's list. Any word not listed gives the strobo list,
    /// so a new category needs an arm of its own.
    /// </summary>
    static List<GameObject> Variants(kit_head kh, string category) => category switch
    {
        "lampu" => kh.kit_lampu,
        "spion" => kh.kit_spion,
        "atap" => kh.kit_atap,
        "bumper" => kh.kit_hbump,
        _ => kh.kit_strobo,
    };

    /// <summary>What a variant shows: its meshes' sizes and triangle counts.</summary>
    static string Look(GameObject v) => string.Join(";", v.GetComponentsInChildren<MeshRenderer>(true)
        .Select(r => $"{r.Mesh!.TriangleCount}@{r.WorldBounds.Center.X:0.00},{r.WorldBounds.Center.Y:0.00},{r.WorldBounds.Center.Z:0.00}/{r.WorldBounds.Size.X:0.00},{r.WorldBounds.Size.Y:0.00},{r.WorldBounds.Size.Z:0.00}")
        .OrderBy(s => s));

    /// <summary>
    /// The box around all meshes under an object, in world space and including those switched off.
    /// An object without meshes fails the test, as the folds below would otherwise return their
    /// extreme start values.
    /// </summary>
    static Bounds Bounds(GameObject go)
    {
        var all = go.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.WorldBounds).ToList();
        Assert.NotEmpty(all);
        var min = all.Aggregate(new Vector3(float.MaxValue), (m, b) => Vector3.Min(m, b.Min));
        var max = all.Aggregate(new Vector3(float.MinValue), (m, b) => Vector3.Max(m, b.Max));
        return Engine.Rendering.Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// An object counts as being under itself, and the walk ends with false once it passes the
    /// root.
    /// </summary>
    static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Climbs from the object toward upTo and stops before it, so the state of upTo itself plays no
    /// part. It reads ActiveSelf at each level because one inactive parent hides everything below
    /// it.
    /// </summary>
    static bool ActiveInTemplate(GameObject go, GameObject upTo)
    {
        for (var t = go.Transform; t != null && t != upTo.Transform; t = t.Parent)
            if (!t.GameObject.ActiveSelf) return false;
        return true;
    }

    /// <summary>
    /// Flattens a field's value into the transforms it points at, going into lists and lists within
    /// lists. Null, numbers, text and other types yield nothing, so any field can be passed in.
    /// </summary>
    static IEnumerable<Transform> References(object? value)
    {
        switch (value)
        {
            case GameObject g: yield return g.Transform; break;
            case Transform t: yield return t; break;
            case Component c: yield return c.Transform; break;
            case IList list:
                foreach (var item in list)
                    foreach (var t in References(item)) yield return t;
                break;
        }
    }
}
