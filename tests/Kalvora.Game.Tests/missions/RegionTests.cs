/*
 * Checks how the game swaps one region of the map for another at a border, and how the content
 * check rejects borders that would break the swap. The world tests place the truck in a border
 * volume, step frames through the wait panel and click the resume button; Cross wraps that path
 * for tests that only need to be on the other side. They then look at active flags, renderers,
 * lights and raycasts to tell which region is present. The content tests run no world: they alter
 * a copy of the map layout and search the list of problems that comes back.
 */
using System.Numerics;
using Kalvora.Engine;
using Kalvora.Engine.Audio;
using Kalvora.Engine.Physics;
using Kalvora.Engine.Rendering;
using Kalvora.Game.ads;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.missions;
using Kalvora.Game.scenes;

namespace Kalvora.Game.Tests.missions;

/// <summary>The town and the north coast: the border both ways, what each region draws and holds, jobs across the border, and borders the content refuses.</summary>
public class RegionTests
{
    const float RealDt = 1f / 60f;

    static GameObject Region(GameRun run, string id) => run.Find("region_" + id);
    static GameObject Border(GameRun run, string id) => run.Find("border_" + id);

    /// <summary>The truck's chassis drives into a border volume, heading the way the border leads.</summary>
    static void DriveInto(JobRun j, GameObject border, float yawDeg)
    {
        var at = border.Transform.Position;
        // Only X and Z come from the border; the height is fixed, so the chassis is placed at 1.6
        // however high the border volume is centred.
        j.Truck.Transform.SetPositionAndRotation(new Vector3(at.X, 1.6f, at.Z), MathUtil.FromEuler(new Vector3(0, yawDeg, 0)));
        j.Body.Velocity = Vector3.Zero;
        // The truck was moved by its transform, so physics has to be told before the step;
        // otherwise the step could still test the old position against the border.
        Physics.SyncTransforms();
        j.Run.Step(1, RealDt);
    }

    /// <summary>Crosses a border as a player would: the wait, then the resume button.</summary>
    static void Cross(JobRun j, string border, float yawDeg)
    {
        DriveInto(j, Border(j.Run, border), yawDeg);
        // Allows 200 frames, about 3.3 seconds at 1/60, for the wait to end. The assertion after
        // it turns a border that never fired into a message with the truck's position.
        j.Run.StepUntil(() => j.Shown("settimescale"), 200, RealDt);
        Assert.True(j.Shown("settimescale"), $"crossing {border}: the resume panel came; truck at {j.Truck.Transform.Position}");
        Assert.True(j.Run.Find("settimescale").Transform.Find("box/btn_resume")!.GameObject.GetComponent<Kalvora.Engine.UI.Button>()!.Click());
        j.Run.Step(10, RealDt);
    }

    static GameObject Structure(GameRun run, string name) => run.Find("props").Transform.Find(name)!.GameObject;

    /// <summary>
    /// Walks up the parents, starting with the transform itself, so the root counts as under itself
    /// and a null start gives false.
    /// </summary>
    static bool Under(Transform? t, Transform root)
    {
        for (; t != null; t = t.Parent) if (t == root) return true;
        return false;
    }

    /// <summary>
    /// Inactive children are included in the search so that hidden renderers are found, and then
    /// each is judged by its own state. One live renderer is enough; an object with none counts as
    /// not drawn.
    /// </summary>
    static bool Drawn(GameObject go) =>
        go.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Any(r => r.IsActiveAndEnabled);

    [Fact]
    public void Crossing_freezes_under_the_wait_panel_then_shows_the_coast_and_resumes_on_the_button()
    {
        using var j = new JobRun(bed: 1);
        var gm = JobRun.Gm;
        var town = Region(j.Run, "kota");
        var coast = Region(j.Run, "pesisir");
        Assert.True(town.ActiveSelf);
        Assert.False(coast.ActiveSelf);
        Assert.False(Drawn(Structure(j.Run, "harbour_workshop")));
        Assert.Equal("workshop", map_manager.MM!.bengkel_posisi!.GameObject.Name);
        // Taken before the crossing so that the later checks compare against a difference and not
        // an absolute number of requests.
        int adsBefore = InterstitialSeam.Current.Requests;

        DriveInto(j, Border(j.Run, "ke_pesisir"), 0);
        j.Run.StepUntil(() => j.Shown("wait_nextmap"), 5, RealDt);
        Assert.True(j.Shown("wait_nextmap"));
        Assert.Equal(trigger_map.SwitchTimeScale, Time.TimeScale);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(coast.ActiveSelf);
        Assert.True(town.ActiveSelf, "the town goes only once the wait is over");

        // About a second of real time at that scale.
        j.Run.Step(30, RealDt);
        Assert.True(j.Shown("wait_nextmap"));
        // Thirty frames, half a second, have already passed with the panel up. Sixty more bring
        // the limit to 1.5 seconds; if the panel were still there, the town would still be active
        // and the next line would fail.
        j.Run.StepUntil(() => !j.Shown("wait_nextmap"), 60, RealDt);
        Assert.False(town.ActiveSelf);
        Assert.True(j.Shown("settimescale"));
        Assert.Equal(trigger_map.SwitchTimeScale, Time.TimeScale);
        Assert.Equal(new Vector3(0, 0, 250), gm.camera_fullsize!.Position);
        Assert.Equal("harbour_workshop", map_manager.MM.bengkel_posisi!.GameObject.Name);
        Assert.True(Drawn(Structure(j.Run, "harbour_workshop")));
        Assert.False(Drawn(Structure(j.Run, "site_gudang_semen")));
        Assert.Equal("pesisir", map_manager.MM.region?.id);

        // Frozen until the player resumes; the interstitial comes after.
        j.Run.Step(120, RealDt);
        Assert.True(j.Shown("settimescale"));
        // Two seconds of frames without a click must request no advert; the one request is
        // expected within the ten frames after the resume.
        Assert.Equal(adsBefore, InterstitialSeam.Current.Requests);
        Assert.True(j.Run.Find("settimescale").Transform.Find("box/btn_resume")!.GameObject.GetComponent<Kalvora.Engine.UI.Button>()!.Click());
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(j.Shown("settimescale"));
        j.Run.Step(10, RealDt);
        Assert.Equal(adsBefore + 1, InterstitialSeam.Current.Requests);
    }

    [Fact]
    public void The_way_back_shows_the_town_again_with_its_workshop_and_map_view()
    {
        using var j = new JobRun(bed: 1);
        Cross(j, "ke_pesisir", 0);
        // Each border is shown and hidden with the region it leads out of, so after crossing only
        // the way back can be entered.
        Assert.False(Border(j.Run, "ke_pesisir").ActiveInHierarchy);
        Assert.True(Border(j.Run, "ke_kota").ActiveInHierarchy);

        Cross(j, "ke_kota", 180);
        Assert.True(Region(j.Run, "kota").ActiveSelf);
        Assert.False(Region(j.Run, "pesisir").ActiveSelf);
        Assert.Equal("workshop", map_manager.MM!.bengkel_posisi!.GameObject.Name);
        Assert.Equal(Vector3.Zero, JobRun.Gm.camera_fullsize!.Position);
        Assert.True(Drawn(Structure(j.Run, "site_gudang_semen")));
        Assert.False(Drawn(Structure(j.Run, "site_pelabuhan")));
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>The coast can be entered and left over its south line and its two sides, on the road or off it.</summary>
    [Theory]
    [InlineData("ke_pesisir", 0f, "ke_kota", 180f)]
    [InlineData("ke_pesisir_barat", 90f, "ke_kota_barat", -90f)]
    [InlineData("ke_pesisir_timur", -90f, "ke_kota_timur", 90f)]
    public void Every_way_in_and_out_of_the_coast_switches_the_regions(string way_in, float yawIn, string way_out, float yawOut)
    {
        using var j = new JobRun(bed: 1);
        Cross(j, way_in, yawIn);
        Assert.True(Region(j.Run, "pesisir").ActiveSelf && !Region(j.Run, "kota").ActiveSelf);
        Cross(j, way_out, yawOut);
        Assert.True(Region(j.Run, "kota").ActiveSelf && !Region(j.Run, "pesisir").ActiveSelf);
    }

    /// <summary>A ray along the harbour workshop's wall height hits its walls only while the coast is shown.</summary>
    [Fact]
    public void A_region_switched_off_draws_nothing_and_holds_no_collider()
    {
        using var j = new JobRun(bed: 1);
        var workshop = Structure(j.Run, "harbour_workshop");
        // The ray starts 20 to the side of the workshop and 2 above its origin, and runs 30 back
        // along X, so it reaches 10 past the origin. Triggers are ignored, and the first solid
        // thing hit must belong to the workshop.
        var origin = workshop.Transform.Position + new Vector3(20, 2, 0);
        bool HitsWorkshop() =>
            Physics.Raycast(origin, -Vector3.UnitX, out var hit, 30, queryTriggers: QueryTriggerInteraction.Ignore)
            && Under(hit.Collider!.Transform, workshop.Transform);

        var coastParts = Region(j.Run, "pesisir").GetComponent<map_region>()!.parts;
        // Assert.All passes on an empty list, so the check below would prove nothing without this
        // one.
        Assert.NotEmpty(coastParts);
        Assert.All(coastParts, p => Assert.False(p.ActiveInHierarchy));
        // The same ray must miss now and hit after the crossing; the pair shows that the colliders
        // come and go with the region.
        Assert.False(HitsWorkshop());

        Cross(j, "ke_pesisir", 0);
        Assert.True(HitsWorkshop());
        var townParts = Region(j.Run, "kota").GetComponent<map_region>()!.parts;
        Assert.All(townParts, p => Assert.False(p.ActiveInHierarchy));
        Assert.DoesNotContain(j.Run.Host.Tracked<Light>(), c => ((Light)c).IsActiveAndEnabled
            && townParts.Any(p => Under(c.Transform, p.Transform)));
    }

    [Fact]
    public void A_job_loaded_at_the_harbour_is_delivered_in_town()
    {
        using var j = new JobRun(bed: 1);
        var job = j.Job("pelabuhan_ke_toko");
        Cross(j, "ke_pesisir", 0);
        j.Load(job);
        // Checked while the town is still switched off, so the finish point must not depend on the
        // town's objects being active.
        Assert.True(job.finish_trigger!.ActiveInHierarchy);

        Cross(j, "ke_kota", 180);
        j.DriveInto(job.finish_trigger);
        j.Run.StepUntil(() => j.Shown("ui_jobdone"), 2000, JobRun.Dt);
        Assert.True(j.Shown("ui_jobdone"));
    }

    /// <summary>A border whose region cannot come on would keep the game frozen: it logs, and play goes on.</summary>
    [Fact]
    public void A_border_into_a_region_that_cannot_come_on_lets_play_go_on()
    {
        using var j = new JobRun(bed: 1);
        var off = new GameObject("switched_off_parent");
        off.SetActive(false);
        // A child of an inactive parent stays inactive in the hierarchy whatever its own flag
        // says, which makes this a region that cannot come on.
        var stuck = new GameObject("region_stuck", off.Transform);
        var border = new GameObject("border_stuck").AddComponent<trigger_map>();
        border.unhide = stuck;
        border.hide = Region(j.Run, "kota");
        // Called directly, so no truck has to enter the border, which has no volume here.
        border.loadmap();
        j.Run.Step(3, RealDt);

        Assert.Equal(1f, Time.TimeScale);
        Assert.False(j.Shown("wait_nextmap"));
        Assert.True(Region(j.Run, "kota").ActiveSelf);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("region_stuck cannot be switched on"));
    }

    /// <summary>
    /// Each row gives a label, a border to add and the problem expected for it. The {n} stands for
    /// the index the added border will get, filled in by the test from the real map.
    /// </summary>
    public static TheoryData<string, BorderDef, string> BadBorders => new()
    {
        { "unknown region", Border("ke_mana", "kota", "laut", 196), "$.borders[{n}].unhide: 'laut' is no region: crossing here would wait for it with the game frozen for good" },
        { "same region", Border("ke_sini", "kota", "kota", 170), "$.borders[{n}].unhide: switches off the region it switches on" },
        { "before the line", Border("terlalu_awal", "kota", "pesisir", 170), "$.borders[{n}].position_m: stands in 'kota', not past the line in 'pesisir'" },
    };

    /// <summary>
    /// The rows differ only in the two regions and in Z, which decides whether the border stands
    /// past the line: 196 serves the case that is wrong only in its region name, 170 the one placed
    /// too early.
    /// </summary>
    static BorderDef Border(string id, string hide, string unhide, float z) => new()
    {
        Id = id, Hide = hide, Unhide = unhide,
        PositionM = new Vec3Def { X = 0, Y = 30, Z = z },
        SizeM = new Vec3Def { X = 640, Y = 100, Z = 4 },
    };

    [Theory]
    [MemberData(nameof(BadBorders))]
    public void The_content_check_refuses_a_border_that_could_freeze_or_misfire(string why, BorderDef extra, string problem)
    {
        var map = GameRun.Content.Map1;
        // The with expression copies the layout, so the content shared by other tests keeps its
        // own borders. The extra one goes last, which makes its index the old count: after six
        // borders it would be $.borders[6].
        var found = Check(map with { Borders = [.. map.Borders, extra] });
        problem = problem.Replace("{n}", map.Borders.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // Matches the end of each entry, so a prefix does not matter, and other problems may be
        // reported beside the expected one.
        Assert.True(found.Any(f => f.EndsWith(problem)), $"{why}: " + string.Join("\n", found));
    }

    [Fact]
    public void The_content_check_refuses_a_region_no_border_leads_into()
    {
        var map = GameRun.Content.Map1;
        // The unaltered map must give no problems, so whatever is found below comes from the
        // borders taken out.
        Assert.Empty(Check(map));
        var found = Check(map with { Borders = map.Borders.Where(b => b.Unhide != "pesisir").ToArray() });
        Assert.Contains(found, f => f.EndsWith("$.regions: no border leads into 'pesisir'"));
        // Index 0 refers to the filtered list. With no way into 'pesisir' left, a border that
        // hides it can never be reached with it shown, so one removal causes two kinds of problem.
        Assert.Contains(found, f => f.EndsWith("$.borders[0].hide: 'pesisir' can never be shown, so this border never switches"));
    }

    static List<string> Check(MapLayout map)
    {
        var found = new List<string>();
        // Problems writes into the list it is handed, which is how the findings get back to the
        // caller.
        MapChecks.Check(map, new Problems("map1.json", found));
        return found;
    }
}
