/*
 * Shows that a static WorldSlot holds one value per world and reads or writes that of the world
 * current on the calling thread. A new HeadlessHost makes its world current on its thread, and
 * MakeCurrent switches back.
 */
namespace Talvero.Engine.Tests.Hosting;

public class WorldSlotTests
{
    static readonly WorldSlot<string> Name = new();
    static readonly WorldSlot<int> Count = new();

    [Fact]
    public void Worlds_on_one_thread_keep_their_own_values()
    {
        using var a = new HeadlessHost();
        Name.Value = "a";
        Count.Value = 3;
        using var b = new HeadlessHost();
        Assert.Null(Name.Value);
        Assert.Equal(0, Count.Value);
        Name.Value = "b";
        a.World.MakeCurrent();
        Assert.Equal(("a", 3), (Name.Value, Count.Value));
        b.World.MakeCurrent();
        Assert.Equal(("b", 0), (Name.Value, Count.Value));
    }

    [Fact]
    public void A_value_set_while_a_worker_builds_the_world_is_the_game_threads_afterwards()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var worker = new Thread(() =>
        {
            // A new thread has no current world, so the worker must take this one before it
            // touches a slot.
            world.MakeCurrent();
            Name.Value = "built on a worker";
            Count.Value++;
        });
        worker.Start();
        worker.Join();
        Assert.Equal(("built on a worker", 1), (Name.Value, Count.Value));
    }

    [Fact]
    public void Without_a_world_a_slot_reads_empty_and_cannot_be_set()
    {
        (string? Read, Exception? Set) seen = default;
        var thread = new Thread(() =>
        {
            seen.Read = Name.Value;
            // The exception is caught inside the thread, where it would otherwise end the process,
            // and is asserted after the join.
            seen.Set = Record.Exception(() => Name.Value = "lost");
        });
        thread.Start();
        thread.Join();
        Assert.Null(seen.Read);
        Assert.IsType<InvalidOperationException>(seen.Set);
    }
}
