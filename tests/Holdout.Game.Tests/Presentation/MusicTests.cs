/*
 * Checks the music in two ways: the generated clips are examined sample by sample, and the running
 * game is heard through a mixer that renders into memory. The constructor attaches the mixer and
 * then loads the menu again, so that its music starts with an output present. Play alternates game
 * frames with mixing and returns the loudness of the last block, which the tests compare with
 * silence.
 */
using Holdout.Engine.Audio;
using Holdout.Game.Templates;
using Holdout.Game.Tests.EndToEnd;

namespace Holdout.Game.Tests.Presentation;

public sealed class MusicTests : IDisposable
{
    private readonly GameFixture game = new();
    private readonly AudioMixer mixer = new();

    public MusicTests()
    {
        // The program opens its sound device before the first scene: the menu comes again with it.
        game.World.Audio.Output = mixer;
        game.World.Scenes.LoadNow(0);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The last name stands for a level without a track made for it, which must still get one
    /// unlike the others.
    /// </summary>
    private static readonly string[] TrackNames = ["menu", "yard", "docks", "foundry", "somewhere-new"];

    public static TheoryData<string> Tracks() => new(TrackNames);

    private static AudioClip Track(string name) => name == "menu" ? MusicTracks.Menu : MusicTracks.ForLevel(name);

    [Theory]
    [MemberData(nameof(Tracks))]
    public void EveryTrack_IsALongQuietLoopOfItsOwn_ThatRunsOnIntoItsStartWithoutAJump(string name)
    {
        var clip = Track(name);
        Assert.InRange(clip.Length, 12f, 30f);
        var peak = clip.Samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, MusicTracks.Peak + 1e-3f);
        Assert.True(clip.Samples.Average(s => s * s) > 1e-4, "too quiet to hear");
        // Round the loop, the step from the last sample to the first is no larger than steps inside the track.
        var steps = clip.Samples.Zip(clip.Samples.Skip(1), (a, b) => MathF.Abs(b - a)).OrderBy(s => s).ToArray();
        // Uses the 99.9th percentile instead of the largest step, so a few sharp jumps inside the
        // track cannot excuse a bad seam. With 100,000 sorted steps the limit is the one at index
        // 99,900.
        Assert.True(MathF.Abs(clip.Samples[0] - clip.Samples[^1]) <= steps[(int)(steps.Length * 0.999)], "the loop clicks at its seam");
        foreach (var other in TrackNames.Where(o => o != name))
            Assert.NotSame(Track(other), clip);
    }

    private float Loudness(float seconds)
    {
        // Mixing a block also moves playback on by its length. The result is the root mean square
        // of the samples, which is 0 only for silence.
        var block = new float[(int)(seconds * mixer.SampleRate)];
        mixer.Mix(block);
        return MathF.Sqrt(block.Average(s => s * s));
    }

    /// <summary>Runs a frame's worth of the game and the mix, as the desktop does.</summary>
    private float Play(float seconds)
    {
        // Only the last sixtieth of a second is reported, so the earlier frames serve to let fades
        // finish.
        var loudness = 0f;
        for (var t = 0f; t < seconds; t += 1f / 60)
        {
            game.Sim.Frame();
            mixer.Update();
            loudness = Loudness(1f / 60);
        }
        return loudness;
    }

    [Fact]
    public void TheMenuAndEachLevel_PlayTheirOwnTrack_HeardBeforeTheFirstWave_AtTheMusicVolume()
    {
        Assert.True(Play(2f) > 1e-3f, "the menu is silent");

        game.World.Scenes.LoadNow("yard");
        var full = Play(2.5f);
        Assert.True(full > 1e-3f, "the yard is silent before its first wave");
        var music = game.World.ActiveScene!.Find("Music")!.GetComponent<MusicPlayer>()!.Source;
        Assert.Same(MusicTracks.ForLevel("yard"), music.Clip);
        Assert.True(music.IsMusic && music.IsPlaying);

        game.World.Audio.MusicVolume = 0f;
        Assert.Equal(0f, Play(0.1f), 4);
    }

    [Fact]
    public void PausingALevel_HoldsItsMusic_AndResumingGoesOn()
    {
        game.World.Scenes.LoadNow("yard");
        Play(2f);
        game.World.Pause();
        Assert.Equal(0f, Play(0.5f), 5);
        game.World.Resume();
        Assert.True(Play(0.5f) > 1e-3f);
    }
    [Fact]
    public void TheLevelsEnd_LowersTheMusicGently_UnderItsCue()
    {
        game.World.Scenes.LoadNow("yard");
        Play(2f);
        var music = game.World.ActiveScene!.Find("Music")!.GetComponent<MusicPlayer>()!;
        Assert.Equal(1f, music.Source.Volume, 3);

        FeedbackSounds.Victory(music);
        Play(0.1f);
        // After 0.1 s the volume must have left 1 without having dropped far, which rules out a
        // sudden cut. A second later it has settled at the ducked level.
        Assert.InRange(music.Source.Volume, 0.5f, 0.95f);
        Play(1f);
        Assert.Equal(MusicPlayer.DuckedVolume, music.Source.Volume, 3);
        Assert.True(music.Source.IsPlaying);
    }
}
