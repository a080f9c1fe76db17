/*
 * Checks the short-lived marks that combat puts in the scene, by running a kill, a blast or a shot
 * and then looking the mark up by its template name. A mark whose time is over goes inactive, so
 * the checks that one is gone look at active objects. Each test builds its own arena or fixture
 * and shares no state with the others.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Game;
using Holdout.Game.Templates;

namespace Holdout.Game.Tests.Combat;

/// <summary>What a fight leaves to see: blood where an enemy fell, a scorch under a blast, a flash at the muzzle.</summary>
public class FightMarkTests
{
    private static List<FloorMark> Marks(Engine.Scenes.Scene scene, string name) =>
        scene.FindObjectsOfType<FloorMark>().Where(m => m.SceneObject.Name == name && m.SceneObject.ActiveInHierarchy).ToList();

    [Fact]
    public void AFallenEnemy_LeavesBloodOnTheFloorUnderIt_ThatHolds_Fades_AndGoesBackToThePool()
    {
        var arena = new CombatArena();
        var enemy = arena.Enemy(new Vector3(3, 0, 4), hp: 10);
        arena.Sim.Frame();
        enemy.TakeDamage(50);
        arena.Sim.Frame();

        var mark = Assert.Single(Marks(arena.Scene, FeedbackTemplates.BloodPoolName));
        Assert.Equal(new Vector3(3, 0, 4), mark.Transform.Position);
        var full = mark.Opacity;
        Assert.True(full > 0.5f, "a fresh pool is plain to see");
        // Three moments are checked: 0.2 seconds before the hold ends the opacity is untouched,
        // halfway through the fade it is near half, with a margin for frame steps, and 0.1 seconds
        // past the end no active pool is left.
        arena.Sim.Seconds(mark.holdSeconds - 0.2f);
        Assert.Equal(full, mark.Opacity);
        arena.Sim.Seconds(0.2f + mark.fadeSeconds / 2);
        Assert.InRange(mark.Opacity, full * 0.3f, full * 0.7f);
        arena.Sim.Seconds(mark.fadeSeconds / 2 + 0.1f);
        Assert.Empty(Marks(arena.Scene, FeedbackTemplates.BloodPoolName));
    }

    /// <summary>
    /// The width is 1.2 times the range: 2 gives 2.4 and 5 gives 6. The blast is 0.8 above the
    /// floor, yet the mark must lie at height 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 2.4f)]
    [InlineData(5f, 6f)]
    public void ABlast_ScorchesTheFloorUnderIt_AsWideAsItsReach(float range, float width)
    {
        var arena = new CombatArena();
        Explosion.Explode(CombatArena.Blast(range: range), new Vector3(1, 0.8f, 2));
        arena.Sim.Seconds(0.2f);
        var scorch = Assert.Single(Marks(arena.Scene, FeedbackTemplates.ScorchName));
        Assert.Equal(new Vector3(1, 0, 2), scorch.Transform.Position);
        Assert.Equal(width, scorch.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void EachShot_FlashesAtTheMuzzle_FacingTheShot_AndTheFlashIsGoneInAMoment()
    {
        var f = new Holdout.Game.Tests.Players.PlayerFixture();
        var p = f.Player;
        var hand = p.weaponPos.Transform;
        p.GetComponent<PlayerAttack>()!.Shoot();
        var flash = f.Scene.Find(FeedbackTemplates.MuzzleFlashName)!;
        Assert.True(flash.ActiveInHierarchy);
        Assert.Equal(hand.Position, flash.Transform.Position);
        // A dot product above 0.99 keeps the flash within about 8 degrees of the hand's direction.
        Assert.True(Vector3.Dot(hand.Forward, flash.Transform.Forward) > 0.99f);
        f.Sim.Seconds(0.3f);
        Assert.Equal(0, f.Scene.CountActiveNamed(FeedbackTemplates.MuzzleFlashName));
    }
}
