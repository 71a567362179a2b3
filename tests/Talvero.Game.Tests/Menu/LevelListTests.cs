/*
 * Tests the level lists of the menu: which levels are open, where the newest-level markers and the
 * video button stand, and how the truck list scrolls. MenuRig starts a menu with chosen settings,
 * OpenList opens the list of a mode, and the other helpers read its state. Level indexes count
 * from 0, and a stored count of n opens the levels 0 to n, as far as the list reaches. Opening a
 * list refreshes it from the settings, and Check_Levels_Status repeats that refresh on a list
 * already open.
 */
using Talvero.Engine;
using static Talvero.Game.Tests.Menu.MenuRig;

namespace Talvero.Game.Tests.Menu;

public class LevelListTests
{
    /// <summary>
    /// With nothing stored the count is 0: index 0 is open and marked, and the video button sits on
    /// index 1, the first locked level.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_new_player_has_level_1_open_and_marked_and_the_video_button_on_level_2(int mode)
    {
        using var host = new MenuRig().Start();
        host.RunFrames(1);
        var list = OpenList(host, mode);
        Assert.Equal(ListSizes[mode - 1], list.Slides.Count);
        Assert.True(IsOpen(list, 0));
        Assert.True(MarkerShown(list, 0));
        Assert.Equal(1, OpenCount(list));
        Assert.Equal(1, WatchButtonAt(list));
        Assert.Same(list, SliderMenu.ins);
    }

    // mode, stored count -> count stored after the refresh, levels open in the list, markers shown, video button
    [Theory]
    [InlineData(1, 3, 3, 4, "3", 4)]
    [InlineData(1, 39, 39, 40, "39", -1)]
    [InlineData(1, 50, 50, 40, "39", -1)]
    [InlineData(1, 150, 119, 40, "39", -1)]
    [InlineData(2, 19, 19, 20, "19", -1)]
    [InlineData(2, 45, 39, 20, "19", -1)]
    [InlineData(3, 48, 48, 49, "48", 49)]
    [InlineData(3, 60, 49, 50, "49", -1)]
    [InlineData(4, 1000, 49, 50, "49", -1)]
    public void Counts_are_clamped_and_written_back_and_a_count_past_the_list_opens_what_it_has(int mode, int stored,
        int kept, int open, string markers, int watch)
    {
        // A count of 3 opens 4 levels, marks index 3 and puts the button on 4. In the truck list
        // of 40, 39 opens all and leaves no button (-1); 50 is kept but marks the last index, 39;
        // 150 is stored back as 119.
        string key = mode switch { 1 => "UnlockedLevels", 2 => "UnlockedLevelsBike", 3 => "UnlockedLevelsParking", _ => "UnlockedLevelsBikeParking" };
        using var host = new MenuRig().Start(s => s.SetInt(key, stored));
        host.RunFrames(1);
        var list = OpenList(host, mode);
        Assert.Equal(kept, host.Settings.GetInt(key));
        Assert.Equal(open, OpenCount(list));
        for (int i = 0; i < list.Slides.Count; i++)
            Assert.True(MarkerShown(list, i) == markers.Split(',').Contains(i.ToString()), $"marker {i}");
        Assert.Equal(watch, WatchButtonAt(list));
    }

    [Theory]
    [InlineData(2, 45, 39, "19,39", 40)]
    [InlineData(1, 50, 50, "39,50", 51)]
    [InlineData(1, 90, 90, "39,79,90", 91)]
    public void On_lists_long_enough_the_extra_newest_markers_show(int mode, int stored, int kept, string markers, int watch)
    {
        // Mode 2 gets 41 levels so that index 40 exists: the count of 45 is cut to 39 and the
        // button needs the place after it. The 120 truck levels leave room for the marker at 79 as
        // well.
        var rig = new MenuRig { Sizes = new[] { 120, 41, 50, 50 } };
        string key = mode == 1 ? "UnlockedLevels" : "UnlockedLevelsBike";
        using var host = rig.Start(s => s.SetInt(key, stored));
        host.RunFrames(1);
        var list = OpenList(host, mode);
        Assert.Equal(kept + 1, OpenCount(list));
        var expected = markers.Split(',').Select(int.Parse).ToHashSet();
        for (int i = 0; i < list.Slides.Count; i++)
            Assert.True(MarkerShown(list, i) == expected.Contains(i), $"marker {i}");
        Assert.Equal(watch, WatchButtonAt(list));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(-3)]
    public void A_stored_mode_outside_1_to_4_leaves_the_list_as_built(int mode)
    {
        using var host = new MenuRig().Start(s => s.SetInt("UnlockedLevels", 10));
        host.RunFrames(1);
        // Stored after the menu has started and followed by a direct EnableMenu, so the list opens
        // with this mode in the settings.
        host.Settings.SetInt("Mode_Select", mode);
        // Cleared so that the last check shows that opening the list sets it again, even when no
        // level is refreshed.
        host.World.Device.SleepTimeoutNeverSleep = false;
        MainMenuHandler.instance!.EnableMenu(List(host, 1));
        var list = ListOf(host, 1);
        Assert.Equal(0, OpenCount(list));
        Assert.False(MarkerShown(list, 0));
        Assert.Equal(-1, WatchButtonAt(list));
        Assert.Equal(10, host.Settings.GetInt("UnlockedLevels"));
        Assert.True(host.World.Device.SleepTimeoutNeverSleep);
    }

    [Fact]
    public void Modes_2_to_4_relock_every_level_first_but_mode_1_does_not()
    {
        using var host = new MenuRig().Start(s =>
        {
            s.SetInt("UnlockedLevels", 10);
            s.SetInt("UnlockedLevelsBike", 6);
        });
        host.RunFrames(1);
        var list = OpenList(host, 2);
        Assert.Equal(7, OpenCount(list));
        // Lowers the count behind the open list, which does not change until the refresh is
        // called.
        host.Settings.SetInt("UnlockedLevelsBike", 2);
        list.Check_Levels_Status();
        Assert.Equal(3, OpenCount(list));

        var truck = OpenList(host, 1);
        Assert.Equal(11, OpenCount(truck));
        host.Settings.SetInt("UnlockedLevels", 4);
        truck.Check_Levels_Status();
        // Mode 1 opens levels without locking the rest first, so the 11 from the count of 10 stay
        // open although 4 asks for 5.
        Assert.Equal(11, OpenCount(truck));
        Assert.True(MarkerShown(truck, 4));
        Assert.False(MarkerShown(truck, 3));
        // the marker of the earlier newest level is above the new count and stays
        Assert.True(MarkerShown(truck, 10));
    }

    [Fact]
    public void A_refresh_while_open_moves_the_video_button_and_closing_destroys_only_the_newest_copy()
    {
        using var host = new MenuRig().Start();
        host.RunFrames(1);
        var list = OpenList(host, 3);
        // Held on to because the next refresh puts a new copy in clone.
        var first = list.clone!;
        host.Settings.SetInt("UnlockedLevelsParking", 1);
        list.Check_Levels_Status();
        var second = list.clone!;
        Assert.Equal(2, WatchButtonAt(list));
        // The first copy stays under the lock of index 1. That level is open now, so the copy is
        // hidden along with its lock.
        Assert.Same(list.Slide_Locks[1], first.Parent);
        Assert.False(first.ActiveInHierarchy);

        // Enabling the menu that is already open closes it, which destroys the copy in clone, now
        // the second one.
        MainMenuHandler.instance!.EnableMenu(List(host, 3));
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void The_attention_slide_plays_8_s_after_opening_for_3_5_s()
    {
        using var host = new MenuRig().Start();
        host.RunFrames(1);
        OpenList(host, 1);
        var animator = List(host, 1).Find("Content")!.GetComponent<Animator>()!;
        // The checks fall at 7.95, 8.05 and 11.55 s, either side of the start at 8 s and just past
        // the end at 11.5 s.
        host.RunSeconds(7.95);
        Assert.False(animator.Enabled);
        host.RunSeconds(0.1);
        Assert.True(animator.Enabled);
        host.RunSeconds(3.5);
        Assert.False(animator.Enabled);
    }

    /// <summary>
    /// Null means the count lies between two bands and the bar is left where it was: 5 and 7 scroll
    /// to 0.236, 8 does not scroll, 10 scrolls to 0.344.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(4, null)]
    [InlineData(5, 0.236f)]
    [InlineData(7, 0.236f)]
    [InlineData(8, null)]
    [InlineData(10, 0.344f)]
    [InlineData(12, null)]
    [InlineData(13, 0.467f)]
    [InlineData(16, null)]
    [InlineData(19, 0.467f)]
    [InlineData(21, 0.57f)]
    [InlineData(24, null)]
    [InlineData(27, 0.688f)]
    [InlineData(28, null)]
    [InlineData(31, 0.786f)]
    [InlineData(32, null)]
    public void The_truck_list_scrolls_to_the_band_of_its_count(int t, float? expected)
    {
        using var host = new MenuRig().Start(s => s.SetInt("UnlockedLevels", t));
        host.RunFrames(1);
        var bar = List(host, 1).Find("Scrollbar")!.GetComponent<Scrollbar>()!;
        // No band uses 0.9, so a bar that was not moved can be told apart.
        bar.Value = 0.9f;
        // the band reads the truck count whatever mode is stored
        host.Settings.SetInt("Mode_Select", 3);
        MainMenuHandler.instance!.EnableMenu(List(host, 1));
        Assert.Equal(expected ?? 0.9f, bar.Value, 4);
    }
}
