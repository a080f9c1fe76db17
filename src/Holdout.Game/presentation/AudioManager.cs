using System.Numerics;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>The game's common sound clips, the stored master volume, and one-shot playback with a slight random pitch.</summary>
public sealed class AudioManager : Component
{
    public const float MinPitch = 0.9f;
    public const float MaxPitch = 1.1f;

    public AudioClip[] enemyImpactSFX = [];
    public AudioClip[] enemyDeathSFX = [];
    public AudioClip dryFire = null!;
    public AudioClip[] playerImpactSFX = [];
    public AudioClip buttonHover = null!;
    public AudioClip buttonClick = null!;

    /// <summary>Template carrying an audio source, for sounds played at a position.</summary>
    public ObjectTemplate audioSourcePrefab = null!;

    /// <summary>Plays the button sounds.</summary>
    public AudioSource uiAudioSource = null!;

    public static AudioManager inst = null!;

    protected override void OnCreate() => inst = this;

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null!;
    }

    /// <summary>
    /// Applies the stored master volume, or stores the current one when none is stored yet, so the key exists from
    /// the first start on and a volume chosen in the menu holds in every later scene and after a restart.
    /// </summary>
    protected override void BeforeFirstFrame()
    {
        var settings = World.Settings;
        // A stored volume out of range (a file edited by hand) plays at the default, as the options screen shows it.
        if (settings.HasKey(MenuUI.VolumeKey)) World.Audio.Volume = GameOptions.Read(settings, GameOptions.Volume);
        else settings.SetFloat(MenuUI.VolumeKey, World.Audio.Volume);
        ApplyChannelVolumes(World);
    }

    /// <summary>The stored effects and music volumes, applied under the master volume.</summary>
    public static void ApplyChannelVolumes(World world)
    {
        world.Audio.EffectsVolume = GameOptions.Read(world.Settings, GameOptions.EffectsVolume);
        world.Audio.MusicVolume = GameOptions.Read(world.Settings, GameOptions.MusicVolume);
    }

    /// <summary>Plays the clip once on the source at a pitch drawn from 0.9..1.1.</summary>
    public void Play(AudioSource source, AudioClip clip) => Play(source, clip, true);

    /// <summary>Plays the clip once on the source, at a random pitch when <paramref name="changePitch"/> is set, else at pitch 1.</summary>
    public void Play(AudioSource source, AudioClip clip, bool changePitch)
    {
        source.Pitch = changePitch ? Random.Range(MinPitch, MaxPitch) : 1f;
        source.PlayOneShot(clip);
    }

    /// <summary>Plays the clip once at a world position on a pooled temporary source, returned when the clip ends.</summary>
    public void PlayWithExternalAudioSource(AudioClip clip, Vector3 pos)
    {
        var obj = Pool.Spawn(audioSourcePrefab, pos, Quaternion.Identity);
        obj.GetComponent<AudioSource>()!.PlayOneShot(clip);
        Pool.Destroy(obj, clip.Length);
    }
}
