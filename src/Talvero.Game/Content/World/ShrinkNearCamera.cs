using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Content;

/// <summary>
/// Shrinks its object away as the drawing camera comes near, so a floating marker (a guide arrow
/// over a bay or a waiting vehicle) never fills a corner of the view when the camera swings past it.
/// </summary>
public sealed class ShrinkNearCamera : Component
{
    /// <summary>Full size beyond <see cref="Near"/> metres from the camera, gone within <see cref="Gone"/>.</summary>
    public float Near = 9f, Gone = 4f;

    Vector3 _size;
    float _shown = 1f;

    protected override void Start() => _size = Transform.LocalScale;

    /// <summary>The share of its size shown at <paramref name="metres"/> from the camera.</summary>
    public static float ShareAt(float metres, float near, float gone) => Math.Clamp((metres - gone) / MathF.Max(near - gone, 0.01f), 0f, 1f);

    protected override void LateFrameTick()
    {
        var lens = Camera.Drawing(World);
        if (lens == null) return;
        float k = ShareAt(Vector3.Distance(lens.Transform.Position, Transform.Position), Near, Gone);
        if (k == _shown) return;
        _shown = k;
        Transform.LocalScale = _size * k;
    }
}
