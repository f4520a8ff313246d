using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Engine.Raylib;

/// <summary>
/// Finds where a function of a loaded shared library lives in this process from the library file's own
/// symbol table, for functions the library keeps to itself (64-bit little-endian ELF only).
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;
    private const uint Loadable = 1;

    /// <summary>The file and load address of the first library mapped into this process whose file name starts with <paramref name="fileName"/>.</summary>
    public static (string Path, ulong Base)? FindLoaded(string fileName)
    {
        if (!File.Exists("/proc/self/maps")) return null;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6 || parts[2] != "00000000") continue;
            var path = parts[5].Trim();
            if (!Path.GetFileName(path).StartsWith(fileName, StringComparison.Ordinal)) continue;
            var start = ulong.Parse(parts[0].AsSpan(0, parts[0].IndexOf('-')), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return (path, start);
        }
        return null;
    }

    /// <summary>
    /// The in-process addresses of <paramref name="names"/> in the library file at <paramref name="path"/> loaded at
    /// <paramref name="loadBase"/> (the start of its first mapping); a name the file does not hold is left out.
    /// </summary>
    public static Dictionary<string, ulong> Addresses(string path, ulong loadBase, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var elf = File.ReadAllBytes(path);
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        var span = elf.AsSpan();
        ulong U64(int at) => BinaryPrimitives.ReadUInt64LittleEndian(elf.AsSpan(at));
        uint U32(int at) => BinaryPrimitives.ReadUInt32LittleEndian(elf.AsSpan(at));
        ushort U16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(elf.AsSpan(at));

        // The first loadable segment sits at the start of the first mapping.
        int phoff = (int)U64(0x20), phsize = U16(0x36), phnum = U16(0x38);
        ulong firstVaddr = ulong.MaxValue;
        for (int i = 0; i < phnum; i++)
        {
            int ph = phoff + i * phsize;
            if (U32(ph) == Loadable) firstVaddr = Math.Min(firstVaddr, U64(ph + 0x10) & ~0xfffUL);
        }
        if (firstVaddr == ulong.MaxValue) return found;
        ulong bias = loadBase - firstVaddr;

        int shoff = (int)U64(0x28), shsize = U16(0x3A), shnum = U16(0x3C);
        var wanted = new byte[names.Length][];
        for (int n = 0; n < names.Length; n++) wanted[n] = Encoding.ASCII.GetBytes(names[n]);
        for (int s = 0; s < shnum; s++)
        {
            int sh = shoff + s * shsize;
            if (U32(sh + 4) != SymbolTable) continue;
            int symOff = (int)U64(sh + 0x18), symSize = (int)U64(sh + 0x20), entry = (int)U64(sh + 0x38);
            int strSh = shoff + (int)U32(sh + 0x28) * shsize;
            int strOff = (int)U64(strSh + 0x18);
            for (int at = symOff; at + entry <= symOff + symSize && entry > 0; at += entry)
            {
                ulong value = U64(at + 8);
                if (value == 0) continue;
                int nameAt = strOff + (int)U32(at);
                for (int n = 0; n < wanted.Length; n++)
                {
                    var w = wanted[n];
                    if (nameAt + w.Length < elf.Length && elf[nameAt + w.Length] == 0 && span.Slice(nameAt, w.Length).SequenceEqual(w))
                        found[names[n]] = bias + value;
                }
            }
        }
        return found;
    }
}
