using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Navigation;

/// <summary>
/// Walks its object to <see cref="destination"/> over the ground, around static solid
/// colliders and out of water, keeping clear of other agents. The navigation system moves
/// all agents after the behaviours' Update, so game code sees last frame's step.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    public float acceleration = 8f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 120f;
    public float stoppingDistance;
    public float radius = 0.5f;
    /// <summary>Height of the transform above the ground.</summary>
    public float baseOffset;
    /// <summary>Slow down before the last corner instead of overshooting it.</summary>
    public bool autoBraking = true;
    public bool isStopped;
    public bool updateRotation = true;
    public bool updatePosition = true;
    /// <summary>Keep clear of other agents.</summary>
    public bool avoidOthers = true;

    internal readonly List<Vector2> Corners = new();
    internal int CornerIndex;
    internal int Slot = -1;
    internal bool Queued;
    internal bool Arrived;
    internal bool Placed;      // put on the ground once after it joins

    public Vector3 destination { get; private set; }
    public bool hasPath { get; internal set; }
    public bool pathPending { get; internal set; }
    /// <summary>The path ends short of the destination (it cannot be reached).</summary>
    public bool isPathPartial { get; internal set; }
    public Vector3 velocity { get; internal set; }
    public float remainingDistance { get; internal set; }
    public Vector3 desiredVelocity { get; internal set; }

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
        CornerIndex = 0;
        remainingDistance = 0f;
        desiredVelocity = Vector3.Zero;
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
