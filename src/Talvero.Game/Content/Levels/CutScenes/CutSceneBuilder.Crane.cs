/*
 * Builds the scene in which a crane is unfolded on its trailer and then driven away. CraneSite
 * creates the vehicles, the jointed crane, two cameras, a guide line and two canvases under the
 * root, and hands them to a SixthDemo through its fields. From then on control runs through button
 * events: the operation buttons call the demo, and DRIVE puts the crane on its car and starts the
 * mission. CraneMeshes supplies the crane's shapes, built once under a lock and shared by later
 * scenes.
 */
using System.Numerics;
using Talvero.Engine;
using Talvero.Game.Content;
using Talvero.Vehicles;

namespace Talvero.Game;

public static partial class CutSceneBuilder
{
    /// <summary>
    /// CraneStartButton has to equal the name CraneControls composes for index 0, "CraneOp" + 0.
    /// </summary>
    public const string CraneStartButton = "CraneOp0", CraneDriveButton = "CraneDrive";
    /// <summary>
    /// The order is a contract: a label's index is also its button's index in OperationButtons and
    /// in the Bind calls that give it its action.
    /// </summary>
    static readonly string[] CraneOpLabels = { "START", "WEIGHT", "BOOM 2", "BOOM 1", "RAISE", "SWING", "LIFT" };

    /// <summary>
    /// Level 7: the anchor is the crane's rig, a tractor with the crane on its trailer, facing the way
    /// it stands. The crane (counterweight, main boom and two telescope sections) is worked from its
    /// panel until it stands on its own wheels; then it is driven to the level's bay.
    /// </summary>
    static void CraneSite(World w, SceneObject root, LevelDefinition def)
    {
        var a = def.CutScene.Anchor;
        var demo = root.AddComponent<SixthDemo>();
        // The deck point lies on the anchor's own Z axis, at the trailer's hitch offset; the
        // crane, its car and the camera target are placed from it.
        var deck = CutSceneKit.At(a, new Vector3(0f, 0f, DemoVehicles.HitchOffset));

        var trailerCar = new SceneObject(w, "TrailerCar", root);
        var rig = VehicleFactory.BuildTrailerTruck(w, 5);
        ShowroomModel.Strip(rig);
        rig.Tag = "Untagged";
        // The rig is attached before its holder is moved, so placing and turning trailerCar
        // carries the rig along.
        rig.SetParent(trailerCar, false);
        trailerCar.Transform.Position = CutSceneKit.At(a, Vector3.Zero);
        trailerCar.Transform.Rotation = CutSceneKit.Facing(a);
        demo.TrailerCar = trailerCar;

        // the crane car stands where the trailer's deck was, off until the crane stands on it
        var craneCar = MissionScene.PlayerParts(w, VehicleFactory.BuildConvoyTruck(w, CraneVehicle.CarrierStyle));
        craneCar.Name = "CraneCar";
        craneCar.SetParent(root, false);
        craneCar.Transform.Position = deck;
        craneCar.Transform.Rotation = CutSceneKit.Facing(a);
        craneCar.SetActive(false);
        demo.CraneCar = craneCar;

        // The crane's upper part hangs under the root and not under craneCar, because the car
        // starts inactive and would hide it. The DRIVE handler joins the two.
        var upper = new SceneObject(w, "CraneUpper", root);
        upper.Transform.Position = deck + new Vector3(0f, 1.45f, 0f);
        upper.Transform.Rotation = CutSceneKit.Facing(a);
        Part(w, upper, "Turntable", CraneMeshes.Turntable());
        var weight = Part(w, upper, "CounterWeight", CraneMeshes.CounterWeight());
        weight.Transform.LocalPosition = new Vector3(0f, 0.6f, -2f);
        // The weight starts tipped 60 degrees about Z. The poses given to the demo further down
        // are upright (0) and then -80.
        weight.Transform.LocalEulerAngles = new Vector3(0f, 0f, 60f);
        var mount = new SceneObject(w, "BoomMount", upper);
        mount.Transform.LocalPosition = new Vector3(0f, 2.3f, -1.2f);
        // Mount and boom turn about the same X axis, so their angles add: -130 + 40 = -90 lays the
        // boom, which hangs along -Y, level. With the boom at -20 the sum is -150, 60 degrees
        // above level; with -2 it is -132, 42 degrees above.
        mount.Transform.LocalEulerAngles = new Vector3(-130f, 0f, 0f);
        var boom = Part(w, mount, "MainBoom", CraneMeshes.Boom(0.8f, 8f, new Colour("#f5b800")));
        boom.Transform.LocalEulerAngles = new Vector3(40f, 0f, 0f);
        // Each telescope section is a child of the one around it, so turning or extending an outer
        // section carries the inner ones. At rest they are hidden: section 2 spans 1.5 to 7.5 of
        // the boom's 8, and section 1 spans 0.5 to 5.5 of section 2's 6.
        var tele2 = Part(w, boom, "TeleScope2", CraneMeshes.Boom(0.6f, 6f, new Colour("#ffd24d")));
        tele2.Transform.LocalPosition = new Vector3(0f, -1.5f, 0f);
        var tele1 = Part(w, tele2, "TeleScope1", CraneMeshes.Boom(0.42f, 5f, new Colour("#ffe08a")));
        tele1.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        demo.CounterWeight = weight;
        demo.MainBoom = boom;
        demo.TeleScope2 = tele2;
        demo.TeleScope1 = tele1;
        demo.CounterWeightRotation = Vector3.Zero;
        // Measured from the section's parent. At -4 the 6 long section ends at 10, 2 past the main
        // boom; at -3 section 1 ends at 8, again 2 past its parent. Fully out, the tip is 12 from
        // the boom's joint instead of 7.
        demo.TeleScope2Position = new Vector3(0f, -4f, 0f);
        demo.TeleScope1Position = new Vector3(0f, -3f, 0f);
        demo.MainBoomRotation = new Vector3(-20f, 0f, 0f);
        demo.CounterWeightRotation2 = new Vector3(0f, 0f, -80f);
        demo.MainBoomRotation2 = new Vector3(-2f, 0f, 0f);
        demo.Speed = 1.2f;

        var site = new SceneObject(w, "CraneSite", root);
        site.Transform.Position = deck + new Vector3(0f, 3f, 0f);
        demo.Camera2 = CutSceneKit.Camera(w, root, "Camera2", CutSceneKit.At(a, new Vector3(-16f, 8f, 12f)), site, Vector3.Zero);
        // the intro's caption and skip ride on its camera and go with it
        var intro = CutSceneKit.Caption(w, demo.Camera2, "IntroCanvas", "The crane came on a trailer. Work it off with its buttons, one step at a time.");
        CutSceneKit.SkipButton(intro, "CraneSkip").OnClick += demo.Skip;
        var work = CutSceneKit.Camera(w, root, "Camera", CutSceneKit.At(a, new Vector3(14f, 9f, -16f)), site, new Vector3(0f, 2f, 0f), depth: 7f);
        // The guide line sits on the work camera's object, so switching that object off in the
        // DRIVE handler removes the line too.
        var line = work.AddComponent<LineRenderer>();
        line.Width = 0.35f;
        line.Colour = UiStyle.Amber;
        var guide = work.AddComponent<DrawLineRenderer>();
        guide.DrawArrow = line;
        guide.StartPos = Marker(w, root, "StartPos", deck + new Vector3(0f, 4f, 0f), Quaternion.Identity);
        guide.EndPos = Marker(w, root, "EndPos", deck + new Vector3(0f, 12f, 0f), Quaternion.Identity);
        // The last marker stands over the level's goal, at height 3, while the first two stand
        // above the deck.
        guide.EndPos2 = Marker(w, root, "EndPos2", new Vector3(def.Goal.X, 3f, def.Goal.Z), Quaternion.Identity);
        work.SetActive(false);
        demo.Camera = work;

        demo.ControlCanvas = CraneControls(w, root, demo);
        var drive = UiFactory.Canvas(w, "CraneDriveCanvas", 26, root);
        var driveButton = UiFactory.Button(drive, CraneDriveButton, "DRIVE", Anchor.Bottom, new Vector2(0, 120), new Vector2(360, 120), ButtonStyle.Primary, UiIcon.Truck);
        // Ends the scene's work: the panel goes, the crane changes parent, the work camera gives
        // up the view, and the mission is started last. With no GameController the steps before it
        // still run.
        driveButton.OnClick += () =>
        {
            drive.SetActive(false);
            // the crane rides off on its car
            upper.SetParent(craneCar, true);
            work.SetActive(false);
            GameController.instance?.Mission_7();
        };
        drive.SetActive(false);
        demo.DriveButton = drive;
    }

    /// <summary>
    /// The part is left at its parent's origin, unturned; callers that need another pose set it
    /// afterwards, as the turntable does not.
    /// </summary>
    static SceneObject Part(World w, SceneObject parent, string name, Mesh mesh)
    {
        var o = new SceneObject(w, name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = WorldMaterials.Of(w).Solid;
        return o;
    }

    /// <summary>
    /// The crane's panel: seven operation buttons along the bottom, each with its highlight. It has no
    /// pause button of its own: the mission's, in its usual corner, hides this panel while paused.
    /// </summary>
    static SceneObject CraneControls(World w, SceneObject root, SixthDemo demo)
    {
        var canvas = UiFactory.Canvas(w, "ControlCanvas", 24, root);
        for (int i = 0; i < CraneOpLabels.Length; i++)
        {
            var style = i == 0 ? ButtonStyle.Primary : ButtonStyle.Secondary;
            // Centres seven buttons: x runs from -750 for index 0 through 0 for index 3 to 750 for
            // index 6. A step of 250 with a width of 230 leaves gaps of 20.
            var image = UiFactory.Image(canvas, "CraneOp" + i, Anchor.Bottom, new Vector2(-3 * 250 + i * 250, 60), new Vector2(230, 140),
                UiStyle.Background(style), UiStyle.ButtonRadius);
            // the highlight is the button's first child: it shows while the button may be used
            var glow = UiFactory.Image(image.Object, "Highlight", Anchor.Top, new Vector2(0, 14), new Vector2(200, 14), UiStyle.Amber, 7);
            glow.RaycastTarget = false;
            UiFactory.FillLabel(image.Object, "Label", CraneOpLabels[i], UiStyle.SmallSize, UiStyle.Foreground(style));
            var b = image.Object.AddComponent<Button>();
            demo.OperationButtons.Add(image);
            // Only START can be used at first. Raycasts, Interactable and the highlight are
            // switched together; changing one alone would leave a button that looks usable and
            // isn't, or the reverse.
            if (i > 0)
            {
                image.RaycastTarget = false;
                b.Interactable = false;
                glow.Object.SetActive(false);
            }
        }
        // START acts on a click. The other six act while held: the press calls the _True method
        // and the release its _False partner, so a pair must stay on one button.
        Bind(demo.OperationButtons[0]!, click: demo.ButtonStateActivate);
        Bind(demo.OperationButtons[1]!, demo.CounterWeightBool_True, demo.CounterWeightBool_False);
        Bind(demo.OperationButtons[2]!, demo.TeleScope2Bool_True, demo.TeleScope2Bool_False);
        Bind(demo.OperationButtons[3]!, demo.TeleScope1Bool_True, demo.TeleScope1Bool_False);
        Bind(demo.OperationButtons[4]!, demo.BoomBool_True, demo.BoomBool_False);
        Bind(demo.OperationButtons[5]!, demo.CounterWeightBool2_True, demo.CounterWeightBool2_False);
        Bind(demo.OperationButtons[6]!, demo.BoomBool2_True, demo.BoomBool2_False);
        canvas.SetActive(false);
        return canvas;
    }

    static void Bind(Image image, Action? press = null, Action? release = null, Action? click = null)
    {
        // The image must already carry a Button, which CraneControls adds before it lists the
        // image. Handlers left null are skipped.
        var b = image.GetComponent<Button>()!;
        if (press != null) b.OnPress += press;
        if (release != null) b.OnRelease += release;
        if (click != null) b.OnClick += click;
    }
}

/// <summary>The crane's parts, boxes along the axes the crane moves them by.</summary>
public static class CraneMeshes
{
    static readonly object Gate = new();
    static Mesh? _turntable, _weight;
    /// <summary>
    /// Keyed by exact thickness, length and colour, so the scene's three sections take one entry
    /// each. The meshes are shared, so changing one would show wherever it is used.
    /// </summary>
    static readonly Dictionary<(float, float, Colour), Mesh> Booms = new();

    public static Mesh Turntable()
    {
        lock (Gate)
        {
            if (_turntable != null) return _turntable;
            var b = new MeshBuilder();
            MeshKit.Cylinder(b, new Vector3(0f, 0.2f, 0f), 1.2f, 0.4f, new Colour("#8a8f96"), 16);
            MeshKit.Box(b, new Vector3(-0.75f, 1f, 0.4f), new Vector3(1.1f, 1.3f, 1.6f), new Colour("#f5b800"));
            // The cab's front face is at z 0.4 + 0.8 = 1.2; the pane reaches 1.235, so it stands
            // proud of the face instead of lying in it.
            MeshKit.Box(b, new Vector3(-0.75f, 1.2f, 1.21f), new Vector3(0.9f, 0.6f, 0.05f), new Colour("#24303c"));
            return _turntable = b.Build("Turntable");
        }
    }

    public static Mesh CounterWeight()
    {
        lock (Gate)
        {
            if (_weight != null) return _weight;
            var b = new MeshBuilder();
            // The post rises from the origin, so turning the part about Z swings the block around
            // its foot. The block starts at 1.45 and overlaps the post's top at 1.8.
            MeshKit.Box(b, new Vector3(0f, 0.9f, 0f), new Vector3(0.3f, 1.8f, 0.3f), new Colour("#8a8f96"));
            MeshKit.Box(b, new Vector3(0f, 1.9f, 0f), new Vector3(2.2f, 0.9f, 1.2f), new Colour("#3a3d42"));
            return _weight = b.Build("Counterweight");
        }
    }

    /// <summary>A boom section hanging along its local −Y from its joint.</summary>
    public static Mesh Boom(float thickness, float length, Colour colour)
    {
        lock (Gate)
        {
            if (Booms.TryGetValue((thickness, length, colour), out var m)) return m;
            var b = new MeshBuilder();
            // Centring the box at half its length puts the joint at its top end: length 8 is
            // centred at -4 and spans 0 to -8.
            MeshKit.Box(b, new Vector3(0f, -length * 0.5f, 0f), new Vector3(thickness, length, thickness), colour);
            return Booms[(thickness, length, colour)] = b.Build("Boom");
        }
    }
}
