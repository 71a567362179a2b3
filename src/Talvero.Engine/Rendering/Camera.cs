using System.Numerics;

namespace Talvero.Engine;

/// <summary>
/// A view into the world from its object's pose, looking along +Z. Of the enabled cameras
/// on active objects the one with the highest depth draws.
/// </summary>
public class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 1000f;
    public float Depth;

    /// <summary>The drawing camera of the current world, if any.</summary>
    public static Camera? Main => World.CurrentOrNull?.Rendering.DrawingCamera;

    public static Camera? Drawing(World world) => world.Rendering.DrawingCamera;

    public bool IsDrawing => World.Rendering.DrawingCamera == this;

    /// <summary>World to camera space: +X right, +Y up, +Z ahead.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var pose = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(pose, out var view);
            return view;
        }
    }

    /// <summary>
    /// Where a world point lands on the screen: X and Y in 0..1 from the top-left corner, Z its
    /// distance ahead of the camera (negative when behind).
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        if (MathF.Abs(v.Z) < 1e-6f) return new Vector3(0.5f, 0.5f, v.Z);
        float x = v.X / (v.Z * tan * aspect);
        float y = v.Y / (v.Z * tan);
        return new Vector3(0.5f + x * 0.5f, 0.5f - y * 0.5f, v.Z);
    }

    protected override void OnActivated() => World.Rendering.Add(this);
    protected override void OnDeactivated() => World.Rendering.Remove(this);
    protected override void OnDestroyed() => World.Rendering.Remove(this);
}
