namespace Holdout.Engine.Audio;

/// <summary>A sound: mono PCM samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public const int DefaultSampleRate = 44100;

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)Samples.Length / SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
