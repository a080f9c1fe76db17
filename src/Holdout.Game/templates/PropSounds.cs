using Holdout.Engine.Audio;

namespace Holdout.Game.Templates;

/// <summary>
/// The blast and breakage sounds, synthesised once per run from a fixed seed so every run sounds the same.
/// Noise through a one-pole low-pass gives the body; short decaying partials give wood and metal their colour.
/// </summary>
public static class PropSounds
{
    private const int Rate = AudioClip.DefaultSampleRate;

    private static AudioClip? explosion, woodBreak, barrelBurst;

    /// <summary>A deep boom: a falling low thump under a roar that darkens as it fades.</summary>
    public static AudioClip Explosion => explosion ??= BuildExplosion();

    /// <summary>A crate giving way: three dry cracks and a rattle of splinters.</summary>
    public static AudioClip WoodBreak => woodBreak ??= BuildWoodBreak();

    /// <summary>A steel drum tearing open: a clang of inharmonic partials over a hiss.</summary>
    public static AudioClip BarrelBurst => barrelBurst ??= BuildBarrelBurst();

    private static AudioClip BuildExplosion()
    {
        var s = new float[(int)(Rate * 1.6f)];
        var noise = new Random(1201);
        float low = 0f, lower = 0f, phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var attack = MathF.Min(1f, t / 0.004f);
            // The filter closes over time: bright crack first, rumble last.
            var cutoff = 0.02f + 0.5f * MathF.Exp(-t * 9f);
            low += cutoff * ((float)(noise.NextDouble() * 2 - 1) - low);
            lower += 0.05f * (low - lower);
            var roar = (0.55f * low + 0.9f * lower) * MathF.Exp(-t * 2.6f);
            phase += 2f * MathF.PI * (38f + 70f * MathF.Exp(-t * 12f)) / Rate;
            var thump = MathF.Sin(phase) * MathF.Exp(-t * 5f);
            s[i] = Soft(attack * (1.3f * roar + 0.75f * thump));
        }
        return new AudioClip("explosion", s, Rate);
    }

    private static AudioClip BuildWoodBreak()
    {
        var s = new float[(int)(Rate * 0.55f)];
        var noise = new Random(802);
        float[] cracks = [0f, 0.045f, 0.11f];
        float band = 0f, prev = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var white = (float)(noise.NextDouble() * 2 - 1);
            // A crude band-pass: low-pass, then take the difference to drop the lowest rumble.
            var lp = band + 0.35f * (white - band);
            var bp = lp - prev;
            prev = band;
            band = lp;
            var env = 0f;
            foreach (var c in cracks)
                if (t >= c) env += MathF.Exp(-(t - c) * 55f);
            var rattle = 0.25f * MathF.Exp(-t * 9f) * (noise.NextDouble() < 0.02 ? 1f : 0.15f);
            var knock = MathF.Sin(2f * MathF.PI * 190f * t) * MathF.Exp(-t * 30f);
            s[i] = Soft(2.2f * bp * env + rattle * white + 0.5f * knock);
        }
        return new AudioClip("wood-break", s, Rate);
    }

    private static AudioClip BuildBarrelBurst()
    {
        var s = new float[(int)(Rate * 0.9f)];
        var noise = new Random(4407);
        (float freq, float decay, float gain)[] partials = [(212f, 6f, 0.5f), (537f, 8f, 0.35f), (1130f, 11f, 0.25f), (1847f, 15f, 0.15f)];
        var hiss = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var v = 0f;
            foreach (var (freq, decay, gain) in partials)
                v += gain * MathF.Sin(2f * MathF.PI * freq * t) * MathF.Exp(-t * decay);
            hiss += 0.6f * ((float)(noise.NextDouble() * 2 - 1) - hiss);
            v += 0.3f * hiss * MathF.Exp(-t * 7f);
            s[i] = Soft(v * MathF.Min(1f, t / 0.002f));
        }
        return new AudioClip("barrel-burst", s, Rate);
    }

    /// <summary>Soft clipping keeps peaks in -1..1 without the harshness of a hard clip.</summary>
    private static float Soft(float x) => MathF.Tanh(x);
}
