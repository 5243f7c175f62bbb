using System.Buffers.Binary;
using System.IO.Compression;

namespace Torvik.Desktop.Window;

/// <summary>
/// Writes a picture as a PNG file quickly: 8-bit RGB, rows unfiltered, compressed at the fastest
/// level, in bands of rows compressed side by side on the thread pool (each band ends on a byte
/// boundary with an empty stored block, as a flush leaves it, so the bands join into one deflate
/// stream; each band starts without the previous band's history). A screenshot (F12,
/// --screenshot) then costs the frame a few milliseconds instead of the tenth of a second
/// raylib's thorough compression takes.
/// </summary>
internal static class PngFile
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    // The chunk types, as their four ASCII letters: header, picture data, end.
    private static readonly byte[] Header = [0x49, 0x48, 0x44, 0x52], Data = [0x49, 0x44, 0x41, 0x54], End = [0x49, 0x45, 0x4E, 0x44];

    /// <summary>Fewest rows a band holds: smaller pictures are one band.</summary>
    internal const int BandRows = 64;

    private const uint AdlerBase = 65521;

    /// <summary>Writes <paramref name="rgba"/> (width × height pixels of four bytes, top row first) as RGB.</summary>
    public static unsafe void Write(string path, ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < (long)width * height * 4) throw new ArgumentException("The picture's size and its pixels do not agree.");
        int stride = 1 + width * 3;
        int bands = Math.Clamp(Math.Min(Environment.ProcessorCount, height / BandRows), 1, 16);
        var packed = new byte[bands][];
        var sums = new uint[bands];
        int rowsPerBand = (height + bands - 1) / bands;
        fixed (byte* pixels = rgba)
        {
            nint start = (nint)pixels;
            void Band(int b)
            {
                int from = b * rowsPerBand, to = Math.Min(height, from + rowsPerBand);
                // The band's rows as PNG stores them: filter byte 0 (none), then the RGB of each pixel.
                var raw = new byte[(to - from) * stride];
                var src = new ReadOnlySpan<byte>((byte*)start + (long)from * width * 4, (to - from) * width * 4);
                for (int y = 0; y < to - from; y++)
                {
                    var line = src.Slice(y * width * 4, width * 4);
                    var row = raw.AsSpan(y * stride, stride);
                    row[0] = 0;
                    for (int x = 0, o = 1; x < width; x++, o += 3)
                    {
                        row[o] = line[x * 4];
                        row[o + 1] = line[x * 4 + 1];
                        row[o + 2] = line[x * 4 + 2];
                    }
                }
                sums[b] = Adler(1, raw);
                packed[b] = Deflate(raw);
            }
            // Plain tasks, not Parallel.For, whose first use costs a screenshot several milliseconds more.
            var others = new Task[bands - 1];
            for (int b = 1; b < bands; b++)
            {
                int band = b;
                others[b - 1] = Task.Run(() => Band(band));
            }
            Band(0);
            Task.WaitAll(others);
        }

        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
        file.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;   // bits per channel
        header[9] = 2;   // RGB
        header[10] = 0;  // deflate
        header[11] = 0;  // adaptive filtering (every row: none)
        header[12] = 0;  // not interlaced
        Chunk(file, Header, header);

        // The zlib stream: its header (deflate, fastest), the bands, an empty last block, the Adler-32 of all rows.
        uint adler = sums[0];
        for (int b = 1; b < bands; b++)
        {
            int from = b * rowsPerBand, to = Math.Min(height, from + rowsPerBand);
            adler = AdlerJoin(adler, sums[b], (long)(to - from) * stride);
        }
        int length = 2 + packed.Sum(p => p.Length) + 2 + 4;
        var data = new byte[length];
        data[0] = 0x78;
        data[1] = 0x01;
        int at = 2;
        foreach (var p in packed)
        {
            p.CopyTo(data, at);
            at += p.Length;
        }
        data[at++] = 0x03; // final block, fixed codes, at once its end code
        data[at++] = 0x00;
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(at), adler);
        Chunk(file, Data, data);
        Chunk(file, End, []);
    }

    /// <summary>Raw deflate of one band, ended by a flush (byte-aligned, not the last block).</summary>
    private static byte[] Deflate(ReadOnlySpan<byte> part)
    {
        var output = new MemoryStream(part.Length / 2 + 64);
        var z = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true);
        z.Write(part);
        z.Flush();
        var bytes = output.ToArray();
        // Closing would add a last block; the joined stream gets its own at the end.
        z.Dispose();
        return bytes;
    }

    private static uint Adler(uint adler, ReadOnlySpan<byte> data)
    {
        uint a = adler & 0xFFFF, b = adler >> 16;
        while (data.Length > 0)
        {
            int n = Math.Min(data.Length, 5552); // the most bytes before the sums can overflow
            foreach (byte x in data[..n])
            {
                a += x;
                b += a;
            }
            a %= AdlerBase;
            b %= AdlerBase;
            data = data[n..];
        }
        return (b << 16) | a;
    }

    /// <summary>The Adler-32 of two runs of bytes one after the other, from the sums of each and the second's length.</summary>
    private static uint AdlerJoin(uint first, uint second, long secondLength)
    {
        uint rem = (uint)(secondLength % AdlerBase);
        uint a1 = first & 0xFFFF;
        uint b = (uint)((ulong)rem * a1 % AdlerBase);
        uint a = a1 + (second & 0xFFFF) + AdlerBase - 1;
        b += (first >> 16) + (second >> 16) + AdlerBase - rem;
        if (a >= AdlerBase) a -= AdlerBase;
        if (a >= AdlerBase) a -= AdlerBase;
        if (b >= 2 * AdlerBase) b -= 2 * AdlerBase;
        if (b >= AdlerBase) b -= AdlerBase;
        return (b << 16) | a;
    }

    private static void Chunk(Stream s, byte[] type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        type.CopyTo(head[4..]);
        s.Write(head);
        s.Write(data);
        uint crc = Crc(Crc(0xFFFFFFFFu, head[4..]), data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
