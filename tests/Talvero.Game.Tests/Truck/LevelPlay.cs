using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>Plays a shipped level in the real mission scene with the autopilot on its vehicle.</summary>
public static class LevelPlay
{
    public static HeadlessHost Start(int levelIndex, Action<SettingsStore>? store = null)
    {
        var host = new HeadlessHost(GameBoot.Setup, frameTime: 1f / 30f);
        host.Settings.SetInt(PrefKeys.ModeSelect, 1);
        host.Settings.SetInt(PrefKeys.SelectedLevelIndex, levelIndex);
        store?.Invoke(host.Settings);
        host.LoadScene(SceneNames.TruckMission);
        host.RunFrames(2);
        return host;
    }

    public static LevelDefinition Definition(int levelIndex)
    {
        var path = Path.Combine(HeadlessHost.FindAssetsDir(), "levels", GameController.LevelTemplateName(levelIndex) + ".json");
        return LevelFileReader.ReadFile(path);
    }

    /// <summary>The level indices of the shipped level files, in order.</summary>
    public static int[] ShippedIndices()
    {
        var list = new List<int>();
        foreach (var path in Directory.GetFiles(Path.Combine(HeadlessHost.FindAssetsDir(), "levels"), "Lvl *.json"))
            list.Add(int.Parse(Path.GetFileNameWithoutExtension(path)[4..], System.Globalization.CultureInfo.InvariantCulture) - 1);
        list.Sort();
        return list.ToArray();
    }

    /// <summary>The vehicle the player drives on this level.</summary>
    public static SceneObject PlayerVehicle(HeadlessHost host) => PlacedVehicle(host)!;

    public static SceneObject? PlacedVehicle(HeadlessHost host)
    {
        var gc = GameController.instance!;
        return gc.CurrentTruck ?? gc.CurrentTrailer ?? gc.CraneObject
               ?? VehicleSceneManager.Of(host.World).ActivePlayerVehicle?.Object ?? Success.Instance?.Object;
    }

    /// <summary>The player has a vehicle and the driving controls.</summary>
    public static bool Drivable(HeadlessHost host) =>
        GameController.instance?.CarController is { ActiveInHierarchy: true } && PlacedVehicle(host) != null;

    /// <summary>
    /// Plays the level's opening as a player would: watches the cut-scene, presses the fill button
    /// when one is offered, until the vehicle is the player's to drive.
    /// </summary>
    public static bool PlayOpening(HeadlessHost host, double maxSeconds = 60)
    {
        if (host.World.FindComponent<SixthDemo>() != null && !OperateCrane(host)) return false;
        return host.RunUntil(() =>
        {
            if (host.IsShown(FillButtonName)) host.Click(FillButtonName);
            if (!Drivable(host)) return false;
            // a level that starts with the engine off waits for its button
            if (host.IsShown(EngineButtonName)) host.Click(EngineButtonName);
            return !host.IsShown(EngineButtonName);
        }, maxSeconds);
    }

    public const string FillButtonName = "TankerFillButton";

    /// <summary>
    /// Works the crane as a player does: start, then each operation button held until the next
    /// one lights up (the last until the panel goes), then the drive button. False when a step stalls.
    /// </summary>
    public static bool OperateCrane(HeadlessHost host, double stepSeconds = 20)
    {
        if (!host.RunUntil(() => host.IsShown(CutSceneBuilder.CraneStartButton), 10)) return false;
        if (!host.Click(CutSceneBuilder.CraneStartButton)) return false;
        var demo = host.World.FindComponent<SixthDemo>()!;
        for (int i = 1; i <= 6; i++)
        {
            string name = "CraneOp" + i;
            if (!host.Press(name)) return false;
            int next = i + 1;
            bool done = host.RunUntil(() => i < 6 ? demo.OperationButtons[next]!.GetComponent<Button>()!.Interactable : demo.CraneDone, stepSeconds);
            host.Release(name);
            if (!done) return false;
        }
        return host.RunUntil(() => host.IsShown(CutSceneBuilder.CraneDriveButton), 2) && host.Click(CutSceneBuilder.CraneDriveButton);
    }

    /// <summary>Presses a level's own task button (the hook-up's attach, the pump's fill) when it shows; always true.</summary>
    public static bool PressTaskButtons(HeadlessHost host)
    {
        if (host.IsShown(CutSceneBuilder.AttachButtonName)) host.Click(CutSceneBuilder.AttachButtonName);
        if (host.IsShown(CutSceneBuilder.PumpFillButtonName)) host.Click(CutSceneBuilder.PumpFillButtonName);
        if (host.IsShown(CutSceneBuilder.NozzleFillButtonName)) host.Click(CutSceneBuilder.NozzleFillButtonName);
        return true;
    }
    public const string EngineButtonName = "EngineButton";

    /// <summary>How many fill buttons a level shows: one per station and refuelling bay.</summary>
    public static int FillButtons(LevelDefinition def)
    {
        int n = 0;
        foreach (var leg in def.Legs)
            if (leg.Station != null || leg.GoalKind is LevelGoalKind.Refuel or LevelGoalKind.RefuelSecond) n++;
        return n;
    }

    public static bool Complete(HeadlessHost host) => UiManager.instance is { CompletePannel.ActiveInHierarchy: true, Ending: false };

    /// <summary>The judge on the level's goal.</summary>
    public static ParkingBay Bay() => GameController.instance!.level!.FindDeep("ParkPoint")!.GetComponent<ParkingBay>()!;

    /// <summary>
    /// Stands the rig still with its tractor's middle at (across, along) in the bay's axes, turned by
    /// <paramref name="turn"/> from the bay's heading, and its trailer folded by <paramref name="fold"/> at the hitch.
    /// </summary>
    public static void Place(VehicleController v, float across, float along, float turn = 0f, float fold = 0f)
    {
        var bay = Bay().Rect;
        var at = new Vector3(bay.X, 0f, bay.Z) + Vector3.Transform(new Vector3(across, 0f, along), MeshKit.Yaw(bay.Yaw));
        PlaceAt(v, at.X, at.Z, bay.Yaw + turn, fold);
    }

    /// <summary>Stands the rig still with its tractor's middle at (x, z) on a heading, the trailer folded by <paramref name="fold"/>.</summary>
    public static void PlaceAt(VehicleController v, float x, float z, float yaw, float fold = 0f)
    {
        var rot = MeshKit.Yaw(yaw);
        var p = new Vector3(x, v.Transform.Position.Y, z);
        Still(v.Body!, p, rot);
        var t = v.Trailer;
        if (t == null) return;
        var s = v.Spec;
        var trot = MeshKit.Yaw(yaw + fold);
        var hitch = p + Vector3.Transform(new Vector3(0f, 0f, s.HitchZ), rot);
        var tp = hitch + Vector3.Transform(new Vector3(0f, 0f, -s.TrailerHitchZ), trot);
        Still(t.Body!, new Vector3(tp.X, t.Transform.Position.Y, tp.Z), trot);
    }

    static void Still(Body b, Vector3 p, Quaternion r)
    {
        b.Teleport(p, r);
        b.LinearVelocity = Vector3.Zero;
        b.AngularVelocity = 0f;
    }

    /// <summary>The middle of the tractor for the rig's middle to sit on the bay's centre.</summary>
    public static float CentredAlong(VehicleController v)
    {
        var s = v.Spec;
        float rear = s.HasTrailer ? s.HitchZ - s.TrailerHitchZ - s.TrailerLength * 0.5f : -s.Length * 0.5f;
        return -(s.Length * 0.5f + rear) * 0.5f;
    }

    /// <summary>Stands the player's rig straight and still in the middle of the bay.</summary>
    public static void ParkInBay(HeadlessHost host)
    {
        var v = PlayerVehicle(host).GetComponent<VehicleController>()!;
        Place(v, 0f, CentredAlong(v));
    }
}
