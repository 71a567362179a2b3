/*
 * Sets up the plane crash: a timed descent onto the anchor, two cameras for it, the blasts, a
 * burning wreck with a solid wall, a view down the player's road, barriers and a fade. PlaneCrash
 * builds these once and hands them to a ThirdDemo component; Part1 starts on, while the blasts,
 * the fire, Part2 and Part3 start off. PlaneDown ties the flight path to the moment the plane
 * vanishes. Firewall groups what burns under one object, and PlaneMesh and WreckMesh build their
 * shapes on first use and then reuse them.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;

namespace Talvero.Game;

public static partial class CutSceneBuilder
{
    /// <summary>When the plane reaches the ground, seconds into the scene (2 + 12 + 1.3).</summary>
    public const float PlaneDown = 15.3f;

    /// <summary>
    /// Level 4: the anchor is the crossing the plane comes down on. A camera follows the plane in,
    /// a second watches the crossing for the blast; the fire, the wreck and their solid wall stay
    /// for the level. Then a view from behind the player's rig toward the smoke.
    /// </summary>
    static void PlaneCrash(World w, SceneObject root, LevelDefinition def)
    {
        var a = def.CutScene.Anchor;
        var site = CutSceneKit.At(a, Vector3.Zero);
        var demo = root.AddComponent<ThirdDemo>();
        var part1 = new SceneObject(w, "Part1", root);
        demo.Part1 = part1;

        var plane = new SceneObject(w, "AirPlane", part1);
        var from = CutSceneKit.At(a, new Vector3(-260f, 170f, 640f));
        plane.Transform.Position = from;
        var look = plane.AddComponent<MeshRenderer>();
        look.Mesh = PlaneMesh();
        look.SharedMaterial = WorldMaterials.Of(w).Solid;
        var drone = plane.AddComponent<AudioSource>();
        drone.Clip = Synth.Noise(3f, 23, 0.35f, 0.3f);
        drone.Loop = true;
        drone.Volume = 0.5f;
        // The height is dropped so that the yaw depends on ground direction alone. Atan2 takes X
        // first because zero yaw points along Z: with an anchor at the origin and yaw 0, the
        // course is (260, 0, -640), which gives about 158 degrees.
        var course = new Vector3(site.X - from.X, 0f, site.Z - from.Z);
        float yaw = MathF.Atan2(course.X, course.Z) * 180f / MathF.PI;
        var fly = plane.AddComponent<Animator>();
        var clip = new AnimationClip("Descent");
        // An empty path animates the object that holds the animator. The keys are world points
        // written as local positions, so they hold only while Part1 and the root stand unmoved,
        // unturned and unscaled at the world origin.
        clip.Tracks.Add(new AnimationTrack("", AnimatedProperty.LocalPosition)
            .Key(0f, from).Key(9f, CutSceneKit.At(a, new Vector3(-90f, 90f, 260f)))
            .Key(13.8f, CutSceneKit.At(a, new Vector3(-12f, 22f, 48f))).Key(PlaneDown, site + new Vector3(0f, 2f, 0f)));
        clip.Tracks.Add(new AnimationTrack("", AnimatedProperty.LocalEulerAngles).Key(0f, 6f, yaw, 0f).Key(13.8f, 14f, yaw, 8f));
        // The second true key holds the plane visible right up to the impact; it is gone 0.05
        // seconds later. Move PlaneDown and both this and the last position key follow.
        clip.Tracks.Add(new AnimationTrack("", AnimatedProperty.Active).Active(0f, true).Active(PlaneDown, true).Active(PlaneDown + 0.05f, false));
        fly.AddState("Descent", clip, true);
        demo.AirPlane = plane;

        var first = CutSceneKit.Camera(w, part1, "CameraFirst", CutSceneKit.At(a, new Vector3(-2f, 58f, 240f)), plane, Vector3.Zero);
        var pan = first.AddComponent<Animator>();
        var panClip = new AnimationClip("Follow");
        // The first key reads the camera's built position, so enabling the animator causes no
        // jump. The move ends at 12 seconds, before the impact at 15.3, and LookAt keeps the plane
        // in view meanwhile.
        panClip.Tracks.Add(new AnimationTrack("", AnimatedProperty.LocalPosition)
            .Key(0f, first.Transform.Position).Key(12f, CutSceneKit.At(a, new Vector3(1f, 40f, 130f))));
        pan.AddState("Follow", panClip, true);
        pan.Enabled = false;
        demo.CameraFirst = first;

        var siteMark = new SceneObject(w, "CrashSite", part1);
        siteMark.Transform.Position = site;
        // Depth 7 outranks CameraFirst at 6, so switching this one on takes the view over even if
        // the other is still active.
        var last = CutSceneKit.Camera(w, part1, "CameraLast", CutSceneKit.At(a, new Vector3(2.5f, 12f, 62f)), siteMark, new Vector3(0f, 3f, 0f), depth: 7f);
        var shake = last.AddComponent<Animator>();
        var shakeClip = new AnimationClip("Shake");
        var p = last.Transform.Position;
        // The jolts are offsets from the built position p and return to it at 0.6 seconds; from
        // there the camera drifts up 5 and back 12 until second 4.
        shakeClip.Tracks.Add(new AnimationTrack("", AnimatedProperty.LocalPosition)
            .Key(0f, p).Key(0.1f, p + new Vector3(0.6f, -0.4f, 0.3f)).Key(0.2f, p + new Vector3(-0.5f, 0.3f, -0.2f))
            .Key(0.35f, p + new Vector3(0.3f, 0.2f, 0.4f)).Key(0.6f, p).Key(4f, p + new Vector3(0f, 5f, 12f)));
        shake.AddState("Shake", shakeClip, true);
        shake.Enabled = false;
        last.SetActive(false);
        demo.CameraLast = last;
        CutSceneKit.Caption(w, part1, "Part1Caption", "A plane is coming down over the city!");

        // The blasts and the firewall hang from the root, not Part1, so they can go on after the
        // plane's part is switched off.
        var blast = CutSceneKit.Effect(w, root, "BlastParticle", site + new Vector3(0f, 2f, 0f), EffectLook.Blast).Object;
        blast.SetActive(false);
        demo.BlastParticle = blast;
        var blast2 = CutSceneKit.Effect(w, root, "BlastParticle2", site + new Vector3(6f, 3f, -4f), EffectLook.Blast).Object;
        blast2.SetActive(false);
        demo.BlastParticle2 = blast2;
        demo.Firewall = Firewall(w, root, a, site);

        var part2 = new SceneObject(w, "Part2", root);
        var start = new Vector3(def.Start.X, 0f, def.Start.Z);
        // This view is laid out from the truck's start pose, not the anchor. With a start at (10,
        // 0, 5) and yaw 0, the camera stands at (10, 9, -17) and looks towards (10, 2, 65).
        var behind = start + Vector3.Transform(new Vector3(0f, 9f, -22f), MeshKit.Yaw(def.Start.Yaw));
        var ahead = new SceneObject(w, "RoadAhead", part2);
        ahead.Transform.Position = start + Vector3.Transform(new Vector3(0f, 0f, 60f), MeshKit.Yaw(def.Start.Yaw));
        CutSceneKit.Camera(w, part2, "CameraRig", behind, ahead, new Vector3(0f, 2f, 0f), depth: 7f);
        CutSceneKit.Caption(w, part2, "Part2Caption", "The crossing is on fire. Take the tanker round by the east streets.");
        part2.SetActive(false);
        demo.Part2 = part2;

        var part3 = new SceneObject(w, "Part3", root);
        // barriers across the avenue before the fire tell the player it is closed
        var closed = CutSceneKit.At(a, new Vector3(0f, 0f, 30f));
        for (int i = -1; i <= 1; i++)
            Props.Barrier(w, closed + new Vector3(i * 3f, 0f, 0f), a.Yaw + 90f, part3);
        part3.SetActive(false);
        demo.Part3 = part3;

        demo.Fadepanel = CutSceneKit.Fade(w, root, "Fadepanel");
    }

    /// <summary>Fire, smoke and the wreck on the crossing, walled off so no truck drives through.</summary>
    static SceneObject Firewall(World w, SceneObject root, LevelPose a, Vector3 site)
    {
        // Flames, smoke, wreck, wall and light share this one parent, so a single SetActive turns
        // the picture and the obstacle on together. A wall left on by itself would block the
        // crossing with nothing to see.
        var fire = new SceneObject(w, "Firewall", root);
        fire.Transform.Position = site;
        CutSceneKit.Effect(w, fire, "Flames", site + new Vector3(0f, 0.5f, 0f), EffectLook.Fire);
        // The fire effect emits from a box 12 long and 4 deep, so a second one turned by 90
        // degrees makes a cross that fills the crossing both ways.
        var flames2 = CutSceneKit.Effect(w, fire, "Flames2", site + new Vector3(0f, 0.5f, 0f), EffectLook.Fire);
        flames2.Object.Transform.Rotation = MeshKit.Yaw(90f);
        CutSceneKit.Effect(w, fire, "Smoke", site + new Vector3(0f, 4f, 0f), EffectLook.Smoke);
        var wreck = new SceneObject(w, "Wreck", fire);
        wreck.Transform.Position = site;
        wreck.Transform.Rotation = MeshKit.Yaw(a.Yaw + 35f);
        var r = wreck.AddComponent<MeshRenderer>();
        r.Mesh = WreckMesh();
        r.SharedMaterial = WorldMaterials.Of(w).Solid;
        // The box reaches 7.5 from the site on each side, past the 6 that the flame boxes reach,
        // and stands from the ground to a height of 4.
        var wall = fire.AddComponent<BoxCollider>();
        wall.Center = new Vector3(0f, 2f, 0f);
        wall.Size = new Vector3(15f, 4f, 15f);
        var heat = fire.AddComponent<Light>();
        heat.Type = LightType.Point;
        heat.Colour = new Colour("#ff8a3d");
        heat.Intensity = 2f;
        heat.Range = 40f;
        fire.SetActive(false);
        return fire;
    }

    static Mesh? _plane, _wreck;
    /// <summary>
    /// One lock guards the three static mesh caches of this class, the canopy's included, so worlds
    /// built on different threads share one copy of each mesh.
    /// </summary>
    static readonly object MeshGate = new();

    static Mesh PlaneMesh()
    {
        lock (MeshGate)
        {
            if (_plane != null) return _plane;
            var b = new MeshBuilder();
            var white = new Colour("#eef1f4");
            var blue = new Colour("#1565c0");
            // The quarter turn about X lays the cylinder along Z with the tail at negative Z,
            // which matches the heading worked out for the descent. The blue stripe below is 3.7
            // wide against a diameter of 3.6, so it shows just outside the hull.
            MeshKit.Cylinder(b, Vector3.Zero, 1.8f, 26f, white, 14, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
            MeshKit.Box(b, new Vector3(0f, -0.3f, 1f), new Vector3(30f, 0.5f, 4.5f), white);
            MeshKit.Box(b, new Vector3(0f, 0.2f, -11f), new Vector3(10f, 0.35f, 2.5f), white);
            MeshKit.Box(b, new Vector3(0f, 2.6f, -11.5f), new Vector3(0.4f, 4.5f, 3f), blue);
            MeshKit.Box(b, new Vector3(0f, 0.6f, 0f), new Vector3(3.7f, 0.4f, 22f), blue);
            foreach (float x in new[] { -7f, 7f })
                MeshKit.Cylinder(b, new Vector3(x, -1.2f, 2f), 0.9f, 3.5f, new Colour("#8a8f96"), 10, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
            _plane = b.Build("Plane");
            return _plane;
        }
    }

    static Mesh WreckMesh()
    {
        lock (MeshGate)
        {
            if (_wreck != null) return _wreck;
            var b = new MeshBuilder();
            var burnt = new Colour("#2b2b2d");
            var grey = new Colour("#6b6f75");
            // The pieces are tilted by angles in radians, 0.25 being about 14 degrees, so the
            // wreck looks broken rather than parked.
            MeshKit.Box(b, new Vector3(0f, 1.2f, 0f), new Vector3(3.4f, 2.4f, 11f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.25f), burnt);
            MeshKit.Box(b, new Vector3(4f, 0.4f, 2f), new Vector3(8f, 0.5f, 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f), grey);
            MeshKit.Box(b, new Vector3(-3.5f, 0.5f, -4f), new Vector3(0.5f, 3f, 2.6f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.6f), burnt);
            MeshKit.Box(b, new Vector3(-4f, 0.3f, 3f), new Vector3(6f, 0.4f, 2.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.5f), grey);
            _wreck = b.Build("Wreck");
            return _wreck;
        }
    }
}
