using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// On the player's trucks and their trailers: a knock against something solid (a railing, a wall, a gate) is heard and
/// felt: a thud as loud as the knock was hard and a short jolt of the view (the device's buzz).
/// </summary>
public sealed class HitFeedback : Component
{
    /// <summary>Knocks slower than this (m/s along the contact) pass without a sound: scraping along a rail is no crash.</summary>
    public const float MinSpeed = 1.5f;
    /// <summary>At least this long between two knocks, seconds.</summary>
    public const float Gap = 0.5f;

    public AudioSource? Thud;

    float _quiet;
    DrivableVehicle? _vehicle;

    public int Knocks { get; private set; }

    protected override void OnCreated() => _vehicle = GetComponentInParent<DrivableVehicle>();

    protected override void FrameTick()
    {
        if (_quiet > 0f) _quiet -= World.Clock.DeltaTime;
    }

    protected override void OnCollision(Collision collision)
    {
        if (collision.Other.IsTrigger || collision.ImpactSpeed < MinSpeed || _quiet > 0f) return;
        if (_vehicle == null || _vehicle.Destroyed || !_vehicle.IsPlayerDriven) return;
        _quiet = Gap;
        Knocks++;
        if (Thud != null)
        {
            Thud.Volume = Math.Clamp(0.25f + collision.ImpactSpeed / 12f, 0.25f, 1f);
            Thud.Play();
        }
        World.Device.Vibrate();
    }
}
