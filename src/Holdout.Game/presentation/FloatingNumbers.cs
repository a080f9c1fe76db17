using System.Globalization;
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;

namespace Holdout.Game;

/// <summary>
/// Numbers that rise from where something happened and fade: the damage a hit did, over the enemy, and "+$N" where a
/// kill paid. Each kind can be switched off in the options. A fixed set of labels is reused, the oldest giving way
/// when all are up, so a crowd under fire costs no more than a few.
/// </summary>
public sealed class FloatingNumbers : Component
{
    public const float DamageSeconds = 0.75f, MoneySeconds = 1.1f;

    /// <summary>Reference pixels a number climbs over its life.</summary>
    public const float Rise = 90f;

    /// <summary>How far above the point hit, in world units, a number starts: over the head rather than in the chest.</summary>
    public const float LiftAbovePoint = 1.2f;

    public static readonly Color DamageColor = new(1f, 0.95f, 0.8f, 1f);
    public static readonly Color MoneyColor = new(1f, 0.84f, 0.32f, 1f);

    public static FloatingNumbers inst = null!;

    /// <summary>The reused labels, placed in the canvas by their pivot; built with the HUD.</summary>
    public Text[] labels = [];

    public int damageFontSize = 40, moneyFontSize = 50;

    private Vector3[] points = [];
    private float[] born = [];
    private float[] life = [];
    private int[] baseSize = [];
    private int next;
    private Canvas? canvas;

    // Digits are formatted once per value: a firefight shows the same few numbers again and again. The common ones
    // are made with the first level, so its first kills and hits make none in the middle of play, and the tables
    // are sized for all they keep, so a rare big number does not grow them then either.
    private const int TextsKept = 4096, TextsAhead = 1000;
    private static readonly Dictionary<int, string> DamageTexts = Ahead(money: false);
    private static readonly Dictionary<int, string> MoneyTexts = Ahead(money: true);

    private static Dictionary<int, string> Ahead(bool money)
    {
        var texts = new Dictionary<int, string>(TextsKept);
        for (var n = 0; n < TextsAhead; n++) TextOf(texts, n, money);
        return texts;
    }

    protected override void OnCreate()
    {
        inst = this;
        canvas = GetComponentInParent<Canvas>();
        points = new Vector3[labels.Length];
        born = new float[labels.Length];
        life = new float[labels.Length];
        baseSize = new int[labels.Length];
        foreach (var l in labels) l.SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null!;
    }

    /// <summary>Labels showing now.</summary>
    public int ShownCount
    {
        get
        {
            var n = 0;
            foreach (var l in labels) if (l.SceneObject.ActiveSelf) n++;
            return n;
        }
    }

    /// <summary>The damage of one hit, over the point hit, unless damage numbers are switched off.</summary>
    public void ShowDamage(Vector3 point, int damage)
    {
        if (!GameOptions.ReadBool(World.Settings, GameOptions.ShowDamageNumbers)) return;
        Show(point, TextOf(DamageTexts, damage, money: false), DamageColor, damageFontSize, DamageSeconds);
    }

    /// <summary>"+$N" where a kill paid, unless money pops are switched off.</summary>
    public void ShowMoney(Vector3 point, int amount)
    {
        if (!GameOptions.ReadBool(World.Settings, GameOptions.ShowMoneyPops)) return;
        Show(point, TextOf(MoneyTexts, amount, money: true), MoneyColor, moneyFontSize, MoneySeconds);
    }

    private static string TextOf(Dictionary<int, string> cache, int n, bool money)
    {
        if (cache.TryGetValue(n, out var s)) return s;
        s = money ? "+" + MoneyText.Format(n) : n.ToString(CultureInfo.InvariantCulture);
        if (cache.Count < TextsKept) cache[n] = s;
        return s;
    }

    private void Show(Vector3 point, string content, Color color, int fontSize, float seconds)
    {
        if (labels.Length == 0) return;
        var i = FreeLabel();
        var label = labels[i];
        label.Content = content;
        label.Color = color;
        label.FontSize = fontSize;
        points[i] = point + new Vector3(0, LiftAbovePoint, 0);
        born[i] = Time.Time;
        life[i] = seconds;
        baseSize[i] = fontSize;
        label.SceneObject.SetActive(true);
        Place(i, 0f);
    }

    /// <summary>A hidden label, or the one that has been up longest.</summary>
    private int FreeLabel()
    {
        var oldest = 0;
        for (var k = 0; k < labels.Length; k++)
        {
            var i = (next + k) % labels.Length;
            if (!labels[i].SceneObject.ActiveSelf)
            {
                next = (i + 1) % labels.Length;
                return i;
            }
            if (born[i] < born[oldest]) oldest = i;
        }
        next = (oldest + 1) % labels.Length;
        return oldest;
    }

    protected override void LateUpdate()
    {
        var now = Time.Time;
        for (var i = 0; i < labels.Length; i++)
        {
            var label = labels[i];
            if (!label.SceneObject.ActiveSelf) continue;
            var t = (now - born[i]) / life[i];
            if (t >= 1f)
            {
                label.SceneObject.SetActive(false);
                continue;
            }
            Place(i, t);
        }
    }

    /// <summary>Over its point, risen and faded by the share <paramref name="t"/> of its life; it pops large at first.</summary>
    private void Place(int i, float t)
    {
        var label = labels[i];
        var camera = Camera.MainOf(Scene);
        if (camera == null) return;
        var screen = camera.WorldToScreenPoint(points[i]);
        var p = new Vector2(screen.X, screen.Y);
        if (canvas != null) p = canvas.ScreenToCanvas(p);
        // Fast at first, then slowing: the number jumps off the hit and hangs a moment before it goes.
        var rise = 1f - (1f - t) * (1f - t);
        label.RectTransform.AnchoredPosition = p - new Vector2(0, Rise * rise);
        var pop = t < 0.12f ? 1.35f - t / 0.12f * 0.35f : 1f;
        label.FontSize = (int)MathF.Round(baseSize[i] * pop);
        var c = label.Color;
        var fade = t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f;
        label.Color = new Color(c.R, c.G, c.B, fade);
        label.Shadow = true;
        // Behind the camera there is nothing to show.
        if (screen.Z <= 0f) label.Color = new Color(c.R, c.G, c.B, 0f);
    }
}
