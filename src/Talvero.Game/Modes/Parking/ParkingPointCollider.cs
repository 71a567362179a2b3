using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Marks a parking point in the scene; it has no behaviour of its own.</summary>
public sealed class ParkingPointCollider : Component
{
}
