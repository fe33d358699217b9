using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Rendering;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.garage;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.scenes;

/// <summary>Sizes of a shop screen; the defaults are the dealer's.</summary>
public sealed record ShopLayout
{
    public float MaxCardWidth { get; init; } = 270;
    public float CardGap { get; init; } = 16;
    public float CardHeight { get; init; } = 116;
    public float CardY { get; init; } = 6;
    public int CardFontSize { get; init; } = 22;
    public float PanelHeight { get; init; } = 292;
    public float TitleY { get; init; } = -24;
    public float HintWidth { get; init; } = 700;
    public Vector2 BackSize { get; init; } = new(180, 52);
    public Vector2 BuySize { get; init; } = new(240, 52);
    public float ButtonsY { get; init; } = 18;
}

/// <summary>
/// A shop's screen along the bottom edge, so the goods stay in view above it: a title and a hint,
/// one card per option, Back and Buy. The shop's <see cref="ShopView"/> rides on the panel and
/// does the camera, the resting controls and the lit card. Hidden until the shop opens.
/// </summary>
public sealed class ShopScreen<TView> where TView : ShopView, new()
{
    static readonly Vector2 Center = new(0.5f, 0.5f), Top = new(0.5f, 1), TopLeft = new(0, 1), Bottom = new(0.5f, 0), BottomLeft = new(0, 0), BottomRight = new(1, 0);

    public GameObject Box { get; }
    public TView View { get; }
    public float CardWidth { get; }
    readonly ShopLayout layout;
    readonly int count;

    readonly IShop shop;

    public ShopScreen(game_manager gm, IShop shop, GameObject canvas, string name, int count, ShopLayout layout, string titleKey, string hintKey, Action<Text, string> tr)
    {
        this.shop = shop;
        this.layout = layout;
        this.count = count;
        // At most as wide as an 800 x 600 window's canvas allows, with a margin on both sides.
        CardWidth = Math.Min(layout.MaxCardWidth, (Ui.NarrowestWidth - 40f) / Math.Max(1, count) - layout.CardGap);
        var width = Math.Min(Ui.NarrowestWidth, Math.Max(760, count * (CardWidth + layout.CardGap) + 40));
        Box = Ui.Panel(canvas, name, Bottom, new(0, 16), new(width, layout.PanelHeight), Ui.ModalColor).GameObject;
        tr(Ui.Label(Box, "title", "", Top, new(0, layout.TitleY), new(600, 40), 30, bold: true), titleKey);
        tr(Ui.Label(Box, "subtitle", "", Top, new(0, layout.TitleY - 34), new(layout.HintWidth, 26), 18, color: Ui.MutedText), hintKey);
        View = Box.AddComponent<TView>();
        View.gm = gm;
    }

    /// <summary>Makes <paramref name="opener"/> (a service point's button) open the shop.</summary>
    public void OpenWith(GameObject? opener)
    {
        if (opener?.GetComponent<Button>() is { } button) button.AddListener(() => shop.Open());
        else Log.Warning($"{Box.Name}: no button opens it");
    }

    /// <summary>Card <paramref name="index"/> of the row, centred; clicking it previews that option.</summary>
    public Button Card(int index, string name, Action click)
    {
        float x = (index - (count - 1) / 2f) * (CardWidth + layout.CardGap);
        var card = Ui.Button(Box, name, "", Center, new(x, layout.CardY), new(CardWidth, layout.CardHeight), click, Ui.CardColor, layout.CardFontSize);
        View.cards.Add(card.GetComponent<Image>()!);
        return card;
    }

    /// <summary>
    /// Tab <paramref name="index"/> of <paramref name="of"/> in one row under the hint, filling the panel's width less
    /// its margins; clicking it opens that part of the shop.
    /// </summary>
    public Button Tab(int index, int of, float gap, string name, Action click, int fontSize)
    {
        float width = (Box.GetComponent<RectTransform>()!.SizeDelta.X - 48 - gap * (of - 1)) / of;
        var tab = Ui.Button(Box, name, "", TopLeft, new(24 + index * (width + gap), -84), new(width, 34), click, Ui.ButtonColor, fontSize);
        tab.GameObject.GetComponent<RectTransform>()!.Pivot = new(0, 1);
        return tab;
    }

    /// <summary>
    /// The row of option cards, each with its number and price along the bottom, a hidden icon at the top
    /// left, the option's name on top and an "owned" mark at the top right (<paramref name="ownedKey"/>).
    /// </summary>
    public IReadOnlyList<OptionCard> OptionCards(string prefix, Action<int> pick, string ownedKey, Action<Text, string> tr)
    {
        var cards = new List<OptionCard>();
        for (int i = 0; i < count; i++)
        {
            int id = i;
            var card = Card(i, prefix + i, () => pick(id));
            var price = Ui.LabelOf(card);
            price.GameObject.GetComponent<RectTransform>()!.Place(new(0.5f, 0), new(0, 8), new(CardWidth - 12, 50));
            price.Color = Ui.Accent;
            price.Bold = true;
            var icon = Ui.Node(card.GameObject, "image", TopLeft, new(8, -8), new(28, 28), pivot: TopLeft).AddComponent<Image>();
            icon.Enabled = false;
            var name = Ui.Label(card.GameObject, "name", "", Top, new(0, -10), new(CardWidth - 12, 30), 17, bold: true);
            var owned = Ui.Label(card.GameObject, "owned", "", new(1, 1), new(-6, -4), new(90, 18), 13, TextAnchor.UpperRight, Ui.MutedText);
            tr(owned, ownedKey);
            cards.Add(new OptionCard(card, price, icon, name, owned.GameObject));
        }
        return cards;
    }

    /// <summary>Back (the shop's close) at the bottom left, Buy in the accent colour at the bottom right; then the screen hides.</summary>
    public void Finish(string backName, string backKey, string buyName, string buyKey, Action buy, Action<Text, string> tr)
    {
        var backButton = Ui.Button(Box, backName, "", BottomLeft, new(24, layout.ButtonsY), layout.BackSize, shop.Close, fontSize: 22);
        tr(Ui.LabelOf(backButton), backKey);
        var buyButton = Ui.Button(Box, buyName, "", BottomRight, new(-24, layout.ButtonsY), layout.BuySize, buy, Ui.Accent, 24);
        var buyLabel = Ui.LabelOf(buyButton);
        buyLabel.Color = Color.Black;
        buyLabel.Bold = true;
        tr(buyLabel, buyKey);
        Box.SetActive(false);
    }
}

/// <summary>An option card of a shop's row and its parts: the number and price, the icon, the name and the owned mark.</summary>
public readonly record struct OptionCard(Button Card, Text Price, Image Icon, Text Name, GameObject Owned);

/// <summary>The cameras the shops look at the truck through.</summary>
public static class ShopCamera
{
    /// <summary>An orbit camera round the owned truck (the shop aims it when it opens); dragging and the wheel move it. Off until the shop opens.</summary>
    public static GameObject Orbit(game_manager gm, string name, Vector3 startAngles, float distance, float minDistance, float maxDistance)
    {
        var go = new GameObject(name);
        go.Transform.Rotation = MathUtil.FromEuler(startAngles);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 50;
        cam.Depth = 5;
        gm.cam.Add(cam);
        var orbit = go.AddComponent<CameraMove>();
        orbit.distance = distance;
        orbit.minDistance = minDistance;
        orbit.maxDistance = maxDistance;
        orbit.xSpeed = 12f;
        orbit.ySpeed = 6f;
        orbit.yMinLimit = 4;
        orbit.yMaxLimit = 60;
        orbit.cameraSpeed = 1;
        orbit.canDrag = true;
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Turns an orbit camera to a part of <paramref name="truck"/>: <paramref name="yaw"/> from its heading,
    /// <paramref name="pitch"/>, <paramref name="distance"/> (m), the point <paramref name="along"/> the truck (m, ahead +)
    /// at <paramref name="height"/> (m). The nearest angle with room for the view wins, so a wall beside the truck does not fill it.
    /// </summary>
    public static void Aim(CameraMove orbit, GameObject truck, float yaw, float pitch, float distance, float along, float height)
    {
        var f = truck.Transform.Forward;
        float heading = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        orbit.target = truck.Transform;
        // The point stays out of anything the truck stands against (its nose at a shop wall).
        var flat = Vector3.Normalize(new Vector3(f.X, 0, f.Z));
        var centre = truck.Transform.Position + new Vector3(0, height, 0);
        if (along != 0)
            along = MathF.Sign(along) * CameraPull.FreeDistance(centre, flat * MathF.Sign(along), MathF.Abs(along), 0.6f);
        orbit.offset = flat * along + new Vector3(0, height, 0);
        orbit.distance = distance;
        // The side with more free room: a truck parked at a shop often has a wall along one side.
        var pivot = truck.Transform.Position + orbit.offset;
        float Free(float y)
        {
            var dir = Vector3.Transform(new Vector3(0, 0, -1), MathUtil.FromEuler(new Vector3(pitch, y, 0)));
            return CameraPull.FreeDistance(pivot, dir, distance, 0.45f);
        }
        // The nearest angle to the wanted one with room for a view, on either side; else the roomiest.
        float best = heading + yaw, room = -1;
        bool found = false;
        foreach (float turn in new[] { 0f, 15f, -15f, 30f, -30f, 45f, -45f, 60f, -60f })
        {
            foreach (float side in new[] { 1f, -1f })
            {
                float y = heading + side * (yaw + turn), free = Free(y);
                if (free >= MathF.Min(distance, 3.5f)) { (best, room, found) = (y, free, true); break; }
                if (free > room) (best, room) = (y, free);
            }
            if (found) break;
        }
        orbit.distance = Math.Clamp(room, orbit.minDistance, distance);
        orbit.place(best, pitch);
    }
}
