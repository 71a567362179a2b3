using System.Globalization;
using System.Numerics;
using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// The HUD compass: an arrow that turns toward the level's parking goal as the drawing camera sees it,
/// and the distance to it in metres, so a bay behind the buildings can still be found.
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

    protected override void LateFrameTick()
    {
        var goal = Goal();
        var vehicle = VehicleSceneManager.Of(World).ActivePlayerVehicle?.Object ?? GameController.instance?.CurrentTruck;
        bool show = goal != null && vehicle != null && !vehicle.IsDestroyed && !TimeController.isGameOver
                    && (ShownWith == null || ShownWith.ActiveInHierarchy);
        if (Display != null && Display.ActiveSelf != show) Display.SetActive(show);
        if (!show) return;

        var from = vehicle!.Transform.Position;
        var to = goal!.Transform.Position;
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        // the camera that draws, so the arrow also reads right during an intro's other views
        var cam = Camera.Drawing(World);
        var forward = cam != null ? cam.Object.Transform.Forward : vehicle.Transform.Forward;
        var f = new Vector2(forward.X, forward.Z);
        if (f.LengthSquared() < 1e-6f) f = Vector2.UnitY;
        // +x is to the right of +z: the cross term is positive for a goal on the right
        Bearing = MathF.Atan2(f.Y * d.X - f.X * d.Y, f.X * d.X + f.Y * d.Y);
        // a positive turn about z is anticlockwise on screen
        if (Arrow != null) Arrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -Bearing);

        int metres = Math.Min((int)MathF.Round(d.Length()), MaxShown - 1);
        if (metres != _shownMetres)
        {
            _shownMetres = metres;
            if (Distance != null) Distance.Content = Metres[metres];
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
        foreach (var child in o.Children)
        {
            var found = ShownGoal(child);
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
