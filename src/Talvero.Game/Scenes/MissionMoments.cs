/*
 * Registers a scene for each entry of a small table; each builds the normal truck mission on a
 * chosen level and adds a MomentDirector to it. The director then acts as the player: on its ticks
 * it presses station buttons, places vehicles and watches gauges or objects until the wanted state
 * is reached. It reaches the mission through the GameController and UiManager instances, so it
 * waits until those and the level's vehicles exist. When the moment comes it stops the clock,
 * disables itself and adds a side camera.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// Look-and-feel scenes, reachable only with --scene: the truck mission on one level, played
/// forward to a station or goal at work and held there for a screenshot (a pipe fill, a pump
/// fill, the lift going up, the convoy coupling).
/// </summary>
public static class MissionMoments
{
    /// <summary>
    /// Scene i takes index 130 + i, so the table's order fixes the indices: Pipe is 130 and Convoy
    /// 133.
    /// </summary>
    public const int FirstBuildIndex = 130;

    public enum Moment { PipeFill, PumpFill, Lift, Convoy }

    /// <summary>
    /// Levels are counted from 1 here; the stored index is one less, so level 29 is written as 28.
    /// </summary>
    static readonly (string Name, Moment Moment, int Level)[] Scenes =
    {
        ("MissionMoment Pipe", Moment.PipeFill, 29),
        ("MissionMoment Pump", Moment.PumpFill, 27),
        ("MissionMoment Lift", Moment.Lift, 30),
        ("MissionMoment Convoy", Moment.Convoy, 31),
    };

    public static void Register(World world, LevelLibrary levels)
    {
        for (int i = 0; i < Scenes.Length; i++)
        {
            // Unpacked inside the loop body, so each registered lambda keeps its own moment and
            // level.
            var (name, moment, level) = Scenes[i];
            world.Scenes.Register(name, FirstBuildIndex + i, w =>
            {
                // Mode and level are written before the build so that the mission is set up for
                // this table entry.
                w.Settings.SetInt(PrefKeys.ModeSelect, 1);
                w.Settings.SetInt(PrefKeys.SelectedLevelIndex, level - 1);
                MissionScene.Build(w, levels);
                new SceneObject(w, "MomentDirector").AddComponent<MomentDirector>().Moment = moment;
            });
        }
    }

    /// <summary>Plays the level forward to its moment, quickly, then holds the picture still.</summary>
    sealed class MomentDirector : Component
    {
        public Moment Moment;
        /// <summary>
        /// 0 means the first vehicle has not been placed, 1 that it has, and 2 that the second move
        /// of the lift or convoy is done.
        /// </summary>
        int _step;
        /// <summary>
        /// Seconds to pause before the next step, counted in unscaled time.
        /// </summary>
        float _wait;

        /// <summary>
        /// Looked up afresh on each use and null while any link is missing, which makes the tick
        /// wait.
        /// </summary>
        IReadOnlyList<SceneObject>? Vehicles => GameController.instance?.level?.GetComponent<LevelVehicles>()?.Vehicles;

        protected override void FrameTick()
        {
            var vehicles = Vehicles;
            // && binds tighter than ||, so missing vehicles stop any tick, but an inactive car
            // controller does so only at step 0. Later steps must go on without it, and the lift
            // checks for it again itself.
            if (vehicles == null || GameController.instance?.CarController is not { ActiveInHierarchy: true } && _step == 0) return;
            _wait -= World.Clock.UnscaledDeltaTime;
            if (_wait > 0f) return;
            var ui = UiManager.instance;
            // a station's button is pressed as soon as it shows
            Press(ui?.fillBtn);
            Press(ui?.fillbtn2);
            Press(ui?.fullpumpbtn);
            switch (Moment, _step)
            {
                case (_, 0):
                    // The convoy truck starts 12 m short of the coupling; the other moments begin
                    // with the first vehicle parked in the bay of leg 0.
                    if (Moment == Moment.Convoy) Stand(vehicles[0], Connector(12f));
                    else Park(vehicles[0], 0);
                    _step = 1;
                    _wait = 0.5f;
                    break;
                case (Moment.PipeFill, 1):
                    if (Gauge(ui) > 0.35f) Hold();
                    break;
                case (Moment.PumpFill, 1):
                    if (Gauge(ui) > 0.3f) Hold();
                    break;
                case (Moment.Lift, 1):
                    // The second vehicle takes its turn only once it is switched on and a car
                    // controller is active again.
                    if (!vehicles[1].ActiveSelf || GameController.instance!.CarController is not { ActiveInHierarchy: true }) break;
                    Park(vehicles[1], 1);
                    _step = 2;
                    break;
                case (Moment.Lift, 2):
                    var deck = vehicles[1].GetComponent<LifterFinalPoint>()?.lifter;
                    // Stops 0.05 short of full height, so the deck need not land exactly on
                    // DeckHeight.
                    if (deck != null && deck.Transform.LocalPosition.Y > LifterFinalPoint.DeckHeight - 0.05f) Hold();
                    break;
                case (Moment.Convoy, 1):
                    // back the last metres onto the coupling
                    Stand(vehicles[0], Connector(-1f));
                    _step = 2;
                    _wait = 0.6f;
                    break;
                case (Moment.Convoy, 2):
                    // The coin display becoming active is taken as the sign that the coupling was
                    // accepted.
                    if (ui?.Gold_Coins is { ActiveInHierarchy: true }) Hold();
                    break;
            }
        }

        /// <summary>
        /// Skips a missing or hidden button, so it can be called on each tick without knowing which
        /// station is in use.
        /// </summary>
        static void Press(SceneObject? button)
        {
            if (button is { ActiveInHierarchy: true }) button.GetComponent<Button>()?.Click();
        }

        /// <summary>
        /// A missing slider reads as 0, which keeps the fill thresholds unmet.
        /// </summary>
        static float Gauge(UiManager? ui) => ui?.fuelSlider?.GetComponent<Slider>()?.Value ?? 0f;

        /// <summary>
        /// A time scale of 0 freezes the picture, and disabling the director keeps later ticks from
        /// acting or adding another camera.
        /// </summary>
        void Hold()
        {
            World.Clock.TimeScale = 0f;
            Enabled = false;
            SideView();
        }

        /// <summary>A camera beside the moment, so the pipe, hose, lift or coupling reads from the side.</summary>
        void SideView()
        {
            var vehicles = Vehicles!;
            // The fills and the lift are looked at on the second vehicle, the convoy on the first.
            var v = vehicles[Moment == Moment.Lift || Moment == Moment.PipeFill || Moment == Moment.PumpFill ? 1 : 0];
            var t = v.Transform;
            var spec = v.GetComponent<DrivableVehicle>()?.Spec;
            // Distance along the truck's axis to the trailer's origin when the rig is straight:
            // with a hitch at -2 and the trailer's own hitch at 5 it is -7. Without a trailer it
            // stays 0.
            float tank = spec is { HasTrailer: true } ? spec.HitchZ - spec.TrailerHitchZ : 0f;
            // The first value is a world point to look at; the second is an offset in the
            // vehicle's axes, turned by its rotation below. The last arm needs a spec, so the
            // convoy vehicle must be a DrivableVehicle.
            var (look, from) = Moment switch
            {
                Moment.PipeFill => (t.TransformPoint(new Vector3(0f, 4.2f, tank)), new Vector3(-13f, 4.5f, 7f)),
                Moment.PumpFill => (t.TransformPoint(new Vector3(2.2f, 1.8f, tank)), new Vector3(11f, 5f, 9f)),
                Moment.Lift => (t.TransformPoint(new Vector3(0f, 1.2f, 0f)), new Vector3(9f, 3.5f, 6f)),
                _ => (t.TransformPoint(new Vector3(0f, 1.5f, -spec!.Length * 0.5f)), new Vector3(-14f, 5f, 2f)),
            };
            var o = new SceneObject(World, "MomentCamera");
            o.Transform.Position = look + Vector3.Transform(from, t.Rotation);
            o.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(look - o.Transform.Position), Vector3.UnitY);
            var cam = o.AddComponent<Camera>();
            cam.FieldOfView = 55f;
            cam.Far = 900f;
            cam.Depth = 50f;
        }

        /// <summary>The convoy truck's pose with its rear <paramref name="ahead"/> metres ahead of the connector.</summary>
        (Vector3 At, float Yaw) Connector(float ahead)
        {
            var c = GameController.instance!.level!.FindDeep(LevelTemplateBuilder.GoalName)!;
            var v = Vehicles![0].GetComponent<VehicleController>()!;
            // YawOf gives radians; the pose is passed on in degrees.
            float yaw = DrivableVehicle.YawOf(c.Transform) * 180f / MathF.PI;
            // Half the length moves from the rear to the centre: for an 8 m truck and 12 m ahead,
            // the centre stands 16 m in front of the connector. A negative value puts the rear
            // past it.
            return (c.Transform.Position + c.Transform.Forward * (v.Spec.Length * 0.5f + ahead), yaw);
        }

        static void Stand(SceneObject vehicle, (Vector3 At, float Yaw) pose)
        {
            var v = vehicle.GetComponent<VehicleController>();
            if (v != null) RigPlacement.Stand(v, pose.At, pose.Yaw);
        }

        /// <summary>
        /// Finds the bay by name, goal group of the leg first and then the goal inside it. Nothing
        /// moves if the bay or the vehicle's controller is missing.
        /// </summary>
        void Park(SceneObject vehicle, int leg)
        {
            var v = vehicle.GetComponent<VehicleController>();
            var bay = GameController.instance!.level!.Find(LevelTemplateBuilder.GoalGroupPrefix + leg)?.Find(LevelTemplateBuilder.GoalName)?.GetComponent<ParkingBay>();
            if (v != null && bay != null) RigPlacement.InBay(v, bay);
        }
    }
}
