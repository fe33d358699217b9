using System.Numerics;
using Kalvora.Engine;
using Kalvora.Game.profile;

namespace Kalvora.Game.home;

/// <summary>
/// The home plot's pieces: the variants and prices of land, fence, garage and house, and the two
/// anchors the garage and house variants sit under. At its start the profile reads the home data.
/// </summary>
public sealed class rumah_custom_mesh : Component
{
    /// <summary>The current host's rumah_custom_mesh.</summary>
    public static rumah_custom_mesh? RCM { get => HostSlot<rumah_custom_mesh>.Value; set => HostSlot<rumah_custom_mesh>.Value = value; }

    public List<GameObject> land_custom = new(), fence_custom = new(), garage_custom = new(), home_custom = new();
    public List<int> harga_land_custom = new(), harga_fence_custom = new(), harga_garage_custom = new(), harga_home_custom = new();
    public GameObject? garage_pos, home_pos;
    public trigger_bound_rumah_custom_pool? tbrcp_garasi, tbrcp_home;

    /// <summary>The fenced plot: its middle on the ground, its heading and its half sizes (m); none until the scene sets it.</summary>
    public Vector3 plot_centre;
    public float plot_yaw_deg;
    public Vector2 plot_half_size;
    /// <summary>The floor sizes of the garage and the house (m).</summary>
    public Vector2 garage_size, home_size;

    /// <summary>A point in the plot's own axes (x across, y along), from a world position.</summary>
    public Vector2 ToPlot(Vector3 world)
    {
        var d = Vector3.Transform(world - plot_centre, Quaternion.Inverse(MathUtil.FromEuler(new Vector3(0, plot_yaw_deg, 0))));
        return new Vector2(d.X, d.Z);
    }

    /// <summary>True when every corner of a building of <paramref name="size"/> standing at <paramref name="anchor"/> is at least <paramref name="margin"/> inside the plot.</summary>
    public bool InsidePlot(Transform anchor, Vector2 size, float margin)
    {
        if (plot_half_size == Vector2.Zero) return true;
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
        {
            var p = ToPlot(anchor.TransformPoint(new Vector3(sx * size.X / 2, 0, sz * size.Y / 2)));
            if (MathF.Abs(p.X) > plot_half_size.X - margin || MathF.Abs(p.Y) > plot_half_size.Y - margin) return false;
        }
        return true;
    }

    /// <summary>How far a saved placement may stand from the plot before it is taken for a damaged one (m).</summary>
    public const float FarOutsideM = 10f;

    /// <summary>False for a position far outside the plot, or far above or below its ground.</summary>
    public bool NearPlot(Vector3 position)
    {
        if (plot_half_size == Vector2.Zero) return true;
        var p = ToPlot(position);
        return MathF.Abs(p.X) <= plot_half_size.X + FarOutsideM && MathF.Abs(p.Y) <= plot_half_size.Y + FarOutsideM
            && MathF.Abs(position.Y - plot_centre.Y) <= FarOutsideM;
    }

    protected override void Awake()
    {
        RCM = this;
    }

    protected override void OnDestroy()
    {
        if (RCM == this) RCM = null;
    }

    protected override void Start()
    {
        akun._akun?.get_custom_rumah_data();
    }
}
