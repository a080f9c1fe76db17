/*
 * Hits props through TakeDamage and checks their health, their removal and what their breaking
 * sets off. Each test places a prop, runs a frame so that it is set up, deals the damage, runs on
 * and reads the prop or the arena's lists. xUnit creates the class anew for each test case, so no
 * case sees another's arena.
 */
using System.Numerics;
using Holdout.Game;
using Holdout.Game.Templates;

namespace Holdout.Game.Tests.Combat;

public class DamageableTests
{
    private readonly CombatArena arena = new();

    /// <summary>
    /// The crate starts with 30 health: 29 damage leaves 1 and it stands, 30 leaves 0 and it
    /// breaks, and 45 also reports 0, not -15.
    /// </summary>
    [Theory]
    [InlineData(20, 10, false)]
    [InlineData(29, 1, false)]
    [InlineData(30, 0, true)]
    [InlineData(45, 0, true)]
    public void Shot_LowersHealth_AndDestroysThePropWhenLessThanOneWouldRemain(int damage, int left, bool destroyed)
    {
        var crate = arena.Prop(PropTemplates.WoodenCrate, new Vector3(2, 0, 0));
        arena.Sim.Frame();

        crate.TakeDamage(damage);
        arena.Sim.Frame();

        Assert.Equal(left, crate.health);
        Assert.Equal(destroyed, crate.SceneObject.IsDestroyed);
        Assert.Equal(destroyed ? 0 : 1, arena.Scene.CountActiveNamed(PropTemplates.WoodenCrateName));
    }

    [Fact]
    public void SecondShot_DestroysAPropTheFirstLeftStanding()
    {
        var crate = arena.Prop(PropTemplates.WoodenCrate, new Vector3(2, 0, 0));
        arena.Sim.Frame();
        crate.TakeDamage(20);
        crate.TakeDamage(20);
        arena.Sim.Frame();
        Assert.True(crate.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Crate_BreaksWithItsSoundAndDebris_WithoutExploding()
    {
        var crate = arena.Prop(PropTemplates.WoodenCrate, new Vector3(2, 0, 3));
        crate.destroyParticle = arena.Debris;
        arena.Sim.Frame();
        // The copies the prop had the pool make ahead came and went in that frame: what counts is what its breaking hands out.
        arena.Handouts.Clear();

        crate.TakeDamage(100);
        arena.Sim.Seconds(1);

        Assert.Empty(arena.Blasts);
        Assert.Equal(new Vector3(2, 0, 3), Assert.Single(arena.Handouts, h => h.what == "OneShotAudio").obj.Transform.Position);
        Assert.Equal(new Vector3(2, 0, 3), Assert.Single(arena.Handouts, h => h.what == "Debris").obj.Transform.Position);
    }

    /// <summary>
    /// The three hits land before another frame runs, so the broken barrel is still there for the
    /// second and third, and each hit sets off its own blast, sound and debris. Ignoring hits on a
    /// broken prop would fail this test.
    /// </summary>
    [Fact]
    public void ThreeRaysOnOneBarrelInOneFrame_DestroyItThreeTimesOver()
    {
        var barrel = arena.Barrel(new Vector3(0, 0, 4));
        barrel.destroyParticle = arena.Debris;
        arena.Sim.Frame();
        arena.Handouts.Clear();

        barrel.TakeDamage(100);
        barrel.TakeDamage(10);
        barrel.TakeDamage(10);
        // The blasts go off a fuse's length after the hits, so time has to pass before they are
        // counted.
        arena.Sim.Seconds(1);

        Assert.Equal(3, arena.Blasts.Count);
        Assert.Equal(3, arena.HandoutsOf("OneShotAudio"));
        Assert.Equal(3, arena.HandoutsOf("Debris"));
    }

    [Fact]
    public void PropWithoutSoundOrDebris_StillBreaks()
    {
        var crate = arena.Prop(PropTemplates.WoodenCrate, Vector3.Zero);
        crate.destroySFX = null;
        crate.destroyParticle = null;
        arena.Sim.Frame();
        crate.TakeDamage(100);
        arena.Sim.Frame();
        Assert.True(crate.SceneObject.IsDestroyed);
        // The list was not cleared after the first frame, so this also shows that a prop with
        // neither sound nor debris has no copies made ahead.
        Assert.Empty(arena.Handouts);
    }
}
