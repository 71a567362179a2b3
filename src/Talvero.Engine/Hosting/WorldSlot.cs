namespace Talvero.Engine;

/// <summary>
/// A static value that belongs to the running world rather than to the thread: a scene may be
/// built on a worker thread (while the window opens) and leave its controllers where the game
/// thread finds them, and worlds running side by side (tests) still keep theirs apart.
/// </summary>
public sealed class WorldSlot<T>
{
    readonly int _index = WorldSlots.Next();

    /// <summary>The current world's value; the default while no world runs on this thread.</summary>
    public T? Value
    {
        get => World.CurrentOrNull is { } w ? w.Slots.Get<T>(_index) : default;
        set => World.Current.Slots.Set(_index, value);
    }
}

/// <summary>A world's slot values, one box per slot so that setting one never allocates again.</summary>
sealed class WorldSlots
{
    static int _count;
    object?[] _boxes = [];

    sealed class Box<T>
    {
        public T? Value;
    }

    internal static int Next() => Interlocked.Increment(ref _count) - 1;

    public T? Get<T>(int index)
    {
        var boxes = _boxes;
        return (uint)index < (uint)boxes.Length && boxes[index] is Box<T> box ? box.Value : default;
    }

    public void Set<T>(int index, T? value)
    {
        if (index >= _boxes.Length) Array.Resize(ref _boxes, Math.Max(index + 1, _boxes.Length * 2));
        if (_boxes[index] is not Box<T> box) _boxes[index] = box = new Box<T>();
        box.Value = value;
    }
}
