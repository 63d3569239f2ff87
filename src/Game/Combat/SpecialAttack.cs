using System.Collections;
using System.Numerics;
using Silverback.Game.Session;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.UI;
using Silverback.Game.Levels;
using Silverback.Game.Progress;

namespace Silverback.Game.Combat;

/// <summary>
/// The roar's area attack, 3.5 s from <see cref="SA"/>: the button blocked and the effect on,
/// 300 damage to every target within 30 units one second in, the effect off at 2.5 s and the
/// button back at 3.5 s. On the four hunts every AI character is a target; elsewhere only
/// combat enemies whose AI runs.
/// </summary>
public class SpecialAttack : Behaviour
{
    public const float Radius = 30f;

    public Button? roarButton;
    public GameObject? specialAttack;
    public int damageValue = 300;
    public readonly List<CombatAI> allEnemy = new();
    public CombatAI? enemy;
    public readonly List<AICharacter> bonusEnemies = new();

    public void SA()
    {
        CheckEnemy();
        StartCoroutine(PowerAttack());
    }

    public void CheckEnemy()
    {
        AICharacters.ListCombatEnemies(allEnemy);
        AICharacters.ListAll(bonusEnemies);
    }

    /// <summary>The hunts, where every animal counts.</summary>
    public static bool IsHuntLevel(int level) => LevelCatalogue.Find(level)?.IsBonus == true;

    private IEnumerator PowerAttack()
    {
        if (roarButton != null) roarButton.interactable = false;
        specialAttack?.SetActive(true);
        yield return new WaitForSeconds(1f);

        // a gorilla that fell in its roar hurts no one: a boss it killed then would end a lost level
        if (GetComponent<Health>() is not { isDead: true }) Strike();

        yield return new WaitForSeconds(1.5f);
        specialAttack?.SetActive(false);
        yield return new WaitForSeconds(1f);
        if (roarButton != null) roarButton.interactable = true;
        if (GamePlayManager.instance != null) GamePlayManager.instance.specialAttackHappening = false;
    }

    /// <summary>The roar's blow: 300 to every target within reach.</summary>
    private void Strike()
    {
        var me = transform.position;
        if (IsHuntLevel(ProgressStore.Instance.ReadInt(StoreKeys.Level)))
        {
            for (int k = 0; k < bonusEnemies.Count; k++)
            {
                var c = bonusEnemies[k];
                if (c.IsAlive && Vector3.Distance(me, c.transform.position) < Radius)
                    c.TakeDamage(new DamageRecord { damageValue = damageValue, sender = gameObject });
            }
        }
        else
        {
            for (int k = 0; k < allEnemy.Count; k++)
            {
                var c = allEnemy[k];
                if (!c.IsAlive || !c.enabled) continue;
                enemy = c;
                if (Vector3.Distance(me, c.transform.position) < Radius)
                    c.TakeDamage(new DamageRecord { damageValue = damageValue, sender = gameObject });
            }
        }
    }
}
