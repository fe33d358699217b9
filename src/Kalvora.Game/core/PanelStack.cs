using Kalvora.Engine;

namespace Kalvora.Game.core;

/// <summary>
/// The panels that take the player's attention (the station, the shops, the dialogs), in the order they
/// opened. Esc closes the newest first; the tutorial hints step aside while any of them, the sign-in
/// panel or the menu shows, so they never cover a panel's buttons.
/// </summary>
public sealed class PanelStack : Component
{
    sealed record Entry(GameObject Panel, Action? Close, bool TakesEsc);

    readonly List<Entry> panels = new();
    readonly List<Entry> open = new();
    /// <summary>Shown only while no panel is open.</summary>
    public List<GameObject> hidden_while_open = new();

    /// <summary>A panel Esc closes with <paramref name="close"/>; without one, Esc does nothing while it is on top.</summary>
    public void Add(GameObject? panel, Action? close)
    {
        if (panel != null) panels.Add(new Entry(panel, close, TakesEsc: true));
    }

    /// <summary>A screen that hides the hints but leaves Esc to the menu (the sign-in panel, the menu itself).</summary>
    public void AddCover(GameObject? panel)
    {
        if (panel != null) panels.Add(new Entry(panel, null, TakesEsc: false));
    }

    /// <summary>The open panels, oldest first.</summary>
    public IReadOnlyList<GameObject> Open
    {
        get
        {
            Refresh();
            return open.Select(e => e.Panel).ToList();
        }
    }

    public bool AnyOpen
    {
        get
        {
            Refresh();
            return open.Count > 0;
        }
    }

    /// <summary>Esc: closes the newest panel that takes Esc. True when Esc was used up (also by a panel that cannot be closed).</summary>
    public bool CloseTop()
    {
        Refresh();
        for (int i = open.Count - 1; i >= 0; i--)
        {
            var e = open[i];
            if (!e.TakesEsc) continue;
            if (e.Close != null) e.Close();
            return true;
        }
        return false;
    }

    void Refresh()
    {
        open.RemoveAll(e => !e.Panel.ActiveInHierarchy);
        foreach (var e in panels)
            if (e.Panel.ActiveInHierarchy && !open.Contains(e)) open.Add(e);
    }

    protected override void LateUpdate()
    {
        bool any = AnyOpen;
        foreach (var h in hidden_while_open)
            if (h.ActiveSelf == any) h.SetActive(!any);
    }
}
