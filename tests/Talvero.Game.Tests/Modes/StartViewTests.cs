using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;

namespace Talvero.Game.Tests;

/// <summary>What the follow camera sees as a level starts: the rider or car, not a lamp post on the pavement.</summary>
public class StartViewTests
{
    public static TheoryData<string> Modes() => new() { nameof(ModeTable.CarParking), nameof(ModeTable.BikeParking), nameof(ModeTable.BikeTransport) };

    static ModeRules Rules(string mode) => mode switch
    {
        nameof(ModeTable.CarParking) => ModeTable.CarParking,
        nameof(ModeTable.BikeParking) => ModeTable.BikeParking,
        _ => ModeTable.BikeTransport,
    };

    /// <summary>
    /// Nothing of the town's dressing stands tall in the ground between any level's start and the
    /// camera's first place behind it (bike parking 30 began looking past a street light a metre off).
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void No_street_light_tree_or_house_stands_between_a_start_and_its_camera(string mode)
    {
        var rules = Rules(mode);
        using var host = ModePlay.Start(rules, 0);
        var hits = new List<Collider>();
        var bad = new List<string>();
        foreach (int level in ModePlay.Shipped(rules))
        {
            var def = LevelFileReader.ReadFile(Path.Combine(ModePlay.LevelsDir(rules), "Lvl " + (level + 1) + ".json"));
            foreach (var leg in def.Legs)
            {
                var view = ParkingScene.StartView(leg.Start);
                // above walls, cones and parked cars, below the lamps' heads and the trees' crowns
                var centre = new Vector3(view.Center.X, 3.2f, view.Center.Y);
                var half = new Vector3(view.HalfSize.X, 1f, view.HalfSize.Y);
                hits.Clear();
                host.World.Physics.OverlapBox(centre, half, Quaternion.CreateFromAxisAngle(Vector3.UnitY, view.Yaw * MathF.PI / 180f), hits, includeTriggers: false);
                foreach (var c in hits)
                    if (InTown(c.Object)) bad.Add($"{def.Name}: {Named(c.Object)} in the view back from {leg.Start}");
            }
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    /// <summary>The lot's lamps stand well to the side of every start's view: beside the camera a pole filled half the picture.</summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void The_lots_lamps_stand_well_clear_of_every_start_view(string mode)
    {
        var rules = Rules(mode);
        using var host = ModePlay.Start(rules, 0);
        var lamps = host.World.FindAny("Places")?.Children.Where(c => c.Name == "Street light").ToList() ?? [];
        var bad = new List<string>();
        foreach (int level in ModePlay.Shipped(rules))
        {
            var def = LevelFileReader.ReadFile(Path.Combine(ModePlay.LevelsDir(rules), "Lvl " + (level + 1) + ".json"));
            foreach (var leg in def.Legs)
            {
                var near = ParkingScene.StartView(leg.Start).Inflate(ParkingScene.LampClearance - 0.5f);
                foreach (var lamp in lamps)
                    if (near.Contains(new Vector2(lamp.Transform.Position.X, lamp.Transform.Position.Z))) bad.Add($"{def.Name}: a lamp at {lamp.Transform.Position}");
            }
        }
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(180f, 0f, -1f)]
    public void The_kept_clear_ground_runs_back_from_the_start_along_its_heading(float yaw, float fx, float fz)
    {
        var start = new LevelPose(10f, 20f, yaw);
        var view = ParkingScene.StartView(start);
        var at = new Vector2(10f, 20f);
        var forward = new Vector2(fx, fz);
        var side = new Vector2(fz, -fx);
        Assert.True(view.Contains(at), "the start");
        Assert.True(view.Contains(at - forward * 8.5f), "the camera's place");
        Assert.True(view.Contains(at - forward * 5f + side * 2.5f), "beside the line to the camera");
        Assert.False(view.Contains(at + forward * 4f), "the way ahead is the level's");
        Assert.False(view.Contains(at - forward * 5f + side * 6f), "across the road");
    }

    // the town's dressing, and the lot's own lamps (bike parking 4, 26 and 34 began with one between rider and camera)
    static bool InTown(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if ((p.Name == "Colliders" && p.Parent is { Name: "World" }) || p.Name == "Places") return true;
        return false;
    }

    static string Named(SceneObject o) => o.Parent == null ? o.Name : Named(o.Parent) + "/" + o.Name;
}
