/*
 * Builds the trees, bushes, rocks and grass, and holds the cache that the prop methods share. A
 * public method asks Cached for a model by key; on a miss, Cached runs a build function that fills
 * a MeshBuilder and wraps it with PropModel.From. The cache is one dictionary for the whole
 * partial class, so a key must be unique across it and carry the inputs that change the shape.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Content;

/// <summary>
/// A new kind needs its own arm in PropModels.Tree, or it falls to the default and comes out as a
/// poplar.
/// </summary>
public enum TreeKind { Pine, Round, Poplar }

/// <summary>The props' geometry, built once and shared (models of a given size are cached).</summary>
public static partial class PropModels
{
    /// <summary>
    /// Go through Cached to use this: a Dictionary may not be read while another thread writes to
    /// it.
    /// </summary>
    static readonly Dictionary<string, PropModel> Cache = new();

    /// <summary>
    /// make runs outside the lock, so a slow build does not hold up lookups of other models. Two
    /// threads can therefore build the same key at once.
    /// </summary>
    static PropModel Cached(string key, Func<PropModel> make)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var m)) return m;
        }
        var made = make();
        lock (Cache)
        {
            // Another thread may have stored this key during the build. Its model wins and this
            // one is dropped, so callers share one instance.
            if (Cache.TryGetValue(key, out var m)) return m;
            Cache[key] = made;
            return made;
        }
    }

    public static PropModel Tree(TreeKind kind) => kind switch
    {
        TreeKind.Pine => Cached("pine", BuildPine),
        TreeKind.Round => Cached("round", BuildRoundTree),
        _ => Cached("poplar", BuildPoplar),
    };

    static PropModel BuildPine()
    {
        var b = new MeshBuilder();
        MeshKit.Cylinder(b, new Vector3(0f, 0.8f, 0f), 0.22f, 1.6f, Palette.Trunk, 6, caps: false); // its ends lie in the ground and in the leaves
        MeshKit.Cone(b, new Vector3(0f, 2.6f, 0f), 1.9f, 2.6f, Palette.Pine, 7);
        MeshKit.Cone(b, new Vector3(0f, 3.9f, 0f), 1.5f, 2.3f, Palette.PineLight, 7);
        MeshKit.Cone(b, new Vector3(0f, 5.1f, 0f), 1.05f, 2.0f, Palette.Pine, 7);
        // The collider is a post 0.6 m wide and 3 m high, far slimmer than the leaf cones, so only
        // the middle of the tree is solid. The view block, 1.5 to 5.1 m up, covers the leaves.
        return PropModel.From("Pine", b).Collide(new Vector3(0f, 1.5f, 0f), new Vector3(0.6f, 3f, 0.6f))
            .BlockView(new Vector3(0f, 3.3f, 0f), new Vector3(2.4f, 3.6f, 2.4f));
    }

    static PropModel BuildRoundTree()
    {
        var b = new MeshBuilder();
        MeshKit.Cylinder(b, new Vector3(0f, 1.3f, 0f), 0.25f, 2.6f, Palette.Trunk, 6, caps: false); // its ends lie in the ground and in the leaves
        MeshKit.Blob(b, new Vector3(0f, 3.7f, 0f), new Vector3(2.0f, 1.7f, 2.0f), Palette.Leaves, 7);
        MeshKit.Blob(b, new Vector3(0.9f, 4.4f, 0.4f), new Vector3(1.3f, 1.1f, 1.3f), Palette.LeavesLight, 5);
        MeshKit.Blob(b, new Vector3(-0.8f, 4.2f, -0.5f), new Vector3(1.2f, 1.0f, 1.2f), Palette.Leaves, 5);
        return PropModel.From("Round tree", b).Collide(new Vector3(0f, 1.5f, 0f), new Vector3(0.7f, 3f, 0.7f))
            .BlockView(new Vector3(0f, 3.9f, 0f), new Vector3(3f, 2.8f, 3f));
    }

    static PropModel BuildPoplar()
    {
        var b = new MeshBuilder();
        MeshKit.Cylinder(b, new Vector3(0f, 0.7f, 0f), 0.18f, 1.4f, Palette.Trunk, 6, caps: false); // its ends lie in the ground and in the leaves
        MeshKit.Blob(b, new Vector3(0f, 4.0f, 0f), new Vector3(1.05f, 3.2f, 1.05f), Palette.Poplar, 7);
        return PropModel.From("Poplar", b).Collide(new Vector3(0f, 1.5f, 0f), new Vector3(0.5f, 3f, 0.5f))
            .BlockView(new Vector3(0f, 4f, 0f), new Vector3(1.5f, 4.6f, 1.5f));
    }

    public static PropModel Bush() => Cached("bush", () =>
    {
        var b = new MeshBuilder();
        MeshKit.Blob(b, new Vector3(0f, 0.45f, 0f), new Vector3(1.0f, 0.75f, 1.0f), Palette.Leaves, 6);
        MeshKit.Blob(b, new Vector3(0.6f, 0.35f, 0.3f), new Vector3(0.6f, 0.5f, 0.6f), Palette.LeavesLight, 5);
        return PropModel.From("Bush", b);
    });

    /// <summary>One of three rock shapes (any integer picks one); big rocks get a collider from the caller.</summary>
    public static PropModel Rock(int variant) => Cached("rock" + ((variant % 3 + 3) % 3), () =>
    {
        // The same reduction as in the key, so variants that share a key share a shape: -1 gives 2
        // and 4 gives 1.
        int v = (variant % 3 + 3) % 3;
        var sphere = Primitives.Sphere(1f, 6 + v, 4);
        var b = new MeshBuilder();
        var ps = sphere.Positions;
        var ix = sphere.Indices;
        var col = v == 1 ? new Colour("#9a958c") : Palette.Rock;
        for (int i = 0; i < ix.Length; i += 3)
        {
            var a = Jitter(ps[ix[i]], v);
            var c1 = Jitter(ps[ix[i + 1]], v);
            var c2 = Jitter(ps[ix[i + 2]], v);
            var n = Vector3.Cross(c1 - a, c2 - a);
            // Triangles with next to no area are dropped, as normalizing a zero vector gives NaN.
            if (n.LengthSquared() < 1e-12f) continue;
            n = Vector3.Normalize(n);
            // flat shading that also faces outward
            if (Vector3.Dot(n, a + c1 + c2) < 0f) n = -n;
            float shade = 0.9f + 0.1f * n.Y;
            b.AddTriangle(a, c1, c2, n, n, n, MeshKit.Shade(col, shade));
        }
        return PropModel.From("Rock", b);
    });

    static Vector3 Jitter(Vector3 p, int variant)
    {
        // the same corner always moves the same way, so the facets stay closed
        int hx = (int)MathF.Round(p.X * 1000f), hy = (int)MathF.Round(p.Y * 1000f), hz = (int)MathF.Round(p.Z * 1000f);
        // These products overflow int and wrap, which is harmless in a hash; checked arithmetic
        // would throw here.
        uint h = (uint)(hx * 73856093 ^ hy * 19349663 ^ hz * 83492791 ^ (variant + 1) * 2654435761u);
        h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
        float k = 0.78f + (h & 0xFFFF) / 65535f * 0.4f;
        var q = p * k;
        // Flattens the rock and lifts it. With k between 0.78 and 1.18, the sphere's lowest point
        // ends 0.25 to 0.53 m below the ground, so no gap shows underneath.
        q.Y = q.Y * 0.7f + 0.3f;
        return q;
    }

    public static PropModel GrassTuft() => Cached("tuft", () =>
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 4; i++)
        {
            float a = i * 1.571f + 0.3f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var side = new Vector3(-dir.Z, 0f, dir.X) * 0.06f;
            var root = dir * 0.08f;
            var tip = dir * (0.25f + (i % 3) * 0.06f) + new Vector3(0f, 0.45f + (i % 2) * 0.15f, 0f);
            var col = i % 2 == 0 ? Palette.GrassDark : Palette.Leaves;
            var n = Vector3.Normalize(Vector3.Cross(tip - root, side));
            if (n.Y < 0f) n = -n;
            // The blade is added twice with opposite normals, so each side is lit by its own.
            b.AddTriangle(root - side, root + side, tip, n, n, n, col);
            b.AddTriangle(root - side, root + side, tip, -n, -n, -n, col);
        }
        return PropModel.From("Grass tuft", b).HideFrom(GrassHideDistance);
    });

    /// <summary>Past this a grass blade (12 cm wide) is under a pixel across: tufts are left out.</summary>
    public const float GrassHideDistance = 80f;
}
