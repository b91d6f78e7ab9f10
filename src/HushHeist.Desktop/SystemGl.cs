using System.Runtime.InteropServices;

namespace HushHeist.Desktop;

/// <summary>
/// The few entry points of the system's OpenGL that raylib does not pass on, taken by name from the GL library
/// itself (all of them OpenGL 1.1, exported everywhere). Each is null where the library cannot be found.
/// </summary>
internal static unsafe class SystemGl
{
    private static readonly nint Library = Load();

    /// <summary>glReadPixels(x, y, width, height, format, type, pixels).</summary>
    public static readonly delegate* unmanaged<int, int, int, int, int, int, void*, void> ReadPixels =
        (delegate* unmanaged<int, int, int, int, int, int, void*, void>)Export("glReadPixels");

    /// <summary>glFlush(): hands what is queued to the GL to start on, without waiting for it.</summary>
    public static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)Export("glFlush");

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var library)) return library;
        return 0;
    }

    private static nint Export(string name) =>
        Library != 0 && NativeLibrary.TryGetExport(Library, name, out var address) ? address : 0;
}
