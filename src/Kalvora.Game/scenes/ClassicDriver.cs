using Kalvora.Engine;
using Kalvora.Engine.Physics;
using Kalvora.Game.garage;
using Kalvora.Game.missions.classic;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.scenes;

/// <summary>The classic map starts at the wheel: the cameras take the manager's truck and the driver gets in.</summary>
public sealed class ClassicDriver : Component
{
    public GameObject? camera;

    protected override void Start()
    {
        if (Main_Manager.MM?.truck_transform?.GetComponent<vehicle_kit>() is not { } kit)
        {
            Log.Warning("the classic map has no truck to drive");
            return;
        }
        if (camera?.GetComponent<camera_manager>() is { } cm)
        {
            cm.truckplayer = kit.GameObject;
            if (kit.dashcam.Count > 0) cm.dashcam = kit.dashcam[0];
            cm.assigntarget(kit);
        }
        camera?.SetActive(true);
        kit.in_out_truk();
    }
}

/// <summary>A drive-in volume that opens a service panel when the truck's chassis comes in.</summary>
public sealed class ClassicPanelTrigger : Component
{
    public string tagtruck = "chassis";
    public Action? entered;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(tagtruck)) return;
        VehicleStandardInput.VSI?.stopveh();
        entered?.Invoke();
    }
}
