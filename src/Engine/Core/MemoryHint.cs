using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Broadside.Engine;

/// <summary>
/// Asks the processor to start reading an object into its cache ahead of use: walks over thousands of objects
/// scattered on the heap would otherwise wait on memory at every one. A hint only; it never changes a result.
/// </summary>
internal static class MemoryHint
{
    /// <summary>How many entries ahead of its use a walk over scattered objects asks for one.</summary>
    public const int Ahead = 8;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object? o)
    {
        if (o is not null && Sse.IsSupported) Sse.Prefetch0((void*)Unsafe.As<object, nint>(ref o));
    }
}
