using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Game.world;
using Kalvora.Game.world.TerrainModel;

namespace Kalvora.Game.Tests.world.TerrainModel;

/// <summary>
/// A bare terrain of <c>res</c>² points, one world unit a cell, its corner at the origin, heights
/// starting at <paramref name="start"/>, four layers (all grass), no chunks drawn, with an editor
/// aimed at it. Frames run on a manual clock.
/// </summary>
internal sealed class EditorFixture : IDisposable
{
    public GameHost Host { get; }
    public LiveTerrain Live { get; private set; } = null!;
    public terrain_editor Editor { get; private set; } = null!;
    public TerrainData Data => Live.Data!;

    public EditorFixture(int res = 513, float start = 0.25f, float heightM = 100f, int seed = 1)
    {
        Host = new GameHost { ExceptionPolicy = ExceptionPolicy.Rethrow };
        Host.RegisterScene("t", _ =>
        {
            var heights = Enumerable.Repeat(start, res * res).ToArray();
            var data = new TerrainData(res, new Vector3(res - 1, heightM, res - 1), Vector3.Zero, 4, 2, heights);
            var go = new GameObject("terrain");
            var collider = go.AddComponent<TerrainCollider>();
            Live = go.AddComponent<LiveTerrain>();
            Live.Attach(data, [], 1, collider);
            Editor = new GameObject("editor").AddComponent<terrain_editor>();
            Editor._terrain = Live;
            Editor.random = new Random(seed);
        });
        Host.LoadSceneNow("t");
        Host.Step(1 / 60f);
    }

    /// <summary>The world point over grid point (x, z).</summary>
    public Vector3 At(float x, float z) => new(x * Data.CellSizeX, 0, z * Data.CellSizeZ);

    /// <summary>World point whose heightmap coordinate (× res, as the editor reads it) is (hx, hz).</summary>
    public Vector3 AtBrush(float hx, float hz) => new(hx / Data.Res * Data.Size.X, 0, hz / Data.Res * Data.Size.Z);

    /// <summary>Frames of <paramref name="dt"/>, the editor applying its action at <paramref name="p"/> in each.</summary>
    public void Hold(Vector3 p, int frames, float dt = 1 / 60f)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step(dt);
            Editor.Apply(p);
        }
    }

    public float[] Heights() => Data.RawHeights.ToArray();

    public void Dispose() => Host.Dispose();
}
