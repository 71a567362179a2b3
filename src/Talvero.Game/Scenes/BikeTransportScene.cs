using System.Globalization;
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// Builds "BikeTransportMode", the scene that plays every bike transport level: the town of the
/// parking modes with its back streets, the police station and a police garage, all 33 bikes and cars of the twenty levels standing where
/// their level files put them, a destination bay for each, the car follow camera and the bike
/// chase camera, the siren, the music and the mission interface.
/// </summary>
public static class BikeTransportScene
{
    /// <summary>Bike bays: 15 degrees askew at most, under 1.5 km/h, a tyre's width over the paint.</summary>
    public static readonly BayRules BikeRules = new(15f, 1.5f, true, 0.25f);

    /// <summary>Where the garage stands (levels that end in it park inside), its door facing north.</summary>
    public static readonly Vector2 GarageCentre = new(-140f, -28f);
    public const float GarageWidth = 10f, GarageDepth = 12f, GarageHeight = 3.4f;

    public const float DetectorHeight = 2.5f;

    /// <summary>A look-and-feel scene: the stored level seen from above, named, for sheets of level pictures.</summary>
    public const string OverviewName = "BikeTransportModeOverview";
    public const int OverviewIndex = 121;

    public static void Register(World world, LevelLibrary levels)
    {
        world.Scenes.Register(SceneNames.BikeTransport, SceneNames.BikeTransportIndex, w => Build(w, levels));
        world.Scenes.Register(OverviewName, OverviewIndex, w =>
        {
            Build(w, levels);
            Overview(w, levels);
        });
    }

    public static string LevelName(int index) => "Lvl " + (index + 1).ToString(CultureInfo.InvariantCulture);

    public static LevelDefinition? Definition(LevelLibrary levels, int index) => levels.Definition(LevelName(index));

    static IEnumerable<LevelPose> Starts(LevelLibrary levels)
    {
        for (int i = 0; i < ModeTable.BikeTransport.LevelCount; i++)
            if (Definition(levels, i) is { } def)
                foreach (var leg in def.Legs) yield return leg.Start;
    }

    static void Build(World w, LevelLibrary levels)
    {
        ModeSceneBasics.Place(w);
        var ui = new SceneObject(w, "UiManagerBike").AddComponent<UiManagerBike>();
        var timer = new SceneObject(w, "TimeControllerBike").AddComponent<TimeControllerBike>();
        timer.timeToCompleteLevels.AddRange(ModeTable.BikeTransport.Durations);
        var gc = new SceneObject(w, "GameControllerBike").AddComponent<GameControllerBike>();

        var theme = new Material("#8d949c", "BikeTheme");
        ParkingScene.BuildWorld(w, theme, seed: 41, style: DistrictStyle.Mixed, extend: plan =>
        {
            BikeTownMap.Extend(plan);
            ParkingScene.KeepStartViewsClear(plan, Starts(levels));
        });
        BikeTownMap.Station(w);
        ui.Garage_3 = Garage(w, theme);
        var parts = MissionInterface.Build(w, ui, timer, "Reward  +500", "Time's up");
        // what the level asks, for its first seconds, as on a truck mission
        MissionInterface.ObjectiveBanner(parts.Hud);
        int index = w.Settings.GetInt(PrefKeys.SelectedLevelIndexBike);
        if (ModeTable.BikeTransport.IsLevel(index) && Definition(levels, index) is { Objective.Length: > 0 } def)
            new SceneObject(w, "Briefing").AddComponent<LevelBriefing>().Objective = def.Objective;
        ModeOffers.Build(w, ui);
        // bikes and cars are ridden with the same steering, throttle and brake buttons
        gc.CarController = parts.Controls;
        gc.BikeController = parts.Controls;
        BuildCameras(w, gc, ui);
        BuildLevels(w, gc, levels, theme);
        BuildSounds(w, gc, ui);
    }

    // ---- vehicles and their bays ----------------------------------------------------------

    static void BuildLevels(World w, GameControllerBike gc, LevelLibrary levels, Material theme)
    {
        var holders = new SceneObject(w, "Levels");
        var vehicles = new SceneObject(w, "Vehicles");
        var ends = new SceneObject(w, "endPositions");
        var slots = new LevelLeg?[BikeLevelTable.VehicleCount];
        for (int i = 0; i < ModeTable.BikeTransport.LevelCount; i++)
        {
            var def = Definition(levels, i);
            var holder = new SceneObject(w, LevelName(i), holders);
            if (def != null)
                holder.AddComponent<LevelOnDemand>().Build = root =>
                {
                    ParkingLevelBuilder.Obstacles(root.World, def, root, theme);
                    TurnArrows(root.World, def, root);
                };
            holder.SetActive(false);
            gc.Levels.Add(holder);
            var row = BikeLevelTable.Levels[i];
            if (def == null) continue;
            slots[row.First] = def.Legs[0];
            if (row.Second >= 0 && def.Legs.Count > 1) slots[row.Second] = def.Legs[1];
        }
        for (int k = 0; k < slots.Length; k++)
        {
            var leg = slots[k];
            if (leg == null)
            {
                gc.vehicles.Add(null);
                gc.endPositions.Add(null);
                continue;
            }
            var end = EndPosition(w, ends, leg, k);
            gc.endPositions.Add(end);
            gc.vehicles.Add(Vehicle(w, vehicles, leg, k, end));
        }
    }

    /// <summary>Height of the chevrons that show the way at the turns of a run through town.</summary>
    public const float TurnArrowHeight = 1.5f;

    /// <summary>Before each turn of the way through town a chevron over the lane points where to go next.</summary>
    static void TurnArrows(World w, LevelDefinition def, SceneObject root)
    {
        for (int i = 0; i < def.Turns.Count; i++)
        {
            var t = def.Turns[i];
            var arrow = Props.GuideArrow(w, new Vector3(t.X, TurnArrowHeight, t.Z), t.Yaw + (t.Right ? 90f : -90f), root);
            arrow.Name = "TurnArrow" + i.ToString(CultureInfo.InvariantCulture);
        }
    }

    static SceneObject Vehicle(World w, SceneObject parent, LevelLeg leg, int k, SceneObject end)
    {
        bool bike = leg.VehicleKind == LevelVehicleKind.Bike;
        var v = bike ? VehicleFactory.BuildBike(w, leg.VehicleStyle) : VehicleFactory.BuildCar(w, leg.VehicleStyle);
        v.Name = "Vehicle" + k.ToString(CultureInfo.InvariantCulture);
        v.SetParent(parent, false);
        var at = new Vector3(leg.Start.X, 0f, leg.Start.Z);
        v.Transform.Position = at;
        v.Transform.Rotation = MeshKit.Yaw(leg.Start.Yaw);
        v.GetComponent<Body>()?.Teleport(at, v.Transform.Rotation);
        if (bike) VehicleFactory.AddHeadlights(v);

        var marker = new SceneObject(w, GoalEnding.DriveMarkerName, v);
        marker.AddComponent<GoalHint>().Goal = end;
        var detector = new SceneObject(w, "ParkDetector", v);
        detector.Transform.LocalPosition = new Vector3(0f, DetectorHeight, 0f);
        detector.AddComponent<ParkingPointColliderBike>().Enabled = false;
        PoliceLights(w, v, bike);
        v.SetActive(false);
        return v;
    }

    /// <summary>A red and a blue lamp that flash in turn over the vehicle (switched on in the police levels).</summary>
    static void PoliceLights(World w, SceneObject v, bool bike)
    {
        var bar = new SceneObject(w, GameControllerBike.PoliceLightsName, v);
        bar.Transform.LocalPosition = new Vector3(0f, bike ? 1.35f : 1.6f, bike ? -0.7f : 0f);
        var red = Lamp(w, bar, "Red", new Vector3(-0.18f, 0f, 0f), new Colour("#ff2a2a"));
        var blue = Lamp(w, bar, "Blue", new Vector3(0.18f, 0f, 0f), new Colour("#2a6bff"));
        var flash = bar.AddComponent<PoliceFlash>();
        flash.First = red;
        flash.Second = blue;
        bar.SetActive(false);
    }

    static SceneObject Lamp(World w, SceneObject parent, string name, Vector3 at, Colour colour)
    {
        var o = new SceneObject(w, name, parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(new Vector3(0.22f, 0.12f, 0.16f));
        r.SharedMaterial = new Material(colour, name + "Lamp") { Emissive = colour };
        var l = o.AddComponent<Light>();
        l.Colour = colour;
        l.Range = 9f;
        l.Intensity = 2.5f;
        return o;
    }

    static SceneObject EndPosition(World w, SceneObject parent, LevelLeg leg, int k)
    {
        bool bike = leg.VehicleKind == LevelVehicleKind.Bike;
        var root = new SceneObject(w, "End" + k.ToString(CultureInfo.InvariantCulture), parent);
        var at = new Vector3(leg.Goal.X, 0f, leg.Goal.Z);
        var size = new Vector2(leg.GoalWidth, leg.GoalLength);
        Props.BayMarking(w, at, leg.Goal.Yaw, size, root);
        // a bay to reverse into is judged turned round (its volume and outline look the same)
        float judged = leg.Goal.Yaw + (leg.GoalFacing == LevelFacing.Out ? 180f : 0f);
        var goal = Props.ParkingGoal(w, at, judged, size, 1.6f, root);
        goal.Name = "ParkPoint";
        var bay = goal.AddComponent<ParkingBay>();
        bay.Size = size;
        bay.Rules = bike ? BikeRules : ParkingPointColliderParking.CarRules(eitherWay: leg.GoalFacing == LevelFacing.Either);
        bay.Outline = goal.Find("Outline")?.GetComponent<MeshRenderer>()?.SharedMaterial;
        var arrow = Props.GuideArrow(w, Vector3.Zero, 0f, goal);
        arrow.Transform.LocalPosition = new Vector3(0f, 4.5f, 0f);
        arrow.Transform.LocalRotation = Transform.FromEuler(90f, 0f, 0f);
        root.SetActive(false);
        return root;
    }

    // ---- the garage --------------------------------------------------------------------

    /// <summary>The police garage: three walls and a roof, open to the north.</summary>
    static SceneObject Garage(World w, Material theme)
    {
        var g = new SceneObject(w, "Garage_3");
        g.Transform.Position = new Vector3(GarageCentre.X, 0f, GarageCentre.Y);
        const float t = 0.4f;
        float hx = GarageWidth * 0.5f, hz = GarageDepth * 0.5f;
        Block(w, g, new Vector3(0f, 0f, -hz), GarageWidth + t, t, GarageHeight, theme);
        Block(w, g, new Vector3(-hx, 0f, 0f), t, GarageDepth, GarageHeight, theme);
        Block(w, g, new Vector3(hx, 0f, 0f), t, GarageDepth, GarageHeight, theme);
        var roof = Props.Place(w, PropModels.Block(GarageWidth + 1f, GarageDepth + 0.6f, 0.3f, new Colour("#5b6169")), Vector3.Zero, 0f, g, "Roof");
        roof.Transform.LocalPosition = new Vector3(0f, GarageHeight, -0.3f);
        foreach (var c in roof.GetComponentsInChildren<BoxCollider>(includeInactive: true)) c.Enabled = false;
        g.SetActive(false);
        return g;
    }

    static void Block(World w, SceneObject parent, Vector3 at, float width, float length, float height, Material theme)
    {
        var o = Props.Place(w, PropModels.Block(width, length, height, Colour.White), Vector3.Zero, 0f, parent, "Wall");
        o.Transform.LocalPosition = at;
        foreach (var r in o.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.SharedMaterial = theme;
    }

    // ---- cameras and sounds ---------------------------------------------------------------

    static void BuildCameras(World w, GameControllerBike gc, UiManagerBike ui)
    {
        var car = new SceneObject(w, "CarCamera");
        var cc = car.AddComponent<Camera>();
        cc.FieldOfView = 60f;
        cc.Far = 700f;
        var follow = car.AddComponent<FollowCamera>();
        follow.height = 4.2f;
        follow.distance = 8.5f;
        follow.pitchAngle = 16f;
        // the patrol runs go through town at 50 km/h and more: the camera stays back of the car's tail
        follow.maxLookAhead = 3f;
        car.SetActive(false);
        gc.CarCamera = car;

        var bike = new SceneObject(w, "BikeCamera");
        var bc = bike.AddComponent<Camera>();
        bc.FieldOfView = 62f;
        bc.Far = 700f;
        bike.AddComponent<ChaseCamera>();
        bike.SetActive(false);
        gc.BikeCamera = bike;
        // the reset button stands up what the active camera follows
        ui.cam = bike;

        var over = new SceneObject(w, "OverviewCamera");
        over.Transform.Position = new Vector3(-40f, 60f, -110f);
        over.Transform.LookAt(new Vector3(-30f, 0f, 10f));
        var oc = over.AddComponent<Camera>();
        oc.Depth = -10f;
        // 60 m up, nothing near it: the depth is kept for the ground it looks at
        oc.Near = 2f;
        oc.Far = 900f;
    }

    static void BuildSounds(World w, GameControllerBike gc, UiManagerBike ui)
    {
        MusicTracks.AddSongs(w, MusicTracks.Mode.BikeTransport, 0.3f, gc.MusicBike);
        var siren = new SceneObject(w, "policesiren");
        var s = siren.AddComponent<AudioSource>();
        s.Clip = SirenClip;
        s.Loop = true;
        s.Volume = 0.25f;
        siren.SetActive(false);
        ui.policesiren = siren;

        var click = new SceneObject(w, "ClickSound");
        var c = click.AddComponent<AudioSource>();
        c.Clip = Synth.Click();
        c.PlayOnActivate = false;
        c.Volume = 0.4f;
        c.Bus = AudioBus.Interface;
        ui.audio = click;
    }

    static AudioClip SirenClip => _siren ??= Synth.Siren();
    [ThreadStatic] static AudioClip? _siren;

    /// <summary>A camera over the level's vehicles and bays, and the level's name in place of the controls.</summary>
    static void Overview(World w, LevelLibrary levels)
    {
        int index = w.Settings.GetInt(PrefKeys.SelectedLevelIndexBike);
        var def = ModeTable.BikeTransport.IsLevel(index) ? Definition(levels, index) : null;
        if (def == null) return;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        void Take(float x, float z)
        {
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
            minZ = MathF.Min(minZ, z); maxZ = MathF.Max(maxZ, z);
        }
        foreach (var leg in def.Legs)
        {
            Take(leg.Start.X, leg.Start.Z);
            Take(leg.Goal.X, leg.Goal.Z);
            foreach (var p in leg.Route) Take(p.X, p.Z);
        }
        ParkingScene.OverviewShot(w, minX, maxX, minZ, maxZ, $"{index + 1}. {def.Title}");
        // the runs across town are seen from high up: the haze starts beyond them
        if (w.Sky != null)
        {
            float extent = MathF.Max(maxX - minX, maxZ - minZ);
            w.Sky.FogStart = MathF.Max(w.Sky.FogStart, extent * 1.2f);
            w.Sky.FogEnd = MathF.Max(w.Sky.FogEnd, extent * 2.5f);
        }
        // every vehicle of the level shows where it waits
        var gc = GameControllerBike.instance;
        var row = BikeLevelTable.Levels[index];
        if (gc?.Vehicle(row.Second) is { } second) second.SetActive(true);
        if (gc?.endPositions.Count > row.Second && row.Second >= 0) gc.endPositions[row.Second]?.SetActive(true);
    }
}

/// <summary>Two lamps flashing in turn, a quarter second each.</summary>
public sealed class PoliceFlash : Component
{
    public SceneObject? First;
    public SceneObject? Second;
    public float Half = 0.25f;
    float _t;

    protected override void FrameTick()
    {
        _t += World.Clock.DeltaTime;
        bool first = (_t % (2f * Half)) < Half;
        if (First != null && First.ActiveSelf != first) First.SetActive(first);
        if (Second != null && Second.ActiveSelf == first) Second.SetActive(!first);
    }
}
