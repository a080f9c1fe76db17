/*
 * Checks how bodies that share a crowd number are kept apart from each other, from ordinary bodies
 * and from walls. Each test places capsules on or above a floor, or with gravity off, gives them
 * overlaps or velocities, steps the simulation and reads back positions. The small tests compare
 * with pushes worked out by hand; the large ones drive packed crowds for hundreds of frames and
 * look for anyone squeezed through a wall or floor. Two tests also demand that equal runs give
 * equal results, one of them whatever the number of threads.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

public class CrowdTests
{
    private const float Radius = 0.5f; // the capsule's default radius

    private readonly PhysicsScene w = new();

    /// <summary>
    /// The capsule is already in the scene when crowd and mass are set, so both reach a live body.
    /// Gravity is left on; tests without a floor switch it off themselves.
    /// </summary>
    private RigidBody Walker(string name, Vector3 feet, int crowd = 1, float mass = 1f, bool kinematic = false)
    {
        var rb = w.Capsule(name, feet, kinematic).GetComponent<RigidBody>()!;
        rb.Crowd = crowd;
        rb.Mass = mass;
        return rb;
    }

    /// <summary>
    /// Height is ignored, so two members standing one above the other count as close.
    /// </summary>
    private static float Apart(RigidBody a, RigidBody b)
    {
        var d = a.Transform.Position - b.Transform.Position;
        return new Vector2(d.X, d.Z).Length();
    }

    [Theory]
    [InlineData(1f, 1f, 0.5f)]  // equal masses share the push
    [InlineData(1f, 3f, 0.75f)] // the lighter gives way three times as much
    public void OverlappingMembers_ArePushedApartInOneStep_SharedByMass(float massA, float massB, float shareOfA)
    {
        w.Floor();
        var a = Walker("A", new Vector3(-0.2f, 0, 0), mass: massA);
        var b = Walker("B", new Vector3(0.2f, 0, 0), mass: massB);
        w.Sim.Frames(1);

        Assert.True(Apart(a, b) >= 2 * Radius - 1e-3f, $"still overlapping: {Apart(a, b)}");
        // The centres start 0.4 apart and need 1, so the overlap is 0.6. With equal masses A moves
        // 0.3, to x = -0.5; against a mass of 3 it moves 0.45, to x = -0.65.
        var overlap = 2 * Radius - 0.4f;
        Assert.Equal(-0.2f - overlap * shareOfA, a.Transform.Position.X, 2);
        Assert.Equal(0f, a.Transform.Position.Z, 3);
    }

    [Fact]
    public void AKinematicMember_HoldsItsPlace_AndTheOtherGivesWayFully()
    {
        w.Floor();
        var post = Walker("Post", Vector3.Zero, kinematic: true);
        var walker = Walker("Walker", new Vector3(0, 0, 0.3f));
        w.Sim.Frames(1);

        Assert.Equal(Vector3.Zero, post.Transform.Position);
        // The walker starts 0.3 from the post and must end a full diameter away, so it takes the
        // whole 0.7 itself.
        Assert.Equal(2 * Radius, walker.Transform.Position.Z, 2);
    }

    /// <summary>
    /// Members at one point have no direction between them to be pushed along, and normalising that
    /// zero offset would give NaN. The test asks for finite positions, a real parting, and the same
    /// outcome on a second run.
    /// </summary>
    [Fact]
    public void MembersOnTheSameSpot_PartWithoutBreaking_AndTheSameWayEveryRun()
    {
        float[] Run()
        {
            // Each run builds its own scene instead of using the shared one, so that the second
            // starts from the same state as the first.
            var scene = new PhysicsScene();
            scene.Floor();
            var bodies = new RigidBody[4];
            for (var i = 0; i < bodies.Length; i++)
            {
                bodies[i] = scene.Capsule("M" + i, Vector3.Zero).GetComponent<RigidBody>()!;
                bodies[i].Crowd = 1;
            }
            scene.Sim.Frames(30);
            return bodies.SelectMany(b => new[] { b.Transform.Position.X, b.Transform.Position.Z }).ToArray();
        }

        var first = Run();
        Assert.All(first, v => Assert.True(float.IsFinite(v)));
        Assert.True(first.Any(v => MathF.Abs(v) > 0.2f), "they never parted");
        // Compared without tolerance: a random or order-dependent choice of direction would show
        // up here.
        Assert.Equal(first, Run());
    }

    [Theory]
    [InlineData(1, 1, 3.5f)] // one above the other's head
    [InlineData(1, 2, 0f)]   // two crowds that ignore each other
    public void Members_AreOnlySeparatedWhenTheyShareACrowdAndOverlapInHeight(int crowdA, int crowdB, float heightOfB)
    {
        var a = Walker("A", Vector3.Zero, crowdA);
        var b = Walker("B", new Vector3(0.3f, heightOfB, 0), crowdB);
        // There is no floor in this scene; without gravity both stay at the heights they were
        // given.
        a.UseGravity = false;
        b.UseGravity = false;
        w.Sim.Frames(1);

        // The pair count shows that the two were not even matched, and the unchanged distance
        // below that nothing else moved them.
        Assert.Equal(0, w.Physics.LastCrowdPass.Pairs);
        Assert.Equal(0.3f, Apart(a, b), 3);
    }

    [Theory]
    [InlineData(false, 0.5f)] // an ordinary body of the same mass shares the push
    [InlineData(true, 1f)]    // a kinematic one holds its place and the member gives way fully
    public void AnOrdinaryBody_AndACrowdMember_PushEachOther_SharedByMass(bool kinematic, float shareOfMember)
    {
        var member = Walker("Member", Vector3.Zero);
        // This body is given no crowd number, so it is an ordinary one.
        var other = w.Capsule("Other", new Vector3(0.5f, 0, 0), kinematic).GetComponent<RigidBody>()!;
        member.UseGravity = other.UseGravity = false;
        w.Sim.Frames(1);

        Assert.True(Apart(member, other) >= 2 * Radius - 1e-3f, $"still overlapping: {Apart(member, other)}");
        // The centres start 0.5 apart, an overlap of 0.5. Sharing it equally puts the member at x
        // = -0.25; against a kinematic body it takes all of it and ends at -0.5.
        Assert.Equal(-0.5f * shareOfMember, member.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(4f, 1f)]    // a walk into a thick wall
    [InlineData(80f, 0.3f)] // a shove that would carry it clean through a thin one in a single step
    public void ACrowdMember_StillStandsOnTheFloor_AndIsStoppedByWalls(float speed, float thickness)
    {
        w.Floor();
        w.Box("Wall", new Vector3(3, 1, 0), new Vector3(thickness, 2, 6));
        // Starts 0.2 above the floor, so it must land and come to rest there while it is also
        // being stopped by the wall.
        var a = Walker("A", new Vector3(0, 0.2f, 0));
        Walker("B", new Vector3(-3, 0, 0));
        a.Velocity = new Vector3(speed, 0, 0);
        w.Sim.Seconds(1.5f);

        // The near face is at 2.5 for the thick wall and 2.85 for the thin one, so the centre may
        // reach at most 2.05 or 2.4, tolerance included.
        var face = 3 - thickness / 2;
        Assert.True(a.Transform.Position.X < face - Radius + 0.05f, $"went into or through the wall: {a.Transform.Position.X}");
        Assert.Equal(0f, a.Transform.Position.Y, 1);
    }

    [Fact]
    public void AnApproachingMember_StopsAgainstAnother_ItDoesNotPassThrough()
    {
        w.Floor();
        var still = Walker("Still", Vector3.Zero);
        var runner = Walker("Runner", new Vector3(-3, 0, 0));
        // Unhindered, 5 m/s for one second would carry it from x = -3 to x = 2, well past the
        // other at 0.
        runner.Velocity = new Vector3(5, 0, 0);
        w.Sim.Seconds(1f);

        // The distance alone would also pass if the runner had come out on the far side, so the
        // order along x is checked as well.
        Assert.True(runner.Transform.Position.X < still.Transform.Position.X, "the runner went through");
        Assert.True(Apart(runner, still) >= 2 * Radius - 0.05f);
    }

    [Fact]
    public void JoiningACrowdWhileLive_TakesEffectAtTheNextStep()
    {
        // Both begin as ordinary bodies and only then get the same crowd number, with no frame in
        // between.
        var a = Walker("A", Vector3.Zero, crowd: 0);
        var b = Walker("B", new Vector3(0.3f, 0, 0), crowd: 0);
        a.UseGravity = b.UseGravity = false;
        a.Crowd = 3;
        b.Crowd = 3;
        w.Sim.Frames(1);

        Assert.Equal(1, w.Physics.LastCrowdPass.Pairs);
        Assert.True(Apart(a, b) >= 2 * Radius - 1e-3f);
    }

    [Theory]
    [InlineData(false)] // the player: an ordinary dynamic body
    [InlineData(true)]  // a crate the crowd shoves along
    public void ACrowdPressingAnOrdinaryBody_AgainstAWall_PinsItThereButNeverPushesItIn(bool light)
    {
        w.Floor();
        // A wall one metre thick, its face at x = 4.5, with nothing but the void behind it.
        w.Box("Wall", new Vector3(5, 1.5f, 0), new Vector3(1, 3, 60));
        // Starts 0.1 short of touching the wall: with a radius of 0.5 its centre may go no farther
        // than x = 4.
        var pinned = w.Capsule("Pinned", new Vector3(3.9f, 0, 0)).GetComponent<RigidBody>()!;
        pinned.Mass = light ? 5f : 70f;
        var crowd = new List<RigidBody>();
        // Five columns of eight, 1.05 apart both ways and so not overlapping at the start. The
        // columns run from x = 2.6 back to -1.6, all on the side away from the wall.
        for (var i = 0; i < 40; i++)
            crowd.Add(Walker("M" + i, new Vector3(2.6f - i / 8 * 1.05f, 0, (i % 8 - 3.5f) * 1.05f), mass: 140f));

        for (var frame = 0; frame < 250; frame++)
        {
            foreach (var m in crowd)
            {
                // Aimed anew each frame, so the pressure follows the pinned body if it slides
                // along the wall. Only the horizontal part is steered; the vertical velocity is
                // kept so that gravity still acts.
                var towards = pinned.Transform.Position - m.Transform.Position;
                towards.Y = 0;
                m.Velocity = Vector3.Normalize(towards) * 4f + new Vector3(0, m.Velocity.Y, 0);
            }
            w.Sim.Frames(1);
            var p = pinned.Transform.Position;
            // Checked in each frame, since a body pushed in and thrown out again would look fine
            // at the end.
            Assert.True(p.X <= 4.5f - Radius + 0.05f, $"frame {frame}: pushed into the wall, x = {p.X}");
            Assert.True(p.Y > -0.1f, $"frame {frame}: sank below the floor, y = {p.Y}");
        }
        Assert.All(crowd, m => Assert.True(m.Transform.Position.X <= 4.5f - Radius + 0.05f && m.Transform.Position.Y > -0.1f,
            $"{m.SceneObject.Name} went into the wall or through the floor: {m.Transform.Position}"));
    }

    [Theory]
    [InlineData(1)] // each side one wall
    [InlineData(4)] // each side a row of pieces, as the arenas build their walls
    public void APackedCrowdDrivenIntoACorner_StaysInsideThePen_AndOnItsFloor(int piecesPerSide)
    {
        const float half = 6f;
        w.Floor(20);
        // Each side is 14 long for a pen of 12, one metre extra at both ends to close the corners.
        // Four pieces are 3.5 long each, with middles at -5.25, -1.75, 1.75 and 5.25.
        var piece = (2 * half + 2) / piecesPerSide;
        for (var k = 0; k < piecesPerSide; k++)
        {
            var along = -half - 1 + piece * (k + 0.5f);
            w.Box("N" + k, new Vector3(along, 1.3f, half + 0.5f), new Vector3(piece, 2.6f, 1));
            w.Box("S" + k, new Vector3(along, 1.3f, -half - 0.5f), new Vector3(piece, 2.6f, 1));
            w.Box("E" + k, new Vector3(half + 0.5f, 1.3f, along), new Vector3(1, 2.6f, piece));
            w.Box("W" + k, new Vector3(-half - 0.5f, 1.3f, along), new Vector3(1, 2.6f, piece));
        }
        // Far more than fit: 300 walkers of radius 0.5 in a 12 x 12 pen, all running for its south-west corner.
        var crowd = new List<RigidBody>();
        // Twenty columns 0.55 apart and fifteen rows 0.75 apart, closer than the diameter of 1, so
        // neighbours overlap from the first step. Masses cycle through 50, 100 and 150.
        for (var i = 0; i < 300; i++)
            crowd.Add(Walker("M" + i, new Vector3(-5.5f + i % 20 * 0.55f, 0, -5.5f + i / 20 * 0.75f), mass: 50 + i % 3 * 50));
        var corner = new Vector3(-half, 0, -half);
        for (var frame = 0; frame < 300; frame++)
        {
            foreach (var m in crowd)
            {
                var towards = corner - m.Transform.Position;
                towards.Y = 0;
                // Normalising a near-zero offset would give NaN or a wild heading, so a member
                // standing at the corner point keeps the velocity it has.
                if (towards.LengthSquared() > 1e-4f) m.Velocity = Vector3.Normalize(towards) * 8f + new Vector3(0, m.Velocity.Y, 0);
            }
            w.Sim.Frames(1);
        }
        Assert.All(crowd, m =>
        {
            var p = m.Transform.Position;
            Assert.True(MathF.Abs(p.X) < half && MathF.Abs(p.Z) < half && p.Y > -0.05f, $"{m.SceneObject.Name} left the pen: {p}");
        });
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void APackedCrowd_EndsTheSameBitForBit_OnOneThreadAndOnSeveral(int threads)
    {
        static float[] Run(int threads)
        {
            var scene = new PhysicsScene();
            // Set before the first frame, so that the whole run uses this number of threads.
            scene.Physics.CrowdThreads = threads;
            scene.Floor(80);
            scene.Box("Post", new Vector3(3, 1, -2), new Vector3(2, 2, 2));
            var crowd = new List<RigidBody>();
            // Fifty columns 1.2 apart and forty rows 1.5 apart, clear of each other at the start;
            // it is the common goal that packs them. Masses cycle through 50, 80, 110 and 140.
            for (var i = 0; i < 2000; i++)
            {
                var rb = scene.Capsule("M" + i, new Vector3(-30 + i % 50 * 1.2f, 0, -30 + i / 50 * 1.5f)).GetComponent<RigidBody>()!;
                rb.Crowd = 1;
                rb.Mass = 50 + i % 4 * 30;
                crowd.Add(rb);
            }
            // A long run lets a difference in the last bit grow through later contacts until it
            // shows.
            for (var frame = 0; frame < 600; frame++)
            {
                // Everyone for a point that wanders, so the crowd packs, shears and spreads again.
                var goal = new Vector3(MathF.Sin(frame * 0.02f) * 10, 0, MathF.Cos(frame * 0.013f) * 10);
                foreach (var m in crowd)
                {
                    var towards = goal - m.Transform.Position;
                    towards.Y = 0;
                    if (towards.LengthSquared() > 1e-4f) m.Velocity = Vector3.Normalize(towards) * 5f + new Vector3(0, m.Velocity.Y, 0);
                }
                scene.Sim.Frames(1);
            }
            // Five values per member, which is why the failure message divides the index by 5 to
            // name the member.
            return crowd.SelectMany(m => new[] { m.Transform.Position.X, m.Transform.Position.Y, m.Transform.Position.Z, m.Velocity.X, m.Velocity.Z }).ToArray();
        }

        var alone = Run(1);
        var shared = Run(threads);
        Assert.Equal(alone.Length, shared.Length);
        // Comparing bit patterns is stricter than comparing floats: 0 and -0 count as different,
        // while two NaNs with the same bits count as equal.
        for (var i = 0; i < alone.Length; i++)
            Assert.True(BitConverter.SingleToInt32Bits(alone[i]) == BitConverter.SingleToInt32Bits(shared[i]),
                $"value {i} (member {i / 5}) differs: {alone[i]} on one thread, {shared[i]} on {threads}");
    }
}
