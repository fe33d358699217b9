using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Desktop.Tests.Play;

/// <summary>
/// A new player's first steps as the window tests take them: the sign-in panel, the name typed and
/// signed in, the walk into the dealer's buy spot and a cab bought. The tests check and picture
/// what they need between the steps.
/// </summary>
public static class FirstVisit
{
    /// <summary>What a new player starts with.</summary>
    public const int StartMoney = 200000;

    /// <summary>The money on the HUD as it reads ("Rp. 200000").</summary>
    public static string MoneyText(this WindowGame g) => g.Find("ui_uang").GetComponent<Text>()!.Value;

    /// <summary>Plays until the sign-in panel is up with the dealer ready behind it, and half a second more; the panel.</summary>
    public static GameObject UntilSignInPanel(this WindowGame g)
    {
        var login = g.Find("ui_login");
        g.PlayUntil(() => login.ActiveInHierarchy && game_manager.GM?.ui_belitruk != null, 5, "the sign-in panel");
        g.Play(0.5f);
        return login;
    }

    /// <summary>Clicks the name field where it is drawn and types <paramref name="name"/>; the field.</summary>
    public static InputField TypeName(this WindowGame g, string name)
    {
        g.Click("log_user");
        g.Type(name);
        return g.Find("log_user").GetComponent<InputField>()!;
    }

    /// <summary>Clicks the sign-in button and plays until the new player's money is on the HUD.</summary>
    public static void SignInNew(this WindowGame g)
    {
        g.Click("btn_signin");
        g.PlayUntil(() => g.MoneyText() == $"Rp. {StartMoney}", 3, $"Rp. {StartMoney} on the HUD");
    }

    /// <summary>Walks ahead from the sign-in spot into the dealer's buy spot, where its button shows.</summary>
    public static void WalkIntoBuySpot(this WindowGame g)
    {
        var gm = game_manager.GM!;
        g.Input.Hold(Key.W);
        g.PlayUntil(() => gm.ui_btn_belitruk!.ActiveSelf, 6, "the buy spot");
        g.Input.Release(Key.W);
        g.Frames(3);
    }

    /// <summary>
    /// In the open catalogue: picks the first cab and buys it, playing until it is owned and its
    /// price has left the money on the HUD, and half a second more; the price.
    /// </summary>
    public static int BuyFirstCab(this WindowGame g)
    {
        var gm = game_manager.GM!;
        g.Click("card_0");
        g.Play(0.2f);
        int price = gm.TemplateKit!.harga_head[0];
        g.Click("beli_truk");
        g.PlayUntil(() => gm.OwnedTruck != null && g.MoneyText() == $"Rp. {StartMoney - price}", 3, "the purchase");
        g.Play(0.5f);
        return price;
    }
}
