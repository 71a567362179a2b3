using System.Numerics;
using Talvero.Engine;

namespace Talvero.Vehicles;

/// <summary>
/// Generated low-poly looks: flat colours per part, enough parts that each vehicle reads at a glance.
/// Every mesh has its origin on the ground under the vehicle's middle (wheels: at the hub), +Z forward.
/// </summary>
public static class VehicleMeshes
{
    public static readonly Colour Glass = new("#24303c");
    public static readonly Colour Tyre = new("#1b1b1d");
    public static readonly Colour Rim = new("#c3c8ce");
    public static readonly Colour Chrome = new("#d9dde2");
    public static readonly Colour Dark = new("#2a2c30");
    public static readonly Colour Frame = new("#3a3d42");
    public static readonly Colour HeadLamp = new("#fff4cf");
    public static readonly Colour TailLamp = new("#7a1414");
    public static readonly Colour Amber = new("#f5a623");

    static readonly Quaternion AlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
    static readonly Quaternion AlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    // ---- wheels ----------------------------------------------------------------------

    const int TyreSegments = 18;

    /// <summary>
    /// A tyre with a rim, hub and spokes, turning about X, centred on the hub; the rim faces <paramref name="outward"/> (+1 right, -1 left).
    /// Only faces that can show are built: the rim, hub and spokes sit on the tyre's outer face, so their
    /// backs and the rim's thin edge are left out, and the caps are plain polygons.
    /// </summary>
    /// <param name="spokes">False for a plain wheel (a flat hub cap on the rim), about 40% fewer triangles: for wheels that never turn.</param>
    public static Mesh Wheel(float radius, float width, float outward = 1f, Colour? rim = null, bool spokes = true)
    {
        var rimColour = rim ?? Rim;
        var b = new MeshBuilder();
        float face = outward * width * 0.5f;
        AddTyre(b, radius, width);
        // rim and hub proud of the tyre's face, then the spokes on the rim
        WheelDisc(b, face + outward * 0.008f, radius * 0.62f, 16, outward, rimColour);
        if (!spokes)
        {
            WheelDisc(b, face + outward * 0.016f, radius * 0.22f, 8, outward, Dark);
            return b.Build("Wheel");
        }
        WheelBand(b, face, face + outward * 0.04f, radius * 0.18f, 10, Dark);
        WheelDisc(b, face + outward * 0.04f, radius * 0.18f, 10, outward, Dark);
        for (int i = 0; i < 5; i++)
            Spoke(b, MathF.Tau * i / 5f, face + outward * 0.008f, face + outward * 0.028f, radius * 0.17f, radius * 0.59f, radius * 0.06f, outward, Dark);
        return b.Build("Wheel");
    }

    /// <summary>Segments round a wheel seen from afar (10 px across or less): its outline still reads round.</summary>
    public const int FarWheelSegments = 8;

    /// <summary>
    /// A plain wheel (see <see cref="Wheel"/>) for drawing from afar: the same tyre, rim and hub cap,
    /// the same size and colours, in <see cref="FarWheelSegments"/> (or <paramref name="segments"/>) segments;
    /// without <paramref name="hub"/>, from where the hub cap is under a pixel.
    /// </summary>
    public static Mesh FarWheel(float radius, float width, float outward = 1f, Colour? rim = null, int segments = FarWheelSegments, bool hub = true)
    {
        var b = new MeshBuilder();
        float face = outward * width * 0.5f;
        AddTyre(b, radius, width, segments);
        WheelDisc(b, face + outward * 0.008f, radius * 0.62f, segments, outward, rim ?? Rim);
        if (hub) WheelDisc(b, face + outward * 0.016f, radius * 0.22f, 6, outward, Dark);
        return b.Build("Far wheel");
    }

    /// <summary>A plain tyre, the inner one of a twin pair: its rim faces the outer tyre and never shows.</summary>
    public static Mesh TwinTyre(float radius, float width)
    {
        var b = new MeshBuilder();
        AddTyre(b, radius, width);
        return b.Build("Twin tyre");
    }

    static void AddTyre(MeshBuilder b, float radius, float width, int segments = TyreSegments)
    {
        float h = width * 0.5f;
        WheelBand(b, -h, h, radius, segments, Tyre);
        WheelDisc(b, h, radius, segments, 1f, Tyre);
        WheelDisc(b, -h, radius, segments, -1f, Tyre);
    }

    static Vector3 OnCircle(float x, float radius, float angle) => new(x, MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);

    /// <summary>A flat polygon across X at <paramref name="x"/>, facing +X or -X by the sign of <paramref name="facing"/>.</summary>
    static void WheelDisc(MeshBuilder b, float x, float radius, int segments, float facing, Colour colour)
    {
        var n = new Vector3(MathF.Sign(facing), 0f, 0f);
        int first = b.VertexCount;
        for (int i = 0; i < segments; i++)
            b.AddVertex(OnCircle(x, radius, MathF.Tau * i / segments), n, colour);
        // corners by rising angle wind towards +X
        for (int i = 1; i < segments - 1; i++)
            if (facing > 0f) b.AddTriangle(first, first + i, first + i + 1);
            else b.AddTriangle(first, first + i + 1, first + i);
    }

    /// <summary>The round side of a cylinder along X from <paramref name="x0"/> to <paramref name="x1"/>, smooth, facing out, no caps.</summary>
    static void WheelBand(MeshBuilder b, float x0, float x1, float radius, int segments, Colour colour)
    {
        if (x1 < x0) (x0, x1) = (x1, x0);
        int first = b.VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var n = OnCircle(0f, 1f, a);
            b.AddVertex(OnCircle(x0, radius, a), n, colour);
            b.AddVertex(OnCircle(x1, radius, a), n, colour);
        }
        for (int i = 0; i < segments; i++)
        {
            int a0 = first + 2 * i, a1 = a0 + 1;
            int b0 = first + 2 * ((i + 1) % segments), b1 = b0 + 1;
            // (a0, b0, b1): along the rising angle, then towards +X: faces outwards
            b.AddTriangle(a0, b0, b1);
            b.AddTriangle(a0, b1, a1);
        }
    }

    /// <summary>
    /// A spoke across the rim at <paramref name="angle"/>: its outer face, two sides and outer end (its back
    /// lies on the rim and its inner end in the hub).
    /// </summary>
    static void Spoke(MeshBuilder b, float angle, float xBack, float xFront, float from, float to, float halfWidth, float outward, Colour colour)
    {
        var dir = OnCircle(0f, 1f, angle);
        var side = OnCircle(0f, 1f, angle + MathF.PI / 2f);
        var x = new Vector3(xFront, 0f, 0f);
        var xb = new Vector3(xBack, 0f, 0f);
        var n = new Vector3(MathF.Sign(outward), 0f, 0f);
        b.AddFlatQuad(x + dir * from - side * halfWidth, x + dir * to - side * halfWidth, x + dir * to + side * halfWidth, x + dir * from + side * halfWidth, n, colour);
        for (int s = -1; s <= 1; s += 2)
        {
            var o = side * (s * halfWidth);
            b.AddFlatQuad(xb + dir * from + o, xb + dir * to + o, x + dir * to + o, x + dir * from + o, side * s, colour);
        }
        b.AddFlatQuad(xb + dir * to - side * halfWidth, xb + dir * to + side * halfWidth, x + dir * to + side * halfWidth, x + dir * to - side * halfWidth, dir, colour);
    }

    // ---- car ---------------------------------------------------------------------------

    public static Mesh CarBody(VehicleSpec s, VehicleStyle style, bool lightBar) => CarBody(s, style, lightBar, distant: false);

    /// <summary>
    /// A parked car's body for drawing from afar: the same boxes without the faces that never
    /// show from above the car's floor (undersides, faces inside another box).
    /// </summary>
    public static Mesh DistantCarBody(VehicleSpec s, VehicleStyle style) => CarBody(s, style, lightBar: false, distant: true);

    static Mesh CarBody(VehicleSpec s, VehicleStyle style, bool lightBar, bool distant)
    {
        var b = new BoxCollector(distant);
        var paint = style.Paint;
        float w = s.Width, l = s.Length, halfL = l * 0.5f;
        // lower body, bonnet and boot in one, sills darker
        b.Box(new Vector3(0f, 0.56f, 0f), new Vector3(w, 0.58f, l - 0.1f), paint);
        b.Box(new Vector3(0f, 0.3f, 0f), new Vector3(w - 0.06f, 0.14f, l - 0.5f), Dark);
        // bumpers
        b.Box(new Vector3(0f, 0.42f, halfL - 0.02f), new Vector3(w - 0.04f, 0.22f, 0.14f), style.Trim);
        b.Box(new Vector3(0f, 0.42f, -halfL + 0.02f), new Vector3(w - 0.04f, 0.22f, 0.14f), style.Trim);
        // greenhouse: glass box with a painted roof and pillars
        float cabZ = -0.25f, cabLen = 2.2f;
        b.Box(new Vector3(0f, 1.1f, cabZ), new Vector3(w - 0.2f, 0.5f, cabLen), Glass);
        b.Box(new Vector3(0f, 1.38f, cabZ - 0.05f), new Vector3(w - 0.16f, 0.07f, cabLen - 0.5f), paint);
        for (int sx = -1; sx <= 1; sx += 2)
        {
            b.Box(new Vector3(sx * (w * 0.5f - 0.11f), 1.1f, cabZ + cabLen * 0.5f - 0.12f), new Vector3(0.07f, 0.52f, 0.1f), paint);
            b.Box(new Vector3(sx * (w * 0.5f - 0.11f), 1.1f, cabZ - cabLen * 0.5f + 0.12f), new Vector3(0.07f, 0.52f, 0.18f), paint);
            b.Box(new Vector3(sx * (w * 0.5f - 0.11f), 1.1f, cabZ), new Vector3(0.07f, 0.5f, 0.08f), paint);
            // mirrors
            b.Box(new Vector3(sx * (w * 0.5f + 0.08f), 0.98f, cabZ + cabLen * 0.5f - 0.05f), new Vector3(0.16f, 0.1f, 0.07f), paint);
            // lamps
            b.Box(new Vector3(sx * (w * 0.5f - 0.3f), 0.7f, halfL - 0.04f), new Vector3(0.36f, 0.12f, 0.06f), HeadLamp);
            b.Box(new Vector3(sx * (w * 0.5f - 0.28f), 0.72f, -halfL + 0.04f), new Vector3(0.34f, 0.12f, 0.06f), TailLamp);
        }
        b.Box(new Vector3(0f, 0.55f, halfL - 0.01f), new Vector3(0.7f, 0.14f, 0.05f), Dark);                // grille
        b.Box(new Vector3(0f, 0.46f, -halfL - 0.065f), new Vector3(0.5f, 0.12f, 0.03f), new Colour("#e8e8e8")); // plate, on the bumper's face
        if (lightBar)
        {
            b.Box(new Vector3(-0.28f, 1.48f, cabZ), new Vector3(0.5f, 0.1f, 0.25f), new Colour("#2a6df4"));
            b.Box(new Vector3(0.28f, 1.48f, cabZ), new Vector3(0.5f, 0.1f, 0.25f), new Colour("#e5484d"));
        }
        return b.Build(distant ? "Distant car body" : "CarBody");
    }

    /// <summary>
    /// Boxes into one mesh; with <c>plain</c> it leaves out each face that looks straight down and
    /// each face lying wholly inside another of the boxes: neither can show from above the floor.
    /// </summary>
    sealed class BoxCollector
    {
        readonly bool _plain;
        readonly List<(Vector3 Center, Vector3 Size, Colour Colour)> _boxes = new();
        readonly MeshBuilder _b = new();

        public BoxCollector(bool plain) => _plain = plain;

        public void Box(Vector3 center, Vector3 size, Colour colour)
        {
            if (_plain) _boxes.Add((center, size, colour));
            else _b.Box(center, size, colour);
        }

        public Mesh Build(string name)
        {
            if (!_plain) return _b.Build(name);
            const float Inside = 0.002f;
            for (int i = 0; i < _boxes.Count; i++)
            {
                var (c, size, colour) = _boxes[i];
                var box = Primitives.Box(size, colour);
                var placed = new int[box.VertexCount];
                Array.Fill(placed, -1);
                int Vertex(int v) => placed[v] >= 0 ? placed[v] : placed[v] = _b.AddVertex(box.Positions[v] + c, box.Normals[v], colour);
                for (int t = 0; t < box.IndexCount; t += 3)
                {
                    var pa = box.Positions[box.Indices[t]] + c;
                    var pb = box.Positions[box.Indices[t + 1]] + c;
                    var pc = box.Positions[box.Indices[t + 2]] + c;
                    if (box.Normals[box.Indices[t]].Y < -0.99f) continue;
                    bool hidden = false;
                    for (int k = 0; k < _boxes.Count && !hidden; k++)
                    {
                        if (k == i) continue;
                        var lo = _boxes[k].Center - _boxes[k].Size * 0.5f + new Vector3(Inside);
                        var hi = _boxes[k].Center + _boxes[k].Size * 0.5f - new Vector3(Inside);
                        hidden = Within(pa, lo, hi) && Within(pb, lo, hi) && Within(pc, lo, hi);
                    }
                    if (hidden) continue;
                    _b.AddTriangle(Vertex(box.Indices[t]), Vertex(box.Indices[t + 1]), Vertex(box.Indices[t + 2]));
                }
            }
            return _b.Build(name);
        }

        static bool Within(Vector3 p, Vector3 lo, Vector3 hi) =>
            p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    // ---- trucks ------------------------------------------------------------------------

    /// <summary>A truck cab at the front of a vehicle of length <paramref name="length"/>; returns the cab's rear Z.</summary>
    public static float TruckCab(MeshBuilder b, VehicleSpec s, VehicleStyle style, float length)
    {
        var paint = style.Paint;
        float w = s.Width, front = length * 0.5f;
        float bonnet = style.Cab == CabShape.Bonnet ? 1.3f : 0f;
        float cabLen = style.Cab == CabShape.HighRoof ? 2.5f : 2.1f;
        float cabFront = front - bonnet;
        float cabRear = cabFront - cabLen;
        float floor = 1.0f, roof = style.Cab == CabShape.HighRoof ? 3.7f : 3.2f;
        float cz = (cabFront + cabRear) * 0.5f;
        b.Box(new Vector3(0f, (floor + roof) * 0.5f, cz), new Vector3(w, roof - floor, cabLen), paint);
        // windscreen and side windows
        float winLow = floor + (roof - floor) * 0.52f, winHigh = MathF.Min(roof - 0.2f, floor + 2.05f);
        b.Box(new Vector3(0f, (winLow + winHigh) * 0.5f, cabFront + 0.01f), new Vector3(w - 0.3f, winHigh - winLow, 0.04f), Glass);
        b.Box(new Vector3(0f, (winLow + winHigh) * 0.5f, cabFront - 0.75f), new Vector3(w + 0.02f, winHigh - winLow, 1.1f), Glass);
        // trim stripe, bumper, grille, steps
        b.Box(new Vector3(0f, floor + 0.35f, cz), new Vector3(w + 0.02f, 0.12f, cabLen + 0.02f), style.Trim);
        b.Box(new Vector3(0f, 0.7f, front + 0.02f), new Vector3(w, 0.4f, 0.2f), Frame);
        if (bonnet > 0f)
        {
            b.Box(new Vector3(0f, floor + 0.55f, cabFront + bonnet * 0.5f), new Vector3(w - 0.35f, 1.1f, bonnet), paint);
            b.Box(new Vector3(0f, floor + 0.5f, front + 0.01f), new Vector3(w - 0.6f, 0.8f, 0.05f), Chrome);
            b.Box(new Vector3(0f, floor + 1.12f, cabFront + bonnet * 0.5f), new Vector3(w - 0.4f, 0.05f, bonnet - 0.1f), style.Trim);
        }
        else
        {
            b.Box(new Vector3(0f, floor + 0.45f, cabFront + 0.02f), new Vector3(w - 0.6f, 0.6f, 0.04f), Chrome);
        }
        for (int sx = -1; sx <= 1; sx += 2)
        {
            b.Box(new Vector3(sx * (w * 0.5f - 0.35f), 0.85f, front + 0.11f), new Vector3(0.42f, 0.16f, 0.05f), HeadLamp);
            b.Box(new Vector3(sx * (w * 0.5f + 0.02f), 0.55f, cabFront - 0.5f), new Vector3(0.12f, 0.1f, 0.5f), Frame);
            // mirror on an arm
            b.Box(new Vector3(sx * (w * 0.5f + 0.2f), winHigh - 0.1f, cabFront - 0.05f), new Vector3(0.4f, 0.05f, 0.05f), Frame);
            b.Box(new Vector3(sx * (w * 0.5f + 0.4f), winHigh - 0.35f, cabFront - 0.05f), new Vector3(0.1f, 0.55f, 0.14f), Dark);
            // exhaust stack behind the cab
            if (sx > 0 || style.Cab == CabShape.Bonnet)
                b.Cylinder(new Vector3(sx * (w * 0.5f - 0.12f), roof + 0.1f - 0.9f, cabRear - 0.15f), 0.09f, roof - floor + 0.9f, Quaternion.Identity, Chrome, 10);
        }
        b.Box(new Vector3(0f, roof + 0.04f, cabFront - 0.15f), new Vector3(w - 0.1f, 0.08f, 0.35f), style.Trim); // visor
        if (style.Cab == CabShape.HighRoof)
            b.Box(new Vector3(0f, roof - 0.2f, cz), new Vector3(w + 0.03f, 0.4f, cabLen - 0.4f), style.Trim);
        b.Box(new Vector3(-0.5f, roof + 0.12f, cz), new Vector3(0.3f, 0.12f, 0.2f), Amber);
        b.Box(new Vector3(0.5f, roof + 0.12f, cz), new Vector3(0.3f, 0.12f, 0.2f), Amber);
        return cabRear;
    }

    /// <summary>Frame rails, mudguards and side tanks between <paramref name="rear"/> and <paramref name="front"/>.</summary>
    public static void Chassis(MeshBuilder b, VehicleSpec s, float rear, float front, float fuelTankZ)
    {
        float w = s.Width;
        float len = front - rear;
        float mid = (front + rear) * 0.5f;
        b.Box(new Vector3(-0.45f, 0.75f, mid), new Vector3(0.18f, 0.3f, len), Frame);
        b.Box(new Vector3(0.45f, 0.75f, mid), new Vector3(0.18f, 0.3f, len), Frame);
        b.Box(new Vector3(0f, 0.92f, mid), new Vector3(1.1f, 0.05f, len), Frame);
        for (int sx = -1; sx <= 1; sx += 2)
            b.Cylinder(new Vector3(sx * (w * 0.5f - 0.3f), 0.75f, fuelTankZ), 0.28f, 1.1f, AlongZ, Chrome, 12);
        b.Box(new Vector3(0f, 0.6f, rear + 0.05f), new Vector3(w - 0.1f, 0.18f, 0.1f), Amber);
    }

    public static void Mudguard(MeshBuilder b, float x, float z, float radius, float width, float length)
    {
        b.Box(new Vector3(x, radius * 2f + 0.1f, z), new Vector3(width + 0.05f, 0.06f, length), Dark);
    }

    static readonly Mesh Dome = UnitDome(20, 4);

    /// <summary>Half a unit sphere towards +Z, smooth, its rim a circle of <paramref name="segments"/> corners on the XY plane.</summary>
    static Mesh UnitDome(int segments, int rings)
    {
        var b = new MeshBuilder();
        var white = Colour.White;
        // ring 0 is the tip; each ring below it has its own corners
        int tip = b.AddVertex(Vector3.UnitZ, Vector3.UnitZ, white);
        for (int r = 1; r <= rings; r++)
        {
            float lat = MathF.PI * 0.5f * r / rings;
            for (int i = 0; i < segments; i++)
            {
                float lon = MathF.Tau * i / segments;
                var p = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Sin(lat) * MathF.Sin(lon), MathF.Cos(lat));
                b.AddVertex(p, p, white);
            }
        }
        int Corner(int ring, int i) => 1 + (ring - 1) * segments + i % segments;
        // rising longitude winds towards +Z seen from outside the tip
        for (int i = 0; i < segments; i++)
            b.AddTriangle(tip, Corner(1, i), Corner(1, i + 1));
        for (int r = 1; r < rings; r++)
            for (int i = 0; i < segments; i++)
            {
                b.AddTriangle(Corner(r, i), Corner(r + 1, i), Corner(r + 1, i + 1));
                b.AddTriangle(Corner(r, i), Corner(r + 1, i + 1), Corner(r, i + 1));
            }
        return b.Build("Dome");
    }

    /// <summary>A round tank along Z with end caps, bands, a walkway and a ladder.</summary>
    public static void Tank(MeshBuilder b, float centreY, float radius, float rear, float front, Colour paint, Colour bands, bool chrome)
    {
        float len = front - rear;
        float mid = (front + rear) * 0.5f;
        var body = chrome ? Colour.Lerp(paint, Chrome, 0.4f) : paint;
        // the barrel's ends lie under the domes
        b.Add(Primitives.Cylinder(radius, len, 20, caps: false), new Vector3(0f, centreY, mid), AlongZ, body);
        // domed ends: only the half outside the barrel
        b.Add(Dome, new Vector3(0f, centreY, front), Quaternion.Identity, new Vector3(radius, radius, radius * 0.35f), body);
        b.Add(Dome, new Vector3(0f, centreY, rear), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), new Vector3(radius, radius, radius * 0.35f), body);
        int count = Math.Max(2, (int)(len / 2.6f));
        for (int i = 0; i <= count; i++)
        {
            // a ring round the barrel: its caps would lie almost wholly inside it
            float z = rear + 0.3f + (len - 0.6f) * i / count;
            b.Add(Primitives.Cylinder(radius + 0.03f, 0.12f, 20, caps: false), new Vector3(0f, centreY, z), AlongZ, bands);
        }
        b.Box(new Vector3(0f, centreY + radius + 0.05f, mid), new Vector3(0.5f, 0.05f, len * 0.8f), Frame);
        for (int i = 0; i < 3; i++)
            b.Cylinder(new Vector3(0f, centreY + radius + 0.12f, rear + len * (0.25f + 0.25f * i)), 0.22f, 0.14f, Quaternion.Identity, Dark, 12);
        b.Box(new Vector3(0.35f, centreY, rear - radius * 0.3f), new Vector3(0.05f, radius * 2f, 0.05f), Chrome);
        b.Box(new Vector3(-0.35f, centreY, rear - radius * 0.3f), new Vector3(0.05f, radius * 2f, 0.05f), Chrome);
    }

    /// <summary>A rigid truck: cab, chassis and a small tank body.</summary>
    public static Mesh TruckBody(VehicleSpec s, VehicleStyle style, Colour tankPaint)
    {
        var b = new MeshBuilder();
        float l = s.Length;
        float cabRear = TruckCab(b, s, style, l);
        Chassis(b, s, -l * 0.5f, l * 0.5f - 0.1f, cabRear - 0.8f);
        Tank(b, 2.15f, 1.05f, -l * 0.5f + 0.45f, cabRear - 0.55f, tankPaint, style.Trim, true);
        // tank cradles
        for (int i = 0; i < 3; i++)
        {
            float z = -l * 0.5f + 1f + i * (cabRear - 0.5f - (-l * 0.5f + 1f)) / 2f;
            b.Box(new Vector3(0f, 1.1f, z), new Vector3(1.9f, 0.3f, 0.25f), Frame);
        }
        AddTail(b, s.Width, -l * 0.5f);
        return b.Build("TruckBody");
    }

    /// <summary>A convoy truck: cab, long flat deck with stakes and a tow frame.</summary>
    public static Mesh ConvoyBody(VehicleSpec s, VehicleStyle style)
    {
        var b = new MeshBuilder();
        float l = s.Length;
        float cabRear = TruckCab(b, s, style, l);
        Chassis(b, s, -l * 0.5f, l * 0.5f - 0.1f, cabRear - 0.8f);
        float deckFront = cabRear - 0.3f, deckRear = -l * 0.5f + 0.2f;
        float mid = (deckFront + deckRear) * 0.5f;
        b.Box(new Vector3(0f, 1.15f, mid), new Vector3(s.Width, 0.2f, deckFront - deckRear), style.Trim);
        for (int sx = -1; sx <= 1; sx += 2)
            for (int i = 0; i < 4; i++)
                b.Box(new Vector3(sx * (s.Width * 0.5f - 0.06f), 1.6f, deckRear + 0.3f + i * (deckFront - deckRear - 0.6f) / 3f), new Vector3(0.1f, 0.9f, 0.1f), Frame);
        b.Box(new Vector3(0f, 2.0f, deckFront - 0.1f), new Vector3(s.Width, 1.6f, 0.15f), Frame); // headboard
        b.Box(new Vector3(0f, 1.2f, deckRear - 0.4f), new Vector3(0.3f, 0.3f, 0.8f), Amber);    // tow frame
        AddTail(b, s.Width, -l * 0.5f);
        return b.Build("ConvoyBody");
    }

    /// <summary>A tractor unit: cab, short chassis, fifth wheel.</summary>
    public static Mesh TractorBody(VehicleSpec s, VehicleStyle style)
    {
        var b = new MeshBuilder();
        float l = s.Length;
        float cabRear = TruckCab(b, s, style, l);
        Chassis(b, s, -l * 0.5f, l * 0.5f - 0.1f, cabRear - 0.6f);
        b.Cylinder(new Vector3(0f, 1.05f, s.HitchZ), 0.75f, 0.12f, Quaternion.Identity, Dark, 16);
        b.Box(new Vector3(0f, 1.0f, cabRear - 0.3f), new Vector3(s.Width - 0.4f, 0.4f, 0.3f), Frame);
        return b.Build("TractorBody");
    }

    /// <summary>The trailer's frame, landing legs, side guards and rear bumper (the tank is a separate body).</summary>
    public static Mesh TrailerChassis(VehicleSpec s)
    {
        var b = new MeshBuilder();
        float l = s.TrailerLength, w = s.TrailerWidth;
        float front = l * 0.5f, rear = -l * 0.5f;
        b.Box(new Vector3(-0.45f, 1.05f, 0f), new Vector3(0.2f, 0.3f, l), Frame);
        b.Box(new Vector3(0.45f, 1.05f, 0f), new Vector3(0.2f, 0.3f, l), Frame);
        b.Box(new Vector3(0f, 1.22f, 0f), new Vector3(w - 0.2f, 0.06f, l), Frame);
        for (int sx = -1; sx <= 1; sx += 2)
        {
            b.Box(new Vector3(sx * 0.7f, 0.6f, front - 3.2f), new Vector3(0.12f, 0.9f, 0.12f), Dark);          // landing legs
            b.Box(new Vector3(sx * (w * 0.5f - 0.05f), 0.7f, 0f), new Vector3(0.05f, 0.1f, l * 0.45f), Chrome); // side guard
        }
        b.Box(new Vector3(0f, 0.98f, s.TrailerHitchZ), new Vector3(1.0f, 0.1f, 1.0f), Dark);
        AddTail(b, w, rear);
        return b.Build("TrailerChassis");
    }

    /// <summary>A tank body for the trailer, in trailer coordinates.</summary>
    public static Mesh TankerBody(VehicleSpec s, TankerStyle style)
    {
        var b = new MeshBuilder();
        float l = s.TrailerLength;
        Tank(b, 2.35f, 1.15f, -l * 0.5f + 0.55f, l * 0.5f - 0.5f, style.Paint, style.Bands, style.Chrome);
        for (int i = 0; i < 4; i++)
            b.Box(new Vector3(0f, 1.3f, -l * 0.5f + 1.5f + i * (l - 3f) / 3f), new Vector3(2.0f, 0.2f, 0.3f), Frame);
        return b.Build("TankerBody");
    }

    static void AddTail(MeshBuilder b, float w, float rear)
    {
        b.Box(new Vector3(0f, 0.62f, rear - 0.05f), new Vector3(w - 0.1f, 0.14f, 0.1f), Frame);
        for (int sx = -1; sx <= 1; sx += 2)
            b.Box(new Vector3(sx * (w * 0.5f - 0.3f), 0.8f, rear - 0.08f), new Vector3(0.4f, 0.16f, 0.05f), TailLamp);
    }

    // ---- lamps shown when lit ------------------------------------------------------------

    /// <summary>Two lamps at the rear corners, drawn in front of the tail lamps when lit.</summary>
    public static Mesh RearLamps(float width, float rearZ, float y, float inset, float lampWidth)
    {
        var b = new MeshBuilder();
        for (int sx = -1; sx <= 1; sx += 2)
            b.Box(new Vector3(sx * (width * 0.5f - inset), y, rearZ - 0.1f), new Vector3(lampWidth, 0.14f, 0.03f), Colour.White);
        return b.Build("RearLamps");
    }

    /// <summary>Two lamps at the front corners (headlamps when lit), just proud of the unlit ones.</summary>
    public static Mesh FrontLamps(float width, float frontZ, float y, float inset, float lampWidth, float lampHeight)
    {
        var b = new MeshBuilder();
        for (int sx = -1; sx <= 1; sx += 2)
            b.Box(new Vector3(sx * (width * 0.5f - inset), y, frontZ + 0.02f), new Vector3(lampWidth, lampHeight, 0.03f), Colour.White);
        return b.Build("FrontLamps");
    }

    /// <summary>
    /// One side's indicator lamps: a small block on the corner at the front (when <paramref name="frontZ"/>
    /// is given) and at the rear, each showing to the side as well; <paramref name="side"/> -1 left, +1 right.
    /// </summary>
    public static Mesh Indicators(float width, float? frontZ, float? rearZ, float y, int side)
    {
        var b = new MeshBuilder();
        float x = side * (width * 0.5f - 0.06f);
        if (frontZ is { } f) b.Box(new Vector3(x, y, f - 0.04f), new Vector3(0.16f, 0.12f, 0.12f), Colour.White);
        if (rearZ is { } r) b.Box(new Vector3(x, y, r + 0.02f), new Vector3(0.16f, 0.12f, 0.12f), Colour.White);
        return b.Build("Indicators");
    }

    // ---- bike and rider ---------------------------------------------------------------------

    public static Mesh BikeFrame(VehicleSpec s, VehicleStyle style)
    {
        var b = new MeshBuilder();
        var paint = style.Paint;
        float r = s.WheelRadius;
        b.Box(new Vector3(0f, r + 0.35f, 0.12f), new Vector3(0.3f, 0.28f, 0.55f), paint);                  // fuel tank
        b.Box(new Vector3(0f, r + 0.18f, -0.05f), new Vector3(0.28f, 0.3f, 0.5f), Dark);                     // engine
        b.Box(new Vector3(0f, r + 0.4f, -0.42f), new Vector3(0.26f, 0.1f, 0.6f), new Colour("#151515"));      // seat
        b.Box(new Vector3(0f, r + 0.3f, -0.78f), new Vector3(0.24f, 0.14f, 0.35f), paint);                   // tail
        b.Box(new Vector3(0f, r + 0.32f, -0.97f), new Vector3(0.16f, 0.08f, 0.04f), TailLamp);
        b.Add(Primitives.Box(0.05f, 0.05f, 1f), Matrix4x4.CreateRotationX(-0.35f) * Matrix4x4.CreateTranslation(0.1f, r + 0.02f, -0.45f), Frame);
        b.Add(Primitives.Box(0.05f, 0.05f, 1f), Matrix4x4.CreateRotationX(-0.35f) * Matrix4x4.CreateTranslation(-0.1f, r + 0.02f, -0.45f), Frame);
        // forks, headlamp, bars
        b.Add(Primitives.Box(0.05f, 0.75f, 0.05f), Matrix4x4.CreateRotationX(-0.42f) * Matrix4x4.CreateTranslation(0.09f, r + 0.3f, s.FrontAxleZ - 0.12f), Chrome);
        b.Add(Primitives.Box(0.05f, 0.75f, 0.05f), Matrix4x4.CreateRotationX(-0.42f) * Matrix4x4.CreateTranslation(-0.09f, r + 0.3f, s.FrontAxleZ - 0.12f), Chrome);
        b.Box(new Vector3(0f, r + 0.55f, s.FrontAxleZ - 0.2f), new Vector3(0.2f, 0.16f, 0.1f), HeadLamp);
        b.Box(new Vector3(0f, r + 0.67f, s.FrontAxleZ - 0.3f), new Vector3(0.7f, 0.04f, 0.04f), Chrome);
        b.Cylinder(new Vector3(0.18f, r - 0.05f, -0.45f), 0.06f, 0.7f, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f - 0.15f), Chrome, 8); // exhaust
        b.Box(new Vector3(0f, r + 0.05f, s.FrontAxleZ), new Vector3(0.14f, 0.05f, 0.5f), paint);            // front guard
        return b.Build("BikeFrame");
    }

    /// <summary>A seated rider in a helmet, hands on the bars.</summary>
    public static Mesh Rider(VehicleSpec s, Colour jacket, Colour helmet)
    {
        var b = new MeshBuilder();
        float seat = s.WheelRadius + 0.45f;
        var trousers = new Colour("#2b3645");
        b.Add(Primitives.Box(0.38f, 0.6f, 0.24f), Matrix4x4.CreateRotationX(0.45f) * Matrix4x4.CreateTranslation(0f, seat + 0.32f, -0.3f), jacket);
        b.Sphere(new Vector3(0f, seat + 0.75f, -0.1f), 0.15f, helmet, 12, 8);
        b.Box(new Vector3(0f, seat + 0.75f, 0.03f), new Vector3(0.2f, 0.07f, 0.04f), Glass);
        for (int sx = -1; sx <= 1; sx += 2)
        {
            b.Add(Primitives.Box(0.09f, 0.09f, 0.55f), Matrix4x4.CreateRotationX(0.5f) * Matrix4x4.CreateTranslation(sx * 0.22f, seat + 0.42f, 0.02f), jacket);   // arms
            b.Add(Primitives.Box(0.13f, 0.13f, 0.5f), Matrix4x4.CreateRotationX(-0.2f) * Matrix4x4.CreateTranslation(sx * 0.17f, seat + 0.05f, -0.15f), trousers); // thighs
            b.Add(Primitives.Box(0.11f, 0.45f, 0.11f), Matrix4x4.CreateRotationX(0.35f) * Matrix4x4.CreateTranslation(sx * 0.2f, seat - 0.2f, 0.02f), trousers);  // shins
            b.Box(new Vector3(sx * 0.2f, seat - 0.42f, 0.08f), new Vector3(0.1f, 0.08f, 0.2f), Dark);                                                          // boots
        }
        return b.Build("Rider");
    }
}
