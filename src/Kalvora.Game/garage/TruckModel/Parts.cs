using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.garage.TruckModel;

/// <summary>Template children: the whole truck lives outside scenes until it is instantiated.</summary>
public static class Parts
{
    public static GameObject Child(Transform parent, string name, Vector3 position = default, Quaternion? rotation = null)
    {
        var go = GameObject.CreateTemplate(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        if (rotation is { } r) go.Transform.LocalRotation = r;
        return go;
    }

    /// <summary>A child drawing <paramref name="mesh"/>; none when the mesh came out empty.</summary>
    public static MeshRenderer? Draw(Transform parent, string name, Mesh mesh, Material material, Vector3 position = default, Quaternion? rotation = null)
    {
        if (mesh.TriangleCount == 0) return null;
        var r = Child(parent, name, position, rotation).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    public static MeshRenderer? Draw(Transform parent, string name, PartMesh mesh, Material material, Vector3 position = default, Quaternion? rotation = null) =>
        Draw(parent, name, mesh.Build(name), material, position, rotation);

    /// <summary>A lamp glass: its own object with the lamp kind's material and the lamp marker.</summary>
    public static MeshRenderer? Lamp(Transform parent, string name, string kind, PartMesh mesh, TruckMaterials mats, TruckRig rig)
    {
        var r = Draw(parent, name, mesh, mats.Lamp(kind));
        if (r == null) return null;
        r.GameObject.AddComponent<VehicleLamp>().kind = kind;
        (kind switch
        {
            "head" => rig.headlight,
            "city" => rig.citylight,
            "seinL" => rig.seinL,
            "seinR" => rig.seinR,
            _ => rig.brakelight,
        }).Add(r);
        return r;
    }

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathUtil.Deg2Rad);

    /// <summary>True when the variant's name holds any of the words (case ignored).</summary>
    public static bool Named(string variant, params string[] words)
    {
        foreach (var w in words)
            if (variant.Contains(w, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
