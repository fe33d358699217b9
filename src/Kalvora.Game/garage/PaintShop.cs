using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.garage;

/// <summary>The paint slots, in the order the shop shows them.</summary>
public enum PaintSlot { Body, Loadbak, Glass, Velg }

/// <summary>
/// The four paint slots: body, cargo bed, glass and rims, each a list of materials coloured through
/// "_Color", with its own picker, price and key holding the owned colour as "#RRGGBB". A picked
/// colour shows on the truck as a preview until it is bought or dropped.
/// </summary>
public sealed class PaintShop : IShop
{
    readonly game_manager gm;

    public PaintShop(game_manager gm) => this.gm = gm;

    public static readonly PaintSlot[] Slots = [PaintSlot.Body, PaintSlot.Loadbak, PaintSlot.Glass, PaintSlot.Velg];

    public List<Material> body_mat = new(), loadbak_mat = new(), glass_mat = new(), velg_mat = new();
    public Color body_color = Color.White, loadbak_color = Color.White, glass_color = Color.White, velg_color = Color.White;
    public ColorPicker? fcp_body, fcp_loadbak, fcp_glass, fcp_velg;
    /// <summary>The shop's screen and its orbit camera.</summary>
    public GameObject? ui_paint, camera_paint;
    /// <summary>The slot the screen shows the picker of.</summary>
    public PaintSlot selected_slot { get; private set; }
    /// <summary>Fired when the screen switches to a slot (the camera turns to it).</summary>
    public event Action<PaintSlot>? SlotOpened;

    public List<Material> Materials(PaintSlot s) => s switch
    {
        PaintSlot.Body => body_mat, PaintSlot.Loadbak => loadbak_mat, PaintSlot.Glass => glass_mat, _ => velg_mat,
    };

    public Color Owned(PaintSlot s) => s switch
    {
        PaintSlot.Body => body_color, PaintSlot.Loadbak => loadbak_color, PaintSlot.Glass => glass_color, _ => velg_color,
    };

    void SetOwned(PaintSlot s, Color c)
    {
        switch (s)
        {
            case PaintSlot.Body: body_color = c; break;
            case PaintSlot.Loadbak: loadbak_color = c; break;
            case PaintSlot.Glass: glass_color = c; break;
            default: velg_color = c; break;
        }
    }

    public ColorPicker? Picker(PaintSlot s) => s switch
    {
        PaintSlot.Body => fcp_body, PaintSlot.Loadbak => fcp_loadbak, PaintSlot.Glass => fcp_glass, _ => fcp_velg,
    };

    public int Price(PaintSlot s) => s switch
    {
        PaintSlot.Body => gm.harga_body_color, PaintSlot.Loadbak => gm.harga_loadbak_color, PaintSlot.Glass => gm.harga_glass_color, _ => gm.harga_velg_color,
    };

    public static StringKey Key(PaintSlot s) => s switch
    {
        PaintSlot.Body => SaveKeys.paint_body, PaintSlot.Loadbak => SaveKeys.paint_loadbak, PaintSlot.Glass => SaveKeys.paint_glass, _ => SaveKeys.paint_velg,
    };

    static string BuyName(PaintSlot s) => "beli_color_" + s.ToString().ToLowerInvariant();

    /// <summary>Start-up: the profile's four colour texts become the owned colours and paint the slots.</summary>
    public void assign_all_color()
    {
        if (gm._akun is not { } _akun) return;
        body_color = OwnedColour(_akun.color_body, SaveKeys.paint_body.Name, body_color);
        loadbak_color = OwnedColour(_akun.color_loadbak, SaveKeys.paint_loadbak.Name, loadbak_color);
        glass_color = OwnedColour(_akun.color_glass, SaveKeys.paint_glass.Name, glass_color);
        velg_color = OwnedColour(_akun.color_velg, SaveKeys.paint_velg.Name, velg_color);
        foreach (var s in Slots) Paint(Materials(s), Owned(s));
    }

    /// <summary>"#RRGGBB" in either case; anything else is reported and the slot keeps its colour.</summary>
    static Color OwnedColour(string text, string key, Color keep)
    {
        if (IsHex(text) && Color.TryParseHex(text, out var colour)) return colour;
        Log.Warning($"{key}: '{Shown(text)}' is not a colour of the form #RRGGBB; the slot keeps {ColorPicker.Hex(keep)}");
        return keep;
    }

    /// <summary>"#" and six hex digits, the one form a paint key holds.</summary>
    public static bool IsHex(string? text) => text is { Length: 7 } && text[0] == '#' && text.Skip(1).All(char.IsAsciiHexDigit);

    static string Shown(string text) => text.Length > 20 ? new string(text.Take(20).Where(c => !char.IsControl(c)).ToArray()) + "..." : new string(text.Where(c => !char.IsControl(c)).ToArray());

    public static void Paint(IEnumerable<Material> materials, Color colour)
    {
        foreach (var m in materials) m?.SetColor("_Color", colour);
    }

    /// <summary>Preview: the slot's materials take its picker's colour.</summary>
    public void select_color(PaintSlot s)
    {
        if (Picker(s) is { } picker) Paint(Materials(s), picker.color_now);
    }

    /// <summary>Drops the preview: the slot's materials go back to the owned colour.</summary>
    public void reset_color(PaintSlot s) => Paint(Materials(s), Owned(s));

    /// <summary>Buys the picked colour of the slot.</summary>
    public void beli_color(PaintSlot s)
    {
        if (Picker(s) is not { } picker)
        {
            Log.Warning($"{BuyName(s)}: the slot has no picker; nothing is bought");
            return;
        }
        gm.beli(new PurchaseOrder
        {
            Name = BuyName(s),
            Price = () => PriceQuote.Of(Price(s)),
            Store = () =>
            {
                string hex = picker.colorhex_now;
                // The picker always writes this form; a text that is not one never reaches the key.
                if (!IsHex(hex)) { Log.Error($"{BuyName(s)}: the picker gave '{hex}'; the key is left as it was"); return; }
                Prefs.Set(Key(s), hex);
                if (gm._akun is { } p)
                    switch (s)
                    {
                        case PaintSlot.Body: p.color_body = hex; break;
                        case PaintSlot.Loadbak: p.color_loadbak = hex; break;
                        case PaintSlot.Glass: p.color_glass = hex; break;
                        default: p.color_velg = hex; break;
                    }
            },
            Apply = () =>
            {
                SetOwned(s, picker.color_now);
                Paint(Materials(s), Owned(s));
            },
        });
    }

    public void select_color_body() => select_color(PaintSlot.Body);
    public void select_color_loadbak() => select_color(PaintSlot.Loadbak);
    public void select_color_glass() => select_color(PaintSlot.Glass);
    public void select_color_velg() => select_color(PaintSlot.Velg);
    public void reset_color_body() => reset_color(PaintSlot.Body);
    public void reset_color_loadbak() => reset_color(PaintSlot.Loadbak);
    public void reset_color_glass() => reset_color(PaintSlot.Glass);
    public void reset_color_velg() => reset_color(PaintSlot.Velg);
    public void beli_color_body() => beli_color(PaintSlot.Body);
    public void beli_color_loadbak() => beli_color(PaintSlot.Loadbak);
    public void beli_color_glass() => beli_color(PaintSlot.Glass);
    public void beli_color_velg() => beli_color(PaintSlot.Velg);

    /// <summary>The screen's buy button: the slot on show.</summary>
    public void beli_selected() => beli_color(selected_slot);

    /// <summary>Shows the slot's picker, started on the owned colour, with every other slot back to its owned colour.</summary>
    public void open_slot(PaintSlot s)
    {
        foreach (var other in Slots)
        {
            if (other != s) reset_color(other);
            Picker(other)?.GameObject.SetActive(other == s);
        }
        selected_slot = s;
        if (Picker(s) is { } picker)
        {
            picker.SetColor(Owned(s).WithAlpha(1));
            select_color(s);
        }
        SlotOpened?.Invoke(s);
    }

    /// <summary>Opens the shop on the body; refused while no truck is owned.</summary>
    public bool OpenPaintShop()
    {
        if (gm.OwnedTruck == null || ui_paint == null)
        {
            Log.Info("paint shop: no truck owned; the shop stays closed");
            return false;
        }
        ui_paint.SetActive(true);
        if (camera_paint?.GetComponent<vehicle.CameraMove>() is { } orbit) orbit.target = gm.OwnedTruck.Transform;
        open_slot(PaintSlot.Body);
        return true;
    }

    /// <summary>Leaves the shop; colours previewed and not bought come off again.</summary>
    public void ClosePaintShop()
    {
        ui_paint?.SetActive(false);
        foreach (var s in Slots) reset_color(s);
    }

    bool IShop.Open() => OpenPaintShop();
    void IShop.Close() => ClosePaintShop();
}
