using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Platform.Vehicle;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.Tests.vehicle;

/// <summary>Damage made on purpose, for what a dented truck does.</summary>
internal static class Dents
{
    /// <summary>Pushes the first corner of the truck's body in by <paramref name="depth"/> metres; the truck is damaged after it.</summary>
    public static void DentCorner(GameObject truck, float depth = 0.1f)
    {
        var model = truck.GetComponent<VehicleDamageModel>()!;
        var corner = Vector3.Transform(model.meshes[0].Mesh!.Vertices[0], model.meshes[0].Transform.LocalToWorld);
        model.Dent(corner, -Vector3.UnitY, depth);
        Assert.True(VehicleDamage.VD!.damage > 0, "the dent did no damage");
    }
}
