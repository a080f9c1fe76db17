/*
 * Synthesises the weapon shot sounds sample by sample and hands them out by name. Find looks in
 * Made first, and on a miss runs the matching entry of Builders and keeps the clip, so a sound
 * costs its synthesis only on first request. The builders fill a float buffer from decaying noise
 * and sine waves, pass each sample through Soft and wrap the buffer in an AudioClip.
 */
using Holdout.Engine.Audio;

namespace Holdout.Game.Templates;

/// <summary>
/// The weapons' shot sounds, synthesised once per run from fixed seeds and found by the names weapon content
/// gives them ("shootSFX"). Each gun has its own voice: cracks of filtered noise over a thump for the firearms,
/// falling tones for the energy guns, a hollow pop for the launcher and a roar for the flamethrower.
/// </summary>
public static class ArsenalSounds
{
    /// <summary>
    /// Used for both the sample maths and the finished clip, because a mismatch would shift pitch
    /// and length.
    /// </summary>
    private const int Rate = AudioClip.DefaultSampleRate;

    /// <summary>
    /// Each key must equal the name its builder gives the clip; Pop and Roar carry theirs inside.
    /// The delegates put off synthesis until Find calls them.
    /// </summary>
    private static readonly Dictionary<string, Func<AudioClip>> Builders = new(StringComparer.Ordinal)
    {
        ["shot_pistol"] = () => Gunshot("shot_pistol", 0.22f, crack: 0.9f, decay: 38f, thumpHz: 140f, body: 0.5f, seed: 11),
        ["shot_smg"] = () => Gunshot("shot_smg", 0.12f, crack: 0.7f, decay: 60f, thumpHz: 180f, body: 0.3f, seed: 12),
        ["shot_rifle"] = () => Gunshot("shot_rifle", 0.3f, crack: 1f, decay: 28f, thumpHz: 110f, body: 0.6f, seed: 13),
        ["shot_burst"] = () => Gunshot("shot_burst", 0.2f, crack: 0.95f, decay: 42f, thumpHz: 160f, body: 0.45f, seed: 14),
        ["shot_shotgun"] = () => Gunshot("shot_shotgun", 0.45f, crack: 1f, decay: 14f, thumpHz: 75f, body: 1f, seed: 15),
        ["shot_plasma"] = () => Sweep("shot_plasma", 0.28f, 1300f, 260f, shimmer: 0.25f),
        ["shot_frost"] = () => Sweep("shot_frost", 0.3f, 2400f, 900f, shimmer: 0.6f),
        ["shot_grenade"] = Pop,
        ["shot_flame"] = Roar,
    };

    /// <summary>
    /// Later calls to Find return the same clip instance from here.
    /// </summary>
    private static readonly Dictionary<string, AudioClip> Made = new(StringComparer.Ordinal);

    /// <summary>The clip with that name, or none for a name no weapon sound has.</summary>
    public static AudioClip? Find(string name)
    {
        if (Made.TryGetValue(name, out var clip)) return clip;
        if (!Builders.TryGetValue(name, out var build)) return null;
        clip = build();
        Made[name] = clip;
        return clip;
    }

    public static IEnumerable<string> Names => Builders.Keys;

    /// <summary>
    /// Layers a fast-dying crack, a slower muffled tail and a sine thump, each fading at its own
    /// multiple of decay. With decay 38 the rates are 95, 22.8 and 19 per second, so the thump
    /// outlasts the crack.
    /// </summary>
    private static AudioClip Gunshot(string name, float seconds, float crack, float decay, float thumpHz, float body, int seed)
    {
        var s = new float[(int)(Rate * seconds)];
        var noise = new Random(seed);
        float low = 0f, phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var white = (float)(noise.NextDouble() * 2 - 1);
            // One-pole low-pass: low moves a quarter of the way to the new noise value, which
            // dulls the hiss for the tail.
            low += 0.25f * (white - low);
            var snap = crack * white * MathF.Exp(-t * decay * 2.5f);
            var tail = body * low * MathF.Exp(-t * decay * 0.6f);
            // The pitch starts at 1.8 times thumpHz and settles to it, 252 Hz down to 140 for the
            // pistol. Phase is accumulated because the frequency changes with every sample.
            phase += 2f * MathF.PI * thumpHz * (1f + 0.8f * MathF.Exp(-t * 40f)) / Rate;
            var thump = 0.7f * MathF.Sin(phase) * MathF.Exp(-t * decay * 0.5f);
            // The one-millisecond ramp starts the clip at zero, avoiding a click.
            s[i] = Soft(MathF.Min(1f, t / 0.001f) * (snap + tail + thump));
        }
        return new AudioClip(name, s, Rate);
    }

    private static AudioClip Sweep(string name, float seconds, float fromHz, float toHz, float shimmer)
    {
        var s = new float[(int)(Rate * seconds)];
        float phase = 0f, phase2 = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var k = t / seconds;
            // Glides by equal ratios, not equal steps: halfway through, 1300 to 260 Hz has reached
            // about 581 Hz.
            var hz = fromHz * MathF.Pow(toHz / fromHz, k);
            phase += 2f * MathF.PI * hz / Rate;
            phase2 += 2f * MathF.PI * hz * 1.503f / Rate;
            var env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * 9f);
            // The second tone fades in and out with a 31 Hz sine, and shimmer sets its strength.
            s[i] = Soft(0.6f * env * (MathF.Sin(phase) + shimmer * MathF.Sin(phase2) * MathF.Sin(2f * MathF.PI * 31f * t)));
        }
        return new AudioClip(name, s, Rate);
    }

    private static AudioClip Pop()
    {
        var s = new float[(int)(Rate * 0.35f)];
        var noise = new Random(21);
        float phase = 0f, low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            // Falls from 95 to 50 Hz over the first 0.2 seconds, then holds.
            phase += 2f * MathF.PI * (95f - 45f * MathF.Min(1f, t / 0.2f)) / Rate;
            low += 0.08f * ((float)(noise.NextDouble() * 2 - 1) - low);
            var env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t * 11f);
            s[i] = Soft(env * (0.9f * MathF.Sin(phase) + 0.8f * low));
        }
        return new AudioClip("shot_grenade", s, Rate);
    }

    private static AudioClip Roar()
    {
        var s = new float[(int)(Rate * 0.3f)];
        var noise = new Random(31);
        float low = 0f, lower = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var white = (float)(noise.NextDouble() * 2 - 1);
            low += 0.18f * (white - low);
            // Filtering the already filtered noise again leaves a deeper rumble, which is weighted
            // twice as heavily below.
            lower += 0.04f * (low - lower);
            var env = MathF.Min(1f, t / 0.04f) * MathF.Exp(-t * 6f);
            var flutter = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 23f * t);
            s[i] = Soft(env * flutter * (0.7f * low + 1.4f * lower));
        }
        return new AudioClip("shot_flame", s, Rate);
    }

    /// <summary>
    /// Bends the summed layers smoothly into -1 to 1, where a hard clip would add harsh edges.
    /// </summary>
    private static float Soft(float x) => MathF.Tanh(x);
}
