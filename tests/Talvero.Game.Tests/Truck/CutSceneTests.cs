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
        host.RunFrames(1);
        Assert.True(host.Click("Next"));
        host.RunFrames(2);
        Assert.Equal(levelIndex + 1, UiManager.instance!.LevelIndex);
        Assert.True(LevelPlay.PlayOpening(host), $"level index {levelIndex + 1} never handed the vehicle over");
        var vehicle = LevelPlay.PlayerVehicle(host);
        Assert.False(vehicle.GetComponent<Body>()!.IsKinematic);
        Assert.False(TimeController.isGameOver);
    }
}
