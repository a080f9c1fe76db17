using Holdout.Engine.Audio;
using static Holdout.Engine.Audio.SoundSynth;

namespace Holdout.Game.Templates;

/// <summary>
/// The sounds of the game's moments, each under a name of its own: a denied purchase, a purchase, the pickups, the
/// reload, the countdown's ticks, a wave's start and clear, the boss, the heartbeat at low health, victory and defeat.
/// A moment plays its cue by name, so it never borrows another moment's sound.
/// </summary>
public static class CueSounds
{
    public const string Denied = "ui_denied";
    public const string Purchase = "purchase";
    public const string Heartbeat = "heartbeat";
    public const string CountdownTick = "countdown_tick";
    public const string WaveStart = "wave_start";
    public const string WaveClear = "wave_clear";
    public const string Boss = "boss";
    public const string Reload = "reload";
    public const string Victory = "victory";
    public const string Defeat = "defeat";
    public const string PickupHealth = "pickup_health";
    public const string PickupAmmo = "pickup_ammo";
    public const string PickupWeapon = "pickup_weapon";

    // Lambdas rather than method groups inside them: a method group converted in a lambda is a new delegate at every call.
    private static readonly Dictionary<string, Func<AudioClip>> Builders = new(StringComparer.Ordinal)
    {
        [Denied] = () => SoundLibrary.Get(Denied, static () => BuildDenied()),
        [Purchase] = () => SoundLibrary.Get(Purchase, static () => BuildPurchase()),
        [Heartbeat] = () => SoundLibrary.Get(Heartbeat, static () => BuildHeartbeat()),
        [CountdownTick] = () => SoundLibrary.Get(CountdownTick, static () => BuildTick()),
        [WaveStart] = () => SoundLibrary.WaveStart,
        [WaveClear] = () => SoundLibrary.Get(WaveClear, static () => BuildWaveClear()),
        [Boss] = () => SoundLibrary.Get(Boss, static () => BuildBoss()),
        [Reload] = () => SoundLibrary.Reload,
        [Victory] = () => SoundLibrary.Victory,
        [Defeat] = () => SoundLibrary.Defeat,
        [PickupHealth] = () => SoundLibrary.Get(PickupHealth, static () => BuildHealth()),
        [PickupAmmo] = () => SoundLibrary.Get(PickupAmmo, static () => BuildAmmo()),
        [PickupWeapon] = () => SoundLibrary.Pickup,
    };

    public static IEnumerable<string> Names => Builders.Keys;

    /// <summary>The cue of that name; an unknown name is a programming error.</summary>
    public static AudioClip Get(string name) =>
        Builders.TryGetValue(name, out var build) ? build() : throw new ArgumentException($"No cue sound is named '{name}'.", nameof(name));

    // Two short low buzzes: "no".
    private static AudioClip BuildDenied()
    {
        var s = Buffer(0.28f);
        float a = 0, b = 0, lp = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var gate = t < 0.1f ? Envelope(t, 0.004f, 0.06f) : t > 0.14f ? Envelope(t - 0.14f, 0.004f, 0.07f) : 0f;
            var buzz = 0.7f * Square(Advance(ref a, 146f), 0.4f) + 0.3f * Saw(Advance(ref b, 149f));
            s[i] = LowPass(ref lp, buzz, 0.2f) * gate;
        }
        return Finish(Denied, s, 0.55f);
    }

    // A bright coin ring over a short rattle.
    private static AudioClip BuildPurchase()
    {
        var synth = new SoundSynth(77);
        var s = Buffer(0.5f);
        float a = 0, b = 0, c = 0, hp = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var n = synth.Noise();
            var rattle = (n - LowPass(ref hp, n, 0.25f)) * Envelope(t, 0.001f, 0.02f);
            var second = t > 0.07f ? Envelope(t - 0.07f, 0.002f, 0.16f) : 0f;
            var ring = (Sine(Advance(ref a, 1568f)) + 0.5f * Sine(Advance(ref c, 3136f))) * Envelope(t, 0.002f, 0.09f)
                       + Sine(Advance(ref b, 2093f)) * second;
            s[i] = 0.5f * rattle + 0.5f * ring;
        }
        return Finish(Purchase, s, 0.6f);
    }

    // Lub-dub: two low thumps, the second softer.
    private static AudioClip BuildHeartbeat()
    {
        var s = Buffer(0.5f);
        float a = 0, b = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var lub = Sine(Advance(ref a, Glide(t, 70f, 42f, 0.1f))) * Envelope(t, 0.006f, 0.05f);
            var dub = t > 0.17f ? 0.7f * Sine(Advance(ref b, Glide(t - 0.17f, 64f, 40f, 0.1f))) * Envelope(t - 0.17f, 0.006f, 0.045f) : 0f;
            s[i] = Soft(1.3f * (lub + dub));
        }
        return Finish(Heartbeat, s, 0.7f);
    }

    // A short wooden knock for each number of the countdown.
    private static AudioClip BuildTick() => SoundLibrary.Knock(CountdownTick, 0.09f, 880f, 0.7f, 1760f, 0.022f);

    private static AudioClip BuildWaveClear() =>
        SoundLibrary.Notes(WaveClear, [(587.33f, 0.09f), (739.99f, 0.09f), (880f, 0.09f), (1174.66f, 0.4f)], 0.6f, 0.4f);

    // A low horn swelling under a slow tremolo.
    private static AudioClip BuildBoss()
    {
        var s = Buffer(1.6f);
        float a = 0, b = 0, c = 0, lp = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var swell = MathF.Min(1f, t / 0.4f) * MathF.Exp(-MathF.Max(0f, t - 1f) / 0.25f);
            var tremolo = 0.8f + 0.2f * MathF.Sin(t * MathF.Tau * 5f);
            var horn = Saw(Advance(ref a, 73.4f)) + 0.7f * Saw(Advance(ref b, 77.8f)) + 0.5f * Square(Advance(ref c, 36.7f));
            s[i] = LowPass(ref lp, horn, 0.05f + 0.06f * swell) * swell * tremolo;
        }
        return Finish(Boss, s, 0.75f);
    }

    // A warm rising pair of soft tones.
    private static AudioClip BuildHealth()
    {
        var s = Buffer(0.45f);
        float a = 0, b = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var hz = Glide(t, 440f, 880f, 0.18f);
            s[i] = (Sine(Advance(ref a, hz)) + 0.35f * Sine(Advance(ref b, hz * 1.5f))) * Envelope(t, 0.015f, 0.14f);
        }
        return Finish(PickupHealth, s, 0.55f);
    }

    // Two metallic clacks: rounds going into a pouch.
    private static AudioClip BuildAmmo()
    {
        var synth = new SoundSynth(41);
        var s = Buffer(0.22f);
        float hp = 0, a = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var n = synth.Noise();
            var click = (n - LowPass(ref hp, n, 0.4f)) * (Envelope(t, 0f, 0.008f) + (t > 0.08f ? Envelope(t - 0.08f, 0f, 0.01f) : 0f));
            var clink = Sine(Advance(ref a, 2600f)) * (t > 0.08f ? Envelope(t - 0.08f, 0.001f, 0.04f) : 0f);
            s[i] = 0.7f * click + 0.4f * clink;
        }
        return Finish(PickupAmmo, s, 0.5f);
    }
}
