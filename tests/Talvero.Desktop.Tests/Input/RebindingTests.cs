/*
 * Checks that bindings decide what an InputMapper reports. Most tests change or load a
 * ControlBindings, hand it to the mapper with Use, and sample hand-built keyboard and pad states.
 * The tap and click tests inject events into a WindowInput instead, where BeginFrame must run
 * before Tapped or Mouse is read. The mapper keeps state between samples, so in the steering test
 * the order of the Sample calls matters.
 */
using Microsoft.Xna.Framework.Input;
using Talvero.Desktop;
using Talvero.Engine;

namespace Talvero.Desktop.Tests.Input;

public sealed class RebindingTests
{
    [Fact]
    public void A_rebound_key_drives_and_the_old_one_no_longer_does()
    {
        var bindings = new ControlBindings();
        bindings.BindKey(ControlAction.Accelerate, 0, "I");
        var mapper = new InputMapper();
        mapper.Use(bindings);
        Assert.Equal(1f, mapper.Sample(new KeyboardState(Keys.I), default).Throttle);
        Assert.Equal(0f, mapper.Sample(new KeyboardState(Keys.Up), default).Throttle);
        // the second key of the action is untouched
        Assert.Equal(1f, mapper.Sample(new KeyboardState(Keys.W), default).Throttle);
    }

    [Fact]
    public void Taking_a_key_from_another_action_swaps_them_so_no_key_does_two_things()
    {
        var bindings = new ControlBindings();
        // W starts in Accelerate's slot 1. BindKey returns the action that lost the key, and that
        // slot is filled with Down, the key Brake gave up.
        var moved = bindings.BindKey(ControlAction.Brake, 0, "W");
        Assert.Equal(ControlAction.Accelerate, moved);
        Assert.Equal("W", bindings.Key(ControlAction.Brake, 0));
        Assert.Equal("Down", bindings.Key(ControlAction.Accelerate, 1)); // took the brake's old key
        var mapper = new InputMapper();
        mapper.Use(bindings);
        var i = mapper.Sample(new KeyboardState(Keys.W), default);
        // If both actions still held W, this one press would give throttle as well as brake.
        Assert.Equal(0f, i.Throttle);
        Assert.Equal(1f, i.Brake);
    }

    [Fact]
    public void A_pad_button_can_be_rebound_too()
    {
        var bindings = new ControlBindings();
        // Y belongs to Reset at this point, so the call returns Reset.
        Assert.Equal(ControlAction.Reset, bindings.BindPadButton(ControlAction.Pause, "Y"));
        var mapper = new InputMapper();
        mapper.Use(bindings);
        var pad = new GamePadState(default, default, new GamePadButtons(Buttons.Y), default);
        var i = mapper.Sample(default, pad);
        Assert.True(i.PausePressed);
        Assert.False(i.ResetPressed);
    }

    [Fact]
    public void Stored_bindings_that_the_window_cannot_read_fall_back_to_their_defaults()
    {
        using var host = new HeadlessHost();
        var store = host.Settings;
        store.SetString("Controls.Accelerate.Key1", "NotAKey");
        store.SetString("Controls.Brake.Key1", "Up");      // the same key twice: the later one is cleared
        store.SetString("Controls.Reset.Key1", "T");
        // Both predicates are set before Load, which needs them to judge stored names. NotAKey is
        // refused, so Accelerate goes back to Up; that collides with Brake's stored Up, and
        // Brake's slot is cleared, not returned to its default, Down.
        var b = new ControlBindings { KeyIsKnown = InputMapper.IsKey, PadButtonIsKnown = InputMapper.IsPadButton };
        b.Load(store);
        Assert.Equal("Up", b.Key(ControlAction.Accelerate, 0));
        Assert.Equal("", b.Key(ControlAction.Brake, 0));
        Assert.Equal("T", b.Key(ControlAction.Reset, 0));
    }

    [Fact]
    public void A_key_tapped_and_let_go_between_two_frames_still_counts_for_one_frame()
    {
        var input = new WindowInput(null);
        var mapper = new InputMapper();
        input.InjectKey(Keys.R);
        input.InjectKey(Keys.Up);
        input.BeginFrame();
        // The keyboard state passed in is empty, so the reset and the throttle can only come from
        // Tapped.
        var first = mapper.Sample(default, default, input.Tapped);
        Assert.True(first.ResetPressed);
        Assert.Equal(1f, first.Throttle);
        // Nothing was injected since the last BeginFrame, so this one must leave Tapped without R
        // and Up, or one tap would act twice.
        input.BeginFrame();
        var next = mapper.Sample(default, default, input.Tapped);
        Assert.False(next.ResetPressed);
        Assert.Equal(0f, next.Throttle);
    }

    [Fact]
    public void A_click_shorter_than_a_frame_reaches_its_button()
    {
        using var host = new HeadlessHost();
        var canvas = UiFactory.Canvas(host.World);
        int clicks = 0;
        UiFactory.Button(canvas, "Go", "Go", Anchor.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(400, 200), onClick: () => clicks++);
        host.RunFrames(1);
        var input = new WindowInput(null);
        var feed = new PointerFeed();
        var (cx, cy) = ((int)host.World.Ui.ScreenWidth / 2, (int)host.World.Ui.ScreenHeight / 2);
        // down and up both between two polls: the polled state never shows the button held
        input.InjectMouse(true, cx, cy);
        input.InjectMouse(false, cx, cy);
        input.BeginFrame();
        // The polled state says released, so the press can only reach the button through
        // input.Mouse.
        feed.Feed(host.World.Ui, input.Mouse, new MouseState(cx, cy, 0, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released), 1f, 1f);
        host.RunFrames(1);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Held_steering_eases_in_and_out_at_the_players_rates()
    {
        var mapper = new InputMapper { SteerRate = 2f, CentreRate = 4f };
        var left = new KeyboardState(Keys.Left);
        // A rate of 2 per second over 0.05 s moves the steering 0.1, negative for left.
        Assert.Equal(-0.1f, mapper.Sample(left, default, null, 0.05f).Steer, 3);
        // Twenty more steps would add up to -2.1, so the next check also proves that steering
        // stops at -1.
        for (int i = 0; i < 20; i++) mapper.Sample(left, default, null, 0.05f);
        Assert.Equal(-1f, mapper.Sample(left, default, null, 0.05f).Steer, 3);
        // With no key held, CentreRate applies: 4 × 0.05 = 0.2 back from -1 gives -0.8.
        Assert.Equal(-0.8f, mapper.Sample(default, default, null, 0.05f).Steer, 3);
    }
}
