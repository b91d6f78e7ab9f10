using HushHeist.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;
using SkiaSharp;

namespace HushHeist.Desktop;

/// <summary>
/// Saves what the window shows as PNG files. The pixels are read on the window's thread once the frame is
/// drawn; encoding and writing happen on a worker so the game does not stutter.
/// </summary>
public sealed unsafe class ScreenCapture
{
    private readonly IDevLog _log;
    private readonly List<Task> _writes = new();

    public ScreenCapture(IDevLog log) => _log = log;

    /// <summary>How many screenshots have been read so far.</summary>
    public int Taken { get; private set; }

    /// <summary>Reads the frame drawn so far; call after drawing, before the buffers are swapped.</summary>
    public void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        if (SystemGl.ReadPixels != null && width > 0 && height > 0)
        {
            Read(path, NativeHeap.AllocateBig((nuint)width * (nuint)height * 4), width, height);
            return;
        }
        var image = Raylib.LoadImageFromScreen();
        if (image.Data == null)
        {
            _log.Log($"Screenshot: the screen could not be read; {path} not written.");
            return;
        }
        Taken++;
        Start(() => Write(image, path, bottomUp: false));
    }

    /// <summary>
    /// A screenshot the player asked for, read from a frame soon after: a worker first faults in the memory it
    /// is read into, which at a large window size would cost the frame that reads it more than its budget.
    /// </summary>
    /// <summary>True while a requested screenshot waits to be read.</summary>
    public bool Busy => _requested.Count > 0;

    public void Request(string path)
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        if (SystemGl.ReadPixels == null || width <= 0 || height <= 0)
        {
            Capture(path);
            return;
        }
        var bytes = (nuint)width * (nuint)height * 4;
        var pixels = (nint)NativeHeap.AllocateBig(bytes);
        _requested.Add(new Requested(path, pixels, width, height, Task.Run(() => FaultIn(pixels, bytes))));
    }

    /// <summary>Reads the requested screenshots whose memory is ready; call after drawing, before the buffers are swapped.</summary>
    public void CaptureRequested()
    {
        if (_requested.Count == 0) return;
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        for (var i = 0; i < _requested.Count; i++)
        {
            var r = _requested[i];
            if (!r.Ready.IsCompleted) continue;
            _requested.RemoveAt(i--);
            r.Ready.Wait();
            Rlgl.DrawRenderBatchActive();
            if (r.Width == width && r.Height == height) Read(r.Path, (void*)r.Pixels, width, height);
            else
            {
                // The window changed size in between: the memory no longer fits the frame.
                NativeHeap.FreeBig((void*)r.Pixels);
                Capture(r.Path);
            }
        }
    }

    private readonly record struct Requested(string Path, nint Pixels, int Width, int Height, Task Ready);
    private readonly List<Requested> _requested = new();

    private static void FaultIn(nint pixels, nuint bytes)
    {
        BackgroundWork.LowerThisThread();
        NativeHeap.FaultIn((void*)pixels, bytes);
    }

    /// <summary>Only the read itself waits on the window's thread; turning the rows the right way up, and the rest, is the worker's.</summary>
    private void Read(string path, void* pixels, int width, int height)
    {
        SystemGl.ReadPixels(0, 0, width, height, GlBgra, GlUnsignedByte, pixels);
        var image = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Taken++;
        Start(() => Write(image, path, bottomUp: true));
    }

    private void Start(Action write)
    {
        _writes.RemoveAll(t => t.IsCompleted);
        _writes.Add(Task.Run(write));
    }

    private void Write(Image image, string path, bool bottomUp)
    {
        // Encoding a large window's frame takes a core for a while; the frames come first.
        BackgroundWork.LowerThisThread();
        try
        {
            if (bottomUp) ScreenRows.TurnUpright(new Span<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
            var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var pixmap = new SKPixmap(info, (IntPtr)image.Data, image.Width * 4);
            using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6))
                ?? throw new InvalidOperationException("PNG encoding failed");
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using var file = File.Create(path);
            data.SaveTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            _log.Log($"Screenshot: could not write {path}: {e.Message}");
        }
        finally
        {
            if (bottomUp) NativeHeap.FreeBig(image.Data);
            else Raylib.UnloadImage(image);
        }
    }

    // The window's own order, so the GL copies rows as they are; the worker swaps red and blue.
    private const int GlBgra = 0x80E1, GlUnsignedByte = 0x1401;

    /// <summary>Waits for the files still being written, so quitting never leaves half a picture.</summary>
    public void Finish()
    {
        // A screenshot asked for in the last frame is read from the frame still on screen.
        foreach (var r in _requested)
        {
            r.Ready.Wait();
            Read(r.Path, (void*)r.Pixels, r.Width, r.Height);
        }
        _requested.Clear();
        Task.WaitAll(_writes.ToArray());
        _writes.Clear();
    }
}
