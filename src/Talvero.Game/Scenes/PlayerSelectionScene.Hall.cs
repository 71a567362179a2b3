/*
 * Builds the showroom's surroundings: sky colours, one mesh for floor and walls, two round stands
 * and four point lamps. BuildHall runs the whole job and hands each stand to Stand, which splits
 * it into a fixed base and ring and a separate top that rotates. Fixed pieces go through Static,
 * which marks their renderers as unmoving; the turning top is assembled by hand so that it is not
 * marked. The trim and glow materials are shared by both stands, so changing either alters both.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

public static partial class PlayerSelectionScene
{
    /// <summary>The depot hall: a polished floor, back walls, two turning stands and lamps.</summary>
    static void BuildHall(World w)
    {
        var sky = Sky.Day();
        sky.TopColour = new Colour("#2b3a48");
        sky.HorizonColour = new Colour("#53606c");
        sky.FogColour = new Colour("#2b3540");
        sky.FogStart = 40f;
        sky.FogEnd = 150f;
        sky.AmbientColour = new Colour("#9aa4b0");
        sky.GroundColour = new Colour("#242c34");
        sky.SunIntensity = 0.9f;
        w.Sky = sky;

        var floor = new Material(Colour.White, "ShowroomFloor");
        var trim = new Material(Colour.White, "ShowroomTrim");
        var glow = new Material(new Colour("#f5a623"), "ShowroomGlow") { Emissive = new Colour("#7a4d00") };

        // The floor slab is centred at -0.05 and 0.1 thick, which puts its top at y = 0, the level
        // the stands' heights are measured from.
        var hall = new MeshBuilder()
            .Box(new Vector3(40f, -0.05f, 10f), new Vector3(200f, 0.1f, 120f), new Colour("#242c34"))
            .Box(new Vector3(40f, 9f, 26f), new Vector3(200f, 18f, 0.6f), new Colour("#4b5866"))
            .Box(new Vector3(-36f, 9f, 10f), new Vector3(0.6f, 18f, 120f), new Colour("#46525e"))
            .Box(new Vector3(116f, 9f, 10f), new Vector3(0.6f, 18f, 120f), new Colour("#46525e"));
        // floor lines between the bays and the wall stripe
        for (int i = -3; i <= 6; i++)
            hall.Box(new Vector3(i * 16f, 0.005f, 4f), new Vector3(0.25f, 0.01f, 44f), new Colour("#3e4a56"));
        // The back wall's front face is at z = 26 - 0.3 = 25.7; the stripe spans 25.55 to 25.65,
        // just in front, so the two surfaces don't coincide and flicker.
        hall.Box(new Vector3(40f, 4.5f, 25.6f), new Vector3(200f, 0.5f, 0.1f), new Colour("#f5a623"));
        Static(w, "Hall", hall.Build("Hall"), floor, Vector3.Zero);

        Stand(w, "TruckStand", TruckStand, 6.8f, trim, glow);
        Stand(w, "TankerStand", TankerStand, 9.5f, trim, glow);

        // One lamp to each side of a stand, with the second pair following TankerStand.X if that
        // stand moves.
        foreach (var x in new[] { -14f, 14f, TankerStand.X - 20f, TankerStand.X + 20f })
        {
            var lamp = new SceneObject(w, "Lamp");
            lamp.Transform.Position = new Vector3(x, 12f, -6f);
            var l = lamp.AddComponent<Light>();
            l.Type = LightType.Point;
            l.Colour = new Colour("#ffe9c4");
            l.Intensity = 0.7f;
            l.Range = 40f;
        }
    }

    /// <summary>A round stand whose top (with its stripes) turns with the model on it.</summary>
    static void Stand(World w, string name, Vector3 at, float radius, Material trim, Material glow)
    {
        Static(w, name + "Base", new MeshBuilder()
            .Cylinder(new Vector3(0f, 0.1f, 0f), radius + 0.4f, 0.2f, Quaternion.Identity, new Colour("#202a33"), 48)
            .Build(name + "Base"), trim, at);
        Static(w, name + "Ring", Primitives.Torus(radius + 0.35f, 0.08f, 64, 6), glow, at + new Vector3(0f, 0.22f, 0f));
        // Heights stack from the base's top at 0.2: the disc fills 0.20 to 0.34 and the stripes
        // 0.34 to 0.35. Keep them in step when changing one.
        var top = new MeshBuilder()
            .Cylinder(new Vector3(0f, 0.27f, 0f), radius, 0.14f, Quaternion.Identity, new Colour("#5d6976"), 48);
        // Each stripe crosses the full diameter, so six at 30 degree steps (0 to 150) give twelve
        // evenly spaced spokes. At radius 6.8 a stripe is 12.92 long and stops short of the rim.
        for (int i = 0; i < 6; i++)
            top.Box(new Vector3(0f, 0.345f, 0f), new Vector3(0.18f, 0.01f, radius * 1.9f), Transform.FromEuler(0f, i * 30f, 0f), new Colour("#74808d"));
        // The mesh is centred on its own origin and only the object is moved to the stand, so the
        // top spins in place.
        var disc = new SceneObject(w, name + "Top");
        disc.Transform.Position = at;
        var r = disc.AddComponent<MeshRenderer>();
        r.Mesh = top.Build(name + "Top");
        r.SharedMaterial = trim;
        disc.AddComponent<ShowroomTurntable>();
    }

    static void Static(World w, string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = new SceneObject(w, name);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        // Only for objects that stay put after this call; anything animated needs its own renderer
        // setup, as the stand's top has.
        r.Static = true;
    }
}
