using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Holdout.Engine.Audio;
using Holdout.Engine.Diagnostics;
using Raylib_cs;

namespace Holdout.Desktop.Audio;

/// <summary>
/// The sound device: one raylib audio stream that the device's thread fills from the game's own
/// <see cref="AudioMixer"/>, so every sound goes through the mixer's master bus and its limiter. Without a sound
/// device <see cref="Open"/> says so once and returns null: the game runs silently.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>Samples the device asks for at a time: about 12 ms, short enough that a shot is heard with its flash.</summary>
    public const int BlockFrames = 512;

    // The device thread reaches the mixer through here: a native callback carries no object.
    private static AudioMixer? streaming;

    private readonly AudioMixer mixer;
    private AudioStream stream;

    private RaylibAudio(AudioMixer mixer, AudioStream stream)
    {
        this.mixer = mixer;
        this.stream = stream;
    }

    public static RaylibAudio? Open(DiagnosticLog log)
    {
        // No sound card is an ordinary case: one line of ours, not pages of the audio libraries' own.
        AlsaErrors.Silence();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Info("no sound device could be opened; the game plays silently");
            return null;
        }
        var mixer = new AudioMixer(AudioClip.DefaultSampleRate);
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        var stream = Raylib.LoadAudioStream(AudioClip.DefaultSampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            log.Info("the sound device gave no stream to play into; the game plays silently");
            return null;
        }
        streaming = mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        return new RaylibAudio(mixer, stream);
    }

    public AudioMixer Mixer => mixer;

    public int PlayingVoices => mixer.PlayingVoices;

    public void Play(AudioSource source, AudioClip clip, float volume, float pitch, bool loop) => mixer.Play(source, clip, volume, pitch, loop);

    public void Stop(AudioSource source) => mixer.Stop(source);

    public void SetMasterVolume(float volume) => mixer.SetMasterVolume(volume);

    public void SetPaused(bool paused) => mixer.SetPaused(paused);

    /// <summary>Once a frame: voices follow their sources.</summary>
    public void Update() => mixer.Update();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var block = new Span<float>(buffer, (int)frames);
        try
        {
            if (streaming is { } m) m.Mix(block);
            else block.Clear();
        }
        catch (Exception)
        {
            // An exception may not cross into the device's native thread: this block is silence instead.
            block.Clear();
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        streaming = null;
        Raylib.CloseAudioDevice();
    }
}
