using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;
using Holdout.Game.Scenes;

namespace Holdout.Game.Tests.GameFlow;

/// <summary>
/// One level scene as a game would hold it: the pool, the game flow with its level, the spawner with its points,
/// the HUD, a hidden joystick and a stand-in "Player_Police" standing still. A menu is registered at index 0 so
/// the returns to the menu have somewhere to go.
/// </summary>
internal sealed class LevelFixture
{
    public const string MenuName = "Menu";

    public readonly Simulation Sim;
    public readonly Scene Scene;
    public readonly GameManager Game;
    public readonly EnemySpawner Spawner;
    public readonly Pool Pool;
    public readonly GameUI Ui;
    public readonly Player Player;
    public readonly Joystick Joystick;

    public LevelFixture(LevelDataScriptableObject level, Vector3[]? spawnPoints = null, int countdown = 5, int seed = 3,
        Action<Scene>? buildArena = null, SceneObject[]? spawnObjects = null, Vector3? playerAt = null)
    {
        Sim = new Simulation(frameTime: 1f / 60, seed: seed);
        Sim.World.Scenes.Register(MenuName, _ => { });
        Scene = Sim.NewScene("level");
        buildArena?.Invoke(Scene);

        var poolObject = new SceneObject("Pool");
        Pool = poolObject.AddComponent<Pool>();
        Scene.Add(poolObject);

        var player = new SceneObject(EnemyAI.TargetName) { Tag = "Player" };
        player.Transform.Position = playerAt ?? Vector3.Zero;
        Player = player.AddComponent<Player>();
        Player.maxHp = Player.curHp = 100_000;
        var hand = new SceneObject("WeaponPos");
        hand.Transform.SetParent(player.Transform, false);
        Player.weaponPos = hand;
        var move = player.AddComponent<PlayerMove>();
        var joy = new SceneObject("Joystick");
        Joystick = joy.AddComponent<Joystick>();
        // As placed in a level: hidden until the first wave starts.
        joy.SetActive(false);
        move.joy = Joystick;
        move.playersprite = new SceneObject("Marker");
        Scene.Add(move.playersprite);
        Scene.Add(joy);
        Scene.Add(player);

        var flow = new SceneObject("GameManager");
        Game = flow.AddComponent<GameManager>();
        Game.level = level;
        Game.waveCountdownTime = countdown;
        Game.moove = move;
        Spawner = flow.AddComponent<EnemySpawner>();
        if (spawnObjects != null) Spawner.spawnPoints = spawnObjects;
        else
        {
            var points = spawnPoints ?? [new Vector3(10, 0, 0)];
            Spawner.spawnPoints = new SceneObject[points.Length];
            for (var i = 0; i < points.Length; i++)
            {
                var p = new SceneObject("Spawn" + i);
                p.Transform.Position = points[i];
                Scene.Add(p);
                Spawner.spawnPoints[i] = p;
            }
        }
        Scene.Add(flow);

        Ui = HudLayout.Build(Scene);
    }

    public bool InMenu => Sim.World.ActiveScene?.Name == MenuName;

    public string CompletionKey => MenuUI.CompletionKey(Game.level.sceneName);

    /// <summary>A bare enemy: health and pay, no body or AI, so flow tests run fast and only the rules show.</summary>
    public static ObjectTemplate BareEnemy(string name, int hp = 10, int money = 5) => new(name, () =>
    {
        var o = new SceneObject { Tag = "Enemy" };
        var e = o.AddComponent<Enemy>();
        e.maxHp = hp;
        e.moneyGivenOnDeath = money;
        return o;
    });

    public static LevelDataScriptableObject Level(string sceneName, params WaveData[] waves) =>
        new() { name = sceneName, sceneName = sceneName, waves = waves };

    public static WaveData Wave(float rate, params (ObjectTemplate enemy, int amount)[] types)
    {
        var entries = new WaveEnemyData[types.Length];
        for (var i = 0; i < types.Length; i++) entries[i] = new WaveEnemyData { enemy = types[i].enemy, amountToSpawn = types[i].amount };
        return new WaveData { enemyTypes = entries, enemySpawnRate = rate };
    }

    /// <summary>Kills every enemy of the current wave still standing.</summary>
    public void KillAll()
    {
        foreach (var o in Spawner.CurrentEnemies)
        {
            var e = o.GetComponent<Enemy>()!;
            if (e.state != EnemyState.Dead) e.TakeDamage(1_000_000);
        }
    }
}
