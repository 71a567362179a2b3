using System.Numerics;
using Talvero.Engine;

namespace Talvero.Game.Content;

/// <summary>Keeps a rain emitter above and ahead of whichever camera is drawing.</summary>
public class RainFollower : Component
{
    public float Height = 9f;
    public float Ahead = 12f;

    ParticleEmitter? _emitter;
    bool _warmed;

    protected override void LateFrameTick()
    {
        var cam = World.Rendering.DrawingCamera;
        if (cam == null) return;
        var t = cam.Transform;
        var fwd = t.Forward;
        fwd.Y = 0f;
        if (fwd.LengthSquared() > 1e-6f) fwd = Vector3.Normalize(fwd);
        Transform.Position = t.Position + fwd * Ahead + new Vector3(0f, Height, 0f);
        _emitter ??= Object.GetComponent<ParticleEmitter>();
        if (!_warmed && _emitter != null)
        {
            // a second of rain already falling on the first frame
            _warmed = true;
            for (int i = 0; i < 60; i++) _emitter.Simulate(1f / 60f);
        }
    }
}
