/*
 * Checks how AudioManager sets pitch on a source it is given and how it borrows a pooled source
 * for a sound at a position. The constructor supplies what both paths need: an enemy's source, a
 * pool and a one-shot template, then runs a frame. The seed is fixed, so the random pitches repeat
 * from run to run.
 */
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;
using Holdout.Game;

namespace Holdout.Game.Tests.Presentation;

public class AudioManagerTests
{
    private readonly Simulation sim = new(seed: 7);
    private readonly AudioManager audio;
    private readonly AudioSource source;

    public AudioManagerTests()
    {
        var scene = sim.NewScene();
        audio = AudioFixture.Add(scene);
        var enemy = new SceneObject("Enemy");
        source = enemy.AddComponent<AudioSource>();
        scene.Add(enemy);
        // Sounds at a position take their source from this pool and go back to it.
        var pool = new SceneObject("Pool");
        pool.AddComponent<Pool>();
        scene.Add(pool);
        audio.audioSourcePrefab = new ObjectTemplate("OneShotAudio", () =>
        {
            var o = new SceneObject("OneShotAudio");
            o.AddComponent<AudioSource>();
            return o;
        });
        sim.Frame();
    }

    [Fact]
    public void Play_DrawsAPitchBetween09And11_ThatVariesFromCallToCall()
    {
        var clip = audio.enemyImpactSFX[0];
        var seen = new HashSet<float>();
        for (var i = 0; i < 200; i++)
        {
            audio.Play(source, clip);
            Assert.InRange(source.Pitch, 0.9f, 1.1f);
            seen.Add(source.Pitch);
        }
        // A fixed pitch would leave one entry in the set; 200 random draws must leave over a
        // hundred.
        Assert.True(seen.Count > 100, "pitches vary");
        Assert.Equal(200, source.PlayCount);
        Assert.Same(clip, source.LastClip);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_WithPitchFlag_UsesPitchOneOnlyWhenTheFlagIsClear(bool changePitch)
    {
        var notOne = 0;
        for (var i = 0; i < 50; i++)
        {
            audio.Play(source, audio.dryFire, changePitch);
            Assert.InRange(source.Pitch, 0.9f, 1.1f);
            // The exact comparison is intended: a clear flag has to give precisely 1, while the
            // seeded draws are expected to miss it all 50 times.
            if (source.Pitch != 1f) notOne++;
        }
        Assert.Equal(changePitch ? 50 : 0, notOne);
    }

    [Fact]
    public void SoundAtAPosition_KeepsItsPooledSourceBusyForTheClipsLength()
    {
        var clip = AudioFixture.Clip("crate", 2.5f);
        var where = new System.Numerics.Vector3(3, 0, -4);
        audio.PlayWithExternalAudioSource(clip, where);
        var obj = sim.Scene.Find("OneShotAudio")!;
        var playing = obj.GetComponent<AudioSource>()!;
        Assert.Same(clip, playing.LastClip);
        Assert.Equal(where, obj.Transform.Position);

        // 2.45 s is just inside the 2.5 s clip, and 0.1 s more ends it.
        sim.Seconds(2.45f);
        Assert.True(obj.ActiveInHierarchy, "still playing");
        sim.Seconds(0.1f);
        Assert.False(obj.ActiveInHierarchy, "handed back once the clip has ended");

        audio.PlayWithExternalAudioSource(clip, where);
        // The same object plays the second sound, so the source went back to the pool and was not
        // destroyed.
        Assert.Same(obj, sim.Scene.Find("OneShotAudio"));
    }
}
