using System.Globalization;
using System.Numerics;
using Talvero.Engine;
using Talvero.Services;

namespace Talvero.Game;

/// <summary>
/// Draws what the local ad network has on screen, over everything else: a full-screen card
/// with its close button (after a few seconds; a rewarded video's at any time, with the
/// seconds still to watch), the banner and the medium rectangle. Lives on the manager's
/// persistent object, so an ad stays up across a scene change; made with the manager, so its
/// frame tick comes before the scene's own and takes the keys first while an ad is up.
/// </summary>
public sealed class AdViews : Component
{
    public const int SortOrder = 1000;
    // full-screen ads on a canvas of their own, above the game's own full screens (settings), which cover the banners
    public const int FullScreenSortOrder = SortOrder + 100;
    // corner banners sit inside the corner, below and beside the heads-up display's coins and pause button
    public static readonly Vector2 BannerSize = new(560f, 84f);
    public static readonly Vector2 BannerInset = new(200f, 160f);
    public static readonly Vector2 RectSize = new(420f, 350f);
    public static readonly Vector2 RectInset = new(40f, 40f);
    static readonly Colour Screen = new("#0b1117");

    public SimulatedAdNetwork? Network;
    public SceneObject? FullScreen;
    public Text? Title, Line, Countdown, Caption;
    public Image? Icon, Header, Progress;
    public SceneObject? ProgressTrack;
    public Button? CloseButton;
    public SceneObject? Banner, Rect;
    public Text? BannerTitle, RectTitle, RectLine;
    public Image? BannerIcon, RectIcon, BannerAccent, RectAccent;

    int _shownCreative = -1, _bannerCreative = -1, _rectCreative = -1, _bannerPosition = -1, _rectPosition = -1;
    int _shownSeconds = -1;
    bool _shownEarned;

    /// <summary>Builds the views under <paramref name="owner"/> (the manager's object).</summary>
    public static AdViews Build(SceneObject owner)
    {
        var canvas = UiFactory.Canvas(owner.World, "AdCanvas", SortOrder, owner);
        var v = canvas.AddComponent<AdViews>();
        v.Banner = v.BuildCard(canvas, "AdBanner", BannerSize, out v.BannerTitle, out _, out v.BannerIcon, out v.BannerAccent);
        v.Rect = v.BuildCard(canvas, "AdMediumRectangle", RectSize, out v.RectTitle, out v.RectLine, out v.RectIcon, out v.RectAccent);
        v.BuildFullScreen(UiFactory.Canvas(owner.World, "AdFullScreenCanvas", FullScreenSortOrder, owner));
        return v;
    }

    void BuildFullScreen(SceneObject canvas)
    {
        var screen = UiFactory.Stretch(canvas, "AdFullScreen").Object;
        var cover = screen.AddComponent<Image>();
        cover.Colour = Screen;
        cover.CoversPlay = true;
        FullScreen = screen;
        var card = UiFactory.Image(screen, "Card", Anchor.Center, new Vector2(0f, -20f), new Vector2(1300f, 760f), UiStyle.Panel, UiStyle.PanelRadius);
        Header = UiFactory.Image(card.Object, "Header", Anchor.Top, Vector2.Zero, new Vector2(1300f, 300f), UiStyle.Amber, UiStyle.PanelRadius);
        Header.RaycastTarget = false;
        Icon = UiFactory.Icon(Header.Object, "Icon", UiIcon.Truck, Anchor.Center, Vector2.Zero, 220f, UiStyle.Dark);
        AdTag(card.Object, Anchor.TopLeft, new Vector2(24f, -24f));
        Title = UiFactory.Label(card.Object, "Title", "", Anchor.Top, new Vector2(0f, -330f), new Vector2(1200f, 100f),
            UiStyle.TitleSize, TextAlignment.Center, UiStyle.White, bold: true);
        Title.Wrap = false;
        Title.ShrinkToFit = true;
        Line = UiFactory.Label(card.Object, "Line", "", Anchor.Top, new Vector2(0f, -440f), new Vector2(1200f, 70f),
            UiStyle.BodySize + 4f, TextAlignment.Center, UiStyle.White);
        UiFactory.Label(card.Object, "Brand", "TALVERO DRIVE", Anchor.Top, new Vector2(0f, -520f), new Vector2(1200f, 60f),
            UiStyle.SmallSize, TextAlignment.Center, UiStyle.Muted, bold: true);
        ProgressTrack = UiFactory.Image(card.Object, "VideoTrack", Anchor.Bottom, new Vector2(0f, 120f), new Vector2(1100f, 28f), UiStyle.Track, 14f).Object;
        Progress = UiFactory.Image(ProgressTrack, "VideoFill", Anchor.Left, Vector2.Zero, new Vector2(1100f, 28f), UiStyle.Amber, 14f);
        Progress.FillMethod = FillMethod.Horizontal;
        Progress.RaycastTarget = false;
        Caption = UiFactory.Label(card.Object, "Caption", "", Anchor.Bottom, new Vector2(0f, 40f), new Vector2(1200f, 60f),
            UiStyle.SmallSize, TextAlignment.Center, UiStyle.Muted);
        // the close control stays in the screen's top-right corner, where players look for it
        CloseButton = UiFactory.IconButton(screen, "AdClose", UiIcon.Close, Anchor.TopRight, new Vector2(-40f, -40f), onClick: CloseAd);
        // beside the close button, on one line
        Countdown = UiFactory.Label(screen, "AdCountdown", "", Anchor.TopRight, new Vector2(-210f, -70f), new Vector2(760f, 80f),
            UiStyle.HeadingSize, TextAlignment.Right, UiStyle.White, bold: true);
        Countdown.Wrap = false;
        screen.SetActive(false);
    }

    static void AdTag(SceneObject parent, Anchor anchor, Vector2 at)
    {
        // dark, so it reads on every accent colour
        var tag = UiFactory.Image(parent, "AdTag", anchor, at, new Vector2(72f, 44f), UiStyle.Dark, 10f);
        tag.RaycastTarget = false;
        UiFactory.FillLabel(tag.Object, "Label", "AD", 28f, UiStyle.Gold);
    }

    SceneObject BuildCard(SceneObject canvas, string name, Vector2 size, out Text title, out Text? line, out Image icon, out Image accent)
    {
        var card = UiFactory.Image(canvas, name, Anchor.TopLeft, Vector2.Zero, size, UiStyle.Panel, 18f);
        bool tall = size.Y > 200f;
        accent = UiFactory.Image(card.Object, "Accent", tall ? Anchor.Top : Anchor.Left, Vector2.Zero,
            tall ? new Vector2(size.X, size.Y * 0.45f) : new Vector2(size.Y, size.Y), UiStyle.Amber, 18f);
        accent.RaycastTarget = false;
        icon = UiFactory.Icon(accent.Object, "Icon", UiIcon.Truck, Anchor.Center, Vector2.Zero, tall ? 120f : 58f, UiStyle.Dark);
        AdTag(card.Object, Anchor.TopRight, new Vector2(-8f, -8f));
        if (tall)
        {
            title = UiFactory.Label(card.Object, "Title", "", Anchor.Bottom, new Vector2(0f, 120f), new Vector2(size.X - 30f, 60f),
                UiStyle.SmallSize + 8f, TextAlignment.Center, UiStyle.White, bold: true);
            line = UiFactory.Label(card.Object, "Line", "", Anchor.Bottom, new Vector2(0f, 20f), new Vector2(size.X - 30f, 100f),
                UiStyle.SmallSize - 4f, TextAlignment.Center, UiStyle.Muted);
        }
        else
        {
            title = UiFactory.Label(card.Object, "Title", "", Anchor.Left, new Vector2(size.Y + 16f, 0f), new Vector2(size.X - size.Y - 100f, size.Y - 10f),
                UiStyle.SmallSize, TextAlignment.Left, UiStyle.White, bold: true);
            line = null;
        }
        title.Wrap = false;
        title.ShrinkToFit = true;
        card.Object.SetActive(false);
        return card.Object;
    }

    /// <summary>The close button's action: the network refuses it until the ad may close.</summary>
    public void CloseAd() => Network?.Close();

    /// <summary>
    /// A full-screen ad takes the keys, as it takes the pointer: nothing drives or pauses behind
    /// it, and the pause key closes it once it may close.
    /// </summary>
    // the network of the manager this canvas belongs to; none with another client
    protected override void Start() => Network ??= GetComponentInParent<MediationHandler>()?.Client as SimulatedAdNetwork;

    protected override void FrameTick()
    {
        if (Network?.FullScreen is not { } ad) return;
        bool close = World.Input.PausePressed && ad.CanClose;
        World.Input = DrivingInput.None;
        if (close) CloseAd();
    }

    protected override void LateFrameTick()
    {
        if (Network == null) return;
        ShowFullScreen(Network.FullScreen);
        ShowCard(Banner, Network.Banner(AdFormat.Banner), BannerSize, BannerInset, ref _bannerCreative, ref _bannerPosition, BannerTitle, null, BannerIcon, BannerAccent);
        ShowCard(Rect, Network.Banner(AdFormat.MediumRectangle), RectSize, RectInset, ref _rectCreative, ref _rectPosition, RectTitle, RectLine, RectIcon, RectAccent);
    }

    void ShowFullScreen(ShownAd? shown)
    {
        if (FullScreen == null) return;
        if (shown is not { } ad)
        {
            if (FullScreen.ActiveSelf) FullScreen.SetActive(false);
            _shownCreative = -1;
            return;
        }
        if (!FullScreen.ActiveSelf) FullScreen.SetActive(true);
        if (_shownCreative != ad.Creative)
        {
            _shownCreative = ad.Creative;
            _shownSeconds = -1;
            var h = HouseAds.Of(ad.Creative);
            if (Title != null) Title.Content = h.Title;
            if (Line != null) Line.Content = h.Line;
            if (Icon != null) Icon.Icon = h.Icon;
            if (Header != null) Header.Colour = h.Accent;
        }
        bool rewarded = ad.Format == AdFormat.Rewarded;
        // the video's motion: the icon drives across its band and back
        if (Icon?.GetComponent<UiRect>() is { } r)
        {
            float phase = (float)(ad.Elapsed % 4.0) / 4f;
            float x = MathF.Sin(phase * MathF.Tau) * 420f;
            r.AnchoredPosition = new Vector2(rewarded ? x : 0f, rewarded ? MathF.Abs(MathF.Sin(phase * MathF.Tau * 2f)) * 16f : 0f);
        }
        ProgressTrack?.SetActive(rewarded);
        if (rewarded && Progress != null) Progress.FillAmount = (float)Math.Clamp(ad.Elapsed / ad.Length, 0, 1);
        int seconds = rewarded ? (int)Math.Ceiling(ad.Remaining) : (int)Math.Ceiling(Math.Max(0, ad.CloseAfter - ad.Elapsed));
        if (seconds != _shownSeconds || ad.RewardEarned != _shownEarned)
        {
            _shownSeconds = seconds;
            _shownEarned = ad.RewardEarned;
            if (Countdown != null)
                Countdown.Content = rewarded
                    ? (ad.RewardEarned ? "Reward earned" : "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s")
                    : (ad.CanClose ? "" : "Close in " + seconds.ToString(CultureInfo.InvariantCulture) + " s");
            if (Caption != null)
                Caption.Content = !rewarded ? "Advertisement"
                    : ad.RewardEarned ? "Reward earned. Close the video to carry on."
                    : "Watch to the end for your reward. You can close it at any time.";
        }
        CloseButton?.Object.SetActive(ad.CanClose);
    }

    static void ShowCard(SceneObject? card, ShownBanner? shown, Vector2 size, Vector2 inset, ref int creative, ref int position,
        Text? title, Text? line, Image? icon, Image? accent)
    {
        if (card == null) return;
        if (shown is not { } b)
        {
            if (card.ActiveSelf) card.SetActive(false);
            return;
        }
        if (!card.ActiveSelf) card.SetActive(true);
        if (creative != b.Creative)
        {
            creative = b.Creative;
            var h = HouseAds.Of(b.Creative);
            if (title != null) title.Content = h.Title;
            if (line != null) line.Content = h.Line;
            if (icon != null) icon.Icon = h.Icon;
            if (accent != null) accent.Colour = h.Accent;
        }
        if (position != b.Position)
        {
            position = b.Position;
            var (anchor, offset) = Placement(b.Position, inset);
            card.GetComponent<UiRect>()?.Place(anchor, offset, size);
        }
    }

    /// <summary>Where an ad of one of the nine positions sits: its corner or edge, moved in by the inset.</summary>
    public static (Anchor Anchor, Vector2 Offset) Placement(int position, Vector2 inset) => position switch
    {
        0 => (Anchor.TopLeft, new Vector2(inset.X, -inset.Y)),
        1 => (Anchor.Top, new Vector2(0f, -inset.Y)),
        2 => (Anchor.TopRight, new Vector2(-inset.X, -inset.Y)),
        3 => (Anchor.Center, Vector2.Zero),
        4 => (Anchor.Left, new Vector2(inset.X, 0f)),
        5 => (Anchor.Right, new Vector2(-inset.X, 0f)),
        6 => (Anchor.BottomLeft, new Vector2(inset.X, inset.Y)),
        7 => (Anchor.Bottom, new Vector2(0f, inset.Y)),
        _ => (Anchor.BottomRight, new Vector2(-inset.X, inset.Y)),
    };
}
