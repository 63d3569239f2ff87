/*
 * Each frame copies the current player's health fraction to the fill image, keeping the Health
 * component it found between frames.
 */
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
        // A living Health is kept, so a changed currentPlayer is picked up only once the old one
        // is dead or gone.
        if (_health == null || !_health.IsAlive)
            _health = GamePlayManager.instance?.currentPlayer.GetComponent<Health>();
        if (_health != null) fill.fillAmount = _health.Fraction;
    }
}
