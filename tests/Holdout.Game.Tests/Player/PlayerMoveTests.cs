using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Game;

namespace Holdout.Game.Tests.Players;

public sealed class PlayerMoveTests
{
    private readonly PlayerFixture f = new();

    private sealed class StepCounter : Component
    {
        public int Steps;
        protected override void FixedStep() => Steps++;
    }

    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-0.3f, 0f, 270f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(0.5f, 0.5f, 45f)]
    public void AnyDeflection_MovesExactlyAFifthOfAUnitPerFixedStep_FacingTheMarkerInWorldAxes(float h, float v, float heading)
    {
        var player = f.Player;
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

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    [Fact]
    public void Release_ClearsTheMovingBool_AndThePlayerStops()
    {
        f.Joystick.SetDeflection(new Vector2(0, 1));
        f.Sim.Frames(3);
        f.Joystick.Release();
        f.Sim.Frames(2);
        Assert.False(f.Player.anim.GetBool(PlayerMove.MovingBool));
        var at = f.Player.Transform.Position;
        f.Sim.Frames(3);
        Assert.True(Flat(at - f.Player.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void DeadPlayer_NoLongerMovesWithTheJoystick()
    {
        f.Player.TakeDamage(f.Player.curHp);
        f.Joystick.SetDeflection(new Vector2(1, 0));
        var at = f.Player.Transform.Position;
        f.Sim.Frames(5);
        Assert.True(Flat(at - f.Player.Transform.Position) < 1e-4f);
    }
}
