using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>
/// The planar driving model shared by cars, trucks and bikes. Every physics step it turns the control
/// inputs into tyre, engine, brake and drag forces on the body of its object (two axles, slip angles,
/// load transfer, steering that narrows with speed), then keeps the vehicle on the ground: height from
/// rays under the wheels, pitch and roll of the looks from the ground and a little sway.
/// </summary>
public abstract class DrivableVehicle : Component
{
    /// <summary>Clear it and nothing drives: the vehicle holds its brakes.</summary>
    public bool canControl = true;
    /// <summary>With the engine off the throttle does nothing; the brakes still work.</summary>
    public bool engineRunning = true;

    /// <summary>0..1.</summary>
    public float Throttle;
    /// <summary>0..1; held at a stop it selects reverse, and then it drives backwards.</summary>
    public float Brake;
    /// <summary>-1 full left .. 1 full right.</summary>
    public float Steer;
    public bool Handbrake;
    /// <summary>
    /// The steer is from keys or held buttons (only full or nothing), not a stick or the autopilot: backing a
    /// trailer, such steering turns the wheels slower and less far, so a tap is a small correction.
    /// </summary>
    public bool KeyedSteer;

    /// <summary>While set, the player's vehicle takes its inputs from the player every step.</summary>
    public bool UsePlayerInput = true;

    /// <summary>Whatever was driving lets go: pedals, wheel and handbrake released, the player's inputs back.</summary>
    public void HandBackToPlayer()
    {
        Throttle = Brake = Steer = 0f;
        Handbrake = KeyedSteer = false;
        UsePlayerInput = true;
    }

    /// <summary>The tuning; the factory sets it, a plain component gets a car's.</summary>
    public VehicleSpec Spec = VehicleSpecs.Car();

    /// <summary>How full the load is, 0 empty to 1 full: a truck's tank, or the tank on a trailer truck's trailer.</summary>
    public float LoadFraction = 1f;

    VehicleSpec? _ladenFrom;
    float _ladenCargo = -1f;
    VehicleSpec _laden = VehicleSpecs.Car();

    /// <summary>What the vehicle itself carries now (kg); a trailer's load is the trailer's.</summary>
    public float CargoMass => Spec.CargoCapacityKg * Math.Clamp(LoadFraction, 0f, 1f);

    /// <summary>The tuning as it drives now: <see cref="Spec"/> with the load on board.</summary>
    public VehicleSpec Laden
    {
        get
        {
            float cargo = CargoMass;
            if (!ReferenceEquals(_ladenFrom, Spec) || cargo != _ladenCargo)
            {
                _ladenFrom = Spec;
                _ladenCargo = cargo;
                _laden = Spec.Laden(cargo);
            }
            return _laden;
        }
    }

    Body? _body;
    float _vLong;
    float _prevVLong;
    Vector3 _prevVelocity;
    float _longAccel;
    float _latAccel;
    readonly RollOver _roll = new();
    float _steerDeg;
    float _reverseHold;
    Gear _gear = Gear.Drive;
    float _verticalSpeed;
    float _sampledGround;
    bool _grounded = true;
    float _wheelTurn;
    float _swayPitch;
    float _swayRoll;
    float _groundPitch;
    float _groundRoll;
    float _serviceBrake;
    float _brakePressure;
    float _opened;
    bool _heldForPlayer;
    float _steerLock = 30f;

    /// <summary>Signed road speed in km/h (negative while reversing).</summary>
    public float speed => ForwardSpeed * DrivingMath.KmhPerMs;

    /// <summary>Signed speed along the heading, m/s, read from the body as it is now.</summary>
    public float ForwardSpeed
    {
        get
        {
            var b = Body;
            if (b == null || b.IsKinematic) return 0f;
            var v = b.LinearVelocity;
            float yaw = YawOf(Transform);
            return v.X * MathF.Sin(yaw) + v.Z * MathF.Cos(yaw);
        }
    }
    /// <summary>The box's gear: neutral whenever the engine is off, also before a held (kinematic) vehicle's first step.</summary>
    public Gear Gear => engineRunning ? _gear : Gear.Neutral;
    /// <summary>Angle of the front wheels, degrees, positive right.</summary>
    public float SteerAngle => _steerDeg;
    /// <summary>The most the front wheels may turn now (degrees): it narrows with speed.</summary>
    public float SteerLock => _steerLock;
    /// <summary>How far the wheels have rolled, radians (the looks spin them by it).</summary>
    public float WheelTurn => _wheelTurn;
    public float ServiceBrake => _serviceBrake;
    /// <summary>How far the service brakes have built up towards the pedal, 0..1.</summary>
    public float BrakePressure => _brakePressure;
    public bool IsBraking => _serviceBrake > 0.05f;
    public bool IsReversing => _gear == Gear.Reverse && _vLong < -0.05f;
    public bool Grounded => _grounded;
    /// <summary>Pitch and roll of the looks (degrees): ground slope plus sway, and the roll of lifted wheels or of lying on its side.</summary>
    public float LookPitch => _groundPitch + _swayPitch;
    public float LookRoll => _groundRoll + _swayRoll + _roll.LookRoll;

    // ---- rollover --------------------------------------------------------------------------

    /// <summary>Wheel lift and rollover of this body (none for a bike, which leans instead).</summary>
    public RollOver Roll => _roll;

    /// <summary>
    /// True once the vehicle (or its trailer) has gone over onto its side: it no longer drives, steers or
    /// brakes, it scrapes to a stop where it lies, until a reset stands it up again.
    /// </summary>
    public virtual bool IsOverturned => _roll.IsOverturned;

    /// <summary>Sideways acceleration against the rig's rollover threshold: 1 where the wheels start to lift.</summary>
    public virtual float RolloverRisk => _roll.Risk;

    /// <summary>Close to lifting its wheels (or lifting them): the dashboard warns.</summary>
    public bool RolloverWarning => !IsOverturned && RolloverRisk > WarnAt;

    /// <summary>Share of the rollover threshold at which the warning comes on.</summary>
    public const float WarnAt = 0.8f;

    /// <summary>Sideways acceleration (g) at which this body's inner wheels start to lift, laden as it is now.</summary>
    public float RolloverThreshold => LeansIntoTurns
        ? float.PositiveInfinity
        : DrivingMath.RolloverThreshold(Laden.Track, Laden.CgHeight, Laden.RollCompliance);

    /// <summary>The lowest rollover threshold of the rig (g): a trailer truck's laden tank is usually it.</summary>
    public virtual float RigRolloverThreshold => RolloverThreshold;

    /// <summary>The most sideways acceleration (g) the vehicle takes before it slides or starts to tip.</summary>
    public float LateralLimit => MathF.Min(Spec.Grip * Manager.Preset.GripScale, RigRolloverThreshold);

    public Body? Body => _body != null && !_body.Destroyed ? _body : _body = GetComponent<Body>();

    /// <summary>Body kinematic, controller disabled, control cleared.</summary>
    public bool IsFrozen => Body is { IsKinematic: true } && !Enabled && !canControl;

    /// <summary>The heading of the vehicle in degrees, 0 along +Z, positive right.</summary>
    public float Heading => YawOf(Transform) * 180f / MathF.PI;

    protected VehicleSceneManager Manager => VehicleSceneManager.Of(World);

    const float RearGripBias = 1.12f;
    /// <summary>How close to lifting a wheel the rider (or the anti-lock and traction control) lets it come.</summary>
    const float WheelieShare = 0.92f;

    /// <summary>Weight (N) a trailer's kingpin puts on the fifth wheel.</summary>
    internal float KingpinLoad;

    protected override void OnCreated()
    {
        _body = GetComponent<Body>();
    }

    /// <summary>
    /// Damping of the body while the controller drives it (none along the road: rolling resistance and drag are
    /// forces of their own, and a damping would drag a heavy rig like a parachute), and while it stands switched off.
    /// </summary>
    const float DrivenLinearDamping = 0f, DrivenAngularDamping = 0.2f;
    const float IdleLinearDamping = 3f, IdleAngularDamping = 5f;

    protected override void OnActivated()
    {
        var b = Body;
        if (b == null) return;
        b.LinearDamping = DrivenLinearDamping;
        b.AngularDamping = DrivenAngularDamping;
    }

    protected override void OnDeactivated()
    {
        // a switched-off vehicle has no tyres working for it: damp it so a knock does not send it sliding off
        var b = Body;
        if (b == null || b.Destroyed) return;
        b.LinearDamping = IdleLinearDamping;
        b.AngularDamping = IdleAngularDamping;
    }

    /// <summary>True when this vehicle is the one the player drives now.</summary>
    public abstract bool IsPlayerDriven { get; }

    /// <summary>Stops it at once and takes control away (the game's "freeze the vehicle").</summary>
    public void Freeze()
    {
        var b = Body;
        if (b != null) b.IsKinematic = true;
        canControl = false;
        Enabled = false;
        OnFrozen();
    }

    public void Unfreeze()
    {
        var b = Body;
        if (b != null) b.IsKinematic = false;
        Enabled = true;
        canControl = true;
    }

    protected virtual void OnFrozen() { }

    /// <summary>Upright on the current heading (pitch and roll 0), lifted 3 units; it then settles back down.</summary>
    public virtual void Reset()
    {
        float yaw = YawOf(Transform);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var pos = Transform.Position + new Vector3(0f, 3f, 0f);
        var b = Body;
        if (b != null)
        {
            b.Teleport(pos, rot);
            if (!b.IsKinematic)
            {
                b.LinearVelocity = Vector3.Zero;
                b.AngularVelocity = 0f;
            }
        }
        Transform.Position = pos;
        Transform.Rotation = rot;
        _verticalSpeed = 0f;
        _grounded = false;
        _swayPitch = _swayRoll = _groundPitch = _groundRoll = 0f;
        _prevVelocity = Vector3.Zero;
        _roll.Clear();
        OnReset(pos, rot);
    }

    protected virtual void OnReset(Vector3 position, Quaternion rotation) { }

    // ---- the physics step --------------------------------------------------------------

    protected override void FixedTick()
    {
        var body = Body;
        if (body == null) return;
        const float dt = GameClock.FixedDeltaTime;
        _heldForPlayer = false;
        if (UsePlayerInput) TakePlayerInput();

        float yaw = YawOf(Transform);
        var f = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var r = new Vector3(MathF.Cos(yaw), 0f, -MathF.Sin(yaw));

        if (body.IsKinematic)
        {
            _vLong = _prevVLong = 0f;
            _prevVelocity = Vector3.Zero;
            _longAccel = _latAccel = 0f;
            _serviceBrake = _brakePressure = _opened = 0f;
            KeepOnGround(f, r, dt);
            return;
        }

        var v = body.LinearVelocity;
        v.Y = 0f;
        float w = body.AngularVelocity;
        _vLong = Vector3.Dot(v, f);
        float vLat = Vector3.Dot(v, r);
        // the real acceleration along the heading: a vehicle turning away from its path is not braking
        float rawAccel = Vector3.Dot(v - _prevVelocity, f) / dt;
        float sideways = Vector3.Dot(v - _prevVelocity, r) / dt;
        _longAccel += (Math.Clamp(rawAccel, -15f, 15f) - _longAccel) * 0.3f;
        _latAccel = _vLong * w;
        _prevVLong = _vLong;
        _prevVelocity = v;

        var preset = Manager.Preset;
        var s = Laden;
        if (body.Mass != s.Mass) body.Mass = s.Mass;

        if (!LeansIntoTurns)
        {
            _roll.Step(sideways, RolloverThreshold, s.CgHeight, s.Width, s.Height, preset.TipsOver, dt);
            OnRollStepped();
        }
        if (_roll.IsOverturned)
        {
            Scrape(body, s, v, w, dt);
            _serviceBrake = _brakePressure = 0f;
            _steerLock = 0f;
            OnForcesApplied(f, r, 0f, 0f, false, dt);
            KeepOnGround(f, r, dt);
            return;
        }

        // what the controls ask for
        bool control = canControl && !_heldForPlayer;
        bool live = control && engineRunning;
        float throttle = live ? Math.Clamp(Throttle, 0f, 1f) : 0f;
        float brakeIn = control ? Math.Clamp(Brake, 0f, 1f) : 1f;
        float steerIn = control ? Math.Clamp(Steer, -1f, 1f) : 0f;
        bool handbrake = control ? Handbrake : true;

        float drive = 0f, service = 0f;
        UpdateGear(throttle, brakeIn, live, dt, ref drive, ref service);
        // a rolled-on throttle opens over its time and shuts at once
        _opened = s.ThrottleRollOn > 0f && drive > _opened ? DrivingMath.MoveTowards(_opened, drive, dt / s.ThrottleRollOn) : drive;
        drive = _opened;
        if (!live) service = MathF.Max(service, control ? Math.Clamp(Brake, 0f, 1f) : 1f);
        _serviceBrake = service;
        // the brakes build up over their fill time and let go a little quicker
        float pressureStep = dt / MathF.Max(s.BrakeBuildUp, dt);
        _brakePressure = DrivingMath.MoveTowards(_brakePressure, service, service > _brakePressure ? pressureStep : pressureStep * 1.5f);

        // steering: the lock narrows with speed, the wheels turn at a limited rate
        float grip = s.Grip * preset.GripScale;
        // where the rig may not tip, its tyres let go sideways just short of where its wheels would lift
        float sideGrip = preset.TipsOver ? grip : MathF.Min(grip, SlideShare * RigRolloverThreshold);
        float lockDeg = MathF.Min(
            DrivingMath.SteerLock(s.MaxSteerDeg, _vLong, s.SteerFadeSpeed / MathF.Max(preset.SteerFadeScale, 0.1f), s.MinSteerFraction, s.WalkingSpeed),
            DrivingMath.GripSteerLock(s.Wheelbase, _vLong, grip, s.FrontStiffness));
        float rate = s.SteerRateDeg * preset.SteerRateScale;
        // only while the player's keys drive: an autopilot taking over keeps the whole lock
        if (KeyedSteer && UsePlayerInput && s.HasTrailer && _gear == Gear.Reverse)
        {
            // a trailer backing up folds fast: full lock from a key jack-knifes it within a second. Turned out
            // slowly, a tap is a small correction; back towards the middle the wheels go at their own pace, so
            // steering out of a fold is not held up
            lockDeg *= s.KeyedReverseLockShare;
            float wanted = steerIn * lockDeg;
            bool outwards = MathF.Abs(wanted) > MathF.Abs(_steerDeg) && (_steerDeg == 0f || MathF.Sign(wanted) == MathF.Sign(_steerDeg));
            if (outwards) rate *= s.KeyedReverseRateShare;
        }
        _steerDeg = DrivingMath.MoveTowards(_steerDeg, steerIn * lockDeg, rate * dt);
        _steerLock = lockDeg;
        float delta = _steerDeg * MathF.PI / 180f;

        // loads, with the weight moving to the rear under acceleration and to the front under braking
        float transfer = s.Mass * _longAccel * s.CgHeight / s.Wheelbase * preset.WeightTransfer;
        // a bike's weight can move almost all onto one wheel; a car's suspension keeps it nearer even
        float most = (LeansIntoTurns ? 0.85f : 0.35f) * MathF.Min(s.FrontLoad, s.RearLoad);
        transfer = Math.Clamp(transfer, -most, most);
        // the fifth wheel sits a little ahead of the drive axle, so the front takes a share of the kingpin's weight
        float kingpinFront = s.HasTrailer ? Math.Clamp((s.HitchZ - s.RearAxleZ) / s.Wheelbase, 0f, 1f) : 0f;
        float nF = MathF.Max(s.FrontLoad + KingpinLoad * kingpinFront - transfer, 0.15f * s.FrontLoad);
        float nR = MathF.Max(s.RearLoad + KingpinLoad * (1f - kingpinFront) + transfer, 0.15f * s.RearLoad);
        float mF = s.Mass * (-s.RearAxleZ) / s.Wheelbase;
        float mR = s.Mass - mF;

        // axle points and their velocities (a point ahead of the middle moves right when the yaw rate is positive)
        var fw = new Vector3(MathF.Sin(yaw + delta), 0f, MathF.Cos(yaw + delta));
        var rw = new Vector3(MathF.Cos(yaw + delta), 0f, -MathF.Sin(yaw + delta));
        var vF = v + r * (w * s.FrontAxleZ);
        var vR = v + r * (w * s.RearAxleZ);
        float vLongF = Vector3.Dot(vF, fw), vLatF = Vector3.Dot(vF, rw);
        float vLongR = Vector3.Dot(vR, f), vLatR = Vector3.Dot(vR, r);

        // longitudinal: engine (its power at the wheels, no more than the driven tyres put down and, for a
        // bike, short of lifting the front wheel), brakes, handbrake
        float wheelPower = s.EnginePower * s.WheelPowerShare;
        float pull = _gear == Gear.Reverse
            ? -DrivingMath.DriveForce(1f, MathF.Max(-_vLong, 0f), s.ReverseForce, wheelPower, s.ReverseTopSpeed)
            : DrivingMath.DriveForce(1f, MathF.Max(_vLong, 0f), s.EngineForce, wheelPower, s.TopSpeed);
        // the pedal is a share of the pull that can be used: on a bike, whose front wheel lifts long before the
        // engine gives its most, half throttle is half that pull, not all of it
        float lift = WheelieShare * DrivingMath.TipLimit(s.Mass, -s.RearAxleZ, s.CgHeight);
        pull = Math.Clamp(pull, -lift, lift) * Math.Clamp(drive, 0f, 1f);
        if (s.StandstillPull < 1f && _gear != Gear.Reverse)
        {
            // the clutch slips at walking pace and bites fully by FullPullSpeed, gently at first
            float k = Math.Clamp(MathF.Max(_vLong, 0f) / MathF.Max(s.FullPullSpeed, 0.1f), 0f, 1f);
            pull *= s.StandstillPull + (1f - s.StandstillPull) * k * k * (3f - 2f * k);
        }
        float fxF = DrivingMath.Traction(pull * s.FrontDriveShare, grip, nF);
        float fxR = DrivingMath.Traction(pull * (1f - s.FrontDriveShare), grip, nR);
        pull = fxF + fxR;
        float brakeF = DrivingMath.BrakeForce(_brakePressure, s.BrakeForce * s.BrakeFrontShare, grip, nF);
        float brakeR = DrivingMath.BrakeForce(_brakePressure, s.BrakeForce * (1f - s.BrakeFrontShare), grip, nR);
        // and hard braking stops short of lifting the rear wheel
        float stoppie = WheelieShare * DrivingMath.TipLimit(s.Mass, s.FrontAxleZ, s.CgHeight);
        if (brakeF + brakeR > stoppie) { float k = stoppie / (brakeF + brakeR); brakeF *= k; brakeR *= k; }
        // in gear with the pedal lifted the engine drags the driven wheels, forwards or in reverse; the box lets go
        // of it as the service brakes take hold, so a hard stop is the brakes' and the anti-lock's alone
        float engineDrag = _gear == Gear.Neutral ? 0f
            : DrivingMath.EngineBrake(_vLong, s.EngineBrakeForce, drive) * (1f - _brakePressure);
        float dragF = DrivingMath.BrakeForce(1f, engineDrag * s.FrontDriveShare, grip, nF);
        float dragR = DrivingMath.BrakeForce(1f, engineDrag * (1f - s.FrontDriveShare), grip, nR);
        // rolling resistance and engine drag ride with the brakes, so together they stop the axle at zero rather than push it back
        fxF += DrivingMath.Resist(vLongF, brakeF + dragF + s.RollingResistance * nF, mF, dt);
        fxR += DrivingMath.Resist(vLongR, brakeR + dragR + s.RollingResistance * nR, mR, dt);
        if (handbrake) fxR += DrivingMath.Resist(vLongR - fxR * dt / mR, DrivingMath.BrakeForce(1f, s.HandbrakeForce, grip, nR), mR, dt);

        // sideways: slip-angle tyre forces inside what the friction circle leaves
        float rearGrip = handbrake ? grip * MathF.Min(1f, s.HandbrakeGrip * preset.HandbrakeGripScale) : grip;
        // the rear holds a little more than the front, so at the limit it runs wide rather than spinning
        float capF = DrivingMath.LateralBudget(MathF.Min(grip, sideGrip), nF, fxF);
        float capR = DrivingMath.LateralBudget(MathF.Min(rearGrip, sideGrip) * (handbrake ? 1f : RearGripBias), nR, fxR);
        float fyF = DrivingMath.LateralForce(vLongF, vLatF, nF, s.FrontStiffness, capF, mF, dt);
        float fyR = DrivingMath.LateralForce(vLongR, vLatR, nR, s.RearStiffness, capR, mR, dt);

        var forceF = fw * fxF + rw * fyF;
        var forceR = f * fxR + r * fyR;
        var total = forceF + forceR;

        // air drag at the middle
        float speedAbs = v.Length();
        if (speedAbs > 0.01f) total -= v * (DrivingMath.Drag(speedAbs, s.DragArea) / speedAbs);

        // yaw: the tyre forces about the middle (local x right, z forward: torque = z * Fx - x * Fz)
        float torque = s.FrontAxleZ * Vector3.Dot(forceF, r) + s.RearAxleZ * Vector3.Dot(forceR, r);

        // the assist pulls the yaw rate towards what the steering asks for, so slides are caught
        float assist = preset.StabilityAssist * (handbrake ? 0.3f : 1f);
        if (assist > 0f && control)
        {
            // never more yaw than the grip can carry round the turn at this speed
            float yawCap = sideGrip * DrivingMath.Gravity / MathF.Max(MathF.Abs(_vLong), 1f);
            float wanted = Math.Clamp(_vLong * MathF.Tan(delta) / s.Wheelbase, -yawCap, yawCap);
            float inertia = s.YawInertia;
            float t = assist * inertia * (wanted - w) / 0.25f;
            float limit = assist * grip * s.Mass * DrivingMath.Gravity * s.Wheelbase * 0.3f;
            torque += Math.Clamp(t, -limit, limit);
        }

        // held brakes at a crawl: static friction holds the vehicle where it stands instead of letting it creep
        bool held = (handbrake || _brakePressure > 0.3f) && pull == 0f;
        if (held && speedAbs < 0.05f && MathF.Abs(w) < 0.02f)
        {
            body.LinearVelocity = Vector3.Zero;
            body.AngularVelocity = 0f;
        }
        else
        {
            body.AddForce(total);
            body.AddTorque(torque);
        }

        _wheelTurn += _vLong * dt / MathF.Max(s.WheelRadius, 0.05f);
        if (_wheelTurn > 1000f || _wheelTurn < -1000f) _wheelTurn %= MathF.Tau;
        OnForcesApplied(f, r, throttle, service, handbrake, dt);
        UpdateSway(dt, grip);
        KeepOnGround(f, r, dt);
    }

    /// <summary>Share of the rollover threshold up to which a rig that may not tip keeps its sideways grip.</summary>
    public const float SlideShare = 0.95f;

    /// <summary>Friction of a body lying on its side on the road.</summary>
    const float ScrapeFriction = 0.5f;

    /// <summary>On its side: no tyres work, the body scrapes along the road and its spin dies away.</summary>
    void Scrape(Body body, VehicleSpec s, Vector3 v, float w, float dt)
    {
        float speed = v.Length();
        if (speed > 1e-4f)
        {
            float f = MathF.Min(ScrapeFriction * s.Mass * DrivingMath.Gravity, s.Mass * speed / dt);
            body.AddForce(-v / speed * f);
        }
        float inertia = s.YawInertia;
        float spin = MathF.Min(ScrapeFriction * s.Mass * DrivingMath.Gravity * s.Length * 0.25f, inertia * MathF.Abs(w) / dt);
        body.AddTorque(-MathF.Sign(w) * spin);
    }

    /// <summary>Hook after the roll of the step: a tractor goes over with its trailer.</summary>
    protected virtual void OnRollStepped() { }

    /// <summary>Hook for trailers and bikes after the forces of the step are in.</summary>
    protected virtual void OnForcesApplied(Vector3 forward, Vector3 right, float throttle, float service, bool handbrake, float dt) { }

    void TakePlayerInput()
    {
        if (IsPlayerDriven)
        {
            // with the driving controls put away (the pause panel, a fail) the vehicle holds its brakes, as one
            // without controls does: it used to roll on at speed into whatever lay ahead and lose a star there
            _heldForPlayer = !Manager.DrivingInHand;
            var input = Manager.PlayerInput;
            Throttle = input.Throttle;
            Brake = input.Brake;
            Steer = input.Steer;
            KeyedSteer = !input.SteerAnalog;
            Handbrake = input.Handbrake;
        }
        else
        {
            Throttle = Brake = Steer = 0f;
            Handbrake = KeyedSteer = false;
        }
    }

    /// <summary>The automatic box: brake held at a stop selects reverse, throttle at a stop selects drive.</summary>
    void UpdateGear(float throttle, float brake, bool live, float dt, ref float drive, ref float service)
    {
        if (!engineRunning) { _gear = Gear.Neutral; _reverseHold = 0f; service = brake; return; }
        if (_gear == Gear.Neutral) _gear = Gear.Drive;
        const float stopped = 0.6f;
        if (_gear == Gear.Drive)
        {
            drive = throttle;
            service = brake;
            bool wantsReverse = live && brake > 0.1f && throttle < 0.05f && _vLong < stopped;
            _reverseHold = wantsReverse ? _reverseHold + dt : 0f;
            if (_reverseHold >= 0.2f) { _gear = Gear.Reverse; _reverseHold = 0f; }
        }
        else
        {
            drive = brake;
            service = throttle;
            bool wantsDrive = live && throttle > 0.1f && brake < 0.05f && _vLong > -stopped;
            _reverseHold = wantsDrive ? _reverseHold + dt : 0f;
            if (_reverseHold >= 0.2f) { _gear = Gear.Drive; _reverseHold = 0f; }
        }
        if (!live) drive = 0f;
    }

    /// <summary>The steepest lean (degrees) that tyres of this grip hold: its tangent is the grip.</summary>
    public static float MaxLean(float grip) => MathF.Atan(MathF.Max(grip, 0f)) * 180f / MathF.PI;

    /// <summary>A bike leans into a turn instead of rolling out of it.</summary>
    protected virtual bool LeansIntoTurns => false;

    void UpdateSway(float dt, float grip)
    {
        // a car body leans out of a turn and dips under braking, a few degrees at most;
        // a bike leans in by the angle that balances the turn, as far as its tyres' grip carries it
        float mostLean = MaxLean(grip);
        float rollTarget = LeansIntoTurns
            ? Math.Clamp(-MathF.Atan2(_latAccel, DrivingMath.Gravity) * 180f / MathF.PI, -mostLean, mostLean)
            : Math.Clamp(_latAccel * 0.55f, -5f, 5f);
        float pitchTarget = Math.Clamp(-_longAccel * 0.35f, -3f, 3f);
        float k = MathF.Min(1f, dt * (LeansIntoTurns ? 8f : 6f));
        _swayRoll += (rollTarget - _swayRoll) * k;
        _swayPitch += (pitchTarget - _swayPitch) * k;
    }

    // ---- staying on the ground -----------------------------------------------------------

    /// <summary>Ground height under a point, found by a ray that starts under the vehicle's own box.</summary>
    protected float GroundAt(Vector3 point, float fallback)
    {
        float top = Transform.Position.Y + Spec.GroundClearance * 0.9f;
        var origin = new Vector3(point.X, top, point.Z);
        if (GroundProbe.Cast(World.Physics, origin, 4f, out float height, Body)) return height;
        return fallback;
    }

    void KeepOnGround(Vector3 f, Vector3 r, float dt)
    {
        var s = Spec;
        var pos = Transform.Position;
        float halfTrack = s.Track * 0.5f;
        float fallback = pos.Y <= 0.001f ? 0f : float.NegativeInfinity;
        var front = pos + f * s.FrontAxleZ;
        var rear = pos + f * s.RearAxleZ;
        float hFL, hFR, hRL, hRR;
        if (halfTrack > 0.05f)
        {
            hFL = GroundAt(front - r * halfTrack, fallback);
            hFR = GroundAt(front + r * halfTrack, fallback);
            hRL = GroundAt(rear - r * halfTrack, fallback);
            hRR = GroundAt(rear + r * halfTrack, fallback);
        }
        else
        {
            hFL = hFR = GroundAt(front, fallback);
            hRL = hRR = GroundAt(rear, fallback);
        }
        float best = MathF.Max(MathF.Max(hFL, hFR), MathF.Max(hRL, hRR));
        bool anyGround = !float.IsNegativeInfinity(best);
        // with nothing under it at all, the flat world at height 0 carries it
        if (!anyGround) { hFL = hFR = hRL = hRR = 0f; best = 0f; }
        else
        {
            if (float.IsNegativeInfinity(hFL)) hFL = best;
            if (float.IsNegativeInfinity(hFR)) hFR = best;
            if (float.IsNegativeInfinity(hRL)) hRL = best;
            if (float.IsNegativeInfinity(hRR)) hRR = best;
        }
        float ground = (hFL + hFR + hRL + hRR) * 0.25f;
        _sampledGround = ground;
        float y = pos.Y;
        if (y > ground + 0.02f)
        {
            _verticalSpeed -= DrivingMath.Gravity * dt;
            y += _verticalSpeed * dt;
            if (y <= ground) { y = ground; _verticalSpeed = 0f; _grounded = true; }
            else _grounded = false;
        }
        else
        {
            // climbing: follow the ground up briskly but not in one jump
            y = y < ground ? y + (ground - y) * MathF.Min(1f, dt * 20f) : ground;
            _verticalSpeed = 0f;
            _grounded = true;
        }
        if (y != pos.Y) Transform.Position = new Vector3(pos.X, y, pos.Z);

        if (_grounded)
        {
            float pitch = MathF.Atan2(((hRL + hRR) - (hFL + hFR)) * 0.5f, s.Wheelbase) * 180f / MathF.PI;
            float roll = halfTrack > 0.05f ? MathF.Atan2(((hFR + hRR) - (hFL + hRL)) * 0.5f, s.Track) * 180f / MathF.PI : 0f;
            float k = MathF.Min(1f, dt * 10f);
            _groundPitch += (pitch - _groundPitch) * k;
            _groundRoll += (roll - _groundRoll) * k;
        }
    }

    /// <summary>Ground height last found under the vehicle.</summary>
    public float GroundHeight => _sampledGround;

    /// <summary>Yaw (radians, positive right) of a transform, read from where its forward points.</summary>
    public static float YawOf(Transform t)
    {
        var fwd = t.Forward;
        if (fwd.X * fwd.X + fwd.Z * fwd.Z < 1e-8f)
        {
            var up = t.Up;
            return MathF.Atan2(-up.X * MathF.Sign(fwd.Y), -up.Z * MathF.Sign(fwd.Y));
        }
        return MathF.Atan2(fwd.X, fwd.Z);
    }
}
