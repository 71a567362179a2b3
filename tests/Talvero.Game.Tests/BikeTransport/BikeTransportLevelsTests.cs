/*
 * Checks the shipped bike transport levels, both as data and in the running scene. The uniqueness
 * test only reads definitions, while the others start a headless host through BikeTransportPlay
 * and then look at vehicles, arrows or street colliders. BikeTransportPlay.Controller is a static
 * instance that comes with the loaded scene, so a host has to be started before it is used.
 */
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>The twenty bike transport levels as content: each its own task, and bays judged the way their files say.</summary>
public class BikeTransportLevelsTests
{
    /// <summary>
    /// Rounds to at most one decimal, so the text works as a tolerant key: starts at 12.04 and 12
    /// both read "12" and count as the same place. Headings are not part of it.
    /// </summary>
    static string Place(LevelLeg leg) => $"{leg.Start.X:0.#},{leg.Start.Z:0.#} -> {leg.Goal.X:0.#},{leg.Goal.Z:0.#}";

    [Fact]
    public void No_vehicle_repeats_a_run_of_another_level_of_this_mode_or_of_car_parking()
    {
        var parking = new Dictionary<string, string>();
        foreach (int i in ParkingPlay.Shipped())
        {
            var d = ParkingPlay.Definition(i);
            // The indexer overwrites, so parking levels may share a run among themselves; the last
            // name is the one reported.
            foreach (var leg in d.Legs) parking[Place(leg)] = d.Name;
        }
        var seen = new Dictionary<string, string>();
        var titles = new HashSet<string>();
        foreach (int i in BikeTransportPlay.Shipped().Order())
        {
            var d = BikeTransportPlay.Definition(i);
            Assert.True(titles.Add(d.Title), $"{d.Name} repeats the title {d.Title}");
            Assert.False(string.IsNullOrWhiteSpace(d.Objective), d.Name);
            foreach (var leg in d.Legs)
            {
                string run = Place(leg);
                Assert.False(parking.TryGetValue(run, out var p), $"{d.Name} drives car parking {p}'s run {run}");
                // TryAdd leaves the first owner in place when it fails, so the message can name
                // it. Two equal legs inside one level fail here too.
                Assert.True(seen.TryAdd(run, d.Name), $"{d.Name} repeats {(seen.TryGetValue(run, out var o) ? o : "")}'s run {run}");
            }
        }
    }

    [Theory]
    [InlineData(10)]   // reversed in, nose out for the next call
    [InlineData(16)]   // turned round to face east
    public void A_car_in_its_bay_the_wrong_way_round_is_not_parked_and_the_right_way_wins(int index)
    {
        using var host = BikeTransportPlay.Start(index);
        var gc = BikeTransportPlay.Controller;
        int k = gc.Current;
        // The position is the same as in the second placement and only the heading differs, so a
        // zero count here comes down to the heading.
        BikeTransportPlay.PlaceInBay(k, yawOffset: 180f);
        host.RunSeconds(1.0);
        Assert.Equal(0, gc.ParkCount);
        Assert.False(gc.Won);
        BikeTransportPlay.PlaceInBay(k);
        host.RunSeconds(1.0);
        Assert.True(gc.Won);
    }

    [Fact]
    public void On_a_detour_through_town_a_chevron_before_each_turn_points_the_way()
    {
        const int detour = 7;
        using var host = BikeTransportPlay.Start(detour);
        var def = BikeTransportPlay.Definition(detour);
        Assert.True(def.Turns.Count >= 4, $"{def.Turns.Count} turns");
        var level = BikeTransportPlay.Controller.LevelObject(detour)!;
        for (int i = 0; i < def.Turns.Count; i++)
        {
            var t = def.Turns[i];
            var arrow = level.Find("TurnArrow" + i);
            Assert.NotNull(arrow);
            Assert.True(arrow!.ActiveInHierarchy);
            // it points across the way the car comes: to the right for a right turn
            float coming = t.Yaw * MathF.PI / 180f;
            // This is the driver's right-hand side on the ground: yaw 0 faces +Z and gives (1, 0,
            // 0), yaw 90 faces +X and gives (0, 0, -1). A left turn flips the sign of the dot
            // product below, and 0.9 allows about 25 degrees of error.
            var across = new System.Numerics.Vector3(MathF.Cos(coming), 0f, -MathF.Sin(coming));
            var points = arrow.Transform.Forward;
            Assert.True(System.Numerics.Vector3.Dot(points, across) * (t.Right ? 1f : -1f) > 0.9f, $"turn {i} ({(t.Right ? "right" : "left")}) points {points}");
        }
    }

    [Fact]
    public void The_back_streets_and_the_station_road_are_clear_of_buildings_along_their_middle()
    {
        using var host = BikeTransportPlay.Start(1);
        var points = new List<(float X, float Z)>();
        // Samples lie 4 units apart and stop 8 units short of the crossing streets, which keeps
        // them off the corners.
        for (float x = BikeTownMap.WestStreetX + 8f; x < ParkingMap.SideStreetX - 8f; x += 4f) points.Add((x, BikeTownMap.SouthStreetZ));
        for (float z = BikeTownMap.SouthStreetZ + 8f; z < ParkingMap.MainStreetZ - 8f; z += 4f) points.Add((BikeTownMap.WestStreetX, z));
        // This road runs towards lower z, hence the falling loop. ForecourtCenter is a flat map
        // point, so its Y is a world z.
        for (float z = BikeTownMap.SouthStreetZ - 8f; z > BikeTownMap.ForecourtCenter.Y; z -= 4f) points.Add((BikeTownMap.StationGateX, z));
        foreach (var (x, z) in points)
        {
            // The ray starts at height 6 and is 5.8 long, so it ends at 0.2 and does not reach a
            // road surface at height 0. Triggers are left out because they do not block a vehicle.
            bool hit = host.World.Physics.RaycastDown(new System.Numerics.Vector3(x, 6f, z), 5.8f, out var h, null, includeTriggers: false);
            Assert.False(hit, $"{(hit ? h.Object.Name : "")} stands on the street at {x}, {z}");
        }
    }
}
