using System.Drawing;
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// A small map of the mission world, north up, toggled by the map key and the map button: the
/// roads, the river and the depot, the level's route, the next turn, the bay and the rig with
/// its heading. Drawn on the overlay while the level runs; nothing is laid out per frame.
/// </summary>
public sealed class RouteMap : Component
{
    /// <summary>The guide whose route, turn and bay the map shows.</summary>
    public GoalPointer? Pointer;

    /// <summary>The world the map covers (x, z).</summary>
    public static readonly Vector2 Min = new(-270f, -335f), Max = new(485f, 335f);
    /// <summary>Where the map sits and how big it is, in 1080-high screen units.</summary>
    public const float Left = 390f, Top = 190f, Side = 440f;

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

    /// <summary>Screen position of a ground point, for a map whose top-left is (x0, y0) at <paramref name="scale"/> pixels a metre.</summary>
    public static Vector2 ToScreen(Vector2 ground, float x0, float y0, float scale) =>
        new(x0 + (ground.X - Min.X) * scale, y0 + (Max.Y - ground.Y) * scale);

    protected override void OnOverlay(Overlay overlay)
    {
        var pointer = Pointer;
        if (!Visible || pointer == null) return;
        float k = overlay.ScreenHeight / 1080f;
        float side = Side * k, x0 = Left * k, y0 = Top * k;
        var span = Max - Min;
        float scale = side / MathF.Max(span.X, span.Y);
        // centre the world's box in the square
        float ox = x0 + (side - span.X * scale) * 0.5f, oy = y0 + (side - span.Y * scale) * 0.5f;
        Vector2 P(Vector2 g) => ToScreen(g, ox, oy, scale);

        overlay.Rect(new RectangleF(x0 - 10f * k, y0 - 10f * k, side + 20f * k, side + 20f * k), Back, 18f * k);
        var riverTop = P(new Vector2(MissionMap.RiverMinX, Max.Y));
        overlay.Rect(new RectangleF(riverTop.X, oy, (MissionMap.RiverMaxX - MissionMap.RiverMinX) * scale, span.Y * scale), Water);
        var depot = P(new Vector2(MissionMap.DepotMinX, MissionMap.DepotMaxZ));
        overlay.Rect(new RectangleF(depot.X, depot.Y, (MissionMap.DepotMaxX - MissionMap.DepotMinX) * scale,
            (MissionMap.DepotMaxZ - MissionMap.DepotMinZ) * scale), Yard, 3f * k);
        var roads = MissionMap.Roads;
        for (int i = 0; i < roads.Count; i++)
        {
            var r = roads[i];
            var c = r.Kind switch { MissionRoadKind.Bridge => Bridge, MissionRoadKind.Lane => Lane, _ => Road };
            overlay.Line(P(r.A), P(r.B), MathF.Max(3f * k, r.Width * scale), c, roundEnds: true);
        }

        var route = pointer.Route;
        for (int i = 1; i < route.Count; i++) overlay.Line(P(route[i - 1]), P(route[i]), 4f * k, RouteLine, roundEnds: true);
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
}
