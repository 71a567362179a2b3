using Talvero.Engine;

namespace Talvero.Game;

/// <summary>A simpler first-run screen: a privacy notice with an accept button, then the splash, then the menu 4 s later.</summary>
public sealed class Spka : Component
{
    public const float MenuDelay = 4f;

    public SceneObject? consentimage;
    public SceneObject? splashimage;
    /// <summary>Switched off once the notice is accepted.</summary>
    public SceneObject? Event;
    public string PrivacyPolicyLink = ConfiguredAddress.DefaultPrivacy;

    protected override void Start()
    {
        if (World.Settings.GetInt(PrefKeys.Splash) == 0) consentimage?.SetActive(true);
        else ShowSplash();
    }

    public void Accept()
    {
        World.Settings.SetInt(PrefKeys.Splash, 1);
        ShowSplash();
    }

    void ShowSplash()
    {
        consentimage?.SetActive(false);
        splashimage?.SetActive(true);
        Event?.SetActive(false);
        Invoke(LoadScene, MenuDelay);
    }

    public void privacy() => ConfiguredAddress.Open(World, nameof(PrivacyPolicyLink), PrivacyPolicyLink);

    public void LoadScene() => World.Loader.LoadScene(SceneNames.MainMenuIndex);
}
