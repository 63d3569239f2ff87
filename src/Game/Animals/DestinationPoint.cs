using System.Numerics;
using Silverback.Platform.Engine;

namespace Silverback.Game.Animals;

/// <summary>The waypoints every herbivore of the scene wanders between.</summary>
public class DestinationPoint : Behaviour
{
    public List<GameObject> waypoints = new();

    // herds look the scene's list up as they start; a registry spares each a walk over every object
    protected override void OnEnable() => Registry<DestinationPoint>.Of(Runtime).Join(this);

    protected override void OnDisable() => Registry<DestinationPoint>.Of(Runtime).Leave(this);

    public GameObject GetRandomWaypoint() => waypoints[Rand.Range(0, waypoints.Count)];

    /// <summary>The waypoint farthest from the animal; among equally far ones the first listed.</summary>
    public GameObject GetFarthestWaypoint(GameObject animalPos)
    {
        var from = animalPos.transform.position;
        GameObject best = waypoints[0];
        float bestDistance = -1f;
        for (int i = 0; i < waypoints.Count; i++)
        {
            float d = Vector3.Distance(from, waypoints[i].transform.position);
            if (d > bestDistance)
            {
                bestDistance = d;
                best = waypoints[i];
            }
        }
        return best;
    }
}
