/*
 * Joins three services to the scene: Missions for job pay, Home for the house set-up and
 * ServicePoints for the service points' buttons. Jobs call OfferPay when the job-done panel opens,
 * and a claim goes through claim_misi or claim_misi_x2 to the same Missions object, which also
 * holds misi_earning and FinishedMission. Missions and Home are created with a reference to the
 * game manager, ServicePoints without one.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.missions;

namespace Kalvora.Game.core;

/// <summary>The job pay, the home set-up and the service points' buttons, reached through the game manager. Each member forwards to the service that owns it.</summary>
public sealed partial class game_manager
{
    public GameObject? ui_jobdone { get => Missions.ui_jobdone; set => Missions.ui_jobdone = value; }
    public Text? txt_jobdone { get => Missions.txt_jobdone; set => Missions.txt_jobdone = value; }
    public int misi_earning { get => Missions.misi_earning; set => Missions.misi_earning = value; }
    public List<GameObject> misi_ui_minimap { get => Missions.misi_ui_minimap; set => Missions.misi_ui_minimap = value; }
    public GameObject? ui_music_player { get => Missions.ui_music_player; set => Missions.ui_music_player = value; }
    public map_manager? MM { get => Missions.MM; set => Missions.MM = value; }
    public misi? FinishedMission { get => Missions.FinishedMission; set => Missions.FinishedMission = value; }
    /// <summary>
    /// Can be read but not set from here. The answer comes from Missions on every read, so ask
    /// again after OfferPay or a claim instead of keeping an earlier result.
    /// </summary>
    public bool PayWaiting => Missions.PayWaiting;
    /// <summary>Called by the jobs when the job-done panel opens.</summary>
    internal void OfferPay() => Missions.OfferPay();
    public void claim_misi() => Missions.claim_misi();
    public void claim_misi_x2() => Missions.claim_misi_x2();
    public void set_misi() => Missions.set_misi();

    public Text? txt_debug { get => Home.txt_debug; set => Home.txt_debug = value; }
    /// <summary>
    /// Home and HomePlot are different objects: Home is built in the constructor, HomePlot on first
    /// use, so this call does not go through the placement forwards.
    /// </summary>
    public void assign_rumah_custom() => Home.assign_rumah_custom();

    /// <summary>
    /// ServicePoints gets no game manager through its constructor, so the scene hands its buttons
    /// over here. The types are nullable, so reading code must allow for a button that is not set.
    /// </summary>
    public GameObject? ui_btn_belitruk { get => ServicePoints.ui_btn_belitruk; set => ServicePoints.ui_btn_belitruk = value; }
    public GameObject? ui_btn_masuktruk { get => ServicePoints.ui_btn_masuktruk; set => ServicePoints.ui_btn_masuktruk = value; }
    public GameObject? ui_btn_jualtruk { get => ServicePoints.ui_btn_jualtruk; set => ServicePoints.ui_btn_jualtruk = value; }
    public GameObject? ui_btn_loadbak { get => ServicePoints.ui_btn_loadbak; set => ServicePoints.ui_btn_loadbak = value; }
    public GameObject? ui_btn_paint { get => ServicePoints.ui_btn_paint; set => ServicePoints.ui_btn_paint = value; }
    public GameObject? ui_btn_skin { get => ServicePoints.ui_btn_skin; set => ServicePoints.ui_btn_skin = value; }
    public GameObject? ui_btn_bodykit { get => ServicePoints.ui_btn_bodykit; set => ServicePoints.ui_btn_bodykit = value; }
    public GameObject? ui_btn_rumah_custom { get => ServicePoints.ui_btn_rumah_custom; set => ServicePoints.ui_btn_rumah_custom = value; }
    public GameObject? ui_btn_home_in { get => ServicePoints.ui_btn_home_in; set => ServicePoints.ui_btn_home_in = value; }
    public Vector3 home_in_pos_temp { get => ServicePoints.home_in_pos_temp; set => ServicePoints.home_in_pos_temp = value; }
    public GameObject? txt_turun_kendaraan { get => ServicePoints.txt_turun_kendaraan; set => ServicePoints.txt_turun_kendaraan = value; }
}
