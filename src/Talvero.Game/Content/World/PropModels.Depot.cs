using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Content;

public static partial class PropModels
{
    /// <summary>A storage tank standing on the origin: shell, cone roof, coloured band, ladder up its +Z side, roof railing.</summary>
    public static PropModel StorageTank(float radius = 6f, float height = 8f, bool blueBand = false) =>
        Cached($"tank{radius:0.0}{height:0.0}{blueBand}", () =>
        {
            var b = new MeshBuilder();
            MeshKit.Cylinder(b, new Vector3(0f, 0.15f, 0f), radius + 0.5f, 0.3f, Palette.ConcreteDark, 20);
            MeshKit.Cylinder(b, new Vector3(0f, height * 0.5f, 0f), radius, height, Palette.TankWhite, 20, caps: false);
            MeshKit.Cylinder(b, new Vector3(0f, height * 0.72f, 0f), radius + 0.03f, 0.9f, blueBand ? Palette.DepotBlue : Palette.DepotRed, 20, caps: false);
            MeshKit.Cone(b, new Vector3(0f, height + 0.5f, 0f), radius + 0.05f, 1.0f, new Colour("#cfd3d1"), 20);
            // ladder: two rails and rungs, a little out from the shell
            float lz = radius + 0.35f;
            MeshKit.Box(b, new Vector3(-0.25f, height * 0.5f + 0.5f, lz), new Vector3(0.06f, height + 1f, 0.06f), Palette.Steel);
            MeshKit.Box(b, new Vector3(0.25f, height * 0.5f + 0.5f, lz), new Vector3(0.06f, height + 1f, 0.06f), Palette.Steel);
            for (float y = 0.4f; y < height + 0.8f; y += 0.4f)
                MeshKit.Box(b, new Vector3(0f, y, lz), new Vector3(0.5f, 0.04f, 0.04f), Palette.Steel);
            // safety hoops every 1.2 m above head height
            for (float y = 2.4f; y < height + 0.8f; y += 1.2f)
            {
                MeshKit.Box(b, new Vector3(0f, y, lz + 0.45f), new Vector3(0.7f, 0.05f, 0.05f), Palette.Steel);
                MeshKit.Box(b, new Vector3(-0.35f, y, lz + 0.22f), new Vector3(0.05f, 0.05f, 0.45f), Palette.Steel);
                MeshKit.Box(b, new Vector3(0.35f, y, lz + 0.22f), new Vector3(0.05f, 0.05f, 0.45f), Palette.Steel);
            }
            // roof railing
            const int posts = 16;
            float rr = radius - 0.15f;
            for (int i = 0; i < posts; i++)
            {
                float a = MathF.Tau * i / posts;
                var p = new Vector3(MathF.Cos(a) * rr, height + 0.55f, MathF.Sin(a) * rr);
                MeshKit.Box(b, p, new Vector3(0.06f, 1.1f, 0.06f), Palette.Steel, bottom: false);
            }
            MeshKit.Ring(b, new Vector3(0f, height + 1.1f, 0f), rr, 0.05f, Quaternion.Identity, Palette.Steel, 20);
            // the shell is round: two crossed squares make a near-circle in the plane
            float s = radius * 1.6f;
            var m = PropModel.From("Storage tank", b);
            m.Collide(new Vector3(0f, height * 0.5f, 0f), new Vector3(s, height, s));
            m.Collide(new Vector3(0f, height * 0.5f, 0f), new Vector3(s, height, s), 45f);
            return m;
        });

    /// <summary>A pipe rack along Z: portal frames every 6 m carrying five pipes at two levels.</summary>
    public static PropModel PipeRack(float length = 24f) => Cached($"piperack{length:0.0}", () =>
    {
        var b = new MeshBuilder();
        float hl = length * 0.5f;
        int frames = Math.Max(2, (int)(length / 6f) + 1);
        var m = new PropModel("Pipe rack");
        for (int i = 0; i < frames; i++)
        {
            float z = -hl + length * i / (frames - 1);
            foreach (float x in stackalloc[] { -1.6f, 1.6f })
            {
                MeshKit.Box(b, new Vector3(x, 2.4f, z), new Vector3(0.3f, 4.8f, 0.3f), Palette.SteelDark, bottom: false);
                m.Collide(new Vector3(x, 2.4f, z), new Vector3(0.3f, 4.8f, 0.3f));
            }
            MeshKit.Box(b, new Vector3(0f, 4.65f, z), new Vector3(3.6f, 0.25f, 0.3f), Palette.SteelDark);
            MeshKit.Box(b, new Vector3(0f, 3.15f, z), new Vector3(3.6f, 0.25f, 0.3f), Palette.SteelDark);
        }
        (float X, float Y, float R, Colour C)[] pipes =
        {
            (-1.0f, 5.0f, 0.25f, Palette.PipeYellow), (-0.2f, 5.0f, 0.2f, Palette.Steel), (0.7f, 5.05f, 0.3f, Palette.DepotRed),
            (-0.8f, 3.47f, 0.2f, Palette.TankWhite), (0.5f, 3.5f, 0.25f, Palette.PipeYellow),
        };
        foreach (var p in pipes)
            MeshKit.Pipe(b, new Vector3(p.X, p.Y, -hl - 0.5f), new Vector3(p.X, p.Y, hl + 0.5f), p.R, p.C, 10);
        m[Surface.Solid] = b.Build("Pipe rack");
        return m;
    });

    /// <summary>
    /// A loading gantry over a truck lane along Z (lane centre at x 0): columns, a canopy, a walkway
    /// at +X with stairs, and a loading arm whose spout hangs over the lane at (0, 3.9, 0).
    /// </summary>
    public static PropModel LoadingGantry() => Cached("gantry", () =>
    {
        var b = new MeshBuilder();
        var m = new PropModel("Loading gantry");
        foreach (float x in stackalloc[] { -3.6f, 3.6f })
            foreach (float z in stackalloc[] { -4.5f, 4.5f })
            {
                MeshKit.Box(b, new Vector3(x, 3.2f, z), new Vector3(0.35f, 6.4f, 0.35f), Palette.Steel, bottom: false);
                m.Collide(new Vector3(x, 3.2f, z), new Vector3(0.35f, 6.4f, 0.35f));
            }
        MeshKit.Box(b, new Vector3(0f, 6.55f, 0f), new Vector3(8.6f, 0.3f, 10.4f), new Colour("#e2e5e7"));
        MeshKit.Box(b, new Vector3(0f, 6.3f, 5.2f), new Vector3(8.6f, 0.5f, 0.12f), Palette.DepotRed);
        MeshKit.Box(b, new Vector3(0f, 6.3f, -5.2f), new Vector3(8.6f, 0.5f, 0.12f), Palette.DepotRed);
        // walkway with railing
        MeshKit.Box(b, new Vector3(2.5f, 4.0f, 0f), new Vector3(1.6f, 0.15f, 8.6f), Palette.SteelDark);
        MeshKit.Box(b, new Vector3(1.75f, 4.55f, 0f), new Vector3(0.06f, 0.06f, 8.6f), Palette.PipeYellow);
        for (float z = -4.2f; z <= 4.21f; z += 1.4f)
            MeshKit.Box(b, new Vector3(1.75f, 4.3f, z), new Vector3(0.06f, 0.5f, 0.06f), Palette.PipeYellow);
        // stairs from the ground up to the walkway, outside the columns
        for (int i = 0; i < 14; i++)
        {
            float t = i / 13f;
            MeshKit.Box(b, new Vector3(4.3f, 0.15f + t * 3.8f, -4.2f + t * 5.0f), new Vector3(0.9f, 0.06f, 0.35f), Palette.SteelDark);
        }
        MeshKit.Beam(b, new Vector3(4.75f, 0f, -4.4f), new Vector3(4.75f, 4.0f, 0.9f), 0.08f, Palette.PipeYellow);
        MeshKit.Beam(b, new Vector3(3.85f, 0f, -4.4f), new Vector3(3.85f, 4.0f, 0.9f), 0.08f, Palette.PipeYellow);
        m.Collide(new Vector3(4.3f, 1.0f, -2f), new Vector3(1.0f, 2f, 4.6f));
        // loading arm: riser, boom over the lane, drop spout
        MeshKit.Pipe(b, new Vector3(2.2f, 4.05f, 0f), new Vector3(2.2f, 5.0f, 0f), 0.12f, Palette.PipeYellow);
        MeshKit.Pipe(b, new Vector3(2.2f, 5.0f, 0f), new Vector3(0f, 5.0f, 0f), 0.11f, Palette.PipeYellow);
        MeshKit.Pipe(b, new Vector3(0f, 5.05f, 0f), new Vector3(0f, 3.9f, 0f), 0.1f, Palette.Steel);
        MeshKit.Cylinder(b, new Vector3(0f, 3.85f, 0f), 0.17f, 0.18f, Palette.Rubber, 10);
        MeshKit.Box(b, new Vector3(2.2f, 5.0f, 0f), new Vector3(0.3f, 0.3f, 0.3f), Palette.DepotRed);
        // a low island either side of the lane
        MeshKit.Box(b, new Vector3(3.6f, 0.1f, 0f), new Vector3(0.9f, 0.2f, 10f), Palette.Concrete, bottom: false);
        MeshKit.Box(b, new Vector3(-3.6f, 0.1f, 0f), new Vector3(0.9f, 0.2f, 10f), Palette.Concrete, bottom: false);
        m[Surface.Solid] = b.Build("Loading gantry");
        return m;
    });

    /// <summary>A fuel pump on a concrete island (island along Z), hose hanging on its +X side.</summary>
    public static PropModel FuelPump() => Cached("fuelpump", () =>
    {
        var b = new MeshBuilder();
        var w = new MeshBuilder();
        MeshKit.Box(b, new Vector3(0f, 0.1f, 0f), new Vector3(1.3f, 0.2f, 3.0f), Palette.Concrete, bottom: false);
        MeshKit.Box(b, new Vector3(0f, 0.22f, 0f), new Vector3(1.4f, 0.06f, 3.1f), Palette.PaintYellow, bottom: false);
        MeshKit.Box(b, new Vector3(0f, 1.0f, 0f), new Vector3(0.7f, 1.6f, 0.55f), Palette.White, bottom: false);
        MeshKit.Box(b, new Vector3(0f, 0.5f, 0f), new Vector3(0.72f, 0.35f, 0.57f), Palette.DepotRed, bottom: false);
        MeshKit.Box(b, new Vector3(0f, 1.92f, 0f), new Vector3(0.8f, 0.3f, 0.62f), Palette.DepotRed);
        MeshKit.Box(w, new Vector3(0f, 1.45f, 0.28f), new Vector3(0.45f, 0.3f, 0.02f), Colour.White);
        MeshKit.Box(w, new Vector3(0f, 1.45f, -0.28f), new Vector3(0.45f, 0.3f, 0.02f), Colour.White);
        // nozzle holster and the nozzle in it
        MeshKit.Box(b, new Vector3(0.39f, 1.15f, 0f), new Vector3(0.08f, 0.25f, 0.16f), Palette.SteelDark);
        MeshKit.Box(b, new Vector3(0.47f, 1.2f, 0f), new Vector3(0.1f, 0.1f, 0.28f), Palette.Rubber);
        // the hose sags from the top of the pump to the nozzle
        var hose = new Vector3[] { new(0.36f, 1.6f, 0.1f), new(0.5f, 1.35f, 0.22f), new(0.62f, 0.85f, 0.28f), new(0.66f, 0.5f, 0.2f), new(0.6f, 0.55f, 0.05f), new(0.52f, 0.9f, 0f), new(0.48f, 1.15f, 0f) };
        for (int i = 0; i + 1 < hose.Length; i++) MeshKit.Pipe(b, hose[i], hose[i + 1], 0.035f, Palette.Rubber, 6);
        // bollards at the island ends
        MeshKit.Cylinder(b, new Vector3(0f, 0.65f, 1.3f), 0.1f, 0.9f, Palette.PaintYellow, 8);
        MeshKit.Cylinder(b, new Vector3(0f, 0.65f, -1.3f), 0.1f, 0.9f, Palette.PaintYellow, 8);
        return PropModel.From("Fuel pump", b, windows: w).Collide(new Vector3(0f, 1.0f, 0f), new Vector3(1.4f, 2.0f, 3.1f));
    });
}
