using System.Numerics;

namespace Talvero.Engine;

/// <summary>
/// Triangles with a position, normal and colour per vertex. A triangle (a, b, c) faces the
/// side that cross(b - a, c - a) points to (clockwise seen from the front, +Z forward).
/// Hosts upload a mesh once and upload again when <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    Vector3[] _positions;
    Vector3[] _normals;
    Colour[] _colours;
    int[] _indices;

    public Mesh(Vector3[] positions, Vector3[] normals, Colour[]? colours, int[] indices, string name = "Mesh")
    {
        Name = name;
        Validate(positions, normals, colours, indices);
        _positions = positions;
        _normals = normals;
        _colours = colours ?? Filled(positions.Length, Colour.White);
        _indices = indices;
        Bounds = ComputeBounds(positions);
    }

    public string Name { get; set; }
    public Vector3[] Positions => _positions;
    public Vector3[] Normals => _normals;
    public Colour[] Colours => _colours;
    public int[] Indices => _indices;
    public int VertexCount => _positions.Length;
    public int IndexCount => _indices.Length;
    public int TriangleCount => _indices.Length / 3;
    public Bounds Bounds { get; private set; }

    /// <summary>Bumped on every change so that cached GPU copies know to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>True when every index fits in 16 bits.</summary>
    public bool FitsShortIndices => _positions.Length <= ushort.MaxValue + 1;

    /// <summary>A copy of the indices as 16-bit values; throws when they do not fit.</summary>
    public ushort[] ToShortIndices()
    {
        if (!FitsShortIndices) throw new InvalidOperationException($"Mesh '{Name}' has {VertexCount} vertices, too many for 16-bit indices.");
        var r = new ushort[_indices.Length];
        for (int i = 0; i < r.Length; i++) r[i] = (ushort)_indices[i];
        return r;
    }

    /// <summary>Replaces the geometry in one go (arrays are taken, not copied).</summary>
    public void Set(Vector3[] positions, Vector3[] normals, Colour[]? colours, int[] indices)
    {
        Validate(positions, normals, colours, indices);
        _positions = positions;
        _normals = normals;
        _colours = colours ?? Filled(positions.Length, Colour.White);
        _indices = indices;
        MarkChanged();
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        Bounds = ComputeBounds(_positions);
        Version++;
    }

    /// <summary>Paints every vertex one colour.</summary>
    public Mesh Paint(Colour colour)
    {
        Array.Fill(_colours, colour);
        Version++;
        return this;
    }

    public Mesh Clone(string? name = null) =>
        new((Vector3[])_positions.Clone(), (Vector3[])_normals.Clone(), (Colour[])_colours.Clone(), (int[])_indices.Clone(), name ?? Name);

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";

    static Colour[] Filled(int n, Colour c)
    {
        var a = new Colour[n];
        Array.Fill(a, c);
        return a;
    }

    static void Validate(Vector3[] positions, Vector3[] normals, Colour[]? colours, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != positions.Length)
            throw new ArgumentException($"{normals.Length} normals for {positions.Length} positions.");
        if (colours != null && colours.Length != positions.Length)
            throw new ArgumentException($"{colours.Length} colours for {positions.Length} positions.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"{indices.Length} indices is not a whole number of triangles.");
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)positions.Length)
                throw new ArgumentException($"Index {indices[i]} at {i} is outside 0..{positions.Length - 1}.");
    }

    static Bounds ComputeBounds(Vector3[] positions)
    {
        if (positions.Length == 0) return default;
        var min = positions[0];
        var max = positions[0];
        for (int i = 1; i < positions.Length; i++)
        {
            min = Vector3.Min(min, positions[i]);
            max = Vector3.Max(max, positions[i]);
        }
        return new Bounds(min, max);
    }
}
