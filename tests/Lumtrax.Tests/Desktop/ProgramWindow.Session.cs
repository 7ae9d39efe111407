using System.Globalization;
using System.Runtime.InteropServices;
using Lumtrax.Platform.Devices;

namespace Lumtrax.Tests.Desktop;

/// <summary>What the keyboard, the window manager and the session do to the program: keys, minimising
/// and restoring, the close button, signals. The virtual display runs no window manager, so the test
/// plays its part with the same X requests one sends: the window's state property and the close request.</summary>
internal sealed partial class ProgramWindow
{
    /// <summary>Where the program keeps its preferences under the test's home.</summary>
    public string PreferencesFile => Path.Combine(_home, "config", "Lumtrax", "preferences");

    /// <summary>Presses and releases a key (an X key name such as "Escape"), held long enough for a frame to
    /// see it, and gives the mirror the hardware key the program maps it to.</summary>
    public void Key(string keyName, HardwareKey mapsTo)
    {
        Xdotool("keydown", keyName);
        Thread.Sleep(150);
        Xdotool("keyup", keyName);
        Note($"Pressed {keyName}");
        _mirror.TapKey(mapsTo);
        Settle();
    }

    public void Minimise() => SetState(IconicState, "Minimised");

    public void Restore() => SetState(NormalState, "Restored");

    /// <summary>The close button: the window manager asks the window to close.</summary>
    public void RequestClose()
    {
        using var x = new XConnection(Display);
        var message = new long[24];
        message[0] = ClientMessage;
        message[2] = 1; // sent by a client
        message[3] = x.Handle;
        message[4] = WindowId;
        message[5] = (long)x.Atom("WM_PROTOCOLS");
        message[6] = 32;
        message[7] = (long)x.Atom("WM_DELETE_WINDOW");
        Assert.NotEqual(0, XSendEvent(x.Handle, (nuint)WindowId, 0, 0, message));
        XFlush(x.Handle);
        Note("Close requested");
    }

    /// <summary>Sends the program a signal ("TERM", "INT").</summary>
    public void Signal(string name)
    {
        Run("kill", null, true, "-" + name, _app!.Id.ToString(CultureInfo.InvariantCulture));
        Note("Sent SIG" + name);
    }

    /// <summary>The program has ended by itself within a few seconds, with status 0.</summary>
    public void AssertEndedCleanly()
    {
        var app = _app!;
        Assert.True(app.WaitForExit(10_000), "the program did not end");
        Note("Ended");
        Assert.Equal(0, app.ExitCode);
    }

    private long WindowId => long.Parse(Window, CultureInfo.InvariantCulture);

    private const int ClientMessage = 33;
    private const long NormalState = 1, IconicState = 3;

    // What a window manager writes on minimising and restoring; the program's toolkit reads it from there.
    private void SetState(long state, string what)
    {
        using var x = new XConnection(Display);
        var wmState = x.Atom("WM_STATE");
        XChangeProperty(x.Handle, (nuint)WindowId, wmState, wmState, 32, 0, [state, 0], 2);
        XFlush(x.Handle);
        Note(what);
    }

    private sealed class XConnection : IDisposable
    {
        public XConnection(string display)
        {
            Handle = XOpenDisplay(display);
            if (Handle == 0) throw new InvalidOperationException($"display {display} could not be opened");
        }

        public nint Handle { get; }

        public nuint Atom(string name) => XInternAtom(Handle, name, 0);

        public void Dispose() => XCloseDisplay(Handle);
    }

    private const string X11 = "libX11.so.6";

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nint XOpenDisplay(string name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XChangeProperty(nint display, nuint window, nuint property, nuint type, int format, int mode, long[] data, int elements);

    [DllImport(X11)]
    private static extern int XSendEvent(nint display, nuint window, int propagate, long eventMask, long[] xevent);

    [DllImport(X11)]
    private static extern int XFlush(nint display);
}
