/*
 * Checks that ClipDiskCache gives back a clip unchanged to the build that wrote it and null
 * otherwise, in a temporary folder that starts with another build's clip and a partly written
 * file.
 */
using HushHeist.Content.Sound;
using HushHeist.Desktop;

namespace HushHeist.Tests;

public class ClipDiskCacheTests
{
    [Fact]
    public void A_clip_comes_back_as_it_was_made_only_for_the_build_that_made_it_and_never_from_a_file_cut_short()
    {
        var folder = Directory.CreateTempSubdirectory("hush-heist-clips-").FullName;
        var clip = new SoundClip("music", 44100, [0f, 0.5f, -1f, 0.25f], loops: true);
        new ClipDiskCache(folder, build: "old").Write("music", clip);
        File.WriteAllBytes(Path.Combine(folder, "rope_new.clip.1.part"), [1, 2, 3]);
        var cache = new ClipDiskCache(folder, build: "new");
        Assert.Null(cache.TryRead("music"));

        cache.Write("music", clip);
        var back = cache.TryRead("music")!;
        Assert.Equal((clip.Name, clip.SampleRate, clip.Loops), (back.Name, back.SampleRate, back.Loops));
        Assert.Equal(clip.Samples, back.Samples);
        // Another build's clips, and a write a kill cut short, can never be read again, so they go.
        Assert.Single(Directory.GetFiles(folder));

        var file = Directory.GetFiles(folder).Single();
        var bytes = File.ReadAllBytes(file);
        // Three bytes are cut from the end while the file keeps its proper name, so it has to be
        // refused for its contents. The rope clip was not written at all by this build, and also
        // gives null.
        File.WriteAllBytes(file, bytes[..^3]);
        Assert.Null(cache.TryRead("music"));
        Assert.Null(cache.TryRead("rope"));
    }
}
