/*
 * Builds a small self-running scene in code: camera and sounds first, then ground, walker, turret,
 * brazier and fan, and the user interface last. That order matters because the interface's fire
 * button calls into the turret and sets a trigger on the walker's animator, so both must exist
 * before it is made. After building, the motion comes from small private components that compute
 * their state from the clock or the frame's time step. They share little: the turret holds its two
 * particle systems, and the floor marker holds the joystick it reads and the label it writes.
 */
using System.Numerics;
using Holdout.Engine.Animation;
using Holdout.Engine.Audio;
using Holdout.Game.Templates;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;
using Holdout.Game;
using static Holdout.Game.Scenes.UiBuilder;

namespace Holdout.Samples;

/// <summary>
/// A showcase of what the engine draws and plays, for looking at the renderer and the widgets in a real window
/// (<c>--level demo</c>): lit primitives on a floor, a figure that walks, lunges, falls and gets up, a turret
/// firing fading trails into bursts of sparks, a smoking brazier, a see-through sphere, a fan mesh rebuilt every
/// frame, and a user interface whose button, slider and joystick answer the mouse, with sounds.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    /// <summary>
    /// Adds everything to the given scene and returns nothing. The walker and turret are kept as
    /// locals only to hand them to the interface, so a new control that drives another object needs
    /// that object returned from its own builder in the same way.
    /// </summary>
    public static void Build(Scene scene)
    {
        var rig = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = rig.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = new Color(0.13f, 0.15f, 0.19f);
        rig.Transform.Position = new Vector3(0, 13, -12.5f);
        // Aiming comes after placing, since the look direction runs from the current position.
        // From 13 up and 13.7 back this tilts the view about 43 degrees down.
        rig.Transform.LookAt(new Vector3(0, 0, 1.2f));
        scene.Add(rig);

        var sound = new SceneObject("Audio");
        var audio = sound.AddComponent<AudioManager>();
        audio.uiAudioSource = sound.AddComponent<AudioSource>();
        audio.buttonHover = SoundLibrary.Hover;
        audio.buttonClick = SoundLibrary.Click;
        audio.dryFire = SoundLibrary.DryFire;
        audio.enemyImpactSFX = SoundLibrary.All(SoundLibrary.EnemyImpact);
        audio.enemyDeathSFX = SoundLibrary.All(SoundLibrary.EnemyDeath);
        audio.playerImpactSFX = SoundLibrary.All(SoundLibrary.PlayerImpact);
        scene.Add(sound);

        BuildGround(scene);
        var walker = BuildWalker(scene);
        var (turret, sparks) = BuildTurret(scene);
        BuildBrazier(scene);
        BuildFan(scene);
        BuildUI(scene, audio, turret, walker, sparks);
    }

    /// <summary>
    /// Props are placed by their centres and rest on the floor's top face at y = 0, so changing a
    /// height means changing its y as well: the 1.2 crate sits at 0.6, and the capsule, 2 long
    /// before scaling, is 2.4 tall at a scale of 1.2 and so sits at 1.2.
    /// </summary>
    private static void BuildGround(Scene scene)
    {
        // The box is 0.2 thick and centred at -0.1, which puts its top at exactly 0. The tiles lie
        // 0.005 above that so the two surfaces don't compete for the same depth. The parity test
        // keeps 18 of the 35 cells: x = -12, z = -8 gives -5, which is odd and skipped, while x =
        // -12, z = -4 gives -4 and is laid.
        scene.Add(Solid("Floor", PrimitiveShape.Box, new Color(0.42f, 0.45f, 0.4f), new Vector3(0, -0.1f, 0), new Vector3(28, 0.2f, 20)));
        // Paving: a grid of slightly darker flat tiles reads as scale from the top-down view.
        for (var x = -12; x <= 12; x += 4)
        for (var z = -8; z <= 8; z += 4)
            if (((x + z) / 4 & 1) == 0)
                scene.Add(Solid($"Tile{x}_{z}", PrimitiveShape.Plane, new Color(0.38f, 0.41f, 0.37f), new Vector3(x, 0.005f, z), new Vector3(4, 1, 4)));
        scene.Add(Solid("Crate", PrimitiveShape.Box, new Color(0.62f, 0.44f, 0.24f), new Vector3(5.5f, 0.6f, 4), new Vector3(1.2f)));
        scene.Add(Solid("Crate2", PrimitiveShape.Box, new Color(0.58f, 0.41f, 0.22f), new Vector3(6.6f, 0.45f, 3.2f), new Vector3(0.9f), yaw: 25));
        scene.Add(Solid("Barrel", PrimitiveShape.Cylinder, new Color(0.7f, 0.2f, 0.16f), new Vector3(-6.5f, 0.55f, 4.5f), new Vector3(0.8f, 0.55f, 0.8f)));
        scene.Add(Solid("Pillar", PrimitiveShape.Capsule, new Color(0.75f, 0.74f, 0.7f), new Vector3(-8.5f, 1.2f, -1), new Vector3(0.9f, 1.2f, 0.9f)));
        scene.Add(Solid("Ball", PrimitiveShape.Sphere, new Color(0.25f, 0.55f, 0.35f), new Vector3(5f, 0.6f, -2), new Vector3(1.2f)));

        // An alpha of 0.38 makes the sphere see-through, and the glowing core below shares its
        // centre, so the core is seen through the glass from every side.
        var glass = Solid("GlassSphere", PrimitiveShape.Sphere, new Color(0.4f, 0.75f, 1f, 0.38f), new Vector3(-3.8f, 1.3f, 3.2f), new Vector3(2.4f));
        glass.AddComponent<BlobShadow>().Radius = 1.1f;
        scene.Add(glass);
        var core = Solid("GlowCore", PrimitiveShape.Sphere, new Color(1f, 0.55f, 0.2f), new Vector3(-3.8f, 1.3f, 3.2f), new Vector3(0.6f));
        // Solid makes a new material on each call, so turning off lighting and adding emission
        // here changes the core alone.
        var m = core.GetComponent<MeshRenderer>()!.Material;
        m.Lit = false;
        m.Emission = new Color(0.3f, 0.1f, 0f);
        core.AddComponent<Bob>();
        scene.Add(core);
    }

    /// <summary>
    /// Returns the pose driver from the inner model, not from the root: the builder puts the
    /// animator and the pose on the model, while the script that moves the figure sits on the root.
    /// The second, broader figure gets no script and stays where it is put.
    /// </summary>
    private static CharacterPose BuildWalker(Scene scene)
    {
        var root = new SceneObject("Walker");
        var model = CharacterBuilder.Build("Model", new CharacterLook());
        // Parented without keeping the world pose, so the model sits at the root's origin and goes
        // along when the root is moved afterwards.
        model.Transform.SetParent(root.Transform, false);
        root.AddComponent<BlobShadow>().Radius = 0.55f;
        root.AddComponent<WalkerScript>();
        root.Transform.Position = new Vector3(2.5f, 0, 0);
        scene.Add(root);

        var brute = new SceneObject("Brute");
        var bruteModel = CharacterBuilder.Build("Model", new CharacterLook
        {
            Body = new Color(0.45f, 0.62f, 0.3f), Torso = new Color(0.55f, 0.2f, 0.18f), Skin = new Color(0.55f, 0.75f, 0.4f),
            Legs = new Color(0.3f, 0.26f, 0.2f), Bulk = 1.35f, Height = 1.1f,
        });
        bruteModel.Transform.SetParent(brute.Transform, false);
        brute.AddComponent<BlobShadow>().Radius = 0.7f;
        brute.Transform.Position = new Vector3(0.6f, 0, -3.5f);
        brute.Transform.EulerAngles = new Vector3(0, 150, 0);
        scene.Add(brute);
        return model.GetComponent<CharacterPose>()!;
    }

    /// <summary>
    /// The line renderer and audio source must be on the turret's own object, because its script
    /// looks them up there before its first frame. The particle systems are handed over by field
    /// instead, as they live on a separate object.
    /// </summary>
    private static (Turret, Holdout.Engine.Rendering.ParticleSystem) BuildTurret(Scene scene)
    {
        var turret = Solid("Turret", PrimitiveShape.Cylinder, new Color(0.3f, 0.32f, 0.36f), new Vector3(-7, 0.4f, -4), new Vector3(0.9f, 0.4f, 0.9f));
        var gun = Solid("Barrel", PrimitiveShape.Box, new Color(0.2f, 0.2f, 0.22f), new Vector3(0, 0.9f, 0.5f), new Vector3(0.25f, 0.25f, 1.1f));
        // The world pose is not kept, so the position given above becomes an offset from the
        // turret and is scaled by it.
        gun.Transform.SetParent(turret.Transform, false);
        // Makes up for the turret's own scale of 0.9, 0.4, 0.9: multiplied out, the gun is about
        // 0.25 wide, 0.24 high and 1.08 long. Change the turret's scale and these numbers must
        // change too.
        gun.Transform.LocalScale = new Vector3(0.28f, 0.6f, 1.2f);
        var script = turret.AddComponent<Turret>();
        var line = turret.AddComponent<LineRenderer>();
        line.Width = 0.09f;
        // Clear until the first shot, so no trail shows before the turret has set the line's ends.
        line.StartColor = line.EndColor = Color.Clear;
        var audioSource = turret.AddComponent<AudioSource>();
        audioSource.Volume = 0.5f;

        // Not a child of the turret, so it doesn't turn with the gun and can be moved to the point
        // of impact. Both systems share this one transform: moving the sparks moves the dust.
        var sparksObject = new SceneObject("Sparks");
        var sparks = sparksObject.AddComponent<Holdout.Engine.Rendering.ParticleSystem>();
        sparks.BurstCount = 28;
        sparks.StartLifetime = 0.55f;
        sparks.StartSpeedMin = 2.5f;
        sparks.StartSpeedMax = 7f;
        sparks.Spread = 150f;
        sparks.StartSize = 0.16f;
        sparks.EndSize = 0.03f;
        sparks.StartColor = new Color(1f, 0.9f, 0.45f);
        sparks.EndColor = new Color(1f, 0.3f, 0.05f, 0f);
        sparks.Blend = ParticleBlend.Additive;
        var dust = sparksObject.AddComponent<Holdout.Engine.Rendering.ParticleSystem>();
        dust.BurstCount = 10;
        dust.StartLifetime = 1.1f;
        dust.StartSpeedMin = 0.4f;
        dust.StartSpeedMax = 1.2f;
        dust.Spread = 120f;
        dust.Gravity = -0.05f;
        dust.Drag = 1.5f;
        dust.StartSize = 0.35f;
        dust.EndSize = 0.9f;
        dust.StartColor = new Color(0.75f, 0.72f, 0.66f, 0.5f);
        dust.EndColor = new Color(0.6f, 0.58f, 0.55f, 0f);
        scene.Add(sparksObject);
        // Set before the turret joins the scene, since firing uses both without a null check.
        script.sparks = sparks;
        script.dust = dust;
        scene.Add(turret);
        return (script, sparks);
    }

    /// <summary>
    /// Two looping emitters share one object just above the bowl, whose top is at 0.6. With no
    /// bursts, the number alive settles at rate times lifetime: about 70 x 0.7 = 49 flames and 9 x
    /// 2.6 = 23 puffs of smoke. Raising either factor raises the drawing cost with it.
    /// </summary>
    private static void BuildBrazier(Scene scene)
    {
        var bowl = Solid("Brazier", PrimitiveShape.Cylinder, new Color(0.35f, 0.3f, 0.26f), new Vector3(8.5f, 0.3f, 1.5f), new Vector3(1.1f, 0.3f, 1.1f));
        var flameObject = new SceneObject("Flames");
        flameObject.Transform.Position = new Vector3(8.5f, 0.65f, 1.5f);
        // Points the object's forward axis straight up, for both emitters at once.
        flameObject.Transform.LookAt(new Vector3(8.5f, 5, 1.5f));
        var flames = flameObject.AddComponent<Holdout.Engine.Rendering.ParticleSystem>();
        flames.BurstCount = 0;
        flames.EmissionRate = 70f;
        flames.Loop = true;
        flames.PlayOnActivate = true;
        flames.StartLifetime = 0.7f;
        flames.StartSpeedMin = 1f;
        flames.StartSpeedMax = 2.2f;
        flames.Spread = 35f;
        flames.EmitRadius = 0.3f;
        flames.Gravity = -0.15f;
        flames.StartSize = 0.45f;
        flames.EndSize = 0.1f;
        flames.StartColor = new Color(1f, 0.75f, 0.25f, 0.9f);
        flames.EndColor = new Color(0.9f, 0.15f, 0.02f, 0f);
        flames.Blend = ParticleBlend.Additive;
        var smoke = flameObject.AddComponent<Holdout.Engine.Rendering.ParticleSystem>();
        smoke.BurstCount = 0;
        smoke.EmissionRate = 9f;
        smoke.Loop = true;
        smoke.PlayOnActivate = true;
        smoke.StartLifetime = 2.6f;
        smoke.StartSpeedMin = 0.8f;
        smoke.StartSpeedMax = 1.4f;
        smoke.Spread = 25f;
        smoke.EmitRadius = 0.25f;
        smoke.Gravity = -0.02f;
        smoke.StartSize = 0.5f;
        smoke.EndSize = 1.8f;
        smoke.StartColor = new Color(0.3f, 0.3f, 0.32f, 0.45f);
        smoke.EndColor = new Color(0.45f, 0.45f, 0.47f, 0f);
        scene.Add(bowl);
        scene.Add(flameObject);
    }

    /// <summary>
    /// Lies at the turret's x and z but is not its child, so it sweeps at its own pace. The height
    /// of 0.03 keeps it clear of the floor and the tiles. The mesh filter starts without a mesh
    /// here; the sweep component supplies it before the first frame.
    /// </summary>
    private static void BuildFan(Scene scene)
    {
        var fan = new SceneObject("Fan");
        fan.Transform.Position = new Vector3(-7, 0.03f, -4);
        fan.AddComponent<MeshFilter>();
        var renderer = fan.AddComponent<MeshRenderer>();
        renderer.Material = new Material("fan", new Color(1f, 0.9f, 0.3f, 0.22f), lit: false);
        fan.AddComponent<FanSweep>();
        scene.Add(fan);
    }

    private static void BuildUI(Scene scene, AudioManager audio, Turret turret, CharacterPose walker, Holdout.Engine.Rendering.ParticleSystem sparks)
    {
        var root = Canvas("DemoUI", 5);
        Label(root, "Title", "Holdout engine demo", 46, TopLeft, new Vector2(36, 28), new Vector2(800, 60), TextAlignment.Left).Shadow = true;
        Label(root, "Hint", "drag the stick, press the button, slide the volume", 26, TopLeft, new Vector2(38, 86), new Vector2(900, 36),
            TextAlignment.Left, MutedText);

        // A bar at half, and a dial that sweeps round.
        var back = Image(root, "BarBack", TopRight, new Vector2(-40, 36), new Vector2(460, 44), new Color(0.15f, 0.05f, 0.05f, 0.9f));
        back.Sprite = UISprites.Panel;
        back.Type = ImageType.Sliced;
        var fill = Fill(back.SceneObject, "Fill");
        fill.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-10, -10);
        var bar = fill.AddComponent<Image>();
        bar.Color = new Color(0.9f, 0.2f, 0.16f);
        bar.FillMethod = FillMethod.Horizontal;
        // Fixed, as is the caption's 50%: nothing updates this bar, so the two have to be changed
        // together.
        bar.FillAmount = 0.5f;
        Label(back.SceneObject, "Caption", "HP 50%", 26, Center, Vector2.Zero, new Vector2(300, 40));

        var dialBack = Image(root, "DialBack", TopRight, new Vector2(-40, 110), new Vector2(150, 150), new Color(1, 1, 1, 0.15f));
        dialBack.Sprite = UISprites.Dial;
        var dial = Image(dialBack.SceneObject, "Dial", Center, Vector2.Zero, new Vector2(150, 150), new Color(0.35f, 0.85f, 1f));
        dial.Sprite = UISprites.Dial;
        dial.FillMethod = FillMethod.Radial360;
        dial.SceneObject.AddComponent<DialSweep>();
        Image(dialBack.SceneObject, "Lock", Center, Vector2.Zero, new Vector2(64, 64), new Color(1, 0.85f, 0.4f)).Sprite = UISprites.Lock;

        // The button: a burst of sparks at the turret's target and a shot, with the hover and click sounds.
        var fire = Button(root, "FireButton", "FIRE!", 40, BottomRight, new Vector2(-60, -200), new Vector2(300, 110), () =>
        {
            turret.Fire();
            // The animator sits on the same object as the pose. The walking script isn't told of
            // this trigger, so the figure keeps moving along its path while it lunges.
            walker.SceneObject.GetComponent<Animator>()!.SetTrigger(CharacterPose.Attack);
        }, AccentFace);
        fire.SceneObject.GetComponent<Image>()!.Sprite = UISprites.Button;
        fire.SceneObject.GetComponent<Image>()!.Type = ImageType.Sliced;

        // The volume slider and its value.
        var sliderBack = Image(root, "Volume", BottomRight, new Vector2(-60, -70), new Vector2(420, 36), new Color(0.1f, 0.1f, 0.12f, 0.85f), catchesPointer: true);
        sliderBack.Sprite = UISprites.Panel;
        sliderBack.Type = ImageType.Sliced;
        var slider = sliderBack.SceneObject.AddComponent<Slider>();
        var sliderFill = Fill(sliderBack.SceneObject, "Fill").GetComponent<RectTransform>()!;
        var fillImage = sliderFill.SceneObject.AddComponent<Image>();
        fillImage.Color = new Color(0.3f, 0.7f, 0.95f);
        // The fill lies over the track; if it took pointer hits, they would land on it and not on
        // the object that carries the slider.
        fillImage.RaycastTarget = false;
        slider.FillRect = sliderFill;
        var handle = Image(sliderBack.SceneObject, "Handle", MiddleLeft, Vector2.Zero, new Vector2(44, 44), Color.White);
        handle.Sprite = UISprites.Circle;
        // A centred pivot puts the middle of the circle, not its edge, on the handle's position.
        handle.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        slider.HandleRect = handle.RectTransform;
        var volumeLabel = Label(root, "VolumeLabel", "", 26, BottomRight, new Vector2(-500, -66), new Vector2(260, 44), TextAlignment.Right);
        // Added before the first value is set below, because the label starts empty and is written
        // only here. Rounding comes before the cast, which alone would cut off the fraction: 0.807
        // reads 81%, not 80%.
        slider.OnValueChanged.AddListener(v =>
        {
            scene.World.Audio.Volume = v;
            volumeLabel.Content = "volume " + (int)MathF.Round(v * 100) + "%";
        });
        slider.Value = 0.8f;

        // The joystick, bottom left, moving a marker on the floor.
        var stickBase = Image(root, "Joystick", BottomLeft, new Vector2(70, -70), new Vector2(260, 260), Color.White, catchesPointer: true);
        stickBase.Sprite = UISprites.JoystickBase;
        var knob = Image(stickBase.SceneObject, "Knob", Center, Vector2.Zero, new Vector2(120, 120), Color.White);
        knob.Sprite = UISprites.JoystickKnob;
        knob.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var stick = stickBase.SceneObject.AddComponent<Joystick>();
        stick.Handle = knob.RectTransform;
        var stickLabel = Label(root, "StickLabel", "", 24, BottomLeft, new Vector2(70, -340), new Vector2(360, 36), TextAlignment.Left, MutedText);

        var marker = Solid("Marker", PrimitiveShape.Cylinder, new Color(0.2f, 0.9f, 0.5f), new Vector3(-2, 0.15f, -5), new Vector3(0.6f, 0.15f, 0.6f));
        marker.AddComponent<BlobShadow>().Radius = 0.45f;
        var mover = marker.AddComponent<StickMover>();
        mover.stick = stick;
        mover.label = stickLabel;
        scene.Add(marker);
        // The canvas is added once its whole tree is in place.
        scene.Add(root);
    }

    /// <summary>
    /// Makes an object with a material of its own, so callers may alter that material freely. The
    /// position is a world position while the object has no parent; a caller that parents it
    /// without keeping the world pose turns the same numbers into a local offset.
    /// </summary>
    private static SceneObject Solid(string name, PrimitiveShape shape, Color color, Vector3 position, Vector3 scale, float yaw = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent(new MeshRenderer { Shape = shape, Material = new Material(name, color) });
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        if (yaw != 0) o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        return o;
    }

    /// <summary>Walks a loop, stops now and then to lunge, and every fourth stop falls and gets up again.</summary>
    private sealed class WalkerScript : Component
    {
        private Animator anim = null!;
        /// <summary>
        /// The angle is in radians along the loop, the pause is the seconds left standing, and
        /// stops counts whole stops, so its remainder by four is exact although it is a float.
        /// </summary>
        private float angle, pause, stops;

        protected override void BeforeFirstFrame() => anim = GetComponentInChildren<Animator>()!;

        protected override void Update()
        {
            var dt = Time.DeltaTime;
            if (pause > 0)
            {
                pause -= dt;
                // Reached on the one frame in which the pause runs out, so the figure is told to
                // get up once. A pause begins only after a stop is counted, so the starting count
                // of zero can't trigger it. Walking resumes on the next frame.
                if (pause <= 0 && stops % 4 == 0) anim.SetTrigger(CharacterPose.Respawn);
                return;
            }
            // Advances only while walking, at 0.55 radians a second: a full loop takes about 11.4
            // seconds, not counting stops.
            angle += dt * 0.55f;
            var centre = new Vector3(1.5f, 0, 0.8f);
            var next = centre + new Vector3(MathF.Cos(angle) * 3.2f, 0, MathF.Sin(angle) * 2.4f);
            // Looks along the direction of travel, at a point well ahead of the step. It must run
            // before the position is set, as the step would be zero afterwards and leave no
            // direction to face.
            Transform.LookAt(new Vector3(next.X, 0, next.Z) + (next - Transform.Position) * 10);
            Transform.Position = next;
            anim.SetBool(CharacterPose.Moving, true);
            // True on the single frame in which the angle passes a multiple of 2.6, because only
            // then is the remainder smaller than the step just taken. That holds at any frame
            // rate, and the frame after a pause can't fire it again. Stops come about 4.7 seconds
            // of walking apart.
            if (angle % 2.6f < dt * 0.55f && Time.Time > 1f)
            {
                stops++;
                anim.SetBool(CharacterPose.Moving, false);
                anim.SetTrigger(stops % 4 == 0 ? CharacterPose.Die : CharacterPose.Attack);
                // A fall holds the figure for 2.2 seconds before it gets up, a lunge for 0.9.
                // Stops one to three lunge, the fourth falls, and so on.
                pause = stops % 4 == 0 ? 2.2f : 0.9f;
            }
        }
    }

    /// <summary>Turns to and fro and shoots a fading trail every second and a half; the button fires at once.</summary>
    private sealed class Turret : Component
    {
        public Holdout.Engine.Rendering.ParticleSystem sparks = null!;
        public Holdout.Engine.Rendering.ParticleSystem dust = null!;
        private LineRenderer line = null!;
        private AudioSource source = null!;
        /// <summary>
        /// The clock time of the next automatic shot, so the first comes at 0.4 seconds, and the
        /// trail's remaining opacity from 1 to 0.
        /// </summary>
        private float next = 0.4f, fade;
        private int shots;

        protected override void BeforeFirstFrame()
        {
            line = GetComponent<LineRenderer>()!;
            source = GetComponent<AudioSource>()!;
        }

        protected override void Update()
        {
            var t = Time.Time;
            // Swings between 5 and 65 degrees, one full swing in about 9 seconds. It is set before
            // the shot below, so an automatic shot leaves along this frame's heading.
            Transform.EulerAngles = new Vector3(0, 35 + 30 * MathF.Sin(t * 0.7f), 0);
            if (t >= next) Fire();
            if (fade > 0)
            {
                // Fades out in a third of a second. Clamping at zero makes the last pass write a
                // fully transparent colour before the test above stops further updates, so no
                // faint line is left behind.
                fade = MathF.Max(0, fade - Time.DeltaTime * 3f);
                var c = new Color(1f, 0.92f, 0.3f, fade);
                line.StartColor = c;
                line.EndColor = c.WithAlpha(fade * 0.35f);
            }
        }

        /// <summary>
        /// Called by the timer and by the button. It needs the line and audio source found before
        /// the first frame, and it pushes the next automatic shot to 1.5 seconds from now, so a
        /// press delays the timer rather than adding to it.
        /// </summary>
        public void Fire()
        {
            next = Time.Time + 1.5f;
            var muzzle = Transform.Position + new Vector3(0, 0.9f, 0) + Transform.Forward * 1.1f;
            // The target is a fixed distance ahead, not a ray test, so the trail passes through
            // whatever stands between. At a heading of 35 degrees it ends near x = -1.2, z = 4.3,
            // just above the floor.
            var hit = muzzle + Transform.Forward * 9f;
            hit.Y = 0.1f;
            line.SetPosition(0, muzzle);
            line.SetPosition(1, hit);
            fade = 1f;
            sparks.Transform.Position = hit;
            sparks.Transform.LookAt(hit + Vector3.UnitY);
            sparks.Play();
            dust.Play();
            // Steps through pitches of 0.95, 1.0 and 1.05. The count goes up only in the next
            // statement, where even shots sound as a rifle and odd ones as a pistol, so the
            // pairing of pitch and sound repeats every six shots.
            source.Pitch = 0.95f + 0.1f * (shots % 3) / 2f;
            source.PlayOneShot(WeaponSounds.Find((shots++ % 2) == 0 ? WeaponSounds.RifleShot : WeaponSounds.PistolShot)!);
        }
    }

    /// <summary>A fan of rays sweeping round, rebuilt in place every frame like the view cone.</summary>
    private sealed class FanSweep : Component
    {
        private const int Rays = 40;
        /// <summary>
        /// One apex and 41 rim points, since 40 wedges need one more edge than their number. Both
        /// arrays are kept and refilled, so no new ones are made each frame.
        /// </summary>
        private readonly Vector3[] vertices = new Vector3[Rays + 2];
        private readonly int[] triangles = new int[Rays * 3];
        private Mesh mesh = null!;

        protected override void BeforeFirstFrame()
        {
            mesh = new Mesh("View Mesh") { IsDynamic = true };
            // The filter is given the mesh once; later frames change that same mesh in place.
            GetComponent<MeshFilter>()!.Mesh = mesh;
        }

        protected override void LateUpdate()
        {
            var heading = Time.Time * 40f;
            vertices[0] = Vector3.Zero;
            for (var i = 0; i <= Rays; i++)
            {
                // Spreads the rays over 70 degrees centred on the heading, then converts to
                // radians: ray 0 is 35 degrees before it, ray 20 on it and ray 40 is 35 degrees
                // past it. The heading turns 40 degrees a second, a full round in 9 seconds.
                var a = (heading - 35f + 70f * i / Rays) * MathF.PI / 180f;
                // Ripples the rim between 3.7 and 5.3 units, with neighbouring rays slightly out
                // of step.
                var reach = 4.5f + 0.8f * MathF.Sin(i * 0.7f + Time.Time * 3f);
                vertices[i + 1] = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * reach;
            }
            for (var k = 0; k < Rays; k++)
            {
                // Each wedge joins the apex to two neighbouring rim points. The last, k = 39, uses
                // 40 and 41, the end of the vertex array.
                triangles[k * 3] = 0;
                triangles[k * 3 + 1] = k + 1;
                triangles[k * 3 + 2] = k + 2;
            }
            mesh.Clear();
            mesh.SetVertices(vertices);
            mesh.SetTriangles(triangles);
            // Comes last, as normals are worked out from the vertices and triangles just set.
            mesh.RecalculateNormals();
        }
    }

    /// <summary>
    /// Fills from empty to full every 2.5 seconds and starts over: at 3 seconds, 1.2 wraps to 0.2.
    /// </summary>
    private sealed class DialSweep : Component
    {
        protected override void Update() => GetComponent<Image>()!.FillAmount = Time.Time * 0.4f % 1f;
    }

    /// <summary>
    /// Changes size, not height: the diameter swings between 0.52 and 0.68 about every 2.1 seconds,
    /// replacing the scale the object was built with.
    /// </summary>
    private sealed class Bob : Component
    {
        protected override void Update() =>
            Transform.LocalScale = new Vector3(0.6f + 0.08f * MathF.Sin(Time.Time * 3f));
    }

    /// <summary>Moves with the joystick's deflection, four units a second at full tilt.</summary>
    private sealed class StickMover : Component
    {
        public Joystick stick = null!;
        public Text label = null!;

        protected override void Update()
        {
            var d = stick.Direction;
            // The stick's vertical axis becomes depth on the floor, and the height stays as it is.
            // Half a second at full tilt moves 2 units.
            var p = Transform.Position + new Vector3(d.X, 0, d.Y) * 4f * Time.DeltaTime;
            // The floor reaches 14 and 10 units from its centre, so these limits keep the marker
            // on it.
            p.X = Math.Clamp(p.X, -12, 12);
            p.Z = Math.Clamp(p.Z, -9, 9);
            Transform.Position = p;
            label.Content = stick.IsHeld ? $"stick {d.X:0.00}, {d.Y:0.00}" : "stick idle";
        }
    }
}
