/*
 * Turns the argument list into one options object, in two passes of checks. The loop in Parse
 * reads each option with its value and returns at the first error; the rules about options that
 * exclude or need each other run after it, once everything is known. The error comes back through
 * the out parameter, and the object returned beside it may be only partly filled, so callers look
 * at the error before using the options.
 */
using System.Globalization;
using Holdout.Game.Autoplay;

namespace Holdout.Desktop;

/// <summary>The program's options. Parsing never throws: a bad command line yields an error message.</summary>
public sealed class CommandLineOptions
{
    /// <summary>
    /// Null here, as in the other nullable options, means the option was not given, so the code
    /// that reads it picks the default.
    /// </summary>
    public string? Level { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Zero is a real limit and differs from null: a replay runs no frames at 0 and has no
    /// practical limit at null.
    /// </summary>
    public int? Frames { get; private set; }
    public bool Autoplay { get; private set; }
    /// <summary>How the bot plays; set only with --profile.</summary>
    public BotProfile? Profile { get; private set; }
    public int? Seed { get; private set; }
    public string? SettingsPath { get; private set; }
    public string? ContentDirectory { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? ReplayPath { get; private set; }
    public string? RecordPath { get; private set; }
    public bool ShowHelp { get; private set; }

    public const string Usage = """
        usage: Holdout [options]
          --level NAME        start in the level whose scene name is NAME
          --headless          no window, no sound; fixed frame time of 1/60 s
          --frames N          stop after N frames
          --autoplay          a built-in bot plays the game
          --profile NAME      how the bot plays: skilled (the default) or novice (a first-time player)
          --seed N            seed the shared random generator
          --settings PATH     the settings file
          --content DIR       the content folder
          --screenshot PATH   save the last frame as a PNG before exiting (window only)
          --replay FILE       play a recorded level run back (in the window, or headless with --headless)
          --record FILE       write the recording of the level run to FILE as well
          --help              show this message
        """;

    /// <summary>
    /// A repeated option overwrites the earlier value: "--seed 1 --seed 2" leaves 2. Asking for
    /// help does not end the parsing, so a later mistake still yields an error.
    /// </summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new CommandLineOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the next argument and moves the loop's own index past it, so it is not read
            // again as an option. Call it once per option. At the end of the list, or before an
            // argument starting with "--", it returns null and consumes nothing; a single dash is
            // accepted, so "--seed -5" gives -5.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--help" or "-h": o.ShowHelp = true; break;
                case "--level":
                    o.Level = Value();
                    if (string.IsNullOrWhiteSpace(o.Level)) error = "--level needs a scene name";
                    break;
                case "--frames":
                    // A missing value arrives as null, which TryParse rejects like any other text
                    // that is no number, so both cases share one message.
                    if (int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var frames) && frames >= 0) o.Frames = frames;
                    else error = "--frames needs a whole number of frames (0 or more)";
                    break;
                case "--profile":
                    var name = Value();
                    o.Profile = BotProfile.Find(name);
                    // The name is kept apart from the lookup so that a missing name and an unknown
                    // one get different messages.
                    if (o.Profile == null)
                        error = name == null ? $"--profile needs a name: {BotProfile.Names}" : $"there is no bot profile named '{name}' (there are {BotProfile.Names})";
                    break;
                case "--seed":
                    if (int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) o.Seed = seed;
                    else error = "--seed needs a whole number";
                    break;
                case "--settings":
                    o.SettingsPath = Value();
                    if (string.IsNullOrWhiteSpace(o.SettingsPath)) error = "--settings needs a file path";
                    break;
                case "--content":
                    o.ContentDirectory = Value();
                    if (string.IsNullOrWhiteSpace(o.ContentDirectory)) error = "--content needs a folder";
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath)) error = "--screenshot needs a file path";
                    break;
                case "--replay":
                    o.ReplayPath = Value();
                    if (string.IsNullOrWhiteSpace(o.ReplayPath)) error = "--replay needs a replay file";
                    break;
                case "--record":
                    o.RecordPath = Value();
                    if (string.IsNullOrWhiteSpace(o.RecordPath)) error = "--record needs a file path";
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    break;
            }
            if (error != null) return o;
        }
        // Checked after the loop because options may come in any order: "--profile novice
        // --autoplay" and "--autoplay --profile novice" both pass. Only the first conflict found
        // is reported.
        if (o.Profile != null && !o.Autoplay) error = "--profile says how the bot plays; add --autoplay";
        else if (o.Headless && o.ScreenshotPath != null) error = "--screenshot needs a window; leave out --headless";
        // A replay brings its own level, generator and input.
        else if (o.ReplayPath != null && (o.Level != null || o.Seed != null || o.Autoplay || o.RecordPath != null))
            error = "--replay plays the recorded run as it was; leave out --level, --seed, --autoplay and --record";
        return o;
    }
}
