using Talvero.Engine;

namespace Talvero.Game.Tests;

public class ShippedLevelsTests
{
    static readonly int[] Numbers = Array.ConvertAll(LevelPlay.ShippedIndices(), i => i + 1);

    static LevelDefinition Read(int n) =>
        LevelFileReader.ReadFile(Path.Combine(HeadlessHost.FindAssetsDir(), "levels", $"Lvl {n}.json"));

    [Fact]
    public void Every_shipped_level_reads_and_is_a_different_drive()
    {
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
            float px = d.Start.X;
            foreach (var p in d.Route)
            {
                reverse |= p.Reverse;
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
            return len + 40f * (d.Gates.Count + d.Checkpoints.Count) + 10f * d.Money.Count
                   + (d.Sky != LevelSky.Day ? 100f : 0f) + (d.VehicleKind == LevelVehicleKind.TrailerTruck ? 150f : 0f);
        }
        float first = 0f, last = 0f;
        for (int n = 11; n <= 15; n++) first += Work(Read(n));
        for (int n = 21; n <= 25; n++) last += Work(Read(n));
        Assert.True(last > first * 1.3f, $"levels 21-25 ask {last:0}, levels 11-15 {first:0}");
    }
}
