/*
 * Reads the profile's owned ids and placement texts and applies them to the pieces held by
 * rumah_custom_mesh. Both that component and the profile must exist when assign_rumah_custom runs;
 * otherwise it returns with only the debug text changed. Each building goes through place, which
 * swaps an unusable text for the save key's default.
 */
using System.Globalization;
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.core;
using Kalvora.Game.garage;

namespace Kalvora.Game.home;

/// <summary>Start-up of the custom home: the owned pieces, the saved placements, and the truck's spawn point on the garage.</summary>
public sealed class HomeSetup
{
    readonly game_manager gm;

    public HomeSetup(game_manager gm) => this.gm = gm;

    /// <summary>A diagnostic text the home appends its steps to.</summary>
    public Text? txt_debug;

    public void assign_rumah_custom()
    {
        debug("start assign\n");
        var rcm = rumah_custom_mesh.RCM;
        var _akun = gm._akun;
        if (rcm == null || _akun == null) return;
        Variants.ShowOnly(rcm.land_custom, _akun.land_id, "land");
        Variants.ShowOnly(rcm.fence_custom, _akun.fence_id, "fence");
        Variants.ShowOnly(rcm.garage_custom, _akun.garage_id, "garage");
        Variants.ShowOnly(rcm.home_custom, _akun.home_id, "home");

        place(rcm, rcm.garage_pos, _akun.garasi_save_pos, SaveKeys.garage_pos);
        place(rcm, rcm.home_pos, _akun.home_save_pos, SaveKeys.home_pos);

        // Runs after the garage is placed, because the first spawn point copies the anchor's final
        // transform, default fallback included.
        var truk_spawn_pos = gm.truk_spawn_pos;
        if (rcm.garage_pos != null && truk_spawn_pos.Count > 0 && truk_spawn_pos[0] != null)
            truk_spawn_pos[0].SetPositionAndRotation(rcm.garage_pos.Transform.Position, rcm.garage_pos.Transform.Rotation);
    }

    /// <summary>
    /// The default is not tested against the plot, and the saved text is left as it was, so the
    /// warning returns at the next start.
    /// </summary>
    void place(rumah_custom_mesh rcm, GameObject? anchor, string text, StringKey key)
    {
        if (!Placement.TryParse(text, out var position, out var rotation))
        {
            Log.Warning($"{key.Name}: placement '{text}' is not of the form x,y,z|x,y,z,w; using the default");
            Placement.TryParse(key.Default, out position, out rotation);
        }
        else if (!rcm.NearPlot(position))
        {
            // With a plot half size of 15 across, a point 26 m from the centre exceeds 15 + 10 and
            // lands here; a plot without a size accepts any position.
            Log.Warning($"{key.Name}: placement '{text}' is far outside the home plot; using the default");
            Placement.TryParse(key.Default, out position, out rotation);
        }
        if (anchor == null) return;
        anchor.Transform.SetPositionAndRotation(position, rotation);
        // The house line carries the garage label too.
        debug("transform garage:" + V(position) + "||" + V(rotation) + "\n");
    }

    /// <summary>
    /// Rounded for the debug text only; the anchor receives the full values.
    /// </summary>
    static string V(Vector3 v) => v.ToString("F2", CultureInfo.InvariantCulture);
    static string V(Quaternion q) => string.Create(CultureInfo.InvariantCulture, $"({q.X:F5}, {q.Y:F5}, {q.Z:F5}, {q.W:F5})");

    void debug(string line)
    {
        if (txt_debug != null) txt_debug.Value += line;
    }
}
