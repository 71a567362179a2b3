/*
 * Sets up the chain of vehicles in a level, the goal or station of each, and the props on the way.
 * Legs is the entry: it places the vehicles, builds the goal groups, and then has Wire put on each
 * vehicle the component that judges its goal. Vehicles, models and goals are parallel lists
 * indexed by leg, and Wire reads entry i + 1 to know what follows, so they must be complete before
 * it runs. The station, lift, cut-scene and trailer builders called from Wire create scenery and
 * store references to it in those components. Planks and jumps come last, as a plank needs the
 * finished vehicle list.
 */
using System.Globalization;
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;
using Talvero.Vehicles;

namespace Talvero.Game;

// The levels with several vehicles and the goals other than the plain bay: each vehicle waits
// switched off until the one before it hands over; each goal sits in a group that is shown when
// its vehicle takes over. Stations, the lift, the cut-scene and the coupling trailer are built here.
public static partial class LevelTemplateBuilder
{
    /// <summary>Name of every goal volume, whatever its tag, so the HUD's pointer finds the one shown.</summary>
    public const string GoalName = "ParkPoint";
    /// <summary>
    /// The leg's index from zero is added to it, so "Goal1" belongs to the second vehicle, whose
    /// own name ends in 2.
    /// </summary>
    public const string GoalGroupPrefix = "Goal";

    /// <param name="style">The first vehicle's model as placed (the player's pick); a tanker filled at a station is that same rig.</param>
    static void Legs(World w, SceneObject root, LevelDefinition def, SceneObject first, Func<World, int, LevelVehicleKind, int, SceneObject> vehicle,
        int style, int tanker)
    {
        var legs = def.Legs;
        var vehicles = new List<SceneObject> { first };
        var models = new (int Style, int Tanker)[legs.Count];
        // The first slot takes the style and tanker passed in, not those of the leg. The
        // definition must have at least one leg, or this index fails.
        models[0] = (style, tanker);
        for (int i = 1; i < legs.Count; i++)
        {
            var leg = legs[i];
            // The comparison is with the level's first vehicle, not with the one just before. If
            // the player picked style 3 and a station leg of the same kind lists style 0, the
            // station still gets style 3.
            bool same = leg.Station != null && leg.VehicleKind == def.VehicleKind;
            models[i] = same ? (style, tanker) : (leg.VehicleStyle, leg.Tanker);
            var v = Vehicle(w, root, leg.VehicleKind, models[i].Style, models[i].Tanker, leg.Start, vehicle);
            // The number counts from one: the vehicle at index 1 gets the suffix " 2".
            v.Name += " " + (i + 1).ToString(CultureInfo.InvariantCulture);
            // A vehicle at a station gets no chevron, and neither does the first vehicle, which
            // this loop skips.
            if (leg.Station == null) DriveMarker(w, v);
            vehicles.Add(v);
        }
        // Entries stay null for legs without a group of their own, so each later use has to allow
        // for null.
        var goals = new SceneObject?[legs.Count];
        for (int i = 0; i < legs.Count; i++)
        {
            // The && binds tighter than the ||: any station leg is skipped, and the first leg is
            // skipped only when its goal is a plain Park. A plain Park on a later leg does get a
            // group.
            if (legs[i].Station != null || i == 0 && def.GoalKind == LevelGoalKind.Park) continue;
            goals[i] = GoalGroup(w, root, legs[i], i);
        }
        // This runs as a pass of its own because a leg refers forward to the next vehicle and the
        // next goal, which do not exist while the loops above are still running.
        for (int i = 0; i < legs.Count; i++) Wire(w, root, legs, vehicles, goals, models[i], i);
        // waiting vehicles and their goals stay off until their turn
        for (int i = 1; i < legs.Count; i++)
        {
            vehicles[i].SetActive(false);
            goals[i]?.SetActive(false);
        }
        // A vehicle index past the end falls back to the last one: with three vehicles, 5 becomes
        // 2.
        foreach (var p in def.Planks) Plank(w, root, p, vehicles[Math.Min(p.Vehicle, vehicles.Count - 1)]);
        for (int i = 0; i < def.Jumps.Count; i++) Jump(w, root, def.Jumps[i], i);
        // The component receives the same list that was filled above, so its indexes match the
        // legs of the definition.
        var list = root.AddComponent<LevelVehicles>();
        list.Vehicles = vehicles;
        list.Definition = def;
    }

    static SceneObject Vehicle(World w, SceneObject root, LevelVehicleKind kind, int style, int tanker, LevelPose at,
        Func<World, int, LevelVehicleKind, int, SceneObject> vehicle)
    {
        // The delegate takes style, kind, tanker in that order. Style and tanker are both ints, so
        // swapping them would still compile.
        var v = vehicle(w, style, kind, tanker);
        v.SetParent(root, false);
        v.Transform.LocalPosition = new Vector3(at.X, 0f, at.Z);
        v.Transform.LocalRotation = Yaw(at.Yaw);
        // The tanker bodies are children of the trailer truck, and the chosen one is switched on
        // by its index. The range test leaves the rig as built when the index does not match a
        // child.
        int body = VehicleFactory.TankerChild(tanker);
        if (kind == LevelVehicleKind.TrailerTruck && body >= 0 && body < v.ChildCount) v.GetChild(body).SetActive(true);
        return v;
    }

    /// <summary>A bobbing chevron over the cab: the vehicle to drive now.</summary>
    static void DriveMarker(World w, SceneObject v)
    {
        // Without a spec the height counts as 3, which puts the chevron at 5.5. As a child of the
        // vehicle it moves along with it.
        var spec = v.GetComponent<DrivableVehicle>()?.Spec;
        var marker = Props.GuideArrow(w, Vector3.Zero, 0f, v);
        marker.Name = GoalEnding.DriveMarkerName;
        marker.Transform.LocalPosition = new Vector3(0f, (spec?.Height ?? 3f) + 2.5f, 0f);
        marker.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
    }

    /// <summary>
    /// The special tags come from the classes that Wire adds for the same goal kinds, Lifter and
    /// Big_Truck_Manager. A new kind with a tag of its own needs an entry both here and in Wire.
    /// </summary>
    static string TagOf(LevelGoalKind k) => k switch
    {
        LevelGoalKind.LiftDoor => Lifter.HurdlesTag,
        LevelGoalKind.Connector => Big_Truck_Manager.ConnectorTag,
        _ => Success.ParkPointTag,
    };

    /// <summary>The glowing volume of a goal and the chevron over it, in a group of their own.</summary>
    static SceneObject GoalGroup(World w, SceneObject root, LevelLeg leg, int i)
    {
        // Volume and chevron share this parent, so switching the group on or off shows or hides
        // both at once.
        var group = new SceneObject(w, GoalGroupPrefix + i.ToString(CultureInfo.InvariantCulture), root);
        var at = new Vector3(leg.Goal.X, 0f, leg.Goal.Z);
        var bay = Props.ParkingGoal(w, at, leg.Goal.Yaw, new Vector2(leg.GoalWidth, leg.GoalLength), parent: group);
        bay.Name = GoalName;
        bay.Tag = TagOf(leg.GoalKind);
        // parking means parking: the goal counts once the rig stands inside the lines, lined up and stopped;
        // a coupling is judged by the convoy truck itself, rear at the connector
        if (leg.GoalKind != LevelGoalKind.Connector)
        {
            var judge = bay.AddComponent<ParkingBay>();
            judge.Size = new Vector2(leg.GoalWidth, leg.GoalLength);
            // Stays null when the bay has no "Outline" child or that child has no renderer.
            judge.Outline = bay.Find("Outline")?.GetComponent<MeshRenderer>()?.SharedMaterial;
        }
        // ArrowOf looks the chevron up by the name given below, so the two strings must stay
        // equal. They differ from GoalName, which is the volume.
        var arrow = Props.GuideArrow(w, at + new Vector3(0f, 6f, 0f), 0f, group);
        arrow.Name = "ParkingPoint";
        return group;
    }

    static SceneObject? ArrowOf(SceneObject? group) => group?.Find("ParkingPoint");

    /// <summary>
    /// Puts on vehicle i the component that fits its station or goal and gives it what it needs to
    /// hand over. Each leg takes one branch, and a station leg ignores its GoalKind.
    /// </summary>
    static void Wire(World w, SceneObject root, IReadOnlyList<LevelLeg> legs, List<SceneObject> vehicles, SceneObject?[] goals, (int Style, int Tanker) model, int i)
    {
        var leg = legs[i];
        var v = vehicles[i];
        // The last leg has no successor, so next is null there. The next goal can be null even
        // when a vehicle follows, because station legs have no group.
        var next = i + 1 < vehicles.Count ? vehicles[i + 1] : null;
        var nextGoal = i + 1 < goals.Length ? goals[i + 1] : null;
        bool plain = leg.Station == null && leg.GoalKind == LevelGoalKind.Park;
        // Success is left only on a plain Park leg. The others get their own component further
        // down, and the vehicle should not carry both.
        if (!plain) v.GetComponent<Success>()?.DestroyComponent();
        if (leg.Station != null || leg.VehicleKind == LevelVehicleKind.ConvoyTruck) v.GetComponent<Barrier>()?.DestroyComponent();

        if (leg.Station is { } station)
        {
            if (station.Kind == LevelStationKind.Pipe) PipeStation(w, root, v, leg, station);
            else PumpStation(w, root, v, leg);
            // Leaving here matters: a station leg has no goal group, and the switch below would
            // add a second component for its GoalKind.
            return;
        }
        var goal = goals[i];
        var arrow = ArrowOf(goal);
        var at = new Vector3(leg.Goal.X, 0f, leg.Goal.Z);
        switch (leg.GoalKind)
        {
            case LevelGoalKind.FirstBay:
            {
                // The tuple assigns by position, and next and nextGoal have the same type, so a
                // changed order on one side would compile and mix up vehicle and goal.
                var c = v.AddComponent<PakingPointfor1stVehcile11>();
                (c.Nextcar, c.Next_ParkingPoint, c.ParkingPoint) = (next, nextGoal, arrow);
                break;
            }
            case LevelGoalKind.DropBay:
            {
                var c = v.AddComponent<PakingPointfor1stVehcile>();
                (c.Nextcar, c.Next_ParkingPoint, c.ParkingPoint) = (next, nextGoal, arrow);
                // The tanker comes from the resolved model, not from the leg, so the load left
                // behind matches the rig the player drove in.
                DropProps(w, root, leg, model.Tanker, c);
                break;
            }
            case LevelGoalKind.SecondBay:
                // No next vehicle or goal is passed here, even if another leg follows.
                v.AddComponent<PakingPointfor2ndVehcile>().ParkingPoint = arrow;
                break;
            case LevelGoalKind.Refuel:
            {
                var c = v.AddComponent<ParkingCollider1st>();
                (c.Nextcar, c.Next_ParkingPoint, c.ParkingPoint) = (next, nextGoal, arrow);
                // The two flags have opposite meanings: a leg that keeps its vehicle after
                // refuelling sets isDisable to false.
                c.isDisable = !leg.KeepAfterRefuel;
                Pump(w, root, leg.Goal, leg.GoalWidth);
                break;
            }
            case LevelGoalKind.RefuelSecond:
            {
                var c = v.AddComponent<ParkingCollider2nd>();
                c.ParkingPoint = arrow;
                // The gauge is looked up by name in the scene, and the field stays null when none
                // is found.
                c.fuelSlider = w.FindAny(MissionScene.StationGaugeName)?.GetComponent<Slider>();
                Pump(w, root, leg.Goal, leg.GoalWidth);
                break;
            }
            case LevelGoalKind.LiftDoor:
            {
                var c = v.AddComponent<Lifter>();
                (c.Nextcar, c.Next_ParkingPoint, c.ParkingPoint) = (next, nextGoal, arrow);
                break;
            }
            case LevelGoalKind.Lift:
                LiftStation(w, root, v.AddComponent<LifterFinalPoint>(), leg, arrow);
                break;
            case LevelGoalKind.CutScene:
                CutScene(w, root, v.AddComponent<OilTruckParking>(), leg, model, arrow);
                break;
            case LevelGoalKind.Connector:
            {
                var c = v.AddComponent<Big_Truck_Manager>();
                // With no GameController instance the particle stays null.
                c.particle = GameController.instance?.ChildOfPlayerCamera(4);
                CouplingTrailer(w, root, leg);
                break;
            }
            // Nothing is added: the Success component was left in place above for this case.
            case LevelGoalKind.Park:
                break;
        }
    }

    // ---- stations ----------------------------------------------------------------------

    /// <summary>Along the vehicle from its origin to the middle of its tank, and the tank's top.</summary>
    static (float Z, float Top) Tank(LevelVehicleKind kind) => kind switch
    {
        LevelVehicleKind.TrailerTruck => (-6.4f, 3.6f),
        LevelVehicleKind.Truck => (-1.6f, 3.3f),
        _ => (0f, 3f),
    };

    /// <summary>
    /// Builds the gantry, pipe, oil stream and tank cap, and gives CollectOil the references and
    /// the stopping position. The stop is a Z value alone, so the vehicle is expected to drive
    /// along the Z axis at its starting X.
    /// </summary>
    static void PipeStation(World w, SceneObject root, SceneObject v, LevelLeg leg, LevelStation station)
    {
        var c = v.AddComponent<CollectOil>();
        c.final_zPos = station.FinalZ;
        c.t = station.Seconds;
        var (tankZ, top) = Tank(leg.VehicleKind);
        // Heading within one degree of 180 means driving towards lower Z, which flips the tank's
        // offset. For a trailer truck and FinalZ 50, the gantry stands at 50 - 6.4 = 43.6 when the
        // yaw is 0, and at 56.4 when it is 180.
        float dir = MathF.Abs(Transform.Wrap360(leg.Start.Yaw) - 180f) < 1f ? -1f : 1f;
        // the gantry stands over where the tank's middle comes to rest
        var over = new Vector3(leg.Start.X, 0f, station.FinalZ + tankZ * dir);
        // The pipe hangs from height 5.0 on this gantry, so its full reach is 5.1 less the tank's
        // top: 1.5 for a trailer truck, 1.8 for a truck, 2.1 otherwise. It starts at a tenth of
        // that.
        var gantry = Props.Place(w, PropModels.LoadingGantry(), over, 0f, root, "LoadingGantry");
        // fully out (scale 1) the pipe reaches from the boom just into the open cap
        c.fillingPipe = Telescope(w, gantry, PropModels.DropPipe(), new Vector3(0f, 5.0f, 0f), Quaternion.Identity, 5.0f - top + 0.1f, 0.1f);
        // The emitter is a child of the pipe's pivot, so its offset of 1 downwards shrinks and
        // grows with the pivot's Y scale and the stream follows the pipe.
        var oil = new SceneObject(w, "oilParticles", c.fillingPipe);
        oil.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        var e = oil.AddComponent<ParticleEmitter>();
        e.Rate = 160f;
        e.Capacity = 400;
        e.Lifetime = 0.5f;
        e.Speed = 3.5f;
        e.Direction = new Vector3(0f, -1f, 0f);
        e.Spread = 12f;
        e.Gravity = 6f;
        e.Colour = new Colour("#2b1d0e");
        e.EndColour = new Colour("#4a3218").WithAlpha(0.6f);
        e.Size = 0.12f;
        e.EndSize = 0.05f;
        e.Seed = 31;
        // The stream starts switched off, and CollectOil holds the reference to it.
        oil.SetActive(false);
        c.oilParticles = oil;
        // The cap is a child of the vehicle at the tank's own offset, so it rides along to the
        // gantry. It has no collider that could touch the gantry or the pipe.
        var cap = Props.Place(w, PropModels.TankCap(), new Vector3(-0.35f, top, tankZ), 0f, v, "cap", isStatic: false, colliders: false);
        c.cap = cap;
        c.capRot = new Vector3(0f, 0f, 110f);
    }

    /// <summary>
    /// A pivot holding a part of length <paramref name="reach"/> at pivot scale 1, starting drawn in
    /// to <paramref name="scaleY"/>: the stations scale the pivot along Y as the fill asks.
    /// </summary>
    static SceneObject Telescope(World w, SceneObject parent, PropModel model, Vector3 local, Quaternion rotation, float reach, float scaleY)
    {
        // Two scales are kept apart: the part holds the real length and the pivot holds how far it
        // is drawn out. A reach of 1.5 at pivot scale 0.1 shows 0.15, and a station can move
        // between its limits without knowing the length.
        var pivot = new SceneObject(w, "Pivot", parent);
        pivot.Transform.LocalPosition = local;
        pivot.Transform.LocalRotation = rotation;
        pivot.Transform.LocalScale = new Vector3(1f, scaleY, 1f);
        var part = Props.Place(w, model, Vector3.Zero, 0f, pivot, model.Name, isStatic: false, colliders: false);
        part.Transform.LocalScale = new Vector3(1f, reach, 1f);
        return pivot;
    }

    /// <summary>How far right of the tanker's middle the pump stands, metres.</summary>
    const float PumpSide = 4.6f;

    static void PumpStation(World w, SceneObject root, SceneObject v, LevelLeg leg)
    {
        var c = v.AddComponent<FillPumpOil>();
        var (tankZ, _) = Tank(leg.VehicleKind);
        var rot = Yaw(leg.Start.Yaw);
        var start = new Vector3(leg.Start.X, 0f, leg.Start.Z);
        // The offset is turned by the starting yaw, so the pump stands beside the tank at any
        // heading. A trailer truck at (10, 20) with yaw 0 gets its pump at (14.6, 13.6).
        var pumpAt = start + Vector3.Transform(new Vector3(PumpSide, 0f, tankZ), rot);
        var pump = Props.FuelPump(w, pumpAt, leg.Start.Yaw, root);
        pump.Name = "OilPump";
        // the hose leaves the pump towards the tanker's side: the pivot's +Y points at the vehicle
        var pivot = Telescope(w, pump, PropModels.PumpHose(), new Vector3(-0.4f, 1.3f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            (PumpSide - 0.4f - 1.25f) / FillPumpOil.HoseOut, FillPumpOil.HoseIn);
        // The reach above was divided by HoseOut, so at that pivot scale the hose spans 4.6 - 0.4
        // - 1.25 = 2.95. It begins at HoseIn. A new PumpSide changes pump and hose together.
        c.pipe = pivot;
    }

    /// <summary>A fuel pump beside a refuelling bay, on its right-hand side.</summary>
    static void Pump(World w, SceneObject root, LevelPose bay, float width)
    {
        // Half the bay plus 1.2, turned by the bay's yaw: a bay 4 wide has its pump 3.2 from the
        // middle, clear of the lines.
        var at = new Vector3(bay.X, 0f, bay.Z) + Vector3.Transform(new Vector3(width * 0.5f + 1.2f, 0f, 0f), Yaw(bay.Yaw));
        Props.FuelPump(w, at, bay.Yaw, root).Name = "FuelPump";
    }

    // ---- the bay where a rig leaves its load ---------------------------------------------

    static void DropProps(World w, SceneObject root, LevelLeg leg, int tanker, PakingPointfor1stVehcile c)
    {
        var rot = Yaw(leg.Goal.Yaw);
        var at = new Vector3(leg.Goal.X, 0f, leg.Goal.Z);
        // the load stands where the trailer was, on trestles at its front
        var load = VehicleFactory.BuildTankerDisplay(w, tanker);
        load.SetParent(root, false);
        load.Name = "dumtruck";
        // The offset counts from the bay's rear edge, 8 forward of it. In a bay 20 long the load
        // stands 2 behind the middle.
        load.Transform.LocalPosition = at + Vector3.Transform(new Vector3(0f, 0f, -leg.GoalLength * 0.5f + 8f), rot);
        load.Transform.LocalRotation = rot;
        // The load starts hidden, as the arriving rig still carries its own trailer.
        load.SetActive(false);
        c.dumtruck = load;
        // The trestles stand 1.5 beyond the front edge and the plank 1.2 behind the rear one: 11.5
        // ahead of and 11.2 behind the middle for a bay 20 long.
        c.dumtralor = Props.Place(w, PropModels.Trestles(), at + Vector3.Transform(new Vector3(0f, 0f, leg.GoalLength * 0.5f + 1.5f), rot), leg.Goal.Yaw, root, "dumtralor");
        c.planer = Props.Place(w, PropModels.LoadingPlank(), at + Vector3.Transform(new Vector3(0f, 0f, -leg.GoalLength * 0.5f - 1.2f), rot), leg.Goal.Yaw, root, "planer");
    }

    // ---- the lift --------------------------------------------------------------------------

    static void LiftStation(World w, SceneObject root, LifterFinalPoint c, LevelLeg leg, SceneObject? arrow)
    {
        c.ParkingPoint = arrow;
        var at = new Vector3(leg.Goal.X, 0f, leg.Goal.Z);
        var lift = Props.Place(w, PropModels.LiftFrame(), at, leg.Goal.Yaw, root, "Lift");
        // The deck is a child of the frame, so the heights in its animation count from the frame
        // and not from the ground of the level. It is not static because it moves.
        var deck = Props.Place(w, PropModels.LiftDeck(), Vector3.Zero, 0f, lift, "lifter", isStatic: false, colliders: false);
        var rise = deck.AddComponent<Animator>();
        var idle = new AnimationClip("Idle") { Loop = true };
        // The deck rises by 0.02 and sinks back within two seconds. The first and last keys are
        // equal, so the loop has no jump.
        idle.Tracks.Add(new AnimationTrack("", AnimatedProperty.LocalPosition).Key(0f, 0f, 0f, 0f).Key(1f, 0f, 0.02f, 0f).Key(2f, 0f, 0f, 0f));
        rise.AddState("Idle", idle, true);
        c.lifter = deck;
        // Despite their names, liftercar and dumperCar hold signal lamps. Both sit at the same
        // spot, the red one showing and the green one off, so only one may be on at a time.
        c.liftercar = Props.Place(w, PropModels.SignalLamp(new Colour("#ff3b30")), new Vector3(-2.9f, 0f, -1f), 0f, lift, "liftercar", isStatic: false);
        c.dumperCar = Props.Place(w, PropModels.SignalLamp(Palette.GoalGreen), new Vector3(-2.9f, 0f, -1f), 0f, lift, "dumperCar", isStatic: false);
        c.dumperCar.SetActive(false);
    }

    // ---- the cut-scene goal ------------------------------------------------------------------

    static void CutScene(World w, SceneObject root, OilTruckParking c, LevelLeg leg, (int Style, int Tanker) model, SceneObject? arrow)
    {
        c.ParkingPoint = arrow;
        // A leg with a CutScene goal must carry a DriveOff; with null the next line would throw.
        var scene = leg.DriveOff!;
        c.isTruck = scene.TruckView;
        c.isOilTrailer = scene.OilTrailerView;
        var group = new SceneObject(w, "CutScene", root);
        // the parked rig itself drives off: the same model and tanker
        bool trailer = leg.VehicleKind == LevelVehicleKind.TrailerTruck;
        // A plain truck takes its tanker at build time, with a negative index passed as null. A
        // trailer truck is built first and has its body switched on below.
        var truck = trailer ? VehicleFactory.BuildTrailerTruck(w, model.Style) : VehicleFactory.BuildTruck(w, model.Style, model.Tanker >= 0 ? model.Tanker : null);
        truck.SetParent(group, false);
        truck.Name = "CutSceneTruck";
        // Replaces whatever tag the factory gave, so a search by tag does not take this copy for
        // the rig being driven.
        truck.Tag = "Untagged";
        int body = VehicleFactory.TankerChild(model.Tanker);
        if (trailer && body >= 0 && body < truck.ChildCount) truck.GetChild(body).SetActive(true);
        var drive = group.AddComponent<OilCutScene>();
        drive.Truck = truck;
        drive.Goal = c;
        drive.Seconds = scene.Seconds;
        // The goal's middle is always the first point. The drive therefore begins where the rig
        // was parked, and Path[0] exists even when the level lists no further points.
        drive.Path.Add(new Vector3(leg.Goal.X, 0f, leg.Goal.Z));
        foreach (var p in scene.Path) drive.Path.Add(new Vector3(p.X, 0f, p.Z));
        truck.Transform.LocalPosition = drive.Path[0];
        truck.Transform.LocalRotation = Yaw(leg.Goal.Yaw);
        // Switched off only after truck and path are complete, then handed to the goal component,
        // which holds the group for later.
        group.SetActive(false);
        c.CutScene = group;
        c.CutSceneTruck = truck;
    }

    // ---- the convoy's trailer --------------------------------------------------------------------

    static void CouplingTrailer(World w, SceneObject root, LevelLeg leg)
    {
        var rot = Yaw(leg.Goal.Yaw);
        var at = new Vector3(leg.Goal.X, 0f, leg.Goal.Z);
        // This is the trailer waiting to be coupled, so it uses the leg's own tanker and not the
        // resolved model.
        var trailer = VehicleFactory.BuildTankerDisplay(w, leg.Tanker);
        trailer.SetParent(root, false);
        trailer.Name = "ConvoyTrailer";
        // the kingpin sits at the connector; the trailer stands behind it
        var spec = VehicleSpecs.TrailerTruck();
        // The origin is set so that the hitch offset added to it lands on the goal's rear edge:
        // for a goal 6 long, the kingpin is 3 behind the middle.
        trailer.Transform.LocalPosition = at + Vector3.Transform(new Vector3(0f, 0f, -spec.TrailerHitchZ - leg.GoalLength * 0.5f), rot);
        trailer.Transform.LocalRotation = rot;
        // The box is one unit shorter than the trailer and moved back by half a unit. It reaches
        // from the rear end to one unit short of the front, which leaves room for the truck
        // backing under.
        var solid = trailer.AddComponent<BoxCollider>();
        solid.Size = new Vector3(spec.TrailerWidth, spec.TrailerHeight, spec.TrailerLength - 1f);
        solid.Center = new Vector3(0f, spec.TrailerHeight * 0.5f, -0.5f);
    }

    // ---- props on the way --------------------------------------------------------------------

    static void Plank(World w, SceneObject root, LevelFeature p, SceneObject player)
    {
        // The zone is a trigger, so vehicles pass through it. Its box is 3 high with its centre at
        // 1.5, which puts the bottom on the ground.
        var zone = new SceneObject(w, "LoadingPlank", root);
        zone.Transform.LocalPosition = new Vector3(p.X, 0f, p.Z);
        zone.Transform.LocalRotation = Yaw(p.Yaw);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 1.5f, 0f);
        box.Size = new Vector3(5f, 3f, 2f);
        var plank = Props.Place(w, PropModels.LoadingPlank(), new Vector3(3.8f, 0f, 0f), 0f, root, "truckplank", isStatic: false, colliders: false);
        plank.SetParent(zone, false);
        // Set again after the change of parent, as the position now counts from the zone and turns
        // with it. It must equal the first key of the slide below, or the plank would jump when it
        // starts.
        plank.Transform.LocalPosition = new Vector3(3.8f, 0f, 0f);
        var anim = plank.AddComponent<Animator>();
        anim.AddState("Stowed", new AnimationClip("Stowed"), true);
        var slide = new AnimationClip("Slide");
        // The plank moves from 3.8 at the side to the middle of the zone in 0.8 seconds.
        slide.Tracks.Add(new AnimationTrack("", AnimatedProperty.LocalPosition).Key(0f, 3.8f, 0f, 0f).Key(0.8f, 0f, 0f, 0f));
        anim.AddState("Slide", slide);
        // The slide waits for SlideFlag to become true. The name comes from truckanimation, so
        // both sides use the same one.
        anim.AddTransition("Stowed", "Slide", truckanimation.SlideFlag, true);
        var c = zone.AddComponent<truckanimation>();
        c.player = player;
        c.truckplank = plank;
    }

    /// <summary>
    /// One onlooker is made for each colour, so a longer array means more of them at each jump.
    /// </summary>
    static readonly Colour[] Shirts = { new("#e5484d"), new("#3b73ad"), new("#f5a623"), new("#3ccf5a") };

    static void Jump(World w, SceneObject root, LevelFeature p, int i)
    {
        var at = new Vector3(p.X, 0f, p.Z);
        var arch = Props.Place(w, PropModels.JumpArch(), at, p.Yaw, root, "Jump" + i.ToString(CultureInfo.InvariantCulture));
        var zone = new SceneObject(w, "JumpZone", arch);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 1.5f, 0f);
        // The trigger is 9 wide, 4.5 to each side, so the onlookers at 6.6 stand outside it.
        box.Size = new Vector3(9f, 3f, 2.5f);
        var c = zone.AddComponent<rampjump>();
        for (int k = 0; k < Shirts.Length; k++)
        {
            // Even numbers stand on one side and odd ones on the other, turned opposite ways.
            // Their Z runs -1.5, -0.5, 0.5, 1.5 for the four colours, so no two share a place.
            var fan = Props.Place(w, PropModels.Onlooker(Shirts[k]), new Vector3(k % 2 == 0 ? -6.6f : 6.6f, 0f, -1.5f + k), k % 2 == 0 ? 90f : -90f,
                arch, "Onlooker" + k.ToString(CultureInfo.InvariantCulture), isStatic: false, colliders: false);
            // The onlookers start hidden, and rampjump keeps them in its Girl list.
            fan.SetActive(false);
            c.Girl.Add(fan);
        }
    }

}
