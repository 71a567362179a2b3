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

    /// <summary>Seconds the address stays on screen when no browser opened it: long enough to copy it down.</summary>
    public const float NoticeTime = 8f;

    /// <summary>
    /// Opens the address through the device, which accepts http and https only. When nothing
    /// opens it the player is told, with the address to type in elsewhere, instead of a silent tap.
    /// </summary>
    public static bool Open(World world, string fieldName, string fieldValue)
    {
        string address = Resolve(world, fieldName, fieldValue);
        if (world.Device.OpenUrl(address)) return true;
        AdNotice.Show(world, NotOpenedText(address), UiIcon.Close, NoticeTime);
        return false;
    }

    /// <summary>What the player reads when an address could not be opened; an address the device refused is not repeated.</summary>
    public static string NotOpenedText(string address) =>
        UrlOpener.TryCheck(address, out string? shown, out _)
            ? "No browser could be opened. The page is at\n" + shown
            : "This page cannot be opened.";
}
