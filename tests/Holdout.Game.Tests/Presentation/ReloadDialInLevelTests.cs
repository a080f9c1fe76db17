/*
 * Checks that the reload dial is placed using the poses drawn in the same frame, not the raw
 * simulated ones. The test loads a level, sets the player running, starts the dial, and then works
 * out for each frame where the weapon should appear on the canvas.
 */
using System.Numerics;
using Holdout.Engine.Input;
using Holdout.Engine.Rendering;
using Holdout.Engine.UI;
using Holdout.Game.Tests.EndToEnd;

namespace Holdout.Game.Tests.Presentation;

/// <summary>The reload dial in a real level, where the camera rig follows the player as it is drawn.</summary>
public sealed class ReloadDialInLevelTests : IDisposable
{
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void ReloadDial_SitsWhereTheCameraShowsTheWeaponThisFrame_WhileThePlayerRuns()
    {
        game.World.Scenes.LoadNow("yard");
        game.Sim.Frames(3);
        var ui = GameUI.inst;
        var player = Player.inst;
        var smoothing = player.GetComponent<SmoothedPose>()!;
        var canvas = ui.SceneObject.GetComponent<Canvas>()!;
        var camera = Camera.MainOf(game.World.ActiveScene!)!;

        game.Sim.Input.Press(Key.D);
        game.Sim.Seconds(0.3f);
        ui.PlayReloadDialAnimation(2f);

        // Frame by frame, as drawn: the camera where it ended up, the weapon between the player's steps.
        var travelled = 0f;
        var last = camera.Transform.Position;
        for (var i = 0; i < 30; i++)
        {
            game.Sim.Frame();
            var aim = player.weaponPos.Transform.Position + player.Transform.Forward * GameUI.ReloadDialLead;
            // The aim point comes from the simulated pose; RenderDelta moves it to where the
            // player is drawn between physics steps, which is also what the camera follows.
            var screen = camera.WorldToScreenPoint(Vector3.Transform(aim, smoothing.RenderDelta));
            var expected = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
            var shown = ui.reloadDial.RectTransform.AnchoredPosition;
            Assert.True(Vector2.Distance(expected, shown) < 0.5f, $"frame {i}: dial at {shown}, the weapon shows at {expected}");
            travelled += Vector3.Distance(last, camera.Transform.Position);
            last = camera.Transform.Position;
        }
        // With a camera at rest, a dial that lagged a frame behind could still match, so the run
        // has to have moved the view.
        Assert.True(travelled > 1f, $"the camera should follow the running player, moved {travelled}");
    }
}
