/*
 * Start seeds the money when the save has none, then reads the saved done flag and either hides
 * the guide or shows its first leg. to_bengkelcat moves the guide to the second leg, and
 * tutorial_done saves the flag, after which neither leg can be shown.
 */
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;

namespace Kalvora.Game.missions.classic;

/// <summary>
/// The classic map's first-start guide: seeds the map's starting money on an empty save, and points
/// the way to the coachbuilder and then the paint shop until it is marked done, once and for good.
/// </summary>
public sealed class tutorial : Component
{
    /// <summary>The current host's guide.</summary>
    public static tutorial? tutor { get => HostSlot<tutorial>.Value; set => HostSlot<tutorial>.Value = value; }

    public const int StartingMoney = 4500000;

    /// <summary>
    /// Working copy of the saved flag: 1 means done, any other value lets the guide run.
    /// </summary>
    public int firststart;
    public GameObject? ui_to_karoseri, ui_to_bengkelcat, line_to_karoseri, line_to_cat;
    public Text? textinformasi;

    protected override void Awake() => tutor = this;

    protected override void OnDestroy()
    {
        // A newer guide may already hold the slot, so only this one's own entry is cleared.
        if (tutor == this) tutor = null;
    }

    protected override void Start()
    {
        // Tests that the key exists, not the amount, so a saved balance of 0 is not topped up.
        if (!Prefs.Has(SaveKeys.uang))
        {
            if (Main_Manager.MM is { } mm)
            {
                mm.uang = StartingMoney;
                mm.reloaduang();
            }
            // Saved even without a Main_Manager, so the next start finds the key.
            Prefs.Set(SaveKeys.uang, StartingMoney);
        }
        firststart = Prefs.Get(SaveKeys.firststart);
        if (firststart == 1) HideAll();
        else to_karoseri();
    }

    public void to_karoseri()
    {
        if (firststart == 1) return;
        ui_to_karoseri?.SetActive(true);
        line_to_karoseri?.SetActive(true);
        ui_to_bengkelcat?.SetActive(false);
        line_to_cat?.SetActive(false);
        if (textinformasi != null) textinformasi.Value = "-> #Go To Karoseri";
    }

    public void to_bengkelcat()
    {
        if (firststart == 1) return;
        ui_to_bengkelcat?.SetActive(true);
        line_to_cat?.SetActive(true);
        line_to_karoseri?.SetActive(false);
        if (textinformasi != null) textinformasi.Value = "-> #Go To Bengkel Cat";
    }

    public void tutorial_done()
    {
        Prefs.Set(SaveKeys.firststart, 1);
        HideAll();
        // Start alone reads the saved flag, so the field must change too for later leg calls to
        // return early.
        firststart = 1;
        if (textinformasi != null) textinformasi.Value = " ";
    }

    void HideAll()
    {
        foreach (var o in new[] { ui_to_karoseri, ui_to_bengkelcat, line_to_karoseri, line_to_cat }) o?.SetActive(false);
    }
}
