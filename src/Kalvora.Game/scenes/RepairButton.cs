using Kalvora.Engine;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.scenes;

/// <summary>
/// The repair button of the driving controls: shown while the truck has dents or a repair is
/// under way; its bound key presses it while it shows (and is not cooling down).
/// </summary>
public sealed class RepairButton : Component
{
    public GameObject? button;
    public string key = Kalvora.Game.content.GameInputs.RepairKey;

    protected override void Update()
    {
        var vd = VehicleDamage.VD;
        bool show = vd != null && (vd.damage > 0 || vd.repairing);
        if (button == null) return;
        if (button.ActiveSelf != show) button.SetActive(show);
        if (show && Input.GetButtonDown(key)) button.GetComponent<Kalvora.Engine.UI.Button>()?.Click();
    }
}
