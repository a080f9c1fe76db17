namespace Holdout.Game;

/// <summary>How an enemy hurts the player: damage per blow, seconds between blows, and the reach at which it stops to strike.</summary>
public sealed class EnemyAttackData
{
    public int damage = 10;
    public float rate = 1f;
    public float distance = 1.6f;
}
