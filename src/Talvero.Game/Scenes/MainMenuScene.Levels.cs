/*
 * Builds the level-choice panel of one mode as a horizontal strip of buttons over a drawn road.
 * BuildLevelList sizes the strip from the level count, lays the road, then asks LevelButtonAt for
 * each button and its lock cover and hands both to a SliderMenu. A tap on a level button stores
 * the mode and level through the menu handler and then shows the loading screen. Modes count from
 * 1 and levels from 0, while the names and numbers shown on buttons count from 1.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

public static partial class MainMenuScene
{
    /// <summary>
    /// Indexed by mode - 1 in the same order as ModeNames, so only modes 1 to 4 can have a list.
    /// The captions in ModeLevels are separate text and do not follow these numbers.
    /// </summary>
    static readonly int[] LevelCounts = { PrefKeys.TruckLevels, PrefKeys.BikeLevels, PrefKeys.ParkingLevels, PrefKeys.BikeParkingLevels };

    // levels stand in a zigzag along a road, alternately above and below it
    const float LevelButton = 150f, LevelStep = 100f, LevelRise = 85f, LeadIn = 200f, ListWidth = 1640f, ListHeight = 390f;

    /// <summary>The list of one mode: a row of level buttons in a scrolling strip, each with its marker and lock.</summary>
    static SceneObject BuildLevelList(Parts p, int mode)
    {
        var w = p.World;
        int count = LevelCounts[mode - 1];
        var panel = UiFactory.Panel(p.Canvas, "Levels" + mode, new Vector2(1840f, 640f), Anchor.Center, new Vector2(0f, -40f)).Object;
        var title = UiFactory.Label(panel, "LevelsTitle", ModeNames[mode - 1], Anchor.Top, new Vector2(0f, -24f), new Vector2(1200f, 90f),
            UiStyle.HeadingSize, TextAlignment.Center, UiStyle.White, bold: true);
        title.Wrap = false;
        UiFactory.Label(panel, "LevelsHint", "Choose a level", Anchor.Top, new Vector2(0f, -108f), new Vector2(1200f, 60f),
            UiStyle.BodySize, TextAlignment.Center, UiStyle.Muted);
        // The target panel is read from p at the tap, not while the list is being built.
        UiFactory.IconButton(panel, "LevelsBack", UiIcon.ArrowLeft, Anchor.TopLeft, new Vector2(24f, -20f), UiStyle.IconButtonSize,
            onClick: () => p.Menu.EnableMenu(p.ModesPanel));

        // With 40 levels this is 200 + 4000 + 150 + 40 = 4390. The last button is placed at 200 +
        // 39 * 100 = 4100, which leaves room for its width and a margin.
        float contentLength = LeadIn + count * LevelStep + LevelButton + 40f;
        var strip = UiFactory.ScrollList(panel, "LevelStrip", Anchor.Center, new Vector2(0f, -40f), new Vector2(ListWidth, ListHeight),
            contentLength, vertical: false, withScrollbar: false);
        strip.Position = 0f;
        var scrollbar = UiFactory.Scrollbar(panel, "LevelScrollbar", Anchor.Center, new Vector2(0f, -40f - ListHeight * 0.5f - 30f),
            new Vector2(ListWidth, 16f), vertical: false);
        var link = panel.AddComponent<ScrollbarLink>();
        link.View = strip;
        link.Bar = scrollbar;
        // The handle shows the visible share of the strip: 1640 / 4390 is about 0.37. The clamp
        // keeps it from vanishing on a very long list and from passing full size when everything
        // fits.
        link.HandleSize = Math.Clamp(ListWidth / contentLength, 0.05f, 1f);
        var content = strip.Content!.Object;
        // Laid before the buttons so that they are drawn over it.
        BuildRoad(content, contentLength);
        var contentAnimator = content.AddComponent<Animator>();
        contentAnimator.AddState("Attention", Pulse("", 1.03f, 0.7f));
        contentAnimator.Enabled = false;

        var list = panel.AddComponent<SliderMenu>();
        list.SlidesContent = content;
        list.Watch_Level = WatchLevelTemplate(mode);
        float pause = mode == 1 ? MainMenuHandler.TruckLoadDelay : MainMenuHandler.OtherModesLoadDelay;
        for (int i = 0; i < count; i++)
        {
            var (slide, cover) = LevelButtonAt(content, i);
            // A for loop's variable is shared by all its lambdas, so without this copy every
            // button would pass the final value of i.
            int level = i;
            slide.GetComponent<Button>()!.OnClick += () =>
            {
                // The choice is stored before the loading screen starts.
                p.Menu.SelectLevelOfMode(mode, level);
                ShowLoading(p, pause, mode);
            };
            // Slides and Slide_Locks are filled in step: the same index in both means the same
            // level.
            list.Slides.Add(slide);
            list.Slide_Locks.Add(cover);
        }
        if (mode == 1) panel.AddComponent<SliderMove>().CurrentSlider = scrollbar;
        panel.SetActive(false);
        return panel;
    }

    static void BuildRoad(SceneObject content, float length)
    {
        var road = UiFactory.Image(content, "Road", Anchor.Left, new Vector2(0f, -5f), new Vector2(length, 54f), new Colour("#26323d"));
        road.RaycastTarget = false;
        // Dashes are 46 long with gaps of 44. Stopping 60 short of the end keeps the last one
        // inside the road.
        for (float x = 30f; x < length - 60f; x += 90f)
        {
            var dash = UiFactory.Image(content, "Dash", Anchor.Left, new Vector2(x, -5f), new Vector2(46f, 8f), UiStyle.Amber.WithAlpha(0.85f), 4f);
            dash.RaycastTarget = false;
        }
    }

    /// <summary>
    /// Even indexes go above the road and odd ones below: i = 0 at (200, 85), i = 1 at (300, -95),
    /// i = 2 at (400, 85). Both rows lie 90 from the road's own line at -5. Neighbours are only 100
    /// apart across but 180 apart in height, so buttons of 150 do not overlap; a larger LevelButton
    /// or smaller LevelRise could break that.
    /// </summary>
    static (SceneObject Slide, SceneObject Cover) LevelButtonAt(SceneObject content, int i)
    {
        var bg = UiFactory.Image(content, "Level" + (i + 1), Anchor.Left,
            new Vector2(LeadIn + i * LevelStep, i % 2 == 0 ? LevelRise : -LevelRise - 10f),
            new Vector2(LevelButton, LevelButton), UiStyle.PanelLight, 26f);
        var o = bg.Object;
        // Gets its click action from BuildLevelList, which knows the mode.
        o.AddComponent<Button>();
        // first child: the newest-level marker
        var marker = UiFactory.Image(o, "New", Anchor.Top, new Vector2(0f, 26f), new Vector2(110f, 44f), UiStyle.Green, 22f);
        // Lets a tap on the marker reach the level button beneath it.
        marker.RaycastTarget = false;
        UiFactory.FillLabel(marker.Object, "Label", "NEW", 28f, UiStyle.Dark);
        marker.Object.SetActive(false);
        UiFactory.Label(o, "Number", MenuText.Number(i + 1), Anchor.Center, new Vector2(0f, 4f), new Vector2(LevelButton, 100f),
            UiStyle.HudNumberSize, TextAlignment.Center, UiStyle.White, bold: true);
        // Added after the number so it covers it, and left active, so each level starts out
        // locked.
        var cover = UiFactory.Stretch(o, "Lock").Object;
        var shade = cover.AddComponent<Image>();
        shade.Colour = LockedCard;
        shade.CornerRadius = 26f;
        Nudge(cover);
        UiFactory.Icon(cover, "LockIcon", UiIcon.Lock, Anchor.Center, new Vector2(0f, 6f), 56f, UiStyle.Muted);
        // a locked level still says which it is
        UiFactory.Label(cover, "LockedNumber", MenuText.Number(i + 1), Anchor.Bottom, new Vector2(0f, 6f), new Vector2(LevelButton, 40f),
            UiStyle.SmallSize, TextAlignment.Center, UiStyle.Muted, bold: true);
        return (o, cover);
    }

    /// <summary>The watch-video button put on the first locked level: it opens that level for an ad.</summary>
    static Template WatchLevelTemplate(int mode) => new("Watch_Level", world =>
    {
        var root = new SceneObject(world, "WatchLevel");
        // a badge on the lock's top-right corner: clear of the lock icon and of the neighbours' markers
        root.AddComponent<UiRect>().Place(Anchor.TopRight, new Vector2(20f, 20f), new Vector2(88f, 56f));
        var img = root.AddComponent<Image>();
        img.Colour = UiStyle.Amber;
        img.CornerRadius = 28f;
        var b = root.AddComponent<Button>();
        UiFactory.Icon(root, "Video", UiIcon.Video, Anchor.Center, Vector2.Zero, 40f, UiStyle.Dark);
        // The instance is looked up at the tap; when there is none, the tap does nothing.
        b.OnClick += () => RewardedVideoAdz.Ins?.LevelUnlockByReward();
        return root;
    });
}
