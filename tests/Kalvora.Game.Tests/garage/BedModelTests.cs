using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Animation;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;
using Kalvora.Game.garage;
using Kalvora.Game.garage.TruckModel;
using Kalvora.Game.missions;
using Kalvora.Game.Tests.missions;

namespace Kalvora.Game.Tests.garage;

/// <summary>The real beds of the template: what cargo each can show and how each moves.</summary>
public class BedModelTests
{
    [Fact]
    public void Every_bed_carries_the_cargo_of_its_kind()
    {
        using var run = new GameRun();
        var kit = game_manager_GM().TemplateKit!;
        var catalogue = GameRun.Content.Catalogue;
        for (int k = 0; k < kit.loadbak.Count; k++)
        {
            var kind = catalogue.loadbak[k].Kind;
            var bed = kit.loadbak[k].GetComponent<kit_loadbak>()!;
            Assert.True(bed.unload_stat);
            Assert.Equal(kind != BedKind.Container, bed.m_Animator != null);
            if (kind == BedKind.Dump)
            {
                Assert.Single(bed.muatan);
                Assert.NotNull(bed.muatan[0].GetComponent<Animator>());
                Assert.Equal(BedCargo.Count(BedKind.Dump), bed.muatan_texture.Count);
                Assert.NotEmpty(bed.muatan_mesh);
                continue;
            }
            Assert.Equal(BedCargo.Count(kind), bed.muatan.Count);
            Assert.All(bed.muatan, m => Assert.False(m.ActiveSelf));
            Assert.All(bed.muatan, m => Assert.NotEmpty(m.GetComponentsInChildren<MeshRenderer>(includeInactive: true)));
            if (kind != BedKind.Container)
            {
                Assert.True(bed.muatan[BedCargo.RandomIndex].GetComponent<random_muatan>()!.muatan.Count >= 2);
                Assert.NotNull(bed.base_terpal);
            }
        }
    }

    static Kalvora.Game.core.game_manager game_manager_GM() => Kalvora.Game.core.game_manager.GM!;

    static float Angle(Transform part) => 2 * MathF.Acos(Math.Clamp(MathF.Abs(part.LocalRotation.W), 0, 1)) * 180 / MathF.PI;

    [Fact]
    public void Fixed_bed_sides_hang_open_while_load_is_true_and_close_when_it_is_false()
    {
        using var j = new JobRun(1);
        var bed = j.Kit.Transform;
        Assert.InRange(Angle(bed.Find("side_L")!), BedAnimation.SideOpenDeg - 1, BedAnimation.SideOpenDeg + 1);
        j.Kit.load_unload();
        j.Wait(BedAnimation.FixedSeconds / 2);
        float half = Angle(bed.Find("tailgate")!);
        Assert.InRange(half, 20, BedAnimation.GateOpenDeg - 20);
        j.Wait(BedAnimation.FixedSeconds);
        Assert.All(new[] { "side_L", "side_R", "tailgate" }, p => Assert.True(Angle(bed.Find(p)!) < 0.5f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Open_drop_sides_and_tailgate_hang_down_below_the_floor_not_out_like_shelves(int bedId)
    {
        using var j = new JobRun(bedId);
        var bed = j.Kit.Transform;
        // Measured with the truck square to the world, so world bounds are the bed's own.
        j.Truck.Transform.Rotation = Quaternion.Identity;
        foreach (var name in new[] { "side_L", "side_R", "tailgate" })
        {
            var part = bed.Find(name)!;
            Assert.InRange(Angle(part), 165, 180);
            var (min, max) = Extent(part.GameObject);
            float hinge = part.Position.Y;
            Assert.True(max.Y <= hinge + 0.06f, $"{name} reaches {max.Y - hinge:0.00} m above its hinge");
            Assert.True(hinge - min.Y > 0.3f, $"{name} hangs only {hinge - min.Y:0.00} m below its hinge");
            float reach = name == "tailgate" ? part.Position.Z - min.Z : MathF.Max(max.X - part.Position.X, part.Position.X - min.X);
            Assert.True(reach < 0.2f, $"{name} sticks out {reach:0.00} m from the bed");
        }
    }

    static (Vector3 min, Vector3 max) Extent(GameObject go)
    {
        var all = go.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.WorldBounds).ToList();
        Assert.NotEmpty(all);
        return (all.Aggregate(new Vector3(float.MaxValue), (m, b) => Vector3.Min(m, b.Min)),
                all.Aggregate(new Vector3(float.MinValue), (m, b) => Vector3.Max(m, b.Max)));
    }

    [Fact]
    public void The_heap_rises_into_the_dump_body_and_slides_out()
    {
        using var j = new JobRun(2);
        var heap = j.Kit.muatan[0];
        var renderer = j.Kit.muatan_mesh[0];
        Assert.False(renderer.Enabled);
        heap.GetComponent<Animator>()!.SetInteger("load", 1);
        j.Wait(BedAnimation.HeapInSeconds + 0.1f);
        Assert.True(renderer.Enabled);
        Assert.Equal(Vector3.One, heap.Transform.LocalScale);

        heap.GetComponent<Animator>()!.SetInteger("load", 0);
        j.Wait(BedAnimation.HeapOutSeconds / 2);
        Assert.True(heap.Transform.LocalPosition.Z < -0.2f);
        j.Wait(BedAnimation.HeapOutSeconds);
        Assert.False(renderer.Enabled);
    }
}
