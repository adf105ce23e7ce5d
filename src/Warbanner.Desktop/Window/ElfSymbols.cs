/*
 * Finds functions that a library does not export, by walking the ELF section headers to each
 * symbol table and comparing its names with the wanted ones. GlfwButtonHook passes in the loaded
 * Raylib library's bytes and uses two values to turn one known address into another: with
 * InitWindow at value 0x1000 and the setter at 0x5000, the setter lies 0x4000 above the loaded
 * InitWindow. A true result says only that the tables could be read, so the caller must check each
 * value for 0.
 */
using System.Buffers.Binary;
using System.Text;

namespace Warbanner.Desktop.Window;

/// <summary>Reads the values of named functions from the full symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTableSection = 2;

    /// <summary>The value of each name in <paramref name="names"/> (0 where absent); false for a file it cannot read.</summary>
    public static bool TryFind(ReadOnlySpan<byte> file, string[] names, out ulong[] values)
    {
        // Set before the checks, so a false result still carries one value per name.
        values = new ulong[names.Length];
        // After the magic bytes come the class (2 is 64-bit) and the byte order (1 is
        // little-endian); the offsets read below hold only for that layout.
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F'
            || file[4] != 2 || file[5] != 1)
        {
            return false;
        }

        var sectionsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        if (sectionSize < 64 || sectionsAt <= 0 || sectionsAt + ((long)sectionSize * sectionCount) > file.Length)
        {
            return false;
        }

        var wanted = new byte[names.Length][];
        for (var i = 0; i < names.Length; i++)
        {
            wanted[i] = Encoding.ASCII.GetBytes(names[i]);
        }

        for (var s = 0; s < sectionCount; s++)
        {
            var header = file.Slice((int)(sectionsAt + (s * sectionSize)), sectionSize);
            // A stripped file has no such section: the loop then skips them all and the result is
            // true with zeros.
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableSection)
            {
                continue;
            }

            var tableAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var tableSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var entrySize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            if (link >= sectionCount || entrySize < 24 || tableAt + tableSize > file.Length)
            {
                return false;
            }

            // A symbol stores only an offset into a string section, and the table's link is that
            // section's index.
            var strings = file.Slice((int)(sectionsAt + (link * sectionSize)), sectionSize);
            var stringsAt = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsAt + stringsSize > file.Length)
            {
                return false;
            }

            var names8 = file.Slice((int)stringsAt, (int)stringsSize);
            for (long at = tableAt; at + entrySize <= tableAt + tableSize; at += entrySize)
            {
                var entry = file.Slice((int)at, (int)entrySize);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry);
                var value = BinaryPrimitives.ReadUInt64LittleEndian(entry[8..]);
                // Zero means absent in the result, so a symbol without a value is passed over.
                if (value == 0 || nameAt >= names8.Length)
                {
                    continue;
                }

                var rest = names8[nameAt..];
                // Names end at a zero byte; without the cut the following names would be compared
                // too.
                var end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                for (var i = 0; i < wanted.Length; i++)
                {
                    // The first match with a value wins, and later symbols of the same name leave
                    // it alone.
                    if (values[i] == 0 && name.SequenceEqual(wanted[i]))
                    {
                        values[i] = value;
                    }
                }
            }
        }

        return true;
    }
}
