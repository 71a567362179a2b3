using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game.Content;

/// <summary>The standard bay sizes: car 2.6 x 5 m, truck 4 x 20 m.</summary>
public static class BaySize
{
    public static readonly Vector2 Car = new(2.6f, 5f);
    public static readonly Vector2 Truck = new(4f, 20f);
}

/// <summary>
/// Ready-made props as scene objects. Positions are on the ground (y is the foot of the prop),
/// yaw in degrees (0 faces +Z), all under <c>parent</c> when given. Static props draw merged
/// with the rest of the static world; colliders are static boxes on the prop's own object.
/// For whole streets of props use <see cref="StaticGeometry"/> or <see cref="WorldBuilder"/>.
/// </summary>
public static class Props
{
    /// <summary>Any model as an object: one renderer per surface (extra surfaces on children) and its colliders.</summary>
    public static SceneObject Place(World world, PropModel model, Vector3 position, float yaw = 0f, SceneObject? parent = null,
        string? name = null, bool isStatic = true, bool colliders = true, float scale = 1f)
    {
        var root = new SceneObject(world, name ?? model.Name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = MeshKit.Yaw(yaw);
        if (scale != 1f) root.Transform.LocalScale = new Vector3(scale);
        var mats = WorldMaterials.Of(world);
        bool first = true;
        for (int s = 0; s < 4; s++)
        {
            var mesh = model[(Surface)s];
            if (mesh == null) continue;
            var host = s == (int)Surface.Solid || first && model[Surface.Solid] == null ? root : new SceneObject(world, ((Surface)s).ToString(), root);
            first = false;
            var r = host.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            if (model.Far != null)
            {
                r.FarMesh = model.Far[(Surface)s];
                r.FarDistance = model.FarDistance;
                if (model.Far.Far != null)
                {
                    r.DistantMesh = model.Far.Far[(Surface)s];
                    r.DistantDistance = model.Far.FarDistance;
                }
            }
            r.SharedMaterial = mats[(Surface)s];
            r.Static = isStatic;
        }
        if (colliders) AddColliders(world, root, model);
        if (model.ViewBlocks.Count > 0)
        {
            var blocker = root.AddComponent<CameraBlocker>();
            foreach (var v in model.ViewBlocks) blocker.Add(v.Center, v.Size, v.Yaw);
        }
        return root;
    }

    static void AddColliders(World world, SceneObject root, PropModel model)
    {
        foreach (var c in model.Colliders)
        {
            var host = root;
            var center = c.Center;
            if (c.Yaw != 0f)
            {
                host = new SceneObject(world, "Collider", root);
                host.Transform.LocalPosition = c.Center;
                host.Transform.LocalRotation = MeshKit.Yaw(c.Yaw);
                center = Vector3.Zero;
            }
            var box = host.AddComponent<BoxCollider>();
            box.Center = center;
            box.Size = c.Size;
        }
    }

    public static SceneObject Tree(World world, TreeKind kind, Vector3 position, float yaw = 0f, float scale = 1f, SceneObject? parent = null) =>
        Place(world, PropModels.Tree(kind), position, yaw, parent, kind + " tree", scale: scale);

    public static SceneObject Bush(World world, Vector3 position, float yaw = 0f, SceneObject? parent = null) =>
        Place(world, PropModels.Bush(), position, yaw, parent);

    /// <summary>A rock; those scaled past 0.8 get a collider.</summary>
    public static SceneObject Rock(World world, Vector3 position, int variant = 0, float scale = 1f, float yaw = 0f, SceneObject? parent = null)
    {
        var o = Place(world, PropModels.Rock(variant), position, yaw, parent, "Rock", scale: scale);
        if (scale > 0.8f)
        {
            var box = o.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, 0.3f, 0f);
            box.Size = new Vector3(1.6f, 1.4f, 1.6f);
        }
        return o;
    }

    public static SceneObject GrassTuft(World world, Vector3 position, float yaw = 0f, SceneObject? parent = null) =>
        Place(world, PropModels.GrassTuft(), position, yaw, parent, colliders: false);

    /// <summary>A street light whose arm reaches over its +Z side; its child "Lamp" holds a <see cref="LampLight"/>.</summary>
    public static SceneObject StreetLight(World world, Vector3 position, float yaw = 0f, SceneObject? parent = null)
    {
        var o = Place(world, PropModels.StreetLight(), position, yaw, parent, "Street light");
        AddLamp(world, o);
        return o;
    }

    internal static LampLight AddLamp(World world, SceneObject streetLight)
    {
        var lamp = new SceneObject(world, "Lamp", streetLight);
        lamp.Transform.LocalPosition = PropModels.StreetLightBulb;
        return lamp.AddComponent<LampLight>();
    }

    /// <summary>A fence from one ground point to another.</summary>
    public static SceneObject Fence(World world, Vector3 from, Vector3 to, bool wooden = false, SceneObject? parent = null)
    {
        var d = to - from;
        float len = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float yaw = MathF.Atan2(-d.Z, d.X) * (180f / MathF.PI);
        return Place(world, PropModels.Fence(len, wooden), (from + to) * 0.5f, yaw, parent, "Fence");
    }

    public static SceneObject Building(World world, BuildingShape shape, Vector3 position, float yaw = 0f, SceneObject? parent = null) =>
        Place(world, Buildings.Model(shape), position, yaw, parent, shape.Kind.ToString());

    public static SceneObject StorageTank(World world, Vector3 position, float radius = 6f, float height = 8f, float yaw = 0f, bool blueBand = false, SceneObject? parent = null) =>
        Place(world, PropModels.StorageTank(radius, height, blueBand), position, yaw, parent, "Storage tank");

    public static SceneObject PipeRack(World world, Vector3 position, float length = 24f, float yaw = 0f, SceneObject? parent = null) =>
        Place(world, PropModels.PipeRack(length), position, yaw, parent, "Pipe rack");

    /// <summary>A loading gantry over a lane along its Z; the spout hangs at local (0, 3.9, 0).</summary>
    public static SceneObject LoadingGantry(World world, Vector3 position, float yaw = 0f, SceneObject? parent = null) =>
        Place(world, PropModels.LoadingGantry(), position, yaw, parent, "Loading gantry");

    public static SceneObject FuelPump(World world, Vector3 position, float yaw = 0f, SceneObject? parent = null) =>
        Place(world, PropModels.FuelPump(), position, yaw, parent, "Fuel pump");

    /// <summary>
    /// A traffic cone: static (a fixed obstacle) unless <paramref name="isStatic"/> is false; a
    /// <paramref name="pushable"/> cone gets a light body of its own, so a vehicle knocks it aside.
    /// </summary>
    public static SceneObject TrafficCone(World world, Vector3 position, SceneObject? parent = null, bool isStatic = true, bool pushable = false)
    {
        var o = Place(world, PropModels.TrafficCone(), position, 0f, parent, "Traffic cone", isStatic && !pushable);
        if (pushable) Pushable(o, 4f);
        return o;
    }

    /// <summary>An orange-and-white barrier, 2 m across its X (pushable: see <see cref="TrafficCone"/>).</summary>
    public static SceneObject Barrier(World world, Vector3 position, float yaw = 0f, SceneObject? parent = null, bool isStatic = true, bool pushable = false)
    {
        var o = Place(world, PropModels.Barrier(), position, yaw, parent, "Barrier", isStatic && !pushable);
        if (pushable) Pushable(o, 20f);
        return o;
    }

    /// <summary>Gives a prop a light dynamic body that slides to a stop when hit.</summary>
    public static Body Pushable(SceneObject prop, float mass)
    {
        var body = prop.AddComponent<Body>();
        body.Type = BodyType.Dynamic;
        body.Mass = mass;
        body.LinearDamping = 3f;
        body.AngularDamping = 4f;
        foreach (var r in prop.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.Static = false;
        return body;
    }

    /// <summary>
    /// A boom gate: post at <paramref name="position"/>, the arm (child "Arm", hinged at the post top)
    /// across the road along the gate's +X. The root is tagged "barrier" and carries a trigger over the
    /// arm's span and a disabled <see cref="Animator"/> whose default state "Open" raises the arm
    /// 80 degrees in a second: enabling it opens the gate. Turn the arm yourself through
    /// <c>Arm.Transform.LocalEulerAngles</c> (z up to 80) if you prefer.
    /// </summary>
    public static SceneObject BoomGate(World world, Vector3 position, float yaw = 0f, float armLength = 7f, SceneObject? parent = null)
    {
        var root = Place(world, PropModels.BoomGatePost(), position, yaw, parent, "BoomGate", isStatic: true);
        root.Tag = "barrier";
        var arm = new SceneObject(world, "Arm", root);
        arm.Transform.LocalPosition = new Vector3(0f, 1.05f, 0f);
        var r = arm.AddComponent<MeshRenderer>();
        r.Mesh = PropModels.BoomGateArm(armLength)[Surface.Solid];
        r.SharedMaterial = WorldMaterials.Of(world).Solid;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(armLength * 0.5f + 0.3f, 1.2f, 0f);
        trigger.Size = new Vector3(armLength, 2.4f, 3f);
        var clip = new AnimationClip("Open");
        clip.Track("Arm", AnimatedProperty.LocalEulerAngles).Key(0f, 0f, 0f, 0f).Key(1f, 0f, 0f, 80f);
        var anim = root.AddComponent<Animator>();
        anim.AddState("Open", clip, isDefault: true);
        anim.Enabled = false;
        return root;
    }

    /// <summary>A spinning gold coin floating 1.2 m up, tagged "Money", with a trigger around it.</summary>
    public static SceneObject Coin(World world, Vector3 position, SceneObject? parent = null)
    {
        var root = new SceneObject(world, "Coin", parent) { Tag = "Money" };
        root.Transform.LocalPosition = position + new Vector3(0f, 1.2f, 0f);
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = PropModels.Coin();
        r.SharedMaterial = WorldMaterials.Of(world).Coin;
        r.CastsShadow = true;
        r.ShadowScale = 0.8f;
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.6f, 2.4f, 1.6f);
        root.AddComponent<Spinner>();
        return root;
    }

    /// <summary>An amber ring standing across the way (facing +Z) with a trigger in its opening; it pulses softly.</summary>
    public static SceneObject Checkpoint(World world, Vector3 position, float yaw = 0f, float radius = 3.2f, SceneObject? parent = null)
    {
        var root = new SceneObject(world, "Checkpoint", parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = MeshKit.Yaw(yaw);
        var ring = new SceneObject(world, "Ring", root);
        ring.Transform.LocalPosition = new Vector3(0f, radius + 0.3f, 0f);
        var r = ring.AddComponent<MeshRenderer>();
        r.Mesh = PropModels.CheckpointRing(radius);
        var mats = WorldMaterials.Of(world);
        r.SharedMaterial = mats.Checkpoint;
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, radius * 0.6f, 0f);
        box.Size = new Vector3(radius * 1.8f, radius * 1.2f, 1.5f);
        var pulse = root.AddComponent<GoalPulse>();
        pulse.Target = mats.Checkpoint;
        pulse.BaseEmissive = new Colour("#8a5600");
        pulse.AlphaLow = pulse.AlphaHigh = 1f;
        pulse.Depth = 0.6f;
        return root;
    }

    /// <summary>
    /// A parking goal: a translucent green volume (child "Volume") over a painted outline (child
    /// "Outline"), both with their own materials, a soft pulse, and a trigger of the bay's size tagged
    /// "ParkPoint" on the root. <paramref name="size"/> is width x length (see <see cref="BaySize"/>).
    /// </summary>
    public static SceneObject ParkingGoal(World world, Vector3 position, float yaw, Vector2 size, float height = 2.2f, SceneObject? parent = null)
    {
        var root = new SceneObject(world, "ParkingGoal", parent) { Tag = "ParkPoint" };
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = MeshKit.Yaw(yaw);
        var volume = new SceneObject(world, "Volume", root);
        volume.Transform.LocalScale = new Vector3(size.X, height, size.Y);
        var vr = volume.AddComponent<MeshRenderer>();
        vr.Mesh = PropModels.GoalVolume();
        var glow = new Material(Palette.GoalGreen.WithAlpha(0.36f), "Goal volume")
        {
            Transparent = true,
            DoubleSided = true,
            Emissive = new Colour("#2a9a45"),
        };
        vr.SharedMaterial = glow;
        var outline = new SceneObject(world, "Outline", root);
        outline.Transform.LocalPosition = new Vector3(0f, 0.035f, 0f);
        var or = outline.AddComponent<MeshRenderer>();
        or.Mesh = PropModels.GoalOutline(size.X, size.Y);
        or.SharedMaterial = new Material(new Colour("#b9f5c4"), "Goal paint") { Emissive = new Colour("#2f8f45") };
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, height * 0.5f, 0f);
        box.Size = new Vector3(size.X, height, size.Y);
        var pulse = root.AddComponent<GoalPulse>();
        pulse.Target = glow;
        pulse.BaseEmissive = glow.Emissive;
        return root;
    }

    /// <summary>A painted bay outline on the ground (open at its -Z end); static, no collider.</summary>
    public static SceneObject BayMarking(World world, Vector3 position, float yaw, Vector2 size, SceneObject? parent = null) =>
        Place(world, PropModels.BayMarking(size.X, size.Y), position + new Vector3(0f, 0.03f, 0f), yaw, parent, "Bay");

    /// <summary>
    /// A painted row of bays side by side (along the row's X, centred on <paramref name="position"/>),
    /// sharing their dividers, open at -Z. Bay i's centre is at local x = (i + 0.5 - count / 2) * size.X.
    /// </summary>
    public static SceneObject BayRow(World world, Vector3 position, float yaw, int count, Vector2 size, SceneObject? parent = null) =>
        Place(world, PropModels.BayRow(count, size.X, size.Y), position + new Vector3(0f, 0.03f, 0f), yaw, parent, "Bays");

    /// <summary>A painted arrow on the road pointing along yaw.</summary>
    public static SceneObject RoadArrow(World world, Vector3 position, float yaw, SceneObject? parent = null) =>
        Place(world, PropModels.RoadArrow(), position + new Vector3(0f, 0.03f, 0f), yaw, parent, "Road arrow");

    /// <summary>A glowing amber chevron floating 2.5 m up, pointing along yaw and bobbing.</summary>
    public static SceneObject GuideArrow(World world, Vector3 position, float yaw, SceneObject? parent = null)
    {
        var root = new SceneObject(world, "Guide arrow", parent);
        root.Transform.LocalPosition = position + new Vector3(0f, 2.5f, 0f);
        root.Transform.LocalRotation = MeshKit.Yaw(yaw);
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = PropModels.GuideArrow();
        r.SharedMaterial = WorldMaterials.Of(world).Arrow;
        var spin = root.AddComponent<Spinner>();
        spin.DegreesPerSecond = 0f;
        spin.BobHeight = 0.25f;
        return root;
    }

    /// <summary>A ramp rising toward its +Z. It has no solid collider: vehicles drive up it.</summary>
    public static SceneObject Ramp(World world, Vector3 position, float yaw, float width = 4f, float height = 1.2f, float length = 6f, SceneObject? parent = null) =>
        Place(world, PropModels.Ramp(width, height, length), position, yaw, parent, "Ramp");

    /// <summary>A bridge deck along its Z with railings (colliders at deck height) and piers.</summary>
    public static SceneObject BridgeDeck(World world, Vector3 position, float yaw, float width = 8f, float length = 40f, float height = 5f, SceneObject? parent = null) =>
        Place(world, PropModels.BridgeDeck(width, length, height), position, yaw, parent, "Bridge");

    /// <summary>A flat paved area (concrete yard, parking lot) just above the terrain; static, no collider.</summary>
    public static SceneObject Pad(World world, Vector3 center, Vector2 size, float yaw = 0f, Colour? colour = null, SceneObject? parent = null)
    {
        var g = new MeshBuilder();
        MeshKit.FlatRect(g, Vector3.Zero, size.X, size.Y, 0f, colour ?? Palette.Concrete);
        var model = new PropModel("Pad") { [Surface.Ground] = g.Build("Pad") };
        return Place(world, model, center + new Vector3(0f, 0.012f, 0f), yaw, parent, "Pad");
    }
}
