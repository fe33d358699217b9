namespace Kalvora.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = new();

    public string Name { get; }
    public GameHost Host { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> Roots => roots;

    internal Scene(string name, GameHost host)
    {
        Name = name;
        Host = host;
    }

    internal void AddRoot(GameObject go) { if (!roots.Contains(go)) roots.Add(go); }
    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    public override string ToString() => Name;
}

/// <summary>Builds a scene's objects from content, the way a scene file would.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>Unity-style static access to the host's scenes.</summary>
public static class SceneManager
{
    public static Scene? ActiveScene => GameHost.Current?.ActiveScene;
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => GameHost.Require.LoadScene(name, mode);
    public static void ReloadActiveScene() => GameHost.Require.ReloadActiveScene();
    public static Scene? GetSceneByName(string name) => GameHost.Current?.Scenes.FirstOrDefault(s => s.Name == name);
}
