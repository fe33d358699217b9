using Kalvora.Engine;

namespace Kalvora.Game.scenes;

/// <summary>The truck catalogue: the previewed cab's card is lit while the preview stands.</summary>
public sealed class CatalogueView : ShopView
{
    protected override int SelectedCard => gm?.viewtruk.IsAlive() == true ? gm.selected_truk_id : -1;
}
