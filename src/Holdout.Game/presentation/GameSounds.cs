using Holdout.Engine.Audio;

namespace Holdout.Game;

/// <summary>
/// The game's own sounds, made once per run in code: hits, deaths, the empty click, the player's pain, the menu's
/// hover and click, and the shots of the weapons. Content names a clip by its <see cref="AudioClip.Name"/>.
/// </summary>
public static class GameSounds
{
    private static Dictionary<string, AudioClip>? byName;

    public static AudioClip[] EnemyImpacts => [Get("enemy_hit_1"), Get("enemy_hit_2"), Get("enemy_hit_3")];
    public static AudioClip[] EnemyDeaths => [Get("enemy_death_1"), Get("enemy_death_2")];
    public static AudioClip[] PlayerImpacts => [Get("player_hurt_1"), Get("player_hurt_2")];
    public static AudioClip DryFire => Get("dry_fire");
    public static AudioClip ButtonHover => Get("button_hover");
    public static AudioClip ButtonClick => Get("button_click");

    /// <summary>Every clip by name.</summary>
    public static IReadOnlyDictionary<string, AudioClip> All => byName ??= BuildAll();

    /// <summary>The clip of that name, or none.</summary>
    public static AudioClip? Find(string name) => All.TryGetValue(name, out var c) ? c : null;

    private static AudioClip Get(string name) => All[name];

    private static Dictionary<string, AudioClip> BuildAll()
    {
        var clips = new List<AudioClip>
        {
            // A wet thud: a low body under a short dull burst, a little different each time.
            Hit("enemy_hit_1", 11u, 150f),
            Hit("enemy_hit_2", 12u, 128f),
            Hit("enemy_hit_3", 13u, 172f),
            // A falling groan with a breathy tail.
            Death("enemy_death_1", 21u, 210f, 80f),
            Death("enemy_death_2", 22u, 170f, 70f),
            Hurt("player_hurt_1", 31u, 330f),
            Hurt("player_hurt_2", 32u, 290f),
            // The hammer falls on nothing: a dry tick and a tiny metallic ping.
            new SoundSynth(0.08f, 41u).Hiss(0.9f, 0.9f, 0.0005f, 0.006f, highPass: true)
                .Tone(2400f, 2200f, 0.25f, 0.0005f, 0.02f).Build("dry_fire", 0.7f),
            new SoundSynth(0.06f, 51u).Tone(1050f, 1250f, 0.5f, 0.004f, 0.02f).Build("button_hover", 0.35f),
            new SoundSynth(0.09f, 52u).Hiss(0.4f, 0.8f, 0.0005f, 0.004f, highPass: true)
                .Tone(900f, 620f, 0.7f, 0.001f, 0.03f).Build("button_click", 0.55f),
            Shot("pistol_shot", 61u, 0.30f, 0.045f, 170f),
            Shot("rifle_shot", 62u, 0.38f, 0.06f, 120f),
            Shot("burst_shot", 63u, 0.22f, 0.035f, 200f),
            Shot("shotgun_shot", 64u, 0.55f, 0.11f, 85f),
            new SoundSynth(0.45f, 65u).Tone(1400f, 180f, 0.8f, 0.002f, 0.12f, square: 0.3f)
                .Hiss(0.3f, 0.5f, 0.002f, 0.08f).Build("plasma_shot", 0.8f),
        };
        var map = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var c in clips) map.Add(c.Name, c);
        return map;
    }

    private static AudioClip Hit(string name, uint seed, float body) =>
        new SoundSynth(0.16f, seed).Hiss(0.8f, 0.25f, 0.001f, 0.03f).Tone(body, body * 0.6f, 0.9f, 0.001f, 0.045f).Build(name, 0.8f);

    private static AudioClip Death(string name, uint seed, float from, float to) =>
        new SoundSynth(0.6f, seed).Tone(from, to, 0.7f, 0.02f, 0.22f, square: 0.35f)
            .Tone(from * 1.5f, to * 1.5f, 0.25f, 0.03f, 0.18f).Hiss(0.35f, 0.15f, 0.05f, 0.2f).Build(name, 0.75f);

    private static AudioClip Hurt(string name, uint seed, float from) =>
        new SoundSynth(0.22f, seed).Tone(from, from * 0.62f, 0.75f, 0.006f, 0.07f, square: 0.25f)
            .Hiss(0.4f, 0.3f, 0.002f, 0.05f).Build(name, 0.8f);

    /// <summary>A gunshot: a bright crack, a short roar and a low punch; bigger guns ring longer and lower.</summary>
    private static AudioClip Shot(string name, uint seed, float seconds, float roar, float punch) =>
        new SoundSynth(seconds, seed).Hiss(1f, 0.95f, 0.0003f, 0.008f, highPass: true).Hiss(0.9f, 0.35f, 0.0005f, roar)
            .Tone(punch, punch * 0.5f, 0.9f, 0.0005f, roar * 0.8f).Build(name, 0.9f);
}
