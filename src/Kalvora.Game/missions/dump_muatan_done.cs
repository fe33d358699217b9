using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Animation;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;

namespace Kalvora.Game.missions;

/// <summary>
/// The heap on the ground at a dump job's destination: in the material of the load that was
/// started last ("muatan_dump"), gone <see cref="Lifetime"/> seconds after it was placed.
/// </summary>
public sealed class dump_muatan_done : Component
{
    public const float Lifetime = 10f;

    public List<Material> texture = new();
    public MeshRenderer? mesh;

    protected override void Start()
    {
        int v = Prefs.Get(SaveKeys.muatan_dump);
        if (mesh != null)
        {
            if (v >= 0 && v < texture.Count) mesh.Material = texture[v];
            else Log.Warning($"dump_muatan_done: load {v} has no material ({texture.Count} materials); the heap keeps its own");
        }
        SitOnGround();
        // It pours out: grows from a small mound in the first second.
        var full = Transform.LocalScale;
        Transform.LocalScale = full * 0.2f;
        Tweens.ScaleTo(Transform, full, 1f);
        GameObject.Destroy(GameObject, Lifetime);
    }

    /// <summary>The place it is put is the truck's rear, above the ground; the heap settles on what is below.</summary>
    void SitOnGround()
    {
        var p = Transform.Position;
        if (Physics.Raycast(p + new Vector3(0, 1f, 0), -Vector3.UnitY, out var hit, 6f, LayerMask.GetMask("ground")))
            Transform.Position = hit.Point;
    }
}
