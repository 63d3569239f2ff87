/*
 * Gives a game object its place in the hierarchy and converts between local and world space. The
 * tree is kept twice: as object references here, which root, Find and SetParent walk, and as
 * parent slots in the TransformStore, which world-space reads and writes follow. SetParentInternal
 * changes both together. The constructor takes a slot in the runtime's store, and Detach moves the
 * values to a private one.
 */
using System.Numerics;

namespace Silverback.Platform.Engine;

/// <summary>Position, rotation and scale, relative to the parent.</summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;

    // the values live in the runtime's store (see TransformStore); a destroyed transform keeps
    // them in a store of its own, so what still holds it reads what it last had
    private TransformStore _store;
    /// <summary>
    /// Valid only together with the current _store. Data is looked up on each access because adding
    /// a transform can replace the array.
    /// </summary>
    private int _slot;

    internal Transform(Runtime runtime) : base(runtime)
    {
        _store = runtime.Transforms;
        _slot = _store.Add();
    }

    internal TransformStore Store => _store;
    internal int Slot => _slot;
    /// <summary>Starts loading what a read of its values needs of it, where they are kept (a hint for loops over a herd).</summary>
    internal void PrefetchSlot()
    {
        Prefetch.Field(ref _store);
        Prefetch.Field(ref _slot);
    }

    public Vector3 localPosition
    {
        get => _store.Data[_slot].LocalPosition;
        set => _store.Data[_slot].LocalPosition = value;
    }

    public Quaternion localRotation
    {
        get => _store.Data[_slot].LocalRotation;
        set => _store.Data[_slot].LocalRotation = value;
    }

    public Vector3 localScale
    {
        get => _store.Data[_slot].LocalScale;
        set => _store.Data[_slot].LocalScale = value;
    }

    /// <summary>Destroyed: the values move out of the runtime's store and the slot goes to the next transform made.</summary>
    internal void Detach()
    {
        // A second call finds a private store and does nothing.
        if (_store != Runtime.Transforms) return;
        var own = new TransformStore(1);
        int s = own.Add();
        own.Data[s] = _store.Data[_slot];
        // The copied parent slot means nothing in the new store; without a parent, world reads
        // give the local values.
        own.Data[s].Parent = -1;
        _store.Release(_slot);
        _store = own;
        _slot = s;
    }

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    /// <summary>
    /// Searches direct children only, in the order they were attached, and gives the first match or
    /// null.
    /// </summary>
    public Transform? Find(string childName)
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].gameObject.name == childName) return _children[i];
        return null;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // The walk starts at newParent itself, so self-parenting is refused too; a cycle would
        // leave root looping forever.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        // Read before the link changes, since both depend on the old parent. A root at x = 10 put
        // under an unrotated, unscaled parent at x = 4 gets local x = 6 and stays at 10; without
        // worldPositionStays it lands at 14. Scale is not compensated.
        Vector3 wp = position;
        Quaternion wr = rotation;
        SetParentInternal(newParent);
        if (newParent != null)
        {
            // The flag is only cleared here: joining a tree whose root does not survive loads ends
            // the object's own survival.
            if (gameObject.SurvivesLoads && !newParent.root.gameObject.SurvivesLoads) gameObject.SurvivesLoads = false;
            gameObject.SceneIndex = newParent.gameObject.SceneIndex;
        }
        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
        }
        gameObject.UpdateActiveInHierarchy(newParent == null || newParent.gameObject.activeInHierarchy);
    }

    internal void SetParentInternal(Transform? newParent)
    {
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        // the store links only transforms that live in it
        _store.Data[_slot].Parent = newParent != null && newParent._store == _store ? newParent._slot : -1;
    }

    /// <summary>
    /// The setter divides by the parent's world scale; an axis where that is 0 gets local 0.
    /// </summary>
    public Vector3 position
    {
        get => _store.Position(_slot);
        set => _store.SetPosition(_slot, value);
    }

    public Quaternion rotation
    {
        get => _store.Rotation(_slot);
        set => _store.SetRotation(_slot, value);
    }

    /// <summary>
    /// Multiplies scales axis by axis up the chain, ignoring rotation: (2, 2, 2) over (1, 3, 1)
    /// gives (2, 6, 2).
    /// </summary>
    public Vector3 lossyScale => _store.LossyScale(_slot);

    public Vector3 eulerAngles
    {
        get => MathEx.ToEuler(rotation);
        set => rotation = MathEx.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => MathEx.ToEuler(localRotation);
        set => localRotation = MathEx.Euler(value);
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathEx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => _store.TransformPoint(_slot, p);

    public Vector3 InverseTransformPoint(Vector3 p) => _store.InverseTransformPoint(_slot, p);

    /// <summary>
    /// Applies rotation only, so unlike TransformPoint it ignores scale and position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void Translate(Vector3 delta, bool relativeToSelf = true) =>
        position += relativeToSelf ? Vector3.Transform(delta, rotation) : delta;

    /// <summary>
    /// Multiplying on the right turns about the transform's own axes; normalising stops rounding
    /// errors building up over many calls.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = Quaternion.Normalize(localRotation * MathEx.Euler(eulerDegrees));

    public void LookAt(Vector3 worldPoint)
    {
        var dir = worldPoint - position;
        // Within about 1e-6 units of the point there is no usable direction, so the rotation is
        // kept.
        if (dir.LengthSquared() > 1e-12f) rotation = MathEx.LookRotation(dir, Vector3.UnitY);
    }

    public void LookAt(Transform target) => LookAt(target.position);
}
