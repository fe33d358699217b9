using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;

namespace Kalvora.Game.vehicle;

/// <summary>
/// The catalogue's view of the truck on the spawn point: from in front of it (the garage is open
/// only at the front), swinging slowly from one front corner to the other, far enough back for
/// the previewed cab to fit in the picture.
/// </summary>
public sealed class PreviewOrbit : Component
{
    /// <summary>Distance per metre of the truck's size (its height or half its length).</summary>
    public float distance_per_m = 2.8f;
    public float min_distance = 7f;
    /// <summary>Eye height above the spawn point; below the garage's eaves.</summary>
    public float eye_height = 2.4f;
    /// <summary>How far the view swings to either side of straight ahead, degrees.</summary>
    public float swing_deg = 30f;
    public float swing_period_s = 16f;
    /// <summary>How far above the picture's centre the truck shows (the catalogue covers the lower part), degrees.</summary>
    public float truck_above_centre_deg = 7f;

    [NoClone] double clock;
    [NoClone] GameObject? measured;
    [NoClone] float size = 3f, truckHeight = 2.8f;

    protected override void OnEnable() => clock = 0;

    protected override void LateUpdate()
    {
        var gm = game_manager.GM;
        if (gm == null || gm.truk_spawn_pos.Count == 0 || gm.truk_spawn_pos[0] == null) return;
        var spot = gm.truk_spawn_pos[0];
        Measure(gm.viewtruk);
        clock += Time.UnscaledDeltaTime;
        // Starts at a front corner: the cab's face and side both show.
        float yaw = swing_deg * MathF.Cos((float)(clock * 2 * Math.PI / Math.Max(1f, swing_period_s)));
        var heading = spot.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        var focus = spot.Position + new Vector3(0, truckHeight / 2, 0);
        float distance = Math.Max(min_distance, size * distance_per_m);
        Transform.Position = spot.Position + Vector3.Transform(Vector3.UnitZ, heading) * distance + new Vector3(0, eye_height, 0);
        var look = MathUtil.LookRotation(focus - Transform.Position, Vector3.UnitY);
        Transform.Rotation = look * Quaternion.CreateFromAxisAngle(Vector3.UnitX, truck_above_centre_deg * MathUtil.Deg2Rad);
    }

    /// <summary>Size of the shown cab with its frame, once per previewed truck.</summary>
    void Measure(GameObject? truck)
    {
        if (truck == measured || !truck.IsAlive()) return;
        measured = truck;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        var toTruck = truck!.Transform.WorldToLocal;
        foreach (var r in truck.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is not { Vertices.Length: > 0 } mesh) continue;
            var b = mesh.Bounds.Transformed(r.Transform.LocalToWorld * toTruck);
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        if (min.X > max.X) return;
        var extent = max - min;
        truckHeight = extent.Y;
        size = Math.Max(extent.Y, extent.Z / 2);
    }
}
