using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Input;
using Holdout.Engine.Settings;
using Holdout.Engine.UI;
using Holdout.Game.Content;
using Holdout.Game.Scenes;

namespace Holdout.Game.Tests.EndToEnd;

/// <summary>
/// The whole game as the program starts it: the shipped content, the real scene list, a settings file on disk,
/// and a scripted player who clicks the real buttons at their place on the screen.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public static readonly string ShippedContent = GameContent.FindDefaultDirectory();

    private readonly string folder = Directory.CreateTempSubdirectory("holdout-e2e-").FullName;

    public GameFixture() => Start();

    public string SettingsPath => Path.Combine(folder, "settings.json");
    public Simulation Sim { get; private set; } = null!;
    public World World => Sim.World;
    public GameAssets Assets { get; private set; } = null!;

    /// <summary>Starts the game as a fresh launch of the app would: a new world reading the settings file, the menu first.</summary>
    public void Start()
    {
        WeaponManager.StartNewRun();
        RunSummary.Reset();
        Sim = new Simulation(seed: 5, settings: new SettingsStore(SettingsPath));
        Assets = GameScenes.Prepare(World, ShippedContent);
        Assert.True(Assets.Succeeded, Assets.Describe());
        World.Scenes.LoadNow(0);
        Sim.Frames(2);
    }

    /// <summary>Clicks the active on-screen element of that name: the pointer goes down on its middle and comes up next frame.</summary>
    public void Click(string name)
    {
        var target = World.ActiveScene!.Find(name);
        Assert.True(target != null, $"no active element named {name} to click");
        Click(target!);
    }

    public void Click(SceneObject element)
    {
        var at = element.GetComponent<RectTransform>()!.ScreenRect.Center;
        Sim.Input.PointerDown(at);
        Sim.Frame();
        Sim.Input.PointerUp();
        Sim.Frame();
    }

    public bool RunUntil(Func<bool> condition, float seconds) => Sim.RunUntil(condition, seconds);

    public string SceneName => World.ActiveScene?.Name ?? "";

    public MenuUI Menu => World.ActiveScene!.FindObjectOfType<MenuUI>()!;

    /// <summary>Opens the level select and starts level <paramref name="index"/> with its card, then waits for it to load.</summary>
    public void PlayFromMenu(int index)
    {
        Click("PlayButton");
        Click(Menu.levelButtons[index].SceneObject);
        var name = Assets.Levels[index].sceneName;
        Assert.True(RunUntil(() => SceneName == name, 3f), $"level {name} did not load");
        Sim.Frames(2);
    }

    public bool LevelCardLocked(int index) => LevelCardMark(index, MenuUI.LockedChild);

    /// <summary>Whether the card's child of that name (the lock, the won mark, the new mark) shows.</summary>
    public bool LevelCardMark(int index, string child) =>
        Menu.levelButtons[index].SceneObject.Transform.Find(child)!.SceneObject.ActiveSelf;

    /// <summary>
    /// Wins the level the way an unbeatable player would: every enemy released dies on the spot, and each
    /// between-waves pause ends with a click on the real next-wave button.
    /// </summary>
    public void WinLevel(float maxSeconds = 600f)
    {
        var won = RunUntil(() =>
        {
            KillEveryEnemy();
            var hud = GameUI.inst;
            if (hud != null && hud.nextWaveButton.ActiveInHierarchy) Click(hud.nextWaveButton);
            return hud != null && hud.endGameText.SceneObject.ActiveInHierarchy;
        }, maxSeconds);
        Assert.True(won, "the level was not won in time");
    }

    /// <summary>Kills every enemy as it comes until the wave is over and the between-waves buttons show.</summary>
    public void RunToBetweenWaves(float maxSeconds = 90f)
    {
        var ended = RunUntil(() =>
        {
            KillEveryEnemy();
            return GameUI.inst.nextWaveButton.ActiveInHierarchy;
        }, maxSeconds);
        Assert.True(ended, "the wave did not end");
    }

    public static void KillEveryEnemy()
    {
        var spawner = EnemySpawner.inst;
        if (spawner == null) return;
        foreach (var o in spawner.CurrentEnemies)
        {
            var e = o.ActiveInHierarchy ? o.GetComponent<Enemy>() : null;
            if (e != null && e.state != EnemyState.Dead) e.TakeDamage(e.curHp + 1);
        }
    }

    public void Dispose()
    {
        WeaponManager.StartNewRun();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
