using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Lumtrax.Desktop.Native;

/// <summary>Redirects one imported function of a loaded ELF shared library: the library calls another
/// library's function through a slot of its global offset table, and a new address written there is
/// what the library then calls. Only 64-bit little-endian x86-64 and AArch64 libraries are read.</summary>
internal static unsafe class ElfImports
{
    private const int MachineX86_64 = 62, MachineAarch64 = 183;
    private const uint LoadSegment = 1, DynamicSegment = 2, RelroSegment = 0x6474e552;
    private const long TagPltRelSize = 2, TagStringTable = 5, TagSymbolTable = 6, TagRela = 7, TagRelaSize = 8, TagJumpRelocations = 23;

    /// <summary>Points the slots through which the library at <paramref name="path"/>, loaded at
    /// <paramref name="loadBase"/>, calls <paramref name="symbol"/> at <paramref name="replacement"/>.
    /// Returns how many slots were rewritten; 0 when the library does not import the symbol or its form
    /// is not one this reads.</summary>
    public static int Redirect(string path, nint loadBase, string symbol, nint replacement)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 0; }
        var slots = SlotsOf(file, symbol);
        if (slots is null) return 0;
        var relro = Relro(file);
        foreach (long offset in slots)
        {
            nint slot = loadBase + (nint)offset;
            if (offset >= relro.Start && offset < relro.End && !MakeWritable(slot)) return 0;
            *(nint*)slot = replacement;
        }
        return slots.Count;
    }

    /// <summary>The table offsets (relative to the load base) of the slots that hold the address of
    /// <paramref name="symbol"/>: its call slot and any data slot taken for its address.</summary>
    internal static List<long>? SlotsOf(ReadOnlySpan<byte> file, string symbol)
    {
        if (file.Length < 64 || !file[..4].SequenceEqual("\u007FELF"u8) || file[4] != 2 || file[5] != 1) return null;
        int machine = U16(file, 0x12);
        uint callType = machine switch { MachineX86_64 => 7, MachineAarch64 => 1026, _ => 0 };
        uint dataType = machine switch { MachineX86_64 => 6, MachineAarch64 => 1025, _ => 0 };
        if (callType == 0) return null;

        long dynamic = -1, dynamicSize = 0;
        foreach (var (type, offset, _, size, _) in Segments(file))
            if (type == DynamicSegment) (dynamic, dynamicSize) = (offset, size);
        if (dynamic < 0) return null;

        long strtab = 0, symtab = 0, jmprel = 0, jmprelSize = 0, rela = 0, relaSize = 0;
        for (long at = dynamic; at + 16 <= dynamic + dynamicSize && at + 16 <= file.Length; at += 16)
        {
            long tag = I64(file, at), value = I64(file, at + 8);
            if (tag == 0) break;
            switch (tag)
            {
                case TagStringTable: strtab = value; break;
                case TagSymbolTable: symtab = value; break;
                case TagJumpRelocations: jmprel = value; break;
                case TagPltRelSize: jmprelSize = value; break;
                case TagRela: rela = value; break;
                case TagRelaSize: relaSize = value; break;
            }
        }
        long strings = FileOffset(file, strtab), symbols = FileOffset(file, symtab);
        if (strings < 0 || symbols < 0) return null;

        var wanted = Encoding.ASCII.GetBytes(symbol);
        var found = new List<long>();
        void Scan(ReadOnlySpan<byte> file, long table, long size, uint type)
        {
            long start = FileOffset(file, table);
            if (start < 0) return;
            for (long at = start; at + 24 <= start + size && at + 24 <= file.Length; at += 24)
            {
                ulong info = (ulong)I64(file, at + 8);
                if ((uint)info != type) continue;
                long sym = symbols + (long)(info >> 32) * 24;
                if (sym + 24 > file.Length) continue;
                long name = strings + U32(file, sym);
                if (name < 0 || name + wanted.Length >= file.Length) continue;
                if (file.Slice((int)name, wanted.Length).SequenceEqual(wanted) && file[(int)name + wanted.Length] == 0)
                    found.Add(I64(file, at));
            }
        }
        if (jmprel != 0) Scan(file, jmprel, jmprelSize, callType);
        if (rela != 0) Scan(file, rela, relaSize, dataType);
        return found.Count > 0 ? found : null;
    }

    private static (long Start, long End) Relro(ReadOnlySpan<byte> file)
    {
        foreach (var (type, _, vaddr, _, memsz) in Segments(file))
            if (type == RelroSegment) return (vaddr, vaddr + memsz);
        return (0, 0);
    }

    private static bool MakeWritable(nint slot)
    {
        long page = Libc.PageSize();
        nint start = (nint)((long)slot & ~(page - 1));
        return Libc.Mprotect(start, (nuint)page, Libc.ReadWrite) == 0;
    }

    private static List<(uint Type, long Offset, long Vaddr, long FileSize, long MemSize)> Segments(ReadOnlySpan<byte> file)
    {
        var list = new List<(uint, long, long, long, long)>();
        long phoff = I64(file, 0x20);
        int size = U16(file, 0x36), count = U16(file, 0x38);
        for (int i = 0; i < count; i++)
        {
            long at = phoff + (long)i * size;
            if (at + 56 > file.Length) break;
            list.Add((U32(file, at), I64(file, at + 8), I64(file, at + 16), I64(file, at + 32), I64(file, at + 40)));
        }
        return list;
    }

    /// <summary>Where an address of the loaded image lies in the file, or -1.</summary>
    private static long FileOffset(ReadOnlySpan<byte> file, long vaddr)
    {
        foreach (var (type, offset, start, fileSize, _) in Segments(file))
            if (type == LoadSegment && vaddr >= start && vaddr < start + fileSize) return vaddr - start + offset;
        return -1;
    }

    private static int U16(ReadOnlySpan<byte> b, long at) => BinaryPrimitives.ReadUInt16LittleEndian(b[(int)at..]);
    private static uint U32(ReadOnlySpan<byte> b, long at) => BinaryPrimitives.ReadUInt32LittleEndian(b[(int)at..]);
    private static long I64(ReadOnlySpan<byte> b, long at) => BinaryPrimitives.ReadInt64LittleEndian(b[(int)at..]);
}
