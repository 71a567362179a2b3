using Talvero.Engine;

namespace Talvero.Engine.Tests.Physics;

/// <summary>The colliders a step looks at are taken in the order they were made, however many wake at once.</summary>
public class WakingOrderTests
{
    [Theory]
    [InlineData(0, 50)]      // everything woke since the last step
    [InlineData(40, 0)]      // nothing new
    [InlineData(300, 1)]     // one newcomer among many kept
    [InlineData(200, 2000)]  // a crowd wakes at once, older and younger than the kept
    [InlineData(1000, 1000)]
    public void Kept_and_newly_woken_end_in_id_order(int kept, int woken)
    {
        var rnd = new Random(kept * 31 + woken);
        var ids = Enumerable.Range(1, (kept + woken) * 3).OrderBy(_ => rnd.Next()).Take(kept + woken).ToArray();
        var list = new PhysicsWorld.Waker[kept + woken];
        var sortedPart = ids.Take(kept).OrderBy(i => i).ToArray();
        for (int i = 0; i < kept; i++) list[i].Id = sortedPart[i];
        for (int i = 0; i < woken; i++) list[kept + i].Id = ids[kept + i];
        var scratch = new PhysicsWorld.Waker[4];
        PhysicsWorld.InIdOrder(list, kept, ref scratch);
        Assert.Equal(ids.OrderBy(i => i), list.Select(w => w.Id));
    }
}
