/*
 * Passes the skin shop's pick, buy and reset calls to Skins and holds the one file picker that
 * this game manager shares out.
 */
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Game.garage;

namespace Kalvora.Game.core;

/// <summary>The file picker the skins and the music panel share, and the skin shop's operations the scene calls.</summary>
public sealed partial class game_manager
{
    /// <summary>
    /// Set by an initializer, which runs before the constructor body, so Picker already exists when
    /// SkinShop and the other services are handed the game manager.
    /// </summary>
    public FilePicker Picker { get; } = new();

    public GameObject? ui_skin { get => Skins.ui_skin; set => Skins.ui_skin = value; }
    public void pick_skin_body() => Skins.pick_skin_body();
    public void pick_skin_loadbak() => Skins.pick_skin_loadbak();
    public void pick_skin_glass() => Skins.pick_skin_glass();
    public void buy_skin_body() => Skins.buy_skin_body();
    public void buy_skin_loadbak() => Skins.buy_skin_loadbak();
    public void buy_skin_glass() => Skins.buy_skin_glass();
    public void reset_skin_body_sebelumnya() => Skins.reset_skin_body_sebelumnya();
    public void reset_skin_loadbak_sebelumnya() => Skins.reset_skin_loadbak_sebelumnya();
    public void reset_skin_glass_sebelumnya() => Skins.reset_skin_glass_sebelumnya();
    public void reset_skin_body() => Skins.reset_skin_body();
    public void reset_skin_loadbak() => Skins.reset_skin_loadbak();
    public void reset_skin_glass() => Skins.reset_skin_glass();
    /// <summary>
    /// Static on the SkinShop type. Both source and result may be null, so test the result before
    /// using it.
    /// </summary>
    public static Texture? duplicateTexture(Texture? source) => SkinShop.duplicateTexture(source);
    public bool OpenSkinShop() => Skins.OpenSkinShop();
    public void CloseSkinShop() => Skins.CloseSkinShop();
}
