namespace Holdout.Engine.Audio;

/// <summary>
/// The little building blocks the game's sounds are made of: seeded noise, oscillators with gliding pitch, simple
/// filters and envelopes, mixed into mono clips. Everything is deterministic, so a sound is the same every run.
/// </summary>
public sealed class SoundSynth
{
    public const int Rate = AudioClip.DefaultSampleRate;

    private uint state;

    public SoundSynth(uint seed) => state = seed == 0 ? 0x1234567u : seed;

    /// <summary>White noise in -1..1.</summary>
    public float Noise()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    public static float Time(int i) => (float)i / Rate;

    /// <summary>Rises over <paramref name="attack"/> seconds, then falls by e every <paramref name="decay"/> seconds.</summary>
    public static float Envelope(float t, float attack, float decay) =>
        (attack > 0 && t < attack ? t / attack : 1f) * MathF.Exp(-MathF.Max(0f, t - attack) / MathF.Max(1e-4f, decay));

    /// <summary>A pitch that glides exponentially from <paramref name="from"/> to <paramref name="to"/> Hz over <paramref name="seconds"/>.</summary>
    public static float Glide(float t, float from, float to, float seconds) =>
        t >= seconds ? to : from * MathF.Pow(to / from, t / seconds);

    /// <summary>Oscillator phase, carried by the caller, advanced by one sample at <paramref name="hz"/>.</summary>
    public static float Advance(ref float phase, float hz)
    {
        phase += hz / Rate;
        phase -= MathF.Floor(phase);
        return phase;
    }

    public static float Sine(float phase) => MathF.Sin(phase * MathF.Tau);
    public static float Saw(float phase) => phase * 2f - 1f;
    public static float Square(float phase, float duty = 0.5f) => phase < duty ? 1f : -1f;
    public static float Triangle(float phase) => 1f - 4f * MathF.Abs(phase - 0.5f);

    /// <summary>One-pole low-pass: <paramref name="k"/> 0..1, higher is brighter.</summary>
    public static float LowPass(ref float memory, float input, float k)
    {
        memory += Math.Clamp(k, 0f, 1f) * (input - memory);
        return memory;
    }

    /// <summary>A gentle limiter: keeps peaks under 1 without the hard edge of clipping.</summary>
    public static float Soft(float x) => MathF.Tanh(x);

    /// <summary>Evens the loudness of a clip: its peak becomes <paramref name="peak"/>, and the last milliseconds fade out.</summary>
    public static AudioClip Finish(string name, float[] samples, float peak = 0.9f)
    {
        var max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        var gain = max > 1e-6f ? peak / max : 0f;
        var fade = Math.Min(samples.Length, Rate / 200);
        for (var i = 0; i < samples.Length; i++)
        {
            var tail = samples.Length - i;
            samples[i] *= gain * (tail < fade ? (float)tail / fade : 1f);
        }
        return new AudioClip(name, samples, Rate);
    }
}
