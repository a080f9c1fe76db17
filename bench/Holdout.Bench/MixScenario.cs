using System.Diagnostics;
using Holdout.Desktop.Audio;
using Holdout.Engine.Audio;
using Holdout.Game;
using Holdout.Game.Autoplay;
using Holdout.Game.Scenes;

namespace Holdout.Bench;

/// <summary>
/// A level played by the bot with its sound mixed offline through the game's own mixer and master bus, a frame's
/// worth of samples after each frame as the desktop's device takes them. Prints how loud the mix is, when it is
/// first heard, and how many samples reach full scale (none may: the exit code says so). <c>--level NAME</c> picks
/// the level (the first by default), <c>--seconds S</c> the game time (150), <c>--wav PATH</c> keeps the mix.
/// </summary>
public sealed class MixScenario : IBenchScenario
{
    public string Name => "mix";
    public string Description => "a level's sound mixed offline through the master bus: loudness, first sound, samples at full scale";

    /// <summary>What a 16-bit output writes as its largest value.</summary>
    private const float FullScale = 32767f / 32768f;

    public void Run(BenchOptions options)
    {
        var game = new LevelHarness(options.Seed);
        var level = options.Extra.GetValueOrDefault("level") ?? game.LevelNames[0];
        var seconds = float.Parse(options.Extra.GetValueOrDefault("seconds") ?? "150", System.Globalization.CultureInfo.InvariantCulture);
        var mixer = new AudioMixer();
        game.World.Audio.Output = mixer;
        game.Load(level);
        game.Host.Input = new AutoplayBot(game.World, level);

        var frame = game.Host.FrameTime;
        var mix = new float[(int)(seconds * mixer.SampleRate) + mixer.SampleRate];
        var written = 0;
        var owed = 0.0;
        var wall = Stopwatch.StartNew();
        var mixTicks = 0L;
        for (var t = 0f; t < seconds && !RunSummary.LevelIsOver; t += frame)
        {
            game.Host.Frame();
            owed += frame * mixer.SampleRate;
            var n = Math.Min((int)owed, mix.Length - written);
            owed -= n;
            var started = Stopwatch.GetTimestamp();
            mixer.Update();
            mixer.Mix(mix.AsSpan(written, n));
            mixTicks += Stopwatch.GetTimestamp() - started;
            written += n;
        }

        var samples = mix.AsSpan(0, written);
        var (peak, rms, atFullScale, firstHeard) = Measure(samples, mixer.SampleRate);
        var (busiest, busiestPeak) = LoudestSecond(samples, mixer.SampleRate);
        Console.WriteLine($"mix: {level}, {written / (float)mixer.SampleRate:0.0} s of game time ({LevelStats.Last?.Outcome ?? "running"} at wave {LevelStats.Last?.Wave})");
        Console.WriteLine($"mix:   first sound above -60 dBFS at {firstHeard:0.00} s; peak {Db(peak):0.00} dBFS, RMS {Db(rms):0.0} dBFS; " +
                          $"loudest second at {busiest:0} s (RMS {Db(busiestPeak):0.0} dBFS)");
        Console.WriteLine($"mix:   samples at full scale {atFullScale}; a plain sum would have clipped {mixer.Bus.SamplesOverFullScale}; " +
                          $"limiter working on {100.0 * mixer.Bus.SamplesLimited / Math.Max(1, written):0.00}% of samples");
        Console.WriteLine($"mix:   mixing took {Stopwatch.GetElapsedTime(0, mixTicks).TotalMilliseconds:0} ms for the run ({wall.Elapsed.TotalSeconds:0.0} s in all)");
        if (options.Extra.GetValueOrDefault("wav") is { } path)
        {
            File.WriteAllBytes(path, WaveFile.Encode(new AudioClip("mix", samples.ToArray(), mixer.SampleRate)));
            Console.WriteLine($"mix:   written to {path}");
        }
        if (atFullScale > 0) Environment.ExitCode = 1;
    }

    private static (float Peak, float Rms, int AtFullScale, float FirstHeard) Measure(ReadOnlySpan<float> samples, int rate)
    {
        float peak = 0;
        double energy = 0;
        var full = 0;
        var first = -1;
        for (var i = 0; i < samples.Length; i++)
        {
            var a = MathF.Abs(samples[i]);
            peak = MathF.Max(peak, a);
            energy += a * a;
            if (a >= FullScale) full++;
            if (first < 0 && a > 0.001f) first = i;
        }
        return (peak, (float)Math.Sqrt(energy / Math.Max(1, samples.Length)), full, first < 0 ? float.NaN : first / (float)rate);
    }

    private static (float At, float Rms) LoudestSecond(ReadOnlySpan<float> samples, int rate)
    {
        var best = (0f, 0f);
        for (var start = 0; start + rate <= samples.Length; start += rate)
        {
            double e = 0;
            foreach (var s in samples.Slice(start, rate)) e += s * s;
            var rms = (float)Math.Sqrt(e / rate);
            if (rms > best.Item2) best = (start / (float)rate, rms);
        }
        return best;
    }

    private static float Db(float level) => 20f * MathF.Log10(MathF.Max(level, 1e-9f));
}
