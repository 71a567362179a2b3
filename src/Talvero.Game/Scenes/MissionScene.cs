using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// Builds "TalveroTransportMode1 1", the scene that plays every truck level: the world, the
/// vehicle templates, the start markers, the player camera with its effects, the weather, the
/// music and the whole mission interface, wired to the controller, screen flow and timer.
/// </summary>
public static partial class MissionScene
{
    /// <summary>The countdown limits by level index modulo 10 (levels i, i+10, i+20 and i+30 share one).</summary>
    public static IReadOnlyList<int> Durations => ModeTable.Truck.Durations;

    /// <summary>Start poses of the scripted missions (level index 0 to 9) for trucks and trailer trucks.</summary>
    static readonly LevelPose[] TruckStarts =
    {
        new(-4.5f, -280f, 0f), new(164.5f, -280f, 0f), new(-155.5f, 280f, 180f), new(4.5f, 120f, 180f), new(-110f, -155.5f, 90f),
        new(110f, 164.5f, 270f), new(190f, -4.5f, 90f), new(-4.5f, -200f, 0f), new(164.5f, 200f, 180f), new(-60f, 4.5f, 90f),
    };

    public static void Register(World world, LevelLibrary levels)
    {
        world.Scenes.Register(SceneNames.TruckMission, SceneNames.TruckMissionIndex, w => Build(w, levels));
    }

    internal static void Build(World w, LevelLibrary levels)
    {
        // the level's truck is built when the scene starts: its sounds are made meanwhile
        VehicleSound.MakeAhead(VehicleKind.Truck);
        ModeSceneBasics.Place(w);

        var ui = new SceneObject(w, "UiManager").AddComponent<UiManager>();
        var timer = new SceneObject(w, "TimeController").AddComponent<TimeController>();
        timer.timeToCompleteLevels.AddRange(Durations);
        ui.Countdown = timer;
        timer.Flow = ui;
        var gcObject = new SceneObject(w, "GameController");
        var gc = gcObject.AddComponent<GameController>();

        var lamps = new SceneObject(w, "StreetLamps");
        gc.NewEnv = BuildEnvironment(w, lamps);
        lamps.SetActive(false);
        gc.Levels = new SceneObject(w, "Levels");
        gc.Levels.SetActive(false);
        gc.City = ExtraCity(w);
        gc.offroad = OffroadTrack(w);

        BuildPlayerCamera(w, gc, ui);
        BuildOverviewCamera(w);
        BuildVehicleTemplates(gc);
        BuildMarkers(w, gc, levels);
        BuildMusic(w, gc, ui);
        gc.Night = NightSky();
        BuildInterface(w, ui, gc, timer);
        FillSentences(gc, levels);
        BuildOffers(w, ui);
    }

    static Sky NightSky()
    {
        var night = Sky.Night();
        night.Name = "Night";
        return night;
    }

    // ---- cameras and their effects ----------------------------------------------------

    static void BuildPlayerCamera(World w, GameController gc, UiManager ui)
    {
        var rig = new SceneObject(w, "RcCameraBool");
        rig.Transform.Position = new Vector3(0f, 8f, -20f);
        var cam = rig.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Far = 900f;
        cam.Enabled = false;
        var follow = rig.AddComponent<FollowCamera>();
        follow.height = 5.5f;
        follow.distance = 12f;
        follow.pitchAngle = 14f;
        gc.RcCameraBool = rig;
        gc.CarCamera = rig;
        ui.cam = rig;

        // 0 rain streaks around the view, 1 storm flashes, 2-3 spare anchors, 4 money pick-up, 5 vehicle swap
        var rain = new SceneObject(w, "RainyParticle", rig);
        rain.Transform.LocalPosition = new Vector3(0f, 6f, 10f);
        var drops = rain.AddComponent<ParticleEmitter>();
        drops.Rate = 900f;
        drops.Capacity = 1600;
        drops.Lifetime = 0.9f;
        drops.Speed = 22f;
        drops.SpeedJitter = 0.2f;
        drops.Direction = new Vector3(0.1f, -1f, 0f);
        drops.Spread = 3f;
        drops.BoxSize = new Vector3(40f, 2f, 40f);
        drops.Colour = new Colour(0.75f, 0.82f, 0.95f, 0.55f);
        drops.EndColour = new Colour(0.75f, 0.82f, 0.95f, 0.3f);
        drops.Size = 0.04f;
        drops.EndSize = 0.04f;
        drops.Stretch = 0.08f;
        drops.Seed = 7;
        rain.SetActive(false);
        gc.RainyParticle = rain;

        var storm = new SceneObject(w, "Storm", rig);
        storm.AddComponent<StormFlash>().ThunderSound = Skies.AddStormSounds(storm);
        storm.SetActive(false);
        gc.Storm = storm;

        new SceneObject(w, "LookAnchor", rig).Transform.LocalPosition = new Vector3(0f, 0f, 20f);
        new SceneObject(w, "Spare", rig);

        Effect(w, rig, "MoneyEffect", new Colour("#ffd166"), 40, 1f);
        Effect(w, rig, "SwapEffect", new Colour("#8fd3ff"), 90, 1.4f);
    }

    static void Effect(World w, SceneObject rig, string name, Colour colour, int count, float seconds)
    {
        var o = new SceneObject(w, name, rig);
        o.Transform.LocalPosition = new Vector3(0f, -1.5f, 7f);
        var e = o.AddComponent<ParticleEmitter>();
        e.Emitting = false;
        e.Capacity = 200;
        e.Lifetime = 0.9f;
        e.Speed = 4f;
        e.Spread = 70f;
        e.Gravity = -3f;
        e.Colour = colour;
        e.EndColour = colour.WithAlpha(0f);
        e.Size = 0.12f;
        e.EndSize = 0.04f;
        e.Additive = true;
        e.Seed = name.Length;
        // its particles are ready before the first pick-up shows it
        e.Reserve();
        var burst = o.AddComponent<EffectBurst>();
        burst.Particles = count;
        burst.Seconds = seconds;
        var chime = o.AddComponent<AudioSource>();
        chime.Clip = name == "MoneyEffect" ? Synth.Coin() : Synth.Ding(880f, 0.8f);
        chime.Volume = 0.9f;
        o.SetActive(false);
    }

    /// <summary>A view over the city for the moments when no vehicle camera is on.</summary>
    static void BuildOverviewCamera(World w)
    {
        var o = new SceneObject(w, "OverviewCamera");
        o.Transform.Position = new Vector3(-60f, 70f, -380f);
        o.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(new Vector3(60f, -60f, 380f)), Vector3.UnitY);
        var c = o.AddComponent<Camera>();
        c.Depth = -10f;
        // 70 m up, nothing near it: the depth is kept for the streets 400 m off, a couple of centimetres over the grass
        c.Near = 2f;
        c.Far = 1200f;
    }

    // ---- vehicles ---------------------------------------------------------------------

    static void BuildVehicleTemplates(GameController gc)
    {
        for (int i = 0; i < 8; i++)
        {
            int style = i;
            // a rigid truck's tank wears the tanker the player chose; a trailer truck's body is switched on by the missions
            gc.vehicles.Add(new Template("Truck " + i, w => MissionVehicle(w, style, LevelVehicleKind.Truck, w.Settings.GetInt(PrefKeys.CurrentTanker))));
            gc.LongVehicles.Add(new Template("Trailer Truck " + i, w => MissionVehicle(w, style, LevelVehicleKind.TrailerTruck, -1)));
        }
        gc.Crane = CraneVehicle.Template();
    }

    /// <summary>A player truck or trailer truck carrying the goal and pick-up components and a fly-over camera.</summary>
    public static SceneObject MissionVehicle(World w, int style, LevelVehicleKind kind, int tanker)
    {
        var root = kind switch
        {
            LevelVehicleKind.TrailerTruck => VehicleFactory.BuildTrailerTruck(w, style),
            LevelVehicleKind.ConvoyTruck => VehicleFactory.BuildConvoyTruck(w, style),
            LevelVehicleKind.Car => VehicleFactory.BuildCar(w, style),
            _ => VehicleFactory.BuildTruck(w, style, tanker >= 0 ? tanker : null),
        };
        return PlayerParts(w, root);
    }

    /// <summary>Gives a built vehicle what the player's vehicles carry: goal, pick-ups, turn hints and the fly-over camera.</summary>
    public static SceneObject PlayerParts(World w, SceneObject root)
    {
        var success = root.AddComponent<Success>();
        root.AddComponent<Barrier>();
        var knock = root.AddComponent<HitFeedback>();
        var thud = root.AddComponent<AudioSource>();
        thud.Clip = ThudClip;
        thud.PlayOnActivate = false;
        knock.Thud = thud;
        // the trailer's knocks are its own body's: it reports them with the same thud
        var trailer = root.GetComponentInChildren<TrailerController>(true);
        if (trailer != null) trailer.Object.AddComponent<HitFeedback>().Thud = thud;
        root.AddComponent<indicator>();
        var top = new SceneObject(w, "TopCamera", root);
        var fly = new SceneObject(w, "FlyOver", top);
        fly.Transform.LocalPosition = new Vector3(-14f, 9f, 16f);
        var cam = fly.AddComponent<Camera>();
        cam.Depth = 5f;
        cam.Far = 900f;
        fly.AddComponent<LookAtParent>().Height = 1.5f;
        var anim = fly.AddComponent<Animator>();
        var clip = new AnimationClip("FlyOver");
        clip.Tracks.Add(new AnimationTrack("", AnimatedProperty.LocalPosition)
            .Key(0f, -14f, 9f, 16f).Key(1.5f, 0f, 12f, 22f).Key(3f, 10f, 6f, -14f));
        anim.AddState("FlyOver", clip, true);
        anim.Enabled = false;
        top.SetActive(false);
        success.TopCamera = top;
        return root;
    }

    static readonly AudioClip ThudClip = Synth.Thud();

    static void BuildMarkers(World w, GameController gc, LevelLibrary levels)
    {
        var markers = new SceneObject(w, "Markers");
        for (int i = 0; i < TruckStarts.Length; i++)
        {
            // a scripted mission starts where its level file says
            var pose = levels.Definition(GameController.LevelTemplateName(i))?.Start ?? TruckStarts[i];
            gc.TruckPos.Add(Marker(w, markers, "TruckPos" + i, pose));
            gc.TrailersPos.Add(Marker(w, markers, "TrailersPos" + i, pose));
        }
        gc.TempTruckPos = Marker(w, markers, "TempTruckPos", default);
        gc.TempTrailersPos = Marker(w, markers, "TempTrailersPos", default);
    }

    static SceneObject Marker(World w, SceneObject parent, string name, LevelPose pose)
    {
        var o = new SceneObject(w, name, parent);
        o.Transform.Position = new Vector3(pose.X, 0f, pose.Z);
        o.Transform.Rotation = MeshKit.Yaw(pose.Yaw);
        return o;
    }

    // ---- music ------------------------------------------------------------------------

    static void BuildMusic(World w, GameController gc, UiManager ui)
    {
        MusicTracks.AddSongs(w, MusicTracks.Mode.Truck, 0.35f, gc.MusicSongs);
        var click = new SceneObject(w, "ClickSound");
        var c = click.AddComponent<AudioSource>();
        c.Clip = Synth.Click();
        c.PlayOnActivate = false;
        c.Volume = 0.4f;
        c.Bus = AudioBus.Interface;
        ui.audio = click;
        for (int i = 0; i < 2; i++)
        {
            var hint = new SceneObject(w, i == 0 ? "TurnLeftHint" : "TurnRightHint");
            TurnVoices.Attach(hint, i);
            ui.audioss.Add(hint);
        }
    }

    // ---- pieces for the levels beyond the fortieth -------------------------------------

    static SceneObject ExtraCity(World w)
    {
        var city = new SceneObject(w, "City");
        Merged(w, city, ref _cityPieces, static batch =>
        {
            var rng = new Random(41);
            for (int i = 0; i < 14; i++)
            {
                var c = new Vector3(-420f + (i % 7) * 40f, 0f, 420f + (i / 7) * 46f);
                float h = 14f + 30f * (float)rng.NextDouble();
                Tower(batch, rng, new Vector3(c.X, h * 0.5f, c.Z), new Vector3(28f, h, 30f));
            }
        });
        city.SetActive(false);
        return city;
    }

    static SceneObject OffroadTrack(World w)
    {
        var off = new SceneObject(w, "offroad");
        Merged(w, off, ref _offroadPieces, static batch =>
        {
            var g = batch[Surface.Ground];
            var dirt = new Colour("#9a7b55");
            Vector2 prev = new(-420f, -420f);
            for (int i = 1; i <= 16; i++)
            {
                var p = new Vector2(-420f + i * 22f, -420f + 28f * MathF.Sin(i * 0.7f));
                MeshKit.FlatStrip(g, prev, p, 8f, 0.03f, dirt);
                prev = p;
            }
        });
        off.SetActive(false);
        return off;
    }

    static EnvironmentStep[]? _cityPieces, _offroadPieces;

    /// <summary>Geometry that is only merged meshes and the same every time: made once, its meshes shared by later builds.</summary>
    static void Merged(World w, SceneObject parent, ref EnvironmentStep[]? cache, Action<StaticBatch> fill)
    {
        var pieces = Volatile.Read(ref cache);
        if (pieces != null)
        {
            foreach (var p in pieces) StaticBatch.Renderer(w, parent, p.Name, p.Surface, p.Mesh!);
            return;
        }
        var made = new List<EnvironmentStep>();
        var batch = new StaticBatch(w, parent);
        batch.Flushed = (name, surface, mesh) => made.Add(new EnvironmentStep(EnvironmentStepKind.Renderer, name, default, default, 0f, surface, mesh));
        fill(batch);
        batch.Finish();
        Interlocked.CompareExchange(ref cache, made.ToArray(), null);
    }
}
