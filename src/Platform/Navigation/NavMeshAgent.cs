using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Navigation;

/// <summary>
/// Walks its object to <see cref="destination"/> over the ground, around static solid
/// colliders and out of water, keeping clear of other agents. The navigation system moves
/// all agents after the behaviours' Update, so game code sees last frame's step.
/// While enabled its settings and state live in the navigation system's slot for it, so the
/// system's frame walks one array instead of every agent object; the properties read and
/// write that slot.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    // its own copy while it is not in the system (before it is enabled, after it is disabled)
    private AgentData _own = AgentData.Defaults;
    private NavigationSystem? _nav;

    internal readonly List<Vector2> Corners = new();
    internal int Slot = -1;
    internal bool Queued;

    private ref AgentData D => ref _nav != null ? ref _nav.Data[Slot] : ref _own;

    public float speed { get => D.Speed; set => D.Speed = value; }
    public float acceleration { get => D.Acceleration; set => D.Acceleration = value; }
    /// <summary>Degrees per second.</summary>
    public float angularSpeed { get => D.AngularSpeed; set => D.AngularSpeed = value; }
    public float stoppingDistance { get => D.StoppingDistance; set => D.StoppingDistance = value; }
    public float radius { get => D.Radius; set => D.Radius = value; }
    /// <summary>Height of the transform above the ground.</summary>
    public float baseOffset { get => D.BaseOffset; set => D.BaseOffset = value; }
    /// <summary>Slow down before the last corner instead of overshooting it.</summary>
    public bool autoBraking { get => D.Has(AgentFlags.AutoBraking); set => D.Set(AgentFlags.AutoBraking, value); }
    public bool isStopped { get => D.Has(AgentFlags.Stopped); set => D.Set(AgentFlags.Stopped, value); }
    public bool updateRotation { get => D.Has(AgentFlags.UpdateRotation); set => D.Set(AgentFlags.UpdateRotation, value); }
    public bool updatePosition { get => D.Has(AgentFlags.UpdatePosition); set => D.Set(AgentFlags.UpdatePosition, value); }
    /// <summary>Keep clear of other agents.</summary>
    public bool avoidOthers { get => D.Has(AgentFlags.AvoidOthers); set => D.Set(AgentFlags.AvoidOthers, value); }

    internal int CornerIndex { get => D.CornerIndex; set => D.CornerIndex = value; }
    internal bool Arrived { get => D.Has(AgentFlags.Arrived); set => D.Set(AgentFlags.Arrived, value); }
    // put on the ground once after it joins
    internal bool Placed { get => D.Has(AgentFlags.Placed); set => D.Set(AgentFlags.Placed, value); }

    public Vector3 destination { get => D.Destination; private set => D.Destination = value; }
    public bool hasPath { get => D.Has(AgentFlags.HasPath); internal set => D.Set(AgentFlags.HasPath, value); }
    public bool pathPending { get => D.Has(AgentFlags.PathPending); internal set => D.Set(AgentFlags.PathPending, value); }
    /// <summary>The path ends short of the destination (it cannot be reached).</summary>
    public bool isPathPartial { get => D.Has(AgentFlags.PathPartial); internal set => D.Set(AgentFlags.PathPartial, value); }
    public Vector3 velocity { get => D.Velocity; internal set => D.Velocity = value; }
    public float remainingDistance { get => D.RemainingDistance; internal set => D.RemainingDistance = value; }
    public Vector3 desiredVelocity { get => D.DesiredVelocity; internal set => D.DesiredVelocity = value; }

    /// <summary>The next point the agent walks to (its position when it has none).</summary>
    public Vector3 steeringTarget
    {
        get
        {
            if (!hasPath || CornerIndex >= Corners.Count) return transform.position;
            var c = Corners[CornerIndex];
            return new Vector3(c.X, transform.position.Y, c.Y);
        }
    }

    /// <summary>
    /// Starts loading what a read of the agent's state needs of the agent itself: which system
    /// and slot hold it (a hint for loops over a herd; changes nothing). The rest of the agent,
    /// four lines of it, is not read while it is in the system.
    /// </summary>
    public void PrefetchSlot()
    {
        Prefetch.Field(ref _nav);
        Prefetch.Field(ref Slot);
    }

    /// <summary>Starts loading the agent's state where it lives now (a hint for loops over a herd; changes nothing).</summary>
    public void PrefetchState()
    {
        if (_nav != null) Prefetch.Element(_nav.Data, Slot);
    }

    /// <summary>Asks for a path; it is ready within a frame or a few (see <see cref="pathPending"/>).</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!isActiveAndEnabled) return false;
        destination = target;
        pathPending = true;
        Arrived = false;
        NavigationSystem.Of(Runtime).Request(this);
        return true;
    }

    public void ResetPath()
    {
        hasPath = false;
        pathPending = false;
        isPathPartial = false;
        Corners.Clear();
        CornersChanged();
        remainingDistance = 0f;
        desiredVelocity = Vector3.Zero;
    }

    /// <summary>Notes the corners just put in <see cref="Corners"/> and starts at the first.</summary>
    internal void CornersChanged()
    {
        ref var d = ref D;
        d.CornerIndex = 0;
        d.CornerCount = Corners.Count;
        d.OnlyCorner = Corners.Count == 1 ? Corners[0] : default;
    }

    /// <summary>Moves the agent at once, to the nearest walkable point; the path is dropped.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        Placed = true;
        velocity = Vector3.Zero;
        var nav = NavigationSystem.Of(Runtime);
        if (nav.SamplePosition(position, out var hit, 5f))
        {
            transform.position = hit.position + new Vector3(0f, baseOffset, 0f);
            return true;
        }
        transform.position = position;
        return false;
    }

    protected internal override void OnEnable()
    {
        Placed = false;
        NavigationSystem.Of(Runtime).Add(this);
    }

    protected internal override void OnDisable()
    {
        NavigationSystem.Of(Runtime).Remove(this);
        velocity = Vector3.Zero;
    }

    /// <summary>Moves its settings and state into the system's slot (joining) or back out (leaving).</summary>
    internal void MoveInto(NavigationSystem nav, int slot)
    {
        Slot = slot;
        nav.Data[slot] = _own;
        _nav = nav;
    }

    internal void MoveOut()
    {
        _own = _nav!.Data[Slot];
        _nav = null;
        Slot = -1;
    }

    /// <summary>The system moved it to another slot (a swap on removal).</summary>
    internal void Moved(int slot) => Slot = slot;
}

[Flags]
internal enum AgentFlags : ushort
{
    AutoBraking = 1, Stopped = 2, UpdateRotation = 4, UpdatePosition = 8, AvoidOthers = 16,
    HasPath = 32, PathPending = 64, PathPartial = 128, Arrived = 256, Placed = 512,
}

/// <summary>What the navigation system reads and writes of one agent every frame, side by side with the others'.</summary>
internal struct AgentData
{
    public Vector3 Velocity;
    public Vector3 DesiredVelocity;
    public Vector3 Destination;
    public Vector2 OnlyCorner;   // the path's corner when it has just one (most paths in the open)
    public float Speed, Acceleration, AngularSpeed, StoppingDistance, Radius, BaseOffset;
    public float RemainingDistance;
    public int CornerIndex;
    public int CornerCount;
    public AgentFlags Flags;

    public static AgentData Defaults => new()
    {
        Speed = 3.5f,
        Acceleration = 8f,
        AngularSpeed = 120f,
        Radius = 0.5f,
        Flags = AgentFlags.AutoBraking | AgentFlags.UpdateRotation | AgentFlags.UpdatePosition | AgentFlags.AvoidOthers,
    };

    public readonly bool Has(AgentFlags f) => (Flags & f) != 0;

    public void Set(AgentFlags f, bool on) => Flags = on ? Flags | f : Flags & ~f;
}

/// <summary>Marks an area the agents must keep out of: a box (local center and size) on X/Z.</summary>
public sealed class NavWaterArea : Behaviour
{
    public Vector3 center;
    public Vector3 size = new(10f, 1f, 10f);

    public bool Contains(Vector3 world)
    {
        var local = transform.InverseTransformPoint(world) - center;
        return MathF.Abs(local.X) <= size.X * 0.5f && MathF.Abs(local.Z) <= size.Z * 0.5f;
    }

    protected internal override void OnEnable() => NavigationSystem.Of(Runtime).AddWater(this);

    protected internal override void OnDisable() => NavigationSystem.Of(Runtime).RemoveWater(this);
}

/// <summary>On an object whose colliders should not block agents (a rug, a pickup, a moving prop).</summary>
public sealed class NavMeshModifier : Component
{
    public bool ignoreFromBuild = true;
}

public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    public bool hit;
}

/// <summary>Queries on the walkable area of the current runtime.</summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/>, on the ground.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas) =>
        NavigationSystem.Of(Runtime.Current).SamplePosition(sourcePosition, out hit, maxDistance);

    public static bool IsWalkable(Vector3 point) => NavigationSystem.Of(Runtime.Current).IsWalkable(point);

    /// <summary>Rebuilds the walkable area at the next use (after moving static colliders by code).</summary>
    public static void MarkDirty() => NavigationSystem.Of(Runtime.Current).MarkDirty();
}
