/*
 * Checks ElfImports.SlotsOf against the real raylib binary and against bytes that are no ELF file,
 * where null means no slots.
 */
using Lumtrax.Desktop.Native;

namespace Lumtrax.Tests.Desktop.Native;

public class ElfImportsTests
{
    private static readonly string Raylib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_graphics_library_imports_dlsym_through_one_call_slot_and_xlib_through_none()
    {
        // Without the Linux library beside the tests, this passes unchecked.
        if (!File.Exists(Raylib)) return;
        var file = File.ReadAllBytes(Raylib);
        var slots = ElfImports.SlotsOf(file, "dlsym");
        Assert.NotNull(slots);
        long only = Assert.Single(slots);
        // A call slot lies in the library's writable data, past its code.
        Assert.InRange(only, 0x1000, file.Length + 0x100000);
        Assert.Null(ElfImports.SlotsOf(file, "XNextEvent"));
        // A prefix of an imported name must not match.
        Assert.Null(ElfImports.SlotsOf(file, "dlsy"));
    }

    [Fact]
    public void A_file_that_is_not_a_64_bit_elf_library_has_no_slots()
    {
        // The padding takes this past the 64-byte ELF header, so content, not length, must rule it
        // out.
        Assert.Null(ElfImports.SlotsOf("#!/bin/sh\necho not a library\n"u8.ToArray().Concat(new byte[100]).ToArray(), "dlsym"));
        Assert.Null(ElfImports.SlotsOf(new byte[10], "dlsym"));
    }
}
