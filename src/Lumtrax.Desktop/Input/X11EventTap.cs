using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lumtrax.Desktop.Native;
using Raylib_cs;

namespace Lumtrax.Desktop.Input;

/// <summary>The left button's presses and releases and the pointer's moves, each as the X server delivered
/// it, in order. raylib keeps only the pointer's state once a frame, so a press and release inside one
/// frame would never be seen. Its window library loads Xlib with dlsym, so raylib's own dlsym import is
/// pointed at a look-up that hands back a wrapper of XNextEvent: every event read for the window passes
/// through the wrapper on its way in. Expose events are noted too, so an uncovered window is drawn again.
/// Install before the window opens; main thread only.</summary>
internal static unsafe class X11EventTap
{
    private const int ButtonPress = 4, ButtonRelease = 5, MotionNotify = 6, Expose = 12;
    private const int LeftButton = 1;
    // XButtonEvent and XMotionEvent on LP64: x and y after type, serial, send_event, display, three windows and time.
    private const int XOffset = 64, YOffset = 68, ButtonOffset = 84;
    private const int Capacity = 512;

    private static delegate* unmanaged<nint, byte*, nint> _dlsym;
    private static delegate* unmanaged<nint, byte*, int> _nextEvent;
    private static readonly PointerEvent[] Queue = new PointerEvent[Capacity];
    private static int _count;
    private static Vector2 _last = new(float.NaN);
    private static bool _exposed;

    /// <summary>True once the window's event reads pass through the wrapper.</summary>
    public static bool Active => _nextEvent != null;

    /// <summary>Points raylib's dlsym import at the look-up. False, with nothing changed, where this
    /// cannot be done (not Linux, or a raylib build that does not import dlsym).</summary>
    public static bool Install()
    {
        if (!OperatingSystem.IsLinux() || _dlsym != null) return _dlsym != null;
        try
        {
            var raylib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (Libc.Dladdr(NativeLibrary.GetExport(raylib, "InitWindow"), out var info) == 0 || info.FileName == 0) return false;
            string? path = Marshal.PtrToStringUTF8(info.FileName);
            if (path is null) return false;
            _dlsym = (delegate* unmanaged<nint, byte*, nint>)NativeLibrary.GetExport(NativeLibrary.Load("libc.so.6"), "dlsym");
            if (ElfImports.Redirect(path, info.FileBase, "dlsym", (nint)(delegate* unmanaged<nint, byte*, nint>)&LookUp) > 0) return true;
            _dlsym = null;
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            _dlsym = null;
            return false;
        }
    }

    /// <summary>The events gathered since the last <see cref="Clear"/>, oldest first.</summary>
    public static ReadOnlySpan<PointerEvent> Pending => Queue.AsSpan(0, _count);

    public static void Clear() => _count = 0;

    /// <summary>Whether part of the window was uncovered and must be drawn again since the last call.</summary>
    public static bool TakeExposed()
    {
        bool exposed = _exposed;
        _exposed = false;
        return exposed;
    }

    [UnmanagedCallersOnly]
    private static nint LookUp(nint library, byte* name)
    {
        nint found = _dlsym(library, name);
        if (found == 0 || !MemoryMarshal.CreateReadOnlySpanFromNullTerminated(name).SequenceEqual("XNextEvent"u8)) return found;
        _nextEvent = (delegate* unmanaged<nint, byte*, int>)found;
        return (nint)(delegate* unmanaged<nint, byte*, int>)&NextEvent;
    }

    [UnmanagedCallersOnly]
    private static int NextEvent(nint display, byte* ev)
    {
        int result = _nextEvent(display, ev);
        int type = Unsafe.ReadUnaligned<int>(ev);
        if (type == Expose) _exposed = true;
        if (type is ButtonPress or ButtonRelease or MotionNotify)
        {
            var at = new Vector2(Unsafe.ReadUnaligned<int>(ev + XOffset), Unsafe.ReadUnaligned<int>(ev + YOffset));
            // A press or release where no move has yet brought the pointer is first a move there.
            if (type == MotionNotify || at != _last) Add(new PointerEvent(PointerAction.Move, at));
            _last = at;
            if (type != MotionNotify && Unsafe.ReadUnaligned<uint>(ev + ButtonOffset) == LeftButton)
                Add(new PointerEvent(type == ButtonPress ? PointerAction.Press : PointerAction.Release, at));
        }
        return result;
    }

    private static void Add(PointerEvent e)
    {
        // Only the last of several moves in a row matters: a move is where the pointer is, not a deed.
        if (e.Action == PointerAction.Move && _count > 0 && Queue[_count - 1].Action == PointerAction.Move)
        {
            Queue[_count - 1] = e;
            return;
        }
        // A frame that somehow gathers more than this keeps its first events, which hold the presses.
        if (_count < Capacity) Queue[_count++] = e;
    }
}
