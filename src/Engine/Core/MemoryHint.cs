using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Broadside.Engine;

/// <summary>
/// Asks the processor to start reading an object into its cache ahead of use: walks over thousands of objects
/// scattered on the heap would otherwise wait on memory at every one. A hint only; it never changes a result.
/// </summary>
public static class MemoryHint
{
    /// <summary>How many entries ahead of its use a walk over scattered objects asks for one.</summary>
    public const int Ahead = 8;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object? o)
    {
        if (o is not null && Sse.IsSupported) Sse.Prefetch0((void*)Unsafe.As<object, nint>(ref o));
    }

    /// <summary>Asks for the memory a reference points at (state kept outside the managed heap, say).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void FetchAt<T>(ref T data)
    {
        if (Sse.IsSupported) Sse.Prefetch0(Unsafe.AsPointer(ref data));
    }

    /// <summary>Asks for the first <paramref name="lines"/> cache lines of an object.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void FetchLines(object? o, int lines)
    {
        if (o is null || !Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        for (int k = 0; k < lines; k++) Sse.Prefetch0(p + 64 * k);
    }

    /// <summary>
    /// Asks for the cache lines of elements <paramref name="from"/> to <paramref name="to"/> (exclusive) of an array.
    /// The array's length is not read (that read would wait on the very memory asked for); a range past the end asks
    /// for memory that is never used, which a hint may.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void FetchRange<T>(T[] array, int from, int to) where T : struct
    {
        // Not even the array's header is read: its elements start two words in.
        byte* first = (byte*)Unsafe.As<T[], nint>(ref array);
        if (!Sse.IsSupported || from >= to || first == null) return;
        first += 2 * sizeof(nint);
        long start = (long)from * Unsafe.SizeOf<T>(), end = (long)to * Unsafe.SizeOf<T>();
        for (long at = start; at < end; at += 64) Sse.Prefetch0(first + at);
        Sse.Prefetch0(first + end - 1);
    }
}
