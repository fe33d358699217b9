using Kalvora.Engine;
using Kalvora.Engine.UI;

namespace Kalvora.Game.ads;

/// <summary>
/// The driving HUD's repair and reset buttons: each opens its choice menu when the machine has a
/// network (else the no-network panel), and after use cools down for 100 seconds of game time,
/// the seconds left counting down on the button. Published in <see cref="PC"/>.
/// </summary>
public sealed class playercanvas : Component
{
    /// <summary>The current host's playercanvas.</summary>
    public static playercanvas? PC { get => HostSlot<playercanvas>.Value; set => HostSlot<playercanvas>.Value = value; }

    public const int CoolDownSeconds = 100;

    /// <summary>True until the first <see cref="show_ads"/>.</summary>
    public bool isstart;
    public bool wait_repair, wait_reset;
    public int counter_repair, counter_reset;
    public float time_repair, time_reset;
    public Button? repair_button, reset_button;
    public GameObject? repair_wait, reset_wait;
    public Text? repair_text, reset_text;
    public GameObject? menu_repair, menu_reset, nointernet_menu;

    protected override void Awake() => PC = this;

    protected override void OnDestroy()
    {
        if (PC == this) PC = null;
    }

    public void enable_menu_repair() => cek_internet_repair();
    public void enable_menu_reset() => cek_internet_reset();

    public void cek_internet_repair() => (Application.Platform.IsNetworkReachable ? menu_repair : nointernet_menu)?.SetActive(true);
    public void cek_internet_reset() => (Application.Platform.IsNetworkReachable ? menu_reset : nointernet_menu)?.SetActive(true);

    public void enable_repair_timer() => Begin(ref wait_repair, ref counter_repair, ref time_repair, repair_button, repair_wait, repair_text);
    public void enable_reset_timer() => Begin(ref wait_reset, ref counter_reset, ref time_reset, reset_button, reset_wait, reset_text);
    public void disable_repair_timer() => End(ref wait_repair, ref counter_repair, ref time_repair, repair_button, repair_wait, repair_text);
    public void disable_reset_timer() => End(ref wait_reset, ref counter_reset, ref time_reset, reset_button, reset_wait, reset_text);

    public void starttimerall()
    {
        enable_repair_timer();
        enable_reset_timer();
    }

    public void show_ads()
    {
        if (!isstart) return;
        starttimerall();
        isstart = false;
    }

    /// <summary>A repair with no break and no charge.</summary>
    public void repair_truck() => Kalvora.Game.vehicle.VehicleDamage.VD?.repair();

    /// <summary>
    /// Back to the spawn point of the older map's garage with no break and no charge. This map has no
    /// such garage, so nothing moves.
    /// </summary>
    public void reset_truck() => Log.Info("reset_truck: this map has no older garage to reset the truck to");

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (wait_repair && counter_repair != 0 && Count(ref counter_repair, ref time_repair, repair_text, dt)) disable_repair_timer();
        if (wait_reset && counter_reset != 0 && Count(ref counter_reset, ref time_reset, reset_text, dt)) disable_reset_timer();
    }

    /// <summary>One frame of a cool-down; true when the shown count has come to 1.</summary>
    static bool Count(ref int counter, ref float time, Text? text, float dt)
    {
        time -= dt;
        counter = (int)MathF.Round(time, MidpointRounding.ToEven);
        if (text != null) text.Value = counter.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return counter <= 1; // a long frame cannot skip the end
    }

    static void Begin(ref bool wait, ref int counter, ref float time, Button? button, GameObject? overlay, Text? text)
    {
        wait = true;
        counter = CoolDownSeconds;
        time = CoolDownSeconds;
        if (button != null) button.Interactable = false;
        overlay?.SetActive(true);
        if (text != null) text.Value = counter.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    static void End(ref bool wait, ref int counter, ref float time, Button? button, GameObject? overlay, Text? text)
    {
        wait = false;
        counter = 0;
        time = 0;
        if (button != null) button.Interactable = true;
        overlay?.SetActive(false);
        if (text != null) text.Value = "";
    }
}
