using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>
/// While the bed shop shows: its orbit camera looks at the truck instead of the walker's eyes, the
/// walking controls and the service buttons rest, the previewed card is lit and the owned one marked.
/// </summary>
public sealed class LoadbakShopView : Component
{
    public game_manager? gm;
    public GameObject? orbit_camera;
    public GameObject? hidden_while_open;
    public List<Image> cards = new();
    public List<GameObject> owned_marks = new();

    protected override void OnEnable()
    {
        orbit_camera?.SetActive(true);
        SetWalkerView(false);
        gm?.ui_fps_control?.SetActive(false);
        hidden_while_open?.SetActive(false);
    }

    protected override void OnDisable()
    {
        orbit_camera?.SetActive(false);
        SetWalkerView(true);
        if (gm?.fps_player is { ActiveSelf: true }) gm.ui_fps_control?.SetActive(true);
        hidden_while_open?.SetActive(true);
    }

    protected override void Update()
    {
        int selected = gm?.selected_loadbak_id ?? -1, owned = gm?._akun?.loadbak_id ?? -1;
        for (int i = 0; i < cards.Count; i++)
        {
            cards[i].OutlineWidth = i == selected ? 3 : 0;
            cards[i].OutlineColor = Ui.Accent;
            if (i < owned_marks.Count) owned_marks[i].SetActive(i == owned);
        }
    }

    void SetWalkerView(bool on)
    {
        if (gm?.fps_player?.GetComponentInChildren<Camera>(true) is { } eyes) eyes.Enabled = on;
    }
}
