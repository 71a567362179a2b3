using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// Plays a whole level as a player would: drives each vehicle by its route once it is handed
/// the controls, waits while the driving controls are hidden, and presses a station's fill
/// button a moment after it shows.
/// </summary>
public sealed class LevelAutopilotDriver : Component
{
    /// <summary>Seconds a fill button is shown before it is pressed (the stations start by themselves after 5).</summary>
    public float PressAfter = 1f;

    public LevelVehicles? Level;
    readonly Dictionary<SceneObject, RouteFollower> _followers = new();
    readonly Dictionary<SceneObject, float> _shown = new();

    /// <summary>The route followers made so far, by vehicle.</summary>
    public IReadOnlyDictionary<SceneObject, RouteFollower> Followers => _followers;

    /// <summary>How many fill buttons it has pressed.</summary>
    public int Presses { get; private set; }

    protected override void FrameTick()
    {
        var level = Level;
        var def = level?.Definition;
        if (level == null || def == null) return;
        bool controls = GameController.instance?.CarController is not { } c || c.ActiveInHierarchy;
        for (int i = 0; i < level.Vehicles.Count && i < def.Legs.Count; i++)
        {
            var v = level.Vehicles[i];
            var leg = def.Legs[i];
            if (v.IsDestroyed || leg.Station != null || leg.Route.Count == 0) continue;
            if (!_followers.TryGetValue(v, out var follower))
            {
                if (!v.ActiveInHierarchy || !controls) continue;
                follower = LevelAutopilot.Attach(v, leg);
                _followers[v] = follower;
            }
            if (follower.Enabled != controls)
            {
                follower.Enabled = controls;
                if (!controls) Release(v);
            }
        }
        var ui = UiManager.instance;
        if (ui != null)
        {
            Press(ui.fillBtn);
            Press(ui.fillbtn2);
            Press(ui.fullpumpbtn);
        }
    }

    /// <summary>Hands off the pedals, as a player's hands leave hidden controls.</summary>
    static void Release(SceneObject v)
    {
        var d = v.GetComponent<DrivableVehicle>();
        if (d == null) return;
        d.Throttle = d.Brake = d.Steer = 0f;
        d.Handbrake = false;
    }

    void Press(SceneObject? button)
    {
        if (button == null) return;
        if (!button.ActiveInHierarchy) { _shown.Remove(button); return; }
        float t = (_shown.TryGetValue(button, out var s) ? s : 0f) + World.Clock.DeltaTime;
        _shown[button] = t;
        if (t < PressAfter) return;
        _shown.Remove(button);
        var b = button.GetComponent<Button>();
        if (b == null) return;
        b.Click();
        Presses++;
    }
}
