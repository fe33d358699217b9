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
        // Brake and indicator glasses light what is round them at night.
        foreach (var r in rig.brakelight) LampLight.Add(r, new Color(1f, 0.08f, 0.04f), 2.6f, 1.6f);
        foreach (var r in rig.seinL.Concat(rig.seinR)) LampLight.Add(r, new Color(1f, 0.55f, 0.1f), 2.4f, 1.4f);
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
    /// A beam: a spot light and the shaft of light it throws ahead, a faint frustum that widens,
    /// dips into the road and fades out. Hidden until the light switch shows it; the lights
    /// component moves it to the headlamps of the cab that is shown.
    /// </summary>
    static GameObject Beam(Transform truk, string name, float length, float width, float alpha)
    {
        var go = Parts.Child(truk, name);
        // The lamp dips a little, so the beam falls on the road ahead rather than along it.
        var lamp = new GameObject("lamp", go.Transform);
        lamp.Transform.LocalRotation = MathUtil.FromEuler(new Vector3(length > 20 ? 3f : 7f, 0, 0));
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Spot;
        light.Color = new Color(1f, 0.95f, 0.82f);
        light.Range = length * 1.4f;
        light.SpotAngle = 44f;
        light.Intensity = 4f;

        // Near end at the lamps, far end wide and reaching below the road, so the road cuts it.
        var n = new[] { new Vector3(-0.9f, -0.15f, 0.05f), new Vector3(0.9f, -0.15f, 0.05f), new Vector3(0.9f, 0.12f, 0.05f), new Vector3(-0.9f, 0.12f, 0.05f) };
        var f = new[] { new Vector3(-width / 2, -2.5f, length), new Vector3(width / 2, -2.5f, length), new Vector3(width / 2, 0.5f, length), new Vector3(-width / 2, 0.5f, length) };
        var b = new MeshBuilder();
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            var outward = Vector3.Normalize((n[i] + n[j] + f[i] + f[j]) with { Z = 0 });
            Side(b, n[i], n[j], f[j], f[i], outward);
        }
        Parts.Draw(go.Transform, "shaft", b.Build(name + "_shaft"), new Material(name, Material.Unlit, new Color(1f, 0.95f, 0.82f, alpha)));
        go.SetActive(false);
        return go;
    }

    /// <summary>One side of the shaft, opaque at the lamp end and clear at the far end, facing <paramref name="facing"/>.</summary>
    static void Side(MeshBuilder b, Vector3 n0, Vector3 n1, Vector3 f1, Vector3 f0, Vector3 facing)
    {
        if (Vector3.Dot(Vector3.Cross(n1 - n0, f0 - n0), facing) < 0) (n0, n1, f0, f1) = (n1, n0, f1, f0);
        var near = new Color(1, 1, 1, 1);
        var far = new Color(1, 1, 1, 0);
        int i = b.AddVertex(n0, facing, near);
        b.AddVertex(n1, facing, near);
        b.AddVertex(f1, facing, far);
        b.AddVertex(f0, facing, far);
        b.AddTriangle(i, i + 1, i + 2);
        b.AddTriangle(i, i + 2, i + 3);
    }
}
