/*
 * Checks which bed the truck shows, which cargo id it records and what mass results, using the
 * real classic scene from ClassicRun. Some tests drive the holder directly through enablebak and
 * setmuatan, others go through the bed buttons, which also update the manager's truck_bak_id.
 */
using Kalvora.Engine;
using Kalvora.Game.missions.classic;

namespace Kalvora.Game.Tests.missions.classic;

/// <summary>The classic truck's cargo holder: beds shown and their mass, and the mass of a load.</summary>
public sealed class ClassicCargoTests
{
    /// <summary>
    /// An empty truck, the extra for either bed and the extra for a load: a loaded truck with a bed
    /// comes to 3000 + 500 + 3000 = 6500.
    /// </summary>
    const float Empty = 3000, Bed = 500, Load = 3000;

    [Theory]
    // bed fitted, cargo loaded → mass, cargo id kept
    [InlineData(0, 0, Empty)]
    [InlineData(1, 0, Empty + Bed)]
    [InlineData(2, 0, Empty + Bed)]
    [InlineData(1, 2, Empty + Bed + Load)]
    [InlineData(2, 1, Empty + Bed + Load)]
    [InlineData(0, 2, Empty)]
    public void The_mass_follows_the_bed_and_the_load(int bed, int cargo, float mass)
    {
        using var c = new ClassicRun();
        // The id is set along with enablebak because setmuatan is expected to act on the fitted
        // bed.
        c.Holder.bak_id = bed;
        c.Holder.enablebak(bed);
        c.Holder.setmuatan(cargo);
        Assert.Equal(mass, c.Holder.Mass);
        Assert.Equal(cargo, c.Holder._muatan_id);
        // Index 0 is the model for no bed, so exactly one of the three is shown in every case.
        for (int k = 0; k < 3; k++) Assert.Equal(k == bed, c.Holder.bak[k]!.ActiveSelf);
    }

    [Fact]
    public void Loading_without_a_bed_records_the_cargo_but_shows_nothing()
    {
        using var c = new ClassicRun();
        c.Holder.setmuatan(1);
        Assert.Equal(1, c.Holder._muatan_id);
        Assert.Equal(Empty, c.Holder.Mass);
        Assert.Equal(0, c.Holder.muatandump!.muatan_id);
        Assert.False(c.Holder.muatanfixed!.isloaded);
    }

    [Fact]
    public void A_bed_button_with_cargo_aboard_sets_the_empty_mass_of_the_new_bed_and_unloading_leaves_the_bed_mass()
    {
        using var c = new ClassicRun();
        c.Tap("muatan1");
        c.Holder.setmuatan(2);
        Assert.Equal(Empty + Bed + Load, c.Holder.Mass);
        c.Tap("muatan2");
        // The button sets the mass for a bed without load, 3500, although the cargo id below is
        // still 2.
        Assert.Equal(Empty + Bed, c.Holder.Mass);
        Assert.Equal(2, c.Holder._muatan_id);
        Assert.Equal(2, c.MM.truck_bak_id);
        Assert.False(c.MM.terpalmenu!.ActiveSelf);
        c.Tap("muatan0");
        Assert.Equal(Empty, c.Holder.Mass);
        c.Tap("muatan1");
        c.Holder.setmuatan(0);
        Assert.Equal(Empty + Bed, c.Holder.Mass);
    }

    [Fact]
    public void Several_bed_buttons_in_one_frame_apply_in_order_so_the_last_wins()
    {
        using var c = new ClassicRun();
        c.Host.Input.TapButton("muatan2");
        c.Host.Input.TapButton("muatan1");
        c.Step();
        // Bed 2 was tapped first and still wins, so the presses are handled in the order of the
        // buttons and not of the taps.
        Assert.Equal(2, c.Holder.bak_id);
        Assert.Equal(2, c.MM.truck_bak_id);
    }
}
