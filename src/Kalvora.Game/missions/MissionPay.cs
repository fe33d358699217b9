using Kalvora.Engine;
using Kalvora.Engine.Audio;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.profile;

namespace Kalvora.Game.missions;

/// <summary>
/// The jobs' side of the game manager: the job-done panel and the pay, and which bed's jobs and
/// minimap markers show. The pay is credited once per job: claiming closes the panel, and a claim
/// with no job done waiting pays nothing.
/// </summary>
public sealed class MissionPay
{
    readonly game_manager gm;

    public MissionPay(game_manager gm) => this.gm = gm;

    public GameObject? ui_jobdone;
    public Text? txt_jobdone;
    /// <summary>Pay of the job done last; kept after the claim.</summary>
    public int misi_earning;
    /// <summary>Minimap marker groups by bed id.</summary>
    public List<GameObject> misi_ui_minimap = new();
    /// <summary>The music panel, shown while logs are aboard.</summary>
    public GameObject? ui_music_player;
    /// <summary>The loaded map's manager.</summary>
    public map_manager? MM;
    /// <summary>The job whose pay the job-done panel offers, until it is claimed.</summary>
    public misi? FinishedMission;

    bool payWaiting;

    /// <summary>True from a job done until its pay is claimed.</summary>
    public bool PayWaiting => payWaiting;

    /// <summary>Called by the jobs when the job-done panel opens.</summary>
    internal void OfferPay() => payWaiting = true;

    public void claim_misi() => claim(1);

    /// <summary>Twice the pay; the rewarded ad's entry point.</summary>
    public void claim_misi_x2() => claim(2);

    void claim(int times)
    {
        if (!payWaiting)
        {
            Log.Info("claim_misi: no job done is waiting for its pay; nothing is paid");
            return;
        }
        payWaiting = false;
        gm.ui_waitproses?.SetActive(true);
        gm._akun?.Credit((int)Math.Clamp((long)misi_earning * times, int.MinValue, int.MaxValue), MoneyRefresh.AtOnce);
        gm.ui_waitproses?.SetActive(false);
        ui_jobdone?.SetActive(false);
        FinishedMission = null;
        Time.TimeScale = 1f;
        AudioListener.Volume = 1f;
    }

    /// <summary>Shows the job group and the minimap markers of the owned bed only.</summary>
    public void set_misi()
    {
        int bed = gm._akun?.loadbak_id ?? 0;
        var groups = Misi_Manager.MisiM?.list_misi;
        if (groups != null)
        {
            foreach (var g in groups) g?.SetActive(false);
            if (bed >= 0 && bed < groups.Count) groups[bed]?.SetActive(true);
        }
        foreach (var g in misi_ui_minimap) g?.SetActive(false);
        if (bed >= 0 && bed < misi_ui_minimap.Count) misi_ui_minimap[bed]?.SetActive(true);
    }
}
