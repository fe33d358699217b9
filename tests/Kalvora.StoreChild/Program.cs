using System.Globalization;
using Kalvora.Engine.Save;

// Usage: Kalvora.StoreChild <data dir>
// Each frame raises "counter" with two copies of it and a padding string of varying length, flushes,
// and only then prints the counter: a printed number is one the store has acknowledged.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Kalvora.StoreChild <data dir>");
    return 2;
}

using var store = SaveStore.Open(args[0]);
if (!store.IsPersistent || store.DamagedFilePath != null)
{
    Console.Error.WriteLine("store did not open cleanly: " + (store.UserMessage ?? store.DamagedFilePath));
    return 3;
}

int n = store.GetInt("counter");
Console.WriteLine("start " + n.ToString(CultureInfo.InvariantCulture));
while (true)
{
    n++;
    store.SetInt("counter", n);
    store.SetString("counter_text", n.ToString(CultureInfo.InvariantCulture));
    store.SetFloat("counter_float", n);
    store.SetString("pad", new string('x', n % 1500)); // crosses page boundaries now and then
    store.Flush();
    Console.WriteLine(n.ToString(CultureInfo.InvariantCulture));
    if (n % 300 == 0) store.Checkpoint(); // so some kills land inside a checkpoint
}
