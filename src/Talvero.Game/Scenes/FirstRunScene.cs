using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Build index 0: the consent notice over a dark screen, then the splash with a filling bar
/// while the game waits to hand over to the main menu. The pictures come from the
/// streaming-assets folder at run time; the buttons sit over the notice picture's own tick
/// box and links.
/// </summary>
public static class FirstRunScene
{
    public const string GameIdValue = "Talvero";

    /// <summary>Size of the notice pictures; the hit areas below are in their pixels from the top-left.</summary>
    static readonly Vector2 NoticeSize = new(1200f, 800f);

    public static void Register(World world) =>
        world.Scenes.Register(SceneNames.FirstRun, SceneNames.FirstRunIndex, Build);

    public static void Build(World w)
    {
        w.Sky = Sky.Day();
        // the ad mediation manager starts here and lives for the whole run
        AdsSetup.Place(w);
        var id = new SceneObject(w, "GameId").AddComponent<GameId>();
        id.gameid = GameIdValue;

        var canvas = UiFactory.Canvas(w, "ConsentCanvas");
        var background = UiFactory.Stretch(canvas, "Background").Object.AddComponent<Image>();
        background.Colour = new Colour("#10171e");

        var splash = UiFactory.Stretch(canvas, "UserSplash").Object;
        var splashImage = splash.AddComponent<Image>();
        splashImage.Enabled = false;
        BuildSplashBar(splash);
        StoredProgressNotice.Add(w);

        var fallback = FallbackNotice(canvas);
        var untick = Notice(canvas, "ConsentUnticked", "TickBox");
        var tick = Notice(canvas, "ConsentTicked", "UntickBox");

        var root = new SceneObject(w, "ConsentFlow");
        var c = root.AddComponent<AdsConsentFirstController>();
        c.consentad_untickpanel = untick;
        c.consenttad_tickpanel = tick;
        c.UserSplash = splash;

        Wire(untick, c, c.On_tickbutton);
        Wire(tick, c, c.On_Untickbutton);
        fallback.Primary!.OnClick += c.Okbutton;
        fallback.Secondary[0].OnClick += c.PrivacyOpen;
        var guard = root.AddComponent<ConsentFallback>();
        guard.Panel = fallback.Root;
        guard.untickPanel = untick;
        guard.tickPanel = tick;
        guard.flow = c;

        // on the splash a player who agreed earlier can take it back; the notice then shows at the next start
        var withdraw = UiFactory.Button(splash, "Withdraw", "Privacy choices", Anchor.BottomRight, new Vector2(-40f, 40f),
            new Vector2(400f, 90f));
        var label = withdraw.Object.Find("Label")!.GetComponent<Text>()!;
        withdraw.OnClick += () =>
        {
            c.On_withdraw();
            label.Content = "Asked at next start";
        };
    }

    /// <summary>The notice in plain text, for a build whose notice picture is missing or unreadable.</summary>
    static UiDialog FallbackNotice(SceneObject canvas)
    {
        var d = UiFactory.Dialog(canvas, "ConsentFallback", "Your privacy matters",
            "Talvero Drive is free to play. Ads keep it that way. With your consent our ad partners may use a device "
            + "identifier to show ads that suit you. You can change your choice at any time.",
            "OK", new[] { "Privacy policy" }, new[] { "Privacy", "Ok" }, new Vector2(1200f, 700f));
        return d;
    }

    /// <summary>A notice panel: the picture, hit areas over its tick box and links, and the OK button.</summary>
    static SceneObject Notice(SceneObject canvas, string name, string boxName)
    {
        var panel = UiFactory.Image(canvas, name, Anchor.Center, Vector2.Zero, NoticeSize, Colour.White, 0f);
        panel.Enabled = false;
        var o = panel.Object;
        o.SetActive(false);
        HitArea(o, boxName, new Vector2(80f, 480f), new Vector2(840f, 130f));
        HitArea(o, "Privacy", new Vector2(80f, 700f), new Vector2(270f, 80f));
        HitArea(o, "MoreApps", new Vector2(384f, 700f), new Vector2(200f, 80f));
        UiFactory.Button(o, "Ok", "OK", Anchor.BottomRight, new Vector2(-48f, 36f), new Vector2(300f, 110f), ButtonStyle.Primary);
        return o;
    }

    /// <summary>An invisible button over part of the picture.</summary>
    static void HitArea(SceneObject panel, string name, Vector2 topLeft, Vector2 size)
    {
        var img = UiFactory.Image(panel, name, Anchor.TopLeft, new Vector2(topLeft.X, -topLeft.Y), size, Colour.Clear);
        var b = img.Object.AddComponent<Button>();
        b.PressedTint = new Colour(1f, 1f, 1f, 0.12f);
    }

    static void Wire(SceneObject panel, AdsConsentFirstController c, Action onBox)
    {
        Click(panel, panel.Name == "ConsentUnticked" ? "TickBox" : "UntickBox", onBox);
        Click(panel, "Privacy", c.PrivacyOpen);
        Click(panel, "MoreApps", c.MoreApps);
        Click(panel, "Ok", c.Okbutton);
    }

    static void Click(SceneObject panel, string child, Action action) =>
        panel.Find(child)!.GetComponent<Button>()!.OnClick += action;

    static void BuildSplashBar(SceneObject splash)
    {
        var holder = UiFactory.Rect(splash, "SplashBar", Anchor.Bottom, new Vector2(0f, 70f), new Vector2(900f, 90f)).Object;
        var bar = UiFactory.Slider(holder, "SplashSlider", Anchor.Bottom, Vector2.Zero, new Vector2(900f, 26f), interactable: false);
        var label = UiFactory.Label(holder, "SplashPercent", "0", Anchor.Top, Vector2.Zero, new Vector2(300f, 50f),
            UiStyle.SmallSize, TextAlignment.Center, UiStyle.White, bold: true);
        var loading = holder.AddComponent<SplashLoading>();
        loading.SliderBar = bar;
        loading.loadingText = label;
    }
}
