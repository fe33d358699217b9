/*
 * Runs the lobby server as a console program: it reads the options, starts a LobbyServer with them
 * and blocks until Ctrl+C or process exit sets the stop event, then stops the server. A bad option
 * ends the run before a server is made, with the usage text on standard error. The exit code is 0
 * after help or a normal stop, 1 when the server does not start and 2 for a bad option.
 */
using System.Globalization;
using System.Net;
using Kalvora.Lobby.Net;

const string Usage = """
    Usage: Kalvora.Lobby [options]

      --port N         UDP port to listen on (default 9050)
      --bind ADDRESS   address to listen on (default: every address of this machine)
      --timeout MS     drop a client not heard from for this long (default 5000)
      --help           show this text
    """;

int port = LobbyProtocol.DefaultPort, timeout = 5000;
var bind = IPAddress.Any;
for (int i = 0; i < args.Length; i++)
{
    // Moves i on to the value it returns, so the loop does not take that value for an option. It
    // gives null when the option came last, and the parse below then fails as it does for a bad
    // value.
    string? Next() => i + 1 < args.Length ? args[++i] : null;
    switch (args[i])
    {
        case "--help" or "-h":
            Console.WriteLine(Usage);
            return 0;
        case "--port":
            // NumberStyles.None takes digits only, so a sign or a space is refused before the
            // range is checked.
            if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
                return Fail("--port needs a number from 1 to 65535");
            break;
        case "--bind":
            if (!IPAddress.TryParse(Next() ?? "", out var b) || b.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
                return Fail("--bind needs an IPv4 address such as 127.0.0.1");
            bind = b;
            break;
        case "--timeout":
            if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out timeout) || timeout is < 100 or > 600000)
                return Fail("--timeout needs milliseconds from 100 to 600000");
            break;
        default:
            return Fail($"unknown option '{args[i]}'");
    }
}

var server = new LobbyServer(new LobbyServerOptions
{
    Port = port,
    Bind = bind,
    TimeoutMs = timeout,
    Log = line => Console.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss}Z {line}"),
});
if (!server.Start()) return 1;

using var stop = new ManualResetEventSlim();
// Cancelling the default handling keeps Ctrl+C from ending the process at once, so the wait below
// returns and server.Stop gets to run.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
stop.Wait();
server.Stop();
return 0;

static int Fail(string message)
{
    Console.Error.WriteLine(message);
    Console.Error.WriteLine(Usage);
    return 2;
}
