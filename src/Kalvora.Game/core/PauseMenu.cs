using Kalvora.Engine;

namespace Kalvora.Game.core;

/// <summary>
/// Esc opens and closes the pause menu; the clock stops while it is open and the save file is
/// checkpointed. An open panel takes Esc first: the newest one closes and the menu stays shut.
/// </summary>
public sealed class PauseMenu : Component
{
    public GameObject? panel;
    public PanelStack? panels;
    /// <summary>Screens opened from the menu over it (the window's settings, the controls, the help); Esc closes them first.</summary>
    public List<GameObject> sub_panels = new();
    float scaleBefore = 1f;

    public bool IsOpen => panel?.ActiveSelf == true;

    protected override void Update()
    {
        if (!Input.GetButtonDown(Kalvora.Game.content.GameInputs.Pause)) return;
        if (IsOpen)
        {
            if (sub_panels.LastOrDefault(p => p.ActiveSelf) is { } sub) sub.SetActive(false);
            else Resume();
        }
        else if (panels?.CloseTop() != true) Open();
    }

    public void Open()
    {
        if (panel == null || IsOpen) return;
        scaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        panel.SetActive(true);
        Prefs.Checkpoint();
    }

    public void Resume()
    {
        if (panel == null || !IsOpen) return;
        panel.SetActive(false);
        foreach (var sub in sub_panels) sub.SetActive(false);
        Time.TimeScale = scaleBefore;
    }
}
