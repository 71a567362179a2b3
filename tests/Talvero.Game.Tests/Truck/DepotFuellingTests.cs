/*
 * Plays the filling-bay level (index 7) on a headless host, from its opening to the payout. One
 * test skips the opening by hand. The others go through AtTheBay, which plays the opening, lets an
 * autopilot drive the rig and stops once EightDemo has its own display truck. From there they
 * check how the display rig stands at the pump, or press the fill button and follow the timing to
 * completion. Each test disposes its own host.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Tests;

/// <summary>Level 8: the tanker rig driven to the depot's filling bay and filled there.</summary>
public class DepotFuellingTests
{
    static int Rigs(HeadlessHost host) => host.World.FindComponents<Talvero.Vehicles.TrailerController>().Count;

    [Fact]
    public void Skip_before_four_seconds_places_the_rig_once()
    {
        using var host = LevelPlay.Start(7);
        var demo = host.World.FindComponent<EightDemo>()!;
        Assert.Null(GameController.instance!.CurrentTrailer);
        host.RunSeconds(1);
        Assert.True(host.Click("DepotSkip"));
        Assert.NotNull(GameController.instance!.CurrentTrailer);
        Assert.False(demo.Camera!.ActiveSelf);
        // The button has already run Skip, so this is a second call, and the 5 s after it carry
        // the clock to about 6 s, past the four-second mark. One TrailerController at the end
        // means neither the repeat nor the elapsed time placed another rig.
        demo.Skip();
        host.RunSeconds(5);
        Assert.Equal(1, Rigs(host));
        Assert.True(LevelPlay.Drivable(host));
    }

    /// <summary>
    /// The autopilot needs CurrentTrailer, which is still null right after Start, so the opening
    /// has to finish first. MyTruck turning non-null is the sign that the bay has taken the rig.
    /// The caller owns the returned host.
    /// </summary>
    static (HeadlessHost host, EightDemo demo) AtTheBay(int vehicle = 0, int tanker = 0)
    {
        var host = LevelPlay.Start(7, s =>
        {
            s.SetInt(PrefKeys.CurrentVehicle, vehicle);
            s.SetInt(PrefKeys.CurrentTanker, tanker);
        });
        var demo = host.World.FindComponent<EightDemo>()!;
        Assert.True(LevelPlay.PlayOpening(host));
        LevelAutopilot.Attach(GameController.instance!.CurrentTrailer!, LevelPlay.Definition(7));
        Assert.True(host.RunUntil(() => demo.MyTruck != null, 150));
        return (host, demo);
    }

    [Theory]
    [InlineData(0, 0, 1.5f, 8f, false)]
    [InlineData(2, 3, 12f, 0.55f, true)]
    [InlineData(5, 5, 1f, 1f, false)]
    public void At_the_bay_the_rig_is_shown_at_the_pump_at_real_size(int vehicle, int tanker, float truckScale, float trailerScale, bool turned)
    {
        var (host, demo) = AtTheBay(vehicle, tanker);
        using var _ = host;
        Assert.Null(GameController.instance!.CurrentTrailer);
        Assert.False(GameController.instance.CarController!.ActiveSelf);
        Assert.True(demo.Fade!.ActiveSelf);
        Assert.Equal(new Vector3(truckScale), demo.MyTruck!.Transform.LocalScale);
        Assert.Equal(new Vector3(trailerScale), demo.MyTrailer!.Transform.LocalScale);
        var marker = demo.SpwanPositionTrucks[vehicle]!.Transform.Rotation;
        var expected = turned ? Transform.FromEuler(EightDemo.TurnedTruck) : marker;
        // A quaternion and its negative are the same turn, hence the absolute value; 0.9999 allows
        // roughly 1.6 degrees of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, demo.MyTruck.Transform.Rotation)) > 0.9999f);
        foreach (var part in new[] { demo.MyTruck.FindDeep("Body")!, demo.MyTrailer.FindDeep("Tank")! })
        {
            var r = part.GetComponent<MeshRenderer>()!;
            // The sizes match only if the scales down the hierarchy multiply to about 1: under a
            // truck root scaled 12, the body must be shrunk to 1/12.
            Assert.True(Vector3.Distance(r.Mesh!.Bounds.Size, r.Mesh.Bounds.Size * r.Transform.LossyScale) < 0.01f, part.Name + " is not at real size");
        }
    }

    [Fact]
    public void One_fill_runs_the_nozzle_and_the_fuel_bar_and_ends_the_level_ten_seconds_later()
    {
        var (host, demo) = AtTheBay();
        using var _ = host;
        Assert.True(host.RunUntil(() => host.IsShown(CutSceneBuilder.NozzleFillButtonName), 8));
        Assert.True(demo.Part_3!.ActiveSelf);
        Assert.False(demo.Fade!.ActiveSelf);
        int coins = host.Settings.GetInt(PrefKeys.Coins);
        Assert.True(host.Click(CutSceneBuilder.NozzleFillButtonName));
        demo.PressFill();
        host.RunSeconds(EightDemo.NozzleSeconds + 0.1);
        Assert.True(demo.Particle!.ActiveSelf);
        host.RunSeconds(EightDemo.FillSeconds - 0.3);
        Assert.False(LevelPlay.Complete(host));
        // The waits so far add up to NozzleSeconds + FillSeconds - 0.2, and this one takes them to
        // 0.2 past the sum, so completion is pinned to within 0.2 s either side.
        host.RunSeconds(0.4);
        Assert.True(LevelPlay.Complete(host));
        Assert.False(demo.Particle.ActiveSelf);
        host.RunSeconds(5);
        Assert.Equal(coins + 500, host.Settings.GetInt(PrefKeys.Coins));
        Assert.Single(MissionRig.Events(host), e => e.Contains("Success_Mode_1_Level_7", StringComparison.Ordinal));
    }
}
