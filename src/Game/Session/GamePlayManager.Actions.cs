using Silverback.Game.Combat;
using Silverback.Platform.Animation;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;

namespace Silverback.Game.Session;

/// <summary>
/// The per-frame work of the in-level controls (attack and run button forms, footsteps, the
/// sprint hint) and the player actions bound to controls: roar, lock-on and the hit reaction.
/// </summary>
public partial class GamePlayManager
{
    public const float AttackRange = 5f;
    public const float WalkingSpeed = 0.1f;
    public const float FullSpeed = 0.7f;
    public const float SprintHintDelay = 3f;
    public const float SprintHintTimeScale = 0.3f;

    private readonly List<GameObject> _enemies = new();
    private ThirdPersonController? _controller;
    private Animator? _runAnimator;

    private ThirdPersonController? Controller
    {
        get
        {
            if (_controller == null || !_controller.IsAlive || _controller.gameObject != gorilla[i])
                _controller = gorilla.Length > i ? gorilla[i].GetComponent<ThirdPersonController>() : null;
            return _controller;
        }
    }

    protected override void Update()
    {
        var c = Controller;
        if (c == null) return;
        var me = gorilla[i].transform.position;

        attackRange = false;
        Runtime.FindGameObjectsWithTag("Enemy", _enemies);
        for (int k = 0; k < _enemies.Count; k++)
            if (System.Numerics.Vector3.Distance(_enemies[k].transform.position, me) < AttackRange) attackRange = true;

        if (c.Speed > WalkingSpeed && !c.IsSprinting)
        {
            footstepsSprint?.Stop();
            if (footsteps != null && !footsteps.isPlaying) footsteps.Play();
        }
        else
        {
            footsteps?.Stop();
            if (c.IsSprinting)
            {
                if (footstepsSprint != null && !footstepsSprint.isPlaying) footstepsSprint.Play();
            }
            else
            {
                footstepsSprint?.Stop();
            }
        }

        if (lockOnInitiation || SM.firstLevel) return;

        atkBtnWhenNearEnemy?.SetActive(attackRange);
        atkBtnWhenNotNearEnemy?.SetActive(!attackRange);

        // under the start screen, the pause panel or a result the sprint hint keeps its hands off the time scale
        if (!InPlay) return;

        if (c.IsSprinting)
        {
            sprintingNow();
            return;
        }

        runBtnWhenRunning?.SetActive(false);
        runBtnWhenNotRunning?.SetActive(true);
        if (runBtnWhenNotRunning != null)
        {
            _runAnimator ??= runBtnWhenNotRunning.GetComponent<Animator>();
            if (_runAnimator != null) _runAnimator.enabled = !attackRange;
        }

        if (!specialAttackHappening && c.Speed >= FullSpeed)
        {
            timeMrFreeman += Time.deltaTime;
            if (timeMrFreeman > SprintHintDelay)
            {
                if (SM.BG.Length > 0) SM.BG[0].SetActive(true);
                timeSlowed = true;
                Time.timeScale = SprintHintTimeScale;
                runBtnCircle?.SetActive(true);
                return;
            }
        }
        else
        {
            timeMrFreeman = 0f;
        }

        if (timeSlowed)
        {
            if (SM.BG.Length > 0) SM.BG[0].SetActive(false);
            timeSlowed = false;
            Time.timeScale = 1f;
            runBtnCircle?.SetActive(false);
        }
    }

    /// <summary>A result ends the sprint hint's slow motion, so the victory or the fall plays at full speed.</summary>
    private void EndSprintHint()
    {
        timeMrFreeman = 0f;
        if (!timeSlowed) return;
        timeSlowed = false;
        if (SM.BG.Length > 0) SM.BG[0].SetActive(false);
        runBtnCircle?.SetActive(false);
        Time.timeScale = 1f;
    }

    /// <summary>The run button's sprinting form; a sprint ends the hint's slow motion.</summary>
    public void sprintingNow()
    {
        runBtnWhenRunning?.SetActive(true);
        runBtnWhenNotRunning?.SetActive(false);
        if (!timeSlowed) return;
        if (SM.BG.Length > 0) SM.BG[0].SetActive(false);
        timeMrFreeman = 0f;
        Time.timeScale = 1f;
        runBtnCircle?.SetActive(false);
    }

    /// <summary>The gorilla's hit reaction (its health's damage notification).</summary>
    public void gethit()
    {
        PlayerAn[i].SetTrigger("hit");
        Invoke(ResetWait, 0.5f);
    }

    private void ResetWait()
    {
        PlayerAn[i].ResetTrigger("hit");
        PlayerAn[i].ResetTrigger("Roar");
        var body = gorilla[i].GetComponent<Rigidbody>();
        if (body == null) return;
        body.isKinematic = false;
        body.constraints = RigidbodyConstraints.None;
        body.constraints = RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>The roar control: the roar pose, the body held still for 2 s, and the area attack.</summary>
    public void roar()
    {
        specialAttackHappening = true;
        PlayerAn[i].SetTrigger("Roar");
        var body = gorilla[i].GetComponent<Rigidbody>();
        if (body != null)
        {
            body.isKinematic = true;
            body.constraints = RigidbodyConstraints.FreezeAll;
        }
        if (InPlay) Time.timeScale = 1f;
        if (i < SAA.Length) SAA[i].SA();
        Invoke(ResetWait, 2f);
    }

    /// <summary>The lock-on control.</summary>
    public void activateLockOn() => gorilla[i].GetComponent<LockOn>()?.lockOnToEnemy();
}
