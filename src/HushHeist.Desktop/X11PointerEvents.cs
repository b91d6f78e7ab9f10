using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HushHeist.Platform;

namespace HushHeist.Desktop;

/// <summary>
/// The left button's presses and releases as X11 sends them, one by one, on a connection of our own.
/// raylib only keeps the button's state from one poll to the next, so a touchpad tap (down and up
/// microseconds apart) vanishes there; XInput2's raw button events never merge. Raw events are used
/// because any number of clients may take them, while the window's own button events belong to GLFW.
/// </summary>
public sealed unsafe class X11PointerEvents : IDisposable
{
    private const int GenericEvent = 35;
    private const int MappingNotify = 34;
    private const int MappingPointer = 2;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const ulong XA_CARDINAL = 6;
    private const int MaxDepth = 16;

    // Xlib's error handler is one for the whole process; ours swallows errors on our own connection (a
    // window of another client closing while we look at it) and passes the rest on as before.
    private static nint s_display;
    private static delegate* unmanaged[Cdecl]<nint, nint, int> s_previousHandler;
    private static int s_errors;

    private readonly nint _display;
    private readonly ulong _root;
    private readonly ulong _window;
    private readonly int _opcode;
    private readonly byte[] _buttonMap = new byte[32];
    private int _leftButton = 1;

    private X11PointerEvents(nint display, ulong root, ulong window, int opcode)
    {
        _display = display;
        _root = root;
        _window = window;
        _opcode = opcode;
        ReadButtonMapping();
    }

    /// <summary>A second connection to the display that speaks XInput 2.1 or later, or why there is none.</summary>
    public readonly record struct Connection(nint Display, int Opcode, string? Problem);

    /// <summary>
    /// Opens the second connection and asks for XInput: several round trips to the display, none of them
    /// touching the process's error handler, so they may run on a worker beside the window's own work.
    /// </summary>
    public static Connection Connect()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return default;
        nint display = 0;
        try
        {
            // Everything is bound now, so nothing can go missing later while the game polls.
            Marshal.PrelinkAll(typeof(X11PointerEvents));
            display = XOpenDisplay(0);
            if (display == 0) return new Connection(0, 0, "the display could not be opened a second time");
            int opcode, firstEvent, firstError;
            if (XQueryExtension(display, "XInputExtension", &opcode, &firstEvent, &firstError) == 0)
                return new Connection(display, 0, "the display has no XInput extension");
            // 2.1 or later delivers raw events during grabs too, so the release of a press is never lost
            // to the grab the press itself starts.
            int major = 2, minor = 2;
            if (XIQueryVersion(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
                return new Connection(display, 0, $"the display's XInput is {major}.{minor}, raw events need 2.1");
            return new Connection(display, opcode, null);
        }
        catch (DllNotFoundException)
        {
            return new Connection(display, 0, $"{X11} or {Xi} could not be loaded");
        }
        catch (EntryPointNotFoundException e)
        {
            return new Connection(display, 0, $"the X11 libraries lack a function: {e.Message.Split('\n')[0]}");
        }
    }

    /// <summary>
    /// Opens the events for this process's window on a connection from <see cref="Connect"/>, or null where
    /// there are none (not X11, no XInput2, no libXi); the reason is logged when it is worth knowing. Call on
    /// the window's thread: it sets the process's error handler.
    /// </summary>
    public static X11PointerEvents? TryOpen(IDevLog log, Connection connection)
    {
        var display = connection.Display;
        if (connection.Problem is { } problem) return Unavailable(log, problem, display);
        if (display == 0) return null;
        s_display = display;
        s_previousHandler = XSetErrorHandler(&IgnoreOwnErrors);
        var root = XDefaultRootWindow(display);
        var window = FindOwnWindow(display, root);
        if (window == 0) return Unavailable(log, "the game's window was not found", display);

        var mask = stackalloc byte[4];
        mask[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
        mask[XI_RawButtonRelease >> 3] |= 1 << (XI_RawButtonRelease & 7);
        var selection = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };
        s_errors = 0;
        XISelectEvents(display, root, &selection, 1);
        XSync(display, 0);
        if (s_errors != 0) return Unavailable(log, "raw button events could not be selected", display);
        return new X11PointerEvents(display, root, window, opcode: connection.Opcode);
    }

    private static X11PointerEvents? Unavailable(IDevLog log, string reason, nint display)
    {
        log.Log($"Input: X11 button events are unavailable ({reason}); taps quicker than a millisecond may be missed.");
        if (display != 0) Close(display);
        return null;
    }

    /// <summary>
    /// Hands every left-button change that arrived since the last call to the queue, in order, at the
    /// pointer's window position. A press counts only when our window is the one under the pointer, so
    /// clicks on a window in front of ours, or on our title bar, stay theirs. Never blocks.
    /// </summary>
    public void Drain(TouchQueue touches)
    {
        XEvent e;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &e);
            if (e.Type == MappingNotify)
            {
                if (((XMappingEvent*)&e)->Request == MappingPointer) ReadButtonMapping();
                continue;
            }
            var cookie = (XGenericEventCookie*)&e;
            if (e.Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            var raw = (XIRawEvent*)cookie->Data;
            var evtype = cookie->EvType;
            var button = raw->Detail;
            XFreeEventData(_display, cookie);
            if (button != _leftButton) continue;

            if (evtype == XI_RawButtonPress)
            {
                if (PointerOverWindow(out var at)) touches.Press(at);
            }
            // Released, wherever the pointer went; the queue ignores a release of a press it never had.
            else if (evtype == XI_RawButtonRelease) touches.Release(PointerInWindow());
        }
    }

    /// <summary>
    /// Walks down from the root to the deepest window under the pointer; true, with the position in our
    /// window's pixels, if that is our window. X11 pixels are the ones raylib's mouse position uses.
    /// </summary>
    private bool PointerOverWindow(out Vector2 at)
    {
        at = default;
        var w = _root;
        for (var depth = 0; depth < MaxDepth && w != 0; depth++)
        {
            ulong root, child;
            int rootX, rootY, x = 0, y = 0;
            uint buttons;
            if (XQueryPointer(_display, w, &root, &child, &rootX, &rootY, &x, &y, &buttons) == 0) return false;
            if (w == _window)
            {
                at = new Vector2(x, y);
                return true;
            }
            w = child;
        }
        return false;
    }

    private Vector2 PointerInWindow()
    {
        ulong root, child;
        int rootX, rootY, x = 0, y = 0;
        uint buttons;
        XQueryPointer(_display, _window, &root, &child, &rootX, &rootY, &x, &y, &buttons);
        return new Vector2(x, y);
    }

    /// <summary>Raw events carry the physical button; the left button is the one mapped to button 1.</summary>
    private void ReadButtonMapping()
    {
        _leftButton = 1;
        fixed (byte* map = _buttonMap)
        {
            var count = XGetPointerMapping(_display, map, _buttonMap.Length);
            for (var i = 0; i < count; i++)
                if (map[i] == 1) { _leftButton = i + 1; return; }
        }
    }

    /// <summary>
    /// GLFW does not give out its X11 window, so ours is found the way a window manager would: the
    /// window that names this process in _NET_WM_PID. GLFW's unnamed helper window carries no pid.
    /// </summary>
    private static ulong FindOwnWindow(nint display, ulong root)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        return pidAtom == 0 ? 0 : Search(display, root, pidAtom, Environment.ProcessId, 0);
    }

    private static ulong Search(nint display, ulong window, ulong pidAtom, long pid, int depth)
    {
        ulong root, parent;
        nint children;
        uint count;
        if (XQueryTree(display, window, &root, &parent, &children, &count) == 0) return 0;
        try
        {
            var list = (ulong*)children;
            for (var i = 0; i < count; i++)
                if (PidOf(display, list[i], pidAtom) == pid) return list[i];
            // An unmapped window sits right under the root; a shown one may be inside a frame.
            if (depth < 2)
                for (var i = 0; i < count; i++)
                    if (Search(display, list[i], pidAtom, pid, depth + 1) is var found and not 0) return found;
            return 0;
        }
        finally
        {
            if (children != 0) XFree(children);
        }
    }

    private static long PidOf(nint display, ulong window, ulong pidAtom)
    {
        ulong type, items, after;
        int format;
        nint data;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, XA_CARDINAL, &type, &format, &items, &after, &data) != 0)
            return -1;
        var pid = format == 32 && items == 1 && data != 0 ? *(long*)data : -1;
        if (data != 0) XFree(data);
        return pid;
    }

    /// <summary>
    /// Has the display fill the window with this colour now and whenever it shows it uncovered: the window
    /// waits for its first frame on the backdrop's colour without a frame drawn for it.
    /// </summary>
    public void PaintBackground(byte r, byte g, byte b)
    {
        XSetWindowBackground(_display, _window, (ulong)r << 16 | (ulong)g << 8 | b);
        XClearWindow(_display, _window);
        XFlush(_display);
    }

    public void Dispose() => Close(_display);

    private static void Close(nint display)
    {
        if (s_display == display && s_previousHandler != null)
        {
            XSetErrorHandler(s_previousHandler);
            s_previousHandler = null;
        }
        XCloseDisplay(display);
        if (s_display == display) s_display = 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int IgnoreOwnErrors(nint display, nint error)
    {
        if (display == s_display)
        {
            s_errors++;
            return 0;
        }
        return s_previousHandler != null ? s_previousHandler(display, error) : 0;
    }

    // Xlib's event union: 24 longs.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public int Type;
    }

    [StructLayout(LayoutKind.Explicit)]
    private struct XMappingEvent
    {
        [FieldOffset(40)] public int Request;
    }

    [StructLayout(LayoutKind.Explicit)]
    private struct XGenericEventCookie
    {
        [FieldOffset(32)] public int Extension;
        [FieldOffset(36)] public int EvType;
        [FieldOffset(48)] public void* Data;
    }

    [StructLayout(LayoutKind.Explicit)]
    private struct XIRawEvent
    {
        [FieldOffset(56)] public int Detail;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";

    [DllImport(X11)] private static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern int XQueryExtension(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, int* opcode, int* firstEvent, int* firstError);
    [DllImport(X11)] private static extern int XSync(nint display, int discard);
    [DllImport(X11)] private static extern int XSetWindowBackground(nint display, ulong window, ulong pixel);
    [DllImport(X11)] private static extern int XClearWindow(nint display, ulong window);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XPending(nint display);
    [DllImport(X11)] private static extern int XNextEvent(nint display, XEvent* e);
    [DllImport(X11)] private static extern int XGetEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern int XQueryPointer(nint display, ulong window, ulong* root, ulong* child, int* rootX, int* rootY, int* x, int* y, uint* mask);
    [DllImport(X11)] private static extern int XQueryTree(nint display, ulong window, ulong* root, ulong* parent, nint* children, uint* count);
    [DllImport(X11)] private static extern ulong XInternAtom(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);
    [DllImport(X11)] private static extern int XGetWindowProperty(nint display, ulong window, ulong property, long offset, long length, int delete, ulong type, ulong* actualType, int* actualFormat, ulong* items, ulong* bytesAfter, nint* data);
    [DllImport(X11)] private static extern int XGetPointerMapping(nint display, byte* map, int count);
    [DllImport(X11)] private static extern int XFree(nint data);
    [DllImport(X11)] private static extern delegate* unmanaged[Cdecl]<nint, nint, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, nint, int> handler);
    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, int* major, int* minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, ulong window, XIEventMask* masks, int count);
}
