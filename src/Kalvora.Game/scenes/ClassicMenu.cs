using Kalvora.Engine;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.missions.classic;

namespace Kalvora.Game.scenes;

/// <summary>
/// The classic map's menu on Esc (the clock stops while it is open); with a service panel open, Esc
/// closes that first. "Map1" goes back to the main game, which reads the money again from the save.
/// </summary>
public sealed class ClassicMenu : Component
{
    public GameObject? panel;
    public Main_Manager? manager;
    float scaleBefore = 1f;

    public bool IsOpen => panel?.ActiveSelf == true;

    protected override void Update()
    {
        if (!Input.GetButtonDown(GameInputs.Pause)) return;
        if (IsOpen) Close();
        else if (!CloseTopPanel()) Open();
    }

    bool CloseTopPanel()
    {
        if (manager == null) return false;
        if (manager.ui_misi_done is { ActiveSelf: true } done) { done.SetActive(false); return true; }
        if (manager.karosericanvas is { ActiveSelf: true }) { manager.enter_karoseri(false); return true; }
        if (manager.bengkelcatcanvas is { ActiveSelf: true }) { manager.enter_bengkelcat(false); return true; }
        if (manager.repaircanvas is { ActiveSelf: true } repair) { repair.SetActive(false); manager.enableplayercanvas(true); return true; }
        return false;
    }

    public void Open()
    {
        if (panel == null || IsOpen) return;
        scaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        panel.SetActive(true);
        Prefs.Checkpoint();
    }

    public void Close()
    {
        if (panel == null || !IsOpen) return;
        panel.SetActive(false);
        Time.TimeScale = scaleBefore;
    }

    /// <summary>Back to the main game; the money is in the save already, since every change writes it at once.</summary>
    public void ToMap1()
    {
        Close();
        Time.TimeScale = 1f;
        Log.Info("classic map: back to Map1");
        SceneManager.LoadScene(MapSwitch.MainScene);
    }
}

/// <summary>Going between the main game and the classic map: each scene is loaded whole and reads the save anew.</summary>
public static class MapSwitch
{
    public const string MainScene = "Main";

    public static void ToClassic()
    {
        Time.TimeScale = 1f;
        Log.Info("to the classic map");
        SceneManager.LoadScene(ClassicScene.Name);
    }
}
