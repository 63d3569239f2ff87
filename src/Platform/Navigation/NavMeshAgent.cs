using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Platform.Navigation;

/// <summary>Walks its object to a destination over the ground, around obstacles and water.</summary>
public sealed class NavMeshAgent : Behaviour
{
    public float speed = 3.5f;
    public float acceleration = 8f;
    public float angularSpeed = 120f;
    public float stoppingDistance;
    public float radius = 0.5f;
    public bool isStopped;
    public bool updateRotation = true;
    public bool updatePosition = true;

    public Vector3 destination { get; private set; }
    public bool hasPath { get; internal set; }
    public bool pathPending { get; internal set; }
    public Vector3 velocity { get; internal set; }
    public float remainingDistance { get; internal set; }

    public bool SetDestination(Vector3 target)
    {
        destination = target;
        hasPath = true;
        return true;
    }

    public void ResetPath()
    {
        hasPath = false;
        velocity = Vector3.Zero;
    }
}
