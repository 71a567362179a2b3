using System.Runtime.InteropServices;

namespace Talvero.Engine;

/// <summary>
/// Finding an object in a list by reference. List.Contains and List.Remove ask each element
/// before the match whether it is equal, reading every one's memory: in a frame that switches
/// many things on or off (a level's end) those reads were most of its cost. These read only the
/// list. The order of what stays is kept.
/// </summary>
static class ReferenceLists
{
    public static int IndexOf<T>(List<T> list, T item) where T : class
    {
        var span = CollectionsMarshal.AsSpan(list);
        for (int i = 0; i < span.Length; i++)
            if (ReferenceEquals(span[i], item)) return i;
        return -1;
    }

    public static bool Contains<T>(List<T> list, T item) where T : class => IndexOf(list, item) >= 0;

    public static bool Remove<T>(List<T> list, T item) where T : class
    {
        int i = IndexOf(list, item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
