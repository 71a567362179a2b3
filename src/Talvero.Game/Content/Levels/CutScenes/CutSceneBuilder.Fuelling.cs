/*
 * Sets up the filling-station scene: pumps and a canopy round the anchor, an intro view, a guide
 * arrow over the goal, and a pump panel with a fill button and bar. Fuelling builds these once and
 * hands them to a NineDemo component, whose Skip and PressFill methods are hooked to the two
 * buttons. The pump view and the fuel spray are left switched off. CanopyMesh supplies the roof
 * from a static cache, under the same MeshGate lock as the plane and wreck meshes.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;

namespace Talvero.Game;

public static partial class CutSceneBuilder
{
    public const string PumpFillButtonName = "PumpFillButton";

    /// <summary>
    /// Level 9: the anchor is the pump the truck is filled at; the level's bay in front of it is the
    /// fuelling bay. A look at the station to begin with, arrows on the way, and at the pump a
    /// view of the truck with the fill button and a bar that fills with the fuel.
    /// </summary>
    static void Fuelling(World w, SceneObject root, LevelDefinition def)
    {
        var a = def.CutScene.Anchor;
        var demo = root.AddComponent<NineDemo>();

        // the level's bay is where the truck pulls in to fill
        var bay = root.Find("ParkPoint");
        // A level without a ParkPoint still gets the rest of the scene, but then nothing is given
        // the fuelling tag here.
        if (bay != null)
        {
            bay.Tag = Success.FuelingTag;
            bay.Name = "FuelingBay";
        }
        var station = new SceneObject(w, "Station", root);
        for (int i = -1; i <= 1; i += 2)
            Props.FuelPump(w, CutSceneKit.At(a, new Vector3(0f, 0f, i * 3f)), a.Yaw + 270f, station);
        var canopy = new SceneObject(w, "Canopy", station);
        canopy.Transform.Position = CutSceneKit.At(a, new Vector3(-1.5f, 0f, 0f));
        canopy.Transform.Rotation = CutSceneKit.Facing(a);
        var cr = canopy.AddComponent<MeshRenderer>();
        cr.Mesh = CanopyMesh();
        cr.SharedMaterial = WorldMaterials.Of(w).Solid;
        // The pose comes from the goal, not the anchor, because the truck stops in the bay while
        // the pumps stand at the anchor. PumpCamera aims at it, so it has to be built first.
        var pose = new SceneObject(w, "FuelingPosition", root);
        pose.Transform.Position = new Vector3(def.Goal.X, 0f, def.Goal.Z);
        pose.Transform.Rotation = MeshKit.Yaw(def.Goal.Yaw);
        demo.FuelingPosition = pose;

        var part1 = new SceneObject(w, "Part_1", root);
        var start = new Vector3(def.Start.X, 0f, def.Start.Z);
        var look = new SceneObject(w, "StationView", part1);
        look.Transform.Position = CutSceneKit.At(a, Vector3.Zero);
        CutSceneKit.Camera(w, part1, "IntroCamera", CutSceneKit.At(a, new Vector3(-14f, 9f, -22f)), look, new Vector3(0f, 2f, 0f));
        var intro = CutSceneKit.Caption(w, part1, "Part1Caption", "The truck's tank is nearly dry. Fill up at the station on the avenue.");
        CutSceneKit.SkipButton(intro, "FuelSkip").OnClick += demo.Skip;
        demo.Part_1 = part1;

        var part2 = new SceneObject(w, "Part_2", root);
        Props.GuideArrow(w, new Vector3(def.Goal.X, 7f, def.Goal.Z), def.Goal.Yaw, part2);
        demo.Part_2 = part2;

        var part3 = new SceneObject(w, "Part_3", root);
        CutSceneKit.Camera(w, part3, "PumpCamera", CutSceneKit.At(a, new Vector3(-12f, 5f, 10f)), pose, new Vector3(0f, 1.5f, 0f), depth: 7f);
        var canvas = UiFactory.Canvas(w, "PumpCanvas", 25, part3);
        var panel = UiFactory.Image(canvas, "PumpPanel", Anchor.Bottom, new Vector2(0, 30), new Vector2(900, 280), UiStyle.Panel, UiStyle.PanelRadius);
        UiFactory.Label(panel.Object, "PumpTitle", "FILL THE TRUCK", Anchor.Top, new Vector2(0, -24), new Vector2(800, 60),
            UiStyle.SmallSize, TextAlignment.Center, UiStyle.Amber, bold: true);
        var track = UiFactory.Image(panel.Object, "Fuelbar", Anchor.Center, new Vector2(0, 0), new Vector2(700, 44), UiStyle.Track, 22);
        var fill = UiFactory.Image(track.Object, "FuelbarFill", Anchor.Left, new Vector2(0, 0), new Vector2(700, 44), UiStyle.Amber, 22);
        // Scaling works about the pivot, so with the pivot on the left edge the bar grows
        // rightwards from empty instead of spreading from its middle.
        fill.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 0.5f);
        fill.Object.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        // The animator sits on the track, not on the fill, so the clip's path "FuelbarFill" must
        // match the child's name. Renaming one without the other breaks the animation.
        var anim = track.Object.AddComponent<Animator>();
        var clip = new AnimationClip("Fill");
        clip.Tracks.Add(new AnimationTrack("FuelbarFill", AnimatedProperty.LocalScale).Key(0f, 0f, 1f, 1f).Key(NineDemo.FillSeconds, 1f, 1f, 1f));
        anim.AddState("Fill", clip, true);
        // Left disabled so that the bar stays at zero width until the animator is enabled.
        anim.Enabled = false;
        demo.Fuelbar = track.Object;
        UiFactory.Button(panel.Object, PumpFillButtonName, "FILL", Anchor.Bottom, new Vector2(0, 24), new Vector2(300, 90), ButtonStyle.Primary, UiIcon.Fuel)
            .OnClick += demo.PressFill;
        part3.SetActive(false);
        demo.Part_3 = part3;

        // Parented to the root rather than Part_3, so the spray is switched separately from the
        // pump view.
        var fuel = CutSceneKit.Effect(w, root, "Particle", CutSceneKit.At(a, new Vector3(-1.2f, 1.6f, 0f)), EffectLook.Fuel);
        fuel.Object.SetActive(false);
        demo.Particle = fuel.Object;
    }

    static Mesh? _canopy;

    static Mesh CanopyMesh()
    {
        lock (MeshGate)
        {
            if (_canopy != null) return _canopy;
            var b = new MeshBuilder();
            var white = new Colour("#eef1f4");
            var red = new Colour("#d7263d");
            // Heights meet by design: the roof spans 5.35 to 5.85, the red band 5.05 to 5.35 just
            // under it, and the post 0 to 5.4, so it ends inside the roof.
            MeshKit.Box(b, new Vector3(0f, 5.6f, 0f), new Vector3(7f, 0.5f, 14f), white);
            MeshKit.Box(b, new Vector3(0f, 5.2f, 0f), new Vector3(7.1f, 0.3f, 14.1f), red);
            MeshKit.Box(b, new Vector3(2.6f, 2.7f, 0f), new Vector3(0.4f, 5.4f, 0.4f), white);
            _canopy = b.Build("Canopy");
            return _canopy;
        }
    }
}
