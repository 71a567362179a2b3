using System.Numerics;

namespace Talvero.Engine;

/// <summary>
/// Pose of a scene object. Y is up, +Z is forward, +X is right; a positive yaw turns
/// right as seen from above. Euler angles are degrees applied roll (Z), pitch (X), yaw (Y).
/// </summary>
public sealed class Transform
{
    readonly SceneObject _owner;
    // the owner's children, held here so that marking a subtree dirty does not read the owner
    readonly List<SceneObject> _children;
    /// <summary>Kept by the owner as children come and go: a leaf marked dirty reads no list.</summary>
    internal bool HasChildren;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Matrix4x4 _world = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    bool _dirty = true;

    internal Transform(SceneObject owner, List<SceneObject> children)
    {
        _owner = owner;
        _children = children;
    }

    public SceneObject Object => _owner;
    public Transform? Parent => _parent;

    // the parent object's transform, kept by the owner as it changes parent: refreshing the
    // matrix reads the parent's without reading the objects
    Transform? _parent;
    internal void SetParentTransform(Transform? parent) => _parent = parent;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Matrix4x4 WorldMatrix
    {
        get { Refresh(); return _world; }
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            var parent = Parent;
            if (parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var parent = Parent;
            LocalRotation = parent == null
                ? value
                : Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation));
        }
    }

    /// <summary>World rotation as Euler degrees, each in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Scale of the whole chain, ignoring rotation skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var parent = Parent;
            return parent == null ? _localScale : parent.LossyScale * _localScale;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns about the world up axis by degrees.</summary>
    public void RotateYaw(float degrees) =>
        Rotation = Quaternion.Concatenate(Rotation, Quaternion.CreateFromAxisAngle(Vector3.UnitY, Deg(degrees)));

    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>
    /// Moves each time the world matrix may have changed: a reader that saw this value (before
    /// reading the matrix) knows the matrix is still the one it read while the value stays.
    /// </summary>
    internal int Version;

    /// <summary>Set once a collider or a body lives on this object: moving it wakes them for the physics world.</summary>
    internal bool WatchedByPhysics;

    // the object's colliders and bodies, in the order they were added: a move wakes just these,
    // without walking every component of the object and testing its type
    Collider[]? _colliders;
    Body[]? _bodies;
    int _colliderCount, _bodyCount;

    internal void Watch(Component c)
    {
        _collidersAwake = false;
        if (c is Collider collider) Add(ref _colliders, ref _colliderCount, collider);
        else if (c is Body body) Add(ref _bodies, ref _bodyCount, body);
    }

    internal void Unwatch(Component c)
    {
        if (c is Collider collider) Remove(_colliders, ref _colliderCount, collider);
        else if (c is Body body) Remove(_bodies, ref _bodyCount, body);
    }

    static void Add<T>(ref T[]? items, ref int count, T item)
    {
        items ??= new T[1];
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = item;
    }

    static void Remove<T>(T[]? items, ref int count, T item) where T : class
    {
        if (items == null) return;
        int at = Array.IndexOf(items, item, 0, count);
        if (at < 0) return;
        Array.Copy(items, at + 1, items, at, count - at - 1);
        items[--count] = null!;
    }

    // every collider here is unsettled and, while live, listed to be looked at in the next step:
    // waking them again would change nothing, so a transform moved every frame reads none of them
    bool _collidersAwake;

    /// <summary>One of its colliders settled or left the physics world's list: the next move wakes them all again.</summary>
    internal void ColliderMaySettle() => _collidersAwake = false;

    void WakePhysics()
    {
        if (!_collidersAwake)
        {
            var colliders = _colliders;
            for (int i = 0; i < _colliderCount; i++) colliders![i].Settled = false;
            _collidersAwake = true;
        }
        var bodies = _bodies;
        for (int i = 0; i < _bodyCount; i++) bodies![i].World.Physics.BodyMayHaveMoved(bodies[i]);
    }

    internal void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        Version++;
        if (WatchedByPhysics) WakePhysics();
        if (!HasChildren) return;
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    /// <summary>After a re-parent: this subtree must recompute even if it looked clean.</summary>
    internal void MarkDirtyForced()
    {
        _dirty = true;
        Version++;
        if (WatchedByPhysics) WakePhysics();
        if (!HasChildren) return;
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].Transform.MarkDirtyForced();
    }

    void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale)
                    * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
        var parent = Parent;
        if (parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * parent.WorldMatrix;
            _worldRotation = Quaternion.Normalize(Quaternion.Concatenate(_localRotation, parent.Rotation));
        }
        _dirty = false;
    }

    static float Deg(float d) => d * (MathF.PI / 180f);

    public static Quaternion FromEuler(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(Deg(degrees.Y), Deg(degrees.X), Deg(degrees.Z));

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Rotation whose forward (+Z) points along <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-10f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Euler degrees (pitch X, yaw Y, roll Z), each wrapped into 0..360.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f));
        float yaw, roll;
        if (MathF.Abs(f.Y) < 0.9999f)
        {
            yaw = MathF.Atan2(f.X, f.Z);
            roll = MathF.Atan2(r.Y, u.Y);
        }
        else
        {
            // looking straight up or down: fold roll into yaw
            yaw = MathF.Atan2(-r.Z, r.X);
            roll = 0f;
        }
        return new Vector3(Wrap360(pitch * 180f / MathF.PI), Wrap360(yaw * 180f / MathF.PI), Wrap360(roll * 180f / MathF.PI));
    }

    public static float Wrap360(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        if (d >= 359.9995f) d = 0f;
        return d;
    }
}
