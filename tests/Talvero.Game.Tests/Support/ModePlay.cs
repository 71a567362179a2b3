using Talvero.Engine;

namespace Talvero.Game.Tests;

/// <summary>Starts a mode's real scene on a stored level, and lists the mode's shipped level files, from its rules.</summary>
public static class ModePlay
{
    public static HeadlessHost Start(ModeRules rules, int levelIndex, Action<SettingsStore>? store = null, Action<HeadlessHost>? before = null)
    {
        var host = new HeadlessHost(GameBoot.Setup, frameTime: 1f / 30f);
        before?.Invoke(host);
        host.Settings.SetInt(PrefKeys.ModeSelect, rules.Mode);
        host.Settings.SetInt(rules.SelectedLevelKey, levelIndex);
        store?.Invoke(host.Settings);
        host.LoadScene(rules.Scene);
        host.RunFrames(2);
        return host;
    }

    public static string LevelsDir(ModeRules rules) => Path.Combine(HeadlessHost.FindAssetsDir(), "levels", rules.LevelFolder);

    /// <summary>The shipped levels, zero-based, as the folder holds them.</summary>
    public static IEnumerable<int> Shipped(ModeRules rules)
    {
        foreach (var f in Directory.GetFiles(LevelsDir(rules), "Lvl *.json"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(f).AsSpan(4), out int n)) yield return n - 1;
    }
}
