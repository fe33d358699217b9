using BenchmarkDotNet.Attributes;
using Kalvora.Engine.Save;

namespace Kalvora.Bench;

/// <summary>
/// Cost of the end-of-frame save on a real file in a temp folder: one changed key (the usual
/// frame, e.g. fuel), a burst of 1000 changed keys, and a checkpoint (the stall the host hides in
/// scene loads and the pause menu).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class StoreBenchmarks
{
    string dir = "";
    SaveStore store = null!;
    string[] keys = null!;
    int n;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("kalvora-bench-").FullName;
        store = SaveStore.Open(dir);
        keys = Enumerable.Range(0, 1000).Select(i => "key" + i).ToArray();
        foreach (string k in keys) store.SetInt(k, 0);
        store.Checkpoint();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    [Benchmark]
    public void OneSetAndFlush()
    {
        store.SetFloat("bensin", n++);
        store.Flush();
    }

    [Benchmark]
    public void ThousandSetsAndFlush()
    {
        n++;
        foreach (string k in keys) store.SetInt(k, n);
        store.Flush();
    }

    [Benchmark]
    public void OneSetAndCheckpoint()
    {
        store.SetFloat("bensin", n++);
        store.Checkpoint();
    }
}
