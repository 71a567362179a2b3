using Talvero.Engine;

namespace Talvero.Game;

/// <summary>Turns the countdown red for its last ten seconds, so a glance while driving tells the player to hurry.</summary>
public sealed class CountdownWarning : Component
{
    public const float WarnBelow = 10f;

    public Countdown? Timer;
    public Text? Label;
    public Colour Normal = UiStyle.White;
    public Colour Warning = UiStyle.Red;

    bool _warned;

    protected override void LateFrameTick()
    {
        if (Timer == null || Label == null) return;
        bool warn = Timer.timeToCompleteLevel < WarnBelow;
        if (warn == _warned) return;
        _warned = warn;
        Label.Colour = warn ? Warning : Normal;
    }
}
