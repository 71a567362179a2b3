/*
 * Sets up the trailer hook-up scene: the waiting trailers, the spot to reverse to, two trigger
 * sensors at the drawbar, and the cameras and canvases for the intro, the reversing hint and the
 * attach step. HookUp builds everything once and stores it in a TenDemo component, whose Skip and
 * AttachTrailler methods are hooked to the buttons. The intro camera and caption start switched
 * on; the hint, the end camera and the attach canvas start off. Poses without a parent part come
 * from the shared Marker helper.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;
using Talvero.Vehicles;

namespace Talvero.Game;

public static partial class CutSceneBuilder
{
    public const string AttachButtonName = "AttachButton";
    /// <summary>How far ahead of the trailer's middle its drawbar eye stands, where the truck's tail must come.</summary>
    public const float DrawbarReach = 8.4f;

    /// <summary>
    /// Level 10: the anchor is the tanker trailer waiting at the kerb. The level's bay becomes the
    /// place the truck backs into (judged by two sensors at the drawbar, not by the goal); an
    /// end camera watches the hook-up and an attach button ends the level.
    /// </summary>
    static void HookUp(World w, SceneObject root, LevelDefinition def)
    {
        var a = def.CutScene.Anchor;
        var demo = root.AddComponent<TenDemo>();
        // List index equals tanker style, and each trailer is built with the scale TenDemo gives
        // for that same index, so the order must be kept.
        for (int t = 0; t < VehicleStyles.Tankers.Count; t++) demo.Trailers.Add(DemoVehicles.DrawbarTrailer(t, TenDemo.ScaleFor(t)));
        demo.SpwanPositionTrailers = Marker(w, root, "SpwanPositionTrailers", CutSceneKit.At(a, Vector3.Zero), CutSceneKit.Facing(a));
        demo.PositionTrailer = Marker(w, root, "PositionTrailer", CutSceneKit.At(a, new Vector3(0f, 0f, 0.4f)), CutSceneKit.Facing(a));
        var bay = new Vector3(def.Goal.X, 0f, def.Goal.Z);
        demo.PositionTruck = Marker(w, root, "PositionTruck", bay, MeshKit.Yaw(def.Goal.Yaw));

        // the bay is where to reverse to; the sensors, not the goal, say when the truck is there
        var point = root.Find("ParkPoint");
        // With the ParkingBay and the box colliders disabled, reaching the bay no longer counts as
        // parking. If the level has no ParkPoint, ParkingPoint is simply not set.
        if (point != null)
        {
            point.Tag = "Untagged";
            point.Name = "ParkingPoint";
            var judge = point.GetComponent<ParkingBay>();
            if (judge != null) judge.Enabled = false;
            foreach (var c in point.GetComponentsInChildren<BoxCollider>()) c.Enabled = false;
            demo.ParkingPoint = point;
        }
        // The boxes are 0.8 wide and centred 0.9 to each side, so they cover -1.3 to -0.5 and 0.5
        // to 1.3, with a gap of 1 between them. A tail well off to one side can therefore touch
        // one sensor without the other. The left sensor is added to the list first.
        for (int side = -1; side <= 1; side += 2)
        {
            var sensor = new SceneObject(w, side < 0 ? "ReverseSensorLeft" : "ReverseSensorRight", root) { Tag = "Player" };
            sensor.Transform.Position = CutSceneKit.At(a, new Vector3(side * 0.9f, 0f, DrawbarReach));
            sensor.Transform.Rotation = CutSceneKit.Facing(a);
            var box = sensor.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Center = new Vector3(0f, 1f, 0f);
            box.Size = new Vector3(0.8f, 2f, 1.4f);
            demo.Resverse.Add(sensor.AddComponent<ParkingBack>());
        }

        var view = new SceneObject(w, "HookUpView", root);
        // Aiming halfway between the trailer and the truck's start keeps both in the intro
        // picture.
        view.Transform.Position = (CutSceneKit.At(a, Vector3.Zero) + new Vector3(def.Start.X, 0f, def.Start.Z)) * 0.5f;
        demo.Camera = CutSceneKit.Camera(w, root, "Camera", CutSceneKit.At(a, new Vector3(-46f, 16f, 25f)), view, new Vector3(0f, 1f, 0f));
        var intro = CutSceneKit.Caption(w, root, "Canvas", "Back the truck onto the tanker trailer's drawbar, then hook it up.");
        var skip = CutSceneKit.SkipButton(intro, "HookSkip");
        skip.OnClick += demo.Skip;
        demo.Canvas = intro;

        var hint = UiFactory.Canvas(w, "CanvasVideo", 22, root);
        var panel = UiFactory.Image(hint, "ReverseHint", Anchor.Top, new Vector2(0, -165), new Vector2(620, 90), UiStyle.Panel, 30);
        panel.RaycastTarget = false;
        var arrow = UiFactory.Icon(panel.Object, "ReverseArrow", UiIcon.ArrowDown, Anchor.Left, new Vector2(24, 0), 70, UiStyle.Amber);
        var blink = arrow.Object.AddComponent<Indicator>();
        blink.arrow = arrow;
        blink.col.AddRange(new[] { UiStyle.Amber, UiStyle.White });
        UiFactory.Label(panel.Object, "ReverseText", "REVERSE ONTO THE DRAWBAR", Anchor.Right, new Vector2(-24, 0), new Vector2(480, 80),
            UiStyle.SmallSize, TextAlignment.Center, UiStyle.White, bold: true);
        hint.SetActive(false);
        demo.CanvasVideo = hint;

        var hitch = new SceneObject(w, "HitchPoint", root);
        hitch.Transform.Position = CutSceneKit.At(a, new Vector3(0f, 0f, DrawbarReach - 1f));
        // Depth 8 beats the default 6 of the intro camera, so this view wins even if both are on.
        var end = CutSceneKit.Camera(w, root, "EndCamera", CutSceneKit.At(a, new Vector3(-9f, 3.5f, DrawbarReach + 2f)), hitch, new Vector3(0f, 1f, 0f), depth: 8f);
        end.SetActive(false);
        demo.EndCamera = end;

        // Sort order 26 puts the button above the hint canvas (22) and the caption (20).
        var part2 = UiFactory.Canvas(w, "Part2", 26, root);
        UiFactory.Button(part2, AttachButtonName, "ATTACH", Anchor.Bottom, new Vector2(0, 120), new Vector2(360, 120), ButtonStyle.Primary, UiIcon.Check)
            .OnClick += demo.AttachTrailler;
        part2.SetActive(false);
        demo.Part2 = part2;
    }
}
