using System.Runtime.InteropServices;

namespace HushHeist.Desktop;

/// <summary>
/// Asks the display whether a GL window can open before raylib tries: where its window layer fails to
/// start it carries on and calls a GL function it never loaded, so a start without a desktop would end
/// in a segmentation fault rather than a sentence.
/// </summary>
public static unsafe class DisplayCheck
{
    public const string NeedsDesktop = "Hush Heist needs a desktop with OpenGL";

    /// <summary>Null where a window can open, else the one line that says why not.</summary>
    public static string? Problem() => OperatingSystem.IsLinux() ? X11Problem(Environment.GetEnvironmentVariable("DISPLAY")) : null;

    /// <summary>The check for one value of DISPLAY, which the window's GLFW opens exactly as libX11 does.</summary>
    public static string? X11Problem(string? display)
    {
        if (string.IsNullOrWhiteSpace(display))
            return $"{NeedsDesktop} (an X11 or XWayland display), and DISPLAY is not set.";
        nint connection;
        try
        {
            connection = XOpenDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"{NeedsDesktop}: the X11 library (libX11.so.6) is not installed.";
        }
        if (connection == 0)
            return $"{NeedsDesktop}: no display answers at DISPLAY={display}.";
        try
        {
            int opcode, firstEvent, firstError;
            return XQueryExtension(connection, "GLX", &opcode, &firstEvent, &firstError) == 0
                ? $"{NeedsDesktop}: the display at DISPLAY={display} has no OpenGL (GLX)."
                : null;
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    private const string X11 = "libX11.so.6";
    [DllImport(X11)] private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPStr)] string name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern int XQueryExtension(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, int* opcode, int* firstEvent, int* firstError);
}
