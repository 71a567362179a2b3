using System.Globalization;
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;

namespace Talvero.Game;

/// <summary>
/// Builds a car parking level from its file under a holder object: the goal bay (painted lines,
/// the green volume and its judge), painted bay rows, parked cars, cones, barriers and blocks —
/// every obstacle tagged "Hurdles" so a knock costs a star. Blocks wear the scene's block colour.
/// </summary>
public static class ParkingLevelBuilder
{
    /// <summary>The goal's volume reaches this far past the painted lines, so the car is watched as it settles.</summary>
    public const float GoalReach = 1.5f;

    public static void Build(World w, LevelDefinition def, SceneObject root, Material? theme) =>
        Build<ParkingPointColliderParking>(w, def, root, theme, null);

    /// <summary>The same with the goal of another parking mode, its bay judged by <paramref name="rules"/> (null: a car's).</summary>
    public static void Build<TGoal>(World w, LevelDefinition def, SceneObject root, Material? theme, BayRules? rules) where TGoal : ParkingGoal, new()
    {
        root.AddComponent<LevelSource>().Definition = def;
        Goal<TGoal>(w, root, def, rules);
        if (def.GoalDoor) Door(w, root, def, theme);
        Obstacles(w, def, root, theme);
    }

    /// <summary>The level's decks, ramps, painted rows and obstacles, without its goal.</summary>
    public static void Obstacles(World w, LevelDefinition def, SceneObject root, Material? theme)
    {
        for (int i = 0; i < def.Decks.Count; i++) Deck(w, root, def.Decks[i], i);
        for (int i = 0; i < def.Ramps.Count; i++) Ramp(w, root, def.Ramps[i], i);
        foreach (var row in def.BayRows)
            Props.BayRow(w, new Vector3(row.X, def.GroundAt(row.X, row.Z), row.Z), row.Yaw, row.Count, new Vector2(row.Width, row.Length), root);
        for (int i = 0; i < def.ParkedCars.Count; i++)
        {
            var c = def.ParkedCars[i];
            Hurdle(Props.Place(w, PropModels.ParkedCar(c.Style), new Vector3(c.X, def.GroundAt(c.X, c.Z), c.Z), c.Yaw, root, "ParkedCar" + Num(i)));
        }
        for (int i = 0; i < def.ParkedBikes.Count; i++)
        {
            var c = def.ParkedBikes[i];
            Hurdle(Props.Place(w, PropModels.ParkedBike(c.Style), new Vector3(c.X, def.GroundAt(c.X, c.Z), c.Z), c.Yaw, root, "ParkedBike" + Num(i)));
        }
        for (int i = 0; i < def.Cones.Count; i++)
        {
            var cone = Props.TrafficCone(w, new Vector3(def.Cones[i].X, 0f, def.Cones[i].Z), root);
            cone.Name = "Cone" + Num(i);
            Hurdle(cone);
        }
        for (int i = 0; i < def.Barriers.Count; i++)
        {
            var p = def.Barriers[i];
            var barrier = Props.Barrier(w, new Vector3(p.X, 0f, p.Z), p.Yaw, root);
            barrier.Name = "Barrier" + Num(i);
            Hurdle(barrier);
        }
        for (int i = 0; i < def.Blocks.Count; i++)
        {
            var b = def.Blocks[i];
            var block = Props.Place(w, PropModels.Block(b.Width, b.Length, b.Height, Colour.White), new Vector3(b.X, 0f, b.Z), b.Yaw, root, "Block" + Num(i));
            if (theme != null)
                foreach (var r in block.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.SharedMaterial = theme;
            Hurdle(block);
        }
    }

    static string Num(int i) => i.ToString(CultureInfo.InvariantCulture);

    public static void Hurdle(SceneObject o)
    {
        o.Tag = Fail.HurdlesTag;
        // colliders of turned parts sit on children: they are obstacles too
        foreach (var c in o.GetComponentsInChildren<BoxCollider>(includeInactive: true)) c.Object.Tag = Fail.HurdlesTag;
    }

    /// <summary>
    /// A roll-up door over the garage's mouth on two posts: it rises out of the way (an animator the
    /// garage's trigger switches on) as the car comes near. It stops nothing; the walls do.
    /// </summary>
    static void Door(World w, SceneObject root, LevelDefinition def, Material? theme)
    {
        const float high = 1.4f, lift = 1.6f, posts = 3.2f;
        float width = def.GoalWidth + 0.8f;
        var rot = MeshKit.Yaw(def.Goal.Yaw);
        var mouth = new Vector3(def.Goal.X, 0f, def.Goal.Z) - Vector3.Transform(new Vector3(0f, 0f, def.GoalLength * 0.5f), rot);
        var frame = new SceneObject(w, "GarageFrame", root);
        frame.Transform.LocalPosition = mouth;
        frame.Transform.LocalRotation = rot;
        var b = new MeshBuilder();
        foreach (float side in stackalloc[] { -1f, 1f })
            MeshKit.Box(b, new Vector3(side * width * 0.5f, posts * 0.5f, 0f), new Vector3(0.25f, posts, 0.25f), Palette.SteelDark);
        MeshKit.Box(b, new Vector3(0f, posts - 0.15f, 0f), new Vector3(width + 0.25f, 0.3f, 0.3f), Palette.SteelDark);
        var fr = frame.AddComponent<MeshRenderer>();
        fr.Mesh = b.Build("Garage frame");
        fr.SharedMaterial = WorldMaterials.Of(w).Solid;
        fr.Static = true;

        var door = new SceneObject(w, "GarageDoor", frame);
        var panel = new SceneObject(w, "Panel", door);
        var d = new MeshBuilder();
        for (int i = 0; i < 7; i++)
            MeshKit.Box(d, new Vector3(0f, high * (i + 0.5f) / 7f, 0f), new Vector3(width - 0.1f, high / 7f - 0.02f, 0.08f), i % 2 == 0 ? Palette.Steel : Palette.White);
        var dr = panel.AddComponent<MeshRenderer>();
        dr.Mesh = d.Build("Garage door");
        dr.SharedMaterial = theme ?? WorldMaterials.Of(w).Solid;
        var clip = new AnimationClip("Open");
        clip.Track("Panel", AnimatedProperty.LocalPosition).Key(0f, 0f, 0f, 0f).Key(1.2f, 0f, lift, 0f);
        var anim = door.AddComponent<Animator>();
        anim.AddState("Open", clip, isDefault: true);
        anim.Enabled = false;

        // the door opens for a car within a few lengths of the mouth
        var zone = new SceneObject(w, "GarageTrigger", frame);
        zone.Transform.LocalPosition = new Vector3(0f, 0f, -5f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 1f, 0f);
        box.Size = new Vector3(width + 8f, 2f, 10f);
        var garage = zone.AddComponent<GarageAnim>();
        garage.GarageDoor = door;
        garage.trigger = zone;
    }

    /// <summary>A raised concrete deck; its sides stop a car on the ground (a knock), and a car on top rides over it.</summary>
    static void Deck(World w, SceneObject root, LevelBlock d, int i)
    {
        var deck = Props.Place(w, PropModels.Block(d.Width, d.Length, d.Height, Palette.ConcreteDark), new Vector3(d.X, 0f, d.Z), d.Yaw, root, "Deck" + Num(i));
        Hurdle(deck);
        Props.Pad(w, new Vector3(d.X, d.Height, d.Z), new Vector2(d.Width - 0.2f, d.Length - 0.2f), d.Yaw, Palette.AsphaltDark, root);
    }

    /// <summary>The rise of a ramp, in steps a wheel rolls up: each is lower than a car's floor above the one before.</summary>
    public const float RampStep = 0.08f;

    /// <summary>A ramp up to a deck: the sloped look, and under it thin steps that carry the car up (they stop nothing).</summary>
    static void Ramp(World w, SceneObject root, LevelBlock r, int i)
    {
        var ramp = Props.Ramp(w, new Vector3(r.X, 0f, r.Z), r.Yaw, r.Width, r.Height, r.Length, root);
        ramp.Name = "Ramp" + Num(i);
        int steps = Math.Max(1, (int)MathF.Ceiling(r.Height / RampStep));
        for (int k = 0; k < steps; k++)
        {
            float top = r.Height * (k + 1) / steps;
            var step = new SceneObject(w, "Step", ramp);
            step.Transform.LocalPosition = new Vector3(0f, 0f, -r.Length * 0.5f + r.Length * (k + 0.5f) / steps);
            var box = step.AddComponent<BoxCollider>();
            box.Center = new Vector3(0f, top * 0.5f, 0f);
            box.Size = new Vector3(r.Width, top, r.Length / steps);
        }
    }

    static void Goal<TGoal>(World w, SceneObject root, LevelDefinition def, BayRules? rules) where TGoal : ParkingGoal, new()
    {
        var at = new Vector3(def.Goal.X, def.GroundAt(def.Goal.X, def.Goal.Z), def.Goal.Z);
        var size = new Vector2(def.GoalWidth, def.GoalLength);
        // white lines as every other bay has them, open where the car comes in
        Props.BayMarking(w, at, def.Goal.Yaw, size, root);
        // the judge takes the goal's heading: a bay to reverse into is turned round (its volume and outline look the same)
        float judged = def.Goal.Yaw + (def.GoalFacing == LevelFacing.Out ? 180f : 0f);
        var goal = Props.ParkingGoal(w, at, judged, size, 1.6f, root);
        goal.Name = "ParkPoint";
        foreach (var c in goal.Components)
            if (c is BoxCollider { IsTrigger: true } box)
                box.Size = new Vector3(size.X + 2f * GoalReach, box.Size.Y, size.Y + 2f * GoalReach);
        var bay = goal.AddComponent<ParkingBay>();
        bay.Size = size;
        bay.Rules = rules ?? ParkingPointColliderParking.CarRules(def.GoalFacing == LevelFacing.Either);
        bay.Outline = goal.Find("Outline")?.GetComponent<MeshRenderer>()?.SharedMaterial;
        goal.AddComponent<TGoal>();
        goal.AddComponent<ParkingPointCollider>();
        var arrow = Props.GuideArrow(w, Vector3.Zero, 0f, goal);
        arrow.Transform.LocalPosition = new Vector3(0f, 4.5f, 0f);
        // pointing down into the bay
        arrow.Transform.LocalRotation = Transform.FromEuler(90f, 0f, 0f);
    }
}
