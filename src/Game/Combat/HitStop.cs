using Silverback.Game.Camera;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;

namespace Silverback.Game.Combat;

/// <summary>
/// Makes the gorilla's blows land: a few frames' freeze of the whole game on a hit (longer on
/// the finisher and the smash), a kick of the follow camera on heavy blows, and a longer flash
/// on the struck body. The freeze only slows time that runs at its normal pace, and gives it
/// back only if nothing else changed it meanwhile.
/// </summary>
public class HitStop : Behaviour
{
    public float lightFreeze = 0.05f;
    public float heavyFreeze = 0.12f;
    /// <summary>The time scale of a freeze: nearly still, and told apart from the game's other slow-downs.</summary>
    public const float FrozenScale = 0.05f;

    private PlayerMeleeAttack? _melee;
    private float _left;

    protected override void Start()
    {
        _melee = GetComponent<PlayerMeleeAttack>();
        if (_melee != null) _melee.HitLanded += OnHit;
    }

    protected override void OnDestroy()
    {
        if (_melee != null) _melee.HitLanded -= OnHit;
    }

    private void OnHit(AICharacter victim, DamageRecord record)
    {
        bool heavy = record.reaction is HitReaction.Heavy or HitReaction.Knockdown;
        Freeze(heavy ? heavyFreeze : lightFreeze);
        victim.GetComponent<Session.HitFlash>()?.FlashFor(heavy ? 0.3f : 0.15f);
        if (heavy) FightFraming.Kick(Runtime, 0.6f);
    }

    /// <summary>Freezes the game for <paramref name="seconds"/> of real time (the smash calls it too).</summary>
    public void Freeze(float seconds)
    {
        if (_left <= 0f && Time.timeScale < 0.99f) return;
        if (_left <= 0f) Time.timeScale = FrozenScale;
        _left = MathF.Max(_left, seconds);
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.unscaledDeltaTime;
        if (_left > 0f) return;
        _left = 0f;
        if (MathF.Abs(Time.timeScale - FrozenScale) < 1e-4f) Time.timeScale = 1f;
    }

    protected override void OnDisable()
    {
        if (_left > 0f && MathF.Abs(Time.timeScale - FrozenScale) < 1e-4f) Time.timeScale = 1f;
        _left = 0f;
    }
}
