/*
 * Checks that a replay is refused with a useful reason when it does not fit this game or its file
 * is unusable. ShortRun records two seconds of play and writes it to disk, and the tests then
 * alter the content, the identity or the bytes before checking again. Identity mismatches come
 * back as a refusal text, with null meaning accepted, while unreadable files throw a
 * ReplayFileException whose message starts with the path. Each test works in its own temporary
 * folder, which Dispose removes.
 */
using Holdout.Game.Replays;
using Holdout.Game.Tests.EndToEnd;

namespace Holdout.Game.Tests.Replays;

/// <summary>A replay file that is damaged, or was made with other content or another version, is refused with the reason.</summary>
public sealed class ReplayFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the fixed file name run.replay cannot
    /// clash between cases.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("holdout-replayfile-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failed one, so a failed
        // clean-up is ignored.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Two seconds of the Yard, on disk.</summary>
    private string ShortRun(string content)
    {
        var session = new ReplaySession(seed: 2, content: content);
        session.World.Scenes.LoadNow("yard");
        for (var f = 0; f < 120; f++)
        {
            ReplaySession.Drive(session.Sim.Input, f);
            session.Sim.Frame();
        }
        // The recording has to be finished before it is taken from Finished below.
        session.Recorder.Finish();
        var path = Path.Combine(folder, "run.replay");
        ReplayFile.Write(session.Finished[0], path);
        return path;
    }

    /// <summary>
    /// Gives a test content it may edit without touching the shipped files that other tests read.
    /// File.Copy throws if the target exists, so call it once per test.
    /// </summary>
    private string CopyOfShippedContent()
    {
        var dir = Path.Combine(folder, "content");
        foreach (var file in Directory.GetFiles(GameFixture.ShippedContent, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dir, Path.GetRelativePath(GameFixture.ShippedContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return dir;
    }

    [Fact]
    public void RecordingMadeWithOtherContent_IsRefused_SayingSo()
    {
        var content = CopyOfShippedContent();
        var replay = ReplayFile.Read(ShortRun(content));
        // The untouched copy is accepted first, so the refusal further down can only come from the
        // edit.
        Assert.Null(ReplayIdentity.ForContent(content).RefusalFor(replay.Identity));

        // One enemy a little faster is another game.
        var chaser = Path.Combine(content, "enemies", "Enemy_Chaser.json");
        // Puts a 1 in front of the number, so a speed of 2.5 would become 12.5. The search text
        // includes the space after the colon; if the file were laid out differently nothing would
        // change and the refusal check would fail.
        File.WriteAllText(chaser, File.ReadAllText(chaser).Replace("\"speed\": ", "\"speed\": 1"));
        var refusal = ReplayIdentity.ForContent(content).RefusalFor(replay.Identity);

        Assert.NotNull(refusal);
        Assert.Contains("recorded with other content", refusal);
    }

    [Fact]
    public void RecordingMadeWithAnotherVersion_IsRefused_NamingBothVersions()
    {
        var replay = ReplayFile.Read(ShortRun(GameFixture.ShippedContent));
        var here = ReplayIdentity.ForContent(GameFixture.ShippedContent);
        // Only the version differs; the content part of the identity stays equal, so it cannot be
        // the cause of the refusal.
        var older = replay.Identity with { ProgramVersion = "0.9.0+0123abc" };

        var refusal = here.RefusalFor(older);

        Assert.Equal($"it was recorded with another version of the game (0.9.0+0123abc; this is {here.ProgramVersion})", refusal);
    }

    /// <summary>
    /// The first text of each row selects the damage in the switch below, so the two must be
    /// spelled alike; the second needs only to occur somewhere in the error message.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "cut in half", "is truncated or corrupted" },
        { "cut before its last byte", "is truncated or corrupted (it is cut short)" },
        { "with bytes added at the end", "is truncated or corrupted (it has bytes after its end)" },
        { "one byte changed in the middle", "is truncated or corrupted" },
        { "empty", "is not a Holdout replay" },
        { "a settings file", "is not a Holdout replay" },
        { "a newer format", "is in replay format 7" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void DamagedFile_GivesAClearErrorNamingTheFile(string damage, string expected)
    {
        var path = ShortRun(GameFixture.ShippedContent);
        var bytes = File.ReadAllBytes(path);
        bytes = damage switch
        {
            "cut in half" => bytes[..(bytes.Length / 2)],
            "cut before its last byte" => bytes[..^1],
            "with bytes added at the end" => [.. bytes, 0, 1, 2],
            "one byte changed in the middle" => Flip(bytes, bytes.Length / 2),
            "empty" => [],
            "a settings file" => "{ \"ints\": {}, \"floats\": {} }"u8.ToArray(),
            "a newer format" => WithFormat(bytes, 7),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
        File.WriteAllBytes(path, bytes);

        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path));

        Assert.StartsWith(path + ": ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void MissingFile_GivesAClearErrorNamingTheFile()
    {
        var path = Path.Combine(folder, "nowhere.replay");
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path));
        Assert.StartsWith(path + ": cannot be read", e.Message);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        // XOR with a non-zero value changes the byte whatever it held. The array is altered in
        // place and returned only for use in the switch.
        bytes[at] ^= 0x5A;
        return bytes;
    }

    private static byte[] WithFormat(byte[] bytes, ushort format)
    {
        var magic = "HOLDOUT-REPLAY\n"u8.Length;
        // The format number is two bytes straight after the 15-byte opening text, so offsets 15
        // and 16 are overwritten and the rest of the file stays as recorded.
        BitConverter.GetBytes(format).CopyTo(bytes, magic);
        return bytes;
    }
}
