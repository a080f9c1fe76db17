using Holdout.Engine.Audio;

namespace Holdout.Game.Templates;

/// <summary>
/// Every weapon's shot sound, found by the name weapon content gives it ("shootSFX") and synthesised once per run
/// from fixed seeds, so every run sounds the same. Names are the weapon's short name and what it makes: a crack for
/// the firearms (filtered noise closing over a low thump; the SMG's is a shorter snap), falling tones for the
/// energy guns, a hollow pop for the launcher and a roar for the flamethrower.
/// </summary>
public static class WeaponSounds
{
    public const string PistolShot = "pistol_shot";
    public const string SmgShot = "smg_shot";
    public const string RifleShot = "rifle_shot";
    public const string BurstShot = "burst_shot";
    public const string ShotgunBlast = "shotgun_blast";
    public const string PlasmaShot = "plasma_shot";
    public const string FrostShot = "frost_shot";
    public const string GrenadePop = "grenade_pop";
    public const string FlameRoar = "flame_roar";

    private const int Rate = AudioClip.DefaultSampleRate;

    private static readonly Dictionary<string, Func<AudioClip>> Builders = new(StringComparer.Ordinal)
    {
        [PistolShot] = () => Gunshot(PistolShot, 0.22f, 0.55f, 95f, 18f, 1),
        [SmgShot] = () => Snap(SmgShot, 0.12f, crack: 0.7f, decay: 60f, thumpHz: 180f, body: 0.3f, seed: 12),
        [RifleShot] = () => Gunshot(RifleShot, 0.18f, 0.7f, 80f, 22f, 2),
        [BurstShot] = () => Gunshot(BurstShot, 0.16f, 0.65f, 110f, 26f, 3),
        [ShotgunBlast] = () => Gunshot(ShotgunBlast, 0.45f, 0.35f, 55f, 9f, 4),
        [PlasmaShot] = BuildPlasma,
        [FrostShot] = () => Sweep(FrostShot, 0.3f, 2400f, 900f, shimmer: 0.6f),
        [GrenadePop] = Pop,
        [FlameRoar] = Roar,
    };

    private static readonly Dictionary<string, AudioClip> Built = new(StringComparer.Ordinal);

    public static IEnumerable<string> Names => Builders.Keys;

    /// <summary>The sound of that name, built on first use; none for an unknown name.</summary>
    public static AudioClip? Find(string name)
    {
        if (Built.TryGetValue(name, out var clip)) return clip;
        if (!Builders.TryGetValue(name, out var build)) return null;
        clip = build();
        Built[name] = clip;
        return clip;
    }

    /// <param name="length">Seconds.</param>
    /// <param name="brightness">How open the filter starts (0..1): higher is a sharper crack.</param>
    /// <param name="thumpHz">Pitch of the body's thump.</param>
    /// <param name="decay">How fast it dies away, per second.</param>
    private static AudioClip Gunshot(string name, float length, float brightness, float thumpHz, float decay, int seed)
    {
        var s = new float[(int)(Rate * length)];
        var noise = new Random(3100 + seed);
        float low = 0, phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var attack = MathF.Min(1f, t / 0.0015f);
            var cutoff = 0.04f + brightness * MathF.Exp(-t * 40f);
            low += cutoff * ((float)(noise.NextDouble() * 2 - 1) - low);
            phase += 2f * MathF.PI * thumpHz * (1f + 0.6f * MathF.Exp(-t * 30f)) / Rate;
            var thump = MathF.Sin(phase) * MathF.Exp(-t * decay * 0.7f);
            s[i] = Soft(attack * (1.4f * low * MathF.Exp(-t * decay) + 0.6f * thump));
        }
        return new AudioClip(name, s, Rate);
    }

    private static AudioClip BuildPlasma()
    {
        var s = new float[(int)(Rate * 0.3f)];
        float phase = 0, wobble = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var attack = MathF.Min(1f, t / 0.004f);
            var hz = 900f * MathF.Exp(-t * 9f) + 140f;
            phase += 2f * MathF.PI * hz / Rate;
            wobble += 2f * MathF.PI * 31f / Rate;
            // A softened square: bright, electric, but not harsh.
            var tone = MathF.Tanh(3f * MathF.Sin(phase + 0.4f * MathF.Sin(wobble)));
            s[i] = 0.45f * attack * tone * MathF.Exp(-t * 9f);
        }
        return new AudioClip(PlasmaShot, s, Rate);
    }

    /// <summary>The SMG's short snap: raw noise over a lightly filtered tail and a thump.</summary>
    private static AudioClip Snap(string name, float seconds, float crack, float decay, float thumpHz, float body, int seed)
    {
        var s = new float[(int)(Rate * seconds)];
        var noise = new Random(seed);
        float low = 0f, phase = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = (float)i / Rate;
            var white = (float)(noise.NextDouble() * 2 - 1);
            low += 0.25f * (white - low);
            var snap = crack * white * MathF.Exp(-t * decay * 2.5f);
            var tail = body * low * MathF.Exp(-t * decay * 0.6f);
            phase += 2f * MathF.PI * thumpHz * (1f + 0.8f * MathF.Exp(-t * 40f)) / Rate;
            var thump = 0.7f * MathF.Sin(phase) * MathF.Exp(-t * decay * 0.5f);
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
            var hz = fromHz * MathF.Pow(toHz / fromHz, k);
            phase += 2f * MathF.PI * hz / Rate;
            phase2 += 2f * MathF.PI * hz * 1.503f / Rate;
            var env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * 9f);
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
            phase += 2f * MathF.PI * (95f - 45f * MathF.Min(1f, t / 0.2f)) / Rate;
            low += 0.08f * ((float)(noise.NextDouble() * 2 - 1) - low);
            var env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t * 11f);
            s[i] = Soft(env * (0.9f * MathF.Sin(phase) + 0.8f * low));
        }
        return new AudioClip(GrenadePop, s, Rate);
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
            lower += 0.04f * (low - lower);
            var env = MathF.Min(1f, t / 0.04f) * MathF.Exp(-t * 6f);
            var flutter = 0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 23f * t);
            s[i] = Soft(env * flutter * (0.7f * low + 1.4f * lower));
        }
        return new AudioClip(FlameRoar, s, Rate);
    }

    private static float Soft(float x) => MathF.Tanh(x);
}
