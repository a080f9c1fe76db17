using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Game;

namespace Holdout.Game.Tests.Players;

public sealed class FieldOfViewTests
{
    private const int WallLayer = Projectile.StopLayer;
    private readonly PlayerFixture f = new();
    private Game.Player P => f.Player;
    private FieldOfView View => P.VIEW;
    private Weapon Gun => P.curWeapon!;

    public FieldOfViewTests()
    {
        View.viewRadius = 8f;
        View.viewAngle = 90f;
        View.obstacleMask = 1 << WallLayer;
    }

    private Enemy Enemy(Vector3 position, int hp = 50, int layer = 0)
    {
        var o = new SceneObject("Zombie") { Tag = Projectile.EnemyTag, Layer = layer };
        o.AddComponent(new SphereCollider { Radius = 0.4f });
        var e = o.AddComponent<Enemy>();
        e.curHp = e.maxHp = hp;
        o.Transform.Position = position;
        f.Scene.Add(o);
        return e;
    }

    private void Wall(Vector3 centre, Vector3 size, int layer = WallLayer)
    {
        var o = new SceneObject("Wall") { Layer = layer };
        o.AddComponent(new BoxCollider { Size = size });
        o.Transform.Position = centre;
        f.Scene.Add(o);
    }

    private FieldOfView Lookout(Vector3 position, float radius, float angle, float resolution, int iterations)
    {
        var o = new SceneObject("Lookout");
        o.Transform.Position = position;
        var view = o.AddComponent<FieldOfView>();
        view.viewRadius = radius;
        view.viewAngle = angle;
        view.meshResolution = resolution;
        view.edgeResolveIterations = iterations;
        view.edgeDstThreshold = 0.5f;
        view.obstacleMask = 1 << WallLayer;
        view.Attack = P.GetComponent<PlayerAttack>()!;
        f.Scene.Add(o);
        return view;
    }

    private int FireRequests => f.Sim.LogLines.Count(l => l == FieldOfView.FireLogLine);

    /// <summary>Runs until the next search has happened (searches come every 0.2 s).</summary>
    private void NextSearch() => f.Sim.Seconds(0.2f);

    [Fact]
    public void LiveEnemyBehindThePlayer_RequestsAShot_ButIsNotVisible()
    {
        var front = Enemy(new Vector3(0, 0.05f, 5));
        var behind = Enemy(new Vector3(0, 0.05f, -5));
        NextSearch();

        Assert.Contains(front.SceneObject, View.visibleTargets!);
        Assert.DoesNotContain(behind.SceneObject, View.visibleTargets!);
        Assert.Equal(2, FireRequests);
        // Both requests of one search come at the same time, so the gate lets one shot through.
        Assert.Equal(Gun.clipSize - 1, Gun.curAmmoInClip);
        Assert.Same(View.mat2, View.rematerial!.Material);
    }

    [Fact]
    public void EnemyBehindAWall_RequestsAShot_ButIsNotVisible()
    {
        var hidden = Enemy(new Vector3(0, 0.05f, 5));
        Wall(new Vector3(0, 0.5f, 2.5f), new Vector3(3, 2, 0.3f));
        NextSearch();
        Assert.DoesNotContain(hidden.SceneObject, View.visibleTargets!);
        Assert.Equal(1, FireRequests);
    }

    /// <summary>The view stands inside the player's capsule; sight on the player's layer must not end there.</summary>
    [Fact]
    public void ObstaclesOnThePlayersOwnLayer_BlockSight_ButThePlayersCapsuleDoesNot()
    {
        View.obstacleMask = 1 << P.SceneObject.Layer | 1 << WallLayer;
        var seen = Enemy(new Vector3(2, 0.05f, 5), layer: 5);
        var hidden = Enemy(new Vector3(-2, 0.05f, 5), layer: 5);
        Wall(new Vector3(-1, 0.5f, 2.5f), new Vector3(1, 2, 0.3f), layer: P.SceneObject.Layer);
        NextSearch();

        Assert.Contains(seen.SceneObject, View.visibleTargets!);
        Assert.DoesNotContain(hidden.SceneObject, View.visibleTargets!);
        var mesh = View.ViewMesh;
        Assert.Equal(View.viewRadius, mesh.Vertices[1].Length(), 3);
        Assert.Equal(View.viewRadius, mesh.Vertices[mesh.VertexCount - 1].Length(), 3);
    }

    /// <summary>
    /// With detail lines kept or not (a game's log keeps none), a crowd in range with a live enemy in it fires one
    /// shot, and the ring shows whether the last collider the search looked at is a live enemy.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    [InlineData(false, 1)]
    [InlineData(false, 2)]
    public void ACrowdInRange_FiresOneShot_AndTheRingShowsTheLastOne_WhetherDetailsAreKeptOrNot(bool keepDetails, int dead)
    {
        if (!keepDetails) f.Sim.World.Log.StopCapture();
        // dead 0: none dead; 1: every other one, beginning with the first; 2: all but one.
        var crowd = Enumerable.Range(0, 6)
            .Select(i => Enemy(new Vector3(i - 2.5f, 0.05f, 3 + i % 3), hp: dead switch { 0 => 50, 1 => i % 2 == 0 ? 0 : 50, _ => i == 3 ? 50 : 0 }))
            .ToList();
        NextSearch();
        var inRange = new List<Collider>();
        f.Scene.Physics.OverlapSphere(View.Transform.Position, View.viewRadius, inRange, PhysicsWorld.AllLayers);
        var last = inRange.Last(c => c.SceneObject.CompareTag(Projectile.EnemyTag)).SceneObject.GetComponent<Enemy>()!;
        Assert.Equal(Gun.clipSize - 1, Gun.curAmmoInClip);
        Assert.Same(last.curHp >= 1 ? View.mat2 : View.mat1, View.rematerial!.Material);
        if (keepDetails) Assert.Equal(crowd.Count(e => e.curHp >= 1), FireRequests);
    }

    [Fact]
    public void DyingEnemy_RequestsNothing_AndTheRingCalmsDown()
    {
        Enemy(new Vector3(0, 0.05f, 5), hp: 0);
        NextSearch();
        Assert.Equal(0, FireRequests);
        Assert.Equal(Gun.clipSize, Gun.curAmmoInClip);
        Assert.Same(View.mat1, View.rematerial!.Material);
    }

    [Fact]
    public void EnemyBeyondTheRadius_IsIgnored()
    {
        Enemy(new Vector3(0, 0.05f, 8.6f));
        NextSearch();
        Assert.Equal(0, FireRequests);
    }

    /// <summary>The collider reaches into the radius while the enemy's own origin lies beyond it.</summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void EnemyJustBeyondTheRadius_IsSeenUnlessAWallStandsBeyondTheRadiusToo(bool wall, bool visible)
    {
        var e = Enemy(new Vector3(0, 0.05f, 8.3f));
        if (wall) Wall(new Vector3(0, 0.5f, 8.1f), new Vector3(2, 2, 0.05f));
        NextSearch();
        Assert.Equal(visible, View.visibleTargets!.Contains(e.SceneObject));
        Assert.Equal(1, FireRequests);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.2f, true)]
    public void FullCircleCone_SeesEverythingButExactlyBehind(float sideways, bool visible)
    {
        // A view that stands still, so "exactly behind" stays exact.
        var view = Lookout(new Vector3(2, 1, 2), radius: 8f, angle: 360f, resolution: 0.1f, iterations: 0);
        var e = Enemy(new Vector3(2 + sideways, 1, -3));
        f.Sim.Seconds(0.25f);
        Assert.Equal(visible, view.visibleTargets!.Contains(e.SceneObject));
    }

    [Fact]
    public void Searches_ComeEveryFifthOfASecond_AndEndWithThePlayersDeath()
    {
        Enemy(new Vector3(0, 0.05f, 5));
        f.Sim.Seconds(0.05f);
        Assert.Equal(0, FireRequests);
        f.Sim.Seconds(1f);
        Assert.Equal(5, FireRequests);

        P.TakeDamage(P.curHp);
        f.Sim.Seconds(1f);
        Assert.Equal(5, FireRequests);
        Assert.Null(View.visibleTargets);
    }

    [Theory]
    [InlineData(2.5f, 1f, 2)]
    [InlineData(3.5f, 1f, 4)]
    [InlineData(0.5f, 1f, 0)]
    [InlineData(90f, 0.25f, 22)]
    [InlineData(90f, 1f, 90)]
    public void StepCount_RoundsHalvesToEven(float angle, float resolution, int steps) =>
        Assert.Equal(steps, FieldOfView.StepCount(angle, resolution));

    [Fact]
    public void DirFromAngle_IsGlobalOrRelativeToTheViewsYaw()
    {
        P.Transform.EulerAngles = new Vector3(0, 30, 0);
        var global = View.DirFromAngle(90, true);
        Assert.True(Vector3.Distance(Vector3.UnitX, global) < 1e-6f);
        Assert.True(Vector3.Distance(View.Transform.Forward, View.DirFromAngle(0, false)) < 1e-5f);
    }

    [Fact]
    public void Fan_WithoutObstacles_IsOneTriangleFanOverTheCone()
    {
        View.meshResolution = 0.5f;
        f.Sim.Frame();
        var mesh = View.ViewMesh;
        Assert.Equal(FieldOfView.ViewMeshName, mesh.Name);
        Assert.Same(mesh, View.viewMeshFilter!.Mesh);
        // 45 steps give 46 rays, 47 vertices with the origin, 45 triangles.
        Assert.Equal(47, mesh.VertexCount);
        Assert.Equal(3 * 45, mesh.IndexCount);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        Assert.Equal(View.viewRadius, mesh.Vertices[1].Length(), 3);
    }

    [Theory]
    [InlineData(true)]  // a test or the window: the cone is shown, lying flat, every normal straight up
    [InlineData(false)] // a host that draws nothing: no fan is made, and the search sees and fires the same
    public void Fan_IsMadeOnlyWhenTheWorldPresents_WhileTheSearchPlaysTheSame(bool presents)
    {
        f.Sim.World.Presents = presents;
        var built = View.ViewMesh.Version;
        var front = Enemy(new Vector3(0, 0.05f, 5));
        // A wall across the right half of the cone: a fan brought up to date would change.
        Wall(new Vector3(2.6f, 0.05f, 3f), new Vector3(5, 2, 0.1f));
        NextSearch();

        Assert.Contains(front.SceneObject, View.visibleTargets!);
        Assert.Equal(1, FireRequests);
        Assert.Equal(presents, View.ViewMesh.Version != built);
        foreach (var n in View.ViewMesh.Normals) Assert.True(Vector3.Distance(Vector3.UnitY, n) < 1e-5f, $"normal {n}");
    }

    [Fact]
    public void Fan_WithNoStep_DrawsNothing()
    {
        View.viewAngle = 0.4f;
        f.Sim.Frame();
        Assert.Equal(0, View.ViewMesh.VertexCount);
    }

    /// <summary>
    /// A view 5 units behind the origin, a wall covering the left half of its two rays: the first bisection ray runs
    /// straight ahead and ends exactly on the world origin, a point the outline leaves out.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    public void EdgePointsAtTheWorldOrigin_AreDroppedFromTheOutline(int iterations, int vertices)
    {
        var view = Lookout(new Vector3(0, 0, -5), radius: 5f, angle: 20f, resolution: 0.05f, iterations: iterations);
        Wall(new Vector3(-2.6f, 0, -2f), new Vector3(5, 2, 0.1f));
        f.Sim.Frame();

        Assert.Equal(vertices, view.ViewMesh.VertexCount);
        Assert.Equal(3 * (vertices - 2), view.ViewMesh.IndexCount);
    }

    [Fact]
    public void Fan_FollowsAWallEdge_WithThePointsTheBisectionFound()
    {
        View.meshResolution = 0.1f;
        View.edgeResolveIterations = 6;
        View.edgeDstThreshold = 1f;
        // A wall across the right half of the cone, 3 units ahead.
        Wall(new Vector3(2.6f, 0.05f, 3f), new Vector3(5, 2, 0.1f));
        f.Sim.Frame();
        // 9 steps, 10 rays, plus the two points either side of the wall's edge, plus the origin.
        var mesh = View.ViewMesh;
        Assert.Equal(13, mesh.VertexCount);
        var near = 0;
        foreach (var v in mesh.Vertices)
            if (v.Z > 2.8f && v.Z < 3.0f && MathF.Abs(v.X - 0.1f) < 0.15f) near++;
        Assert.True(near >= 1, "a point close to the wall's edge");
    }

    /// <summary>Distance from the view to the fan's outline straight ahead (the middle ray of an odd count).</summary>
    private float AheadReach()
    {
        var v = View.ViewMesh.Vertices;
        return v[1 + (v.Length - 1) / 2].Length();
    }

    [Fact]
    public void Fan_FollowsTheViewAndMovingWalls_AndStaysBuiltWhileNothingChanges()
    {
        View.meshResolution = 0.2f;
        View.edgeResolveIterations = 0;
        // The first step settles the player on the floor; from then on nothing moves.
        f.Sim.Frames(2);
        var built = View.ViewMesh.Version;
        f.Sim.Frames(3);
        Assert.Equal(built, View.ViewMesh.Version);
        Assert.Equal(View.viewRadius, AheadReach(), 3);

        var wall = new SceneObject("Wall") { Layer = WallLayer };
        wall.AddComponent(new BoxCollider { Size = new Vector3(3, 2, 0.2f) });
        wall.Transform.Position = new Vector3(0, 0.5f, 3.1f);
        f.Scene.Add(wall);
        f.Sim.Frame();
        Assert.Equal(3f, AheadReach(), 2);

        wall.Transform.Position = new Vector3(0, 0.5f, 5.1f);
        f.Sim.Frame();
        Assert.Equal(5f, AheadReach(), 2);

        P.Transform.EulerAngles = new Vector3(0, 180, 0);
        f.Sim.Frame();
        Assert.Equal(View.viewRadius, AheadReach(), 3);
    }

    [Fact]
    public void Fan_IsHidden_OnceThePlayerIsDead()
    {
        f.Sim.Frame();
        Assert.True(View.ViewMesh.VertexCount > 0);
        P.TakeDamage(P.curHp);
        f.Sim.Frames(2);
        Assert.Equal(0, View.ViewMesh.VertexCount);
    }
}
