/*
 * Builds the roadside props: street lights, fences, cones, barriers, boom gates, road paint, ramps
 * and bridges. The public methods go through Cached, with sizes and paint written into the key, so
 * equal requests share one model. Solid parts go into one MeshBuilder, while lamp glow and road
 * paint get builders of their own and reach PropModel.From as separate surfaces. Props places the
 * finished models in a scene and adds what they lack, such as the lamp's light and the boom gate's
 * trigger.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Content;

public static partial class PropModels
{
    /// <summary>Height of a street lamp's bulb; the lamp hangs over its +Z side.</summary>
    public static readonly Vector3 StreetLightBulb = new(0f, 6.75f, 1.85f);

    /// <summary>A street light: pole at the origin, arm reaching 1.9 m along +Z (turn +Z toward the road).</summary>
    public static PropModel StreetLight() => Cached("streetlight", () =>
    {
        var b = new MeshBuilder();
        var glow = new MeshBuilder();
        MeshKit.Box(b, new Vector3(0f, 0.25f, 0f), new Vector3(0.42f, 0.5f, 0.42f), Palette.SteelDark, bottom: false);
        MeshKit.Cylinder(b, new Vector3(0f, 3.6f, 0f), 0.09f, 6.8f, Palette.Steel, 8);
        MeshKit.Beam(b, new Vector3(0f, 6.85f, -0.05f), new Vector3(0f, 7.05f, 1.7f), 0.1f, Palette.Steel);
        MeshKit.Box(b, new Vector3(0f, 7.0f, 1.85f), new Vector3(0.38f, 0.16f, 0.75f), Palette.SteelDark);
        // The panel sticks out 0.045 m beneath the hood, so it shows from the road.
        // StreetLightBulb, where Props hangs the light, lies 0.125 m under the panel; move them
        // together.
        MeshKit.Box(glow, new Vector3(0f, 6.9f, 1.85f), new Vector3(0.3f, 0.05f, 0.62f), Colour.White);
        return PropModel.From("Street light", b, glow: glow).Collide(new Vector3(0f, 1.5f, 0f), new Vector3(0.42f, 3f, 0.42f));
    });

    /// <summary>A fence along X from -length/2 to +length/2: posts about every 2.5 m and two rails.</summary>
    public static PropModel Fence(float length, bool wooden = false)
    {
        // Clamped before the key is made, so key and mesh agree. The key keeps two decimals, so
        // lengths that round to the same centimetre share whichever model was built first.
        length = MathF.Max(0.5f, length);
        return Cached($"fence{length:0.00}{wooden}", () =>
        {
            var b = new MeshBuilder();
            var post = wooden ? new Colour("#8a6a4c") : Palette.White;
            var rail = wooden ? new Colour("#9c7b5a") : new Colour("#e4e0d6");
            // Rounding up keeps the gaps at 2.5 m or less: 6 m gives 3 gaps and 4 posts, at x =
            // -3, -1, 1 and 3.
            int posts = Math.Max(2, (int)MathF.Ceiling(length / 2.5f) + 1);
            for (int i = 0; i < posts; i++)
            {
                float x = -length * 0.5f + length * i / (posts - 1);
                MeshKit.Box(b, new Vector3(x, 0.6f, 0f), new Vector3(0.12f, 1.2f, 0.12f), post, bottom: false);
            }
            MeshKit.Box(b, new Vector3(0f, 0.45f, 0f), new Vector3(length, 0.1f, 0.05f), rail);
            MeshKit.Box(b, new Vector3(0f, 0.95f, 0f), new Vector3(length, 0.1f, 0.05f), rail);
            return PropModel.From("Fence", b).Collide(new Vector3(0f, 0.6f, 0f), new Vector3(length, 1.2f, 0.2f));
        });
    }

    /// <summary>
    /// Both looks live in one cache entry. Only the near cone needs the collider, as Props.Place
    /// takes just meshes and distances from the far one.
    /// </summary>
    public static PropModel TrafficCone() => Cached("cone", () =>
        TrafficCone(10).Collide(new Vector3(0f, 0.375f, 0f), new Vector3(0.5f, 0.75f, 0.5f))
            .FarLook(TrafficCone(6), ConeFarDistance));

    /// <summary>Past this a cone stands under 16 px tall, 8 px across its foot: six sides read as round.</summary>
    public const float ConeFarDistance = 30f;

    static PropModel TrafficCone(int segments)
    {
        var b = new MeshBuilder();
        MeshKit.Box(b, new Vector3(0f, 0.025f, 0f), new Vector3(0.5f, 0.05f, 0.5f), new Colour("#d8521a"), bottom: false);
        MeshKit.Cone(b, new Vector3(0f, 0.4f, 0f), 0.2f, 0.7f, Palette.ConeOrange, segments, bottom: false);
        // A band must be wider than the cone at the band's lower edge, or orange shows through.
        // The cone narrows from 0.2 at y = 0.05 to nothing at 0.75, so at 0.36 its radius is 0.2 *
        // 0.39 / 0.7 = 0.111, just inside 0.115.
        MeshKit.Cylinder(b, new Vector3(0f, 0.42f, 0f), 0.115f, 0.12f, Palette.White, segments, caps: false);
        MeshKit.Cylinder(b, new Vector3(0f, 0.25f, 0f), 0.16f, 0.08f, Palette.White, segments, caps: false);
        return PropModel.From("Traffic cone", b);
    }

    /// <summary>A 2 m orange-and-white striped barrier across X on two legs.</summary>
    public static PropModel Barrier() => Cached("barrier", () =>
    {
        var b = new MeshBuilder();
        foreach (float x in stackalloc[] { -0.85f, 0.85f })
        {
            MeshKit.Beam(b, new Vector3(x, 0f, -0.3f), new Vector3(x, 1.05f, 0f), 0.07f, Palette.SteelDark);
            MeshKit.Beam(b, new Vector3(x, 0f, 0.3f), new Vector3(x, 1.05f, 0f), 0.07f, Palette.SteelDark);
        }
        for (int plank = 0; plank < 2; plank++)
        {
            float y = plank == 0 ? 0.9f : 0.5f;
            for (int i = 0; i < 5; i++)
            {
                float x = -0.8f + i * 0.4f;
                MeshKit.Box(b, new Vector3(x, y, 0f), new Vector3(0.4f, 0.28f, 0.06f), (i + plank) % 2 == 0 ? Palette.ConeOrange : Palette.White);
            }
        }
        return PropModel.From("Barrier", b).Collide(new Vector3(0f, 0.55f, 0f), new Vector3(2.0f, 1.1f, 0.5f));
    });

    /// <summary>Boom gate post and housing at the origin; the arm is <see cref="BoomGateArm"/>, hinged at (0, 1.05, 0).</summary>
    public static PropModel BoomGatePost() => Cached("boompost", () =>
    {
        var b = new MeshBuilder();
        MeshKit.Box(b, new Vector3(0f, 0.05f, 0f), new Vector3(0.8f, 0.1f, 0.8f), Palette.ConcreteDark, bottom: false);
        MeshKit.Box(b, new Vector3(0f, 0.55f, 0f), new Vector3(0.4f, 1.0f, 0.4f), Palette.White, bottom: false);
        MeshKit.Box(b, new Vector3(0f, 1.1f, 0f), new Vector3(0.55f, 0.45f, 0.55f), Palette.GateRed);
        MeshKit.Box(b, new Vector3(0f, 1.36f, 0f), new Vector3(0.6f, 0.06f, 0.6f), Palette.White);
        return PropModel.From("Boom gate post", b).Collide(new Vector3(0f, 0.7f, 0f), new Vector3(0.6f, 1.4f, 0.6f));
    });

    /// <summary>The arm of a boom gate along +X from its hinge, red and white, with a counterweight behind.</summary>
    public static PropModel BoomGateArm(float length)
    {
        // The arm has no collider, and Props.BoomGate takes only its Solid surface, so parts put
        // on another surface would not be drawn there.
        length = MathF.Max(1f, length);
        return Cached($"boomarm{length:0.00}", () =>
        {
            var b = new MeshBuilder();
            // Stripes stretch to fill the length evenly: 7 m gives 9.33, so 9 stripes of 0.778 m.
            // At 1 m the rounding gives 1, which the minimum raises to 2.
            int stripes = Math.Max(2, (int)MathF.Round(length / 0.75f));
            float w = length / stripes;
            for (int i = 0; i < stripes; i++)
                MeshKit.Box(b, new Vector3(0.3f + w * (i + 0.5f), 0f, 0f), new Vector3(w, 0.12f, 0.09f), i % 2 == 0 ? Palette.GateRed : Palette.White);
            MeshKit.Box(b, new Vector3(-0.5f, 0f, 0f), new Vector3(0.45f, 0.26f, 0.2f), Palette.SteelDark);
            // Crosses the hinge into the first stripe, which starts at 0.3. The arm therefore ends
            // at length + 0.3, and the trigger in Props.BoomGate is shifted by the same 0.3.
            MeshKit.Box(b, new Vector3(0.05f, 0f, 0f), new Vector3(0.6f, 0.08f, 0.07f), Palette.Steel);
            return PropModel.From("Boom gate arm", b);
        });
    }

    /// <summary>A painted straight-ahead arrow on the road, pointing +Z, 4 m long.</summary>
    public static PropModel RoadArrow() => Cached("roadarrow", () =>
    {
        var g = new MeshBuilder();
        MeshKit.FlatRect(g, new Vector3(0f, 0f, -0.7f), 0.35f, 2.6f, 0f, Palette.Paint);
        g.AddFlatTriangle(new Vector3(-0.75f, 0f, 0.6f), new Vector3(0.75f, 0f, 0.6f), new Vector3(0f, 0f, 2f), Vector3.UnitY, Palette.Paint);
        return PropModel.From("Road arrow", new MeshBuilder(), ground: g);
    });

    /// <summary>A painted bay outline: two sides and the back line (at +Z); the open end is at -Z.</summary>
    public static PropModel BayMarking(float width, float length, Colour? paint = null)
    {
        // Resolved before the key, so a null paint and an explicit Palette.Paint share one model.
        var col = paint ?? Palette.Paint;
        return Cached($"bay{width:0.00}x{length:0.00}{col.ToHex()}", () =>
        {
            var g = new MeshBuilder();
            const float line = 0.14f;
            float hw = width * 0.5f, hl = length * 0.5f;
            MeshKit.FlatRect(g, new Vector3(-hw, 0f, 0f), line, length, 0f, col);
            MeshKit.FlatRect(g, new Vector3(hw, 0f, 0f), line, length, 0f, col);
            // The side lines are centred on the bay's edges, so the back line is one line width
            // longer to close the corners: 2.74 m for a 2.6 m bay.
            MeshKit.FlatRect(g, new Vector3(0f, 0f, hl), width + line, line, 0f, col);
            return PropModel.From("Bay", new MeshBuilder(), ground: g);
        });
    }

    /// <summary>A row of <paramref name="count"/> bays side by side along X sharing their dividers, open at -Z.</summary>
    public static PropModel BayRow(int count, float width, float length, Colour? paint = null)
    {
        count = Math.Max(1, count);
        var col = paint ?? Palette.Paint;
        return Cached($"bayrow{count}x{width:0.00}x{length:0.00}{col.ToHex()}", () =>
        {
            var g = new MeshBuilder();
            const float line = 0.14f;
            // Bays share dividers, so there is one line more than bays: three bays of 2.6 m total
            // 7.8 m, with lines at -3.9, -1.3, 1.3 and 3.9.
            float total = count * width;
            for (int i = 0; i <= count; i++)
                MeshKit.FlatRect(g, new Vector3(-total * 0.5f + i * width, 0f, 0f), line, length, 0f, col);
            MeshKit.FlatRect(g, new Vector3(0f, 0f, length * 0.5f), total + line, line, 0f, col);
            return PropModel.From("Bay row", new MeshBuilder(), ground: g);
        });
    }

    /// <summary>A ramp rising toward +Z, with hazard stripes along its foot.</summary>
    public static PropModel Ramp(float width, float height, float length) => Cached($"ramp{width:0.0}{height:0.0}{length:0.0}", () =>
    {
        var b = new MeshBuilder();
        b.Wedge(new Vector3(0f, height * 0.5f, 0f), new Vector3(width, height, length), Quaternion.Identity, Palette.Concrete);
        // stripes on the slope near the foot
        float slope = MathF.Atan2(height, length);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -slope);
        int n = Math.Max(2, (int)(width / 0.6f));
        for (int i = 0; i < n; i++)
        {
            float x = -width * 0.5f + (i + 0.5f) * width / n;
            // 0.3 is half the stripe's length, measured along the slope, so its lower edge starts
            // at the foot; 0.01 is half its thickness and keeps it on the concrete. At 1.2 m high
            // and 6 m long, the centre is y = 0.069, z = -2.706.
            var c = new Vector3(x, 0.3f * MathF.Sin(slope) + 0.01f, -length * 0.5f + 0.3f * MathF.Cos(slope));
            MeshKit.Box(b, c, new Vector3(width / n, 0.02f, 0.6f), rot, i % 2 == 0 ? Palette.PaintYellow : Palette.Rubber, bottom: false);
        }
        return PropModel.From("Ramp", b);
    });

    /// <summary>A bridge deck along Z at <paramref name="height"/>, railings both sides, piers underneath.</summary>
    public static PropModel BridgeDeck(float width, float length, float height) => Cached($"bridge{width:0.0}{length:0.0}{height:0.0}", () =>
    {
        var b = new MeshBuilder();
        float hw = width * 0.5f, hl = length * 0.5f;
        // The slab's top lies at height. The extra 0.6 m of width carries a 0.3 m kerb on each
        // side.
        MeshKit.Box(b, new Vector3(0f, height - 0.35f, 0f), new Vector3(width + 0.6f, 0.7f, length), Palette.Concrete);
        MeshKit.Box(b, new Vector3(0f, height + 0.005f, 0f), new Vector3(width, 0.01f, length), Palette.Asphalt, bottom: false);
        // centre line
        for (float z = -hl + 1.5f; z < hl - 1.5f; z += 9f)
            MeshKit.Box(b, new Vector3(0f, height + 0.012f, z + 1.5f), new Vector3(0.15f, 0.01f, 3f), Palette.Paint, bottom: false);
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            float x = side * (hw + 0.15f);
            MeshKit.Box(b, new Vector3(x, height + 0.15f, 0f), new Vector3(0.3f, 0.3f, length), Palette.Kerb);
            // A length under 2 m would give one post, and z below would become 0 / 0, which is
            // NaN; hence at least two.
            int posts = Math.Max(2, (int)(length / 2f) + 1);
            for (int i = 0; i < posts; i++)
            {
                float z = -hl + 0.1f + (length - 0.2f) * i / (posts - 1);
                MeshKit.Box(b, new Vector3(x, height + 0.7f, z), new Vector3(0.1f, 0.8f, 0.1f), Palette.Steel, bottom: false);
            }
            MeshKit.Box(b, new Vector3(x, height + 1.1f, 0f), new Vector3(0.14f, 0.08f, length), Palette.White);
            MeshKit.Box(b, new Vector3(x, height + 0.75f, 0f), new Vector3(0.08f, 0.06f, length), Palette.Steel);
        }
        // One pier per full 15 m, at least one: 40 m gives 2, at z = -10 and 10. They fill the
        // space from the ground to the slab's underside, so height must exceed 0.7.
        int piers = Math.Max(1, (int)(length / 15f));
        for (int i = 0; i < piers; i++)
        {
            float z = -hl + length * (i + 0.5f) / piers;
            MeshKit.Box(b, new Vector3(0f, (height - 0.7f) * 0.5f, z), new Vector3(width * 0.5f, height - 0.7f, 1.4f), Palette.ConcreteDark, bottom: false);
        }
        var m = PropModel.From("Bridge", b);
        // the railings stand at deck height, so only what is on the deck meets them
        m.Collide(new Vector3(-(hw + 0.15f), height + 0.6f, 0f), new Vector3(0.3f, 1.2f, length));
        m.Collide(new Vector3(hw + 0.15f, height + 0.6f, 0f), new Vector3(0.3f, 1.2f, length));
        // The same formula as for the pier boxes above; change both together, or the colliders no
        // longer match what is seen.
        for (int i = 0; i < piers; i++)
            m.Collide(new Vector3(0f, (height - 0.7f) * 0.5f, -hl + length * (i + 0.5f) / piers), new Vector3(width * 0.5f, height - 0.7f, 1.4f));
        return m;
    });
}
