using Talvero.Engine;

namespace Talvero.Game;

/// <summary>A reversing sensor: records that a body with the sensor's own tag has reached it.</summary>
public sealed class ParkingBack : Component
{
    public bool LP;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == Object.Tag) LP = true;
    }
}
