using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// A full-screen dip to black each time it is switched on: darkens, holds and clears by itself,
/// so a cut-scene may leave it on.
/// </summary>
public sealed class FadePanel : Component
{
    public const float In = 0.4f, Hold = 0.3f, Out = 0.6f;
    float _t;
    Image? _image;

    protected override void OnActivated()
    {
        _t = 0f;
        _image ??= GetComponent<Image>();
        Apply();
    }

    protected override void FrameTick()
    {
        _t += World.Clock.DeltaTime;
        Apply();
    }

    /// <summary>How dark the panel is, 0 to 1.</summary>
    public float Darkness => _t < In ? _t / In : _t < In + Hold ? 1f : MathF.Max(0f, 1f - (_t - In - Hold) / Out);

    void Apply()
    {
        if (_image != null) _image.Colour = Colour.Black.WithAlpha(Darkness);
    }
}
