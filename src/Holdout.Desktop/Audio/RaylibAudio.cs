using Holdout.Engine.Audio;
using Holdout.Engine.Diagnostics;
using Raylib_cs;

namespace Holdout.Desktop.Audio;

/// <summary>
/// Plays the engine's sources through raylib. Each clip is uploaded once; overlapping plays take voices from the
/// clip's pool of sound aliases, which share the clip's samples. Pitch and volume follow their source while a voice
/// plays, so a pitch set after a start still applies to it. Without a sound device <see cref="Open"/> says so
/// once and returns null: the game runs silently.
/// </summary>
public sealed class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>More voices of one clip than this at once would only be noise: the oldest gives way.</summary>
    public const int MaxVoicesPerClip = 12;

    private sealed class Voice
    {
        public Sound Sound;
        public AudioSource? Source;
        public float Volume;
        public bool Loop;
        public long Started;
        public bool Held;
    }

    private sealed class ClipVoices
    {
        public Sound Base;
        public bool Valid;
        public readonly List<Voice> Voices = new();
    }

    private readonly Dictionary<AudioClip, ClipVoices> clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> playing = new();
    private long counter;

    private RaylibAudio() { }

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
        return new RaylibAudio();
    }

    public int PlayingVoices => playing.Count;

    public void Play(AudioSource source, AudioClip clip, float volume, float pitch, bool loop)
    {
        var entry = Entry(clip);
        if (!entry.Valid) return;
        var voice = FreeVoice(entry);
        if (voice == null) return;
        voice.Source = source;
        voice.Volume = volume;
        voice.Loop = loop;
        voice.Started = ++counter;
        voice.Held = false;
        Raylib.SetSoundVolume(voice.Sound, source.Mute ? 0f : volume);
        Raylib.SetSoundPitch(voice.Sound, source.Pitch);
        Raylib.PlaySound(voice.Sound);
        if (!playing.Contains(voice)) playing.Add(voice);
    }

    public void Stop(AudioSource source)
    {
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            var v = playing[i];
            if (v.Source != source) continue;
            Raylib.StopSound(v.Sound);
            v.Source = null;
            v.Held = false;
            playing.RemoveAt(i);
        }
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void SetPaused(bool paused)
    {
        foreach (var v in playing)
        {
            if (paused && !v.Held && Raylib.IsSoundPlaying(v.Sound))
            {
                Raylib.PauseSound(v.Sound);
                v.Held = true;
            }
            else if (!paused && v.Held)
            {
                Raylib.ResumeSound(v.Sound);
                v.Held = false;
            }
        }
    }

    /// <summary>Once a frame: voices follow their source's pitch and volume; finished ones are freed, loops restart.</summary>
    public void Update()
    {
        for (var i = playing.Count - 1; i >= 0; i--)
        {
            var v = playing[i];
            var source = v.Source;
            var alive = source != null && !source.IsDestroyed;
            // A voice held by the pause is not playing, but it has not finished either.
            if (v.Held && alive) continue;
            if (!Raylib.IsSoundPlaying(v.Sound))
            {
                if (alive && v.Loop && source!.IsActiveAndEnabled)
                {
                    Raylib.PlaySound(v.Sound);
                }
                else
                {
                    v.Source = null;
                    playing.RemoveAt(i);
                    continue;
                }
            }
            if (!alive) continue;
            Raylib.SetSoundPitch(v.Sound, source!.Pitch);
            Raylib.SetSoundVolume(v.Sound, source.Mute ? 0f : v.Volume);
        }
    }

    private ClipVoices Entry(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var entry)) return entry;
        entry = new ClipVoices();
        if (clip.Samples.Length > 0)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", WaveFile.Encode(clip));
            if (Raylib.IsWaveValid(wave))
            {
                entry.Base = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
                // An alias of an invalid sound brings the process down: check before sharing it.
                entry.Valid = Raylib.IsSoundValid(entry.Base);
            }
        }
        clips[clip] = entry;
        return entry;
    }

    private static Voice? FreeVoice(ClipVoices entry)
    {
        foreach (var v in entry.Voices)
            if (v.Source == null && !Raylib.IsSoundPlaying(v.Sound)) return v;
        if (entry.Voices.Count < MaxVoicesPerClip)
        {
            var sound = entry.Voices.Count == 0 ? entry.Base : Raylib.LoadSoundAlias(entry.Base);
            var voice = new Voice { Sound = sound };
            entry.Voices.Add(voice);
            return voice;
        }
        Voice? oldest = null;
        foreach (var v in entry.Voices)
            if (oldest == null || v.Started < oldest.Started) oldest = v;
        if (oldest != null) Raylib.StopSound(oldest.Sound);
        return oldest;
    }

    public void Dispose()
    {
        foreach (var entry in clips.Values)
        {
            if (!entry.Valid) continue;
            // Aliases go before the sound whose samples they share; the first voice is the sound itself.
            for (var i = entry.Voices.Count - 1; i >= 1; i--) Raylib.UnloadSoundAlias(entry.Voices[i].Sound);
            Raylib.UnloadSound(entry.Base);
        }
        clips.Clear();
        playing.Clear();
        Raylib.CloseAudioDevice();
    }
}
