/*
 * Checks how stored text becomes the position and turn of the garage and house, and how the
 * truck's spawn point follows the garage. A placement is written as x,y,z|x,y,z,w, position first
 * and then the quaternion. Each test seeds the keys, runs a single Step and reads the result from
 * rumah_custom_mesh.RCM, game_manager.GM or akun._akun. A placement that is missing or refused
 * gives way to a default, so a bad save still yields a usable home.
 */
using System.Globalization;
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Game.core;
using Kalvora.Game.home;
using Kalvora.Game.profile;

namespace Kalvora.Game.Tests.profile;

/// <summary>The home data the profile reads at start: owned pieces, saved placements, and the truck's spawn point on the garage.</summary>
public class HomeDataTests
{
    /// <summary>
    /// The components are rounded to five places, so normalising brings the length back to exactly
    /// one before it is compared.
    /// </summary>
    static readonly Quaternion DefaultTurn = Quaternion.Normalize(new Quaternion(0, -0.15212f, 0, 0.98836f));

    /// <summary>
    /// Allows 0.001 units of difference, enough for float rounding after text has been parsed.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    /// <summary>
    /// A quaternion and its negative describe the same turn, hence the absolute value of the dot
    /// product. A limit of 0.9999 accepts a difference of about 1.6 degrees.
    /// </summary>
    static void Near(Quaternion expected, Quaternion actual) => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");

    [Fact]
    public void With_no_keys_the_garage_and_house_stand_at_their_defaults_and_the_truck_spawns_at_the_garage()
    {
        using var run = new GameRun();
        run.Step();
        var rcm = rumah_custom_mesh.RCM!;
        Near(new Vector3(-53.68f, 1.21f, -77.51f), rcm.garage_pos!.Transform.Position);
        Near(DefaultTurn, rcm.garage_pos.Transform.Rotation);
        Near(new Vector3(-61.27f, 1.22f, -78.86f), rcm.home_pos!.Transform.Position);
        var spawn = game_manager.GM!.truk_spawn_pos[0];
        // The spawn point is compared with the garage itself, not with fixed numbers, because it
        // has to follow wherever the garage stands.
        Near(rcm.garage_pos.Transform.Position, spawn.Position);
        Near(rcm.garage_pos.Transform.Rotation, spawn.Rotation);
        Assert.True(rcm.garage_custom[0].ActiveSelf);
    }

    [Fact]
    public void A_saved_placement_reads_back_the_same_whatever_the_system_language()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes 1.25 as 1,25, and that comma would be taken for a separator between
        // components. The culture stays set while the game loads, so both writing and reading are
        // covered, and the finally block restores it for later tests.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var turn = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f));
            // A tiny number is written with an exponent, still with a point, and reads back.
            string tiny = Placement.Format(new Vector3(-53.5f, 1.25f, 1.5E-05f), turn);
            Assert.StartsWith("-53.5,1.25,1.5E-05|", tiny);
            Assert.True(Placement.TryParse(tiny, out var tinyAt, out _));
            Near(new Vector3(-53.5f, 1.25f, 1.5E-05f), tinyAt);

            string text = Placement.Format(new Vector3(-53.5f, 1.25f, -76.25f), turn);
            Assert.DoesNotContain(";", text);
            Assert.StartsWith("-53.5,1.25,-76.25|", text);
            using var run = new GameRun(seed: s => s.SetString("garage_pos", text));
            run.Step();
            Near(new Vector3(-53.5f, 1.25f, -76.25f), rumah_custom_mesh.RCM!.garage_pos!.Transform.Position);
            Near(turn, rumah_custom_mesh.RCM.garage_pos.Transform.Rotation);
            Near(new Vector3(-53.5f, 1.25f, -76.25f), game_manager.GM!.truk_spawn_pos[0].Position);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// The rows cover wrong counts, wrong separators, a zero quaternion, values that are not
    /// finite, and well-formed positions outside the plot. Rows that keep -61.27,1.22,-78.86
    /// isolate a bad rotation, since the position is the default one. 3E+38 still fits in a float,
    /// so a finiteness test lets it through and only the range test can stop it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("1,2,3")]
    [InlineData("1,2|0,0,0,1")]
    [InlineData("1,2,3|0,0,1")]
    [InlineData("1,2,3|0,0,0,0")]
    [InlineData("1;2;3|0;0;0;1")]
    [InlineData("1,2,NaN|0,0,0,1")]
    [InlineData("1,2,Infinity|0,0,0,1")]
    [InlineData("1,2,3|0,0,0,1|4")]
    [InlineData("-61.27,1.22|0,0,0,1")]
    [InlineData("-61.27,1.22,-78.86|0,-0.15212,0")]
    [InlineData("-61.27,1.22,-78.86|0,NaN,0,1")]
    [InlineData("-61.27,1.22,-78.86|0,-Infinity,0,1")]
    [InlineData("-Infinity,1.22,-78.86|0,0,0,1")]
    // Far outside the plot, beside it, far above and far below it.
    [InlineData("10,1,20|0,0,0,1")]
    [InlineData("-25,1.22,-78.86|0,0,0,1")]
    [InlineData("-61.27,80,-78.86|0,0,0,1")]
    [InlineData("-61.27,-40,-78.86|0,0,0,1")]
    [InlineData("3E+38,1.22,-78.86|0,0,0,1")]
    public void A_malformed_placement_is_reported_and_the_default_is_used(string text)
    {
        // The garage gets a good placement next to the bad house one, to show that each key is
        // judged separately.
        using var run = new GameRun(seed: s => { s.SetString("home_pos", text); s.SetString("garage_pos", "-55,1.2,-76|0,0,0,1"); });
        run.Step();
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("home_pos:"));
        Near(new Vector3(-61.27f, 1.22f, -78.86f), rumah_custom_mesh.RCM!.home_pos!.Transform.Position);
        Near(new Vector3(-55, 1.2f, -76), rumah_custom_mesh.RCM.garage_pos!.Transform.Position);
        // The bad text is left in the store as it was: nothing is written over it until a placement is applied.
        Assert.Equal(text, run.Store.GetString("home_pos"));
    }

    [Fact]
    public void The_owned_pieces_are_read_and_a_missing_variant_falls_back_to_the_stock_one()
    {
        // Garage 3 has no matching variant. The profile keeps the id 3 as stored, while the scene
        // shows variant 0 and a warning is logged.
        using var run = new GameRun(seed: s => { s.SetInt("garage", 3); s.SetInt("land", 0); });
        run.Step();
        var profile = akun._akun!;
        Assert.Equal(3, profile.garage_id);
        Assert.True(rumah_custom_mesh.RCM!.garage_custom[0].ActiveSelf);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("garage: option 3"));
        // No garage_pos was seeded, so the profile holds the default placement in its text form.
        Assert.Equal("-53.68,1.21,-77.51|0,-0.15212,0,0.98836", profile.garasi_save_pos);
    }
}
