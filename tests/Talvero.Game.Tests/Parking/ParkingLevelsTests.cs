/*
 * Checks the shipped car parking levels and the reader that turns a level file into a
 * LevelDefinition. The tests of shipped data go through All, which loads each file in index order,
 * so a position in the list stands for a level number; Ask boils one level down to a single
 * difficulty score for comparing them. The remaining tests never touch the shipped files: they
 * parse the Parking sample, either as it stands or with one field spoiled, and look at the values
 * or the error that come back.
 */
using System.Text.Json.Nodes;

namespace Talvero.Game.Tests;

/// <summary>The fifty shipped car parking levels as files: all there, each its own task, asking more as they go.</summary>
public class ParkingLevelsTests
{
    /// <summary>
    /// Sorting matters because callers treat the position as the level index; with a file missing
    /// in the middle, later levels would slide down one place and fail the name check.
    /// </summary>
    static List<LevelDefinition> All() => ParkingPlay.Shipped().Order().Select(ParkingPlay.Definition).ToList();

    [Fact]
    public void Fifty_levels_read_each_a_different_task_in_a_bay_a_car_fits()
    {
        var all = All();
        Assert.Equal(ModeTable.CarParking.LevelCount, all.Count);
        // One set serves both checks: Add returns false for a text already present, so a repeated
        // title or a repeated start and goal pair fails at the second level that uses it.
        var seen = new HashSet<string>();
        for (int i = 0; i < all.Count; i++)
        {
            var d = all[i];
            Assert.Equal(ParkingScene.LevelName(i), d.Name);
            Assert.Equal(LevelVehicleKind.Car, d.VehicleKind);
            Assert.False(string.IsNullOrWhiteSpace(d.Objective), d.Name);
            Assert.True(seen.Add(d.Title), $"{d.Name} repeats the title {d.Title}");
            Assert.True(seen.Add($"{d.Start} {d.Goal}"), $"{d.Name} repeats another level's start and goal");
            // room for a 1.8 x 4.5 m car with a little to spare
            Assert.True(d.GoalWidth >= 2.4f && d.GoalLength >= 5.5f, $"{d.Name}: bay {d.GoalWidth} x {d.GoalLength}");
        }
    }

    /// <summary>What a level asks of a driver: tight bays, changes of direction, the way's length, obstacles.</summary>
    static float Ask(LevelDefinition d)
    {
        // Driving is taken to begin forwards, so a route that reverses from its first point
        // already counts one change, and forward, reverse, reverse, forward counts two.
        int changes = 0;
        bool reverse = false;
        float length = 0f, x = d.Start.X, z = d.Start.Z;
        foreach (var p in d.Route)
        {
            if (p.Reverse != reverse) changes++;
            reverse = p.Reverse;
            // Straight-line distance on the ground plane, from the start pose to the first point
            // and then from point to point; x and z carry the previous position.
            length += MathF.Sqrt((p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z));
            x = p.X;
            z = p.Z;
        }
        // Small items weigh a quarter of a parked car or a block: two cars, four cones and no
        // barriers or blocks make 3.
        float obstacles = d.ParkedCars.Count + d.Cones.Count / 4f + d.Barriers.Count / 4f + d.Blocks.Count;
        // The spare room beside a 1.8 x 4.5 m car is divided into 1.5, so tighter bays score
        // higher. A 2.8 x 6 m bay gives 1.5 + 1; with two changes, 40 m of route and five
        // obstacles the level asks 2.5 + 2 + 0.5 + 0.5 = 5.5. The 0.3 floor caps the length term
        // at 5 and avoids dividing by zero.
        return 1.5f / (d.GoalWidth - 1.8f) + 1.5f / MathF.Max(d.GoalLength - 4.5f, 0.3f) + changes + length / 80f + obstacles / 10f;
    }

    [Fact]
    public void Each_block_of_five_asks_more_as_it_goes_and_the_second_half_more_than_the_first()
    {
        var ask = All().Select(Ask).ToList();
        // Only neighbours inside a block are compared: indices 0 to 4, then 5 to 9. Index 5 is
        // never held against index 4, so a new block may open easier than the last one ended.
        // Equal scores pass.
        for (int b = 0; b < 10; b++)
            for (int i = b * 5 + 1; i < b * 5 + 5; i++)
                Assert.True(ask[i] >= ask[i - 1], $"level {i + 1} asks {ask[i]:0.00}, level {i} {ask[i - 1]:0.00}");
        // The halves are compared by average with a margin: if the first 25 levels average 4.0,
        // the rest must average above 5.2.
        float first = ask.Take(25).Average(), second = ask.Skip(25).Average();
        Assert.True(second > first * 1.3f, $"levels 26-50 ask {second:0.00} on average, levels 1-25 {first:0.00}");
    }

    [Fact]
    public void The_levels_cover_reversing_parallel_parking_angled_bays_garages_and_the_streets()
    {
        var all = All();
        Assert.Contains(all, d => d.GoalFacing == LevelFacing.Out && d.Blocks.Count >= 3);                    // a garage
        Assert.Contains(all, d => d.GoalFacing == LevelFacing.In && d.GoalWidth < 2.5f);                      // kerbside
        // The remainder keeps the sign of the yaw, so -45 and 30 both count as angled while 0, 90
        // and -180 do not.
        Assert.Contains(all, d => d.Goal.Yaw % 90f != 0f);                                                    // angled
        Assert.Contains(all, d => d.Start.Z > ParkingMap.MainStreetZ - 5f);                                   // from the street
        Assert.Contains(all, d => d.Barriers.Count > 0);
        Assert.Contains(all, d => d.Ramps.Count > 0 && d.GroundAt(d.Goal.X, d.Goal.Z) > 0f);                // up a ramp
        Assert.True(all.Count(d => d.Route.Any(p => p.Reverse)) >= 20);
    }

    /// <summary>
    /// The base that the refusal cases below edit by path, so every field they name must exist here
    /// and the unedited text must parse without error.
    /// </summary>
    const string Parking = """
    {
      "name": "Lvl 7",
      "title": "Test bay",
      "objective": "Park.",
      "vehicle": { "kind": "car", "style": 1 },
      "start": { "x": 0, "z": 0, "yaw": 90 },
      "goal": { "x": 10, "z": 5, "yaw": 0, "width": 2.7, "length": 5.5, "facing": "out" },
      "cars": [ { "x": 7, "z": 5, "yaw": 0, "style": 3 } ],
      "bays": [ { "x": 10, "z": 5, "yaw": 0, "count": 4, "width": 2.7, "length": 5.5 } ],
      "barriers": [ { "x": 1, "z": 2, "yaw": 90 } ],
      "blocks": [ { "x": 3, "z": 4, "yaw": 0, "width": 1, "length": 6, "height": 1.4 } ],
      "decks": [ { "x": 20, "z": 0, "yaw": 90, "width": 10, "length": 20, "height": 1.2 } ],
      "ramps": [ { "x": 5, "z": 0, "yaw": 90, "width": 4, "length": 10, "height": 1.2 } ],
      "route": [ { "x": 10, "z": 5, "reverse": true, "stop": 1, "speed": 6 } ]
    }
    """;

    [Fact]
    public void The_parking_fields_of_the_level_format_read()
    {
        var d = LevelFileReader.Parse(Parking, "Lvl 7.json");
        Assert.Equal(LevelVehicleKind.Car, d.VehicleKind);
        Assert.Equal(LevelFacing.Out, d.GoalFacing);
        // Compares x, z, yaw and style in one go, which also catches two fields read in the wrong
        // order, as the four numbers differ.
        Assert.Equal(new LevelParkedCar(7, 5, 0, 3), d.ParkedCars.Single());
        Assert.Equal(4, d.BayRows.Single().Count);
        Assert.Equal(new LevelPose(1, 2, 90), d.Barriers.Single());
        Assert.Equal(1.4f, d.Blocks.Single().Height);
        Assert.Equal(6f, d.Route.Single().SpeedKmh);
        Assert.Equal(1.2f, d.Ramps.Single().Height);
        // the deck runs along x from 10 to 30, 5 m either side of z 0
        Assert.Equal(1.2f, d.GroundAt(28f, 4f));
        Assert.Equal(0f, d.GroundAt(28f, 6f));
    }

    /// <summary>
    /// Each row holds the dotted path to edit, the JSON text to put there (null removes the field),
    /// the name the error must report and a piece of its message. Paths write list positions as
    /// cars.0.style, while errors write cars[0].style.
    /// </summary>
    [Theory]
    [InlineData("goal.facing", "\"sideways\"", "goal.facing", "must be \"either\", \"in\" or \"out\"")]
    [InlineData("cars.0.style", "8", "cars[0].style", "between 0 and 7")]
    [InlineData("cars.0.yaw", null, "cars[0].yaw", "is missing")]
    [InlineData("bays.0.count", "0", "bays[0].count", "between 1 and 40")]
    [InlineData("blocks.0.width", "\"wide\"", "blocks[0].width", "must be a number")]
    [InlineData("vehicle.kind", "\"bus\"", "vehicle.kind", "\"car\"")]
    [InlineData("decks.0.height", "9", "decks[0].height", "between 0.05 and 8")]
    [InlineData("ramps.0.length", null, "ramps[0].length", "is missing")]
    public void A_wrong_parking_field_is_refused_naming_the_file_and_the_field(string field, string? value, string named, string problem)
    {
        // Parsed anew for each case, so an edit cannot carry over into the next one.
        var root = JsonNode.Parse(Parking)!.AsObject();
        var parts = field.Split('.');
        JsonNode node = root;
        // Stops one part short, at the parent of the field to change. For cars.0.yaw it goes to
        // the cars array, then to element 0, and leaves yaw in last; a part that reads as a number
        // is taken as an array index.
        for (int i = 0; i < parts.Length - 1; i++)
            node = int.TryParse(parts[i], out int k) ? node.AsArray()[k]! : node[parts[i]]!;
        var last = parts[^1];
        if (value == null) node.AsObject().Remove(last);
        else node[last] = JsonNode.Parse(value);
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(root.ToJsonString(), "Lvl 7.json"));
        Assert.Equal("Lvl 7.json", e.File);
        Assert.Equal(named, e.Field);
        Assert.Contains(problem, e.Message);
    }
}
