using Talvero.Engine;

namespace Talvero.Game.Tests;

/// <summary>The pause panel of every mode, as a player sees it.</summary>
public class PausePanelLookTests
{
    public static TheoryData<string> Modes() => new() { nameof(ModeTable.Truck), nameof(ModeTable.CarParking), nameof(ModeTable.BikeTransport), nameof(ModeTable.BikeParking) };

    static ModeRules Rules(string mode) => mode switch
    {
        nameof(ModeTable.Truck) => ModeTable.Truck,
        nameof(ModeTable.CarParking) => ModeTable.CarParking,
        nameof(ModeTable.BikeParking) => ModeTable.BikeParking,
        _ => ModeTable.BikeTransport,
    };

    /// <summary>The settings gear stands on a button of the same slate as Home and Restart, not bare on the panel.</summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void The_settings_gear_wears_the_secondary_buttons_slate(string mode)
    {
        using var host = ModePlay.Start(Rules(mode), 2);
        host.RunSeconds(1);
        Assert.True(host.Click("Pause"));
        host.RunFrames(1);
        var pause = host.World.FindAny("PausePannel")!;
        Assert.True(pause.ActiveInHierarchy);
        var panel = pause.Find("Panel")!.GetComponent<Image>()!;
        var gear = pause.FindDeep("SettingsButton")!.GetComponent<Image>()!;
        var home = pause.FindDeep("Home")!.GetComponent<Image>()!;
        Assert.Equal(home.Colour, gear.Colour);
        Assert.NotEqual(panel.Colour, gear.Colour);
        Assert.True(gear.CornerRadius > 0f);
        Assert.True(host.Click("SettingsButton"));
        host.RunFrames(1);
        Assert.True(host.IsShown("SettingsPanel"));
    }
}
