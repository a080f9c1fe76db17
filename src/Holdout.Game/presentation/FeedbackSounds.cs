using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Game.Templates;

namespace Holdout.Game;

/// <summary>
/// The sounds of the HUD's and the shop's moments, one call per moment, played on the scene's UI source. Each names
/// the clip it plays in one place, so a moment gets a sound of its own by changing one line.
/// </summary>
public static class FeedbackSounds
{
    public static void Denied(Component from) => Play(from, SoundLibrary.DryFire, 0.7f);
    public static void Purchase(Component from) => Play(from, SoundLibrary.Pickup, 1f);
    public static void Heartbeat(Component from) => Play(from, SoundLibrary.Click, 0.45f);
    public static void CountdownTick(Component from) => Play(from, SoundLibrary.Click, 1.2f);
    public static void WaveStart(Component from) => Play(from, SoundLibrary.WaveStart, 1f);
    public static void WaveClear(Component from) => Play(from, SoundLibrary.Pickup, 0.8f);
    public static void BossArrives(Component from) => Play(from, SoundLibrary.WaveStart, 0.6f);
    public static void Victory(Component from) => Play(from, SoundLibrary.Victory, 1f);
    public static void Defeat(Component from) => Play(from, SoundLibrary.Defeat, 1f);

    private static void Play(Component from, AudioClip clip, float pitch)
    {
        var source = AudioManager.inst.In(from)?.uiAudioSource;
        if (source == null) return;
        source.Pitch = pitch;
        source.PlayOneShot(clip);
    }
}
