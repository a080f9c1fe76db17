using Holdout.Engine.Audio;
using Holdout.Engine.Core;

namespace Holdout.Game;

/// <summary>
/// Loops the scene's track from its start, fading it in with the scene. It plays as music, so it follows the music
/// volume, and it holds with the rest of the sound while the game is paused.
/// </summary>
public sealed class MusicPlayer : Component
{
    public const float FadeInSeconds = 1.5f;

    public AudioClip? track;
    private AudioSource source = null!;
    private float faded;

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

    protected override void Update()
    {
        if (faded >= FadeInSeconds) return;
        faded += Time.DeltaTime;
        source.Volume = Math.Clamp(faded / FadeInSeconds, 0f, 1f);
    }
}
