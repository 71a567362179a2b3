using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// The steps every goal ends a level with: freeze the vehicle that reached its goal, hand the
/// player to the next vehicle, or show the success panel and clear the goal's effects. Every
/// goal, station and bay goes through these, so the endings of all modes behave alike.
/// </summary>
public static class GoalEnding
{
    /// <summary>The arrow over a vehicle that says "drive this one"; it goes when the vehicle has done its part.</summary>
    public const string DriveMarkerName = "DriveMarker";

    /// <summary>Body kinematic, vehicle controller disabled, control cleared.</summary>
    public static void Freeze(SceneObject? vehicle)
    {
        if (vehicle == null) return;
        var controller = vehicle.GetComponent<DrivableVehicle>();
        if (controller != null)
        {
            controller.Freeze();
            return;
        }
        var body = vehicle.GetComponent<Body>();
        if (body != null) body.IsKinematic = true;
    }

    /// <summary>The camera follows <paramref name="next"/>, which wakes with its engine running and its goal shown.</summary>
    public static void HandOver(SceneObject? next, SceneObject? nextGoal)
    {
        if (next != null)
        {
            var camera = FollowCamera(next.World);
            if (camera != null) camera.target = next;
            next.SetActive(true);
            var controller = next.GetComponent<DrivableVehicle>();
            if (controller != null) controller.engineRunning = true;
        }
        nextGoal?.SetActive(true);
    }

    /// <summary>The success panel (coins, unlock, the countdown stops), then the goal's image and coin burst go.</summary>
    public static void Succeed() => Complete(UiManager.instance);

    /// <summary>The on-screen driving controls of the mission.</summary>
    public static void Controls(bool shown) => GameController.instance?.CarController?.SetActive(shown);

    public static void ParkingImage(bool shown) => UiManager.instance?.ParkingImage?.SetActive(shown);

    public static void CoinBurst(bool shown) => UiManager.instance?.Gold_Coins?.SetActive(shown);

    public static void HideDriveMarker(SceneObject? vehicle) => vehicle?.Find(DriveMarkerName)?.SetActive(false);

    /// <summary>The mission's follow camera: the controller's, else the one the driving package knows.</summary>
    public static FollowCamera? FollowCamera(World world) =>
        GameController.instance?.CarCamera?.GetComponent<FollowCamera>() ?? VehicleSceneManager.Of(world).ActiveCamera;

    // ---- the ending through a mode's screen flow -------------------------------------

    /// <summary>
    /// Ends a level through <paramref name="flow"/>: the vehicle takes no more control and is frozen on
    /// the next frame, the parking image and the coin burst show and the driving <paramref name="controls"/> go after it, and <paramref name="success"/> runs as the goal's delayed call after
    /// <paramref name="delay"/> seconds. Only a running level ends so, once; false otherwise.
    /// </summary>
    public static bool Finish(Component goal, ScreenFlow? flow, DrivableVehicle? vehicle, Action success, float delay, SceneObject? controls = null,
        SceneObject? endCamera = null, SceneObject? drivingCamera = null)
    {
        if (flow != null && !flow.BeginParking()) return false;
        if (flow != null)
        {
            flow.FreezeLater(vehicle?.Object);
            flow.ShowParked(null, controls, null, endCamera, drivingCamera);
        }
        else
        {
            vehicle?.Freeze();
            endCamera?.SetActive(true);
            drivingCamera?.SetActive(false);
            controls?.SetActive(false);
        }
        goal.Invoke(success, delay);
        return true;
    }

    /// <summary>Through <paramref name="flow"/> on a later frame (see <see cref="ScreenFlow.SwitchLater"/>); at once without one.</summary>
    public static void SwitchLater(ScreenFlow? flow, SceneObject? on, SceneObject? off)
    {
        if (flow != null)
        {
            flow.SwitchLater(on, off);
            return;
        }
        on?.SetActive(true);
        off?.SetActive(false);
    }

    /// <summary>The delayed end through a mode's flow: the success panel, under which the parking image and coins go.</summary>
    public static void Complete(ScreenFlow? flow)
    {
        if (flow == null || flow.Destroyed) return;
        flow.SuccessPannel();
    }
}
