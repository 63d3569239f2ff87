using System.Numerics;

namespace Silverback.Platform.Engine;

/// <summary>One transform's own values, relative to its parent, and the parent's slot (-1: none).</summary>
internal struct TransformData
{
    public Vector3 LocalPosition;
    public Quaternion LocalRotation;
    public Vector3 LocalScale;
    public int Parent;
}

/// <summary>
/// The values of a runtime's transforms, side by side in one array, and the world-space sums
/// over them. The physics and navigation steps read and move their objects here by slot: a
/// large herd's Transform objects lie far apart, and loading each of them in every step was
/// a cache miss apiece, where the array keeps a whole herd's transforms in a few hundred KB.
/// A Transform reads and writes its values here too, so both sums are the same arithmetic.
/// </summary>
internal sealed class TransformStore
{
    internal TransformData[] Data;
    private int _count;
    private int[] _free = Array.Empty<int>();
    private int _freeCount;

    public TransformStore(int capacity) => Data = new TransformData[Math.Max(1, capacity)];

    public int Count => _count - _freeCount;

    /// <summary>A slot for a new transform: at the origin, unrotated, unscaled, with no parent.</summary>
    public int Add()
    {
        int s;
        if (_freeCount > 0)
        {
            s = _free[--_freeCount];
        }
        else
        {
            if (_count == Data.Length) Array.Resize(ref Data, Data.Length * 2);
            s = _count++;
        }
        Data[s] = new TransformData { LocalRotation = Quaternion.Identity, LocalScale = Vector3.One, Parent = -1 };
        return s;
    }

    public void Release(int slot)
    {
        if (_freeCount == _free.Length) Array.Resize(ref _free, Math.Max(16, _free.Length * 2));
        _free[_freeCount++] = slot;
    }

    public Vector3 Position(int s)
    {
        ref var d = ref Data[s];
        return d.Parent < 0 ? d.LocalPosition : TransformPoint(d.Parent, d.LocalPosition);
    }

    public void SetPosition(int s, Vector3 value)
    {
        int p = Data[s].Parent;
        Data[s].LocalPosition = p < 0 ? value : InverseTransformPoint(p, value);
    }

    public Quaternion Rotation(int s)
    {
        ref var d = ref Data[s];
        return d.Parent < 0 ? d.LocalRotation : Quaternion.Normalize(Rotation(d.Parent) * d.LocalRotation);
    }

    public void SetRotation(int s, Quaternion value)
    {
        int p = Data[s].Parent;
        Data[s].LocalRotation = p < 0 ? value : Quaternion.Normalize(Quaternion.Inverse(Rotation(p)) * value);
    }

    public Vector3 LossyScale(int s)
    {
        ref var d = ref Data[s];
        return d.Parent < 0 ? d.LocalScale : LossyScale(d.Parent) * d.LocalScale;
    }

    public Vector3 TransformPoint(int s, Vector3 p) => Position(s) + Vector3.Transform(p * LossyScale(s), Rotation(s));

    public Vector3 InverseTransformPoint(int s, Vector3 p)
    {
        var sc = LossyScale(s);
        var local = Vector3.Transform(p - Position(s), Quaternion.Inverse(Rotation(s)));
        return new Vector3(sc.X == 0 ? 0 : local.X / sc.X, sc.Y == 0 ? 0 : local.Y / sc.Y, sc.Z == 0 ? 0 : local.Z / sc.Z);
    }
}
