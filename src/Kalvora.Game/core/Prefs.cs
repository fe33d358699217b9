using Kalvora.Engine;
using Kalvora.Engine.Save;

namespace Kalvora.Game.core;

/// <summary>
/// The current host's save store, reached through the declared keys. Get returns the store's neutral value
/// for an absent key (0, 0.0, ""); Read returns the key's declared default instead.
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

    public static int Get(IntKey k) => Store.GetInt(k.Name);
    public static float Get(FloatKey k) => Store.GetFloat(k.Name);
    public static string Get(StringKey k) => Store.GetString(k.Name);

    public static int Read(IntKey k) => Store.HasKey(k.Name) ? Store.GetInt(k.Name) : k.Default;
    public static float Read(FloatKey k) => Store.HasKey(k.Name) ? Store.GetFloat(k.Name) : k.Default;
    public static string Read(StringKey k) => Store.HasKey(k.Name) ? Store.GetString(k.Name) : k.Default;

    public static void Set(IntKey k, int v) => Store.SetInt(k.Name, v);
    public static void Set(FloatKey k, float v) => Store.SetFloat(k.Name, v);
    public static void Set(StringKey k, string v) => Store.SetString(k.Name, v);

    public static void Delete(SaveKey k) => Store.DeleteKey(k.Name);

    public static void DeleteAll() => Store.DeleteAll();
    public static void Checkpoint() => Store.Checkpoint();
}
