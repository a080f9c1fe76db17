namespace Holdout.Game;

/// <summary>
/// The part of an enemy's values its movement reads every frame: held in the horde's flat array while the enemy is
/// walked, so the pass does not visit the enemy's object, and on the enemy itself otherwise.
/// </summary>
internal struct EnemyStats
{
    public EnemyState State;
    public bool CanMove;
    public bool CanAttack;
    public float MoveSpeed;
    public float AttackRate;
}
