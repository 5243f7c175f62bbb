/*
 * Checks the replay file format from both sides: what ReplayData writes must read back the same,
 * and a damaged file must be refused with a message naming its fault. Nearly every test starts
 * from the bytes of Sample(), changes or cuts them at fixed offsets, and passes them to
 * ReplayData.Read. The offsets hold only while the header layout and the one-byte scene name of
 * Sample() stay as they are, so a change to either must be carried into the constants and the
 * literal indexes. Older versions are built by cutting down current bytes.
 */
using System.Buffers.Binary;
using Torvik.Game.Records;

namespace Torvik.Game.Tests.Records;

public class ReplayFormatTests
{
    // Layout of Sample(): scene name "t" (one byte), so the frame count sits at 70 and frames start at 74, 17 bytes each.
    private const int NameLengthAt = 68;
    private const int CountAt = 70;
    /// <summary>
    /// The count fills bytes 70 to 73. Three frames of 17 bytes then end at 125, and the eight-byte
    /// checksum brings Sample() to 133 bytes; the cuts from the end below rely on this.
    /// </summary>
    private const int FramesAt = 74;

    /// <summary>
    /// Builds a new recording on each call, so a test can change its copy freely. The frames sit on
    /// the edges of what is allowed: delta times of 0 and MaxDeltaTime, a negative zero, the
    /// smallest float above zero and very large and small axes. The last frame holds only WUp,
    /// which the unused key bits case depends on.
    /// </summary>
    private static ReplayData Sample()
    {
        var data = new ReplayData("t", new UInt128(0xFEED_0000_0000_0001UL, 0x0123_4567_89AB_CDEFUL), FrameTimeMode.Fixed, bikeNumber: 3, tilt: 1);
        data.Add(new ReplayFrame(1f / 60f, -0f, 1f, float.Epsilon, ReplayKeys.WDown | ReplayKeys.WHeld));
        data.Add(new ReplayFrame(0f, 0.123456789f, -1f, -0.3f, ReplayKeys.WHeld | ReplayKeys.SpaceDown | ReplayKeys.SpaceUp));
        data.Add(new ReplayFrame(ReplayData.MaxDeltaTime, 1e-30f, -1e30f, 0.5f, ReplayKeys.WUp));
        return data;
    }

    /// <summary>
    /// Covers the optional header fields that Sample() leaves out: course hash, start times and
    /// practice start. The three rows give hash only, neither, and both.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void AWrittenReplayReadsBackTheSame(bool withCourseHash, bool practice)
    {
        var sample = Sample();
        CheckpointStart? from = practice ? new CheckpointStart(2, 3, 27.316666f) : null;
        // The start time needs double precision: 83.15000000000036 would lose its last digits if
        // it passed through a float.
        var original = new ReplayData("Free", sample.RandomState, FrameTimeMode.Variable, 4, 0,
            withCourseHash ? ReplayData.HashOf("{\"title\":\"x\"}"u8) : null, startTime: 83.15000000000036, startFixedTime: 83.14, practiceFrom: from);
        foreach (var f in sample.Frames) original.Add(f);
        byte[] bytes = original.ToArray();

        var read = ReplayData.Read(new MemoryStream(bytes));

        Assert.Equal(("Free", sample.RandomState, FrameTimeMode.Variable, 4, 0, original.CourseHash),
            (read.SceneName, read.RandomState, read.FrameTimeMode, read.BikeNumber, read.Tilt, read.CourseHash));
        Assert.Equal((83.15000000000036, 83.14, from), (read.StartTime, read.StartFixedTime, read.PracticeFrom));
        Assert.Equal(original.Frames, read.Frames);
        // Writing the read data again must give the same bytes. This also tells -0f from 0f, which
        // compare as equal floats.
        Assert.Equal(bytes, read.ToArray());
    }

    /// <summary>
    /// Version 2 has the same layout without the trailing checksum, so dropping the last eight
    /// bytes and setting the version at offset 4 is enough to make one.
    /// </summary>
    [Fact]
    public void ASecondVersionFileWithoutAChecksumStillReads()
    {
        byte[] v2 = Sample().ToArray()[..^8];
        BinaryPrimitives.WriteUInt16LittleEndian(v2.AsSpan(4), 2);

        var read = ReplayData.Read(new MemoryStream(v2));

        Assert.Equal(Sample().Frames, read.Frames);
        Assert.Equal(("t", 3, 1), (read.SceneName, read.BikeNumber, read.Tilt));
    }

    /// <summary>
    /// Version 1 has no start times and no practice start, so the reader must fill in zero, zero
    /// and null.
    /// </summary>
    [Fact]
    public void AFirstVersionFileReadsAsARunThatBeganAtGameTimeZero()
    {
        var v3 = Sample().ToArray();
        // Version 1: the same fields up to the course hash, then the scene name and the frames, no checksum.
        var v1 = new List<byte>(v3[..40]);
        // The span points into the list's present storage, so it is used at once, before AddRange
        // can make the list move to a larger array.
        BinaryPrimitives.WriteUInt16LittleEndian(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(v1)[4..], 1);
        // Skips bytes 40 to 67, which hold the start times and practice fields, and leaves off the
        // checksum.
        v1.AddRange(v3[NameLengthAt..^8]);

        var read = ReplayData.Read(new MemoryStream(v1.ToArray()));

        Assert.Equal(("t", 3, 1, 0.0, 0.0, (CheckpointStart?)null), (read.SceneName, read.BikeNumber, read.Tilt, read.StartTime, read.StartFixedTime, read.PracticeFrom));
        Assert.Equal(Sample().Frames, read.Frames);
    }

    /// <summary>
    /// Each row names one kind of damage and a part of the message it must give. Damage to the
    /// header or a frame also spoils the checksum, yet these rows expect the specific reason, so
    /// the reader has to report those checks ahead of the checksum mismatch. Names ending in
    /// "unseekable" also choose the kind of stream.
    /// </summary>
    [Theory]
    [InlineData("bad magic", "not a Torvik replay")]
    [InlineData("empty", "not a Torvik replay")]
    [InlineData("unknown version", "version 4 is not supported; this game reads versions 1 to 3")]
    [InlineData("unknown frame time mode", "unknown frame time mode 5")]
    [InlineData("unknown flags", "unknown header flags 0x80")]
    [InlineData("hash without its flag", "course hash but its flag says there is none")]
    [InlineData("zero random state", "random state is all zero")]
    [InlineData("negative start time", "start time -1 s is not from 0")]
    [InlineData("start physics time not a number", "start physics time NaN s is not from 0")]
    [InlineData("practice fields without their flag", "practice start but its flag says it is not a practice run")]
    [InlineData("practice from gate 0", "practice start has gate 0; gates count from 1")]
    [InlineData("empty scene name", "scene name is 0 bytes long")]
    [InlineData("scene name not UTF-8", "scene name is not valid UTF-8")]
    [InlineData("header cut off", "ends early: its header is cut off")]
    [InlineData("frames cut off", "claims 3 frames but holds only 2")]
    [InlineData("frames cut off, unseekable", "ends early: it claims 3 frames but holds only 2")]
    [InlineData("a gigabyte-sized claim", "claims 2147483648 frames; a recording holds at most 108000")]
    [InlineData("the longest claim on a short file", "claims 108000 frames but holds only 3")]
    [InlineData("NaN delta time", "Frame 2 of the replay has a delta time of NaN s")]
    [InlineData("negative delta time", "Frame 2 of the replay has a delta time of -0.01 s")]
    [InlineData("absurd delta time", "Frame 2 of the replay has a delta time of 5 s")]
    [InlineData("a frame longer than the world's cap", "Frame 2 of the replay has a delta time of 0.34 s; it must be from 0 to 0.33333334 s")]
    [InlineData("a plausible frame changed", "damaged: its checksum does not match")]
    [InlineData("a key changed", "damaged: its checksum does not match")]
    [InlineData("checksum changed", "damaged: its checksum does not match")]
    [InlineData("checksum cut off, unseekable", "ends early: its checksum is cut off")]
    [InlineData("infinite axis", "Frame 3 of the replay has a Vertical axis of")]
    [InlineData("NaN accelerometer", "Frame 1 of the replay has an accelerometer x of NaN")]
    [InlineData("unused key bits", "Frame 3 of the replay has unknown key bits 0x42")]
    public void AMalformedReplayIsRefusedWithItsReason(string damage, string message)
    {
        byte[] bytes = Sample().ToArray();
        // Shares memory with the array, so writes through it change the file in place. Cases that
        // shorten the file assign a new array to bytes instead.
        Span<byte> b = bytes;
        switch (damage)
        {
            case "bad magic": b[0] = (byte)'X'; break;
            case "empty": bytes = []; break;
            case "unknown version": BinaryPrimitives.WriteUInt16LittleEndian(b[4..], 4); break;
            case "unknown frame time mode": b[6] = 5; break;
            case "unknown flags": b[7] = 0x80; break;
            case "hash without its flag": b[32] = 1; break;
            case "zero random state": b[8..24].Clear(); break;
            case "negative start time": BinaryPrimitives.WriteDoubleLittleEndian(b[40..], -1); break;
            case "start physics time not a number": BinaryPrimitives.WriteDoubleLittleEndian(b[48..], double.NaN); break;
            case "practice fields without their flag": b[60] = 1; break;
            // Sets the practice flag and one practice field but leaves the gate number at zero, so
            // the gate check is the one that must fail.
            case "practice from gate 0": b[7] |= 2; BinaryPrimitives.WriteInt32LittleEndian(b[60..], 1); break;
            case "empty scene name": b[NameLengthAt] = 0; break;
            case "scene name not UTF-8": b[NameLengthAt + 1] = 0xFF; break;
            case "header cut off": bytes = bytes[..20]; break;
            // Removes the checksum and five bytes of the last frame. That leaves 46 bytes after
            // the header, which is two whole frames and 12 bytes over, hence "holds only 2".
            case "frames cut off" or "frames cut off, unseekable": bytes = bytes[..^13]; break;
            case "a gigabyte-sized claim": BinaryPrimitives.WriteUInt32LittleEndian(b[CountAt..], 1u << 31); break;
            case "the longest claim on a short file": BinaryPrimitives.WriteUInt32LittleEndian(b[CountAt..], ReplayData.MaxFrames); break;
            case "NaN delta time": SetFloat(b, 1, 0, float.NaN); break;
            case "negative delta time": SetFloat(b, 1, 0, -0.01f); break;
            case "absurd delta time": SetFloat(b, 1, 0, 5f); break;
            case "a frame longer than the world's cap": SetFloat(b, 1, 0, 0.34f); break;
            // 0.5 is a valid axis value, so no check on the frame itself can object and only the
            // checksum shows the change. The next case does the same with a valid key combination.
            case "a plausible frame changed": SetFloat(b, 1, 4, 0.5f); break;
            case "a key changed": b[FramesAt + 16] = (byte)ReplayKeys.WHeld; break;
            case "checksum changed": b[^3] ^= 0x10; break;
            case "checksum cut off, unseekable": bytes = bytes[..^3]; break;
            case "infinite axis": SetFloat(b, 2, 8, float.PositiveInfinity); break;
            case "NaN accelerometer": SetFloat(b, 0, 12, float.NaN); break;
            // The third frame already has WUp set, so adding 0x40 gives the 0x42 quoted in the
            // message.
            case "unused key bits": b[FramesAt + 2 * ReplayData.FrameBytes + 16] |= 0x40; break;
            default: throw new ArgumentException(damage);
        }
        // A seekable stream can tell its length up front, while a one-way stream shows that it is
        // short only as it is read. The expected messages for cut-off frames differ accordingly.
        Stream stream = damage.EndsWith("unseekable", StringComparison.Ordinal) ? new OneWayStream(bytes) : new MemoryStream(bytes);

        var e = Assert.Throws<ReplayFormatException>(() => ReplayData.Read(stream));

        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// The first claim is above MaxFrames. The second is the largest permitted, so only the
    /// shortness of the file can refuse it; 108000 frames of 17 bytes would need about 1.8 MB, far
    /// over the 64 KB limit below.
    /// </summary>
    [Theory]
    [InlineData(1u << 31)]
    [InlineData((uint)ReplayData.MaxFrames)]
    public void AHugeFrameCountIsRefusedBeforeAnythingIsAllocatedForIt(uint claim)
    {
        byte[] bytes = Sample().ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(CountAt), claim);
        Assert.Throws<ReplayFormatException>(() => ReplayData.Read(new MemoryStream(bytes))); // warm up

        // Created before the first reading of the counter so that the stream is not counted. The
        // exception and its message are counted, which is why the limit is above zero.
        var stream = new MemoryStream(bytes);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<ReplayFormatException>(() => ReplayData.Read(stream));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 64 * 1024, $"refusing the claim allocated {allocated} bytes");
    }

    /// <summary>
    /// Add applies limits like those of the reader, so a recording cannot collect a frame that its
    /// own file would be refused for. The final count shows that a rejected frame is not kept.
    /// </summary>
    [Fact]
    public void AFrameAFileCouldNotHoldIsRefusedWhenAdded()
    {
        var data = Sample();
        Assert.Throws<ArgumentException>(() => data.Add(new ReplayFrame(2f, 0f, 0f, 0f, ReplayKeys.None)));
        Assert.Throws<ArgumentException>(() => data.Add(new ReplayFrame(0.1f, float.NaN, 0f, 0f, ReplayKeys.None)));
        Assert.Equal(3, data.FrameCount);
    }

    /// <summary>
    /// Frame counts from 0, while the error messages count from 1. Field is a byte offset within
    /// the frame: 0 for delta time, 4 for Horizontal, 8 for Vertical, 12 for accelerometer x. For
    /// example, frame 1 and field 4 write at 74 + 17 + 4 = 95.
    /// </summary>
    private static void SetFloat(Span<byte> bytes, int frame, int field, float value) =>
        BinaryPrimitives.WriteSingleLittleEndian(bytes[(FramesAt + frame * ReplayData.FrameBytes + field)..], value);
}
