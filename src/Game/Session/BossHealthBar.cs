/*
 * Keeps following one enemy until it is gone or inactive, then takes the first one listed, and
 * mirrors its health fraction into the bar.
 */
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;

namespace Silverback.Game.Session;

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
            // The name is written only when the boss is picked, so a later rename would not show.
            if (_boss != null) label.text = _boss.name;
        }
        // An idle boss at fraction 1 stays hidden; at 0.9 it shows even while idle.
        bool show = _boss != null && !_boss.IsDead && (_boss.State != CombatState.Idle || _boss.Health.Fraction < 1f);
        if (bar.activeSelf != show) bar.SetActive(show);
        if (show) fill.fillAmount = _boss!.Health.Fraction;
    }
}
