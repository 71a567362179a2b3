/*
 * Drives the mode menu through a headless host and checks the stored settings against what the
 * scene shows. Each test starts the host from MenuRig, seeding progress through the callback given
 * to Start where it matters, then runs frames or seconds so the menu can react. Choices go through
 * the static modeselction.ins or the modeanimator found in the world. Results are read back from
 * host.Settings and from scene objects looked up by name with Panel.
 */
using Talvero.Engine;
using static Talvero.Game.Tests.Menu.MenuRig;

namespace Talvero.Game.Tests.Menu;

public class ModeSelectionTests
{
    /// <summary>
    /// Zero-based, while highlights are numbered from one: index 3 holds "flare4", the highlight
    /// for mode 4.
    /// </summary>
    static readonly string[] Flares = { "flare1", "flare2", "flare3", "flare4", "flare5", "flare6", "flare7" };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(7)]
    public void Mode_choice_is_stored(int mode)
    {
        using var host = new MenuRig().Start();
        host.RunFrames(1);
        modeselction.ins!.mode_select(mode);
        Assert.Equal(mode, host.Settings.GetInt("Mode_Select"));
    }

    // T, B, P, Q -> the one highlight shown, and which of the mode 5..7 captions stay
    [Theory]
    [InlineData(0, 0, 0, 0, 1, "567")]
    [InlineData(34, 100, 100, 100, 7, "")]
    [InlineData(35, 0, 0, 0, 2, "67")]
    [InlineData(35, 19, 50, 50, 2, "67")]
    [InlineData(40, 25, 10, 0, 3, "7")]
    [InlineData(40, 20, 50, 0, 4, "7")]
    [InlineData(40, 20, 49, 50, 3, "7")]
    [InlineData(35, 20, 50, 50, 5, "7")]
    [InlineData(80, 0, 0, 0, 6, "")]
    [InlineData(70, 20, 50, 50, 6, "")]
    [InlineData(0, 40, 0, 0, 7, "")]
    [InlineData(80, 45, 50, 50, 7, "")]
    public void Highlight_follows_the_stored_progress(int t, int b, int p, int q, int shownFlare, string captions)
    {
        // Neighbouring rows pin the thresholds. With t at 40, b at 20 and q at 50, p of 49 keeps
        // highlight 3, while p of 50 gives 4 even with q at 0. With t at 35, b of 19 gives 2 and b
        // of 20 gives 5 once p and q are both 50.
        using var host = new MenuRig().Start(s =>
        {
            s.SetInt("UnlockedLevels", t);
            s.SetInt("UnlockedLevelsBike", b);
            s.SetInt("UnlockedLevelsParking", p);
            s.SetInt("UnlockedLevelsBikeParking", q);
        });
        host.RunFrames(1);
        for (int i = 0; i < 7; i++)
            Assert.True(Panel(host, Flares[i]).ActiveSelf == (i + 1 == shownFlare), $"{Flares[i]} for ({t},{b},{p},{q})");
        // Adding k to '0' gives the digit character, so a caption must be active exactly when its
        // digit occurs in the expected string.
        for (int k = 5; k <= 7; k++)
            Assert.Equal(captions.Contains((char)('0' + k)), Panel(host, "Txt_mode" + k).ActiveSelf);
    }

    // M2, M3, M4 -> which locks remain, and the counters (Counter2..4 are 3, 4, 5)
    [Theory]
    [InlineData(0, 0, 0, "234", "3", "4", "5")]
    [InlineData(0, 1, 0, "24", "3", "3", "5")]
    [InlineData(1, 0, 0, "34", "2", "4", "5")]
    [InlineData(2, 2, 7, "", "1", "2", "-2")]
    public void Mode_locks_open_after_one_grant_and_counters_show_what_remains(int m2, int m3, int m4,
        string locked, string c2, string c3, string c4)
    {
        // A counter shows its start value minus the stored grants, without stopping at zero: with
        // M4 at 7, Counter4 shows 5 - 7 = -2. The locks need just one grant, so M2 at 1 opens
        // Lock2 while its counter still reads 2.
        using var host = new MenuRig().Start(s =>
        {
            s.SetInt("M2", m2);
            s.SetInt("M3", m3);
            s.SetInt("M4", m4);
        });
        host.RunFrames(1);
        for (int k = 2; k <= 4; k++)
            Assert.Equal(locked.Contains((char)('0' + k)), Panel(host, "Lock" + k).ActiveSelf);
        Assert.Equal(c2, Panel(host, "Counter2").GetComponent<Text>()!.Content);
        Assert.Equal(c3, Panel(host, "Counter3").GetComponent<Text>()!.Content);
        Assert.Equal(c4, Panel(host, "Counter4").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void An_unlock_shows_the_congratulation_panel_for_2_s()
    {
        using var host = new MenuRig().Start();
        host.RunSeconds(3);
        var panel = Panel(host, "Congratulation");
        // The grant is written while the menu is already running, so the lock can only follow once
        // ModeUpdate rereads the setting. No frame runs between that call and the check on Lock3.
        host.Settings.SetInt("M3", 1);
        panel.SetActive(true);
        modeselction.ins!.ModeUpdate();
        Assert.False(Panel(host, "Lock3").ActiveSelf);
        // The 2 s count from ModeUpdate, not from the scene start: the panel is still up at 1.95 s
        // and gone at 2.05 s.
        host.RunSeconds(1.95);
        Assert.True(panel.ActiveSelf);
        host.RunSeconds(0.1);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void The_attention_animation_runs_from_7_9_s_for_3_5_s_and_its_end_leaves_a_pending_close()
    {
        using var host = new MenuRig().Start();
        var animator = Panel(host, "Modes").GetComponent<Animator>()!;
        // Stops just short of 7.9 s; the next step lands at 7.95 s, just past it.
        host.RunSeconds(7.85);
        Assert.False(animator.Enabled);
        host.RunSeconds(0.1);
        Assert.True(animator.Enabled);
        // an unlock 1 s before the animation ends: its 2 s close still comes (it used to be cancelled with
        // the animation's, leaving the panel over the cards for good)
        host.RunSeconds(10.4 - 7.95);
        // The clock now stands at 10.4 s. The animation ends at 7.9 + 3.5 = 11.4 s and the panel
        // closes at 12.4 s, so the checks at 11.5 s and 12.6 s fall after each event in turn.
        var panel = Panel(host, "Congratulation");
        panel.SetActive(true);
        modeselction.ins!.ModeUpdate();
        host.RunSeconds(1.1);
        Assert.False(animator.Enabled);
        Assert.True(panel.ActiveSelf);
        host.RunSeconds(1.1);
        Assert.False(panel.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    public void Mode_button_animation_plays_on_exactly_the_chosen_button(int anim)
    {
        using var host = new MenuRig().Start();
        host.RunFrames(1);
        host.World.FindComponent<modeanimator>()!.mode_select(anim);
        Assert.Equal(anim, host.Settings.GetInt("animatorpref"));
        for (int i = 1; i <= 7; i++)
            Assert.Equal(i == anim, Panel(host, "mode" + i).GetComponent<Animator>()!.Enabled);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void An_unknown_mode_button_number_is_stored_and_changes_no_animation(int anim)
    {
        using var host = new MenuRig().Start();
        host.RunFrames(1);
        host.World.FindComponent<modeanimator>()!.mode_select(anim);
        // The number is stored without a range check, although 0 and 9 lie outside the buttons 1
        // to 7.
        Assert.Equal(anim, host.Settings.GetInt("animatorpref"));
        // Button 1 is already animated before the call, and an unknown number leaves that state
        // alone instead of switching everything off.
        Assert.True(Panel(host, "mode1").GetComponent<Animator>()!.Enabled);
        for (int i = 2; i <= 7; i++) Assert.False(Panel(host, "mode" + i).GetComponent<Animator>()!.Enabled);
    }
}
