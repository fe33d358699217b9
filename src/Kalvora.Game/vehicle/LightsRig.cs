using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Animation;
using Kalvora.Engine.Rendering;
using Kalvora.Game.garage.TruckModel;
using Kalvora.Game.world.MapGeometry;

namespace Kalvora.Game.vehicle;

/// <summary>
/// Puts the lights component on a truck template: the lamps, steering wheels and decorations the
/// model collected, a sweeping animator on each wiper arm, and the low and high beams.
/// </summary>
public static class LightsRig
{
    /// <summary>One sweep across the screen and back, seconds; shorter than the fastest wiper cycle.</summary>
    public const float SweepSeconds = 0.8f;
    public const float SweepDegrees = 95f;

    public static VehicleVisualEffects Build(GameObject truk, TruckRig rig)
    {
        var vfx = truk.AddComponent<VehicleVisualEffects>();
        vfx.steeringWheel.AddRange(rig.steeringWheel);
        vfx.headlight.AddRange(rig.headlight);
        vfx.citylight.AddRange(rig.citylight);
        vfx.seinL.AddRange(rig.seinL);
        vfx.seinR.AddRange(rig.seinR);
        vfx.brakelight.AddRange(rig.brakelight);
        vfx.kemerdekaan.AddRange(rig.kemerdekaan);
        foreach (var arm in rig.wiper) vfx.wiper_anim.Add(Wiper(arm));
        vfx.projectorlight = Beam(truk.Transform, "projectorlight", 14f, 5.5f, 0.16f);
        vfx.projectorlight_far = Beam(truk.Transform, "projectorlight_far", 30f, 8f, 0.2f);
        return vfx;
    }

    static Animator Wiper(Transform arm)
    {
        var a = arm.GameObject.AddComponent<Animator>();
        var rest = arm.LocalRotation;
        a.SetFloat("rest_x", rest.X);
        a.SetFloat("rest_y", rest.Y);
        a.SetFloat("rest_z", rest.Z);
        a.SetFloat("rest_w", rest.W);
        a.SetFloat("sweep_t", -1);
        a.AddClip(Sweep);
        return a;
    }

    /// <summary>
    /// "open" turning on starts one sweep up the screen and back about the arm's own Z axis. The
    /// clip keeps its state in the animator, so clones of the template each sweep on their own.
    /// </summary>
    static void Sweep(Animator a, float dt)
    {
        bool open = a.GetBool("open");
        float t = a.GetFloat("sweep_t");
        if (open && !a.GetBool("sweep_seen_open") && t < 0) t = 0;
        a.SetBool("sweep_seen_open", open);
        if (t < 0) return;
        t += dt;
        if (t >= SweepSeconds) t = -1;
        a.SetFloat("sweep_t", t);
        float angle = t < 0 ? 0 : SweepDegrees * MathF.Sin(MathF.PI * t / SweepSeconds);
        var rest = new Quaternion(a.GetFloat("rest_x"), a.GetFloat("rest_y"), a.GetFloat("rest_z"), a.GetFloat("rest_w"));
        a.Transform.LocalRotation = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathUtil.Deg2Rad);
    }

    /// <summary>
    /// A beam: a spot light and the pool it throws on the road ahead, faint and fading out at its
    /// edges. Hidden until the light switch shows it; the lights component moves it to the cab's front.
    /// </summary>
    static GameObject Beam(Transform truk, string name, float length, float width, float alpha)
    {
        var go = Parts.Child(truk, name);
        var light = go.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = new Color(1f, 0.95f, 0.82f);
        light.Range = length;
        light.SpotAngle = 40f;

        // Rows across the beam: distance ahead, half width, brightness at the middle; the edges fade out.
        (float z, float hw, float a)[] rows = { (0.6f, 0.9f, 0f), (2f, 1.3f, 1f), (length * 0.6f, width * 0.4f, 0.8f), (length, width / 2, 0f) };
        const float y = 0.05f;
        var b = new MeshBuilder();
        foreach (var (z, hw, a) in rows)
        {
            b.AddVertex(new(-hw, y, z), Vector3.UnitY, new Color(1, 1, 1, a * 0.25f));
            b.AddVertex(new(0, y, z), Vector3.UnitY, new Color(1, 1, 1, a));
            b.AddVertex(new(hw, y, z), Vector3.UnitY, new Color(1, 1, 1, a * 0.25f));
        }
        for (int r = 0; r + 1 < rows.Length; r++)
        {
            int l0 = r * 3, m0 = l0 + 1, r0 = l0 + 2, l1 = l0 + 3, m1 = l0 + 4, r1 = l0 + 5;
            // Wound to face up.
            b.AddTriangle(l0, l1, m1);
            b.AddTriangle(l0, m1, m0);
            b.AddTriangle(m0, m1, r1);
            b.AddTriangle(m0, r1, r0);
        }
        var mesh = b.Build(name + "_pool");
        Parts.Draw(go.Transform, "pool", mesh, new Material(name, Material.Unlit, new Color(1f, 0.95f, 0.82f, alpha)));
        go.SetActive(false);
        return go;
    }
}
