using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Holdout.Game;

namespace Holdout.Bench;

/// <summary>
/// The view cone's fan on a real level: the player in the third level's inner room, turning a full circle so the
/// fan meets walls, pillars and open floor, rebuilt as the late update rebuilds it, at 1 and at 4 rays per degree.
/// </summary>
public sealed class FanScenario : IBenchScenario
{
    public string Name => "fan";
    public string Description => "the view fan's rebuild on the third level at 1 and 4 rays per degree: us and bytes per rebuild";

    public void Run(BenchOptions options)
    {
        var level = options.Extra.GetValueOrDefault("level", "foundry");
        var rebuilds = options.Frames ?? 3600;
        var game = new LevelHarness(options.Seed);
        game.Load(level);
        game.Host.Frame();
        var view = Player.inst.VIEW;
        var player = view.Transform;
        // Off centre, so the walls of the inner room and its doorways pass through the cone as it turns.
        player.Position = new Vector3(3f, player.Position.Y, 2f);
        game.Host.Frame();

        foreach (var resolution in new[] { 1f, 4f })
        {
            view.meshResolution = resolution;
            for (var i = 0; i < 360; i++) Turn(view, player, i);
            var stats = new FrameStats();
            var points = 0L;
            for (var i = 0; i < rebuilds; i++)
            {
                player.EulerAngles = new Vector3(0, i % 360, 0);
                stats.Begin();
                view.DrawFieldOfView();
                stats.End();
                points += view.ViewMesh.VertexCount - 1;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"fan: {level} {view.viewAngle:0} deg x {resolution:0} rays/deg, radius {view.viewRadius:0}: per rebuild median={stats.Median * 1000:0.0}us p99={stats.P99 * 1000:0.0}us max={stats.Max * 1000:0.0}us alloc={stats.BytesPerSample:0}B, {(double)points / rebuilds:0} outline points"));
        }
    }

    private static void Turn(FieldOfView view, Holdout.Engine.Core.Transform player, int degrees)
    {
        player.EulerAngles = new Vector3(0, degrees, 0);
        view.DrawFieldOfView();
    }
}
