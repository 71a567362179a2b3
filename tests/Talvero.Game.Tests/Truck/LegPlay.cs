using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>Plays the levels with several vehicles in the real mission scene: their vehicles, goals and bays.</summary>
public static class LegPlay
{
    /// <summary>Level number <paramref name="number"/> ("Lvl 26" is 26), with the vehicle handed to the player.</summary>
    public static HeadlessHost Start(int number)
    {
        var host = LevelPlay.Start(number - 1);
        Assert.True(LevelPlay.PlayOpening(host));
        return host;
    }

    public static IReadOnlyList<SceneObject> Vehicles() => GameController.instance!.level!.GetComponent<LevelVehicles>()!.Vehicles;

    public static VehicleController Vehicle(int i) => Vehicles()[i].GetComponent<VehicleController>()!;

    /// <summary>The group holding vehicle <paramref name="i"/>'s goal (its volume and the chevron over it).</summary>
    public static SceneObject Goal(int i) => GameController.instance!.level!.Find(LevelTemplateBuilder.GoalGroupPrefix + i)!;

    public static SceneObject BayObject(int i) => Goal(i).Find(LevelTemplateBuilder.GoalName)!;

    public static void ParkIn(VehicleController v, SceneObject bay) => RigPlacement.InBay(v, bay.GetComponent<ParkingBay>()!);

    /// <summary>Stands the rig still at a pose, its trailer straight behind.</summary>
    public static void Stand(VehicleController v, Vector3 at, float yaw) => RigPlacement.Stand(v, at, yaw);

    /// <summary>Parks vehicle <paramref name="i"/> in its bay and runs until its goal has counted it.</summary>
    public static void ParkLeg(HeadlessHost host, int i)
    {
        var v = Vehicle(i);
        var goal = v.Object.GetComponent<BayGoal>();
        ParkIn(v, BayObject(i));
        Assert.True(host.RunUntil(() => goal == null ? v.IsFrozen : goal.HasFired, 2), $"{v.Object.Name} was not counted as parked");
    }

    public static bool Shown(HeadlessHost host, SceneObject? o) => o is { ActiveInHierarchy: true };

    public static FollowCamera Camera(HeadlessHost host) => GoalEnding.FollowCamera(host.World)!;

    public static bool Complete(HeadlessHost host) => LevelPlay.Complete(host);

    public static int Coins(HeadlessHost host) => host.Settings.GetInt(PrefKeys.Coins);
}
