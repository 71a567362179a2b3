/*
 * Assembles cars, trucks, trailer trucks and bikes as trees of scene objects ready to drive. Each
 * build picks a style, derives its spec from VehicleSpecs, lets Root make the body, collision box
 * and controller, then hangs meshes, wheels and lamps under it and ends with AddSound. Wheels and
 * lamps are registered in the VehicleLooks and VehicleLamps on the root, also those that sit on a
 * trailer. Order matters: children are found by index, so the sequence of creation is part of the
 * contract, and AddSound needs the lamps component and the Lights child to exist already. Meshes,
 * materials and sound clips are static and shared between vehicles, while the scene objects belong
 * to one vehicle.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>
/// Builds drivable vehicles: looks from generated meshes, a body with its collision box, the driving
/// controller, lamps and sound. <c>Build*</c> return the root and are meant for a template's build
/// function; <c>Create*</c> build one at a pose in a scope of their own.
/// </summary>
public static class VehicleFactory
{
    /// <summary>Children of every vehicle root, by index.</summary>
    public const int BodyChild = 0, WheelsChild = 1, LightsChild = 2;
    /// <summary>Child 3 of a trailer truck is the trailer; children 4 to 7 are the tanker bodies 0 to 3.</summary>
    public const int TrailerChild = 3, FirstTankerChild = 4, TankerCount = 4;
    /// <summary>Children 9 to 12 of a trailer truck are the bodies of tankers 4 to 7, after its camera target.</summary>
    public const int MoreTankersChild = 9;

    /// <summary>The child of a trailer truck that is the body of tanker <paramref name="tanker"/> (0 to 7), or -1.</summary>
    public static int TankerChild(int tanker) => tanker switch
    {
        >= 0 and < TankerCount => FirstTankerChild + tanker,
        >= TankerCount and < 2 * TankerCount => MoreTankersChild + tanker - TankerCount,
        _ => -1,
    };

    /// <summary>
    /// Built meshes by key, kept for later vehicles. The first mesh stored under a key is what
    /// later callers get, so a key has to tell apart whatever varies between the callers that use
    /// it.
    /// </summary>
    static readonly ConcurrentDictionary<string, Mesh> MeshCache = new();

    /// <summary>
    /// Part falls back on this one material for body, wheel and tank meshes, so differences in
    /// paint between styles come from the meshes; changing it would alter all of those parts at
    /// once.
    /// </summary>
    static readonly Material PaintMaterial = new(Colour.White, "VehiclePaint");
    static readonly Material BrakeMaterial = new(new Colour("#ff2a2a"), "BrakeLamp") { Emissive = new Colour("#ff1a1a"), Unlit = true };
    static readonly Material HeadMaterial = new(new Colour("#fffbea"), "HeadLamp") { Emissive = new Colour("#fff8e0"), Unlit = true };
    static readonly Material IndicatorMaterial = new(new Colour("#ffae1a"), "Indicator") { Emissive = new Colour("#ffa000"), Unlit = true };
    static readonly Material ReverseMaterial = new(new Colour("#fffbe8"), "ReverseLamp") { Emissive = new Colour("#fff6d8"), Unlit = true };

    /// <summary>
    /// Returns the stored mesh or builds and stores it. Threads racing on a new key may each run
    /// the build, but GetOrAdd hands them all the one that was stored, so a build function should
    /// have no side effects.
    /// </summary>
    static Mesh Cached(string key, Func<Mesh> build) => MeshCache.GetOrAdd(key, _ => build());

    // ---- cars ---------------------------------------------------------------------------

    public static SceneObject BuildCar(World world, int style)
    {
        var st = VehicleStyles.Pick(VehicleStyles.Cars, style);
        var spec = VehicleSpecs.For(VehicleKind.Car, st);
        // Decided by the style's name, which is also in the mesh key below, so cars with and
        // without the bar can't share a cached body. Renaming one of these styles removes its bar.
        bool lightBar = st.Name is "Patrol" or "Interceptor" or "Sheriff";
        var root = Root(world, "Car " + st.Name, spec, out var looks);
        // Body, Wheels and Lights must be created in this order right after Root: they become
        // children 0, 1 and 2, which BodyChild, WheelsChild and LightsChild promise.
        var body = Part(world, "Body", root, Cached("car/" + st.Name, () => VehicleMeshes.CarBody(spec, st, lightBar)));
        looks.Pivot = body;
        var wheels = new SceneObject(world, "Wheels", root);
        AddAxle(world, wheels, looks, spec, spec.FrontAxleZ, true, false, "F");
        AddAxle(world, wheels, looks, spec, spec.RearAxleZ, false, false, "R");
        var lights = new SceneObject(world, "Lights", root);
        // The rear lamps go 2 cm inside the tail: a 4.5 m car ends at z = -2.25, so they sit at
        // -2.23.
        AddLamps(world, lights, looks, spec.Width, -spec.Length * 0.5f + 0.02f, 0.72f, 0.28f, 0.3f);
        // Must be added before AddSound, which looks this component up and skips the horn,
        // indicator sounds and headlight beam when it is missing.
        var lamps = root.AddComponent<VehicleLamps>();
        float halfL = spec.Length * 0.5f;
        HeadLamps(world, lights, lamps, Cached($"head/car/{spec.Width}/{halfL}", () => VehicleMeshes.FrontLamps(spec.Width, halfL - 0.03f, 0.7f, 0.3f, 0.36f, 0.12f)));
        Indicators(world, lights, lamps, spec.Width, halfL, -halfL + 0.02f, 0.58f);
        CameraTarget(world, root, 1.2f);
        AddSound(root, spec, beep: false);
        return root;
    }

    // ---- trucks -------------------------------------------------------------------------

    /// <summary>A rigid tank truck; its tank wears the paint of tanker <paramref name="tanker"/> (by default the one of the same index).</summary>
    public static SceneObject BuildTruck(World world, int style, int? tanker = null)
    {
        var st = VehicleStyles.Pick(VehicleStyles.Trucks, style);
        var spec = VehicleSpecs.For(VehicleKind.Truck, st);
        // With no tanker given the style index is used as the tanker index too. Both names go into
        // the mesh key because cab and tank form a single mesh here, so each pairing needs its
        // own.
        var ts = VehicleStyles.Tanker(tanker ?? style);
        return RigidThreeAxle(world, "Truck " + st.Name, spec,
            Cached("truck/" + st.Name + "/" + ts.Name, () => VehicleMeshes.TruckBody(spec, st, ts.Paint)));
    }

    /// <summary>
    /// Differs from BuildTruck in having no separate tank paint, so the style name alone is enough
    /// for the mesh key.
    /// </summary>
    public static SceneObject BuildConvoyTruck(World world, int style)
    {
        var st = VehicleStyles.Pick(VehicleStyles.ConvoyTrucks, style);
        var spec = VehicleSpecs.For(VehicleKind.ConvoyTruck, st);
        return RigidThreeAxle(world, "Convoy " + st.Name, spec,
            Cached("convoy/" + st.Name, () => VehicleMeshes.ConvoyBody(spec, st)));
    }

    /// <summary>A rigid truck: one body, a steered front axle, a tandem rear, tail lamps and the reversing beep.</summary>
    static SceneObject RigidThreeAxle(World world, string name, VehicleSpec spec, Mesh body)
    {
        var root = Root(world, name, spec, out var looks);
        looks.Pivot = Part(world, "Body", root, body);
        var wheels = new SceneObject(world, "Wheels", root);
        AddAxle(world, wheels, looks, spec, spec.FrontAxleZ, true, false, "F");
        // The spec has a single rear axle position; the tandem is drawn half a metre to either
        // side of it. For a truck with RearAxleZ = -2.6 the wheels stand at -2.1 and -3.1. Moving
        // one pair alone would put the drawn tandem off the spec's axle.
        AddAxle(world, wheels, looks, spec, spec.RearAxleZ + 0.5f, false, false, "R1");
        AddAxle(world, wheels, looks, spec, spec.RearAxleZ - 0.5f, false, false, "R2");
        var lights = new SceneObject(world, "Lights", root);
        AddLamps(world, lights, looks, spec.Width, -spec.Length * 0.5f - 0.05f, 0.8f, 0.3f, 0.4f);
        // Creates the VehicleLamps that the next call fills, so it has to come first. It also adds
        // the front indicators, which is why the rear call passes null for the front.
        var lamps = TruckFrontLamps(world, root, lights, spec);
        Indicators(world, lights, lamps, spec.Width, null, -spec.Length * 0.5f - 0.07f, 1.02f);
        CameraTarget(world, root, 2f);
        AddSound(root, spec, beep: true);
        return root;
    }

    /// <summary>A truck cab's headlamps and front indicators.</summary>
    static VehicleLamps TruckFrontLamps(World world, SceneObject root, SceneObject lights, VehicleSpec spec)
    {
        var lamps = root.AddComponent<VehicleLamps>();
        float front = spec.Length * 0.5f;
        // Offsets are measured from half the spec's length: for a 9 m truck the front is 4.5, the
        // headlamps go to 4.61 and the indicators to 4.66.
        HeadLamps(world, lights, lamps, Cached($"head/truck/{spec.Width}/{front}", () => VehicleMeshes.FrontLamps(spec.Width, front + 0.11f, 0.85f, 0.35f, 0.42f, 0.16f)));
        Indicators(world, lights, lamps, spec.Width, front + 0.16f, null, 0.85f);
        return lamps;
    }

    /// <summary>
    /// A tractor and its tank trailer on a hitch. Children: 0 body, 1 wheels, 2 lights, 3 the trailer,
    /// 4 to 7 the tanker bodies of tankers 0 to 3 (all off: switch on the one wanted), 8 camera target,
    /// 9 to 12 the bodies of tankers 4 to 7.
    /// </summary>
    public static SceneObject BuildTrailerTruck(World world, int style)
    {
        var st = VehicleStyles.Pick(VehicleStyles.TrailerTrucks, style);
        var spec = VehicleSpecs.For(VehicleKind.TrailerTruck, st);
        var root = Root(world, "TrailerTruck " + st.Name, spec, out var looks);
        looks.Pivot = Part(world, "Body", root, Cached("tractor/" + st.Name, () => VehicleMeshes.TractorBody(spec, st)));
        var wheels = new SceneObject(world, "Wheels", root);
        AddAxle(world, wheels, looks, spec, spec.FrontAxleZ, true, false, "F");
        AddAxle(world, wheels, looks, spec, spec.RearAxleZ + 0.5f, false, false, "R1");
        AddAxle(world, wheels, looks, spec, spec.RearAxleZ - 0.5f, false, false, "R2");
        var lights = new SceneObject(world, "Lights", root);

        // the trailer: its own body on the fifth wheel
        var trailerLocal = new Vector3(0f, 0f, spec.HitchZ - spec.TrailerHitchZ);
        // The fourth child of the root, as TrailerChild = 3 requires; nothing may be added to the
        // root between Lights and this.
        var trailer = new SceneObject(world, "Trailer", root);
        // Puts the kingpin exactly on the fifth wheel: HitchZ -1.2 less TrailerHitchZ 5.2 places
        // the trailer's middle at z = -6.4, and its kingpin 5.2 ahead of that is back at -1.2.
        trailer.Transform.LocalPosition = trailerLocal;
        var tb = trailer.AddComponent<Body>();
        tb.Mass = spec.TrailerMass; // the controller adds the load once it knows its tank
        tb.LinearDamping = 0f; // rolling and air drag are the controller's own forces
        tb.AngularDamping = 0.2f;
        var tbox = trailer.AddComponent<BoxCollider>();
        // The box leaves the lowest metre free. At a height of 3.6 it is 2.6 tall with its centre
        // at 2.3, so it spans 1.0 to 3.6; the two lines share the 1.0 and must change together.
        tbox.Size = new Vector3(spec.TrailerWidth, spec.TrailerHeight - 1.0f, spec.TrailerLength);
        tbox.Center = new Vector3(0f, 1.0f + (spec.TrailerHeight - 1.0f) * 0.5f, 0f);
        trailer.AddComponent<TrailerController>();
        // A fixed key works because a style changes only masses, forces, power and top speed, not
        // the trailer's dimensions. BuildTankerDisplay uses the same key, so a style that altered
        // the trailer's size would need a new key in both places.
        var chassis = Part(world, "Chassis", trailer, Cached("trailer-chassis", () => VehicleMeshes.TrailerChassis(spec)));
        var twheels = new SceneObject(world, "Wheels", trailer);
        // Three axles 1.3 m apart, centred on TrailerAxleZ: with -4.3 they stand at -5.6, -4.3 and
        // -3.0. They go into the tractor's looks flagged as trailer wheels, tagged T0 to T2.
        for (int i = -1; i <= 1; i++)
            AddAxle(world, twheels, looks, spec, spec.TrailerAxleZ + i * 1.3f, false, true, "T" + (i + 1));
        var tlights = new SceneObject(world, "Lights", trailer);
        // Placed in the trailer's own space but registered with the tractor's looks, so one
        // VehicleLooks holds the lamp lists of the whole rig.
        AddLamps(world, tlights, looks, spec.TrailerWidth, -spec.TrailerLength * 0.5f - 0.05f, 0.8f, 0.3f, 0.4f);
        var lamps = TruckFrontLamps(world, root, lights, spec);
        Indicators(world, tlights, lamps, spec.TrailerWidth, null, -spec.TrailerLength * 0.5f - 0.07f, 1.02f);

        // tanker bodies sit on the chassis (which tilts when the trailer lifts a side); the game switches on the chosen one
        for (int i = 0; i < TankerCount; i++) TankerBody(world, root, trailer, chassis, spec, i);
        // Stands between the two tanker loops on purpose: the first fills children 4 to 7, this
        // takes 8 and the second fills 9 to 12. Moving it, or merging the loops, would break
        // TankerChild.
        CameraTarget(world, root, 2f);
        for (int i = TankerCount; i < 2 * TankerCount; i++) TankerBody(world, root, trailer, chassis, spec, i);
        AddSound(root, spec, beep: true);
        return root;
    }

    /// <summary>
    /// Adds one tank body as a child of the root rather than of the trailer, because callers find
    /// it by its index on the root. It therefore has to be tied to the chassis by a FollowTransform
    /// instead of by parenting.
    /// </summary>
    static void TankerBody(World world, SceneObject root, SceneObject trailer, SceneObject chassis, VehicleSpec spec, int i)
    {
        var ts = VehicleStyles.Tanker(i);
        var tank = Part(world, "Tanker" + i, root, Cached("tanker/" + i, () => VehicleMeshes.TankerBody(spec, ts)));
        // Trailer and tank are both children of the root, so copying the local position lines the
        // tank up at once, before the follower has run.
        tank.Transform.LocalPosition = trailer.Transform.LocalPosition;
        tank.AddComponent<FollowTransform>().Source = chassis;
        tank.SetActive(false);
    }

    // ---- bikes --------------------------------------------------------------------------

    static readonly Colour[] Jackets = [new("#2f6fb3"), new("#c62828"), new("#f5a623"), new("#2e7d32"), new("#1f2933"), new("#8e24aa")];

    /// <summary>
    /// Unlike the other builders this uses one wheel per end, puts the rider under the body so it
    /// leans along, and asks Root for a BikeController.
    /// </summary>
    public static SceneObject BuildBike(World world, int style)
    {
        var st = VehicleStyles.Pick(VehicleStyles.Bikes, style);
        var spec = VehicleSpecs.For(VehicleKind.Bike, st);
        var root = Root(world, "Bike " + st.Name, spec, out var looks, bike: true);
        var body = Part(world, "Body", root, Cached("bike/" + st.Name, () => VehicleMeshes.BikeFrame(spec, st)));
        looks.Pivot = body;
        // Wraps any index into the jacket list, negative ones included: C#'s remainder keeps the
        // sign, so with six jackets -1 gives -1, then 5, while 7 gives 1.
        int s = ((style % Jackets.Length) + Jackets.Length) % Jackets.Length;
        // a dark trim would make a helmet that vanishes against the road: such bikes get a white one
        var trim = st.Trim;
        // A weighted brightness whose weights add up to 1, so a grey counts as its own level: 0.2
        // is below the limit and turns white, 0.4 is kept.
        var helmet = 0.3f * trim.R + 0.6f * trim.G + 0.1f * trim.B < 0.3f ? new Colour("#f2f2f2") : trim;
        // The jacket index and the style name are both in the key, since the jacket comes from the
        // index and the helmet from the style's trim.
        Part(world, "Rider", body, Cached("rider/" + s + "/" + st.Name, () => VehicleMeshes.Rider(spec, Jackets[s], helmet)));
        // wheels and lamps lean with the frame: their holders follow the body pivot
        var wheels = new SceneObject(world, "Wheels", root);
        wheels.AddComponent<FollowTransform>().Source = body;
        AddBikeWheel(world, wheels, looks, spec, spec.FrontAxleZ, true, "WheelF");
        AddBikeWheel(world, wheels, looks, spec, spec.RearAxleZ, false, "WheelR");
        var lights = new SceneObject(world, "Lights", root);
        lights.AddComponent<FollowTransform>().Source = body;
        // The key carries no size because styles leave the wheel radius and axles of a bike alone;
        // the lamp's height is 0.31 + 0.32 = 0.63 m for all of them.
        var brake = Part(world, "BrakeLamp", lights, Cached("bike-brake", () => Lamp(new Vector3(0f, spec.WheelRadius + 0.32f, -1.0f), new Vector3(0.16f, 0.08f, 0.03f))), BrakeMaterial);
        looks.BrakeLamps.Add(brake);
        var lamps = root.AddComponent<VehicleLamps>();
        float r = spec.WheelRadius, fz = spec.FrontAxleZ;
        HeadLamps(world, lights, lamps, Cached($"head/bike/{r}/{fz}", () => Lamp(new Vector3(0f, r + 0.55f, fz - 0.14f), new Vector3(0.18f, 0.14f, 0.03f))));
        // With the front axle at 0.72 and a wheel radius of 0.31, the indicators sit at z = 0.5
        // and -0.95, 0.73 m up, in a narrower span than the 0.8 m collision box.
        Indicators(world, lights, lamps, 0.62f, fz - 0.22f, -0.95f, r + 0.42f);
        CameraTarget(world, root, 1f);
        AddSound(root, spec, beep: false);
        return root;
    }

    // ---- display models ----------------------------------------------------------------------

    /// <summary>
    /// A tank trailer standing on its own for a showroom: chassis, wheels and the body of tanker style
    /// <paramref name="tanker"/> (any of the eight), with no physics. The origin is under the trailer's middle.
    /// </summary>
    public static SceneObject BuildTankerDisplay(World world, int tanker)
    {
        // The base tuning is enough, as only dimensions are read here and styles don't change
        // those.
        var spec = VehicleSpecs.TrailerTruck();
        var ts = VehicleStyles.Tanker(tanker);
        // Wraps the index so the key equals the one TankerBody uses for the same tank: with eight
        // tankers 9 becomes 1 and -1 becomes 7. The showroom and the trucks then share the mesh.
        int key = ((tanker % VehicleStyles.Tankers.Count) + VehicleStyles.Tankers.Count) % VehicleStyles.Tankers.Count;
        var root = new SceneObject(world, "Tanker " + ts.Name);
        Part(world, "Chassis", root, Cached("trailer-chassis", () => VehicleMeshes.TrailerChassis(spec)));
        Part(world, "Tank", root, Cached("tanker/" + key, () => VehicleMeshes.TankerBody(spec, ts)));
        var wheels = new SceneObject(world, "Wheels", root);
        float radius = spec.WheelRadius, half = spec.Track * 0.5f;
        for (int i = -1; i <= 1; i++)
            for (int side = -1; side <= 1; side += 2)
            {
                int sideKey = side;
                // Spelled like AddAxle's key for a 0.36 m wide wheel, so the mesh is shared with
                // the trucks. A change to the width or to the key's form belongs in both places.
                var w = Part(world, "Wheel", wheels, Cached($"wheel/{radius}/0.36/{sideKey}", () => VehicleMeshes.Wheel(radius, 0.36f, sideKey)));
                w.Transform.LocalPosition = new Vector3(side * half, radius, spec.TrailerAxleZ + i * 1.3f);
            }
        return root;
    }

    /// <summary>
    /// Headlights for night and rain levels: a spot light ahead of the vehicle under its "Lights" child
    /// (named "Headlights"; switch it off and on as needed). Returns the light's object.
    /// </summary>
    public static SceneObject AddHeadlights(SceneObject root)
    {
        var v = root.GetComponent<DrivableVehicle>();
        // An object without a DrivableVehicle is treated as a car, and one with too few children
        // gets the light directly on its root, so this also works on plain models.
        var s = v?.Spec ?? VehicleSpecs.Car();
        var parent = root.ChildCount > LightsChild ? root.GetChild(LightsChild) : root;
        var lamps = root.GetComponent<VehicleLamps>();
        // Makes repeated calls harmless: AddLampSounds already runs this for each vehicle built
        // here, so a level asking again gets the existing beam instead of a second light.
        if (lamps?.Beam != null) return lamps.Beam;
        var o = new SceneObject(root.World, "Headlights", parent);
        // Ahead of the bumper by 0.3 m: for a 4.5 m car that is z = 2.55. Cars and bikes have it
        // at 0.8 m, the taller trucks at 1.2 m.
        o.Transform.LocalPosition = new Vector3(0f, s.Kind == VehicleKind.Car || s.Kind == VehicleKind.Bike ? 0.8f : 1.2f, s.Length * 0.5f + 0.3f);
        // nearly level: the beam's pool on the road then starts at the bumper and reaches well past a
        // trailer, where the chase view can see it
        o.Transform.LocalRotation = Transform.FromEuler(2f, 0f, 0f);
        var l = o.AddComponent<Light>();
        l.Type = LightType.Spot;
        l.Colour = new Colour("#fff3d6");
        l.Intensity = 1.5f;
        l.Range = s.Kind switch { VehicleKind.Bike => 20f, VehicleKind.Car => 28f, _ => 34f };
        l.SpotAngle = 42f;
        if (lamps != null)
        {
            // the lamps switch it with the headlights from now on
            lamps.Beam = o;
            // Starts the beam in step with the lamps' current state. Without a VehicleLamps the
            // light is left on and switching it is up to the caller.
            o.SetActive(lamps.HeadlightsOn);
        }
        return o;
    }

    /// <summary>Makes a built vehicle a still display model: frozen, silent, not the player's.</summary>
    public static SceneObject MakeDisplay(SceneObject root)
    {
        var v = root.GetComponent<DrivableVehicle>();
        if (v != null)
        {
            v.Freeze();
            var m = VehicleSceneManager.Of(root.World);
            // Clears the player's vehicle only when it is this one, so turning a showroom model
            // into a display doesn't take the controls from another vehicle.
            if (m.ActivePlayerVehicle == v) m.ActivePlayerVehicle = null;
        }
        var sound = root.GetComponent<VehicleSound>();
        if (sound != null)
        {
            // The engine and the beep are separate audio sources, so both are stopped as well as
            // disabling the component that holds them. The beep is null on cars and bikes.
            sound.Enabled = false;
            sound.Engine?.Stop();
            sound.ReverseBeep?.Stop();
        }
        return root;
    }

    // ---- creating at a pose ------------------------------------------------------------------

    public static SceneObject CreateCar(World world, int style, Vector3 position, Quaternion rotation) =>
        Create(world, position, rotation, w => BuildCar(w, style));

    /// <summary>
    /// Takes no tanker, so the tank's paint follows the style index; for another pairing call
    /// Create with a build function that passes a tanker to BuildTruck.
    /// </summary>
    public static SceneObject CreateTruck(World world, int style, Vector3 position, Quaternion rotation) =>
        Create(world, position, rotation, w => BuildTruck(w, style));

    /// <summary>
    /// The rig comes back with all its tank bodies switched off; the caller activates one through
    /// TankerChild.
    /// </summary>
    public static SceneObject CreateTrailerTruck(World world, int style, Vector3 position, Quaternion rotation) =>
        Create(world, position, rotation, w => BuildTrailerTruck(w, style));

    public static SceneObject CreateConvoyTruck(World world, int style, Vector3 position, Quaternion rotation) =>
        Create(world, position, rotation, w => BuildConvoyTruck(w, style));

    public static SceneObject CreateBike(World world, int style, Vector3 position, Quaternion rotation) =>
        Create(world, position, rotation, w => BuildBike(w, style));

    /// <summary>
    /// Builds at the origin, then moves the root; the parts are placed in local space, so they come
    /// along, trailer included.
    /// </summary>
    public static SceneObject Create(World world, Vector3 position, Quaternion rotation, Func<World, SceneObject> build)
    {
        SceneObject root;
        using (world.BeginBuild())
        {
            root = build(world);
            // The pose is set before the build scope closes, so whatever happens on closing finds
            // the vehicle where it belongs. The using block closes the scope even if the build
            // throws.
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        return root;
    }

    /// <summary>Templates named "Car 2", "Truck 5", "TrailerTruck 1", "Convoy 0", "Bike 3".</summary>
    public static Template CarTemplate(int style) => new("Car " + style, w => BuildCar(w, style));
    /// <summary>
    /// The template's name carries the index as given, whereas the root object it builds is named
    /// after the style.
    /// </summary>
    public static Template TruckTemplate(int style) => new("Truck " + style, w => BuildTruck(w, style));
    public static Template TrailerTruckTemplate(int style) => new("TrailerTruck " + style, w => BuildTrailerTruck(w, style));
    public static Template ConvoyTruckTemplate(int style) => new("Convoy " + style, w => BuildConvoyTruck(w, style));
    public static Template BikeTemplate(int style) => new("Bike " + style, w => BuildBike(w, style));

    // ---- pieces -----------------------------------------------------------------------------

    static SceneObject Root(World world, string name, VehicleSpec spec, out VehicleLooks looks, bool bike = false)
    {
        var root = new SceneObject(world, name) { Tag = "Player" };
        var body = root.AddComponent<Body>();
        body.Mass = spec.Mass;
        body.LinearDamping = 0f;
        body.AngularDamping = 0.2f;
        var box = root.AddComponent<BoxCollider>();
        // The box hangs between the ground clearance and the roof: a car 1.45 high with 0.4
        // clearance gets a box 1.05 tall centred at 0.925. The root's origin is thus at ground
        // level.
        float h = spec.Height - spec.GroundClearance;
        box.Size = new Vector3(spec.Width, h, spec.Length);
        box.Center = new Vector3(0f, spec.GroundClearance + h * 0.5f, 0f);
        // One controller per vehicle, and it gets the spec that was also used for mass and box, so
        // the physics and the tuning agree.
        if (bike) root.AddComponent<BikeController>().Spec = spec;
        else root.AddComponent<VehicleController>().Spec = spec;
        // Handed back empty; the caller must set its Pivot and fill its wheel and lamp lists.
        looks = root.AddComponent<VehicleLooks>();
        return root;
    }

    static SceneObject Part(World world, string name, SceneObject parent, Mesh mesh, Material? material = null)
    {
        var o = new SceneObject(world, name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material ?? PaintMaterial;
        // The name decides: only painted parts called "Body" or "Chassis" cast a shadow, so
        // wheels, riders and tank bodies don't. Renaming a part can therefore change its shadow.
        r.CastsShadow = material == null && (name is "Body" or "Chassis");
        return o;
    }

    /// <summary>
    /// Adds a left and a right wheel at z, half the track from the middle, and registers both with
    /// the looks; the side at negative X is the left.
    /// </summary>
    static void AddAxle(World world, SceneObject parent, VehicleLooks looks, VehicleSpec spec, float z, bool steers, bool onTrailer, string tag)
    {
        float radius = spec.WheelRadius;
        float width = spec.Kind == VehicleKind.Car ? 0.24f : 0.36f;
        float half = spec.Track * 0.5f;
        for (int side = -1; side <= 1; side += 2)
        {
            // A copy for the build function to capture, as the loop variable itself changes. The
            // side is in the key because each side has its own mesh.
            int sideKey = side;
            var mesh = Cached($"wheel/{radius}/{width}/{sideKey}", () => VehicleMeshes.Wheel(radius, width, sideKey));
            var w = Part(world, "Wheel" + tag + (side < 0 ? "L" : "R"), parent, mesh);
            // The hub is one radius up, so the tyre's bottom touches y = 0, the vehicle's ground
            // level.
            w.Transform.LocalPosition = new Vector3(side * half, radius, z);
            looks.Wheels.Add(new WheelLook(w.Transform, steers, onTrailer));
            if (spec.Kind != VehicleKind.Car && !steers)
            {
                // twin tyres on the inner side of driven and trailer axles
                var inner = Part(world, "Twin", w, Cached($"twin/{radius}/{width}", () => VehicleMeshes.TwinTyre(radius, width)));
                // Points back towards the middle: on a right wheel at x = 1.025 with a width of
                // 0.36 the offset is -0.40, putting the twin at 0.625. Being a child of the outer
                // wheel it moves and turns with it.
                inner.Transform.LocalPosition = new Vector3(-side * (width + 0.04f), 0f, 0f);
            }
        }
    }

    /// <summary>
    /// A bike's track is 0, so AddAxle would put two wheels in the same place; this adds a single
    /// one instead. The sideways 0.07 is half the 0.14 width, so change them together.
    /// </summary>
    static void AddBikeWheel(World world, SceneObject parent, VehicleLooks looks, VehicleSpec spec, float z, bool steers, string name)
    {
        float radius = spec.WheelRadius;
        var mesh = Cached($"bikewheel/{radius}", () => VehicleMeshes.Wheel(radius, 0.14f, 1f, VehicleMeshes.Chrome));
        var w = Part(world, name, parent, mesh);
        w.Transform.LocalPosition = new Vector3(0.07f, radius, z);
        looks.Wheels.Add(new WheelLook(w.Transform, steers, false));
    }

    static void AddLamps(World world, SceneObject parent, VehicleLooks looks, float width, float rearZ, float y, float inset, float lampWidth)
    {
        var mesh = Cached($"lamps/{width}/{rearZ}/{y}/{inset}/{lampWidth}", () => VehicleMeshes.RearLamps(width, rearZ, y, inset, lampWidth));
        looks.BrakeLamps.Add(Part(world, "BrakeLamps", parent, mesh, BrakeMaterial));
        // Derived from the brake lamps: 1 cm further back, 16 cm lower and half as wide. On a car
        // that means z = -2.24, y = 0.56 and a width of 0.15.
        var rev = Part(world, "ReverseLamps", parent, Cached($"rlamps/{width}/{rearZ}/{y}", () => VehicleMeshes.RearLamps(width, rearZ - 0.01f, y - 0.16f, inset + 0.05f, lampWidth * 0.5f)), ReverseMaterial);
        looks.ReverseLamps.Add(rev);
    }

    static void HeadLamps(World world, SceneObject parent, VehicleLamps lamps, Mesh mesh)
    {
        var o = Part(world, "HeadLamps", parent, mesh, HeadMaterial);
        // Starts dark; the object stays reachable for switching through the list on VehicleLamps.
        o.SetActive(false);
        lamps.HeadLamps.Add(o);
    }

    /// <summary>
    /// Makes one object per side so that left and right can blink on their own. A null frontZ or
    /// rearZ leaves an empty slot in the key, which keeps front-only and rear-only meshes apart;
    /// trucks need that split because the rear ones may sit on a trailer.
    /// </summary>
    static void Indicators(World world, SceneObject parent, VehicleLamps lamps, float width, float? frontZ, float? rearZ, float y)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            int s = side;
            var o = Part(world, side < 0 ? "IndicatorsL" : "IndicatorsR", parent,
                Cached($"ind/{width}/{frontZ}/{rearZ}/{y}/{s}", () => VehicleMeshes.Indicators(width, frontZ, rearZ, y, s)), IndicatorMaterial);
            o.SetActive(false);
            (side < 0 ? lamps.LeftIndicators : lamps.RightIndicators).Add(o);
        }
    }

    static Mesh Lamp(Vector3 centre, Vector3 size)
    {
        var b = new MeshBuilder();
        b.Box(centre, size, Colour.White);
        return b.Build("Lamp");
    }

    /// <summary>
    /// Appends a child to the root, so where it is called decides its index; on a trailer truck
    /// that must be 8.
    /// </summary>
    static void CameraTarget(World world, SceneObject root, float height)
    {
        var t = new SceneObject(world, "CameraTarget", root);
        t.Transform.LocalPosition = new Vector3(0f, height, 0f);
    }

    /// <summary>
    /// Call this last: it reads the VehicleLamps from the root and, through AddHeadlights, hangs
    /// the beam under child 2. The source is set not to play on activation, so building a vehicle
    /// makes no noise.
    /// </summary>
    static void AddSound(SceneObject root, VehicleSpec spec, bool beep)
    {
        var sound = root.AddComponent<VehicleSound>();
        var engine = root.AddComponent<AudioSource>();
        engine.Clip = VehicleSound.EngineClip(spec.Kind);
        engine.Loop = true;
        engine.PlayOnActivate = false;
        engine.Volume = 0.3f;
        engine.Bus = AudioBus.Engine;
        sound.Engine = engine;
        if (beep)
        {
            var b = root.AddComponent<AudioSource>();
            b.Clip = VehicleSound.BeepClip;
            b.Loop = true;
            b.PlayOnActivate = false;
            b.Volume = 0.35f;
            sound.ReverseBeep = b;
        }
        if (root.GetComponent<VehicleLamps>() is { } lamps) AddLampSounds(root, lamps, spec.Kind);
        if (spec.Kind != VehicleKind.Bike) AddAids(root);
    }

    static readonly ConcurrentDictionary<VehicleKind, AudioClip> HornClips = new();
    static AudioClip? _tickClip, _tockClip;

    /// <summary>The horn (a two-note chord, deeper on the bigger vehicles) and the indicator's tick and tock.</summary>
    static void AddLampSounds(SceneObject root, VehicleLamps lamps, VehicleKind kind)
    {
        var horn = root.AddComponent<AudioSource>();
        // One horn clip per kind, synthesised on first use and shared afterwards.
        horn.Clip = HornClips.GetOrAdd(kind, k =>
        {
            // For the two-second loop to join, each frequency times 2 must be a whole number: 440
            // Hz gives 880 cycles and 554 Hz gives 1108, but 440.3 Hz would end partway through a
            // cycle.
            float[] notes = k switch
            {
                VehicleKind.Car => [440f, 554f],
                VehicleKind.Bike => [520f, 660f],
                _ => [156f, 196f, 312f],
            };
            // whole cycles in two seconds, so the loop joins without a click
            return Synth.Chord(notes, 2f, k == VehicleKind.Car || k == VehicleKind.Bike ? Waveform.Square : Waveform.Saw,
                new Envelope(0f, 0f, 1f, 0f), 0.45f, "horn " + k);
        });
        horn.Loop = true;
        horn.PlayOnActivate = false;
        horn.Volume = 0.7f;
        horn.Bus = AudioBus.Effects;
        lamps.Horn = horn;
        var tick = root.AddComponent<AudioSource>();
        tick.Clip = _tickClip ??= Synth.Tone(2200f, 0.018f, Waveform.Square, new Envelope(0.001f, 0.008f, 0.2f, 0.006f), 0.35f, "indicator tick");
        tick.PlayOnActivate = false;
        tick.Volume = 0.5f;
        lamps.Tick = tick;
        var tock = root.AddComponent<AudioSource>();
        // The same short blip as the tick but lower, 1500 against 2200 Hz, so the two can be told
        // apart.
        tock.Clip = _tockClip ??= Synth.Tone(1500f, 0.018f, Waveform.Square, new Envelope(0.001f, 0.008f, 0.2f, 0.006f), 0.3f, "indicator tock");
        tock.PlayOnActivate = false;
        tock.Volume = 0.5f;
        lamps.Tock = tock;
        // Gives each vehicle with lamps its beam at build time, switched off or on to match
        // HeadlightsOn.
        AddHeadlights(root);
    }

    static AudioClip? _warnClip, _sensorClip;

    /// <summary>Reversing path, hitch gauge and jack-knife warning; parking sensors front and rear.</summary>
    static void AddAids(SceneObject root)
    {
        var aids = root.AddComponent<ReversingAids>();
        var warn = root.AddComponent<AudioSource>();
        // Made once and reused by later vehicles. Each vehicle still has its own audio source, so
        // volume and playback stay separate.
        warn.Clip = _warnClip ??= Synth.Chord([880f, 1109f], 0.35f, Waveform.Square, new Envelope(0.005f, 0.05f, 0.7f, 0.05f), 0.35f, "jack-knife");
        warn.PlayOnActivate = false;
        warn.Volume = 0.6f;
        aids.WarningTone = warn;
        var sensors = root.AddComponent<ParkingSensors>();
        var ping = root.AddComponent<AudioSource>();
        ping.Clip = _sensorClip ??= Synth.Tone(1760f, 0.07f, Waveform.Sine, new Envelope(0.003f, 0.02f, 0.6f, 0.02f), 0.4f, "sensor");
        ping.PlayOnActivate = false;
        ping.Volume = 0.5f;
        sensors.Beep = ping;
        root.AddComponent<AidGauges>();
    }
}
