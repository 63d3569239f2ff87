using System.Numerics;
using Silverback.Game.Menu;
using Silverback.Platform.Animation;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Session;

/// <summary>The selected gorilla's health as a bar.</summary>
public class PlayerHealthBar : Behaviour
{
    public Image fill = null!;
    private Health? _health;

    protected override void Update()
    {
        if (_health == null || !_health.IsAlive)
            _health = GamePlayManager.instance?.currentPlayer.GetComponent<Health>();
        if (_health != null) fill.fillAmount = _health.Fraction;
    }
}

/// <summary>Moves the on-screen stick's knob with the movement axes, so the player sees the input.</summary>
public class MoveStickKnob : Behaviour
{
    public float reach = 55f;
    private RectTransform? _rect;

    protected override void Update()
    {
        _rect ??= GetComponent<RectTransform>();
        if (_rect == null) return;
        var v = new Vector2(Input.GetAxis(InputActions.Horizontal), Input.GetAxis(InputActions.Vertical));
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        _rect.anchoredPosition = v * reach;
    }
}

/// <summary>Pulses a control while its highlight animator is enabled (the tutorial's pointer).</summary>
public class HighlightPulse : Behaviour
{
    private Animator? _animator;
    private RectTransform? _rect;
    private Vector2 _size;
    private bool _pulsing;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        _rect = GetComponent<RectTransform>();
        if (_rect != null) _size = _rect.sizeDelta;
    }

    protected override void Update()
    {
        if (_rect == null) return;
        bool on = _animator != null && _animator.enabled;
        if (on)
        {
            // real time: the tutorial runs while the start screen slows the game
            float k = 1f + 0.12f * (0.5f + 0.5f * MathF.Sin(Time.unscaledTime * 6f));
            _rect.sizeDelta = _size * k;
        }
        else if (_pulsing)
        {
            _rect.sizeDelta = _size;
        }
        _pulsing = on;
    }
}

/// <summary>Sets the countdown of the level being played: 60 s on level 4, 45 s on the other hunts.</summary>
public class CountdownStart : Behaviour
{
    public Timer timer = null!;

    protected override void Awake()
    {
        var info = LevelCatalogue.Find(ProgressStore.Instance.ReadInt("Level"));
        if (info is { IsBonus: true }) timer.startTime = info.Countdown;
    }
}

/// <summary>Keyboard shortcuts beside the on-screen controls: pause, and confirm the panel's main button.</summary>
public class LevelShortcuts : Behaviour
{
    /// <summary>Buttons Confirm presses, first visible one wins.</summary>
    public readonly List<Button> confirmButtons = new();
    public Button? pauseButton, resumeButton, roarButton, lockOnButton;

    protected override void Update()
    {
        // Click only presses a visible, interactable control, so hidden means unavailable
        if (Input.GetButtonDown(InputActions.Pause) && resumeButton?.Click() != true) pauseButton?.Click();
        // the action keys press the on-screen controls, so both behave the same
        if (Input.GetButtonDown(InputActions.Roar)) roarButton?.Click();
        if (Input.GetButtonDown(InputActions.LockOn)) lockOnButton?.Click();
        if (Input.GetButtonDown(InputActions.Confirm))
        {
            for (int k = 0; k < confirmButtons.Count; k++)
                if (confirmButtons[k].Click()) break;
        }
    }
}

/// <summary>The boss's health, shown once the fight is on (the boss has seen the gorilla or been hit).</summary>
public class BossHealthBar : Behaviour
{
    public Image fill = null!;
    public Text label = null!;
    public GameObject bar = null!;
    private readonly List<CombatAI> _enemies = new();
    private CombatAI? _boss;

    protected override void Update()
    {
        if (_boss == null || !_boss.IsAlive || !_boss.gameObject.activeInHierarchy)
        {
            AICharacters.ListCombatEnemies(_enemies);
            _boss = _enemies.Count > 0 ? _enemies[0] : null;
            if (_boss != null) label.text = _boss.name;
        }
        bool show = _boss != null && !_boss.IsDead && (_boss.State != CombatState.Idle || _boss.Health.Fraction < 1f);
        if (bar.activeSelf != show) bar.SetActive(show);
        if (show) fill.fillAmount = _boss!.Health.Fraction;
    }
}

/// <summary>Flashes a character's model red for a moment when it is hurt.</summary>
public class HitFlash : Behaviour
{
    public float duration = 0.15f;
    private Health? _health;
    private Platform.Rendering.ModelRenderer? _model;
    private float _left;

    protected override void Awake()
    {
        _health = GetComponent<Health>();
        _model = GetComponent<Platform.Rendering.ModelRenderer>();
        if (_health != null) _health.OnDamaged += Flash;
    }

    protected override void OnDestroy()
    {
        if (_health != null) _health.OnDamaged -= Flash;
    }

    private void Flash(int amount) => _left = duration;

    protected override void Update()
    {
        if (_model == null || (_left <= 0f && _model.tint == Platform.Rendering.Color.white)) return;
        _left -= Time.unscaledDeltaTime;
        _model.tint = _left > 0f ? new Platform.Rendering.Color(1f, 0.45f, 0.45f) : Platform.Rendering.Color.white;
    }
}
