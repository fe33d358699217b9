using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Animation;

namespace Kalvora.Game.garage.TruckModel;

/// <summary>
/// The bed clips. A fixed bed's drop sides and tailgate hang open while the bool "load" is true
/// (turned down past flat on their bottom hinges, hanging against the bed's sides and rear the
/// way real drop sides do) and close when it is false; the dump body lies down while "load" is true and tips while it is
/// false, so the missions' flip before unloading tips it. The dump heap rises into the body at the
/// integer "load" 1 and slides out over the rear at 0, leaving a copy on the ground.
/// Clips find their parts by name under the animator, so every truck made from the template moves
/// its own parts; their progress is kept in the animator's floats for the same reason.
/// </summary>
public static class BedAnimation
{
    public const float SideOpenDeg = 176f, GateOpenDeg = 176f, TipDeg = 48f, DumpGateDeg = 38f;
    public const float FixedSeconds = 1.8f, TipSeconds = 2.5f, HeapInSeconds = 1.5f, HeapOutSeconds = 2.5f;
    /// <summary>How far the heap slides back while it leaves the body.</summary>
    const float HeapSlideM = 1.6f;

    const string Progress = "_open", Ready = "_ready", HeapLast = "_last";

    public static void Fixed(Animator a, float dt)
    {
        float k = Step(a, a.GetBool("load") ? 1 : 0, dt, FixedSeconds);
        Pose(a, "side_L", Vector3.UnitZ, SideOpenDeg * k);
        Pose(a, "side_R", Vector3.UnitZ, -SideOpenDeg * k);
        Pose(a, "tailgate", Vector3.UnitX, -GateOpenDeg * k);
    }

    public static void Dump(Animator a, float dt)
    {
        float k = Step(a, a.GetBool("load") ? 0 : 1, dt, TipSeconds);
        float eased = k * k * (3 - 2 * k);
        Pose(a, "dump_body", Vector3.UnitX, -TipDeg * eased);
        Pose(a, "dump_body/tailgate", Vector3.UnitX, DumpGateDeg * MathF.Min(1, k * 1.5f));
    }

    /// <summary>The heap in the dump body (integer "load": 1 in, 0 out).</summary>
    public static void Heap(Animator a, float dt)
    {
        int load = a.GetInteger("load");
        int last = (int)a.GetFloat(HeapLast);
        a.SetFloat(HeapLast, load);
        bool rising = load == 1;
        float h = Step(a, rising ? 1 : 0, dt, rising ? HeapInSeconds : HeapOutSeconds);
        if (last == 1 && load == 0 && a.GetFloat(Ready) > 0) SpawnGroundHeap(a);

        var t = a.Transform;
        t.LocalScale = new Vector3(1, MathF.Max(h, 0.01f), rising ? 1 : MathF.Max(h, 0.01f));
        t.LocalPosition = new Vector3(0, 0, rising ? 0 : -(1 - h) * HeapSlideM);
        foreach (var r in a.GameObject.GetComponentsInChildren<Kalvora.Engine.Rendering.MeshRenderer>(true))
            r.Enabled = h > 0.005f;
    }

    /// <summary>The bed's heap spawner, copied so its start places the heap behind the truck.</summary>
    static void SpawnGroundHeap(Animator a)
    {
        var bed = a.Transform.Parent?.Parent;
        var spawner = bed?.Find(Beds.HeapSpawnerName);
        if (spawner == null) return;
        var copy = GameObject.Instantiate(spawner.GameObject);
        copy.Name = Beds.HeapSpawnerName;
        copy.SetActive(true);
    }

    /// <summary>Moves the progress toward the target at 1 per <paramref name="seconds"/>; the first frame jumps there.</summary>
    static float Step(Animator a, float target, float dt, float seconds)
    {
        if (a.GetFloat(Ready) == 0)
        {
            a.SetFloat(Ready, 1);
            a.SetFloat(Progress, target);
            return target;
        }
        float k = a.GetFloat(Progress);
        float step = seconds > 0 ? dt / seconds : 1;
        k = k < target ? MathF.Min(target, k + step) : MathF.Max(target, k - step);
        a.SetFloat(Progress, k);
        return k;
    }

    static void Pose(Animator a, string path, Vector3 axis, float degrees)
    {
        if (a.Transform.Find(path) is { } part)
            part.LocalRotation = Quaternion.CreateFromAxisAngle(axis, degrees * MathUtil.Deg2Rad);
    }

    /// <summary>0 closed or down, 1 open or tipped: where the bed's parts are now.</summary>
    public static float OpenProgress(Animator a) => a.GetFloat(Progress);
}
