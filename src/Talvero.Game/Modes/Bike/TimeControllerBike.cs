namespace Talvero.Game;

/// <summary>The bike transport countdown: the shared countdown with this mode's own flags.</summary>
public sealed class TimeControllerBike : Countdown<TimeControllerBike>
{
    protected override int FallbackLevel => UiManagerBike.instance?.Level ?? World.Settings.GetInt(PrefKeys.SelectedLevelIndexBike);
}
