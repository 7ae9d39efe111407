/*
 * Binds C library functions by the glibc file name, so a call where that library is absent throws
 * DllNotFoundException. X11EventTap asks Dladdr where raylib is loaded, and ElfImports then uses
 * PageSize and Mprotect to unlock a read-only table slot before writing to it.
 */
using System.Runtime.InteropServices;

namespace Lumtrax.Desktop.Native;

/// <summary>The few C library calls the host makes itself: file descriptors, stdio flushing, the native
/// environment, page protection, symbol look-up and an absolute-deadline sleep.</summary>
internal static unsafe partial class Libc
{
    private const string Name = "libc.so.6";

    public const int ReadWrite = 0x3; // PROT_READ | PROT_WRITE
    public const int OpenWriteOnly = 0x1, OpenCreate = 0x40, OpenTruncate = 0x200, OpenAppend = 0x400, OpenCloseOnExec = 0x80000;

    [StructLayout(LayoutKind.Sequential)]
    public struct DlInfo
    {
        /// <summary>
        /// Points to a C string the loader owns: copy it, never free it.
        /// </summary>
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [StructLayout(LayoutKind.Sequential)]
    public struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport(Name, EntryPoint = "dup", SetLastError = true)]
    public static partial int Dup(int fd);

    [LibraryImport(Name, EntryPoint = "dup2", SetLastError = true)]
    public static partial int Dup2(int from, int to);

    [LibraryImport(Name, EntryPoint = "close")]
    public static partial int Close(int fd);

    [LibraryImport(Name, EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    public static partial int Open(string path, int flags, int mode);

    [LibraryImport(Name, EntryPoint = "fflush")]
    public static partial int Fflush(nint stream);

    /// <summary>
    /// Environment.SetEnvironmentVariable on Unix changes only .NET's own copy; native getenv sees
    /// what is set here.
    /// </summary>
    [LibraryImport(Name, EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    public static partial int SetEnv(string name, string value, int overwrite);

    /// <summary>
    /// The address must be page-aligned, so ElfImports rounds the slot down first; 0 means success.
    /// </summary>
    [LibraryImport(Name, EntryPoint = "mprotect", SetLastError = true)]
    public static partial int Mprotect(nint address, nuint length, int protection);

    [LibraryImport(Name, EntryPoint = "getpagesize")]
    public static partial int PageSize();

    /// <summary>
    /// Here 0 means failure: no loaded library holds the address.
    /// </summary>
    [LibraryImport(Name, EntryPoint = "dladdr")]
    public static partial int Dladdr(nint address, out DlInfo info);

    [LibraryImport(Name, EntryPoint = "clock_gettime")]
    public static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// Returns the error number itself instead of setting errno, so SetLastError would add nothing.
    /// </summary>
    [LibraryImport(Name, EntryPoint = "clock_nanosleep")]
    public static partial int ClockNanosleep(int clock, int flags, in TimeSpec deadline, nint remaining);
}
