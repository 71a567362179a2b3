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

    /// <summary>A tyre with a rim, hub and spokes, turning about X, centred on the hub; the rim faces <paramref name="outward"/> (+1 right, -1 left).</summary>
    public static Mesh Wheel(float radius, float width, float outward = 1f, Colour? rim = null)
    {
        var rimColour = rim ?? Rim;
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, radius, width, AlongX, Tyre, 18);
        float face = outward * width * 0.5f;
        b.Cylinder(new Vector3(face + outward * 0.005f, 0f, 0f), radius * 0.62f, 0.02f, AlongX, rimColour, 16);
        b.Cylinder(new Vector3(face + outward * 0.02f, 0f, 0f), radius * 0.18f, 0.04f, AlongX, Dark, 10);
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5f;
            var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a);
            b.Box(new Vector3(face + outward * 0.015f, 0f, 0f) + dir * radius * 0.38f,
                new Vector3(0.02f, radius * 0.42f, radius * 0.12f), rot, Dark);
        }
        return b.Build("Wheel");
    }

    // ---- car ---------------------------------------------------------------------------

    public static Mesh CarBody(VehicleSpec s, VehicleStyle style, bool lightBar)
    {
        var b = new MeshBuilder();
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
        b.Box(new Vector3(0f, 0.46f, -halfL - 0.02f), new Vector3(0.5f, 0.12f, 0.02f), new Colour("#e8e8e8")); // plate
        if (lightBar)
        {
            b.Box(new Vector3(-0.28f, 1.48f, cabZ), new Vector3(0.5f, 0.1f, 0.25f), new Colour("#2a6df4"));
            b.Box(new Vector3(0.28f, 1.48f, cabZ), new Vector3(0.5f, 0.1f, 0.25f), new Colour("#e5484d"));
        }
        return b.Build("CarBody");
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

    /// <summary>A round tank along Z with end caps, bands, a walkway and a ladder.</summary>
    public static void Tank(MeshBuilder b, float centreY, float radius, float rear, float front, Colour paint, Colour bands, bool chrome)
    {
        float len = front - rear;
        float mid = (front + rear) * 0.5f;
        var body = chrome ? Colour.Lerp(paint, Chrome, 0.4f) : paint;
        b.Cylinder(new Vector3(0f, centreY, mid), radius, len, AlongZ, body, 20);
        // domed ends
        b.Add(Primitives.Sphere(1f, 18, 8), new Vector3(0f, centreY, front), Quaternion.Identity, new Vector3(radius, radius, radius * 0.35f), body);
        b.Add(Primitives.Sphere(1f, 18, 8), new Vector3(0f, centreY, rear), Quaternion.Identity, new Vector3(radius, radius, radius * 0.35f), body);
        int count = Math.Max(2, (int)(len / 2.6f));
        for (int i = 0; i <= count; i++)
        {
            float z = rear + 0.3f + (len - 0.6f) * i / count;
            b.Cylinder(new Vector3(0f, centreY, z), radius + 0.03f, 0.12f, AlongZ, bands, 20);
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
