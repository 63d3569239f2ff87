using System.Numerics;
using Silverback.Game.Animals;
using Silverback.Game.Combat;
using Silverback.Game.Tests.Session;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;

namespace Silverback.Game.Tests.Combat;

/// <summary>A level in play with its boss held still, and helpers to place fighters.</summary>
internal sealed class CombatFixture : IDisposable
{
    public readonly LevelFixture Level;

    public CombatFixture(int level)
    {
        Level = new LevelFixture(level);
        Level.Host.RunFrames(20);
        Level.Gpm.PlayNow();
        Level.Host.RunFrames(2);
        Boss = Runtime.FindObjectOfType<CombatAI>()!;
        Hold(Boss);
    }

    public Runtime Runtime => Level.Host.Runtime;
    public CombatAI Boss { get; }
    public GameObject Gorilla => Level.Gpm.gorilla[Level.Gpm.i];
    public LockOn LockOn => Gorilla.GetComponent<LockOn>()!;
    public WayPoint Marker => Boss.GetComponentInChildren<WayPoint>()!;

    /// <summary>An enemy that stands where it is put and does not fight back.</summary>
    public static void Hold(CombatAI ai)
    {
        ai.moveSpeed = 0f;
        ai.sightRange = 0f;
        ai.attackDamage = 0;
        ai.Health.maxHealth = 5000;
        ai.Health.currentHealth = 5000;
    }

    /// <summary>Another combat enemy on the level's stage, created after the boss (so listed after it).</summary>
    public CombatAI AddEnemy(string name, Vector3 at)
    {
        var go = new GameObject(Runtime, name) { tag = "Enemy" };
        go.transform.SetParent(Boss.transform.parent, false);
        go.transform.position = at;
        var ai = go.AddComponent<CombatAI>();
        Hold(ai);
        return ai;
    }

    public void Put(GameObject go, Vector3 at)
    {
        go.transform.position = at;
        var body = go.GetComponent<Rigidbody>();
        if (body != null) body.velocity = Vector3.Zero;
    }

    /// <summary>The gorilla a given distance straight in front of a point, facing it.</summary>
    public void PutGorillaBefore(Vector3 target, float distance)
    {
        var p = target + new Vector3(0f, 0f, -distance);
        Put(Gorilla, p);
        Gorilla.transform.rotation = MathEx.LookRotation(Vector3.UnitZ);
    }

    public void Launch()
    {
        Level.Gpm.activateLockOn();
        LockOn.ButtonSpecialAttack();
    }

    public void Dispose() => Level.Dispose();
}
