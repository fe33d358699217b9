/*
 * Tests how trucks are shared in a multiplayer room, from the packed state to the drawn truck. The
 * first tests pack a TruckState and read it back whole or damaged. The others use InRoom to bring
 * a real game into a room over a ScriptedLobbyNetwork, and Drive to deliver another member's
 * states while the game steps. They then look at RoomTrucks, the scene, the log and the save.
 * Incoming events come only from what a test delivers, and outgoing calls are read from net.Calls.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.world;
using Kalvora.Game.world.multiplayer;

namespace Kalvora.Game.Tests.world;

/// <summary>The trucks of a room: the player's goes out, the others' come in and are drawn, and go with their members.</summary>
public class RoomTrucksTests
{
    /// <summary>
    /// One network per test, shared by InRoom, which registers it with the game, and Drive, which
    /// delivers through it.
    /// </summary>
    readonly ScriptedLobbyNetwork net = new();

    /// <summary>
    /// Builds a look with twelve option ids, of which the first is the head and the second the bed.
    /// The body colour is fixed, and its red of 0.8 is used by the packing test.
    /// </summary>
    static TruckLook Look(byte head = 0, byte bed = 1) =>
        new(new byte[] { head, bed, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, new Color(0.8f, 0.1f, 0.1f), Color.White, Color.White, Color.White);

    /// <summary>
    /// The speed is the length of the velocity, so the two cannot disagree.
    /// </summary>
    static TruckState At(uint ms, Vector3 p, Vector3 v, TruckLook? look = null) =>
        new(ms, p, Quaternion.Identity, v, v.Length(), 0f, 0, 0, false, look ?? Look());

    // ---- the packet ----

    [Fact]
    public void A_state_reads_back_as_it_was_packed()
    {
        var s = new TruckState(123456, new(10, 2, -30), Quaternion.Normalize(new(0, 0.3f, 0, 0.95f)), new(3, 0, 4), 5f, -0.4f, 2, 3, true, Look(1, 2));
        Assert.True(TruckState.TryUnpack(s.Pack(), out var back));
        Assert.Equal((s.TimeMs, s.Position, s.Velocity, s.Lights, s.Signals, s.Braking), (back.TimeMs, back.Position, back.Velocity, back.Lights, back.Signals, back.Braking));
        // A dot product near 1 means nearly the same rotation, which leaves room for rounding.
        Assert.True(Quaternion.Dot(s.Rotation, back.Rotation) > 0.9999f);
        Assert.Equal(s.Look.Ids, back.Look.Ids);
        // 0.8 × 255 = 204. Comparing in steps of 1/255 allows for a colour stored as a byte.
        Assert.Equal(204, (int)MathF.Round(back.Look.Body.R * 255));
    }

    /// <summary>
    /// The offsets follow the packed layout: the version is byte 0, the position starts at 5, the
    /// rotation fills 17 to 32 and the lamps are byte 53. If a field is added or moved in the
    /// packet, these numbers must move too, or a case would damage something else than its name
    /// says.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "cut short", b => b[..^1] },
        { "a byte too many", b => [.. b, 0] },
        { "empty", _ => [] },
        { "another version", b => { b[0] = 9; return b; } },
        { "NaN in the position", b => { BitConverter.TryWriteBytes(b.AsSpan(5), float.NaN); return b; } },
        { "far off the map", b => { BitConverter.TryWriteBytes(b.AsSpan(5), 1e7f); return b; } },
        { "a zero rotation", b => { for (int i = 17; i < 33; i++) b[i] = 0; return b; } },
        { "lamps past high beam", b => { b[53] = 7; return b; } },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_packet_is_not_read(string what, Func<byte[], byte[]> damage)
    {
        // Every case packs its own state, so damage may change the array in place.
        var packet = damage(At(1000, new(1, 0, 1), Vector3.Zero).Pack());
        Assert.False(TruckState.TryUnpack(packet, out _), what);
    }

    // ---- the room ----

    (GameRun run, lobby lb, RoomTrucks room) InRoom(bool withTruck = false)
    {
        // Brings the game into the room "pasar" as Budi, with Sari as member 5. With withTruck the
        // save also holds one truck, which the tests of outgoing states and paint need. The caller
        // disposes the run.
        var run = new GameRun(seed: s =>
        {
            s.SetString("nama", "Budi");
            s.SetInt("tutorial", 1);
            if (withTruck) { s.SetInt("jumlahtruk", 1); s.SetInt("loadbak", 1); }
        });
        // Registered before the lobby is opened, so that the lobby works with this network.
        run.Host.Context.Services.Set<ILobbyNetwork>(net);
        run.Step(2);
        // Escape held for one frame opens the menu that has the multiplayer button.
        run.Input.Hold(Key.Escape);
        run.Step();
        run.Input.Release(Key.Escape);
        run.Find("btn_multiplayer").GetComponent<Button>()!.Click();
        run.Step();
        var lb = run.Find("lobby").GetComponent<lobby>()!;
        // The events arrive in the order of a real join, with a frame after each, so the lobby
        // handles one state before the next comes.
        foreach (var e in new LobbyNetEvent[]
        {
            new(LobbyNetEventKind.Connected), new(LobbyNetEventKind.JoinedLobby),
            new(LobbyNetEventKind.JoinedRoom, "pasar") { Members = new[] { (1, "Budi"), (5, "Sari") } },
        })
        {
            net.Deliver(e);
            run.Step();
        }
        Assert.Equal(LobbyState.InRoom, lb.State);
        return (run, lb, run.Find("lobby").GetComponent<RoomTrucks>()!);
    }

    /// <summary>Sari drives along +X at 10 m/s; her game sends 20 states a second for <paramref name="seconds"/>.</summary>
    void Drive(GameRun run, double seconds, TruckLook? look = null, int member = 5)
    {
        // Sixty frames make a second and every third one carries a state, which gives 20 a second.
        // Frame 3 is sent as 50 ms at x = 0.5. Each call starts again at time zero.
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            double t = frame / 60.0;
            if (frame % 3 == 0)
                net.Deliver(new(LobbyNetEventKind.MemberState, Member: member) { State = At((uint)(t * 1000), new((float)(t * 10), 0.5f, 40), new(10, 0, 0), look).Pack() });
            run.Step();
        }
    }

    [Fact]
    public void Another_members_truck_is_drawn_a_tenth_of_a_second_behind_with_their_name_and_goes_when_they_leave()
    {
        var (run, _, room) = InRoom();
        // The run comes out of a tuple, so a second variable is needed to dispose it at the end of
        // the test.
        using var _r = run;
        Drive(run, 2);
        var truck = Assert.Single(room.Trucks).Value;
        Assert.Equal("Sari", truck.member_name);
        Assert.Equal("Sari", truck.name_tag!.Value);
        // Nobody here looks in its mirrors: they draw nothing.
        var mirrors = truck.GetComponentsInChildren<Kalvora.Game.vehicle.part_mirror>(true);
        Assert.NotEmpty(mirrors);
        Assert.All(mirrors, m => Assert.False(m.Enabled));
        // The newest state says x = 19.5; drawn 0.1 s behind, about 1 m back, moving smoothly.
        float x = truck.Transform.Position.X;
        Assert.InRange(x, 17.8f, 19.6f);
        Assert.Equal(40f, truck.Transform.Position.Z, 0.01f);

        // Both the entry in Trucks and the scene object must go. Checking only the entry would
        // miss a truck left standing.
        net.Deliver(new(LobbyNetEventKind.MemberLeft, Member: 5));
        run.Step(2);
        Assert.Empty(room.Trucks);
        Assert.Empty(run.Host.FindAll(g => g.Name == "room_truck_5" && !g.IsDestroyed));
    }

    [Fact]
    public void States_that_stop_coming_leave_the_truck_where_its_speed_took_it_shortly_after()
    {
        var (run, _, room) = InRoom();
        using var _r = run;
        Drive(run, 1);
        // Sixty frames without a state, far longer than the time a truck may run on.
        run.Step(60);
        // The last state is from frame 57, at 0.95 s and x = 9.5. A quarter of a second at 10 m/s
        // adds 2.5 m, so 12.0 is the furthest point.
        var x = room.Trucks[5].Transform.Position.X;
        // The last state said 9.5 m at 10 m/s: a quarter of a second on at most, then it stays.
        Assert.InRange(x, 9.4f, 12.1f);
        run.Step(30);
        Assert.Equal(x, room.Trucks[5].Transform.Position.X, 0.01f);
    }

    [Fact]
    public void A_lost_connection_takes_every_truck_away_and_the_game_goes_on()
    {
        var (run, lb, room) = InRoom();
        using var _r = run;
        Drive(run, 0.5);
        // Member 7 is not in the list sent on joining but still gets a truck. Member 5 is silent
        // meanwhile and keeps theirs, so there are two to remove.
        Drive(run, 0.5, member: 7);
        Assert.Equal(2, room.Trucks.Count);
        net.Deliver(new(LobbyNetEventKind.Disconnected, "timeout"));
        run.Step(2);
        Assert.Empty(room.Trucks);
        Assert.Equal(LobbyState.Failed, lb.State);
        Assert.Contains("connection lost", run.Find("txt_state").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Hostile_packets_are_dropped_logged_once_and_never_touch_the_save()
    {
        var (run, _, room) = InRoom();
        using var _r = run;
        // Describes every save key before the junk arrives, to be compared key by key afterwards.
        var before = SaveKeys.All.ToDictionary(k => k.Name, k => run.Store.Describe(k.Name));
        var rng = new Random(7);
        for (int i = 0; i < 300; i++)
        {
            // Lengths run from 0 to 119, as the upper limit is not included, so empty packets can
            // occur too. The fixed seed repeats the same bytes on every run.
            var junk = new byte[rng.Next(0, 120)];
            rng.NextBytes(junk);
            net.Deliver(new(LobbyNetEventKind.MemberState, Member: 9) { State = junk });
            // Stepping only every tenth time puts several packets into one frame. The step after
            // the loop handles those left over.
            if (i % 10 == 0) run.Step();
        }
        run.Step();
        Assert.Empty(room.Trucks);
        // Every packet is counted as dropped, but the log names the member once, so a flood cannot
        // fill it.
        Assert.Equal(300, room.Dropped);
        Assert.Single(run.Host.Logger.Entries, e => e.Message.Contains("member 9"));
        Assert.Equal(before, SaveKeys.All.ToDictionary(k => k.Name, k => run.Store.Describe(k.Name)));
    }

    [Fact]
    public void The_look_comes_with_the_state_on_the_trucks_own_paint_and_an_unknown_option_shows_stock()
    {
        var (run, _, room) = InRoom(withTruck: true);
        using var _r = run;
        // Head id 1 must show head[1] and bed id 2 must show loadbak[1]. The 200 is an option that
        // does not exist, and it must not keep the rest of the look from being applied.
        var look = new TruckLook(new byte[] { 1, 2, 0, 0, 0, 0, 0, 200, 0, 0, 0, 0 }, new Color(0.1f, 0.3f, 0.9f), Color.White, Color.White, Color.White);
        Drive(run, 0.5, look);
        var kit = room.Trucks[5].GetComponent<vehicle_kit>()!;
        Assert.True(kit.head[1].ActiveSelf);
        Assert.False(kit.head[0].ActiveSelf);
        Assert.True(kit.loadbak[1].ActiveSelf);
        var remotePaint = room.Trucks[5].GetComponent<Kalvora.Game.garage.TruckModel.TruckRig>()!.paint_body!;
        // Looks for a material with the paint's name that is another object. The colour must be on
        // such a copy, because a change to a shared material would repaint other trucks too.
        var body = room.Trucks[5].GetComponentsInChildren<MeshRenderer>(true).First(r => r.Material?.Name == remotePaint.Name && r.Material != remotePaint).Material!;
        Assert.Equal(0.9f, body.Color.B, 0.01f);
        // The player's own truck keeps its own paint.
        var own = game_manager.GM!.OwnedTruck!.GetComponent<Kalvora.Game.garage.TruckModel.TruckRig>()!.paint_body!;
        // A blue of 0.9 here would mean that the other member's colour had reached the player's
        // own truck.
        Assert.NotEqual(0.9f, own.Color.B, 0.01f);
    }

    [Fact]
    public void The_players_truck_goes_out_twenty_times_a_second_only_while_in_a_room()
    {
        var (run, lb, _) = InRoom(withTruck: true);
        using var _r = run;
        // Drops the calls made while joining, so only the next second is counted.
        net.Calls.Clear();
        run.Step(60);
        // Sixty frames should send 20 states. One more or less depends on where in the interval
        // the counting starts.
        Assert.InRange(net.Calls.Count(c => c == "state"), 19, 21);
        lb.LeaveRoom();
        // The scripted network does not answer by itself, so the test delivers the event that
        // completes the leaving.
        net.Deliver(new(LobbyNetEventKind.LeftRoom));
        run.Step(2);
        // Cleared again, because states may still have gone out before the room was left.
        net.Calls.Clear();
        run.Step(60);
        Assert.DoesNotContain("state", net.Calls);
    }
}
