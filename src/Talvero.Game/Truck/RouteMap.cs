using System.Drawing;
using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// A small map of the mission world, north up, toggled by the map key and the map button: the
/// roads, the river and the depot, the level's route, the next turn, the bay and the rig with
/// its heading, over the square of ground round the route, the bay and the rig. Drawn on the overlay while the level runs; nothing is laid out per frame.
/// </summary>
public sealed class RouteMap : Component
{
    /// <summary>The guide whose route, turn and bay the map shows.</summary>
    public GoalPointer? Pointer;

    /// <summary>The world the map covers (x, z).</summary>
    public static readonly Vector2 Min = new(-270f, -335f), Max = new(485f, 335f);
    /// <summary>
    /// Where the map sits and how big it is at most, in interface units (1920 wide at 16:9): beside
    /// the left button column, below the turn sign. It shrinks to <see cref="LeastSide"/> and then moves
    /// to the right of the rig rather than cover it; <see cref="RightMargin"/> keeps the swap buttons clear.
    /// </summary>
    public const float Left = 390f, Top = 275f, Side = 440f, LeastSide = 260f, RightMargin = 200f, Clearance = 24f, HomeMargin = 40f;

    /// <summary>The map's square as last drawn, its rim included (pixels; empty when not drawn).</summary>
    public RectangleF Drawn { get; private set; }
    bool _onRight;

    static readonly Colour Back = new(0.07f, 0.09f, 0.12f, 0.9f);
    static readonly Colour Road = new("#7b8591");
    static readonly Colour Bridge = new("#a88b64");
    static readonly Colour Lane = new("#6d7a5f");
    static readonly Colour Water = new("#2c5d8a");
    static readonly Colour Yard = new("#4a5058");
    static readonly Colour RouteLine = new("#38b6ff");
    static readonly Colour Turn = Colour.White;

    public bool Shown { get; private set; }

    public void Toggle() => Shown = !Shown;

    /// <summary>
    /// Whether the map is on screen now: shown, and the level running with its guide. It is drawn
    /// over everything, so it stands aside while a panel or the settings screen is up.
    /// </summary>
    public bool Visible => Shown && Pointer?.Display is { ActiveInHierarchy: true } && !PanelOpen();

    bool PanelOpen()
    {
        var ui = UiManager.instance;
        return ui != null && (ui.PausePannel is { ActiveInHierarchy: true } || ui.CompletePannel is { ActiveInHierarchy: true }
            || ui.FailPannel is { ActiveInHierarchy: true }) || SettingsScreen.IsOpenIn(World);
    }

    protected override void FrameTick()
    {
        if (!World.Input.MapPressed || SettingsScreen.IsOpenIn(World)) return;
        if (UiManager.instance?.PausePannel is { ActiveInHierarchy: true }) return;
        Toggle();
    }

    /// <summary>Metres of ground kept round the level's route, bay and rig, and the least the map shows.</summary>
    public const float Margin = 45f, LeastSpan = 200f;

    /// <summary>
    /// The square of ground the map shows: the level's route, its bay and the rig with some room round
    /// them, so a level played in one corner of the world fills the map instead of a corner of it.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) ViewOf(IReadOnlyList<Vector2> route, Vector2? bay, Vector2? rig)
    {
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        void Add(Vector2 p) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
        for (int i = 0; i < route.Count; i++) Add(route[i]);
        if (bay is { } b) Add(b);
        if (rig is { } r) Add(r);
        if (lo.X > hi.X) return (Min, Max);
        var world = Max - Min;
        float span = Math.Clamp(MathF.Max(MathF.Max(hi.X - lo.X, hi.Y - lo.Y) + 2f * Margin, LeastSpan), 0f, MathF.Max(world.X, world.Y));
        var centre = (lo + hi) * 0.5f;
        // slide the square back inside the world where the world is wide enough
        float half = span * 0.5f;
        float cx = world.X >= span ? Math.Clamp(centre.X, Min.X + half, Max.X - half) : (Min.X + Max.X) * 0.5f;
        float cy = world.Y >= span ? Math.Clamp(centre.Y, Min.Y + half, Max.Y - half) : (Min.Y + Max.Y) * 0.5f;
        return (new Vector2(cx - half, cy - half), new Vector2(cx + half, cy + half));
    }

    protected override void OnOverlay(Overlay overlay)
    {
        var pointer = Pointer;
        Drawn = RectangleF.Empty;
        if (!Visible || pointer == null) return;
        float k = UiSystem.ScaleFor(overlay.ScreenWidth, overlay.ScreenHeight);
        var (left, top, size) = Place(overlay.ScreenWidth, overlay.ScreenHeight, k, pointer.Vehicle?.GetComponent<DrivableVehicle>(), ref _onRight);
        float side = size * k, x0 = left * k, y0 = top * k;
        Drawn = new RectangleF(x0 - 10f * k, y0 - 10f * k, side + 20f * k, side + 20f * k);
        overlay.Claim(this, Drawn);
        Vector2? rig = pointer.Vehicle is { IsDestroyed: false } rv ? new Vector2(rv.Transform.Position.X, rv.Transform.Position.Z) : null;
        var (viewMin, viewMax) = ViewOf(pointer.Route, pointer.Bay, rig);
        float scale = side / MathF.Max(viewMax.X - viewMin.X, 1f);
        Vector2 P(Vector2 g) => new(x0 + (g.X - viewMin.X) * scale, y0 + (viewMax.Y - g.Y) * scale);
        var frame = new RectangleF(x0, y0, side, side);
        void Box(Vector2 groundA, Vector2 groundB, Colour c, float radius = 0f)
        {
            var a = P(groundA);
            var b = P(groundB);
            var r = RectangleF.FromLTRB(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
            r.Intersect(frame);
            if (r.Width > 0f && r.Height > 0f) overlay.Rect(r, c, radius);
        }
        void Segment(Vector2 groundA, Vector2 groundB, float width, Colour c)
        {
            // what lies off the map is cut away, widths kept clear of the frame
            var inner = RectangleF.Inflate(frame, -width * 0.5f, -width * 0.5f);
            if (Clip(P(groundA), P(groundB), inner, out var a, out var b)) overlay.Line(a, b, width, c, roundEnds: true);
        }

        overlay.Rect(Drawn, Back, 18f * k);
        Box(new Vector2(MissionMap.RiverMinX, Min.Y), new Vector2(MissionMap.RiverMaxX, Max.Y), Water);
        Box(new Vector2(MissionMap.DepotMinX, MissionMap.DepotMinZ), new Vector2(MissionMap.DepotMaxX, MissionMap.DepotMaxZ), Yard, 3f * k);
        var roads = MissionMap.Roads;
        for (int i = 0; i < roads.Count; i++)
        {
            var r = roads[i];
            var c = r.Kind switch { MissionRoadKind.Bridge => Bridge, MissionRoadKind.Lane => Lane, _ => Road };
            Segment(r.A, r.B, MathF.Max(3f * k, r.Width * scale), c);
        }

        var route = pointer.Route;
        for (int i = 1; i < route.Count; i++) Segment(route[i - 1], route[i], 4f * k, RouteLine);
        if (pointer.TargetIndex >= 0)
        {
            var t = P(pointer.Target);
            overlay.Rect(new RectangleF(t.X - 6f * k, t.Y - 6f * k, 12f * k, 12f * k), Turn, 6f * k);
        }
        if (pointer.Bay is { } bay)
        {
            var b = P(bay);
            overlay.Rect(new RectangleF(b.X - 9f * k, b.Y - 9f * k, 18f * k, 18f * k), UiStyle.Green, 3f * k);
        }
        if (pointer.Vehicle is { IsDestroyed: false } v)
        {
            var pos = v.Transform.Position;
            var fwd = v.Transform.Forward;
            var heading = new Vector2(fwd.X, -fwd.Z);
            if (heading.LengthSquared() < 1e-6f) heading = -Vector2.UnitY;
            heading = Vector2.Normalize(heading);
            var at = P(new Vector2(pos.X, pos.Z));
            // the rig as a short bar along its heading, its nose marked
            overlay.Line(at - heading * 9f * k, at + heading * 9f * k, 10f * k, UiStyle.Amber, roundEnds: true);
            overlay.Rect(new RectangleF(at.X + heading.X * 9f * k - 3f * k, at.Y + heading.Y * 9f * k - 3f * k, 6f * k, 6f * k), Colour.White, 3f * k);
        }
        overlay.Label(new RectangleF(x0, y0 - 4f * k, side, 30f * k), "MAP", 22f * k, UiStyle.Muted, TextAlignment.Left, bold: true);
    }

    /// <summary>
    /// The map's corner and side in interface units: left of the rig, as large as the room there
    /// allows; right of it when the left has less than <see cref="LeastSide"/> and the right has more.
    /// It goes back left once there is room there again, with a margin, so it does not hop as the view swings.
    /// </summary>
    public static (float Left, float Top, float Side) Place(float screenWidth, float screenHeight, float k, DrivableVehicle? rig, ref bool onRight)
    {
        float uw = screenWidth / k, uh = screenHeight / k;
        float tallest = MathF.Max(LeastSide, MathF.Min(Side, uh - Top - 260f));
        Span<RectangleF> outline = stackalloc RectangleF[2];
        int n = rig != null ? RigOnScreen.Rectangles(rig, screenWidth, screenHeight, outline) : 0;
        // the room either side of the rig where it crosses the map's band, in interface units
        float rigLeft = uw, rigRight = 0f;
        for (int i = 0; i < n; i++)
        {
            var r = outline[i];
            if (r.Bottom / k < Top - 10f || r.Top / k > Top + tallest + 10f) continue;
            rigLeft = MathF.Min(rigLeft, r.Left / k);
            rigRight = MathF.Max(rigRight, r.Right / k);
        }
        float leftRoom = rigLeft - Clearance - 10f - Left;
        float rightStart = MathF.Max(rigRight + Clearance + 10f, Left);
        float rightRoom = uw - RightMargin - 10f - rightStart;
        // left is home: back there once it has room again, with a margin so the map does not hop
        if (onRight ? leftRoom >= LeastSide + HomeMargin : leftRoom < LeastSide && rightRoom > leftRoom) onRight = !onRight;
        float side = Math.Clamp(onRight ? rightRoom : leftRoom, LeastSide, tallest);
        return onRight ? (uw - RightMargin - 10f - side, Top, side) : (Left, Top, side);
    }

    /// <summary>The part of the segment a-b inside <paramref name="r"/> (Liang-Barsky); false when none is.</summary>
    public static bool Clip(Vector2 a, Vector2 b, RectangleF r, out Vector2 from, out Vector2 to)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        bool Edge(float p, float q)
        {
            if (p == 0f) return q >= 0f;
            float t = q / p;
            if (p < 0f) { if (t > t1) return false; if (t > t0) t0 = t; }
            else { if (t < t0) return false; if (t < t1) t1 = t; }
            return true;
        }
        from = to = a;
        if (!Edge(-d.X, a.X - r.Left) || !Edge(d.X, r.Right - a.X) || !Edge(-d.Y, a.Y - r.Top) || !Edge(d.Y, r.Bottom - a.Y)) return false;
        from = a + d * t0;
        to = a + d * t1;
        return true;
    }
}
