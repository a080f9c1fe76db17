using Holdout.Engine.Core;

namespace Holdout.Engine.Audio;

/// <summary>
/// Plays clips. <see cref="PlayOneShot"/> starts a clip on top of whatever already plays here; <see cref="Play"/>
/// restarts <see cref="Clip"/> alone. <see cref="Pitch"/> applies to the whole source, voices already playing
/// included, and scales both the speed and the time a voice takes. The source keeps the end time of what it
/// plays in game time, so <see cref="IsPlaying"/> is right in headless runs too.
/// </summary>
public sealed class AudioSource : Component
{
    private float pitch = 1f;
    private float volume = 1f;
    private double busyUntil;

    public AudioClip? Clip { get; set; }

    /// <summary>Speed and tone, 1 = as recorded. Held above 0.01.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Max(0.01f, value);
    }

    /// <summary>0..1, times the master volume.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Loop { get; set; }

    /// <summary>Music follows the music volume; everything else is an effect and follows the effects volume.</summary>
    public bool IsMusic { get; set; }

    /// <summary>Plays <see cref="Clip"/> each time the object is activated.</summary>
    public bool PlayOnActivate { get; set; }

    /// <summary>Silences the source without stopping its clock.</summary>
    public bool Mute { get; set; }

    /// <summary>Whether something started here is still sounding.</summary>
    public bool IsPlaying => SceneObject?.Scene != null && (looping || Time.TimeAsDouble < busyUntil);

    private bool looping;

    /// <summary>The clip most recently started here.</summary>
    public AudioClip? LastClip { get; private set; }

    /// <summary>How many clips have been started here.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Starts the clip once without stopping what is already playing here.</summary>
    public void PlayOneShot(AudioClip clip) => PlayOneShot(clip, 1f);

    /// <summary>Starts the clip once at a volume scale, on top of what plays here.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Start(clip, volume * Math.Clamp(volumeScale, 0f, 1f), false);
    }

    /// <summary>Stops what plays here and plays <see cref="Clip"/> from its start.</summary>
    public void Play()
    {
        if (Clip == null) return;
        Stop();
        Start(Clip, volume, Loop);
    }

    public void Stop()
    {
        busyUntil = 0;
        looping = false;
        if (SceneObject?.Scene is { } scene) scene.World.Audio.Output?.Stop(this);
    }

    protected override void OnActivate()
    {
        if (PlayOnActivate) Play();
    }

    protected override void OnDeactivate() => Stop();

    private void Start(AudioClip clip, float vol, bool loop)
    {
        LastClip = clip;
        PlayCount++;
        var scene = SceneObject?.Scene;
        if (scene == null) return;
        var now = scene.World.Clock.TimeAsDouble;
        if (loop) looping = true;
        else busyUntil = Math.Max(busyUntil, now + clip.Length / pitch);
        if (!Mute) scene.World.Audio.Output?.Play(this, clip, vol * scene.World.Audio.ChannelVolume(IsMusic), pitch, loop);
    }
}
