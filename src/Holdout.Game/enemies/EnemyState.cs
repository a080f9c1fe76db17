/*
 * Decides whether the horde's pass walks an enemy, attacks or skips it.
 */
namespace Holdout.Game;

public enum EnemyState
{
    /// <summary>
    /// Zero, so a default EnemyStats is chasing.
    /// </summary>
    Chasing = 0,
    Attacking = 1,
    Dead = 2,
}
