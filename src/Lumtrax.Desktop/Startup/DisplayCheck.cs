using System.Runtime.InteropServices;

namespace Lumtrax.Desktop.Startup;

/// <summary>Whether the window can be opened at all, asked before the graphics library tries: it ends the
/// process with a segmentation fault when no X server answers. The answer is one line saying what is
/// wrong and what to do.</summary>
internal static partial class DisplayCheck
{
    /// <summary>Null when an X server answers at DISPLAY; else the line to print.</summary>
    public static string? Problem() => OperatingSystem.IsLinux()
        ? Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"), Connect)
        : null;

    /// <param name="connect">Tries the X server at a display name: null when it answers, else why not.</param>
    internal static string? Problem(string? display, string? wayland, Func<string, string?> connect)
    {
        if (string.IsNullOrWhiteSpace(display))
            return string.IsNullOrWhiteSpace(wayland)
                ? "there is no display to open the window on (DISPLAY is not set): start Lumtrax from a desktop session, or set DISPLAY to a running X server."
                : $"this session offers only Wayland (WAYLAND_DISPLAY={wayland}, DISPLAY not set) and the window needs X11: enable XWayland in your desktop, or set DISPLAY to a running X server.";
        return connect(display) is string why
            ? $"no X server answers at DISPLAY={display} ({why}): set DISPLAY to a running X server, or start one there."
            : null;
    }

    private static string? Connect(string display)
    {
        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0) return "the connection was refused or the server is gone";
            XCloseDisplay(connection);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X client library libX11.so.6 is not installed";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
