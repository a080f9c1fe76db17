using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;

namespace Holdout.Game;

/// <summary>
/// When the player's health runs low, the screen's edge glows red in time with a heartbeat that quickens as health
/// falls; it goes as soon as health is back above the line, or when the player is dead.
/// </summary>
public sealed class LowHealthWarning : Component
{
    /// <summary>At or below this share of full health the warning is on.</summary>
    public const float Threshold = 0.3f;

    /// <summary>Seconds between beats just under the line, and near death.</summary>
    public const float SlowBeat = 1.0f, FastBeat = 0.55f;

    /// <summary>The red edge over the whole screen; its alpha carries the beat.</summary>
    public Image edge = null!;

    private float nextBeat;
    private float lastBeat = float.NegativeInfinity;
    private bool on;
    private int beats;

    public bool IsOn => on;

    /// <summary>Beats heard since the level began.</summary>
    public int Beats => beats;

    private static Sprite? edgeSprite;

    /// <summary>Clear in the middle, red towards the edges and deepest in the corners.</summary>
    public static Sprite EdgeSprite => edgeSprite ??= new SpritePainter(96, 96).Fill(_ => -4f, p =>
    {
        var d = (p - new Vector2(48, 48)) / 48f;
        var r = d.Length();
        var t = Math.Clamp((r - 0.55f) / 0.6f, 0f, 1f);
        return new Color(0.85f, 0.04f, 0.03f, t * t * (3 - 2 * t));
    }).ToSprite("lowHealthEdge");

    protected override void OnCreate()
    {
        edge.Sprite = EdgeSprite;
        edge.RaycastTarget = false;
        edge.SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        var player = Player.inst.In(this);
        var share = player != null && player.maxHp > 0 ? (float)player.curHp / player.maxHp : 1f;
        var low = player != null && player.state != PlayerState.Dead && player.curHp > 0 && share <= Threshold;
        if (low != on)
        {
            on = low;
            edge.SceneObject.SetActive(on);
            nextBeat = Time.Time;
        }
        if (!on) return;

        var now = Time.Time;
        if (now >= nextBeat)
        {
            lastBeat = now;
            beats++;
            FeedbackSounds.Heartbeat(this);
            var depth = Math.Clamp(share / Threshold, 0f, 1f);
            nextBeat = now + FastBeat + (SlowBeat - FastBeat) * depth;
        }
        // A quick swell on each beat over a steady glow.
        var since = now - lastBeat;
        var pulse = since < 0.35f ? 1f - since / 0.35f : 0f;
        edge.Color = new Color(1f, 1f, 1f, 0.45f + 0.55f * pulse);
    }
}
