using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Deadwave.Engine;

/// <summary>
/// Asks the processor to start loading an object into its caches ahead of its use. Loops over thousands of objects
/// scattered on the heap (a large crowd's behaviours and colliders) spend most of their time waiting on memory;
/// naming the object a few steps ahead overlaps those waits. A hint only: it never faults and changes no result,
/// and it does nothing on processors without the instruction.
/// </summary>
public static class Prefetch
{
    /// <summary>How many steps ahead a loop asks for an object: far enough for it to arrive in time, near enough to stay cached.</summary>
    public const int Ahead = 4;

    /// <summary>The first four cache lines of the object (256 bytes: all of a transform, a collider or a typical behaviour).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o)
    {
        if (o == null || !Sse.IsSupported) return;
        // The reference's value is the object's address; a moving collector can make it stale, which a hint survives.
        byte* at = *(byte**)Unsafe.AsPointer(ref o);
        Sse.Prefetch0(at);
        Sse.Prefetch0(at + 64);
        Sse.Prefetch0(at + 128);
        Sse.Prefetch0(at + 192);
    }
}
