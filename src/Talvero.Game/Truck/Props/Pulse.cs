/*
 * Drives the material's alpha from a sine of the world clock; without a material it does nothing.
 */
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>The soft pulse of a goal volume: its material's alpha breathes.</summary>
public sealed class Pulse : Component
{
    public float MinAlpha = 0.25f;
    public float MaxAlpha = 0.5f;
    public float Rate = 2f;
    Material? _material;

    protected override void Start() => _material = GetComponent<MeshRenderer>()?.Material;

    protected override void FrameTick()
    {
        if (_material == null) return;
        // Maps the sine to 0..1, keeping alpha between the two limits.
        float k = 0.5f + 0.5f * MathF.Sin((float)World.Clock.Time * Rate);
        _material.Alpha = MinAlpha + (MaxAlpha - MinAlpha) * k;
    }
}
