using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Deadwall.Platform;

/// <summary>
/// Finds functions that a loaded ELF shared library has but does not export, through the symbol
/// table the file still carries. The load address is worked out from an exported anchor and checked
/// against a second export, so a table that does not belong to the loaded code is never trusted.
/// </summary>
public static class ElfSymbols
{
    const uint SectionSymbolTable = 2;
    const int SymbolFunction = 2;

    /// <summary>
    /// Resolves <paramref name="names"/> inside the library that holds <paramref name="anchor"/>
    /// (an export named <paramref name="anchorName"/>), checked with the export <paramref name="checkName"/>.
    /// Returns null with the reason when it cannot be done safely.
    /// </summary>
    internal static nint[]? Resolve(nint library, string anchorName, string checkName, string[] names, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "not an ELF platform"; return null; }
        if (!NativeLibrary.TryGetExport(library, anchorName, out nint anchor) || !NativeLibrary.TryGetExport(library, checkName, out nint check))
        {
            why = $"the library does not export {anchorName} and {checkName}";
            return null;
        }
        string? file = MappedFile(anchor);
        if (file == null) { why = "the library's file is not in /proc/self/maps"; return null; }

        Dictionary<string, ulong> table;
        try { table = ReadFunctions(File.ReadAllBytes(file)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            why = $"{file}: {e.Message}";
            return null;
        }
        if (!table.TryGetValue(anchorName, out ulong anchorValue) || !table.TryGetValue(checkName, out ulong checkValue))
        {
            why = $"{file} carries no symbol table";
            return null;
        }
        long bias = anchor - (long)anchorValue;
        if (bias + (long)checkValue != check) { why = $"{file}: the symbol table does not match the loaded code"; return null; }

        var result = new nint[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            if (!table.TryGetValue(names[i], out ulong v)) { why = $"{file} has no function {names[i]}"; return null; }
            result[i] = (nint)(bias + (long)v);
        }
        return result;
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process.</summary>
    static string? MappedFile(nint address)
    {
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash <= 0 || space <= dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out ulong start)) continue;
            if (!ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out ulong end)) continue;
            if (a < start || a >= end) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..].Trim();
        }
        return null;
    }

    /// <summary>Function symbols of a 64-bit little-endian ELF file, by name (first definition wins).</summary>
    public static Dictionary<string, ulong> ReadFunctions(byte[] elf)
    {
        var span = elf.AsSpan();
        if (span.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F')
            throw new InvalidDataException("not an ELF file");
        if (span[4] != 2 || span[5] != 1) throw new InvalidDataException("not a 64-bit little-endian ELF file");
        ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var functions = new Dictionary<string, ulong>(StringComparer.Ordinal);
        for (int s = 0; s < count; s++)
        {
            var header = span.Slice(checked((int)sectionTable + s * entrySize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SectionSymbolTable) continue;
            var symbols = Section(span, header);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var strings = Section(span, span.Slice(checked((int)sectionTable + link * entrySize), 64));
            int symbolSize = (int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            if (symbolSize < 24) throw new InvalidDataException("bad symbol entry size");
            for (int at = 0; at + symbolSize <= symbols.Length; at += symbolSize)
            {
                var sym = symbols.Slice(at, symbolSize);
                if ((sym[4] & 0xF) != SymbolFunction) continue;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (value == 0) continue;
                int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if ((uint)name >= (uint)strings.Length) continue;
                int len = strings[name..].IndexOf((byte)0);
                if (len <= 0) continue;
                functions.TryAdd(Encoding.ASCII.GetString(strings.Slice(name, len)), value);
            }
        }
        return functions;
    }

    static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> header)
    {
        ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
        ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
        if (offset + size > (ulong)elf.Length) throw new InvalidDataException("a section lies outside the file");
        return elf.Slice((int)offset, (int)size);
    }
}
