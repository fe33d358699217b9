/*
 * Checks the truck beds built for the game's template: the cargo objects each kind carries, and
 * the motion of sides, tailgate and heap. The first test walks the template's beds in parallel
 * with the catalogue, which supplies the kind at the same index. The motion tests start a job with
 * a given bed, set its load state, wait for part of a clip and then for more than the rest, and
 * compare the pose at both moments.
 */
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
            // Both lists must keep the same order, since the bed's kind is looked up by position.
            var kind = catalogue.loadbak[k].Kind;
            var bed = kit.loadbak[k].GetComponent<kit_loadbak>()!;
            Assert.True(bed.unload_stat);
            Assert.Equal(kind != BedKind.Container, bed.m_Animator != null);
            if (kind == BedKind.Dump)
            {
                // A dump bed has a single animated heap whose look varies by texture, so its cargo
                // count is compared with the textures; the other kinds have one object per cargo.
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
                // This entry is itself a holder of variants, and a random choice needs at least
                // two of them.
                Assert.True(bed.muatan[BedCargo.RandomIndex].GetComponent<random_muatan>()!.muatan.Count >= 2);
                Assert.NotNull(bed.base_terpal);
            }
        }
    }

    static Kalvora.Game.core.game_manager game_manager_GM() => Kalvora.Game.core.game_manager.GM!;

    /// <summary>
    /// Gives the turn from the rest pose in degrees. A rotation's W is the cosine of half its
    /// angle, so W = 0.7071 gives about 90. Abs makes q and -q, which are the same rotation, count
    /// alike, and Clamp stops rounding past 1 from turning Acos into NaN.
    /// </summary>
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
        // Halfway through, the gate must be at least 20 degrees from both end poses, so a jump
        // straight to closed would fail.
        Assert.InRange(half, 20, BedAnimation.GateOpenDeg - 20);
        // Together with the first half this makes one and a half clip lengths, well past the end.
        j.Wait(BedAnimation.FixedSeconds);
        Assert.All(new[] { "side_L", "side_R", "tailgate" }, p => Assert.True(Angle(bed.Find(p)!) < 0.5f));
    }

    [Fact]
    public void The_heap_rises_into_the_dump_body_and_slides_out()
    {
        using var j = new JobRun(2);
        var heap = j.Kit.muatan[0];
        var renderer = j.Kit.muatan_mesh[0];
        // An empty dump body hides the heap by its renderer, while the heap object stays in place
        // for its animator to drive.
        Assert.False(renderer.Enabled);
        heap.GetComponent<Animator>()!.SetInteger("load", 1);
        j.Wait(BedAnimation.HeapInSeconds + 0.1f);
        Assert.True(renderer.Enabled);
        Assert.Equal(Vector3.One, heap.Transform.LocalScale);

        heap.GetComponent<Animator>()!.SetInteger("load", 0);
        j.Wait(BedAnimation.HeapOutSeconds / 2);
        // The heap leaves along negative Z, and halfway it must already be more than 0.2 out.
        Assert.True(heap.Transform.LocalPosition.Z < -0.2f);
        j.Wait(BedAnimation.HeapOutSeconds);
        // The renderer goes off once the slide has ended, leaving the body empty again.
        Assert.False(renderer.Enabled);
    }
}
