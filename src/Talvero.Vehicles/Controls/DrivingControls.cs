using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>
/// The on-screen driving controls: held buttons for left, right, accelerate, brake and handbrake.
/// They add to the player's input only while this component's object is shown; the vehicle's own
/// control flag still decides whether anything drives.
/// </summary>
public sealed class DrivingControls : Component
{
    public Button? Left;
    public Button? Right;
    public Button? Accelerate;
    public Button? Brake;
    public Button? Handbrake;

    /// <summary>Held by code (tests, other control schemes) as well as by the buttons.</summary>
    public bool LeftPressed, RightPressed, ThrottlePressed, BrakePressed, HandbrakePressed;

    public bool LeftHeld => LeftPressed || Left is { IsHeld: true };
    public bool RightHeld => RightPressed || Right is { IsHeld: true };
    public bool ThrottleHeld => ThrottlePressed || Accelerate is { IsHeld: true };
    public bool BrakeHeld => BrakePressed || Brake is { IsHeld: true };
    public bool HandbrakeHeld => HandbrakePressed || Handbrake is { IsHeld: true };

    protected override void OnCreated() => VehicleSceneManager.Of(World).AddControls(this);

    protected override void OnDeactivated()
    {
        // a hidden control lets go of everything, so nothing stays held behind a panel
        LeftPressed = RightPressed = ThrottlePressed = BrakePressed = HandbrakePressed = false;
    }

    protected override void OnDestroyed() => VehicleSceneManager.Of(World).RemoveControls(this);

    /// <summary>
    /// Builds the controls under a canvas object: steering bottom-left, brake and accelerator bottom-right,
    /// handbrake above the brake, each 150 px or more and clear of the others. Returns the controls object.
    /// </summary>
    public static SceneObject Build(World world, SceneObject canvas, string name = "CarController")
    {
        var root = UiFactory.Stretch(canvas, name).Object;
        var c = root.AddComponent<DrivingControls>();
        const float size = 170f, margin = 50f, gap = 40f;
        c.Left = UiFactory.IconButton(root, "SteerLeft", UiIcon.ArrowLeft, Anchor.BottomLeft, new Vector2(margin, margin), size);
        c.Right = UiFactory.IconButton(root, "SteerRight", UiIcon.ArrowRight, Anchor.BottomLeft, new Vector2(margin + size + gap, margin), size);
        c.Accelerate = UiFactory.IconButton(root, "Accelerate", UiIcon.Accelerator, Anchor.BottomRight, new Vector2(-margin, margin), size,
            ButtonStyle.Primary);
        c.Brake = UiFactory.IconButton(root, "Brake", UiIcon.Brake, Anchor.BottomRight, new Vector2(-(margin + size + gap), margin), size);
        c.Handbrake = UiFactory.Button(root, "Handbrake", "HANDBRAKE", Anchor.BottomRight,
            new Vector2(-(margin + size + gap), margin + size + gap), new Vector2(size, 90f));
        return root;
    }
}
