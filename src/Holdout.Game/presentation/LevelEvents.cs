using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Game.Scenes;

namespace Holdout.Game;

/// <summary>
/// What the fighting tells the level's figures and the HUD's feedback: one call per event, fanned out here, so the
/// rules code names one thing and none of it waits on what is shown.
/// </summary>
internal static class LevelEvents
{
    /// <summary>The player's weapon let go one ray or projectile.</summary>
    public static void ShotFired(Component from) => LevelStats.inst.In(from)?.CountShot();

    /// <summary>One of the player's rays or projectiles struck an enemy.</summary>
    public static void ShotLanded(Component from) => LevelStats.inst.In(from)?.CountHit();

    /// <summary>An enemy lost <paramref name="damage"/> health at <paramref name="point"/>.</summary>
    public static void EnemyHit(Enemy enemy, int damage, Vector3 point)
    {
        if (damage <= 0) return;
        FloatingNumbers.inst.In(enemy)?.ShowDamage(point, damage);
        enemy.GetComponent<HitFlash>()?.Flash();
    }

    /// <summary>A kill paid <paramref name="amount"/>; the enemy stood at <paramref name="point"/>.</summary>
    public static void KillPaid(Enemy enemy, int amount, Vector3 point)
    {
        LevelStats.inst.In(enemy)?.CountPay(amount);
        if (amount > 0) FloatingNumbers.inst.In(enemy)?.ShowMoney(point, amount);
    }
}
