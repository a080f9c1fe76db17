using Holdout.Engine.Input;

namespace Holdout.Game;

/// <summary>
/// Runs one level from its first frame to the return to the menu: counts each wave down, starts and ends it,
/// offers the shop between waves, and declares the level won after the last wave or lost when the player dies.
/// </summary>
public sealed class GameManager : Engine.Core.Component
{
    /// <summary>Seconds between the end text and the return to the menu.</summary>
    public const float ReturnToMenuDelay = 5f;

    /// <summary>The menu's place in the game's scene list.</summary>
    public const int MenuSceneIndex = 0;

    public LevelDataScriptableObject level = null!;
    public int waveCountdownTime = 5;
    public float curWaveTime;
    public int curWave;
    public bool waveInProgress;
    public bool refillHealthOnNewWave;
    public bool refillAmmoOnNewWave;
    public PlayerMove moove = null!;

    public static GameManager inst = null!;

    // Set by the first loss and never cleared: enemies still burning or a grenade still in flight may finish the
    // last wave during the delay before the menu, and that must not turn the loss into a win.
    private bool lost;

    protected override void OnCreate() => inst = this;

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null!;
    }

    protected override void BeforeFirstFrame() => SetNextWave();

    protected override void Update()
    {
        if (waveInProgress) curWaveTime += Time.DeltaTime;
        if (Input.GetKeyDown(Key.Escape)) LoadMenu();
    }

    public void StartGame() => SetNextWave();

    /// <summary>Begins a wave's countdown: the shop closes, the HUD counts down, the wave starts a second after it.</summary>
    public void SetNextWave()
    {
        waveInProgress = true;
        ShopUI.inst.In(this)?.ToggleShop(false);
        curWaveTime = 0;
        curWave = (EnemySpawner.inst.In(this)?.nextWaveIndex ?? 0) + 1;
        GameUI.inst.In(this)?.StartRoutine(nameof(GameUI.SetWaveCountdownText), waveCountdownTime);
        Invoke(nameof(StartNextWave), waveCountdownTime + 1);
    }

    public void StartNextWave()
    {
        SetJoystickVisible(true);
        var player = Player.inst.In(this);
        if (player != null)
        {
            if (refillHealthOnNewWave) player.curHp = player.maxHp;
            if (refillAmmoOnNewWave)
            {
                var weapons = player.weapons;
                for (var i = 0; i < weapons.Count; i++) player.RefillAmmo(weapons[i].id);
            }
        }
        EnemySpawner.inst.In(this)?.SetNewWave();
    }

    public void EndWave()
    {
        SetJoystickVisible(false);
        waveInProgress = false;
        if (lost) return;
        var spawner = EnemySpawner.inst.In(this);
        if (spawner == null || spawner.nextWaveIndex >= spawner.waves.Length)
        {
            WinGame();
            return;
        }
        var ui = GameUI.inst.In(this);
        if (ui == null) return;
        ui.nextWaveButton?.SetActive(true);
        ui.openShopButton?.SetActive(true);
        ui.banners?.OnWaveCleared();
    }

    /// <summary>Stores the completion flag at once, so leaving during the victory delay keeps the level won.</summary>
    public void WinGame()
    {
        if (lost) return;
        World.Settings.SetInt(MenuUI.CompletionKey(level.sceneName), 1);
        GameUI.inst.In(this)?.SetEndGameText(true);
        SetJoystickVisible(false);
        Invoke(nameof(ReturnToMenu), ReturnToMenuDelay);
    }

    public void LoseGame()
    {
        lost = true;
        GameUI.inst.In(this)?.SetEndGameText(false);
        SetJoystickVisible(false);
        Invoke(nameof(ReturnToMenu), ReturnToMenuDelay);
    }

    public void ReturnToMenu() => LoadMenu();

    private void LoadMenu()
    {
        // The scene goes at the end of this frame: tearing it down mid-update would pull objects from under their callers.
        if (World.Scenes.Count > MenuSceneIndex) World.Scenes.LoadScene(MenuSceneIndex);
    }

    private void SetJoystickVisible(bool visible) => moove?.joy?.SceneObject.SetActive(visible);
}
