using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Content;

/// <summary>
/// Quick shape helpers on a <see cref="MeshBuilder"/> for world content. Boxes are written face
/// by face (no temporary mesh); round shapes reuse cached unit primitives, scaled.
/// </summary>
public static class MeshKit
{
    static readonly Dictionary<(int Kind, int Segments), Mesh> Units = new();

    static Mesh Unit(int kind, int segments)
    {
        lock (Units)
        {
            if (Units.TryGetValue((kind, segments), out var m)) return m;
            m = kind switch
            {
                0 => Primitives.Cylinder(1f, 1f, segments),
                1 => Primitives.Cone(1f, 1f, segments),
                4 => Primitives.Cone(1f, 1f, segments, bottom: false),
                2 => Primitives.Sphere(1f, segments, Math.Max(3, segments / 2 + 1)),
                _ => Primitives.Cylinder(1f, 1f, segments, caps: false),
            };
            Units[(kind, segments)] = m;
            return m;
        }
    }

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));

    /// <summary>An axis-aligned box; <paramref name="bottom"/> false leaves out the face nobody sees on the ground.</summary>
    public static void Box(MeshBuilder b, Vector3 center, Vector3 size, Colour colour, bool bottom = true)
    {
        var h = Vector3.Abs(size) * 0.5f;
        float x0 = center.X - h.X, x1 = center.X + h.X;
        float y0 = center.Y - h.Y, y1 = center.Y + h.Y;
        float z0 = center.Z - h.Z, z1 = center.Z + h.Z;
        Quad(b, new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), Vector3.UnitX, colour);
        Quad(b, new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), new(x0, y0, z0), -Vector3.UnitX, colour);
        Quad(b, new(x0, y1, z0), new(x0, y1, z1), new(x1, y1, z1), new(x1, y1, z0), Vector3.UnitY, colour);
        if (bottom) Quad(b, new(x0, y0, z0), new(x1, y0, z0), new(x1, y0, z1), new(x0, y0, z1), -Vector3.UnitY, colour);
        Quad(b, new(x0, y0, z1), new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), Vector3.UnitZ, colour);
        Quad(b, new(x1, y0, z0), new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), -Vector3.UnitZ, colour);
    }

    /// <summary>A box turned by <paramref name="rotation"/> about its centre.</summary>
    public static void Box(MeshBuilder b, Vector3 center, Vector3 size, Quaternion rotation, Colour colour, bool bottom = true)
    {
        if (rotation == Quaternion.Identity) { Box(b, center, size, colour, bottom); return; }
        var h = Vector3.Abs(size) * 0.5f;
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 P(float sx, float sy, float sz) => center + ax * (sx * h.X) + ay * (sy * h.Y) + az * (sz * h.Z);
        Quad(b, P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), ax, colour);
        Quad(b, P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), -ax, colour);
        Quad(b, P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), ay, colour);
        if (bottom) Quad(b, P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -ay, colour);
        Quad(b, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), az, colour);
        Quad(b, P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), -az, colour);
    }

    /// <summary>A box from <paramref name="from"/> to <paramref name="to"/> with a square section.</summary>
    public static void Beam(MeshBuilder b, Vector3 from, Vector3 to, float thickness, Colour colour)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-5f) return;
        var f = d / len;
        var up = MathF.Abs(f.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
        var rot = Transform.LookRotation(f, up);
        Box(b, (from + to) * 0.5f, new Vector3(thickness, thickness, len), rot, colour);
    }

    /// <summary>A flat quad; the normal is worked out and the winding made to face <paramref name="facing"/>.</summary>
    public static void Quad(MeshBuilder b, Vector3 a, Vector3 c1, Vector3 c2, Vector3 d, Vector3 facing, Colour colour)
    {
        int i0 = b.AddVertex(a, facing, colour);
        int i1 = b.AddVertex(c1, facing, colour);
        int i2 = b.AddVertex(c2, facing, colour);
        int i3 = b.AddVertex(d, facing, colour);
        var cross = Vector3.Cross(c1 - a, c2 - a);
        if (Vector3.Dot(cross, facing) >= 0f)
        {
            b.AddTriangle(i0, i1, i2);
            b.AddTriangle(i0, i2, i3);
        }
        else
        {
            b.AddTriangle(i0, i2, i1);
            b.AddTriangle(i0, i3, i2);
        }
    }

    /// <summary>An upward-facing rectangle at height <paramref name="y"/>, turned by <paramref name="yawDegrees"/>.</summary>
    public static void FlatRect(MeshBuilder b, Vector3 center, float sizeX, float sizeZ, float yawDegrees, Colour colour)
    {
        float r = yawDegrees * (MathF.PI / 180f);
        var ax = new Vector3(MathF.Cos(r), 0f, -MathF.Sin(r)) * (sizeX * 0.5f);
        var az = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * (sizeZ * 0.5f);
        Quad(b, center - ax - az, center - ax + az, center + ax + az, center + ax - az, Vector3.UnitY, colour);
    }

    /// <summary>An upward-facing strip on the ground from <paramref name="a"/> to <paramref name="c"/> (x, z).</summary>
    public static void FlatStrip(MeshBuilder b, Vector2 a, Vector2 c, float width, float y, Colour colour)
    {
        var d = c - a;
        float len = d.Length();
        if (len < 1e-5f) return;
        var side = new Vector2(d.Y, -d.X) / len * (width * 0.5f);
        Quad(b, new(a.X - side.X, y, a.Y - side.Y), new(c.X - side.X, y, c.Y - side.Y),
            new(c.X + side.X, y, c.Y + side.Y), new(a.X + side.X, y, a.Y + side.Y), Vector3.UnitY, colour);
    }

    /// <summary>A raised strip (kerb, sidewalk, wall) along a ground line, top at <paramref name="top"/>.</summary>
    public static void RaisedStrip(MeshBuilder b, Vector2 a, Vector2 c, float width, float bottom, float top, Colour colour, Colour side)
    {
        var d = c - a;
        float len = d.Length();
        if (len < 1e-5f) return;
        var dir = new Vector3(d.X, 0f, d.Y) / len;
        var center = new Vector3((a.X + c.X) * 0.5f, (bottom + top) * 0.5f, (a.Y + c.Y) * 0.5f);
        var rot = Transform.LookRotation(dir, Vector3.UnitY);
        var h = new Vector3(width * 0.5f, (top - bottom) * 0.5f, len * 0.5f);
        var ax = Vector3.Transform(Vector3.UnitX, rot);
        var az = dir;
        Vector3 P(float sx, float sy, float sz) => center + ax * (sx * h.X) + Vector3.UnitY * (sy * h.Y) + az * (sz * h.Z);
        Quad(b, P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), Vector3.UnitY, colour);
        Quad(b, P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), ax, side);
        Quad(b, P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), -ax, side);
        Quad(b, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), az, side);
        Quad(b, P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), -az, side);
    }

    /// <summary>A cylinder standing on Y (then turned), centred on <paramref name="center"/>.</summary>
    public static void Cylinder(MeshBuilder b, Vector3 center, float radius, float height, Colour colour, int segments = 12, Quaternion? rotation = null, bool caps = true) =>
        b.Add(Unit(caps ? 0 : 3, segments), center, rotation ?? Quaternion.Identity, new Vector3(radius, height, radius), colour);

    /// <summary>A cylinder from one point to another.</summary>
    public static void Pipe(MeshBuilder b, Vector3 from, Vector3 to, float radius, Colour colour, int segments = 8)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 1e-5f) return;
        var rot = FromUp(d / len);
        b.Add(Unit(0, segments), (from + to) * 0.5f, rot, new Vector3(radius, len, radius), colour);
    }

    /// <summary>A cone, base at the bottom, centred on <paramref name="center"/>; <paramref name="bottom"/> false leaves out the base nobody sees on the ground.</summary>
    public static void Cone(MeshBuilder b, Vector3 center, float radius, float height, Colour colour, int segments = 10, bool bottom = true) =>
        b.Add(Unit(bottom ? 1 : 4, segments), center, Quaternion.Identity, new Vector3(radius, height, radius), colour);

    /// <summary>A sphere stretched to <paramref name="radii"/> (x, y, z).</summary>
    public static void Blob(MeshBuilder b, Vector3 center, Vector3 radii, Colour colour, int segments = 8) =>
        b.Add(Unit(2, segments), center, Quaternion.Identity, radii, colour);

    /// <summary>A ring lying flat, of radius <paramref name="radius"/> and tube radius <paramref name="tube"/>, then turned.</summary>
    public static void Ring(MeshBuilder b, Vector3 center, float radius, float tube, Quaternion rotation, Colour colour, int segments = 24)
    {
        b.Add(Primitives.Torus(radius, tube, segments, 6), center, rotation, colour);
    }

    /// <summary>The rotation that turns +Y onto <paramref name="dir"/>.</summary>
    public static Quaternion FromUp(Vector3 dir)
    {
        float dot = Vector3.Dot(Vector3.UnitY, dir);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>A gable roof: a triangular prism along Z with its ridge at the top.</summary>
    public static void Gable(MeshBuilder b, Vector3 baseCenter, float width, float height, float length, Colour roof, Colour gable)
    {
        float hw = width * 0.5f, hl = length * 0.5f;
        var l0 = baseCenter + new Vector3(-hw, 0f, -hl);
        var r0 = baseCenter + new Vector3(hw, 0f, -hl);
        var t0 = baseCenter + new Vector3(0f, height, -hl);
        var l1 = baseCenter + new Vector3(-hw, 0f, hl);
        var r1 = baseCenter + new Vector3(hw, 0f, hl);
        var t1 = baseCenter + new Vector3(0f, height, hl);
        var nl = Vector3.Normalize(new Vector3(-height, hw, 0f));
        var nr = Vector3.Normalize(new Vector3(height, hw, 0f));
        Quad(b, l0, t0, t1, l1, nl, roof);
        Quad(b, r0, r1, t1, t0, nr, roof);
        b.AddFlatTriangle(l0, r0, t0, -Vector3.UnitZ, gable);
        b.AddFlatTriangle(l1, r1, t1, Vector3.UnitZ, gable);
    }

    /// <summary>Colour brightened (k &gt; 1) or darkened (k &lt; 1), alpha kept.</summary>
    public static Colour Shade(Colour c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);
}
