using System.Globalization;
using System.Runtime.InteropServices;
using Kalvora.Engine.Save;

// Usage:
//   Kalvora.StoreChild <data dir>                 the writer the kill tests stop at random moments
//   Kalvora.StoreChild <data dir> lock            takes the data folder lock and holds it until stdin closes
//   Kalvora.StoreChild <data dir> fill <bytes>    the writer on a disk that fills up: past <bytes> of any file
//                                                 writes fail, until "space" is read from stdin
// The writer raises "counter" each frame with two copies of it and a padding string, flushes, and
// only then prints: "ack N" once the store has the frame in the file (plain "N" in the kill mode),
// "held N" while the file takes no writes and the value waits in memory.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Kalvora.StoreChild <data dir> [lock | fill <bytes>]");
    return 2;
}
string dir = args[0];
string mode = args.Length > 1 ? args[1] : "kill";

if (mode == "lock")
{
    using var folderLock = DataFolderLock.TryAcquire(dir);
    if (folderLock == null)
    {
        Console.WriteLine("in use");
        return 2;
    }
    Console.WriteLine(folderLock.Held ? "locked" : "not held");
    Console.In.ReadToEnd();
    return 0;
}

using var store = SaveStore.Open(dir);
if (!store.IsPersistent || store.DamagedFilePath != null)
{
    Console.Error.WriteLine("store did not open cleanly: " + (store.UserMessage ?? store.DamagedFilePath));
    return 3;
}

int n = store.GetInt("counter");
Console.WriteLine("start " + n.ToString(CultureInfo.InvariantCulture));
if (mode == "fill") return Fill(store, n, long.Parse(args[2], CultureInfo.InvariantCulture));

while (true)
{
    n++;
    Frame(store, n, n % 1500); // crosses page boundaries now and then
    Console.WriteLine(n.ToString(CultureInfo.InvariantCulture));
    if (n % 300 == 0) store.Checkpoint(); // so some kills land inside a checkpoint
}

static void Frame(SaveStore store, int n, int pad)
{
    store.SetInt("counter", n);
    store.SetString("counter_text", n.ToString(CultureInfo.InvariantCulture));
    store.SetFloat("counter_float", n);
    store.SetString("pad", new string('x', pad));
    store.Flush();
}

static int Fill(SaveStore store, int n, long limitBytes)
{
    // Past the limit a write fails with EFBIG instead of the process being stopped by SIGXFSZ.
    Posix.signal(Posix.SIGXFSZ, Posix.SIG_IGN);
    Posix.getrlimit(Posix.RLIMIT_FSIZE, out var original);
    var limited = new Posix.RLimit { Current = (ulong)limitBytes, Max = original.Max };
    if (Posix.setrlimit(Posix.RLIMIT_FSIZE, ref limited) != 0) { Console.Error.WriteLine("setrlimit failed"); return 4; }
    store.StateChanged += state => Console.WriteLine("state " + state);
    Console.WriteLine("limited");

    var space = Task.Run(() => { while (Console.ReadLine() is { } line) if (line == "space") return; });
    bool raised = false;
    while (true)
    {
        n++;
        Frame(store, n, 3000);
        Console.WriteLine((store.State == SaveStoreState.Ok ? "ack " : "held ") + n.ToString(CultureInfo.InvariantCulture));
        if (!raised && space.IsCompleted)
        {
            raised = true;
            Posix.setrlimit(Posix.RLIMIT_FSIZE, ref original);
            Console.WriteLine("space");
        }
        if (store.State != SaveStoreState.Ok) Thread.Sleep(20); // the store retries every two seconds
    }
}

static class Posix
{
    public const int SIGXFSZ = 25, RLIMIT_FSIZE = 1;
    public static readonly IntPtr SIG_IGN = 1;

    [StructLayout(LayoutKind.Sequential)]
    public struct RLimit { public ulong Current, Max; }

    [DllImport("libc", SetLastError = true)] public static extern IntPtr signal(int signum, IntPtr handler);
    [DllImport("libc", SetLastError = true)] public static extern int getrlimit(int resource, out RLimit limit);
    [DllImport("libc", SetLastError = true)] public static extern int setrlimit(int resource, ref RLimit limit);
}
