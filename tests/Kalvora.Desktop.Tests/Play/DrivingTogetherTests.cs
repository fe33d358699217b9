/*
 * Plays one game window, Budi's, against a bare network client, Siti, joined through the server
 * that the window's own network object runs. Budi signs in, parks and opens a room; Siti then
 * connects, lists the rooms and joins, each step waiting for the event of the one before. In the
 * frame loop Siti sends made-up truck states while Budi's own states are collected from her
 * client. The checks then cover both directions, and finally that her truck goes away when she
 * disconnects.
 */
using System.Numerics;
using Kalvora.Desktop.Backend;
using Kalvora.Desktop.Tests.Support;
using Kalvora.Engine;
using Kalvora.Game.core;
using Kalvora.Game.world;
using Kalvora.Game.world.multiplayer;
using Kalvora.Lobby.Net;
using static Kalvora.Desktop.Tests.Play.ShotChecks;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>Two players in one room on the game's own server: each sees the other's truck drive.</summary>
[Collection("gpu")]
public sealed class DrivingTogetherTests
{
    public DrivingTogetherTests(GpuWindow gpu) => gpu.Require();

    [Fact]
    public void A_second_player_in_the_room_drives_in_front_of_the_truck_and_sees_the_players_truck_move()
    {
        using var network = new LiteNetLobbyNetwork(ownPort: LobbyScreenTests.FreeUdpPort());
        using var g = new WindowGame(WindowGame.Owner(bed: 1, helpSeen: true));
        // Set before the lobby is opened; the same object later gives Siti the port to connect to.
        g.Host.Context.Services.Set<ILobbyNetwork>(network);
        g.UntilSignedInWithTruck();
        g.GetIn();
        // Out of the garage onto the drive, and stop there.
        g.Input.Hold(Key.W);
        g.Play(3.5f);
        g.Input.Release(Key.W);
        g.Input.Hold(Key.S);
        // A truck without `io_va` counts as standing still, so the wait ends at once.
        g.PlayUntil(() => (game_manager.GM!.OwnedKit!.io_va?.speed ?? 0) < 0.5f, 6, "stopping on the drive");
        g.Input.Release(Key.S);
        g.Play(1.5f);

        g.Tap(Key.Escape);
        g.Click("btn_multiplayer");
        var lb = g.Find("lobby").GetComponent<lobby>()!;
        g.PlayUntilReal(() => lb.State == LobbyState.InLobby, "the lobby");
        g.Click("btn_createroom");
        g.PlayUntilReal(() => lb.State == LobbyState.InRoom, "the new room");
        g.Click("btn_back");

        using var siti = new LobbyClient();
        Assert.True(siti.Connect("127.0.0.1", network.OwnServerPort, "Siti", out var error), error);
        var budi = new List<TruckState>();
        // Keeps Budi's states in order of arrival, so the first and last entries show how far he
        // moved.
        void Pump()
        {
            foreach (var e in siti.Poll())
                if (e.Kind == LobbyEventKind.MemberTruck && TruckState.TryUnpack(e.Message!.Payload, out var s)) budi.Add(s);
        }
        // Polling empties the client's events, so whatever arrives here without matching is
        // dropped; `got` stays true once a match was seen.
        void Until(Func<LobbyEvent, bool> match, string what)
        {
            bool got = false;
            g.PlayUntilReal(() => got |= siti.Poll().Any(match), what);
        }
        Until(e => e.Kind == LobbyEventKind.Connected, "Siti connected");
        siti.JoinLobby();
        Until(e => e.Kind == LobbyEventKind.RoomList && e.Message!.Rooms.Any(r => r.Name == lb.RoomName), "the room in Siti's list");
        siti.JoinRoom(lb.RoomName);
        Until(e => e.Kind == LobbyEventKind.JoinedRoom, "Siti in the room");

        // Siti's truck crosses in front of Budi's, 20 m ahead of the camera, at 5 m/s.
        var own = game_manager.GM!.OwnedTruck!.Transform;
        var cam = Kalvora.Engine.Rendering.Camera.Main!.Transform;
        var look0 = Vector3.Normalize(cam.Forward with { Y = 0 });
        // The middle of her path: 24 m along the camera's level heading, at the height of Budi's
        // truck.
        var ahead = (cam.Position + look0 * 24f) with { Y = own.Position.Y };
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, look0));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var look = new TruckLook(new byte[] { 1, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, new(0.15f, 0.35f, 0.95f), new(0.9f, 0.9f, 0.9f), new(0.2f, 0.3f, 0.4f), new(0.8f, 0.8f, 0.8f));
        Png? first = null;
        RemoteTruck? seen = null;
        float firstX = 0;
        for (int frame = 0; frame < 150; frame++)
        {
            float t = frame * WindowGame.Dt;
            // Starts 6 m to one side and passes the middle after 1.2 s (-6 + 5 * 1.2 = 0).
            var p = ahead + side * (-6f + 5f * t);
            // The yaw follows the direction of travel: a side of (1, 0, 0) gives 90 degrees.
            if (frame % 2 == 0)
                siti.SendTruckState(new TruckState((uint)clock.ElapsedMilliseconds, p, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(side.X, side.Z)),
                    side * 5f, 5f, 0f, 2, 1, false, look).Pack());
            // Budi holds the throttle for a while, so Siti's game sees his truck move too.
            if (frame == 40) g.Input.Hold(Key.W);
            if (frame == 90) g.Input.Release(Key.W);
            g.Frames(1);
            Pump();
            seen ??= g.Find("lobby").GetComponent<RoomTrucks>()!.Trucks.Values.FirstOrDefault();
            // The first picture and `firstX` come from the same frame, the baseline for both the
            // distance and the pixel check.
            if (seen != null && first == null && frame > 30)
            {
                first = g.Shot("siti-arrives");
                // Distance along her path from its middle, on the same scale as the -6 m start.
                firstX = Vector3.Dot(seen.Transform.Position - ahead, side);
            }
        }
        Assert.NotNull(seen);
        Assert.Equal("Siti", seen!.member_name);
        var later = g.Shot("siti-drives");
        later.AssertDrawn("siti-drives");
        // She moved along the road, and the picture changed where she drives.
        Assert.True(Vector3.Dot(seen.Transform.Position - ahead, side) - firstX > 2f, "Siti's truck did not move across");
        int changed = Differing(first!, later, new PixelRect(0, 0, g.W, g.H));
        // At least a fiftieth of the window, 2 percent, has to differ.
        Assert.True(changed > g.W * g.H / 50, $"only {changed} pixels changed while Siti drove past");
        Assert.True(seen.name_tag!.GameObject.ActiveSelf, "Siti's name tag is not showing");

        // Siti sees Budi's truck, with his look, and it moved while he held the throttle.
        Assert.True(budi.Count > 20, $"Siti got {budi.Count} of Budi's states");
        Assert.True(Vector3.Distance(budi[0].Position, budi[^1].Position) > 1f, "Budi's truck did not move in Siti's game");
        // Matches the bed 1 that Budi's save was started with, so his look travelled with the
        // state.
        Assert.Equal(1, budi[^1].Look[TruckLook.Loadbak]);

        siti.Disconnect();
        // Her leaving reaches the game over the network, so the truck gets up to 400 frames to
        // disappear.
        for (int i = 0; i < 400 && seen.IsAlive(); i++) g.Frames(1);
        Assert.False(seen.IsAlive(), "Siti's truck stayed after she left: " + string.Join(" | ", Log.Entries.Select(e => e.Message).Where(m => m.Contains("room") || m.Contains("lobby")).TakeLast(12)));
    }
}
