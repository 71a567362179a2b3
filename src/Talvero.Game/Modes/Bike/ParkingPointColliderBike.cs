using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The park detector on a bike transport vehicle: every frame it looks straight down for a park
/// point ("ParkPoint") within <see cref="RayLength"/>. Over a painted bay it waits until the
/// bay's judge finds the vehicle inside the lines, lined up and stopped, then reports the park
/// to the controller once. Only the detector of the vehicle being driven is enabled.
/// </summary>
public sealed class ParkingPointColliderBike : Component
{
    public const string ParkPointTag = "ParkPoint";
    public const float RayLength = 3f;

    public bool Parked { get; private set; }

    /// <summary>The vehicle this detector rides on.</summary>
    public SceneObject? Vehicle => Object.Parent;

    protected override void FrameTick()
    {
        if (Parked) return;
        var vehicle = Vehicle;
        var body = vehicle?.GetComponent<Body>();
        if (!World.Physics.RaycastDown(Transform.Position, RayLength, out var hit, body, includeTriggers: true)) return;
        if (hit.Tag != ParkPointTag) return;
        // a painted bay counts only once its judge has the vehicle parked in it
        var bay = hit.Object.GetComponent<ParkingBay>();
        if (bay is { Enabled: true } && bay.State != BayFitState.Parked) return;
        var gc = GameControllerBike.instance;
        if (gc == null) return;
        Parked = true;
        gc.Parked(this, hit.Collider);
    }

    public void NextCarSelection()
    {
        GameControllerBike.instance?.NextCarSelection();
        imgfalse();
    }

    public void imgfalse() => UiManagerBike.instance?.ParkingImage?.SetActive(false);
}
