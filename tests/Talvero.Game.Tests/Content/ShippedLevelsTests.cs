/*
 * Reads the level files in the assets folder and checks them as a set: no two repeat a title or a
 * start and goal, together they use the listed features, and later groups ask for more than
 * earlier ones. The two tests that compare groups each score a level with a local Work function,
 * in metres of route plus fixed extras. Files are read again on each call to Read, so a level that
 * cannot be read fails each test that reaches it.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests;

public class ShippedLevelsTests
{
    /// <summary>
    /// The indices count from zero and the file names from one, so index 10 becomes "Lvl 11.json".
    /// </summary>
    static readonly int[] Numbers = Array.ConvertAll(LevelPlay.ShippedIndices(), i => i + 1);

    static LevelDefinition Read(int n) =>
        LevelFileReader.ReadFile(Path.Combine(HeadlessHost.FindAssetsDir(), "levels", $"Lvl {n}.json"));

    [Fact]
    public void Every_shipped_level_reads_and_is_a_different_drive()
    {
        // One set holds both titles and start-and-goal texts. Add returns false for a value
        // already present, which is what makes a repeat fail.
        var seen = new HashSet<string>();
        foreach (int n in Numbers)
        {
            var d = Read(n);
            Assert.False(string.IsNullOrWhiteSpace(d.Objective), d.Name);
            Assert.True(seen.Add(d.Title), $"{d.Name} repeats the title {d.Title}");
            Assert.True(seen.Add($"{d.Start} {d.Goal}"), $"{d.Name} repeats another level's start and goal");
        }
    }

    [Fact]
    public void The_levels_cover_every_kind_of_drive()
    {
        bool gates = false, money = false, checkpoints = false, night = false, rain = false, reverse = false, bridge = false, trailer = false, hill = false;
        foreach (int n in Numbers)
        {
            var d = Read(n);
            gates |= d.Gates.Count > 0;
            money |= d.Money.Count > 0;
            checkpoints |= d.Checkpoints.Count > 1;
            night |= d.Sky == LevelSky.Night;
            rain |= d.Sky == LevelSky.Rain;
            trailer |= d.VehicleKind == LevelVehicleKind.TrailerTruck;
            // Holds the X of the previous point, beginning at the start, so that each stretch can
            // be tested by both its ends.
            float px = d.Start.X;
            foreach (var p in d.Route)
            {
                reverse |= p.Reverse;
                // A crossing counts only when one stretch begins below the river's X range and
                // ends above it. A route point within the river's width, or a drive the other way,
                // does not set the flag.
                bridge |= px < MissionMap.RiverMinX && p.X > MissionMap.RiverMaxX;
                hill |= p.X < MissionMap.GridMinX - 30f;
                px = p.X;
            }
        }
        Assert.True(gates && money && checkpoints && night && rain && reverse && bridge && trailer && hill);
    }

    [Fact]
    public void Later_levels_ask_for_more()
    {
        // a rough measure of the work a level asks: route length plus its props and the weather
        static float Work(LevelDefinition d)
        {
            float len = 0f;
            float x = d.Start.X, z = d.Start.Z;
            foreach (var p in d.Route)
            {
                len += MathF.Sqrt((p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z));
                x = p.X;
                z = p.Z;
            }
            // Example: a 50 m route with one gate, one checkpoint and one coin, at night with a
            // trailer, scores 50 + 80 + 10 + 100 + 150 = 390.
            return len + 40f * (d.Gates.Count + d.Checkpoints.Count) + 10f * d.Money.Count
                   + (d.Sky != LevelSky.Day ? 100f : 0f) + (d.VehicleKind == LevelVehicleKind.TrailerTruck ? 150f : 0f);
        }
        // Groups of five are summed, so a single easy level among the later ones does not fail the
        // test.
        float first = 0f, last = 0f;
        for (int n = 11; n <= 15; n++) first += Work(Read(n));
        for (int n = 21; n <= 25; n++) last += Work(Read(n));
        Assert.True(last > first * 1.3f, $"levels 21-25 ask {last:0}, levels 11-15 {first:0}");
    }

    [Fact]
    public void The_truck_levels_play_every_goal_kind_station_plank_and_jump()
    {
        var goals = new HashSet<LevelGoalKind>();
        var stations = new HashSet<LevelStationKind>();
        var vehicles = new HashSet<LevelVehicleKind>();
        bool planks = false, jumps = false, kept = false, cleared = false;
        foreach (int n in Numbers)
        {
            var d = Read(n);
            planks |= d.Planks.Count > 0;
            jumps |= d.Jumps.Count > 0;
            foreach (var leg in d.Legs)
            {
                vehicles.Add(leg.VehicleKind);
                // A leg with a station is not driven to a goal, so its GoalKind is left out;
                // counting it could hide that no level really uses that kind.
                if (leg.Station != null) { stations.Add(leg.Station.Kind); continue; }
                goals.Add(leg.GoalKind);
                if (leg.GoalKind == LevelGoalKind.Refuel) { kept |= leg.KeepAfterRefuel; cleared |= !leg.KeepAfterRefuel; }
            }
        }
        // Comparing with the size of the enum means that a newly added kind fails here until some
        // level uses it.
        Assert.Equal(Enum.GetValues<LevelGoalKind>().Length, goals.Count);
        Assert.Equal(Enum.GetValues<LevelStationKind>().Length, stations.Count);
        // bikes are ridden in the bike modes only
        Assert.Equal(Enum.GetValues<LevelVehicleKind>().Where(k => k != LevelVehicleKind.Bike).Order(), vehicles.Order());
        Assert.True(planks && jumps, "a loading plank and a jump are on some level's way");
        Assert.True(kept && cleared, "a first refuelling station keeps its truck on one level and clears it on another");
    }

    [Fact]
    public void The_last_five_truck_levels_ask_for_more_than_the_five_before_and_the_last_is_the_hardest()
    {
        // the route of every vehicle, the props on the way, the weather, trailers and hand-overs
        static float Work(LevelDefinition d)
        {
            // Each leg is measured from its own vehicle's start, so the gap between one vehicle's
            // goal and the next one's start adds nothing. Instead each hand-over adds 100, which
            // is Legs.Count - 1 times.
            float len = 0f;
            foreach (var leg in d.Legs)
            {
                float x = leg.Start.X, z = leg.Start.Z;
                foreach (var p in leg.Route)
                {
                    len += MathF.Sqrt((p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z));
                    x = p.X;
                    z = p.Z;
                }
            }
            return len + 40f * (d.Gates.Count + d.Checkpoints.Count) + 10f * d.Money.Count + 100f * (d.Legs.Count - 1)
                   + (d.Sky != LevelSky.Day ? 100f : 0f) + (d.VehicleKind == LevelVehicleKind.TrailerTruck ? 150f : 0f);
        }
        float first = 0f, last = 0f, hardest = 0f;
        for (int n = 26; n <= 30; n++) first += Work(Read(n));
        for (int n = 36; n <= 40; n++) last += Work(Read(n));
        // Level 40 is left out of the maximum; with it in, the strict comparison below could never
        // hold.
        for (int n = 26; n <= 39; n++) hardest = MathF.Max(hardest, Work(Read(n)));
        Assert.True(last > first * 1.25f, $"levels 36-40 ask {last:0}, levels 26-30 {first:0}");
        Assert.True(Work(Read(40)) > hardest, "level 40 is the hardest drive of the mode");
    }
}
