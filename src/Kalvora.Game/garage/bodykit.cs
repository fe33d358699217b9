using Kalvora.Engine;

namespace Kalvora.Game.garage;

/// <summary>
/// The older map's body-part selector: its buttons switch part variants on the one truck there,
/// with no price and nothing kept. One per scene, published in <see cref="BK"/> at creation.
/// </summary>
public sealed class bodykit : Component
{
    public static bodykit? BK { get => HostSlot<bodykit>.Value; set => HostSlot<bodykit>.Value = value; }

    public List<GameObject> headlight = new(), roofhead = new(), front_bumper = new(), front_head = new(), side_bumper = new(), rear_bumper = new();
    /// <summary>Stock side panels of the fixed bed and of the dump bed.</summary>
    public GameObject? side_bak0, side_dump0;
    public int headlight_id, roofhead_id, front_bumper_id, side_bumper_id, rear_bumper_id;

    protected override void Awake() => BK = this;

    protected override void OnDestroy()
    {
        if (BK == this) BK = null;
    }

    static void Off(List<GameObject> parts)
    {
        foreach (var p in parts) p?.SetActive(false);
    }

    /// <summary>Switches <paramref name="parts"/>[<paramref name="stat"/>] on; an index the list lacks leaves them all off and says so.</summary>
    static void On(List<GameObject> parts, int stat, string what)
    {
        if (stat >= 0 && stat < parts.Count) parts[stat]?.SetActive(true);
        else Log.Warning($"bodykit: {what} {stat} does not exist ({parts.Count} variants)");
    }

    public void set_headlight(int stat)
    {
        Off(headlight);
        On(headlight, stat, nameof(headlight));
        headlight_id = stat;
    }

    public void disable_headlight() => Off(headlight);

    public void set_roofhead(int stat)
    {
        Off(roofhead);
        On(roofhead, stat, nameof(roofhead));
        roofhead_id = stat;
    }

    public void disable_roofhead() => Off(roofhead);

    public void set_fbump(int stat)
    {
        Off(front_bumper);
        Off(front_head);
        On(front_bumper, stat, nameof(front_bumper));
        On(front_head, stat, nameof(front_head));
        front_bumper_id = stat;
    }

    public void disable_fbump()
    {
        Off(front_bumper);
        Off(front_head);
    }

    public void set_sbump(int stat)
    {
        Off(side_bumper);
        side_bak0?.SetActive(false);
        side_dump0?.SetActive(false);
        On(side_bumper, stat, nameof(side_bumper));
        side_bumper_id = stat;
        // The stock side panels belong to side bumper 0 only.
        side_bak0?.SetActive(stat == 0);
        side_dump0?.SetActive(stat == 0);
    }

    public void disable_sbump()
    {
        Off(side_bumper);
        side_bak0?.SetActive(false);
        side_dump0?.SetActive(false);
    }

    public void set_rbump(int stat)
    {
        Off(rear_bumper);
        On(rear_bumper, stat, nameof(rear_bumper));
        rear_bumper_id = stat;
    }

    public void disable_rbump() => Off(rear_bumper);
}
