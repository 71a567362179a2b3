/*
 * Tests how LevelFileReader turns a level with several vehicles into legs: the top-level vehicle
 * is leg 0 and those in "next" follow in file order. Relay, Single and Pipe are base texts; the
 * refusal theory changes one field of a base and expects an error that names the file and the
 * field. Several rules span neighbouring legs, since a goal that hands over needs a vehicle after
 * it and a goal that ends the level must have none. The remaining tests read valid texts and
 * compare the legs, stations and props they give.
 */
using System.Text.Json.Nodes;

namespace Talvero.Game.Tests;

/// <summary>Level files with several vehicles: goal kinds, waiting vehicles, stations, planks and jumps.</summary>
public class LevelLegsFileTests
{
    // a refuel relay: the first truck refuels, the second waits for its turn
    const string Relay = """
    {
      "name": "Lvl 30",
      "title": "Relay",
      "vehicle": { "kind": "truck", "style": 1 },
      "start": { "x": 0, "z": 0, "yaw": 0 },
      "goal": { "x": 0, "z": 60, "yaw": 0, "width": 5, "length": 14, "kind": "refuel", "keep": false },
      "route": [ { "x": 0, "z": 60, "stop": 1 } ],
      "planks": [ { "x": 0, "z": 30, "yaw": 0, "vehicle": 1 } ],
      "jumps": [ { "x": 0, "z": 20, "yaw": 0 } ],
      "next": [
        {
          "vehicle": { "kind": "trailerTruck", "style": 2, "tanker": 3 },
          "start": { "x": 20, "z": 0, "yaw": 0 },
          "goal": { "x": 20, "z": 80, "yaw": 0, "width": 5, "length": 22, "kind": "refuelSecond" },
          "route": [ { "x": 20, "z": 80, "stop": 1 } ],
          "routeSpeed": 20
        }
      ]
    }
    """;

    // one truck to one goal
    const string Single = """
    {
      "name": "Lvl 32",
      "title": "Single",
      "vehicle": { "kind": "truck", "style": 1 },
      "start": { "x": 0, "z": 0, "yaw": 0 },
      "goal": { "x": 0, "z": 60, "yaw": 0, "width": 5, "length": 14 },
      "route": [ { "x": 0, "z": 60, "stop": 1 } ]
    }
    """;

    // a tanker parks, then rolls under the loading pipe
    const string Pipe = """
    {
      "name": "Lvl 31",
      "title": "Pipe",
      "vehicle": { "kind": "trailerTruck", "style": 1, "tanker": 2 },
      "start": { "x": 0, "z": 0, "yaw": 0 },
      "goal": { "x": 0, "z": 60, "yaw": 0, "width": 5, "length": 22, "kind": "firstBay" },
      "route": [ { "x": 0, "z": 60, "stop": 1 } ],
      "next": [
        { "vehicle": { "kind": "trailerTruck", "style": 1, "tanker": 2 }, "start": { "x": 0, "z": 65, "yaw": 0 },
          "station": { "kind": "pipe", "finalZ": 79, "seconds": 3 } }
      ]
    }
    """;

    [Fact]
    public void A_relay_reads_both_vehicles_their_goals_and_props_in_order()
    {
        var d = LevelFileReader.Parse(Relay, "Lvl 30.json");
        Assert.Equal(2, d.Legs.Count);
        Assert.Equal(LevelGoalKind.Refuel, d.Legs[0].GoalKind);
        Assert.False(d.Legs[0].KeepAfterRefuel);
        var second = d.Legs[1];
        Assert.Equal((LevelVehicleKind.TrailerTruck, 2, 3), (second.VehicleKind, second.VehicleStyle, second.Tanker));
        Assert.Equal(LevelGoalKind.RefuelSecond, second.GoalKind);
        Assert.Equal(new LevelPose(20, 80, 0), second.Goal);
        Assert.Equal(20f, second.RouteSpeedKmh);
        // The last number is the index of the leg the prop belongs to. The plank names vehicle 1,
        // the second truck; the jump names none and is read as 0, the first.
        Assert.Equal(new LevelFeature(0, 30, 0, 1), Assert.Single(d.Planks));
        Assert.Equal(0, Assert.Single(d.Jumps).Vehicle);

        // A leg with a station has neither goal nor route in the text; its route reads as an empty
        // list, so callers can loop over it without a null check.
        var pipe = LevelFileReader.Parse(Pipe, "Lvl 31.json").Legs[1];
        Assert.Equal(new LevelStation(LevelStationKind.Pipe, 79f, 3f), pipe.Station);
        Assert.Empty(pipe.Route);
    }

    [Fact]
    public void Each_vehicle_is_judged_facing_the_way_its_own_goal_says()
    {
        // Both goals have yaw 0 and differ only in "facing", so the result below can come only
        // from that field of each vehicle's own goal.
        const string twoCars = """
        {
          "name": "Lvl 33",
          "title": "Two cars",
          "vehicle": { "kind": "car", "style": 0 },
          "start": { "x": 0, "z": 0, "yaw": 0 },
          "goal": { "x": 0, "z": 30, "yaw": 0, "width": 3, "length": 5.5, "kind": "firstBay", "facing": "in" },
          "route": [ { "x": 0, "z": 30, "stop": 1 } ],
          "next": [
            { "vehicle": { "kind": "car", "style": 3 }, "start": { "x": 10, "z": 0, "yaw": 0 },
              "goal": { "x": 10, "z": 30, "yaw": 0, "width": 3, "length": 5.5, "kind": "secondBay", "facing": "out" },
              "route": [ { "x": 10, "z": 30, "reverse": true } ] }
          ]
        }
        """;
        var legs = LevelFileReader.Parse(twoCars, "Lvl 33.json").Legs;
        Assert.Equal(new[] { LevelFacing.In, LevelFacing.Out }, legs.Select(l => l.GoalFacing));
        // a goal that says nothing may be entered either way
        Assert.All(LevelFileReader.Parse(Relay, "Lvl 30.json").Legs, l => Assert.Equal(LevelFacing.Either, l.GoalFacing));
    }

    /// <summary>
    /// Each row holds a base text, the path to change, the new JSON or null to drop the field, the
    /// field the error must name, and a piece of the message. The named field may differ from the
    /// changed one: dropping "next" from Relay is reported at goal.kind, which then has nobody to
    /// hand over to. In Pipe the tanker starts at z 65 with yaw 0, so a finalZ of 50 lies behind it
    /// and 120 lies 55 m ahead, beyond the 40 m allowed.
    /// </summary>
    public static TheoryData<string, string, string?, string, string> Refusals() => new()
    {
        // the goal and the chain of vehicles
        { Relay, "goal.kind", "\"valet\"", "goal.kind", "must be one of \"park\"" },
        { Relay, "next", null, "goal.kind", "hands over, but no vehicle waits in \"next\"" },
        { Relay, "next.0.goal.kind", "\"park\"", "next[0].goal.kind", "after a \"refuel\" the next vehicle refuels at \"refuelSecond\"" },
        { Relay, "goal.kind", "\"liftDoor\"", "next[0].goal.kind", "after a \"liftDoor\" the next vehicle's goal must be \"lift\"" },
        { Relay, "goal.kind", "\"park\"", "goal.kind", "ends the level, but more vehicles wait" },
        { Single, "goal.kind", "\"connector\"", "goal.kind", "only a \"convoyTruck\" couples" },
        { Single, "goal.kind", "\"cutScene\"", "goal.drive", "at least two points" },
        { Single, "goal.kind", "\"dropBay\"", "goal.kind", "hands over, but no vehicle waits" },
        { Relay, "goal.drive", "[ { \"x\": 1, \"z\": 2 } ]", "goal.drive", "belongs only to a \"cutScene\" goal" },
        // a waiting vehicle's own fields
        { Relay, "next.0.vehicle.kind", "\"bus\"", "next[0].vehicle.kind", "must be one of" },
        { Relay, "next.0.vehicle.style", "12", "next[0].vehicle.style", "between 0 and 7" },
        { Relay, "next.0.goal.width", "\"wide\"", "next[0].goal.width", "must be a number" },
        { Relay, "next.0.goal.facing", "\"sideways\"", "next[0].goal.facing", "must be \"either\", \"in\" or \"out\"" },
        { Relay, "next.0.route", null, "next[0].route", "is missing" },
        { Relay, "next.0.station", "{ \"kind\": \"pump\" }", "next[0]", "either a goal to drive to or a station" },
        { Relay, "planks.0.vehicle", "2", "planks[0].vehicle", "between 0 and 1" },
        // stations
        { Pipe, "next.0.station.kind", "\"hose\"", "next[0].station.kind", "must be one of \"pipe\", \"pump\"" },
        { Pipe, "next.0.station.finalZ", null, "next[0].station.finalZ", "is missing" },
        { Pipe, "next.0.station.finalZ", "50", "next[0].station.finalZ", "ahead of the tanker's start" },
        { Pipe, "next.0.station.finalZ", "120", "next[0].station.finalZ", "at most 40 m" },
        { Pipe, "next.0.start.yaw", "90", "next[0].start.yaw", "must face along z" },
        { Pipe, "goal.kind", "\"park\"", "goal.kind", "ends the level, but more vehicles wait" },
        { Pipe, "next.0.station.seconds", "0", "next[0].station.seconds", "between 0.2 and 10" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_bad_goal_station_or_waiting_vehicle_is_refused_naming_the_file_and_the_field(string text, string field, string? value, string named, string problem)
    {
        var root = JsonNode.Parse(text)!.AsObject();
        var parts = field.Split('.');
        JsonNode node = root;
        // Stops at the parent of the last part: "next.0.station.finalZ" goes through next, element
        // 0 and station. The last part must name a property, not a list index.
        for (int i = 0; i < parts.Length - 1; i++)
            node = int.TryParse(parts[i], out int k) ? node[k]! : node[parts[i]]!;
        var obj = node.AsObject();
        // Remove does nothing when the field is absent, so a row can also add one, such as
        // goal.drive or the station of Relay's second vehicle.
        obj.Remove(parts[^1]);
        if (value != null) obj[parts[^1]] = JsonNode.Parse(value);
        // The file name is taken from the level's own name, so the check that the two match passes
        // for each base text and the changed field is what gets refused.
        string file = (string)root["name"]! + ".json";

        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(root.ToJsonString(), file));
        // The quote after the field's name makes this an exact match: "next[0]" does not accept an
        // error about "next[0].station".
        Assert.StartsWith($"{file}: field \"{named}\"", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.Equal(named, e.Field);
    }

    [Fact]
    public void A_pump_station_needs_no_roll_and_a_tanker_rolling_south_rolls_to_a_smaller_z()
    {
        var pump = JsonNode.Parse(Pipe)!.AsObject();
        // Replacing the whole station also drops finalZ and seconds, so this shows that a pump is
        // read without either.
        pump["next"]![0]!["station"] = JsonNode.Parse("{ \"kind\": \"pump\" }");
        Assert.Equal(LevelStationKind.Pump, LevelFileReader.Parse(pump.ToJsonString(), "Lvl 31.json").Legs[1].Station!.Kind);

        // With yaw 180 the tanker faces towards smaller z, so "ahead" changes sign: from 65 to 51
        // is a roll of 14 m, as long as the one from 65 to 79 in Pipe. The tree is parsed afresh
        // because the pump case has changed its own.
        var south = JsonNode.Parse(Pipe)!.AsObject();
        south["next"]![0]!["start"]!["yaw"] = 180;
        south["next"]![0]!["station"]!["finalZ"] = 51;
        Assert.Equal(51f, LevelFileReader.Parse(south.ToJsonString(), "Lvl 31.json").Legs[1].Station!.FinalZ);
    }
}
