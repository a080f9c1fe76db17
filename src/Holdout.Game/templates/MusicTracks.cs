using Holdout.Engine.Audio;

namespace Holdout.Game.Templates;

/// <summary>
/// The game's music, written by its own synthesis like its other sounds: a calm loop for the menu and a loop of its
/// own for each arena, built on first use and kept. A level with no track of its own gets one made from its name.
/// </summary>
public static class MusicTracks
{
    /// <summary>The loudest sample of a track: music sits under the shots and cues.</summary>
    public const float Peak = 0.38f;

    // Chords as semitones from A 440: root, third, fifth.
    private static readonly int[] Minor = [0, 3, 7];
    private static readonly int[] Major = [0, 4, 7];

    public static AudioClip Menu => SoundLibrary.Get("music-menu", BuildMenu);

    /// <summary>The track of the level of that scene name.</summary>
    public static AudioClip ForLevel(string sceneName) => sceneName switch
    {
        "yard" => SoundLibrary.Get("music-yard", BuildYard),
        "docks" => SoundLibrary.Get("music-docks", BuildDocks),
        "foundry" => SoundLibrary.Get("music-foundry", BuildFoundry),
        _ => SoundLibrary.Get("music-" + sceneName, () => BuildArena("music-" + sceneName, Seed(sceneName))),
    };

    private static AudioClip BuildMenu()
    {
        // A minor, F, C, G: slow, a held pad and a rising arpeggio.
        var score = new MusicScore(84f, 32, 11);
        (int Root, int[] Kind)[] chords = [(0, Minor), (-4, Major), (3, Major), (-2, Major), (0, Minor), (-4, Major), (-7, Major), (-5, Major)];
        for (var bar = 0; bar < 8; bar++)
        {
            var (root, kind) = chords[bar];
            var at = bar * 4f;
            foreach (var n in kind) score.Pad(at, 4f, MusicScore.Hz(root + n - 12), 0.22f);
            score.Bass(at, 3.5f, MusicScore.Hz(root - 24), 0.35f, 0.05f);
            for (var step = 0; step < 8; step++)
                score.Pluck(at + step * 0.5f, 0.5f, MusicScore.Hz(root + kind[step % 3] + (step >= 4 ? 12 : 0)), 0.16f);
            score.Kick(at, 0.25f);
        }
        return score.Finish("music-menu", Peak);
    }

    private static AudioClip BuildYard()
    {
        // E minor, C, G, D: a steady beat with the bass on every eighth.
        var score = new MusicScore(112f, 32, 23);
        (int Root, int[] Kind)[] chords = [(-5, Minor), (3, Major), (-2, Major), (5, Major), (-5, Minor), (3, Major), (5, Major), (-1, Major)];
        for (var bar = 0; bar < 8; bar++)
        {
            var (root, kind) = chords[bar];
            var at = bar * 4f;
            foreach (var n in kind) score.Pad(at, 4f, MusicScore.Hz(root + n - 12), 0.14f);
            for (var step = 0; step < 8; step++)
            {
                score.Bass(at + step * 0.5f, 0.45f, MusicScore.Hz(root - 24 + (step == 6 ? 12 : 0)), 0.4f, 0.35f);
                score.Hat(at + step * 0.5f, step % 2 == 1 ? 0.22f : 0.12f);
            }
            score.Kick(at, 0.8f);
            score.Kick(at + 2f, 0.8f);
            score.Snare(at + 1f, 0.4f);
            score.Snare(at + 3f, 0.4f);
        }
        return score.Finish("music-yard", Peak);
    }

    private static AudioClip BuildDocks()
    {
        // D minor, B flat, F, C: a loping bass and a tune over it, lighter drums.
        var score = new MusicScore(100f, 32, 37);
        (int Root, int[] Kind)[] chords = [(5, Minor), (1, Major), (-4, Major), (3, Major), (5, Minor), (1, Major), (3, Major), (3, Major)];
        int[] tune = [0, 3, 5, 7, 10, 7, 5, 3];
        for (var bar = 0; bar < 8; bar++)
        {
            var (root, kind) = chords[bar];
            var at = bar * 4f;
            foreach (var n in kind) score.Pad(at, 4f, MusicScore.Hz(root + n - 12), 0.12f);
            score.Bass(at, 1.2f, MusicScore.Hz(root - 24), 0.45f, 0.25f);
            score.Bass(at + 1.5f, 0.4f, MusicScore.Hz(root - 24), 0.35f, 0.25f);
            score.Bass(at + 2.5f, 1.2f, MusicScore.Hz(root - 17), 0.4f, 0.25f);
            for (var step = 0; step < 4; step++)
                score.Pluck(at + step + (bar % 2) * 0.5f, 0.5f, MusicScore.Hz(5 + tune[(bar + step * 3) % tune.Length]), 0.14f);
            score.Kick(at, 0.7f);
            score.Kick(at + 2.5f, 0.5f);
            score.Snare(at + 2f, 0.35f);
            for (var step = 0; step < 4; step++) score.Hat(at + step + 0.5f, 0.16f);
        }
        return score.Finish("music-docks", Peak);
    }

    private static AudioClip BuildFoundry()
    {
        // C minor, C minor, A flat, B flat, fast: a kick on every beat, a driving bass and metal on the off-beats.
        var score = new MusicScore(132f, 32, 53);
        (int Root, int[] Kind)[] chords = [(3, Minor), (3, Minor), (-1, Major), (1, Major), (3, Minor), (3, Minor), (-1, Major), (-2, Major)];
        for (var bar = 0; bar < 8; bar++)
        {
            var (root, kind) = chords[bar];
            var at = bar * 4f;
            foreach (var n in kind) score.Pad(at, 4f, MusicScore.Hz(root + n - 12), 0.1f);
            for (var step = 0; step < 16; step++)
                score.Bass(at + step * 0.25f, 0.22f, MusicScore.Hz(root - 24 + (step % 4 == 3 ? 12 : 0)), 0.35f, 0.6f);
            for (var b = 0; b < 4; b++)
            {
                score.Kick(at + b, 0.85f);
                score.Clank(at + b + 0.5f, 1200f + 80f * (bar % 3), 0.12f);
            }
            score.Snare(at + 1f, 0.45f);
            score.Snare(at + 3f, 0.45f);
        }
        return score.Finish("music-foundry", Peak);
    }

    /// <summary>A track for an arena without one of its own: the yard's shape in a key and tempo its name picks.</summary>
    private static AudioClip BuildArena(string name, uint seed)
    {
        var key = (int)(seed % 12) - 6;
        var score = new MusicScore(100f + seed % 30, 32, seed);
        int[] roots = [0, -4, 3, -2];
        for (var bar = 0; bar < 8; bar++)
        {
            var root = key + roots[bar % 4];
            var kind = bar % 4 == 0 ? Minor : Major;
            var at = bar * 4f;
            foreach (var n in kind) score.Pad(at, 4f, MusicScore.Hz(root + n - 12), 0.14f);
            for (var step = 0; step < 8; step++) score.Bass(at + step * 0.5f, 0.45f, MusicScore.Hz(root - 24), 0.4f, 0.3f);
            score.Kick(at, 0.8f);
            score.Kick(at + 2f, 0.8f);
            score.Snare(at + 1f, 0.4f);
            score.Snare(at + 3f, 0.4f);
        }
        return score.Finish(name, Peak);
    }

    // The same name gives the same track on every run.
    private static uint Seed(string name)
    {
        var h = 2166136261u;
        foreach (var c in name) h = (h ^ c) * 16777619u;
        return h == 0 ? 1u : h;
    }
}
