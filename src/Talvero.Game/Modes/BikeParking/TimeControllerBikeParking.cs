namespace Talvero.Game;

/// <summary>The bike parking countdown: the shared countdown with this mode's own flags.</summary>
public sealed class TimeControllerBikeParking : Countdown<TimeControllerBikeParking>
{
    protected override int FallbackLevel => UiManagerBikeParking.instance?.Level ?? World.Settings.GetInt(PrefKeys.SelectedLevelIndexBikeParking);
}
