using System.Buffers.Binary;
using Torvik.Game.Records;

namespace Torvik.Game.Tests.Records;

public class ReplayFormatTests
{
    // Layout of Sample(): scene name "t" (one byte), so the frame count sits at 42 and frames start at 46, 17 bytes each.
    private const int CountAt = 42;
    private const int FramesAt = 46;

    private static ReplayData Sample()
    {
        var data = new ReplayData("t", new UInt128(0xFEED_0000_0000_0001UL, 0x0123_4567_89AB_CDEFUL), FrameTimeMode.Fixed, bikeNumber: 3, tilt: 1);
        data.Add(new ReplayFrame(1f / 60f, -0f, 1f, float.Epsilon, ReplayKeys.WDown | ReplayKeys.WHeld));
        data.Add(new ReplayFrame(0f, 0.123456789f, -1f, -0.3f, ReplayKeys.WHeld | ReplayKeys.SpaceDown | ReplayKeys.SpaceUp));
        data.Add(new ReplayFrame(1f, 1e-30f, -1e30f, 0.5f, ReplayKeys.WUp));
        return data;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWrittenReplayReadsBackTheSame(bool withCourseHash)
    {
        var sample = Sample();
        var original = new ReplayData("Free", sample.RandomState, FrameTimeMode.Variable, 4, 0,
            withCourseHash ? ReplayData.HashOf("{\"title\":\"x\"}"u8) : null);
        foreach (var f in sample.Frames) original.Add(f);
        byte[] bytes = original.ToArray();

        var read = ReplayData.Read(new MemoryStream(bytes));

        Assert.Equal(("Free", sample.RandomState, FrameTimeMode.Variable, 4, 0, original.CourseHash),
            (read.SceneName, read.RandomState, read.FrameTimeMode, read.BikeNumber, read.Tilt, read.CourseHash));
        Assert.Equal(original.Frames, read.Frames);
        Assert.Equal(bytes, read.ToArray());
    }

    [Theory]
    [InlineData("bad magic", "not a Torvik replay")]
    [InlineData("empty", "not a Torvik replay")]
    [InlineData("unknown version", "version 2 is not supported; this game reads version 1")]
    [InlineData("unknown frame time mode", "unknown frame time mode 5")]
    [InlineData("unknown flags", "unknown header flags 0x80")]
    [InlineData("hash without its flag", "course hash but its flag says there is none")]
    [InlineData("zero random state", "random state is all zero")]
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
    [InlineData("infinite axis", "Frame 3 of the replay has a Vertical axis of")]
    [InlineData("NaN accelerometer", "Frame 1 of the replay has an accelerometer x of NaN")]
    [InlineData("unused key bits", "Frame 3 of the replay has unknown key bits 0x42")]
    public void AMalformedReplayIsRefusedWithItsReason(string damage, string message)
    {
        byte[] bytes = Sample().ToArray();
        Span<byte> b = bytes;
        switch (damage)
        {
            case "bad magic": b[0] = (byte)'X'; break;
            case "empty": bytes = []; break;
            case "unknown version": BinaryPrimitives.WriteUInt16LittleEndian(b[4..], 2); break;
            case "unknown frame time mode": b[6] = 5; break;
            case "unknown flags": b[7] = 0x80; break;
            case "hash without its flag": b[32] = 1; break;
            case "zero random state": b[8..24].Clear(); break;
            case "empty scene name": b[40] = 0; break;
            case "scene name not UTF-8": b[41] = 0xFF; break;
            case "header cut off": bytes = bytes[..20]; break;
            case "frames cut off" or "frames cut off, unseekable": bytes = bytes[..^5]; break;
            case "a gigabyte-sized claim": BinaryPrimitives.WriteUInt32LittleEndian(b[CountAt..], 1u << 31); break;
            case "the longest claim on a short file": BinaryPrimitives.WriteUInt32LittleEndian(b[CountAt..], ReplayData.MaxFrames); break;
            case "NaN delta time": SetFloat(b, 1, 0, float.NaN); break;
            case "negative delta time": SetFloat(b, 1, 0, -0.01f); break;
            case "absurd delta time": SetFloat(b, 1, 0, 5f); break;
            case "infinite axis": SetFloat(b, 2, 8, float.PositiveInfinity); break;
            case "NaN accelerometer": SetFloat(b, 0, 12, float.NaN); break;
            case "unused key bits": b[FramesAt + 2 * ReplayData.FrameBytes + 16] |= 0x40; break;
            default: throw new ArgumentException(damage);
        }
        Stream stream = damage.EndsWith("unseekable", StringComparison.Ordinal) ? new OneWayStream(bytes) : new MemoryStream(bytes);

        var e = Assert.Throws<ReplayFormatException>(() => ReplayData.Read(stream));

        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData(1u << 31)]
    [InlineData((uint)ReplayData.MaxFrames)]
    public void AHugeFrameCountIsRefusedBeforeAnythingIsAllocatedForIt(uint claim)
    {
        byte[] bytes = Sample().ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(CountAt), claim);
        Assert.Throws<ReplayFormatException>(() => ReplayData.Read(new MemoryStream(bytes))); // warm up

        var stream = new MemoryStream(bytes);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<ReplayFormatException>(() => ReplayData.Read(stream));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 64 * 1024, $"refusing the claim allocated {allocated} bytes");
    }

    [Fact]
    public void AFrameAFileCouldNotHoldIsRefusedWhenAdded()
    {
        var data = Sample();
        Assert.Throws<ArgumentException>(() => data.Add(new ReplayFrame(2f, 0f, 0f, 0f, ReplayKeys.None)));
        Assert.Throws<ArgumentException>(() => data.Add(new ReplayFrame(0.1f, float.NaN, 0f, 0f, ReplayKeys.None)));
        Assert.Equal(3, data.FrameCount);
    }

    private static void SetFloat(Span<byte> bytes, int frame, int field, float value) =>
        BinaryPrimitives.WriteSingleLittleEndian(bytes[(FramesAt + frame * ReplayData.FrameBytes + field)..], value);
}
