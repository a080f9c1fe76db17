namespace Holdout.Engine.Audio;

/// <summary>
/// Where sounds go: the desktop's sound device. Without one (headless runs, tests, no device) sources still keep
/// their state and time, and nothing is heard.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts one voice of the clip for the source. The voice ends by itself at the clip's end unless it loops.</summary>
    void Play(AudioSource source, AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Stops every voice of the source.</summary>
    void Stop(AudioSource source);

    /// <summary>The master volume changed.</summary>
    void SetMasterVolume(float volume);

    /// <summary>The game paused or resumed: voices playing now hold where they are, and go on from there on resume.</summary>
    void SetPaused(bool paused) { }
}
