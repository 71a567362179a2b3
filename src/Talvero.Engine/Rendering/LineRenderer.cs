using System.Numerics;

namespace Talvero.Engine;

/// <summary>A ribbon through a list of points, facing the camera.</summary>
public class LineRenderer : Component
{
    public List<Vector3> Points = new();
    public float Width = 0.1f;
    public Colour Colour = Colour.White;
    /// <summary>Points in world space; otherwise in the object's space.</summary>
    public bool WorldSpace = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop;

    public int PositionCount
    {
        get => Points.Count;
        set
        {
            if (value < 0) value = 0;
            while (Points.Count > value) Points.RemoveAt(Points.Count - 1);
            while (Points.Count < value) Points.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 point) => Points[index] = point;
    public Vector3 GetPosition(int index) => Points[index];

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        Points.Clear();
        foreach (var p in points) Points.Add(p);
    }

    /// <summary>A point in world space.</summary>
    public Vector3 WorldPoint(int index) =>
        WorldSpace ? Points[index] : Vector3.Transform(Points[index], Transform.WorldMatrix);

    protected override void OnActivated() => World.Rendering.Add(this);
    protected override void OnDeactivated() => World.Rendering.Remove(this);
    protected override void OnDestroyed() => World.Rendering.Remove(this);
}
