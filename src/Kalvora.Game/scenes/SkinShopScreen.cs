/*
 * Assembles the skin shop from the shared ShopScreen and keeps it current through SkinShopView.
 * Build runs once: it makes the cards, the action buttons and the status line, hides the finished
 * screen and hooks it to its service button. Clicks go straight to gm.Skins, which holds the
 * chosen slot, the preview and the last message. The view reads that state back on each update, so
 * the buttons never touch the labels themselves.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.garage;

namespace Kalvora.Game.scenes;

/// <summary>
/// The skin shop: a card per slot (body, bed, glass) with its price, and under them Pick picture,
/// Drop preview and Stock skin for the chosen slot; Buy buys the picked picture for it, Back drops
/// a preview not bought. The shop's orbit camera circles the truck; the skin shop's service button
/// opens it.
/// </summary>
public static class SkinShopScreen
{
    static readonly Vector2 Top = new(0.5f, 1), Bottom = new(0.5f, 0);

    static readonly ShopLayout Layout = new()
    {
        MaxCardWidth = 230, CardGap = 16, CardHeight = 84, CardY = 24, CardFontSize = 20, PanelHeight = 330,
        TitleY = -22, HintWidth = 720, BackSize = new(180, 48), BuySize = new(220, 48), ButtonsY = 16,
    };

    /// <summary>
    /// The order matters: cards are added in this order, while the view casts between card index
    /// and SkinSlot. An entry out of step with the enum's values would light and price the wrong
    /// card.
    /// </summary>
    static readonly (SkinSlot Slot, string Key)[] Slots = { (SkinSlot.Body, "skin_slot_body"), (SkinSlot.Loadbak, "skin_slot_loadbak"), (SkinSlot.Glass, "skin_slot_glass") };

    public static void Build(game_manager gm, GameObject canvas, Action<Text, string> tr)
    {
        var skins = gm.Skins;
        var shop = new ShopScreen<SkinShopView>(gm, skins, canvas, "ui_skin", Slots.Length, Layout, "skin_shop_title", "skin_shop_hint", tr);
        var view = shop.View;
        view.hidden_while_open = canvas.Transform.Find("trigger_buttons")?.GameObject;
        // The shop and the view share one camera object: the view switches it on and off with the
        // screen.
        skins.camera_skin = view.shop_camera = ShopCamera.Orbit(gm, "camera_skin", new Vector3(14, 215, 0), distance: 12f, minDistance: 5f, maxDistance: 22f);
        float cardW = shop.CardWidth;
        for (int i = 0; i < Slots.Length; i++)
        {
            // A fresh local per pass, so each card's click keeps its own slot; capturing i instead
            // would leave every card with the loop's final value.
            var slot = Slots[i].Slot;
            var card = shop.Card(i, "card_skin_" + slot.ToString().ToLowerInvariant(), () => skins.selected_slot = slot);
            var name = Ui.LabelOf(card);
            name.GameObject.GetComponent<RectTransform>()!.Place(Top, new(0, -10), new(cardW - 12, 30));
            tr(name, Slots[i].Key);
            view.prices.Add(Ui.Label(card.GameObject, "price", "", Bottom, new(0, 8), new(cardW - 12, 30), 21, color: Ui.Accent, bold: true));
            var mark = Ui.Label(card.GameObject, "state", "", new(1, 1), new(-6, -4), new(120, 18), 13, TextAnchor.UpperRight, Ui.MutedText);
            view.marks.Add(mark);
        }
        // These read selected_slot when clicked, not when built, so one set of buttons serves
        // whichever card is chosen.
        var actions = new (string Name, string Key, Action Click)[]
        {
            ("skin_pick", "skin_pick", () => skins.pick_skin(skins.selected_slot)),
            ("skin_drop", "skin_drop", () => skins.reset_skin_sebelumnya(skins.selected_slot)),
            ("skin_stock", "skin_stock", () => skins.reset_skin(skins.selected_slot)),
        };
        for (int i = 0; i < actions.Length; i++)
        {
            // The offsets -200, 0 and 200 centre exactly three buttons, with 12 between
            // neighbours; a fourth would need a new formula.
            var b = Ui.Button(shop.Box, actions[i].Name, "", Bottom, new((i - 1) * 200, 92), new(188, 42), actions[i].Click, Ui.ButtonColor, 19);
            tr(Ui.LabelOf(b), actions[i].Key);
        }
        view.status = Ui.Label(shop.Box, "skin_status", "", Bottom, new(0, 132), new(700, 24), 16, color: Ui.Accent);
        // Finish also deactivates the box, so it comes after everything else has been put on it.
        shop.Finish("back_skin", "skin_shop_back", "beli_skin", "skin_shop_buy", () => skins.buy_skin(skins.selected_slot), tr);
        gm.ui_skin = shop.Box;

        shop.OpenWith(gm.ui_btn_skin);
        gm.ui_btn_skin?.AddComponent<OnlyWithTruck>().gm = gm;
    }
}

/// <summary>The skin shop: the chosen slot lit, each slot's state (stock, bought, preview), the shop's last message in the player's language.</summary>
public sealed class SkinShopView : ShopView
{
    public List<Text> marks = new();
    public List<Text> prices = new();
    public Text? status;

    protected override int SelectedCard => (int)(gm?.Skins.selected_slot ?? SkinSlot.Body);

    /// <summary>
    /// Takes Indonesian when the saved language is non-zero, English otherwise. Without loaded
    /// texts, or when the lookup gives null, the key itself is shown. Looking the text up on each
    /// call lets a language change appear at the next update.
    /// </summary>
    static string Say(string key, string arg = "")
    {
        var texts = GameBoot.Content?.Texts;
        string text = texts?.Get(key, Prefs.Get(SaveKeys.bahasa) != 0 ? "id" : "en") ?? key;
        return text.Replace("{0}", arg);
    }

    /// <summary>
    /// The base call lights the cards and runs MarkCard for each; it comes before the null check
    /// because MarkCard does its own. A null status clears the line.
    /// </summary>
    protected override void Update()
    {
        base.Update();
        if (gm == null) return;
        if (status != null) status.Value = gm.Skins.status is { } s ? Say(s.Key, s.Arg) : "";
    }

    protected override void MarkCard(int index)
    {
        if (gm == null || index >= marks.Count) return;
        var slot = (SkinSlot)index;
        if (index < prices.Count)
            prices[index].Value = Money.Plain(slot switch { SkinSlot.Body => gm.harga_body_skin, SkinSlot.Loadbak => gm.harga_loadbak_skin, _ => gm.harga_glass_skin });
        // Preview is tested first, so a slot with both a bought skin and a new preview reads as
        // preview. A slot counts as bought as soon as its save key exists, whatever its value.
        marks[index].Value = gm.Skins.preview_slot == slot ? Say("skin_state_preview")
            : Prefs.Has(slot switch { SkinSlot.Body => SaveKeys.skin_body, SkinSlot.Loadbak => SaveKeys.skin_loadbak, _ => SaveKeys.skin_glass }) ? Say("skin_state_bought")
            : Say("skin_state_stock");
    }
}
