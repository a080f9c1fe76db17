using System.Runtime.CompilerServices;
using Holdout.Engine.Core;

namespace Holdout.Engine.Audio;

/// <summary>
/// The master volume and the sound output of a world. Held per world, so each fresh world (each test) starts at
/// full volume with no output, whatever an earlier one set.
/// </summary>
public static class AudioListener
{
    private sealed class State
    {
        public float Volume = 1f;
        public float Effects = 1f;
        public float Music = 1f;
        public IAudioOutput? Output;
    }

    private static readonly ConditionalWeakTable<World, State> States = new();
    private static readonly State NoWorld = new();

    private static State Of(World? world) => world != null ? States.GetValue(world, _ => new State()) : NoWorld;

    /// <summary>The master volume of the latest world, 0 (silent) to 1 (full).</summary>
    public static float Volume
    {
        get => Of(World.Current).Volume;
        set => SetVolume(World.Current, value);
    }

    public static float GetVolume(World world) => Of(world).Volume;

    public static void SetVolume(World? world, float volume)
    {
        var s = Of(world);
        s.Volume = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        s.Output?.SetMasterVolume(s.Volume);
    }

    /// <summary>
    /// The volume of one kind of sound, 0..1, under the master volume: sources marked as music follow the music
    /// volume, every other one the effects volume. It applies to sounds started after the change.
    /// </summary>
    public static float GetChannelVolume(World world, bool music) => music ? Of(world).Music : Of(world).Effects;

    public static void SetChannelVolume(World world, bool music, float volume)
    {
        var v = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        if (music) Of(world).Music = v;
        else Of(world).Effects = v;
    }

    /// <summary>The host plugs its sound device in here; null for silence.</summary>
    public static void SetOutput(World world, IAudioOutput? output)
    {
        var s = Of(world);
        s.Output = output;
        output?.SetMasterVolume(s.Volume);
    }

    public static IAudioOutput? OutputOf(World world) => Of(world).Output;
}
