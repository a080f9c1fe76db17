namespace Holdout.Engine.Audio;

/// <summary>
/// The master volume, the channel volumes and the sound output of one world. Each world owns its own, so a fresh
/// world (each test) starts at full volume with no output, whatever another one set.
/// </summary>
public sealed class AudioListener
{
    private float volume = 1f;
    private IAudioOutput? output;

    /// <summary>The master volume, 0 (silent) to 1 (full); it reaches the output at once.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Clamp01(value);
            output?.SetMasterVolume(volume);
        }
    }

    /// <summary>
    /// The volume of one kind of sound, 0..1, under the master volume: sources marked as music follow the music
    /// volume, every other one the effects volume. It applies to sounds started after the change.
    /// </summary>
    public float EffectsVolume { get; set => field = Clamp01(value); } = 1f;

    /// <inheritdoc cref="EffectsVolume"/>
    public float MusicVolume { get; set => field = Clamp01(value); } = 1f;

    public float ChannelVolume(bool music) => music ? MusicVolume : EffectsVolume;

    /// <summary>The host plugs its sound device in here; null for silence.</summary>
    public IAudioOutput? Output
    {
        get => output;
        set
        {
            output = value;
            output?.SetMasterVolume(volume);
        }
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}
