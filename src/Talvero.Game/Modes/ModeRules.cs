namespace Talvero.Game;

/// <summary>Where play goes after a mode's last level.</summary>
public enum AfterLastLevel
{
    /// <summary>Back to the main menu.</summary>
    MainMenu,
    /// <summary>On to bike transport level 1.</summary>
    BikeTransport,
}

/// <summary>
/// The numbers one mode's screen flow, timer and menu entry run on: what makes the four modes
/// four rule sets of one mechanism rather than four copies of it.
/// </summary>
public sealed record ModeRules
{
    /// <summary>The value stored under "Mode_Select": 1 truck, 2 bike transport, 3 car parking, 4 bike parking.</summary>
    public required int Mode { get; init; }
    public required string Scene { get; init; }
    public required int SceneIndex { get; init; }
    public required string SelectedLevelKey { get; init; }
    public required string UnlockedLevelKey { get; init; }
    public required int LevelCount { get; init; }
    /// <summary>The countdown limits in seconds by level index modulo 10.</summary>
    public required IReadOnlyList<int> Durations { get; init; }
    public required AfterLastLevel AfterLast { get; init; }
    /// <summary>The level's start effect shows for its first seconds.</summary>
    public bool StartEffect { get; init; }
    /// <summary>How long the start effect shows.</summary>
    public float StartEffectSeconds { get; init; } = 3f;
    /// <summary>The handling preset the mode sets when its level starts; null leaves the package's own.</summary>
    public int? HandlingPreset { get; init; }
    /// <summary>The folder under assets/levels the mode's level files live in ("" for the folder itself).</summary>
    public string LevelFolder { get; init; } = "";
    /// <summary>The start of a level is reported when the flow is created (else when it starts).</summary>
    public bool ReportsStartWhenCreated { get; init; }
    /// <summary>Pause is reported, with the stored level index.</summary>
    public bool ReportsPause { get; init; }
    /// <summary>Next level is reported, with the stored index after the action.</summary>
    public bool ReportsNext { get; init; }

    /// <summary>True for an index of one of the mode's levels.</summary>
    public bool IsLevel(int index) => index >= 0 && index < LevelCount;

    /// <summary>The countdown limit of a level (the table repeats every ten levels).</summary>
    public int DurationOf(int index) => Durations.Count == 0 ? 0 : Durations[((index % 10) + 10) % 10 % Durations.Count];
}
