using System.Buffers.Binary;
using System.Text;

namespace Torvik.Game.Records;

/// <summary>
/// The input of one run, frame by frame, enough to play the run again exactly in a world that
/// starts the same way (the same course, bike and steering mode, with the random source and the
/// clock put back, and a practice run's checkpoint).
/// <para>
/// File layout (version 3, little-endian throughout):
/// <code>
/// offset  size  field
///      0     4  magic "TVRP"
///      4     2  format version (3)
///      6     1  frame time mode: 0 fixed, 1 variable
///      7     1  flags: bit 0 = a course hash is present, bit 1 = a practice run; the other bits are 0
///      8    16  random state at the start (the low 64 bits first)
///     24     4  bike number (int32)
///     28     4  steering mode, the "tilt" preference's value (int32)
///     32     8  course file hash (0 when absent)
///     40     8  game time when the run's scene was built (float64, seconds)
///     48     8  game time of the latest physics step then (float64, seconds)
///     56     4  practice: the checkpoint gate it starts past (int32, from 1; 0 when not a practice run)
///     60     4  practice: checkpoints counted there (int32; 0 when not a practice run)
///     64     4  practice: the run's time there (float32, seconds; 0 when not a practice run)
///     68     1  scene name length n in bytes, 1..64
///     69     n  scene name, UTF-8
///   69+n     4  frame count (uint32), at most <see cref="MaxFrames"/>
///   73+n  17×c  frames: delta time, Horizontal, Vertical, accelerometer x (float32 each), keys (one byte, <see cref="ReplayKeys"/>)
///  end-8     8  checksum: FNV-1a (64 bit) of every byte before it
/// </code>
/// A file whose checksum does not match is refused as damaged. Version 2 files (the same without
/// the checksum) and version 1 files (no clock and no practice fields either: the scene name
/// length at offset 40) still read, the latter as runs that began at game time 0.
/// </para>
/// </summary>
public sealed class ReplayData
{
    public const int FormatVersion = 3;

    /// <summary>The first format, still read: no clock and no practice fields.</summary>
    public const int FirstFormatVersion = 1;

    /// <summary>The format with a clock and practice fields but no checksum, still read.</summary>
    public const int UncheckedFormatVersion = 2;

    /// <summary>30 minutes at 60 frames a second; a longer run is not recorded past this.</summary>
    public const int MaxFrames = 60 * 60 * 30;

    /// <summary>Latest game time a run may start at: a year of play, far more than any session.</summary>
    public const double MaxStartTime = 365.0 * 24 * 3600;

    /// <summary>
    /// Longest frame a recording may hold, in seconds: the world's own cap on a frame
    /// (<see cref="Platform.GameTime.maximumDeltaTime"/>), so no frame the world could have run is refused.
    /// </summary>
    public const float MaxDeltaTime = 1f / 3f;

    public const int MaxSceneNameBytes = 64;

    /// <summary>Bytes per recorded frame.</summary>
    public const int FrameBytes = 17;

    /// <summary>The largest file a valid recording can make.</summary>
    public const int MaxBytes = FixedHeaderBytes + MaxSceneNameBytes + 4 + MaxFrames * FrameBytes + ChecksumBytes;

    private const int ChecksumBytes = 8;
    private const ulong FnvOffset = 0xCBF29CE484222325UL;

    private const int FixedHeaderBytes = 69;
    private const int FirstFixedHeaderBytes = 41;
    private const byte HasCourseHash = 1;
    private const byte IsPractice = 2;
    private const int FramesPerChunk = 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly List<ReplayFrame> _frames;

    /// <summary>An empty recording with its header; frames come with <see cref="Add"/>.</summary>
    /// <exception cref="ArgumentException">A scene name that is empty, longer than 64 UTF-8 bytes or holds control characters; an all-zero random state; an unknown frame time mode; a start time or practice start a file could not hold.</exception>
    /// <param name="expectedFrames">Room made at once for this many frames, so a run of the expected length records without allocating.</param>
    /// <param name="startTime">The world's game time when the run's scene was built.</param>
    /// <param name="startFixedTime">The game time of the world's latest physics step then.</param>
    /// <param name="practiceFrom">Where a practice run started; null for a run from the start line.</param>
    public ReplayData(string sceneName, UInt128 randomState, FrameTimeMode frameTimeMode = FrameTimeMode.Variable,
        int bikeNumber = 0, int tilt = 0, ulong? courseHash = null, int expectedFrames = 0,
        double startTime = 0, double startFixedTime = 0, CheckpointStart? practiceFrom = null)
    {
        ArgumentNullException.ThrowIfNull(sceneName);
        if (NameProblem(sceneName) is { } problem) throw new ArgumentException($"The scene name {problem}.", nameof(sceneName));
        if (randomState == UInt128.Zero) throw new ArgumentException("An all-zero random state is not one the random source can have.", nameof(randomState));
        if (!Enum.IsDefined(frameTimeMode)) throw new ArgumentException($"Unknown frame time mode {(byte)frameTimeMode}.", nameof(frameTimeMode));
        if (ClockProblem(startTime, startFixedTime) is { } clock) throw new ArgumentException($"The run's start {clock}.", nameof(startTime));
        if (practiceFrom?.Problem() is { } practice) throw new ArgumentException($"The practice start has {practice}.", nameof(practiceFrom));
        StartTime = startTime;
        StartFixedTime = startFixedTime;
        PracticeFrom = practiceFrom;
        SceneName = sceneName;
        RandomState = randomState;
        FrameTimeMode = frameTimeMode;
        BikeNumber = bikeNumber;
        Tilt = tilt;
        CourseHash = courseHash;
        _frames = new List<ReplayFrame>(Math.Clamp(expectedFrames, 0, MaxFrames));
    }

    /// <summary>The scene the run was played in.</summary>
    public string SceneName { get; }

    /// <summary>The world's random state when the recording began.</summary>
    public UInt128 RandomState { get; }

    public FrameTimeMode FrameTimeMode { get; }

    /// <summary>The selected bike (the "secilen" preference) when the recording began.</summary>
    public int BikeNumber { get; }

    /// <summary>The steering mode (the "tilt" preference: 1 = device tilt) when the recording began.</summary>
    public int Tilt { get; }

    /// <summary>A hash of the course file the run was played on (<see cref="HashOf"/>), if the host gave one.</summary>
    public ulong? CourseHash { get; }

    /// <summary>The game time of the recording world when the run's scene was built; a replay starts its clock here.</summary>
    public double StartTime { get; }

    /// <summary>The game time of that world's latest physics step then.</summary>
    public double StartFixedTime { get; }

    /// <summary>Where a practice run started; null for a run from the start line.</summary>
    public CheckpointStart? PracticeFrom { get; }

    public IReadOnlyList<ReplayFrame> Frames => _frames;

    public int FrameCount => _frames.Count;

    public bool IsFull => _frames.Count >= MaxFrames;

    /// <summary>Appends a frame.</summary>
    /// <exception cref="ArgumentException">A value a file could not hold: a delta time outside 0..1 s, a value that is not a finite number, unused key bits.</exception>
    /// <exception cref="InvalidOperationException">The recording already has <see cref="MaxFrames"/> frames.</exception>
    public void Add(ReplayFrame frame)
    {
        if (FrameProblem(frame) is { } problem) throw new ArgumentException($"The frame has {problem}.", nameof(frame));
        if (IsFull) throw new InvalidOperationException($"A recording holds at most {MaxFrames} frames.");
        _frames.Add(frame);
    }

    /// <summary>FNV-1a (64 bit) of a course file's bytes, for <see cref="CourseHash"/>.</summary>
    public static ulong HashOf(ReadOnlySpan<byte> courseFile) => Fnv(FnvOffset, courseFile);

    /// <summary>FNV-1a (64 bit) carried on over more bytes.</summary>
    private static ulong Fnv(ulong hash, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            hash ^= b;
            hash *= 0x100000001B3UL;
        }
        return hash;
    }

    public void Write(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        byte[] name = StrictUtf8.GetBytes(SceneName);
        Span<byte> head = stackalloc byte[FixedHeaderBytes + MaxSceneNameBytes + 4];
        head = head[..(FixedHeaderBytes + name.Length + 4)];
        "TVRP"u8.CopyTo(head);
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], FormatVersion);
        head[6] = (byte)FrameTimeMode;
        head[7] = (byte)((CourseHash.HasValue ? HasCourseHash : 0) | (PracticeFrom.HasValue ? IsPractice : 0));
        BinaryPrimitives.WriteUInt64LittleEndian(head[8..], (ulong)RandomState);
        BinaryPrimitives.WriteUInt64LittleEndian(head[16..], (ulong)(RandomState >> 64));
        BinaryPrimitives.WriteInt32LittleEndian(head[24..], BikeNumber);
        BinaryPrimitives.WriteInt32LittleEndian(head[28..], Tilt);
        BinaryPrimitives.WriteUInt64LittleEndian(head[32..], CourseHash ?? 0UL);
        BinaryPrimitives.WriteDoubleLittleEndian(head[40..], StartTime);
        BinaryPrimitives.WriteDoubleLittleEndian(head[48..], StartFixedTime);
        var practice = PracticeFrom ?? default;
        BinaryPrimitives.WriteInt32LittleEndian(head[56..], practice.Gate);
        BinaryPrimitives.WriteInt32LittleEndian(head[60..], practice.Count);
        BinaryPrimitives.WriteSingleLittleEndian(head[64..], practice.Time);
        head[68] = (byte)name.Length;
        name.CopyTo(head[FixedHeaderBytes..]);
        BinaryPrimitives.WriteUInt32LittleEndian(head[(FixedHeaderBytes + name.Length)..], (uint)_frames.Count);
        stream.Write(head);
        ulong checksum = Fnv(FnvOffset, head);

        var buffer = new byte[Math.Min(_frames.Count, FramesPerChunk) * FrameBytes];
        for (int start = 0; start < _frames.Count; start += FramesPerChunk)
        {
            int n = Math.Min(FramesPerChunk, _frames.Count - start);
            for (int i = 0; i < n; i++) WriteFrame(buffer.AsSpan(i * FrameBytes, FrameBytes), _frames[start + i]);
            stream.Write(buffer, 0, n * FrameBytes);
            checksum = Fnv(checksum, buffer.AsSpan(0, n * FrameBytes));
        }
        Span<byte> tail = stackalloc byte[ChecksumBytes];
        BinaryPrimitives.WriteUInt64LittleEndian(tail, checksum);
        stream.Write(tail);
    }

    /// <summary>The recording as file bytes.</summary>
    public byte[] ToArray()
    {
        using var stream = new MemoryStream(FixedHeaderBytes + MaxSceneNameBytes + 4 + _frames.Count * FrameBytes + ChecksumBytes);
        Write(stream);
        return stream.ToArray();
    }

    /// <summary>
    /// Reads one recording from the stream's current position, checking everything; the stream is left
    /// just after it. A count claiming more frames than allowed, or (on a seekable stream) more than
    /// the stream holds, is refused before anything is allocated for the frames.
    /// </summary>
    /// <exception cref="ReplayFormatException">Anything wrong, with a message saying what.</exception>
    public static ReplayData Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Span<byte> head = stackalloc byte[FixedHeaderBytes];
        if (Fill(stream, head[..4]) < 4 || !head[..4].SequenceEqual("TVRP"u8))
            throw new ReplayFormatException("This is not a Torvik replay: it does not start with \"TVRP\".");
        if (Fill(stream, head[4..6]) < 2) throw new ReplayFormatException("The replay ends early: its header is cut off.");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(head[4..]);
        if (version is not (FirstFormatVersion or UncheckedFormatVersion or FormatVersion))
            throw new ReplayFormatException($"Replay format version {version} is not supported; this game reads versions {FirstFormatVersion} to {FormatVersion}.");
        bool checkedFile = version == FormatVersion;
        int headerBytes = version == FirstFormatVersion ? FirstFixedHeaderBytes : FixedHeaderBytes;
        head = head[..headerBytes];
        if (Fill(stream, head[6..]) < head.Length - 6)
            throw new ReplayFormatException("The replay ends early: its header is cut off.");

        byte mode = head[6];
        if (!Enum.IsDefined((FrameTimeMode)mode)) throw new ReplayFormatException($"The replay has an unknown frame time mode {mode}.");
        byte flags = head[7];
        byte known = version == FirstFormatVersion ? HasCourseHash : (byte)(HasCourseHash | IsPractice);
        if ((flags & ~known) != 0) throw new ReplayFormatException($"The replay has unknown header flags 0x{flags:x2}.");
        var random = new UInt128(BinaryPrimitives.ReadUInt64LittleEndian(head[16..]), BinaryPrimitives.ReadUInt64LittleEndian(head[8..]));
        if (random == UInt128.Zero) throw new ReplayFormatException("The replay's random state is all zero, which the random source can never have.");
        int bike = BinaryPrimitives.ReadInt32LittleEndian(head[24..]);
        int tilt = BinaryPrimitives.ReadInt32LittleEndian(head[28..]);
        ulong hash = BinaryPrimitives.ReadUInt64LittleEndian(head[32..]);
        if ((flags & HasCourseHash) == 0 && hash != 0) throw new ReplayFormatException("The replay has a course hash but its flag says there is none.");

        double startTime = 0, startFixedTime = 0;
        CheckpointStart? practiceFrom = null;
        if (version != FirstFormatVersion)
        {
            startTime = BinaryPrimitives.ReadDoubleLittleEndian(head[40..]);
            startFixedTime = BinaryPrimitives.ReadDoubleLittleEndian(head[48..]);
            if (ClockProblem(startTime, startFixedTime) is { } clock) throw new ReplayFormatException($"The replay's start {clock}.");
            var practice = new CheckpointStart(BinaryPrimitives.ReadInt32LittleEndian(head[56..]), BinaryPrimitives.ReadInt32LittleEndian(head[60..]),
                BinaryPrimitives.ReadSingleLittleEndian(head[64..]));
            if ((flags & IsPractice) != 0)
            {
                if (practice.Problem() is { } problem) throw new ReplayFormatException($"The replay's practice start has {problem}.");
                practiceFrom = practice;
            }
            else if (!head[56..68].SequenceEqual(stackalloc byte[12]))
                throw new ReplayFormatException("The replay has a practice start but its flag says it is not a practice run.");
        }

        int nameLength = head[headerBytes - 1];
        if (nameLength == 0 || nameLength > MaxSceneNameBytes)
            throw new ReplayFormatException($"The replay's scene name is {nameLength} bytes long; it must be 1 to {MaxSceneNameBytes}.");
        Span<byte> rest = stackalloc byte[MaxSceneNameBytes + 4];
        rest = rest[..(nameLength + 4)];
        if (Fill(stream, rest) < rest.Length) throw new ReplayFormatException("The replay ends early: its header is cut off.");
        string name;
        try { name = StrictUtf8.GetString(rest[..nameLength]); }
        catch (DecoderFallbackException) { throw new ReplayFormatException("The replay's scene name is not valid UTF-8 text."); }
        if (NameProblem(name) is { } nameProblem) throw new ReplayFormatException($"The replay's scene name {nameProblem}.");
        ulong checksum = Fnv(Fnv(FnvOffset, head), rest);

        uint count = BinaryPrimitives.ReadUInt32LittleEndian(rest[nameLength..]);
        if (count > MaxFrames)
            throw new ReplayFormatException($"The replay claims {count} frames; a recording holds at most {MaxFrames} (30 minutes at 60 frames a second).");
        if (stream.CanSeek)
        {
            long left = Math.Max(0L, stream.Length - stream.Position - (checkedFile ? ChecksumBytes : 0));
            if (left < (long)count * FrameBytes)
                throw new ReplayFormatException($"The replay claims {count} frames but holds only {left / FrameBytes}.");
        }

        // Unseekable streams grow the list as frames actually arrive.
        int capacity = stream.CanSeek ? (int)count : (int)Math.Min(count, FramesPerChunk);
        var data = new ReplayData(name, random, (FrameTimeMode)mode, bike, tilt, (flags & HasCourseHash) != 0 ? hash : null, capacity,
            startTime, startFixedTime, practiceFrom);
        var buffer = new byte[Math.Min((int)count, FramesPerChunk) * FrameBytes];
        for (int start = 0; start < count; start += FramesPerChunk)
        {
            int n = Math.Min(FramesPerChunk, (int)count - start);
            int got = Fill(stream, buffer.AsSpan(0, n * FrameBytes));
            if (got < n * FrameBytes)
                throw new ReplayFormatException($"The replay ends early: it claims {count} frames but holds only {start + got / FrameBytes}.");
            for (int i = 0; i < n; i++)
            {
                var frame = ReadFrame(buffer.AsSpan(i * FrameBytes, FrameBytes));
                if (FrameProblem(frame) is { } problem) throw new ReplayFormatException($"Frame {start + i + 1} of the replay has {problem}.");
                data._frames.Add(frame);
            }
            checksum = Fnv(checksum, buffer.AsSpan(0, n * FrameBytes));
        }
        if (checkedFile)
        {
            Span<byte> tail = stackalloc byte[ChecksumBytes];
            if (Fill(stream, tail) < ChecksumBytes) throw new ReplayFormatException("The replay ends early: its checksum is cut off.");
            if (BinaryPrimitives.ReadUInt64LittleEndian(tail) != checksum)
                throw new ReplayFormatException("The replay is damaged: its checksum does not match what it holds.");
        }
        return data;
    }

    private static void WriteFrame(Span<byte> into, in ReplayFrame frame)
    {
        BinaryPrimitives.WriteSingleLittleEndian(into, frame.DeltaTime);
        BinaryPrimitives.WriteSingleLittleEndian(into[4..], frame.Horizontal);
        BinaryPrimitives.WriteSingleLittleEndian(into[8..], frame.Vertical);
        BinaryPrimitives.WriteSingleLittleEndian(into[12..], frame.AccelerationX);
        into[16] = (byte)frame.Keys;
    }

    private static ReplayFrame ReadFrame(ReadOnlySpan<byte> from) => new(
        BinaryPrimitives.ReadSingleLittleEndian(from),
        BinaryPrimitives.ReadSingleLittleEndian(from[4..]),
        BinaryPrimitives.ReadSingleLittleEndian(from[8..]),
        BinaryPrimitives.ReadSingleLittleEndian(from[12..]),
        (ReplayKeys)from[16]);

    /// <summary>What makes a frame unfit for a recording, or null.</summary>
    private static string? FrameProblem(in ReplayFrame f)
    {
        // Written so that NaN fails the range test too.
        if (!(f.DeltaTime >= 0f && f.DeltaTime <= MaxDeltaTime))
            return $"a delta time of {f.DeltaTime:R} s; it must be from 0 to {MaxDeltaTime:R} s";
        if (!float.IsFinite(f.Horizontal)) return $"a Horizontal axis of {f.Horizontal:R}; it must be a finite number";
        if (!float.IsFinite(f.Vertical)) return $"a Vertical axis of {f.Vertical:R}; it must be a finite number";
        if (!float.IsFinite(f.AccelerationX)) return $"an accelerometer x of {f.AccelerationX:R}; it must be a finite number";
        if (((byte)f.Keys & ReplayKeyMap.Unused) != 0) return $"unknown key bits 0x{(byte)f.Keys:x2}";
        return null;
    }

    /// <summary>What makes a start clock unfit for a recording, or null.</summary>
    private static string? ClockProblem(double time, double fixedTime)
    {
        // Written so that NaN fails the range tests too.
        if (!(time >= 0 && time <= MaxStartTime)) return $"time {time:R} s is not from 0 to {MaxStartTime:R} s";
        if (!(fixedTime >= 0 && fixedTime <= MaxStartTime)) return $"physics time {fixedTime:R} s is not from 0 to {MaxStartTime:R} s";
        return null;
    }

    private static string? NameProblem(string name)
    {
        if (name.Length == 0) return "is empty";
        if (StrictUtf8.GetByteCount(name) > MaxSceneNameBytes) return $"is longer than {MaxSceneNameBytes} bytes";
        foreach (char c in name) if (char.IsControl(c)) return "holds control characters";
        return null;
    }

    /// <summary>Reads until the span is full or the stream ends; returns the bytes read.</summary>
    private static int Fill(Stream stream, Span<byte> into)
    {
        int total = 0;
        while (total < into.Length)
        {
            int n = stream.Read(into[total..]);
            if (n == 0) break;
            total += n;
        }
        return total;
    }
}
