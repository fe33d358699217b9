using System.Numerics;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Game.core;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// The window tests' walker on open ground with something solid straight across its way: it gets
/// to the far side by stepping round it, as a player would, rather than pressing against it.
/// </summary>
[Collection("gpu")]
public sealed class WalkingTests
{
    public WalkingTests(GpuWindow gpu) => gpu.Require();

    [Theory]
    [InlineData("the parked truck")]
    [InlineData("a wall")]
    public void The_walker_goes_round_what_stands_between_it_and_the_goal(string obstacle)
    {
        using var g = new WindowGame(WindowGame.Owner());
        g.UntilSignedInWithTruck();
        var gm = game_manager.GM!;
        var spot = TerrainEditorWindowTests.FindOpenGround();
        float y = TerrainEditorWindowTests.Ground(spot);
        Vector3 across;
        if (obstacle == "the parked truck")
        {
            // Side on to the way, so the walker meets the middle of its length.
            g.PutTruck(spot with { Y = y + 0.6f }, spot + new Vector3(10, 0, 0));
            across = Vector3.UnitZ * 4.5f;
        }
        else
        {
            var wall = new GameObject("test_wall");
            wall.Transform.Position = spot with { Y = y + 1.25f };
            wall.AddComponent<BoxCollider>().Size = new Vector3(7, 2.5f, 0.4f);
            Physics.SyncTransforms();
            across = Vector3.UnitZ * 3f;
        }
        var from = (spot - across) with { Y = y + 0.05f };
        var to = spot + across;
        g.PutWalker(from);
        var walker = gm.fps_player!.Transform;
        float Left() => Obstacles.Flat(walker.Position, to);
        g.WalkTo(to, () => Left() < 1f, 12, "round " + obstacle);
        Assert.True(Left() < 1f, $"the walker is {Left():0.0} m from the far side of {obstacle}");
    }
}
