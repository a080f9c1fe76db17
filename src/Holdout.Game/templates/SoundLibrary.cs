/*
 * Computes sound effects sample by sample and hands them out through a cache keyed by clip name. A
 * public member asks Get for its name; on a miss Get runs the matching builder, which fills a
 * buffer using the SoundSynth helpers and passes it to Finish with a peak level. Hits and deaths
 * take a variant number, wrapped into range, that shifts the pitch and becomes part of the name.
 * Content reaches those three by string through FindSet, which returns the whole set of variants.
 * Knock and Notes are shared recipes behind the click and the tunes.
 */
using Holdout.Engine.Audio;
using static Holdout.Engine.Audio.SoundSynth;

namespace Holdout.Game.Templates;

/// <summary>
/// The game's sounds besides the weapons' shots (see <see cref="WeaponSounds"/>), synthesised on first use and
/// kept: hits, deaths, the explosion, the dry click of an empty weapon, the interface's hover and click, pickups,
/// and the wave, victory and defeat cues.
/// Sounds that repeat a lot come in variants, so a fight does not sound like a loop.
/// </summary>
public static class SoundLibrary
{
    /// <summary>
    /// Sets both the range Wrap folds into and the length of the arrays All returns. The builders
    /// derive pitch from the variant number, so check their formulas before raising it.
    /// </summary>
    public const int Variants = 3;

    /// <summary>
    /// Read and written only under the lock in Get. The name alone is the key: two sounds given the
    /// same name would both play whichever was built first.
    /// </summary>
    private static readonly Dictionary<string, AudioClip> Cache = new();

    // The sounds content can name, each a set of variants.
    private static readonly Dictionary<string, Func<int, AudioClip>> Sets = new(StringComparer.Ordinal)
    {
        ["enemy_impact"] = EnemyImpact,
        ["enemy_death"] = EnemyDeath,
        ["player_impact"] = PlayerImpact,
    };

    /// <summary>
    /// The keys FindSet accepts, matched with case.
    /// </summary>
    public static IEnumerable<string> SetNames => Sets.Keys;

    /// <summary>The variants of the sound content names so; none for a name no sound has.</summary>
    public static AudioClip[]? FindSet(string name) => Sets.TryGetValue(name, out var sound) ? All(sound) : null;

    /// <summary>A bullet striking an enemy; <paramref name="variant"/> picks one of <see cref="Variants"/>.</summary>
    public static AudioClip EnemyImpact(int variant = 0) => Get("enemy-impact-" + Wrap(variant), () => BuildImpact(Wrap(variant)));

    /// <summary>
    /// The key and the builder get the same wrapped number, so variants 1 and 4 share the clip
    /// "enemy-death-1".
    /// </summary>
    public static AudioClip EnemyDeath(int variant = 0) => Get("enemy-death-" + Wrap(variant), () => BuildDeath(Wrap(variant)));

    public static AudioClip PlayerImpact(int variant = 0) => Get("player-impact-" + Wrap(variant), () => BuildHurt(Wrap(variant)));

    /// <summary>The variants of a sound, for the arrays a caller draws from.</summary>
    public static AudioClip[] All(Func<int, AudioClip> sound)
    {
        // The array is new on each call, so a caller may reorder it; the clips from the named sets
        // are the cached ones.
        var clips = new AudioClip[Variants];
        for (var i = 0; i < Variants; i++) clips[i] = sound(i);
        return clips;
    }

    public static AudioClip Explosion => Get("explosion", BuildExplosion);
    public static AudioClip DryFire => Get("dry-fire", BuildDryFire);
    public static AudioClip Hover => Get("hover", BuildHover);
    public static AudioClip Click => Get("click", BuildClick);
    public static AudioClip Pickup => Get("pickup", BuildPickup);
    public static AudioClip WaveStart => Get("wave-start", BuildWaveStart);
    public static AudioClip Victory => Get("victory", BuildVictory);
    public static AudioClip Defeat => Get("defeat", BuildDefeat);
    public static AudioClip Reload => Get("reload", BuildReload);

    /// <summary>
    /// The remainder keeps the sign of its left side in C#, hence the second pass: -1 gives -1,
    /// then 2, and 2 stays 2; 4 gives 1.
    /// </summary>
    private static int Wrap(int variant) => ((variant % Variants) + Variants) % Variants;

    internal static AudioClip Get(string name, Func<AudioClip> build)
    {
        // The lock is held while building, so two threads asking for one name cannot build it
        // twice, though a slow build also holds up requests for other names. If the builder
        // throws, nothing is stored and the next call tries again.
        lock (Cache)
        {
            if (!Cache.TryGetValue(name, out var clip)) Cache[name] = clip = build();
            return clip;
        }
    }

    private static AudioClip BuildImpact(int v)
    {
        // A different seed per variant (500, 513, 526) changes the noise as well as the pitch, and
        // gives the same clip on every run.
        var synth = new SoundSynth((uint)(500 + v * 13));
        var s = Buffer(0.16f);
        float lp = 0, phase = 0;
        var pitch = 1f + 0.12f * v;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            // The phase is carried from sample to sample, so the falling pitch bends the wave
            // without jumps.
            var thud = Sine(Advance(ref phase, Glide(t, 160f * pitch, 55f * pitch, 0.08f))) * Envelope(t, 0.001f, 0.035f);
            var slap = LowPass(ref lp, synth.Noise(), 0.35f) * Envelope(t, 0.0005f, 0.012f);
            s[i] = Soft(thud + 1.2f * slap);
        }
        return Finish("enemy-impact-" + v, s, 0.8f);
    }

    private static AudioClip BuildDeath(int v)
    {
        var synth = new SoundSynth((uint)(900 + v * 29));
        var s = Buffer(0.65f);
        float a = 0, b = 0, lp = 0, growl = 0;
        // Variants go deeper: 1, 0.9, 0.8. The formula reaches zero at variant 10, which limits
        // how far Variants can grow.
        var pitch = 1f - 0.1f * v;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            // The sine's 38 radians per second make a wobble of about 6 Hz, moving the pitch 4%
            // either way.
            var f = Glide(t, 230f * pitch, 65f * pitch, 0.55f) * (1f + 0.04f * MathF.Sin(t * 38f));
            // The square runs an octave below the saw and needs its own phase, since the two
            // advance at different rates.
            var voice = 0.6f * Saw(Advance(ref a, f)) + 0.4f * Square(Advance(ref b, f * 0.5f));
            var rough = LowPass(ref growl, voice + 0.3f * synth.Noise(), 0.18f);
            s[i] = LowPass(ref lp, rough, 0.5f) * Envelope(t, 0.02f, 0.25f);
        }
        return Finish("enemy-death-" + v, s, 0.75f);
    }

    private static AudioClip BuildHurt(int v)
    {
        // No noise goes in here, so the variants differ by pitch alone: 1, 1.08 and 1.16.
        var s = Buffer(0.2f);
        float a = 0, lp = 0;
        var pitch = 1f + 0.08f * v;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var f = Glide(t, 340f * pitch, 190f * pitch, 0.15f);
            s[i] = LowPass(ref lp, Square(Advance(ref a, f), 0.4f), 0.22f) * Envelope(t, 0.004f, 0.06f);
        }
        return Finish("player-impact-" + v, s, 0.7f);
    }

    private static AudioClip BuildExplosion()
    {
        var synth = new SoundSynth(1201);
        var s = Buffer(1.6f);
        float low = 0, lower = 0, phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            // The filter closes as it goes: a bright crack first, the rumble last.
            var roar = LowPass(ref low, synth.Noise(), 0.02f + 0.5f * MathF.Exp(-t * 9f));
            // Filtering the already filtered roar a second time leaves mostly its low end, which
            // is mixed in louder than the roar itself.
            var rumble = LowPass(ref lower, roar, 0.05f);
            var thump = Sine(Advance(ref phase, Glide(t, 110f, 38f, 0.25f))) * Envelope(t, 0.003f, 0.2f);
            s[i] = Soft((0.6f * roar + 0.9f * rumble) * Envelope(t, 0.004f, 0.38f) * 1.4f + 0.8f * thump);
        }
        return Finish("explosion", s, 0.95f);
    }

    private static AudioClip BuildDryFire()
    {
        var synth = new SoundSynth(31);
        var s = Buffer(0.12f);
        float hp = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var n = synth.Noise();
            // Taking the low-passed noise away from the noise leaves the high part, a thin
            // metallic tick.
            var high = n - LowPass(ref hp, n, 0.3f);
            // A second, quieter tick follows after 45 ms. The test keeps negative times out of
            // Envelope until then.
            var env = Envelope(t, 0f, 0.004f) + 0.6f * (t > 0.045f ? Envelope(t - 0.045f, 0f, 0.003f) : 0f);
            s[i] = high * env;
        }
        return Finish("dry-fire", s, 0.55f);
    }

    private static AudioClip BuildHover()
    {
        var s = Buffer(0.07f);
        float a = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            s[i] = Sine(Advance(ref a, Glide(t, 900f, 1100f, 0.05f))) * Envelope(t, 0.004f, 0.02f);
        }
        return Finish("hover", s, 0.3f);
    }

    private static AudioClip BuildClick() => Knock("click", 0.08f, 1250f, 0.6f, 620f, 0.015f);

    /// <summary>A short knock: a sine and a triangle struck together, dying in <paramref name="decay"/> seconds.</summary>
    internal static AudioClip Knock(string name, float seconds, float sineHz, float sineShare, float triangleHz, float decay)
    {
        var s = Buffer(seconds);
        float a = 0, b = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            // The shares add up to one, so changing sineShare alters the colour but not the
            // combined weight; the click uses 0.6 sine and 0.4 triangle.
            s[i] = (sineShare * Sine(Advance(ref a, sineHz)) + (1f - sineShare) * Triangle(Advance(ref b, triangleHz))) * Envelope(t, 0.001f, decay);
        }
        return Finish(name, s, 0.5f);
    }

    private static AudioClip BuildPickup() => Notes("pickup", [(660f, 0.07f), (880f, 0.07f), (1320f, 0.16f)], 0.6f, 0.35f);

    private static AudioClip BuildWaveStart()
    {
        var s = Buffer(1.1f);
        float a = 0, b = 0, c = 0, lp = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            // Rises over 0.25 s, holds until 0.6 s, then decays to about 8% at the buffer's end.
            // It also opens the filter below, so the horn brightens as it gets louder.
            var swell = MathF.Min(1f, t / 0.25f) * MathF.Exp(-MathF.Max(0f, t - 0.6f) / 0.2f);
            // The three saws sit at one, two and three times 110 Hz, so they fuse into one
            // horn-like tone.
            var horn = Saw(Advance(ref a, 220f)) + 0.8f * Saw(Advance(ref b, 330f)) + 0.5f * Saw(Advance(ref c, 110f));
            s[i] = LowPass(ref lp, horn, 0.12f + 0.1f * swell) * swell;
        }
        return Finish("wave-start", s, 0.7f);
    }

    private static AudioClip BuildVictory() =>
        Notes("victory", [(523.25f, 0.14f), (659.25f, 0.14f), (783.99f, 0.14f), (1046.5f, 0.6f)], 0.8f, 0.5f);

    private static AudioClip BuildDefeat() =>
        Notes("defeat", [(392f, 0.3f), (311.13f, 0.3f), (261.63f, 0.3f), (196f, 0.8f)], 0.7f, 0.6f);

    private static AudioClip BuildReload()
    {
        var synth = new SoundSynth(61);
        var s = Buffer(0.35f);
        float hp = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var n = synth.Noise();
            var high = n - LowPass(ref hp, n, 0.2f);
            // Two clicks 0.22 s apart, both at full strength.
            var env = Envelope(t, 0f, 0.01f) + (t > 0.22f ? Envelope(t - 0.22f, 0f, 0.008f) : 0f);
            s[i] = high * env;
        }
        return Finish("reload", s, 0.5f);
    }

    /// <summary>A little tune: each note a soft square with a sine under it, ringing a little into the next.</summary>
    internal static AudioClip Notes(string name, (float Hz, float Seconds)[] notes, float peak, float ring)
    {
        var total = 0f;
        foreach (var n in notes) total += n.Seconds;
        // The ring is added once, for the last note's tail; pickup gets 0.3 s of notes plus 0.35
        // s, so 0.65 s.
        var s = Buffer(total + ring);
        var start = 0f;
        foreach (var (hz, seconds) in notes)
        {
            // Fresh state for each note, so it starts at phase zero with an empty filter.
            float a = 0, b = 0, lp = 0;
            var from = (int)(start * Rate);
            var length = (int)((seconds + ring) * Rate);
            // Start and length are cut to whole samples separately from the buffer's size, so the
            // second test keeps the last note inside it.
            for (var i = 0; i < length && from + i < s.Length; i++)
            {
                var t = Time(i);
                var tone = 0.5f * Square(Advance(ref a, hz), 0.35f) + 0.5f * Sine(Advance(ref b, hz * 0.5f));
                // Added rather than assigned, because a note's ring overlaps the next one. The
                // decay is 60% of the note's length but at least 0.05 s: a 0.07 s note would get
                // 0.042 and is raised to 0.05.
                s[from + i] += LowPass(ref lp, tone, 0.25f) * Envelope(t, 0.008f, MathF.Max(0.05f, seconds * 0.6f));
            }
            start += seconds;
        }
        return Finish(name, s, peak);
    }
}
