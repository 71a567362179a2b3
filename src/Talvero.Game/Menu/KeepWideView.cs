using Talvero.Engine;

namespace Talvero.Game;

/// <summary>
/// Keeps a camera's side-to-side view on a window narrower than 16:9 by opening its vertical
/// field of view, so a showroom model stays clear of the browse arrows at 4:3 as well.
/// </summary>
public sealed class KeepWideView : Component
{
    /// <summary>The vertical field of view at 16:9 and wider, degrees.</summary>
    public float FieldOfView = 50f;

    const float Reference = 16f / 9f;
    float _aspect = -1f;

    protected override void LateFrameTick()
    {
        var cam = Object.GetComponent<Camera>();
        if (cam == null) return;
        float h = World.Ui.ScreenHeight;
        float aspect = h > 0f ? World.Ui.ScreenWidth / h : Reference;
        if (aspect == _aspect) return;
        _aspect = aspect;
        cam.FieldOfView = VerticalFor(FieldOfView, aspect);
    }

    public static float VerticalFor(float fieldOfViewAt16x9, float aspect)
    {
        if (aspect >= Reference || aspect <= 0f) return fieldOfViewAt16x9;
        float half = fieldOfViewAt16x9 * 0.5f * MathF.PI / 180f;
        return 2f * MathF.Atan(MathF.Tan(half) * Reference / aspect) * 180f / MathF.PI;
    }
}
