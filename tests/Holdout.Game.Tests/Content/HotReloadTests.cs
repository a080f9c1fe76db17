using System.Text.RegularExpressions;
using Holdout.Engine.Hosting;
using Holdout.Engine.Settings;
using Holdout.Game.Scenes;
using Holdout.Game.Tests.ContentLoading;
using Holdout.Game.Tests.EndToEnd;

namespace Holdout.Game.Tests.Content;

/// <summary>Content edited on disk under a running game: read again when a scene starts, and on F5 where that is safe.</summary>
public sealed class HotReloadTests : IDisposable
{
    private static readonly Regex FirstAmount = new("\"amountToSpawn\": *[^,}\\s]+");

    private readonly string content = Directory.CreateTempSubdirectory("holdout-reload-").FullName;
    private readonly Simulation sim;
    private readonly ContentReloader reloader;

    public HotReloadTests()
    {
        ContentFolders.Copy(GameFixture.ShippedContent, content);
        Assert.Matches(FirstAmount, File.ReadAllText(YardFile));
        WeaponManager.StartNewRun();
        RunSummary.Reset();
        sim = new Simulation(seed: 3, settings: new SettingsStore());
        reloader = GameScenes.PrepareReloadable(sim.World, content, watchContent: true);
        Assert.True(reloader.Current.Succeeded, reloader.Current.Describe());
        shipped = reloader.Current.Levels.First(l => l.sceneName == "yard").waves[0].enemyTypes[0].amountToSpawn;
        sim.World.Scenes.LoadNow(MenuScene.Name);
        sim.Frames(2);
    }

    /// <summary>How many the shipped first wave sends of its first kind; the edits change it to something else.</summary>
    private readonly int shipped;

    public void Dispose() => Directory.Delete(content, recursive: true);

    private string YardFile => Path.Combine(content, "levels", "yard.json");

    /// <summary>Writes <paramref name="amount"/> as the first wave's first amount (JSON, so a mistake can be written too).</summary>
    private void EditFirstWave(string amount)
    {
        File.WriteAllText(YardFile, FirstAmount.Replace(File.ReadAllText(YardFile), "\"amountToSpawn\": " + amount, 1));
        // Coarse file clocks: the edit must read as a change even within the same tick.
        File.SetLastWriteTimeUtc(YardFile, DateTime.UtcNow.AddSeconds(5));
    }

    private void StartYard()
    {
        sim.World.Scenes.LoadScene("yard");
        sim.Frames(2);
        Assert.Equal("yard", sim.Scene.Name);
    }

    private int FirstWaveChasers => GameManager.inst.level.waves[0].enemyTypes[0].amountToSpawn;

    private ContentReloadPanel Panel => sim.Scene.FindObjectOfType<ContentReloadPanel>()!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALevelFileEditedWhileTheGameRuns_IsReadAgainWhenTheLevelStarts_OnlyWhenWatching(bool watching)
    {
        reloader.Watching = watching;
        var edited = shipped + 7;
        EditFirstWave(edited.ToString());

        StartYard();

        Assert.Equal(watching ? edited : shipped, FirstWaveChasers);
        Assert.False(Panel.IsShowing);
    }

    [Fact]
    public void AMistakeInAnEditedFile_KeepsTheLastGoodContentRunning_AndShowsTheReport()
    {
        EditFirstWave("\"six\"");

        StartYard();
        sim.Frames(2);

        Assert.Equal(shipped, FirstWaveChasers);
        Assert.True(Panel.IsShowing);
        Assert.Contains("not reloaded", Panel.headline.Content);
        Assert.Contains(Panel.rows, r => r.Content.Contains("yard.json") && r.Content.Contains("amountToSpawn"));

        // Mended, the next start uses it and the report goes.
        EditFirstWave((shipped + 3).ToString());
        StartYard();
        Assert.Equal(shipped + 3, FirstWaveChasers);
        Assert.Null(reloader.LastFailure);
        Assert.False(Panel.IsShowing);
    }

    [Fact]
    public void F5BetweenWaves_StartsTheLevelAfreshOnTheEditedContent_ButNotInTheMiddleOfAWave()
    {
        StartYard();
        EditFirstWave((shipped + 2).ToString());
        Assert.True(sim.RunUntil(() => GameManager.inst.waveInProgress, 15f), "the first wave did not start");

        var fighting = sim.Scene;
        sim.Input.Tap(ContentReloadPanel.ReloadKey);
        sim.Frames(2);
        Assert.Same(fighting, sim.Scene);
        Assert.Equal(shipped, FirstWaveChasers);

        // Every enemy of the wave falls: the level is between waves.
        Assert.True(sim.RunUntil(() =>
        {
            GameFixture.KillEveryEnemy();
            return !GameManager.inst.waveInProgress;
        }, 60f), "the first wave did not end");
        sim.Input.Tap(ContentReloadPanel.ReloadKey);
        sim.Frames(2);

        Assert.NotSame(fighting, sim.Scene);
        Assert.Equal("yard", sim.Scene.Name);
        Assert.Equal(shipped + 2, FirstWaveChasers);
    }
}
