namespace Silverback.Platform.Character;

/// <summary>Where an attack lands: in front (step aside), on an area (back off), or along a lunge (get out of the line).</summary>
public enum AttackShape { Strike, Slam, Charge }

/// <summary>Where an attacker is in one attack: winding up, landing it, or open to a counter.</summary>
public enum AttackPhase { None, WindUp, Strike, Recovery }

/// <summary>
/// One attack of a fighter, as content describes it. <see cref="State"/> is the animator state
/// posed through the attack (held at its raised point during the wind-up). <see cref="Reach"/>:
/// for a strike its range from the centre (0: the fighter's attack range); for a slam how far
/// ahead the area's centre lies (0: on the target, within range); for a charge the lunge's
/// length. <see cref="Radius"/>: a slam's radius, or half the width of a charge's path.
/// </summary>
public sealed record AttackMove(
    string Name,
    AttackShape Shape,
    string State,
    float WindUp,
    float Recovery,
    float DamageScale = 1f,
    float Reach = 0f,
    float Radius = 1.5f,
    float Arc = 110f);
