using Talvero.Engine;

namespace Talvero.Game;

/// <summary>The crane level's guide arrow: a line from its start to the first target, or the second once the boom is up.</summary>
public sealed class DrawLineRenderer : Component
{
    public LineRenderer? DrawArrow;
    public SceneObject? StartPos, EndPos, EndPos2;

    protected override void Start()
    {
        if (DrawArrow == null) return;
        DrawArrow.PositionCount = 2;
    }

    protected override void FrameTick()
    {
        if (DrawArrow == null || DrawArrow.PositionCount < 2) return;
        if (StartPos != null) DrawArrow.SetPosition(0, StartPos.Transform.Position);
        var end = SixthDemo.ChangeArrowTarget ? EndPos2 : EndPos;
        if (end != null) DrawArrow.SetPosition(1, end.Transform.Position);
    }
}
