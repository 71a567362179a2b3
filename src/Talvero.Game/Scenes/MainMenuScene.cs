/*
 * Registers and builds the main menu scene. Build creates one Parts object and passes it from
 * builder to builder; they add their panels to the shared canvas and store in it what later steps
 * need. A button that opens another panel reads Parts inside a lambda when tapped, so the panel
 * may be built after the button, whereas handlers bound straight to the menu controller need that
 * controller first. Once the panels exist, Build hands them to MainMenuHandler and lets
 * BuildOffers add the ad handlers. ShowLoading later reuses the stored overlay parts to show
 * progress before a mode's scene.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Build index 1, "MainMenuTalvero": the main panel, the mode panel with its seven modes, one
/// level list per playable mode, the shop and quit panels, the coin counter and the loading
/// overlay shown while a picked level's scene is on its way.
/// </summary>
public static partial class MainMenuScene
{
    /// <summary>
    /// Used both to build the flying coin images and as the menu's CoinNo, so the two counts cannot
    /// drift apart.
    /// </summary>
    public const int CoinImages = 8;

    /// <summary>
    /// Only hands Build over as a delegate; nothing is created until the scene registry calls it.
    /// </summary>
    public static void Register(World world) =>
        world.Scenes.Register(SceneNames.MainMenu, SceneNames.MainMenuIndex, Build);

    /// <summary>Everything the builders of one menu share while wiring it.</summary>
    sealed class Parts
    {
        /// <summary>
        /// The null! initialisers only quiet the compiler: a field is null until its builder has
        /// run. A builder may read directly only what an earlier one stored, and must leave the
        /// rest to a lambda.
        /// </summary>
        public World World = null!;
        public SceneObject Canvas = null!;
        public MainMenuHandler Menu = null!;
        public SceneObject MainPanel = null!;
        public SceneObject ModesPanel = null!;
        public SceneObject ShopPanel = null!;
        public SceneObject Loading = null!;
        public Image LoadingFill = null!;
        public Text LoadingHint = null!;
        /// <summary>
        /// Indexed by mode number minus one: the list of mode 3 is Levels[2].
        /// </summary>
        public SceneObject[] Levels = new SceneObject[4];
        public modeselction Modes = null!;
        public modeanimator ModeAnimator = null!;
        public Button FreeCoins = null!;
    }

    /// <summary>
    /// The order matters: the menu controller comes before the builders that bind its methods, and
    /// the panels come before the block that copies their references into it.
    /// </summary>
    public static void Build(World w)
    {
        // first, so the menu's controller finds it when created (a copy of a running one removes itself)
        AdsSetup.Place(w);
        BuildBackdrop(w);
        new SceneObject(w, "Analytics").AddComponent<FirebaseHandler>();
        var p = new Parts { World = w };
        p.Canvas = UiFactory.Canvas(w, "MenuCanvas");
        var root = new SceneObject(w, "MainMenu");
        // Created before any panel, because handlers such as p.Menu.QuitPannel take their target
        // when they are attached, not when they are tapped.
        p.Menu = root.AddComponent<MainMenuHandler>();

        BuildBackground(p.Canvas);
        var coinsLabel = BuildTopBar(p);
        // with the top bar's buttons, under the dialogs, the loading overlay and the settings screen it opens
        SceneObject? settingsScreen = null;
        // The lambda captures the variable, not its present null, so it sees the screen assigned
        // further down; a tap before that would do nothing.
        UiFactory.IconButton(p.Canvas, "SettingsButton", UiIcon.Settings, Anchor.TopRight, new Vector2(-380f, -36f), UiStyle.IconButtonSize,
            onClick: () => settingsScreen?.SetActive(true));
        BuildMainPanel(p);
        BuildModes(p);
        // Modes count from 1 and the array from 0, hence m - 1 for the slot and m for the builder.
        for (int m = 1; m <= 4; m++) p.Levels[m - 1] = BuildLevelList(p, m);
        BuildShop(p);
        var exit = BuildExit(p);
        BuildLoading(p);
        var coinParent = BuildCoins(p.Canvas);
        var settings = SettingsPanel.Build(p.Canvas);
        settingsScreen = settings.Object;
        StoredProgressNotice.Add(w);

        var menu = p.Menu;
        // References are copied here, so a panel built later would go in as null. The list of mode
        // m sits at index m + 1, mode 3 at 4 for example, and the shop is last at 6. The exit
        // dialog and loading overlay are handed over separately.
        menu.Menus = new[] { p.MainPanel, p.ModesPanel, p.Levels[0], p.Levels[1], p.Levels[2], p.Levels[3], p.ShopPanel };
        menu.loadingScreen = p.Loading;
        menu.exitpanel = exit;
        menu.mainmenu_panel = p.MainPanel;
        menu.shop_panel = p.ShopPanel;
        menu.coinsTxt = new[] { coinsLabel };
        menu.CoinParent = coinParent;
        menu.CoinNo = CoinImages;
        menu.buttonsound = Sound(w, "ButtonSound", Synth.Click());
        menu.buttonsound1 = Sound(w, "ButtonSound1", Synth.Coin());
        // The track is passed as a lambda, so MusicTracks.Menu is read when the helper asks for it
        // and not while the menu is being built.
        ClipWhenReady.AttachOnDemand(new SceneObject(w, "MenuMusic"), () => MusicTracks.Menu, AudioBus.Music, 0.35f);
        // Last, because it reads p.Modes, p.FreeCoins and p.Loading directly rather than on a tap.
        BuildOffers(p);
    }

    /// <summary>
    /// Makes a silent object holding one interface sound. PlayOnActivate is off so that creating or
    /// activating it makes no noise; the menu gets the object, not the source.
    /// </summary>
    static SceneObject Sound(World w, string name, AudioClip clip)
    {
        var o = new SceneObject(w, name);
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.PlayOnActivate = false;
        s.Bus = AudioBus.Interface;
        return o;
    }

    /// <summary>Shades at the top and bottom keep the text readable over the depot behind.</summary>
    static void BuildBackground(SceneObject canvas)
    {
        // Neither shade is a raycast target, so taps in these strips are not caught by the
        // decoration.
        var top = UiFactory.Image(canvas, "TopShade", Anchor.Top, Vector2.Zero, new Vector2(1920f, 190f), new Colour(0.05f, 0.07f, 0.1f, 0.55f));
        top.RaycastTarget = false;
        var bottom = UiFactory.Image(canvas, "BottomShade", Anchor.Bottom, Vector2.Zero, new Vector2(1920f, 120f), new Colour(0.05f, 0.07f, 0.1f, 0.45f));
        bottom.RaycastTarget = false;
    }

    /// <summary>
    /// Returns the coin label, which Build gives to the menu controller as the text to keep up to
    /// date.
    /// </summary>
    static Text BuildTopBar(Parts p)
    {
        // level with the middle of the icon buttons on the right
        var pill = UiFactory.Image(p.Canvas, "CoinBar", Anchor.TopLeft, new Vector2(40f, -54f), new Vector2(340f, 104f), UiStyle.Panel, 52f);
        pill.RaycastTarget = false;
        UiFactory.Icon(pill.Object, "CoinIcon", UiIcon.Coin, Anchor.Left, new Vector2(22f, 0f), 70f, UiStyle.Gold);
        var label = UiFactory.Label(pill.Object, "CoinsLabel", "0", Anchor.Left, new Vector2(110f, 0f), new Vector2(210f, 80f),
            UiStyle.HudNumberSize, TextAlignment.Left, UiStyle.Gold, bold: true);
        // Without wrapping and with shrinking on, a long coin count gets smaller to fit the 210
        // wide box instead of breaking onto a second line.
        label.Wrap = false;
        label.ShrinkToFit = true;
        var title = UiFactory.Label(p.Canvas, "GameTitle", "TALVERO DRIVE", Anchor.Top, new Vector2(0f, -40f), new Vector2(1000f, 110f),
            UiStyle.TitleSize, TextAlignment.Center, UiStyle.White, bold: true);
        title.Wrap = false;
        // ShopPanel is still null here, so it is read on the tap. The icon buttons step left by
        // 170: quit at -40, shop at -210, and settings, added by Build, at -380.
        UiFactory.IconButton(p.Canvas, "ShopButton", UiIcon.Shop, Anchor.TopRight, new Vector2(-210f, -36f), UiStyle.IconButtonSize,
            onClick: () => p.Menu.EnableMenu(p.ShopPanel));
        UiFactory.IconButton(p.Canvas, "QuitButton", UiIcon.Close, Anchor.TopRight, new Vector2(-40f, -36f), UiStyle.IconButtonSize,
            onClick: p.Menu.QuitPannel);
        return label;
    }

    static void BuildMainPanel(Parts p)
    {
        var panel = UiFactory.Panel(p.Canvas, "MainPanel", new Vector2(760f, 560f), Anchor.Left, new Vector2(80f, -40f)).Object;
        p.MainPanel = panel;
        UiFactory.Label(panel, "Tagline", "Haul fuel across the city. Park like a pro.", Anchor.Top, new Vector2(0f, -44f),
            new Vector2(680f, 110f), UiStyle.BodySize, TextAlignment.Center, UiStyle.White);
        var play = UiFactory.Button(panel, "Play", "PLAY", Anchor.Center, new Vector2(0f, 10f), new Vector2(560f, 170f),
            ButtonStyle.Primary, UiIcon.Play);
        // Handlers run in the order they are added, so PlayFire runs before the mode panel is
        // opened.
        play.OnClick += p.Menu.PlayFire;
        play.OnClick += () => p.Menu.EnableMenu(p.ModesPanel);
        // The pulse grows the button by a twentieth, from 560 to 588 wide, to draw the eye to it.
        var pulse = play.Object.AddComponent<UIAnimator>();
        pulse.ScaleXY = true;
        pulse.PopingEffect = true;
        pulse.StartScale = 1f;
        pulse.EndScale = 1.05f;
        pulse.ScaleTime = 0.8f;
        pulse.ScaleEase = Ease.OutQuad;
        pulse.Repeating = true;
        pulse.RepeatingTime = 2.5f;
        UiFactory.Button(panel, "Shop", "Shop", Anchor.Center, new Vector2(-170f, -160f), new Vector2(300f, 104f),
            ButtonStyle.Secondary, UiIcon.Shop, () => p.Menu.EnableMenu(p.ShopPanel));
        UiFactory.Button(panel, "Quit", "Quit", Anchor.Center, new Vector2(170f, -160f), new Vector2(300f, 104f),
            ButtonStyle.Secondary, UiIcon.Close, p.Menu.QuitPannel);
    }

    const string ShopText = "Trucks and tankers are sold in the showroom before every truck mission.";

    /// <summary>
    /// The secondary buttons are wired by position in the label array: 0 is more games, 1 is rate
    /// us, 2 is free coins. Reordering the labels means reordering the handlers too.
    /// </summary>
    static void BuildShop(Parts p)
    {
        var d = UiFactory.Dialog(p.Canvas, "ShopPanel", "Shop", ShopText,
            "Close", new[] { "More games", "Rate us", "Free coins" }, null);
        p.ShopPanel = d.Root;
        var s = d.Root.AddComponent<shop>();
        d.Primary!.OnClick += p.Menu.mainmenu;
        d.Secondary[0].OnClick += s.moregames;
        d.Secondary[1].OnClick += s.rateus;
        d.Secondary[2].OnClick += s.FreeCoins;
        // Kept because BuildOffers adds a second handler to this button; a tap runs s.FreeCoins
        // first and then asks for the rewarded video.
        p.FreeCoins = d.Secondary[2];
        d.Root.SetActive(false);
    }

    /// <summary>
    /// The dialog closes itself on "Keep playing" by hiding its own root; only "Quit" goes through
    /// the menu controller. The root is returned so Build can set it as exitpanel.
    /// </summary>
    static SceneObject BuildExit(Parts p)
    {
        var d = UiFactory.Dialog(p.Canvas, "ExitPanel", "Quit the game?", "Your coins and unlocked levels are kept.",
            "Keep playing", new[] { "Quit" }, new[] { "KeepPlaying", "QuitYes" });
        d.Primary!.OnClick += () => d.Root.SetActive(false);
        d.Secondary[0].OnClick += p.Menu.QuitGame;
        d.Root.SetActive(false);
        return d.Root;
    }

    static void BuildLoading(Parts p)
    {
        var backdrop = UiFactory.Backdrop(p.Canvas, "LoadingScreen", 0.88f);
        var o = backdrop.Object;
        UiFactory.Label(o, "LoadingTitle", "Loading…", Anchor.Center, new Vector2(0f, 90f), new Vector2(900f, 110f),
            UiStyle.TitleSize, TextAlignment.Center, UiStyle.White, bold: true);
        // The bar and the hint are stored because ShowLoading changes both each time the overlay
        // appears.
        p.LoadingFill = UiFactory.ProgressBar(o, "LoadingBar", Anchor.Center, new Vector2(0f, -20f), new Vector2(900f, 34f), UiStyle.Amber);
        p.LoadingHint = UiFactory.Label(o, "LoadingHint", LoadingHints[0], Anchor.Center, new Vector2(0f, -110f),
            new Vector2(1200f, 60f), UiStyle.BodySize, TextAlignment.Center, UiStyle.Muted);
        p.Loading = o;
        o.SetActive(false);
    }

    /// <summary>A tip for the mode being loaded, one per mode in mode order: each speaks of that mode's vehicles only.</summary>
    public static readonly string[] LoadingHints =
    {
        "Back a trailer slowly: it swings the other way.",
        "One vehicle at a time: bring each in slowly and stop square in its bay.",
        "Creep into the bay: it counts once the car stops inside the lines.",
        "Lean gently at low speed: the fourth crash ends the level.",
    };

    /// <summary>Shows the loading overlay with its bar filling over the pause before the mode's scene.</summary>
    static void ShowLoading(Parts p, float pause, int mode)
    {
        // Modes outside the table use the nearest tip: mode 2 reads index 1, mode 0 is raised to 1
        // and reads index 0, and mode 7 is lowered to 4 and reads index 3.
        p.LoadingHint.Content = LoadingHints[Math.Clamp(mode, 1, LoadingHints.Length) - 1];
        p.Loading.SetActive(true);
        // Emptied before the tween starts, so a bar filled by an earlier showing begins again from
        // zero.
        p.LoadingFill.FillAmount = 0f;
        // Linear over exactly the pause, so the bar is full as the pause ends.
        p.World.Tweens.Fill(p.LoadingFill, 1f, pause).SetEase(Ease.Linear);
    }

    /// <summary>
    /// The target is the middle of the CoinBar pill, measured from the centre of a 1920 by 1080
    /// canvas: x = 40 + 170 - 960 = -750 and y = 540 - 54 - 52 = 434. Moving or resizing that pill
    /// means changing these numbers as well.
    /// </summary>
    static SceneObject BuildCoins(SceneObject canvas)
    {
        // the coins fly from around the middle of the screen to the coin counter
        var counter = new Vector2(40f + 170f - 960f, 540f - 54f - 52f);
        return CoinsEffect.Build(canvas, Vector2.Zero, counter, CoinImages, new Vector2(160f, 90f), 90f);
    }
}
