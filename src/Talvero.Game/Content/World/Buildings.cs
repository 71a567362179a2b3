/*
 * Turns a small building description into box-and-gable geometry for houses, warehouses and
 * offices. A BuildingShape comes from the caller or from its seeded Random; Model then picks one
 * builder by kind, which writes walls and trim to a solid mesh and sends panes through Glazing.
 * Glazing splits panes between the solid mesh and a separate windows mesh, so both must be filled
 * before PropModel.From combines them. The look depends only on the shape: its Variant drives the
 * detail bits and the random seeds, so equal shapes give equal buildings.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Content;

/// <summary>
/// The numeric value goes into the window seed in Model, so reordering the kinds changes which
/// panes are dark.
/// </summary>
public enum BuildingKind { House, Warehouse, Office }

/// <summary>
/// A building's shape. Width runs along X, depth along Z; the front (door, roller doors,
/// entrance) faces +Z. Floors count storeys (a warehouse has one tall hall whatever it says).
/// </summary>
public readonly record struct BuildingShape(BuildingKind Kind, float Width, float Depth, int Floors, Colour Wall, Colour Roof, int Variant = 0)
{
    /// <summary>
    /// Collider height, which must stay in step with the storey heights the builders use. A
    /// two-storey house gives 2 * 2.9 + 0.4 = 6.2, the top of its walls; the gable is not counted.
    /// An office's extra 0.6 is its parapet.
    /// </summary>
    public float Height => Kind switch
    {
        BuildingKind.House => Math.Clamp(Floors, 1, 3) * 2.9f + 0.4f,
        BuildingKind.Warehouse => 5.5f + Math.Clamp(Floors, 1, 3) * 1.5f,
        _ => Math.Max(1, Floors) * 3.3f + 0.6f,
    };

    /// <summary>A plausible building of a kind from a seed: size, storeys and colours.</summary>
    public static BuildingShape Random(BuildingKind kind, Random rng, float maxWidth = 100f, float maxDepth = 100f)
    {
        // Uniform between lo and hi, at the cost of one draw from rng.
        float Pick(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        T One<T>(T[] a) => a[rng.Next(a.Length)];
        // Arguments are evaluated left to right, so their order is also the order of the draws;
        // moving one changes the buildings a seed gives. The upper bound of Next is exclusive:
        // houses get 1 or 2 floors, warehouses 1 to 3, offices 3 to 11.
        var shape = kind switch
        {
            BuildingKind.House => new BuildingShape(kind, Pick(7f, 11f), Pick(7f, 10f), rng.Next(1, 3), One(Palette.HouseWalls), One(Palette.HouseRoofs), rng.Next(1000)),
            BuildingKind.Warehouse => new BuildingShape(kind, Pick(16f, 30f), Pick(14f, 24f), rng.Next(1, 4), One(Palette.WarehouseWalls), new Colour("#7d8790"), rng.Next(1000)),
            _ => new BuildingShape(kind, Pick(12f, 22f), Pick(12f, 20f), rng.Next(3, 12), One(Palette.OfficeWalls), new Colour("#8e9296"), rng.Next(1000)),
        };
        // The limits are applied after the draws, so they shrink a building without shifting the
        // random sequence for whatever uses rng next.
        return shape with { Width = MathF.Min(shape.Width, maxWidth), Depth = MathF.Min(shape.Depth, maxDepth) };
    }
}

/// <summary>Generated houses, warehouses and offices.</summary>
public static class Buildings
{
    /// <summary>The building's geometry with its footprint as collider; it stands on the origin.</summary>
    public static PropModel Model(BuildingShape shape)
    {
        var solid = new MeshBuilder();
        var windows = new MeshBuilder();
        // Seeded from variant and kind, so the same shape repeats its pattern of dark panes.
        // Offices leave about 30% dark, the others about 40%.
        var glazing = new Glazing(windows, solid, shape.Variant * 7919 + (int)shape.Kind, shape.Kind == BuildingKind.Office ? 0.3 : 0.4);
        switch (shape.Kind)
        {
            case BuildingKind.House: House(solid, glazing, shape); break;
            case BuildingKind.Warehouse: Warehouse(solid, glazing, shape); break;
            default: Office(solid, glazing, shape); break;
        }
        var m = PropModel.From(shape.Kind.ToString(), solid, windows);
        // Centred at half height, so the box starts at the ground. It covers the walls only:
        // roofs, the house step and the office canopy reach beyond it.
        m.Collide(new Vector3(0f, shape.Height * 0.5f, 0f), new Vector3(shape.Width, shape.Height, shape.Depth));
        return m;
    }

    /// <summary>
    /// How far panes stand off the wall, so that the two surfaces do not lie in one plane and
    /// flicker.
    /// </summary>
    const float Out = 0.04f;

    /// <summary>Window panes: most lit at night (the windows surface), some left dark (plain glass on the solid surface).</summary>
    sealed class Glazing
    {
        readonly MeshBuilder _lit;
        readonly MeshBuilder _dark;
        readonly Random _rng;
        readonly double _darkShare;

        public Glazing(MeshBuilder lit, MeshBuilder dark, int seed, double darkShare)
        {
            _lit = lit;
            _dark = dark;
            _rng = new Random(seed);
            _darkShare = darkShare;
        }

        public void Pane(Vector3 c, Vector3 n, float w, float h)
        {
            // One draw per pane, so the order of the calls decides which panes are dark. A dark
            // pane carries its glass colour in its vertices; a lit one is plain white on the
            // windows mesh.
            if (_rng.NextDouble() < _darkShare) Buildings.Pane(_dark, c, n, w, h, WorldMaterials.WindowsDay);
            else Buildings.Pane(_lit, c, n, w, h, Colour.White);
        }
    }

    /// <summary>Window panes on the four walls of a box: rows at the given heights, evenly spread.</summary>
    static void WindowRow(Glazing w, float width, float depth, float y, float paneW, float paneH, float spacing, bool skipFrontMiddle)
    {
        float hw = width * 0.5f, hd = depth * 0.5f;
        // Leaves 1.5 of wall out of the count but keeps at least one pane. A width of 10 at
        // spacing 2.7 gives 8.5 / 2.7, cut to 3, with centres at -3.33, 0 and 3.33.
        int nx = Math.Max(1, (int)((width - 1.5f) / spacing));
        int nz = Math.Max(1, (int)((depth - 1.5f) / spacing));
        for (int i = 0; i < nx; i++)
        {
            float x = -hw + width * (i + 0.5f) / nx;
            // Leaves the place of a central door free; with three panes it drops index 1, at x =
            // 0. The back wall keeps its pane.
            if (!(skipFrontMiddle && i == nx / 2))
                w.Pane(new Vector3(x, y, hd + Out), Vector3.UnitZ, paneW, paneH);
            w.Pane(new Vector3(x, y, -hd - Out), -Vector3.UnitZ, paneW, paneH);
        }
        for (int i = 0; i < nz; i++)
        {
            float z = -hd + depth * (i + 0.5f) / nz;
            w.Pane(new Vector3(hw + Out, y, z), Vector3.UnitX, paneW, paneH);
            w.Pane(new Vector3(-hw - Out, y, z), -Vector3.UnitX, paneW, paneH);
        }
    }

    /// <summary>A vertical rectangle facing <paramref name="n"/> (a horizontal axis).</summary>
    internal static void Pane(MeshBuilder b, Vector3 c, Vector3 n, float w, float h, Colour colour)
    {
        // The horizontal direction within the wall, at right angles to n. It needs a horizontal n
        // of length one, or the pane's width is scaled too. Quad sorts out the winding.
        var side = new Vector3(-n.Z, 0f, n.X) * (w * 0.5f);
        var up = new Vector3(0f, h * 0.5f, 0f);
        MeshKit.Quad(b, c - side - up, c + side - up, c + side + up, c - side + up, n, colour);
    }

    static void House(MeshBuilder b, Glazing w, BuildingShape s)
    {
        int floors = Math.Clamp(s.Floors, 1, 3);
        float wallH = floors * 2.9f;
        float hw = s.Width * 0.5f, hd = s.Depth * 0.5f;
        MeshKit.Box(b, new Vector3(0f, 0.2f, 0f), new Vector3(s.Width + 0.2f, 0.4f, s.Depth + 0.2f), MeshKit.Shade(s.Wall, 0.75f), bottom: false);
        MeshKit.Box(b, new Vector3(0f, 0.4f + wallH * 0.5f, 0f), new Vector3(s.Width, wallH, s.Depth), s.Wall, bottom: false);
        // the ridge runs along the longer side
        float roofH = MathF.Min(s.Width, s.Depth) * 0.38f;
        var baseC = new Vector3(0f, 0.4f + wallH, 0f);
        // Gable lays its ridge along Z, so a house wider than deep gets its roof built with the
        // two sizes swapped and then turned by 90 degrees. The extra 0.7 is an overhang of 0.35 on
        // each side.
        if (s.Depth >= s.Width)
            MeshKit.Gable(b, baseC, s.Width + 0.7f, roofH, s.Depth + 0.7f, s.Roof, s.Wall);
        else
        {
            var turned = new MeshBuilder();
            MeshKit.Gable(turned, Vector3.Zero, s.Depth + 0.7f, roofH, s.Width + 0.7f, s.Roof, s.Wall);
            b.Add(turned.Build(), baseC, MeshKit.Yaw(90f), Colour.White);
        }
        // Bit 0 of the variant: even ones get a chimney. It runs from 0.05 to 1.15 of the roof
        // height, so it starts inside the roof and ends above the ridge.
        if ((s.Variant & 1) == 0)
            MeshKit.Box(b, new Vector3(hw * 0.45f, 0.4f + wallH + roofH * 0.6f, -hd * 0.3f), new Vector3(0.6f, roofH * 1.1f, 0.6f), new Colour("#8c5a48"));
        // door and step at the front
        float doorX = (s.Variant & 2) == 0 ? 0f : -hw * 0.45f;
        // Spans 0.4 to 2.5 in height, so the door stands on top of the plinth, level with the
        // step.
        MeshKit.Box(b, new Vector3(doorX, 1.45f, hd + 0.03f), new Vector3(1.05f, 2.1f, 0.08f), new Colour("#6b4a36"));
        // the step starts where the plinth ends: two tops at one height over each other would fight
        MeshKit.Box(b, new Vector3(doorX, 0.2f, hd + 0.5f), new Vector3(1.6f, 0.4f, 0.8f), Palette.ConcreteDark, bottom: false);
        // Pane centres fall at 2.0, 4.9 and 7.8. Only the ground floor gives up its middle front
        // pane, and only when the door is central.
        for (int f = 0; f < floors; f++)
        {
            float y = 0.4f + f * 2.9f + 1.6f;
            WindowRow(w, s.Width, s.Depth, y, 1.1f, 1.2f, 2.7f, f == 0 && doorX == 0f);
        }
    }

    static void Warehouse(MeshBuilder b, Glazing w, BuildingShape s)
    {
        float h = s.Height;
        float hw = s.Width * 0.5f, hd = s.Depth * 0.5f;
        MeshKit.Box(b, new Vector3(0f, h * 0.5f, 0f), new Vector3(s.Width, h, s.Depth), s.Wall, bottom: false);
        // A darker base band standing 0.05 proud of each wall, which keeps its faces off the
        // wall's.
        MeshKit.Box(b, new Vector3(0f, 0.5f, 0f), new Vector3(s.Width + 0.1f, 1.0f, s.Depth + 0.1f), MeshKit.Shade(s.Wall, 0.7f), bottom: false);
        // shallow gable roof across the width
        var turned = new MeshBuilder();
        // The ridge always follows X here, whichever side is longer, and the 1.4 rise comes on top
        // of Height.
        MeshKit.Gable(turned, Vector3.Zero, s.Depth + 0.4f, 1.4f, s.Width + 0.4f, s.Roof, s.Wall);
        b.Add(turned.Build(), new Vector3(0f, h, 0f), MeshKit.Yaw(90f), Colour.White);
        // wall ribs on the long sides
        var rib = MeshKit.Shade(s.Wall, 0.86f);
        // A width of 20 gives seven ribs, from x = -8 to 7, clear of the corners.
        for (float x = -hw + 2f; x < hw - 1f; x += 2.5f)
        {
            MeshKit.Box(b, new Vector3(x, h * 0.5f, hd + 0.05f), new Vector3(0.2f, h, 0.1f), rib, bottom: false);
            MeshKit.Box(b, new Vector3(x, h * 0.5f, -hd - 0.05f), new Vector3(0.2f, h, 0.1f), rib, bottom: false);
        }
        // roller doors on the front with a yellow-black kerb in front of each
        int doors = Math.Clamp((int)(s.Width / 9f), 1, 3);
        // One door per 9 of width: 20 gives two, at x = -5 and 5. Door fronts reach 0.17 out from
        // the wall, past the ribs at 0.10, so a rib behind a door stays hidden.
        for (int i = 0; i < doors; i++)
        {
            float x = -hw + s.Width * (i + 0.5f) / doors;
            MeshKit.Box(b, new Vector3(x, 2.3f, hd + 0.12f), new Vector3(4.2f, 4.6f, 0.1f), new Colour("#8a9299"));
            // Seven thin slats, from 0.6 to 4.2, set just proud of the door's face.
            for (float y = 0.6f; y < 4.6f; y += 0.6f)
                MeshKit.Box(b, new Vector3(x, y, hd + 0.18f), new Vector3(4.2f, 0.05f, 0.04f), new Colour("#737b82"), bottom: false);
            // A steel lintel over the door, from 4.6 to 4.9 in height.
            MeshKit.Box(b, new Vector3(x, 4.75f, hd + 0.15f), new Vector3(4.6f, 0.3f, 0.25f), Palette.SteelDark);
        }
        // a strip of high windows along the sides
        float wy = h - 1.3f;
        // The panes are 2.2 wide at a step of 3, which leaves 0.8 of wall between them; a depth of
        // 20 gives six on each side.
        for (float z = -hd + 2f; z < hd - 1.5f; z += 3f)
        {
            w.Pane(new Vector3(hw + Out, wy, z + 0.75f), Vector3.UnitX, 2.2f, 0.9f);
            w.Pane(new Vector3(-hw - Out, wy, z + 0.75f), -Vector3.UnitX, 2.2f, 0.9f);
        }
        // a small office door with a window at the side of the front
        MeshKit.Box(b, new Vector3(hw - 1.4f, 1.1f, hd + 0.06f), new Vector3(1.0f, 2.2f, 0.08f), new Colour("#5d6369"));
        w.Pane(new Vector3(hw - 1.4f, 3.0f, hd + Out), Vector3.UnitZ, 1.4f, 1.0f);
    }

    static void Office(MeshBuilder b, Glazing w, BuildingShape s)
    {
        int floors = Math.Max(1, s.Floors);
        // Roof level without the parapet, so 0.6 less than the shape's Height.
        float h = floors * 3.3f;
        float hw = s.Width * 0.5f, hd = s.Depth * 0.5f;
        MeshKit.Box(b, new Vector3(0f, h * 0.5f, 0f), new Vector3(s.Width, h, s.Depth), s.Wall, bottom: false);
        // parapet
        var edge = MeshKit.Shade(s.Wall, 0.85f);
        MeshKit.Box(b, new Vector3(0f, h + 0.3f, hd - 0.15f), new Vector3(s.Width, 0.6f, 0.3f), edge, bottom: false);
        MeshKit.Box(b, new Vector3(0f, h + 0.3f, -hd + 0.15f), new Vector3(s.Width, 0.6f, 0.3f), edge, bottom: false);
        // Shortened by 0.3 at each end, because the front and back pieces already fill the corners
        // and overlapping tops would flicker.
        MeshKit.Box(b, new Vector3(hw - 0.15f, h + 0.3f, 0f), new Vector3(0.3f, 0.6f, s.Depth - 0.6f), edge, bottom: false);
        MeshKit.Box(b, new Vector3(-hw + 0.15f, h + 0.3f, 0f), new Vector3(0.3f, 0.6f, s.Depth - 0.6f), edge, bottom: false);
        // rooftop plant
        var rng = new Random(s.Variant);
        // One to three units, from a generator separate from the glazing's, so changes here leave
        // the window pattern alone.
        int units = 1 + rng.Next(3);
        for (int i = 0; i < units; i++)
        {
            var size = new Vector3(2f + (float)rng.NextDouble() * 3f, 1.2f + (float)rng.NextDouble(), 2f + (float)rng.NextDouble() * 2f);
            // Keeps a unit 0.75 inside the walls: at width 12 and unit size 4, the centre stays
            // within 3.25 of the middle.
            var c = new Vector3(((float)rng.NextDouble() - 0.5f) * (s.Width - size.X - 1.5f), h + size.Y * 0.5f, ((float)rng.NextDouble() - 0.5f) * (s.Depth - size.Z - 1.5f));
            MeshKit.Box(b, c, size, new Colour("#a3a8ab"), bottom: false);
        }
        // window bands, one per floor, above a glazed ground floor entrance
        var band = (s.Variant & 1) == 0;
        for (int f = 0; f < floors; f++)
        {
            float y = f * 3.3f + 1.75f;
            // Even variants get one long pane per side and floor, lit or dark as a whole; odd ones
            // get single windows with a gap for the entrance.
            if (band)
            {
                w.Pane(new Vector3(0f, y, hd + Out), Vector3.UnitZ, s.Width - 1.0f, 1.7f);
                w.Pane(new Vector3(0f, y, -hd - Out), -Vector3.UnitZ, s.Width - 1.0f, 1.7f);
                w.Pane(new Vector3(hw + Out, y, 0f), Vector3.UnitX, s.Depth - 1.0f, 1.7f);
                w.Pane(new Vector3(-hw - Out, y, 0f), -Vector3.UnitX, s.Depth - 1.0f, 1.7f);
            }
            else WindowRow(w, s.Width, s.Depth, y, 1.6f, 2.0f, 2.4f, f == 0);
        }
        // entrance canopy
        MeshKit.Box(b, new Vector3(0f, 3.0f, hd + 1.0f), new Vector3(4.5f, 0.2f, 2.0f), Palette.SteelDark);
        // Its face stands 0.10 out, in front of the panes at 0.04, so it covers the middle of a
        // ground floor band.
        MeshKit.Box(b, new Vector3(0f, 1.3f, hd + 0.06f), new Vector3(2.4f, 2.6f, 0.08f), new Colour("#35404b"));
    }
}
