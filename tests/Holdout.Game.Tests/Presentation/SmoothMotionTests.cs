using System.Numerics;
using Holdout.Engine.Core;
using Holdout.Engine.Input;
using Holdout.Engine.Physics;
using Holdout.Engine.Rendering;
using Holdout.Game.Scenes;
using Holdout.Game.Templates;
using Holdout.Game.Tests.Players;

namespace Holdout.Game.Tests.Presentation;

/// <summary>
/// Bodies move in 50 Hz physics steps while the screen shows 60 frames a second: five steps fall into six frames,
/// so every sixth frame the simulated pose stands still. What is drawn must glide evenly, and the camera must
/// follow what is drawn, or the player shakes against the screen.
/// </summary>
public sealed class SmoothMotionTests
{
    /// <summary>Half a second: a whole number of steps at each of the frame rates tried.</summary>
    private const float Sampled = 0.5f;

    /// <summary>Sets its body's velocity every frame, as the player's and the enemies' movers do.</summary>
    private sealed class Drive : Component
    {
        public Vector3 velocity;

        protected override void Update() => GetComponent<RigidBody>()!.Velocity = velocity;
    }

    /// <summary>How far the simulated and the drawn pose of a part moved along x in each of the frames.</summary>
    private static (List<float> simulated, List<float> drawn) Track(PlayerFixture f, SceneObject root, MeshRenderer part, Action? eachFrame = null)
    {
        var simulated = new List<float>();
        var drawn = new List<float>();
        float lastSimulated = root.Transform.Position.X, lastDrawn = part.RenderMatrix.Translation.X;
        var frames = (int)MathF.Round(Sampled / f.Sim.Host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            f.Sim.Frame();
            simulated.Add(root.Transform.Position.X - lastSimulated);
            drawn.Add(part.RenderMatrix.Translation.X - lastDrawn);
            lastSimulated = root.Transform.Position.X;
            lastDrawn = part.RenderMatrix.Translation.X;
            eachFrame?.Invoke();
        }
        return (simulated, drawn);
    }

    /// <summary>
    /// The simulated pose moved by whole steps, so unevenly from frame to frame; the drawn one covered the same
    /// ground at the same pace every frame, close to the given speed (physics damping takes a little off).
    /// </summary>
    private static void AssertStepsButGlides(List<float> simulated, List<float> drawn, float speed, float frameTime)
    {
        var pace = simulated.Sum() / simulated.Count;
        Assert.Equal(speed * frameTime, pace, 2);
        Assert.True(simulated.Max() - simulated.Min() > pace / 2, "the simulation steps");
        // Within a hundredth: damping makes the second of two steps in one frame a shade shorter.
        foreach (var d in drawn) Assert.True(MathF.Abs(d - pace) < pace / 100, $"drawn {d} a frame against a pace of {pace}");
    }

    [Theory]
    [InlineData(false, 60)]
    [InlineData(true, 60)]
    [InlineData(false, 144)]
    [InlineData(false, 30)]
    public void WalkingPlayer_IsDrawnGlidingEvenly_AndTheCameraFollowsWhereItIsDrawn(bool rigMadeFirst, int framesPerSecond)
    {
        CameraFollow follow = null!;
        var f = new PlayerFixture(rigMadeFirst ? s => follow = PresentationSetup.AddCameraRig(s, null, 14f, 60f) : null,
            frameTime: 1f / framesPerSecond);
        if (!rigMadeFirst) follow = PresentationSetup.AddCameraRig(f.Scene, f.Player.SceneObject, 14f, 60f);
        var player = f.Player;
        player.moooove.Enabled = false;
        player.moveSpeed = 4f;
        var smoothing = player.GetComponent<SmoothedPose>()!;
        var torso = player.Transform.Find(Game.Player.ModelChildName + "/Hips/Torso")!.SceneObject.GetComponent<MeshRenderer>()!;
        f.Sim.Input.Press(Key.D);
        f.Sim.Seconds(0.5f);

        var cameraGaps = new List<float>();
        var (simulated, drawn) = Track(f, player.SceneObject, torso, () =>
        {
            var rig = follow.Transform;
            var lookedAt = rig.Position + rig.Forward * follow.distance;
            cameraGaps.Add(Vector3.Distance(lookedAt, smoothing.RenderPosition));
        });

        AssertStepsButGlides(simulated, drawn, player.moveSpeed, 1f / framesPerSecond);
        foreach (var gap in cameraGaps) Assert.Equal(0f, gap, 4);
        Assert.True(smoothing.RenderPosition.X < player.Transform.Position.X, "drawn between the last two steps, behind the simulation");
    }

    [Fact]
    public void PlayerTeleported_IsDrawnAndFollowedThereAtOnce()
    {
        var f = new PlayerFixture();
        var follow = PresentationSetup.AddCameraRig(f.Scene, f.Player.SceneObject, 14f, 60f);
        f.Sim.Frames(5);

        var far = new Vector3(20, f.Player.Transform.Position.Y, 15);
        f.Player.GetComponent<RigidBody>()!.MovePosition(far);
        f.Sim.Frames(2);

        var rig = follow.Transform;
        Assert.True(Vector3.Distance(f.Player.GetComponent<SmoothedPose>()!.RenderPosition, f.Player.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(rig.Position + rig.Forward * follow.distance, f.Player.Transform.Position) < 1e-3f);
    }

    public static TheoryData<string> Enemies() => new(ShippedEnemies.Definitions.Names);

    [Theory]
    [MemberData(nameof(Enemies))]
    public void MovingEnemy_IsDrawnGlidingEvenly_WhileItsBodySteps(string name)
    {
        var f = new PlayerFixture();
        var template = ShippedEnemies.Template(name);
        var enemy = f.Scene.Instantiate(template, new Vector3(-10, 0, 8), Quaternion.Identity);
        enemy.GetComponent<EnemyAI>()!.Enabled = false;
        enemy.AddComponent<Drive>().velocity = new Vector3(3f, 0, 0);
        var part = enemy.GetComponentInChildren<MeshRenderer>()!;
        f.Sim.Seconds(0.5f);

        var (simulated, drawn) = Track(f, enemy, part);

        AssertStepsButGlides(simulated, drawn, 3f, 1f / 60);
    }
}
