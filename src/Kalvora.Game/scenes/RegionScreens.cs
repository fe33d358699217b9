using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>
/// What a region border shows: the wait panel while the next region comes up, the panel whose
/// button resumes play, and the full-size map's camera, which the border moves to the new region.
/// </summary>
public static class RegionScreens
{
    static readonly Vector2 Top = new(0.5f, 1), Center = new(0.5f, 0.5f), Bottom = new(0.5f, 0);

    public static void Build(game_manager gm, MapLayout map, Action<Text, string> tr)
    {
        var camera = new GameObject("camera_fullsize");
        var view = map.Regions.Count > 0 ? map.Regions[0].MapViewM : null;
        camera.Transform.Position = view != null ? new Vector3(view.X, 0, view.Z) : Vector3.Zero;
        gm.camera_fullsize = camera.Transform;

        // Over the HUD and the popups; under the pause menu, which may open during the wait.
        var canvas = Ui.Canvas("region_canvas", sortOrder: 12);
        var wait = Ui.Stretch(canvas, "wait_nextmap");
        wait.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.05f, 0.92f);
        var box = Ui.Panel(wait, "box", Center, Vector2.Zero, new(560, 150), Ui.ModalColor);
        tr(Ui.Label(box.GameObject, "title", "", Top, new(0, -30), new(520, 44), 30, bold: true), "region_wait_title");
        tr(Ui.Label(box.GameObject, "text", "", Top, new(0, -84), new(520, 40), 20, color: Ui.MutedText), "region_wait_text");
        wait.SetActive(false);
        gm.wait_nextmap = wait;

        var resume = Ui.Stretch(canvas, "settimescale");
        resume.AddComponent<Image>().Color = new Color(0, 0, 0, 0.35f);
        var card = Ui.Panel(resume, "box", Center, Vector2.Zero, new(520, 200), Ui.ModalColor);
        tr(Ui.Label(card.GameObject, "title", "", Top, new(0, -26), new(480, 44), 30, bold: true), "region_ready_title");
        tr(Ui.Label(card.GameObject, "text", "", Top, new(0, -76), new(470, 40), 20, color: Ui.MutedText), "region_ready_text");
        var go = Ui.Button(card.GameObject, "btn_resume", "", Bottom, new(0, 24), new(220, 52), () => Resume(gm), Ui.Accent, 22);
        var label = Ui.LabelOf(go);
        label.Color = Color.Black;
        tr(label, "region_resume");
        resume.SetActive(false);
        gm.settimescale = resume;
    }

    /// <summary>The resume panel's button: the clock and the sound back to normal, the panel away.</summary>
    public static void Resume(game_manager gm)
    {
        gm.aturtimescale(1f);
        gm.settimescale?.SetActive(false);
    }
}
