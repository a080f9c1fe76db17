using Holdout.Engine.Audio;

namespace Holdout.Game;

/// <summary>
/// A few sound-making pieces for the game's clips: a seeded noise source, sweeping tones and envelopes, mixed
/// sample by sample into a buffer. Deterministic, so every run of the game sounds the same.
/// </summary>
internal sealed class SoundSynth
{
    public const int Rate = AudioClip.DefaultSampleRate;

    private readonly float[] samples;
    private uint noise;

    public SoundSynth(float seconds, uint seed)
    {
        samples = new float[Math.Max(1, (int)(seconds * Rate))];
        noise = seed | 1u;
    }

    public int Length => samples.Length;

    /// <summary>White noise in -1..1 (xorshift).</summary>
    public float Noise()
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return noise / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>Adds a tone whose frequency glides exponentially from <paramref name="from"/> to <paramref name="to"/> Hz, shaped by an attack and an exponential decay.</summary>
    public SoundSynth Tone(float from, float to, float gain, float attack, float decay, float start = 0f, float length = float.MaxValue, float square = 0f)
    {
        var phase = 0f;
        var first = (int)(start * Rate);
        var last = (int)Math.Min(samples.Length, first + Math.Min(length, 1e4f) * Rate);
        var span = Math.Max(1, last - first);
        for (var i = first; i < last; i++)
        {
            var t = (float)(i - first) / Rate;
            var f = from * MathF.Pow(to / from, (float)(i - first) / span);
            phase += 2f * MathF.PI * f / Rate;
            var s = MathF.Sin(phase);
            // A touch of squareness gives a tone some bite.
            if (square > 0f) s = (1f - square) * s + square * MathF.Sign(s);
            samples[i] += gain * s * Envelope(t, attack, decay);
        }
        return this;
    }

    /// <summary>Adds noise through a one-pole low-pass (<paramref name="brightness"/> 0..1) with an attack and an exponential decay.</summary>
    public SoundSynth Hiss(float gain, float brightness, float attack, float decay, float start = 0f, bool highPass = false)
    {
        var low = 0f;
        var first = (int)(start * Rate);
        for (var i = first; i < samples.Length; i++)
        {
            var t = (float)(i - first) / Rate;
            var white = Noise();
            low += brightness * (white - low);
            var s = highPass ? white - low : low;
            samples[i] += gain * s * Envelope(t, attack, decay);
        }
        return this;
    }

    private static float Envelope(float t, float attack, float decay)
    {
        var rise = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        return rise * MathF.Exp(-t / MathF.Max(decay, 1e-4f));
    }

    /// <summary>Soft-clips, fades the last few milliseconds to silence (no click at the end) and makes the clip.</summary>
    public AudioClip Build(string name, float peak = 0.9f)
    {
        var max = 0f;
        for (var i = 0; i < samples.Length; i++) max = MathF.Max(max, MathF.Abs(samples[i]));
        var scale = max > 0f ? peak / MathF.Max(max, peak) : 1f;
        var tail = Math.Min(samples.Length, Rate / 200);
        for (var i = 0; i < samples.Length; i++)
        {
            var s = MathF.Tanh(samples[i] * scale * 1.2f) / MathF.Tanh(1.2f);
            var left = samples.Length - 1 - i;
            if (left < tail) s *= (float)left / tail;
            samples[i] = s;
        }
        return new AudioClip(name, samples, Rate);
    }
}
