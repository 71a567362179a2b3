/*
 * Builds a small main menu for tests and offers helpers to read its state. Setup registers the
 * menu scene with Build as its builder, and Start creates the host, lets the caller change
 * settings and then loads the scene, which runs Build. Build creates the panels and the level
 * lists first, because the controllers added afterwards hold references to them. The static
 * helpers below work on a running host, and those taking a level use the zero-based index shared
 * by a list's slides and locks.
 */
using Talvero.Engine;

namespace Talvero.Game.Tests.Menu;

/// <summary>
/// A main menu built in code: the controller, the mode panel with its highlights, locks and
/// counters, the seven mode buttons' animators, and one level list per playable mode. Only the
/// showroom scene is registered beside it; the scenes of modes 2 to 4 are not in this build.
/// </summary>
public sealed class MenuRig
{
    /// <summary>
    /// Level counts of modes 1 to 4, at index mode - 1. Sizes refers to this same array by default,
    /// so give a rig a new array instead of writing into it.
    /// </summary>
    public static readonly int[] ListSizes = { 40, 20, 50, 50 };
    public int[] Sizes = ListSizes;
    /// <summary>
    /// Adds a FirebaseHandler to the scene, which makes the menu report events. It must be set
    /// before the scene loads, as must the other fields that Build reads.
    /// </summary>
    public bool WithSender;
    public int Counter2 = 3, Counter3 = 4, Counter4 = 5;

    public void Setup(World w)
    {
        w.Scenes.Register(SceneNames.MainMenu, SceneNames.MainMenuIndex, Build);
        w.Scenes.Register(SceneNames.PlayerSelection, SceneNames.PlayerSelectionIndex, world => new SceneObject(world, "ShowroomRoot"));
    }

    /// <summary>
    /// The callback runs before the load, so unlocks or coins it stores are there when the menu
    /// comes up. No frame has run on return; tests run one before using the controllers.
    /// </summary>
    public HeadlessHost Start(Action<SettingsStore>? before = null)
    {
        var host = new HeadlessHost(Setup);
        before?.Invoke(host.Settings);
        host.LoadScene(SceneNames.MainMenu);
        return host;
    }

    void Build(World w)
    {
        if (WithSender) new SceneObject(w, "Analytics").AddComponent<FirebaseHandler>();
        var root = new SceneObject(w, "Menu");
        var coins = new SceneObject(w, "Coins", root).AddComponent<Text>();
        var loading = Off(w, "Loading", root);
        var exit = Off(w, "Exit", root);
        var main = new SceneObject(w, "Main", root);
        var shopPanel = Off(w, "Shop", root);
        var modes = new SceneObject(w, "Modes", root);
        var coinParent = Off(w, "CoinParent", root);
        for (int i = 0; i < 5; i++)
        {
            var coin = new SceneObject(w, "Coin" + i, coinParent);
            // The coins stand in a row 60 apart, at x = -400, -340, -280, -220 and -160. Their
            // scale starts at zero, so they are invisible until something scales them up.
            coin.AddComponent<UiRect>().AnchoredPosition = new System.Numerics.Vector2(-400 + 60 * i, -200);
            coin.AddComponent<Image>();
            coin.Transform.LocalScale = System.Numerics.Vector3.Zero;
        }

        var lists = new SceneObject[4];
        // The list of mode m + 1 is stored at index m.
        for (int m = 0; m < 4; m++) lists[m] = BuildList(w, root, m + 1, Sizes[m]);

        var menu = root.AddComponent<MainMenuHandler>();
        // The mode panel comes first, so the list of mode m sits at index m of this array.
        menu.Menus = new[] { modes, lists[0], lists[1], lists[2], lists[3] };
        menu.loadingScreen = loading;
        menu.exitpanel = exit;
        menu.mainmenu_panel = main;
        menu.shop_panel = shopPanel;
        menu.coinsTxt = new[] { coins };
        menu.CoinParent = coinParent;
        // Must match the number of coins created above.
        menu.CoinNo = 5;

        var panelAnimator = modes.AddComponent<Animator>();
        panelAnimator.Enabled = false;
        var sel = modes.AddComponent<modeselction>();
        // Just the first highlight starts active, in step with the first mode button, whose
        // animator is the one enabled below.
        sel.flare1 = new SceneObject(w, "flare1", modes);
        sel.falre2 = Off(w, "flare2", modes);
        sel.flare3 = Off(w, "flare3", modes);
        sel.flare4 = Off(w, "flare4", modes);
        sel.flare5 = Off(w, "flare5", modes);
        sel.flare6 = Off(w, "flare6", modes);
        sel.flare7 = Off(w, "flare7", modes);
        sel.Txt_mode5 = new SceneObject(w, "Txt_mode5", modes);
        sel.Txt_mode6 = new SceneObject(w, "Txt_mode6", modes);
        sel.Txt_mode7 = new SceneObject(w, "Txt_mode7", modes);
        sel.M2 = new SceneObject(w, "Lock2", modes);
        sel.M3 = new SceneObject(w, "Lock3", modes);
        sel.M4 = new SceneObject(w, "Lock4", modes);
        // The counter texts are children of their locks, so they disappear together with them.
        sel.M2Counter = new SceneObject(w, "Counter2", sel.M2).AddComponent<Text>();
        sel.M3Counter = new SceneObject(w, "Counter3", sel.M3).AddComponent<Text>();
        sel.M4Couter = new SceneObject(w, "Counter4", sel.M4).AddComponent<Text>();
        sel.Counter2 = Counter2;
        sel.Counter3 = Counter3;
        sel.Counter4 = Counter4;
        sel.CongratulationPanel = Off(w, "Congratulation", modes);

        var anim = modes.AddComponent<modeanimator>();
        var buttons = new SceneObject[7];
        for (int i = 0; i < 7; i++)
        {
            buttons[i] = new SceneObject(w, "mode" + (i + 1), modes);
            buttons[i].AddComponent<Animator>().Enabled = i == 0;
        }
        anim.mode1 = buttons[0]; anim.mode2 = buttons[1]; anim.mode3 = buttons[2]; anim.mode4 = buttons[3];
        anim.mode5 = buttons[4]; anim.mode6 = buttons[5]; anim.mode7 = buttons[6];
    }

    /// <summary>
    /// The mode is one-based here, and the panel is named after it, which is how List finds it. The
    /// panel starts inactive.
    /// </summary>
    static SceneObject BuildList(World w, SceneObject root, int mode, int size)
    {
        var panel = Off(w, "Levels" + mode, root);
        var content = new SceneObject(w, "Content", panel);
        content.AddComponent<Animator>().Enabled = false;
        var list = panel.AddComponent<SliderMenu>();
        for (int i = 0; i < size; i++)
        {
            var slide = new SceneObject(w, "Level" + i, content);
            // The marker must be created before the lock, because MarkerShown reads it as the
            // slide's first child.
            Off(w, "New", slide);
            var cover = new SceneObject(w, "Lock", slide);
            // Slides and Slide_Locks grow together, so one index means the same level in both.
            list.Slides.Add(slide);
            list.Slide_Locks.Add(cover);
        }
        list.SlidesContent = content;
        // A template rather than an object: the list creates its watch-video button from it when
        // needed.
        list.Watch_Level = new Template("WatchVideo", world => new SceneObject(world, "WatchVideo"));
        // The truck list is the one built with a scrollbar and a SliderMove.
        if (mode == 1)
        {
            var bar = new SceneObject(w, "Scrollbar", panel).AddComponent<Scrollbar>();
            panel.AddComponent<SliderMove>().CurrentSlider = bar;
        }
        return panel;
    }

    static SceneObject Off(World w, string name, SceneObject? parent = null)
    {
        var o = new SceneObject(w, name, parent);
        o.SetActive(false);
        return o;
    }

    // ---- reading what the player sees -------------------------------------------------------

    public static SceneObject Panel(HeadlessHost host, string name) => host.World.FindAny(name)!;

    public static SceneObject List(HeadlessHost host, int mode) => host.World.FindAny("Levels" + mode)!;

    public static SliderMenu ListOf(HeadlessHost host, int mode) => List(host, mode).GetComponent<SliderMenu>()!;

    /// <summary>Opens the level list of a mode as its mode button does.</summary>
    public static SliderMenu OpenList(HeadlessHost host, int mode)
    {
        // The mode must be selected before its list is opened. EnableMenu toggles, so calling this
        // for a list that is already open closes it.
        host.World.FindComponent<modeselction>(true)!.mode_select(mode);
        MainMenuHandler.instance!.EnableMenu(List(host, mode));
        return ListOf(host, mode);
    }

    /// <summary>
    /// A level counts as open when its lock object is inactive; the slide itself stays active
    /// either way.
    /// </summary>
    public static bool IsOpen(SliderMenu list, int level) => !list.Slide_Locks[level].ActiveSelf;

    public static bool MarkerShown(SliderMenu list, int level) => list.Slides[level].GetChild(0).ActiveSelf;

    public static int OpenCount(SliderMenu list)
    {
        int n = 0;
        foreach (var l in list.Slide_Locks) if (!l.ActiveSelf) n++;
        return n;
    }

    /// <summary>The level whose lock carries the live watch-video button, or -1.</summary>
    public static int WatchButtonAt(SliderMenu list)
    {
        // A destroyed button can still be referenced by the list, so null alone is not enough of a
        // test. IndexOf also gives -1 if the parent is not one of the locks.
        if (list.clone == null || list.clone.IsDestroyed) return -1;
        return list.Slide_Locks.IndexOf(list.clone.Parent!);
    }
}
