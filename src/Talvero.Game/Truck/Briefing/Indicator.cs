/*
 * Runs an endless colour sequence from activation to deactivation, keeping its handle so that it
 * can be stopped.
 */
using Talvero.Engine;

namespace Talvero.Game;

/// <summary>A blinking arrow: steps through its colours, 0.2 s each, while its object is active.</summary>
public sealed class Indicator : Component
{
    public const float Step = 0.2f;
    public List<Colour> col = new();
    public Image? arrow;

    Sequence? _cycle;

    protected override void OnActivated()
    {
        // Cycle reads col[0] and takes a remainder by the count, so an empty list would throw.
        if (col.Count == 0 || arrow == null) return;
        StopSequence(_cycle);
        _cycle = StartSequence(Cycle());
    }

    protected override void OnDeactivated()
    {
        StopSequence(_cycle);
        _cycle = null;
    }

    IEnumerator<Wait> Cycle()
    {
        int k = 0;
        arrow!.Colour = col[0];
        while (true)
        {
            yield return Wait.Seconds(Step);
            // With three colours k runs 0, 1, 2, 0.
            k = (k + 1) % col.Count;
            arrow.Colour = col[k];
        }
    }
}
