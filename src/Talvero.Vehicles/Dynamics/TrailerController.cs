using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>
/// The tank trailer of a trailer truck: its own body on the tractor's fifth wheel (a hinge with a
/// jack-knife limit), its axle group's tyre forces and brakes. Reversing pushes the kingpin and the
/// trailer swings out, so it must be steered the opposite way.
/// </summary>
public sealed class TrailerController : Component
{
    Body? _body;
    Hinge? _hinge;
    VehicleController? _tractor;
    bool _started;

    /// <summary>Service brake passed on by the tractor, 0..1.</summary>
    public float BrakeInput;
    public bool HandbrakeInput;

    public VehicleController? Tractor
    {
        get => _tractor != null && !_tractor.Destroyed ? _tractor : null;
        internal set => _tractor = value;
    }

    public Body? Body => _body != null && !_body.Destroyed ? _body : _body = GetComponent<Body>();
    public Hinge? Hinge => _hinge;

    /// <summary>Angle of the trailer against the tractor, degrees, positive when the trailer points to the right of it.</summary>
    public float HitchAngle
    {
        get
        {
            var t = Tractor;
            if (t == null) return 0f;
            float a = (DrivableVehicle.YawOf(Transform) - DrivableVehicle.YawOf(t.Transform)) * 180f / MathF.PI;
            return DrivingMath.WrapDegrees(a);
        }
    }

    VehicleSpec Spec => Tractor?.Spec ?? VehicleSpecs.TrailerTruck();

    float _brakePressure;
    Vector3 _prevVelocity;
    readonly RollOver _roll = new();

    /// <summary>Wheel lift and rollover of the trailer: a full tank carries its weight high.</summary>
    public RollOver Roll => _roll;

    /// <summary>Sideways acceleration (g) at which the trailer's inner wheels lift, laden as it is now.</summary>
    public float RolloverThreshold => DrivingMath.RolloverThreshold(Spec.Track, CgHeight, Spec.RollCompliance);

    /// <summary>Litres the tank on the trailer holds: the tanker body switched on, none with no tank on it.</summary>
    public int CapacityLitres
    {
        get
        {
            var root = Tractor?.Object;
            if (root == null) return 0;
            for (int i = 0; i < VehicleStyles.Tankers.Count; i++)
            {
                int child = VehicleFactory.TankerChild(i);
                if (child >= 0 && child < root.ChildCount && root.GetChild(child).ActiveSelf) return VehicleStyles.Tankers[i].CapacityLitres;
            }
            return 0;
        }
    }

    /// <summary>The oil on board (kg): the tank's litres times the tractor's <see cref="DrivableVehicle.LoadFraction"/>.</summary>
    public float CargoMass => CapacityLitres * VehicleSpecs.OilDensity * Math.Clamp(Tractor?.LoadFraction ?? 0f, 0f, 1f);

    /// <summary>The trailer with its load (kg).</summary>
    public float Mass => Spec.TrailerMass + CargoMass;

    /// <summary>Height of the laden trailer's centre of mass (m): a full tank carries its weight high.</summary>
    public float CgHeight => DrivingMath.CombinedHeight(Spec.TrailerMass, Spec.TrailerCgHeight, CargoMass, Spec.TrailerCargoCgHeight);

    protected override void OnCreated()
    {
        _body = GetComponent<Body>();
        _tractor ??= Object.Parent?.GetComponentInParent<VehicleController>();
    }

    protected override void Start()
    {
        _started = true;
        Couple();
    }

    protected override void OnActivated()
    {
        if (_hinge == null && _started) Couple();
    }

    protected override void OnDeactivated() => Uncouple();

    protected override void OnDestroyed() => Uncouple();

    void Couple()
    {
        var t = Tractor;
        var mine = Body;
        var theirs = t?.Body;
        if (t == null || mine == null || theirs == null || _hinge != null) return;
        // hitched where it belongs: the two boxes overlap at the fifth wheel and push apart until
        // joined, and a hinge made on a nudged pose would keep that bend as its straight
        StraightenBehindTractor();
        var anchor = t.Transform.TransformPoint(new Vector3(0f, 0f, Spec.HitchZ));
        _hinge = World.Physics.CreateHinge(theirs, mine, anchor, Spec.JackKnifeDeg);
    }

    void Uncouple()
    {
        _hinge?.Remove();
        _hinge = null;
    }

    /// <summary>A frozen tractor freezes its trailer too; a moving one frees it.</summary>
    internal void SyncFrozen()
    {
        var t = Tractor?.Body;
        var mine = Body;
        if (t == null || mine == null) return;
        if (mine.IsKinematic != t.IsKinematic) mine.IsKinematic = t.IsKinematic;
    }

    /// <summary>Puts the trailer straight behind the tractor (after a reset).</summary>
    internal void StraightenBehindTractor()
    {
        var t = Tractor;
        var mine = Body;
        if (t == null) return;
        var s = Spec;
        var rot = t.Transform.Rotation;
        var pos = t.Transform.TransformPoint(new Vector3(0f, 0f, s.HitchZ - s.TrailerHitchZ));
        if (mine != null)
        {
            mine.Teleport(pos, rot);
            if (!mine.IsKinematic)
            {
                mine.LinearVelocity = Vector3.Zero;
                mine.AngularVelocity = 0f;
            }
        }
        Transform.Position = pos;
        Transform.Rotation = rot;
        _prevVelocity = Vector3.Zero;
        _roll.Clear();
        PoseParts();
    }

    /// <summary>Children of the trailer that tilt with it: chassis (the tank follows it), wheels, lamps.</summary>
    const int TiltingParts = 3;
    bool _posed;

    /// <summary>Tilts the trailer's parts about its outer wheels while it lifts a side or lies on it.</summary>
    void PoseParts()
    {
        float roll = _roll.LookRoll;
        if (roll == 0f && !_posed) return;
        _posed = roll != 0f;
        var rot = Talvero.Engine.Transform.FromEuler(0f, 0f, roll);
        var edge = new Vector3(-MathF.Sign(roll) * (Spec.Track * 0.5f + 0.2f), 0f, 0f);
        var offset = edge - Vector3.Transform(edge, rot);
        for (int i = 0; i < TiltingParts && i < Object.ChildCount; i++)
        {
            var part = Object.GetChild(i).Transform;
            part.LocalRotation = rot;
            part.LocalPosition = offset;
        }
    }

    protected override void FixedTick()
    {
        SyncFrozen();
        var body = Body;
        var tractor = Tractor;
        if (body == null || body.IsKinematic) { _brakePressure = 0f; _prevVelocity = Vector3.Zero; return; }
        if (_hinge == null) Couple();
        const float dt = GameClock.FixedDeltaTime;
        var s = Spec;

        float yaw = DrivableVehicle.YawOf(Transform);
        var f = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var r = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));
        var v = body.LinearVelocity;
        v.Y = 0f;
        float w = body.AngularVelocity;
        float sideways = Vector3.Dot(v - _prevVelocity, r) / dt;
        _prevVelocity = v;
        var preset = VehicleSceneManager.Of(World).Preset;

        // the kingpin's share of the trailer's weight rides on the tractor's drive axle
        float mass = Mass;
        if (body.Mass != mass) body.Mass = mass;
        float span = s.TrailerHitchZ - s.TrailerAxleZ;
        float weight = mass * DrivingMath.Gravity;
        float axleLoad = weight * s.TrailerHitchZ / span;
        if (tractor != null) tractor.KingpinLoad = weight - axleLoad;
        float axleMass = axleLoad / DrivingMath.Gravity;

        _roll.Step(sideways, RolloverThreshold, CgHeight, s.TrailerWidth, s.TrailerHeight, preset.TipsOver, dt);
        PoseParts();
        if (_roll.IsOverturned)
        {
            // on its side it scrapes along and stops
            float moving = v.Length();
            if (moving > 1e-4f) body.AddForce(-v / moving * MathF.Min(0.5f * weight, mass * moving / dt));
            body.AddTorque(-MathF.Sign(w) * MathF.Min(0.5f * weight * s.TrailerLength * 0.25f, mass * s.TrailerLength * s.TrailerLength / 12f * MathF.Abs(w) / dt));
            return;
        }

        var vA = v + r * (w * s.TrailerAxleZ);
        float vLong = Vector3.Dot(vA, f), vLat = Vector3.Dot(vA, r);
        float grip = (tractor?.Spec.Grip ?? 0.8f) * preset.GripScale;
        float sideGrip = preset.TipsOver || tractor == null ? grip : MathF.Min(grip, DrivableVehicle.SlideShare * tractor.RigRolloverThreshold);

        float press = Math.Clamp(BrakeInput, 0f, 1f);
        float pressureStep = dt / MathF.Max(s.BrakeBuildUp, dt);
        _brakePressure = DrivingMath.MoveTowards(_brakePressure, press, press > _brakePressure ? pressureStep : pressureStep * 1.5f);
        float fx = DrivingMath.Resist(vLong, DrivingMath.BrakeForce(_brakePressure, s.TrailerBrakeForce, grip, axleLoad), axleMass, dt);
        if (HandbrakeInput) fx += DrivingMath.Resist(vLong - fx * dt / axleMass, DrivingMath.BrakeForce(1f, s.TrailerBrakeForce * 0.5f, grip, axleLoad), axleMass, dt);
        fx += DrivingMath.Resist(vLong - fx * dt / axleMass, (tractor?.Spec.RollingResistance ?? 0.008f) * axleLoad, axleMass, dt);
        float cap = DrivingMath.LateralBudget(sideGrip, axleLoad, fx);
        float fy = DrivingMath.LateralForce(vLong, vLat, axleLoad, s.TrailerStiffness, cap, axleMass, dt);

        var force = f * fx + r * fy;
        float speed = v.Length();
        if (speed > 0.01f) force -= v * (DrivingMath.Drag(speed, s.TrailerWidth * s.TrailerHeight * 0.25f) / speed);
        body.AddForce(force);
        body.AddTorque(s.TrailerAxleZ * fy);
    }
}
