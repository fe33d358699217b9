/*
 * Plays jobs on bed 2 through the running game and checks the load at each stage: entering the
 * start, tipping at the finish, the heap on the ground and the claim. Each test moves the truck
 * with DriveInto or Load, lets game time pass with Wait, then reads the kit, the body's mass and
 * the scene. JobRun changes global state and puts it back on Dispose, so it is held in a using.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Animation;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;
using Kalvora.Game.missions;

namespace Kalvora.Game.Tests.missions;

/// <summary>The dump bed: the heap rises into the body, the body tips at the finish, and the load lies behind the truck for ten seconds.</summary>
public class DumpBedJobTests
{
    /// <summary>
    /// The heap in the body is slot 0 whatever the cargo; id_muatan picks its texture, not another
    /// object.
    /// </summary>
    static Animator Heap(JobRun j) => j.Kit.muatan[0].GetComponent<Animator>()!;

    /// <summary>
    /// Templates can carry the same component, so they are filtered out to leave the heaps really
    /// dropped in the scene.
    /// </summary>
    static GameObject[] GroundHeaps(JobRun j) =>
        j.Run.Host.FindAll(g => g.GetComponent<dump_muatan_done>() != null && !g.IsTemplate).ToArray();

    [Fact]
    public void Loading_fills_the_body_with_the_jobs_load_at_once()
    {
        using var j = new JobRun(2);
        // A non-zero cargo id tells the stored value and the chosen texture apart from a plain 0
        // or the first entry.
        var job = j.FirstJob(m => m.id_muatan != 0);
        j.DriveInto(job.start_trigger!);

        Assert.Equal(job.id_muatan, j.Run.Store.GetInt("muatan_dump"));
        Assert.Equal(1, Heap(j).GetInteger("load"));
        Assert.All(j.Kit.muatan_mesh, r => Assert.Same(j.Kit.muatan_texture[job.id_muatan], r.Material));
        Assert.Equal(3500f + job.mass_muatan, j.Body.Mass);
        Assert.True(j.Kit.unload_stat);
        j.Wait(2f);
        Assert.True(j.Kit.muatan_mesh[0].Enabled);
    }

    [Fact]
    public void Unloading_tips_the_body_empties_it_after_three_seconds_and_pays_ten_seconds_later()
    {
        using var j = new JobRun(2);
        var job = j.FirstJob(m => m.id_muatan != 0);
        j.Load(job);

        j.DriveInto(job.finish_trigger!);
        Assert.False(j.Kit.unload_stat);
        Assert.False(j.Kit.m_Animator!.GetBool("load"));
        Assert.True(job.start_trigger!.ActiveSelf);
        Assert.False(job.finish_trigger!.ActiveSelf);
        // 2.9 s and then 0.2 s more bracket the three-second mark: 145 steps of 0.02 s, then 10.
        j.Wait(2.9f);
        Assert.Equal(1, Heap(j).GetInteger("load"));
        Assert.Empty(GroundHeaps(j));
        j.Wait(0.2f);

        Assert.Equal(0, Heap(j).GetInteger("load"));
        Assert.False(job.line!.ActiveSelf);
        var heap = Assert.Single(GroundHeaps(j));
        Assert.Same(heap.GetComponent<dump_muatan_done>()!.texture[job.id_muatan], heap.GetComponent<dump_muatan_done>()!.mesh!.Material);
        // Behind the tipped body, on the ground.
        var rear = j.Truck.Transform.InverseTransformPoint(heap.Transform.Position);
        Assert.True(rear.Z < -3f, $"heap at {rear}");
        // The mass stays on although the heap already lies on the ground; it comes off by the time
        // the panel shows.
        Assert.Equal(3500f + job.mass_muatan, j.Body.Mass);

        // 3.1 s have passed, so this reaches 12.9 s and the next wait 13.1 s, either side of 3 +
        // 10.
        j.Wait(9.8f);
        Assert.False(j.Shown("ui_jobdone"));
        Assert.Single(GroundHeaps(j));
        j.Wait(0.2f);
        Assert.True(j.Shown("ui_jobdone"));
        Assert.Equal(3500f, j.Body.Mass);
        JobRun.Gm.claim_misi();
        j.Wait(0.2f);
        Assert.Empty(GroundHeaps(j));
    }

    [Fact]
    public void The_tipped_body_stays_up_until_the_bed_button_lowers_it()
    {
        using var j = new JobRun(2);
        var job = j.FirstJob();
        j.Load(job);
        j.DriveInto(job.finish_trigger!);
        j.Wait(3f);
        var body = j.Kit.Transform.Find("dump_body")!;
        Assert.True(Tilt(body) > 40f);

        j.Run.Host.Input.TapButton("unload_manual");
        j.Wait(3f);
        Assert.True(j.Kit.unload_stat);
        Assert.True(Tilt(body) < 0.5f);
    }

    /// <summary>
    /// The Y of the turned forward axis is the sine of the pitch: 0.707 gives about 45 degrees. The
    /// clamp keeps a rounding excess such as 1.0000001 from making Asin return NaN.
    /// </summary>
    static float Tilt(Transform t) => Vector3.Transform(Vector3.UnitZ, t.LocalRotation).Y is var y ? MathF.Asin(Math.Clamp(y, -1, 1)) * 180 / MathF.PI : 0;
}
