using System.Numerics;

namespace Talvero.Engine;

/// <summary>
/// Collects triangles and whole meshes (moved, turned, scaled and tinted) into one mesh.
/// Vehicles, props and world pieces are built from primitives this way so that each
/// becomes a single draw.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _positions = new();
    readonly List<Vector3> _normals = new();
    readonly List<Colour> _colours = new();
    readonly List<int> _indices = new();

    public int VertexCount => _positions.Count;
    public int IndexCount => _indices.Count;

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colours.Clear();
        _indices.Clear();
    }

    public int AddVertex(Vector3 position, Vector3 normal, Colour colour)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _colours.Add(colour);
        return _positions.Count - 1;
    }

    /// <summary>Indices as given: (a, b, c) faces where cross(b - a, c - a) points.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A triangle that faces the way its vertex normals point, whatever order it is given in.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Colour colour)
    {
        int ia = AddVertex(a, na, colour), ib = AddVertex(b, nb, colour), ic = AddVertex(c, nc, colour);
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), na + nb + nc) >= 0f) AddTriangle(ia, ib, ic);
        else AddTriangle(ia, ic, ib);
    }

    /// <summary>A flat triangle facing <paramref name="facing"/>.</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 facing, Colour colour)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.Normalize(facing);
        if (Vector3.Dot(n, facing) < 0f) n = -n;
        AddTriangle(a, b, c, n, n, n, colour);
    }

    /// <summary>A quad (corners in order round its edge) facing the way its vertex normals point.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd, Colour colour)
    {
        int ia = AddVertex(a, na, colour), ib = AddVertex(b, nb, colour), ic = AddVertex(c, nc, colour), id = AddVertex(d, nd, colour);
        var facing = na + nb + nc + nd;
        var cross = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
        if (Vector3.Dot(cross, facing) >= 0f)
        {
            AddTriangle(ia, ib, ic);
            AddTriangle(ia, ic, id);
        }
        else
        {
            AddTriangle(ia, ic, ib);
            AddTriangle(ia, id, ic);
        }
    }

    /// <summary>A flat quad (corners in order round its edge) facing <paramref name="facing"/>.</summary>
    public void AddFlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Colour colour)
    {
        var n = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.Normalize(facing);
        if (Vector3.Dot(n, facing) < 0f) n = -n;
        AddQuad(a, b, c, d, n, n, n, n, colour);
    }

    /// <summary>Appends a whole mesh through <paramref name="transform"/>, its colours multiplied by <paramref name="tint"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform, Colour tint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int baseIndex = _positions.Count;
        var normalMatrix = NormalMatrix(transform);
        var ps = mesh.Positions;
        var ns = mesh.Normals;
        var cs = mesh.Colours;
        for (int i = 0; i < ps.Length; i++)
        {
            _positions.Add(Vector3.Transform(ps[i], transform));
            var n = Vector3.TransformNormal(ns[i], normalMatrix);
            _normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : n);
            _colours.Add(cs[i] * tint);
        }
        // a mirroring transform turns the triangles inside out unless the order is swapped
        bool mirrored = transform.GetDeterminant() < 0f;
        var ix = mesh.Indices;
        for (int i = 0; i < ix.Length; i += 3)
        {
            _indices.Add(baseIndex + ix[i]);
            if (mirrored)
            {
                _indices.Add(baseIndex + ix[i + 2]);
                _indices.Add(baseIndex + ix[i + 1]);
            }
            else
            {
                _indices.Add(baseIndex + ix[i + 1]);
                _indices.Add(baseIndex + ix[i + 2]);
            }
        }
        return this;
    }

    public MeshBuilder Add(Mesh mesh, Matrix4x4 transform) => Add(mesh, transform, Colour.White);

    public MeshBuilder Add(Mesh mesh, Vector3 position, Colour tint) =>
        Add(mesh, Matrix4x4.CreateTranslation(position), tint);

    public MeshBuilder Add(Mesh mesh, Vector3 position, Quaternion rotation, Colour tint) =>
        Add(mesh, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    public MeshBuilder Add(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Colour tint) =>
        Add(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    // ---- shorthand for the common parts --------------------------------------------

    public MeshBuilder Box(Vector3 center, Vector3 size, Colour colour) => Add(Primitives.Box(size), center, colour);

    public MeshBuilder Box(Vector3 center, Vector3 size, Quaternion rotation, Colour colour) =>
        Add(Primitives.Box(size), center, rotation, colour);

    /// <summary>A cylinder standing on the Y axis, centred on <paramref name="center"/>, then turned.</summary>
    public MeshBuilder Cylinder(Vector3 center, float radius, float height, Quaternion rotation, Colour colour, int segments = 16) =>
        Add(Primitives.Cylinder(radius, height, segments), center, rotation, colour);

    public MeshBuilder Cone(Vector3 center, float radius, float height, Quaternion rotation, Colour colour, int segments = 16) =>
        Add(Primitives.Cone(radius, height, segments), center, rotation, colour);

    public MeshBuilder Sphere(Vector3 center, float radius, Colour colour, int segments = 16, int rings = 10) =>
        Add(Primitives.Sphere(radius, segments, rings), center, colour);

    public MeshBuilder Wedge(Vector3 center, Vector3 size, Quaternion rotation, Colour colour) =>
        Add(Primitives.Wedge(size), center, rotation, colour);

    public Mesh Build(string name = "Mesh") =>
        new(_positions.ToArray(), _normals.ToArray(), _colours.ToArray(), _indices.ToArray(), name);

    static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        var linear = m;
        linear.M41 = 0; linear.M42 = 0; linear.M43 = 0;
        if (!Matrix4x4.Invert(linear, out var inv)) return linear;
        return Matrix4x4.Transpose(inv);
    }
}
