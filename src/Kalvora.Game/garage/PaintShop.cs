using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.core;

namespace Kalvora.Game.garage;

/// <summary>The four paint slots: body, cargo bed, glass and rims, each a list of materials coloured through "_Color".</summary>
public sealed class PaintShop
{
    readonly game_manager gm;

    public PaintShop(game_manager gm) => this.gm = gm;

    public List<Material> body_mat = new(), loadbak_mat = new(), glass_mat = new(), velg_mat = new();
    public Color body_color = Color.White, loadbak_color = Color.White, glass_color = Color.White, velg_color = Color.White;

    /// <summary>Start-up: the profile's four colour texts become the owned colours and paint the slots.</summary>
    public void assign_all_color()
    {
        if (gm._akun is not { } _akun) return;
        body_color = OwnedColour(_akun.color_body, "paint_body");
        loadbak_color = OwnedColour(_akun.color_loadbak, "paint_loadbak");
        glass_color = OwnedColour(_akun.color_glass, "paint_glass");
        velg_color = OwnedColour(_akun.color_velg, "paint_velg");
        Paint(body_mat, body_color);
        Paint(loadbak_mat, loadbak_color);
        Paint(glass_mat, glass_color);
        Paint(velg_mat, velg_color);
    }

    /// <summary>"#RRGGBB" in either case; anything else is reported and painted white.</summary>
    static Color OwnedColour(string text, string key)
    {
        if (text.Length == 7 && Color.TryParseHex(text, out var colour)) return colour;
        Log.Warning($"{key}: '{text}' is not a colour of the form #RRGGBB; painting white");
        return Color.White;
    }

    public static void Paint(IEnumerable<Material> materials, Color colour)
    {
        foreach (var m in materials) m?.SetColor("_Color", colour);
    }
}
