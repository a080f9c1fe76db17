/*
 * Checks the game's generated audio by reading raw samples, in three groups: the SoundLibrary
 * clips, the weapon sounds looked up by name, and the cues. Theories feed one name at a time into
 * a test that measures duration, peak and mean energy, so a failure names its sound. The remaining
 * tests compare variants with each other and check that a cue, once made, comes back as the same
 * object.
 */
using Holdout.Engine.Audio;
using Holdout.Game.Templates;

namespace Holdout.Game.Tests.Presentation;

/// <summary>The game's synthesised sounds: each one is heard, never clips, and lasts about as long as it should.</summary>
public class GameSoundTests
{
    public static TheoryData<string, float, float> Sounds() => new()
    {
        { "impact", 0.05f, 0.3f }, { "death", 0.3f, 1f }, { "explosion", 0.8f, 2.5f }, { "dry fire", 0.05f, 0.2f },
        { "hover", 0.02f, 0.15f }, { "click", 0.02f, 0.15f }, { "pickup", 0.2f, 1f }, { "wave start", 0.5f, 1.5f },
        { "victory", 0.6f, 2f }, { "defeat", 0.8f, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void SynthesisedSounds_AreAudibleUnclippedAndOfAFittingLength(string name, float shortest, float longest)
    {
        // The last arm takes "defeat" and also a misspelt name, so a new row in Sounds needs its
        // own arm here or it measures the defeat sound.
        AudioClip clip = name switch
        {
            "impact" => SoundLibrary.EnemyImpact(1),
            "death" => SoundLibrary.EnemyDeath(2),
            "explosion" => SoundLibrary.Explosion,
            "dry fire" => SoundLibrary.DryFire,
            "hover" => SoundLibrary.Hover,
            "click" => SoundLibrary.Click,
            "pickup" => SoundLibrary.Pickup,
            "wave start" => SoundLibrary.WaveStart,
            "victory" => SoundLibrary.Victory,
            _ => SoundLibrary.Defeat,
        };
        var peak = 0f;
        var energy = 0.0;
        foreach (var s in clip.Samples)
        {
            // A NaN would spread into peak and energy, so it is stopped at its own sample instead
            // of surfacing as a puzzling range failure.
            Assert.False(float.IsNaN(s));
            peak = MathF.Max(peak, MathF.Abs(s));
            energy += s * s;
        }
        Assert.InRange(clip.Length, shortest, longest);
        Assert.InRange(peak, 0.2f, 1f);
        // The mean of the squares must pass 1e-4, a root mean square of 0.01; one loud click in a
        // long silence could pass the peak check but not this.
        Assert.True(energy / clip.Samples.Length > 1e-4, "too quiet to hear");
        Assert.Equal(0f, clip.Samples[^1], 3);
    }

    [Fact]
    public void SoundVariants_DifferFromEachOther()
    {
        var a = SoundLibrary.EnemyImpact(0).Samples;
        var b = SoundLibrary.EnemyImpact(1).Samples;
        Assert.False(a.AsSpan().SequenceEqual(b));
        Assert.Equal(SoundLibrary.Variants, SoundLibrary.All(SoundLibrary.EnemyDeath).Distinct().Count());
    }

    public static TheoryData<string> WeaponSoundNames() => new(WeaponSounds.Names);

    [Theory]
    [MemberData(nameof(WeaponSoundNames))]
    public void EveryWeaponSound_IsAudibleUnclippedShortAndCarriesItsName(string name)
    {
        // An unknown name gives null.
        var clip = WeaponSounds.Find(name)!;
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, 0.1f, 0.5f);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(clip.Samples.Average(s => s * s) > 1e-4, "too quiet to hear");
        // Lookup is case-sensitive. A sound named wholly in capitals would find itself here and
        // fail.
        Assert.Null(WeaponSounds.Find(name.ToUpperInvariant()));
    }
    public static TheoryData<string> CueNames() => new(CueSounds.Names);

    [Theory]
    [MemberData(nameof(CueNames))]
    public void EveryCue_IsAudibleUnclippedEndsInSilenceAndIsNoOtherCuesSound(string name)
    {
        var clip = CueSounds.Get(name);
        Assert.InRange(clip.Length, 0.05f, 2.5f);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        Assert.True(clip.Samples.Average(s => s * s) > 1e-4, "too quiet to hear");
        Assert.Equal(0f, clip.Samples[^1], 3);
        // A moment that borrows another's sound tells the player nothing new.
        Assert.Single(CueSounds.Names, other => ReferenceEquals(CueSounds.Get(other), clip));
    }

    [Theory]
    [MemberData(nameof(CueNames))]
    public void EveryCue_OnceMade_IsHandedOutWithoutAllocating(string name)
    {
        // A countdown ticks every second, a pickup sounds at every pick: the frame asks for its cue each time.
        var clip = CueSounds.Get(name);
        // The first Get may build the clip, so it runs before the count starts.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = CueSounds.Get(name);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(clip, again);
    }
}
