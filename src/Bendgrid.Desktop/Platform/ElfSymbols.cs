/*
 * Looks up symbols by walking the file's section headers, following each symbol table to its
 * linked string table and comparing names as bytes. Sizes and offsets come from the file, so they
 * are checked against its length before a table is read. Content that does not fit yields fewer or
 * no results, while a file that cannot be opened or read throws, which MouseButtons catches and
 * logs as a reason.
 */
using System.Buffers.Binary;
using System.Text;

namespace Bendgrid.Desktop;

/// <summary>Reads the values of named symbols from the symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    /// <summary>
    /// Sizes fixed by the 64-bit ELF format: 24 bytes for a symbol, 64 for a section header.
    /// </summary>
    const int SymbolTable = 2, SymbolSize = 24, SectionSize = 64;
    // a library's tables are a few hundred KiB; anything far larger is not what we think it is
    const long MaxTableBytes = 64L << 20;

    /// <summary>The values of those of <paramref name="names"/> the file defines; empty for a file that is no such ELF.</summary>
    public static Dictionary<string, ulong> Find(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[][] wanted = Array.ConvertAll(names, n => Encoding.UTF8.GetBytes(n));
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        Span<byte> head = stackalloc byte[64];
        // After the magic bytes, 2 marks the 64-bit class and 1 little-endian data; the offsets
        // below hold only for that layout.
        if (f.Read(head) != 64 || head[0] != 0x7F || head[1] != (byte)'E' || head[2] != (byte)'L' || head[3] != (byte)'F' || head[4] != 2 || head[5] != 1)
            return found;
        long sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(head[0x28..]);
        int entry = BinaryPrimitives.ReadUInt16LittleEndian(head[0x3A..]), count = BinaryPrimitives.ReadUInt16LittleEndian(head[0x3C..]);
        // The header table must lie inside the file: 30 sections need 1920 bytes from its start.
        if (entry != SectionSize || sections <= 0 || sections + (long)count * SectionSize > f.Length) return found;
        byte[] table = Read(f, sections, count * SectionSize);
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> s = table.AsSpan(i * SectionSize, SectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(s[4..]) != SymbolTable) continue;
            long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(s[0x18..]), size = (long)BinaryPrimitives.ReadUInt64LittleEndian(s[0x20..]);
            // A symbol table's link field is the index of the section holding its names.
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(s[0x28..]);
            if (link >= count) continue;
            ReadOnlySpan<byte> strings = table.AsSpan(link * SectionSize, SectionSize);
            long stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]), stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (!Fits(f, offset, size) || !Fits(f, stringsAt, stringsSize)) continue;
            byte[] symbols = Read(f, offset, (int)size), text = Read(f, stringsAt, (int)stringsSize);
            for (int k = 0; k + SymbolSize <= symbols.Length; k += SymbolSize)
            {
                int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbols.AsSpan(k));
                // The value is relative to the library's load base. A symbol valued 0x5000 and
                // found in memory at 0x7F0000005000 gives base 0x7F0000000000, to which another
                // symbol's value can be added.
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbols.AsSpan(k + 8));
                // Undefined symbols have value 0 and unnamed ones name offset 0.
                if (value == 0 || name <= 0 || name >= text.Length) continue;
                int end = Array.IndexOf(text, (byte)0, name);
                if (end < 0) continue;
                ReadOnlySpan<byte> symbol = text.AsSpan(name, end - name);
                // TryAdd keeps the first value when a name occurs again.
                for (int w = 0; w < wanted.Length; w++)
                    if (symbol.SequenceEqual(wanted[w])) found.TryAdd(names[w], value);
            }
        }
        return found;
    }

    /// <summary>
    /// The size cap also keeps the casts to int in Find from overflowing.
    /// </summary>
    static bool Fits(FileStream f, long offset, long size) => offset > 0 && size > 0 && size <= MaxTableBytes && offset + size <= f.Length;

    static byte[] Read(FileStream f, long offset, int size)
    {
        var b = new byte[size];
        f.Position = offset;
        f.ReadExactly(b);
        return b;
    }
}
