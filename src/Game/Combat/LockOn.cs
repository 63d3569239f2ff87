using System.Collections;
using System.Numerics;
using Silverback.Game.Animals;
using Silverback.Game.Session;
using Silverback.Platform.Animation;
using Silverback.Platform.Audio;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;
using Silverback.Platform.UI;

namespace Silverback.Game.Combat;

/// <summary>
/// The gorilla's decisive move. Arming (<see cref="lockOnToEnemy"/>) puts a lock-on icon over
/// the level's target; clicking it (<see cref="ButtonSpecialAttack"/>) dashes the gorilla at
/// the first combat enemy whose AI runs, through any obstacle on the way; within 5 units it
/// smashes (300 damage two seconds later) while the lock-on button refills over 6.4 s.
/// </summary>
public class LockOn : Behaviour, ICollisionListener
{
    /// <summary>The gameplay scene in which a smashed enemy keeps fighting.</summary>
    public const string SideViewScene = "GamePlayScene2.5D";
    public const int PlayerLayer = 2;
    public const int DashThroughLayer = 4;

    public bool is_TargetLockAttack;
    public bool specialAttacking;
    public bool moveTowardsEnemy;
    public bool death;
    public bool oneLockOn;
    public bool is_Attacking;
    public bool offCollider;
    public readonly List<CombatAI> allEnemy = new();
    public CombatAI? enemy;
    public int damageValue = 300;
    public float distForAttack;
    public GameObject? target;
    public float distanceBetweenObjects;
    public Image? buttonImage;
    public GamePlayManager? gamePlayManager;
    public ThirdPersonController? playerInput;
    public Animator? animator;
    public Animator? PlayerAn;
    public readonly List<GameObject> hideControlls = new();
    public readonly List<GameObject> controls = new();
    public WayPoint? WP;
    public AudioSource? lockOnAudio;

    /// <summary>Units per second the dash adds on top of the controller's own sprint.</summary>
    public float dashSpeed = 8f;

    // the launch starts the dash only once it has finished (see ButtonSpecialAttack)
    private CombatAI? _dashFor;

    protected override void Start()
    {
        is_TargetLockAttack = false;
        playerInput = GetComponent<ThirdPersonController>();
        gamePlayManager = GamePlayManager.instance;
        if (gamePlayManager != null) buttonImage = gamePlayManager.tl_Button_Image;
    }

    private GameObject? LockCamera =>
        gamePlayManager != null && gamePlayManager.i < gamePlayManager.targetLockCam.Length ? gamePlayManager.targetLockCam[gamePlayManager.i] : null;

    private static void Log(string line)
    {
        // the lines are only built when someone reads them: no garbage per frame otherwise
        if (Debug.Logger.logEnabled) Debug.Log(line);
    }

    /// <summary>Arms the lock-on: the sound, and an icon over the target that launches the attack.</summary>
    public void lockOnToEnemy()
    {
        if (oneLockOn) return;
        lockOnAudio?.Play();
        WP = Runtime.FindObjectOfType<WayPoint>();
        WP?.activateLockOn(this);
        oneLockOn = true;
        // arming ends the sprint hint's slow motion, but never the start screen's hold or a pause
        var gpm = gamePlayManager ?? GamePlayManager.instance;
        if (gpm == null || gpm.InPlay) Time.timeScale = 1f;
    }

    /// <summary>Launches the attack at the first enemy whose AI runs (the lock-on icon's click).</summary>
    public void ButtonSpecialAttack()
    {
        gamePlayManager ??= GamePlayManager.instance;
        if (gamePlayManager != null) gamePlayManager.lockOnInitiation = true;
        if (WP != null)
        {
            WP.WayPointf?.SetActive(false);
            WP.lockOnActivate = false;
            WP.lockonIcon?.SetActive(false);
            WP.targetActivate = false;
        }
        oneLockOn = false;
        Log("specialAttacking..." + (specialAttacking ? "True" : "False"));
        if (specialAttacking) return;
        CheckEnemy();
        if (allEnemy.Count == 0) return;
        FindEnemy();
        gamePlayManager = GamePlayManager.instance;
        is_TargetLockAttack = true;
        var cam = LockCamera;
        if (cam != null)
        {
            cam.SetActive(true);
            playerInput?.RotateWithCamera(cam.transform);
        }
        if (buttonImage != null) buttonImage.fillAmount = 0.2f;
        UiStatus(false);
        // started last, so a smash that begins at once (enemy already close) runs its cool-down
        // after the launch has set everything up, and the cool-down's end undoes it all
        if (_dashFor != null)
        {
            var e = _dashFor;
            _dashFor = null;
            StartCoroutine(SpecialAttack(e));
        }
    }

    public void CheckEnemy() => AICharacters.ListCombatEnemies(allEnemy);

    /// <summary>The first listed enemy whose AI is enabled; distance plays no part.</summary>
    public void FindEnemy()
    {
        for (int k = 0; k < allEnemy.Count; k++)
        {
            if (!allEnemy[k].enabled) continue;
            enemy = allEnemy[k];
            specialAttacking = true;
            _dashFor = enemy;
            return;
        }
    }

    /// <summary>Stops a running dash and ends the cool-down at once.</summary>
    public void CancletargetLockAttack()
    {
        // the controller's move-toward with a zero vector: stand still
        playerInput?.Stop();
        playerInput?.SprintInput(false);
        moveTowardsEnemy = false;
        if (buttonImage != null) buttonImage.fillAmount = 1f;
        StartCoroutine(ResetSpecialAttack_BTN());
        UiStatus(true);
    }

    /// <summary>Stops a dash under way where it is (a result has come); the button refills as after a cancel.</summary>
    public void StopDash()
    {
        if (!moveTowardsEnemy) return;
        moveTowardsEnemy = false;
        playerInput?.Stop();
        playerInput?.SprintInput(false);
        LockCamera?.SetActive(false);
        StartCoroutine(ResetSpecialAttack_BTN());
    }

    /// <summary>A dead gorilla dashes no further and lands no smash.</summary>
    public void StopForDeath()
    {
        death = true;
        StopDash();
    }

    /// <summary>Back from the dead: the lock-on works again.</summary>
    public void Revived() => death = false;

    public void UiStatus(bool value)
    {
        for (int k = 0; k < hideControlls.Count; k++)
            if (hideControlls[k] != null) hideControlls[k].SetActive(value);
    }

    /// <summary>The dash: one step a frame until within 5 units, then the smash and the cool-down.</summary>
    public IEnumerator SpecialAttack(CombatAI currentEnemy)
    {
        for (int k = 0; k < 8 && k < controls.Count; k++) controls[k].SetActive(false);
        moveTowardsEnemy = true;
        while (true)
        {
            if (!moveTowardsEnemy || death)
            {
                moveTowardsEnemy = false;
                yield break;
            }
            if (currentEnemy.IsAlive)
            {
                MoveCharacter(currentEnemy);
                if (distForAttack < 5f)
                {
                    StartCoroutine(AttackScene(currentEnemy));
                    StartCoroutine(ResetSpecialAttack_BTN());
                    moveTowardsEnemy = false;
                    yield break;
                }
            }
            yield return null;
        }
    }

    public void MoveCharacter(CombatAI currentEnemy)
    {
        is_Attacking = true;
        distForAttack = Vector3.Distance(transform.position, currentEnemy.transform.position);
        if (distForAttack > 1f)
        {
            playerInput?.SprintInput(true);
            animator?.SetFloat("InputMagnitude", 1.5f);
            MoveCharacterWitoutInVactor();
        }
    }

    public void MoveCharacterWitoutInVactor()
    {
        if (enemy == null || !enemy.IsAlive) return;
        var goal = enemy.transform.position;
        transform.position = MathEx.MoveTowards(transform.position, goal, dashSpeed * Time.deltaTime);
        playerInput?.MoveToward(goal);
        Physics.IgnoreLayerCollision(PlayerLayer, DashThroughLayer);
    }

    /// <summary>The smash: the pose now, the damage 2 s later, the enemy's AI off 2 s after that.</summary>
    public IEnumerator AttackScene(CombatAI currentEnemy)
    {
        playerInput?.SprintInput(false);
        LockCamera?.SetActive(false);
        PlayerAn?.SetTrigger("SmashAttack");
        yield return new WaitForSeconds(2f);
        // the gorilla died in its swing: the blow never lands
        if (death) yield break;
        var body = enemy != null && enemy.IsAlive ? enemy.Rigidbody : null;
        if (body != null) body.isKinematic = true;
        if (currentEnemy.IsAlive) currentEnemy.TakeDamage(new DamageRecord { damageValue = damageValue });
        yield return new WaitForSeconds(2f);
        if (SceneManager.GetActiveScene().name != SideViewScene && currentEnemy.IsAlive) currentEnemy.enabled = false;
        yield return null;
    }

    /// <summary>The cool-down: the button's image refills at 0.125 a second, then the gorilla roars and the controls return.</summary>
    public IEnumerator ResetSpecialAttack_BTN()
    {
        var gpm = gamePlayManager ?? GamePlayManager.instance;
        if (gpm?.targetLockAttack != null) gpm.targetLockAttack.enabled = false;
        while (true)
        {
            float fill = buttonImage != null ? buttonImage.fillAmount + Time.deltaTime * 0.125f : 1f;
            if (buttonImage != null) buttonImage.fillAmount = fill;
            if (Math.Min(fill, 1f) < 1f)
            {
                yield return null;
                continue;
            }
            specialAttacking = false;
            is_TargetLockAttack = false;
            LockCamera?.SetActive(false);
            var an = gpm != null && gpm.i < gpm.PlayerAn.Length ? gpm.PlayerAn[gpm.i] : null;
            an?.Play("Roar");
            float t = an != null ? an.GetCurrentAnimatorStateInfo(0).normalizedTime : 0f;
            if (t < 1f)
            {
                if (gpm?.targetLockAttack != null) gpm.targetLockAttack.enabled = true;
                UiStatus(gpm == null || !gpm.completeLevel);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>During an attack an obstacle the gorilla runs into stops being solid until it is 10 units behind.</summary>
    public void OnCollisionEnter(Collision collision)
    {
        if (!is_TargetLockAttack) return;
        var other = collision.gameObject;
        if (other.name == "Terrain" || other.tag == "Enemy") return;
        var col = other.GetComponent<Collider>();
        if (col == null) return;
        target = other;
        offCollider = true;
        Log("OnCollisionEnter..." + other.name);
        col.enabled = false;
    }

    protected override void Update()
    {
        if (offCollider && target != null && target.IsAlive)
        {
            distanceBetweenObjects = Vector3.Distance(transform.position, target.transform.position);
            if (Debug.Logger.logEnabled) Log("distanceBetweenObjects..." + distanceBetweenObjects.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var col = target.GetComponent<Collider>();
            if (distanceBetweenObjects > 10f && col != null)
            {
                Log("OnCollisionExit..." + target.name);
                col.enabled = true;
                offCollider = false;
            }
        }
        if (is_Attacking && enemy != null && enemy.IsAlive)
        {
            var to = enemy.transform.position - transform.position;
            if (to.LengthSquared() > 1e-8f) transform.rotation = MathEx.LookRotation(to, Vector3.UnitY);
        }
    }
}
