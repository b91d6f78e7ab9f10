using System.IO.Hashing;
using HushHeist.Platform;

namespace HushHeist.Desktop;

/// <summary>
/// Rasterised pictures kept on disk between runs, keyed by the SVG file's content and the pixel size,
/// so an edited picture or a new window scale never picks up a stale texture.
/// </summary>
public sealed class ArtDiskCache
{
    // Bump when the way pictures are rasterised changes, so old files are not reused.
    private const string Version = "v1";
    private readonly IDevLog _log;
    private int _writeFailures;

    public ArtDiskCache(string folder, IDevLog log)
    {
        Folder = folder;
        _log = log;
    }

    public string Folder { get; }

    // A 128-bit non-cryptographic hash: the key only tells our own files apart, and loading a cryptography
    // library for it cost the start-up time and memory.
    public static string ContentKey(byte[] svg) => Convert.ToHexString(XxHash128.Hash(svg)).ToLowerInvariant();

    public string PathFor(string contentKey, int width, int height) =>
        Path.Combine(Folder, $"{contentKey}_{width}x{height}_{Version}.png");

    public byte[]? TryRead(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>The note of the last pass that made sure every picture at this scale is in the cache.</summary>
    public static string WarmedNote(float scale) => FormattableString.Invariant($"warmed-{Version}-{scale:F4}.txt");

    /// <summary>A small text file kept with the pictures (what a start showed first); null when there is none.</summary>
    public string[]? ReadNote(string name)
    {
        try
        {
            var path = Path.Combine(Folder, name);
            return File.Exists(path) ? File.ReadAllLines(path) : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public void WriteNote(string name, IEnumerable<string> lines) =>
        Write(Path.Combine(Folder, name), System.Text.Encoding.UTF8.GetBytes(string.Join('\n', lines) + "\n"));

    public void Write(string path, byte[] png)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            // Written aside and moved in, so a reader never sees half a file.
            var temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
            File.WriteAllBytes(temp, png);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a cache the game still runs, only its start is slower; say so once.
            if (Interlocked.Increment(ref _writeFailures) == 1)
                _log.Log($"Art cache: cannot write to {Folder} ({e.Message}); pictures will be rasterised on every start.");
        }
    }
}
