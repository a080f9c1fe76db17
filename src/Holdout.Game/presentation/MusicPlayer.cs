using Holdout.Engine.Audio;
using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>
/// Loops the scene's track from its start, fading it in with the scene. It plays as music, so it follows the music
/// volume, and it holds with the rest of the sound while the game is paused. <see cref="Duck"/> lowers it under a
/// moment that must be heard over it (the level's end).
/// </summary>
public sealed class MusicPlayer : Component
{
    public const float FadeInSeconds = 1.5f;

    /// <summary>The music's level while ducked.</summary>
    public const float DuckedVolume = 0.3f;

    public AudioClip? track;
    private AudioSource source = null!;
    private float faded;
    private float level = 1f;

    public AudioSource Source => source;

    protected override void OnCreate()
    {
        source = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        source.IsMusic = true;
        source.Loop = true;
    }

    protected override void BeforeFirstFrame()
    {
        if (track == null) return;
        source.Clip = track;
        source.Volume = 0f;
        source.Play();
    }

    /// <summary>Lowers the music to <see cref="DuckedVolume"/> for the rest of the scene.</summary>
    public void Duck() => level = DuckedVolume;

    /// <summary>Ducks the music of the scene <paramref name="from"/> is in, if it has any.</summary>
    public static void DuckIn(Component from) => from.SceneObject?.Scene?.FindObjectOfType<MusicPlayer>()?.Duck();

    protected override void Update()
    {
        faded += Time.DeltaTime;
        // The fade in and the duck both move the volume gently, never in one step.
        var wanted = Math.Min(level, Math.Clamp(faded / FadeInSeconds, 0f, 1f));
        source.Volume += Math.Clamp(wanted - source.Volume, -Time.DeltaTime * 2f, Time.DeltaTime * 2f);
    }
}
