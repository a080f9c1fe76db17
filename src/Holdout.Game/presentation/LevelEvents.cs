using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Game.Scenes;
using Holdout.Game.Templates;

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

    /// <summary>The player's weapon fired from <paramref name="muzzle"/>: a flash there, facing the shot.</summary>
    public static void MuzzleFlashed(Component from, Transform muzzle)
    {
        if (Pool.inst.In(from) == null) return;
        Pool.Spawn(FeedbackTemplates.MuzzleFlash, muzzle.Position, muzzle.Rotation);
    }

    /// <summary>An enemy fell: a pool of blood spreads where it lay.</summary>
    public static void EnemyDied(Enemy enemy) => Mark(enemy, FeedbackTemplates.BloodPool, enemy.Transform.Position, 1f);

    /// <summary>A blast of <paramref name="range"/> went off: a scorch on the floor under it.</summary>
    public static void Exploded(Component from, Vector3 at, float range) => Mark(from, FeedbackTemplates.Scorch, at, MathF.Max(1f, range * 1.2f));

    private static void Mark(Component from, ObjectTemplate template, Vector3 at, float size)
    {
        if (Pool.inst.In(from) == null) return;
        var mark = Pool.Spawn(template, new Vector3(at.X, 0f, at.Z), Quaternion.Identity);
        mark.Transform.LocalScale = new Vector3(size, 1f, size);
    }

    /// <summary>A kill paid <paramref name="amount"/>; the enemy stood at <paramref name="point"/>.</summary>
    public static void KillPaid(Enemy enemy, int amount, Vector3 point)
    {
        LevelStats.inst.In(enemy)?.CountPay(amount);
        if (amount > 0) FloatingNumbers.inst.In(enemy)?.ShowMoney(point, amount);
    }
}
