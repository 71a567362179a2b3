using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// A goal that hands over to a cut-scene: parked in the bay the vehicle is frozen, and 1.5
/// seconds later the cut-scene starts with the camera on its truck while the parked vehicle goes.
/// The cut-scene ends the level through <see cref="Success"/>.
/// </summary>
public sealed class OilTruckParking : BayGoal
{
    public const float CutSceneDelay = 1.5f;
    public const float TruckPitch = 50f, OilTrailerPitch = 10f;

    public SceneObject? ParkingPoint;
    public SceneObject? CutScene;
    public SceneObject? CutSceneTruck;
    public bool isTruck;
    public bool isOilTrailer;

    protected override void Parked(SceneObject bay)
    {
        GoalEnding.ParkingImage(true);
        GoalEnding.Freeze(Object);
        bay.SetActive(false);
        ParkingPoint?.SetActive(false);
        GoalEnding.HideDriveMarker(Object);
        GoalEnding.Controls(false);
        Invoke(StartCutScene, CutSceneDelay);
    }

    public void StartCutScene()
    {
        CutScene?.SetActive(true);
        var camera = GoalEnding.FollowCamera(World);
        if (camera != null)
        {
            if (CutSceneTruck != null) camera.target = CutSceneTruck;
            if (isTruck) camera.pitchAngle = TruckPitch;
            else if (isOilTrailer) camera.pitchAngle = OilTrailerPitch;
        }
        Object.SetActive(false);
    }

    /// <summary>Called by the cut-scene when it ends.</summary>
    public void Success() => GoalEnding.Succeed();
}
