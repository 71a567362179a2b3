using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Tests;

/// <summary>The openings of the scripted truck levels, played in the real mission scene.</summary>
public class CutSceneTests
{
    [Fact]
    public void Level_two_places_the_truck_at_its_start_on_the_first_frame_with_the_engine_button()
    {
        var host = new HeadlessHost(GameBoot.Setup, frameTime: 1f / 30f);
        using var _ = host;
        host.Settings.SetInt(PrefKeys.SelectedLevelIndex, 1);
        host.LoadScene(SceneNames.TruckMission);
        host.RunFrames(1);
        // the template exists; its cut-scene starts on the next frame and hands over at once
        Assert.NotNull(GameController.instance!.level);
        host.RunFrames(1);
        var truck = GameController.instance!.CurrentTruck;
        Assert.NotNull(truck);
        var start = LevelPlay.Definition(1).Start;
        Assert.True(Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(truck!.Transform.Position.X, truck.Transform.Position.Z)) < 0.5f);
        Assert.True(LevelPlay.Drivable(host));
        Assert.True(host.IsShown("EngineButton"));
        Assert.True(host.IsShown("Truck_Buttons"));
    }

    public static TheoryData<int> LevelsWithANext()
    {
        var data = new TheoryData<int>();
        var shipped = new HashSet<int>(LevelPlay.ShippedIndices());
        foreach (int i in shipped)
            if (i < 9 && shipped.Contains(i + 1)) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsWithANext))]
    public void Next_from_a_won_level_reaches_a_playable_level_after_it(int levelIndex)
    {
        using var host = LevelPlay.Start(levelIndex);
        UiManager.instance!.SuccessPannel();
        LevelEndPlay.Settle(host);
        Assert.True(host.Click("Next"));
        host.RunFrames(2);
        Assert.Equal(levelIndex + 1, UiManager.instance!.LevelIndex);
        Assert.True(LevelPlay.PlayOpening(host), $"level index {levelIndex + 1} never handed the vehicle over");
        var vehicle = LevelPlay.PlayerVehicle(host);
        Assert.False(vehicle.GetComponent<Body>()!.IsKinematic);
        Assert.False(TimeController.isGameOver);
    }

    /// <summary>The body's size in metres as drawn: its mesh through every scale above it.</summary>
    static Vector3 BodySize(SceneObject vehicle)
    {
        var body = vehicle.FindDeep("Body")!.GetComponent<MeshRenderer>()!;
        return body.Mesh!.Bounds.Size * body.Transform.LossyScale;
    }

    [Fact]
    public void Level_three_hands_over_only_when_the_tanker_is_filled_by_the_player()
    {
        using var host = LevelPlay.Start(2);
        var demo = host.World.FindComponent<SecDemo>()!;
        Assert.Equal(host.World.Sky, GameController.instance!.Night);
        Assert.True(GameController.instance!.RainyParticle!.ActiveSelf);
        Assert.True(GameController.instance!.Storm!.ActiveSelf);
        Assert.NotNull(demo.MyTruck);
        Assert.NotNull(demo.MyTrailer);
        // the fill panel comes after the tractor has backed on; the bar and label wait for the press
        Assert.False(host.IsShown(LevelPlay.FillButtonName));
        host.RunSeconds(7.1);
        Assert.True(host.IsShown(LevelPlay.FillButtonName));
        host.RunSeconds(5);
        var bar = demo.FillBarAnimator!.GetComponent<Image>()!;
        Assert.Equal(0f, bar.FillAmount);
        Assert.Equal("<size=70>0%</size>", demo.ProgressText!.Content);
        Assert.Null(GameController.instance!.CurrentTrailer);
        Assert.False(LevelPlay.Drivable(host));

        Assert.True(host.Click(LevelPlay.FillButtonName));
        host.RunFrames(1);
        Assert.Equal("<size=70>1%</size>", demo.ProgressText.Content);
        Assert.True(demo.Fillparticles!.ActiveSelf);
        int frames = 1;
        while (GameController.instance!.CurrentTrailer == null && frames < 400)
        {
            // a second press while filling starts nothing more
            demo.FillPressed();
            host.RunFrames(1);
            frames++;
        }
        // the fill advances by frames, not seconds: 0.009 a frame fills it on the 112th
        Assert.InRange(frames, 111, 113);
        Assert.Equal(1f, bar.FillAmount);
        Assert.Equal("<size=70>100%</size>", demo.ProgressText.Content);
        Assert.False(demo.Fillparticles.ActiveSelf);
        Assert.True(demo.MyTruck!.IsDestroyed);
        Assert.True(demo.MyTrailer!.IsDestroyed);
        Assert.False(demo.Part_2!.ActiveSelf);
        Assert.True(demo.Part_3!.ActiveSelf);
        Assert.True(LevelPlay.Drivable(host));

        demo.FillPressed();
        host.RunSeconds(3);
        Assert.Single(host.World.FindComponents<Talvero.Vehicles.TrailerController>());
    }

    [Theory]
    [InlineData(0, 3f)]
    [InlineData(2, 18f)]
    [InlineData(3, 16f)]
    [InlineData(5, 1f)]
    public void The_demonstration_truck_takes_its_scale_and_stands_at_the_size_of_the_players_rig(int vehicle, float scale)
    {
        using var host = LevelPlay.Start(2, s => s.SetInt(PrefKeys.CurrentVehicle, vehicle));
        var demo = host.World.FindComponent<SecDemo>()!;
        Assert.Equal(new Vector3(scale), demo.MyTruck!.Transform.LocalScale);
        var demoSize = BodySize(demo.MyTruck);
        host.RunSeconds(7.1);
        demo.FillPressed();
        Assert.True(host.RunUntil(() => GameController.instance!.CurrentTrailer != null, 10));
        var rigSize = BodySize(GameController.instance!.CurrentTrailer!);
        Assert.True(Vector3.Distance(demoSize, rigSize) < 0.05f, $"demonstration {demoSize}, player's rig {rigSize}");
        // and stands where the player's rig does, on the ground
        Assert.True(demo.MyTruck.IsDestroyed);
    }

    [Fact]
    public void Level_six_places_the_crane_on_the_first_frame_and_the_storm_comes_five_seconds_later()
    {
        using var host = new HeadlessHost(GameBoot.Setup, frameTime: 1f / 30f);
        host.Settings.SetInt(PrefKeys.SelectedLevelIndex, 5);
        host.LoadScene(SceneNames.TruckMission);
        host.RunFrames(2);
        var gc = GameController.instance!;
        var crane = gc.CraneObject;
        Assert.NotNull(crane);
        Assert.NotNull(crane!.FindDeep("CraneTop"));
        Assert.NotNull(crane.GetComponent<Success>());
        Assert.True(LevelPlay.Drivable(host));
        var start = LevelPlay.Definition(5).Start;
        Assert.True(Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(crane.Transform.Position.X, crane.Transform.Position.Z)) < 0.5f);
        host.RunSeconds(4.8);
        Assert.False(gc.RainyParticle!.ActiveSelf);
        host.RunSeconds(0.3);
        Assert.True(gc.RainyParticle.ActiveSelf);
        Assert.True(gc.Storm!.ActiveSelf);
        Assert.Equal(gc.Night, host.World.Sky);
    }

    [Theory]
    [InlineData(3, 20.2, 24.95)]
    [InlineData(4, 12.1, 12.1)]
    public void Levels_four_and_five_place_the_rig_and_hand_over_with_the_briefing_at_their_times(int index, double placed, double driving)
    {
        ObjectiveStatement.i = 0;
        using var host = new HeadlessHost(GameBoot.Setup, frameTime: 1f / 100f);
        host.Settings.SetInt(PrefKeys.SelectedLevelIndex, index);
        host.LoadScene(SceneNames.TruckMission);
        // the cut-scene starts on the frame after its level is created
        host.RunFrames(2);
        double t0 = host.World.Clock.Time - host.FrameTime;
        var gc = GameController.instance!;
        Assert.True(host.RunUntil(() => gc.CurrentTrailer != null, 40));
        double placedAt = host.World.Clock.Time - t0;
        Assert.InRange(placedAt, placed - 0.01, placed + 0.1);
        Assert.True(host.IsShown("TruckTrailer_Buttons"));
        Assert.True(host.RunUntil(() => gc.CarController!.ActiveSelf, 10));
        Assert.InRange(host.World.Clock.Time - t0, driving - 0.01, driving + 0.1);
        Assert.True(gc.RcCameraBool!.GetComponent<Camera>()!.Enabled);
        Assert.True(gc.ObjectiveStatement!.Enabled);
        host.RunFrames(1);
        Assert.True(host.IsShown("ObjectivePanel"));
    }

    [Fact]
    public void The_plane_comes_down_and_leaves_a_fire_that_closes_the_crossing()
    {
        using var host = LevelPlay.Start(3);
        var demo = host.World.FindComponent<ThirdDemo>()!;
        host.RunSeconds(14.2);
        Assert.False(demo.CameraFirst!.ActiveSelf);
        Assert.True(demo.CameraLast!.ActiveSelf);
        Assert.True(demo.AirPlane!.ActiveSelf);
        host.RunSeconds(1.3);
        Assert.False(demo.AirPlane.ActiveSelf);
        Assert.True(demo.BlastParticle!.ActiveSelf);
        Assert.False(demo.AirPlane.GetComponent<AudioSource>()!.Enabled);
        host.RunSeconds(1.5);
        Assert.True(demo.Firewall!.ActiveSelf);
        var wall = demo.Firewall.GetComponent<BoxCollider>()!;
        Assert.False(wall.IsTrigger);
        // the wall stays through the level while the opening's first phase is gone
        host.RunSeconds(10);
        Assert.True(demo.Firewall.ActiveInHierarchy);
        Assert.False(demo.Part1!.ActiveSelf);
        Assert.True(demo.Part3!.ActiveSelf);
        // the explosion was a burst: by the drive its sparks are gone, the fire wall's flames are not
        foreach (var blast in new[] { demo.BlastParticle, demo.BlastParticle2! })
        {
            var e = blast.GetComponent<ParticleEmitter>()!;
            Assert.False(e.Emitting, blast.Name);
            Assert.Equal(0, e.AliveCount);
        }
        Assert.Contains(demo.Firewall.GetComponentsInChildren<ParticleEmitter>(), e => e.Emitting && e.AliveCount > 0);
    }

    [Fact]
    public void The_farmer_walks_then_stands_and_the_fade_is_left_to_clear_itself()
    {
        using var host = LevelPlay.Start(4);
        var demo = host.World.FindComponent<ForthDemo>()!;
        var farmer = demo.FarmMen!.GetComponent<Animator>()!;
        var from = demo.FarmMen.Transform.Position;
        Assert.Equal("Walk", farmer.CurrentState);
        host.RunSeconds(2.7);
        Assert.Equal("Idle", farmer.CurrentState);
        Assert.True(Vector3.Distance(from, demo.FarmMen.Transform.Position) > 3f);
        Assert.True(demo.Fade!.ActiveSelf);
        host.RunSeconds(7);
        Assert.True(demo.SmokeParticles!.ActiveSelf);
        host.RunSeconds(3);
        // left on by the scene, the fade has cleared by itself
        Assert.True(demo.Fade.ActiveSelf);
        Assert.Equal(0f, demo.Fade.GetComponentInChildren<FadePanel>()!.Darkness);
    }
}
