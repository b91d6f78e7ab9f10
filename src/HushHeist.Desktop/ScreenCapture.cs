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
        var image = Raylib.LoadImageFromScreen();
        if (image.Data == null)
        {
            _log.Log($"Screenshot: the screen could not be read; {path} not written.");
            return;
        }
        Taken++;
        _writes.RemoveAll(t => t.IsCompleted);
        _writes.Add(Task.Run(() => Write(image, path)));
    }

    private void Write(Image image, string path)
    {
        try
        {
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
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Waits for the files still being written, so quitting never leaves half a picture.</summary>
    public void Finish()
    {
        Task.WaitAll(_writes.ToArray());
        _writes.Clear();
    }
}
