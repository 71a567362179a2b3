/*
 * Builds the control trees the showroom scene needs: one panel for trucks, one for tankers, and
 * the countdown offer and loading panel that sit over them. BuildShowroomPanel returns its
 * controls in a ShowroomUi, which the scene's Build copies into the selection component before
 * Wire attaches that component's handlers. The offer has to exist before a showroom panel is
 * built, because the watch button's handler captures it. Both showrooms share that single offer
 * object, so a change to it shows up in both.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

public static partial class PlayerSelectionScene
{
    /// <summary>The controls of one showroom panel, handed to its component.</summary>
    sealed class ShowroomUi
    {
        /// <summary>
        /// Indexed by model; BuildShowroomPanel replaces the empty array with one panel per model.
        /// </summary>
        public SceneObject[] Specs = Array.Empty<SceneObject>();
        /// <summary>
        /// BuildShowroomPanel fills these before it returns, hence the null! defaults. Buy, Watch
        /// and Select are kept as scene objects because the selection components take them in that
        /// form; their Button is fetched again where a handler is attached.
        /// </summary>
        public SceneObject Buy = null!, PriceBar = null!, Lock = null!, Watch = null!, Select = null!, LowCash = null!;
        public Text Cash = null!, Price = null!;
        public Button Next = null!, Previous = null!, Back = null!;
    }

    /// <summary>
    /// Calls info once for each index from 0 to Models - 1, so it must answer for that whole range.
    /// Of the buttons made here only the watch button gets its handler; the others do nothing until
    /// Wire has run.
    /// </summary>
    static ShowroomUi BuildShowroomPanel(SceneObject panel, string title,
        Func<int, (string Name, (string Label, string Value)[] Rows)> info, SceneObject offer)
    {
        var ui = new ShowroomUi();
        ui.Back = UiFactory.IconButton(panel, "Back", UiIcon.ArrowLeft, Anchor.TopLeft, new Vector2(40f, -36f), UiStyle.IconButtonSize);
        var pill = UiFactory.Image(panel, "CashBar", Anchor.TopLeft, new Vector2(210f, -54f), new Vector2(360f, 104f), UiStyle.Panel, 52f);
        pill.RaycastTarget = false;
        UiFactory.Icon(pill.Object, "CoinIcon", UiIcon.Coin, Anchor.Left, new Vector2(22f, 0f), 70f, UiStyle.Gold);
        ui.Cash = UiFactory.Label(pill.Object, "Cash", "$ 0", Anchor.Left, new Vector2(108f, 0f), new Vector2(240f, 80f),
            UiStyle.HudNumberSize - 8f, TextAlignment.Left, UiStyle.Gold, bold: true);
        // With wrapping off and shrinking on, a long balance stays on one line inside the 240-wide
        // label instead of spilling out of the bar.
        ui.Cash.Wrap = false;
        ui.Cash.ShrinkToFit = true;
        var heading = UiFactory.Label(panel, "Title", title, Anchor.Top, new Vector2(0f, -40f), new Vector2(1000f, 100f),
            UiStyle.TitleSize, TextAlignment.Center, UiStyle.White, bold: true);
        heading.Wrap = false;

        ui.Specs = new SceneObject[Models];
        for (int i = 0; i < Models; i++)
        {
            ui.Specs[i] = InfoPanel(panel, "Spec" + i, info(i));
            // Model panels are stacked in the same place, so no more than one may be active at a
            // time; the showroom starts on model 0.
            ui.Specs[i].SetActive(i == 0);
        }

        // The info panel starts 40 from the left and is 500 wide, so it ends at 540; starting the
        // arrow at 590 leaves a gap of 50.
        ui.Previous = UiFactory.IconButton(panel, "Previous", UiIcon.ArrowLeft, Anchor.Left, new Vector2(590f, 40f), 140f);
        ui.Next = UiFactory.IconButton(panel, "Next", UiIcon.ArrowRight, Anchor.Right, new Vector2(-60f, 40f), 140f);

        // over the middle of the stand, just above the model
        ui.Lock = UiFactory.Icon(panel, "LockImage", UiIcon.Lock, Anchor.Center, new Vector2(255f, 290f), 120f, UiStyle.White.WithAlpha(0.9f)).Object;

        var bar = UiFactory.Image(panel, "PriceBar", Anchor.Bottom, new Vector2(0f, 210f), new Vector2(360f, 96f), UiStyle.Panel, 48f);
        bar.RaycastTarget = false;
        UiFactory.Icon(bar.Object, "CoinIcon", UiIcon.Coin, Anchor.Left, new Vector2(24f, 0f), 64f, UiStyle.Gold);
        ui.Price = UiFactory.Label(bar.Object, "CashRequired", "0", Anchor.Left, new Vector2(110f, 0f), new Vector2(230f, 80f),
            UiStyle.HeadingSize, TextAlignment.Left, UiStyle.White, bold: true);
        ui.PriceBar = bar.Object;

        // Buy and Watch are 400 wide with centres 440 apart, which leaves 40 between them. Select
        // is centred at 0 and covers -240 to 240, overlapping both, so it must not be shown
        // together with either.
        ui.Buy = UiFactory.Button(panel, "Buy", "BUY", Anchor.Bottom, new Vector2(-220f, 60f), new Vector2(400f, 130f),
            ButtonStyle.Primary, UiIcon.Coin).Object;
        ui.Watch = UiFactory.Button(panel, "WatchVideo", "Unlock", Anchor.Bottom, new Vector2(220f, 60f), new Vector2(400f, 130f),
            ButtonStyle.Secondary, UiIcon.Video).Object;
        var select = UiFactory.Button(panel, "Select", "SELECT", Anchor.Bottom, new Vector2(0f, 60f), new Vector2(480f, 140f),
            ButtonStyle.Primary, UiIcon.Check);
        // Overrides the colour of the primary style, so it has to come after the button is made.
        select.GetComponent<Image>()!.Colour = UiStyle.Green;
        ui.Select = select.Object;

        var low = UiFactory.Image(panel, "LowCashText", Anchor.Bottom, new Vector2(0f, 330f), new Vector2(560f, 84f), UiStyle.Red, 42f);
        low.RaycastTarget = false;
        UiFactory.FillLabel(low.Object, "Label", "Not enough coins", UiStyle.BodySize, UiStyle.White);
        ui.LowCash = low.Object;
        ui.LowCash.SetActive(false);

        // the watch-video button reopens the countdown offer from "5"
        ui.Watch.GetComponent<Button>()!.OnClick += () =>
        {
            // Switching off first matters when the offer is already open: SetActive(true) alone
            // would leave its state unchanged and the countdown would not restart.
            offer.SetActive(false);
            offer.SetActive(true);
        };
        return ui;
    }

    /// <summary>
    /// Makes one model's card: the name on top, then a label and a value on each row. The box is
    /// returned active; the caller decides which card shows.
    /// </summary>
    static SceneObject InfoPanel(SceneObject panel, string name, (string Name, (string Label, string Value)[] Rows) info)
    {
        var box = UiFactory.Panel(panel, name, new Vector2(500f, 400f), Anchor.Left, new Vector2(40f, 40f));
        box.RaycastTarget = false;
        var o = box.Object;
        var title = UiFactory.Label(o, "Name", info.Name, Anchor.Top, new Vector2(0f, -30f), new Vector2(440f, 80f),
            UiStyle.HeadingSize, TextAlignment.Center, UiStyle.Amber, bold: true);
        title.ShrinkToFit = true;
        for (int r = 0; r < info.Rows.Length; r++)
        {
            // Rows start at -140 and step down by 80, giving -140, -220 and -300. The third, 60
            // high, ends at -360 within the 400-high box; a fourth would run past the bottom, so
            // more rows need a taller box.
            float y = -140f - r * 80f;
            UiFactory.Label(o, "Label" + r, info.Rows[r].Label, Anchor.TopLeft, new Vector2(36f, y), new Vector2(220f, 60f),
                UiStyle.BodySize, TextAlignment.Left, UiStyle.Muted);
            UiFactory.Label(o, "Value" + r, info.Rows[r].Value, Anchor.TopRight, new Vector2(-36f, y), new Vector2(220f, 60f),
                UiStyle.BodySize, TextAlignment.Right, UiStyle.White, bold: true);
        }
        return o;
    }

    /// <summary>
    /// Adds handlers with +=, so call it once per ShowroomUi; a second call would make every click
    /// act twice.
    /// </summary>
    static void Wire(ShowroomUi ui, Action next, Action previous, Action buy, Action select, Action back)
    {
        ui.Next.OnClick += next;
        ui.Previous.OnClick += previous;
        // Buy and Select both come from UiFactory.Button, which is what lets the null check be
        // waived here.
        ui.Buy.GetComponent<Button>()!.OnClick += buy;
        ui.Select.GetComponent<Button>()!.OnClick += select;
        ui.Back.OnClick += back;
    }

    /// <summary>The countdown offer: watch a video to unlock the model on display, or say no thanks.</summary>
    static SceneObject BuildOffer(SceneObject canvas)
    {
        // short enough to stay under the browsing arrow above it
        var panel = UiFactory.Panel(canvas, "TruckShopPanel", new Vector2(460f, 420f), Anchor.BottomRight, new Vector2(-40f, 60f));
        var o = panel.Object;
        UiFactory.Title(o, "Free unlock", "OfferTitle", UiStyle.HeadingSize);
        // text, countdown and button each with room of their own
        UiFactory.Label(o, "OfferText", "Watch a short video to unlock this one.", Anchor.Center, new Vector2(0f, 58f),
            new Vector2(400f, 80f), UiStyle.SmallSize, TextAlignment.Center, UiStyle.White);
        // A corner radius of 45 is half the 90-unit side, which turns the square into a disc;
        // change both together.
        var ring = UiFactory.Image(o, "CountdownRing", Anchor.Center, new Vector2(0f, -42f), new Vector2(90f, 90f), UiStyle.Amber, 45f);
        ring.RaycastTarget = false;
        var counter = UiFactory.Label(ring.Object, "Counter", "5", Anchor.Center, Vector2.Zero, new Vector2(90f, 90f),
            UiStyle.HeadingSize, TextAlignment.Center, UiStyle.Dark, bold: true);
        var no = UiFactory.Button(o, "NoThanks", "No thanks", Anchor.Bottom, new Vector2(0f, 24f), new Vector2(300f, 76f));
        // The component sits on the panel itself, so the watch button's off-and-on switch reaches
        // it along with the panel.
        var unlock = o.AddComponent<TruckUnlock>();
        unlock.CounterText = counter;
        no.OnClick += unlock.NoThanks;
        return o;
    }

    /// <summary>
    /// Returns the panel hidden, with its loader already holding the bar and the percentage label,
    /// so whoever shows it has only to activate it.
    /// </summary>
    static SceneObject BuildLoading(SceneObject canvas)
    {
        var backdrop = UiFactory.Backdrop(canvas, "Loading", 0.92f);
        var o = backdrop.Object;
        UiFactory.Label(o, "LoadingTitle", "Loading mission…", Anchor.Center, new Vector2(0f, 110f), new Vector2(1200f, 110f),
            UiStyle.TitleSize, TextAlignment.Center, UiStyle.White, bold: true);
        var fill = UiFactory.ProgressBar(o, "LoadingBar", Anchor.Center, new Vector2(0f, -10f), new Vector2(1000f, 40f), UiStyle.Amber);
        var percent = UiFactory.Label(o, "LoadingPercent", "0%", Anchor.Center, new Vector2(0f, -90f), new Vector2(400f, 80f),
            UiStyle.BodySize, TextAlignment.Center, UiStyle.White, bold: true);
        UiFactory.Label(o, "LoadingHint", "Fill up at the depot, deliver on time.", Anchor.Center, new Vector2(0f, -180f),
            new Vector2(1200f, 60f), UiStyle.BodySize, TextAlignment.Center, UiStyle.Muted);
        var loader = o.AddComponent<LoadingToGamePlay>();
        // The loader gets the scene object of the bar's fill, not the Image, while the percentage
        // is passed as a Text.
        loader.loadingBar = fill.Object;
        loader.loadingText = percent;
        o.SetActive(false);
        return o;
    }
}
