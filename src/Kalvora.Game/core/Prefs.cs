using Kalvora.Engine;
using Kalvora.Engine.Save;

namespace Kalvora.Game.core;

/// <summary>
/// The current host's save store, reached through the declared keys. Get returns the store's neutral value
/// for an absent key (0, 0.0, ""); Read returns the key's declared default instead. Both read
/// through the key's type and range: a stored value that does not fit gives the default.
/// </summary>
public static class Prefs
{
    /// <summary>The store the host was started with; a run started without one gets an empty store in memory.</summary>
    public static SaveStore Store
    {
        get => HostContext.Current.Services.GetOrAdd(SaveStore.InMemory);
        set => HostContext.Current.Services.Set(value);
    }

    public static bool Has(SaveKey k) => Store.HasKey(k.Name);

    public static int Get(IntKey k) => k.Get(Store);
    public static float Get(FloatKey k) => k.Get(Store);
    public static string Get(StringKey k) => k.Get(Store);

    public static int Read(IntKey k) => k.Read(Store);
    public static float Read(FloatKey k) => k.Read(Store);
    public static string Read(StringKey k) => k.Read(Store);

    public static void Set(IntKey k, int v) => k.Write(Store, v);
    public static void Set(FloatKey k, float v) => k.Write(Store, v);
    public static void Set(StringKey k, string v) => k.Write(Store, v);

    public static void Delete(SaveKey k) => Store.DeleteKey(k.Name);

    public static void DeleteAll() => Store.DeleteAll();
    public static void Checkpoint() => Store.Checkpoint();
}
