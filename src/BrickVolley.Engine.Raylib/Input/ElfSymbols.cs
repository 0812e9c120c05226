using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace BrickVolley.Engine.Raylib.Input;

/// <summary>
/// Finds functions that a loaded Linux shared library keeps but does not export: raylib's library carries
/// the window library it was built with (GLFW) with its symbols local, and lists them in the ELF symbol table
/// it ships unstripped. An address is the library's load base plus the symbol's value; the base is found from
/// an exported function, and a second exported function must land where the table says, which proves the
/// table belongs to the library in memory before anything found here is called.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTableSection = 2;
    private const int SectionHeaderSize = 64;
    private const int SymbolSize = 24;

    /// <summary>
    /// Addresses of <paramref name="names"/> in the library that exports <paramref name="anchor"/> and
    /// <paramref name="check"/> (both exported and listed); null, with the reason, when they cannot be trusted.
    /// </summary>
    public static IReadOnlyDictionary<string, nint>? Resolve(nint library, string anchor, string check, IReadOnlyCollection<string> names, out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
        {
            problem = "symbol tables are read on Linux only";
            return null;
        }

        if (!NativeLibrary.TryGetExport(library, anchor, out var anchorAddress)
            || !NativeLibrary.TryGetExport(library, check, out var checkAddress))
        {
            problem = $"the library does not export {anchor} and {check}";
            return null;
        }

        var path = MappedFile(anchorAddress);
        if (path is null)
        {
            problem = "the library's file is not in /proc/self/maps";
            return null;
        }

        Dictionary<string, ulong> values;
        try
        {
            values = ReadSymbols(File.ReadAllBytes(path), [anchor, check, .. names]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or InvalidDataException)
        {
            problem = $"{path} could not be read: {ex.Message}";
            return null;
        }

        if (!values.TryGetValue(anchor, out var anchorValue) || !values.TryGetValue(check, out var checkValue))
        {
            problem = $"{path} has no symbol table (stripped)";
            return null;
        }

        var loadBase = (ulong)anchorAddress - anchorValue;
        if (loadBase + checkValue != (ulong)checkAddress)
        {
            problem = $"the symbol table of {path} does not match the library in memory";
            return null;
        }

        var found = new Dictionary<string, nint>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (!values.TryGetValue(name, out var value) || value == 0)
            {
                problem = $"{path} lists no {name}";
                return null;
            }

            found[name] = (nint)(loadBase + value);
        }

        return found;
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    private static string? MappedFile(nint address)
    {
        var target = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // "start-end perms offset dev inode path"
            var dash = line.IndexOf('-', StringComparison.Ordinal);
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            if (dash <= 0 || space <= dash || slash < 0
                || !ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var end))
            {
                continue;
            }

            if (target >= start && target < end)
            {
                return line[slash..].Trim();
            }
        }

        return null;
    }

    /// <summary>Values of the wanted names in the file's static symbol table (64-bit little-endian ELF).</summary>
    private static Dictionary<string, ulong> ReadSymbols(byte[] elf, IReadOnlyCollection<string> wanted)
    {
        var result = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
        {
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        }

        var span = elf.AsSpan();
        var sectionOffset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]));
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        // Names compared as bytes: the table lists thousands of symbols, and only a few are wanted.
        var lookup = wanted.Select(name => (Name: name, Bytes: Encoding.ASCII.GetBytes(name))).ToArray();
        for (var i = 0; i < sectionCount; i++)
        {
            var header = span.Slice(sectionOffset + (i * SectionHeaderSize), SectionHeaderSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableSection)
            {
                continue;
            }

            var symbols = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]));
            var size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]));
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var strings = span.Slice(sectionOffset + (link * SectionHeaderSize), SectionHeaderSize);
            var stringsOffset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]));
            var stringsSize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]));
            var table = span.Slice(stringsOffset, stringsSize);
            for (var at = 0; at + SymbolSize <= size; at += SymbolSize)
            {
                var symbol = span.Slice(symbols + at, SymbolSize);
                var nameOffset = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameOffset <= 0 || nameOffset >= table.Length)
                {
                    continue;
                }

                var name = table[nameOffset..];
                var length = name.IndexOf((byte)0);
                if (length <= 0)
                {
                    continue;
                }

                foreach (var (text, bytes) in lookup)
                {
                    if (name[..length].SequenceEqual(bytes))
                    {
                        result[text] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                    }
                }
            }
        }

        return result;
    }
}
