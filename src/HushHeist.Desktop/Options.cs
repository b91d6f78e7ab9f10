using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace HushHeist.Desktop;

/// <summary>A frame to capture and the PNG file to write it to.</summary>
public readonly record struct ScreenshotRequest(int Frame, string File);

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public string? SavePath { get; init; }
    public int? Seed { get; init; }
    public int? Frames { get; init; }
    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = Array.Empty<ScreenshotRequest>();
    public bool Developer { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public string? ContactSheet { get; init; }
    public bool Timings { get; init; }
    public bool Uncapped { get; init; }
    public string? DumpSounds { get; init; }
    public bool Autoplay { get; init; }
}

/// <summary>The command line: parses it and hands the options to whoever runs the game.</summary>
public static class CommandLine
{
    public static int Run(string[] args, Func<DesktopOptions, int> run)
    {
        var save = new Option<string?>("--save")
        {
            Description = "Save file to use (default: $HUSH_HEIST_SAVE, else the per-user data folder).",
            HelpName = "PATH",
        };
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed the random source so a run can be repeated.",
            HelpName = "N",
            CustomParser = r => WholeNumber(r, "--seed", int.MinValue),
        };
        var frames = new Option<int?>("--frames")
        {
            Description = "Quit cleanly after N frames.",
            HelpName = "N",
            CustomParser = r => WholeNumber(r, "--frames", 1),
        };
        var screenshotAt = new Option<ScreenshotRequest[]>("--screenshot-at")
        {
            Description = "Save a PNG of frame N to FILE (repeatable).",
            HelpName = "N:FILE",
            Arity = ArgumentArity.OneOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = ParseScreenshots,
        };
        var dev = new Option<bool>("--dev") { Description = "Developer mode: the R key erases the save." };
        var size = new Option<(int Width, int Height)?>("--size")
        {
            Description = $"Window size in pixels (default {DesktopOptions.DefaultWidth}x{DesktopOptions.DefaultHeight}).",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };
        var contactSheet = new Option<string?>("--contact-sheet")
        {
            Description = "Render every picture and the 30 characters into one PNG, then exit.",
            HelpName = "FILE",
        };
        var timings = new Option<bool>("--timings") { Description = "Print start-up and frame timings to standard error." };
        var uncapped = new Option<bool>("--uncapped")
        {
            Description = "Ignore the frame-rate cap (for measuring the full cost of a frame).",
        };

        var dumpSounds = new Option<string?>("--dump-sounds")
        {
            Description = "Write every sound clip and a few mixed moments of play to DIR as WAV files, then exit.",
            HelpName = "DIR",
        };

        var autoplay = new Option<bool>("--autoplay")
        {
            Description = "Developer: the game plays itself with random presses and holds (seeded by --seed), ignoring the mouse.",
        };

        var root = new RootCommand("Hush Heist: steal the chests from a sleeping orc without waking it.")
        {
            save, seed, frames, screenshotAt, dev, size, contactSheet, timings, uncapped, dumpSounds, autoplay,
        };
        root.SetAction(parse =>
        {
            var wh = parse.GetValue(size);
            return run(new DesktopOptions
            {
                SavePath = parse.GetValue(save),
                Seed = parse.GetValue(seed),
                Frames = parse.GetValue(frames),
                Screenshots = parse.GetValue(screenshotAt) ?? Array.Empty<ScreenshotRequest>(),
                Developer = parse.GetValue(dev),
                Width = wh?.Width ?? DesktopOptions.DefaultWidth,
                Height = wh?.Height ?? DesktopOptions.DefaultHeight,
                ContactSheet = parse.GetValue(contactSheet),
                Timings = parse.GetValue(timings),
                Uncapped = parse.GetValue(uncapped),
                DumpSounds = parse.GetValue(dumpSounds),
                Autoplay = parse.GetValue(autoplay),
            });
        });
        return root.Parse(args).Invoke();
    }

    private static int? WholeNumber(ArgumentResult result, string option, int min)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min) return n;
        result.AddError(min > 0
            ? $"{option} expects a whole number of {min} or more, not '{text}'."
            : $"{option} expects a whole number, not '{text}'.");
        return null;
    }

    private static ScreenshotRequest[] ParseScreenshots(ArgumentResult result)
    {
        var list = new List<ScreenshotRequest>();
        foreach (var token in result.Tokens)
        {
            var text = token.Value;
            var colon = text.IndexOf(':');
            if (colon <= 0 || colon == text.Length - 1 ||
                !int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            {
                result.AddError($"--screenshot-at expects N:FILE with a frame number of 1 or more, not '{text}'.");
                return Array.Empty<ScreenshotRequest>();
            }
            list.Add(new ScreenshotRequest(frame, text[(colon + 1)..]));
        }
        return list.ToArray();
    }

    private static (int, int)? ParseSize(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        var x = text.IndexOfAny(new[] { 'x', 'X' });
        if (x > 0 &&
            int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            w is >= 90 and <= 8192 && h is >= 160 and <= 8192)
            return (w, h);
        result.AddError($"--size expects WIDTHxHEIGHT in pixels (at least 90x160), not '{text}'.");
        return null;
    }
}
