/*
 * Gives the showrooms their shared rules for ownership, prices, wrapping and spawning. It keeps no
 * state: ownership and coins are read from the world's settings on each call, and the tankers flag
 * chooses between the truck and tanker keys.
 */
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Ownership of showroom models: model 0 is always owned, 1 to 7 by their key, 8 and above count as owned.</summary>
static class ShowroomStock
{
    /// <summary>
    /// A null key means there is nothing to store: IsOwned then answers true and MarkOwned does
    /// nothing.
    /// </summary>
    public static string? KeyOf(bool tankers, int model) =>
        model is >= 1 and <= 7 ? (tankers ? PrefKeys.Tanker(model) : PrefKeys.Car(model)) : null;

    public static bool IsOwned(World world, bool tankers, int model)
    {
        var key = KeyOf(tankers, model);
        return key == null || world.Settings.GetInt(key) != 0;
    }

    public static void MarkOwned(World world, bool tankers, int model)
    {
        var key = KeyOf(tankers, model);
        if (key != null) world.Settings.SetInt(key, 1);
    }

    /// <summary>
    /// An index without a price entry costs 0 rather than throwing.
    /// </summary>
    public static int Price(int[] prices, int model) => model >= 0 && model < prices.Length ? prices[model] : 0;

    public static string Cash(World world) => "$ " + MenuAnalytics.Number(world.Settings.GetInt(PrefKeys.Coins));

    public static SceneObject? Spawn(World world, Template[] models, int index, SceneObject? at)
    {
        // Returns null for a bad index or an empty entry, so callers must accept an empty stand.
        if (index < 0 || index >= models.Length || models[index] == null) return null;
        var pos = at?.Transform.Position ?? System.Numerics.Vector3.Zero;
        var rot = at?.Transform.Rotation ?? System.Numerics.Quaternion.Identity;
        return models[index].Create(world, pos, rot);
    }

    /// <summary>
    /// Wraps past the end: with 8 models, 7 goes to 0. An empty list gives 0 and avoids a modulo by
    /// zero.
    /// </summary>
    public static int Next(int current, int count) => count <= 0 ? 0 : (current + 1) % count;

    /// <summary>
    /// Adding count keeps the remainder from going negative: with 8 models, 0 gives (0 - 1 + 8) % 8
    /// = 7.
    /// </summary>
    public static int Previous(int current, int count) => count <= 0 ? 0 : (current - 1 + count) % count;

    public static void ShowOnly(SceneObject[] panels, int index)
    {
        // Hiding them all first means an index out of range leaves no panel showing.
        foreach (var p in panels) p?.SetActive(false);
        if (index >= 0 && index < panels.Length) panels[index]?.SetActive(true);
    }
}
