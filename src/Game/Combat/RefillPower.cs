/*
 * Passes water's damage on to the gorilla's health and carries out the paid revive. The water
 * trigger calls in once per physics contact, while a revive runs start to finish in one call:
 * payment, then position and health, then the panels, body and clock. The session manager is told
 * last, when the rest is already restored.
 */
using Silverback.Game.Ads;
using Silverback.Game.Levels;
using Silverback.Game.Menu;
using Silverback.Game.Session;
using Silverback.Platform.Audio;
using Silverback.Platform.Character;
using Silverback.Platform.Engine;
using Silverback.Platform.Physics;
using Silverback.Platform.UI;
using Silverback.Game.Progress;

namespace Silverback.Game.Combat;

/// <summary>Water's drain on the gorilla's health, and the revive the player buys on the fail panel.</summary>
public class RefillPower : Behaviour
{
    public const int ReviveCost = Balance.ReviveCost;

    public Health? health;
    public int Power = Balance.ReviveHealth;
    public Text? NotEnough;
    public GameObject? Fail_Panel;
    public GameObject? MapCanvas;
    public GameObject? Block;
    public GameObject? UI;
    public GameObject? WayPoint;
    public AudioSource? FailSound;

    public void WaterDamage() => health?.ChangeHealth(-1);

    /// <summary>For more than <see cref="ReviveCost"/> coins: back at the level's start with <see cref="Power"/> health, and the level goes on.</summary>
    public void Refill()
    {
        // Holding exactly the cost is refused too; at least one coin must remain.
        if (MainMenuManager.coins <= ReviveCost)
        {
            if (NotEnough != null) NotEnough.enabled = true;
            return;
        }
        MainMenuManager.coins = CoinBalance.Of(Runtime).Spend(MainMenuManager.coins, ReviveCost);
        // The reduced balance is stored at once, so the saved count matches the one in memory.
        ProgressStore.Instance.WriteInt(StoreKeys.Coin, MainMenuManager.coins);
        if (health != null) health.isDead = false;
        var start = StageManager.location;
        // With no start location set, the gorilla revives where it fell.
        if (start != null)
        {
            transform.position = start.position;
            transform.rotation = start.rotation;
        }
        health?.ChangeHealth(Power);
        FailSound?.Stop();
        Fail_Panel?.SetActive(false);
        MapCanvas?.SetActive(true);
        Block?.SetActive(false);
        UI?.SetActive(true);
        // Undoes MyPlayer.onDeath, which disabled this collider.
        var body = FindObjectOfType<MyPlayer>()?.GetComponent<Collider>();
        if (body != null) body.enabled = true;
        GoogleAdMobControllerM.Instance?.HideRectBanner();
        Time.timeScale = 1f;
        WayPoint?.SetActive(true);
        GamePlayManager.instance?.Revived();
    }
}
