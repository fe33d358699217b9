using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.content;
using Kalvora.Game.garage;

namespace Kalvora.Game.scenes;

/// <summary>The body-kit shop: the chosen card lit, the owned option marked, the open tab lit, names on the cards, the bed tabs usable only with a bed that has them.</summary>
public sealed class BodykitShopView : ShopView
{
    public CatalogueData? catalogue;
    public List<(BodykitCategory Category, Button Tab)> tabs = new();
    public List<Text> names = new();
    public List<GameObject> owned_marks = new();

    BodykitCategory? Open => BodykitCategory.Named(gm?.BM?.kitname);

    // The parked truck stands in the shop's volume, so its get-out hint would lie over the view.
    bool hintWasUp;

    protected override void OnEnable()
    {
        base.OnEnable();
        hintWasUp = gm?.txt_turun_kendaraan is { ActiveSelf: true };
        if (hintWasUp) gm!.txt_turun_kendaraan!.SetActive(false);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (hintWasUp) gm?.txt_turun_kendaraan?.SetActive(true);
        hintWasUp = false;
    }

    protected override int SelectedCard => gm?.selected_bodykit ?? -1;

    protected override void Update()
    {
        base.Update();
        if (gm == null) return;
        var open = Open;
        foreach (var (cat, tab) in tabs)
        {
            tab.Interactable = gm.Bodykits.Offered(cat);
            if (tab.GetComponent<Image>() is { } img)
            {
                img.Color = cat == open ? Ui.Accent : tab.Interactable ? Ui.ButtonColor : Ui.ButtonColor * 0.55f;
                Ui.LabelOf(tab).Color = cat == open ? Color.Black : tab.Interactable ? Ui.TextColor : Ui.MutedText;
            }
        }
        if (open == null || catalogue == null || gm._akun is not { } profile) return;
        for (int i = 0; i < names.Count; i++)
            names[i].Value = BodykitShopScreen.OptionName(catalogue, open, profile.head_id, profile.loadbak_id, i);
    }

    protected override void MarkCard(int index)
    {
        var open = Open;
        if (index < owned_marks.Count)
            owned_marks[index].SetActive(open != null && gm?._akun is { } profile && open.Owned(profile) == index);
    }
}
