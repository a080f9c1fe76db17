using System.Collections;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Rendering;
using Holdout.Engine.Routines;
using Holdout.Engine.UI;

namespace Holdout.Game;

/// <summary>
/// The heads-up display of a level: health, money, ammunition, weapon icons, reload dial, wave countdown,
/// between-waves buttons and end text. It reads the player and the game flow and refreshes itself; the game flow,
/// the player and the firing call it for what it cannot see.
/// </summary>
public sealed class GameUI : Component
{
    public const string VictoryText = "Victory!";
    public const string DefeatText = "Game Over!";

    /// <summary>How far in front of the weapon, along the player's facing, the reload dial floats.</summary>
    public const float ReloadDialLead = 1.5f;

    /// <summary>Points the countdown's font grows with each number.</summary>
    public const int CountdownFontGrowth = 20;

    public Image healthBarSlider = null!;
    public Image healthBarBackground = null!;
    private bool flashingHealthBar;
    public Text playerMoneyText = null!;
    public SceneObject openShopButton = null!;
    public Image[] equippedWeaponIcons = [];

    /// <summary>One per weapon slot, beside its icon: shown round the equipped weapon's slot only.</summary>
    public Image[] equippedWeaponFrames = [];

    /// <summary>The equipped weapon's name, beside the ammunition.</summary>
    public Text? equippedWeaponName;
    public Text ammoInClipText = null!;
    public Text totalAmmoText = null!;
    public Image reloadDial = null!;
    private bool reloading;
    public Text waveText = null!;
    public Text waveCountdownText = null!;
    public SceneObject nextWaveButton = null!;
    public Text endGameText = null!;

    /// <summary>The panel of the seconds before the menu, which holds the end text.</summary>
    public EndPanel? endPanel;

    /// <summary>GO!, WAVE CLEARED, BOSS and the boss's bar.</summary>
    public WaveBanners? banners;

    public static GameUI inst = null!;

    /// <summary>The colour the health bar's background flashes to when the player loses health.</summary>
    public Color healthFlashColor = new(0.85f, 0.32f, 0.26f, 1f);

    /// <summary>Seconds the flash takes to fade back to the background's own colour.</summary>
    public float healthFlashSeconds = 0.3f;

    private static readonly WaitSeconds OneSecond = Wait.Seconds(1f);

    private Color backgroundColor;
    private float flashLeft;
    private int lastHp = int.MinValue;
    private int shownMoney = int.MinValue;
    private int shownClip = int.MinValue;
    private int shownReserve = int.MinValue;
    private Canvas? canvas;
    private Player? smoothedPlayer;
    private SmoothedPose? playerSmoothing;

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null!;
    }

    protected override void OnCreate()
    {
        inst = this;
        if (healthBarBackground != null) backgroundColor = healthBarBackground.Color;
        canvas = GetComponentInParent<Canvas>();
        // Made ahead, so the level's first reloads make none: an attempt to fire during a reload starts the dial
        // again beside the run still going, so a few run at once.
        while (spareDialRuns.Count < DialRunsAhead) spareDialRuns.Push(new ReloadDialRun(this));
    }

    protected override void BeforeFirstFrame()
    {
        // The health at the start is the baseline: only a later drop flashes the bar.
        if (Player.inst.In(this) is { } player) lastHp = player.curHp;
    }

    protected override void Update()
    {
        // The pad's A starts the next wave while its button shows and the shop is shut.
        if (Input.GetPadButtonDown(PadButton.A) && nextWaveButton != null && nextWaveButton.ActiveInHierarchy
            && ShopUI.inst.In(this)?.shopScreen.ActiveInHierarchy != true)
            OnNextWaveButton();

        var weapon = Player.inst.In(this)?.curWeapon;
        if (weapon != null)
        {
            // Labels change only when the numbers do, and write them out only when drawn: a steady HUD formats
            // nothing, and a headless one never does.
            if (weapon.curAmmoInClip != shownClip)
            {
                shownClip = weapon.curAmmoInClip;
                ammoInClipText.SetNumber("", shownClip);
            }
            if (weapon.curAmmo != shownReserve)
            {
                shownReserve = weapon.curAmmo;
                totalAmmoText.SetNumber("", shownReserve);
            }
        }

        if (flashingHealthBar)
        {
            flashLeft -= Time.DeltaTime;
            if (flashLeft <= 0f)
            {
                flashingHealthBar = false;
                healthBarBackground.Color = backgroundColor;
            }
            else
            {
                healthBarBackground.Color = Color.Lerp(backgroundColor, healthFlashColor, flashLeft / healthFlashSeconds);
            }
        }
    }

    protected override void FixedStep()
    {
        UpdateHealthBar();
        var player = Player.inst.In(this);
        if (player != null && player.money != shownMoney)
        {
            shownMoney = player.money;
            MoneyText.Show(playerMoneyText, shownMoney);
        }
    }

    protected override void LateUpdate()
    {
        if (!reloading) return;
        var player = Player.inst.In(this);
        var camera = Camera.MainOf(Scene);
        if (player?.weaponPos == null || camera == null) return;
        var point = player.weaponPos.Transform.Position + player.Transform.Forward * ReloadDialLead;
        // Where the weapon is drawn this frame, between the player's steps, which is also what the camera follows.
        if (SmoothingOf(player) is { IsActiveAndEnabled: true } smoothing) point = Vector3.Transform(point, smoothing.RenderDelta);
        reloadDial.RectTransform.AnchoredPosition = CanvasPoint(camera, point);
    }

    private SmoothedPose? SmoothingOf(Player player)
    {
        if (player != smoothedPlayer)
        {
            smoothedPlayer = player;
            playerSmoothing = player.GetComponent<SmoothedPose>();
        }
        return playerSmoothing;
    }

    /// <summary>
    /// Late updates run in the order components went live, and the camera rig rejoins that order behind the
    /// player's smoothing in its first frame. Rejoining when the dial comes up puts the dial's placement behind
    /// both, so the dial is placed where the camera shows the weapon this frame, not where it showed it the last.
    /// </summary>
    private void PlaceAfterTheCamera()
    {
        Enabled = false;
        Enabled = true;
    }

    /// <summary>Where a world point shows on the canvas, in reference pixels from its top left.</summary>
    private Vector2 CanvasPoint(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        var p = new Vector2(screen.X, screen.Y);
        return canvas != null ? canvas.ScreenToCanvas(p) : p;
    }

    /// <summary>Refreshes the health bar; a drop in health since the last refresh flashes its background.</summary>
    public void UpdateHealthBar()
    {
        var player = Player.inst.In(this);
        if (player == null) return;
        healthBarSlider.FillAmount = 1f / player.maxHp * player.curHp;
        if (player.curHp < lastHp && lastHp != int.MinValue && healthBarBackground != null)
        {
            flashingHealthBar = true;
            flashLeft = healthFlashSeconds;
            healthBarBackground.Color = healthFlashColor;
        }
        lastHp = player.curHp;
    }

    /// <summary>Shows the reload dial full and empties it over <paramref name="reloadTime"/> seconds.</summary>
    public void PlayReloadDialAnimation(float reloadTime)
    {
        if (!reloading) PlaceAfterTheCamera();
        var run = spareDialRuns.Count > 0 ? spareDialRuns.Pop() : new ReloadDialRun(this);
        run.Arm(reloadTime);
        RunRoutine(run);
    }

    // Finished dial runs, reused: the weapon reloads every few shots.
    private readonly Stack<ReloadDialRun> spareDialRuns = new();
    private const int DialRunsAhead = 8;

    /// <summary>
    /// <see cref="PlayReloadDialAnim"/> written out by hand, step for step, so that one object serves reload after
    /// reload. It goes back to the spares when it ends; one cut short by a deactivation is simply dropped.
    /// </summary>
    private sealed class ReloadDialRun(GameUI owner) : IEnumerator
    {
        private float rate;
        private int step;

        public object? Current => null;

        public void Arm(float reloadTime)
        {
            rate = 1f / reloadTime;
            step = 0;
        }

        public bool MoveNext()
        {
            var dial = owner.reloadDial;
            if (step == 0)
            {
                dial.SceneObject.SetActive(true);
                owner.reloading = true;
                dial.FillAmount = 1f;
                step = 1;
            }
            else if (step != 1) return false;
            if (dial.FillAmount == 0f)
            {
                dial.SceneObject.SetActive(false);
                owner.reloading = false;
                step = 2;
                owner.spareDialRuns.Push(this);
                return false;
            }
            dial.FillAmount = Approach.MoveTowards(dial.FillAmount, 0f, rate * owner.Time.DeltaTime);
            return true;
        }

        public void Reset() => step = 0;
    }

    private IEnumerator PlayReloadDialAnim(float reloadTime)
    {
        reloadDial.SceneObject.SetActive(true);
        reloading = true;
        reloadDial.FillAmount = 1f;
        var rate = 1f / reloadTime;
        while (true)
        {
            if (reloadDial.FillAmount == 0f)
            {
                reloadDial.SceneObject.SetActive(false);
                reloading = false;
                yield break;
            }
            reloadDial.FillAmount = Approach.MoveTowards(reloadDial.FillAmount, 0f, rate * Time.DeltaTime);
            yield return null;
        }
    }

    /// <summary>
    /// Shows one icon per carried weapon, the current one opaque and framed and the others half transparent; hides the
    /// rest; names the current weapon beside the ammunition.
    /// </summary>
    public void UpdateEquippedWeaponIcons()
    {
        var player = Player.inst.In(this);
        if (player == null) return;
        var weapons = player.weapons;
        var current = player.curWeapon;
        for (var i = 0; i < equippedWeaponIcons.Length; i++)
        {
            var icon = equippedWeaponIcons[i];
            var equipped = false;
            if (i < weapons.Count)
            {
                icon.SceneObject.SetActive(true);
                icon.Sprite = weapons[i].uiIcon as Sprite;
                equipped = current != null && weapons[i].id == current.id;
                icon.Color = new Color(1f, 1f, 1f, equipped ? 1f : 0.5f);
            }
            else
            {
                icon.SceneObject.SetActive(false);
            }
            if (i < equippedWeaponFrames.Length) equippedWeaponFrames[i].SceneObject.SetActive(equipped);
        }
        if (equippedWeaponName != null) equippedWeaponName.Content = current?.displayName ?? "";
    }

    /// <summary>Shows the coming wave's number and counts down from <paramref name="countdownFrom"/>, one number per second, growing the font.</summary>
    public IEnumerator SetWaveCountdownText(int countdownFrom)
    {
        waveCountdownText.SceneObject.SetActive(true);
        waveText.Content = Number(GameManager.inst.In(this)?.curWave ?? 0);
        banners?.OnCountdownStarted();
        var size = waveCountdownText.FontSize;
        var n = countdownFrom;
        while (n != 0)
        {
            waveCountdownText.Content = Number(n);
            FeedbackSounds.CountdownTick(this);
            n--;
            waveCountdownText.FontSize += CountdownFontGrowth;
            yield return OneSecond;
        }
        waveCountdownText.FontSize = size;
        waveCountdownText.SceneObject.SetActive(false);
        banners?.OnCountdownEnded();
    }

    public void SetEndGameText(bool win)
    {
        endGameText.SceneObject.SetActive(true);
        endGameText.Content = win ? VictoryText : DefeatText;
        banners?.OnLevelOver();
        endPanel.In(this)?.Show(win);
    }

    public void OnNextWaveButton()
    {
        nextWaveButton.SetActive(false);
        openShopButton.SetActive(false);
        GameManager.inst.In(this)?.SetNextWave();
    }

    /// <summary>Equips the player's weapon with that id; nothing when the player holds none.</summary>
    public void OnEquipWeapon(int weaponId)
    {
        var player = Player.inst.In(this);
        var weapon = player?.GetWeapon(weaponId);
        if (weapon != null) player!.EquipWeapon(weapon);
    }

    public void UpdateWaveText() => waveText.Content = Number(EnemySpawner.inst.In(this)?.nextWaveIndex ?? 0);

    private static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
