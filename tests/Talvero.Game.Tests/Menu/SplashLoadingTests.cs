/*
 * Runs the splash loading panel on simulated time and checks its bar, percentage label and final
 * reset. Panel builds a one-panel scene around SplashLoading and returns the host with the parts
 * to watch.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Tests.Menu;

public class SplashLoadingTests
{
    static HeadlessHost Panel(out SceneObject panel, out Slider bar, out Text label)
    {
        // Locals stand in for the out parameters, which a lambda cannot capture. The scene builder
        // fills them during LoadScene, so they may be copied out only after that call.
        SceneObject? p = null;
        Slider? s = null;
        Text? t = null;
        var host = new HeadlessHost(w => w.Scenes.Register("Splash", 9, world =>
        {
            var canvas = UiFactory.Canvas(world);
            p = UiFactory.Rect(canvas, "Panel", Anchor.Center, Vector2.Zero, new Vector2(800, 100)).Object;
            s = UiFactory.Slider(p, "Bar", Anchor.Center, Vector2.Zero, new Vector2(700, 30), interactable: false);
            t = UiFactory.Label(p, "Percent", "0", Anchor.Top, Vector2.Zero, new Vector2(200, 40));
            var splash = p.AddComponent<SplashLoading>();
            splash.SliderBar = s;
            splash.loadingText = t;
        }));
        host.LoadScene("Splash");
        panel = p!;
        bar = s!;
        label = t!;
        return host;
    }

    [Fact]
    public void The_bar_fills_in_about_8_3_s_then_the_panel_hides_and_resets()
    {
        using var host = Panel(out var panel, out var bar, out var label);
        host.RunSeconds(4);
        // The bar gains 0.12 per second, so 4 s give 0.48 and a full bar takes about 8.33 s; the
        // checks at 8.2 s and 8.4 s lie on either side.
        Assert.Equal(0.48f, bar.Value, 2);
        Assert.Equal("<size=25>48%</size>", label.Content);
        host.RunSeconds(4.2);
        Assert.True(panel.ActiveSelf);
        host.RunSeconds(0.2);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0f, bar.Value);
        Assert.Equal("0", label.Content);
    }

    [Fact]
    public void A_panel_hidden_before_it_fills_resumes_from_where_it_was()
    {
        using var host = Panel(out var panel, out var bar, out _);
        host.RunSeconds(2);
        panel.SetActive(false);
        host.RunSeconds(5);
        // The 5 s spent hidden add nothing: 2 s gave 0.24, and one more visible second brings it
        // to 0.36.
        float held = bar.Value;
        Assert.Equal(0.24f, held, 2);
        panel.SetActive(true);
        host.RunSeconds(1);
        Assert.Equal(0.36f, bar.Value, 2);
    }
}
