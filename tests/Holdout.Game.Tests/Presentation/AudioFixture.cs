/*
 * Builds a fully assigned AudioManager, so that tests can play any of its sounds without loading
 * assets.
 */
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Scenes;

namespace Holdout.Game.Tests.Presentation;

/// <summary>An audio service with short distinct clips and its UI source, added to a scene.</summary>
internal static class AudioFixture
{
    /// <summary>
    /// The samples are all zero, so the clip is silent; only its length and identity matter. The
    /// cast drops a fraction of a sample.
    /// </summary>
    public static AudioClip Clip(string name, float seconds) =>
        new(name, new float[(int)(seconds * AudioClip.DefaultSampleRate)]);

    public static AudioManager Add(Scene scene)
    {
        var obj = new SceneObject("AudioManager");
        var ui = obj.AddComponent<AudioSource>();
        var audio = obj.AddComponent<AudioManager>();
        // References are set before the object joins the scene, so they are in place when its
        // components start.
        audio.uiAudioSource = ui;
        audio.buttonHover = Clip("hover", 0.05f);
        audio.buttonClick = Clip("click", 0.05f);
        audio.dryFire = Clip("dry", 0.1f);
        audio.enemyImpactSFX = [Clip("impact", 0.2f)];
        audio.enemyDeathSFX = [Clip("death", 0.5f)];
        audio.playerImpactSFX = [Clip("hurt", 0.2f)];
        scene.Add(obj);
        return audio;
    }
}
