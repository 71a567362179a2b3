using System.Globalization;
using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// The HUD compass: an arrow that turns, as the drawing camera sees it, toward the next turn of the
/// level's route (the bay itself on the last piece, or on a level without a route), and the distance
/// there along the route in metres, so the player takes the turns the roads need.
/// Shown while the level runs and has a goal.
/// </summary>
public sealed class GoalPointer : Component
{
    public const string GoalName = "ParkPoint";

    /// <summary>The pill holding arrow and distance; hidden when there is nothing to point at.</summary>
    public SceneObject? Display;
    public Transform? Arrow;
    public Text? Distance;
    /// <summary>Shown only while this is (the countdown: on while the level runs).</summary>
    public SceneObject? ShownWith;

    const int MaxShown = 1000;
    static readonly string[] Metres = MakeMetres();

    SceneObject? _goal;
    float _lookAgain;
    int _shownMetres = -1;

    /// <summary>Clockwise angle on screen from straight up to the goal, radians (for tests).</summary>
    public float Bearing { get; private set; }

    public int ShownMetres => _shownMetres;

    /// <summary>Where the arrow points on the ground (x, z), and which route point that is (-1: the bay, no route).</summary>
    public Vector2 Target { get; private set; }
    public int TargetIndex { get; private set; } = -1;
    /// <summary>The bay shown now (x, z), or none while the pointer is hidden.</summary>
    public Vector2? Bay { get; private set; }
    /// <summary>The vehicle the pointer guides (the one driven now).</summary>
    public SceneObject? Vehicle { get; private set; }

    // the route of the vehicle being driven: its start, then its route points
    readonly List<Vector2> _route = new();
    readonly HashSet<int> _stops = new();
    SceneObject? _routeOf;
    int _piece;

    /// <summary>The route the arrow follows for the vehicle now driven (empty: none).</summary>
    public IReadOnlyList<Vector2> Route => _route;

    protected override void LateFrameTick()
    {
        var goal = Goal();
        var vehicle = VehicleSceneManager.Of(World).ActivePlayerVehicle?.Object ?? GameController.instance?.CurrentTruck;
        bool show = goal != null && vehicle != null && !vehicle.IsDestroyed && !TimeController.isGameOver
                    && (ShownWith == null || ShownWith.ActiveInHierarchy);
        if (Display != null && Display.ActiveSelf != show) Display.SetActive(show);
        Vehicle = show ? vehicle : null;
        if (!show)
        {
            Bay = null;
            return;
        }

        var from = vehicle!.Transform.Position;
        var at = new Vector2(from.X, from.Z);
        var bay = goal!.Transform.Position;
        Bay = new Vector2(bay.X, bay.Z);
        FollowRouteOf(vehicle);
        float along;
        if (_route.Count >= 2)
        {
            var t = RouteGuide.NextTurn(_route, at, ref _piece, _stops);
            // the last point is where the route ends in the bay: show the bay itself there
            bool last = t.Index == _route.Count - 1;
            Target = last ? new Vector2(bay.X, bay.Z) : t.Point;
            TargetIndex = t.Index;
            along = t.Distance;
        }
        else
        {
            Target = new Vector2(bay.X, bay.Z);
            TargetIndex = -1;
            along = Vector2.Distance(at, Target);
        }
        var d = Target - at;
        // the camera that draws, so the arrow also reads right during an intro's other views
        var cam = Camera.Drawing(World);
        var forward = cam != null ? cam.Object.Transform.Forward : vehicle.Transform.Forward;
        var f = new Vector2(forward.X, forward.Z);
        if (f.LengthSquared() < 1e-6f) f = Vector2.UnitY;
        // +x is to the right of +z: the cross term is positive for a goal on the right
        Bearing = MathF.Atan2(f.Y * d.X - f.X * d.Y, f.X * d.X + f.Y * d.Y);
        // a positive turn about z is anticlockwise on screen
        if (Arrow != null) Arrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Bearing);

        int metres = Math.Min((int)MathF.Round(along), MaxShown - 1);
        if (metres != _shownMetres)
        {
            _shownMetres = metres;
            if (Distance != null) Distance.Content = Metres[metres];
        }
    }

    /// <summary>Takes the route of the level's leg for this vehicle when the driven vehicle changes.</summary>
    void FollowRouteOf(SceneObject vehicle)
    {
        if (_routeOf == vehicle) return;
        _routeOf = vehicle;
        _route.Clear();
        _stops.Clear();
        _piece = 0;
        var root = GameController.instance?.level;
        var def = root?.GetComponent<LevelSource>()?.Definition;
        if (def == null) return;
        // the first vehicle of levels 1 to 10 is the mission's own truck, not one of the level's list
        var list = root!.GetComponent<LevelVehicles>();
        int i = list == null ? 0 : list.Vehicles.IndexOf(vehicle);
        if (i < 0 || i >= def.Legs.Count) return;
        var leg = def.Legs[i];
        if (leg.Route.Count == 0) return;
        // from where the vehicle stands as it is handed over
        var p0 = vehicle.Transform.Position;
        _route.Add(new Vector2(p0.X, p0.Z));
        bool reverse = false;
        foreach (var p in leg.Route)
        {
            // a stop, or a change between driving on and reversing, is a turn of its own
            if (p.StopSeconds > 0f || p.Reverse != reverse) _stops.Add(p.Reverse != reverse ? _route.Count - 1 : _route.Count);
            reverse = p.Reverse;
            _route.Add(new Vector2(p.X, p.Z));
        }
    }

    SceneObject? Goal()
    {
        // a level with several vehicles shows one goal at a time: follow the one shown
        if (_goal != null && !_goal.IsDestroyed && _goal.ActiveInHierarchy) return _goal;
        _goal = null;
        // a level without a bay (or not built yet) is looked at again twice a second, not every frame
        _lookAgain -= World.Clock.UnscaledDeltaTime;
        if (_lookAgain > 0f) return null;
        _lookAgain = 0.5f;
        _goal = ShownGoal(GameController.instance?.level);
        return _goal;
    }

    static SceneObject? ShownGoal(SceneObject? o)
    {
        if (o == null || !o.ActiveInHierarchy) return null;
        if (o.Name == GoalName) return o;
        // by index: an enumerator through the read-only list would be a new object for every object looked at
        for (int i = 0; i < o.ChildCount; i++)
        {
            var found = ShownGoal(o.GetChild(i));
            if (found != null) return found;
        }
        return null;
    }

    static string[] MakeMetres()
    {
        var a = new string[MaxShown];
        for (int i = 0; i < MaxShown; i++) a[i] = i.ToString(CultureInfo.InvariantCulture) + " m";
        return a;
    }
}
