namespace Talvero.Engine;

/// <summary>Attack, decay and release in seconds; sustain as a level 0..1 held until the release.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Quick start, held, short release.</summary>
    public static Envelope Organ => new(0.005f, 0.02f, 0.9f, 0.03f);

    /// <summary>Plucked: sharp attack, decays to silence.</summary>
    public static Envelope Pluck => new(0.002f, 0.25f, 0f, 0.02f);

    /// <summary>Slow swell for pads.</summary>
    public static Envelope Pad => new(0.3f, 0.4f, 0.7f, 0.4f);

    /// <summary>Gain at <paramref name="t"/> seconds into a note lasting <paramref name="duration"/> seconds.</summary>
    public float At(float t, float duration)
    {
        if (t < 0f || t > duration) return 0f;
        float level;
        if (Attack > 0f && t < Attack) level = t / Attack;
        else if (Decay > 0f && t < Attack + Decay) level = 1f - (1f - Sustain) * ((t - Attack) / Decay);
        else level = Sustain;
        float untilEnd = duration - t;
        if (Release > 0f && untilEnd < Release) level *= untilEnd / Release;
        return level;
    }
}
