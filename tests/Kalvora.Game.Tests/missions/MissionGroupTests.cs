/*
 * Checks that the job groups in the world and their markers on the minimap agree on what is
 * offered. Both lists are indexed by bed id, with entry 0 for a player without a bed, and the
 * helpers reduce them to flags or target paths that can be compared. Loading a job then has to
 * narrow the markers to its finish.
 */
using Kalvora.Engine;
using Kalvora.Engine.UI;
using Kalvora.Game.missions;

namespace Kalvora.Game.Tests.missions;

/// <summary>Only the owned bed's jobs are on the map and on the minimap; a job under way shows its finish alone.</summary>
public class MissionGroupTests
{
    static bool[] GroupsShown() => Misi_Manager.MisiM!.list_misi.Select(g => g.ActiveSelf).ToArray();
    static bool[] MarkersShown() => JobRun.Gm.misi_ui_minimap.Select(g => g.ActiveSelf).ToArray();

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_owned_beds_group_alone_shows(int bed)
    {
        using var j = new JobRun(bed);
        // One flag for each id from 0 to 4: bed 2 gives false, false, true, false, false.
        var expected = Enumerable.Range(0, 5).Select(b => b == bed).ToArray();
        Assert.Equal(expected, GroupsShown());
        Assert.Equal(expected, MarkersShown());
    }

    [Fact]
    public void No_bed_has_no_jobs()
    {
        // JobRun.Kit would look up index -1 for bed 0, so this test reads only the managers.
        using var j = new JobRun(0);
        Assert.Empty(Misi_Manager.MisiM!.list_misi[0].GetComponentsInChildren<misi>(includeInactive: true));
        Assert.Empty(JobRun.Gm.misi_ui_minimap[0].GetComponentsInChildren<minimap_marker>(includeInactive: true));
    }

    /// <summary>
    /// A marker counts as lit when its image is enabled. The paths are sorted so that scene order
    /// does not matter.
    /// </summary>
    static string[] LitMarkers(JobRun j) =>
        JobRun.Gm.misi_ui_minimap[j.Bed].GetComponentsInChildren<minimap_marker>().Where(m => m.image!.Enabled).Select(m => m.target_path).Order().ToArray();

    [Fact]
    public void The_minimap_marks_the_start_points_and_during_a_job_its_finish_only()
    {
        using var j = new JobRun(3);
        // An entry without a misi component, such as a picker, is marked at the object itself; a
        // job is marked at its start child.
        var starts = j.Group.list_misi.Select(o => $"misi_bak_3/{o.Name}" + (o.GetComponent<misi>() != null ? "/start" : "")).Order().ToArray();
        Assert.Equal(starts, LitMarkers(j));

        var job = j.FirstJob();
        j.Load(job);
        Assert.Equal(new[] { $"misi_bak_3/{job.Name}/finish" }, LitMarkers(j));
    }

    [Fact]
    public void The_map_manager_knows_the_workshop_and_hides_the_places_during_a_job()
    {
        using var j = new JobRun(1);
        var mm = map_manager.MM!;
        Assert.Same(mm, JobRun.Gm.MM);
        Assert.Equal("workshop", mm.bengkel_posisi!.GameObject.Name);
        Assert.Equal(GameRun.Content.Map1.Places.Workshop.PositionM.ToVector3(), mm.bengkel_posisi.Position);
        Assert.Contains(mm.hide_on_misi, o => o.Name == "minimap_places");
    }
}
