namespace Talvero.Game;

/// <summary>
/// The mission countdown: the shared countdown with the truck mode's own flags. The limit comes
/// from ten durations by level index modulo 10; running out hands over to the time-up flow.
/// </summary>
public sealed class TimeController : Countdown<TimeController>
{
    protected override int FallbackLevel => UiManager.instance?.LevelIndex ?? World.Settings.GetInt(PrefKeys.SelectedLevelIndex);

    protected override void TimesUp()
    {
        var flow = Flow != null && !Flow.Destroyed ? Flow : UiManager.instance;
        flow?.OnTimesUp();
    }
}
