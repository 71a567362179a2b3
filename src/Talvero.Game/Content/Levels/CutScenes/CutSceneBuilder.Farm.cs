/*
 * Builds the farmyard scene with a stalled generator. Farm puts the lasting scenery under one
 * object and the three views under Part1, Part2 and Part3, each with its own camera, then hands
 * them to a ForthDemo together with the smoke, the farmer and the fade. Only Part1 starts active,
 * so showing the next view is a matter of switching parts. Farmer and Limb put the walking figure
 * together from boxes and give it its animation clips.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;

namespace Talvero.Game;

public static partial class CutSceneBuilder
{
    /// <summary>
    /// Level 5: the anchor is a farmyard beside the road, behind the farmhouse the world stands
    /// there (the yard keeps clear of it). The farmer walks to his fuel tank and
    /// stops; a view of the stalled generator, which coughs smoke; then the road the rig comes by.
    /// </summary>
    static void Farm(World w, SceneObject root, LevelDefinition def)
    {
        var a = def.CutScene.Anchor;
        var demo = root.AddComponent<ForthDemo>();

        // the farm itself stays for the level
        var farm = new SceneObject(w, "Farm", root);
        // The two fence runs lie on one line and leave an opening from x -6 to 6.
        Props.Fence(w, CutSceneKit.At(a, new Vector3(-24f, 0f, 10f)), CutSceneKit.At(a, new Vector3(-6f, 0f, 10f)), wooden: true, parent: farm);
        Props.Fence(w, CutSceneKit.At(a, new Vector3(6f, 0f, 10f)), CutSceneKit.At(a, new Vector3(20f, 0f, 10f)), wooden: true, parent: farm);
        var tankAt = CutSceneKit.At(a, new Vector3(6f, 0f, -2f));
        Props.StorageTank(w, tankAt, 1.4f, 2.6f, a.Yaw, parent: farm);
        var generator = new SceneObject(w, "Generator", farm);
        generator.Transform.Position = CutSceneKit.At(a, new Vector3(10f, 0f, -1f));
        generator.Transform.Rotation = CutSceneKit.Facing(a);
        var gr = generator.AddComponent<MeshRenderer>();
        gr.Mesh = GeneratorMesh();
        gr.SharedMaterial = WorldMaterials.Of(w).Solid;
        // The smoke belongs to the root and not to Part2, so switching the views does not switch
        // it; the demo holds it separately.
        var smoke = CutSceneKit.Effect(w, root, "SmokeParticles", generator.Transform.Position + new Vector3(0f, 2.2f, 0f), EffectLook.Smoke).Object;
        smoke.SetActive(false);
        demo.SmokeParticles = smoke;

        // This part is left active, while Part2 and Part3 are switched off below. Its camera,
        // caption and farmer come and go with it.
        var part1 = new SceneObject(w, "Part1", root);
        var farmer = Farmer(w, part1, CutSceneKit.At(a, new Vector3(-8f, 0f, 2f)), CutSceneKit.At(a, new Vector3(3.5f, 0f, -1f)));
        demo.FarmMen = farmer;
        CutSceneKit.Camera(w, part1, "FarmerCamera", CutSceneKit.At(a, new Vector3(-2f, 2.4f, 9f)), farmer, new Vector3(0f, 1.2f, 0f));
        CutSceneKit.Caption(w, part1, "Part1Caption", "The farm's generator has run dry, and the harvest is waiting.");
        demo.Part1 = part1;

        var part2 = new SceneObject(w, "Part2", root);
        CutSceneKit.Camera(w, part2, "GeneratorCamera", CutSceneKit.At(a, new Vector3(16f, 4f, 8f)), generator, new Vector3(0f, 1f, 0f));
        CutSceneKit.Caption(w, part2, "Part2Caption", "Bring a full tanker out along the lane before it stops for good.");
        part2.SetActive(false);
        demo.Part2 = part2;

        var part3 = new SceneObject(w, "Part3", root);
        var start = new Vector3(def.Start.X, 0f, def.Start.Z);
        var road = new SceneObject(w, "Road", part3);
        road.Transform.Position = start;
        // The offset is turned by the start's yaw, so the camera stays 24 behind the start, 8 to
        // the side and 10 up whichever way the road runs. At yaw 90 the offset (-8, 10, -24)
        // becomes (-24, 10, 8).
        CutSceneKit.Camera(w, part3, "RoadCamera", start + Vector3.Transform(new Vector3(-8f, 10f, -24f), MeshKit.Yaw(def.Start.Yaw)), road, new Vector3(0f, 2f, 0f));
        part3.SetActive(false);
        demo.Part3 = part3;

        demo.Fade = CutSceneKit.Fade(w, root, "Fade");
    }

    /// <summary>The farmer: legs, body, arms and hat, with "Walk" (from one place to another) and "Idle".</summary>
    static SceneObject Farmer(World w, SceneObject parent, Vector3 from, Vector3 to)
    {
        var man = new SceneObject(w, "FarmMen", parent);
        man.Transform.Position = from;
        var d = to - from;
        // Taking X before Z gives the yaw that turns +Z towards the target. For an anchor with yaw
        // 0 the walk is (11.5, 0, -3), which gives about 105 degrees.
        man.Transform.Rotation = MeshKit.Yaw(MathF.Atan2(d.X, d.Z) * 180f / MathF.PI);
        var skin = new Colour("#e0b08a");
        // The hip is at 0.9 and the leg is 0.9 long, so the foot just reaches the ground; changing
        // one needs the other changed too.
        Limb(w, man, "LegL", new Vector3(-0.15f, 0.9f, 0f), new Vector3(0.2f, 0.9f, 0.22f), new Colour("#3b5a8a"));
        Limb(w, man, "LegR", new Vector3(0.15f, 0.9f, 0f), new Vector3(0.2f, 0.9f, 0.22f), new Colour("#3b5a8a"));
        var body = Limb(w, man, "Body", new Vector3(0f, 0.9f, 0f), new Vector3(0.55f, 0.7f, 0.3f), new Colour("#c0392b"), up: true);
        // Head and hat are children of the body, so their heights count from its joint at 0.9: the
        // head starts at 1.65 and the hat at 1.92.
        Limb(w, body, "Head", new Vector3(0f, 0.75f, 0f), new Vector3(0.26f, 0.28f, 0.26f), skin, up: true);
        Limb(w, body, "Hat", new Vector3(0f, 1.02f, 0f), new Vector3(0.5f, 0.08f, 0.5f), new Colour("#d4b26a"), up: true);
        Limb(w, man, "ArmL", new Vector3(-0.36f, 1.55f, 0f), new Vector3(0.14f, 0.65f, 0.16f), skin);
        Limb(w, man, "ArmR", new Vector3(0.36f, 1.55f, 0f), new Vector3(0.14f, 0.65f, 0.16f), skin);

        var anim = man.AddComponent<Animator>();
        var walk = new AnimationClip("Walk");
        // The empty path moves the farmer himself. Both ends are world points used as local
        // positions, which holds while the parents stay at the origin, unturned.
        walk.Tracks.Add(new AnimationTrack("", AnimatedProperty.LocalPosition).Key(0f, from).Key(2.6f, to));
        var legL = new AnimationTrack("LegL", AnimatedProperty.LocalEulerAngles);
        var legR = new AnimationTrack("LegR", AnimatedProperty.LocalEulerAngles);
        var armL = new AnimationTrack("ArmL", AnimatedProperty.LocalEulerAngles);
        var armR = new AnimationTrack("ArmR", AnimatedProperty.LocalEulerAngles);
        for (int i = 0; i <= 8; i++)
        {
            // Nine keys 0.325 apart end at 2.6, the same time as the walk. The swing flips at each
            // key, legs against each other and each arm against the leg on its side: at key 1 the
            // left leg is at -25, the right at 25, the left arm at 20 and the right at -20.
            float t = i * 0.325f, s = i % 2 == 0 ? 25f : -25f;
            legL.Key(t, s, 0f, 0f);
            legR.Key(t, -s, 0f, 0f);
            armL.Key(t, -s * 0.8f, 0f, 0f);
            armR.Key(t, s * 0.8f, 0f, 0f);
        }
        walk.Tracks.Add(legL);
        walk.Tracks.Add(legR);
        walk.Tracks.Add(armL);
        walk.Tracks.Add(armR);
        anim.AddState("Walk", walk);
        var idle = new AnimationClip("Idle", loop: true);
        // The walk ends with the legs at 25 and -25, so single keys at zero are needed to
        // straighten the limbs. There is no position track, so this clip does not move him from
        // where he stopped.
        idle.Tracks.Add(new AnimationTrack("LegL", AnimatedProperty.LocalEulerAngles).Key(0f, 0f, 0f, 0f));
        idle.Tracks.Add(new AnimationTrack("LegR", AnimatedProperty.LocalEulerAngles).Key(0f, 0f, 0f, 0f));
        idle.Tracks.Add(new AnimationTrack("ArmL", AnimatedProperty.LocalEulerAngles).Key(0f, 0f, 0f, 0f));
        // scratching his head at the empty tank
        idle.Tracks.Add(new AnimationTrack("ArmR", AnimatedProperty.LocalEulerAngles).Key(0f, 150f, 0f, 0f).Key(0.5f, 165f, 0f, 0f).Key(1f, 150f, 0f, 0f));
        anim.AddState("Idle", idle, true);
        return man;
    }

    /// <summary>A box part hanging down from its joint (or standing up on it).</summary>
    static SceneObject Limb(World w, SceneObject parent, string name, Vector3 joint, Vector3 size, Colour colour, bool up = false)
    {
        var o = new SceneObject(w, name, parent);
        o.Transform.LocalPosition = joint;
        var b = new MeshBuilder();
        // Shifting the box by half its height puts the joint at its end, so a turn swings the part
        // about hip or shoulder. A leg of 0.9 is centred at -0.45, or at +0.45 if it stood up.
        MeshKit.Box(b, new Vector3(0f, up ? size.Y * 0.5f : -size.Y * 0.5f, 0f), size, colour);
        var r = o.AddComponent<MeshRenderer>();
        // Built afresh on each call, unlike the cached generator, since size and colour differ
        // from part to part.
        r.Mesh = b.Build(name);
        r.SharedMaterial = WorldMaterials.Of(w).Solid;
        return o;
    }

    static Mesh? _generator;

    static Mesh GeneratorMesh()
    {
        // Testing and storing under the shared lock means the mesh is built once and then reused
        // by later scenes, so it must not be altered for one of them.
        lock (MeshGate)
        {
            if (_generator != null) return _generator;
            var b = new MeshBuilder();
            // The body stands on the origin, from 0 to 1.4, so the object can be placed straight
            // on the ground.
            MeshKit.Box(b, new Vector3(0f, 0.7f, 0f), new Vector3(2.2f, 1.4f, 1.3f), new Colour("#2e7d32"));
            MeshKit.Box(b, new Vector3(0f, 1.45f, 0f), new Vector3(1.6f, 0.1f, 1f), new Colour("#3a3d42"));
            MeshKit.Cylinder(b, new Vector3(0.7f, 1.8f, 0.2f), 0.1f, 0.8f, new Colour("#3a3d42"), 8);
            _generator = b.Build("Generator");
            return _generator;
        }
    }
}
