using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;
using Holdout.Game.Templates;

namespace Holdout.Game.Scenes;

/// <summary>
/// Builds a level's scene: its arena, one of every service, the player with both movers and the on-screen stick,
/// the camera rig, the HUD, the shop screen and the fade. Every level is built the same way from its level data
/// and its <see cref="LevelStaging"/>; the weapon registry lists the same definitions in the same order in each.
/// </summary>
public static class LevelScene
{
    public const string ServicesName = "Services";
    public const float CameraDistance = 27f;
    public const float CameraPitch = 62f;
    public const string MainCameraName = "Main Camera";
    public const string ControlsCanvasName = "Controls";
    public const string JoystickName = "Joystick";

    /// <summary>The fewest copies of each enemy the pool makes before the first frame, so the first wave does not stutter.</summary>
    public const int EnemiesPreCreated = 12;

    public static void Build(Scene scene, LevelDataScriptableObject level, GameAssets assets)
    {
        var staging = LevelStaging.For(level.sceneName);
        var templates = scene.World.Templates;

        // Services first, so each has registered itself before anything's first frame.
        var services = new SceneObject(ServicesName);
        var pool = Service<Pool>(services, "Pool");
        FillPool(pool, level, assets, templates);

        var registry = Service<WeaponManager>(services, "WeaponManager");
        registry.weaponScriptableObjects = new List<WeaponScriptableObject>(assets.Weapons);

        var spawner = Service<EnemySpawner>(services, "EnemySpawner");
        var game = Service<GameManager>(services, "GameManager");
        game.level = level;
        game.refillHealthOnNewWave = staging.RefillHealthOnNewWave;
        game.refillAmmoOnNewWave = staging.RefillAmmoOnNewWave;
        services.AddComponent<LevelStats>();

        var explosion = Service<Explosion>(services, "Explosion");
        explosion.explosionSFX = PropSounds.Explosion;
        explosion.audioSourcePrefab = ExplosionTemplates.SoundSource;
        var mobile = Service<MobileControls>(services, "MobileControls");

        var pickups = Service<PickupSpawner>(services, "PickupSpawner");
        pickups.averageSpawnRate = staging.PickupEvery;
        pickups.spawnRateRandomness = staging.PickupSpread;
        pickups.pickups = PickupMix(assets);
        scene.Add(services);
        // The horde's arrays and its distance field are made with the level, not when the first wave's first enemy
        // comes alive.
        var horde = new SceneObject(EnemyHorde.ObjectName);
        horde.AddComponent<EnemyHorde>();
        scene.Add(horde);
        PresentationSetup.AddAudio(scene);
        PresentationSetup.AddMusic(scene, MusicTracks.ForLevel(level.sceneName));
        PresentationSetup.AddParticles(scene);

        // The arena, with the spawn points the waves and pickups use.
        var arena = ArenaBuilder.Build(scene, staging.Arena, PropTemplates.WoodenCrate, PropTemplates.ExplosiveBarrel);
        spawner.spawnPoints = arena.EnemySpawnPoints;
        pickups.pickupSpawnPoints = arena.PickupSpawnPoints;

        // The on-screen stick, hidden until a wave starts (the game flow shows and hides it).
        var joystick = BuildControls(scene, mobile, assets.Weapons.Count);

        var start = new Vector3(staging.Arena.PlayerStart.X, 0, staging.Arena.PlayerStart.Y);
        var player = PlayerSetup.Place(scene, templates.Find(PlayerTemplate.Name)!, start, assets.StartingWeapon, joystick);
        player.maxHp = player.curHp = staging.PlayerHealth;
        player.moveSpeed = staging.PlayerSpeed;
        player.money = staging.StartingMoney;
        player.VIEW.obstacleMask = 1 << ArenaBuilder.ObstacleLayer;
        player.moooove.obstacleMask = 1 << ArenaBuilder.ObstacleLayer;
        game.moove = player.moooove;

        var controls = player.SceneObject.AddComponent<LevelControls>();
        controls.joystick = joystick;
        controls.keyboardMover = player.GetComponent<PlayerMovement>()!;
        controls.body = player.GetComponent<RigidBody>()!;

        var rig = PresentationSetup.AddCameraRig(scene, player.SceneObject, CameraDistance, CameraPitch);
        rig.offset = new Vector3(0, 0.5f, 1.5f);
        // Near a wall the view keeps over the floor instead of the world beyond it.
        rig.areaHalfSize = staging.Arena.HalfSize;
        rig.SceneObject.Transform.Find(MainCameraName)!.SceneObject.GetComponent<Camera>()!.BackgroundColor = staging.Arena.Palette.Background;
        HudLayout.Build(scene, assets.Weapons.Count);
        ShopLayout.Build(scene, assets.Weapons.Count, staging.RefillHealthCost, staging.RefillAmmoCost, new ShopStatUpgrade
        {
            basePrice = staging.SpeedBasePrice,
            priceIncreaseRate = staging.SpeedPriceIncrease,
            maxUpgrades = staging.SpeedSteps,
            statIncreaseModifier = staging.SpeedStepFactor,
        });
        PauseLayout.Build(scene, scene.World.Settings.GetInt(LevelControls.SettingsKey, LevelControls.KeyboardAndMouse) == LevelControls.Touch);
        PresentationSetup.AddScreenFade(scene);

        // Escape in a level leaves for the menu at once (the game flow reads it); B still goes back on the panels.
        scene.Events.Navigation.CancelKey = Holdout.Engine.Input.Key.None;

        // What the workers have not compiled yet would be compiled by the level's first frames, in the middle of play.
        CodeWarmup.WaitForBackground(CompileWait);
    }

    /// <summary>The longest a level's load waits for the code warm-up (a slow machine plays on and compiles as it goes).</summary>
    public static readonly TimeSpan CompileWait = TimeSpan.FromSeconds(5);

    private static T Service<T>(SceneObject services, string name) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(services.Transform, false);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Containers for what comes and goes: the level's enemies, shots, trails and the effects of hits and kills, each
    /// with copies made ahead, so the first waves do not build them in the middle of the fight (a pool short of a
    /// copy still makes one).
    /// </summary>
    private static void FillPool(Pool pool, LevelDataScriptableObject level, GameAssets assets, TemplateRegistry templates)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // As many of each kind as one wave releases, so no wave builds enemies while it is fought.
        var most = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var wave in level.waves)
            foreach (var e in wave.enemyTypes)
                if (e.enemy != null) most[e.enemy.Name] = Math.Max(most.GetValueOrDefault(e.enemy.Name), e.amountToSpawn);
        foreach (var wave in level.waves)
        {
            foreach (var e in wave.enemyTypes)
                if (e.enemy != null && seen.Add(e.enemy.Name))
                    pool.objects.Add(new PoolContainer(e.enemy, Math.Max(EnemiesPreCreated, most[e.enemy.Name])));
            if (wave.boss.spawnBoss && wave.boss.boss != null && seen.Add(wave.boss.boss.Name))
                pool.objects.Add(new PoolContainer(wave.boss.boss, 1));
        }
        foreach (var w in assets.Weapons)
            if (w.projectile?.projectilePrefab is { } shot && seen.Add(shot.Name)) pool.objects.Add(new PoolContainer(shot, 8));
        if (templates.Find(TrailTemplate.Name) is { } trail && seen.Add(trail.Name)) pool.objects.Add(new PoolContainer(trail, 8));
        // What every hit, kill and blast hands out, by how many a busy fight keeps showing at once: blood where shots
        // land, sparks where they miss, the muzzle's flash, the marks on the floor that stay for seconds, and a few
        // barrels' blasts.
        foreach (var (effect, copies) in EffectsMadeAhead)
            if (seen.Add(effect.Name)) pool.objects.Add(new PoolContainer(effect, copies));
    }

    private static readonly (ObjectTemplate Effect, int Copies)[] EffectsMadeAhead =
    [
        (ParticleTemplates.BloodImpact, 24),
        (ParticleTemplates.EnvironmentImpact, 16),
        (FeedbackTemplates.MuzzleFlash, 4),
        (FeedbackTemplates.BloodPool, 32),
        (FeedbackTemplates.Scorch, 8),
        (ExplosionTemplates.Sphere, 8),
    ];

    /// <summary>The stick sits bottom left, clear of the HUD's buttons in the middle and the weapons on the right.</summary>
    private static Joystick BuildControls(Scene scene, MobileControls mobile, int weaponSlots)
    {
        var canvasObject = new SceneObject(ControlsCanvasName);
        canvasObject.AddComponent<RectTransform>().Stretch();
        canvasObject.AddComponent(new Canvas { SortOrder = 5 });

        var stick = UiBuilder.Circle(canvasObject, JoystickName, new Vector2(0, 1), new Vector2(90, -90), 300, new Color(1, 1, 1, 0.18f));
        var knob = UiBuilder.Circle(stick.SceneObject, "Knob", new Vector2(0.5f, 0.5f), Vector2.Zero, 130, new Color(1, 1, 1, 0.55f));
        knob.RaycastTarget = false;
        knob.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var joystick = stick.SceneObject.AddComponent<Joystick>();
        joystick.Handle = knob.RectTransform;
        stick.SceneObject.SetActive(false);

        // The game's own touch stick and fire button: only the touch scheme reads them.
        var touchStick = UiBuilder.Circle(canvasObject, "TouchStick", new Vector2(0, 1), new Vector2(90, -90), 300, new Color(1, 1, 1, 0.12f));
        mobile.movementJoystick = touchStick.SceneObject.AddComponent<MobileJoystick>();
        touchStick.SceneObject.SetActive(false);
        // Above the HUD's ammunition and weapon slots.
        var fireAbove = HudLayout.WeaponBlockHeight(weaponSlots) + 24f;
        var fire = UiBuilder.Circle(canvasObject, "FireButton", new Vector2(1, 1), new Vector2(-90, -fireAbove), 160, new Color(1, 0.4f, 0.3f, 0.3f));
        mobile.shootButton = fire.SceneObject.AddComponent<MobileButton>();
        fire.SceneObject.SetActive(false);

        scene.Add(canvasObject);
        return joystick;
    }

    /// <summary>
    /// What the arena offers during a wave: mostly health and ammunition, now and then one of the cheaper guns
    /// (a free shotgun is a treat; a free grenade launcher would empty the shop of its point).
    /// </summary>
    private static ObjectTemplate[] PickupMix(GameAssets assets)
    {
        var mix = new List<ObjectTemplate>();
        for (var i = 0; i < 4; i++)
        {
            mix.Add(PickupTemplates.Health);
            mix.Add(PickupTemplates.Ammo);
        }
        foreach (var w in assets.Weapons)
            if (Array.IndexOf(PickupWeapons, w.name) >= 0) mix.Add(PickupTemplates.ForWeapon(w));
        return mix.ToArray();
    }

    /// <summary>
    /// The guns that can lie in the arena. One is enough: a gun picked up again is held twice (the inventory keeps
    /// every copy it is given), so a rich mix would fill the weapon bar with duplicates.
    /// </summary>
    public static readonly string[] PickupWeapons = ["shotgun"];
}
