using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.missions.classic;

/// <summary>The timber or log loading point: a truck with the fixed bed and no job under way is loaded and sent to one of the destinations.</summary>
public sealed class trigger_kayu_log : Component
{
    /// <summary>The job's code: 1 timber, 2 logs.</summary>
    public int id_kayulog = 1;
    public string tagtruck = "chassis";
    public List<GameObject> misi = new();
    public List<int> upah_misi = new();
    /// <summary>Cargo index laid on the bed (the timber's planks; the log landing's scene sets its logs).</summary>
    public int muatan_index = 2;
    [NoClone] public Random dice = Random.Shared;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(tagtruck)) return;
        if (Main_Manager.MM is not { } mm) return;
        if (mm.truck_bak_id != 1 || mm.id_muatan != 0) return;
        if (misi.Count == 0 || upah_misi.Count < misi.Count) return;

        VehicleStandardInput.VSI?.stopveh();
        camera_manager.CM?.camera_rot();
        Log.Info("START");
        int k = ClassicDice.Pick(dice, misi.Count);
        misi[k].SetActive(true);
        mm.upahmuatan_now = upah_misi[k];
        mm.id_muatan = id_kayulog;
        Muatan.MTN?.setmuatan(muatan_index);
        GameObject.SetActive(false);
    }
}
