using System.Collections;
using System.Numerics;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Minimap;
using Silverback.Platform.Physics;

namespace Silverback.Game.Animals;

/// <summary>A herbivore the player runs into loses 10 health, at most once every 14 s.</summary>
public class herbivorsMovement : Behaviour, ITriggerListener
{
    public int healthdamage = -10;

    /// <summary>True while the contact damage rests.</summary>
    public bool check;

    private CapsuleCollider? _capsule;

    protected override void Start() => check = false;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player") || check) return;
        GetComponentInChildren<AICharacter>()?.Health.ChangeHealth(healthdamage);
        _capsule ??= GetComponent<CapsuleCollider>();
        if (_capsule != null) _capsule.enabled = false;
        check = true;
        Invoke(Wait, 14f);
    }

    public void Wait()
    {
        check = false;
        if (_capsule != null) _capsule.enabled = true;
    }
}

/// <summary>
/// The level's intro camera: after a second it frames the enemy, with the interface hidden,
/// and 5 s later it removes itself and brings the interface back.
/// </summary>
public class CutSceneAI : Behaviour
{
    public float CameraDistance = 3f;
    /// <summary>How high on the enemy's body the shot looks (0: at its feet).</summary>
    public float lookHeight;
    public Transform? target;
    public GameObject? UI;

    protected override void Start() => StartCoroutine(Intro());

    private IEnumerator Intro()
    {
        yield return new WaitForSeconds(1f);
        var enemy = GameObject.FindWithTag("Enemy");
        if (target != null && enemy != null) target.position = enemy.transform.position + new Vector3(0f, lookHeight, 0f);
        UI?.SetActive(false);
        Destroy(gameObject, 5f);
    }

    protected override void LateUpdate()
    {
        if (target == null || !target.IsAlive) return;
        // the rotation is the content's; only the distance along the view is kept
        transform.position = target.position - transform.forward * CameraDistance;
    }

    protected override void OnDestroy()
    {
        if (UI != null && UI.IsAlive) UI.SetActive(true);
    }
}

/// <summary>Removes its object 3.5 s after it starts.</summary>
public class destroyObject : Behaviour
{
    protected override void Start() => Destroy(gameObject, 3.5f);
}

/// <summary>Puts its object on the minimap 1.5 s after it starts.</summary>
public class ActiveComponent : Behaviour
{
    protected override void Start() => Invoke(wait, 1.5f);

    public void wait()
    {
        var icon = GetComponent<MinimapIcon>();
        if (icon != null) icon.enabled = true;
    }
}
