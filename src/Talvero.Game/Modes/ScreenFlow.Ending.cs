using Talvero.Engine;
using Talvero.Vehicles;

namespace Talvero.Game;

/// <summary>
/// A level's end, one step a frame. What must not be lost happens at once (the reward, the unlock,
/// the state, the countdown stopped, the vehicle frozen): the store writes it out at the end of that
/// frame. The report, the panel and the objects switched on and off follow on the next frames, each
/// its own frame, because every one of them touches memory that steady play has left cold and,
/// together, they made the slowest frame of a level. The flow's buttons wait until the last step
/// has run, so no click acts on a panel that is not complete.
/// </summary>
public abstract partial class ScreenFlow
{
    /// <summary>What an end does after its first frame, each step in a frame of its own.</summary>
    protected enum EndStep : byte
    {
        /// <summary>The vehicle that reached its goal frozen (its control was taken at once).</summary>
        Freeze,
        /// <summary>The parking image and coin burst over the parked vehicle (and an end camera taking over).</summary>
        ShowParkedCue,
        /// <summary>One object switched on and another off together: the end camera for the driving one, the controls, the goal reached.</summary>
        Switch,
        ReportSuccess,
        ReportFail,
        ReportTimeUp,
        /// <summary>The complete panel shown (its coin texts were written as the win was stored).</summary>
        ShowComplete,
        /// <summary>Nothing: the frame on which the panel's components, created as it opened, start.</summary>
        Settle,
        /// <summary>The goal's cue, then the level's objects a few at a time, switched off under the complete panel.</summary>
        ClearLevel,
        ShowFail,
        /// <summary>The fail panel with its ribbon saying the level was lost to knocks.</summary>
        ShowCrashFail,
    }

    readonly struct Queued
    {
        public readonly EndStep Step;
        public readonly SceneObject? On, Off;
        public Queued(EndStep step, SceneObject? on, SceneObject? off) { Step = step; On = on; Off = off; }
    }

    /// <summary>Frames from a win to its complete panel shown (the report goes first).</summary>
    public const int FramesToCompletePanel = 2;
    /// <summary>Objects of the level switched off under the complete panel in one frame.</summary>
    public const int ClearedPerFrame = 10;
    /// <summary>Frames from a loss to its fail panel shown (the controls go, then the report), and until the flow's buttons act again.</summary>
    public int FramesToFailPanel => SwitchOffFrames(DrivingControls) + 2;
    /// <summary>Frames from a goal reached to its vehicle frozen, and to its cue shown.</summary>
    public const int FramesToFrozen = 1, FramesToParkedCue = 2;

    /// <summary>Frames from a win until the flow's buttons act again: the panel, the frame its components start, and the level cleared under it.</summary>
    public int FramesToSettledWin => FramesToCompletePanel + 1 + ClearFrames(LevelContent);

    // a ring of the steps still to run; an end queues at most a handful
    readonly Queued[] _steps = new Queued[16];
    int _firstStep, _stepCount;
    long _lastStepFrame;

    /// <summary>True while a level's end still has steps to run: its panel is not complete and the flow's buttons do nothing.</summary>
    public bool Ending => _stepCount > 0 && IsActiveAndEnabled;

    /// <summary>
    /// After a vehicle was frozen in its goal: the parked cue shows on the next frame, then the
    /// driving <paramref name="controls"/>, the <paramref name="goal"/> and the <paramref name="weather"/>
    /// go, a frame apart (any of them may be absent).
    /// </summary>
    public void ShowParked(SceneObject? goal, SceneObject? controls = null, SceneObject? weather = null) =>
        ShowParked(goal, controls, weather, null, null);

    /// <summary>As <see cref="ShowParked(SceneObject?, SceneObject?, SceneObject?)"/>, the <paramref name="endCamera"/> taking over from the <paramref name="drivingCamera"/> with the cue.</summary>
    public void ShowParked(SceneObject? goal, SceneObject? controls, SceneObject? weather, SceneObject? endCamera, SceneObject? drivingCamera)
    {
        Then(EndStep.ShowParkedCue, endCamera, drivingCamera);
        SwitchLater(null, controls);
        SwitchLater(null, goal);
        SwitchLater(null, weather);
    }

    /// <summary>
    /// A vehicle that has reached its goal: it takes no more control now (it stands, as a goal needs)
    /// and is frozen on the next frame, before any other step of the end.
    /// </summary>
    public void FreezeLater(SceneObject? vehicle)
    {
        if (vehicle == null) return;
        var controller = vehicle.GetComponent<DrivableVehicle>();
        if (controller != null) controller.canControl = false;
        Then(EndStep.Freeze, vehicle);
    }

    /// <summary>On a later frame than any step already queued: <paramref name="on"/> is switched on and <paramref name="off"/> off, together.</summary>
    public void SwitchLater(SceneObject? on, SceneObject? off)
    {
        if (on != null || off != null) Then(EndStep.Switch, on, off);
    }

    /// <summary>Queues a step for a later frame than any already queued.</summary>
    protected void Then(EndStep step, SceneObject? on = null, SceneObject? off = null)
    {
        var queued = new Queued(step, on, off);
        if (_stepCount == 0) _lastStepFrame = World.Clock.FrameCount;
        if (_stepCount == _steps.Length)
        {
            // never met: rather early than lost
            while (!Run(queued)) { }
            return;
        }
        _steps[(_firstStep + _stepCount) % _steps.Length] = queued;
        _stepCount++;
    }

    protected override void FrameTick()
    {
        // one step a frame, and never in the frame that queued the first
        if (_stepCount == 0 || World.Clock.FrameCount <= _lastStepFrame) return;
        _lastStepFrame = World.Clock.FrameCount;
        // a step that is not done yet (the level cleared a few objects a frame) stays first
        if (Run(_steps[_firstStep])) Dequeue();
    }

    void Dequeue()
    {
        _steps[_firstStep] = default;
        _firstStep = (_firstStep + 1) % _steps.Length;
        _stepCount--;
    }

    protected override void OnDestroyed()
    {
        // left mid-end (a scene load, the window closed): what was stored stays stored; the report still goes
        while (_stepCount > 0)
        {
            var queued = _steps[_firstStep];
            Dequeue();
            if (queued.Step is EndStep.ReportSuccess or EndStep.ReportFail or EndStep.ReportTimeUp) Run(queued);
        }
    }

    /// <summary>Runs a step's work for this frame; false while it has more to do on the next.</summary>
    bool Run(in Queued queued)
    {
        switch (queued.Step)
        {
            case EndStep.Freeze:
                if (queued.On is { IsDestroyed: false } vehicle) GoalEnding.Freeze(vehicle);
                break;
            case EndStep.ShowParkedCue:
                if (queued.On is { IsDestroyed: false } endCamera) endCamera.SetActive(true);
                if (queued.Off is { IsDestroyed: false } drivingCamera) drivingCamera.SetActive(false);
                ParkingImage?.SetActive(true);
                Gold_Coins?.SetActive(true);
                break;
            case EndStep.Switch:
                if (_switchedPart < 0 && queued.On is { IsDestroyed: false } on) on.SetActive(true);
                if (!SwitchOffSome(queued.Off)) return false;
                break;
            case EndStep.ReportSuccess: Report("Success_Mode_", Level); break;
            case EndStep.ReportFail: Report("Fail_Mode_", Level); break;
            case EndStep.ReportTimeUp: Report("TimeFail_Mode_", Level); break;
            case EndStep.ShowComplete:
                CompletePannel?.SetActive(true);
                break;
            case EndStep.Settle:
                break;
            case EndStep.ClearLevel:
                if (!ClearSome()) return false;
                OnEnded();
                break;
            case EndStep.ShowFail:
            case EndStep.ShowCrashFail:
                if (queued.Step == EndStep.ShowCrashFail) CrashBanner?.SetActive(true);
                FailPannel?.SetActive(true);
                OnEnded();
                break;
        }
        return true;
    }

    /// <summary>
    /// One frame's share of switching the level off: the goal's cue first, then the level as
    /// <see cref="SwitchOffSome"/> splits it.
    /// </summary>
    bool ClearSome()
    {
        var content = LevelContent;
        if (!_cueCleared)
        {
            Gold_Coins?.SetActive(false);
            ParkingImage?.SetActive(false);
            _cueCleared = true;
            if (content is { ActiveInHierarchy: true }) return false;
        }
        if (!SwitchOffSome(content)) return false;
        _cueCleared = false;
        return true;
    }

    bool _cueCleared;

    /// <summary>
    /// One frame's share of switching <paramref name="root"/> off: a small object at once; a larger one
    /// by its children until about <see cref="ClearedPerFrame"/> objects have gone in the frame, and last
    /// the object itself, whose children are then marked active again so that it reads as one switch,
    /// as if done at once (switched on again, it comes back whole). True once it is off.
    /// </summary>
    bool SwitchOffSome(SceneObject? root)
    {
        if (root == null || root.IsDestroyed || !root.ActiveInHierarchy || _switchedPart < 0 && !Larger(root, ClearedPerFrame))
        {
            if (root is { IsDestroyed: false }) root.SetActive(false);
            return true;
        }
        if (_switchedPart < 0) _switchedPart = 0;
        if (_switchedPart < root.ChildCount)
        {
            int gone = 0;
            while (_switchedPart < root.ChildCount && gone < ClearedPerFrame)
            {
                var child = root.GetChild(_switchedPart++);
                if (!child.ActiveSelf) continue;
                gone += ObjectCount(child);
                child.SetActive(false);
                _reactivate.Add(child);
            }
            // only switched-off children were left: the object itself goes in this frame
            if (gone > 0) return false;
        }
        root.SetActive(false);
        // inside an inactive object these are only flags: nothing wakes
        for (int i = 0; i < _reactivate.Count; i++)
            if (!_reactivate[i].IsDestroyed) _reactivate[i].SetActive(true);
        _reactivate.Clear();
        _switchedPart = -1;
        return true;
    }

    // where a gradual switch-off has got to: the next child of the object (-1: none under way)
    int _switchedPart = -1;

    // sized when the scene is built, so the frames of an end do not grow it
    readonly List<SceneObject> _reactivate = new(128);

    static int ObjectCount(SceneObject o)
    {
        int n = 1;
        for (int i = 0; i < o.ChildCount; i++) n += ObjectCount(o.GetChild(i));
        return n;
    }

    /// <summary>Whether the object and its descendants are more than <paramref name="limit"/> (looking no further than needed).</summary>
    static bool Larger(SceneObject o, int limit)
    {
        int seen = 0;
        return Count(o, ref seen, limit);

        static bool Count(SceneObject o, ref int seen, int limit)
        {
            if (++seen > limit) return true;
            for (int i = 0; i < o.ChildCount; i++)
                if (Count(o.GetChild(i), ref seen, limit)) return true;
            return false;
        }
    }

    /// <summary>Frames <see cref="SwitchOffSome"/> takes over <paramref name="root"/> as it stands now.</summary>
    static int SwitchOffFrames(SceneObject? root)
    {
        if (root == null || root.IsDestroyed || !root.ActiveInHierarchy || !Larger(root, ClearedPerFrame)) return 1;
        int frames = 0, gone = 0;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (!child.ActiveSelf) continue;
            if (gone == 0) frames++;
            gone += ObjectCount(child);
            if (gone >= ClearedPerFrame) gone = 0;
        }
        // and the frame that switches the object itself off
        return frames + 1;
    }

    /// <summary>Frames the level's clearing takes: the cue's, then the level's.</summary>
    static int ClearFrames(SceneObject? content) =>
        content is { IsDestroyed: false, ActiveInHierarchy: true } ? 1 + SwitchOffFrames(content) : 1;
}
