using System.Globalization;
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// Builds "TalveroParkingMode", the scene that plays every car parking level: the streets, car
/// park and yard, car 0 with its crash counter, the follow and end cameras, the fifty level
/// holders and start markers from the level files, the music and the mission interface with stars.
/// </summary>
public static partial class ParkingScene
{
    /// <summary>The player's car paint (a bright red among the softer parked cars).</summary>
    public const int CarStyle = 1;

    /// <summary>A look-and-feel scene: the stored level seen from above, named, for sheets of level pictures.</summary>
    public const string OverviewName = "TalveroParkingModeOverview";
    public const int OverviewIndex = 120;

    /// <summary>What sets one parking scene apart: its mode's rules and components, and the vehicle of its levels.</summary>
    public sealed record Kind(
        ModeRules Rules,
        Func<World, ScreenFlow> Flow,
        Func<World, Countdown> Timer,
        Func<World, ParkingModeController> Controller,
        Func<World, SceneObject> Vehicle,
        Func<SceneObject, CrashCounter> Crash,
        Action<World, LevelDefinition, SceneObject, Material> BuildLevel,
        MusicTracks.Mode Music,
        int WorldSeed,
        DistrictStyle WorldStyle);

    public static readonly Kind Cars = new(
        ModeTable.CarParking,
        w => new SceneObject(w, "UiManagerParking").AddComponent<UiManagerParking>(),
        w => new SceneObject(w, "TimeControllerParking").AddComponent<TimeControllerParking>(),
        w => new SceneObject(w, "GameControllerParking").AddComponent<GameControllerParking>(),
        w => VehicleFactory.BuildCar(w, CarStyle),
        car => car.AddComponent<Fail>(),
        (w, def, root, theme) => ParkingLevelBuilder.Build(w, def, root, theme),
        MusicTracks.Mode.Parking, 23, DistrictStyle.Downtown);

    public static void Register(World world, LevelLibrary levels) => Register(world, levels, Cars, SceneNames.CarParking, SceneNames.CarParkingIndex, OverviewName, OverviewIndex);

    /// <summary>Registers a parking scene of <paramref name="kind"/> and its overview scene.</summary>
    public static void Register(World world, LevelLibrary levels, Kind kind, string scene, int index, string overview, int overviewIndex)
    {
        world.Scenes.Register(scene, index, w => Build(w, levels, kind));
        world.Scenes.Register(overview, overviewIndex, w =>
        {
            Build(w, levels, kind);
            Overview(w, levels, kind.Rules);
        });
    }

    /// <summary>The definition of parking level <paramref name="index"/> (zero-based), or null.</summary>
    public static LevelDefinition? Definition(LevelLibrary levels, int index) => levels.Definition(LevelName(index));

    static IEnumerable<LevelPose> Starts(LevelLibrary levels, ModeRules rules)
    {
        for (int i = 0; i < rules.LevelCount; i++)
            if (Definition(levels, i) is { } def) yield return def.Start;
    }

    public static string LevelName(int index) => "Lvl " + (index + 1).ToString(CultureInfo.InvariantCulture);

    static void Build(World w, LevelLibrary levels, Kind kind)
    {
        ModeSceneBasics.Place(w);
        var ui = kind.Flow(w);
        var timer = kind.Timer(w);
        timer.timeToCompleteLevels.AddRange(kind.Rules.Durations);
        var gc = kind.Controller(w);

        var theme = new Material(Colour.White, "ParkingTheme");
        Colours(w, theme);
        BuildWorld(w, theme, kind.WorldSeed, kind.WorldStyle, plan => KeepStartViewsClear(plan, Starts(levels, kind.Rules)));
        var parts = MissionInterface.Build(w, ui, timer, "Reward  +500", "Level Failed");
        ModeOffers.Build(w, ui);
        gc.CarController = parts.Controls;
        var car = BuildCar(w, gc, parts, kind);
        BuildCameras(w, gc, ui, car);
        BuildLevels(w, gc, levels, theme, kind);
        BuildMusic(w, gc, ui, kind.Music);
        StartEffect(w, ui, parts.Canvas, levels, kind.Rules);
    }

    /// <summary>The block colours: every five levels the scene's walls and blocks take another paint.</summary>
    static void Colours(World w, Material theme)
    {
        var c = new SceneObject(w, "BlockColour").AddComponent<changematerial>();
        c.orignalmaterial = theme;
        c.grey_material = new Material("#9aa0a6", "Grey");
        c.green_material = new Material("#4caf50", "Green");
        c.black_material = new Material("#3a3d42", "Black");
        c.orange_material = new Material("#ff8f2a", "Orange");
        c.pink_material = new Material("#f06fa8", "Pink");
        c.yellow_material = new Material("#f2c94c", "Yellow");
        c.purple_material = new Material("#9b6bd6", "Purple");
        c.red_material = new Material("#e5484d", "Red");
        c.blue_material = new Material("#3b82d6", "Blue");
        theme.CopyPropertiesFrom(c.grey_material);
    }

    // ---- the car ----------------------------------------------------------------------

    static SceneObject BuildCar(World w, ParkingModeController gc, MissionInterfaceParts parts, Kind kind)
    {
        var car = kind.Vehicle(w);
        car.Name = "Car0";
        // children up to the goal hint: what the factory made, then spares, then the hint at its index
        while (car.ChildCount < ParkingModeController.GoalHintChild) new SceneObject(w, "Spare" + car.ChildCount, car);
        var hint = new SceneObject(w, "GoalHint", car);
        hint.AddComponent<GoalHint>();
        car.AddComponent<ParkingGoalRelay>();
        var fail = kind.Crash(car);
        var thud = car.AddComponent<AudioSource>();
        thud.Clip = Synth.Thud();
        thud.PlayOnActivate = false;
        thud.Volume = 0.7f;
        fail.HitSound = thud;
        fail.override_material.Add(new Material("#ff3b30", "Warning") { Emissive = new Colour("#b01010") });
        fail.override_material.Add(new Material("#ffffff", "WarningWhite") { Emissive = new Colour("#606060") });
        Stars(parts.Hud, fail);
        fail.hit_effects = Effect(w, car, "HitEffect", new Colour("#ffb020"), 50);
        fail.fail_effects = Effect(w, car, "FailEffect", new Colour("#ff3030"), 160);
        car.SetActive(false);
        gc.vehicles.Add(car);
        return car;
    }

    static void Stars(SceneObject canvas, CrashCounter fail)
    {
        // three stars under the countdown; a knock takes one away
        var row = UiFactory.Image(canvas, "Stars", Anchor.Top, new Vector2(0, -170), new Vector2(330, 100), UiStyle.Panel, 40);
        row.RaycastTarget = false;
        for (int i = 0; i < CrashCounter.Stars; i++)
        {
            var dim = UiFactory.Icon(row.Object, "StarSlot" + i, UiIcon.Star, Anchor.Center, new Vector2((i - 1) * 100, 0), 80, UiStyle.Muted);
            dim.RaycastTarget = false;
            var star = UiFactory.Icon(dim.Object, "Star" + i, UiIcon.Star, Anchor.Center, Vector2.Zero, 80, UiStyle.Gold);
            star.RaycastTarget = false;
            fail.image_stars.Add(star.Object);
        }
    }

    static SceneObject Effect(World w, SceneObject car, string name, Colour colour, int count)
    {
        var o = new SceneObject(w, name, car);
        o.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var e = o.AddComponent<ParticleEmitter>();
        e.Rate = count * 2f;
        e.Capacity = count * 2;
        e.Lifetime = 0.7f;
        e.Speed = 4f;
        e.Spread = 80f;
        e.Gravity = -6f;
        e.Colour = colour;
        e.EndColour = colour.WithAlpha(0f);
        e.Size = 0.14f;
        e.EndSize = 0.04f;
        e.Additive = true;
        e.Seed = name.Length;
        o.SetActive(false);
        return o;
    }

    // ---- cameras ----------------------------------------------------------------------

    static void BuildCameras(World w, ParkingModeController gc, ScreenFlow ui, SceneObject car)
    {
        var rig = new SceneObject(w, "CarCamera");
        var cam = rig.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Far = 700f;
        var follow = rig.AddComponent<FollowCamera>();
        follow.height = 4.2f;
        follow.distance = 8.5f;
        follow.pitchAngle = 16f;
        rig.SetActive(false);
        gc.CarCamera = rig;
        ui.cam = rig;

        var end = new SceneObject(w, "EndCamera");
        var endCam = end.AddComponent<Camera>();
        endCam.Depth = 10f;
        endCam.Far = 700f;
        var orbit = end.AddComponent<EndCameraStart>();
        orbit.Car = car;
        var circle = end.AddComponent<camrotate>();
        circle.TargetObject = car;
        // a bike is a third of a car's length: from a car's distance it was a speck under the parking banner
        if (car.GetComponent<BikeController>() != null)
        {
            orbit.Offset = new Vector3(-3.4f, 3f, -4.6f);
            circle.speed = 2.5f;
        }
        end.SetActive(false);
        gc.camrotate = end;

        // a view over the car park for the moments no car camera is on
        var over = new SceneObject(w, "OverviewCamera");
        over.Transform.Position = new Vector3(-40f, 60f, -110f);
        over.Transform.LookAt(new Vector3(-30f, 0f, 10f));
        var oc = over.AddComponent<Camera>();
        oc.Depth = -10f;
        oc.Near = 2f; // 60 m up, nothing near it
        oc.Far = 900f;
    }

    // ---- levels -----------------------------------------------------------------------

    static void BuildLevels(World w, ParkingModeController gc, LevelLibrary levels, Material theme, Kind kind)
    {
        var holders = new SceneObject(w, "Levels");
        var markers = new SceneObject(w, "Startposition");
        for (int i = 0; i < kind.Rules.LevelCount; i++)
        {
            var def = Definition(levels, i);
            var holder = new SceneObject(w, LevelName(i), holders);
            if (def != null) holder.AddComponent<LevelOnDemand>().Build = root => kind.BuildLevel(root.World, def, root, theme);
            else if (levels.RefusedFile(LevelName(i)) is { } refused)
                holder.AddComponent<LevelOnDemand>().Build = root => LevelRefusedNotice.Build(root.World, refused);
            holder.SetActive(false);
            gc.Levels.Add(holder);
            var marker = new SceneObject(w, "Start" + i.ToString(CultureInfo.InvariantCulture), markers);
            if (def != null)
            {
                marker.Transform.Position = new Vector3(def.Start.X, 0f, def.Start.Z);
                marker.Transform.Rotation = MeshKit.Yaw(def.Start.Yaw);
            }
            gc.Startposition.Add(marker);
        }
    }

    // ---- music and sounds ---------------------------------------------------------------

    static void BuildMusic(World w, ParkingModeController gc, ScreenFlow ui, MusicTracks.Mode mode)
    {
        MusicTracks.AddSongs(w, mode, 0.2f, gc.MusicBike);
        var click = new SceneObject(w, "ClickSound");
        var c = click.AddComponent<AudioSource>();
        c.Clip = Synth.Click();
        c.PlayOnActivate = false;
        c.Volume = 0.4f;
        ui.audio = click;
    }

    /// <summary>A camera over the whole task (start, route and bay) and the level's name in place of the controls.</summary>
    static void Overview(World w, LevelLibrary levels, ModeRules rules)
    {
        int index = w.Settings.GetInt(rules.SelectedLevelKey);
        var def = rules.IsLevel(index) ? Definition(levels, index) : null;
        if (def == null) return;
        // the bay and the part of the way that leads to it
        const float Near = 40f;
        float minX = def.Goal.X - 12f, maxX = def.Goal.X + 12f, minZ = def.Goal.Z - 12f, maxZ = def.Goal.Z + 12f;
        foreach (var p in def.Route)
        {
            if (MathF.Abs(p.X - def.Goal.X) > Near || MathF.Abs(p.Z - def.Goal.Z) > Near) continue;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        OverviewShot(w, minX, maxX, minZ, maxZ, $"{index + 1}. {def.Title}");
    }

    /// <summary>A camera from above and behind over the given ground rectangle, the title under it, the play interface hidden.</summary>
    internal static void OverviewShot(World w, float minX, float maxX, float minZ, float maxZ, string title)
    {
        var centre = new Vector3((minX + maxX) * 0.5f, 0f, (minZ + maxZ) * 0.5f);
        float extent = MathF.Max(MathF.Max(maxX - minX, maxZ - minZ), 24f);
        var cam = new SceneObject(w, "LevelOverviewCamera");
        cam.Transform.Position = centre + new Vector3(0f, extent * 0.95f, -extent * 0.45f);
        cam.Transform.LookAt(centre);
        var c = cam.AddComponent<Camera>();
        c.Depth = 50f;
        c.FieldOfView = 60f;
        c.Far = 900f;
        // high over the whole town nothing comes near: a near plane far out keeps the depth fine enough
        // that the car park and the yard do not fight the grass a centimetre under them
        c.Near = MathF.Max(0.3f, extent * 0.05f);
        var canvas = UiFactory.Canvas(w, "OverviewCanvas", 20);
        var bar = UiFactory.Image(canvas, "OverviewTitle", Anchor.Bottom, new Vector2(0, 30), new Vector2(1500, 120), UiStyle.Panel, 30);
        UiFactory.Label(bar.Object, "OverviewText", title, Anchor.Center, Vector2.Zero, new Vector2(1440, 110),
            UiStyle.TitleSize, TextAlignment.Center, UiStyle.White, bold: true);
        w.FindAny("MissionCanvas")?.SetActive(false);
    }

    /// <summary>The level's title and task, shown for the first seconds of the level.</summary>
    static void StartEffect(World w, ScreenFlow ui, SceneObject canvas, LevelLibrary levels, ModeRules rules)
    {
        int index = w.Settings.GetInt(rules.SelectedLevelKey);
        var def = rules.IsLevel(index) ? Definition(levels, index) : null;
        // below the star row, not over its lower edge
        var banner = UiFactory.Image(canvas, "starteffect", Anchor.Center, new Vector2(0, 150), new Vector2(1200, 220), UiStyle.Panel, 30);
        banner.RaycastTarget = false;
        UiFactory.Label(banner.Object, "StartTitle", def?.Title ?? "", Anchor.Top, new Vector2(0, -20), new Vector2(1120, 90),
            UiStyle.HeadingSize, TextAlignment.Center, UiStyle.Amber, bold: true);
        var task = UiFactory.Label(banner.Object, "StartTask", def?.Objective ?? "", Anchor.Bottom, new Vector2(0, 20), new Vector2(1120, 100),
            UiStyle.BodySize, TextAlignment.Center, UiStyle.White);
        task.Wrap = true;
        banner.Object.SetActive(false);
        ui.starteffect = banner.Object;
    }
}
