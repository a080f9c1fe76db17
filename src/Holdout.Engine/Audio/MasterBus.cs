namespace Holdout.Engine.Audio;

/// <summary>
/// The last stage of the mix: the master volume, a fixed headroom, and a peak limiter under a ceiling below full
/// scale. Many sounds at once (a busy wave) add up past 1; instead of clipping, the limiter turns the whole mix
/// down at once and lets it back up over <see cref="ReleaseSeconds"/>, so what comes out never reaches the ceiling.
/// A mix that stays under the ceiling passes through untouched.
/// </summary>
public sealed class MasterBus
{
    /// <summary>The mix's level before the master volume: room for a few loud sounds to overlap before the limiter works.</summary>
    public const float Headroom = 0.4f;

    /// <summary>The loudest sample that leaves the bus: 1 dB under full scale.</summary>
    public const float Ceiling = 0.891f;

    public const float ReleaseSeconds = 0.12f;

    private readonly float release;
    private float gain = 1f;

    public MasterBus(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    /// <summary>0..1; applied before the limiter, so a low volume leaves the limiter idle.</summary>
    public float Volume { get; set => field = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); } = 1f;

    /// <summary>The limiter's gain now: 1 when idle, lower while it holds a loud passage down.</summary>
    public float Gain => gain;

    /// <summary>Samples so far that a plain sum at the master volume would have clipped: what the bus saved.</summary>
    public long SamplesOverFullScale { get; private set; }

    /// <summary>Samples so far that left the limiter turned down.</summary>
    public long SamplesLimited { get; private set; }

    /// <summary>Brings a block of mixed samples to the output's level, in place.</summary>
    public void Process(Span<float> samples)
    {
        var volume = Volume;
        var g = gain;
        long over = 0, limited = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var plain = samples[i] * volume;
            // A sample that is not a number (a broken clip) would poison the limiter's state for good.
            if (!float.IsFinite(plain)) plain = 0f;
            if (MathF.Abs(plain) >= 1f) over++;
            var x = plain * Headroom;
            var peak = MathF.Abs(x);
            var wanted = peak > Ceiling ? Ceiling / peak : 1f;
            if (wanted < g) g = wanted;
            else g += (wanted - g) * release;
            if (g < 0.999f) limited++;
            samples[i] = Math.Clamp(x * g, -Ceiling, Ceiling);
        }
        gain = g;
        SamplesOverFullScale += over;
        SamplesLimited += limited;
    }
}
