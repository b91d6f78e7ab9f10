using HushHeist.Content.Sound;

namespace HushHeist.Desktop;

/// <summary>
/// Synthesised clips kept on disk between runs, so a start after the first reads a few megabytes of samples
/// instead of making them again: the making takes the workers a third of a second and, at its height, tens of
/// megabytes of scratch. The files belong to one build of the game, since the sounds are made by its code.
/// </summary>
public sealed class ClipDiskCache
{
    private const int Magic = 0x31434848; // "HHC1"
    private readonly string _folder;
    private readonly string _build;
    private int _pruned;

    public ClipDiskCache(string folder, string? build = null)
    {
        _folder = folder;
        _build = build ?? typeof(SoundBank).Assembly.ManifestModule.ModuleVersionId.ToString("N");
    }

    private string PathFor(string slot) => Path.Combine(_folder, $"{slot}_{_build}.clip");

    /// <summary>The clip kept for this slot by this build, or null (none, or a file cut short or not ours).</summary>
    public SoundClip? TryRead(string slot)
    {
        try
        {
            using var file = new FileStream(PathFor(slot), FileMode.Open, FileAccess.Read, FileShare.Read);
            using var reader = new BinaryReader(file);
            if (reader.ReadInt32() != Magic) return null;
            var name = reader.ReadString();
            var sampleRate = reader.ReadInt32();
            var loops = reader.ReadBoolean();
            var count = reader.ReadInt32();
            if (name.Length == 0 || sampleRate <= 0 || count < 0 || file.Length - file.Position != 4L * count) return null;
            var samples = new float[count];
            file.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
            if (!BitConverter.IsLittleEndian)
                for (var i = 0; i < count; i++) samples[i] = BitConverter.Int32BitsToSingle(System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(BitConverter.SingleToInt32Bits(samples[i])));
            return new SoundClip(name, sampleRate, samples, loops);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException) { return null; }
    }

    /// <summary>Keeps a clip for the next start; a cache that cannot be written only means making it again then.</summary>
    public void Write(string slot, SoundClip clip)
    {
        try
        {
            Directory.CreateDirectory(_folder);
            if (Interlocked.Exchange(ref _pruned, 1) == 0) PruneOtherBuilds();
            var path = PathFor(slot);
            var part = path + "." + Environment.ProcessId + ".part";
            using (var file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new BinaryWriter(file))
            {
                writer.Write(Magic);
                writer.Write(clip.Name);
                writer.Write(clip.SampleRate);
                writer.Write(clip.Loops);
                writer.Write(clip.Samples.Length);
                foreach (var sample in clip.Samples) writer.Write(sample);
            }
            File.Move(part, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Clips of earlier builds can never be read again, nor can a write a kill cut short.</summary>
    private void PruneOtherBuilds()
    {
        foreach (var file in Directory.EnumerateFiles(_folder))
            if (!file.EndsWith("_" + _build + ".clip", StringComparison.Ordinal) && !file.EndsWith("." + Environment.ProcessId + ".part", StringComparison.Ordinal))
                try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
