/*
 * Checks how a button is pressed, held, released and clicked, by finger or by mouse, on a screen
 * with a brake and an accelerator pedal. Pedals builds that screen and wires both buttons to a
 * Journal, which records events as "name:event" in the order they are raised. The tests drive the
 * pointer through the host or the world's Ui, then compare the whole log, so an extra or misplaced
 * event fails as surely as a missing one.
 */
using System.Numerics;
using Talvero.Engine;

namespace Talvero.Engine.Tests.UI;

public class ButtonTests
{
    sealed class Journal
    {
        public readonly List<string> Lines = new();
        /// <summary>
        /// Needs to be called once per button; a second call would subscribe again and double its
        /// lines.
        /// </summary>
        public void Wire(Button b, string name)
        {
            b.OnPress += () => Lines.Add(name + ":press");
            b.OnRelease += () => Lines.Add(name + ":release");
            b.OnClick += () => Lines.Add(name + ":click");
        }
    }

    /// <summary>
    /// Wiring happens while the scene is built, so the journal sees events from the first press on.
    /// </summary>
    static HeadlessHost Pedals(Journal j) => UiTestScene.Host(w =>
    {
        var canvas = UiFactory.Canvas(w);
        j.Wire(UiFactory.IconButton(canvas, "Brake", UiIcon.Brake, Anchor.BottomRight, new Vector2(-260f, 40f), 160f), "brake");
        j.Wire(UiFactory.IconButton(canvas, "Accel", UiIcon.Accelerator, Anchor.BottomRight, new Vector2(-40f, 40f), 160f), "accel");
    });

    [Fact]
    public void A_held_button_stays_held_until_released_over_it_which_clicks()
    {
        var j = new Journal();
        using var host = Pedals(j);
        var accel = host.World.Find("Accel")!.GetComponent<Button>()!;
        Assert.True(host.Press("Accel"));
        // Holding for 30 frames must not repeat the press: the log still has one line.
        host.RunFrames(30);
        Assert.True(accel.IsHeld);
        Assert.Equal(new[] { "accel:press" }, j.Lines);
        Assert.True(host.Release("Accel"));
        Assert.False(accel.IsHeld);
        // The release is raised before the click, so a handler for the click already sees the
        // button let go.
        Assert.Equal(new[] { "accel:press", "accel:release", "accel:click" }, j.Lines);
    }

    [Fact]
    public void Two_fingers_hold_two_buttons_at_once()
    {
        var j = new Journal();
        using var host = Pedals(j);
        Assert.True(host.Press("Accel"));
        Assert.True(host.Press("Brake"));
        // Lifting one finger must release the button it pressed and leave the other one held.
        host.Release("Accel");
        Assert.True(host.World.Find("Brake")!.GetComponent<Button>()!.IsHeld);
        Assert.False(host.World.Find("Accel")!.GetComponent<Button>()!.IsHeld);
    }

    [Theory]
    [InlineData(true)]   // slid off, then lifted
    [InlineData(false)]  // lifted off it with no move reported first (a mouse jumping between polls)
    public void Letting_go_off_the_button_releases_without_a_click(bool movedFirst)
    {
        var j = new Journal();
        using var host = Pedals(j);
        var at = UiTestScene.Centre(host, "Accel");
        host.World.Ui.PointerDown(at.X, at.Y);
        host.RunFrames(1);
        // The button is 160 units wide and high, so 20 from its centre is still inside and the
        // hold survives.
        host.World.Ui.PointerMove(at.X, at.Y - 20f); // still on it
        host.RunFrames(1);
        Assert.True(host.World.Find("Accel")!.GetComponent<Button>()!.IsHeld);
        if (movedFirst) host.World.Ui.PointerMove(at.X - 500f, at.Y - 500f);
        // Where the pointer goes up decides about the click. The release comes in both cases, so a
        // held pedal cannot stick.
        host.World.Ui.PointerUp(at.X - 500f, at.Y - 500f);
        host.RunFrames(1);
        Assert.Equal(new[] { "accel:press", "accel:release" }, j.Lines);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("not interactable")]
    [InlineData("destroy")]
    public void A_held_button_lets_go_when_it_goes_away(string how)
    {
        var j = new Journal();
        using var host = Pedals(j);
        Assert.True(host.Press("Accel"));
        var o = host.World.Find("Accel")!;
        // Taken before the switch, so the button can still be asked after its object is destroyed.
        var b = o.GetComponent<Button>()!;
        switch (how)
        {
            case "deactivate": o.SetActive(false); break;
            case "not interactable": b.Interactable = false; break;
            default: o.Destroy(); break;
        }
        // No frame has run since the change, so the button must let go at once and raise its
        // release even when destroyed.
        Assert.False(b.IsHeld);
        Assert.Equal(new[] { "accel:press", "accel:release" }, j.Lines);
        host.Release("Accel"); // the finger lifts later: nothing more
        Assert.Equal(2, j.Lines.Count);
    }

    [Fact]
    public void A_pressed_button_draws_darker_and_smaller()
    {
        var j = new Journal();
        using var host = Pedals(j);
        var list = new List<UiDrawCommand>();
        host.World.Ui.BuildDrawList(list);
        // The bound on x picks the accelerator's background, as the brake sits 220 units further
        // left.
        var idle = list.First(c => c.Kind == UiDrawKind.Rect && c.Size.X > 150f && c.Position.X > 1700f);
        host.Press("Accel");
        // Emptied so that the search below can only find a command drawn in the held state.
        list.Clear();
        host.World.Ui.BuildDrawList(list);
        var held = list.First(c => c.Kind == UiDrawKind.Rect && c.Position.X > 1700f);
        Assert.Equal(idle.Size.X * 0.95f, held.Size.X, 2);
        Assert.True(held.Colour.R < idle.Colour.R);
        Assert.Equal(idle.Position, held.Position); // pivot is the centre
    }

    [Fact]
    public void Press_and_click_reach_the_system_wide_events()
    {
        var j = new Journal();
        using var host = Pedals(j);
        var pressed = new List<string>();
        host.World.Ui.ButtonPressed += b => pressed.Add(b.Name);
        host.World.Ui.ButtonClicked += b => pressed.Add("clicked " + b.Name);
        // The brake is clicked and its press is reported first, then its click, each carrying the
        // button itself.
        host.Click("Brake");
        Assert.Equal(new[] { "Brake", "clicked Brake" }, pressed);
    }
}
