namespace Talvero.Game;

/// <summary>The car parking countdown: the shared countdown with this mode's own flags.</summary>
public sealed class TimeControllerParking : Countdown<TimeControllerParking>
{
    protected override int FallbackLevel => UiManagerParking.instance?.Level ?? World.Settings.GetInt(PrefKeys.SelectedLevelIndexParking);
}
