using System.Text.RegularExpressions;
using Holdout.Desktop;

namespace Holdout.Game.Tests.EndToEnd;

/// <summary>The program as a player or a script starts it: bad content stops it cleanly, a headless run ends with its line.</summary>
public sealed partial class ProgramTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("holdout-program-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private (int code, string output, string errors) Run(params string[] args)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        using var output = new StringWriter();
        using var errors = new StringWriter();
        Console.SetOut(output);
        Console.SetError(errors);
        try
        {
            WeaponManager.StartNewRun();
            Holdout.Game.Scenes.RunSummary.Reset();
            var code = Program.Main([.. args, "--settings", Path.Combine(folder, "settings.json")]);
            return (code, output.ToString(), errors.ToString());
        }
        finally
        {
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
            WeaponManager.StartNewRun();
        }
    }

    /// <summary>A copy of the shipped content with one level file written over.</summary>
    private string ContentWith(string levelFile, string json)
    {
        var dir = Path.Combine(folder, "content");
        foreach (var file in Directory.GetFiles(GameFixture.ShippedContent, "*.json", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir, Path.GetRelativePath(GameFixture.ShippedContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        File.WriteAllText(Path.Combine(dir, "levels", levelFile), json);
        return dir;
    }

    [Fact]
    public void BrokenContent_ListsEveryProblemWithFileAndField_AndExitsWith2_WithoutAStackTrace()
    {
        var content = ContentWith("yard.json", """
            { "sceneName": "yard", "waves": [
                { "enemyTypes": [ { "enemy": "Enemy_Nobody", "amountToSpawn": 3 } ], "enemySpawnRate": -1 },
                { "enemyTypes": [], "boss": { "spawnBoss": true, "wavePercentToSpawnBoss": 150 } } ] }
            """);

        var (code, output, errors) = Run("--headless", "--content", content);

        Assert.Equal(2, code);
        Assert.DoesNotContain("result:", output);
        Assert.Contains("levels/yard.json: waves[0].enemyTypes[0].enemy", errors);
        Assert.Contains("levels/yard.json: waves[0].enemySpawnRate", errors);
        Assert.Contains("levels/yard.json: waves[1].boss.boss", errors);
        Assert.Contains("levels/yard.json: waves[1].boss.wavePercentToSpawnBoss", errors);
        Assert.DoesNotMatch(StackFrame(), errors);
    }

    [Fact]
    public void MissingContentFolder_IsReported_AndExitsWith2()
    {
        var (code, _, errors) = Run("--headless", "--content", Path.Combine(folder, "nowhere"));

        Assert.Equal(2, code);
        Assert.Contains("does not exist", errors);
        Assert.DoesNotMatch(StackFrame(), errors);
    }

    [Fact]
    public void HeadlessAutoplay_OfTheFirstLevel_EndsWithTheWholeResultLine()
    {
        var (code, output, _) = Run("--headless", "--autoplay", "--level", "yard", "--seed", "1");

        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Matches(ResultLine(), lines[0].TrimEnd());
    }

    [GeneratedRegex(@"^\s+at \S+\(", RegexOptions.Multiline)]
    private static partial Regex StackFrame();

    [GeneratedRegex(@"^result: (Victory!|Game Over!) level=yard wave=\d+/6 kills=\d+ money=-?\d+ frames=\d+ simtime=\d+\.\d\d$")]
    private static partial Regex ResultLine();
}
