/*
 * Pins down how level files are read, checked and ordered. Most tests start from the Valid text,
 * break it in one spot through Edit or a text replacement, and hand it to LevelLoader.Parse, which
 * either returns a typed LevelFile or throws a LevelFileException listing the problems. Others
 * write temporary folders or a named pipe to exercise loading from disk, and the last one looks at
 * the first shipped level. Valid has to stay free of faults, since each bad case relies on its own
 * change being the cause of the error.
 */
using System.Text.Json.Nodes;
using Rollaway.Game.Autopilot;
using Rollaway.Game.Levels;
using Rollaway.Game.Levels.Pieces;
using Rollaway.Tests.Support;
using Xunit;

namespace Rollaway.Tests.Game.Scenes;

public sealed class LevelLoaderTests
{
    // A small course that passes every check: a platform over the sea and the boat at its end
    private const string Valid = """
    {
      "name": "Test Bay",
      "theme": { "preset": "Sunset", "path": "#eeeeee", "edge": "#ff0000" },
      "ballStart": { "position": [0, 0.5, 0] },
      "cameraStart": { "position": [0, 6, -9] },
      "follow": { "offsetX": 0, "offsetZ": -9 },
      "pieces": [
        { "type": "platform", "position": [0, -0.3, 5], "size": [6, 0.6, 14] },
        { "type": "boat", "position": [0, 0, 15], "size": [4, 2, 6] },
        { "type": "water", "id": "sea", "position": [0, -4, 10], "size": [40, 4, 60] }
      ]
    }
    """;

    /// <summary>
    /// Parses Valid anew on each call, so a change made for one case cannot leak into the next.
    /// ToJsonString writes the result on one line; cases whose expected text names a line number
    /// therefore edit the Valid text with Replace instead.
    /// </summary>
    private static string Edit(Action<JsonObject> change)
    {
        JsonObject level = JsonNode.Parse(Valid)!.AsObject();
        change(level);
        return level.ToJsonString();
    }

    /// <summary>
    /// Returns the live node, so setting a field on it changes the level. In Valid, index 0 is the
    /// platform, 1 the boat and 2 the water; a piece appended by a case becomes index 3, which is
    /// why those messages begin with "pieces[3]".
    /// </summary>
    private static JsonObject Piece(JsonObject level, int index) => level["pieces"]![index]!.AsObject();

    /// <summary>
    /// Also live: adding to or removing from this array edits the level itself, and removing a
    /// piece shifts the indices after it.
    /// </summary>
    private static JsonArray Pieces(JsonObject level) => level["pieces"]!.AsArray();

    /// <summary>
    /// Pairs of a broken file and a fragment its error message must contain. Numbers in the
    /// fragments follow from the input: a ramp rising 5 over a run of 4 slopes atan(5/4) = 51.34
    /// degrees, and three 100 by 100 platforms give 507 pillars, 169 each. The limits are hit one
    /// at a time: 450 diamonds plus the three pieces of Valid exceed 400 pieces, while 201 diamonds
    /// make only 204 pieces and so trip just the limit for diamonds.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "{ \"name\": \"x\", ", "line 1, column" },
        { "[1, 2]", "(top level): expected an object" },
        { Edit(l => l.Remove("ballStart")), "ballStart: missing" },
        { Edit(l => l["follow"]!.AsObject().Remove("offsetZ")), "follow.offsetZ: missing" },
        { Edit(l => l.Remove("pieces")), "pieces: missing" },
        { Edit(l => l["pieces"] = 3), "pieces: expected a list" },
        { Edit(l => l["fileName"] = "level99.json"), "fileName: unknown field" },
        { Edit(l => Piece(l, 0)["sise"] = 3), "pieces[0].sise: unknown field" },
        { Edit(l => Piece(l, 0)["size"] = "big"), "pieces[0].size: expected a list of three numbers" },
        { Edit(l => Piece(l, 0)["size"] = new JsonArray(6, 0.6)), "pieces[0].size: expected a list of three numbers" },
        { Edit(l => Piece(l, 0)["size"] = new JsonArray(6, -1, 14)), "pieces[0].size: every part must be positive (got [6, -1, 14])" },
        { Edit(l => Piece(l, 0).Remove("position")), "pieces[0].position: missing" },
        { Edit(l => Piece(l, 0)["pattern"] = "zigzag"), "pieces[0].pattern: expected one of \"plain\", \"stripes\"" },
        { Edit(l => Piece(l, 0)["rails"] = new JsonArray("left")), "pieces[0].rails[0]: must be one of \"-x\"" },
        { Edit(l => Piece(l, 0)["type"] = "trampoline"), "pieces[0].type: unknown piece type \"trampoline\"" },
        { Edit(l => Piece(l, 0).Remove("type")), "pieces[0].type: missing" },
        { Edit(l => l["theme"]!["path"] = "white"), "theme.path: expected a colour written \"#rrggbb\"" },
        { Edit(l => l["theme"]!["preset"] = "Noon"), "theme.preset: must be one of \"TropicalMorning\"" },
        { Edit(l => Pieces(l).RemoveAt(1)), "pieces: a level needs exactly one boat (found 0)" },
        { Edit(l => Pieces(l).Add(JsonNode.Parse("""{ "type": "boat", "position": [0, 0, 15] }"""))), "a level needs exactly one boat (found 2)" },
        { Edit(l => Pieces(l).RemoveAt(2)), "pieces: no \"water\" volume lies under the whole course" },
        { Edit(l => Piece(l, 2)["size"] = new JsonArray(40, 4, 20)), "no \"water\" volume lies under the whole course" },
        { Edit(l => Piece(l, 2)["position"] = new JsonArray(0, 0, 10)), "its top must lie below" },
        { Edit(l => Pieces(l).Add(JsonNode.Parse("""{ "type": "checkpoint", "class": "RespawnPosition13", "position": [0, 1, 5], "size": [6, 2, 1], "respawn": { "position": [0, 0.5, 6] } }"""))),
            "pieces[3].class: must be one of \"RespawnPosition\"" },
        { Edit(l => Pieces(l).Add(JsonNode.Parse("""{ "type": "checkpoint", "class": "RespawnPosition8", "position": [0, 1, 5], "size": [6, 2, 1], "respawn": { "position": [0, 0.5, 6] } }"""))),
            "pieces[3].cameraMarker: a RespawnPosition8 needs a camera marker" },
        { Edit(l => Pieces(l).Add(JsonNode.Parse("""{ "type": "movingPlatform", "tag": "MovingPropL2", "position": [0, 0, 8], "size": [3, 0.5, 3], "marker1": [0, 0, 6], "marker2": [0, 0, 10] }"""))),
            "pieces[3].tag: must be one of \"MovingProp\"" },
        { Edit(l => Pieces(l).Add(JsonNode.Parse("""{ "type": "cannonBattery", "zoneTag": "CannonEnabler", "zone": { "position": [0, 1, 5], "size": [6, 2, 2] }, "cannons": [ { "position": [4, 0, 5], "slot": 5 } ] }"""))),
            "pieces[3].cannons[0].slot: must lie within 1 to 3" },
        { Edit(l => Pieces(l).Add(JsonNode.Parse("""{ "type": "ramp", "from": [0, 0, 0], "to": [0, 5, 4], "width": 4 }"""))),
            "pieces[3].to: makes a slope of 51.34 degrees" },
        { Edit(l => Pieces(l).Add(JsonNode.Parse("""{ "type": "ramp", "from": [0, 0, 0], "to": [3, -1, 8], "width": 4 }"""))),
            "pieces[3].to: must lie straight along x or along z" },
        // Hostile and careless files
        { Edit(l => l["ballStart"] = null), "ballStart: must not be null" },
        { Edit(l => l["theme"] = null), "theme: must not be null" },
        { Edit(l => Piece(l, 0)["size"] = null), "pieces[0].size: expected a list of three numbers" },
        { Edit(l => l["name"] = null), "name: must not be null" },
        { Valid.Replace("\"name\": \"Test Bay\",", "\"name\": \"Test Bay\",\n  \"name\": \"Other Bay\","), "name: given twice (line 2 and line 3)" },
        { Valid.Replace("\"size\": [6, 0.6, 14]", "\"size\": [6, 0.6, 14], \"size\": [6, 0.6, 1]"), "pieces[0].size: given twice (line 8 and line 8)" },
        { Edit(l => { Piece(l, 0)["id"] = "twin"; Piece(l, 1)["id"] = "twin"; }), "pieces[1].id: \"twin\" is already the id of pieces[0]" },
        { Edit(l => Piece(l, 0)["position"] = JsonNode.Parse("[1e40, 0, 5]")), "pieces[0].position[0]: 1e40 is out of range" },
        { Edit(l => Piece(l, 2)["size"] = JsonNode.Parse("[40, 4, 6000]")), "pieces[2].size[2]: 6000 is out of range" },
        { Edit(l => Piece(l, 0)["position"] = JsonNode.Parse("[\"NaN\", 0, 5]")), "pieces[0].position: expected a list of three numbers" },
        { Valid.Replace("[0, -0.3, 5]", "[NaN, -0.3, 5]"), "line 8, column" },
        { Edit(l => Piece(l, 0)["size"] = new JsonArray(6, 0.6, 250)), "pieces[0].size: larger than 200 m on an axis (got 250)" },
        { Edit(l => { for (int i = 0; i < 450; i++) Pieces(l).Add(JsonNode.Parse("""{ "type": "diamond", "position": [0, 1, 5] }""")); }), "pieces: more than the 400 pieces a level may have" },
        { Edit(l => { for (int i = 0; i < 201; i++) Pieces(l).Add(JsonNode.Parse("""{ "type": "diamond", "position": [0, 1, 5] }""")); }), "pieces: 201 \"diamond\" pieces, more than the 200" },
        { Edit(l => { for (int i = 0; i < 3; i++) Pieces(l).Add(JsonNode.Parse("""{ "type": "platform", "position": [0, -0.3, 5], "size": [100, 0.6, 100], "pillarsTo": -4 }""")); }),
            "pieces: the platforms stand on 507 pillars, more than the 400" },
        { Edit(l => Piece(l, 0)["color"] = JsonNode.Parse("[[[[[[[[[[[[[1]]]]]]]]]]]]]")), "maximum configured depth of 12" },
        { "", "file: empty" },
        { "  \n ", "file: empty" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_stops_with_the_file_the_field_and_the_fault(string json, string expected)
    {
        // The file name is passed along with the text and serves only to label the errors; nothing
        // is read from disk here.
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.Parse("level07.json", json));
        Assert.Equal("level07.json", e.FileName);
        // The message opens with the file name, so a fault can be traced to its file from the
        // message alone. The fragment is matched anywhere after that, leaving room for other
        // problems in the same message.
        Assert.StartsWith("level07.json: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public async Task A_pipe_in_place_of_a_level_or_backdrop_file_is_reported_without_waiting_for_a_writer()
    {
        // Opening a FIFO for reading normally blocks until something opens it for writing, and
        // nothing does here. The loader must therefore recognise the pipe before it tries to read.
        // The test depends on the mkfifo command being available on the machine.
        using var folder = new Rollaway.Tests.Engine.StorageTestFolder();
        string pipe = folder.File("level01.json");
        // Waits for the command to end, so that the pipe exists before the loader looks for it.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", pipe)) await mkfifo.WaitForExitAsync();

        // The load runs on a pool thread with a limit of 10 seconds, so a loader that blocks fails
        // the test with a timeout instead of hanging the whole run.
        var level = await Task.Run(() => Assert.Throws<LevelFileException>(() => LevelLoader.LoadFile(pipe))).WaitAsync(TimeSpan.FromSeconds(10));
        var backdrop = await Task.Run(() => Assert.Throws<LevelFileException>(() => LevelLoader.LoadBackdrop(pipe))).WaitAsync(TimeSpan.FromSeconds(10));

        // The full path went in, yet only the bare file name comes out; the two messages differ in
        // the kind of file they expected.
        Assert.Equal("level01.json: file: is a named pipe (FIFO), not a level file", level.Message);
        Assert.Equal("level01.json: file: is a named pipe (FIFO), not a backdrop file", backdrop.Message);
    }

    [Fact]
    public void Every_problem_of_a_file_is_reported_at_once()
    {
        // Two faults of different kinds in different pieces: a size with a zero part, which does
        // not count as positive, and a misspelt field name. A reader that stopped at the first
        // fault would report only one of them.
        string json = Edit(l =>
        {
            Piece(l, 0)["size"] = new JsonArray(0, 1, 1);
            Piece(l, 1)["colour"] = "#ffffff";
        });
        var e = Assert.Throws<LevelFileException>(() => LevelLoader.Parse("level02.json", json));
        // Searches the list without regard to order, so the loader may report problems in any
        // sequence.
        Assert.Contains(e.Problems, p => p.StartsWith("pieces[1].colour: unknown field", StringComparison.Ordinal));
        Assert.Contains(e.Problems, p => p.StartsWith("pieces[0].size: every part must be positive", StringComparison.Ordinal));
    }

    [Fact]
    public void A_valid_file_reads_into_typed_pieces_with_their_defaults()
    {
        LevelFile level = LevelLoader.Parse("level01.json", Valid);
        Assert.Equal("Test Bay", level.Name);
        Assert.Equal(-9f, level.Follow.OffsetZ);
        var platform = Assert.IsType<PlatformPiece>(level.Pieces[0]);
        Assert.Equal(new System.Numerics.Vector3(6, 0.6f, 14), platform.Size);
        // Valid gives no rails, so this shows that the omitted list reads as empty and not as
        // null. The water's Surface below is likewise left out of the file and comes back true.
        Assert.Empty(platform.Rails);
        var water = Assert.IsType<WaterPiece>(level.Pieces[2]);
        Assert.True(water.Surface);
        Assert.Equal("sea", water.Id);
    }

    [Fact]
    public void Levels_play_in_file_name_order_and_route_files_are_not_levels()
    {
        // A fresh GUID in the name keeps runs that overlap from sharing a folder.
        string folder = Path.Combine(Path.GetTempPath(), "rollaway-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Level 10 is written first, and "Ten" also sorts before "Two", so neither the order
            // of writing nor the order of level names can produce the expected result by accident.
            File.WriteAllText(Path.Combine(folder, "level10.json"), Valid.Replace("Test Bay", "Ten"));
            File.WriteAllText(Path.Combine(folder, "level02.json"), Valid.Replace("Test Bay", "Two"));
            File.WriteAllText(Path.Combine(folder, "level02.route.json"), "{ \"waypoints\": [] }");
            // Would fail to load if it were taken for a level, because it lacks required fields
            // such as ballStart.
            File.WriteAllText(Path.Combine(folder, "notes.json"), "{}");
            IReadOnlyList<LevelFile> levels = LevelLoader.LoadAll(folder);
            Assert.Equal(new[] { "Two", "Ten" }, levels.Select(l => l.Name));
            Assert.Equal(new[] { "level02.json", "level10.json" }, levels.Select(l => l.FileName));
        }
        finally
        {
            // Runs even when an assertion fails; recursive is needed because the folder still
            // holds the files.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_folder_without_levels_is_reported()
    {
        string folder = Path.Combine(Path.GetTempPath(), "rollaway-empty-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // An empty folder must raise an error rather than return an empty list, which callers
            // would otherwise have to check for.
            var e = Assert.Throws<LevelFileException>(() => LevelLoader.LoadAll(folder));
            Assert.Contains("holds no level files", e.Message);
        }
        finally
        {
            // Nothing was written to the folder, so a plain delete is enough.
            Directory.Delete(folder);
        }
    }

    [Fact]
    public void Level_one_is_a_full_course_over_the_sea()
    {
        LevelFile level = GameplayRig.ShippedLevels[0];
        // Ties position 0 in the shipped list to the first file, on which the checks below rest.
        Assert.Equal("level01.json", level.FileName);
        Assert.Single(level.PiecesOf<BoatPiece>());
        // An exact count taken from the shipped file; adding or removing a diamond there means
        // changing this number too.
        Assert.Equal(13, level.PiecesOf<DiamondPiece>().Count());
        Assert.NotEmpty(level.PiecesOf<RampPiece>());
        Assert.All(level.PiecesOf<CheckpointPiece>(), c => Assert.Equal("RespawnPosition", c.Class));
        // The autopilot tests load this route, so the level needs it beside its own file.
        Assert.True(File.Exists(Route.PathFor(Path.Combine(GameplayRig.LevelsFolder, level.FileName))));
    }
}
