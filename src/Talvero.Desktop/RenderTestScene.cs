/*
 * Assembles demo scenes entirely in code: one base scene and six variants, handed to the world's
 * scene registry under consecutive build indices. Each variant first runs the base builder on the
 * same world, then adds objects or changes what is there. Some variants find base objects or
 * materials by name ("Truck", "Tank", "Crate", "Asphalt"), so those strings link the builders and
 * must change together. The base builder ends by setting the day sky, so a variant with another
 * sky has to assign it afterwards.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Desktop;

/// <summary>
/// A small scene that shows what the renderer does: ground, road, static boxes, a truck-like
/// shape with a shadow, a cylinder tank, a glowing goal, a street light, sparks and a line.
/// Used when the game registers no scene and by the render smoke tests.
/// </summary>
public static class RenderTestScene
{
    public const string Name = "RenderTest";
    /// <summary>
    /// First of a run of indices: the variants take +1 to +6, so 9000 to 9006 must stay free of
    /// other scenes.
    /// </summary>
    public const int BuildIndex = 9000;

    /// <summary>
    /// Passes each builder as a delegate beside its name and index. Variant names are the base name
    /// plus a suffix, for example "RenderTestNight" at 9001.
    /// </summary>
    public static void Register(World world)
    {
        world.Scenes.Register(Name, BuildIndex, Build);
        world.Scenes.Register(Name + "Night", BuildIndex + 1, BuildNight);
        world.Scenes.Register(Name + "Rain", BuildIndex + 2, BuildRain);
        world.Scenes.Register(Name + "Crowd", BuildIndex + 3, BuildCrowd);
        world.Scenes.Register(Name + "Ui", BuildIndex + 4, BuildUi);
        world.Scenes.Register(Name + "Icons", BuildIndex + 5, BuildIcons);
        world.Scenes.Register(Name + "Toggle", BuildIndex + 6, BuildToggle);
    }

    /// <summary>After five frames the crates hide, the tank moves (deliberately) and a new static block shows.</summary>
    public static void BuildToggle(World w)
    {
        Build(w);
        var block = Static(w, "Late block", Primitives.Box(new Vector3(4f, 6f, 4f)), new Material("#3ccf5a"), new Vector3(-4f, 3f, 30f));
        // The block is set up as a static renderer like the others and only then hidden, so its
        // later appearance changes the static set after the scene is built.
        block.Object.SetActive(false);
        new SceneObject(w, "Toggler").AddComponent<StaticToggler>().Block = block.Object;
    }

    /// <summary>
    /// Waits on its own object, counts frame ticks and makes all the changes in one tick, so the
    /// renderer meets a hide, a move and a show together.
    /// </summary>
    sealed class StaticToggler : Component
    {
        public SceneObject? Block;
        int _frames;

        protected override void FrameTick()
        {
            // The count rises before the test, so the fifth tick passes and the sixth onward
            // returns early; the changes are made once, not on each later frame.
            if (++_frames != 5) return;
            // Compares names because Build gives all six crates the same one; a lookup for a
            // single object would not cover them.
            foreach (var o in World.Objects)
                if (o.Name == "Crate") o.SetActive(false);
            Block?.SetActive(true);
            // The null-forgiving mark relies on Build having made an object called "Tank";
            // renaming it there breaks this step.
            var tank = World.FindAny("Tank")!;
            tank.Transform.Position += new Vector3(0f, 0f, -12f);
            // The tank is flagged static yet has just moved from z 30 to z 18, so the renderer is
            // told explicitly that static content changed.
            World.Rendering.MarkStaticChanged();
        }
    }

    /// <summary>Every icon large on a slate board, and radial fills at several amounts.</summary>
    public static void BuildIcons(World w)
    {
        Build(w);
        var canvas = UiFactory.Canvas(w, "Icons");
        UiFactory.Panel(canvas, "Board", new Vector2(1800f, 1000f));
        var icons = Enum.GetValues<UiIcon>();
        // Starts at 1 to leave out the enum's lowest value; GetValues returns the values in order.
        for (int i = 1; i < icons.Length; i++)
        {
            // Nine icons to a row: i = 9 gives column 8, row 0, and i = 10 wraps to column 0, row
            // 1.
            int col = (i - 1) % 9, row = (i - 1) / 9;
            // Columns run from x = -800 to 800, inside the 1800-wide board; rows step down because
            // y grows upward.
            var p = new Vector2(-800f + col * 200f, 380f - row * 200f);
            UiFactory.Icon(canvas, icons[i].ToString(), icons[i], Anchor.Center, p, 140f, i % 3 == 0 ? UiStyle.Amber : UiStyle.White);
            // The name goes 90 below the icon's centre, past the icon's own half height of 70.
            UiFactory.Label(canvas, icons[i] + " name", icons[i].ToString(), Anchor.Center, p - new Vector2(0f, 90f), new Vector2(190f, 36f), 24f);
        }
        for (int i = 0; i < 5; i++)
        {
            var pie = UiFactory.Image(canvas, "Pie", Anchor.Center, new Vector2(-600f + i * 300f, -360f), new Vector2(150f, 150f),
                i % 2 == 0 ? UiStyle.Green : UiStyle.Amber, i < 3 ? 75f : 20f);
            pie.FillMethod = FillMethod.Radial;
            // The five amounts are 0.2, 0.38, 0.56, 0.74 and 0.92, so none is empty or full; the
            // last one also fills in reverse.
            pie.FillAmount = 0.2f + i * 0.18f;
            pie.FillReverse = i == 4;
        }
    }

    /// <summary>The day scene under a driving HUD, every icon, and a finished-level panel.</summary>
    public static void BuildUi(World w)
    {
        Build(w);
        var canvas = UiFactory.Canvas(w, "HUD");
        var coins = UiFactory.Image(canvas, "Coins", Anchor.TopLeft, new Vector2(40f, -40f), new Vector2(300f, 96f), UiStyle.Panel, 48f);
        // The icon and the amount are children of the coin panel, so their anchors and offsets are
        // measured from that panel, not the canvas.
        UiFactory.Icon(coins.Object, "Coin", UiIcon.Coin, Anchor.Left, new Vector2(24f, 0f), 64f, UiStyle.Amber);
        UiFactory.Label(coins.Object, "Amount", "1500", Anchor.Right, new Vector2(-24f, 0f), new Vector2(180f, 80f), 56f, TextAlignment.Right, bold: true);
        UiFactory.Label(canvas, "Level", "Level 3", Anchor.Top, new Vector2(0f, -24f), new Vector2(600f, 80f), 56f, bold: true);
        UiFactory.Label(canvas, "Time", "01:45", Anchor.Top, new Vector2(0f, -104f), new Vector2(600f, 70f), 48f, colour: UiStyle.Amber, bold: true);
        UiFactory.IconButton(canvas, "Pause", UiIcon.Pause, Anchor.TopRight, new Vector2(-40f, -40f), 120f);
        UiFactory.IconButton(canvas, "Left", UiIcon.ArrowLeft, Anchor.BottomLeft, new Vector2(40f, 40f), 160f);
        // The offset of 240 is the left button's 40 margin, its 160 width and a 40 gap; the brake
        // and accelerator mirror this from the right edge.
        UiFactory.IconButton(canvas, "Right", UiIcon.ArrowRight, Anchor.BottomLeft, new Vector2(240f, 40f), 160f);
        UiFactory.IconButton(canvas, "Brake", UiIcon.Brake, Anchor.BottomRight, new Vector2(-240f, 40f), 160f);
        UiFactory.IconButton(canvas, "Accelerator", UiIcon.Accelerator, Anchor.BottomRight, new Vector2(-40f, 40f), 160f, ButtonStyle.Primary);
        // Sits left of the pause button: 40 margin, 120 width and 40 gap make the -200 offset.
        var timer = UiFactory.Image(canvas, "Timer", Anchor.TopRight, new Vector2(-200f, -40f), new Vector2(120f, 120f), UiStyle.Green, 60f);
        timer.FillMethod = FillMethod.Radial;
        timer.FillAmount = 0.7f;
        UiFactory.ProgressBar(canvas, "Fuel", Anchor.Top, new Vector2(0f, -190f), new Vector2(500f, 28f), fill: 0.65f);

        // Lays the icons in one row at a 70 pitch, which leaves 14 between icons of 56; the first
        // enum value is skipped again.
        var icons = Enum.GetValues<UiIcon>();
        for (int i = 1; i < icons.Length; i++)
            UiFactory.Icon(canvas, icons[i].ToString(), icons[i], Anchor.Left, new Vector2(40f + (i - 1) * 70f, 330f), 56f);

        var dialog = UiFactory.Dialog(UiFactory.Canvas(w, "Complete", 10), "LevelComplete", "Level Complete", "You earned 500 coins.", "Next",
            new[] { "Home", "Restart" }, null);
        _ = dialog;
    }

    public static void BuildNight(World w)
    {
        Build(w);
        // Has to follow Build, which would otherwise put the day sky back.
        w.Sky = Sky.Night();
        for (int i = 0; i < 4; i++)
        {
            var lamp = new SceneObject(w, "Lamp");
            // Lamps alternate sides at z = 8, 22, 36 and 50. The road reaches 4 either side of x =
            // 0, so 5.5 stands them 1.5 beyond its edge.
            lamp.Transform.Position = new Vector3(i % 2 == 0 ? -5.5f : 5.5f, 6f, 8f + i * 14f);
            var l = lamp.AddComponent<Light>();
            l.Colour = new Colour("#ffcf87");
            l.Intensity = 1.3f;
            l.Range = 13f;
        }
        // headlights
        var truck = w.FindAny("Truck")!;
        // Headlights are children of the truck, so they take on its position and its -12 degree
        // turn. Local z = 4.5 is just ahead of the windscreen, whose front face is at 4.475, so
        // the lights start outside the body.
        foreach (var x in new[] { -0.8f, 0.8f })
        {
            var head = new SceneObject(w, "Headlight", truck);
            head.Transform.LocalPosition = new Vector3(x, 1f, 4.5f);
            head.Transform.LocalRotation = Transform.FromEuler(8f, 0f, 0f);
            var l = head.AddComponent<Light>();
            l.Type = LightType.Spot;
            l.SpotAngle = 50f;
            l.Colour = new Colour("#fff3d6");
            l.Intensity = 1.2f;
            l.Range = 18f;
        }
    }

    public static void BuildRain(World w)
    {
        Build(w);
        w.Sky = Sky.Rain();
        // Picks the road out by its material's name. The change is made on the shared material, so
        // it would recolour anything else using that instance; in Build only the road does.
        foreach (var r in w.Rendering.StaticRenderers)
            if (r.SharedMaterial is { Name: "Asphalt" } m) m.Colour = new Colour("#33373c");
        var rain = new SceneObject(w, "Rain").AddComponent<RainVolume>();
        rain.Seed = 3;
    }

    /// <summary>Many objects: 3,000 static boxes merged, 500 moving ones drawn one by one.</summary>
    public static void BuildCrowd(World w)
    {
        Build(w);
        var mats = new[] { new Material("#c9b79c"), new Material("#9fb1bc"), new Material("#b7a1a1"), new Material("#a8b59a") };
        // One mesh serves all 3,000 boxes, and four materials are shared by both loops, so the
        // load comes from the number of objects and not from distinct resources.
        var box = Primitives.Box(new Vector3(1.5f, 1.5f, 1.5f));
        for (int i = 0; i < 3000; i++)
        {
            var o = new SceneObject(w, "Static box");
            // Sixty boxes a row and fifty rows: i = 61 gives x = -58, z = 63. A y of 0.75 is half
            // the box height, which rests it on the ground.
            o.Transform.Position = new Vector3(-60f + (i % 60) * 2f, 0.75f, 60f + (i / 60) * 3f);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = box;
            r.SharedMaterial = mats[i % mats.Length];
            r.Static = true;
        }
        var car = Primitives.Box(new Vector3(1.8f, 1.4f, 4.5f));
        for (int i = 0; i < 500; i++)
        {
            var o = new SceneObject(w, "Moving box");
            // Twenty-five a row and twenty rows, from z = 20 to 115. Static is left unset here,
            // which is what keeps these apart from the merged boxes.
            o.Transform.Position = new Vector3(-30f + (i % 25) * 2.5f, 0.7f, 20f + (i / 25) * 5f);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = car;
            r.SharedMaterial = mats[(i + 1) % mats.Length];
            r.CastsShadow = true;
        }
    }

    /// <summary>
    /// The base for every variant. It creates fresh materials on each call, so a variant that
    /// recolours one does not alter a scene built earlier.
    /// </summary>
    public static void Build(World w)
    {
        var grass = new Material("#7fa35a", "Grass");
        var asphalt = new Material("#4a4f55", "Asphalt");
        var paint = new Material("#f2f2f2", "Paint");
        var concrete = new Material("#b9b4a8", "Concrete");
        var red = new Material("#d8342c", "Paint red");
        var chrome = new Material("#c9ced6", "Chrome");
        var tyre = new Material("#25272a", "Tyre");
        var amber = new Material("#f5a623", "Amber") { Emissive = new Colour("#5a3a00") };
        // See-through needs both parts here: an alpha of 0.35 in the colour and the Transparent
        // flag on the material.
        var goal = new Material(new Colour("#3ccf5a").WithAlpha(0.35f), "Goal") { Emissive = new Colour("#145a22"), Transparent = true };

        Static(w, "Ground", Primitives.Plane(400f, 400f), grass, Vector3.Zero);
        // Raised 0.01 above the ground, with the dashes at 0.02, because planes at the same height
        // would flicker against each other.
        Static(w, "Road", Primitives.Plane(8f, 400f), asphalt, new Vector3(0f, 0.01f, 0f));
        // Forty dashes from z = -200 to 190; each is 3 long on a spacing of 10, leaving gaps of 7.
        for (int i = -20; i < 20; i++)
            Static(w, "Dash", Primitives.Plane(0.2f, 3f), paint, new Vector3(0f, 0.02f, i * 10f));

        for (int i = 0; i < 6; i++)
        {
            float z = 10f + i * 14f;
            // Heights cycle through 3, 5 and 7, and the centre is raised by half of that. For i =
            // 4, 4 % 3 is 1, so the block is 5 high with its centre at 2.5.
            Static(w, "Block", Primitives.Box(new Vector3(6f, 3f + i % 3 * 2f, 8f)), concrete,
                new Vector3(-12f, (3f + i % 3 * 2f) * 0.5f, z));
            Static(w, "Crate", Primitives.Box(new Vector3(2f, 2f, 2f)), amber, new Vector3(9f, 1f, z - 4f), Transform.FromEuler(0f, i * 17f, 0f));
        }
        Static(w, "Tank", Primitives.Cylinder(2.5f, 6f, 24), chrome, new Vector3(12f, 3f, 30f));

        // a truck: one merged mesh, drawn on its own because it moves
        var truck = new MeshBuilder()
            .Box(new Vector3(0f, 1.6f, 3.2f), new Vector3(2.5f, 2.2f, 2.4f), new Colour("#d8342c"))
            .Box(new Vector3(0f, 2.25f, 4.45f), new Vector3(2.3f, 0.9f, 0.05f), new Colour("#1d2a38"))
            .Box(new Vector3(0f, 1.0f, -1.2f), new Vector3(2.5f, 0.5f, 6.5f), new Colour("#3a3d42"))
            .Cylinder(new Vector3(0f, 1.9f, -1.2f), 1.1f, 5.6f, Transform.FromEuler(90f, 0f, 0f), new Colour("#d7dbe0"), 20);
        foreach (var z in new[] { 3.2f, -0.5f, -3f })
            foreach (var x in new[] { -1.15f, 1.15f })
            {
                // Turning the cylinder about z lays its axis across the truck, and a centre height
                // equal to the 0.5 radius makes the wheel touch the ground.
                truck.Cylinder(new Vector3(x, 0.5f, z), 0.5f, 0.4f, Transform.FromEuler(0f, 0f, 90f), new Colour("#25272a"), 16);
                // The factor 1.02 pushes the hub out to 1.363, just past the tyre's face at 1.35;
                // otherwise the hub would be buried in the tyre.
                truck.Cylinder(new Vector3(x * 1.02f, 0.5f, z), 0.28f, 0.38f, Transform.FromEuler(0f, 0f, 90f), new Colour("#aab0b8"), 12);
            }
        var truckObj = new SceneObject(w, "Truck");
        truckObj.Transform.Position = new Vector3(2f, 0f, 18f);
        truckObj.Transform.Rotation = Transform.FromEuler(0f, -12f, 0f);
        var tr = truckObj.AddComponent<MeshRenderer>();
        tr.Mesh = truck.Build("Truck");
        // The colours are given part by part in the mesh, so the material is plain white; the cone
        // and the pole work the same way.
        tr.SharedMaterial = new Material(Colour.White, "Vehicle");
        tr.CastsShadow = true;

        var ballObj = new SceneObject(w, "Ball");
        ballObj.Transform.Position = new Vector3(-3f, 1f, 10f);
        var ball = ballObj.AddComponent<MeshRenderer>();
        ball.Mesh = Primitives.Sphere(1f, 20, 12);
        ball.SharedMaterial = red;
        ball.CastsShadow = true;

        var cone = new SceneObject(w, "Cone");
        cone.Transform.Position = new Vector3(3.5f, 0.4f, 8f);
        var cr = cone.AddComponent<MeshRenderer>();
        cr.Mesh = new MeshBuilder()
            .Cone(new Vector3(0f, 0f, 0f), 0.3f, 0.8f, Quaternion.Identity, new Colour("#ff7a1a"))
            .Box(new Vector3(0f, -0.38f, 0f), new Vector3(0.7f, 0.05f, 0.7f), new Colour("#ff7a1a"))
            .Build("Cone");
        cr.SharedMaterial = new Material(Colour.White, "Cone");
        cr.CastsShadow = true;
        cr.ShadowScale = 0.8f;

        var goalObj = new SceneObject(w, "Goal");
        goalObj.Transform.Position = new Vector3(0f, 1.5f, 48f);
        var gr = goalObj.AddComponent<MeshRenderer>();
        gr.Mesh = Primitives.Box(new Vector3(4f, 3f, 10f));
        gr.SharedMaterial = goal;

        var lamp = new SceneObject(w, "Street light");
        lamp.Transform.Position = new Vector3(5.5f, 0f, 28f);
        var pole = lamp.AddComponent<MeshRenderer>();
        pole.Mesh = new MeshBuilder()
            .Cylinder(new Vector3(0f, 3f, 0f), 0.12f, 6f, Quaternion.Identity, new Colour("#5d636b"), 10)
            .Box(new Vector3(-0.6f, 6f, 0f), new Vector3(1.4f, 0.2f, 0.4f), new Colour("#5d636b"))
            .Build("Pole");
        pole.SharedMaterial = new Material(Colour.White, "Pole");
        var bulb = new SceneObject(w, "Bulb", lamp);
        // Hangs just under the arm, whose lower face is at 5.9, and near its road-side end. As a
        // child of the lamp it moves with the pole.
        bulb.Transform.LocalPosition = new Vector3(-1.1f, 5.85f, 0f);
        var light = bulb.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Colour = new Colour("#ffd9a0");
        light.Intensity = 1.2f;
        light.Range = 12f;

        var sparks = new SceneObject(w, "Sparks");
        sparks.Transform.Position = new Vector3(-2f, 0.3f, 22f);
        var em = sparks.AddComponent<ParticleEmitter>();
        em.Seed = 11;
        em.Rate = 80f;
        em.Lifetime = 0.6f;
        em.Speed = 5f;
        em.Spread = 35f;
        em.Gravity = 9.81f;
        em.Size = 0.06f;
        em.EndSize = 0.02f;
        em.Stretch = 0.04f;
        em.Colour = new Colour("#ffd27a");
        em.EndColour = new Colour("#ff5a1a").WithAlpha(0f);
        em.Additive = true;
        // Puts 40 particles out at once, after the settings above. At 80 a second living 0.6
        // seconds about 48 are alive in steady running, so the first frame already looks nearly
        // full.
        em.Emit(40);

        var route = new SceneObject(w, "Route").AddComponent<LineRenderer>();
        route.Width = 0.25f;
        route.Colour = new Colour("#f5a623").WithAlpha(0.8f);
        // Thirteen points, since the bound is inclusive, from z = 24 to 48, where the goal's
        // centre lies. The height of 0.05 keeps the line above the road and its dashes.
        for (int i = 0; i <= 12; i++)
            route.Points.Add(new Vector3(MathF.Sin(i * 0.35f) * 2f, 0.05f, 24f + i * 2f));

        var camObj = new SceneObject(w, "Main Camera");
        camObj.Transform.Position = new Vector3(9f, 7f, -6f);
        // Comes after the position is set, because the direction to the target depends on where
        // the camera stands.
        camObj.Transform.LookAt(new Vector3(0f, 1f, 22f));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;

        w.Sky = Sky.Day();
    }

    /// <summary>
    /// Creates a new object on each call without checking the name, so repeated names such as
    /// "Dash" and "Crate" are normal. Returns the renderer so that a caller can reach the object,
    /// as BuildToggle does.
    /// </summary>
    static MeshRenderer Static(World w, string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null)
    {
        var o = new SceneObject(w, name);
        o.Transform.Position = position;
        // With no rotation passed, the transform keeps the one it was created with.
        if (rotation is { } r) o.Transform.Rotation = r;
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.SharedMaterial = material;
        mr.Static = true;
        return mr;
    }
}
