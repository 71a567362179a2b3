using Talvero.Engine;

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
        /// <summary>The parking image and coin burst over the parked vehicle.</summary>
        ShowParkedCue,
        /// <summary>One object the end no longer needs goes: the driving controls, the goal reached, the weather.</summary>
        SwitchOff,
        ReportSuccess,
        ReportFail,
        ReportTimeUp,
        /// <summary>The coin texts written, then the complete panel shown.</summary>
        ShowComplete,
        /// <summary>The level and the goal's cue switched off under the complete panel.</summary>
        ClearLevel,
        ShowFail,
        /// <summary>The fail panel with its ribbon saying the level was lost to knocks.</summary>
        ShowCrashFail,
    }

    /// <summary>Frames from a win to its complete panel shown (the report goes first).</summary>
    public const int FramesToCompletePanel = 2;
    /// <summary>Frames from a win until the flow's buttons act again (the level is switched off under the panel last).</summary>
    public const int FramesToSettledWin = 3;
    /// <summary>Frames from a loss to its fail panel shown, and until the flow's buttons act again.</summary>
    public const int FramesToFailPanel = 2;
    /// <summary>Frames from a goal reached to its cue shown.</summary>
    public const int FramesToParkedCue = 1;
    /// <summary>Frames from a goal reached until its driving controls, goal and weather have gone.</summary>
    public const int FramesToParkedSettled = 4;

    // a ring of the steps still to run; an end queues at most a handful
    readonly EndStep[] _steps = new EndStep[16];
    readonly SceneObject?[] _stepTargets = new SceneObject?[16];
    int _firstStep, _stepCount;
    long _lastStepFrame;

    /// <summary>True while a level's end still has steps to run: its panel is not complete and the flow's buttons do nothing.</summary>
    public bool Ending => _stepCount > 0 && IsActiveAndEnabled;

    /// <summary>
    /// After a vehicle was frozen in its goal: the parked cue shows on the next frame, then the
    /// driving <paramref name="controls"/>, the <paramref name="goal"/> and the <paramref name="weather"/>
    /// go, a frame apart (any of them may be absent).
    /// </summary>
    public void ShowParked(SceneObject? goal, SceneObject? controls = null, SceneObject? weather = null)
    {
        Then(EndStep.ShowParkedCue);
        if (controls != null) Then(EndStep.SwitchOff, controls);
        if (goal != null) Then(EndStep.SwitchOff, goal);
        if (weather != null) Then(EndStep.SwitchOff, weather);
    }

    /// <summary>Queues a step for a later frame than any already queued.</summary>
    protected void Then(EndStep step, SceneObject? target = null)
    {
        if (_stepCount == 0) _lastStepFrame = World.Clock.FrameCount;
        if (_stepCount == _steps.Length)
        {
            // never met: rather early than lost
            Run(step, target);
            return;
        }
        int at = (_firstStep + _stepCount) % _steps.Length;
        _steps[at] = step;
        _stepTargets[at] = target;
        _stepCount++;
    }

    /// <summary>Takes the first queued step off the ring.</summary>
    EndStep Next(out SceneObject? target)
    {
        var step = _steps[_firstStep];
        target = _stepTargets[_firstStep];
        _stepTargets[_firstStep] = null;
        _firstStep = (_firstStep + 1) % _steps.Length;
        _stepCount--;
        return step;
    }

    protected override void FrameTick()
    {
        // one step a frame, and never in the frame that queued the first
        if (_stepCount == 0 || World.Clock.FrameCount <= _lastStepFrame) return;
        _lastStepFrame = World.Clock.FrameCount;
        var step = Next(out var target);
        Run(step, target);
    }

    protected override void OnDestroyed()
    {
        // left mid-end (a scene load, the window closed): what was stored stays stored; the report still goes
        while (_stepCount > 0)
        {
            var step = Next(out var target);
            if (step is EndStep.ReportSuccess or EndStep.ReportFail or EndStep.ReportTimeUp) Run(step, target);
        }
    }

    void Run(EndStep step, SceneObject? target)
    {
        switch (step)
        {
            case EndStep.ShowParkedCue:
                ParkingImage?.SetActive(true);
                Gold_Coins?.SetActive(true);
                break;
            case EndStep.SwitchOff:
                if (target is { IsDestroyed: false }) target.SetActive(false);
                break;
            case EndStep.ReportSuccess: Report("Success_Mode_", Level); break;
            case EndStep.ReportFail: Report("Fail_Mode_", Level); break;
            case EndStep.ReportTimeUp: Report("TimeFail_Mode_", Level); break;
            case EndStep.ShowComplete:
                UpdateCoinsStatus();
                // the heads-up balance too, so it agrees with the reward on the panel
                WriteCoins(coinstxt);
                CompletePannel?.SetActive(true);
                break;
            case EndStep.ClearLevel:
                LevelContent?.SetActive(false);
                Gold_Coins?.SetActive(false);
                ParkingImage?.SetActive(false);
                OnEnded();
                break;
            case EndStep.ShowFail:
            case EndStep.ShowCrashFail:
                if (step == EndStep.ShowCrashFail) CrashBanner?.SetActive(true);
                FailPannel?.SetActive(true);
                OnEnded();
                break;
        }
    }
}
