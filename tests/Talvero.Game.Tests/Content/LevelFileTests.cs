/*
 * Exercises LevelFileReader.Parse and ReadFile, and LevelLibrary on top of them, with texts
 * derived from one valid level. Several tests load Valid into a JSON tree, change a field, write
 * the tree back to text and expect either the new value or a LevelFileException that names the
 * file and the field. The list, text and byte limits are taken from LevelFileLimits, so those
 * cases move with the constants. The tests of size, encoding and the library write real files to
 * temporary folders and delete them afterwards.
 */
using System.Text.Json.Nodes;
using Talvero.Engine;

namespace Talvero.Game.Tests;

public class LevelFileTests
{
    /// <summary>
    /// Gives a JSON list of n copies of item: Repeat("5", 3) is "[5, 5, 5]", and n of 0 is an empty
    /// list. The item must itself be valid JSON.
    /// </summary>
    static string Repeat(string item, int n) => "[" + string.Join(", ", Enumerable.Repeat(item, n)) + "]";

    /// <summary>
    /// The name must match the file name passed beside the text, "Lvl 12.json", or the reader
    /// refuses it. Other tests search this text for "Boom gates" and for the whole title entry; if
    /// those strings change here, their Replace calls silently do nothing.
    /// </summary>
    const string Valid = """
    {
      "name": "Lvl 12",
      "title": "Boom gates",
      "vehicle": { "kind": "trailerTruck", "style": 3, "tanker": 2 },
      "start": { "x": 10, "z": -4, "yaw": 90 },
      "goal": { "x": 60, "z": -4, "yaw": 90, "width": 5, "length": 20 },
      "sky": "night",
      "money": [ { "x": 20, "z": -4 } ],
      "gates": [ { "x": 30, "z": -4, "yaw": 90 } ],
      "checkpoints": [ { "x": 40, "z": -4 } ],
      "route": [ { "x": 30, "z": -4 }, { "x": 60, "z": -4, "stop": 1 } ]
    }
    """;

    [Fact]
    public void A_valid_file_reads_every_field()
    {
        var d = LevelFileReader.Parse(Valid, "Lvl 12.json");
        Assert.Equal(LevelVehicleKind.TrailerTruck, d.VehicleKind);
        Assert.Equal(3, d.VehicleStyle);
        Assert.Equal(2, d.Tanker);
        Assert.Equal(new LevelPose(10, -4, 90), d.Start);
        Assert.Equal(20, d.GoalLength);
        Assert.Equal(LevelSky.Night, d.Sky);
        Assert.Single(d.Money);
        Assert.Single(d.Gates);
        Assert.Equal(2, d.Route.Count);
        Assert.Equal(1f, d.Route[1].StopSeconds);
    }

    /// <summary>
    /// Each row holds the path to change in Valid, the new JSON text or null to drop the field, the
    /// field the error must name, and a piece of the message. Paths here write a list index between
    /// dots, while the reader reports it in brackets: "route.1.z" comes back as "route[1].z".
    /// </summary>
    [Theory]
    [InlineData("title", null, "title", "is missing")]
    [InlineData("vehicle", null, "vehicle", "is missing")]
    [InlineData("vehicle.kind", "\"bus\"", "vehicle.kind", "must be one of \"truck\", \"trailerTruck\"")]
    [InlineData("vehicle.style", "8", "vehicle.style", "between 0 and 7")]   // just past the last style
    [InlineData("vehicle.style", "-1", "vehicle.style", "between 0 and 7")]
    [InlineData("vehicle.tanker", "4", "vehicle.tanker", "between 0 and 3")] // just past the last tanker
    [InlineData("vehicle.tanker", "-1", "vehicle.tanker", "between 0 and 3")]
    [InlineData("vehicle.style", "1.5", "vehicle.style", "whole number")]
    [InlineData("start.yaw", null, "start.yaw", "is missing")]
    [InlineData("goal.width", "\"wide\"", "goal.width", "must be a number")]
    [InlineData("goal.length", "0", "goal.length", "between")]
    [InlineData("sky", "\"fog\"", "sky", "must be \"day\"")]
    [InlineData("money", "{}", "money", "must be a list")]
    [InlineData("route", null, "route", "is missing")]
    [InlineData("route", "[]", "route", "at least one point")]
    [InlineData("route.1.z", null, "route[1].z", "is missing")]
    [InlineData("route.0.reverse", "1", "route[0].reverse", "true or false")]
    [InlineData("name", "\"Lvl 13\"", "name", "the file is named \"Lvl 12\"")]
    public void A_missing_or_wrong_field_is_refused_naming_the_file_and_the_field(string field, string? value, string named, string problem)
    {
        var root = JsonNode.Parse(Valid)!.AsObject();
        var parts = field.Split('.');
        JsonNode node = root;
        // Walks to the parent of the field: a numeric part indexes a list, any other part looks up
        // a property. For "route.1.z" it steps into route, then into element 1, and leaves z for
        // the edit below.
        for (int i = 0; i < parts.Length - 1; i++)
            node = int.TryParse(parts[i], out int k) ? node[k]! : node[parts[i]]!;
        string last = parts[^1];
        // The edit below works on a property of an object, so a row whose path ends in an index,
        // such as "route.1", is stopped here as a mistake in the test data.
        if (int.TryParse(last, out int index)) throw new ArgumentException("a field, not an element");
        var obj = node.AsObject();
        // With a null value the field stays removed, so the text lacks it altogether instead of
        // holding a JSON null.
        obj.Remove(last);
        if (value != null) obj[last] = JsonNode.Parse(value);

        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(root.ToJsonString(), "Lvl 12.json"));
        // The closing quote is part of the expected start, so an error about "vehicle.kind" cannot
        // pass for one about "vehicle".
        Assert.StartsWith("Lvl 12.json: field \"" + named + "\"", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.Equal(named, e.Field);
    }

    /// <summary>
    /// The accepted ends of both ranges, next to the refused -1, 8 and 4 in the theory above.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 3)]   // the last style and the last tanker are real ones
    public void Styles_and_tankers_at_their_limits_are_read(int style, int tanker)
    {
        var root = JsonNode.Parse(Valid)!.AsObject();
        root["vehicle"]!["style"] = style;
        root["vehicle"]!["tanker"] = tanker;
        var d = LevelFileReader.Parse(root.ToJsonString(), "Lvl 12.json");
        Assert.Equal(style, d.VehicleStyle);
        Assert.Equal(tanker, d.Tanker);
    }

    /// <summary>
    /// One text is not JSON at all, the other is JSON whose root is a list. Neither has a field to
    /// blame, so only the file name is expected in front.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void Text_that_is_not_a_level_object_is_refused_naming_the_file(string text)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(text, "Lvl 14.json"));
        Assert.StartsWith("Lvl 14.json: ", e.Message);
    }

    [Fact]
    public void The_library_refuses_a_broken_file_once_with_one_log_line_and_serves_good_ones()
    {
        // The GUID keeps runs that overlap from sharing, and deleting, each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "talvero-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "Lvl 12.json"), Valid);
            // The level is renamed to match its file, which leaves the missing title as the only
            // thing wrong with it.
            File.WriteAllText(Path.Combine(dir, "Lvl 13.json"), Valid.Replace("\"Lvl 12\"", "\"Lvl 13\"").Replace("\"title\": \"Boom gates\",", ""));
            // The library is registered while the host is set up, and its factory makes just an
            // empty object with the level's name, which is enough to see whether a level is
            // served.
            using var host = new HeadlessHost(w =>
                new LevelLibrary(dir, (world, def) => new SceneObject(world, def.Name)).Register(w));
            // The capture opens before the first lookup, so it takes in the line that the refusal
            // writes.
            using var log = Log.Capture();
            var res = host.World.Resources;
            Assert.NotNull(res.Load("Lvl 12"));
            // a refused level is served as the notice that leads back to the menu
            Assert.True(res.Exists("Lvl 13"));
            // This is the second request for the refused level, after Exists. The check for a
            // single log line below therefore also shows that asking again does not log again.
            Assert.NotNull(res.Load("Lvl 13")!.Create(host.World).GetComponent<LevelRefusedNotice>());
            Assert.False(res.Exists("Lvl 30"));
            // The name would lead out of the level folder if it were used as a path; the library
            // must answer that there is no such level.
            Assert.False(res.Exists("Lvl ../../x"));
            Assert.Single(log.Lines, l => l.Contains("Lvl 13.json: field \"title\" is missing", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }

    // ---- limits: a damaged or hostile file is refused naming the field and the limit ----

    public static TheoryData<string, string, string, string> Limits()
    {
        string point = "{ \"x\": 1, \"z\": 2 }";
        // Rows built with list + 1 go over the limit by exactly one entry, and
        // Values_at_the_limits_are_accepted covers the limit itself.
        int list = LevelFileLimits.MaxListEntries;
        return new()
        {
            { "money", Repeat(point, list + 1), "money", $"has {list + 1} entries; the limit is {list}" },
            { "cones", Repeat(point, 2_000), "cones", "has 2000 entries" },
            { "route", Repeat(point, list + 1), "route", $"the limit is {list}" },
            { "gates", Repeat("{ \"x\": 1, \"z\": 2, \"yaw\": 0 }", list + 1), "gates", $"the limit is {list}" },
            { "title", "\"" + new string('T', LevelFileLimits.MaxTitleLength + 1) + "\"", "title", $"the limit is {LevelFileLimits.MaxTitleLength}" },
            { "objective", "\"" + new string('o', LevelFileLimits.MaxTextLength + 1) + "\"", "objective", $"the limit is {LevelFileLimits.MaxTextLength}" },
            { "start.x", "10001", "start.x", "between -10000 and 10000" },
            { "goal.z", "-1e30", "goal.z", "between -10000 and 10000" },
            { "money", "[ { \"x\": 1, \"z\": 99999 } ]", "money[0].z", "between -10000 and 10000" },
            { "bikes", "[ { \"x\": 1, \"z\": 2, \"yaw\": 90, \"style\": 8 } ]", "bikes[0].style", "between 0 and 7" },
            { "bikes", "[ { \"x\": 1, \"yaw\": 90 } ]", "bikes[0].z", "is missing" },
            // an entry of a list that is not an object is refused, not skipped
            { "money", "[ { \"x\": 1, \"z\": 2 }, 5 ]", "money[1]", "must be an object with x and z" },
            { "gates", "[ \"gate\" ]", "gates[0]", "must be an object with x, z and yaw" },
            { "cars", "[ [1, 2] ]", "cars[0]", "must be an object" },
            { "turns", "[ null ]", "turns[0]", "must be an object with x, z, yaw and side" },
            { "turns", "[ { \"x\": 1, \"z\": 2, \"yaw\": 0, \"side\": \"up\" } ]", "turns[0].side", "it must be \"left\" or \"right\"" },
        };
    }

    [Theory]
    [MemberData(nameof(Limits))]
    public void A_field_beyond_its_limit_is_refused_naming_the_file_the_field_and_the_limit(string field, string value, string named, string problem)
    {
        var root = JsonNode.Parse(Valid)!.AsObject();
        var parts = field.Split('.');
        // Paths here have at most one dot: "money" is set on the root, "start.x" on the start
        // object. Assigning replaces a field or adds it, so lists that Valid lacks, such as cones
        // and bikes, need no extra step.
        var obj = parts.Length == 1 ? root : root[parts[0]]!.AsObject();
        obj[parts[^1]] = JsonNode.Parse(value);

        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(root.ToJsonString(), "Lvl 12.json"));
        Assert.StartsWith("Lvl 12.json: field \"" + named + "\"", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Values_at_the_limits_are_accepted()
    {
        var root = JsonNode.Parse(Valid)!.AsObject();
        // The list is exactly full and each entry sits on both ends of the coordinate range, so a
        // check that excluded its own limit would fail here.
        root["money"] = JsonNode.Parse(Repeat("{ \"x\": 10000, \"z\": -10000 }", LevelFileLimits.MaxListEntries));
        root["title"] = new string('T', LevelFileLimits.MaxTitleLength);
        var d = LevelFileReader.Parse(root.ToJsonString(), "Lvl 12.json");
        Assert.Equal(LevelFileLimits.MaxListEntries, d.Money.Count);
    }

    [Fact]
    public void Nesting_deeper_than_any_level_needs_is_refused()
    {
        var root = JsonNode.Parse(Valid)!.AsObject();
        // Forty lists inside each other, one more level with the root object. JsonNode.Parse
        // allows a depth of 64 by default, so the tree can be built here and the refusal has to
        // come from the reader.
        root["extra"] = JsonNode.Parse(new string('[', 40) + new string(']', 40));
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(root.ToJsonString(), "Lvl 12.json"));
        Assert.StartsWith("Lvl 12.json: ", e.Message);
    }

    [Fact]
    public void A_file_over_the_size_limit_is_refused_before_it_is_read()
    {
        using var dir = new LevelFolder();
        // The padding alone is as long as the limit, so the file exceeds it by the length of
        // Valid. Trailing spaces are legal JSON, which leaves the size as the only reason to
        // refuse it.
        string path = dir.Write("Lvl 12.json", Valid + new string(' ', LevelFileLimits.MaxFileBytes));
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.ReadFile(path));
        Assert.StartsWith("Lvl 12.json: ", e.Message);
        Assert.Contains($"the limit is {LevelFileLimits.MaxFileBytes} bytes", e.Message);
    }

    [Fact]
    public void Text_that_is_not_utf8_is_refused_and_a_byte_order_mark_is_accepted()
    {
        using var dir = new LevelFolder();
        // "Café" written in Latin-1: 0xE9 alone is not UTF-8
        byte[] latin1 = System.Text.Encoding.Latin1.GetBytes(Valid.Replace("Boom gates", "Café gates"));
        string bad = dir.Write("Lvl 12.json", latin1);
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.ReadFile(bad));
        Assert.StartsWith("Lvl 12.json: is not UTF-8 text", e.Message);

        // The same file name is used again because it must match the level's name, so this write
        // replaces the Latin-1 file. The accented title proves that the bytes after the mark are
        // decoded as UTF-8.
        byte[] withMark = [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(Valid.Replace("Boom gates", "Café gates"))];
        Assert.Equal("Café gates", LevelFileReader.ReadFile(dir.Write("Lvl 12.json", withMark)).Title);
    }

    /// <summary>A temporary folder of level files.</summary>
    sealed class LevelFolder : IDisposable
    {
        /// <summary>
        /// Inside this class the field hides System.IO.Path, which is why Write spells out the full
        /// type name.
        /// </summary>
        public readonly string Path = Directory.CreateTempSubdirectory("talvero-levels").FullName;
        public string Write(string name, string text) => Write(name, System.Text.Encoding.UTF8.GetBytes(text));
        /// <summary>
        /// Overwrites a file of the same name and returns the full path to hand to ReadFile.
        /// </summary>
        public string Write(string name, byte[] bytes)
        {
            string p = System.IO.Path.Combine(Path, name);
            File.WriteAllBytes(p, bytes);
            return p;
        }
        public void Dispose() => Directory.Delete(Path, true);
    }
}
