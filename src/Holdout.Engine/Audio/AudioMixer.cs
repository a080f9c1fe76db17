namespace Holdout.Engine.Audio;

/// <summary>
/// The game's own mixer: plays the sources' clips on a fixed set of voices and mixes them into mono blocks through
/// the <see cref="MasterBus"/>. The sound device pulls blocks with <see cref="Mix"/> from its own thread while the
/// game starts and stops voices from the main one; a lock keeps the two apart. Offline (tests, the bench) the same
/// code mixes into a buffer, so what they measure is what a player hears. Nothing here allocates after creation.
/// </summary>
public sealed class AudioMixer : IAudioOutput
{
    public const int MaxVoices = 64;

    /// <summary>More voices of one clip than this at once would only be noise: the oldest gives way.</summary>
    public const int MaxVoicesPerClip = 12;

    private struct Voice
    {
        public AudioClip? Clip;
        public AudioSource? Source;
        public double Position;
        public float Volume;
        public float Pitch;
        public bool Loop;
        public bool Muted;
        public bool Held;
        public long Started;
    }

    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly object gate = new();
    private long counter;
    private bool paused;

    public AudioMixer(int sampleRate = AudioClip.DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
        Bus = new MasterBus(sampleRate);
    }

    public int SampleRate { get; }

    public MasterBus Bus { get; }

    /// <summary>Voices sounding or held by the pause.</summary>
    public int PlayingVoices
    {
        get
        {
            lock (gate)
            {
                var n = 0;
                foreach (ref readonly var v in voices.AsSpan()) if (v.Clip != null) n++;
                return n;
            }
        }
    }

    public void Play(AudioSource source, AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip.Samples.Length == 0) return;
        lock (gate)
        {
            ref var v = ref voices[FreeVoice(clip)];
            v.Clip = clip;
            v.Source = source;
            v.Position = 0;
            v.Volume = volume;
            v.Pitch = pitch;
            v.Loop = loop;
            v.Muted = source.Mute;
            // A sound started while paused is the pause panel's own (a button): it plays.
            v.Held = false;
            v.Started = ++counter;
        }
    }

    public void Stop(AudioSource source)
    {
        lock (gate)
        {
            for (var i = 0; i < voices.Length; i++)
                if (ReferenceEquals(voices[i].Source, source)) voices[i] = default;
        }
    }

    public void SetMasterVolume(float volume) => Bus.Volume = volume;

    public void SetPaused(bool paused)
    {
        lock (gate)
        {
            if (this.paused == paused) return;
            this.paused = paused;
            for (var i = 0; i < voices.Length; i++)
                if (voices[i].Clip != null) voices[i].Held = paused;
        }
    }

    /// <summary>
    /// Once a frame, on the game's thread: voices follow their source's pitch and mute, and music its source's
    /// volume under the music volume, so a slider moved while a track loops is heard at once. A loop whose source
    /// is gone ends; a one-shot plays out.
    /// </summary>
    public void Update()
    {
        lock (gate)
        {
            for (var i = 0; i < voices.Length; i++)
            {
                ref var v = ref voices[i];
                if (v.Clip == null || v.Source is not { } source) continue;
                if (source.IsDestroyed || source.SceneObject?.Scene is not { } scene)
                {
                    if (v.Loop) v = default;
                    continue;
                }
                v.Pitch = source.Pitch;
                v.Muted = source.Mute;
                if (source.IsMusic) v.Volume = source.Volume * scene.World.Audio.MusicVolume;
            }
        }
    }

    /// <summary>Fills <paramref name="output"/> with the next mono samples of the mix, limited by the bus.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        lock (gate)
        {
            for (var i = 0; i < voices.Length; i++)
            {
                ref var v = ref voices[i];
                if (v.Clip == null || v.Held) continue;
                if (!MixVoice(ref v, output)) v = default;
            }
        }
        Bus.Process(output);
    }

    /// <summary>Adds one voice to the block; false once it has ended.</summary>
    private bool MixVoice(ref Voice v, Span<float> output)
    {
        var samples = v.Clip!.Samples;
        var length = samples.Length;
        var step = v.Pitch * v.Clip.SampleRate / SampleRate;
        var gain = v.Muted ? 0f : v.Volume;
        var pos = v.Position;
        for (var i = 0; i < output.Length; i++)
        {
            if (pos >= length)
            {
                if (!v.Loop) return false;
                pos -= length;
            }
            var at = (int)pos;
            var frac = (float)(pos - at);
            var next = at + 1 < length ? samples[at + 1] : v.Loop ? samples[0] : 0f;
            output[i] += gain * (samples[at] + (next - samples[at]) * frac);
            pos += step;
        }
        v.Position = pos;
        return true;
    }

    /// <summary>A free voice; else the oldest of this clip once it has its share; else the oldest one-shot (loops, the music, stay).</summary>
    private int FreeVoice(AudioClip clip)
    {
        int free = -1, oldestOfClip = -1, oldest = -1, ofClip = 0;
        for (var i = 0; i < voices.Length; i++)
        {
            ref readonly var v = ref voices[i];
            if (v.Clip == null)
            {
                if (free < 0) free = i;
                continue;
            }
            if (!v.Loop && (oldest < 0 || v.Started < voices[oldest].Started)) oldest = i;
            if (!ReferenceEquals(v.Clip, clip)) continue;
            ofClip++;
            if (oldestOfClip < 0 || v.Started < voices[oldestOfClip].Started) oldestOfClip = i;
        }
        if (ofClip >= MaxVoicesPerClip) return oldestOfClip;
        return free >= 0 ? free : Math.Max(0, oldest);
    }
}
