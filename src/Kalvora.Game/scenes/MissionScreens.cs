/*
 * Builds the screens around the jobs and stores their parts on the game manager, which the rest of
 * the game uses to show and fill them. Build hands the maps to MapScreens, then makes the job-done
 * panel, the music panel and the bed button. The job-done panel has its own canvas; the other two
 * go on the HUD canvas, and the bed button needs the driving controls to be there already. Both
 * panels are wired up first and then hidden.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Audio;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.missions;
using Kalvora.Game.world;

namespace Kalvora.Game.scenes;

/// <summary>
/// The jobs' screens: the maps (see <see cref="MapScreens"/>); the job-done panel with the pay; the music panel shown while logs are aboard; and the
/// bed button of the driving controls ("unload_manual").
/// </summary>
public static class MissionScreens
{
    public const string MinimapPlacesName = MapScreens.MinimapPlacesName;
    static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0), TopLeft = new(0, 1), BottomRight = new(1, 0);

    public static void Build(game_manager gm, GameObject canvas, ContentDb content, Action<Text, string> tr)
    {
        // The language preference is read at each lookup and not once at the start, so a change
        // takes effect with the next text: 0 gives "en", any other value "id".
        MapScreens.Build(gm, canvas, content, tr, key => content.Texts.Get(key, Prefs.Get(SaveKeys.bahasa) != 0 ? "id" : "en"));
        BuildJobDone(gm, tr);
        BuildMusicPanel(gm, canvas, tr);
        BuildBedButton(gm, canvas, tr);
    }

    /// <summary>Over the HUD and the menus but under the purchase panels, which the claim shows for a moment.</summary>
    static void BuildJobDone(game_manager gm, Action<Text, string> tr)
    {
        // Sort order 8 places it above the full map's canvas, which uses 5.
        var canvas = Ui.Canvas("misi_canvas", sortOrder: 8);
        var shade = Ui.Stretch(canvas, "ui_jobdone");
        shade.AddComponent<Image>().Color = new Color(0, 0, 0, 0.45f);
        var box = Ui.Panel(shade, "box", Center, Vector2.Zero, new(520, 300), Ui.ModalColor).GameObject;
        box.GetComponent<Image>()!.OutlineWidth = 2;
        box.GetComponent<Image>()!.OutlineColor = Ui.Accent;
        tr(Ui.Label(box, "title", "", Top, new(0, -30), new(480, 44), 32, bold: true), "jobdone_title");
        var name = Ui.Label(box, "misi_name", "", Top, new(0, -74), new(480, 30), 19, color: Ui.MutedText);
        gm.txt_jobdone = Ui.Label(box, "txt_jobdone", "", Top, new(0, -130), new(480, 64), 44, color: Ui.Accent, bold: true);
        var claim = Ui.Button(box, "claim_misi", "", Bottom, new(0, 30), new(240, 58), gm.claim_misi, Ui.Accent, 26);
        var label = Ui.LabelOf(claim);
        label.Color = Color.Black;
        label.Bold = true;
        tr(label, "jobdone_claim");
        // Twice the pay after a sponsor break of the ad gate.
        var x2 = Ui.Button(box, "claim_misi_x2", "", Bottom, new(0, 96), new(240, 44), () => Kalvora.Game.ads.Adsmanager.AM?.ShowRewardedAd_Misi(), fontSize: 19);
        tr(Ui.LabelOf(x2), "jobdone_x2");
        // Sits on the shade, so it is switched on and off together with the panel whose job name
        // it holds.
        shade.AddComponent<JobDoneName>().label = name;
        shade.SetActive(false);
        gm.ui_jobdone = shade;
    }

    static void BuildMusicPanel(game_manager gm, GameObject canvas, Action<Text, string> tr)
    {
        // Above the dashboard and the repair button, which show while it plays.
        var panel = Ui.Panel(canvas, "ui_music_player", Bottom, new(0, 298), new(520, 76), Ui.PanelColor, 12).GameObject;
        var lamp = Ui.Panel(panel, "playing", new(0, 0.5f), new(16, 8), new(16, 16), Ui.Accent, 8);
        lamp.Circle = true;
        // The source and the player live on the panel itself, so hiding the panel deactivates them
        // too.
        var source = panel.AddComponent<AudioSource>();
        source.Loop = true;
        var player = panel.AddComponent<music_player>();
        player.source = source;
        var title = Ui.Label(panel, "title", "", new(0, 0.5f), new(44, 22), new(250, 20), 14, TextAnchor.MiddleLeft, Ui.MutedText);
        // With the pivot at the left middle, x 44 is the text's left edge. The name and the status
        // below do the same, so all three lines start level, at heights 22, 2 and -22.
        title.GameObject.GetComponent<RectTransform>()!.Pivot = new(0, 0.5f);
        tr(title, "music_title");
        var name = Ui.Label(panel, "nama_txt", "", new(0, 0.5f), new(44, 2), new(250, 26), 18, TextAnchor.MiddleLeft);
        name.GameObject.GetComponent<RectTransform>()!.Pivot = new(0, 0.5f);
        player.nama_txt = name;
        var status = Ui.Label(panel, "music_status", "", new(0, 0.5f), new(44, -22), new(250, 20), 14, TextAnchor.MiddleLeft, Ui.Accent);
        status.GameObject.GetComponent<RectTransform>()!.Pivot = new(0, 0.5f);
        // The diagnostic lines are kept, not shown.
        var debug = Ui.Label(panel, "debug_txt", "", new(0, 0.5f), Vector2.Zero, new(10, 10), 1);
        debug.GameObject.SetActive(false);
        // The player still gets a real Text to write to, though its object is inactive.
        player.debug_txt = debug;
        // Both buttons are measured from the panel's right edge by their own right edge. The pick
        // button covers -108 to -12 and this one -214 to -118, which leaves a gap of 10.
        var play = Ui.Button(panel, "btn_music_play", "", new(1, 0.5f), new(-118, 0), new(96, 48), player.play_lagu, Ui.Accent, 18);
        play.GameObject.GetComponent<RectTransform>()!.Pivot = new(1, 0.5f);
        var playLabel = Ui.LabelOf(play);
        playLabel.Color = Color.Black;
        playLabel.Bold = true;
        tr(playLabel, "music_play");
        var pick = Ui.Button(panel, "btn_music_pick", "", new(1, 0.5f), new(-12, 0), new(96, 48), player.picklagu, Ui.ButtonColor, 18);
        pick.GameObject.GetComponent<RectTransform>()!.Pivot = new(1, 0.5f);
        tr(Ui.LabelOf(pick), "music_pick");
        // Comes after the player, lamp and status exist, since the view takes all three at once.
        panel.AddComponent<MusicPanelView>().Set(player, lamp, status);
        panel.SetActive(false);
        gm.ui_music_player = panel;
    }

    /// <summary>Opens and closes the bed by hand while driving; usable only with a bed fitted.</summary>
    static void BuildBedButton(game_manager gm, GameObject canvas, Action<Text, string> tr)
    {
        // The controls are found by name, so they must be built and named before Build runs.
        var controls = canvas.Transform.Find("ui_vehicle_control")?.GameObject;
        if (controls == null)
        {
            // Without the controls no button is added to gm.ui_btn_loadbak_state, and the other
            // screens are built all the same.
            Log.Warning("no ui_vehicle_control panel: the bed button is left out");
            return;
        }
        // Has no click action: it acts as a held input under the name that kit_loadbak defines, so
        // button and bed share one constant.
        var b = Ui.Button(controls, "btn_unload_manual", "", BottomRight, new(-16, 372), new(150, 50), fontSize: 20);
        b.HoldButtonName = Kalvora.Game.garage.kit_loadbak.UnloadButton;
        tr(Ui.LabelOf(b), "btn_bed");
        // The hint's text and KeyHintLabel take the same UnloadKey, so the two must be changed
        // together.
        KeyHintLabel.For(Ui.Label(b.GameObject, "key", GameBoot.KeyHint(Kalvora.Game.garage.kit_loadbak.UnloadKey), new(1, 0), new(-5, 3), new(16, 14), 11, TextAnchor.LowerRight, Ui.MutedText), Kalvora.Game.garage.kit_loadbak.UnloadKey);
        // The game manager keeps the button in a list, through which its state can follow the
        // fitted bed.
        gm.ui_btn_loadbak_state.Add(b);
    }
}
