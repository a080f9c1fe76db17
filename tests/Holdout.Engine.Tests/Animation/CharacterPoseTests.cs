/*
 * Drives a jointed figure through the simulation and checks how CharacterPose turns Animator bools
 * and triggers into joint rotations, body offsets and a PoseState. Figure builds a separate
 * simulation per call, so no figure carries state from one test to another. The pose tests set an
 * input on the Animator, run simulated time, then read the transforms back. An input shows in the
 * transforms only through frames, so the order set, step, read matters.
 */
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Core;
using Holdout.Engine.Hosting;

namespace Holdout.Engine.Tests.Animation;

public class CharacterPoseTests
{
    /// <summary>
    /// Animator and CharacterPose sit together on the root, which is also the transform that
    /// lunges, falls and sinks, while the limbs turn below it. A frame lasts 0.02 s, so
    /// Seconds(0.4f) is about 20 frames.
    /// </summary>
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
        // The joints carry the names CharacterPose declares, and the tests look them up by path,
        // such as "Hips/LeftLeg", so nesting one elsewhere breaks those lookups. With the figure
        // facing +z, its left side is +x.
        var hips = Pivot(model, CharacterPose.HipsJoint, new Vector3(0, 0.9f, 0));
        Pivot(hips, CharacterPose.HeadJoint, new Vector3(0, 0.68f, 0));
        Pivot(hips, CharacterPose.LeftArmJoint, new Vector3(0.36f, 0.6f, 0));
        Pivot(hips, CharacterPose.RightArmJoint, new Vector3(-0.36f, 0.6f, 0));
        Pivot(hips, CharacterPose.LeftLegJoint, new Vector3(0.14f, 0, 0));
        Pivot(hips, CharacterPose.RightLegJoint, new Vector3(-0.14f, 0, 0));
        return model;
    }

    /// <summary>
    /// The parent is set without keeping the world pose and the position is written afterwards, so
    /// the vector is an offset from the parent: an arm at 0.6 under hips at 0.9 ends up 1.5 high.
    /// </summary>
    private static SceneObject Pivot(SceneObject parent, string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = at;
        return o;
    }

    /// <summary>
    /// Folds angles above 180 into negatives so that swings to either side of rest can be compared
    /// by sign: 350 becomes -10, while 20 stays 20. The "is var" pattern matches any value and only
    /// gives it a name.
    /// </summary>
    private static float Pitch(Transform t) => t.LocalEulerAngles.X is var x && x > 180 ? x - 360 : x;

    /// <summary>
    /// Runs on a bare Animator, with no scene and no frames. Setting one trigger twice counts 2,
    /// yet a single take uses up both, so the second take returns false.
    /// </summary>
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
        // Needed beside the symmetry check below, which two legs at rest would also pass.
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
    public void AWalkingFigure_IsPosedOnlyWhenTheWorldPresents(bool poses, bool swings)
    {
        var (sim, anim, _, model) = Figure();
        // Set before the first frame runs. Moving is switched on in both cases, so Presents alone
        // decides whether the leg turns.
        sim.World.Presents = poses;
        var left = model.Transform.Find("Hips/LeftLeg")!;

        anim.SetBool(CharacterPose.Moving, true);
        sim.Seconds(0.4f);
        Assert.Equal(swings, MathF.Abs(Pitch(left)) > 5f);
    }

    [Fact]
    public void AFigureTakenOutOfPlay_HoldsItsPose_AndWalksOnWhenBack_BesideOthersComingAndGoing()
    {
        var (sim, anim, pose, model) = Figure();
        var left = model.Transform.Find("Hips/LeftLeg")!;
        anim.SetBool(CharacterPose.Moving, true);
        sim.Seconds(0.3f);
        // Others come into the scene and leave it while this one is out of play, taking and freeing places in the pass.
        model.SetActive(false);
        // Taken once the figure is inactive and compared without tolerance later, since nothing
        // may write to its joints or its walk blend meanwhile.
        var held = left.LocalRotation;
        var phase = pose.WalkWeight;
        var others = new List<SceneObject>();
        for (var i = 0; i < 80; i++) others.Add(sim.Scene.Add(Joints("Other" + i)));
        sim.Seconds(0.3f);
        // Removes the even indices, 40 of the 80, which leaves gaps between the survivors. The
        // inactive figure is not counted, so LiveCount is 40 here and 41 once it is back.
        for (var i = 0; i < others.Count; i += 2) SceneObject.Destroy(others[i]);
        sim.Seconds(0.2f);
        Assert.Equal(held, left.LocalRotation);
        Assert.Equal(phase, pose.WalkWeight);
        Assert.Equal(40, sim.Scene.Figures.LiveCount);

        model.SetActive(true);
        var before = Pitch(left);
        sim.Seconds(0.2f);
        Assert.Equal(41, sim.Scene.Figures.LiveCount);
        // The precision of 1 demands angles that still differ after rounding to one decimal.
        Assert.NotEqual(before, Pitch(left), 1);
        Assert.Equal(PoseState.Walking, pose.State);
    }

    /// <summary>The left leg's largest swing either way and how many strides a second it makes, over two seconds of walking.</summary>
    private static (float swing, float strides) Stride(float groundSpeed)
    {
        var (sim, anim, _, model) = Figure();
        var leg = model.Transform.Find("Hips/LeftLeg")!;
        anim.GroundSpeed = groundSpeed;
        anim.SetBool(CharacterPose.Moving, true);
        // Lets the walk build up first, so that its start does not count towards the swing or the
        // stride rate.
        sim.Seconds(0.5f);
        float largest = 0f, last = Pitch(leg);
        var forwardSwings = 0;
        // 100 frames of 0.02 s make the two seconds that the division at the end relies on.
        for (var i = 0; i < 100; i++)
        {
            sim.Frame();
            var now = Pitch(leg);
            largest = MathF.Max(largest, MathF.Abs(now));
            // A leg passes from negative to zero or above once in each full swing, so 7 crossings
            // in two seconds give 3.5 strides a second.
            if (last < 0f && now >= 0f) forwardSwings++;
            last = now;
        }
        return (largest, forwardSwings / 2f);
    }

    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(3f, 6f)]
    public void Stride_GetsLongerAndQuicker_TheFasterTheFigureGoes(float slow, float fast)
    {
        var (slowSwing, slowStrides) = Stride(slow);
        var (fastSwing, fastStrides) = Stride(fast);

        Assert.True(fastSwing > slowSwing + 4f, $"legs swing {slowSwing:0.0} degrees at {slow}, {fastSwing:0.0} at {fast}");
        Assert.True(fastStrides > slowStrides, $"{slowStrides} strides a second at {slow}, {fastStrides} at {fast}");
    }

    [Fact]
    public void Hit_RocksTheBodyBack_AndItStandsUpAgain()
    {
        var (sim, anim, pose, model) = Figure();
        var hips = model.Transform.Find("Hips")!;
        var head = model.Transform.Find("Hips/Head")!;
        sim.Seconds(0.2f);

        anim.SetTrigger(CharacterPose.Hit);
        // About three frames into the flinch. Leaning back is a negative pitch, and because the
        // figure faces +z, moving back is a negative z.
        sim.Seconds(0.06f);
        Assert.True(Pitch(hips) < -8f, $"hips pitched {Pitch(hips):0.0}");
        Assert.True(Pitch(head) < -15f, $"head pitched {Pitch(head):0.0}");
        Assert.True(model.Transform.LocalPosition.Z < -0.05f, $"body at {model.Transform.LocalPosition.Z:0.000} along its facing");
        Assert.NotEqual(PoseState.Dead, pose.State);

        // Counted from a point already inside the flinch, so its whole length has passed with a
        // little to spare.
        sim.Seconds(CharacterPose.FlinchSeconds);
        Assert.Equal(0f, Pitch(hips), 2);
        Assert.Equal(0f, model.Transform.LocalPosition.Z, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FallenBody_SinksOnlyOnceItHasLanded_AndOnlyIfItIsToBeClearedAway(bool sinks)
    {
        var (sim, anim, pose, model) = Figure();
        pose.SinksAfterFall = sinks;
        anim.SetTrigger(CharacterPose.Die);
        // Stops about two frames before the fall ends, when the body is nearly down. The 0.4 s
        // below then reach some 0.36 s past the landing, time in which only a sinking body may
        // drop by more than 0.2.
        sim.Seconds(CharacterPose.DieSeconds - 0.04f);
        var landing = model.Transform.LocalPosition.Y;
        Assert.True(landing > 0.2f, $"the falling body is at {landing:0.000}");

        sim.Seconds(0.4f);
        var later = model.Transform.LocalPosition.Y;
        if (sinks) Assert.True(later < landing - 0.2f, $"sank from {landing:0.000} to {later:0.000}");
        else Assert.Equal(landing, later, 1);
    }

    [Fact]
    public void Attack_LungesForwardAndReturns()
    {
        var (sim, anim, pose, model) = Figure();
        anim.SetTrigger(CharacterPose.Attack);
        sim.Seconds(CharacterPose.AttackSeconds * 0.4f);

        Assert.Equal(PoseState.Attacking, pose.State);
        Assert.True(model.Transform.LocalPosition.Z > 0.2f);

        // Together with the first 0.4 this makes 1.4 attack lengths, so the lunge is over and the
        // root must be back at its starting place.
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
        // Both triggers arrive while the figure lies dead. They must neither change its state nor
        // stay pending until it stands up.
        anim.SetTrigger(CharacterPose.Attack);
        anim.SetTrigger(CharacterPose.Hit);
        sim.Seconds(0.3f);

        Assert.Equal(PoseState.Dead, pose.State);
        Assert.True(Pitch(model.Transform) < -80f, $"pitch {Pitch(model.Transform)}");

        anim.SetTrigger(CharacterPose.Respawn);
        // One frame has to be enough: respawning puts the figure upright at once instead of
        // blending it up.
        sim.Frame();

        Assert.Equal(PoseState.Idle, pose.State);
        // The dot product of two unit quaternions nears 1 as the rotations agree; 0.9999 leaves
        // room for about 1.6 degrees.
        Assert.True(Quaternion.Dot(model.Transform.LocalRotation, Quaternion.Identity) > 0.9999f);
        Assert.Equal(Vector3.Zero, model.Transform.LocalPosition);
        Assert.False(anim.IsTriggerSet(CharacterPose.Attack));
        Assert.False(anim.IsTriggerSet(CharacterPose.Hit));
    }

    [Fact]
    public void StillPose_PutsBackAJointThatSomethingElseMoved()
    {
        var (sim, anim, _, model) = Figure();
        var leg = model.Transform.Find("Hips/LeftLeg")!;
        anim.SetTrigger(CharacterPose.Die);
        sim.Seconds(CharacterPose.DieSeconds + 0.2f);
        var fallen = leg.LocalRotation;

        // The leg has settled, so its pose no longer differs from frame to frame. Overwriting the
        // joint and the root from outside shows that the pose is still written then: if an
        // unchanged pose were skipped, both would keep the values given here.
        leg.LocalRotation = Quaternion.Identity;
        model.Transform.LocalPosition = Vector3.Zero;
        sim.Frame();

        Assert.Equal(fallen, leg.LocalRotation);
        Assert.True(model.Transform.LocalPosition.Y > 0.2f, "the fallen body lies where the fall left it");
    }
}
