/*
 * Checks the clips in GameSounds.All for name, length, loudness and a silent end, then checks that
 * the impact and death sets hold different clips.
 */
using Holdout.Game;

namespace Holdout.Game.Tests.Presentation;

public class GameSoundsTests
{
    [Fact]
    public void EveryClip_IsAudible_InRange_AndEndsInSilence()
    {
        // An empty collection would let the loop below pass without checking anything.
        Assert.NotEmpty(GameSounds.All);
        foreach (var (name, clip) in GameSounds.All)
        {
            Assert.Equal(name, clip.Name);
            Assert.InRange(clip.Length, 0.03f, 1f);
            var peak = 0f;
            foreach (var s in clip.Samples)
            {
                Assert.True(float.IsFinite(s), $"{name} has a sample that is not a number");
                peak = MathF.Max(peak, MathF.Abs(s));
            }
            Assert.InRange(peak, 0.2f, 1f);
            // The last sample must be exactly zero, with no rounding allowed.
            Assert.Equal(0f, clip.Samples[^1]);
        }
    }

    [Fact]
    public void TheAudioServiceSets_HaveDistinctClips()
    {
        Assert.Equal(3, GameSounds.EnemyImpacts.Distinct().Count());
        Assert.Equal(2, GameSounds.EnemyDeaths.Distinct().Count());
        Assert.Equal(2, GameSounds.PlayerImpacts.Distinct().Count());
        // Compares sample values, not array references.
        Assert.NotEqual(GameSounds.EnemyImpacts[0].Samples, GameSounds.EnemyImpacts[1].Samples);
    }
}
