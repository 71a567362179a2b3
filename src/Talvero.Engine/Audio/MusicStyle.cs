namespace Talvero.Engine;

/// <summary>Moods of the generated music loops.</summary>
public enum MusicStyle
{
    /// <summary>Soft major pads and a slow arpeggio: menus.</summary>
    Calm,
    /// <summary>Bright pentatonic melody over a pop progression: showrooms and success.</summary>
    Upbeat,
    /// <summary>Eighth-note bass and power chords: driving.</summary>
    Driving,
    /// <summary>Harmonic minor with pulsing bass: countdowns and chases.</summary>
    Tense,
}
