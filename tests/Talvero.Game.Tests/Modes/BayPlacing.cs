using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Tests;

/// <summary>Stands a vehicle at a chosen place in its bay, for the tests that judge how far it may stand on the paint.</summary>
static class BayPlacing
{
    /// <summary>Lined up with the bay, its middle at (across, along) in the bay's axes, moving along it at <paramref name="speed"/> m/s.</summary>
    public static void PlaceAt(Transform goal, Body body, float across, float along, float speed = 0f)
    {
        body.Teleport(goal.Position + goal.Right * across + goal.Forward * along, goal.Rotation);
        body.LinearVelocity = goal.Forward * speed;
        body.AngularVelocity = 0f;
    }

    /// <summary>Where the vehicle's middle stands for its edge to lie <paramref name="overSide"/> over the side line and <paramref name="overEnd"/> over the end line.</summary>
    public static (float Across, float Along) Over(ParkingBay bay, VehicleSpec spec, float overSide, float overEnd) => (
        overSide > 0f ? (bay.Size.X - spec.Width) * 0.5f + overSide : 0f,
        overEnd > 0f ? (bay.Size.Y - spec.Length) * 0.5f + overEnd : 0f);
}
