using System.Buffers.Binary;
using System.Text;

namespace Ky.Desktop;

/// <summary>
/// Reads the full symbol table (.symtab) of a 64-bit little-endian ELF shared library: the addresses, relative to
/// the library's load address, of functions it keeps to itself and does not export. Empty for a stripped library.
/// </summary>
internal static class ElfSymbols
{
    const int SymbolTableType = 2;
    const int SymbolSize = 24;
    const int FunctionType = 2;

    /// <summary>The offsets of the named functions found in the file's symbol table; names it lacks are left out.</summary>
    internal static Dictionary<string, ulong> Find(string file, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        var elf = File.ReadAllBytes(file);
        if (elf.Length < 64 || !elf.AsSpan(0, 4).SequenceEqual("\u007fELF"u8) || elf[4] != 2 || elf[5] != 1)
            return found;
        var sectionsAt = (long)U64(elf, 0x28);
        var sectionSize = U16(elf, 0x3A);
        var sectionCount = U16(elf, 0x3C);
        for (var i = 0; i < sectionCount; i++)
        {
            var section = sectionsAt + (long)i * sectionSize;
            if (section + 64 > elf.Length || U32(elf, section + 4) != SymbolTableType)
                continue;
            var strings = sectionsAt + (long)U32(elf, section + 40) * sectionSize;
            var stringsAt = (long)U64(elf, strings + 24);
            var symbolsAt = (long)U64(elf, section + 24);
            var symbolsEnd = Math.Min(symbolsAt + (long)U64(elf, section + 32), elf.Length);
            for (var symbol = symbolsAt; symbol + SymbolSize <= symbolsEnd; symbol += SymbolSize)
            {
                if ((elf[symbol + 4] & 0xF) != FunctionType)
                    continue;
                var name = Name(elf, stringsAt + U32(elf, symbol));
                if (names.Contains(name))
                    found[name] = U64(elf, symbol + 8);
            }
        }
        return found;
    }

    static string Name(byte[] elf, long at)
    {
        if (at < 0 || at >= elf.Length)
            return "";
        var end = Array.IndexOf(elf, (byte)0, (int)at);
        return Encoding.ASCII.GetString(elf, (int)at, (end < 0 ? elf.Length : end) - (int)at);
    }

    static ushort U16(byte[] elf, long at) => BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan((int)at));

    static uint U32(byte[] elf, long at) => BinaryPrimitives.ReadUInt32LittleEndian(elf.AsSpan((int)at));

    static ulong U64(byte[] elf, long at) => BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan((int)at));
}
