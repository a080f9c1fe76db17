/*
 * Tests the joystick-driven mover reached through the player's moooove field, together with the
 * marker it places on the ground. Each test sets a deflection on the fixture's joystick, steps the
 * simulation, then reads position, heading, marker and animator. Movement happens in fixed steps
 * at 50 a second while frames run at 60, so distances are judged by steps and not by frames.
 */
using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Game;

namespace Holdout.Game.Tests.Players;

public sealed class PlayerMoveTests
{
    private readonly PlayerFixture f = new();

    /// <summary>
    /// Counts the fixed steps that really ran, because 30 frames cover half a second and so only
    /// about 25 steps.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int Steps;
        protected override void FixedStep() => Steps++;
    }

    /// <summary>
    /// Headings are measured from world +z towards +x, so (1, 0) is 90 and (-0.3, 0) is 270. The
    /// size of the deflection changes the marker's distance but not the speed.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-0.3f, 0f, 270f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(0.5f, 0.5f, 45f)]
    public void AnyDeflection_MovesExactlyAFifthOfAUnitPerFixedStep_FacingTheMarkerInWorldAxes(float h, float v, float heading)
    {
        var player = f.Player;
        // At 0.02 seconds a step this speed would give one unit per step. The expected 0.2 shows
        // that this mover does not use moveSpeed.
        player.moveSpeed = 50f;
        var counter = new SceneObject("Counter").AddComponent<StepCounter>();
        f.Scene.Add(counter.SceneObject);
        var start = player.Transform.Position;

        f.Joystick.SetDeflection(new Vector2(h, v));
        f.Sim.Frames(30);

        Assert.True(counter.Steps > 10);
        var travel = player.Transform.Position - start;
        Assert.Equal(0.2f * counter.Steps, new Vector2(travel.X, travel.Z).Length(), 3);
        Assert.Equal(0f, player.Transform.Position.Y, 2);
        Assert.Equal(heading, player.Transform.EulerAngles.Y, 2);
        Assert.Equal(0f, player.Transform.EulerAngles.X, 3);
        // The marker was placed before the last step, one deflection ahead of where the player then stood.
        var lastStart = player.Transform.Position - player.Transform.Forward * 0.2f;
        var marker = player.moooove.playersprite.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(lastStart.X + h, 0.001f, lastStart.Z + v), marker) < 1e-4f);
        Assert.True(player.anim.GetBool(PlayerMove.MovingBool));
    }

    /// <summary>
    /// Leaves out height, so that settling on the floor does not count as movement.
    /// </summary>
    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void Release_ClearsTheMovingBool_AndThePlayerStops()
    {
        f.Joystick.SetDeflection(new Vector2(0, 1));
        f.Sim.Frames(3);
        f.Joystick.Release();
        // One frame may pass without a fixed step. Two frames last 33 ms, longer than a 20 ms
        // step, so the release reaches the mover.
        f.Sim.Frames(2);
        Assert.False(f.Player.anim.GetBool(PlayerMove.MovingBool));
        var at = f.Player.Transform.Position;
        f.Sim.Frames(3);
        Assert.True(Flat(at - f.Player.Transform.Position) < 1e-4f);
    }

    private SceneObject Marker => f.Player.moooove.playersprite;

    [Fact]
    public void Marker_ShowsOnlyWhileTheStickSteers()
    {
        f.Sim.Frames(10);
        Assert.False(Marker.ActiveInHierarchy, "no marker at the spawn before the stick is used");

        f.Joystick.SetDeflection(new Vector2(0, 1));
        f.Sim.Frames(3);
        Assert.True(Marker.ActiveInHierarchy);
        // The marker is one unit ahead of where the last step began, and the player may since have
        // moved 0.2 towards it. The bound therefore allows a full deflection plus a small margin.
        Assert.True(Vector3.Distance(f.Player.Transform.Position, Marker.Transform.Position) < 1.05f);

        f.Joystick.Release();
        f.Sim.Frames(3);
        Assert.False(Marker.ActiveInHierarchy, "the marker goes when the stick is let go");

        f.Joystick.SetDeflection(new Vector2(1, 0));
        f.Sim.Frames(3);
        // Damage equal to the current health is enough to kill.
        f.Player.TakeDamage(f.Player.curHp);
        f.Sim.Frames(2);
        Assert.False(Marker.ActiveInHierarchy, "a dead player's mover takes its marker along");
    }

    [Fact]
    public void Marker_IsDrawnAtAFixedOffsetFromTheDrawnPlayer_WhileSteeringStraight()
    {
        // The view object under the player serves as the reference for where the player is drawn.
        // Render matrices are compared because the drawn place can differ from the transform
        // between fixed steps.
        var ring = f.Player.Transform.Find(FieldOfView.ViewObjectName)!.SceneObject.GetComponent<MeshRenderer>()!;
        var disc = Marker.GetComponent<MeshRenderer>()!;
        f.Joystick.SetDeflection(new Vector2(0.6f, 0.8f));
        f.Sim.Frames(10);

        // 60 frames a second over 50 steps a second: some frames step once, some not at all, some twice.
        Vector3? first = null;
        for (var i = 0; i < 30; i++)
        {
            f.Sim.Frame();
            var offset = disc.RenderMatrix.Translation - ring.RenderMatrix.Translation;
            offset.Y = 0;
            first ??= offset;
            Assert.True(Vector3.Distance(first.Value, offset) < 1e-3f, $"frame {i}: marker drawn at {offset} from the player, first at {first}");
        }
    }

    [Fact]
    public void StickPushedIntoAWall_StopsThePlayerAtIt_AndPushedAtAnAngle_SlidesAlongIt()
    {
        // A wall on the obstacle layer whose near face is 2.5 units to the player's right.
        var wall = new SceneObject("Wall") { Layer = Projectile.StopLayer };
        wall.AddComponent(new BoxCollider { Size = new Vector3(1, 2.6f, 40) });
        wall.Transform.Position = new Vector3(3, 1.3f, 0);
        f.Scene.Add(wall);
        // The wall is centred at x = 3 and one unit thick, so its near face is at 2.5. The
        // player's centre must stop one capsule radius before that.
        var reach = 2.5f - f.Player.GetComponent<CapsuleCollider>()!.Radius;

        f.Joystick.SetDeflection(new Vector2(1, 0));
        // Three seconds of free movement would cover about 30 units, far beyond the wall. Checking
        // each frame also catches a brief push into it.
        for (var i = 0; i < 180; i++)
        {
            f.Sim.Frame();
            Assert.True(f.Player.Transform.Position.X <= reach + 0.03f, $"frame {i}: the player stands in the wall at {f.Player.Transform.Position}");
        }
        Assert.True(f.Player.Transform.Position.X > reach - 0.1f, $"the player should reach the wall, stands at {f.Player.Transform.Position}");

        var z = f.Player.Transform.Position.Z;
        f.Joystick.SetDeflection(new Vector2(1, 1));
        // One second at 45 degrees is about 50 steps of 0.2, or 7 units along z. Asking for more
        // than 4 leaves room for losses at the contact, and the wall, 40 long, still stands beside
        // the player at the end.
        f.Sim.Seconds(1f);
        Assert.True(f.Player.Transform.Position.X <= reach + 0.03f, $"after sliding the player stands at {f.Player.Transform.Position}, reach {reach}");
        Assert.True(f.Player.Transform.Position.Z - z > 4f, $"sliding along the wall, got from z {z} to {f.Player.Transform.Position.Z}");
    }

    [Fact]
    public void DeadPlayer_NoLongerMovesWithTheJoystick()
    {
        f.Player.TakeDamage(f.Player.curHp);
        // The stick is pushed only after death, so any travel would come from a mover that still
        // listens.
        f.Joystick.SetDeflection(new Vector2(1, 0));
        var at = f.Player.Transform.Position;
        f.Sim.Frames(5);
        Assert.True(Flat(at - f.Player.Transform.Position) < 1e-4f);
    }
}
