/*
 * Tests the menu animations, UIAnimator and CoinsAnimation, by stepping a headless host and
 * reading scale, position, colour and rotation between steps. Element builds a one-element scene,
 * and most tests then activate the element, which starts the animation. Values read straight after
 * activation, before a frame has run, show that the start state is placed at once. Later checks
 * sit just before and just after the moment something should happen, so their times depend on the
 * seconds already run in the same test.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Tests.Menu;

public class InterfaceAnimationTests
{
    /// <summary>
    /// The animator is added and configured while the element is inactive by default, so that the
    /// caller's SetActive(true) starts it with its settings in place. The caller disposes the host.
    /// </summary>
    static (HeadlessHost Host, SceneObject Element, UIAnimator Animator) Element(Action<UIAnimator> settings, bool active = false)
    {
        UIAnimator? a = null;
        SceneObject? e = null;
        var host = new HeadlessHost(w => w.Scenes.Register("Ui", 9, world =>
        {
            var canvas = UiFactory.Canvas(world);
            var img = UiFactory.Image(canvas, "Element", Anchor.Center, Vector2.Zero, new Vector2(100, 100), Colour.White);
            // The text shares the object with the image, so one colour animation can be checked on
            // both.
            img.Object.AddComponent<Text>();
            e = img.Object;
            e.SetActive(active);
            a = e.AddComponent<UIAnimator>();
            settings(a);
        }));
        // The scene builder runs here and fills e and a, which are null until then.
        host.LoadScene("Ui");
        return (host, e!, a!);
    }

    static float Scale(SceneObject e) => e.Transform.LocalScale.X;

    /// <summary>The highest value seen frame by frame over some seconds, and when it was seen.</summary>
    static (float Peak, double At) Peak(HeadlessHost host, Func<float> read, double seconds)
    {
        float peak = float.MinValue;
        double at = 0, t = 0;
        // Rounds up to whole frames, so the run covers at least the time asked for.
        int frames = (int)Math.Ceiling(seconds / host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            host.Frame();
            t += host.FrameTime;
            float v = read();
            // A strict comparison keeps the first time the peak was reached if the value then
            // holds.
            if (v > peak) { peak = v; at = t; }
        }
        return (peak, at);
    }

    [Fact]
    public void A_new_animator_with_scale_on_jumps_to_0_and_bounces_up_to_1_in_half_a_second_each_activation()
    {
        var (host, e, _) = Element(a => a.ScaleXY = true);
        using var _h = host;
        // The second round proves that activation starts again from 0 and not from the 1 that the
        // first round left.
        for (int round = 0; round < 2; round++)
        {
            e.SetActive(true);
            Assert.Equal(0f, Scale(e));
            host.RunSeconds(0.25);
            Assert.InRange(Scale(e), 0.01f, 0.99f);
            host.RunSeconds(0.3);
            Assert.Equal(1f, Scale(e), 3);
            e.SetActive(false);
        }
    }

    /// <summary>
    /// The windows follow from the durations: the pop lasts 0.5 s and peaks near 0.25, the flash
    /// lasts 1 s and peaks near 0.5. Each run goes on 0.1 s past the end, so the last reading is
    /// the resting value.
    /// </summary>
    [Theory]
    // a pop grows to its end scale in half its time and returns; a flash goes opaque in half its time and clears again
    [InlineData("pop", 1f, 1.2f, 0.22, 0.3, 0.6)]
    [InlineData("flash", 0f, 1f, 0.47, 0.55, 1.1)]
    public void A_there_and_back_animation_peaks_half_way_and_returns(string kind, float rest, float peakValue, double from, double to, double seconds)
    {
        var (host, e, _) = Element(a =>
        {
            if (kind == "pop")
            {
                a.ScaleXY = true;
                a.PopingEffect = true;
                a.StartScale = 1f;
                a.EndScale = 1.2f;
                a.ScaleTime = 0.5f;
            }
            else
            {
                a.DoFade = true;
                a.StartAlpha = 0f;
                a.time = 1f;
            }
        });
        using var _h = host;
        var image = e.GetComponent<Image>()!;
        Func<float> read = kind == "pop" ? () => Scale(e) : () => image.Alpha;
        e.SetActive(true);
        if (kind == "flash") Assert.Equal(rest, read());
        var (peak, at) = Peak(host, read, seconds);
        Assert.Equal(peakValue, peak, 2);
        Assert.InRange(at, from, to);
        Assert.Equal(rest, read(), 3);
    }

    [Fact]
    public void Moves_colours_and_a_delay_place_the_start_state_first()
    {
        var (host, e, _) = Element(a =>
        {
            a.MoveInX = true;
            a.MoveInY = true;
            a.StartX = -500f;
            a.EndX = 0f;
            a.StartY = 300f;
            a.EndY = 100f;
            a.YEasy = Ease.OutQuad;
            a.isText = true;
            a.DoColorTween = true;
            a.StartColor = new Colour(1f, 0f, 0f, 0f);
            a.EndColor = new Colour(0f, 1f, 0f, 1f);
            a.delay = 0.5f;
        });
        using var _h = host;
        var rect = e.GetComponent<UiRect>()!;
        e.SetActive(true);
        // The start position is taken up on activation, not after the delay; otherwise the element
        // would show at its old place for half a second.
        Assert.Equal(new Vector2(-500f, 300f), rect.AnchoredPosition);
        Assert.Equal(0f, e.GetComponent<Text>()!.Colour.A);
        host.RunSeconds(0.45);
        // At 0.45 s the delay of 0.5 s still holds it.
        Assert.Equal(new Vector2(-500f, 300f), rect.AnchoredPosition);
        // Brings the clock to 1.55 s, which leaves 1.05 s for the motion after the delay.
        host.RunSeconds(1.1);
        Assert.Equal(0f, rect.AnchoredPosition.X, 1);
        Assert.Equal(100f, rect.AnchoredPosition.Y, 1);
        Assert.Equal(1f, e.GetComponent<Image>()!.Colour.G, 2);
        Assert.Equal(1f, e.GetComponent<Text>()!.Colour.A, 2);
    }

    [Fact]
    public void Repeating_replays_every_period_from_the_start_until_deactivated()
    {
        var (host, e, _) = Element(a =>
        {
            a.MoveInX = true;
            a.StartX = -200f;
            a.EndX = 200f;
            a.time = 1f;
            a.Repeating = true;
            a.RepeatingTime = 5f;
        });
        using var _h = host;
        var rect = e.GetComponent<UiRect>()!;
        e.SetActive(true);
        // The motion takes 1 s of the 5 s period, so at 4.9 s the element rests at its end.
        host.RunSeconds(4.9);
        Assert.Equal(200f, rect.AnchoredPosition.X, 1);
        // At 5.02 s the replay has just begun, so X is back near -200. Five seconds later the same
        // must hold for the next one.
        host.RunSeconds(0.12);
        Assert.InRange(rect.AnchoredPosition.X, -200f, -150f);
        host.RunSeconds(5);
        Assert.InRange(rect.AnchoredPosition.X, -200f, -150f);
        e.SetActive(false);
        // the motion already started runs out; no replay follows
        host.RunSeconds(1.1);
        // Parks the element at a value no animation would give; 12 seconds cover two more periods,
        // so a replay would move it.
        rect.AnchoredPosition = new Vector2(42f, 0f);
        host.RunSeconds(12);
        Assert.Equal(42f, rect.AnchoredPosition.X);
    }

    [Fact]
    public void A_slide_on_demand_starts_from_its_side_even_when_already_at_the_end()
    {
        var (host, e, a) = Element(a =>
        {
            a.StartOnEnable = false;
            a.StartX = -300f;
            a.EndX = 300f;
            a.time = 0.5f;
        }, active: true);
        using var _h = host;
        var rect = e.GetComponent<UiRect>()!;
        // Already at EndX, with a Y of 7 that a slide along X must leave alone.
        rect.AnchoredPosition = new Vector2(300f, 7f);
        a.MoveXInOut(true);
        Assert.Equal(-300f, rect.AnchoredPosition.X);
        Assert.Equal(7f, rect.AnchoredPosition.Y);
        host.RunSeconds(0.55);
        Assert.Equal(300f, rect.AnchoredPosition.X, 1);
        // False runs the slide backwards, from EndX to StartX.
        a.MoveXInOut(false);
        Assert.Equal(300f, rect.AnchoredPosition.X);
        host.RunSeconds(0.55);
        Assert.Equal(-300f, rect.AnchoredPosition.X, 1);
    }

    [Fact]
    public void Flying_coins_start_one_tenth_apart_reach_the_counter_and_vanish_by_2_5_s()
    {
        CoinsAnimation? coins = null;
        using var host = new HeadlessHost(w => w.Scenes.Register("Coins", 9, world =>
        {
            var canvas = UiFactory.Canvas(world);
            var parent = UiFactory.Rect(canvas, "CoinParent", Anchor.Center, Vector2.Zero, new Vector2(10, 10)).Object;
            parent.SetActive(false);
            for (int i = 0; i < 5; i++)
            {
                var c = UiFactory.Icon(parent, "Coin" + i, UiIcon.Coin, Anchor.Center, new Vector2(-200 + 100 * i, 0), 80);
                // Zero scale and a 40 degree tilt are the resting state that ResetPos must bring
                // back at the end.
                c.Transform.LocalScale = Vector3.Zero;
                c.Transform.LocalEulerAngles = new Vector3(0, 0, 40);
            }
            coins = canvas.AddComponent<CoinsAnimation>();
            coins.CoinParent = parent;
            coins.CoinNo = 5;
        }));
        host.LoadScene("Coins");
        host.RunFrames(1);
        var parentObject = host.World.FindAny("CoinParent")!;
        SceneObject Coin(int i) => parentObject.GetChild(i);
        coins!.AnimateCoins();
        Assert.True(parentObject.ActiveSelf);
        // Coin 4 starts after four tenths of a second, so at 0.35 s it is still at zero while coin
        // 0 has grown past half.
        host.RunSeconds(0.35);
        Assert.True(Coin(0).Transform.LocalScale.X > 0.5f);
        Assert.Equal(0f, Coin(4).Transform.LocalScale.X, 3);
        // At 1.55 s coin 0 has arrived at the counter and turned upright.
        host.RunSeconds(1.2);
        Assert.Equal(CoinsEffect.Target, Coin(0).GetComponent<UiRect>()!.AnchoredPosition);
        Assert.Equal(0f, Coin(0).Transform.LocalEulerAngles.Z, 1);
        // Written as a difference of clock times: it runs on from 1.55 s to 2.45 s, when the last
        // coin must still be visible.
        host.RunSeconds(2.45 - 1.55);
        Assert.True(MathF.Abs(Coin(4).Transform.LocalScale.X) > 0.01f);
        host.RunSeconds(0.1);
        for (int i = 0; i < 5; i++) Assert.Equal(0f, Coin(i).Transform.LocalScale.X, 3);
        // The coins vanish by scale alone; their parent stays active.
        Assert.True(parentObject.ActiveSelf);

        coins.ResetPos();
        Assert.Equal(new Vector2(-200f, 0f), Coin(0).GetComponent<UiRect>()!.AnchoredPosition);
        Assert.Equal(40f, Coin(0).Transform.LocalEulerAngles.Z, 1);
        Assert.Equal(0f, Coin(0).Transform.LocalScale.X);
    }
}
