using System.Globalization;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Level reports of the mission screens: prefix, mode number, "_Level_" and a level index.</summary>
static class AnalyticsReport
{
    public static void Level(World world, string prefix, int levelIndex)
    {
        var sender = FirebaseHandler.Live;
        if (sender == null) return;
        sender.LogEvent(prefix, world.Settings.GetInt(PrefKeys.ModeSelect), "_Level_" + levelIndex.ToString(CultureInfo.InvariantCulture));
    }
}
