/*
 * Loads real levels, puts the player beside the walls and checks the camera's picture by casting
 * rays through screen points. Rays along the top row must meet the box of a drawn mesh, a grid of
 * rays counts how much of the view is arena floor, and the player's projected position must stay
 * clear of the HUD. A separate test checks that the view is centred as usual away from the walls.
 * HitsSomethingDrawn and RayMeetsBox do the geometry without a physics query.
 */
using System.Numerics;
using Holdout.Engine.Rendering;
using Holdout.Game.Scenes;
using Holdout.Game.Tests.EndToEnd;

namespace Holdout.Game.Tests.Presentation;

/// <summary>The level camera beside the walls: the world goes on beyond them, and the view keeps over the floor.</summary>
public sealed class LevelCameraTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case and disposes it afterwards, so a level loaded by
    /// one is not carried into the next.
    /// </summary>
    private readonly GameFixture game = new();

    public void Dispose() => game.Dispose();

    public static TheoryData<string, int, int> Views => new()
    {
        { "yard", 1280, 720 }, { "yard", 1920, 1080 }, { "yard", 1024, 768 },
        { "docks", 1280, 720 }, { "docks", 1920, 1080 }, { "docks", 1280, 800 },
        { "foundry", 1280, 720 }, { "foundry", 1920, 1080 }, { "foundry", 1024, 768 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void PlayerAtAnyWallOrCorner_SeesNoSky_MoreFloorThanOutside_AndStaysClearOfTheHud(string level, int width, int height)
    {
        game.World.Scenes.LoadNow(level);
        game.World.Screen.SetSize(width, height);
        game.Sim.Frames(2);
        var scene = game.World.ActiveScene!;
        // The half size is two-dimensional: its Y is the extent along world Z.
        var half = LevelStaging.For(level).Arena.HalfSize;
        var camera = Camera.MainOf(scene)!;
        var player = Player.inst;
        var drawn = scene.Renderables.MeshRenderers;

        for (var sx = -1; sx <= 1; sx++)
        for (var sz = -1; sz <= 1; sz++)
        {
            if (sx == 0 && sz == 0) continue;
            // Signs of -1, 0 and 1 give four corners and four wall middles, each 0.7 units inside
            // the wall; the centre is skipped.
            var spot = new Vector3(sx * (half.X - 0.7f), 0, sz * (half.Y - 0.7f));
            player.Transform.Position = spot;
            // Gives the camera time to follow the jump before the picture is sampled.
            game.Sim.Frames(2);
            var where = $"{level} {width}x{height}, player at {spot}";

            // The top row of the picture lands on something drawn, never on the bare background.
            for (var i = 0; i <= 16; i++)
            {
                // Screen Y grows downwards, so 0.5 is the middle of the top pixel row.
                var ray = camera.ScreenPointToRay(new Vector2(width * i / 16f, 0.5f));
                Assert.True(HitsSomethingDrawn(drawn, ray), $"{where}: sky at the top of the screen, column {i}/16");
            }

            // More of the picture is floor inside the walls than anything beyond them.
            int inside = 0, all = 0;
            for (var y = 0; y < 18; y++)
            for (var x = 0; x < 32; x++)
            {
                all++;
                var ray = camera.ScreenPointToRay(new Vector2((x + 0.5f) / 32 * width, (y + 0.5f) / 18 * height));
                // A level or rising ray never reaches the ground. It stays in the total, so sky
                // counts against the floor.
                if (ray.Direction.Y >= 0) continue;
                // Goes along the ray to height zero: from a height of 12 with a direction Y of
                // -0.6, that is 20 lengths of the direction.
                var ground = ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
                if (MathF.Abs(ground.X) <= half.X && MathF.Abs(ground.Z) <= half.Y) inside++;
            }
            // At least half of the 32 x 18 = 576 samples, so 288, must land inside the walls.
            Assert.True(inside * 2 >= all, $"{where}: only {inside} of {all} samples show the floor");

            // The player stays in the picture, above the weapon bar and the stick along the bottom.
            var shown = camera.WorldToScreenPoint(player.Transform.Position + Vector3.UnitY);
            Assert.InRange(shown.X, width * 0.05f, width * 0.95f);
            Assert.InRange(shown.Y, height * 0.05f, height * 0.68f);
        }
    }

    [Fact]
    public void CameraFollowsThePlayerExactly_AwayFromTheWalls()
    {
        game.World.Scenes.LoadNow("docks");
        game.Sim.Frames(2);
        var camera = Camera.MainOf(game.World.ActiveScene!)!;
        Player.inst.Transform.Position = new Vector3(3, 0, -2);
        game.Sim.Frames(2);
        // The view is centred on a point 0.5 above the player and 1.5 further along Z, here within
        // one pixel.
        var shown = camera.WorldToScreenPoint(new Vector3(3, 0.5f, -0.5f));
        Assert.InRange(shown.X, camera.Screen.Width / 2f - 1, camera.Screen.Width / 2f + 1);
        Assert.InRange(shown.Y, camera.Screen.Height / 2f - 1, camera.Screen.Height / 2f + 1);
    }

    /// <summary>Whether the ray meets the box of any opaque mesh renderer, in that renderer's own space.</summary>
    private static bool HitsSomethingDrawn(RenderList<MeshRenderer> renderers, Ray ray)
    {
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible || r.IsTransparent || r.Mesh is not { } mesh) continue;
            // A matrix that can't be inverted, such as one with a zero scale, offers no local
            // space to test in, so that renderer is passed over.
            if (!Matrix4x4.Invert(r.RenderMatrix, out var toLocal)) continue;
            var o = Vector3.Transform(ray.Origin, toLocal);
            // The direction is not normalised again, as only hit or miss matters, not distance.
            var d = Vector3.TransformNormal(ray.Direction, toLocal);
            if (RayMeetsBox(o, d, mesh.BoundsMin, mesh.BoundsMax)) return true;
        }
        return false;
    }

    /// <summary>
    /// Narrows the stretch of the ray that lies between each pair of box faces; the box is hit if
    /// something is left after three axes. Starting near at 0 rules out boxes behind the origin.
    /// With o.X = -2, d.X = 1 and faces at -1 and 1, the X axis leaves 1 to 3.
    /// </summary>
    private static bool RayMeetsBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max)
    {
        float near = 0, far = float.MaxValue;
        for (var a = 0; a < 3; a++)
        {
            var oa = a == 0 ? o.X : a == 1 ? o.Y : o.Z;
            var da = a == 0 ? d.X : a == 1 ? d.Y : d.Z;
            var lo = a == 0 ? min.X : a == 1 ? min.Y : min.Z;
            var hi = a == 0 ? max.X : a == 1 ? max.Y : max.Z;
            // A ray parallel to these faces never crosses them, so it misses unless it already
            // runs between them; this also avoids dividing by zero.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            var t1 = (lo - oa) / da;
            var t2 = (hi - oa) / da;
            // Min and Max put the two crossings in order, since a negative direction meets the
            // high face first.
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far) return false;
        }
        return true;
    }
}
