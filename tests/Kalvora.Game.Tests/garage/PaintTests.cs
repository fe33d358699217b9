/*
 * Exercises the paint shop from picker to truck to store and back at the next start. A picked
 * colour goes straight onto the materials of the open slot as a preview, and becomes owned once a
 * purchase has run and written its hex text under the slot's key. Resetting, switching slots or
 * closing the shop returns the truck to the owned colour. The tests compare colours as hex texts
 * and reach the shop through the static game manager, which belongs to the run the test has just
 * created.
 */
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.Tests.missions;

namespace Kalvora.Game.Tests.garage;

/// <summary>The paint shop: preview, dropping the preview, buying through the purchase desk, the start-up colours and refused hex texts.</summary>
public class PaintTests
{
    const float Dt = JobRun.Dt;
    static game_manager Gm => game_manager.GM!;

    /// <summary>
    /// The middle channel checks rounding: 0.5 of 255 is 127.5, which must come out as 128, or 80
    /// in hex, giving #FF8000.
    /// </summary>
    static readonly Color Orange = new(1, 0.5f, 0);

    static string KeyOf(PaintSlot s) => PaintShop.Key(s).Name;
    /// <summary>
    /// Reads the colour back from the slot's materials. Single fails if they disagree or if there
    /// are none, so a half-painted slot cannot pass.
    /// </summary>
    static Color Shown(PaintSlot s) => Assert.Single(Gm.Paints.Materials(s).Select(m => m.GetColor("_Color")).Distinct());
    static string Hex(Color c) => ColorPicker.Hex(c);

    public static TheoryData<PaintSlot> Slots => new(PaintShop.Slots);

    [Theory]
    [MemberData(nameof(Slots))]
    public void A_picked_colour_previews_on_its_slot_alone_drops_back_and_once_bought_is_stored_and_back_at_the_next_start(PaintSlot slot)
    {
        // Declared outside the first run because that run and its store are disposed before the
        // second one starts; this text is what carries over.
        string stored;
        using (var j = new JobRun(1))
        {
            Assert.All(PaintShop.Slots, s => Assert.Equal(Color.White, Shown(s)));
            Assert.True(Gm.Paints.OpenPaintShop());
            Gm.Paints.open_slot(slot);
            var picker = Gm.Paints.Picker(slot)!;
            Assert.True(picker.GameObject.ActiveInHierarchy);
            Assert.All(PaintShop.Slots.Where(s => s != slot), s => Assert.False(Gm.Paints.Picker(s)!.GameObject.ActiveInHierarchy));

            picker.SetColor(Orange); // as the square and the bar do
            Assert.Equal("#FF8000", Hex(Shown(slot)));
            Assert.All(PaintShop.Slots.Where(s => s != slot), s => Assert.Equal(Color.White, Shown(s)));
            // Reset clears the truck but leaves the picker's colour alone, which is why
            // select_color can put the orange back without picking again.
            Gm.Paints.reset_color(slot);
            Assert.Equal(Color.White, Shown(slot));
            Gm.Paints.select_color(slot);
            Assert.Equal("#FF8000", Hex(Shown(slot)));

            // Switching slots or leaving drops a preview not bought.
            Gm.Paints.open_slot(slot == PaintSlot.Body ? PaintSlot.Velg : PaintSlot.Body);
            Assert.Equal(Color.White, Shown(slot));
            // Coming back to the slot sets the picker to the owned white as well, so a dropped
            // preview does not linger in the panel.
            Gm.Paints.open_slot(slot);
            Assert.Equal(Color.White, picker.color_now);
            picker.SetColor(Orange);
            Gm.Paints.ClosePaintShop();
            Assert.Equal(Color.White, Shown(slot));

            Assert.True(Gm.Paints.OpenPaintShop());
            Gm.Paints.open_slot(slot);
            picker.SetColor(Orange);
            int price = Gm.Paints.Price(slot);
            // With a price of 0 the money check below would pass even if nothing were charged.
            Assert.True(price > 0);
            Gm.Paints.beli_selected();
            j.Run.Step(10, Dt);
            Assert.Equal(200000 - price, j.Run.Store.GetInt("uang"));
            Assert.Equal("#FF8000", j.Run.Store.GetString(KeyOf(slot)));
            Assert.Equal("#FF8000", Hex(Gm.Paints.Owned(slot)));
            Assert.True(j.Shown("ui_item_berhasil_beli"));
            Assert.True(Log.Contains("berhasil beli"));
            // Closing drops whatever is not owned, so orange surviving it shows that the purchase
            // changed the owned colour and not just the preview.
            Gm.Paints.ClosePaintShop();
            Assert.Equal("#FF8000", Hex(Shown(slot)));
            Assert.All(PaintShop.Slots.Where(s => s != slot), s => Assert.NotEqual("#FF8000", j.Run.Store.GetString(KeyOf(s))));
            stored = j.Run.Store.GetString(KeyOf(slot));
        }
        using (new JobRun(1, seed: s => s.SetString(KeyOf(slot), stored)))
        {
            Assert.Equal("#FF8000", Hex(Shown(slot)));
            // The stored text has six digits and no alpha, so loading has to supply full opacity
            // itself.
            Assert.Equal(1f, Shown(slot).A);
            Assert.All(PaintShop.Slots.Where(s => s != slot), s => Assert.Equal(Color.White, Shown(s)));
        }
    }

    /// <summary>
    /// These texts fail for different reasons, such as digits outside hex, a colour name, a wrong
    /// length or a missing hash. The last one has the right length of seven characters but ends in
    /// a control character, so checking the length alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("#GG0000")]
    [InlineData("red")]
    [InlineData("#FF800000")]   // eight digits: the keys hold no alpha
    [InlineData("#12345")]
    [InlineData("")]
    [InlineData("123456")]
    [InlineData("#12345\u0007")]
    public void A_stored_text_that_is_not_a_colour_leaves_the_slot_as_the_scene_made_it_and_is_kept(string text)
    {
        // A valid glass colour is seeded beside the bad body text to show that one refused key
        // does not stop the others from loading, and that lower-case digits are accepted.
        using var j = new JobRun(1, seed: s => { s.SetString("paint_body", text); s.SetString("paint_glass", "#00ff00"); });
        Assert.Equal(Color.White, Shown(PaintSlot.Body));
        Assert.Equal("#00FF00", Hex(Shown(PaintSlot.Glass)));
        // The refused text stays in the store; loading warns about it but does not overwrite it.
        Assert.Equal(text, j.Run.Store.GetString("paint_body"));
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("paint_body:") && e.Message.Contains("#RRGGBB"));
    }

    [Fact]
    public void A_hex_typed_into_the_picker_that_is_not_a_colour_is_told_on_the_panel_and_never_reaches_the_truck()
    {
        using var j = new JobRun(1);
        Gm.Paints.OpenPaintShop();
        var picker = Gm.fcp_body!;
        picker.SetColor(Orange);
        var field = picker.HexField!;
        var message = j.Run.Find("paint_message");
        Assert.False(message.ActiveSelf);
        field.Focus();
        j.Run.Step(1, Dt);
        field.Text = "#12G45Z";
        // Ending the edit is what submits the text. A refused one shows the message, and the field
        // goes back to the last good colour, #FF8000.
        field.EndEdit();
        Assert.True(message.ActiveSelf);
        Assert.Equal("#FF8000", Hex(Shown(PaintSlot.Body)));
        Assert.Equal("#FF8000", field.Text);
        // A good one clears the message and shows at once.
        field.Focus();
        field.Text = "#00ff00";
        field.EndEdit();
        Assert.False(message.ActiveSelf);
        Assert.Equal("#00FF00", Hex(Shown(PaintSlot.Body)));
        // Buying now stores the typed green, so the hex field feeds the same selection as the
        // picker's other controls.
        Gm.Paints.beli_color_body();
        j.Run.Step(10, Dt);
        Assert.Equal("#00FF00", j.Run.Store.GetString("paint_body"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void One_rupiah_short_keeps_the_preview_on_the_truck_and_the_key_as_it_was(int shortBy)
    {
        // The price comes from the game's content, so the boundary holds when prices change. With
        // shortBy 0 the money equals the price and ends at 0; with 1 the purchase is refused and
        // the money stays.
        int price = GameRun.Content.Prices.harga_velg_color;
        using var j = new JobRun(1, money: price - shortBy);
        Gm.Paints.OpenPaintShop();
        Gm.Paints.open_slot(PaintSlot.Velg);
        Gm.fcp_velg!.SetColor(Orange);
        Gm.beli_color_velg();
        j.Run.Step(10, Dt);
        bool bought = shortBy == 0;
        Assert.Equal(bought ? 0 : price - shortBy, j.Run.Store.GetInt("uang"));
        Assert.Equal(bought ? "#FF8000" : "", j.Run.Store.GetString("paint_velg"));
        Assert.Equal(!bought, j.Shown("ui_uang_tidak_cukup"));
        // Orange is on the truck in both cases, so this alone cannot tell bought from refused. The
        // reset below does: it returns to orange when owned and to white when not.
        Assert.Equal("#FF8000", Hex(Shown(PaintSlot.Velg)));
        Gm.reset_color_velg();
        Assert.Equal(bought ? "#FF8000" : "#FFFFFF", Hex(Shown(PaintSlot.Velg)));
    }

    [Fact]
    public void The_price_texts_hold_plain_digits_and_the_service_button_opens_the_shop_on_the_body_with_the_orbit_on_the_truck()
    {
        using var j = new JobRun(1);
        var prices = GameRun.Content.Prices;
        Assert.Equal(prices.harga_body_color.ToString(), Gm.txt_harga_body_color!.Value);
        Assert.Equal(prices.harga_loadbak_color.ToString(), Gm.txt_harga_loadbak_color!.Value);
        Assert.Equal(prices.harga_glass_color.ToString(), Gm.txt_harga_glass_color!.Value);
        Assert.Equal(prices.harga_velg_color.ToString(), Gm.txt_harga_velg_color!.Value);

        // The button is set active by hand, and a frame runs to show that the game leaves it on
        // while a truck is owned.
        Gm.ui_btn_paint!.SetActive(true);
        j.Run.Step(1, Dt);
        Assert.True(Gm.ui_btn_paint.ActiveSelf);
        Assert.True(Gm.ui_btn_paint.GetComponent<Button>()!.Click());
        j.Run.Step(1, Dt);
        Assert.True(j.Shown("ui_paint"));
        Assert.Equal(PaintSlot.Body, Gm.Paints.selected_slot);
        Assert.True(Gm.fcp_body!.GameObject.ActiveInHierarchy);
        Assert.True(Gm.Paints.camera_paint!.ActiveSelf);
        Assert.Same(Gm.OwnedTruck!.Transform, Gm.Paints.camera_paint.GetComponent<Kalvora.Game.vehicle.CameraMove>()!.target);
        j.Run.Find("back_paint").GetComponent<Button>()!.Click();
        j.Run.Step(1, Dt);
        Assert.False(j.Shown("ui_paint"));
        Assert.False(Gm.Paints.camera_paint.ActiveSelf);
    }

    [Fact]
    public void Esc_closes_the_shop_drops_the_preview_and_gives_back_the_keys_a_picker_holds()
    {
        using var j = new JobRun(1);
        Gm.Paints.OpenPaintShop();
        Gm.fcp_body!.SetColor(Orange);
        // Holds the key for one frame and releases it for another, so that each call counts as one
        // press.
        void Esc() { j.Run.Input.Hold(Key.Escape); j.Run.Step(1, Dt); j.Run.Input.Release(Key.Escape); j.Run.Step(1, Dt); }
        // A click on the square hands it the arrow keys; Esc takes them back and closes the shop, as it does while typing.
        var square = Gm.fcp_body.Square!.GameObject.GetComponent<Kalvora.Engine.UI.RectTransform>()!;
        var canvas = square.GameObject.GetComponentInParent<Canvas>()!;
        var r = square.WorldRect;
        float k = canvas.ScaleFactor;
        // Aims just inside the far corner of the square. Canvas units times the scale factor give
        // pixels, and Y is flipped because the mouse counts from the opposite screen edge: at
        // scale 2, a canvas Y of 100 on a screen 1080 high becomes 1080 - 200 = 880.
        j.Run.Input.MousePosition = new System.Numerics.Vector2((r.X + r.Width * 0.99f) * k, j.Run.Host.ScreenSize.Y - (r.Y + r.Height * 0.99f) * k);
        j.Run.Step(1, Dt);
        j.Run.Input.HoldMouse(MouseButton.Left);
        j.Run.Step(1, Dt);
        j.Run.Input.ReleaseMouse(MouseButton.Left);
        j.Run.Step(1, Dt);
        Assert.Same(Gm.fcp_body.Square, j.Run.Host.UI.KeyedControl);
        Assert.Equal(Gm.fcp_body.colorhex_now, Hex(Shown(PaintSlot.Body)));
        // Guards the last assertion: had the click landed on white, a white truck after Esc would
        // prove nothing.
        Assert.NotEqual(Color.White, Shown(PaintSlot.Body));
        // A single press has to do both: release the keyed control and close the shop.
        Esc();
        Assert.Null(j.Run.Host.UI.KeyedControl);
        Assert.False(j.Shown("ui_paint"));
        Assert.Equal(Color.White, Shown(PaintSlot.Body));
    }

    [Fact]
    public void Without_a_truck_the_shop_stays_shut_and_its_button_away()
    {
        // Money is seeded but no truck, so the shop's refusal cannot come from an empty purse.
        using var none = new GameRun(seed: s => { s.SetString("nama", "Budi"); s.SetInt("uang", 100000); });
        none.Step(JobRun.LoadFrames, Dt);
        Assert.False(Gm.Paints.OpenPaintShop());
        Assert.False(none.Find("ui_paint").ActiveSelf);
        Gm.ui_btn_paint!.SetActive(true);
        none.Step(1, Dt);
        Assert.False(Gm.ui_btn_paint.ActiveSelf);
    }
}
