/*
 * Sets up the depot loading scene: tractors and tanker trailers in their styles, markers for where
 * they stand, a fill panel seen from its own camera, and an arrow at the gate. TankerFill builds
 * these once and stores them in a SecDemo component, which also receives the fill button's click.
 * Part_1 with the caption starts on, while Part_2, Part_3 and the fuel spray start off. Marker
 * makes the bare pose objects and serves the hook-up scene too.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;
using Talvero.Vehicles;

namespace Talvero.Game;

public static partial class CutSceneBuilder
{
    /// <summary>
    /// Level 3: the anchor is the tanker trailer's place under the loading gantry. A tractor backs
    /// onto it (its own camera circling), then a view of the gantry with the fill panel; once full
    /// an arrow over the depot gate shows the way out.
    /// </summary>
    static void TankerFill(World w, SceneObject root, LevelDefinition def)
    {
        var a = def.CutScene.Anchor;
        var demo = root.AddComponent<SecDemo>();
        // Tractor v goes with truck marker v, as both loops run over the same styles. Changing one
        // range or order without the other would break the pairing.
        for (int v = 0; v < DemoVehicles.Styles; v++) demo.Trucks.Add(DemoVehicles.Tractor(v, SecDemo.ScaleFor(v)));
        for (int t = 0; t < VehicleStyles.Tankers.Count; t++) demo.Trailers.Add(DemoVehicles.Trailer(t));

        demo.SpwanPositionTrailers = Marker(w, root, "SpwanPositionTrailers", CutSceneKit.At(a, Vector3.Zero), CutSceneKit.Facing(a));
        // each tractor stands where its fifth wheel meets the trailer's kingpin
        for (int v = 0; v < DemoVehicles.Styles; v++)
            demo.SpwanPositionTrucks.Add(Marker(w, root, "SpwanPositionTrucks" + v, CutSceneKit.At(a, new Vector3(0f, 0f, -DemoVehicles.HitchOffset)), CutSceneKit.Facing(a)));

        // The beep loops but does not start on activation, so it is silent until it is played and
        // then goes on until stopped.
        var beep = new SceneObject(w, "IndicatorSounds", root).AddComponent<AudioSource>();
        beep.Clip = VehicleSound.BeepClip;
        beep.Loop = true;
        beep.PlayOnActivate = false;
        beep.Volume = 0.5f;
        demo.IndicatorSounds = beep;

        var part1 = new SceneObject(w, "Part_1", root);
        CutSceneKit.Caption(w, part1, "Part1Caption", "Night shift at the depot. Your tanker is waiting under the loading gantry.");
        demo.Part_1 = part1;

        var part2 = new SceneObject(w, "Part_2", root);
        // An empty object 3 above the anchor gives the camera its aim, which is why the offset
        // passed to it is zero.
        var tankerTop = new SceneObject(w, "TankerTop", part2);
        tankerTop.Transform.Position = CutSceneKit.At(a, new Vector3(0f, 3f, 0f));
        CutSceneKit.Camera(w, part2, "FillCamera", CutSceneKit.At(a, new Vector3(-15f, 4.2f, -9f)), tankerTop, Vector3.Zero, depth: 7f);
        var canvas = UiFactory.Canvas(w, "FillCanvas", 25, part2);
        var panel = UiFactory.Image(canvas, "FillPanel", Anchor.Center, new Vector2(0, -130), new Vector2(900, 300), UiStyle.Panel, UiStyle.PanelRadius);
        UiFactory.Label(panel.Object, "FillTitle", "LOAD THE TANKER", Anchor.Top, new Vector2(0, -24), new Vector2(800, 60),
            UiStyle.SmallSize, TextAlignment.Center, UiStyle.Amber, bold: true);
        var bar = UiFactory.ProgressBar(panel.Object, "FillBar", Anchor.Center, new Vector2(-90, 0), new Vector2(560, 44), UiStyle.Amber);
        demo.FillBarAnimator = bar.Object;
        demo.ProgressText = UiFactory.Label(panel.Object, "ProgressText", "<size=70>0%</size>", Anchor.Center, new Vector2(300, 0),
            new Vector2(200, 90), UiStyle.BodySize, TextAlignment.Center, UiStyle.White, bold: true);
        var button = UiFactory.Button(panel.Object, "TankerFillButton", "FILL", Anchor.Bottom, new Vector2(0, 24), new Vector2(300, 90),
            ButtonStyle.Primary, UiIcon.Fuel);
        // Handlers run in the order they are added: the fill starts first, then the button locks
        // itself, so a second press cannot start it again.
        button.OnClick += demo.FillPressed;
        button.OnClick += () => button.Interactable = false;
        part2.SetActive(false);
        demo.Part_2 = part2;

        var part3 = new SceneObject(w, "Part_3", root);
        // The gate is placed in world coordinates from the depot's edge, so moving the anchor does
        // not move the arrow.
        var gate = new Vector3(MissionMap.DepotMinX + 6f, 0f, 0f);
        Props.GuideArrow(w, gate + new Vector3(0f, 7f, 0f), 270f, part3);
        part3.SetActive(false);
        demo.Part_3 = part3;

        // The spray starts 6.2 above the anchor and falls, since the fuel effect points straight
        // down. It hangs from the root, so it is switched apart from Part_2.
        var fuel = CutSceneKit.Effect(w, root, "Fillparticles", CutSceneKit.At(a, new Vector3(0f, 6.2f, 0f)), EffectLook.Fuel);
        fuel.Object.SetActive(false);
        demo.Fillparticles = fuel.Object;
    }

    /// <summary>
    /// Position and rotation are set in world space after parenting, so callers can pass what At
    /// and Facing return without allowing for the parent.
    /// </summary>
    static SceneObject Marker(World w, SceneObject parent, string name, Vector3 at, Quaternion rotation)
    {
        var o = new SceneObject(w, name, parent);
        o.Transform.Position = at;
        o.Transform.Rotation = rotation;
        return o;
    }
}
