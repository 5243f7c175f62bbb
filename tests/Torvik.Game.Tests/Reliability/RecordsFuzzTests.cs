using System.Text;
using Torvik.Game.Records;

namespace Torvik.Game.Tests.Reliability;

/// <summary>
/// A good records.json and a good recording cut short at every length and with seeded bytes
/// overwritten (and records.json with escapes put into its names and strings): the readers never throw anything but their own refusal, and what they accept holds
/// only positive finite best times and frames a recording may have.
/// </summary>
public class RecordsFuzzTests
{
    private static readonly byte[] Alphabet = Encoding.Latin1.GetBytes(" 0123456789-.,:{}[]\"eEGoldNn");

    [Fact]
    public void ARecordsFileIsReadOrRefusedNeverThrown()
    {
        var records = new Dictionary<string, CourseRecord>
        {
            ["1"] = new(41.25f, Medal.Gold, new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc)),
            ["12"] = new(95.5f, Medal.Bronze),
            ["Free"] = new(3.75f, Medal.None),
        };
        byte[] good = RecordsFile.Serialize(records);
        int refused = 0;
        foreach (byte[] bytes in Mutants(good, seed: 31).Concat(JsonEscapes.Mutants(good, seed: 41)))
        {
            var into = new Dictionary<string, CourseRecord>();
            if (!RecordsFile.TryParse(bytes, into, out string? problem))
            {
                Assert.False(string.IsNullOrEmpty(problem));
                refused++;
                continue;
            }
            Assert.All(into.Values, r => Assert.True(float.IsFinite(r.Time) && r.Time > 0f && Enum.IsDefined(r.Medal), r.ToString()));
        }
        Assert.True(refused > good.Length / 2);
    }

    [Fact]
    public void ARecordingIsReadOrRefusedNeverThrown()
    {
        var data = new ReplayData("12", new UInt128(7, 11), FrameTimeMode.Fixed, bikeNumber: 3, tilt: 1, courseHash: 0xABCDEFUL);
        for (int i = 0; i < 40; i++) data.Add(new ReplayFrame(1f / 60f, i * 0.05f - 1f, 1f, 0.25f, i % 2 == 0 ? ReplayKeys.WHeld : ReplayKeys.SpaceDown));
        byte[] good = data.ToArray();
        int refused = 0;
        foreach (byte[] bytes in Mutants(good, seed: 37))
        {
            ReplayData read;
            try
            {
                read = ReplayData.Read(new MemoryStream(bytes, writable: false));
            }
            catch (ReplayFormatException)
            {
                refused++;
                continue;
            }
            Assert.All(read.Frames, f => Assert.True(f.DeltaTime is >= 0f and <= ReplayData.MaxDeltaTime && float.IsFinite(f.Horizontal + f.Vertical + f.AccelerationX)));
        }
        Assert.True(refused > good.Length / 2);
    }

    /// <summary>The file cut at every length, then 600 copies with one to three bytes overwritten (some with bytes above 0x7F).</summary>
    private static IEnumerable<byte[]> Mutants(byte[] good, int seed)
    {
        for (int n = 0; n < good.Length; n++) yield return good[..n];
        var random = new Random(seed);
        for (int i = 0; i < 600; i++)
        {
            byte[] bytes = (byte[])good.Clone();
            for (int k = 1 + random.Next(3); k > 0; k--)
                bytes[random.Next(bytes.Length)] = random.Next(4) == 0 ? (byte)random.Next(0x80, 0x100) : Alphabet[random.Next(Alphabet.Length)];
            yield return bytes;
        }
    }
}
