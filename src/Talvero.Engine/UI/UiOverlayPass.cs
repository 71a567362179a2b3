namespace Talvero.Engine;

public sealed partial class UiSystem
{
    internal int PointerCount => MaxPointers;

    /// <summary>
    /// Runs every component's overlay hook and appends what they drew; the host calls it
    /// once per drawn frame, after <see cref="BuildDrawList"/>.
    /// </summary>
    public void BuildOverlayDrawList(List<UiDrawCommand>? into)
    {
        Overlay.Begin();
        _world.DrawOverlay(Overlay);
        Overlay.End();
        if (into == null) return;
        var cmds = Overlay.Commands;
        for (int i = 0; i < cmds.Count; i++) into.Add(cmds[i]);
    }
}
