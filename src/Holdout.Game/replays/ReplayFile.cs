/*
 * Turns a Replay into bytes and back, refusing anything that does not match what was written.
 * Writing serializes a Header, appends the frame count and tape, hashes that body, compresses body
 * and hash together, then puts the magic, version and packed length in front. Reading undoes these
 * steps in reverse, each check guarding the next: outer lengths before unpacking, the hash before
 * parsing, the header's values before a Replay is built, and the tape last. The two Write methods
 * and the two Read methods split file handling from the format itself, so the format can be used
 * without a disk. A change to the layout on one side needs the same change on the other.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization;
using Holdout.Engine.Core;
using Holdout.Engine.Input;

namespace Holdout.Game.Replays;

/// <summary>
/// A replay on disk: a short magic text and a format number, then one compressed block holding the header (JSON),
/// the input tape and a SHA-256 of both, so a file cut short or changed by a single byte is caught and named
/// instead of playing a different game.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".replay";
    public const int FormatVersion = 1;

    private static readonly byte[] Magic = "HOLDOUT-REPLAY\n"u8.ToArray();

    /// <summary>A replay's uncompressed content stays well under this; more means a damaged or hostile file.</summary>
    private const int MaxPayloadBytes = 256 << 20;

    private const int HashBytes = 32;

    /// <summary>
    /// JSON has no literal for NaN or infinity and the serializer throws on them by default; this
    /// option stores them as strings, so a replay holding such a float can still be written.
    /// ToReplay then decides which clock values must be finite.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        WriteIndented = false,
    };

    /// <summary>Writes the file at once and whole: a temporary file flushed to disk and renamed over the old one.</summary>
    public static void Write(Replay replay, string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The temporary file sits beside its target, so the move stays on one volume and is a
        // rename rather than a copy. FileMode.Create below empties any leftover from an
        // interrupted write.
        var temp = full + ".tmp";
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            Write(replay, file);
            file.Flush(flushToDisk: true);
        }
        // Runs after the using block has closed the stream, since a file held open with
        // FileShare.None cannot be moved on Windows.
        File.Move(temp, full, overwrite: true);
    }

    /// <summary>
    /// Writes from the stream's present position and leaves it open; flushing and closing are the
    /// caller's part.
    /// </summary>
    public static void Write(Replay replay, Stream output)
    {
        var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            var header = JsonSerializer.SerializeToUtf8Bytes(Header.Of(replay), Json);
            w.Write(header.Length);
            w.Write(header);
            // The frame count and tape follow the JSON as raw binary, which is why Header has no
            // property for either and ToReplay takes both as arguments.
            w.Write(replay.FrameCount);
            w.Write(replay.Tape.Length);
            w.Write(replay.Tape.Span);
        }
        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // it is cut to Length. The hash is taken before it is appended and so covers the body
        // alone.
        var hash = SHA256.HashData(payload.GetBuffer().AsSpan(0, (int)payload.Length));
        payload.Write(hash);

        var packed = new MemoryStream();
        // Disposing the ZLibStream writes its last block and trailer, so packed.Length is only
        // right after this statement; leaveOpen keeps the buffer usable for that.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(payload.GetBuffer(), 0, (int)payload.Length);

        output.Write(Magic);
        output.Write(BitConverter.GetBytes((ushort)FormatVersion));
        // The packed length up front: a file cut anywhere, even inside the packing's own trailer, is caught.
        output.Write(BitConverter.GetBytes((int)packed.Length));
        output.Write(packed.GetBuffer(), 0, (int)packed.Length);
    }

    /// <summary>Reads and checks a replay; every fault is a <see cref="ReplayFileException"/> naming the file.</summary>
    public static Replay Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException($"{path}: cannot be read ({e.Message})");
        }
        return Read(bytes, path);
    }

    /// <summary>
    /// Checks and rebuilds a replay already in memory; name only labels the error messages.
    /// </summary>
    public static Replay Read(byte[] bytes, string name)
    {
        // The magic is 15 bytes and the version 2, so anything under 17 bytes stops here and the
        // version read below stays in bounds.
        if (bytes.Length < Magic.Length + 2 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayFileException($"{name}: is not a Holdout replay");
        // Compared before any later byte is interpreted, so a file in another format is reported
        // as such and not as damaged.
        var version = BitConverter.ToUInt16(bytes, Magic.Length);
        if (version != FormatVersion)
            throw new ReplayFileException($"{name}: is in replay format {version}; this version of the game reads format {FormatVersion}");

        // 15 + 2 + 4 = 21, the offset where the compressed block begins.
        var start = Magic.Length + 2 + 4;
        if (bytes.Length < start) throw Damaged(name, "it is cut short");
        var packedLength = BitConverter.ToInt32(bytes, Magic.Length + 2);
        // Subtracting from the file length avoids the overflow that start + packedLength could hit
        // with a huge damaged value. With 100 bytes, 79 remain after the prefix: a packed length
        // of 80 means cut short, 78 means a stray byte at the end.
        if (packedLength < 0 || bytes.Length - start < packedLength) throw Damaged(name, "it is cut short");
        if (bytes.Length - start > packedLength) throw Damaged(name, "it has bytes after its end");
        var payload = Inflate(bytes, start, name);
        if (payload.Length < HashBytes) throw Damaged(name, "it is cut short");
        // The last 32 bytes are the stored hash; all before them is what it was computed over.
        var body = payload.AsSpan(0, payload.Length - HashBytes);
        if (!SHA256.HashData(body).AsSpan().SequenceEqual(payload.AsSpan(payload.Length - HashBytes)))
            throw Damaged(name, "its check sum does not match");

        Header header;
        byte[] tape;
        int frames;
        try
        {
            // The stream ends where the body does, so no read can run on into the hash. ReadInt32
            // throws EndOfStreamException there, which the catch below turns into a damage report.
            using var r = new BinaryReader(new MemoryStream(payload, 0, body.Length, writable: false));
            var headerLength = r.ReadInt32();
            if (headerLength < 0 || headerLength > body.Length) throw Damaged(name, "its header has a bad length");
            header = JsonSerializer.Deserialize<Header>(r.ReadBytes(headerLength), Json) ?? throw Damaged(name, "its header is empty");
            frames = r.ReadInt32();
            var tapeLength = r.ReadInt32();
            if (frames < 0 || tapeLength < 0 || tapeLength > body.Length) throw Damaged(name, "its input has a bad length");
            tape = r.ReadBytes(tapeLength);
            // ReadBytes returns a shorter array at the end of the stream instead of throwing, so
            // the length has to be compared.
            if (tape.Length != tapeLength) throw Damaged(name, "its input is cut short");
        }
        catch (Exception e) when (e is EndOfStreamException or JsonException or NotSupportedException)
        {
            throw Damaged(name, e.Message);
        }

        var replay = header.ToReplay(frames, tape, name);
        CheckTape(replay, name);
        return replay;
    }

    /// <summary>
    /// Unpacks from offset to the end of the array, which the caller has already matched to the
    /// packed length. The size limit is tested after each chunk of at most 81920 bytes, so a small
    /// file that expands enormously is stopped early instead of filling memory.
    /// </summary>
    private static byte[] Inflate(byte[] bytes, int offset, string name)
    {
        try
        {
            using var z = new ZLibStream(new MemoryStream(bytes, offset, bytes.Length - offset, writable: false), CompressionMode.Decompress);
            var output = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = z.Read(buffer, 0, buffer.Length)) > 0)
            {
                output.Write(buffer, 0, n);
                if (output.Length > MaxPayloadBytes) throw Damaged(name, "it unpacks to more than any replay holds");
            }
            return output.ToArray();
        }
        catch (InvalidDataException e)
        {
            throw Damaged(name, e.Message);
        }
    }

    /// <summary>Reads every frame once, so a damaged tape is refused before the first frame plays.</summary>
    private static void CheckTape(Replay replay, string name)
    {
        var reader = replay.ReadTape();
        // One snapshot is reused for all frames because only the reader's exceptions matter here.
        // ReadTape makes a new reader per call, so this pass does not use up the one that playback
        // takes.
        var frame = new InputSnapshot();
        try
        {
            while (reader.Next(frame)) { }
        }
        catch (InvalidDataException e)
        {
            throw Damaged(name, e.Message);
        }
    }

    private static ReplayFileException Damaged(string name, string why) => new($"{name}: is truncated or corrupted ({why})");

    /// <summary>The header as it is stored: plain fields, so the file reads the same whatever the types become.</summary>
    private sealed class Header
    {
        /// <summary>
        /// Property names are the JSON keys, so renaming one orphans the value in existing files. A
        /// missing key leaves the default shown here: a lost ScreenWidth becomes 0 and is refused
        /// by ToReplay, while a lost SaveOffered silently reads as false.
        /// </summary>
        public string Level { get; set; } = "";
        public DateTime RecordedAtUtc { get; set; }
        public string ProgramVersion { get; set; } = "";
        public string ContentHash { get; set; } = "";
        public int? Seed { get; set; }
        public string Result { get; set; } = "";
        public double Seconds { get; set; }
        public int ClockFrameCount { get; set; }
        public double FrameTime { get; set; }
        public double TimeAsDouble { get; set; }
        public double FixedTime { get; set; }
        public double Accumulator { get; set; }
        public float DeltaTime { get; set; }
        public float FrameDeltaTime { get; set; }
        public float FixedDeltaTime { get; set; }
        public int MaxFixedStepsPerFrame { get; set; }
        public float FixedStepAlpha { get; set; }
        public double EndOfFrameAdvance { get; set; }
        /// <summary>
        /// An array because tuple elements are fields, which the serializer skips by default; the
        /// pointer's X and Y are stored separately for the same reason.
        /// </summary>
        public uint[] RandomState { get; set; } = [];
        public float KeyHorizontal { get; set; }
        public float KeyVertical { get; set; }
        public float LastPointerX { get; set; }
        public float LastPointerY { get; set; }
        public bool UsingPad { get; set; }
        public int ScreenWidth { get; set; }
        public int ScreenHeight { get; set; }
        public Dictionary<string, int> SettingsInts { get; set; } = new();
        public Dictionary<string, float> SettingsFloats { get; set; } = new();
        public List<WeaponState> Weapons { get; set; } = new();
        public bool SaveOffered { get; set; }

        /// <summary>
        /// Flattens the replay for storage. A new header value needs a property, a line here and a
        /// line in ToReplay, or it is lost on the way.
        /// </summary>
        public static Header Of(Replay r)
        {
            var c = r.Clock;
            var (s0, s1, s2, s3) = r.RandomState;
            return new Header
            {
                Level = r.Level, RecordedAtUtc = r.RecordedAtUtc, ProgramVersion = r.Identity.ProgramVersion,
                ContentHash = r.Identity.ContentHash, Seed = r.Seed, Result = r.Result, Seconds = r.Seconds,
                ClockFrameCount = c.FrameCount, FrameTime = c.FrameTime, TimeAsDouble = c.TimeAsDouble, FixedTime = c.FixedTime,
                Accumulator = c.Accumulator, DeltaTime = c.DeltaTime, FrameDeltaTime = c.FrameDeltaTime,
                FixedDeltaTime = c.FixedDeltaTime, MaxFixedStepsPerFrame = c.MaxFixedStepsPerFrame,
                FixedStepAlpha = c.FixedStepAlpha, EndOfFrameAdvance = c.EndOfFrameAdvance,
                RandomState = [s0, s1, s2, s3],
                KeyHorizontal = r.InputCarryOver.KeyHorizontal, KeyVertical = r.InputCarryOver.KeyVertical,
                LastPointerX = r.InputCarryOver.LastPointer.X, LastPointerY = r.InputCarryOver.LastPointer.Y,
                UsingPad = r.InputCarryOver.UsingPad,
                ScreenWidth = r.ScreenWidth, ScreenHeight = r.ScreenHeight,
                SettingsInts = r.SettingsInts, SettingsFloats = r.SettingsFloats, Weapons = r.Weapons.ToList(),
                SaveOffered = r.SaveOffered,
            };
        }

        /// <summary>
        /// A matching hash only shows that the bytes are unchanged, so values that playback depends
        /// on are checked here before the Replay is built.
        /// </summary>
        public Replay ToReplay(int frames, byte[] tape, string name)
        {
            if (RandomState.Length != 4) throw Damaged(name, "its generator state is not four numbers");
            if (string.IsNullOrEmpty(Level)) throw Damaged(name, "it names no level");
            if (ScreenWidth < 1 || ScreenHeight < 1) throw Damaged(name, $"its window of {ScreenWidth}x{ScreenHeight}");
            // NaN <= 0 is false, so the sign test alone would let NaN through; IsFinite catches it
            // along with infinity.
            if (FixedDeltaTime <= 0 || !float.IsFinite(FixedDeltaTime) || MaxFixedStepsPerFrame < 1 || !double.IsFinite(EndOfFrameAdvance) || EndOfFrameAdvance < 0)
                throw Damaged(name, "its clock has no fixed step");
            // The ?? fallbacks below cover an explicit null in the JSON, which replaces the
            // property's initial empty collection.
            return new Replay
            {
                Level = Level, RecordedAtUtc = RecordedAtUtc, Identity = new ReplayIdentity(ProgramVersion, ContentHash),
                Seed = Seed, Result = Result, Seconds = Seconds, FrameCount = frames, Tape = tape,
                Clock = new ClockState(ClockFrameCount, FrameTime, TimeAsDouble, FixedTime, Accumulator, DeltaTime, FrameDeltaTime,
                    FixedDeltaTime, MaxFixedStepsPerFrame, FixedStepAlpha, EndOfFrameAdvance),
                RandomState = (RandomState[0], RandomState[1], RandomState[2], RandomState[3]),
                InputCarryOver = new InputCarryOver(KeyHorizontal, KeyVertical, new System.Numerics.Vector2(LastPointerX, LastPointerY), UsingPad),
                ScreenWidth = ScreenWidth, ScreenHeight = ScreenHeight,
                SettingsInts = SettingsInts ?? new(), SettingsFloats = SettingsFloats ?? new(), Weapons = Weapons ?? new(),
                SaveOffered = SaveOffered,
            };
        }
    }
}
