/*
 * Checks sound output at two ends: one-shots played through a real device, counted by the voices
 * in use, and the bytes of an encoded wave file, which need no device.
 */
using Holdout.Game.Templates;
using Holdout.Desktop.Audio;
using Holdout.Engine.Audio;
using Holdout.Engine.Core;
using Holdout.Engine.Diagnostics;
using Holdout.Engine.Hosting;

namespace Holdout.Game.Tests.Desktop;

public class RaylibAudioTests
{
    [SoundFact]
    public void OneShots_OnOneSource_PlayOnVoicesOfTheirOwn_AndEmptyClipsAreSkipped()
    {
        var log = new DiagnosticLog();
        using var audio = RaylibAudio.Open(log);
        Assert.NotNull(audio);
        var sim = new Simulation();
        var scene = sim.NewScene();
        sim.World.Audio.Output = audio;
        var o = new SceneObject("Speaker");
        var source = o.AddComponent<AudioSource>();
        scene.Add(o);

        source.PlayOneShot(SoundLibrary.Explosion);
        source.PlayOneShot(SoundLibrary.Explosion);
        source.PlayOneShot(new AudioClip("empty", []));

        // Three one-shots went in, but the clip without samples takes no voice.
        Assert.Equal(2, audio!.PlayingVoices);
        source.Stop();
        Assert.Equal(0, audio.PlayingVoices);
        sim.World.Audio.Output = null;
    }

    [Fact]
    public void WaveFile_HoldsTheClipAs16BitMonoAtItsRate()
    {
        var bytes = WaveFile.Encode(new AudioClip("c", [0f, 1f, -1f, 2f], 22050));

        // A 44-byte header, then four samples of two bytes. The rate sits at byte 24 of the
        // header.
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        // Sample n starts at 44 + 2n, so this is the second, 1f. The fourth, 2f at byte 50, is
        // clamped to the same maximum.
        Assert.Equal(short.MaxValue, BitConverter.ToInt16(bytes, 46));
        Assert.Equal(-short.MaxValue, BitConverter.ToInt16(bytes, 48));
        Assert.Equal(short.MaxValue, BitConverter.ToInt16(bytes, 50));
    }
}
