using System.Runtime.InteropServices;

namespace HushHeist.Desktop;

/// <summary>
/// Hands memory that picture work freed back to the system. glibc keeps freed native memory in its arenas
/// for reuse, so the pixels of a whole start-up's rasterising would otherwise stay resident for the
/// game's whole life. Elsewhere (another C library, another system) this does nothing.
/// </summary>
public static partial class NativeHeap
{
    private const int MmapThreshold = -3;   // mallopt's M_MMAP_THRESHOLD
    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Big blocks (pixels, decoded files) get pages of their own, given back the moment they are freed.</summary>
    public static void PreferReturningBigBlocks()
    {
        Try(() => mallopt(MmapThreshold, 256 * 1024));
    }

    /// <summary>Returns the free parts of every arena to the system; call after a batch of picture work.</summary>
    public static void Trim()
    {
        Try(() => malloc_trim(0));
    }

    private static void Try(Func<int> call)
    {
        if (_unavailable) return;
        try
        {
            call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}

/// <summary>
/// Lets the window's thread go first: picture work on the workers runs at a lower scheduling priority, so on a
/// first start, with every core rasterising, the frames (and the software GL compiling its programs) still
/// get a core. Lowering one's own priority needs no rights; elsewhere than Linux this does nothing.
/// </summary>
public static partial class BackgroundWork
{
    [ThreadStatic] private static bool _lowered;
    private static bool _unavailable = !OperatingSystem.IsLinux();

    public static void LowerThisThread()
    {
        if (_lowered || _unavailable) return;
        _lowered = true;
        try
        {
            setpriority(0 /* PRIO_PROCESS: on Linux, one thread */, gettid(), 10);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int setpriority(int which, int who, int priority);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int gettid();
}
