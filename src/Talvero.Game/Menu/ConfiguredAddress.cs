using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Web addresses (privacy policy, store pages) are component fields with built-in defaults; a
/// string stored under "config." + the field's name in the settings store overrides the field,
/// so a build or a player's settings file can point them elsewhere without new scene content.
/// </summary>
public static class ConfiguredAddress
{
    public const string Prefix = "config.";

    public const string DefaultPrivacy = "https://talvero.example/privacy";
    public const string DefaultDeveloperPage = "https://store.talvero.example/developer/talvero-games";
    public const string DefaultRatePage = "https://store.talvero.example/app/talvero-drive";

    public static string Resolve(World world, string fieldName, string fieldValue)
    {
        string stored = world.Settings.GetString(Prefix + fieldName, "");
        return stored.Length > 0 ? stored : fieldValue;
    }

    /// <summary>Opens the address through the device, which accepts http and https only.</summary>
    public static bool Open(World world, string fieldName, string fieldValue) =>
        world.Device.OpenUrl(Resolve(world, fieldName, fieldValue));
}
