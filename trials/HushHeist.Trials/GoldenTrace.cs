using System.Globalization;
using System.Numerics;
using System.Text;
using HushHeist.Core;
using HushHeist.Platform;

namespace HushHeist.Trials;

/// <summary>
/// A fixed stretch of self-play written down frame by frame: a hash of the whole scene, the sounds started and
/// the saved values committed in each frame. Pinned by a test, it shows the exact frame at which a change moved
/// any step of any flow, even by one frame.
/// </summary>
public static class GoldenTrace
{
    private const float Step = 1f / 60f;

    /// <summary>One line a frame: "frame scene-hash | sounds | writes".</summary>
    public static List<string> Record(int frames, int seed)
    {
        var commits = new List<CommitPrefixTrial.Commit>();
        var frame = 0;
        var memory = new MemorySaveStore();
        var log = new RecordingDevLog();
        using var keeper = new RetryingSaveStore(new CommitPrefixTrial.CommitRecorder(memory, commits, () => (frame, false)), log, new NoticeBoard());
        var platform = HeadlessGame.NewPlatform(keeper, seed, log);
        var audio = (HeadlessAudioDevice)platform.AudioDevice;
        var session = GameSession.Create(platform, HeadlessGame.SharedContent);
        var player = new AutoPlayer(platform.Scene, seed);
        var lines = new List<string>(frames);
        var sounds = 0;
        var written = 0;
        var text = new StringBuilder();
        for (; frame < frames; frame++)
        {
            platform.Input.BeginFrame();
            player.Fill(platform.Input);
            session.Frame(Step, Step);
            text.Clear();
            text.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(SceneHash(platform.Scene.Canvas).ToString("x16", CultureInfo.InvariantCulture));
            text.Append(" |");
            for (; sounds < audio.Plays.Count; sounds++)
            {
                var p = audio.Plays[sounds];
                text.Append(' ').Append(p.Source).Append(':').Append(p.Clip.ToString(CultureInfo.InvariantCulture))
                    .Append('@').Append(p.Pitch.ToString("0.###", CultureInfo.InvariantCulture));
            }
            text.Append(" |");
            for (; written < commits.Count; written++)
                foreach (var (key, value) in commits[written].Writes)
                    text.Append(' ').Append(key).Append('=').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
            lines.Add(text.ToString());
        }
        return lines;
    }

    /// <summary>Everything a player could see of the scene, folded into one number: what is shown, where, how big, what colour, what it says.</summary>
    public static ulong SceneHash(Element root)
    {
        var hash = 14695981039346656037UL;
        Fold(root, ref hash);
        return hash;
    }

    private static void Fold(Element e, ref ulong hash)
    {
        Mix(ref hash, e.ActiveSelf ? 1 : 0);
        if (!e.ActiveSelf) return;
        Mix(ref hash, e.AnchoredPosition);
        Mix(ref hash, e.Scale);
        Mix(ref hash, e.Rotation);
        if (e.Group is { } g) Mix(ref hash, g.Alpha);
        if (e.Image is { } image)
        {
            Mix(ref hash, image.Color.R); Mix(ref hash, image.Color.G); Mix(ref hash, image.Color.B); Mix(ref hash, image.Color.A);
            Mix(ref hash, image.FillAmount);
            Mix(ref hash, image.Sprite);
        }
        if (e.Label is { } label) Mix(ref hash, label.Text);
        if (e.Button is { } b) Mix(ref hash, (b.Enabled ? 1 : 0) + (b.Interactable ? 2 : 0));
        foreach (var child in e.Children) Fold(child, ref hash);
    }

    private static void Mix(ref ulong hash, Vector2 v) { Mix(ref hash, v.X); Mix(ref hash, v.Y); }

    // Rounded to a thousandth of a unit: a step moved by a frame changes far more than that, a last-bit
    // difference in a sum does not.
    private static void Mix(ref ulong hash, float value) => Mix(ref hash, (long)MathF.Round(value * 1000f));

    private static void Mix(ref ulong hash, string? text)
    {
        if (text is null) { Mix(ref hash, -1L); return; }
        foreach (var c in text) Mix(ref hash, c);
    }

    private static void Mix(ref ulong hash, long value)
    {
        for (var i = 0; i < 8; i++)
        {
            hash ^= (byte)(value >> (8 * i));
            hash *= 1099511628211UL;
        }
    }
}
