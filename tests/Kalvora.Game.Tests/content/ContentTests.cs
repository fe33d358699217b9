/*
 * Checks the shipped JSON content and the rules guarding it, using the real files as the baseline.
 * The first tests load the real folder and expect no problems, matching price lists and component
 * defaults equal to the loaded records. The fault tests work on a throwaway ContentCopy: one edit
 * is made through JsonNode, the folder is loaded again, and the outcome is compared with an
 * expected text. Two stages are kept apart: malformed or misnamed content must make
 * ContentLoader.Load throw a ContentException, while well-formed content that breaks a game rule
 * must load and then be listed by Validate. Because the edits address the real data by index and
 * key, reordering or resizing the shipped lists can require changes to the test cases.
 */
using System.Text.Json.Nodes;
using Kalvora.Game.content;
using Kalvora.Game.core;
using Kalvora.Game.missions;
using Kalvora.Game.vehicle;

namespace Kalvora.Game.Tests.content;

public sealed class ContentTests
{
    static string RealDir => ContentLoader.FindContentDir();

    /// <summary>
    /// Load throws on malformed content and Validate returns the broken rules as a list, so this
    /// passes only when both stages accept the shipped folder. The problems are joined into the
    /// assertion message so that one failing run shows the whole list instead of a bare count.
    /// </summary>
    [Fact]
    public void Real_content_loads_and_has_no_problems()
    {
        var db = ContentLoader.Load(RealDir);
        var problems = db.Validate();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The catalogue keeps parallel lists whose entries belong together by position, so a length or
    /// order that drifts would pair a cab or bed with another one's price or skin.
    /// </summary>
    [Fact]
    public void Real_catalogue_prices_line_up_with_its_options()
    {
        var c = ContentLoader.Load(RealDir).Catalogue;
        Assert.Equal(c.head.Count, c.harga_head.Count);
        // One price more than there are beds, because bed ids start at 1 and index 0 stands for no
        // bed: four beds need five prices, and the bed at loadbak[0] is priced at
        // harga_loadbak[1].
        Assert.Equal(c.loadbak.Count + 1, c.harga_loadbak.Count);
        // Compares element by element, so the separate default_skin list must repeat each cab's
        // own default_skin in cab order, not merely hold the same values.
        Assert.Equal(c.head.Select(h => h.default_skin), c.default_skin);
        Assert.Equal(c.head.Count, c.head.Select(h => h.Name).Distinct().Count());
    }

    /// <summary>
    /// Each record a component starts with, before the scene hands it the loaded one, against that
    /// loaded record: a component built bare (in a test, or a scene that forgets to wire it) must
    /// behave as the shipped game does.
    /// </summary>
    public static readonly TheoryData<string> DefaultRecords = new() { "fuel station", "wash", "fuel burn", "paint and skin prices", "route line reach", "minimap route colour" };

    /// <summary>
    /// Runs once per name in DefaultRecords. A new record needs both a name there and an arm in the
    /// switch below, since a name without its own arm falls through to the minimap route colour
    /// comparison.
    /// </summary>
    [Theory]
    [MemberData(nameof(DefaultRecords))]
    public void A_components_starting_record_is_the_contents(string which)
    {
        var db = ContentLoader.Load(RealDir);
        // The casts to object in the first arm give the switch a common tuple type, as the arms
        // hold unrelated types. The components are built bare, with null! where a constructor
        // wants an argument, because only their starting record is read. The file name is carried
        // along solely for the failure message.
        var (own, loaded, file) = which switch
        {
            "fuel station" => ((object)new FuelStation(null!).Rates, (object)db.Rates.Fuel, ContentLoader.RatesFile),
            "wash" => (new TruckWash(null!).Rates, db.Rates.Dirt, ContentLoader.RatesFile),
            "fuel burn" => (new VehicleAudio().fuel_rates, db.Rates.Fuel, ContentLoader.RatesFile),
            "paint and skin prices" => (new game_manager().Prices, db.Prices, ContentLoader.PricesFile),
            "route line reach" => (new line_minimap().range, db.Missions.Route.RangeM, ContentLoader.MissionsFile),
            _ => (new Minimap().route_color, Kalvora.Engine.Rendering.Color.TryParseHex(db.Missions.Route.Color, out var c) ? c : default, ContentLoader.MissionsFile),
        };
        // Both sides are boxed, so this calls the runtime type's own Equals. A plain number must
        // therefore match in type as well as value: a boxed float 5 does not equal a boxed double
        // 5.
        Assert.True(own.Equals(loaded), $"the {which} starts with {own}, but {file} says {loaded}: change the default record to match the file");
    }

    /// <summary>Edits of a copy of the real content, each breaking one rule, and what the check must say.</summary>
    public static readonly Dictionary<string, (string File, Action<JsonNode> Edit)> Faults = new()
    {
        ["edge_to_missing_node"] = ("map1.json", j => j["roads"]!["edges"]![0]!["to"] = "nowhere"),
        ["negative_price"] = ("prices.json", j => j["harga_glass_color"] = -5),
        ["negative_cab_price"] = ("catalogue.json", j => j["head"]![1]!["harga_head"] = -1),
        ["kit_prices_short"] = ("catalogue.json", j => j["head"]![1]!["harga_kit_lampu"]!.AsArray().RemoveAt(0)),
        ["bed_prices_short"] = ("catalogue.json", j => j["harga_loadbak"]!.AsArray().RemoveAt(0)),
        ["bed_kind_not_its_id"] = ("catalogue.json", j => j["loadbak"]![0]!["kind"] = "steel"),
        ["gears_not_falling"] = ("catalogue.json", j => j["head"]![2]!["drive"]!["gear_ratios"]![1] = 9.0),
        ["torque_curve_backwards"] = ("catalogue.json", j => j["head"]![0]!["drive"]!["torque_curve"]![1]!["rpm"] = 100),
        ["shift_above_redline"] = ("catalogue.json", j => j["head"]![1]!["drive"]!["shift_up_rpm"] = 5000),
        ["no_top_speed"] = ("catalogue.json", j => j["head"]![3]!["drive"]!["top_speed_kmh"] = 0),
        ["too_few_cabs"] = ("catalogue.json", j => { var a = j["head"]!.AsArray(); while (a.Count > 2) a.RemoveAt(a.Count - 1); }),
        ["place_to_missing_node"] = ("map1.json", j => j["places"]!["wash_bay"]!["access_node"] = "nowhere"),
        ["place_outside_ground"] = ("map1.json", j => j["mission_sites"]![0]!["position_m"]!["x"] = 900),
        ["zero_trigger"] = ("map1.json", j => j["places"]!["garage"]!["trigger_size_m"]!["y"] = 0),
        ["building_on_road"] = ("map1.json", j => { var b = j["buildings"]![0]!; b["x_m"] = 0; b["z_m"] = 0; }),
        ["bad_colour"] = ("catalogue.json", j => j["head"]![0]!["body_color"] = "yellow"),
        ["text_missing_language"] = ("texts.json", j => j["loading"]!["id"] = ""),
        ["too_few_cinematic_spots"] = ("map1.json", j => j["cinematic_spots"]!.AsArray().RemoveAt(0)),
        ["sun_below_horizon"] = ("map1.json", j => j["sun"]!["pitch_deg"] = -10),
        ["overview_off_the_map"] = ("map1.json", j => j["overview"]!["focus_m"]!["x"] = 900),
        ["binding_nobody_reads"] = ("bindings.json", j => j["buttons"]!["honk"] = new JsonObject { ["keys"] = new JsonArray("k"), ["listed"] = false }),
        ["binding_unknown_context"] = ("bindings.json", j => j["buttons"]!["light"]!["context"] = "swimming"),
        ["key_moved_but_table_not"] = ("bindings.json", j => j["buttons"]!["light"]!["keys"] = new JsonArray("k")),
        ["pad_added_but_table_not"] = ("bindings.json", j => j["buttons"]!["light"]!["pad"] = new JsonArray("west")),
        ["binding_in_no_row"] = ("bindings.json", j => j["controls"]!.AsArray().RemoveAt(17)),
        ["row_names_unbound_input"] = ("bindings.json", j => j["controls"]![0]!["inputs"]!.AsArray().Add("honk")),
        ["text_names_unbound_key"] = ("texts.json", j => j["hint_driving"]!["en"] = "{honk}: honk"),
        ["spawner_off_the_roads"] = ("traffic.json", j => j["spawners"]![0]!["to"] = "c_mid"),
        ["taxi_stand_not_a_dead_end"] = ("traffic.json", j => j["taxis"]![0]!["stand_at"] = "c_mid"),
        ["car_paint_not_a_colour"] = ("traffic.json", j => j["cars"]![1]!["colors"]![0] = "blue"),
        ["traffic_on_no_map"] = ("traffic.json", j => j["map"] = "Map9"),
        ["axis_and_button_at_once"] = ("bindings.json", j => j["axes"]!["light"] = new JsonObject { ["positive"] = new JsonObject { ["keys"] = new JsonArray("k") }, ["listed"] = false }),
        ["classic_shed_off_the_map"] = ("classic.json", j => j["karoseri"]!["x_m"] = 400),
        ["classic_bed_prices_short"] = ("classic.json", j => j["prices"]!["beds"]!.AsArray().RemoveAt(2)),
        ["classic_unpaid_destination"] = ("classic.json", j => j["timber_yard"]!["destinations"]![1]!["pay"] = 0),
        ["classic_nowhere_to_go"] = ("classic.json", j => j["pasir_sungai"]!["destinations"]!.AsArray().Clear()),
    };

    /// <summary>
    /// Each row pairs a key of Faults with the start of the problem it must cause. The expected
    /// texts rest on the shipped data: removing one of five bed prices gives "has 4 prices; needs
    /// 5", and the key for 'light' is expected in controls row 16 while removing row 17 leaves
    /// 'wiper' in no row. Moving such rows in the content means updating both the edit and the text
    /// here.
    /// </summary>
    [Theory]
    [InlineData("edge_to_missing_node", "map1.json: $.roads.edges[0].to: unknown node 'nowhere'")]
    [InlineData("negative_price", "prices.json: $.harga_glass_color: negative price -5")]
    [InlineData("negative_cab_price", "catalogue.json: $.head[1].harga_head: negative price -1")]
    [InlineData("kit_prices_short", "catalogue.json: $.head[1].harga_kit_lampu: has 2 prices for 3 options")]
    [InlineData("bed_prices_short", "catalogue.json: $.harga_loadbak: has 4 prices; needs 5")]
    [InlineData("bed_kind_not_its_id", "catalogue.json: $.loadbak[0].kind: bed id 1 must be of kind Wooden (missions match the owned bed id), is Steel")]
    [InlineData("gears_not_falling", "catalogue.json: $.head[2].drive.gear_ratios[1]: must be below the gear before it")]
    [InlineData("torque_curve_backwards", "catalogue.json: $.head[0].drive.torque_curve[1].rpm: must rise from point to point")]
    [InlineData("shift_above_redline", "catalogue.json: $.head[1].drive.shift_up_rpm: the shift points must lie idle < down < up < max")]
    [InlineData("no_top_speed", "catalogue.json: $.head[3].drive.top_speed_kmh: must be greater than 0")]
    [InlineData("too_few_cabs", "catalogue.json: $.head: needs at least 3 cabs, has 2")]
    [InlineData("place_to_missing_node", "map1.json: $.places.wash_bay.access_node: unknown node 'nowhere'")]
    [InlineData("place_outside_ground", "map1.json: $.mission_sites[0].position_m: (900, 0) lies outside the ground")]
    [InlineData("zero_trigger", "map1.json: $.places.garage.trigger_size_m.y: must be greater than 0")]
    [InlineData("building_on_road", "map1.json: $.buildings[0]: stands on the road")]
    [InlineData("bad_colour", "catalogue.json: $.head[0].body_color: 'yellow' is not a colour")]
    [InlineData("text_missing_language", "texts.json: $.loading.id: must not be empty")]
    [InlineData("too_few_cinematic_spots", "map1.json: $.cinematic_spots: needs at least 4 spots")]
    [InlineData("sun_below_horizon", "map1.json: $.sun.pitch_deg: must be 0 to 90")]
    [InlineData("overview_off_the_map", "map1.json: $.overview.focus_m: lies outside the ground")]
    [InlineData("binding_nobody_reads", "bindings.json: $.buttons.honk: 'honk' is no input the game reads")]
    [InlineData("binding_unknown_context", "bindings.json: $.buttons.light.context: unknown context 'swimming'")]
    [InlineData("key_moved_but_table_not", "bindings.json: $.controls[16].keyboard: does not name K, bound to 'light'")]
    [InlineData("pad_added_but_table_not", "bindings.json: $.controls[16].gamepad: does not name X, bound to 'light'")]
    [InlineData("binding_in_no_row", "bindings.json: $.buttons.wiper: is in no row of the controls table")]
    [InlineData("row_names_unbound_input", "bindings.json: $.controls[0].inputs: 'honk' is not bound")]
    [InlineData("text_names_unbound_key", "texts.json: $.hint_driving.en: {honk} names no bound key")]
    [InlineData("axis_and_button_at_once", "bindings.json: $.axes.light: is bound as a button too")]
    [InlineData("classic_shed_off_the_map", "classic.json: $.karoseri: (400, -70) is off the map")]
    [InlineData("classic_bed_prices_short", "classic.json: $.prices.beds: needs 3 prices")]
    [InlineData("classic_unpaid_destination", "classic.json: $.timber_yard.destinations[1].pay: must be more than 0")]
    [InlineData("classic_nowhere_to_go", "classic.json: $.pasir_sungai.destinations: needs at least one destination")]
    [InlineData("spawner_off_the_roads", "traffic.json: $.spawners[0]: there is no road from 'ring_sw' to 'c_mid'")]
    [InlineData("taxi_stand_not_a_dead_end", "traffic.json: $.taxis[0].stand_at: 'c_mid' is not the end of a dead-end road")]
    [InlineData("car_paint_not_a_colour", "traffic.json: $.cars[1].colors[0]: 'blue' is not a colour")]
    [InlineData("traffic_on_no_map", "traffic.json: $.map: there is no map 'Map9'")]
    public void A_broken_rule_is_reported_with_file_and_path(string fault, string expected)
    {
        // Declared with using so that the temporary folder is deleted even when the load or the
        // assertion throws.
        using var dir = new ContentCopy();
        // A name that is not in Faults throws KeyNotFoundException here, so a misspelt row fails
        // instead of passing unnoticed.
        var (file, edit) = Faults[fault];
        dir.Edit(file, edit);

        // Load has to succeed on the edited copy; an edit that already made it throw would belong
        // in the malformed file test further down.
        var problems = ContentLoader.Load(dir.Path).Validate();

        // Looks for one matching problem among possibly several, since a single edit may break
        // more than one rule. Matching only the start lets a message carry further detail after
        // the expected text.
        Assert.Contains(problems, p => p.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>Numbers out of range, each reported at its own key in its file (the checks name the keys from the fields they read).</summary>
    [Theory]
    [InlineData("traffic.json", "checkpoint_spacing_m", 0, "must be greater than 0")]
    [InlineData("traffic.json", "checkpoint_height_m", -1, "must not be negative")]
    [InlineData("traffic.json", "junction_speed_limit_kmh", 0, "must be greater than 0")]
    [InlineData("traffic.json", "spawn_interval_s", -1, "must not be negative")]
    [InlineData("traffic.json", "distance_kept_max_m", 1, "is below distance_kept_min_m (1 < 2.5)")]
    [InlineData("traffic.json", "recklessness_max_kmh", -3, "is below recklessness_min_kmh (-3 < 0)")]
    [InlineData("rates.json", "fuel.price_rp_per_litre", 0, "must be greater than 0")]
    [InlineData("rates.json", "fuel.waktu_isi_bensin_litres_per_s", -2, "must be greater than 0")]
    [InlineData("rates.json", "fuel.rate_bensin_litres_per_s_per_kmh", -1, "must not be negative")]
    [InlineData("rates.json", "dirt.delay_water_s", -1, "must not be negative")]
    [InlineData("ads.json", "load_s", -1, "must not be negative")]
    [InlineData("ads.json", "break_s", 0, "must be greater than 0")]
    public void A_number_out_of_range_is_reported_at_its_key(string file, string key, double value, string message)
    {
        // A fresh copy for each row keeps the out-of-range values from adding up across cases.
        using var dir = new ContentCopy();
        dir.Edit(file, j =>
        {
            // Walks the dotted key down from the root and assigns the last name on its parent. For
            // "fuel.price_rp_per_litre" the slice before the last is ["fuel"], so the parent is
            // the fuel object; for "load_s" the slice is empty and Aggregate returns the root
            // itself.
            var names = key.Split('.');
            var parent = names[..^1].Aggregate(j, (node, name) => node[name]!);
            parent[names[^1]] = value;
        });

        var problems = ContentLoader.Load(dir.Path).Validate();

        // The expected path is built from the same key that was edited, for example "rates.json:
        // $.fuel.price_rp_per_litre: must be greater than 0". A renamed JSON key thus has to be
        // renamed in the row, and a message such as "(1 < 2.5)" also depends on the shipped value
        // of the neighbouring key.
        Assert.Contains(problems, p => p.StartsWith($"{file}: $.{key}: {message}", StringComparison.Ordinal));
    }

    /// <summary>
    /// Damage that must stop the load itself. The strings after the damage name are gathered into
    /// the expected array, and every one of them must occur somewhere in the exception message, in
    /// any order.
    /// </summary>
    [Theory]
    [InlineData("rates.json", "unknown_key", "rates.json", "'flow_litres_per_min'", "$.fuel")]
    [InlineData("catalogue.json", "missing_key", "catalogue.json", "harga_head")]
    [InlineData("map1.json", "wrong_enum", "map1.json", "$.buildings[0].kind")]
    [InlineData("catalogue.json", "bed_kind_number", "catalogue.json", "$.loadbak[0].kind")]
    [InlineData("map1.json", "renamed_map", "map1.json", "$.name", "'Map2'", "'Map1'")]
    [InlineData("texts.json", "null_text", "texts.json", "$.loading.en")]
    [InlineData("prices.json", "truncated", "prices.json", "LineNumber")]
    [InlineData("map1.json", "missing_file", "map1.json", "cannot be read")]
    [InlineData("bindings.json", "unknown_key_name", "bindings.json", "$.buttons.light.keys")]
    [InlineData("bindings.json", "unknown_binding_field", "bindings.json", "'hold_seconds'", "$.buttons.light")]
    public void A_malformed_file_fails_to_load_naming_the_file_and_the_spot(string file, string damage, params string[] expected)
    {
        using var dir = new ContentCopy();
        // There is no default arm: a damage name without a case leaves the copy intact, Load then
        // succeeds, and the Throws assertion below fails the row.
        switch (damage)
        {
            // A key the record does not know must be refused, not ignored, so that a misspelt
            // setting cannot silently leave a default in force.
            case "unknown_key": dir.Edit(file, j => j["fuel"]!["flow_litres_per_min"] = 3); break;
            case "missing_key": dir.Edit(file, j => j["head"]![0]!.AsObject().Remove("harga_head")); break;
            case "wrong_enum": dir.Edit(file, j => j["buildings"]![0]!["kind"] = "castle"); break;
            // Enum values have to be written as names; the number 1 is refused even though enums
            // can be converted from numbers.
            case "bed_kind_number": dir.Edit(file, j => j["loadbak"]![0]!["kind"] = 1); break;
            // The name inside the map file has to agree with the file it stands in, so map1.json
            // may only call itself Map1.
            case "renamed_map": dir.Edit(file, j => j["name"] = "Map2"); break;
            case "null_text": dir.Edit(file, j => j["loading"]!["en"] = null); break;
            // Cutting the last five characters leaves the JSON unfinished. The expected
            // "LineNumber" comes from the position System.Text.Json puts in its exception text,
            // which must survive into the ContentException.
            case "truncated": dir.Write(file, dir.Read(file)[..^5]); break;
            // A file that is absent must surface as a ContentException as well, not as a bare I/O
            // exception.
            case "missing_file": File.Delete(System.IO.Path.Combine(dir.Path, file)); break;
            case "unknown_key_name": dir.Edit(file, j => j["buttons"]!["light"]!["keys"] = new JsonArray("lamp")); break;
            case "unknown_binding_field": dir.Edit(file, j => j["buttons"]!["light"]!["hold_seconds"] = 1); break;
        }

        // Assert.Throws accepts this exact type only, so a JsonException or IOException escaping
        // the loader fails the test.
        var e = Assert.Throws<ContentException>(() => ContentLoader.Load(dir.Path));

        // The file is checked both as a property and as the prefix of the message, so callers can
        // rely on either.
        Assert.Equal(file, e.FileName);
        Assert.StartsWith(file + ": ", e.Message);
        foreach (var part in expected) Assert.Contains(part, e.Message);
    }

    /// <summary>
    /// Lookup must return the already loaded Map1 instance, not an equal copy. An unknown name
    /// reports the file such a map would have, with the name in lower case: "Pasir" gives
    /// "pasir.json".
    /// </summary>
    [Fact]
    public void A_map_is_found_by_its_name_and_an_unknown_name_is_refused_naming_the_maps_there_are()
    {
        var db = ContentLoader.Load(RealDir);
        Assert.Same(db.Map1, db.Map("Map1"));
        Assert.Equal("Map1", db.Map("Map1").Name);
        var e = Assert.Throws<ContentException>(() => db.Map("Pasir"));
        Assert.Equal("pasir.json", e.FileName);
        Assert.Contains("there is no map 'Pasir'; the maps are Map1", e.Message);
    }

    /// <summary>
    /// Parses text directly, without a folder or Validate. The sample has a line comment and
    /// trailing commas at two depths, and it leaves out rate_bensin_litres_per_s_per_kmh, so that
    /// key must stay optional for this to parse.
    /// </summary>
    [Fact]
    public void Comments_and_trailing_commas_are_allowed()
    {
        var rates = ContentLoader.Parse<RatesData>("""
            // fuel and wash
            { "fuel": { "price_rp_per_litre": 6800, "preset_step_rp": 10000, "gauge_scale_litres": 100,
                        "max_isi_bensin_litres": 100, "waktu_isi_bensin_litres_per_s": 2, },
              "dirt": { "dirt_multiple_tambah_per_s": 0.1, "dirt_multiple_kurang_per_s": 0.2,
                        "delay_soap_s": 1, "delay_water_s": 1 }, }
            """, "rates.json");
        Assert.Equal(6800, rates.Fuel.PriceRpPerLitre);
    }

    /// <summary>A temporary copy of the real content folder, removed afterwards.</summary>
    sealed class ContentCopy : IDisposable
    {
        /// <summary>
        /// Set before the constructor body runs, which copies into it. The name hides
        /// System.IO.Path inside this class, hence the fully qualified calls below.
        /// </summary>
        public string Path { get; } = Directory.CreateTempSubdirectory("kalvora-content-").FullName;

        public ContentCopy()
        {
            // Copies only the JSON files at the top level of the content folder; content placed in
            // subfolders would be absent from the copy.
            foreach (var f in Directory.GetFiles(RealDir, "*.json"))
                File.Copy(f, System.IO.Path.Combine(Path, System.IO.Path.GetFileName(f)));
        }

        public string Read(string file) => File.ReadAllText(System.IO.Path.Combine(Path, file));
        /// <summary>
        /// Writes raw text without parsing it, which is what allows a test to store broken JSON.
        /// </summary>
        public void Write(string file, string text) => File.WriteAllText(System.IO.Path.Combine(Path, file), text);

        /// <summary>
        /// Parses the file, lets the caller change the tree in place and writes it back. Comments
        /// are skipped because JsonNode rejects them by default, so the rewritten file has lost its
        /// comments and layout, which does not matter in a throwaway copy.
        /// </summary>
        public void Edit(string file, Action<JsonNode> edit)
        {
            var node = JsonNode.Parse(Read(file), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
            edit(node);
            Write(file, node.ToJsonString());
        }

        /// <summary>
        /// Recursive, because deleting a folder that still holds files would otherwise throw.
        /// </summary>
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
