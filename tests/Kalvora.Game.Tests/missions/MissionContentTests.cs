/*
 * Checks the mission data on two sides: the real content must offer enough varied jobs, and a
 * damaged copy must be reported precisely. The damage tests copy the content into a ContentFolder,
 * change missions.json there and load that folder, so the real files stay as they are. Broken
 * rules come back as a list from Validate, while an unknown key already makes Load throw.
 */
using System.Text.Json.Nodes;
using Kalvora.Game.content;

namespace Kalvora.Game.Tests.missions;

/// <summary>missions.json: what the real jobs offer, and the rules a broken file is held to.</summary>
public class MissionContentTests
{
    static MissionsData Real => GameRun.Content.Missions;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_bed_has_at_least_three_jobs_of_its_own_between_different_sites(int bed)
    {
        // Picked jobs must start at their picker's site, so several can share one start; counting
        // them as the bed's own would upset the distinct-start check below.
        var picked = Real.Pickers.SelectMany(p => p.Missions).ToHashSet();
        var own = Real.Missions.Where(m => m.id_loadbak == bed && !picked.Contains(m.Id)).ToArray();
        Assert.True(own.Length >= 3, $"bed {bed} has {own.Length} jobs");
        Assert.All(own, m => Assert.NotEqual(m.StartSite, m.FinishSite));
        // Equal counts mean that no two of the bed's own jobs start at the same site.
        Assert.Equal(own.Length, own.Select(m => m.StartSite).Distinct().Count());
        Assert.All(own, m => Assert.True(m.earning > 0 && m.mass_muatan > 0));
    }

    [Fact]
    public void There_is_a_picker_and_the_jobs_reach_most_of_the_map()
    {
        Assert.NotEmpty(Real.Pickers);
        var used = Real.Missions.SelectMany(m => new[] { m.StartSite, m.FinishSite }).Distinct().Count();
        // Equality asks for every site: one added to the map that no job starts or ends at fails
        // here. Picked jobs count too.
        Assert.Equal(GameRun.Content.Map1.MissionSites.Count, used);
    }

    /// <summary>
    /// Keyed by name because InlineData takes constants, not delegates. The edits go by position,
    /// so the order in missions.json matters: the expected messages need 'sawit_ke_gudang' first
    /// and a picked job at index 3. Where a value is reused it is read out as a string, since a
    /// JsonNode that already has a parent cannot be assigned to a second place.
    /// </summary>
    public static readonly Dictionary<string, Action<JsonNode>> Faults = new()
    {
        ["unknown_site"] = j => j["missions"]![0]!["finish_site"] = "nowhere",
        ["bed_out_of_range"] = j => j["missions"]![0]!["id_loadbak"] = 9,
        ["cargo_out_of_range"] = j => j["missions"]![0]!["id_muatan"] = 4,
        ["no_pay"] = j => j["missions"]![0]!["earning"] = 0,
        ["heavy"] = j => j["missions"]![0]!["mass_muatan"] = 50000,
        ["same_sites"] = j => j["missions"]![0]!["finish_site"] = j["missions"]![0]!["start_site"]!.GetValue<string>(),
        ["shared_start"] = j => j["missions"]![1]!["start_site"] = j["missions"]![0]!["start_site"]!.GetValue<string>(),
        ["ends_on_a_start"] = j => j["missions"]![1]!["finish_site"] = j["missions"]![0]!["start_site"]!.GetValue<string>(),
        ["picker_unknown_job"] = j => j["pickers"]![0]!["missions"]![0] = "nothing",
        ["picked_elsewhere"] = j => j["pickers"]![0]!["site"] = "pasar_induk",
        ["duplicate_id"] = j => j["missions"]![1]!["id"] = j["missions"]![0]!["id"]!.GetValue<string>(),
        ["bad_colour"] = j => j["route"]!["color"] = "orange",
    };

    /// <summary>
    /// The expected texts are beginnings of messages. Those ending in "to" leave the upper limit
    /// open, so changing a limit does not break them.
    /// </summary>
    [Theory]
    [InlineData("unknown_site", "missions.json: $.missions[0].finish_site: unknown mission site 'nowhere'")]
    [InlineData("bed_out_of_range", "missions.json: $.missions[0].id_loadbak: must be a bed id 1 to 4, is 9")]
    [InlineData("cargo_out_of_range", "missions.json: $.missions[0].id_muatan: bed 1 carries cargo 0 to 3, is 4")]
    [InlineData("no_pay", "missions.json: $.missions[0].earning: must be 1 to")]
    [InlineData("heavy", "missions.json: $.missions[0].mass_muatan: must be 0 to")]
    [InlineData("same_sites", "missions.json: $.missions[0].finish_site: is the start site")]
    [InlineData("shared_start", "missions.json: $.missions[1].start_site: starts at 'kebun_sawit' like mission 'sawit_ke_gudang'")]
    [InlineData("ends_on_a_start", "missions.json: $.missions[1].finish_site: ends on the start point of mission 'sawit_ke_gudang'")]
    [InlineData("picker_unknown_job", "missions.json: $.pickers[0].missions[0]: unknown mission 'nothing'")]
    [InlineData("picked_elsewhere", "missions.json: $.missions[3].start_site: must be its picker's site 'pasar_induk'")]
    [InlineData("duplicate_id", "missions.json: $: id 'sawit_ke_gudang' is used 2 times")]
    [InlineData("bad_colour", "missions.json: $.route.color: 'orange' is not a colour")]
    public void A_broken_rule_is_reported_with_file_and_path(string fault, string expected)
    {
        using var dir = new ContentFolder();
        dir.EditMissions(Faults[fault]);
        var problems = ContentLoader.Load(dir.Path).Validate();
        // Contains, not Single, because one edit may break more than one rule.
        Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_key_fails_the_load_naming_the_file()
    {
        using var dir = new ContentFolder();
        // The rules are never reached here: the unknown key stops the load itself, so there is an
        // exception to inspect instead of a list.
        dir.EditMissions(j => j["missions"]![0]!["pay"] = 5);
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(dir.Path));
        Assert.Equal("missions.json", e.FileName);
        Assert.Contains("'pay'", e.Message);
    }

    /// <summary>A copy of the real content folder, removed afterwards.</summary>
    sealed class ContentFolder : IDisposable
    {
        /// <summary>
        /// The system picks a unique name, so tests running side by side do not share a folder.
        /// This property hides System.IO.Path inside the class, hence the full names below.
        /// </summary>
        public string Path { get; } = Directory.CreateTempSubdirectory("kalvora-missions-").FullName;

        public ContentFolder()
        {
            // All the JSON files are copied, because the jobs are checked against sites that
            // missions.json only names.
            foreach (var f in Directory.GetFiles(ContentLoader.FindContentDir(), "*.json"))
                File.Copy(f, System.IO.Path.Combine(Path, System.IO.Path.GetFileName(f)));
        }

        /// <summary>
        /// Parses the copy, lets the edit change the tree in place and writes it back. It must run
        /// before Load, which reads from disk.
        /// </summary>
        public void EditMissions(Action<JsonNode> edit)
        {
            string file = System.IO.Path.Combine(Path, ContentLoader.MissionsFile);
            var node = JsonNode.Parse(File.ReadAllText(file))!;
            edit(node);
            File.WriteAllText(file, node.ToJsonString());
        }

        /// <summary>
        /// The folder still holds the copies, and a delete that is not recursive throws on a folder
        /// with content.
        /// </summary>
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
