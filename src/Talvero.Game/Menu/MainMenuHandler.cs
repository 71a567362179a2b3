/*
 * Runs the main menu from scene setup to the hand-over to a mode's scene. OnCreated finds the ad
 * mediation that OnActivated uses for the banner, and Start captures the coin poses that the coin
 * animation and its reset need. A level pick goes through Pick, which stores the level, reports it
 * and schedules one of the delay methods. That method calls Load, which returns the player to the
 * menu if the loader refuses the scene. The coin balance and the picked level are kept in
 * World.Settings, not in this component.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// The main menu's controller: prepares the scene, shows the coin balance, switches panels,
/// stores the level the player picks and loads that mode's scene after a short pause.
/// </summary>
public sealed class MainMenuHandler : Component
{
    public const float TruckLoadDelay = 3f;
    public const float OtherModesLoadDelay = 4f;

    /// <summary>
    /// The slot holds the raw reference; readers go through instance, whose LiveSlot.Of check turns
    /// an unloaded controller into null.
    /// </summary>
    static readonly WorldSlot<MainMenuHandler> _instance = new();

    /// <summary>The live controller of the loaded menu; a controller of an unloaded menu reads as absent.</summary>
    public static MainMenuHandler? instance
    {
        get => LiveSlot.Of(_instance.Value);
        set => _instance.Value = value;
    }

    public IAdMediation? mediation;
    public SceneObject[] Menus = Array.Empty<SceneObject>();
    public SceneObject? loadingScreen;
    public SceneObject? exitpanel;
    public SceneObject? mainmenu_panel;
    public SceneObject? shop_panel;
    public SceneObject? buttonsound;
    public SceneObject? buttonsound1;
    public Text[] coinsTxt = Array.Empty<Text>();
    public SceneObject? CoinParent;
    public int CoinNo;
    /// <summary>
    /// InitPos and InitRot are filled by CoinsEffect.Capture in Start and handed back to
    /// CoinsEffect for Play and Reset, so both need Start to have run.
    /// </summary>
    public Vector2[] InitPos = Array.Empty<Vector2>();
    public Quaternion[] InitRot = Array.Empty<Quaternion>();

    protected override void OnCreated()
    {
        mediation = MediationSeam.Find(World);
        // The first live controller keeps the slot; a second one in the same world does not
        // replace it.
        if (instance == null) instance = this;
        World.Device.SleepTimeoutNeverSleep = true;
        // Clock and audio belong to the World rather than to this menu, so time scale, volume and
        // pause set elsewhere are overwritten here.
        World.Clock.TimeScale = 1f;
        World.Audio.Volume = 1f;
        World.Audio.Paused = false;
    }

    protected override void Start() => CoinsEffect.Capture(CoinParent, CoinNo, ref InitPos, ref InitRot);

    protected override void OnActivated()
    {
        mediation?.ShowBanner(0);
        UpdateCoins();
    }

    /// <summary>
    /// Works as a toggle: an open menu is closed and nothing else changes, while a closed one is
    /// opened after the entries of Menus and the loading screen are hidden. The menu is switched on
    /// last because it may itself be in Menus.
    /// </summary>
    public void EnableMenu(SceneObject menu)
    {
        if (menu.ActiveSelf)
        {
            menu.SetActive(false);
            return;
        }
        foreach (var m in Menus) m?.SetActive(false);
        loadingScreen?.SetActive(false);
        menu.SetActive(true);
    }

    /// <summary>
    /// Reads the balance from settings on each call, so code that changes the coins must call this
    /// again for the labels to follow.
    /// </summary>
    public void UpdateCoins()
    {
        string coins = MenuAnalytics.Number(World.Settings.GetInt(PrefKeys.Coins));
        foreach (var t in coinsTxt)
            if (t != null) t.Content = coins;
    }

    public void AnimateCoins()
    {
        CoinsEffect.Play(World, CoinParent, InitPos, InitRot);
        buttonaudio2();
    }

    public void ResetPos() => CoinsEffect.Reset(CoinParent, InitPos, InitRot);

    /// <summary>
    /// The truck mode goes to the vehicle showroom first; the other three modes load their own
    /// scene directly. Each mode keeps its level under a separate key, so a pick in one leaves the
    /// others' picks alone.
    /// </summary>
    public void SelectLevel(int level) => Pick(PrefKeys.SelectedLevelIndex, level, delay, TruckLoadDelay);
    public void SelectLevelBike(int level) => Pick(PrefKeys.SelectedLevelIndexBike, level, delaybike, OtherModesLoadDelay);
    public void SelectLevelParking(int level) => Pick(PrefKeys.SelectedLevelIndexParking, level, delayparking, OtherModesLoadDelay);
    public void SelectLevelBikeParking(int level) => Pick(PrefKeys.SelectedLevelIndexBikeParking, level, delaybikeparking, OtherModesLoadDelay);

    /// <summary>The pick operation of a mode (1 to 4), as the level buttons call it.</summary>
    public void SelectLevelOfMode(int mode, int level)
    {
        // A mode outside 1 to 4 is ignored: nothing is stored and no load is scheduled.
        switch (mode)
        {
            case 1: SelectLevel(level); break;
            case 2: SelectLevelBike(level); break;
            case 3: SelectLevelParking(level); break;
            case 4: SelectLevelBikeParking(level); break;
        }
    }

    /// <summary>
    /// The level is stored before the load is scheduled, so it is in settings by the time the next
    /// scene starts. The reported mode comes from the ModeSelect setting, not from the key: mode 2
    /// with level 5 gives "Selected_Mode_2_Level_5".
    /// </summary>
    void Pick(string key, int level, Action load, float pause)
    {
        World.Settings.SetInt(key, level);
        // Checking the sender first avoids building the event name when nothing would receive it.
        if (MenuAnalytics.Sender != null)
            MenuAnalytics.Report("Selected_Mode_" + MenuAnalytics.Number(World.Settings.GetInt(PrefKeys.ModeSelect))
                + "_Level_" + MenuAnalytics.Number(level));
        Invoke(load, pause);
    }

    public void delay() => Load(SceneNames.PlayerSelection);
    public void delaybike() => Load(SceneNames.BikeTransport);
    public void delayparking() => Load(SceneNames.CarParking);
    public void delaybikeparking() => Load(SceneNames.BikeParking);

    void Load(string scene)
    {
        // a mode whose scene is not in this build stays in the menu; the loader names it in the log
        if (!World.Loader.LoadScene(scene))
        {
            Log.Write($"Main menu: the scene \"{scene}\" of this mode is not available yet; staying in the menu.");
            loadingScreen?.SetActive(false);
        }
    }

    public void QuitPannel() => exitpanel?.SetActive(true);

    public void QuitGame()
    {
        World.Device.Quit();
        if (MenuAnalytics.Sender != null) MenuAnalytics.Report("Exit_Yes");
    }

    public void mainmenu()
    {
        mainmenu_panel?.SetActive(true);
        shop_panel?.SetActive(false);
    }

    public void buttonaudio() => buttonsound?.GetComponent<AudioSource>()?.Play();
    public void buttonaudio2() => buttonsound1?.GetComponent<AudioSource>()?.Play();

    public void PlayFire()
    {
        if (MenuAnalytics.Sender != null) MenuAnalytics.Report("MainMenu_Play");
    }

    /// <summary>The vibration button does nothing.</summary>
    public void vib() { }
}
