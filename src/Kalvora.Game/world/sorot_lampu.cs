using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;

namespace Kalvora.Game.world;

/// <summary>
/// A searchlight beam that swings back and forth about <see cref="rotate_angle"/>, a fixed turn
/// each frame, reversing every <see cref="time"/> seconds; its colour strip steps on at each reversal.
/// </summary>
public sealed class sorot_lampu : Component
{
    public Vector3 rotate_angle = Vector3.UnitZ;
    public float rotate_degre = 0.4f;
    public float time = 3f;
    public float ganti_warna = 0.25f;
    public Material? mat;
    public float texoffset;
    public float timer;

    protected override void Start()
    {
        if (GameObject.GetComponent<MeshRenderer>() is { Material: { } shared } r)
        {
            // The beam's own copy, so each beam steps its colours on its own.
            mat = shared.Clone(shared.Name + " (" + GameObject.Name + ")");
            r.Material = mat;
        }
        mat?.SetTextureOffset("_BaseMap", new Vector2(ganti_warna, 0));
    }

    protected override void Update()
    {
        if (rotate_angle.LengthSquared() > 1e-8f)
            Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.Normalize(rotate_angle), rotate_degre * MathUtil.Deg2Rad);
        texoffset += Time.DeltaTime * ganti_warna;
        timer += Time.DeltaTime;
        if (timer < time) return;
        timer = 0;
        rotate_degre = -rotate_degre;
        mat?.SetTextureOffset("_BaseMap", new Vector2(texoffset, 0));
    }
}
