using System.Numerics;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Rendering;
using Holdout.Engine.Scenes;
using Holdout.Engine.UI;
using Holdout.Game;
using Holdout.Game.Templates;

namespace Holdout.Game.Scenes;

/// <summary>The presentation services a scene holds: the screen fade, the audio service, the particle holder and the camera rig.</summary>
public static class PresentationSetup
{
    public const int FadeSortOrder = 1000;
    public const string CameraRigName = "CameraRig";

    /// <summary>A full-screen black image over everything that fades the scene in; it lets the pointer through.</summary>
    public static ScreenFade AddScreenFade(Scene scene)
    {
        var root = UiBuilder.Canvas("ScreenFade", FadeSortOrder);
        var fade = root.AddComponent<ScreenFade>();
        var image = root.AddComponent<Image>();
        image.Color = Color.Black;
        image.RaycastTarget = false;
        fade.fadeImage = image;
        scene.Add(root);
        return fade;
    }

    /// <summary>The audio service with the game's clips, its UI source and the pooled one-shot source.</summary>
    public static AudioManager AddAudio(Scene scene)
    {
        var o = new SceneObject("AudioManager");
        var audio = o.AddComponent<AudioManager>();
        audio.enemyImpactSFX = SoundLibrary.All(SoundLibrary.EnemyImpact);
        audio.enemyDeathSFX = SoundLibrary.All(SoundLibrary.EnemyDeath);
        audio.dryFire = SoundLibrary.DryFire;
        audio.playerImpactSFX = SoundLibrary.All(SoundLibrary.PlayerImpact);
        audio.buttonHover = SoundLibrary.Hover;
        audio.buttonClick = SoundLibrary.Click;
        audio.audioSourcePrefab = ParticleTemplates.OneShotAudio;
        audio.uiAudioSource = o.AddComponent<AudioSource>();
        // Cues are synthesised on first use: made now, the first wave start, boss, pickup or reload does not
        // stop a frame to write a few hundred kilobytes of samples.
        foreach (var cue in CueSounds.Names) CueSounds.Get(cue);
        scene.Add(o);
        return audio;
    }

    /// <summary>The scene's music, looping from the first frame.</summary>
    public static MusicPlayer AddMusic(Scene scene, AudioClip track)
    {
        var o = new SceneObject("Music");
        var music = o.AddComponent<MusicPlayer>();
        music.track = track;
        scene.Add(o);
        return music;
    }

    /// <summary>The particle holder with the blood, impact and explosion templates.</summary>
    public static ParticleManager AddParticles(Scene scene)
    {
        var o = new SceneObject("ParticleManager");
        var particles = o.AddComponent<ParticleManager>();
        particles.bloodImpact = ParticleTemplates.BloodImpact;
        particles.environmentImpact = ParticleTemplates.EnvironmentImpact;
        particles.explosion = ExplosionTemplates.Sphere;
        scene.Add(o);
        return particles;
    }

    /// <summary>
    /// The level camera: the rig follows the target (the player when none is given) at a fixed angle and distance;
    /// the camera is the rig's child, so shakes move only its local offset and never fight the follow.
    /// </summary>
    public static CameraFollow AddCameraRig(Scene scene, SceneObject? target = null, float distance = 17f, float pitch = 58f)
    {
        var rig = new SceneObject(CameraRigName);
        var follow = rig.AddComponent<CameraFollow>();
        follow.target = target;
        follow.distance = distance;
        follow.rotation = new Vector3(pitch, 0f, 0f);
        rig.AddComponent<CameraEffects>();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().FieldOfView = 50f;
        camera.Transform.SetParent(rig.Transform, false);
        scene.Add(rig);
        return follow;
    }
}
