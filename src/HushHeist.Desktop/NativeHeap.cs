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

    private const int TrimThreshold = -1;   // M_TRIM_THRESHOLD
    private const int MmapThresholdMax = 32 * 1024 * 1024; // glibc's ceiling on 64-bit
    private const int HugePage = 2 * 1024 * 1024;
    private const int MadviseHugePage = 14; // MADV_HUGEPAGE

    /// <summary>
    /// Pages for the first frame's textures, faulted in ahead on a worker. The GL keeps each texture in a
    /// block of its own from the window thread's heap; faulting a screen's worth of fresh pages is most of an
    /// upload's time. These blocks are freed back into that heap just before the uploads, so the textures land
    /// on pages that are already there.
    /// </summary>
    public sealed unsafe class WarmPages
    {
        private readonly nint[] _blocks;
        private readonly Task _touching;

        internal WarmPages(nint[] blocks, int blockBytes)
        {
            _blocks = blocks;
            _touching = Task.Run(() =>
            {
                BackgroundWork.LowerThisThread();
                foreach (var block in blocks)
                    if (block != 0) FaultIn((void*)block, (nuint)blockBytes);
            });
        }

        /// <summary>Gives the pages back to the heap for the textures to take; call on the thread that reserved them.</summary>
        public void Release()
        {
            _touching.Wait();
            for (var i = _blocks.Length - 1; i >= 0; i--) if (_blocks[i] != 0) free(_blocks[i]);
            Array.Clear(_blocks);
        }
    }

    /// <summary>Reserves about this many bytes of the calling thread's heap for the first textures; null where unavailable.</summary>
    public static WarmPages? ReserveForFirstTextures(long bytes)
    {
        if (_unavailable || bytes <= 0) return null;
        try
        {
            // Blocks under the mmap threshold come from the heap itself, and freeing them must not shrink it.
            mallopt(MmapThreshold, MmapThresholdMax);
            mallopt(TrimThreshold, int.MaxValue);
            var blockBytes = 8 * 1024 * 1024;
            var blocks = new nint[(int)((bytes + blockBytes - 1) / blockBytes)];
            for (var i = 0; i < blocks.Length; i++) blocks[i] = malloc((nuint)blockBytes);
            return new WarmPages(blocks, blockBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return null;
        }
    }

    /// <summary>Back to giving big blocks pages of their own, once the first textures are made.</summary>
    public static void EndFirstTextures()
    {
        Try(() => mallopt(TrimThreshold, 128 * 1024));
        PreferReturningBigBlocks();
    }

    [LibraryImport("libc", EntryPoint = "malloc")]
    private static partial nint malloc(nuint size);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void free(nint block);

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int madvise(nint start, nuint length, int advice);

    /// <summary>
    /// A big block (a screen's pixels) asked to come in huge pages where the kernel gives them on request: the
    /// first write then takes a few faults instead of thousands. Free it with <see cref="FreeBig"/>.
    /// </summary>
    public static unsafe void* AllocateBig(nuint bytes)
    {
        var block = NativeMemory.AlignedAlloc(bytes, HugePage);
        AskForHugePages(block, bytes);
        return block;
    }

    /// <summary>Writes a byte in every page of the block, so whoever uses it next finds its pages already there.</summary>
    public static unsafe void FaultIn(void* block, nuint bytes)
    {
        AskForHugePages(block, bytes);
        var p = (byte*)block;
        for (nuint i = 0; i < bytes; i += 4096) p[i] = 0;
    }

    /// <summary>Huge pages for the whole 2 MiB stretches inside the block, where the kernel gives them on request.</summary>
    private static unsafe void AskForHugePages(void* block, nuint bytes)
    {
        var start = ((nint)block + HugePage - 1) & ~(nint)(HugePage - 1);
        var end = ((nint)block + (nint)bytes) & ~(nint)(HugePage - 1);
        if (_unavailable || end <= start) return;
        try
        {
            madvise(start, (nuint)(end - start), MadviseHugePage);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    public static unsafe void FreeBig(void* block) => NativeMemory.AlignedFree(block);

    private static int _trimQueued;

    /// <summary>
    /// Returns the free parts of every arena to the system, soon, on a worker; call after a batch of picture
    /// work. Walking the arenas takes milliseconds after a big batch, which the window's frame need not wait for.
    /// </summary>
    public static void Trim()
    {
        if (_unavailable || Interlocked.Exchange(ref _trimQueued, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            // A batch freed while this trim runs queues the next one.
            Volatile.Write(ref _trimQueued, 0);
            BackgroundWork.LowerThisThread();
            Try(() => malloc_trim(0));
        }, null);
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
