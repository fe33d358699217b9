/*
 * Starts a lobby server process on a free loopback port, drives it with simulated clients and
 * prints what the load cost. Run owns the process: it waits for the server's ready line, hands
 * over to Measure and ends the process on the way out. Measure first brings every client into a
 * room from one thread, then takes starting readings of bytes and CPU time and lets the worker
 * threads send and poll. The closing readings come after the workers are joined, so the
 * differences cover the measured stretch and not the setup.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using Kalvora.Lobby.Net;

namespace Kalvora.Bench;

/// <summary>
/// Load on the lobby server: a server process on the loopback address, simulated clients in rooms
/// sending truck states at 20 Hz. Prints the server's CPU per client, the bytes per second a client
/// receives and the delay from send to receive. Talks to 127.0.0.1 only and stops by itself.
/// </summary>
public static class LobbyLoad
{
    /// <summary>
    /// StateBytes must be at least 8, since the send time fills the first eight bytes of a state;
    /// the rest stay zero.
    /// </summary>
    const int StateBytes = 48, Hz = 20, Threads = 4;

    /// <summary>
    /// Returns 2 when the server file is missing, 1 when the start or the setup fails, and 0 after
    /// a full run.
    /// </summary>
    public static int Run(double seconds, int clientCount, int roomCount)
    {
        string serverDll = Path.Combine(AppContext.BaseDirectory, "Kalvora.Lobby.dll");
        if (!File.Exists(serverDll)) { Console.Error.WriteLine($"no lobby server at {serverDll}"); return 2; }
        int port = FreePort();
        using var server = Process.Start(new ProcessStartInfo("dotnet", $"\"{serverDll}\" --port {port} --bind 127.0.0.1 --timeout 10000")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        try
        {
            var ready = new ManualResetEventSlim();
            // Data is null when the output ends, hence the null check. Reading goes on after the
            // ready line, so the server cannot block on a full output pipe.
            server.OutputDataReceived += (_, e) => { if (e.Data?.Contains("listening") == true) ready.Set(); };
            server.BeginOutputReadLine();
            if (!ready.Wait(30_000)) { Console.Error.WriteLine("the lobby server did not start"); return 1; }
            return Measure(server, port, seconds, clientCount, roomCount);
        }
        finally
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit(5000);
        }
    }

    static int Measure(Process server, int port, double seconds, int clientCount, int roomCount)
    {
        var clients = new LobbyClient[clientCount];
        for (int i = 0; i < clientCount; i++)
        {
            clients[i] = new LobbyClient(10_000);
            if (!clients[i].Connect("127.0.0.1", port, $"bot{i}", out var error)) { Console.Error.WriteLine(error); return 1; }
        }
        var setup = Stopwatch.StartNew();
        // connect, lobby, and the first of each room makes it; the rest join once it exists
        var phase = new int[clientCount];
        // Phases: 0 not connected yet, 1 lobby asked for, 2 in the lobby, 3 in a room, 4 join sent
        // and not answered.
        while (phase.Any(p => p != 3))
        {
            if (setup.Elapsed.TotalSeconds > 60) { Console.Error.WriteLine($"setup not done in 60 s: {phase.Count(p => p == 3)} of {clientCount} in rooms"); return 1; }
            for (int i = 0; i < clientCount; i++)
            {
                foreach (var e in clients[i].Poll())
                {
                    if (e.Kind == LobbyEventKind.Connected) { clients[i].JoinLobby(); phase[i] = 1; }
                    else if (e.Kind == LobbyEventKind.JoinedLobby)
                    {
                        phase[i] = 2;
                        if (i < roomCount) clients[i].CreateRoom($"load{i}");
                    }
                    else if (e.Kind == LobbyEventKind.JoinedRoom) phase[i] = 3;
                    else if (e.Kind == LobbyEventKind.Refused && i >= roomCount) phase[i] = 2; // the room was not there yet
                    else if (e.Kind == LobbyEventKind.Disconnected) { Console.Error.WriteLine($"bot{i}: {e.Reason}"); return 1; }
                }
                // Client i belongs to room i % roomCount, whose maker is the client of that
                // number: with 25 rooms client 30 joins load5, made by bot5. Phase 4 keeps the
                // join from being sent again on each pass; a refusal puts the client back to 2 and
                // so tries again.
                int room = i % roomCount;
                if (i >= roomCount && phase[i] == 2 && phase[room] == 3) { clients[i].JoinRoom($"load{room}"); phase[i] = 4; }
            }
            Thread.Sleep(1);
        }

        var delays = new List<double>[Threads];
        long[] bytesStart = clients.Select(c => c.BytesReceived).ToArray();
        var cpuStart = CpuOf(server);
        var clock = Stopwatch.StartNew();
        // Worker t handles clients t, t + Threads, t + 2 * Threads and so on, so no client is
        // touched by two workers and each fills its own delay list; no lock is needed.
        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            var mine = delays[t] = new List<double>(1 << 20);
            var state = new byte[StateBytes];
            long period = Stopwatch.Frequency / Hz;
            var next = new long[clientCount];
            // First sends are spread over one 50 ms period: of 200 clients, number 100 starts 25
            // ms in. Without it all clients would send in one burst.
            for (int i = t; i < clientCount; i += Threads) next[i] = Stopwatch.GetTimestamp() + period * i / clientCount;
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                for (int i = t; i < clientCount; i += Threads)
                {
                    long now = Stopwatch.GetTimestamp();
                    if (now >= next[i])
                    {
                        // Sender and receiver run in this process and read the same Stopwatch, so
                        // the receiver can subtract this value directly.
                        BinaryPrimitives.WriteInt64LittleEndian(state, now);
                        clients[i].SendTruckState(state);
                        // Counted from the planned time and not from now, so a late pass doesn't
                        // lower the average rate; missed sends are made up one per pass.
                        next[i] += period;
                    }
                    foreach (var e in clients[i].Poll())
                        if (e.Kind == LobbyEventKind.MemberTruck && e.Message!.Payload.Length >= 8)
                            mine.Add((Stopwatch.GetTimestamp() - BinaryPrimitives.ReadInt64LittleEndian(e.Message.Payload)) * 1000.0 / Stopwatch.Frequency);
                }
                // Gives the core back between passes. A state that arrives during the sleep waits
                // for the next poll, and that wait is part of the measured delay.
                Thread.Sleep(1);
            }
        }) { IsBackground = true }).ToArray();
        // The ToArray above matters: a lazy query would build new, unstarted threads for the Join
        // loop.
        foreach (var w in workers) w.Start();
        foreach (var w in workers) w.Join();
        double elapsed = clock.Elapsed.TotalSeconds;
        var cpu = CpuOf(server) - cpuStart;
        long bytes = clients.Select((c, i) => c.BytesReceived - bytesStart[i]).Sum();
        var all = delays.SelectMany(d => d).OrderBy(x => x).ToArray();
        foreach (var c in clients) c.Dispose();

        var inv = CultureInfo.InvariantCulture;
        double cpuShare = cpu.TotalSeconds / elapsed;
        Console.WriteLine(string.Format(inv, "lobby load: {0} clients in {1} rooms, {2} Hz, {3:F0} s", clientCount, roomCount, Hz, elapsed));
        Console.WriteLine(string.Format(inv, "server CPU: {0:F1}% of one core, {1:F3} ms per client per second", cpuShare * 100, cpu.TotalMilliseconds / elapsed / clientCount));
        Console.WriteLine(string.Format(inv, "received per client: {0:F0} bytes/s", bytes / elapsed / clientCount));
        // The share compares with one copy of each state for every other room member: 200 clients
        // in 25 rooms for 60 s give 60 * 20 * 200 * 7 = 1,680,000. The length check keeps the
        // indexing off an empty array.
        if (all.Length > 0)
            Console.WriteLine(string.Format(inv, "send-to-receive delay: p50 {0:F2} ms, p99 {1:F2} ms, max {2:F2} ms over {3} states ({4:F0}% of those sent)",
                all[all.Length / 2], all[(int)(all.Length * 0.99)], all[^1], all.Length,
                100.0 * all.Length / (elapsed * Hz * clientCount * (clientCount / (double)roomCount - 1))));
        return 0;
    }

    static TimeSpan CpuOf(Process p)
    {
        // Process caches what it has read; Refresh drops that, so the second reading is a current
        // one.
        p.Refresh();
        return p.TotalProcessorTime;
    }

    static int FreePort()
    {
        // Port 0 lets the system pick a free UDP port. The probe is closed on return, which leaves
        // the port open for the server to bind.
        using var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
