using System.Collections;
using Kalvora.Engine;
using Kalvora.Engine.Audio;
using Kalvora.Engine.Physics;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.profile;

namespace Kalvora.Game.missions;

/// <summary>
/// One hauling job: the start point loads the cargo of <see cref="id_muatan"/> onto the owned bed
/// and adds <see cref="mass_muatan"/>, the route shows, the finish point unloads, and the job-done
/// panel offers <see cref="earning"/>. The waits are the bed kind's: 2 s to load and unload a fixed
/// bed, 3 s and then 10 s for the dump bed to tip and empty, none for the flat deck.
/// A job loads once and unloads once: driving out of a point and in again while its wait runs
/// does nothing, so the cargo's mass comes aboard once and the pay is offered once.
/// </summary>
public sealed class misi : Component
{
    public const float FixedWaitSeconds = 2f, TipWaitSeconds = 3f, EmptyWaitSeconds = 10f;
    public const float PausedTimeScale = 0.001f;

    public int id_loadbak;
    public int id_muatan;
    public float mass_muatan;
    public int earning;
    public GameObject? line;
    public GameObject? start_trigger;
    public GameObject? finish_trigger;
    public GameObject? trigger_misi_selector;
    public list_misi_bak? lmb;
    public string misi_name = "";
    public game_manager? gm;
    public vehicle_kit? vk;
    public kit_loadbak? lk;
    string name_id = "";
    /// <summary>The name in English; the Indonesian one shows when it is empty.</summary>
    public string DisplayNameEn = "";

    /// <summary>What the player reads on the map and the job-done panel, in the player's language (the Indonesian name is set).</summary>
    public string DisplayName
    {
        get => Prefs.Get(SaveKeys.bahasa) == 0 && DisplayNameEn.Length > 0 ? DisplayNameEn : name_id;
        set => name_id = value ?? "";
    }

    /// <summary>Where the job stands: a start point acts only on an idle job, a finish point only on one under way.</summary>
    public JobState state { get; private set; } = JobState.Idle;

    protected override void Awake()
    {
        line?.SetActive(false);
        start_trigger?.SetActive(true);
        finish_trigger?.SetActive(false);
    }

    public void start_misi()
    {
        if (state != JobState.Idle)
        {
            Log.Info($"misi {misi_name}: already {state}; the start point does nothing");
            return;
        }
        state = JobState.Loading;
        StartCoroutine(wait_startmisi());
        foreach (var o in map_manager.MM?.hide_on_misi ?? []) o?.SetActive(false);
    }

    public void finish_misi()
    {
        if (state != JobState.UnderWay)
        {
            Log.Info($"misi {misi_name}: {state}, not under way; the finish point does nothing");
            return;
        }
        state = JobState.Unloading;
        StartCoroutine(wait_finishmisi());
        foreach (var o in map_manager.MM?.hide_on_misi ?? []) o?.SetActive(true);
    }

    /// <summary>Step R: the game manager, the owned truck's kit and its bed. False when there is no truck or no such bed.</summary>
    bool resolve()
    {
        gm = game_manager.GM;
        vk = gm?.OwnedKit;
        int bed = akun._akun?.loadbak_id ?? 0;
        lk = vk != null && bed >= 1 && bed <= vk.loadbak.Count ? vk.loadbak[bed - 1].GetComponent<kit_loadbak>() : null;
        if (lk == null) Log.Warning($"misi {misi_name}: no owned bed {bed} on a truck; the cargo is not shown");
        return lk != null;
    }

    /// <summary>A routine cut short (the job hidden while it waited) leaves the job where it stood before that routine.</summary>
    protected override void OnDisable()
    {
        if (state == JobState.Loading) state = JobState.Idle;
        else if (state == JobState.Unloading) state = JobState.UnderWay;
    }

    IEnumerator wait_startmisi()
    {
        switch ((BedKind)id_loadbak)
        {
            case BedKind.Wooden or BedKind.Steel:
                if (!resolve()) break;
                if (id_muatan != 3 && lk!.unload_stat) lk.load_unload();
                yield return new WaitForSeconds(FixedWaitSeconds);
                ShowCargo();
                if (id_muatan == 3)
                {
                    lk!.base_terpal?.SetActive(false);
                    PickVariant();
                    gm?.ui_music_player?.SetActive(true);
                }
                loaded();
                break;
            case BedKind.Dump:
                if (!resolve()) break;
                Prefs.Set(SaveKeys.muatan_dump, id_muatan);
                HeapAnimator()?.SetInteger("load", 1);
                if (id_muatan >= 0 && id_muatan < lk!.muatan_texture.Count)
                    foreach (var r in lk.muatan_mesh) if (r != null) r.Material = lk.muatan_texture[id_muatan];
                loaded();
                break;
            case BedKind.Container:
                if (!resolve()) break;
                ShowCargo();
                loaded();
                break;
        }
        // No bed to load, or a kind without cargo: the job stays open to start again.
        if (state == JobState.Loading) state = JobState.Idle;
        // A sponsor break between jobs, when one is ready.
        Kalvora.Game.ads.Adsmanager.Interstitial();
    }

    IEnumerator wait_finishmisi()
    {
        switch ((BedKind)id_loadbak)
        {
            case BedKind.Wooden or BedKind.Steel:
                if (!resolve()) break;
                if (id_muatan == 3)
                {
                    gm?.ui_music_player?.SetActive(false);
                    gm?.ui_music_player?.GetComponent<AudioSource>()?.Stop();
                    lk!.base_terpal?.SetActive(true);
                }
                else if (lk!.unload_stat) lk.load_unload();
                yield return new WaitForSeconds(FixedWaitSeconds);
                HideCargo();
                AddMass(-mass_muatan);
                EndRoute();
                start_trigger?.SetActive(true);
                finish_trigger?.SetActive(false);
                job_done(massAfterPay: false);
                break;
            case BedKind.Dump:
                if (!resolve()) break;
                if (lk!.unload_stat) lk.load_unload();
                start_trigger?.SetActive(true);
                finish_trigger?.SetActive(false);
                yield return new WaitForSeconds(TipWaitSeconds);
                HeapAnimator()?.SetInteger("load", 0);
                EndRoute();
                yield return new WaitForSeconds(EmptyWaitSeconds);
                job_done(massAfterPay: true);
                break;
            case BedKind.Container:
                if (!resolve()) break;
                HideCargo();
                AddMass(-mass_muatan);
                EndRoute();
                start_trigger?.SetActive(true);
                finish_trigger?.SetActive(false);
                job_done(massAfterPay: false);
                break;
        }
        // No bed to unload from: the job stays under way.
        if (state == JobState.Unloading) state = JobState.UnderWay;
    }

    /// <summary>Step L: the cargo's mass aboard, the route shown, the other jobs of the list hidden, the finish point open.</summary>
    void loaded()
    {
        AddMass(mass_muatan);
        line?.SetActive(true);
        lmb?.select_misi(misi_name);
        start_trigger?.SetActive(false);
        finish_trigger?.SetActive(true);
        state = JobState.UnderWay;
    }

    /// <summary>Step J: the pay offered on the job-done panel, the jobs shown again, play frozen and muted.</summary>
    void job_done(bool massAfterPay)
    {
        // Done with the truck; the pay waits on the panel, and the game manager pays it once.
        state = JobState.Idle;
        if (gm != null)
        {
            gm.misi_earning = earning;
            gm.FinishedMission = this;
            gm.OfferPay();
            gm.ui_jobdone?.SetActive(true);
            if (gm.txt_jobdone != null) gm.txt_jobdone.Value = Money.Label(earning);
        }
        // The dump bed's mass comes off only now, once the heap has gone.
        if (massAfterPay) AddMass(-mass_muatan);
        if (trigger_misi_selector != null)
        {
            trigger_misi_selector.SetActive(true);
            foreach (var o in trigger_misi_selector.GetComponent<trigger_misi_selector>()?.selection ?? []) o?.SetActive(false);
        }
        lmb?.enable_all_misi();
        Time.TimeScale = PausedTimeScale;
        AudioListener.Volume = 0;
    }

    void EndRoute()
    {
        line?.SetActive(false);
        line?.GetComponent<line_minimap>()?.reset_posision();
    }

    void ShowCargo()
    {
        HideCargo();
        if (id_muatan >= 0 && id_muatan < lk!.muatan.Count) lk.muatan[id_muatan]?.SetActive(true);
        else Log.Warning($"misi {misi_name}: bed {id_loadbak} has no cargo {id_muatan}");
    }

    void HideCargo()
    {
        foreach (var o in lk!.muatan) o?.SetActive(false);
    }

    /// <summary>One look-alike of the logs, drawn from [−0.4, m − 0.6] and rounded half to even.</summary>
    void PickVariant()
    {
        if (id_muatan >= lk!.muatan.Count || lk.muatan[id_muatan]?.GetComponent<random_muatan>() is not { } rm) return;
        foreach (var v in rm.muatan) v?.SetActive(false);
        if (rm.muatan.Count == 0) return;
        int k = DrawVariant(rm.muatan.Count, MissionDice.Source.NextSingle());
        rm.muatan[k]?.SetActive(true);
    }

    /// <summary>The variant for a uniform draw <paramref name="u"/> in [0, 1] among <paramref name="m"/>.</summary>
    public static int DrawVariant(int m, float u)
    {
        float r = -0.4f + u * (m - 0.6f + 0.4f);
        return Math.Clamp((int)MathF.Round(r, MidpointRounding.ToEven), 0, m - 1);
    }

    Kalvora.Engine.Animation.Animator? HeapAnimator() =>
        lk!.muatan.Count > 0 ? lk.muatan[0]?.GetComponent<Kalvora.Engine.Animation.Animator>() : null;

    void AddMass(float amount)
    {
        if (gm?.OwnedTruck?.GetComponent<Rigidbody>() is { } body) body.Mass += amount;
    }
}

/// <summary>idle → loading → under way → unloading → idle (with the pay on the job-done panel).</summary>
public enum JobState
{
    Idle,
    Loading,
    UnderWay,
    Unloading,
}
