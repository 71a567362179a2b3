using System.Numerics;
using System.Runtime.CompilerServices;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>A goal component on a vehicle that a judged bay calls once the vehicle has parked in it.</summary>
public interface IBayGoal
{
    void OnParked(SceneObject bay);
}

/// <summary>
/// On a parking goal: judges the player's rig against the painted bay every physics step, tints
/// the outline to show how the rig stands, and once it has stood parked for a moment calls the
/// goal components (<see cref="IBayGoal"/>) on the vehicle. Goal components leave a bay that
/// carries one of these to it instead of reacting to the bare trigger entry.
/// </summary>
public sealed class ParkingBay : Component
{
    /// <summary>Painted width and length of the bay; its centre and heading are the object's.</summary>
    public Vector2 Size = new(4f, 20f);
    public BayRules Rules = BayRules.Truck;
    /// <summary>How long the rig must stand parked before the goal counts (a rig rolling back and forth passes zero speed).</summary>
    public float HoldSeconds = 0.3f;
    /// <summary>The painted lines, tinted by the state.</summary>
    public Material? Outline;

    public static readonly Colour IdleColour = new("#b9f5c4");
    public static readonly Colour OverLinesColour = new("#e5484d");
    public static readonly Colour AskewColour = new("#f5a623");
    public static readonly Colour InsideColour = new("#3ccf5a");

    static readonly ConditionalWeakTable<World, StrongBox<ParkingBay?>> Latest = new();

    BayFitState _state = BayFitState.Outside;
    float _held;
    bool _fired;
    readonly GroundRect[] _rig = new GroundRect[2];

    public BayFitState State => _state;

    /// <summary>The bay the player's rig last stood in (any part of it), while that bay is live; null when none.</summary>
    public static ParkingBay? Showing(World world)
    {
        var bay = Latest.TryGetValue(world, out var box) ? box.Value : null;
        return bay != null && !bay.Destroyed && bay.IsActiveAndEnabled && bay._state != BayFitState.Outside ? bay : null;
    }

    /// <summary>True when the goal object carries an enabled bay judge, so the goal waits for it.</summary>
    public static bool Judges(SceneObject goal) => goal.GetComponent<ParkingBay>() is { Enabled: true };

    public GroundRect Rect
    {
        get
        {
            var p = Transform.Position;
            return new GroundRect(p.X, p.Z, DrivableVehicle.YawOf(Transform) * 180f / MathF.PI, Size.X, Size.Y);
        }
    }

    /// <summary>The footprints of a rig: the vehicle and, while hitched, its trailer.</summary>
    public static int Footprints(DrivableVehicle vehicle, Span<GroundRect> into)
    {
        var s = vehicle.Spec;
        into[0] = Footprint(vehicle.Transform, s.Width, s.Length);
        var trailer = (vehicle as VehicleController)?.Trailer;
        if (trailer == null || trailer.Hinge == null || !trailer.Object.ActiveInHierarchy) return 1;
        into[1] = Footprint(trailer.Transform, s.TrailerWidth, s.TrailerLength);
        return 2;
    }

    static GroundRect Footprint(Transform t, float width, float length)
    {
        var p = t.Position;
        return new GroundRect(p.X, p.Z, DrivableVehicle.YawOf(t) * 180f / MathF.PI, width, length);
    }

    /// <summary>Ground speed of the rig in km/h: the faster of its pieces.</summary>
    public static float SpeedKmh(DrivableVehicle vehicle)
    {
        float speed = PlanarSpeed(vehicle.Body);
        var trailer = (vehicle as VehicleController)?.Trailer;
        if (trailer != null) speed = MathF.Max(speed, PlanarSpeed(trailer.Body));
        return speed * DrivingMath.KmhPerMs;
    }

    static float PlanarSpeed(Body? body)
    {
        if (body == null || body.IsKinematic) return 0f;
        var v = body.LinearVelocity;
        return MathF.Sqrt(v.X * v.X + v.Z * v.Z);
    }

    protected override void OnDeactivated() => SetState(BayFitState.Outside);

    protected override void FixedTick()
    {
        // a car or truck the player drives, else the bike ridden
        var vehicle = VehicleSceneManager.Of(World).PlayerDrivable;
        if (vehicle == null || vehicle.IsFrozen || !vehicle.Object.ActiveInHierarchy)
        {
            SetState(BayFitState.Outside);
            return;
        }
        var bay = Rect;
        int n = Footprints(vehicle, _rig);
        // far from the bay nothing can touch it: skip the corner tests
        float reach = (bay.Length + bay.Width) * 0.5f + vehicle.Spec.Length + (n > 1 ? vehicle.Spec.TrailerLength : 0f);
        var d = new Vector2(_rig[0].X - bay.X, _rig[0].Z - bay.Z);
        var state = d.LengthSquared() > reach * reach
            ? BayFitState.Outside
            : BayFit.Judge(bay, _rig.AsSpan(0, n), SpeedKmh(vehicle), Rules);
        SetState(state);
        if (state != BayFitState.Parked)
        {
            _held = 0f;
            _fired = false;
            return;
        }
        if (!_fired) FindGoals(vehicle.Object);
        _held += GameClock.FixedDeltaTime;
        if (_fired || _held < HoldSeconds) return;
        _fired = true;
        for (int i = 0; i < _goals.Count; i++)
        {
            var c = _goals[i];
            if (!c.Destroyed && c.Enabled) ((IBayGoal)c).OnParked(Object);
        }
    }

    // the goal components of the vehicle standing parked, found while it holds still: asking each of
    // a rig's twenty components whether it is a goal cost the goal's frame several microseconds
    readonly List<Component> _goals = new();
    SceneObject? _goalsOf;
    int _goalsFrom = -1;

    void FindGoals(SceneObject vehicle)
    {
        var all = vehicle.Components;
        if (vehicle == _goalsOf && all.Count == _goalsFrom) return;
        _goalsOf = vehicle;
        _goalsFrom = all.Count;
        _goals.Clear();
        for (int i = 0; i < all.Count; i++)
            if (all[i] is IBayGoal) _goals.Add(all[i]);
    }

    void SetState(BayFitState state)
    {
        if (state != BayFitState.Outside) Latest.GetValue(World, static _ => new StrongBox<ParkingBay?>()).Value = this;
        if (state == _state) return;
        _state = state;
        if (Outline == null) return;
        var colour = ColourOf(state);
        Outline.Colour = colour;
        Outline.Emissive = colour * 0.45f;
    }

    public static Colour ColourOf(BayFitState state) => state switch
    {
        BayFitState.Partly => OverLinesColour,
        BayFitState.Askew => AskewColour,
        BayFitState.Moving or BayFitState.Parked => InsideColour,
        _ => IdleColour,
    };
}
