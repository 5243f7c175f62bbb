/*
 * Finds where named functions sit in a library file, including ones it does not export, so a
 * caller can add the load address and call them. Read takes the whole file into memory, checks the
 * ELF header, then walks the section headers to each symbol table and resolves its entries' names
 * through the string table that section links to. U16, U32 and U64 decode the fields at their
 * fixed byte positions. No state outlives a call.
 */
using System.Buffers.Binary;
using System.Text;

namespace Torvik.Desktop.Input;

/// <summary>Reads the addresses of named functions from the symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;     // SHT_SYMTAB
    private const int FunctionType = 2;    // STT_FUNC
    private const int SymbolSize = 24;     // Elf64_Sym

    /// <summary>Each name's value (its offset in the library); a name not found throws.</summary>
    public static Dictionary<string, ulong> Read(string path, IReadOnlyCollection<string> names)
    {
        var file = File.ReadAllBytes(path);
        var span = file.AsSpan();
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F')
            throw new InvalidDataException($"{path} is not an ELF file");
        if (span[4] != 2 || span[5] != 1) throw new InvalidDataException($"{path} is not 64-bit little-endian");
        long sectionTable = (long)U64(span, 0x28);
        // The entry size is the stride between headers and may exceed 64; a smaller one is refused
        // because the fields read below must fit in each slice.
        int sectionSize = U16(span, 0x3A), sectionCount = U16(span, 0x3C);
        if (sectionSize < 64 || sectionTable <= 0 || sectionTable + (long)sectionSize * sectionCount > span.Length)
            throw new InvalidDataException($"{path} has no readable section table");

        // A set, so a name asked for twice counts once when the loop compares counts to stop
        // early.
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int i = 0; i < sectionCount && found.Count < wanted.Count; i++)
        {
            var header = span.Slice((int)(sectionTable + (long)i * sectionSize), sectionSize);
            if (U32(header, 4) != SymbolTable) continue;
            long offset = (long)U64(header, 0x18), size = (long)U64(header, 0x20);
            // Index of the section holding this table's names.
            int link = (int)U32(header, 0x28);
            if (link >= sectionCount || offset + size > span.Length) continue;
            var stringsHeader = span.Slice((int)(sectionTable + (long)link * sectionSize), sectionSize);
            long strings = (long)U64(stringsHeader, 0x18), stringsSize = (long)U64(stringsHeader, 0x20);
            if (strings + stringsSize > span.Length) continue;
            var table = span.Slice((int)strings, (int)stringsSize);
            // A partial last entry is left out: a size of 50 gives entries at 0 and 24.
            for (long at = offset; at + SymbolSize <= offset + size; at += SymbolSize)
            {
                var sym = span.Slice((int)at, SymbolSize);
                // The low four bits are the type; the high four, the binding, are ignored, so
                // local functions match too.
                if ((sym[4] & 0xF) != FunctionType) continue;
                int nameAt = (int)U32(sym, 0);
                if (nameAt <= 0 || nameAt >= table.Length) continue;
                int end = table[nameAt..].IndexOf((byte)0);
                // Skips an empty name (0) and one without a terminator (-1).
                if (end <= 0) continue;
                string name = Encoding.ASCII.GetString(table.Slice(nameAt, end));
                if (wanted.Contains(name)) found[name] = U64(sym, 8);
            }
        }
        foreach (var name in wanted)
            if (!found.ContainsKey(name)) throw new KeyNotFoundException($"{name} is not in the symbol table of {Path.GetFileName(path)}");
        return found;
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    private static ulong U64(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
