/*
 * Builds size-tagged percentage labels and caches those of sizes 50, 25 and 55, so a label
 * refreshed each frame allocates no new string.
 */
namespace Talvero.Game;

/// <summary>Percentage labels in the rich-text size form, built once per value.</summary>
static class Percent
{
    static readonly string[] Size50 = new string[101];
    static readonly string[] Size25 = new string[101];
    static readonly string[] Size55 = new string[101];

    public static string Label(int size, int percent)
    {
        // Clamping comes first because percent indexes the 101-entry caches; 130 becomes 100, the
        // last slot.
        percent = Math.Clamp(percent, 0, 100);
        var cache = size == 50 ? Size50 : size == 25 ? Size25 : size == 55 ? Size55 : null;
        if (cache == null) return Make(size, percent);
        return cache[percent] ??= Make(size, percent);
    }

    static string Make(int size, int percent) =>
        "<size=" + MenuAnalytics.Number(size) + ">" + MenuAnalytics.Number(percent) + "%</size>";
}
