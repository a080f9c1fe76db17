using System.Numerics;
using Holdout.Desktop;
using Holdout.Game.Autoplay;

namespace Holdout.Game.Tests.EndToEnd;

/// <summary>How each bot profile plays the yard: where it aims, whether it backs away, what it buys.</summary>
public sealed class BotProfileTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    private AutoplayBot StartYard(string profile)
    {
        game.World.Scenes.LoadNow("yard");
        var bot = new AutoplayBot(game.Sim.World, "yard", BotProfile.Find(profile), seed: 3);
        game.Sim.Host.Input = bot;
        return bot;
    }

    [Theory]
    [InlineData("skilled", false, true)]
    [InlineData("novice", true, false)]
    public void Bot_SpendsAsItsProfileSays_TheNoviceOnTheFirstThingItCanAfford(string profile, bool upgradesThePistol, bool buysTheSmg)
    {
        StartYard(profile);
        game.RunToBetweenWaves();
        var player = Player.inst;
        // Enough for the SMG, or for the pistol's first upgrade and then a little speed.
        player.money = 400;
        Assert.True(game.RunUntil(() => GameManager.inst.waveInProgress, 30f), "the bot never started the next wave");

        var smg = game.Assets.Weapons.Select((w, id) => (w, id)).First(x => x.w.name == "smg").id;
        var pistol = player.GetWeapon(0)!;
        Assert.Equal(upgradesThePistol, pistol.nextUpgradeIndex > 0);
        Assert.Equal(buysTheSmg, player.GetWeapon(smg) != null);
        if (upgradesThePistol)
        {
            // Nothing kept back: after the upgrade the rest went on the next thing on the list it could pay for.
            Assert.Equal(1, ShopData.inst.moveSpeedUpgrade.upgradesDone);
            Assert.Equal(400 - pistol.upgrades[0].cost - ShopData.inst.moveSpeedUpgrade.basePrice, player.money);
        }
    }

    /// <summary>
    /// Watches a stretch of the first wave: how long the aim point stays put, and how far off the nearest enemy it
    /// was at the moment it was chosen, as seen from the player.
    /// </summary>
    [Theory]
    [InlineData("skilled", 0f, 0f, 1f)]
    [InlineData("novice", 0.4f, 2f, 8.5f)]
    public void Bot_AimsAsItsProfileSays_TheNoviceLateAndRoughly(string profile, float shortestHold, float worstAtLeast, float worstAtMost)
    {
        var bot = StartYard(profile);
        Assert.True(game.RunUntil(() => NearestEnemy(out _, out _), 30f), "no enemy came");

        Vector3? last = null;
        var changedAt = new List<float>();
        var worst = 0f;
        // The bot chooses at the start of a frame from what the last one left: compare with that.
        var seen = NearestEnemy(out var enemy, out var distance);
        var me = Flat(Player.inst.Transform.Position);
        game.RunUntil(() =>
        {
            if (bot.AimPoint is { } aim && aim != last)
            {
                last = aim;
                changedAt.Add(game.World.Clock.Time);
                if (seen && distance > 2f && Flat(aim - me).Length() > 0.5f) worst = MathF.Max(worst, AngleDegrees(Flat(aim) - me, Flat(enemy) - me));
            }
            seen = NearestEnemy(out enemy, out distance);
            me = Flat(Player.inst.Transform.Position);
            return false;
        }, 6f);

        Assert.True(changedAt.Count >= 8, $"the aim moved only {changedAt.Count} times in six seconds of fighting");
        // The watch starts between two looks: the first stretch is cut short.
        var hold = changedAt.Skip(1).Zip(changedAt.Skip(2), (a, b) => b - a).Min();
        Assert.True(hold >= shortestHold - 0.01f, $"the aim moved again after {hold:0.00} s");
        Assert.InRange(worst, worstAtLeast, worstAtMost);
    }

    /// <summary>With enemies near but not yet striking, the skilled bot backs off; the novice holds its ground.</summary>
    [Theory]
    [InlineData("skilled", true)]
    [InlineData("novice", false)]
    public void Bot_BacksAwayFromTheApproachingPack_OnlyWhenItsProfileKites(string profile, bool kites)
    {
        StartYard(profile);
        var backed = 0f;
        var previous = Player.inst.Transform.Position;
        game.RunUntil(() =>
        {
            var now = Player.inst.Transform.Position;
            // Beyond where a chaser's blow makes a novice step back, and the step it carries on through one look; inside the kiting distance.
            if (NearestEnemy(out var enemy, out var distance) && distance is > 4.8f and < 6.5f)
                backed += Vector3.Dot(Flat(now - previous), Vector3.Normalize(Flat(previous - enemy)));
            previous = now;
            return !GameManager.inst.waveInProgress && GameManager.inst.curWave > 2;
        }, 80f);

        if (kites) Assert.True(backed > 5f, $"the bot backed only {backed:0.00} m away from enemies closing in");
        else Assert.True(backed < 1f, $"the bot backed {backed:0.00} m away from enemies that were not yet striking");

    }

    [Theory]
    [InlineData(new[] { "--headless", "--autoplay", "--profile", "Novice" }, "novice", null)]
    [InlineData(new[] { "--headless", "--autoplay" }, null, null)]
    [InlineData(new[] { "--headless", "--profile", "novice" }, null, "add --autoplay")]
    [InlineData(new[] { "--autoplay", "--profile", "expert" }, null, "'expert' (there are skilled, novice)")]
    [InlineData(new[] { "--autoplay", "--profile" }, null, "--profile needs a name")]
    public void ProfileOption_NamesTheBotsProfile_AndABadOneIsRefusedWithTheNames(string[] args, string? profile, string? problem)
    {
        var options = CommandLineOptions.Parse(args, out var error);

        if (problem == null)
        {
            Assert.Null(error);
            Assert.Equal(profile, options.Profile?.Name);
        }
        else Assert.Contains(problem, error);
    }

    private static bool NearestEnemy(out Vector3 position, out float distance)
    {
        position = default;
        distance = float.PositiveInfinity;
        var me = Player.inst.Transform.Position;
        foreach (var o in EnemySpawner.inst.CurrentEnemies)
        {
            var e = o.ActiveInHierarchy ? o.GetComponent<Enemy>() : null;
            if (e == null || e.state == EnemyState.Dead || e.curHp < 1) continue;
            var d = Flat(o.Transform.Position - me).Length();
            if (d < distance) (distance, position) = (d, o.Transform.Position);
        }
        return distance < float.PositiveInfinity;
    }

    private static float AngleDegrees(Vector3 a, Vector3 b)
    {
        var cos = Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
