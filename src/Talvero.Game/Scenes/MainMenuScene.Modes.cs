using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game;

public static partial class MainMenuScene
{
    static readonly string[] ModeNames = { "Truck Transport", "Bike Transport", "Car Parking", "Bike Parking", "Mode 5", "Mode 6", "Mode 7" };
    static readonly string[] ModeLevels = { "40 levels", "20 levels", "50 levels", "50 levels", "", "", "" };
    static readonly UiIcon[] ModeIcons = { UiIcon.Truck, UiIcon.Bike, UiIcon.Car, UiIcon.Bike, UiIcon.Star, UiIcon.Star, UiIcon.Star };

    /// <summary>Videos needed to open modes 2, 3 and 4: the first one watched opens the mode.</summary>
    public const int Mode2Videos = 1, Mode3Videos = 1, Mode4Videos = 1;

    // the cards sit low enough in the panel to stay clear of the back button above the first one
    const float CardWidth = 230f, CardHeight = 380f, CardGap = 24f, CardY = -80f;

    /// <summary>The fill of a locked card or level: dark and opaque.</summary>
    static readonly Colour LockedCard = new("#121a21");

    static void BuildModes(Parts p)
    {
        var w = p.World;
        var panel = UiFactory.Panel(p.Canvas, "ModesPanel", new Vector2(1840f, 640f), Anchor.Center, new Vector2(0f, -40f)).Object;
        p.ModesPanel = panel;
        var heading = UiFactory.Label(panel, "ModesTitle", "Choose a mode", Anchor.Top, new Vector2(0f, -24f), new Vector2(1000f, 90f),
            UiStyle.HeadingSize, TextAlignment.Center, UiStyle.White, bold: true);
        heading.Wrap = false;

        var sel = panel.AddComponent<modeselction>();
        p.Modes = sel;
        // the panel's own attention animation: the heading bounces
        var panelAnimator = panel.AddComponent<Animator>();
        panelAnimator.AddState("Attention", Pulse("ModesTitle", 1.08f, 0.7f));
        panelAnimator.Enabled = false;
        var anim = panel.AddComponent<modeanimator>();
        p.ModeAnimator = anim;

        var flares = new SceneObject[7];
        var cards = new SceneObject[7];
        for (int i = 0; i < 7; i++)
        {
            float x = (i - 3) * (CardWidth + CardGap);
            flares[i] = Flare(panel, "flare" + (i + 1), x);
            cards[i] = ModeCard(p, panel, i, x);
        }
        sel.flare1 = flares[0]; sel.falre2 = flares[1]; sel.flare3 = flares[2]; sel.flare4 = flares[3];
        sel.flare5 = flares[4]; sel.flare6 = flares[5]; sel.flare7 = flares[6];
        for (int i = 1; i < 7; i++) flares[i].SetActive(false);
        sel.Txt_mode5 = cards[4].Find("ComingSoon");
        sel.Txt_mode6 = cards[5].Find("ComingSoon");
        sel.Txt_mode7 = cards[6].Find("ComingSoon");
        sel.M2 = LockCover(cards[1], out sel.M2Counter);
        sel.M3 = LockCover(cards[2], out sel.M3Counter);
        sel.M4 = LockCover(cards[3], out sel.M4Couter);
        sel.Counter2 = Mode2Videos;
        sel.Counter3 = Mode3Videos;
        sel.Counter4 = Mode4Videos;
        anim.mode1 = cards[0]; anim.mode2 = cards[1]; anim.mode3 = cards[2]; anim.mode4 = cards[3];
        anim.mode5 = cards[4]; anim.mode6 = cards[5]; anim.mode7 = cards[6];

        var congrats = UiFactory.Dialog(panel, "CongratulationPanel", "Mode unlocked!", "A new mode is open. Have fun!", null,
            Array.Empty<string>(), null, new Vector2(960f, 420f));
        UiFactory.Icon(congrats.PanelObject, "Star", UiIcon.Star, Anchor.Bottom, new Vector2(0f, 60f), 110f, UiStyle.Gold);
        sel.CongratulationPanel = congrats.Root;
        // it goes by itself, or at a tap anywhere, so it never stands between the player and the cards
        foreach (var o in new[] { congrats.Root, congrats.PanelObject })
            o.AddComponent<Button>().OnClick += () => congrats.Root.SetActive(false);
        congrats.Root.SetActive(false);

        UiFactory.IconButton(panel, "ModesBack", UiIcon.ArrowLeft, Anchor.TopLeft, new Vector2(24f, -20f), UiStyle.IconButtonSize,
            onClick: () => p.Menu.EnableMenu(p.MainPanel));
        panel.SetActive(false);
    }

    /// <summary>A looping scale pulse on the object at <paramref name="path"/> ("" for the animator's own).</summary>
    static AnimationClip Pulse(string path, float peak, float period)
    {
        var clip = new AnimationClip("Pulse", loop: true);
        clip.Track(path, AnimatedProperty.LocalScale)
            .Key(0f, 1f, 1f, 1f).Key(period * 0.5f, peak, peak, 1f).Key(period, 1f, 1f, 1f);
        return clip;
    }

    static SceneObject Flare(SceneObject panel, string name, float x)
    {
        var img = UiFactory.Image(panel, name, Anchor.Center, new Vector2(x, CardY), new Vector2(CardWidth + 28f, CardHeight + 28f),
            UiStyle.Amber, UiStyle.PanelRadius + 10f);
        img.RaycastTarget = false;
        var glow = img.Object.AddComponent<UIAnimator>();
        glow.DoFade = true;
        glow.StartAlpha = 0.25f;
        glow.time = 1.6f;
        glow.Repeating = true;
        glow.RepeatingTime = 1.7f;
        return img.Object;
    }

    static SceneObject ModeCard(Parts p, SceneObject panel, int i, float x)
    {
        int mode = i + 1;
        bool playable = mode <= 4;
        var bg = UiFactory.Image(panel, "mode" + mode, Anchor.Center, new Vector2(x, CardY), new Vector2(CardWidth, CardHeight),
            playable ? UiStyle.PanelLight : UiStyle.Secondary, UiStyle.PanelRadius);
        var o = bg.Object;
        var button = o.AddComponent<Button>();
        var animator = o.AddComponent<Animator>();
        animator.AddState("Attention", Pulse("", 1.05f, 0.9f));
        animator.Enabled = mode == 1;
        UiFactory.Icon(o, "Icon", ModeIcons[i], Anchor.Top, new Vector2(0f, -50f), 120f, playable ? UiStyle.Amber : UiStyle.Muted);
        var name = UiFactory.Label(o, "Name", ModeNames[i], Anchor.Center, new Vector2(0f, -40f), new Vector2(CardWidth - 24f, 100f),
            UiStyle.SmallSize + 2f, TextAlignment.Center, UiStyle.White, bold: true);
        name.ShrinkToFit = true;
        if (ModeLevels[i].Length > 0)
            UiFactory.Label(o, "Levels", ModeLevels[i], Anchor.Bottom, new Vector2(0f, 30f), new Vector2(CardWidth - 24f, 50f),
                UiStyle.SmallSize, TextAlignment.Center, UiStyle.Muted);
        if (!playable)
        {
            var soon = UiFactory.Image(o, "ComingSoon", Anchor.Bottom, new Vector2(0f, 26f), new Vector2(214f, 56f), UiStyle.Amber, 28f);
            soon.RaycastTarget = false;
            UiFactory.FillLabel(soon.Object, "Label", "Coming soon", 30f, UiStyle.Dark);
            // a tap on a mode that is not here yet is answered by its badge
            var badge = soon.Transform;
            button.OnClick += () =>
            {
                var tweens = o.World.Tweens;
                tweens.Scale(badge, 1.15f, 0.08f).SetEase(Ease.OutQuad).OnComplete(() => tweens.Scale(badge, 1f, 0.15f).SetEase(Ease.OutBack));
            };
        }

        button.OnClick += () => p.ModeAnimator.mode_select(mode);
        // every mode button stores and reports its mode; only the playable ones open a level list
        button.OnClick += () => p.Modes.mode_select(mode);
        if (playable) button.OnClick += () => p.Menu.EnableMenu(p.Levels[mode - 1]);
        return o;
    }

    /// <summary>
    /// A cover takes the pointer with a button of its own, so a tap on a lock never reaches what
    /// it covers; the lock gives a little shake instead.
    /// </summary>
    static void Nudge(SceneObject cover)
    {
        var b = cover.AddComponent<Button>();
        var t = cover.Transform;
        b.OnClick += () =>
        {
            var tweens = cover.World.Tweens;
            tweens.Scale(t, 1.06f, 0.08f).SetEase(Ease.OutQuad).OnComplete(() => tweens.Scale(t, 1f, 0.12f).SetEase(Ease.OutBack));
        };
    }

    /// <summary>The lock over a mode card: takes the pointer, names the mode and shows how many videos remain.</summary>
    static SceneObject LockCover(SceneObject card, out Text? counter)
    {
        var cover = UiFactory.Stretch(card, "Lock").Object;
        var img = cover.AddComponent<Image>();
        // opaque, so the card's own name and icon never show through the cover
        img.Colour = LockedCard;
        img.CornerRadius = UiStyle.PanelRadius;
        Nudge(cover);
        UiFactory.Icon(cover, "LockIcon", UiIcon.Lock, Anchor.Top, new Vector2(0f, -40f), 90f, UiStyle.White);
        var name = UiFactory.Label(cover, "Name", card.Find("Name")!.GetComponent<Text>()!.Content, Anchor.Center, new Vector2(0f, 28f),
            new Vector2(CardWidth - 24f, 76f), UiStyle.SmallSize, TextAlignment.Center, UiStyle.Muted, bold: true);
        // one line, shrunk to the card's width: a second line would run into the lock
        name.Wrap = false;
        name.ShrinkToFit = true;
        var row = UiFactory.Rect(cover, "Remaining", Anchor.Bottom, new Vector2(0f, 88f), new Vector2(150f, 60f)).Object;
        counter = UiFactory.Label(row, "Counter", "0", Anchor.Left, Vector2.Zero, new Vector2(60f, 60f),
            UiStyle.HeadingSize, TextAlignment.Center, UiStyle.Amber, bold: true);
        UiFactory.Icon(row, "Video", UiIcon.Video, Anchor.Right, new Vector2(-10f, 0f), 56f, UiStyle.Amber);
        UiFactory.Label(cover, "Hint", "to unlock", Anchor.Bottom, new Vector2(0f, 30f), new Vector2(CardWidth - 20f, 50f),
            UiStyle.SmallSize, TextAlignment.Center, UiStyle.Muted);
        return cover;
    }
}
