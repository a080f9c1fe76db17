using System.Numerics;
using Holdout.Engine.Input;
using Holdout.Engine.Navigation;
using Holdout.Engine.Rendering;

namespace Holdout.Game.Autoplay;

/// <summary>
/// The bot during a wave: keeps the nearest live enemy under the mouse (the player turns to the mouse, and the
/// game fires by itself), backs away from the pack while keeping it in range, walks over pickups when it is safe,
/// keeps off walls and out of corners, and changes to its best loaded weapon with the wheel. Its profile can slow
/// its looks, spoil its aim and keep it from backing away.
/// </summary>
internal sealed class CombatBrain
{
    public const string Kiting = "kiting";
    public const string Hunting = "hunting";

    private const int Directions = 16;
    private const float Danger = 6.5f;
    private const float Panic = 3.2f;
    /// <summary>How far beyond an enemy's reach one that does not kite still steps back from it: it sees the blow coming.</summary>
    private const float Flinch = 1f;
    private const float PickupReach = 14f;
    private const float GateClearance = 6f;

    private readonly AutoplayBot bot;
    private readonly List<Pickup> pickups = new();
    private readonly Vector3[] enemyPositions = new Vector3[256];
    private readonly float[] enemyReach = new float[256];
    private int enemyCount;
    private int nextPickupScan;
    private float lastWheelTime;
    private float nextLookTime;
    private Vector3? aimPoint;

    public Vector3? AimPoint => aimPoint;

    // Where the level put the player: the ground the arena's designer meant to be held.
    private Vector3? home;

    public CombatBrain(AutoplayBot bot) => this.bot = bot;

    public void Reset()
    {
        pickups.Clear();
        nextPickupScan = 0;
        lastWheelTime = 0;
        nextLookTime = 0;
        aimPoint = null;
        home = null;
    }

    public void Think(Player player, GameManager game)
    {
        var me = player.Transform.Position;
        home ??= Flat(me);
        GatherEnemies(me, out var nearest, out var nearestDistance);
        if (bot.World.Clock.FrameCount >= nextPickupScan)
        {
            ScanPickups();
            nextPickupScan = bot.World.Clock.FrameCount + 15;
        }

        // Aim and feet change only at a look; in between the mouse and the keys stay as they were.
        var look = bot.Time >= nextLookTime || aimPoint == null;
        if (look)
        {
            aimPoint = ChooseAimPoint(player, nearest, nearestDistance);
            nextLookTime = bot.Time + bot.Profile.ReactionSeconds;
        }
        AimAt(player, aimPoint!.Value);
        PickWeapon(player);
        if (!look) return;

        var view = player.VIEW != null ? player.VIEW.viewRadius : 10f;
        var wish = Wish(me, nearestDistance, MathF.Min(view, Reach(player.curWeapon)));
        Steer(me, wish, nearestDistance);
        bot.Activity = enemyCount == 0 ? "waiting for the wave" : nearestDistance < Danger && bot.Profile.Kites ? Kiting : Hunting;
    }

    private void GatherEnemies(Vector3 me, out Vector3 nearest, out float nearestDistance)
    {
        enemyCount = 0;
        nearest = me;
        nearestDistance = float.PositiveInfinity;
        var spawner = EnemySpawner.inst;
        if (spawner == null) return;
        var list = spawner.CurrentEnemies;
        for (var i = 0; i < list.Count && enemyCount < enemyPositions.Length; i++)
        {
            var o = list[i];
            if (!o.ActiveInHierarchy) continue;
            var e = o.GetComponent<Enemy>();
            if (e == null || e.state == EnemyState.Dead || e.curHp < 1) continue;
            var p = o.Transform.Position;
            enemyReach[enemyCount] = e.ai != null ? e.ai.attackDistance : 0f;
            enemyPositions[enemyCount++] = p;
            var d = Flat(p - me).Length();
            if (d < nearestDistance)
            {
                nearestDistance = d;
                nearest = p;
            }
        }
    }

    private void ScanPickups()
    {
        pickups.Clear();
        var roots = bot.Scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var p = roots[i].GetComponent<Pickup>();
            if (p != null && roots[i].ActiveInHierarchy) pickups.Add(p);
        }
    }

    /// <summary>The floor point a look settles on: the nearest enemy (led, if the profile leads), off by the profile's aim error.</summary>
    private Vector3 ChooseAimPoint(Player player, Vector3 target, float distance)
    {
        // Nothing to shoot: face the ground to hold.
        if (float.IsPositiveInfinity(distance)) return home ?? Vector3.Zero;
        var me = player.Transform.Position;
        var point = target;
        var shot = player.curWeapon?.projectile;
        if (bot.Profile.LeadsShots && shot is { type: ProjectileType.Projectile, speed: > 0 })
        {
            // Slow shots lead a little towards the player, where the enemy will be.
            var toMe = me - target;
            var lead = MathF.Min(1.5f, distance / shot.speed * 3f);
            if (toMe.LengthSquared() > 1e-4f) point += Vector3.Normalize(Flat(toMe)) * lead;
        }
        var error = bot.Profile.AimErrorDegrees;
        if (error > 0)
        {
            // Turn the point about the player: the shot leaves in the wrong direction, as a hand that is off would send it.
            var angle = bot.Random.Range(-error, error) * MathF.PI / 180f;
            var (sin, cos) = MathF.SinCos(angle);
            var d = Flat(point - me);
            point = me + new Vector3(d.X * cos - d.Z * sin, 0, d.X * sin + d.Z * cos);
        }
        return point;
    }

    private void AimAt(Player player, Vector3 point)
    {
        var camera = Camera.MainOf(bot.Scene);
        if (camera == null) return;
        var screen = camera.WorldToScreenPoint(new Vector3(point.X, player.Transform.Position.Y, point.Z));
        if (screen.Z > 0) bot.Aim(new Vector2(screen.X, screen.Y));
    }

    /// <summary>How far the weapon's shots carry: the ray's length, or a projectile's speed times its lifetime.</summary>
    private static float Reach(Weapon? w)
    {
        var p = w?.projectile;
        if (p == null) return 10f;
        return p.type == ProjectileType.Projectile ? p.speed * p.destroyTime : p.raycastLength;
    }

    /// <summary>The best weapon is the dearest one held that still has rounds; one notch of the wheel per half second.</summary>
    private void PickWeapon(Player player)
    {
        if (bot.Time - lastWheelTime < 0.5f || player.curWeapon == null) return;
        Weapon? best = null;
        var weapons = player.weapons;
        for (var i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            if (w.curAmmoInClip + w.curAmmo <= 0) continue;
            if (best == null || w.purchaseCost > best.purchaseCost) best = w;
        }
        if (best == null || best.id == player.curWeapon.id) return;
        bot.Scroll(1);
        lastWheelTime = bot.Time;
    }

    /// <summary>
    /// Where the bot would like to go, before walls have their say: away from whatever is inside the comfort
    /// distance, towards the nearest enemy when nothing is in range, towards a pickup when it is safe, and a
    /// little towards the middle, where there is room to run.
    /// </summary>
    private Vector3 Wish(Vector3 me, float nearestDistance, float view)
    {
        // Short guns (the flamethrower) have to let the pack closer than long ones.
        var comfort = Math.Clamp(view * 0.7f, Panic + 0.5f, Danger + 0.5f);
        var away = Vector3.Zero;
        for (var i = 0; i < enemyCount; i++)
        {
            var d = Flat(me - enemyPositions[i]);
            var len = d.Length();
            // One who does not kite only steps back from an enemy about to strike.
            if (len < 1e-3f || len > (bot.Profile.Kites ? comfort : enemyReach[i] + Flinch)) continue;
            away += d / (len * len) * (len < Panic ? 4f : 1f);
        }

        var wish = Vector3.Zero;
        if (away.LengthSquared() > 1e-6f) wish += Vector3.Normalize(away) * 1.6f;
        else if (enemyCount > 0 && nearestDistance > view * 0.8f)
        {
            // Out of range: close in on the nearest one until it is.
            var toward = Vector3.Zero;
            for (var i = 0; i < enemyCount; i++)
                if (Flat(enemyPositions[i] - me).Length() <= nearestDistance + 0.01f) toward = Flat(enemyPositions[i] - me);
            if (toward.LengthSquared() > 1e-6f) wish += Vector3.Normalize(toward);
        }

        // Pickups pull when nothing is close, harder the nearer they are.
        if (nearestDistance > Panic * 1.5f)
        {
            Pickup? best = null;
            var bestDistance = PickupReach;
            for (var i = 0; i < pickups.Count; i++)
            {
                if (pickups[i].SceneObject.IsDestroyed || !pickups[i].SceneObject.ActiveInHierarchy) continue;
                var d = Flat(pickups[i].Transform.Position - me).Length();
                if (d < bestDistance) { bestDistance = d; best = pickups[i]; }
            }
            if (best != null)
            {
                var to = Flat(best.Transform.Position - me);
                if (to.LengthSquared() > 1e-4f) wish += Vector3.Normalize(to) * (nearestDistance > Danger ? 1.2f : 0.5f);
            }
        }

        // Gates are where the next ones come from: do not wait on them.
        var spawner = EnemySpawner.inst;
        if (spawner != null)
            foreach (var gate in spawner.spawnPoints)
            {
                var from = Flat(me - gate.Transform.Position);
                var d = from.Length();
                if (d < GateClearance && d > 1e-3f) wish += from / d * (GateClearance - d) / GateClearance * 1.2f;
            }

        var centre = Flat((home ?? Vector3.Zero) - me);
        var off = centre.Length();
        if (off > 6f) wish += centre / off * MathF.Min(1f, (off - 6f) / 10f) * 0.8f;
        return wish;
    }

    /// <summary>
    /// Scores sixteen directions by where a second of running would leave the bot: along the wish, as far from
    /// the nearest enemy as possible when they are close, and with open floor round it (corners are where kiting
    /// ends). Holds the keys for the best one.
    /// </summary>
    private void Steer(Vector3 me, Vector3 wish, float nearestDistance)
    {
        if (wish.LengthSquared() < 0.04f && (nearestDistance > Danger || !bot.Profile.Kites))
        {
            bot.StopMoving();
            return;
        }
        var mesh = bot.Scene.NavMeshSurface?.NavMesh;
        var want = wish.LengthSquared() > 1e-6f ? Vector3.Normalize(wish) : Vector3.Zero;
        // Only a kiting bot weighs where a direction leaves it against the pack.
        var threatened = bot.Profile.Kites && nearestDistance < Danger + 1f;
        var bestScore = float.NegativeInfinity;
        var best = Vector3.Zero;
        for (var i = 0; i < Directions; i++)
        {
            var a = i * MathF.Tau / Directions;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            if (mesh != null && !mesh.IsWalkable(me + dir * 0.8f)) continue;
            var reach = 0.8f;
            if (mesh != null)
                for (var step = 1.6f; step <= 4f && mesh.IsWalkable(me + dir * step); step += 0.8f) reach = step;
            var q = me + dir * reach;

            var score = Vector3.Dot(dir, want) * (threatened ? 0.6f : 1.2f);
            score += (reach - 4f) * 0.25f;
            if (mesh != null) score += Openness(mesh, q) * (threatened ? 1.2f : 0.4f);
            if (threatened)
            {
                var closest = float.PositiveInfinity;
                for (var k = 0; k < enemyCount; k++) closest = MathF.Min(closest, Flat(enemyPositions[k] - q).Length());
                score += MathF.Min(closest, 9f) / 9f * 2.2f;
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = dir;
            }
        }
        PressToward(best);
    }

    /// <summary>How much floor there is round a point: the share of eight points three units out that are walkable.</summary>
    private static float Openness(NavMesh mesh, Vector3 at)
    {
        var open = 0;
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.Tau / 8;
            if (mesh.IsWalkable(at + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * 3f)) open++;
        }
        return open / 8f;
    }

    /// <summary>The keys move relative to the camera: turn the world direction into the camera's right and forward.</summary>
    private void PressToward(Vector3 dir)
    {
        var camera = Camera.MainOf(bot.Scene);
        if (camera == null || dir == Vector3.Zero)
        {
            bot.StopMoving();
            return;
        }
        var f = Flat(camera.Transform.Forward);
        var r = Flat(camera.Transform.Right);
        if (f.LengthSquared() > 1e-6f) f = Vector3.Normalize(f);
        if (r.LengthSquared() > 1e-6f) r = Vector3.Normalize(r);
        var x = Vector3.Dot(dir, r);
        var y = Vector3.Dot(dir, f);
        const float threshold = 0.38f;
        bot.Hold(Key.D, x > threshold);
        bot.Hold(Key.A, x < -threshold);
        bot.Hold(Key.W, y > threshold);
        bot.Hold(Key.S, y < -threshold);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
