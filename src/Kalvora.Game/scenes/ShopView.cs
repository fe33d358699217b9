using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.scenes;

/// <summary>
/// What every shop screen does while it shows: its own camera looks at the goods instead of the
/// walker's eyes, the walking controls and the service buttons rest, and the chosen card is lit.
/// Each shop says which card is chosen and may mark more on its cards.
/// </summary>
public abstract class ShopView : Component
{
    public game_manager? gm;
    /// <summary>The shop's camera: the dealer's preview camera, the bed shop's orbit camera.</summary>
    public GameObject? shop_camera;
    /// <summary>What else hides while the shop is open (the service buttons).</summary>
    public GameObject? hidden_while_open;
    public List<Image> cards = new();

    /// <summary>The card of the option being previewed, or −1.</summary>
    protected abstract int SelectedCard { get; }

    /// <summary>Anything more a card shows besides the outline (the owned mark).</summary>
    protected virtual void MarkCard(int index) { }

    protected override void OnEnable()
    {
        shop_camera?.SetActive(true);
        SetWalkerView(false);
        gm?.ui_fps_control?.SetActive(false);
        hidden_while_open?.SetActive(false);
    }

    protected override void OnDisable()
    {
        shop_camera?.SetActive(false);
        SetWalkerView(true);
        if (gm?.fps_player is { ActiveSelf: true }) gm.ui_fps_control?.SetActive(true);
        hidden_while_open?.SetActive(true);
    }

    protected override void Update()
    {
        int selected = SelectedCard;
        for (int i = 0; i < cards.Count; i++)
        {
            cards[i].OutlineWidth = i == selected ? 3 : 0;
            cards[i].OutlineColor = Ui.Accent;
            MarkCard(i);
        }
    }

    void SetWalkerView(bool on)
    {
        if (gm?.fps_player?.GetComponentInChildren<Camera>(true) is { } eyes) eyes.Enabled = on;
    }
}
