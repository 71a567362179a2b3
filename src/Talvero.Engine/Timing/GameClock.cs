namespace Talvero.Engine;

/// <summary>Frame time, scaled and unscaled, and the fixed physics step.</summary>
public sealed class GameClock
{
    public const float FixedDeltaTime = 1f / 50f;
    /// <summary>Longest frame the game simulates at once; a stall must not launch vehicles.</summary>
    public const float MaxFrameDelta = 0.1f;

    /// <summary>Slack on due times so that float frame steps land on the frame a delay names.</summary>
    public const double Epsilon = 1e-5;

    public float TimeScale { get; set; } = 1f;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }

    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        UnscaledDeltaTime = MathF.Min(unscaledDelta, MaxFrameDelta);
        DeltaTime = UnscaledDeltaTime * MathF.Max(TimeScale, 0f);
        Time += DeltaTime;
        UnscaledTime += UnscaledDeltaTime;
        FrameCount++;
    }
}
