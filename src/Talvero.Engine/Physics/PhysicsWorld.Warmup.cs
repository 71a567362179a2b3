namespace Talvero.Engine;

// First uses: the lists and sets of the physics' own value types are compiled by the runtime the
// first time one of their methods runs (ahead-of-time images hold no such instantiations), and
// the first pick-up, goal or removal of a session ran into that: 1-3 ms in one frame. They are
// run once per process on a background thread while the first scene loads (asking the runtime to
// compile them ahead did not stick for code it compiles in tiers).
public sealed partial class PhysicsWorld
{
    static int _warmed;
    static volatile bool _rarePathsReady;

    /// <summary>True once the warm-up has run the rare paths (a benchmark's first play waits for it, as a player's minutes do).</summary>
    public static bool RarePathsReady => _rarePathsReady;

    static void WarmRarePaths()
    {
        if (Interlocked.Exchange(ref _warmed, 1) != 0) return;
        var thread = new Thread(RunRarePaths) { IsBackground = true, Name = "physics warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    static void RunRarePaths()
    {
        var pairs = new List<TriggerPair>();
        for (int i = 0; i < 20; i++) pairs.Add(new TriggerPair { Key = i });
        pairs.RemoveAt(3);
        _ = pairs[2];
        pairs.Clear();
        var events = new List<ContactEvent>();
        for (int i = 0; i < 20; i++) events.Add(new ContactEvent { Key = i });
        events[1] = events[0];
        events.Clear();
        var touches = new List<SolidTouch>();
        for (int i = 0; i < 20; i++) touches.Add(new SolidTouch { Key = i });
        _ = touches[1];
        touches.Clear();
        var keys = new HashSet<long>(PackedKeys.Comparer);
        for (long i = 0; i < 20; i++) keys.Add(i);
        keys.Remove(3);
        foreach (var k in keys) _ = k;
        _ = keys.Contains(5);
        keys.Clear();
        var scratch = new List<long> { 1, 2 };
        scratch.RemoveAt(0);
        scratch.Clear();
        MovingGrid.WarmSort();
        var wakers = new Waker[24];
        for (int i = 0; i < wakers.Length; i++) wakers[i].Id = (i * 7) % 11;
        wakers.AsSpan().Sort(new ByWakerId());
        wakers.AsSpan(0, 3).Sort(new ByWakerId());
        var wakerList = new List<Waker>(wakers);
        wakerList[1] = wakerList[0];
        wakerList.RemoveRange(2, 3);
        _ = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(wakerList);
        _rarePathsReady = true;
    }
}
