using System.Diagnostics;
using System.Globalization;
using Holdout.Game.Autoplay;
using Holdout.Game.Content;
using Holdout.Game.Replays;
using Holdout.Game.Scenes;

namespace Holdout.Bench;

/// <summary>
/// Plays every level K times with each bot profile at seeds S..S+K-1 (each from a fresh start of the app) and prints
/// a table per profile and level: how often the bot wins, how long a run takes, the kills, the accuracy, the money at
/// each shop visit and the waves in which it dies, then the win rates of every profile side by side. The numbers
/// designers tune the levels, weapons and prices with.
/// Each lost run is written as a replay into <c>--replays DIR</c> (default <c>balance-replays/</c> in the current folder),
/// named after its level, profile and seed, so a loss can be watched instead of read about.
/// Options: <c>--runs K</c> (default 10), <c>--level NAME</c> (default every level), <c>--profile NAME</c> (default
/// every profile), <c>--seed S</c> (default 1), <c>--content DIR</c>, <c>--replays DIR</c>, <c>--trace</c>,
/// <c>--chart PATH</c> (the SVG picture of the results, default <c>balance.svg</c>). A progress line on the error
/// stream says how many runs are done and the time left.
/// </summary>
public sealed class BalanceScenario : IBenchScenario
{
    /// <summary>Where the chart goes without <c>--chart PATH</c>: the current folder.</summary>
    public const string DefaultChart = "balance.svg";

    public string Name => "balance";
    public string Description => "each level played K times by each bot profile: win rate, time, kills, accuracy, money per shop visit, waves lost";

    public void Run(BenchOptions options)
    {
        var runs = options.Extra.TryGetValue("runs", out var r) ? int.Parse(r, CultureInfo.InvariantCulture) : 10;
        var content = options.Extra.TryGetValue("content", out var c) ? Path.GetFullPath(c) : GameContent.FindDefaultDirectory();
        var levels = LevelNames(content, options.Extra.GetValueOrDefault("level"));
        var profiles = Profiles(options.Extra.GetValueOrDefault("profile"));
        if (options.Extra.ContainsKey("trace"))
        {
            Trace(content, levels[0], options.Seed, profiles[0]);
            return;
        }
        var replays = Path.GetFullPath(options.Extra.GetValueOrDefault("replays") ?? DefaultReplayFolder);
        var wall = Stopwatch.StartNew();
        var results = new List<BalanceResult>();
        var progress = new ProgressLine("balance", profiles.Count * levels.Count * runs);
        var done = 0;
        foreach (var profile in profiles)
            foreach (var level in levels)
            {
                var result = Play(content, level, runs, options.Seed, profile, replays, what => progress.Report(++done, what));
                Report(result);
                results.Add(result);
            }
        Summary(results, levels, profiles);
        var chart = Path.GetFullPath(options.Extra.GetValueOrDefault("chart") ?? DefaultChart);
        BalanceChart.Write(chart, results.Select(x => new BalanceRuns(x.Profile.Name, x.Level, x.Records)).ToList());
        Console.WriteLine($"balance: chart of the win rates, the waves lost and the money at each shop visit in {chart}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"balance: {profiles.Count} profiles x {levels.Count} levels x {runs} runs in {wall.Elapsed.TotalSeconds:0.0} s of machine time"));
    }

    /// <summary>One profile's runs of one level, each with the replay written for it when it was lost.</summary>
    public sealed record BalanceResult(BotProfile Profile, string Level, List<(LevelRecord Record, string? Replay)> Runs)
    {
        public List<LevelRecord> Records { get; } = Runs.Select(r => r.Record).ToList();
        public int Wins => Records.Count(x => x.Outcome == LevelRecord.Victory);
        public double WinRate => Records.Count == 0 ? 0 : (double)Wins / Records.Count;
    }

    private static List<BotProfile> Profiles(string? only)
    {
        if (only == null) return BotProfile.All.ToList();
        var p = BotProfile.Find(only) ?? throw new ArgumentException($"there is no bot profile named '{only}' (there are {BotProfile.Names})");
        return [p];
    }

    /// <summary>One run, a line every two seconds of game time: what the bot sees and does.</summary>
    private static void Trace(string content, string level, int seed, BotProfile profile)
    {
        var next = 0f;
        var record = AutoplayRun.Play(content, level, seed, profile: profile, afterFrame: (world, bot) =>
        {
            if (world.Clock.Time < next) return;
            next = world.Clock.Time + 2f;
            var p = Holdout.Game.Player.inst;
            var s = Holdout.Game.EnemySpawner.inst;
            if (p == null || s == null) return;
            var w = p.curWeapon;
            var pos = p.Transform.Position;
            var near = float.PositiveInfinity;
            var alive = 0;
            foreach (var e in s.CurrentEnemies)
            {
                if (!e.ActiveInHierarchy || e.GetComponent<Holdout.Game.Enemy>()!.state == Holdout.Game.EnemyState.Dead) continue;
                alive++;
                near = MathF.Min(near, System.Numerics.Vector3.Distance(e.Transform.Position, pos));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"t={world.Clock.Time,6:0} wave={Holdout.Game.GameManager.inst.curWave} hp={p.curHp,3} ${p.money,-5} {w?.displayName,-16} {w?.curAmmoInClip,3}/{w?.curAmmo,-4} alive={alive,2} near={near,5:0.0} at=({pos.X,5:0.0},{pos.Z,5:0.0}) {bot.Activity}"));
        });
        Console.WriteLine($"{record?.Outcome} kills={record?.Kills} wave={record?.Wave}");
    }

    private static List<string> LevelNames(string content, string? only)
    {
        var world = new Holdout.Engine.Core.World();
        world.Log.WriteToConsole = false;
        var assets = GameScenes.Prepare(world, content);
        if (!assets.Succeeded) throw new InvalidOperationException(assets.Describe());
        var names = new List<string>();
        foreach (var l in assets.Levels)
            if (only == null || l.sceneName == only) names.Add(l.sceneName);
        return names;
    }

    public const string DefaultReplayFolder = "balance-replays";

    private static BalanceResult Play(string content, string level, int runs, int firstSeed, BotProfile profile, string replayFolder,
        Action<string> ranOne)
    {
        var records = new List<(LevelRecord, string?)>(runs);
        for (var i = 0; i < runs; i++)
        {
            var seed = firstSeed + i;
            Replay? replay = null;
            var record = AutoplayRun.Play(content, level, seed, recorded: r => replay = r, profile: profile);
            if (record == null) continue;
            string? path = null;
            if (record.Outcome == LevelRecord.GameOver && replay != null)
            {
                path = Path.Combine(replayFolder, $"{level}-{profile.Name}-seed{seed}{ReplayFile.Extension}");
                ReplayFile.Write(replay, path);
            }
            records.Add((record, path));
            ranOne($"{level} by the {profile.Name} bot, seed {seed}: {record.Outcome}");
        }
        return new BalanceResult(profile, level, records);
    }

    private static void Report(BalanceResult result)
    {
        var records = result.Records;
        var wins = result.Wins;
        var waves = records.Count > 0 ? records[0].Waves : 0;
        Console.WriteLine($"{result.Profile.Name} bot, level {result.Level}: {waves} waves, {records.Count} runs");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  win rate      {wins}/{records.Count} ({(records.Count == 0 ? 0 : 100.0 * wins / records.Count):0}%)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  median time   {Median(records.Select(x => (double)x.Time)):0} s (wins {Median(records.Where(x => x.Outcome == LevelRecord.Victory).Select(x => (double)x.Time)):0} s)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  median kills  {Median(records.Select(x => (double)x.Kills)):0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  accuracy      {100 * Median(records.Select(x => (double)x.Accuracy)):0}% of shots hit (median)"));

        var visits = records.Count == 0 ? 0 : records.Max(x => x.MoneyAtShopVisits.Count);
        var money = new List<string>();
        for (var v = 0; v < visits; v++)
        {
            var at = records.Where(x => x.MoneyAtShopVisits.Count > v).Select(x => (double)x.MoneyAtShopVisits[v]).ToList();
            money.Add(string.Create(CultureInfo.InvariantCulture, $"{Median(at):0}"));
        }
        Console.WriteLine($"  money at shop (median, after waves 1..{visits}): {string.Join(" ", money)}");

        var losses = records.Where(x => x.Outcome == LevelRecord.GameOver).GroupBy(x => x.LostInWave).OrderBy(g => g.Key)
            .Select(g => $"wave {g.Key}: {g.Count()}").ToList();
        Console.WriteLine($"  losses        {(losses.Count == 0 ? "none" : string.Join(", ", losses))}");
        var stuck = records.Count(x => !x.IsOver);
        if (stuck > 0) Console.WriteLine($"  unfinished    {stuck} (ran out of time)");
        foreach (var (record, replay) in result.Runs)
            if (replay != null) Console.WriteLine($"  lost run      wave {record.LostInWave}: {replay}");
    }

    /// <summary>The win rates side by side: a row per level, a column per profile.</summary>
    private static void Summary(List<BalanceResult> results, List<string> levels, List<BotProfile> profiles)
    {
        Console.WriteLine();
        Console.WriteLine("win rate      " + string.Concat(profiles.Select(p => $"{p.Name,-16}")));
        foreach (var level in levels)
        {
            var row = new System.Text.StringBuilder($"{level,-14}");
            foreach (var p in profiles)
            {
                var r = results.First(x => x.Profile == p && x.Level == level);
                row.Append(string.Create(CultureInfo.InvariantCulture, $"{$"{r.Wins}/{r.Records.Count} ({100 * r.WinRate:0}%)",-16}"));
            }
            Console.WriteLine(row.ToString());
        }
        foreach (var p in profiles) Console.WriteLine($"  {p.Name}: {p.Description}");
    }

    internal static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        if (v.Count == 0) return 0;
        return v.Count % 2 == 1 ? v[v.Count / 2] : (v[v.Count / 2 - 1] + v[v.Count / 2]) / 2;
    }
}
