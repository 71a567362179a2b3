using Talvero.Engine;

namespace Talvero.Game.Content;

/// <summary>A soft glow pulse on a material: goal volumes and checkpoint rings.</summary>
public class GoalPulse : Component
{
    public Material? Target;
    public Colour BaseEmissive = Colour.Black;
    /// <summary>The alpha swings between these two (equal values leave it alone).</summary>
    public float AlphaLow = 0.26f;
    public float AlphaHigh = 0.46f;
    /// <summary>Emissive strength swings between 1 - Depth and 1.</summary>
    public float Depth = 0.45f;
    /// <summary>Pulses per second.</summary>
    public float Rate = 0.7f;

    float _time;

    protected override void FrameTick()
    {
        if (Target == null) return;
        _time += World.Clock.DeltaTime;
        float k = 0.5f + 0.5f * MathF.Sin(_time * Rate * MathF.Tau);
        if (AlphaHigh != AlphaLow) Target.Alpha = AlphaLow + (AlphaHigh - AlphaLow) * k;
        Target.Emissive = BaseEmissive * (1f - Depth + Depth * k);
    }
}
