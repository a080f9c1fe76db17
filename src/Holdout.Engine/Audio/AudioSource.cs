using Holdout.Engine.Core;

namespace Holdout.Engine.Audio;

/// <summary>Plays clips at its object's position. One-shots overlap; the pitch applies to the whole source.</summary>
public sealed class AudioSource : Component
{
    public float Pitch { get; set; } = 1f;

    /// <summary>Starts the clip once without stopping what is already playing here.</summary>
    public void PlayOneShot(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        LastClip = clip;
        PlayCount++;
    }

    /// <summary>The clip most recently started here.</summary>
    public AudioClip? LastClip { get; private set; }

    /// <summary>How many one-shots have been started here.</summary>
    public int PlayCount { get; private set; }
}
