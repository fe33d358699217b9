using Kalvora.Engine;
using Kalvora.Game.garage;

namespace Kalvora.Game.scenes;

/// <summary>The paint shop: the open slot's card is lit; the refusal message goes when the shop closes.</summary>
public sealed class PaintShopView : ShopView
{
    public GameObject? message;

    protected override int SelectedCard => (int)(gm?.Paints.selected_slot ?? PaintSlot.Body);

    protected override void OnDisable()
    {
        base.OnDisable();
        message?.SetActive(false);
    }
}
