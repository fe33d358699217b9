using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.missions.classic;

/// <summary>A timber or log destination: the truck stops and the unload button shows. The trigger stays.</summary>
public sealed class trigger_kayu_log_done : Component
{
    public string tagtruck = "chassis";
    public GameObject? misiobj;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(tagtruck)) return;
        var mm = Main_Manager.MM;
        mm?.enableunloadbutton(true);
        mm?.enableplayercanvas(false);
        misiobj?.SetActive(false);
        VehicleStandardInput.VSI?.stopveh();
        camera_manager.CM?.camera_rot();
    }
}
