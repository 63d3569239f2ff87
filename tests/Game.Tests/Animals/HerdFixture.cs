/*
 * Builds the small world in which the animal tests run: a headless host, a tagged player and a
 * waypoint list in the order given. Animal spawns one herbivore through the game's own
 * Herbivores.Spawn and runs a frame, so calling it moves the clock for everything already in the
 * world. Tests then steer by PlayerAt and the host's frames, and read the animator through the
 * extension methods at the end.
 */
using System.Numerics;
using Silverback.Game.Animals;
using Silverback.Game.Content;
using Silverback.Platform.Animation;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Navigation;

namespace Silverback.Game.Tests.Animals;

/// <summary>A flat world with a player, a waypoint list and herbivores built like the game's, stepped by 0.02 s.</summary>
internal sealed class HerdFixture : IDisposable
{
    /// <summary>
    /// The fixed seed makes random draws repeat from run to run, and 0.02 s frames make 50 of them
    /// one second.
    /// </summary>
    public readonly HeadlessHost Host = new(seed: 7) { FrameTime = 0.02f };
    public readonly GameObject Player;
    public readonly DestinationPoint Points;

    public HerdFixture(params Vector3[] waypoints)
    {
        var rt = Host.Runtime;
        Player = new GameObject(rt, "Player") { tag = "Player" };
        // Out of range of the animals until a test brings the player nearer.
        Player.transform.position = new Vector3(0f, 0f, 100f);
        Points = new GameObject(rt, "Waypoints").AddComponent<DestinationPoint>();
        foreach (var w in waypoints)
        {
            var go = new GameObject(rt, "Waypoint");
            go.transform.position = w;
            Points.waypoints.Add(go);
        }
    }

    public Runtime Runtime => Host.Runtime;

    /// <summary>A panda as the game builds one; held in place (its agent does not move it) unless told to walk.</summary>
    public HerbivorStateMachine Animal(Vector3 at, bool aggressive = false, bool walks = false, int health = 50, bool bonus = false)
    {
        var go = Herbivores.Spawn(Runtime, null, HerbivoreKind.Panda, at, 0f, aggressive, bonus);
        // Set before the first frame, so the animal starts its life with this much health.
        go.GetComponent<Health>()!.maxHealth = health;
        go.GetComponent<NavMeshAgent>()!.updatePosition = walks;
        // After this frame the animal is already in a state. Tests that time something from its
        // birth must count this frame in.
        Host.Frame();
        return go.GetComponent<HerbivorStateMachine>()!;
    }

    public void PlayerAt(Vector3 p) => Player.transform.position = p;

    public void Dispose() => Host.Dispose();
}

internal static class AnimalExtensions
{
    public static bool Flag(this HerbivorStateMachine hsm, string name) => hsm.GetComponent<Animator>()!.GetBool(name);

    public static string[] Flags(this HerbivorStateMachine hsm)
    {
        // The result follows this order and holds the flags that are on, so a comparison with one
        // name also proves that the other five are off. A flag missing from the list would go
        // unnoticed.
        var names = new[] { "isIdle", "isWalk", "isRun", "isGetHit", "isAttack", "isDead" };
        return Array.FindAll(names, hsm.Flag);
    }
}
