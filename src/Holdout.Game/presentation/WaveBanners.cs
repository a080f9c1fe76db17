using System.Globalization;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Holdout.Game.Scenes;

namespace Holdout.Game;

/// <summary>
/// The big words of a level: "GO!" as the countdown ends, "WAVE CLEARED" with what the wave paid, "BOSS" as a boss
/// comes in, and the boss's health bar while it lives. One banner shows at a time; a new one replaces it.
/// </summary>
public sealed class WaveBanners : Component
{
    public const string GoText = "GO!", ClearedText = "WAVE CLEARED", BossText = "BOSS";

    /// <summary>Seconds each banner stays up, fading over its last quarter.</summary>
    public const float GoSeconds = 1f, ClearedSeconds = 2.5f, BossSeconds = 2.5f;

    public Text banner = null!;
    public Text subline = null!;
    public SceneObject bossBar = null!;
    public Image bossFill = null!;
    public Text bossName = null!;

    public Color goColor = new(0.55f, 0.95f, 0.5f, 1f);
    public Color clearedColor = new(1f, 0.84f, 0.32f, 1f);
    public Color bossColor = new(0.95f, 0.32f, 0.26f, 1f);

    private float shownAt;
    private float seconds;
    private int baseFontSize;
    private int moneyAtWaveStart;
    private Enemy? boss;

    /// <summary>The banner's words while one shows, else empty.</summary>
    public string Showing => banner != null && banner.SceneObject.ActiveSelf ? banner.Content : "";

    /// <summary>The boss whose bar shows, or none.</summary>
    public Enemy? TrackedBoss => boss;

    protected override void OnCreate()
    {
        baseFontSize = banner.FontSize;
        banner.SceneObject.SetActive(false);
        subline.SceneObject.SetActive(false);
        bossBar.SetActive(false);
    }

    /// <summary>A wave's countdown began: what it pays is counted from here.</summary>
    public void OnCountdownStarted() => moneyAtWaveStart = LevelStats.inst.In(this)?.Record.MoneyEarned ?? 0;

    /// <summary>The countdown's last number has gone.</summary>
    public void OnCountdownEnded()
    {
        Show(GoText, "", goColor, GoSeconds);
        FeedbackSounds.WaveStart(this);
    }

    /// <summary>A wave ended and another is to come.</summary>
    public void OnWaveCleared()
    {
        var earned = (LevelStats.inst.In(this)?.Record.MoneyEarned ?? 0) - moneyAtWaveStart;
        Show(ClearedText, "+" + MoneyText.Format(Math.Max(0, earned)), clearedColor, ClearedSeconds);
        FeedbackSounds.WaveClear(this);
    }

    /// <summary>The level is over: the end panel takes the middle of the screen, and the boss bar goes.</summary>
    public void OnLevelOver()
    {
        banner.SceneObject.SetActive(false);
        subline.SceneObject.SetActive(false);
        boss = null;
        bossBar.SetActive(false);
    }

    private void Show(string words, string sub, Color color, float duration)
    {
        banner.Content = words;
        banner.Color = color;
        banner.FontSize = baseFontSize;
        banner.SceneObject.SetActive(true);
        subline.Content = sub;
        subline.SceneObject.SetActive(sub.Length > 0);
        shownAt = Time.Time;
        seconds = duration;
    }

    protected override void Update()
    {
        WatchBoss();
        if (!banner.SceneObject.ActiveSelf) return;
        var t = (Time.Time - shownAt) / seconds;
        if (t >= 1f)
        {
            banner.SceneObject.SetActive(false);
            subline.SceneObject.SetActive(false);
            return;
        }
        // Slams in large, settles, and fades over its last quarter.
        banner.FontSize = (int)MathF.Round(baseFontSize * (t < 0.08f ? 1.5f - t / 0.08f * 0.5f : 1f));
        var alpha = t < 0.75f ? 1f : 1f - (t - 0.75f) / 0.25f;
        var c = banner.Color;
        banner.Color = new Color(c.R, c.G, c.B, alpha);
        var s = subline.Color;
        subline.Color = new Color(s.R, s.G, s.B, alpha);
    }

    private void WatchBoss()
    {
        var released = EnemySpawner.inst.In(this)?.CurrentBoss;
        if (released != null && released != boss && released.state != EnemyState.Dead && GameManager.inst.In(this)?.waveInProgress == true)
        {
            boss = released;
            bossName.Content = BossName(released);
            bossBar.SetActive(true);
            Show(BossText, "", bossColor, BossSeconds);
            FeedbackSounds.BossArrives(this);
        }
        if (boss == null) return;
        if (boss.state == EnemyState.Dead || !boss.SceneObject.ActiveInHierarchy)
        {
            boss = null;
            bossBar.SetActive(false);
            return;
        }
        bossFill.FillAmount = boss.maxHp > 0 ? Math.Clamp((float)boss.curHp / boss.maxHp, 0f, 1f) : 0f;
    }

    /// <summary>"Enemy_Warlord" reads as WARLORD.</summary>
    private static string BossName(Enemy enemy)
    {
        var name = enemy.SceneObject.Name;
        var cut = name.IndexOf('(');
        if (cut > 0) name = name[..cut];
        name = name.Trim();
        if (name.StartsWith("Enemy_", StringComparison.Ordinal)) name = name["Enemy_".Length..];
        return name.Length > 0 ? name.Replace('_', ' ').ToUpper(CultureInfo.InvariantCulture) : BossText;
    }
}
