/*
 * Plays the delivery jobs through: entering a loading point, reaching the destination, unloading,
 * and being paid after a delay. WithBed seeds the store so that the truck starts with an owned,
 * fitted bed: 2 is the dump bed for sand, 1 the fixed bed for timber and logs. The manager's
 * id_muatan is 0 without a job, and loading points refuse the truck while it is not. The rest
 * covers the swinging parts, which ignore commands while moving, and the tarpaulin.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Game.missions.classic;

namespace Kalvora.Game.Tests.missions.classic;

/// <summary>River sand in the dump bed, timber and logs on the fixed bed, the hinged parts and the tarpaulin.</summary>
public sealed class ClassicUnloadTests
{
    /// <summary>
    /// Marks the bed as owned and as fitted on truck 0. For bed 2 that means "truck02" = 1 and
    /// "truckbak0" = 2.
    /// </summary>
    static ClassicRun WithBed(int bed, int money = 1000000) => new(s =>
    {
        s.SetInt("uang", money);
        s.SetInt("truck0" + bed, 1);
        s.SetInt("truckbak0", bed);
    });

    /// <summary>
    /// Single makes this a check as well: it throws unless exactly one object with the prefix is
    /// switched on.
    /// </summary>
    static GameObject ShownDestination(ClassicRun c, string prefix) =>
        c.Host.FindAll(o => o.Name.StartsWith(prefix, StringComparison.Ordinal) && o.ActiveSelf).Single();

    [Fact]
    public void River_sand_loads_pays_its_destination_five_and_a_half_seconds_after_the_unload_command_and_grows_a_heap()
    {
        using var c = WithBed(2);
        var point = c.Find("misi_pasir_sungai").GetComponent<Trigger_pasir_sungai>()!;
        // A fixed seed makes the choice of destination the same on each run.
        point.dice = new Random(3);
        c.DriveInto(point);
        var du = c.Holder.muatandump!;
        Assert.True(du.isloaded);
        Assert.Equal(1, c.MM.id_muatan);
        Assert.False(point.GameObject.ActiveSelf);
        Assert.True(du.pasir_dump!.ActiveSelf);
        Assert.Equal(3000 + 500 + 3000, c.Holder.Mass);
        var destination = ShownDestination(c, "tujuan_pasir_");
        int pay = c.MM.upahmuatan_now;
        // Destinations and payments are parallel lists, so the pay is found at the index of the
        // chosen destination.
        Assert.Equal(point.upah_misi[point.misi.IndexOf(destination)], pay);
        Assert.True(c.Run.Host.Context.Log.Contains("START"));

        // The sand destinations carry the same trigger type as the timber and log ones.
        c.DriveInto(destination.GetComponent<trigger_kayu_log_done>()!);
        Assert.True(c.MM.unloadbutton!.ActiveSelf);
        Assert.False(destination.ActiveSelf);

        Assert.Equal(2f, du.waktu);
        c.Tap("unload");
        c.Seconds(1.5f);
        var heap = c.Host.FindAll(o => o.Name.StartsWith("pasir_done_", StringComparison.Ordinal) && o.ActiveInHierarchy).Single().Transform.Find("pasir")!;
        // Measured about 1.5 s after the command and compared 1.5 s later, to show that the heap
        // grows over time instead of appearing whole.
        float early = heap.LocalScale.Y;
        c.Seconds(1.5f);
        Assert.True(heap.LocalScale.Y > early);
        c.Seconds(2.3f); // 5.3 s after the command
        Assert.False(c.MM.ui_misi_done!.ActiveSelf);
        // The waits add up to 5.3 s before this line and 5.6 s after it, which brackets the pay at
        // 5.5 s.
        c.Seconds(0.3f);
        Assert.True(c.MM.ui_misi_done.ActiveSelf);
        Assert.Equal("Rp. " + pay, c.MM.text_misi_done!.Value);
        Assert.Equal(1000000 + pay, c.MM.uang);
        Assert.Equal(1000000 + pay, c.Store.GetInt("uang"));
        Assert.Equal(0, c.MM.id_muatan);
        Assert.False(du.isloaded);
        Assert.Equal(3000 + 500, c.Holder.Mass);
        Assert.True(point.GameObject.ActiveSelf);
        // The sand in the bed is back at its starting scale, ready for the next load.
        Assert.Equal(du.scalepasirdumpstart, du.pasir_dump.Transform.LocalScale);
        // The button has to stay after the pay, since the raised body is lowered with the same
        // command.
        Assert.True(c.MM.unloadbutton.ActiveSelf);
        Assert.True(c.MM.playercanvas!.ActiveSelf);
        Assert.True(c.Run.Host.Context.Log.Contains("Muatan Pasir Sungaimisi0 _selesai_ "));
        Assert.True(c.Run.Host.Context.Log.Contains("uang bertambah" + pay));
        // The body stays up until the next unload command lowers it.
        Assert.True(du.dump.All(p => p.isopen));
        c.Tap("unload");
        // Outlasts the two-second swing, after which the parts must be both closed and at rest.
        c.Seconds(2.2f);
        Assert.True(du.dump.All(p => !p.isopen && !p.isprocessing));
        Assert.Equal(1000000 + pay, c.MM.uang);
    }

    /// <summary>
    /// Case 2 is sand in the dump bed, case 1 timber on the fixed bed; the two have different
    /// delays before the pay.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(1)]
    public void Pressing_unload_again_while_the_load_is_going_pays_it_once(int bed)
    {
        using var c = WithBed(bed, money: 0);
        if (bed == 2) c.DriveInto(c.Find("misi_pasir_sungai").GetComponent<Trigger_pasir_sungai>()!);
        else c.DriveInto(c.Find("timber_yard").Transform.Find("trigger_kayu_log")!.GameObject.GetComponent<trigger_kayu_log>()!);
        int pay = c.MM.upahmuatan_now;
        c.Tap("unload");
        // Past the parts' swing, before the pay.
        c.Seconds(bed == 2 ? 2.5f : 1.2f);
        // The first swing is over, so these presses can move the parts again, yet they must not
        // start a second payment.
        c.Tap("unload");
        c.Tap("unload");
        c.Seconds(6f);
        // The run began with no money, so the balance equals the pay exactly if it was granted
        // once.
        Assert.Equal(pay, c.MM.uang);
        Assert.Equal(pay, c.Store.GetInt("uang"));
    }

    [Theory]
    [InlineData(1, 0)] // the wooden bed
    [InlineData(2, 1)] // a job under way
    public void The_river_sand_point_refuses_a_truck_without_the_dump_bed_or_with_a_job(int bed, int job)
    {
        using var c = WithBed(bed);
        // The job id is set directly, so the refusal is tested without loading anything first.
        c.MM.id_muatan = job;
        var point = c.Find("misi_pasir_sungai").GetComponent<Trigger_pasir_sungai>()!;
        c.DriveInto(point);
        Assert.True(point.GameObject.ActiveSelf);
        Assert.False(c.Holder.muatandump!.isloaded);
        Assert.Equal(job, c.MM.id_muatan);
    }

    [Fact]
    public void A_dump_bed_opened_by_hand_refuses_sand_until_the_same_button_closes_it()
    {
        using var c = WithBed(2);
        var du = c.Holder.muatandump!;
        var point = c.Find("misi_pasir_sungai").GetComponent<Trigger_pasir_sungai>()!;
        c.Tap(dump_unload.ManualButton);
        // An open body blocks loading even though the bed is right and no job is running.
        Assert.True(du.isopen);
        c.DriveInto(point);
        Assert.False(du.isloaded);
        // The second press would be ignored during the swing, so the test waits 2.2 s for a swing
        // of 2 s.
        c.Seconds(2.2f);
        c.Tap(dump_unload.ManualButton);
        Assert.False(du.isopen);
        c.DriveInto(point);
        Assert.True(du.isloaded);
    }

    [Fact]
    public void A_part_ignores_a_second_swing_until_its_time_has_passed()
    {
        using var c = WithBed(2);
        var body = c.Holder.muatandump!.dump[0];
        c.Tap("unload");
        Assert.True(body.isopen && body.isprocessing);
        c.Seconds(0.5f);
        // Kept to prove that the body went on turning after the ignored press.
        var halfway = body.Transform.LocalRotation;
        c.Tap("unload");
        Assert.True(body.isopen);
        // Brings the total to 2.2 s from the first press. Had the second press restarted the
        // swing, the part would still be processing here.
        c.Seconds(1.7f);
        Assert.False(body.isprocessing);
        Assert.NotEqual(halfway, body.Transform.LocalRotation);
        // The finished swing must end at the open angle, compared to one decimal place.
        Assert.Equal(body.open.X, ToEulerX(body.Transform.LocalRotation), 1);
        c.Tap("unload");
        Assert.False(body.isopen);
    }

    /// <summary>
    /// Returns the angle in degrees for a rotation about the x axis alone, where X is the sine and
    /// W the cosine of half the angle. For 30 degrees X is about 0.259 and W about 0.966, and twice
    /// their arctangent gives 30 again. Other axes would make the result meaningless.
    /// </summary>
    static float ToEulerX(Quaternion q) => 2 * MathF.Atan2(q.X, q.W) * 180 / MathF.PI;

    /// <summary>
    /// Job code and cargo id are different numbers: timber is job 1 with cargo 2, logs are job 2
    /// with cargo 3.
    /// </summary>
    [Theory]
    [InlineData("timber_yard", 1, 2, "Muatan Kayumisi0 _selesai_ ")]
    [InlineData("log_landing", 2, 3, "Muatan Kayu logmisi0 _selesai_ ")]
    public void Timber_and_logs_go_to_their_destination_are_laid_on_the_ground_and_paid(string site, int code, int cargo, string logLine)
    {
        using var c = WithBed(1);
        var point = c.Find(site).Transform.Find("trigger_kayu_log")!.GameObject.GetComponent<trigger_kayu_log>()!;
        point.dice = new Random(1);
        c.DriveInto(point);
        var fu = c.Holder.muatanfixed!;
        Assert.Equal(code, c.MM.id_muatan);
        Assert.True(fu.isloaded);
        Assert.Equal(cargo, fu.muatanid);
        Assert.True(fu._muatan[cargo]!.ActiveSelf);
        Assert.False(point.GameObject.ActiveSelf);
        // 3000 for the truck, 500 for the bed and 3000 for the load.
        Assert.Equal(6500, c.Holder.Mass);
        var destination = point.misi.Single(d => d.ActiveSelf);
        int pay = c.MM.upahmuatan_now;

        // The manual button does nothing while the load is aboard.
        c.Tap(dump_unload.ManualButton);
        Assert.False(fu.isopen);
        Assert.True(fu.unload.All(s => !s.isopen));

        c.DriveInto(destination.GetComponentInChildren<trigger_kayu_log_done>()!);
        Assert.True(c.MM.unloadbutton!.ActiveSelf);
        // Arrival hides the driving canvas; it returns together with the pay.
        Assert.False(c.MM.playercanvas!.ActiveSelf);
        // Counts the visible ground copies named after the cargo's model. The count is taken
        // before unloading, so only the increase matters.
        int laid() => c.Host.FindAll(o => o.Name.StartsWith(fu._muatan[cargo]!.Name + "_done", StringComparison.Ordinal) && o.ActiveInHierarchy).Count();
        int before = laid();
        c.Tap("unload");
        Assert.True(fu.unload.All(s => s.isopen));
        c.Seconds(fu.waktu + 0.3f);
        Assert.False(fu.isloaded);
        Assert.Equal(3500, c.Holder.Mass);
        Assert.Equal(before + 1, laid());
        // The load is already off the truck here but not yet paid; the pay follows within the next
        // 0.3 s.
        Assert.False(c.MM.ui_misi_done!.ActiveSelf);
        c.Seconds(0.3f);
        Assert.True(c.MM.ui_misi_done.ActiveSelf);
        Assert.Equal(1000000 + pay, c.MM.uang);
        Assert.True(c.Run.Host.Context.Log.Contains(logLine));
        Assert.Equal(0, c.MM.id_muatan);
        Assert.True(c.MM.playercanvas.ActiveSelf);
        // Both loading points take the next job once this one is paid.
        Assert.True(point.GameObject.ActiveSelf);
        c.Seconds(1.2f);
        // The sides close by themselves after the pay, whereas the dump body waits for another
        // command.
        Assert.True(fu.unload.All(s => !s.isopen));
    }

    /// <summary>
    /// The first case has the wrong bed and no job, the second the right bed but a job in progress.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(1, 11)]
    public void A_loading_point_refuses_another_bed_or_a_job_under_way(int bed, int job)
    {
        using var c = WithBed(bed);
        c.MM.id_muatan = job;
        var point = c.Find("timber_yard").Transform.Find("trigger_kayu_log")!.GameObject.GetComponent<trigger_kayu_log>()!;
        c.DriveInto(point);
        Assert.True(point.GameObject.ActiveSelf);
        Assert.False(c.Holder.muatanfixed!.isloaded);
        Assert.Equal(job, c.MM.id_muatan);
    }

    [Theory]
    [InlineData(11, true)]
    [InlineData(2, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(3, false)]
    [InlineData(12, false)]
    [InlineData(-1, false)]
    public void A_completion_pays_only_for_sand_logs_and_timber_but_always_ends_the_job(int code, bool paid)
    {
        using var c = WithBed(1, money: 200000);
        // The running job is 2 in all cases, so the outcome depends on the code passed to
        // misi_done and not on this value.
        c.MM.id_muatan = 2;
        c.MM.upahmuatan_now = 75000;
        c.MM.misi_done(code);
        Assert.True(c.MM.ui_misi_done!.ActiveSelf);
        // The panel shows the amount ungrouped, and does so even for codes that pay nothing.
        Assert.Equal("Rp. 75000", c.MM.text_misi_done!.Value);
        // Codes 1, 2 and 11 add the 75000 to the 200000; the others leave the balance as it was.
        Assert.Equal(paid ? 275000 : 200000, c.MM.uang);
        Assert.Equal(paid ? 275000 : 200000, c.Store.GetInt("uang"));
        Assert.Equal(0, c.MM.id_muatan);
    }

    [Fact]
    public void The_tarpaulin_folds_and_closes_and_its_model_is_kept()
    {
        var store = Kalvora.Engine.Save.SaveStore.InMemory();
        store.SetInt("truck01", 1);
        store.SetInt("truckbak0", 1);
        using (var c = new ClassicRun(store: store))
        {
            var fu = c.Holder.muatanfixed!;
            Assert.True(fu.terpal[0]!.ActiveSelf);
            // Selects the second tarpaulin model and saves the choice, which the restart at the
            // end relies on.
            c.Tap("terpal1");
            Assert.Equal(1, store.GetInt("terpal"));
            Assert.True(fu.terpal[1]!.ActiveSelf && !fu.terpal[0]!.ActiveSelf);

            bool Closed() => fu.terpal1_close!.ActiveSelf && !fu.terpal1_open!.ActiveSelf;
            // The starting state is not assumed; two presses only have to bring it back.
            bool before = Closed();
            c.Tap("terpal");
            Assert.NotEqual(before, Closed());
            c.Tap("terpal");
            Assert.Equal(before, Closed());

            c.Tap("terpal");
            Assert.True(fu.terpalonoff && Closed());
            // Opens the tarpaulin without touching terpalonoff, so the flag and the visible state
            // now disagree.
            fu.setterpal_open(0);
            Assert.False(Closed());
            c.Tap("terpal"); // still "on", so this press folds it again: no change to be seen
            Assert.False(Closed());
            Assert.False(fu.terpalonoff);

            // A direct call to setterpal leaves the saved model alone, so the store still holds 1.
            fu.setterpal(0);
            Assert.Equal(1, store.GetInt("terpal"));
        }
        using var again = new ClassicRun(store: store);
        Assert.True(again.Holder.muatanfixed!.terpal[1]!.ActiveSelf);
    }
}
