/*
 * Checks how keyboard and gamepad states become driving input. Most tests call the static
 * InputMapper.Map, which takes the current and previous keyboard, then the current and previous
 * pad, and so depends on nothing else. Sample, called on an instance, remembers the last states
 * itself, so its results depend on the order of calls. Driving values follow what is held now,
 * while pause, reset and full screen look for a change since the previous state.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Talvero.Desktop;

namespace Talvero.Desktop.Tests.Input;

public class InputMapperTests
{
    /// <summary>
    /// Combines the buttons as flags into one value. The empty case is handled apart because
    /// Aggregate without a seed throws on an empty sequence.
    /// </summary>
    static GamePadState Pad(float leftX = 0f, float leftTrigger = 0f, float rightTrigger = 0f, params Buttons[] buttons) =>
        new(new GamePadThumbSticks(new Vector2(leftX, 0f), Vector2.Zero), new GamePadTriggers(leftTrigger, rightTrigger), new GamePadButtons(buttons.Length == 0 ? 0 : buttons.Aggregate((a, b) => a | b)), default(GamePadDPad));

    [Theory]
    [InlineData(new[] { Keys.Up }, 1f, 0f, 0f, false)]
    [InlineData(new[] { Keys.W }, 1f, 0f, 0f, false)]
    [InlineData(new[] { Keys.Down }, 0f, 1f, 0f, false)]
    [InlineData(new[] { Keys.S }, 0f, 1f, 0f, false)]
    [InlineData(new[] { Keys.Left }, 0f, 0f, -1f, false)]
    [InlineData(new[] { Keys.D }, 0f, 0f, 1f, false)]
    [InlineData(new[] { Keys.Left, Keys.Right }, 0f, 0f, 0f, false)]
    [InlineData(new[] { Keys.A, Keys.Left }, 0f, 0f, -1f, false)]   // two keys for one side stay at full lock
    [InlineData(new[] { Keys.Space, Keys.Up }, 1f, 0f, 0f, true)]
    public void Keys_drive(Keys[] down, float throttle, float brake, float steer, bool handbrake)
    {
        // Opposite keys cancel, so Left with Right gives 0, while A with Left remains at -1
        // instead of adding up to -2.
        var i = InputMapper.Map(new KeyboardState(down), default, default, default);
        Assert.Equal(throttle, i.Throttle);
        Assert.Equal(brake, i.Brake);
        Assert.Equal(steer, i.Steer);
        Assert.Equal(handbrake, i.Handbrake);
    }

    [Theory]
    [InlineData(0.1f, 0f)]       // inside the dead zone
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(0.575f, 0.5f)]   // the dead zone is taken off, not cut
    public void The_left_stick_steers_past_its_dead_zone(float x, float steer)
    {
        var i = InputMapper.Map(default, default, Pad(leftX: x), default);
        // What remains beyond the dead zone is stretched back over the full range. The last row
        // fits a dead zone of 0.15: (0.575 - 0.15) / 0.85 = 0.5, so steering starts from zero
        // without a jump.
        Assert.Equal(steer, i.Steer, 3);
    }

    /// <summary>
    /// A button of 0 stands for none pressed, which the test turns into an empty array.
    /// </summary>
    public static TheoryData<Keys[], float, Buttons, bool> SteerSources() => new()
    {
        { new[] { Keys.Left }, 0f, 0, false },          // a key is all or nothing
        { Array.Empty<Keys>(), 0f, Buttons.DPadRight, false },
        { Array.Empty<Keys>(), 0.6f, 0, true },          // the stick can ask for a little
        { Array.Empty<Keys>(), 0.1f, 0, false },         // resting in its dead zone it asks for nothing
    };

    /// <summary>Backing a trailer, the vehicle steers keys more gently than a stick: it has to know which it got.</summary>
    [Theory]
    [MemberData(nameof(SteerSources))]
    public void The_input_tells_a_stick_s_steer_from_a_key_s(Keys[] down, float stick, Buttons button, bool analog)
    {
        var pad = Pad(leftX: stick, buttons: button == 0 ? Array.Empty<Buttons>() : new[] { button });
        Assert.Equal(analog, InputMapper.Map(new KeyboardState(down), default, pad, default).SteerAnalog);
    }

    [Fact]
    public void Triggers_give_throttle_and_brake_and_a_key_wins_when_stronger()
    {
        var i = InputMapper.Map(new KeyboardState(Keys.Down), default, Pad(leftTrigger: 0.25f, rightTrigger: 0.6f), default);
        // No accelerator key is down, so the right trigger's 0.6 comes through, while the brake
        // key's full 1 beats the left trigger's 0.25.
        Assert.Equal(0.6f, i.Throttle, 3);
        Assert.Equal(1f, i.Brake, 3);
    }

    [Fact]
    public void Presses_count_on_the_frame_the_key_goes_down_only()
    {
        var mapper = new InputMapper();
        var esc = new KeyboardState(Keys.Escape, Keys.R);
        var first = mapper.Sample(esc, default);
        // The same state sampled again has no key newly down, so a held Escape pauses once rather
        // than on each frame.
        var held = mapper.Sample(esc, default);
        Assert.True(first.PausePressed);
        Assert.True(first.ResetPressed);
        Assert.False(held.PausePressed);
        Assert.False(held.ResetPressed);
        // A sample with nothing held records the release, so the next key down counts as a new
        // press. P pauses just as Escape does.
        mapper.Sample(default, default);
        Assert.True(mapper.Sample(new KeyboardState(Keys.P), default).PausePressed);
    }

    [Fact]
    public void Pad_buttons_pause_reset_and_handbrake()
    {
        var down = Pad(0f, 0f, 0f, Buttons.Start, Buttons.Y, Buttons.A);
        var i = InputMapper.Map(default, default, down, default);
        Assert.True(i.PausePressed);
        Assert.True(i.ResetPressed);
        Assert.True(i.Handbrake);
        // Passing the same pad as current and previous means Start was already down, so it is no
        // new press.
        Assert.False(InputMapper.Map(default, default, down, down).PausePressed);
    }

    /// <summary>
    /// The previous keyboard is empty in each row, so the keys count as just pressed; Enter without
    /// Alt must still do nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { Keys.F11 }, true)]
    [InlineData(new[] { Keys.LeftAlt, Keys.Enter }, true)]
    [InlineData(new[] { Keys.Enter }, false)]
    public void Full_screen_toggles_on_F11_or_alt_enter(Keys[] down, bool toggles) =>
        Assert.Equal(toggles, InputMapper.FullScreenToggle(new KeyboardState(down), default));
}
