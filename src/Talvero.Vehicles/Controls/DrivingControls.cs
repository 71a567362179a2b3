using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>
/// The on-screen driving controls: held buttons for left, right, accelerate, brake and handbrake.
/// They add to the player's input only while this component's object is shown; the vehicle's own
/// control flag still decides whether anything drives.
/// </summary>
public sealed class DrivingControls : Component
{
    public bool LeftHeld;
    public bool RightHeld;
    public bool ThrottleHeld;
    public bool BrakeHeld;
    public bool HandbrakeHeld;

    protected override void OnCreated() => VehicleSceneManager.Of(World).AddControls(this);

    protected override void OnDeactivated()
    {
        // a hidden control lets go of everything, so nothing stays held behind a panel
        LeftHeld = RightHeld = ThrottleHeld = BrakeHeld = HandbrakeHeld = false;
    }

    protected override void OnDestroyed() => VehicleSceneManager.Of(World).RemoveControls(this);
}
