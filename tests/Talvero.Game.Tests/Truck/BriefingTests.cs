using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Tests;

/// <summary>The objective briefing, its panels and the turn hints, in the real mission scene.</summary>
public class BriefingTests
{
    // each world counts its own skips from none
    static HeadlessHost Level(int index) => LevelPlay.Start(index);

    static ObjectiveStatement Brief(HeadlessHost host, float typingSpeed = 0.1f)
    {
        var b = (ObjectiveStatement)GameController.instance!.ObjectiveStatement!;
        b.TypingSpeed = typingSpeed;
        b.Enabled = true;
        host.RunFrames(1);
        return b;
    }

    static string Typed(HeadlessHost host) => host.TextOf("ObjectiveTxt") ?? "";

    /// <summary>Seconds to type a sentence: a letter a step, each step lasting whole frames of 1/30 s.</summary>
    static double TypeTime(string sentence, float speed) => sentence.Length * Math.Ceiling(speed * 30.0 - 1e-3) / 30.0 + 0.3;

    [Fact]
    public void The_sentence_types_one_letter_per_step_a_second_after_the_panel_opens_then_offers_ok()
    {
        using var host = Level(1);
        var b = Brief(host);
        string sentence = b.sentences[1];
        Assert.Equal(LevelPlay.Definition(1).Objective, sentence);
        Assert.True(host.IsShown("ObjectivePanel"));
        Assert.False(host.IsShown("ObjectiveOk"));
        host.RunSeconds(0.9);
        Assert.Equal("", Typed(host));
        host.RunSeconds(0.45);
        // letters at 1.0, 1.1, 1.2, 1.3 s
        Assert.InRange(Typed(host).Length, 3, 5);
        Assert.StartsWith(Typed(host), sentence);
        Assert.False(host.IsShown("ObjectiveOk"));
        host.RunSeconds(TypeTime(sentence, 0.1f));
        Assert.Equal(sentence, Typed(host));
        Assert.True(host.IsShown("ObjectiveOk"));
    }

    [Fact]
    public void A_skip_while_typing_types_only_the_next_sentence_and_the_skip_holds_for_the_next_level_of_the_run()
    {
        using var host = Level(0);
        var b = Brief(host, 0.02f);
        Assert.NotEqual("", b.sentences[1]);
        host.RunSeconds(1.3);
        Assert.NotEqual("", Typed(host));
        Assert.True(b.IsTyping);
        Assert.True(host.Click("ObjectiveSkip"));
        host.RunSeconds(TypeTime(b.sentences[1], 0.02f));
        // the first sentence stopped where it was; nothing of it is left among the new letters
        Assert.Equal(b.sentences[1], Typed(host));
        Assert.Equal(1, ObjectiveStatement.i);
        // a second skip does nothing
        Assert.True(host.Click("ObjectiveSkip"));
        Assert.Equal(b.sentences[1], Typed(host));
        Assert.Equal(1, ObjectiveStatement.i);

        // the next level in the same run shows the panel's button without typing
        UiManager.instance!.SuccessPannel();
        LevelEndPlay.Settle(host);
        Assert.True(host.Click("Next"));
        host.RunFrames(2);
        Brief(host);
        host.RunSeconds(2);
        Assert.Equal("", Typed(host));
        Assert.True(host.IsShown("ObjectiveOk"));
    }

    [Fact]
    public void A_skip_before_the_first_letter_types_the_next_sentence_once()
    {
        using var host = Level(0);
        var b = Brief(host, 0.02f);
        Assert.True(host.Click("ObjectiveSkip"));
        host.RunSeconds(1.2 + TypeTime(b.sentences[1], 0.02f));
        Assert.Equal(b.sentences[1], Typed(host));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Ok_closes_the_briefing_and_hands_over_the_controls_with_the_tutorial_only_on_the_first_level(int index, bool tutorial)
    {
        using var host = Level(index);
        var b = Brief(host, 0.01f);
        host.RunSeconds(1.2 + TypeTime(b.sentences[index], 0.01f));
        GameController.instance!.CarController!.SetActive(false);
        Assert.True(host.Click("ObjectiveOk"));
        Assert.False(host.IsShown("ObjectivePanel"));
        Assert.True(host.IsShown("ControlPanel"));
        Assert.True(GameController.instance!.CarController!.ActiveSelf);
        Assert.Equal(tutorial, host.IsShown("tutorialpanel"));
        Assert.Equal(tutorial, host.IsShown("ControlsButton"));
    }

    [Fact]
    public void On_a_level_that_briefs_the_objective_banner_waits_until_the_briefing_is_closed()
    {
        using var host = Level(4);
        Assert.True(host.RunUntil(() => host.IsShown("ObjectivePanel"), 20));
        Assert.False(host.IsShown(LevelBriefing.BannerName));
        var b = (ObjectiveStatement)GameController.instance!.ObjectiveStatement!;
        Assert.True(host.RunUntil(() => host.IsShown("ObjectiveOk"), 1.5 + TypeTime(b.sentences[4], b.TypingSpeed)));
        Assert.False(host.IsShown(LevelBriefing.BannerName));
        Assert.True(host.Click("ObjectiveOk"));
        host.RunFrames(1);
        Assert.True(host.IsShown(LevelBriefing.BannerName));
        Assert.Equal(LevelPlay.Definition(4).Objective, host.TextOf("ObjectiveText"));
    }

    [Fact]
    public void A_level_beyond_the_sentences_logs_once_and_offers_ok_without_typing()
    {
        using var host = Level(45);
        using var log = Log.Capture();
        host.RunSeconds(2);
        Assert.True(host.IsShown("ObjectivePanel"));
        Assert.True(host.IsShown("ObjectiveOk"));
        Assert.Equal("", Typed(host));
        Assert.Single(log.Lines, l => l.Contains("no sentence 45", StringComparison.Ordinal));
    }

    [Fact]
    public void The_controls_card_slides_in_and_back_out_behind_its_button()
    {
        using var host = Level(0);
        var card = host.World.FindAny("control_panel")!.GetComponent<UiRect>()!;
        host.World.FindAny("controlpanel")!.SetActive(true);
        host.RunFrames(1);
        Assert.True(host.Click("ControlsButton"));
        Assert.False(host.IsShown("ControlsButton"));
        Assert.True(host.IsShown("control_panel"));
        host.RunSeconds(1.1);
        Assert.Equal(ControlPanel.OpenX, card.AnchoredPosition.X, 1f);
        Assert.True(host.Click("ControlsClose"));
        host.RunSeconds(0.5);
        Assert.True(host.IsShown("control_panel"));
        host.RunSeconds(0.7);
        Assert.Equal(0f, card.AnchoredPosition.X, 1f);
        Assert.False(host.IsShown("control_panel"));
        Assert.True(host.IsShown("ControlsButton"));
    }

    [Theory]
    [InlineData("TurnHint0", 0, "TURN LEFT")]
    [InlineData("TurnHint1", 1, "TURN RIGHT")]
    public void A_turn_hint_volume_speaks_its_turn_and_shows_the_sign(string volume, int voice, string sign)
    {
        using var host = Level(1);
        var truck = GameController.instance!.CurrentTruck!;
        var hint = GameController.instance!.level!.Find(volume)!;
        Assert.Equal(voice == 0 ? "turn" : "Rturn", hint.Tag);
        truck.GetComponent<Body>()!.Teleport(hint.Transform.Position, hint.Transform.Rotation);
        host.RunFrames(3);
        var voices = UiManager.instance!.audioss;
        var spoken = voices[voice]!.GetComponent<AudioSource>()!;
        Assert.True(spoken.IsPlaying);
        Assert.Equal(voice == 0 ? "turn-left.wav" : "turn-right.wav", spoken.Clip!.Name);
        Assert.Equal(AudioBus.Voice, spoken.Bus);
        Assert.False(voices[1 - voice]!.GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(host.IsShown("TurnSign"));
        Assert.Equal(sign, host.TextOf("TurnText"));
        host.RunSeconds(TurnSign.Seconds + 0.2);
        Assert.False(host.IsShown("TurnSign"));
    }

    static HeadlessHost Bare(Action<World> build)
    {
        var host = new HeadlessHost(w => w.Scenes.Register("Bare", 0, build), frameTime: 1f / 50f);
        host.LoadScene("Bare");
        return host;
    }

    [Fact]
    public void The_blinking_arrow_shows_each_colour_for_a_fifth_of_a_second_in_order_while_active()
    {
        Indicator? blink = null;
        using var host = Bare(w =>
        {
            var canvas = UiFactory.Canvas(w);
            var arrow = UiFactory.Icon(canvas, "Arrow", UiIcon.ArrowLeft, Anchor.Center, Vector2.Zero, 60, Colour.Black);
            blink = arrow.Object.AddComponent<Indicator>();
            blink.arrow = arrow;
            blink.col.AddRange(new[] { UiStyle.Red, UiStyle.Green, UiStyle.Amber });
        });
        var image = blink!.arrow!;
        var seen = new List<Colour>();
        for (int f = 0; f < 40; f++)
        {
            host.RunFrames(1);
            seen.Add(image.Colour);
        }
        // 10 frames of 1/50 s per colour, then round again
        Assert.Equal(UiStyle.Red, seen[5]);
        Assert.Equal(UiStyle.Green, seen[15]);
        Assert.Equal(UiStyle.Amber, seen[25]);
        Assert.Equal(UiStyle.Red, seen[35]);
        blink.Object.SetActive(false);
        var kept = image.Colour;
        host.RunSeconds(1);
        Assert.Equal(kept, image.Colour);
    }

    [Fact]
    public void A_typed_caption_shows_every_state_from_empty_to_full_a_delay_apart()
    {
        Text? text = null;
        using var host = Bare(w =>
        {
            var canvas = UiFactory.Canvas(w);
            text = UiFactory.Label(canvas, "Caption", "", Anchor.Center, Vector2.Zero, new Vector2(400, 80), 32, TextAlignment.Center, Colour.White);
            text.Object.AddComponent<Objective_Games>().fullText = "Hello";
        });
        var states = new List<string>();
        for (int f = 0; f < 40; f++)
        {
            host.RunFrames(1);
            if (states.Count == 0 || states[^1] != text!.Content) states.Add(text!.Content);
        }
        Assert.Equal(new[] { "", "H", "He", "Hel", "Hell", "Hello" }, states);
    }
}
