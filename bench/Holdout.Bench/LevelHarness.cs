using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Scenes;
using Holdout.Game;
using Holdout.Game.Content;
using Holdout.Game.Scenes;

namespace Holdout.Bench;

/// <summary>
/// A headless world with the game's content and scene list, as the program builds it, with one level loaded:
/// the scenarios that play real levels start here.
/// </summary>
internal sealed class LevelHarness
{
    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly GameAssets Assets;

    public LevelHarness(int seed)
    {
        WeaponManager.StartNewRun();
        RunSummary.Reset();
        // The bench draws nothing: figures keep their rest pose, as in the headless program.
        World = new World(seed: seed) { Presents = false };
        World.Log.WriteToConsole = false;
        var content = Path.Combine(AppContext.BaseDirectory, GameContent.DefaultFolderName);
        // The bench's own frame code is compiled ahead with the game's, as the program has its own compiled.
        CodeWarmup.CompileInBackground(typeof(LevelHarness).Assembly);
        Assets = GameScenes.Prepare(World, content);
        if (!Assets.Succeeded) throw new InvalidOperationException(Assets.Describe());
        Host = new HeadlessHost(World);
    }

    public Scene Scene => World.ActiveScene!;

    /// <summary>The levels in unlock order, by scene name.</summary>
    public IReadOnlyList<string> LevelNames
    {
        get
        {
            var names = new List<string>();
            foreach (var l in Assets.Levels) names.Add(l.sceneName);
            return names;
        }
    }

    public Scene Load(string sceneName)
    {
        World.Scenes.LoadNow(sceneName);
        return Scene;
    }
}
