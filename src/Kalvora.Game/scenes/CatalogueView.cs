using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>
/// While the truck catalogue shows: the preview camera looks at the spawn point instead of the
/// walker's eyes, the walking keys and the service buttons rest, and the previewed cab's card is lit.
/// </summary>
public sealed class CatalogueView : Component
{
    public game_manager? gm;
    public GameObject? preview_camera;
    /// <summary>What else hides while the catalogue is open (the service buttons).</summary>
    public GameObject? hidden_while_open;
    public List<Image> cards = new();

    protected override void OnEnable()
    {
        preview_camera?.SetActive(true);
        SetWalkerView(false);
        gm?.ui_fps_control?.SetActive(false);
        hidden_while_open?.SetActive(false);
    }

    protected override void OnDisable()
    {
        preview_camera?.SetActive(false);
        SetWalkerView(true);
        if (gm?.fps_player is { ActiveSelf: true }) gm.ui_fps_control?.SetActive(true);
        hidden_while_open?.SetActive(true);
    }

    protected override void Update()
    {
        int selected = gm?.viewtruk.IsAlive() == true ? gm.selected_truk_id : -1;
        for (int i = 0; i < cards.Count; i++)
        {
            cards[i].OutlineWidth = i == selected ? 3 : 0;
            cards[i].OutlineColor = Ui.Accent;
        }
    }

    void SetWalkerView(bool on)
    {
        if (gm?.fps_player?.GetComponentInChildren<Camera>(true) is { } eyes) eyes.Enabled = on;
    }
}
