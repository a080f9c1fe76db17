using Holdout.Engine.Core;
using Holdout.Game.Templates;

namespace Holdout.Game;

/// <summary>
/// The sounds of the game's moments, one call per moment, played on the scene's UI source. Each plays the cue named
/// after its moment (see <see cref="CueSounds"/>), so a moment's sound changes in one place.
/// </summary>
public static class FeedbackSounds
{
    public static void Denied(Component from) => Play(from, CueSounds.Denied);
    public static void Purchase(Component from) => Play(from, CueSounds.Purchase);
    public static void Heartbeat(Component from) => Play(from, CueSounds.Heartbeat);
    public static void CountdownTick(Component from) => Play(from, CueSounds.CountdownTick);
    public static void WaveStart(Component from) => Play(from, CueSounds.WaveStart);
    public static void WaveClear(Component from) => Play(from, CueSounds.WaveClear);
    public static void BossArrives(Component from) => Play(from, CueSounds.Boss);
    public static void Reload(Component from) => Play(from, CueSounds.Reload);
    // The level's end is heard over its music.
    public static void Victory(Component from) { MusicPlayer.DuckIn(from); Play(from, CueSounds.Victory); }
    public static void Defeat(Component from) { MusicPlayer.DuckIn(from); Play(from, CueSounds.Defeat); }

    public static void PickedUp(Component from, PickupType type) => Play(from, type switch
    {
        PickupType.Health => CueSounds.PickupHealth,
        PickupType.Ammo => CueSounds.PickupAmmo,
        _ => CueSounds.PickupWeapon,
    });

    private static void Play(Component from, string cue)
    {
        var source = AudioManager.inst.In(from)?.uiAudioSource;
        if (source == null) return;
        source.Pitch = 1f;
        source.PlayOneShot(CueSounds.Get(cue));
    }
}
