using System.Net;
using System.Net.Sockets;
using Kalvora.Lobby.Net;
using LiteNetLib;

namespace Kalvora.Lobby.Tests;

public class FuzzTests
{
    static byte[] RandomBytes(Random rng, int max)
    {
        var b = new byte[rng.Next(0, max + 1)];
        rng.NextBytes(b);
        return b;
    }

    /// <summary>Every valid message, cut short or stretched or with a wrong length byte.</summary>
    static byte[] Damaged(Random rng)
    {
        byte[][] valid =
        {
            LobbyProtocol.CreateRoom("room4711"), LobbyProtocol.JoinRoom("pasar"), LobbyProtocol.JoinLobby(),
            LobbyProtocol.TruckState(new byte[40]), LobbyProtocol.RoomList(new[] { new RoomInfo("a", 1, 8) }),
            LobbyProtocol.JoinedRoom("a", new[] { new MemberInfo(1, "x") }), LobbyProtocol.Refused(MessageKind.JoinRoom, "no"),
            LobbyProtocol.WriteConnectKey("budi", 77),
        };
        var b = (byte[])valid[rng.Next(valid.Length)].Clone();
        switch (rng.Next(4))
        {
            case 0: return b[..rng.Next(0, b.Length)];                       // truncated
            case 1: return b.Concat(RandomBytes(rng, 8)).Append((byte)1).ToArray(); // trailing bytes
            case 2: if (b.Length > 1) b[1] = 0xFF; return b;                 // huge length
            default: if (b.Length > 2) b[rng.Next(1, b.Length)] ^= 0x80; return b;
        }
    }

    [Fact]
    public void The_reader_refuses_random_and_damaged_messages_without_throwing()
    {
        var rng = new Random(1234);
        for (int i = 0; i < 200_000; i++)
        {
            var data = i % 2 == 0 ? RandomBytes(rng, 300) : Damaged(rng);
            if (LobbyProtocol.TryRead(data, out var m))
                Assert.NotNull(m); // the odd random buffer is a valid message; it must still decode whole
            LobbyProtocol.ReadConnectKey(data, out _);
        }
        Assert.False(LobbyProtocol.TryRead(LobbyProtocol.CreateRoom("x").Append((byte)0).ToArray(), out _));
        Assert.False(LobbyProtocol.TryRead(new byte[] { (byte)MessageKind.CreateRoom, 2, 0xC3, 0x28 }, out _));
        Assert.False(LobbyProtocol.TryRead(new byte[] { 250 }, out _));
    }

    [Fact]
    public void A_running_server_survives_a_flood_of_malformed_datagrams_and_still_serves_a_client()
    {
        using var server = new TestServer();
        var rng = new Random(99);
        var target = new IPEndPoint(IPAddress.Loopback, server.Port);

        // A warm-up, then the memory the server holds afterwards is compared with the end.
        using var raw = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        void Flood(int count)
        {
            for (int i = 0; i < count; i++)
            {
                var data = (i % 3) switch
                {
                    0 => RandomBytes(rng, 500),
                    1 => Damaged(rng),
                    // LiteNetLib's own header kinds followed by junk: connect requests and the like
                    _ => new[] { (byte)rng.Next(0, 32) }.Concat(RandomBytes(rng, 60)).ToArray(),
                };
                raw.Send(data, data.Length, target);
                if (i % 2000 == 1999) Thread.Sleep(5); // let the socket drain rather than lose it all in the kernel
            }
        }

        // A connected peer sending damaged lobby messages inside well-formed transport packets.
        using var bad = server.InLobby("nakal");
        void FloodConnected(int count)
        {
            for (int i = 0; i < count; i++)
            {
                bad.Client.SendRaw(i % 2 == 0 ? Damaged(rng) : RandomBytes(rng, 100),
                    i % 4 == 0 ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
                if (i % 200 == 199) { bad.Client.Poll(); Thread.Sleep(2); }
            }
        }

        Flood(20_000);
        FloodConnected(2_000);
        Thread.Sleep(300);
        long before = Settle();

        Flood(100_000);
        FloodConnected(10_000);
        Thread.Sleep(500);
        long after = Settle();

        Assert.True(server.Server.IsRunning);
        Assert.True(server.Server.MalformedCount > 0);
        // bounded, not exact: the flood must not leave megabytes behind
        Assert.True(after - before < 16 * 1024 * 1024, $"managed memory grew from {before} to {after} bytes");

        using var good = server.InLobby("baik");
        good.Client.CreateRoom("setelah");
        Assert.Equal("setelah", good.Expect(LobbyEventKind.JoinedRoom).Message!.Name);
        Assert.DoesNotContain(server.Lines, l => l.Contains("lobby server error"));
    }

    static long Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
