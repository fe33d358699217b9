using System.Numerics;
using Kalvora.Engine;
using Kalvora.Game.content;
using Kalvora.Game.vehicle;
using Kalvora.Game.world.MapGeometry;

namespace Kalvora.Game.scenes;

/// <summary>
/// The cinematic mode's spots of a map (its "cinematic_spots"): camera positions beside the drive
/// from the home garage to the road, where every run starts, and across the road at its end.
/// </summary>
public static class CinematicSpots
{
    public static void Build(GameObject root, MapLayout map, Terrain terrain)
    {
        var parent = new GameObject("cinematic_spots", root.Transform);
        var garage = map.Places.Garage;
        var origin = new Vector2(garage.PositionM.X, garage.PositionM.Z);
        for (int i = 0; i < map.CinematicSpots.Count; i++)
        {
            var spot = map.CinematicSpots[i];
            var at = origin + Geometry2D.Rotate(new Vector2(spot.RightM, spot.AheadM), garage.YawDeg);
            var go = new GameObject($"cin_cam_{i}", parent.Transform) { Tag = camera_manager.CinematicTag };
            go.Transform.Position = new Vector3(at.X, terrain.HeightAt(at.X, at.Y) + spot.EyeHeightM, at.Y);
        }
    }
}
