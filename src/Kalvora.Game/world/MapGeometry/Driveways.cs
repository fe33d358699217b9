/*
 * Builds a single mesh of strips that join the service places and the home plot to the road ahead
 * of them. Build passes Add a place and a width; Add walks forward to find the road, then lays
 * quads whose corners Lift sets on the terrain. The vertices are already in world coordinates, so
 * the mesh is placed at zero without a turn.
 */
using System.Numerics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.content;

namespace Kalvora.Game.world.MapGeometry;

/// <summary>Concrete drives from the front of the service places to the nearest road, in world coordinates.</summary>
public static class Driveways
{
    const float LiftM = 0.015f; // below the asphalt, so where they meet the road wins
    const float MaxLengthM = 40f;
    static readonly Color Concrete = Color.FromBytes(170, 168, 162);

    public static PlacedMesh Build(Terrain terrain)
    {
        var p = terrain.Layout.Places;
        var b = new MeshBuilder();
        Add(b, terrain, p.FuelStation, p.FuelStation.CanopySizeM.X);
        Add(b, terrain, p.WashBay, p.WashBay.BaySizeM.X);
        Add(b, terrain, p.Workshop, p.Workshop.FootprintM.X * 0.7f);
        if (p.HarbourFuelStation is { } hf) Add(b, terrain, hf, hf.CanopySizeM.X);
        if (p.HarbourWorkshop is { } hw) Add(b, terrain, hw, hw.FootprintM.X * 0.7f);
        Add(b, terrain, p.ShopBed, 6f);
        Add(b, terrain, p.BuySellSpot, 9f);
        Add(b, terrain, p.ShopBodykit, 4f);
        Add(b, terrain, p.ShopPaint, 4f);
        Add(b, terrain, p.ShopSkin, 4f);
        // Turned back by the plot's yaw, this is the garage in the plot's own frame; its X shifts
        // the drive sideways to line up with the garage.
        var gate = Geometry2D.Rotate(new(p.Garage.PositionM.X - p.HomePlot.PositionM.X, p.Garage.PositionM.Z - p.HomePlot.PositionM.Z), -p.HomePlot.YawDeg);
        Add(b, terrain, p.HomePlot, 6f, gate.X);
        return new PlacedMesh("driveways", b.Build("driveways"), Vector3.Zero, 0f);
    }

    /// <summary>From the middle of the place's front edge straight ahead until it is on a road.</summary>
    static void Add(MeshBuilder b, Terrain terrain, PlaceDef place, float width, float offsetX = 0f)
    {
        var origin = new Vector2(place.PositionM.X, place.PositionM.Z);
        var ahead = Geometry2D.Rotate(Vector2.UnitY, place.YawDeg);
        var side = Geometry2D.Rotate(Vector2.UnitX, place.YawDeg) * (width * 0.5f);
        var start = origin + Geometry2D.Rotate(new(offsetX, place.FootprintM.Z * 0.5f - 0.5f), place.YawDeg);
        // Probes in 0.5 m steps until 0.4 m inside the road's edge, so the strip's end overlaps
        // the asphalt.
        float length = 0;
        while (length < MaxLengthM && terrain.Index.DistanceToRoadEdge(start + ahead * length) > -0.4f) length += 0.5f;
        // A place with no road within 40 m, or with one under 1 m away, gets no drive.
        if (length >= MaxLengthM || length < 1f) return;
        const float step = 2f;
        for (float s = 0; s < length; s += step)
        {
            var a = start + ahead * s;
            // The last piece is cut to fit: a length of 5 m gives 0 to 2, 2 to 4 and 4 to 5.
            var c = start + ahead * MathF.Min(s + step, length);
            b.AddQuad(Lift(terrain, a - side), Lift(terrain, c - side), Lift(terrain, c + side), Lift(terrain, a + side), Concrete, Vector3.UnitY);
        }
    }

    static Vector3 Lift(Terrain terrain, Vector2 p) => new(p.X, terrain.HeightAt(p.X, p.Y) + LiftM, p.Y);
}
