using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Kalvora.Engine;
using Kalvora.Game.core;

namespace Kalvora.Game.Tests.core;

/// <summary>
/// A run's state lives in its host: a static that one game writes would be seen by the other game
/// of the same process (and by the next test). Singletons are properties over <see cref="HostSlot{T}"/>.
/// </summary>
public class ProcessStaticsTests
{
    // Process-wide on purpose: read-only knowledge of types and meshes, built once and locked, and
    // what the machine itself can do.
    static readonly HashSet<string> SharedCaches = new()
    {
        "Kalvora.Engine.ComponentTypeInfo.Cache",
        "Kalvora.Game.scenes.Map1Geometry.builds",
        "Kalvora.Game.world.Traffic.CarMeshes.cache",
        "Kalvora.Engine.RegularFile.nativeMissing",
        // One per process on purpose: it times the process's own start-up, and only the program turns it on.
        "Kalvora.Engine.StartupTimeline.Entries",
        "Kalvora.Engine.StartupTimeline.origin",
        "Kalvora.Engine.StartupTimeline.originMs",
        "Kalvora.Engine.StartupTimeline.recording",
    };

    static IEnumerable<string> MutableStatics(Assembly assembly)
    {
        foreach (var type in assembly.GetTypes())
        {
            if (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.Contains('<')) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsDefined(typeof(ThreadStaticAttribute))) continue;
                string name = $"{type.FullName}.{f.Name}";
                if (SharedCaches.Contains(name)) continue;
                // A readonly table of values is a constant; a readonly collection still changes.
                bool changingCollection = f.FieldType != typeof(string) && !f.FieldType.IsArray
                    && typeof(IEnumerable).IsAssignableFrom(f.FieldType) && !IsReadOnlyView(f.FieldType);
                if (!f.IsInitOnly || changingCollection) yield return name;
            }
        }
    }

    static bool IsReadOnlyView(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() is var g
        && (g == typeof(IReadOnlyList<>) || g == typeof(IReadOnlyCollection<>) || g == typeof(IReadOnlyDictionary<,>) || g == typeof(IEnumerable<>));

    public static TheoryData<string> Assemblies => new() { "Kalvora.Engine", "Kalvora.Game" };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void No_static_field_holds_state_of_a_run(string assemblyName)
    {
        var assembly = assemblyName == "Kalvora.Engine" ? typeof(GameHost).Assembly : typeof(game_manager).Assembly;
        Assert.Empty(MutableStatics(assembly));
    }
}
