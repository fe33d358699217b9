using Kalvora.Engine;

namespace Kalvora.Game.core;

/// <summary>
/// A hook the scene attaches actions to (enter the game, a purchase done). A listener that throws
/// is logged and the others still run.
/// </summary>
public sealed class SceneEvent
{
    readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action action) => listeners.Add(action);
    public void RemoveListener(Action action) => listeners.Remove(action);

    public void Invoke()
    {
        foreach (var a in listeners.ToArray())
        {
            try { a(); }
            catch (Exception ex) when (GameHost.Current is { } host)
            {
                host.ReportException(null, ex);
            }
        }
    }
}
