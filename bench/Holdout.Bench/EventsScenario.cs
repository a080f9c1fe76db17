using System.Globalization;
using System.Numerics;
using Holdout.Game;

namespace Holdout.Bench;

/// <summary>
/// What the game's frequent events allocate once the pools are warm: in the horde run of the third level, each
/// event is made to happen every few frames between real frames (so the effects it hands out come back as in
/// play), and only the event's own call is measured. The frame's total includes the physics step.
/// </summary>
public sealed class EventsScenario : IBenchScenario
{
    public string Name => "events";
    public string Description => "bytes allocated by a located hit, a shotgun shot, a hit on the player and a kill, in steady state";

    public void Run(BenchOptions options)
    {
        var run = new HordeRun(options.Extra.GetValueOrDefault("level", "foundry"), options.Enemies ?? 200, options.Seed);
        run.WarmUp(300);
        var player = run.Player;
        var attack = player.GetComponent<PlayerAttack>()!;
        var enemies = run.Game.Scene.FindObjectsOfType<Enemy>();
        var target = enemies.First(e => e.state != EnemyState.Dead);
        target.maxHp = target.curHp = 1_000_000;
        var victims = enemies.Where(e => e != target && e.state != EnemyState.Dead).Take(40).ToList();
        var next = 0;

        Measure(run, "located hit on an enemy", () => target.TakeDamage(1, target.Transform.Position, Vector3.UnitX), 10);
        Measure(run, "shotgun shot (5 rays, trails, impacts)", () =>
        {
            player.curWeapon!.curAmmoInClip = 5;
            attack.Shoot();
        }, 45);
        Measure(run, "hit on the player", () => player.TakeDamage(1), 10);
        Measure(run, "kill (pay, count, corpse back to the pool)", () =>
        {
            var v = victims[next++ % victims.Count];
            if (v.state != EnemyState.Dead) v.Die();
        }, 40);
        Measure(run, "whole frame", run.Frame, 0);
    }

    private static void Measure(HordeRun run, string what, Action call, int gap)
    {
        const int warm = 20, measured = 20;
        long bytes = 0;
        for (var i = 0; i < warm + measured; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            call();
            var spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i >= warm) bytes += spent;
            for (var f = 0; f < gap; f++) run.Frame();
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"events: {what}: {bytes / measured} B per call"));
    }
}
