using Holdout.Engine.Audio;
using static Holdout.Engine.Audio.SoundSynth;

namespace Holdout.Game.Templates;

/// <summary>
/// A loop of music being written: a fixed number of beats at a tempo, and the instruments that play notes into it.
/// A note that rings past the loop's end carries on at its start, so the loop plays round without a seam.
/// </summary>
public sealed class MusicScore
{
    private readonly float[] samples;
    private readonly float beat;
    private readonly SoundSynth noise;

    public MusicScore(float bpm, int beats, uint seed)
    {
        beat = Rate * 60f / bpm;
        samples = new float[(int)MathF.Round(beat * beats)];
        noise = new SoundSynth(seed);
    }

    /// <summary>The pitch <paramref name="semitones"/> away from A 440.</summary>
    public static float Hz(float semitones) => 440f * MathF.Pow(2f, semitones / 12f);

    /// <summary>A soft held chord tone: two slightly detuned saws, darkened, rising and dying slowly.</summary>
    public void Pad(float at, float beats, float hz, float level)
    {
        float a = 0, b = 0, lp = 0;
        var seconds = beats * beat / Rate;
        Write(at, beats + 2f, t =>
        {
            var env = MathF.Min(1f, t / 0.5f) * (t < seconds ? 1f : MathF.Exp(-(t - seconds) / 0.35f));
            var tone = Saw(Advance(ref a, hz * 1.003f)) + Saw(Advance(ref b, hz * 0.997f));
            return LowPass(ref lp, tone, 0.04f) * env * level;
        });
    }

    /// <summary>A plucked bass note; <paramref name="bright"/> 0..1 opens its filter.</summary>
    public void Bass(float at, float beats, float hz, float level, float bright = 0.2f)
    {
        float a = 0, b = 0, lp = 0;
        var seconds = beats * beat / Rate;
        Write(at, beats + 0.5f, t =>
        {
            var env = Envelope(t, 0.004f, 0.12f + seconds * 0.5f) * (t < seconds ? 1f : MathF.Exp(-(t - seconds) / 0.03f));
            var tone = 0.6f * Saw(Advance(ref a, hz)) + 0.4f * Square(Advance(ref b, hz * 0.5f));
            return LowPass(ref lp, tone, 0.03f + 0.2f * bright * MathF.Exp(-t * 8f)) * env * level;
        });
    }

    /// <summary>A short bell-like pluck, for arpeggios and tunes.</summary>
    public void Pluck(float at, float beats, float hz, float level)
    {
        float a = 0, b = 0;
        Write(at, beats + 1f, t => (0.7f * Triangle(Advance(ref a, hz)) + 0.3f * Sine(Advance(ref b, hz * 2f))) * Envelope(t, 0.003f, 0.18f) * level);
    }

    /// <summary>A metal strike: a hard square that rings briefly.</summary>
    public void Clank(float at, float hz, float level)
    {
        float a = 0, b = 0, lp = 0;
        Write(at, 1f, t => LowPass(ref lp, Square(Advance(ref a, hz)) + Square(Advance(ref b, hz * 1.41f)), 0.3f) * Envelope(t, 0.001f, 0.05f) * level);
    }

    public void Kick(float at, float level)
    {
        float a = 0;
        Write(at, 1f, t => Sine(Advance(ref a, Glide(t, 130f, 45f, 0.09f))) * Envelope(t, 0.002f, 0.13f) * level);
    }

    public void Snare(float at, float level)
    {
        float a = 0, lp = 0;
        var synth = noise;
        Write(at, 1f, t => (0.7f * LowPass(ref lp, synth.Noise(), 0.5f) * Envelope(t, 0.001f, 0.07f)
                            + 0.4f * Sine(Advance(ref a, 190f)) * Envelope(t, 0.001f, 0.04f)) * level);
    }

    public void Hat(float at, float level)
    {
        float lp = 0;
        var synth = noise;
        Write(at, 0.5f, t =>
        {
            var n = synth.Noise();
            return (n - LowPass(ref lp, n, 0.5f)) * Envelope(t, 0.0005f, 0.015f) * level;
        });
    }

    /// <summary>The finished loop at an even level, without the end fade a one-shot gets: it must run on into its start.</summary>
    public AudioClip Finish(string name, float peak)
    {
        var max = 0f;
        foreach (var s in samples) max = MathF.Max(max, MathF.Abs(s));
        var gain = max > 1e-6f ? peak / max : 0f;
        for (var i = 0; i < samples.Length; i++) samples[i] = Soft(samples[i] * gain * 1.2f) / 1.2f;
        return new AudioClip(name, samples, Rate);
    }

    /// <summary>Adds <paramref name="sound"/> (a function of the time since the note began) from beat <paramref name="at"/> for <paramref name="beats"/> beats.</summary>
    private void Write(float at, float beats, Func<float, float> sound)
    {
        var start = (int)(at * beat);
        var count = Math.Min(samples.Length, (int)(beats * beat));
        for (var i = 0; i < count; i++) samples[(start + i) % samples.Length] += sound(Time(i));
    }
}
