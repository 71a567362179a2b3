using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Talvero.Engine;

/// <summary>
/// Asks the processor to start fetching an object's memory while the loop works on an earlier
/// one. Only a hint: an address the collector has since moved costs nothing, as a prefetch never faults.
/// </summary>
internal static class Prefetch
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Lines(object? o, int lines)
    {
        if (o == null || !Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        for (int i = 0; i < lines; i++) Sse.Prefetch0(p + i * 64);
    }
}
