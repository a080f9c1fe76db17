/*
 * Draws small scenes in a hidden window and judges the renderer by the pixels. Tests go through
 * Render, which builds a world, runs the host for a set number of frames, takes the screenshot of
 * the last one and returns it as a row-by-row array; the notice test alone drives its own host.
 * Many tests compare pictures, or points within one picture, instead of exact colours, so that
 * they hold across graphics drivers. Objects needed afterwards, such as a camera or a host, are
 * caught in variables from inside the build and prepare callbacks.
 */
using System.Numerics;
using Holdout.Desktop;
using Holdout.Desktop.Hosting;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Game.Scenes;
using Holdout.Game.Templates;
using Holdout.Samples;
using Raylib_cs;
using Color = Holdout.Engine.Rendering.Color;
using Material = Holdout.Engine.Rendering.Material;

namespace Holdout.Game.Tests.Desktop;

public class WindowRenderTests
{
    /// <summary>Runs a scene for a few frames in a hidden window and returns the last frame's pixels.</summary>
    private static (int width, int height, Raylib_cs.Color[] pixels) Render(string sceneName, Action<Engine.Scenes.Scene> build, int frames = 3) =>
        Render(sceneName, build, frames, (_, _) => { }, out _);

    /// <summary>As above; <paramref name="prepare"/> sees the world and its window before the first frame, and the renderer's path is reported.</summary>
    private static (int width, int height, Raylib_cs.Color[] pixels) Render(string sceneName, Action<Engine.Scenes.Scene> build, int frames,
        Action<World, WindowHost> prepare, out bool usedShadowMap)
    {
        // A fresh name per call, since some tests render several pictures and the file is read
        // back after the window has closed.
        var path = Path.Combine(Path.GetTempPath(), $"holdout-window-{Guid.NewGuid():N}.png");
        var world = new World(seed: 1);
        world.Scenes.Register(sceneName, build);
        var options = CommandLineOptions.Parse(["--frames", frames.ToString(), "--screenshot", path], out var error);
        Assert.Null(error);
        using (var host = new WindowHost(world, options, hidden: true))
        {
            // Runs before the scene is loaded, so settings written and handlers added here count
            // from the first frame on.
            prepare(world, host);
            world.Scenes.LoadNow(sceneName);
            host.Run();
            // Read while the host is still alive, as it is disposed at the end of this block.
            usedShadowMap = host.Renderer.UsedShadowMap;
        }
        try
        {
            var image = Raylib.LoadImage(path);
            // Pixel (x, y) is at y * width + x with y growing downwards; the tests index the array
            // in the same way.
            var pixels = new Raylib_cs.Color[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
            var size = (image.Width, image.Height);
            // The image is memory held by raylib, which the garbage collector does not free; its
            // size was copied out just before.
            Raylib.UnloadImage(image);
            return (size.Width, size.Height, pixels);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [WindowFact]
    public void DemoScene_DrawsAPictureWithRealContent()
    {
        var (w, h, pixels) = Render(DemoScene.Name, DemoScene.Build, frames: 10);

        Assert.True(w >= 640 && h >= 360, $"{w}x{h}");
        var colours = new HashSet<int>();
        // The top left corner stands for the background; pixels are held against it by the sum of
        // their three channel differences.
        var background = pixels[0];
        var differing = 0;
        foreach (var p in pixels)
        {
            // Packs the three channels into one number, leaving out alpha, so the set counts
            // distinct colours.
            colours.Add(p.R << 16 | p.G << 8 | p.B);
            if (Math.Abs(p.R - background.R) + Math.Abs(p.G - background.G) + Math.Abs(p.B - background.B) > 30) differing++;
        }
        // Lit shapes, shadows, text and sprites give thousands of shades; a blank or flat frame gives a handful.
        Assert.True(colours.Count > 500, $"only {colours.Count} colours");
        Assert.True(differing > pixels.Length / 4, $"only {differing} of {pixels.Length} pixels differ from the corner");
    }

    [WindowFact]
    public void PointOnTheCamerasPlusXSide_IsDrawnRightOfTheCentre()
    {
        Vector3 target = default;
        Camera camera = null!;
        var (w, h, pixels) = Render("mirror", scene =>
        {
            var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera = eye.AddComponent<Camera>();
            camera.BackgroundColor = Color.Black;
            // Looking along +z from the origin, the camera should have +x on its right; a mirrored
            // projection would put the ball on the left.
            eye.Transform.LookAt(Vector3.UnitZ);
            scene.Add(eye);
            var ball = new SceneObject("Ball");
            // Unlit, so the ball is drawn in its plain red and can be picked out by a simple
            // colour threshold.
            ball.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Sphere, Material = new Material("red", Color.Red, lit: false) });
            target = new Vector3(2.5f, 0, 8);
            ball.Transform.Position = target;
            scene.Add(ball);
        });

        int left = 0, right = 0;
        long sumX = 0;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var p = pixels[y * w + x];
            // Keeps strongly red pixels and drops the rest, background included.
            if (p.R < 200 || p.G > 60) continue;
            if (x < w / 2) left++;
            else right++;
            sumX += x;
        }
        // Not one red pixel may lie in the left half; then enough of them must lie in the right
        // half for their average to mean something.
        Assert.Equal(0, left);
        Assert.True(right > 200, $"{right} red pixels");
        // Where the engine's camera maths puts it, the window draws it.
        var expected = camera.WorldToScreenPoint(target).X;
        // The mean x of the red pixels is the ball's centre on screen, allowed four pixels off for
        // perspective stretch and rounding.
        Assert.InRange(sumX / (float)right, expected - 4, expected + 4);
    }

    [WindowFact]
    public void ACrowdOfOneMesh_DrawsInOneCall_InEachRenderersOwnColour_AndLeavesOutWhatIsBehindTheCamera()
    {
        // Set by the prepare callback; its renderer's counters are read after Render has returned
        // and the host has been disposed.
        WindowHost host = null!;
        var (w, h, pixels) = Render("crowd", scene =>
        {
            var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            eye.AddComponent<Camera>().BackgroundColor = Color.Black;
            eye.Transform.LookAt(Vector3.UnitZ);
            scene.Add(eye);
            // Every box has a material object of its own, red or blue: one batch all the same.
            for (var i = 0; i < 60; i++)
            {
                var box = new SceneObject($"Box {i}");
                // Colours alternate with the index, so the forty boxes in view are twenty red and
                // twenty blue.
                var colour = i % 2 == 0 ? new Color(1, 0, 0) : new Color(0, 0, 1);
                box.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Box, Material = new Material("box", colour, lit: false) });
                // Forty in a wall in front of the camera, twenty behind it.
                box.Transform.Position = i < 40 ? new Vector3((i % 10 - 4.5f) * 1.2f, (i / 10 - 1.5f) * 1.2f, 12) : new Vector3(i - 50, 0, -6);
                scene.Add(box);
            }
        }, 3, (_, window) => host = window, out _);

        // The twenty boxes behind the camera are not counted, and the forty in view share a single
        // call although their material objects differ.
        Assert.Equal(40, host.Renderer.DrawnMeshes);
        Assert.Equal(1, host.Renderer.MeshDrawCalls);
        int red = 0, blue = 0;
        foreach (var p in pixels)
        {
            if (p.R > 200 && p.B < 60) red++;
            if (p.B > 200 && p.R < 60) blue++;
        }
        // Twenty boxes of each colour, each some hundreds of pixels: both colours came through the one call.
        Assert.True(red > 2000 && blue > 2000, $"{red} red and {blue} blue pixels of {w}x{h}");
        // With equal numbers of each colour the areas should be about equal; the width of the
        // range allows for perspective. One colour used for the whole batch would fall far outside
        // it.
        Assert.InRange(red / (float)blue, 0.7f, 1.4f);
    }

    /// <summary>
    /// A small level under a sun: a patterned floor and blocks in four looks (bricks, plates, wood, an unlit glow),
    /// boxes and columns at different turns and sizes, every piece static or none of them.
    /// </summary>
    private static void BuildLevel(Engine.Scenes.Scene scene, bool isStatic, List<MeshRenderer> blocks)
    {
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>().BackgroundColor = new Color(0.2f, 0.3f, 0.4f);
        eye.Transform.Position = new Vector3(0, 20, -16);
        eye.Transform.LookAt(Vector3.Zero);
        scene.Add(eye);
        var sun = new SceneObject("Sun");
        sun.AddComponent(new SceneLighting { SunDirection = new Vector3(0.5f, -1, 0.3f), ShadowStrength = 0.7f });
        scene.Add(sun);
        var floor = new SceneObject("Floor");
        // The floor is half a unit thick, so its top lies at y = 0, where the blocks stand.
        floor.Transform.Position = new Vector3(0, -0.25f, 0);
        floor.Transform.LocalScale = new Vector3(34, 0.5f, 26);
        floor.AddComponent(new MeshRenderer
        {
            Material = new Material("floor", new Color(0.6f, 0.6f, 0.58f)) { Surface = SurfaceKind.Concrete, PatternScale = 0.7f },
            CastsShadows = false, IsStatic = isStatic,
        });
        scene.Add(floor);
        var looks = new[]
        {
            new Material("brick", new Color(0.7f, 0.35f, 0.25f)) { Surface = SurfaceKind.Brick },
            new Material("plates", new Color(0.4f, 0.45f, 0.5f)) { Surface = SurfaceKind.Plates, PatternScale = 0.5f },
            new Material("wood", new Color(0.55f, 0.4f, 0.25f)) { Surface = SurfaceKind.Wood },
            new Material("glow", new Color(0.9f, 0.5f, 0.1f), lit: false) { Emission = new Color(0.3f, 0.1f, 0f) },
        };
        // Six columns by four rows, 4.5 units apart. Look repeats after four and shape after
        // three, so all eight pairings of look and shape occur among the 24 blocks.
        for (var i = 0; i < 24; i++)
        {
            var block = new SceneObject($"Block {i}");
            // Widths of 1.2 or 1.8 and heights of 1, 2 or 3. Placing the centre at half the height
            // rests a box on the floor.
            var size = new Vector3(1.2f + i % 2 * 0.6f, 1f + i % 3, 1.2f);
            block.Transform.Position = new Vector3((i % 6 - 2.5f) * 4.5f, size.Y / 2, (i / 6 - 1.5f) * 4.5f);
            block.Transform.LocalScale = i % 3 == 2 ? new Vector3(size.X, size.Y / 2, size.X) : size;
            // Seventeen degrees more for each block, so merged geometry has to carry rotation as
            // well as position and scale.
            block.Transform.LocalRotation = EulerMath.FromEuler(0, i * 17f, 0);
            var r = block.AddComponent(new MeshRenderer
            {
                Shape = i % 3 == 2 ? PrimitiveShape.Cylinder : PrimitiveShape.Box, Material = looks[i % looks.Length],
                Color = new Color(1f - i % 5 * 0.1f, 1f, 1f - i % 3 * 0.15f), IsStatic = isStatic,
            });
            // Handed out in building order, so an index picks the same block in the static and in
            // the loose picture.
            blocks.Add(r);
            scene.Add(block);
        }
    }

    /// <summary>Pixels of two pictures of one size whose colours differ by more than a rounding.</summary>
    private static int Differing(Raylib_cs.Color[] a, Raylib_cs.Color[] b)
    {
        // The largest of the three channel differences decides, and up to 6 counts as equal. Both
        // arrays must have the same length, as the loop runs over the first.
        var n = 0;
        for (var i = 0; i < a.Length; i++)
            if (Math.Max(Math.Abs(a[i].R - b[i].R), Math.Max(Math.Abs(a[i].G - b[i].G), Math.Abs(a[i].B - b[i].B))) > 6) n++;
        return n;
    }

    /// <summary>
    /// A row names the change made to one block; "none" is not handled by the switch and so leaves
    /// the level as it was merged.
    /// </summary>
    [WindowTheory]
    [InlineData("none")]
    [InlineData("moved")]
    [InlineData("hidden")]
    [InlineData("recoloured")]
    public void StaticLevel_DrawsInAFewCalls_AndLooksAsItDoesDrawnPieceByPiece_EvenWhenAPieceChangesAfterAll(string change)
    {
        // The change comes on the third frame, after the level has been merged and drawn.
        void Change(MeshRenderer r)
        {
            switch (change)
            {
                case "moved": r.Transform.Position += new Vector3(1.5f, 0, 2f); break;
                case "hidden": r.Visible = false; break;
                case "recoloured": r.Color = new Color(0.1f, 0.9f, 0.2f); break;
            }
        }
        (Raylib_cs.Color[] pixels, int viewCalls, int shadowCalls) Picture(bool isStatic)
        {
            // A new list per picture, so the change is applied to a block of the scene being drawn
            // and not to one from the picture before.
            var blocks = new List<MeshRenderer>();
            WindowHost host = null!;
            var (_, _, pixels) = Render("level", scene => BuildLevel(scene, isStatic, blocks), 5, (world, window) =>
            {
                host = window;
                // Soft shadows are asked for so that there is a shadow pass whose calls can be
                // counted.
                world.Settings.SetInt(ShadowQualitySetting.SettingsKey, (int)ShadowQuality.Soft);
                var frame = 0;
                window.FrameStarting += () =>
                {
                    // The counter is compared before it goes up, so this is the start of the third
                    // of five frames. Block 7 is a box with the glow material, in the second
                    // column of the second row.
                    if (frame++ == 2) Change(blocks[7]);
                };
            }, out _);
            return (pixels, host.Renderer.MeshDrawCalls, host.Renderer.CasterDrawCalls);
        }

        // The same level and the same change twice, once open to merging and once piece by piece.
        // The second picture is the standard for the first, so no stored reference image is
        // needed.
        var merged = Picture(isStatic: true);
        var apart = Picture(isStatic: false);

        // Eight looks and shapes drawn apart take a call each in each pass; merged, the level is one mesh.
        Assert.True(apart.viewCalls >= 8 && apart.shadowCalls >= 6, $"drawn apart: {apart.viewCalls} and {apart.shadowCalls} calls");
        // A changed piece may leave the merged mesh and cost one call of its own: exactly one call
        // for "none", one or two for the others, in each pass.
        var ownCalls = change == "none" ? 0 : 1;
        Assert.InRange(merged.viewCalls, 1, 1 + ownCalls);
        Assert.InRange(merged.shadowCalls, 1, 1 + ownCalls);
        // The same picture to a few pixels where triangle edges round the other way.
        var differing = Differing(merged.pixels, apart.pixels);
        // At most one pixel in two thousand may differ; a picture of 1280 by 720 would allow fewer
        // than 460.
        Assert.True(differing < merged.pixels.Length / 2000, $"{differing} of {merged.pixels.Length} pixels differ");
    }

    /// <summary>
    /// A posed figure in front of the camera, as an enemy is built: a smoothed root, the posed model, its hips joint with
    /// a torso on a shared material and a head with a material of its own.
    /// </summary>
    private static MeshRenderer BuildFigure(Engine.Scenes.Scene scene, Material torsoMaterial)
    {
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>().BackgroundColor = Color.Black;
        // Camera height equals the torso's centre, which is 0.9 for the hips plus 0.3 on top, so
        // the torso fills the middle of the picture.
        eye.Transform.Position = new Vector3(0, 1.2f, -4);
        eye.Transform.LookAt(new Vector3(0, 1.2f, 0));
        scene.Add(eye);
        var root = new SceneObject("Enemy");
        root.AddComponent<SmoothedPose>();
        var model = new SceneObject("Model");
        // Passing false keeps the child's local values, so the offsets set here are measured from
        // the parent joint.
        model.Transform.SetParent(root.Transform, false);
        model.AddComponent<Engine.Animation.CharacterPose>();
        var hips = new SceneObject(Engine.Animation.CharacterPose.HipsJoint);
        hips.Transform.SetParent(model.Transform, false);
        hips.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        var torso = new SceneObject("Torso");
        torso.Transform.SetParent(hips.Transform, false);
        torso.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        torso.Transform.LocalScale = new Vector3(0.8f, 0.7f, 0.4f);
        var drawn = torso.AddComponent(new MeshRenderer { Material = torsoMaterial });
        var head = new SceneObject(Engine.Animation.CharacterPose.HeadJoint);
        head.Transform.SetParent(hips.Transform, false);
        head.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        var face = new SceneObject("HeadMesh");
        face.Transform.SetParent(head.Transform, false);
        face.Transform.LocalScale = new Vector3(0.4f);
        // Unlit like the torso's materials, so a colour change is not blurred by shading.
        face.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Sphere, Material = new Material("skin", new Color(0.9f, 0.7f, 0.5f), lit: false) });
        // Adding the root brings in the whole tree, since the parts were parented to it
        // beforehand.
        scene.Add(root);
        return drawn;
    }

    [WindowTheory]
    [InlineData("recoloured")]
    [InlineData("hidden")]
    [InlineData("given another material")]
    [InlineData("its shared material recoloured")]
    [InlineData("moved on its joint")]
    [InlineData("switched off")]
    [InlineData("recoloured while the game is paused")]
    public void AFiguresPart_ChangedAfterItWasDrawn_IsDrawnChangedOnTheNextFrame(string change)
    {
        // Also fixes when the late change comes: at the start of the last frame, the one in the
        // screenshot.
        const int frames = 5;
        void Change(World world, MeshRenderer torso)
        {
            switch (change)
            {
                // The paused row makes the same change as the plain one; what differs is the
                // pause, which Picture sets up.
                case "recoloured" or "recoloured while the game is paused": torso.Color = new Color(0.1f, 0.9f, 0.2f); break;
                case "hidden": torso.Visible = false; break;
                case "given another material": torso.Material = new Material("blue", new Color(0.1f, 0.2f, 0.9f), lit: false); break;
                // Alters the material object in place, without the renderer being given anything
                // new, so the drawing has to notice it by itself.
                case "its shared material recoloured": torso.Material.Color = new Color(0.9f, 0.9f, 0.1f); break;
                case "moved on its joint": torso.Transform.LocalPosition += new Vector3(0.7f, 0, 0); break;
                // Switches the whole object off, where "hidden" only clears the renderer's own
                // flag.
                case "switched off": torso.SceneObject.SetActive(false); break;
            }
        }
        // changeAt: the frame whose start makes the change (-1: before the first frame, none: never).
        Raylib_cs.Color[] Picture(int changeAt)
        {
            MeshRenderer torso = null!;
            var (_, _, pixels) = Render("figure", scene =>
            {
                // The material is made anew for each picture; otherwise recolouring it would carry
                // over into the next one.
                torso = BuildFigure(scene, new Material("shirt", new Color(0.9f, 0.1f, 0.1f), lit: false));
                if (changeAt < 0) Change(scene.World, torso);
            }, frames, (world, window) =>
            {
                // Counts frames from zero. With changeAt 4 the change falls on the fifth and last
                // frame and the pause, if asked for, on the fourth. With -1 or the largest int
                // neither comparison is ever true.
                var frame = 0;
                window.FrameStarting += () =>
                {
                    // Paused from the frame before: the last frame is drawn without a pass of the poses.
                    if (change.Contains("paused") && frame == changeAt - 1) world.Pause();
                    if (frame++ == changeAt) Change(world, torso);
                };
            }, out _);
            return pixels;
        }

        // Three pictures: never changed, changed just before the last frame, and built changed.
        // The first proves that the change can be seen at all, the third shows what the second has
        // to look like.
        var unchanged = Picture(changeAt: int.MaxValue);
        var changedLate = Picture(changeAt: frames - 1);
        var changedFromTheStart = Picture(changeAt: -1);

        // The change shows, and the frame after it looks as if the figure had been built that way.
        Assert.True(Differing(unchanged, changedFromTheStart) > 1000, "the change should be plain to see");
        // No tolerance in the count: after the change, not a single pixel may still differ from
        // the figure that was built that way.
        var stale = Differing(changedLate, changedFromTheStart);
        Assert.True(stale == 0, $"{stale} pixels still show the figure as it was before the change");
    }

    [WindowFact]
    public void EmptyWeaponSlots_ReadAsSlotsOfTheHud_NotAsHolesOntoTheArena()
    {
        // The same HUD over a black and over a white world: a see-through slot shows the difference.
        Raylib_cs.Color SlotCentre(Color background)
        {
            Engine.UI.RectTransform slot = null!;
            var (w, _, pixels) = Render("hud", scene =>
            {
                var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
                eye.AddComponent<Camera>().BackgroundColor = background;
                scene.Add(eye);
                var ui = HudLayout.Build(scene);
                // The icon's parent is the slot itself, whose rectangle is needed, as the icon is
                // inactive while the slot is empty.
                slot = ui.equippedWeaponIcons[0].SceneObject.Transform.Parent!.SceneObject.GetComponent<Engine.UI.RectTransform>()!;
            });
            // A precondition: an icon drawn here would cover the background and let the test pass
            // for the wrong reason.
            Assert.False(slot.SceneObject.Transform.Find("WeaponIcon")!.SceneObject.ActiveSelf, "the slot should be empty");
            // A screen rectangle is in pixels of the picture, so its centre can be used directly
            // as an index.
            var c = slot.ScreenRect.Center;
            return pixels[(int)c.Y * w + (int)c.X];
        }

        var overBlack = SlotCentre(Color.Black);
        var overWhite = SlotCentre(Color.White);
        // The largest channel difference between the two runs. A fully clear slot would give 255;
        // less than 24 means under a tenth of the world comes through.
        var seen = Math.Max(Math.Abs(overWhite.R - overBlack.R), Math.Max(Math.Abs(overWhite.G - overBlack.G), Math.Abs(overWhite.B - overBlack.B)));
        Assert.True(seen < 24, $"the world shows through an empty slot: {overBlack} over black, {overWhite} over white");
    }

    [WindowFact]
    public void EquippedWeaponSlot_WearsAFrameOnScreen_AndNoOtherSlotDoes()
    {
        // Nine weapons, with the seventh in hand, so the frame must follow the equipped weapon and
        // not simply sit on the first slot.
        const int owned = 9, equipped = 6;
        GameUI ui = null!;
        var (w, h, pixels) = Render("hud", scene =>
        {
            var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            eye.AddComponent<Camera>().BackgroundColor = Color.Black;
            scene.Add(eye);
            // Built before the player is given weapons, with a slot for each of the nine.
            ui = HudLayout.Build(scene, owned);
            var o = new SceneObject("Player_Police") { Tag = "Player" };
            var player = o.AddComponent<Player>();
            var hand = new SceneObject("WeaponPos");
            hand.Transform.SetParent(o.Transform, false);
            player.weaponPos = hand;
            scene.Add(o);
            for (var i = 0; i < owned; i++) player.GiveWeapon(Presentation.HudFixture.MakeWeapon(i));
            player.EquipWeapon(player.weapons[equipped]);
        });

        // Pixels of the frame's warm yellow in and just around each slot.
        int FramePixels(int slot)
        {
            // Measured on the slot, the icon's parent. Three pixels of margin take in a frame that
            // is drawn around the edge, and the bounds are kept within the picture.
            var r = ui.equippedWeaponIcons[slot].SceneObject.Transform.Parent!.SceneObject.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
            var count = 0;
            for (var y = Math.Max(0, (int)r.Y - 3); y < Math.Min(h, (int)(r.Y + r.Height) + 3); y++)
            for (var x = Math.Max(0, (int)r.X - 3); x < Math.Min(w, (int)(r.X + r.Width) + 3); x++)
            {
                var p = pixels[y * w + x];
                // Yellow here means strong red, green from 151 to 229 and blue under 130; white
                // text fails on its green and blue.
                if (p.R > 200 && p.G is > 150 and < 230 && p.B < 130) count++;
            }
            return count;
        }

        var counts = Enumerable.Range(0, owned).Select(FramePixels).ToArray();
        var side = ui.equippedWeaponIcons[equipped].SceneObject.Transform.Parent!.SceneObject.GetComponent<Engine.UI.RectTransform>()!.ScreenRect.Width;
        // Four times the side is the outline of a square slot drawn one pixel thick, so the frame
        // must run all round and be thicker than that.
        Assert.True(counts[equipped] > 4 * side, $"the equipped slot shows {counts[equipped]} frame pixels around a {side} px slot");
        // Other slots are held against the framed one instead of zero, since a weapon icon may
        // have a few yellow pixels of its own.
        for (var i = 0; i < owned; i++)
            if (i != equipped) Assert.True(counts[i] < counts[equipped] / 10, $"slot {i} shows {counts[i]} frame pixels: {string.Join(",", counts)}");
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void FocusedButton_WearsAWhiteFrameOnScreen_OnlyWhileTheFocusIsShown(bool shown)
    {
        Engine.UI.RectTransform play = null!, options = null!;
        var (w, h, pixels) = Render("menu", scene =>
        {
            // One level is enough to build the menu; the test looks at the play and options
            // buttons and not at the list.
            MenuScene.Build(scene, [new LevelDataScriptableObject { sceneName = "yard" }]);
            play = scene.Find("PlayButton")!.GetComponent<Engine.UI.RectTransform>()!;
            options = scene.Find("OptionsButton")!.GetComponent<Engine.UI.RectTransform>()!;
            // Sets only whether focus is shown. Which button has it is left to the menu, and PLAY
            // is expected to.
            scene.Events.FocusVisible = shown;
            // The scene's fade-in would still hide the menu three frames in.
            scene.Find(ScreenFade.inst.SceneObject.Name)!.SetActive(false);
        });

        // Near-white pixels in a band just outside the button's edges, where the frame runs.
        int FramePixels(Engine.UI.RectTransform button)
        {
            // Nine pixels around the button are searched, cut off at the borders of the picture.
            var r = button.ScreenRect;
            var count = 0;
            for (var y = Math.Max(0, (int)r.Y - 9); y < Math.Min(h, (int)(r.Y + r.Height) + 9); y++)
            for (var x = Math.Max(0, (int)r.X - 9); x < Math.Min(w, (int)(r.X + r.Width) + 9); x++)
            {
                // Pixels on the button are left out, so its white label does not count as a frame.
                var inside = x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height;
                var p = pixels[y * w + x];
                if (!inside && p.R > 225 && p.G > 225 && p.B > 225) count++;
            }
            return count;
        }

        var side = play.ScreenRect.Width;
        // More white pixels than the button is wide shows a frame; with focus hidden, fewer than a
        // tenth of the width are put up with.
        if (shown) Assert.True(FramePixels(play) > side, $"PLAY shows {FramePixels(play)} frame pixels around a {side} px button");
        else Assert.True(FramePixels(play) < side / 10, $"PLAY shows {FramePixels(play)} frame pixels with the focus hidden");
        // Holds in both cases: the options button never has the focus here, so it must not be
        // framed even while focus is shown.
        Assert.True(FramePixels(options) < side / 10, $"OPTIONS shows {FramePixels(options)} frame pixels without the focus");
    }

    [WindowFact]
    public void ProgressThatCannotBeSaved_PutsUpANoticeSayingWhere_WhileTheGameGoesOn()
    {
        var blocked = Path.Combine(Path.GetTempPath(), $"holdout-notice-{Guid.NewGuid():N}");
        // A plain file at the place where a folder is needed makes saving fail on any platform,
        // without touching permissions.
        File.WriteAllText(blocked, "a file where the settings folder should be");
        try
        {
            var settings = new Holdout.Engine.Settings.SettingsStore(Path.Combine(blocked, "settings.json"));
            var world = new World(settings, seed: 1);
            world.Scenes.Register("blank", scene =>
            {
                var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
                eye.AddComponent<Camera>().BackgroundColor = Color.Black;
                scene.Add(eye);
            });
            var options = CommandLineOptions.Parse(["--frames", "3"], out _);
            using var host = new WindowHost(world, options, hidden: true);
            world.Scenes.LoadNow("blank");
            // Nothing has been written yet, so the notice later on must come from the failed save
            // and not from opening the store.
            Assert.Null(host.Notice);

            settings.SetInt("LevelCompleted_yard", 1);
            host.Run();

            // The value stays readable in memory although it did not reach the disk, so the
            // running game keeps its progress.
            Assert.Equal(1, settings.GetInt("LevelCompleted_yard"));
            Assert.NotNull(host.Notice);
            Assert.Contains("cannot be saved", host.Notice);
            // The notice has to include the path, so the player can find what stands in the way.
            Assert.Contains(blocked, host.Notice);
        }
        finally
        {
            File.Delete(blocked);
        }
    }

    [WindowTheory]
    [InlineData(ShadowQuality.Blobs)]
    [InlineData(ShadowQuality.Hard)]
    [InlineData(ShadowQuality.Soft)]
    public void SunShadow_DarkensTheGroundBesideAWall_WhenTheQualityAsksForTheShadowMap(ShadowQuality quality)
    {
        // A wall running along z under a sun from the west: the shadow lies on the east (+x) side.
        Camera camera = null!;
        var (w, h, pixels) = Render("shadow", scene =>
        {
            var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera = eye.AddComponent<Camera>();
            eye.Transform.Position = new Vector3(0, 18, -10);
            eye.Transform.LookAt(Vector3.Zero);
            scene.Add(eye);
            var sun = new SceneObject("Sun");
            // The sun falls at 45 degrees, so a shadow is as long as its caster is high. The wall
            // is 2.6 high with its east face at x = 0.5, which puts the shadow between x = 0.5 and
            // 3.1.
            sun.AddComponent(new SceneLighting { SunDirection = new Vector3(1, -1, 0), ShadowStrength = 0.8f });
            scene.Add(sun);
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.25f, 0);
            floor.Transform.LocalScale = new Vector3(30, 0.5f, 30);
            // The floor casts no shadow itself, so the map darkens the ground just where the wall
            // does.
            floor.AddComponent(new MeshRenderer { Material = new Material("floor", new Color(0.6f, 0.6f, 0.6f)), CastsShadows = false });
            scene.Add(floor);
            var wall = new SceneObject("Wall");
            wall.Transform.Position = new Vector3(0, 1.3f, 0);
            wall.Transform.LocalScale = new Vector3(1, 2.6f, 8);
            wall.AddComponent(new MeshRenderer { Material = new Material("wall", new Color(0.5f, 0.4f, 0.3f)) });
            scene.Add(wall);
        }, 4, (world, host) =>
        {
            // Switched after the first frame: the window follows the setting while it runs.
            var frame = 0;
            // The counter is compared before it goes up, so the switch comes at the start of the
            // second of four frames.
            host.FrameStarting += () =>
            {
                if (frame++ == 1) world.Settings.SetInt(ShadowQualitySetting.SettingsKey, (int)quality);
            };
            // Starts with a different kind of quality from the one tested, Soft before Blobs and
            // Blobs before the others, so a renderer that ignored the later switch would fail.
            world.Settings.SetInt(ShadowQualitySetting.SettingsKey, (int)(quality == ShadowQuality.Blobs ? ShadowQuality.Soft : ShadowQuality.Blobs));
        }, out var usedShadowMap);

        float Brightness(Vector3 ground)
        {
            // Finds the pixel where the camera shows a point on the ground; the point must be in
            // view for the index to be valid.
            var s = camera.WorldToScreenPoint(ground);
            var p = pixels[(int)s.Y * w + (int)s.X];
            return p.R + p.G + p.B;
        }
        // x = 1.8 is the middle of the shadow strip from 0.5 to 3.1, and the sunny point mirrors
        // it. Both are beside the wall, which reaches from z = -4 to 4.
        var shaded = Brightness(new Vector3(1.8f, 0, -1));
        var sunny = Brightness(new Vector3(-1.8f, 0, -1));
        Assert.Equal(quality != ShadowQuality.Blobs, usedShadowMap);
        // Brightness is the sum of three channels, at most 765. Without the map the two sides may
        // differ by 12; with it the shaded side must lose over a quarter.
        if (quality == ShadowQuality.Blobs) Assert.InRange(shaded, sunny - 12, sunny + 12);
        else Assert.True(shaded < sunny * 0.75f, $"shadow side {shaded}, sunny side {sunny}");
    }

    [WindowFact]
    public void BloodWhereAnEnemyFell_ShowsDarkRedOnTheFloor_SeenFromTheLevelCamerasHeight()
    {
        var (w, h, pixels) = Render("mark", scene =>
        {
            var services = new SceneObject("Services");
            // The pool is put into the scene ahead of the static Pool.Spawn call further down,
            // which takes the blood mark from it.
            services.AddComponent<Pool>();
            scene.Add(services);
            var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            eye.AddComponent<Camera>().BackgroundColor = Color.Black;
            eye.Transform.Position = new Vector3(0, 24, -12);
            eye.Transform.LookAt(Vector3.Zero);
            scene.Add(eye);
            var floor = new SceneObject("Floor");
            // Unlit grey, so that the bare floor has the same colour everywhere and any darkening
            // comes from the mark.
            floor.AddComponent(new MeshRenderer { Shape = PrimitiveShape.Plane, Material = new Material("floor", new Color(0.6f, 0.6f, 0.6f), lit: false) });
            floor.Transform.LocalScale = new Vector3(40, 1, 40);
            scene.Add(floor);
            var mark = Pool.Spawn(FeedbackTemplates.BloodPool, Vector3.Zero, Quaternion.Identity);
            mark.Transform.LocalScale = new Vector3(3, 1, 3);
        });

        // The camera looks at the origin, so the middle pixel shows the mark's centre; the second
        // sample, a quarter of the width to the right, shows bare floor.
        var centre = pixels[h / 2 * w + w / 2];
        var aside = pixels[h / 2 * w + w / 2 + w / 4];
        // Red has to lead green by more than 25 and yet be below the floor's own red: tinted and
        // darker, not just a bright overlay.
        Assert.True(centre.R > centre.G + 25 && centre.R < aside.R, $"the middle of the floor should be dark red, not {centre} beside {aside}");
    }

    [WindowFact]
    public void ADamageNumber_IsDrawnOverThePointHit()
    {
        Camera camera = null!;
        var (w, h, pixels) = Render("numbers", scene =>
        {
            var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera = eye.AddComponent<Camera>();
            camera.BackgroundColor = Color.Black;
            eye.Transform.Position = new Vector3(0, 24, -12);
            eye.Transform.LookAt(Vector3.Zero);
            scene.Add(eye);
            // The HUD comes first, because the number is shown through the FloatingNumbers
            // instance used right after it.
            HudLayout.Build(scene);
            Holdout.Game.FloatingNumbers.inst.ShowDamage(Vector3.Zero, 888);
        }, frames: 2);

        // The number floats a fixed height above the point hit, so the search is centred on that
        // raised point and not on the ground.
        var at = camera.WorldToScreenPoint(new Vector3(0, Holdout.Game.FloatingNumbers.LiftAbovePoint, 0));
        var bright = 0;
        // The searched box is 120 pixels wide and 80 high, reaching further up than down.
        for (var y = (int)at.Y - 60; y < (int)at.Y + 20; y++)
        for (var x = (int)at.X - 60; x < (int)at.X + 60; x++)
        {
            // Clamping repeats border pixels where the box reaches past the picture, so the index
            // stays within the array.
            var p = pixels[Math.Clamp(y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1)];
            // Blue is not tested, so white and yellow digits both count against the black
            // background.
            if (p.R > 200 && p.G > 180) bright++;
        }
        Assert.True(bright > 100, $"only {bright} bright pixels round {at}");
    }
}
