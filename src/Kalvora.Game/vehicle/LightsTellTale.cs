using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.vehicle;

/// <summary>
/// The dashboard tell-tales on the light buttons: the arrows flash with the player's indicators,
/// the hazard and light buttons show when they are on.
/// </summary>
public sealed class LightsTellTale : Component
{
    public Text? arrow_left, arrow_right;
    public Image? hazard, light;
    public Color idle_text = Color.White, flash_text = new(0.35f, 1f, 0.45f);
    public Color idle_button = Color.Gray, hazard_on = new(0.8f, 0.2f, 0.15f), light_on = new(0.3f, 0.6f, 0.95f);

    protected override void Update()
    {
        var vfx = game_manager.GM?.OwnedTruck?.GetComponent<VehicleVisualEffects>();
        bool left = vfx != null && vfx.IsLit(vfx.seinL), right = vfx != null && vfx.IsLit(vfx.seinR);
        if (arrow_left != null) arrow_left.Color = left ? flash_text : idle_text;
        if (arrow_right != null) arrow_right.Color = right ? flash_text : idle_text;
        if (hazard != null) hazard.Color = vfx?.sein_id == 3 ? hazard_on : idle_button;
        if (light != null) light.Color = vfx != null && vfx.light_id != 0 ? light_on : idle_button;
    }
}
