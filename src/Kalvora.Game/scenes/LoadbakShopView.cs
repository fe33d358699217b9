using Kalvora.Engine;

namespace Kalvora.Game.scenes;

/// <summary>The bed shop: the previewed bed's card is lit and the owned one marked.</summary>
public sealed class LoadbakShopView : ShopView
{
    public List<GameObject> owned_marks = new();

    protected override int SelectedCard => gm?.selected_loadbak_id ?? -1;

    protected override void MarkCard(int index)
    {
        if (index < owned_marks.Count) owned_marks[index].SetActive(index == (gm?._akun?.loadbak_id ?? -1));
    }
}
