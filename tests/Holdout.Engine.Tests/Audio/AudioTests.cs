/*
 * Checks what AudioSource and the world's audio settings ask of a sound device, without producing
 * sound. A RecordingOutput takes the device's place and notes the calls, while the simulation's
 * clock decides when a source counts as finished. Clips are silent arrays, because only their
 * length and rate matter here.
 */
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;

namespace Holdout.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>Writes down what a source asks the sound device to do.</summary>
    private sealed class RecordingOutput : IAudioOutput
    {
        /// <summary>
        /// Keeps the volume and pitch as they reach the device, after the source and the world have
        /// applied their settings.
        /// </summary>
        public readonly List<(AudioClip Clip, float Volume, float Pitch)> Plays = new();
        public int Stops;
        /// <summary>
        /// Starts outside the range 0 to 1, so a volume that was never sent cannot pass for one
        /// that was.
        /// </summary>
        public float Master = -1;
        public void Play(AudioSource source, AudioClip clip, float volume, float pitch, bool loop) => Plays.Add((clip, volume, pitch));
        public void Stop(AudioSource source) => Stops++;
        public void SetMasterVolume(float volume) => Master = volume;
    }

    /// <summary>
    /// The output is connected before the source exists, so every call the source makes is
    /// recorded.
    /// </summary>
    private static (Simulation sim, AudioSource source, RecordingOutput output) Source()
    {
        var sim = new Simulation(frameTime: 0.1f);
        var scene = sim.NewScene();
        var output = new RecordingOutput();
        sim.World.Audio.Output = output;
        var o = new SceneObject("Speaker");
        var source = o.AddComponent<AudioSource>();
        scene.Add(o);
        return (sim, source, output);
    }

    [Theory]
    [InlineData(44100, 44100, 1f)]
    [InlineData(22050, 44100, 0.5f)]
    [InlineData(48000, 24000, 2f)]
    [InlineData(0, 44100, 0f)]
    public void ClipLength_IsItsSamplesOverItsRate(int samples, int rate, float seconds)
    {
        Assert.Equal(seconds, new AudioClip("c", new float[samples], rate).Length, 5);
    }

    /// <summary>
    /// The source's 0.8 is multiplied by the volume of its kind only: an effect at 0.5 gives 0.4,
    /// and music at 0.25 gives 0.2 whatever the effects volume is.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 1f, 0.4f)]
    [InlineData(false, 0f, 1f, 0f)]
    [InlineData(true, 0.5f, 0.25f, 0.2f)]
    public void SourceVolume_IsScaledByItsKindsVolume_EffectsOrMusic(bool music, float effects, float musicVolume, float expected)
    {
        var (_, source, output) = Source();
        source.Volume = 0.8f;
        source.IsMusic = music;
        source.World.Audio.EffectsVolume = effects;
        source.World.Audio.MusicVolume = musicVolume;

        source.PlayOneShot(new AudioClip("c", new float[100]));

        Assert.Equal(expected, output.Plays[0].Volume, 5);
    }

    [Fact]
    public void OneShots_Overlap_AndTheSourcePlaysUntilTheLongestEnds()
    {
        var (sim, source, output) = Source();
        var longClip = new AudioClip("long", new float[44100]);
        var shortClip = new AudioClip("short", new float[4410]);

        source.PlayOneShot(longClip);
        sim.Seconds(0.5f);
        // Begins at 0.5 s and lasts 0.1 s, so it would end at 0.6 s. The source must still play at
        // 0.8 s because of the one-second clip, and be finished at 1.1 s.
        source.PlayOneShot(shortClip);

        Assert.Equal(2, output.Plays.Count);
        Assert.Equal(0, output.Stops);
        sim.Seconds(0.3f);
        Assert.True(source.IsPlaying);
        sim.Seconds(0.3f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pitch_GoesWithThePlay_AndAHigherPitchEndsSooner()
    {
        var (sim, source, output) = Source();
        source.Pitch = 2f;
        source.PlayOneShot(new AudioClip("one second", new float[44100]));

        Assert.Equal(2f, output.Plays[0].Pitch);
        // At pitch 2 the one-second clip lasts 0.5 s, so it is over by 0.6 s.
        sim.Seconds(0.6f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void MasterVolume_StartsFullInEveryFreshWorld_IsHeldTo0To1_AndReachesTheDevice()
    {
        var (sim, _, output) = Source();
        var audio = sim.World.Audio;
        Assert.Equal(1f, audio.Volume);

        // A value above 1 is stored as 1.
        audio.Volume = 1.7f;
        Assert.Equal(1f, audio.Volume);
        audio.Volume = 0.3f;
        Assert.Equal(0.3f, output.Master);

        // The volume belongs to a world: a second one starts at 1 and leaves the first at 0.3.
        var fresh = new Simulation();
        Assert.Equal(1f, fresh.World.Audio.Volume);
        Assert.Equal(0.3f, audio.Volume);
        GC.KeepAlive(fresh);
    }

    [Fact]
    public void Deactivating_StopsTheSource()
    {
        var (_, source, output) = Source();
        source.PlayOneShot(new AudioClip("c", new float[44100]));

        // No frame runs between this call and the checks, so the stop must reach the device at
        // once.
        source.SceneObject.SetActive(false);

        Assert.False(source.IsPlaying);
        Assert.Equal(1, output.Stops);
    }
}
