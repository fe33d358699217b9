using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using Kalvora.Lobby.Net;

namespace Kalvora.Lobby.Tests;

/// <summary>A server on the loopback address on a free port, and clients that talk to it.</summary>
public sealed class TestServer : IDisposable
{
    public readonly ConcurrentQueue<string> Lines = new();
    public readonly LobbyServer Server;

    public TestServer(int timeoutMs = Wait.BudgetMs, int maxMembers = 8, TimeSpan? summaryEvery = null)
    {
        Server = new LobbyServer(new LobbyServerOptions
        {
            Port = 0,
            Bind = IPAddress.Loopback,
            TimeoutMs = timeoutMs,
            MaxMembers = maxMembers,
            SummaryEvery = summaryEvery ?? TimeSpan.FromMinutes(1),
            Log = Lines.Enqueue,
        });
        Assert.True(Server.Start());
    }

    public int Port => Server.Port;

    public bool Logged(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public void WaitLogged(string text, int ms = Wait.BudgetMs) =>
        Assert.True(Wait.Until(() => Logged(text), ms), $"no log line with '{text}'; got:\n{string.Join("\n", Lines)}");

    public TestClient Client(string name = "budi", ushort version = LobbyProtocol.Version)
    {
        var c = new TestClient(version);
        Assert.True(c.Client.Connect("127.0.0.1", Port, name, out var error), error);
        return c;
    }

    /// <summary>A client connected and in the lobby.</summary>
    public TestClient InLobby(string name = "budi")
    {
        var c = Client(name);
        c.Expect(LobbyEventKind.Connected);
        c.Client.JoinLobby();
        c.Expect(LobbyEventKind.JoinedLobby);
        return c;
    }

    public void Dispose() => Server.Dispose();
}

public sealed class TestClient : IDisposable
{
    public readonly LobbyClient Client;
    public readonly List<LobbyEvent> Seen = new();
    int read;

    public TestClient(ushort version = LobbyProtocol.Version, int timeoutMs = Wait.BudgetMs) => Client = new LobbyClient(timeoutMs, version);

    /// <summary>
    /// Pumps until an event of the kind arrives (that was not taken before) and returns it; fails
    /// at once when the connection drops first, since nothing else can arrive after that.
    /// </summary>
    public LobbyEvent Expect(LobbyEventKind kind, int ms = Wait.BudgetMs)
    {
        LobbyEvent? found = null;
        bool dropped = false;
        bool ok = Wait.Until(() =>
        {
            Seen.AddRange(Client.Poll());
            for (int i = read; i < Seen.Count; i++)
                if (Seen[i].Kind == kind) { found = Seen[i]; read = i + 1; return true; }
            dropped = Seen.Skip(read).Any(e => e.Kind == LobbyEventKind.Disconnected);
            return dropped;
        }, ms);
        string seen = string.Join(", ", Seen.Select(e => e.Kind + " " + e.Reason));
        Assert.False(dropped, $"disconnected while waiting for {kind}; seen: {seen}");
        Assert.True(ok, $"no {kind} within {ms} ms; seen: {seen}");
        return found!;
    }

    /// <summary>The latest room list that has arrived after pumping for a moment.</summary>
    public IReadOnlyList<RoomInfo> LatestRooms(Func<IReadOnlyList<RoomInfo>, bool> until, int ms = Wait.BudgetMs)
    {
        IReadOnlyList<RoomInfo> rooms = Array.Empty<RoomInfo>();
        bool ok = Wait.Until(() =>
        {
            Seen.AddRange(Client.Poll());
            var last = Seen.LastOrDefault(e => e.Kind == LobbyEventKind.RoomList);
            if (last == null) return false;
            rooms = last.Message!.Rooms;
            return until(rooms);
        }, ms);
        Assert.True(ok, $"room list never matched; last: {string.Join(",", rooms.Select(r => $"{r.Name}({r.Members}/{r.MaxMembers})"))}");
        return rooms;
    }

    public void Pump(int ms) => Wait.Until(() => { Seen.AddRange(Client.Poll()); return false; }, ms);

    public void Dispose() => Client.Dispose();
}

public static class Wait
{
    /// <summary>
    /// How long a wait on the network may take: the waits poll and end as soon as the thing is
    /// there, so this is only what a broken one costs, and a machine busy with other work has room.
    /// </summary>
    public const int BudgetMs = 30_000;

    public static bool Until(Func<bool> condition, int ms)
    {
        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < ms)
        {
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }
}
