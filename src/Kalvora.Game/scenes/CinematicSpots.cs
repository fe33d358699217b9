using System.Numerics;
using Kalvora.Engine;
using Kalvora.Game.content;
using Kalvora.Game.vehicle;
using Kalvora.Game.world.MapGeometry;

namespace Kalvora.Game.scenes;

/// <summary>
/// The cinematic mode's spots on Map1: camera positions beside the drive from the home garage to
/// the road, where every run starts, and across the road at its end. The mode jumps between spots
/// 1 to 3, so they are the three along the drive; spot 0 stands across the road.
/// </summary>
public static class CinematicSpots
{
    /// <summary>Metres ahead of the garage's middle and to its right, and the eye height above the ground.</summary>
    static readonly (float ahead, float right, float height)[] AlongDrive =
    {
        (36f, -9f, 5f),
        (11f, 6f, 4.5f),
        (20f, -6f, 4.5f),
        (30f, 8f, 5f),
    };

    public static void Build(GameObject root, MapLayout map, Terrain terrain)
    {
        var parent = new GameObject("cinematic_spots", root.Transform);
        var garage = map.Places.Garage;
        var origin = new Vector2(garage.PositionM.X, garage.PositionM.Z);
        for (int i = 0; i < AlongDrive.Length; i++)
        {
            var (ahead, right, height) = AlongDrive[i];
            var at = origin + Geometry2D.Rotate(new Vector2(right, ahead), garage.YawDeg);
            var spot = new GameObject($"cin_cam_{i}", parent.Transform) { Tag = camera_manager.CinematicTag };
            spot.Transform.Position = new Vector3(at.X, terrain.HeightAt(at.X, at.Y) + height, at.Y);
        }
    }
}
