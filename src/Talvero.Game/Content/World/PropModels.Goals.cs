using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Content;

public static partial class PropModels
{
    /// <summary>A coin standing up, facing Z, centred on the origin (0.6 m radius).</summary>
    public static Mesh Coin() => Cached("coin", () =>
    {
        var b = new MeshBuilder();
        var face = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        MeshKit.Cylinder(b, Vector3.Zero, 0.6f, 0.12f, Palette.Gold, 16, face);
        MeshKit.Cylinder(b, Vector3.Zero, 0.42f, 0.17f, Palette.GoldLight, 16, face);
        MeshKit.Box(b, Vector3.Zero, new Vector3(0.12f, 0.42f, 0.2f), Palette.Gold);
        return PropModel.From("Coin", b);
    })[Surface.Solid]!;

    /// <summary>A ring standing upright facing Z, centred on the origin.</summary>
    public static Mesh CheckpointRing(float radius) => Cached($"ring{radius:0.00}", () =>
    {
        var b = new MeshBuilder();
        var stand = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        MeshKit.Ring(b, Vector3.Zero, radius, 0.22f, stand, Colour.White, 28);
        MeshKit.Ring(b, Vector3.Zero, radius - 0.45f, 0.07f, stand, new Colour(1f, 0.85f, 0.6f), 28);
        return PropModel.From("Checkpoint", b);
    })[Surface.Solid]!;

    /// <summary>A floating chevron pointing +Z.</summary>
    public static Mesh GuideArrow() => Cached("guidearrow", () =>
    {
        var b = new MeshBuilder();
        // two slanted bars meeting at the tip and trailing back from it (they used to spread forward from
        // the shaft's end, a fork rather than an arrow), and a shaft up to the tip
        var left = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        var right = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4f);
        MeshKit.Box(b, new Vector3(-0.42f, 0f, 0.45f), new Vector3(0.35f, 0.3f, 1.3f), left, Colour.White);
        MeshKit.Box(b, new Vector3(0.42f, 0f, 0.45f), new Vector3(0.35f, 0.3f, 1.3f), right, Colour.White);
        MeshKit.Box(b, new Vector3(0f, 0f, -0.2f), new Vector3(0.35f, 0.3f, 2f), Colour.White);
        return PropModel.From("Guide arrow", b);
    })[Surface.Solid]!;

    /// <summary>A unit box with its bottom at y 0 (scaled to the goal's size), both faces drawn by its material.</summary>
    public static Mesh GoalVolume() => Cached("goalvolume", () =>
    {
        var b = new MeshBuilder();
        MeshKit.Box(b, new Vector3(0f, 0.5f, 0f), Vector3.One, Colour.White, bottom: false);
        return PropModel.From("Goal volume", b);
    })[Surface.Solid]!;

    /// <summary>A full painted outline of a bay (all four sides), flat at y 0.</summary>
    public static Mesh GoalOutline(float width, float length) => Cached($"goaloutline{width:0.00}x{length:0.00}", () =>
    {
        var g = new MeshBuilder();
        const float line = 0.18f;
        float hw = width * 0.5f, hl = length * 0.5f;
        MeshKit.FlatRect(g, new Vector3(-hw, 0f, 0f), line, length + line, 0f, Colour.White);
        MeshKit.FlatRect(g, new Vector3(hw, 0f, 0f), line, length + line, 0f, Colour.White);
        MeshKit.FlatRect(g, new Vector3(0f, 0f, hl), width, line, 0f, Colour.White);
        MeshKit.FlatRect(g, new Vector3(0f, 0f, -hl), width, line, 0f, Colour.White);
        // a P in the middle of big bays reads as "park here"
        if (length >= 4f)
        {
            float s = MathF.Min(width, length) * 0.35f;
            MeshKit.FlatRect(g, new Vector3(-s * 0.35f, 0f, 0f), s * 0.16f, s, 0f, Colour.White);
            MeshKit.FlatRect(g, new Vector3(0f, 0f, s * 0.42f), s * 0.55f, s * 0.16f, 0f, Colour.White);
            MeshKit.FlatRect(g, new Vector3(0f, 0f, 0f), s * 0.55f, s * 0.16f, 0f, Colour.White);
            MeshKit.FlatRect(g, new Vector3(s * 0.27f, 0f, s * 0.21f), s * 0.16f, s * 0.5f, 0f, Colour.White);
        }
        return PropModel.From("Goal outline", g);
    })[Surface.Solid]!;
}
