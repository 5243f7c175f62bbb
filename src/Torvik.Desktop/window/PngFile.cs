using System.Buffers.Binary;
using System.IO.Compression;

namespace Torvik.Desktop.Window;

/// <summary>
/// Writes a picture as a PNG file quickly: 8-bit RGB, rows unfiltered, compressed at the fastest
/// level. A screenshot (F12, --screenshot) then costs the frame a few milliseconds instead of the
/// tenth of a second raylib's thorough compression takes.
/// </summary>
internal static class PngFile
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = MakeCrcTable();

    // The chunk types, as their four ASCII letters: header, picture data, end.
    private static readonly byte[] Header = [0x49, 0x48, 0x44, 0x52], Data = [0x49, 0x44, 0x41, 0x54], End = [0x49, 0x45, 0x4E, 0x44];

    /// <summary>Writes <paramref name="rgba"/> (width × height pixels of four bytes, top row first) as RGB.</summary>
    public static void Write(string path, ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("The picture's size and its pixels do not agree.");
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

        var packed = new MemoryStream(width * height * 3 / 2);
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + width * 3];
            for (int y = 0; y < height; y++)
            {
                var src = rgba.Slice(y * width * 4, width * 4);
                row[0] = 0;
                for (int x = 0, o = 1; x < width; x++, o += 3)
                {
                    row[o] = src[x * 4];
                    row[o + 1] = src[x * 4 + 1];
                    row[o + 2] = src[x * 4 + 2];
                }
                z.Write(row);
            }
        }
        Chunk(file, Data, packed.GetBuffer().AsSpan(0, (int)packed.Length));
        Chunk(file, End, []);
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
