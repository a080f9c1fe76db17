using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;

namespace Holdout.Engine.Tests.Animation;

public class CharacterPoseTests
{
    private static (Simulation sim, Animator anim, CharacterPose pose, SceneObject model) Figure()
    {
        var sim = new Simulation(frameTime: 1f / 50);
        var scene = sim.NewScene();
        var model = Joints("EnemyModel");
        scene.Add(model);
        return (sim, model.GetComponent<Animator>()!, model.GetComponent<CharacterPose>()!, model);
    }

    /// <summary>A bare figure about 1.8 tall facing +z: the joints the pose turns, with nothing to draw.</summary>
    private static SceneObject Joints(string name)
    {
        var model = new SceneObject(name);
        model.AddComponent<Animator>();
        model.AddComponent<CharacterPose>();
        var hips = Pivot(model, CharacterPose.HipsJoint, new Vector3(0, 0.9f, 0));
        Pivot(hips, CharacterPose.HeadJoint, new Vector3(0, 0.68f, 0));
        Pivot(hips, CharacterPose.LeftArmJoint, new Vector3(0.36f, 0.6f, 0));
        Pivot(hips, CharacterPose.RightArmJoint, new Vector3(-0.36f, 0.6f, 0));
        Pivot(hips, CharacterPose.LeftLegJoint, new Vector3(0.14f, 0, 0));
        Pivot(hips, CharacterPose.RightLegJoint, new Vector3(-0.14f, 0, 0));
        return model;
    }

    private static SceneObject Pivot(SceneObject parent, string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        return o;
    }

    private static float Pitch(Transform t) => t.LocalEulerAngles.X is var x && x > 180 ? x - 360 : x;

    [Fact]
    public void Animator_KeepsBools_AndATriggerUntilItIsTaken()
    {
        var anim = new Animator();
        anim.SetBool("Moving", true);
        anim.SetTrigger("Attack");
        anim.SetTrigger("Attack");

        Assert.True(anim.GetBool("Moving"));
        Assert.False(anim.GetBool("Unknown"));
        Assert.Equal(2, anim.TriggerCount("Attack"));
        Assert.True(anim.ConsumeTrigger("Attack"));
        Assert.False(anim.ConsumeTrigger("Attack"));
    }

    [Fact]
    public void Moving_SwingsTheLegsOppositeWays_AndStoppingSettlesThem()
    {
        var (sim, anim, pose, model) = Figure();
        var left = model.Transform.Find("Hips/LeftLeg")!;
        var right = model.Transform.Find("Hips/RightLeg")!;

        anim.SetBool(CharacterPose.Moving, true);
        sim.Seconds(0.4f);
        Assert.Equal(PoseState.Walking, pose.State);
        Assert.True(MathF.Abs(Pitch(left)) > 5f, $"left leg at {Pitch(left)}");
        Assert.Equal(-Pitch(left), Pitch(right), 2);

        anim.SetBool(CharacterPose.Moving, false);
        sim.Seconds(0.5f);
        Assert.Equal(PoseState.Idle, pose.State);
        Assert.Equal(0f, Pitch(left), 2);
    }

    [Theory]
    [InlineData(true, true)]   // the default, as a test or the window runs: the legs swing
    [InlineData(false, false)] // a host that draws nothing: the figure keeps its rest pose
    public void AWalkingFigure_IsPosedOnlyWhenTheWorldPosesFigures(bool poses, bool swings)
    {
        var (sim, anim, _, model) = Figure();
        sim.World.PosesFigures = poses;
        var left = model.Transform.Find("Hips/LeftLeg")!;

        anim.SetBool(CharacterPose.Moving, true);
        sim.Seconds(0.4f);
        Assert.Equal(swings, MathF.Abs(Pitch(left)) > 5f);
    }

    [Fact]
    public void Attack_LungesForwardAndReturns()
    {
        var (sim, anim, pose, model) = Figure();
        anim.SetTrigger(CharacterPose.Attack);
        sim.Seconds(CharacterPose.AttackSeconds * 0.4f);

        Assert.Equal(PoseState.Attacking, pose.State);
        Assert.True(model.Transform.LocalPosition.Z > 0.2f);

        sim.Seconds(CharacterPose.AttackSeconds);
        Assert.Equal(PoseState.Idle, pose.State);
        Assert.Equal(0f, model.Transform.LocalPosition.Z, 4);
    }

    [Fact]
    public void Die_FallsAndStaysDown_IgnoringAttacks_UntilRespawnStandsItUp()
    {
        var (sim, anim, pose, model) = Figure();
        anim.SetTrigger(CharacterPose.Die);
        sim.Seconds(CharacterPose.DieSeconds + 0.3f);
        anim.SetTrigger(CharacterPose.Attack);
        sim.Seconds(0.3f);

        Assert.Equal(PoseState.Dead, pose.State);
        Assert.True(Pitch(model.Transform) < -80f, $"pitch {Pitch(model.Transform)}");

        anim.SetTrigger(CharacterPose.Respawn);
        sim.Frame();

        Assert.Equal(PoseState.Idle, pose.State);
        Assert.True(Quaternion.Dot(model.Transform.LocalRotation, Quaternion.Identity) > 0.9999f);
        Assert.Equal(Vector3.Zero, model.Transform.LocalPosition);
        Assert.False(anim.IsTriggerSet(CharacterPose.Attack));
    }

    [Fact]
    public void StillPose_PutsBackAJointThatSomethingElseMoved()
    {
        var (sim, anim, _, model) = Figure();
        var leg = model.Transform.Find("Hips/LeftLeg")!;
        anim.SetTrigger(CharacterPose.Die);
        sim.Seconds(CharacterPose.DieSeconds + 0.2f);
        var fallen = leg.LocalRotation;

        leg.LocalRotation = Quaternion.Identity;
        model.Transform.LocalPosition = Vector3.Zero;
        sim.Frame();

        Assert.Equal(fallen, leg.LocalRotation);
        Assert.True(model.Transform.LocalPosition.Y > 0.2f, "the fallen body lies where the fall left it");
    }
}
