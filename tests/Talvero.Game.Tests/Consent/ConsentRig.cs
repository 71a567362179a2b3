/*
 * Builds a small first-run scene and an empty menu scene for the consent tests. Start creates a
 * host with Setup, which registers both scenes, and loading the first one runs Build, which wires
 * the panels and publishes the controller. GameIdValue and UseSpka are read during that load, so
 * they must be set beforehand.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests.Consent;

/// <summary>A first-run scene built in code around the consent controller, and an empty menu to hand over to.</summary>
public sealed class ConsentRig
{
    public string GameIdValue = "Talvero";
    public bool UseSpka;
    public AdsConsentFirstController? Controller;
    /// <summary>
    /// Build fills either this or Controller, depending on UseSpka; the other stays null.
    /// </summary>
    public Spka? Spka;

    public void Setup(World w)
    {
        w.Scenes.Register(SceneNames.MainMenu, SceneNames.MainMenuIndex, world => new SceneObject(world, "MenuRoot"));
        w.Scenes.Register(SceneNames.FirstRun, SceneNames.FirstRunIndex, Build);
    }

    void Build(World w)
    {
        var id = new SceneObject(w, "GameId").AddComponent<GameId>();
        id.gameid = GameIdValue;
        var root = new SceneObject(w, "Consent");
        if (UseSpka)
        {
            var consent = Off(w, "ConsentImage", root);
            var splash = Off(w, "SplashImage", root);
            var ev = new SceneObject(w, "Event", root);
            Spka = root.AddComponent<Spka>();
            Spka.consentimage = consent;
            Spka.splashimage = splash;
            Spka.Event = ev;
            return;
        }
        var untick = Off(w, "Unticked", root);
        // The image starts disabled and without a sprite, so a test can tell that a picture
        // arrived.
        untick.AddComponent<Image>().Enabled = false;
        var tick = Off(w, "Ticked", root);
        tick.AddComponent<Image>().Enabled = false;
        // Unlike the other two panels this one starts active, with only its image disabled.
        var splashPanel = new SceneObject(w, "Splash", root);
        splashPanel.AddComponent<Image>().Enabled = false;
        Controller = root.AddComponent<AdsConsentFirstController>();
        Controller.consentad_untickpanel = untick;
        Controller.consenttad_tickpanel = tick;
        Controller.UserSplash = splashPanel;
    }

    static SceneObject Off(World w, string name, SceneObject parent)
    {
        var o = new SceneObject(w, name, parent);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Passing the same folder to two starts lets the second read what the first stored. The caller
    /// disposes the host.
    /// </summary>
    public HeadlessHost Start(string? dataDir = null)
    {
        var host = new HeadlessHost(Setup, dataDir);
        host.LoadScene(SceneNames.FirstRunIndex);
        return host;
    }
}
