using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// A goal on a vehicle that waits for a volume of one tag. A bay that judges the rig
/// (<see cref="ParkingBay"/>) calls it once the rig is parked inside, lined up and stopped; a
/// volume without a judge counts once <see cref="Settled"/> says so while the vehicle is in it.
/// It fires once.
/// </summary>
public abstract class BayGoal : Component, IBayGoal
{
    Collider? _volume;
    bool _fired;

    /// <summary>The tag of the volumes this goal waits for.</summary>
    protected virtual string BayTag => Success.ParkPointTag;

    /// <summary>Runs once, when the vehicle has come to rest at <paramref name="bay"/>.</summary>
    protected abstract void Parked(SceneObject bay);

    /// <summary>For a volume without a judge: whether the vehicle now counts as there.</summary>
    protected virtual bool Settled(Collider volume) => true;

    public bool HasFired => _fired;

    public void OnParked(SceneObject bay)
    {
        if (bay.Tag == BayTag) Fire(bay);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag != BayTag || ParkingBay.Judges(other.Object)) return;
        _volume = other;
        Check();
    }

    protected override void OnTriggerLeave(Collider other)
    {
        if (other == _volume) _volume = null;
    }

    protected override void FixedTick() => Check();

    void Check()
    {
        var volume = _volume;
        if (volume == null) return;
        if (volume.Destroyed || !volume.Enabled || !volume.Object.ActiveInHierarchy) { _volume = null; return; }
        if (Settled(volume)) Fire(volume.Object);
    }

    void Fire(SceneObject bay)
    {
        if (_fired) return;
        _fired = true;
        _volume = null;
        Parked(bay);
    }
}
