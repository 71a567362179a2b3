using System.Globalization;
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// Builds a level template from its file: the vehicle the level brings (from level 11 on), the
/// glowing goal bay, money trails, boom gates, the checkpoint chain, cones, the sky, and on the
/// first level its end camera.
/// </summary>
public static partial class LevelTemplateBuilder
{

    /// <summary>The level number of "Lvl 12" (12), or 0.</summary>
    public static int Number(LevelDefinition def) =>
        int.TryParse(def.Name.AsSpan(4), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    public static Quaternion Yaw(float degrees) => MeshKit.Yaw(degrees);

    /// <summary>Showroom models the player can own: truck and tanker indices 0 to 7.</summary>
    public const int OwnedModels = 8;

    /// <param name="vehicle">Builds a vehicle: world, style, kind, tanker (for a rigid truck's tank, -1 for its own).</param>
    public static SceneObject Build(World w, LevelDefinition def, Func<World, int, LevelVehicleKind, int, SceneObject> vehicle)
    {
        var root = new SceneObject(w, def.Name);
        root.AddComponent<LevelSource>().Definition = def;
        int number = Number(def);

        if (number >= 11)
        {
            // what the player bought and chose, within the level's kind of truck; the file's pick stands in for none
            int style = Owned(w.Settings.GetInt(PrefKeys.CurrentVehicle, def.VehicleStyle), def.VehicleStyle);
            int tanker = Owned(w.Settings.GetInt(PrefKeys.CurrentTanker, def.Tanker), def.Tanker);
            var v = vehicle(w, style, def.VehicleKind, tanker);
            v.SetParent(root, false);
            v.Transform.LocalPosition = new Vector3(def.Start.X, 0f, def.Start.Z);
            v.Transform.LocalRotation = Yaw(def.Start.Yaw);
            int body = VehicleFactory.TankerChild(tanker);
            if (def.VehicleKind == LevelVehicleKind.TrailerTruck && body >= 0 && body < v.ChildCount)
                v.GetChild(body).SetActive(true);
            Legs(w, root, def, v, vehicle, style, tanker);
        }

        if (def.GoalKind == LevelGoalKind.Park) Goal(w, root, def);
        for (int i = 0; i < def.Money.Count; i++) Money(w, root, def.Money[i], i);
        for (int i = 0; i < def.Gates.Count; i++) Gate(w, root, def.Gates[i], i);
        Checkpoints(w, root, def);
        for (int i = 0; i < def.Cones.Count; i++) Cone(w, root, def.Cones[i], i);
        for (int i = 0; i < def.Turns.Count; i++) TurnHint(w, root, def.Turns[i], i);
        CutSceneBuilder.Build(w, root, def);

        var sky = root.AddComponent<LevelAtmosphere>();
        sky.Sky = def.Sky;
        root.AddComponent<LevelBriefing>().Objective = def.Objective;

        if (number == 1)
        {
            var ist = root.AddComponent<IstParking>();
            var end = new SceneObject(w, "EndCamera", root);
            var g = new Vector3(def.Goal.X, 0f, def.Goal.Z);
            var back = Vector3.Transform(new Vector3(-12f, 9f, -16f), Yaw(def.Goal.Yaw));
            end.Transform.Position = g + back;
            end.Transform.Rotation = Transform.LookRotation(Vector3.Normalize(g + new Vector3(0, 1.5f, 0) - end.Transform.Position), Vector3.UnitY);
            var cam = end.AddComponent<Camera>();
            cam.Depth = 10f;
            cam.Far = 900f;
            end.SetActive(false);
            ist.EndCamera = end;
        }
        return root;
    }

    static int Owned(int chosen, int fallback) => chosen >= 0 && chosen < OwnedModels ? chosen : fallback;

    /// <summary>The trigger volume of a prop (props may carry solid boxes as well).</summary>
    static BoxCollider TriggerOf(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is BoxCollider { IsTrigger: true } box) return box;
        throw new InvalidOperationException($"'{o.Name}' has no trigger volume.");
    }

    static void Goal(World w, SceneObject root, LevelDefinition def)
    {
        // a bay to back into is judged turned round: the rig must stand facing out of it
        float judged = def.Goal.Yaw + (def.GoalFacing == LevelFacing.Out ? 180f : 0f);
        var goal = Props.ParkingGoal(w, new Vector3(def.Goal.X, 0f, def.Goal.Z), judged, new Vector2(def.GoalWidth, def.GoalLength), parent: root);
        goal.Name = "ParkPoint";
        // the truck must reach the middle of the bay, not just touch its edge
        var box = TriggerOf(goal);
        box.Size = new Vector3(MathF.Min(1.6f, def.GoalWidth * 0.4f), box.Size.Y, MathF.Min(2.5f, def.GoalLength * 0.25f));
        // and the goal counts only once the whole rig stands parked inside the painted lines
        var bay = goal.AddComponent<ParkingBay>();
        bay.Size = new Vector2(def.GoalWidth, def.GoalLength);
        if (def.GoalFacing != LevelFacing.Either) bay.Rules = BayRules.Truck with { EitherWay = false };
        bay.Outline = goal.Find("Outline")?.GetComponent<MeshRenderer>()?.SharedMaterial;
        // a chevron over the bay so the goal is seen from afar
        var arrow = Props.GuideArrow(w, new Vector3(0f, 6f, 0f), 0f, goal);
        arrow.Transform.LocalPosition = new Vector3(0f, 6f, 0f);
        // and out of the way when the camera swings close by it
        arrow.AddComponent<ShrinkNearCamera>();
    }

    static void Money(World w, SceneObject root, LevelPoint p, int i)
    {
        // the pick-up volume stays still while only the coin's looks spin, so physics never
        // has to move a collider; a truck is high and wide, so the volume reaches the whole lane
        var money = new SceneObject(w, "Money" + i.ToString(CultureInfo.InvariantCulture), root) { Tag = Barrier.MoneyTag };
        money.Transform.LocalPosition = new Vector3(p.X, 0f, p.Z);
        var box = money.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 2f, 0f);
        box.Size = new Vector3(3f, 4f, 3f);
        var coin = Props.Coin(w, Vector3.Zero, money);
        coin.Tag = "Untagged";
        TriggerOf(coin).DestroyComponent();
    }

    static void Gate(World w, SceneObject root, LevelPose p, int i)
    {
        // the post stands on the right of the lane; the arm reaches across the road
        var at = new Vector3(p.X, 0f, p.Z) + Vector3.Transform(new Vector3(-4.8f, 0f, 0f), Yaw(p.Yaw));
        var gate = Props.BoomGate(w, at, p.Yaw, 9f, root);
        gate.Name = "BoomGate" + i.ToString(CultureInfo.InvariantCulture);
        // driving at the gate opens it: the zone reaches well before the arm
        var zone = TriggerOf(gate);
        zone.Center = new Vector3(4.8f, 1.5f, -8f);
        zone.Size = new Vector3(9f, 3f, 18f);
        var block = new SceneObject(w, "ArmBlock", gate);
        var solid = block.AddComponent<BoxCollider>();
        solid.Center = new Vector3(4.8f, 1.1f, 0f);
        solid.Size = new Vector3(9.6f, 2.2f, 0.4f);
        block.AddComponent<GateBlock>();
    }

    static void Checkpoints(World w, SceneObject root, LevelDefinition def)
    {
        if (def.Checkpoints.Count == 0) return;
        var dingObject = new SceneObject(w, "CheckpointDing", root);
        var ding = dingObject.AddComponent<AudioSource>();
        ding.Clip = Synth.Ding();
        ding.PlayOnActivate = false;
        ding.Volume = 0.9f;
        var points = new List<SceneObject>();
        for (int i = 0; i < def.Checkpoints.Count; i++)
        {
            var p = def.Checkpoints[i];
            // turned across the road, facing along the way from the previous point to the next
            var next = i + 1 < def.Checkpoints.Count ? def.Checkpoints[i + 1] : new LevelPoint(def.Goal.X, def.Goal.Z);
            var prev = i > 0 ? def.Checkpoints[i - 1] : new LevelPoint(def.Start.X, def.Start.Z);
            float yaw = MathF.Atan2(next.X - prev.X, next.Z - prev.Z) * 180f / MathF.PI;
            var o = Props.Checkpoint(w, new Vector3(p.X, 0f, p.Z), yaw, 4.2f, root);
            o.Name = "Checkpoint" + i.ToString(CultureInfo.InvariantCulture);
            var box = TriggerOf(o);
            box.Size = new Vector3(box.Size.X, box.Size.Y, 3f);
            o.AddComponent<checkpoint>().CheckPointSound = ding;
            points.Add(o);
        }
        for (int i = 0; i < points.Count; i++)
        {
            var a = points[i].AddComponent<Activate>();
            a.isLast = i == points.Count - 1;
            a.checkPoint = a.isLast ? null : points[i + 1];
            if (i > 0) points[i].SetActive(false);
        }
    }

    /// <summary>A volume across the road before a turn: the truck's hint component speaks the turn.</summary>
    static void TurnHint(World w, SceneObject root, LevelTurn t, int i)
    {
        var o = new SceneObject(w, "TurnHint" + i.ToString(CultureInfo.InvariantCulture), root)
        {
            Tag = t.Right ? indicator.RightTag : indicator.LeftTag,
        };
        o.Transform.LocalPosition = new Vector3(t.X, 0f, t.Z);
        o.Transform.LocalRotation = Yaw(t.Yaw);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 2f, 0f);
        box.Size = new Vector3(MissionMap.StreetWidth, 4f, 4f);
    }

    static void Cone(World w, SceneObject root, LevelPoint p, int i)
    {
        var cone = Props.TrafficCone(w, new Vector3(p.X, 0f, p.Z), root, isStatic: false);
        cone.Name = "Cone" + i.ToString(CultureInfo.InvariantCulture);
    }
}
