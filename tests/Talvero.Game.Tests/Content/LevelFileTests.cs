using System.Text.Json.Nodes;
using Talvero.Engine;

namespace Talvero.Game.Tests;

public class LevelFileTests
{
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

    [Theory]
    [InlineData("title", null, "title", "is missing")]
    [InlineData("vehicle", null, "vehicle", "is missing")]
    [InlineData("vehicle.kind", "\"bus\"", "vehicle.kind", "must be \"truck\" or \"trailerTruck\"")]
    [InlineData("vehicle.style", "9", "vehicle.style", "between 0 and 7")]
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
        for (int i = 0; i < parts.Length - 1; i++)
            node = int.TryParse(parts[i], out int k) ? node[k]! : node[parts[i]]!;
        string last = parts[^1];
        if (int.TryParse(last, out int index)) throw new ArgumentException("a field, not an element");
        var obj = node.AsObject();
        obj.Remove(last);
        if (value != null) obj[last] = JsonNode.Parse(value);

        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(root.ToJsonString(), "Lvl 12.json"));
        Assert.StartsWith("Lvl 12.json: field \"" + named + "\"", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.Equal(named, e.Field);
    }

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
        string dir = Path.Combine(Path.GetTempPath(), "talvero-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "Lvl 12.json"), Valid);
            File.WriteAllText(Path.Combine(dir, "Lvl 13.json"), Valid.Replace("\"Lvl 12\"", "\"Lvl 13\"").Replace("\"title\": \"Boom gates\",", ""));
            using var host = new HeadlessHost(w =>
                new LevelLibrary(dir, (world, def) => new SceneObject(world, def.Name)).Register(w));
            Log.Clear();
            var res = host.World.Resources;
            Assert.NotNull(res.Load("Lvl 12"));
            Assert.False(res.Exists("Lvl 13"));
            Assert.False(res.Exists("Lvl 13"));
            Assert.False(res.Exists("Lvl 30"));
            Assert.False(res.Exists("Lvl ../../x"));
            Assert.Single(Log.Lines(), l => l.Contains("Lvl 13.json: field \"title\" is missing", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, true); }
    }
}
