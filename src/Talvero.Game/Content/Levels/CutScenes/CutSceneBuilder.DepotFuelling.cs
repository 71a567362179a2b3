/*
 * Builds the scene of a tanker being filled at a depot. DepotFuelling lays out the bay, the pump,
 * markers for the rig, cameras, an animated nozzle and the fuel bar, and passes them to an
 * EightDemo, whose Skip and PressFill the buttons call. What belongs to the filling is left
 * inactive or with its animator disabled, so that nothing of it shows or runs as soon as the scene
 * is built. Positions come from the anchor, and the nozzle and the fuel effect are both placed
 * from the tank's top.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;
using Talvero.Vehicles;

namespace Talvero.Game;

public static partial class CutSceneBuilder
{
    public const string NozzleFillButtonName = "NozzleFillButton";

    /// <summary>
    /// Level 8: the anchor is the middle of the depot's filling bay, facing the way the rig parks.
    /// A look at the job, then at the bay the rig is shown at the pump, real size, with the nozzle
    /// that goes into the tank and the fuel bar.
    /// </summary>
    static void DepotFuelling(World w, SceneObject root, LevelDefinition def)
    {
        var a = def.CutScene.Anchor;
        var demo = root.AddComponent<EightDemo>();
        // The list index is the vehicle style, here and for the trailers and truck markers, so the
        // loops must keep adding in style order.
        for (int v = 0; v < DemoVehicles.Styles; v++) demo.Trucks.Add(DemoVehicles.Tractor(v, EightDemo.TruckScaleFor(v), approachMetres: 0f));
        for (int t = 0; t < VehicleStyles.Tankers.Count; t++) demo.Trailers.Add(DemoVehicles.DrawbarTrailer(t, EightDemo.TrailerScaleFor(t), drawbar: false));

        // the rig stands centred in the bay, as the player parked it; every marker faces the way
        // the turned trucks are turned, so all of them stand alike
        var facing = Transform.FromEuler(EightDemo.TurnedTruck);
        float front = VehicleSpecs.TrailerTruck().Length * 0.5f;
        float rear = DemoVehicles.HitchOffset - VehicleSpecs.TrailerTruck().TrailerLength * 0.5f;
        // Front and rear are the rig's ends measured from the tractor; shifting by minus their
        // mean centres the whole rig on the anchor. With a front of 3, a hitch offset of -6 and a
        // trailer of 10, the rear is -11, the tractor goes to 4, and the rig spans -7 to 7.
        float tractorAt = -(front + rear) * 0.5f;
        // Adding the same hitch offset keeps the trailer at coupling distance from the tractor.
        // The position follows the anchor's yaw but the facing is fixed, so the two line up only
        // when the anchor faces the same way.
        demo.SpwanPositionTrailers = Marker(w, root, "SpwanPositionTrailers", CutSceneKit.At(a, new Vector3(0f, 0f, tractorAt + DemoVehicles.HitchOffset)), facing);
        for (int v = 0; v < DemoVehicles.Styles; v++)
            demo.SpwanPositionTrucks.Add(Marker(w, root, "SpwanPositionTrucks" + v, CutSceneKit.At(a, new Vector3(0f, 0f, tractorAt)), facing));

        // The park point must exist under the root before this runs; without one the demo's
        // ParkingPoint stays unset. Once renamed, it can no longer be found as "ParkPoint".
        var bay = root.Find("ParkPoint");
        if (bay != null)
        {
            bay.Tag = Success.FuelingTag;
            bay.Name = "FillingBay";
            demo.ParkingPoint = bay;
        }
        Props.FuelPump(w, CutSceneKit.At(a, new Vector3(4.8f, 0f, -1.5f)), a.Yaw + 270f, root);

        var look = new SceneObject(w, "BayView", root);
        look.Transform.Position = CutSceneKit.At(a, Vector3.Zero);
        demo.Camera = CutSceneKit.Camera(w, root, "Camera", CutSceneKit.At(a, new Vector3(-22f, 14f, -26f)), look, new Vector3(0f, 2f, 0f));
        var intro = CutSceneKit.Caption(w, root, "Canvas", "Take the tanker over the bridge to the depot and park it in the filling bay.");
        CutSceneKit.SkipButton(intro, "DepotSkip").OnClick += demo.Skip;
        demo.Canvas = intro;

        // The fill camera and its target share this parent, so one switch turns the close view on
        // or off.
        var part3 = new SceneObject(w, "Part_3", root);
        var tank = new SceneObject(w, "TankTop", part3);
        tank.Transform.Position = CutSceneKit.At(a, new Vector3(0f, 3.6f, tractorAt + DemoVehicles.HitchOffset));
        CutSceneKit.Camera(w, part3, "FillCamera", CutSceneKit.At(a, new Vector3(13f, 6f, 4f)), tank, Vector3.Zero, depth: 7f);
        part3.SetActive(false);
        demo.Part_3 = part3;

        var nozzle = new SceneObject(w, "PetrolNozzle", root);
        var pumpTop = CutSceneKit.At(a, new Vector3(4.4f, 1.8f, -1.5f));
        nozzle.Transform.Position = pumpTop;
        var nr = nozzle.AddComponent<MeshRenderer>();
        nr.Mesh = NozzleMesh();
        nr.SharedMaterial = WorldMaterials.Of(w).Solid;
        var reach = nozzle.AddComponent<Animator>();
        var reachClip = new AnimationClip("Reach");
        // The empty path animates the nozzle's own object. The keys are world points written as
        // local positions, so the root has to stay at the origin, unturned and unscaled.
        reachClip.Tracks.Add(new AnimationTrack("", AnimatedProperty.LocalPosition).Key(0f, pumpTop).Key(EightDemo.NozzleSeconds, tank.Transform.Position + new Vector3(0f, 0.3f, 0f)));
        reach.AddState("Reach", reachClip, true);
        reach.Enabled = false;
        nozzle.SetActive(false);
        demo.PetrolNozzle = nozzle;

        var canvas = UiFactory.Canvas(w, "Fuelbar", 25, root);
        var panel = UiFactory.Image(canvas, "FuelPanel", Anchor.Bottom, new Vector2(0, 30), new Vector2(900, 280), UiStyle.Panel, UiStyle.PanelRadius);
        UiFactory.Label(panel.Object, "FuelTitle", "FILL THE TANKER", Anchor.Top, new Vector2(0, -24), new Vector2(800, 60),
            UiStyle.SmallSize, TextAlignment.Center, UiStyle.Amber, bold: true);
        var track = UiFactory.Image(panel.Object, "FuelTrack", Anchor.Center, Vector2.Zero, new Vector2(700, 44), UiStyle.Track, 22);
        var fill = UiFactory.Image(track.Object, "FuelFill", Anchor.Left, Vector2.Zero, new Vector2(700, 44), UiStyle.Amber, 22);
        // With the pivot on the left edge, scaling X makes the bar grow rightwards: 0 is empty,
        // and 0.5 shows 350 of the 700 width.
        fill.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 0.5f);
        fill.Object.Transform.LocalScale = new Vector3(0f, 1f, 1f);
        var anim = canvas.AddComponent<Animator>();
        var clip = new AnimationClip("Fill");
        // The path is made of object names below the canvas; renaming the panel, track or fill
        // without changing it breaks the animation.
        clip.Tracks.Add(new AnimationTrack("FuelPanel/FuelTrack/FuelFill", AnimatedProperty.LocalScale).Key(0f, 0f, 1f, 1f).Key(EightDemo.FillSeconds, 1f, 1f, 1f));
        anim.AddState("Fill", clip, true);
        anim.Enabled = false;
        UiFactory.Button(panel.Object, NozzleFillButtonName, "FILL", Anchor.Bottom, new Vector2(0, 24), new Vector2(300, 90), ButtonStyle.Primary, UiIcon.Fuel)
            .OnClick += demo.PressFill;
        canvas.SetActive(false);
        demo.Fuelbar = canvas;

        // Starts 0.4 above the tank's top point, just over the 0.3 at which the nozzle comes to
        // rest.
        var fuel = CutSceneKit.Effect(w, root, "Particle", tank.Transform.Position + new Vector3(0f, 0.4f, 0f), EffectLook.Fuel);
        fuel.Object.SetActive(false);
        demo.Particle = fuel.Object;
        demo.Fade = CutSceneKit.Fade(w, root, "Fade");
    }

    static Mesh? _nozzle;

    static Mesh NozzleMesh()
    {
        // The class's mesh builders share this lock, as GeneratorMesh does; the test and the store
        // happen inside it, so the nozzle is built once.
        lock (MeshGate)
        {
            if (_nozzle != null) return _nozzle;
            var b = new MeshBuilder();
            MeshKit.Box(b, new Vector3(0f, 0f, 0f), new Vector3(0.18f, 0.3f, 0.5f), new Colour("#2a2c30"));
            MeshKit.Box(b, new Vector3(0f, -0.2f, 0.3f), new Vector3(0.08f, 0.08f, 0.4f), new Colour("#c3c8ce"));
            _nozzle = b.Build("Nozzle");
            return _nozzle;
        }
    }
}
