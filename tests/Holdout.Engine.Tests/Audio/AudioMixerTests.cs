/*
 * Plays generated clips through AudioSource into an AudioMixer and checks the samples that come
 * out. Source connects the world's audio to the mixer, and Mix pulls a block by hand, which moves
 * the voices on by that many samples without any simulated time passing. xUnit creates the class
 * anew for each test case, so every case starts with an empty mixer and its own scene.
 */
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;

namespace Holdout.Engine.Tests.Audio;

public class AudioMixerTests
{
    private readonly Simulation sim = new(frameTime: 0.1f);
    private readonly AudioMixer mixer = new();

    public AudioMixerTests() => sim.NewScene();

    private AudioSource Source(bool music = false)
    {
        var o = new SceneObject("Speaker");
        var source = o.AddComponent<AudioSource>();
        source.IsMusic = music;
        sim.World.ActiveScene!.Add(o);
        sim.World.Audio.Output = mixer;
        return source;
    }

    private static AudioClip Constant(float value, int samples) => new("c", Enumerable.Repeat(value, samples).ToArray());

    /// <summary>
    /// Sample i has the value i / 1000, so an output sample tells which position of the clip was
    /// read.
    /// </summary>
    private static AudioClip Ramp(int samples) => new("ramp", Enumerable.Range(0, samples).Select(i => i / 1000f).ToArray());

    private float[] Mix(int samples)
    {
        var block = new float[samples];
        mixer.Mix(block);
        return block;
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.9f, 0.5f)]
    [InlineData(-0.3f, 1f)]
    public void AQuietMix_PassesThroughAtTheHeadroomAndMasterVolume_Untouched(float value, float master)
    {
        var source = Source();
        sim.World.Audio.Volume = master;
        source.PlayOneShot(Constant(value, 1000));

        var block = Mix(1000);

        Assert.All(block, s => Assert.Equal(value * MasterBus.Headroom * master, s, 5));
        // A gain of 1 shows that the limiter did not act, so the level comes from the headroom and
        // the master volume alone.
        Assert.Equal(1f, mixer.Bus.Gain, 5);
    }

    [Fact]
    public void ABusyMix_NeverReachesFullScale_AndTheLimiterLetsGoAfterwards()
    {
        var source = Source();
        // Forty loud sounds at once, as a wave's shots, hits and blasts overlap, then one quiet one alone.
        for (var i = 0; i < 40; i++) source.PlayOneShot(new AudioClip("hit" + i, Enumerable.Range(0, 4410).Select(n => MathF.Sin(n * (0.05f + i * 0.003f))).ToArray()));
        var busy = Mix(4410);
        Assert.All(busy, s => Assert.InRange(MathF.Abs(s), 0f, MasterBus.Ceiling));
        Assert.True(busy.Max(MathF.Abs) > 0.8f * MasterBus.Ceiling, "the limited mix should stay loud");

        source.PlayOneShot(Constant(0.5f, 44100));
        var after = Mix(44100);
        // Only the last sample is checked, which gives the limiter the rest of the block to return
        // to full gain.
        Assert.Equal(0.5f * MasterBus.Headroom, after[^1], 3);
    }

    [Fact]
    public void Pause_HoldsVoicesWhereTheyAre_AndNewSoundsStillPlay_ThenResumeGoesOnFromThere()
    {
        var source = Source();
        source.PlayOneShot(Ramp(1000));
        Mix(100);

        mixer.SetPaused(true);
        Assert.All(Mix(300), s => Assert.Equal(0f, s));
        var button = Source();
        // One sample long, so the mix below uses it up and it adds nothing after the resume.
        button.PlayOneShot(Constant(0.5f, 1));
        Assert.Equal(0.5f * MasterBus.Headroom, Mix(1)[0], 5);
        mixer.SetPaused(false);

        // Samples 0 to 99 were read before the pause. The resumed block therefore starts at index
        // 100, and its second sample is 0.101.
        Assert.Equal(0.101f * MasterBus.Headroom, Mix(2)[1], 4);
    }

    [Fact]
    public void LoopingMusic_FollowsTheMusicVolumeWhilePlaying_AndEndsWithItsSource()
    {
        var music = Source(music: true);
        music.Clip = Constant(0.5f, 100);
        music.Loop = true;
        music.Play();
        // 250 samples of a 100-sample clip pass its end twice, so sound at the last one proves the
        // loop.
        Assert.Equal(0.5f * MasterBus.Headroom, Mix(250)[^1], 5);

        sim.World.Audio.MusicVolume = 0.2f;
        // Update carries the new volume to the voice already playing: 0.5 * 0.2 = 0.1.
        mixer.Update();
        Assert.Equal(0.1f * MasterBus.Headroom, Mix(250)[^1], 5);

        SceneObject.Destroy(music.SceneObject);
        sim.Frame();
        mixer.Update();
        Assert.Equal(0, mixer.PlayingVoices);
    }

    [Fact]
    public void OneShots_EndByThemselves_AndOneClipTakesAtMostItsShareOfVoices()
    {
        var source = Source();
        var clip = Constant(0.01f, 100);
        for (var i = 0; i < AudioMixer.MaxVoicesPerClip + 5; i++) source.PlayOneShot(clip);
        Assert.Equal(AudioMixer.MaxVoicesPerClip, mixer.PlayingVoices);

        // One sample more than the clip holds, so all its voices have run out.
        Mix(101);
        Assert.Equal(0, mixer.PlayingVoices);
    }

    /// <summary>
    /// The read step is pitch times the clip's rate over 44100. Pitch 2 at 22050 steps by 1 and
    /// reads 0.001; pitch 1 at 22050 steps by half and gives 0.0005, midway between two samples.
    /// </summary>
    [Theory]
    [InlineData(2f, 22050, 0.001f)]
    [InlineData(1f, 22050, 0.0005f)]
    [InlineData(3f, 44100, 0.003f)]
    public void Pitch_AndTheClipsRate_SetHowFastItIsRead(float pitch, int rate, float secondSample)
    {
        var source = Source();
        source.Pitch = pitch;
        source.PlayOneShot(new AudioClip("ramp", Enumerable.Range(0, 1000).Select(i => i / 1000f).ToArray(), rate));

        Assert.Equal(secondSample * MasterBus.Headroom, Mix(2)[1], 5);
    }
}
