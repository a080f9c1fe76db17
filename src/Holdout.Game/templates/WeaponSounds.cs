using Holdout.Engine.Audio;

namespace Holdout.Game.Templates;

/// <summary>
/// The weapons' shot sounds, synthesised once per run from fixed seeds so every run sounds the same. A gunshot is
/// a sharp noise crack through a closing low-pass with a short low thump under it; the plasma shot is a falling
/// square-ish zap instead.
/// </summary>
public static class WeaponSounds
{
    public const string PistolShot = "pistol_shot";
    public const string RifleShot = "rifle_shot";
    public const string BurstShot = "burst_shot";
    public const string ShotgunBlast = "shotgun_blast";
    public const string PlasmaShot = "plasma_shot";

    private const int Rate = AudioClip.DefaultSampleRate;

    private static readonly Dictionary<string, Func<AudioClip>> Builders = new(StringComparer.Ordinal)
    {
        [PistolShot] = () => Gunshot(PistolShot, 0.22f, 0.55f, 95f, 18f, 1),
        [RifleShot] = () => Gunshot(RifleShot, 0.18f, 0.7f, 80f, 22f, 2),
        [BurstShot] = () => Gunshot(BurstShot, 0.16f, 0.65f, 110f, 26f, 3),
        [ShotgunBlast] = () => Gunshot(ShotgunBlast, 0.45f, 0.35f, 55f, 9f, 4),
        [PlasmaShot] = BuildPlasma,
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

    private static float Soft(float x) => MathF.Tanh(x);
}
