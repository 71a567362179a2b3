using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>
/// A camera rig behind and above a vehicle: it swings round behind the heading with some lag, aims a
/// little ahead of where the vehicle is going, and never sinks into the ground. When a wall, a
/// building corner or a tree's canopy stands between it and the vehicle, it comes in quickly to
/// just in front of it (rising a little as it nears the vehicle, or looking over from higher up
/// when that is not enough) and drifts back out slowly, so passing trees do not make it pump.
/// </summary>
public abstract class VehicleCamera : Component
{
    /// <summary>The views a player cycles through with the camera key.</summary>
    public enum CameraView { Chase, NearChase, TopDown, Cockpit }

    /// <summary>The view now; the chase views keep the whole rig in the picture.</summary>
    public CameraView View = CameraView.Chase;
    /// <summary>While reversing, the chase views turn round to look the way the vehicle goes.</summary>
    public bool AutoRearView = true;
    /// <summary>Degrees per second the look input turns the view round the vehicle.</summary>
    public float orbitSpeed = 120f;
    /// <summary>Seconds after the last look input before the view eases back behind.</summary>
    public float orbitReturnDelay = 1.5f;

    /// <summary>Seconds of steady reversing before the view turns round.</summary>
    public float rearViewDelay = 1.2f;

    float _orbitYaw, _orbitPitch, _orbitIdle;
    float _rearBlend, _reversingFor;
    bool _rearWanted;

    /// <summary>Degrees the player has turned the view round the vehicle (easing back to 0).</summary>
    public float OrbitYaw => _orbitYaw;
    /// <summary>0 looking ahead, 1 turned round for reversing.</summary>
    public float RearBlend => _rearBlend;

    /// <summary>The next view; remembered per kind of vehicle.</summary>
    public void CycleView()
    {
        View = View switch
        {
            CameraView.Chase => CameraView.NearChase,
            CameraView.NearChase => CameraView.TopDown,
            CameraView.TopDown => CameraView.Cockpit,
            _ => CameraView.Chase,
        };
        var kind = CurrentTarget?.GetComponentInParent<DrivableVehicle>()?.Spec.Kind;
        if (kind != null) World.Settings.SetInt(ViewKey(kind.Value), (int)View);
        _placed = false;
    }

    /// <summary>The stored view for the vehicle now followed, if the player chose one.</summary>
    public void RestoreView()
    {
        var kind = CurrentTarget?.GetComponentInParent<DrivableVehicle>()?.Spec.Kind;
        if (kind == null) return;
        int v = World.Settings.GetInt(ViewKey(kind.Value), 0);
        View = v is >= 0 and <= (int)CameraView.Cockpit ? (CameraView)v : CameraView.Chase;
    }

    public static string ViewKey(VehicleKind kind) => "Camera.View." + kind;

    /// <summary>Trigger colliders with this tag hide the view like solids, without stopping anything.</summary>
    public const string CameraBlockTag = "CameraBlock";

    /// <summary>What it follows.</summary>
    public SceneObject? target;
    public float height = 4f;
    public float distance = 9f;
    /// <summary>How far it looks down, degrees.</summary>
    public float pitchAngle = 12f;
    /// <summary>How tightly it keeps up (per second); 0 snaps.</summary>
    public float smoothing = 6f;
    /// <summary>Seconds of the target's velocity it aims ahead by.</summary>
    public float lookAhead = 0.35f;
    /// <summary>Metres it aims ahead by at most: a camera close behind would otherwise overtake what it follows at speed.</summary>
    public float maxLookAhead = float.PositiveInfinity;
    public float minGroundClearance = 0.8f;
    /// <summary>Pull back for long vehicles, so a trailer truck fits the view as a car does.</summary>
    public bool fitToVehicle = true;
    /// <summary>Nearest it comes behind the vehicle's tail when something hides the view, metres.</summary>
    public float minDistance = 3f;
    /// <summary>Degrees it rises by when pulled in all the way, so the vehicle stays in sight.</summary>
    public float closeLift = 10f;
    /// <summary>How fast it comes in when the view is hidden (per second).</summary>
    public float pullInRate = 14f;
    /// <summary>How fast it goes back out once the view is clear (per second), after <see cref="easeOutDelay"/> seconds.</summary>
    public float easeOutRate = 1.2f;
    public float easeOutDelay = 0.5f;

    // the view is tested in pieces this long, each a thin box, so a fence or a thin wall is not missed
    const float SightStep = 0.5f;
    const float SightRadius = 0.15f;
    // what it keeps between itself and the thing in the way
    const float SightMargin = 0.6f;
    // posts and poles thinner than this hide only a sliver of the view
    const float ThinSize = 0.45f;
    // the room it wants just in front of itself, where anything fills much of the picture
    const float RoomRadius = 0.8f;
    const float RoomHalfHeight = 0.6f;

    float _yaw;
    Vector3 _ahead;
    Vector3 _free;
    float _pulled, _lift, _hold, _recent;
    bool _wasNeeded;
    Vector3 _tailLeft, _tailRight;
    readonly List<Collider> _inside = new();
    readonly List<Collider> _hits = new();
    readonly List<Collider> _near = new();
    // the inverse world matrix of each plain box in _near, made once for the three sight lines
    Matrix4x4[] _nearInverse = new Matrix4x4[16];
    bool[] _nearInverted = new bool[16];
    bool _placed;
    SceneObject? _lastTarget;

    /// <summary>What is followed now: <see cref="target"/>, or the package's choice when it is empty.</summary>
    public SceneObject? CurrentTarget
    {
        get
        {
            var t = target;
            if (t != null && !t.IsDestroyed) return t;
            return DefaultTarget;
        }
    }

    /// <summary>Metres nearer the vehicle than its usual place, because something hid the view.</summary>
    public float PulledIn => _pulled;

    /// <summary>Degrees above its usual line of sight it looks from, because something hid the view.</summary>
    public float Lift => _lift;

    /// <summary>Whether the view from the usual place was hidden on the last frame.</summary>
    public bool ViewBlocked { get; private set; }

    protected virtual SceneObject? DefaultTarget => null;

    public void SetTarget(SceneObject? newTarget)
    {
        target = newTarget;
        SnapToTarget();
    }

    /// <summary>Jumps to its place behind the target at once.</summary>
    public void SnapToTarget()
    {
        _placed = false;
        Follow(0f);
    }

    protected override void LateFrameTick() => Follow(World.Clock.DeltaTime);

    void Follow(float dt)
    {
        var t = CurrentTarget;
        if (t == null) return;
        if (t != _lastTarget) { _placed = false; _lastTarget = t; RestoreView(); }
        var tt = t.Transform;
        var vehicle = t.GetComponentInParent<DrivableVehicle>();
        float yaw = DrivableVehicle.YawOf(tt);
        Look(dt, vehicle);
        if (vehicle != null && View is CameraView.TopDown or CameraView.Cockpit)
        {
            FollowClose(dt, tt, vehicle, yaw);
            return;
        }
        yaw += (_orbitYaw + _rearBlend * 180f) * MathF.PI / 180f;
        var velocity = Vector3.Zero;
        if (vehicle?.Body is { } body) { velocity = body.LinearVelocity; velocity.Y = 0f; }

        float k = !_placed || smoothing <= 0f || dt <= 0f ? 1f : 1f - MathF.Exp(-smoothing * dt);
        if (!_placed) { _yaw = yaw; _ahead = velocity * lookAhead; }
        else
        {
            _yaw += DrivingMath.WrapDegrees((yaw - _yaw) * 180f / MathF.PI) * MathF.PI / 180f * k;
            _ahead += (velocity * lookAhead - _ahead) * k;
        }

        float extra = 0f, rear = 1f, top = 1.25f;
        if (vehicle != null)
        {
            var s = vehicle.Spec;
            float overall = s.HasTrailer ? s.Length * 0.5f - (s.HitchZ - s.TrailerHitchZ - s.TrailerLength * 0.5f) : s.Length;
            // a long rig stands the camera back by the extra length, so the tail is in the picture with road beyond
            if (fitToVehicle) extra = MathF.Max(0f, overall - 4.5f);
            rear = overall - s.Length * 0.5f;
            top = s.HasTrailer ? MathF.Max(s.Height, s.TrailerHeight) : s.Height;
        }
        var back = new Vector3(MathF.Sin(_yaw), 0f, MathF.Cos(_yaw));
        var ahead = _ahead;
        float aheadLength = ahead.Length();
        if (aheadLength > maxLookAhead) ahead *= maxLookAhead / aheadLength;
        var focus = tt.Position + ahead;
        float near = View == CameraView.NearChase ? 0.6f : 1f;
        // turned round for reversing it also rises, to see over the rig to where it backs
        float rise = _rearBlend * (2f + extra * 0.3f);
        var wanted = focus - back * ((distance + extra) * near) + new Vector3(0f, (height + extra * 0.35f) * near + rise, 0f);
        // the place it would take with a clear view, smoothed on its own so a pull-in leaves no trace in it
        var free = _placed ? Vector3.Lerp(_free, wanted, k) : wanted;
        // swinging round (turning to look back, or a sharp turn) it goes round the vehicle, not across it
        float wantedAcross = Flat(wanted - focus), freeAcross = Flat(free - focus);
        if (freeAcross < wantedAcross * 0.85f && freeAcross > 1e-3f)
        {
            float grow = wantedAcross * 0.85f / freeAcross;
            free.X = focus.X + (free.X - focus.X) * grow;
            free.Z = focus.Z + (free.Z - focus.Z) * grow;
        }

        // stay above the ground under the camera (anything taller than the camera is a wall, seen to below)
        var physics = World.Physics;
        if (GroundProbe.Cast(physics, new Vector3(free.X, free.Y + 0.5f, free.Z), 100f, out float ground, null))
        {
            if (free.Y < ground + minGroundClearance) free.Y = ground + minGroundClearance;
        }
        else if (free.Y < minGroundClearance) free.Y = minGroundClearance;
        _free = free;

        // the line of sight runs from just over the vehicle's roof to the camera
        var own = vehicle?.Body;
        var eye = tt.Position + new Vector3(0f, top + 0.25f, 0f);
        // and from the tail's two top corners (the trailer's, on a rig), so a tree beside the tail counts too
        _tailLeft = _tailRight = eye;
        if (vehicle != null)
        {
            var s = vehicle.Spec;
            var trailer = (vehicle as VehicleController)?.Trailer;
            if (trailer != null)
            {
                var tr = trailer.Transform;
                float x = s.TrailerWidth * 0.5f - 0.2f, z = -s.TrailerLength * 0.5f;
                _tailLeft = tr.TransformPoint(new Vector3(-x, 0f, z)) + new Vector3(0f, s.TrailerHeight + 0.25f, 0f);
                _tailRight = tr.TransformPoint(new Vector3(x, 0f, z)) + new Vector3(0f, s.TrailerHeight + 0.25f, 0f);
            }
            else if (s.Width > 1f)
            {
                float x = s.Width * 0.5f - 0.2f, z = -s.Length * 0.5f;
                _tailLeft = tt.TransformPoint(new Vector3(-x, 0f, z)) + new Vector3(0f, s.Height + 0.25f, 0f);
                _tailRight = tt.TransformPoint(new Vector3(x, 0f, z)) + new Vector3(0f, s.Height + 0.25f, 0f);
            }
        }
        var toFree = free - eye;
        float length = toFree.Length();
        var dir = length > 1e-4f ? toFree / length : -back;
        float wantPulled = 0f, wantLift = 0f;
        ViewBlocked = false;
        if (length > 1f)
        {
            float nearest = MathF.Min(length, rear + minDistance);
            float clear = SightClear(eye, dir, length, own);
            if (clear < length)
            {
                ViewBlocked = true;
                Choose(eye, dir, length, clear, nearest, own, out wantPulled, out wantLift);
            }
            // a canopy or a corner right beside it would still fill half the picture: a little nearer
            var look = Elevate(dir, wantLift);
            for (int i = 0; i < 8 && length - wantPulled - SightStep >= nearest; i++)
            {
                if (!Crowded(eye + look * (length - wantPulled), look, own)) break;
                wantPulled += SightStep;
                ViewBlocked = true;
            }
        }
        Ease(wantPulled, wantLift, dt);

        var pos = free;
        if (_pulled > 0f || _lift > 0f)
        {
            float along = MathF.Max(MathF.Min(length, 1f), length - _pulled);
            pos = eye + Elevate(dir, _lift) * along;
        }
        pos = OutOfWalls(pos, eye, own);

        // look down as much further as it rose or came nearer than its settled place (lagging behind a
        // quick swing or a pull-in), so the vehicle keeps its place on screen
        float pitch = pitchAngle;
        if (pos != wanted)
            pitch = Math.Clamp(pitchAngle + (DownAngle(pos, eye) - DownAngle(wanted, eye)) * (180f / MathF.PI), pitchAngle, 80f);
        // and face the point it aims at from where it really is: lagging behind a vehicle that turns
        // hard, the heading alone would let the vehicle slide off the side of the picture
        float viewYaw = _yaw;
        var toFocus = focus - pos;
        float across = Flat(toFocus);
        if (across > 1e-3f)
        {
            float aim = MathF.Atan2(toFocus.X, toFocus.Z);
            // right over the vehicle the direction to it means little: the heading takes over
            float trust = Math.Clamp((across - 1f) / 2f, 0f, 1f);
            viewYaw = _yaw + DrivingMath.WrapDegrees((aim - _yaw) * 180f / MathF.PI) * MathF.PI / 180f * trust;
        }

        // tip down as far as needed to keep the rig's tail in the picture (half the 60 degree view, less a margin)
        if (fitToVehicle && vehicle != null && View == CameraView.Chase && _rearBlend < 0.5f)
        {
            var tail = TailPoint(vehicle);
            float down = MathF.Atan2(pos.Y - tail.Y, MathF.Max(0.5f, Flat(pos - tail))) * 180f / MathF.PI;
            pitch = Math.Clamp(MathF.Max(pitch, down - HalfView + 6f), pitch, 60f);
        }
        // turned round, the near end of the vehicle would sit low in the picture, behind a dashboard
        // drawn along the bottom: tip down until it is high enough, the ground it backs onto above it
        if (vehicle != null && _rearBlend > 0f)
        {
            var nearEnd = tt.TransformPoint(new Vector3(0f, 0f, vehicle.Spec.Length * 0.5f));
            float down = DownAngle(pos, nearEnd) * (180f / MathF.PI);
            float turned = Math.Clamp(down - RearNearEndBelow, pitch, 60f);
            pitch += (turned - pitch) * _rearBlend;
        }
        // whatever the swing, the vehicle's middle never sinks towards the bottom edge of the picture
        if (vehicle != null)
        {
            var middle = tt.Position + new Vector3(0f, top * 0.5f, 0f);
            float below = DownAngle(pos, middle) * (180f / MathF.PI) - (pitch + _orbitPitch);
            if (below > MaxMiddleBelow) pitch = MathF.Min(pitch + below - MaxMiddleBelow, 80f);
            // nor, with the point it aims at swung out to the side, towards a side edge
            var toMiddle = middle - pos;
            if (Flat(toMiddle) > 1f)
            {
                float off = DrivingMath.WrapDegrees((MathF.Atan2(toMiddle.X, toMiddle.Z) - viewYaw) * 180f / MathF.PI);
                float over = MathF.Abs(off) - MaxMiddleAcross;
                if (over > 0f) viewYaw += MathF.CopySign(over, off) * MathF.PI / 180f;
            }
        }
        Transform.Position = pos;
        Transform.Rotation = Transform.FromEuler(pitch + _orbitPitch, viewYaw * 180f / MathF.PI, 0f);
        _placed = true;
    }

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    const float HalfView = 30f;
    /// <summary>Degrees under the middle of the picture the vehicle's middle comes at most.</summary>
    const float MaxMiddleBelow = 12f;
    /// <summary>Degrees to either side of the middle of the picture the vehicle's middle comes at most.</summary>
    const float MaxMiddleAcross = 10f;
    /// <summary>Degrees under the middle of the picture the vehicle's near end comes at most in the turned-round view.</summary>
    public const float RearNearEndBelow = 17f;

    /// <summary>The middle of the rig's rear edge on the ground: the trailer's on a rig.</summary>
    static Vector3 TailPoint(DrivableVehicle v)
    {
        var s = v.Spec;
        var trailer = (v as VehicleController)?.Trailer;
        return trailer != null
            ? trailer.Transform.TransformPoint(new Vector3(0f, 0f, -s.TrailerLength * 0.5f))
            : v.Transform.TransformPoint(new Vector3(0f, 0f, -s.Length * 0.5f));
    }

    /// <summary>The player's look input turns the view; it eases back behind once let go, and turns round while reversing.</summary>
    void Look(float dt, DrivableVehicle? vehicle)
    {
        var input = World.Input;
        float lx = float.IsFinite(input.LookX) ? Math.Clamp(input.LookX, -1f, 1f) : 0f;
        float ly = float.IsFinite(input.LookY) ? Math.Clamp(input.LookY, -1f, 1f) : 0f;
        if (MathF.Abs(lx) > 0.01f || MathF.Abs(ly) > 0.01f)
        {
            _orbitYaw = DrivingMath.WrapDegrees(_orbitYaw + lx * orbitSpeed * dt);
            _orbitPitch = Math.Clamp(_orbitPitch + ly * orbitSpeed * 0.4f * dt, -8f, 30f);
            _orbitIdle = 0f;
        }
        else
        {
            _orbitIdle += dt;
            if (_orbitIdle > orbitReturnDelay && dt > 0f)
            {
                float back = 1f - MathF.Exp(-2.5f * dt);
                _orbitYaw -= _orbitYaw * back;
                _orbitPitch -= _orbitPitch * back;
            }
        }
        // a short back-up to correct a line keeps the view behind; only a sustained reverse turns it
        // round, and it stays round while the player stops to judge, until the vehicle drives on
        bool reversing = AutoRearView && vehicle != null && vehicle.IsReversing && vehicle.ForwardSpeed < -0.8f;
        _reversingFor = reversing ? _reversingFor + MathF.Max(dt, 0f) : 0f;
        if (!AutoRearView || vehicle == null || vehicle.ForwardSpeed > 0.8f) _rearWanted = false;
        else if (_reversingFor >= rearViewDelay) _rearWanted = true;
        float want = _rearWanted ? 1f : 0f;
        // quick, so it spends little time looking across the vehicle
        _rearBlend = dt <= 0f || !_placed ? want : _rearBlend + (want - _rearBlend) * (1f - MathF.Exp(-4.5f * dt));
    }

    /// <summary>The top-down view over the middle of the rig, and the driver's seat.</summary>
    void FollowClose(float dt, Transform tt, DrivableVehicle vehicle, float yaw)
    {
        var s = vehicle.Spec;
        float k = !_placed || smoothing <= 0f || dt <= 0f ? 1f : 1f - MathF.Exp(-smoothing * dt);
        if (View == CameraView.Cockpit)
        {
            // the driver's seat: on the left, at eye height in the cab, looking along the road
            var seat = tt.TransformPoint(new Vector3(-s.Width * 0.22f, s.Height * 0.78f, s.Length * 0.5f - MathF.Min(1.6f, s.Length * 0.3f)));
            _yaw = yaw;
            Transform.Position = seat;
            Transform.Rotation = Transform.FromEuler(4f + _orbitPitch, (yaw * 180f / MathF.PI) + _orbitYaw, 0f);
            _placed = true;
            return;
        }
        var centre = tt.Position;
        float overall = s.Length;
        var trailer = (vehicle as VehicleController)?.Trailer;
        if (trailer != null)
        {
            centre = (tt.Position + trailer.Transform.Position) * 0.5f;
            overall = s.Length * 0.5f + Vector3.Distance(tt.Position, trailer.Transform.Position) + s.TrailerLength * 0.5f;
        }
        if (!_placed) _yaw = yaw;
        else _yaw += DrivingMath.WrapDegrees((yaw - _yaw) * 180f / MathF.PI) * MathF.PI / 180f * k;
        // high enough that the rig and the bay it is making for are in the picture together (a bay a
        // rig's length or two away, as when swinging round to back in), tilted a little so the way ahead shows
        float up = overall * 1.5f + 15f;
        var fwd = new Vector3(MathF.Sin(_yaw), 0f, MathF.Cos(_yaw));
        var wanted = centre + new Vector3(0f, up, 0f) - fwd * (up * 0.18f);
        Transform.Position = _placed ? Vector3.Lerp(Transform.Position, wanted, k) : wanted;
        Transform.Rotation = Transform.FromEuler(78f, (_yaw * 180f / MathF.PI) + _orbitYaw, 0f);
        _placed = true;
    }

    /// <summary>Comes in fast, goes back out slowly and only after a short wait.</summary>
    void Ease(float wantPulled, float wantLift, float dt)
    {
        if (!_placed || dt <= 0f)
        {
            _pulled = wantPulled;
            _lift = wantLift;
            _hold = 0f;
            _recent = 0f;
            _wasNeeded = false;
            return;
        }
        float kIn = 1f - MathF.Exp(-pullInRate * dt);
        float kOut = 1f - MathF.Exp(-easeOutRate * dt);
        // the wait starts once the view no longer needs all of the pull-in
        bool needed = wantPulled > 0f && wantPulled >= _pulled - 0.05f || wantLift > 0f && wantLift >= _lift - 0.5f;
        if (wantPulled > _pulled) _pulled += (wantPulled - _pulled) * kIn;
        // rising is the bigger change in the picture: a little gentler
        if (wantLift > _lift) _lift += (wantLift - _lift) * kIn * 0.5f;
        // a row of trees hides the view again and again: the more often it has lately, the longer it waits
        _recent *= MathF.Exp(-0.17f * dt);
        if (needed && !_wasNeeded) _recent += 1f;
        _wasNeeded = needed;
        if (needed) _hold = MathF.Min(easeOutDelay + MathF.Max(0f, _recent - 1f) * 1.2f, 3f);
        else if (_hold > 0f) _hold -= dt;
        if (_hold > 0f) return;
        if (wantPulled < _pulled) _pulled += (wantPulled - _pulled) * kOut;
        if (wantLift < _lift) _lift += (wantLift - _lift) * kOut;
        if (_pulled < 0.01f) _pulled = 0f;
        if (_lift < 0.05f) _lift = 0f;
    }

    /// <summary>
    /// Where to stand when the view from the usual place is hidden <paramref name="clear"/> metres out:
    /// just in front of the obstacle when that is not too close, else a little higher looking over
    /// it, else where it is: something right at the vehicle hides less from further away.
    /// </summary>
    void Choose(Vector3 eye, Vector3 dir, float length, float clear, float nearest, Body? own, out float pulled, out float lift)
    {
        float along = clear - SightMargin;
        if (along >= nearest)
        {
            // rise a little as it comes in, unless that brings the obstacle back into the view
            float span = length - nearest;
            lift = closeLift * (span > 0.5f ? Math.Clamp((length - along) / span, 0f, 1f) : 1f);
            if (lift > 0f && SightClear(eye, Elevate(dir, lift), along, own) < along) lift = 0f;
            pulled = length - along;
            return;
        }
        for (int i = 1; i <= 2; i++)
        {
            float e = 15f * i;
            float c = SightClear(eye, Elevate(dir, e), length, own);
            float a = c >= length ? length : c - SightMargin;
            if (a >= nearest)
            {
                pulled = length - a;
                lift = e;
                return;
            }
        }
        pulled = 0f;
        lift = 0f;
    }

    /// <summary>
    /// How far out along <paramref name="dir"/> a camera could stand and still see the roof and both
    /// corners of the tail: the nearest thing in the way of any of the three sight lines, measured
    /// as the same share of the way out.
    /// </summary>
    float SightClear(Vector3 eye, Vector3 dir, float length, Body? own)
    {
        var at = eye + dir * length;
        // one box around all three lines gathers what might stand in the way of any of them
        var lo = Vector3.Min(Vector3.Min(eye, at), Vector3.Min(_tailLeft, _tailRight));
        var hi = Vector3.Max(Vector3.Max(eye, at), Vector3.Max(_tailLeft, _tailRight));
        _near.Clear();
        _hits.Clear();
        World.Physics.OverlapBox((lo + hi) * 0.5f, (hi - lo) * 0.5f + new Vector3(SightRadius), Quaternion.Identity, _hits, includeTriggers: true);
        for (int i = 0; i < _hits.Count; i++)
            if (HidesView(_hits[i], own)) _near.Add(_hits[i]);
        _hits.Clear();
        if (_nearInverse.Length < _near.Count)
        {
            _nearInverse = new Matrix4x4[_near.Count * 2];
            _nearInverted = new bool[_near.Count * 2];
        }
        for (int i = 0; i < _near.Count; i++)
            _nearInverted[i] = _near[i] is BoxCollider && Matrix4x4.Invert(_near[i].Transform.WorldMatrix, out _nearInverse[i]);

        float best = ClearShare(eye, at, own) * length;
        for (int i = 0; i < 2; i++)
        {
            var from = i == 0 ? _tailLeft : _tailRight;
            if (from == eye || Vector3.DistanceSquared(from, at) < 1f) continue;
            float share = ClearShare(from, at, own);
            if (share * length < best) best = share * length;
        }
        _near.Clear();
        return best;
    }

    /// <summary>The share of the way from <paramref name="from"/> to <paramref name="to"/> that is clear (1 when all of it is).</summary>
    float ClearShare(Vector3 from, Vector3 to, Body? own)
    {
        float best = 1f;
        var blockers = CameraBlocker.CameraBlockers.Of(World);
        for (int i = 0; i < blockers.Count; i++)
        {
            var b = blockers[i];
            if (b.Enabled && b.FirstHit(from, to, out float f) && f < best) best = f;
        }
        // plain boxes are met exactly; anything else is looked for piece by piece
        var way = to - from;
        bool other = false;
        for (int i = 0; i < _near.Count; i++)
        {
            if (_near[i] is BoxCollider box)
            {
                if (_nearInverted[i] && EntersBox(box, _nearInverse[i], from, way, out float f) && f < best) best = f;
            }
            else other = true;
        }
        if (!other) return best;
        float length = way.Length();
        if (length < 1e-4f) return best;
        var dir = way / length;
        float flat = MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z);
        var rot = Transform.FromEuler(0f, flat > 1e-5f ? MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI) : 0f, 0f);
        float limit = best * length;
        for (float s0 = 0f; s0 < limit; s0 += SightStep)
        {
            float s1 = MathF.Min(limit, s0 + SightStep);
            if (!Blocked(from + dir * ((s0 + s1) * 0.5f), dir, flat, s1 - s0, rot, own)) continue;
            // then a quarter at a time, so it can come right up to the thing
            for (float q0 = s0; q0 < s1; q0 += SightStep * 0.25f)
            {
                float q1 = MathF.Min(s1, q0 + SightStep * 0.25f);
                if (Blocked(from + dir * ((q0 + q1) * 0.5f), dir, flat, q1 - q0, rot, own)) return q0 / length;
            }
            return s0 / length;
        }
        return best;
    }

    /// <summary>Whether something stands in the room just in front of a camera at <paramref name="at"/> looking back along <paramref name="dir"/>.</summary>
    bool Crowded(Vector3 at, Vector3 dir, Body? own)
    {
        var center = at - dir * RoomRadius;
        var blockers = CameraBlocker.CameraBlockers.Of(World);
        for (int i = 0; i < blockers.Count; i++)
            if (blockers[i].Enabled && blockers[i].Near(center, RoomRadius, RoomHalfHeight)) return true;
        float flat = MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z);
        var rot = Transform.FromEuler(0f, flat > 1e-5f ? MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI) : 0f, 0f);
        _hits.Clear();
        World.Physics.OverlapBox(center, new Vector3(RoomRadius, RoomHalfHeight, RoomRadius), rot, _hits, includeTriggers: true);
        bool crowded = false;
        for (int i = 0; i < _hits.Count && !crowded; i++) crowded = HidesView(_hits[i], own);
        _hits.Clear();
        return crowded;
    }

    /// <summary>Where the segment from <paramref name="from"/> by <paramref name="way"/> enters the collider's box (widened by the sight's radius), as a fraction.</summary>
    static bool EntersBox(BoxCollider box, in Matrix4x4 inv, Vector3 from, Vector3 way, out float fraction)
    {
        fraction = 1f;
        var a = Vector3.Transform(from, inv) - box.Center;
        var d = Vector3.TransformNormal(way, inv);
        var pad = Vector3.Abs(Vector3.TransformNormal(new Vector3(SightRadius, 0.02f, SightRadius), inv));
        float r = MathF.Max(pad.X, pad.Z);
        var half = Vector3.Abs(box.Size) * 0.5f + new Vector3(r, pad.Y, r);
        return CameraBlocker.Enters(a, d, -half, half, out fraction, startInside: false);
    }

    /// <summary>Whether a thin box along a piece of the line of sight meets something that hides the view.</summary>
    bool Blocked(Vector3 center, Vector3 dir, float flat, float piece, Quaternion rot, Body? own)
    {
        var half = new Vector3(SightRadius, piece * 0.5f * MathF.Abs(dir.Y) + 0.02f, piece * 0.5f * flat + 0.02f);
        _hits.Clear();
        World.Physics.OverlapBox(center, half, rot, _hits, includeTriggers: true);
        bool blocked = false;
        for (int i = 0; i < _hits.Count && !blocked; i++) blocked = HidesView(_hits[i], own);
        _hits.Clear();
        return blocked;
    }

    static bool HidesView(Collider c, Body? own)
    {
        if (c.IsTrigger) return c.Object.Tag == CameraBlockTag;
        var body = c.AttachedBody;
        if (body != null)
        {
            if (own != null && (body == own || body.Object.IsChildOf(own.Object))) return false;
            // things that move about (other vehicles, knocked cones) pass; the camera would only pump
            if (body.Type == BodyType.Dynamic) return false;
        }
        var size = c.WorldBounds.Size;
        return size.X >= ThinSize || size.Z >= ThinSize;
    }

    /// <summary>The direction turned up by <paramref name="degrees"/> in its own vertical plane (at most 80 degrees up).</summary>
    static Vector3 Elevate(Vector3 dir, float degrees)
    {
        if (degrees == 0f) return dir;
        float flat = MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z);
        if (flat < 1e-5f) return dir;
        float a = MathF.Min(MathF.Atan2(dir.Y, flat) + degrees * (MathF.PI / 180f), 80f * (MathF.PI / 180f));
        float c = MathF.Cos(a) / flat;
        return new Vector3(dir.X * c, MathF.Sin(a), dir.Z * c);
    }

    /// <summary>Radians below the horizontal at which <paramref name="from"/> sees <paramref name="at"/>.</summary>
    static float DownAngle(Vector3 from, Vector3 at)
    {
        var d = from - at;
        return MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z));
    }

    /// <summary>A camera inside a wall or a building is pulled in towards the vehicle until it is clear.</summary>
    Vector3 OutOfWalls(Vector3 pos, Vector3 focus, Body? own)
    {
        var physics = World.Physics;
        for (int step = 0; step < 8; step++)
        {
            var p = Vector3.Lerp(pos, focus, step / 8f);
            if (!InsideSolid(physics, p, own)) return p;
        }
        return focus;
    }

    bool InsideSolid(PhysicsWorld physics, Vector3 p, Body? own)
    {
        _inside.Clear();
        physics.OverlapPoint(p, _inside, includeTriggers: false);
        for (int i = 0; i < _inside.Count; i++)
        {
            var body = _inside[i].AttachedBody;
            if (own != null && body != null && (body == own || body.Object.IsChildOf(own.Object))) continue;
            _inside.Clear();
            return true;
        }
        _inside.Clear();
        return false;
    }
}

/// <summary>The driving-physics package's follow camera; with no target it follows the player's vehicle.</summary>
public sealed class FollowCamera : VehicleCamera
{
    protected override SceneObject? DefaultTarget =>
        VehicleSceneManager.Of(World).PlayerDrivable?.Object;

    protected override void OnActivated() => VehicleSceneManager.Of(World).ActiveCamera = this;
}

/// <summary>The motorbike package's chase camera: closer and lower; the bike it chases is the one ridden.</summary>
public sealed class ChaseCamera : VehicleCamera
{
    public ChaseCamera()
    {
        height = 2.3f;
        distance = 5.5f;
        pitchAngle = 10f;
        smoothing = 8f;
        lookAhead = 0.25f;
        fitToVehicle = false;
        minDistance = 2f;
        // five and a half metres back, it would be over the rider's head at 80 km/h
        maxLookAhead = 1.2f;
    }

    protected override void OnActivated() => VehicleSceneManager.Of(World).ActiveChaseCamera = this;

    /// <summary>Re-attaches to the current <see cref="VehicleCamera.target"/> at once; that bike is now ridden.</summary>
    public void Switch()
    {
        VehicleSceneManager.Of(World).ActiveChaseCamera = this;
        SnapToTarget();
    }
}
