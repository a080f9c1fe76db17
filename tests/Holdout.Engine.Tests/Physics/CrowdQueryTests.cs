using System.Numerics;
using Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

/// <summary>Queries must find a crowd member exactly where and as they find an ordinary body.</summary>
public class CrowdQueryTests
{
    /// <summary>A row of walkers on a floor, in a crowd or not, with a wall behind the last one.</summary>
    private static PhysicsScene Row(bool crowd, out RigidBody[] walkers)
    {
        var w = new PhysicsScene();
        w.Floor();
        w.Box("Wall", new Vector3(0, 1, 30), new Vector3(20, 2, 1));
        walkers = new RigidBody[5];
        for (var i = 0; i < walkers.Length; i++)
        {
            walkers[i] = w.Capsule("W" + i, new Vector3(i * 0.7f - 1.4f, 0, 6 + i * 5)).GetComponent<RigidBody>()!;
            walkers[i].Crowd = crowd ? 1 : 0;
            walkers[i].UseGravity = false;
        }
        w.Sim.Frames(2);
        return w;
    }

    public static TheoryData<Vector3, Vector3, float> Rays => new()
    {
        { new Vector3(0, 1, 0), Vector3.UnitZ, float.PositiveInfinity },           // first of the row
        { new Vector3(1.4f, 1, 0), Vector3.UnitZ, float.PositiveInfinity },        // past three, onto the last
        { new Vector3(-1.4f, 1, 0), Vector3.UnitZ, 3f },                           // too short
        { new Vector3(8, 1, 0), Vector3.Normalize(new Vector3(-1, 0, 4)), 100f },  // slanted across many columns
        { new Vector3(0, 6, 11), -Vector3.UnitY, float.PositiveInfinity },        // straight down onto one
        { new Vector3(0.7f, 1, 11), Vector3.UnitZ, 50f },                          // from inside one: it is hit at once
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_HitsACrowdMember_AsItHitsAnOrdinaryBody(Vector3 origin, Vector3 direction, float reach)
    {
        string? Cast(bool crowd)
        {
            var w = Row(crowd, out _);
            return w.Physics.Raycast(origin, direction, out var hit, reach)
                ? $"{hit.Collider.SceneObject.Name} {hit.Distance:0.000} {hit.Normal.X:0.00},{hit.Normal.Y:0.00},{hit.Normal.Z:0.00}"
                : null;
        }

        Assert.Equal(Cast(crowd: false), Cast(crowd: true));
    }

    /// <summary>
    /// Rays and spheres through a crowd spread over many cells, some of it moved by hand since the last step (one far
    /// off, one a few metres), must find what they find among ordinary bodies standing on the same spots.
    /// </summary>
    [Fact]
    public void QueriesThroughAWideCrowd_FindWhatTheyFindAmongOrdinaryBodies()
    {
        List<string> Ask(bool crowd)
        {
            var w = new PhysicsScene();
            var random = new Random(11);
            var walkers = new List<RigidBody>();
            for (var i = 0; i < 300; i++)
            {
                // A jittered lattice 1.2 apart: nobody overlaps, so nobody is pushed, in a crowd or not.
                var at = new Vector3(i % 20 * 1.2f - 12 + (float)random.NextDouble() * 0.15f, 0, i / 20 * 1.2f - 9 + (float)random.NextDouble() * 0.15f);
                var rb = w.Capsule("W" + i, at).GetComponent<RigidBody>()!;
                rb.UseGravity = false;
                rb.Crowd = crowd ? 1 : 0;
                walkers.Add(rb);
            }
            w.Sim.Frames(2);
            walkers[7].Transform.Position = new Vector3(40, 0, 30);
            walkers[150].Transform.Position += new Vector3(0, 0, 2.9f);
            walkers[151].Transform.Position = new Vector3(0.4f, 2.5f, -14f);
            w.Physics.SyncTransforms();
            var found = new List<string>();
            // Straight at each one moved by hand, from beside it.
            foreach (var moved in new[] { walkers[7], walkers[150], walkers[151] })
            {
                var at = moved.Transform.Position + new Vector3(0, 1, 0);
                found.Add(w.Physics.Raycast(at - new Vector3(0.3f, 0, 5), Vector3.Normalize(new Vector3(0.3f, 0, 5)), out var hit, 10f)
                    ? $"at {moved.SceneObject.Name}: {hit.Collider.SceneObject.Name} {hit.Distance:0.000}"
                    : $"at {moved.SceneObject.Name}: none");
            }
            for (var k = 0; k < 200; k++)
            {
                var origin = new Vector3((float)random.NextDouble() * 60 - 20, (float)random.NextDouble() * 4 - 1, (float)random.NextDouble() * 50 - 20);
                var direction = Vector3.Normalize(new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 0.4f - 0.2f, (float)random.NextDouble() * 2 - 1));
                if (k % 10 == 0) direction = k % 20 == 0 ? Vector3.UnitX : -Vector3.UnitZ;
                var reach = k % 3 == 0 ? float.PositiveInfinity : 25f;
                found.Add(w.Physics.Raycast(origin, direction, out var hit, reach)
                    ? $"ray {k}: {hit.Collider.SceneObject.Name} {hit.Distance:0.000}"
                    : $"ray {k}: none");
                var touching = w.Physics.OverlapSphere(origin with { Y = 1 }, 1.5f).Select(c => c.SceneObject.Name).OrderBy(n => n);
                found.Add($"sphere {k}: " + string.Join(",", touching));
            }
            return found;
        }

        var ordinary = Ask(crowd: false);
        Assert.Contains(ordinary, line => line.StartsWith("ray") && !line.EndsWith("none"));
        Assert.Equal(ordinary, Ask(crowd: true));
    }

    [Theory]
    [InlineData(0f, 1f, 8f, 2f)]   // around the first two
    [InlineData(1f, 1f, 21f, 0.4f)] // one alone
    [InlineData(5f, 1f, 8f, 1f)]   // beside them, none
    public void OverlapSphere_AndAnUpwardSphereCast_FindCrowdMembers_AsOrdinaryBodies(float x, float y, float z, float radius)
    {
        string Query(bool crowd)
        {
            var w = Row(crowd, out _);
            var centre = new Vector3(x, y, z);
            var touching = w.Physics.OverlapSphere(centre, radius).Select(c => c.SceneObject.Name).OrderBy(n => n);
            var column = w.Physics.SphereCastAll(centre - new Vector3(0, 3, 0), radius, Vector3.UnitY)
                .Where(h => h.Collider.SceneObject.Name != "Floor")
                .Select(h => $"{h.Collider.SceneObject.Name}@{h.Distance:0.00}");
            return string.Join(",", touching) + " | " + string.Join(",", column);
        }

        Assert.Equal(Query(crowd: false), Query(crowd: true));
    }

    [Fact]
    public void AFastTrigger_ReportsTheCrowdMemberItPassesThrough_Once_ThenTheWall()
    {
        var w = Row(crowd: true, out _);
        var bolt = w.Sphere("Bolt", new Vector3(1.4f, 1, 0), 0.1f, trigger: true, body: new RigidBody { UseGravity = false });
        var recorder = bolt.AddComponent<ContactRecorder>();
        // Straight along the last walker's line at 60 m/s: 1.2 m a step, thinner than a walker's width.
        bolt.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 60);
        w.Sim.Seconds(0.6f);

        Assert.Equal(["W4", "Wall"], recorder.Others.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void AMemberThatLeavesTheCrowd_IsFoundByQueriesAndTouchesTheSolverAgain()
    {
        var w = Row(crowd: true, out var walkers);
        walkers[0].Crowd = 0;
        w.Sim.Frames(1);

        Assert.True(w.Physics.Raycast(new Vector3(-1.4f, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("W0", hit.Collider.SceneObject.Name);
        walkers[0].UseGravity = true;
        w.Sim.Seconds(1f);
        Assert.Equal(0f, walkers[0].Transform.Position.Y, 1); // stands on the floor through the solver
    }

    [Theory]
    [InlineData(0.1f, false)] // a frame of walking, inside the index's margin
    [InlineData(6f, false)]   // a jump: the index files everyone again
    [InlineData(0.1f, true)]  // the same through Place, which needs no sync to be seen
    [InlineData(6f, true)]
    public void AMemberMovedBetweenSteps_IsFoundWhereItNowStands(float move, bool place)
    {
        var w = Row(crowd: true, out var walkers);
        var to = walkers[2].Transform.Position + new Vector3(move, 0, 0);
        if (place) walkers[2].Place(to, Quaternion.CreateFromYawPitchRoll(1f, 0, 0));
        else
        {
            walkers[2].Transform.Position = to;
            w.Physics.SyncTransforms();
        }

        Assert.Equal(to, walkers[2].Transform.Position);
        Assert.True(w.Physics.Raycast(new Vector3(to.X, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("W2", hit.Collider.SceneObject.Name);
        Assert.Contains(w.Physics.OverlapSphere(to + Vector3.UnitY, 0.6f), c => c.SceneObject.Name == "W2");
        // The step starts it from there, and it keeps the heading it was given.
        walkers[2].Velocity = new Vector3(0, 0, 1);
        w.Sim.Frames(3);
        Assert.Equal(to.X, walkers[2].Transform.Position.X, 4);
        Assert.True(walkers[2].Transform.Position.Z > to.Z);
        if (place) Assert.Equal(1f, 2 * MathF.Acos(walkers[2].Transform.Rotation.W), 3);
    }

    [Fact]
    public void TheLastMemberToLeave_IsNoLongerFoundByQueries()
    {
        var w = Row(crowd: true, out var walkers);
        foreach (var walker in walkers) walker.SceneObject.SetActive(false);
        w.Sim.Frames(1);

        Assert.True(w.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("Wall", hit.Collider.SceneObject.Name);
        Assert.DoesNotContain(w.Physics.OverlapSphere(new Vector3(0, 1, 6), 2f), c => c.SceneObject.Name == "W0");
    }
}
