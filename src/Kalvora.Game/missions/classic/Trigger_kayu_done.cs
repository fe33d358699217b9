using Kalvora.Engine;
using Kalvora.Engine.Physics;

namespace Kalvora.Game.missions.classic;

/// <summary>A plain unload point: the unload button shows and the point hides itself.</summary>
public sealed class Trigger_kayu_done : Component
{
    public string tagtruck = "chassis";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag(tagtruck)) return;
        var mm = Main_Manager.MM;
        mm?.enableunloadbutton(true);
        mm?.enableplayercanvas(false);
        GameObject.SetActive(false);
    }
}
