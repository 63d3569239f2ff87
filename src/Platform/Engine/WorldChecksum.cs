using System.Numerics;

namespace Silverback.Platform.Engine;

/// <summary>
/// A 64-bit fingerprint of the world: the clock, and every object's active flag, position
/// and rotation, bit for bit. Two runs that hold the same checksum at the same frame are in
/// the same state as far as anyone can see; a replay compares them to find where it parted.
/// </summary>
public static class WorldChecksum
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;

    public static ulong Of(Runtime rt)
    {
        ulong h = Offset;
        var t = rt.Time;
        Mix(ref h, t.frameCount);
        Mix(ref h, BitConverter.SingleToInt32Bits(t.time));
        Mix(ref h, BitConverter.SingleToInt32Bits(t.timeScale));
        Mix(ref h, rt.Scenes.ActiveScene.buildIndex);
        var objects = rt.Objects;
        Mix(ref h, objects.Count);
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.Destroyed) continue;
            Mix(ref h, go.activeSelf ? 1 : 0);
            var tr = go.transform;
            Mix(ref h, tr.localPosition);
            var q = tr.localRotation;
            Mix(ref h, BitConverter.SingleToInt32Bits(q.X));
            Mix(ref h, BitConverter.SingleToInt32Bits(q.Y));
            Mix(ref h, BitConverter.SingleToInt32Bits(q.Z));
            Mix(ref h, BitConverter.SingleToInt32Bits(q.W));
        }
        return h;
    }

    /// <summary>Folds one more value into a checksum (for callers that add state of their own).</summary>
    public static void Mix(ref ulong h, int v)
    {
        unchecked
        {
            for (int b = 0; b < 4; b++)
            {
                h ^= (byte)(v >> (8 * b));
                h *= Prime;
            }
        }
    }

    private static void Mix(ref ulong h, Vector3 v)
    {
        Mix(ref h, BitConverter.SingleToInt32Bits(v.X));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Y));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Z));
    }
}
