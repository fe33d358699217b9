namespace Kalvora.Game.world;

/// <summary>A list of listeners without arguments that other components add to and remove from.</summary>
public sealed class DayEvent
{
    readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);

    /// <summary>Calls every listener; one added or removed by a listener takes effect next time.</summary>
    public void Invoke()
    {
        foreach (var a in listeners.ToArray()) a();
    }
}
