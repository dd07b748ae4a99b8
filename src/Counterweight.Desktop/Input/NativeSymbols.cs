using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Counterweight.Desktop.Input;

/// <summary>
/// Addresses of functions that a loaded native library holds but does not export, read from the library file's own
/// symbol table (ELF, 64-bit, little-endian). The library's load address comes from one function it does export,
/// whose address is known both ways; a library without a symbol table (stripped) yields nothing.
/// </summary>
internal static partial class NativeSymbols
{
    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName, FileBase, SymbolName, SymbolAddress;
    }

    [LibraryImport("libc.so.6", EntryPoint = "dladdr")]
    private static partial int DlAddr(nint address, out DlInfo info);

    /// <summary>
    /// The addresses of <paramref name="names"/> inside the library that holds <paramref name="exported"/>, whose
    /// name is <paramref name="exportedName"/>; null when the file cannot be read or lacks any of them.
    /// </summary>
    public static nint[]? Find(nint exported, string exportedName, params string[] names)
    {
        try
        {
            if (DlAddr(exported, out var info) == 0 || info.FileName == 0) return null;
            string? path = Marshal.PtrToStringUTF8(info.FileName);
            if (path == null || !File.Exists(path)) return null;
            var values = ReadSymbols(File.ReadAllBytes(path), [exportedName, .. names]);
            if (values == null) return null;
            long bias = exported - values[0];
            var found = new nint[names.Length];
            for (int i = 0; i < names.Length; i++) found[i] = (nint)(values[i + 1] + bias);
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    private const int SymbolTable = 2; // SHT_SYMTAB
    private const int FunctionType = 2; // STT_FUNC

    /// <summary>The values of the named functions in the file's symbol table, in the order asked; null if one is missing.</summary>
    private static long[]? ReadSymbols(byte[] elf, string[] names)
    {
        var f = elf.AsSpan();
        if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return null;
        long sectionsAt = BinaryPrimitives.ReadInt64LittleEndian(f[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        var values = new long[names.Length];
        var wanted = Array.ConvertAll(names, n => System.Text.Encoding.ASCII.GetBytes(n));
        int missing = names.Length;
        for (int s = 0; s < sectionCount; s++)
        {
            var sh = f.Slice((int)(sectionsAt + s * sectionSize), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable) continue;
            long at = BinaryPrimitives.ReadInt64LittleEndian(sh[0x18..]);
            long size = BinaryPrimitives.ReadInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            long entry = BinaryPrimitives.ReadInt64LittleEndian(sh[0x38..]);
            var strings = f.Slice((int)(sectionsAt + link * sectionSize), sectionSize);
            long stringsAt = BinaryPrimitives.ReadInt64LittleEndian(strings[0x18..]);
            for (long e = at; e + entry <= at + size; e += entry)
            {
                var sym = f.Slice((int)e, (int)entry);
                if ((sym[4] & 0xF) != FunctionType) continue;
                long value = BinaryPrimitives.ReadInt64LittleEndian(sym[8..]);
                if (value == 0) continue;
                var name = f[(int)(stringsAt + BinaryPrimitives.ReadUInt32LittleEndian(sym))..];
                name = name[..name.IndexOf((byte)0)];
                for (int i = 0; i < names.Length; i++)
                    if (values[i] == 0 && name.SequenceEqual(wanted[i]))
                    {
                        values[i] = value;
                        if (--missing == 0) return values;
                    }
            }
        }
        return null;
    }
}
