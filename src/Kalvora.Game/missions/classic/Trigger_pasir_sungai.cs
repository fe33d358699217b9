using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.missions.classic;

/// <summary>
/// The river-sand loading point: a truck with the dump bed and no job under way drives in, the sand
/// goes into the bed, and one of the destinations is drawn with its pay. The point hides itself
/// until the job is paid.
/// </summary>
public sealed class Trigger_pasir_sungai : Component
{
    public int id_pasir = 1;
    public int id_muatan = 1;
    public string tagtruck = "chassis";
    public List<GameObject> misi = new();
    public List<int> upah_misi = new();
    /// <summary>Draws the destination; a test may seed it.</summary>
    [NoClone] public Random dice = Random.Shared;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(tagtruck)) return;
        if (Main_Manager.MM is not { } mm) return;
        if (mm.truck_bak_id != 2 || mm.id_muatan != 0) return;
        if (dump_unload.DU is { isopen: true }) return;
        if (misi.Count == 0 || upah_misi.Count < misi.Count) return;

        if (dump_unload.DU is { } du) du.isloaded = true;
        VehicleStandardInput.VSI?.stopveh();
        camera_manager.CM?.camera_rot();
        Log.Info("START");
        int k = ClassicDice.Pick(dice, misi.Count);
        Log.Info(k.ToString(System.Globalization.CultureInfo.InvariantCulture));
        misi[k].SetActive(true);
        mm.upahmuatan_now = upah_misi[k];
        mm.id_muatan = id_pasir;
        Muatan.MTN?.setmuatan(id_muatan);
        GameObject.SetActive(false);
    }
}

/// <summary>The loading points' draw: a real number in [0, n − 1] rounded half to even, so the two end destinations come half as often.</summary>
public static class ClassicDice
{
    public static int Pick(Random dice, int n)
    {
        if (n <= 1) return 0;
        double x = dice.NextDouble() * (n - 1);
        return Math.Clamp((int)Math.Round(x, MidpointRounding.ToEven), 0, n - 1);
    }
}
