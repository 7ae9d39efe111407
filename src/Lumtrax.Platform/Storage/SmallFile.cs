using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Lumtrax.Platform.Storage;

internal enum SmallFileResult
{
    /// <summary>Nothing at the path.</summary>
    Missing,
    /// <summary>A regular file, read whole.</summary>
    Read,
    /// <summary>A regular file past the size asked for; not read.</summary>
    TooLarge,
    /// <summary>Something other than a regular file: a folder, a pipe, a socket, a device, a link to nothing.</summary>
    NotRegular,
    /// <summary>A file this user may not read, or whose reading failed.</summary>
    Unreadable,
}

/// <summary>What <see cref="SmallFile.Read"/> found at a path: the bytes, or why there are none.</summary>
internal readonly record struct SmallFileRead(SmallFileResult Result, byte[]? Bytes, string Detail);

/// <summary>Reads a file that is expected to be small, and only if it is a regular file. A named pipe at
/// the path would block the reader until someone writes to it, and a device may never end, so anything
/// else is refused at once; a file past the size limit is refused before a byte of it is read.</summary>
internal static class SmallFile
{
    public static SmallFileRead Read(string path, int maxBytes)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is { } linkTarget)
        {
            FileSystemInfo? final;
            try { final = info.ResolveLinkTarget(returnFinalTarget: true); }
            catch (IOException e) { return new(SmallFileResult.NotRegular, null, $"a link that cannot be followed ({e.Message})"); }
            if (final is null || !final.Exists) return new(SmallFileResult.NotRegular, null, $"a link to {linkTarget}, which does not exist");
        }
        if (Directory.Exists(path)) return new(SmallFileResult.NotRegular, null, "a folder");
        if (!info.Exists) return new(SmallFileResult.Missing, null, "no file");

        var (handle, refusal) = OpenWithoutWaiting(path);
        if (handle is null) return refusal;
        try
        {
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            // Regular files seek; pipes, sockets and terminals do not.
            if (!stream.CanSeek) return new(SmallFileResult.NotRegular, null, "not a regular file (a pipe or a device)");
            if (stream.Length > maxBytes) return new(SmallFileResult.TooLarge, null, $"{stream.Length} bytes, more than {maxBytes}");
            // The length may change while it is read, and a device may report none: never read past the limit.
            var buffer = new byte[Math.Min(stream.Length + 1, maxBytes + 1L)];
            int filled = 0;
            while (true)
            {
                if (filled == buffer.Length)
                {
                    if (filled > maxBytes) return new(SmallFileResult.TooLarge, null, $"more than {maxBytes} bytes");
                    Array.Resize(ref buffer, (int)Math.Min(Math.Max(4096L, buffer.Length * 2L), maxBytes + 1L));
                }
                int n = stream.Read(buffer, filled, buffer.Length - filled);
                if (n == 0) break;
                filled += n;
            }
            return new(SmallFileResult.Read, buffer[..filled], $"{filled} bytes");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(SmallFileResult.Unreadable, null, e.Message);
        }
        finally
        {
            handle.Dispose();
        }
    }

    private static (SafeFileHandle? Handle, SmallFileRead Refusal) OpenWithoutWaiting(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            try { return (File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read), default); }
            catch (FileNotFoundException) { return (null, new(SmallFileResult.Missing, null, "no file")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return (null, new(SmallFileResult.Unreadable, null, e.Message)); }
        }
        // Without O_NONBLOCK, opening a named pipe waits for a writer; on a regular file the flag changes nothing.
        const int ReadOnly = 0, NonBlocking = 0x800, CloseOnExec = 0x80000;
        const int NoEntry = 2, NoDevice = 6;
        int fd = Open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd >= 0) return (new SafeFileHandle(fd, ownsHandle: true), default);
        int errno = Marshal.GetLastPInvokeError();
        string why = Marshal.GetPInvokeErrorMessage(errno);
        return (null, errno switch
        {
            NoEntry => new(SmallFileResult.Missing, null, why),
            NoDevice => new(SmallFileResult.NotRegular, null, $"not a regular file ({why})"),
            _ => new(SmallFileResult.Unreadable, null, why),
        });
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
