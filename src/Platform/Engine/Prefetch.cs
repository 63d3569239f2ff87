using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Silverback.Platform.Engine;

/// <summary>
/// Asks the processor to start loading an object a loop will reach a few steps later. A large
/// herd's objects lie far apart in memory; loading the next ones while this one is worked on
/// keeps the loop from waiting on each in turn. Only a hint: it changes no value, and where
/// the processor has no such instruction it does nothing.
/// </summary>
public static class Prefetch
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o)
    {
        if (!Sse.IsSupported || o == null) return;
        // the reference's value is the object's address now; should the collector move it
        // before the load, the hint is merely wasted
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
        Sse.Prefetch0(p + 128);
    }

    /// <summary>Starts loading the first <paramref name="bytes"/> of an object larger than <see cref="Object(object?)"/> covers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Object(object? o, int bytes)
    {
        if (!Sse.IsSupported || o == null) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        for (int at = 0; at < bytes; at += 64) Sse.Prefetch0(p + at);
        // the object need not start on a line: its last bytes may lie on one more
        Sse.Prefetch0(p + bytes - 1);
    }

    /// <summary>
    /// Starts loading the line that holds one field of an object: for an object larger than a
    /// line of which a loop reads only a field or two.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Field<T>(ref T field)
    {
        if (!Sse.IsSupported) return;
        // the object may move before the load: a hint, as above
        Sse.Prefetch0(Unsafe.AsPointer(ref field));
    }

    /// <summary>Starts loading a transform's values (the transform object itself should be loaded by now).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Values(Transform? t)
    {
        if (t != null) Element(t.Store.Data, t.Slot);
    }

    /// <summary>Starts loading an object's transform (the object itself should be loaded by now).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void TransformOf(GameObject? go)
    {
        if (go != null) Object(go.transform);
    }

    /// <summary>Starts loading an element of an array (an index outside it is ignored).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Element<T>(T[] array, int index) where T : unmanaged
    {
        if (!Sse.IsSupported || (uint)index >= (uint)array.Length) return;
        // the array may move before the load: a hint, as above
        Sse.Prefetch0(Unsafe.AsPointer(ref array[index]));
    }
}
