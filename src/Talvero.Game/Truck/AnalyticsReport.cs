using System.Collections.Concurrent;
using System.Globalization;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Level reports of the mission screens: prefix, mode number, "_Level_" and a level index.</summary>
static class AnalyticsReport
{
    // made once per prefix, mode and level: a level started or ended again reports without making a string
    static readonly ConcurrentDictionary<(string Prefix, int Mode, int Level), string> Names = new();

    public static void Level(World world, string prefix, int levelIndex)
    {
        var sender = FirebaseHandler.Live;
        if (sender == null) return;
        int mode = world.Settings.GetInt(PrefKeys.ModeSelect);
        var key = (prefix, mode, levelIndex);
        if (!Names.TryGetValue(key, out var name))
        {
            name = prefix + mode.ToString(CultureInfo.InvariantCulture) + "_Level_" + levelIndex.ToString(CultureInfo.InvariantCulture);
            Names.TryAdd(key, name);
        }
        sender.LogEventPlay(name);
    }
}
