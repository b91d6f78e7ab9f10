/*
 * Turns the argument list into an immutable options record or a single error message, driven by
 * one table of rules. Run calls Parse, which walks the arguments from left to right, finds each
 * one's rule by exact name and lets that rule produce an updated copy of the options or an error.
 * The first error ends the walk, so the game's callback runs only when the whole line was
 * accepted. The same table supplies the help text, so a rule added there is both parsed and
 * listed.
 */
using System.Globalization;

namespace HushHeist.Desktop;

/// <summary>A frame to capture and the PNG file to write it to.</summary>
public readonly record struct ScreenshotRequest(int Frame, string File);

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>
    /// Null when --save was not given; the command line never sets it to an empty or blank path.
    /// </summary>
    public string? SavePath { get; init; }
    public int? Seed { get; init; }
    /// <summary>
    /// Null means no limit. From the command line it is at least 1, matching frame counts that
    /// start at 1.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Kept in the order given, and repeats of a frame number stay, so one frame can be written to
    /// several files.
    /// </summary>
    public IReadOnlyList<ScreenshotRequest> Screenshots { get; init; } = Array.Empty<ScreenshotRequest>();
    public bool Developer { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>The size came from --size: it wins over the remembered window for this start, and is not remembered.</summary>
    public bool SizeGiven { get; init; }
    public string? ContactSheet { get; init; }
    public bool Timings { get; init; }
    public bool Uncapped { get; init; }
    public string? DumpSounds { get; init; }
    public bool Autoplay { get; init; }
    public bool ShowVersion { get; init; }
    public string? WriteIcons { get; init; }
}

/// <summary>
/// The command line: parses it and hands the options to whoever runs the game. Parsed by hand: a general
/// parsing library cost a start some 30 ms before the window could even begin to open.
/// </summary>
public static class CommandLine
{
    public const int ExitUsage = 1;

    /// <summary>
    /// A null Value marks a switch that takes no value; otherwise it is the placeholder shown in
    /// the help and in the "expects" error. Apply must return exactly one non-null half, new
    /// options or an error, because Parse uses the options unchecked once the error is null.
    /// </summary>
    private sealed record OptionRule(string Name, string? Value, string Description, Func<DesktopOptions, string, (DesktopOptions?, string?)> Apply);

    /// <summary>
    /// The order here is the order of the help list. Each rule copies the options with its own
    /// change, so a repeated option overrides its earlier value, except --screenshot-at, which
    /// appends.
    /// </summary>
    private static readonly OptionRule[] Rules =
    {
        new("--save", "PATH", "Save file to use (default: $HUSH_HEIST_SAVE, else the per-user data folder).",
            // An empty path is almost always a script whose variable was not set: say so here, before a window opens.
            (o, v) => string.IsNullOrWhiteSpace(v)
                ? (null, "--save was given an empty path. Name a save file (for example --save ~/hush-heist.db), or leave --save out to use the usual one.")
                : (o with { SavePath = v }, null)),
        new("--seed", "N", "Seed the random source so a run can be repeated.",
            (o, v) => WholeNumber(v, int.MinValue) is { } n ? (o with { Seed = n }, null) : (null, WholeNumberError("--seed", int.MinValue, v))),
        new("--frames", "N", "Quit cleanly after N frames.",
            (o, v) => WholeNumber(v, 1) is { } n ? (o with { Frames = n }, null) : (null, WholeNumberError("--frames", 1, v))),
        new("--screenshot-at", "N:FILE", "Save a PNG of frame N to FILE (repeatable).",
            (o, v) => Screenshot(v) is { } r ? (o with { Screenshots = [.. o.Screenshots, r] }, null)
                : (null, $"--screenshot-at expects N:FILE with a frame number of 1 or more, not '{v}'.")),
        new("--dev", null, "Developer mode: the R key erases the save and S stops the orc stirring.", (o, _) => (o with { Developer = true }, null)),
        new("--size", "WxH", $"Window size in pixels (default {DesktopOptions.DefaultWidth}x{DesktopOptions.DefaultHeight}).",
            (o, v) => Size(v) is var (w, h) ? (o with { Width = w, Height = h, SizeGiven = true }, null)
                : (null, $"--size expects WIDTHxHEIGHT in pixels (at least 90x160), not '{v}'.")),
        new("--contact-sheet", "FILE", "Render every picture and the 30 characters into one PNG, then exit.",
            (o, v) => (o with { ContactSheet = v }, null)),
        new("--timings", null, "Print start-up and frame timings to standard error.", (o, _) => (o with { Timings = true }, null)),
        new("--uncapped", null, "Ignore the frame-rate cap (for measuring the full cost of a frame).", (o, _) => (o with { Uncapped = true }, null)),
        new("--dump-sounds", "DIR", "Write every sound clip and a few mixed moments of play to DIR as WAV files, then exit.",
            (o, v) => (o with { DumpSounds = v }, null)),
        new("--autoplay", null, "Developer: the game plays itself with random presses and holds (seeded by --seed), ignoring the mouse.",
            (o, _) => (o with { Autoplay = true }, null)),
        new("--write-icons", "DIR", "Write the game's icon as PNGs at the sizes desktops ask for and as a Windows .ico to DIR, then exit.",
            (o, v) => (o with { WriteIcons = v }, null)),
        new("--version", null, "Print the game's version and exit.", (o, _) => (o with { ShowVersion = true }, null)),
    };

    public static int Run(string[] args, Func<DesktopOptions, int> run, TextWriter? output = null, TextWriter? errors = null)
    {
        output ??= Console.Out;
        errors ??= Console.Error;
        switch (Parse(args))
        {
            // Help goes to the normal output and returns 0, since it was asked for; a usage error
            // goes to the error writer and returns 1.
            case { Help: true }:
                output.Write(Help());
                return 0;
            case { Error: { } error }:
                errors.WriteLine(error);
                errors.WriteLine("Run with --help to list the options.");
                return ExitUsage;
            // Tested after the error case, so --version prints only if every other argument was
            // valid too, and before the callback, so the game does not run.
            case { Options.ShowVersion: true }:
                output.WriteLine($"Hush Heist {HushHeist.Core.GameVersion.Text}");
                return 0;
            case { Options: { } options }:
                return run(options);
            default:
                return ExitUsage;
        }
    }

    /// <summary>The options, or the first thing wrong with the arguments, or a request for help.</summary>
    public static (DesktopOptions? Options, string? Error, bool Help) Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Checked only where an option name is expected: arguments before it must already have
            // passed, and in "--save -h" the -h is taken as the path.
            if (arg is "--help" or "-h" or "-?") return (null, null, true);
            // Only the first equals sign splits, so a value may contain more: "--save=a=b" gives
            // the path "a=b". An argument starting with one is kept whole and fails the lookup.
            var equals = arg.IndexOf('=');
            var name = equals > 0 ? arg[..equals] : arg;
            var rule = Array.Find(Rules, r => r.Name == name);
            if (rule is null) return (null, $"Unrecognised option or argument '{arg}'.", false);
            string value;
            if (rule.Value is null)
            {
                if (equals > 0) return (null, $"{name} takes no value, not '{arg[(equals + 1)..]}'.", false);
                // A switch's rule ignores its value, so this only satisfies the shared signature.
                value = "";
            }
            else if (equals > 0) value = arg[(equals + 1)..];
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else return (null, $"{name} expects {rule.Value}.", false);
            var (applied, error) = rule.Apply(options, value);
            if (error is not null) return (null, error, false);
            options = applied!;
        }
        return (options, null, false);
    }

    public static string Help()
    {
        var text = new System.Text.StringBuilder();
        text.AppendLine("Hush Heist: steal the chests from a sleeping orc without waking it.");
        text.AppendLine();
        text.AppendLine("Options:");
        // The widest usage sets the description column: "--screenshot-at N:FILE" is 22 characters,
        // so with the indent of 2 and gap of 2 every description starts after 26.
        var width = 0;
        foreach (var s in Rules) width = Math.Max(width, Usage(s).Length);
        foreach (var s in Rules) text.Append("  ").Append(Usage(s).PadRight(width + 2)).AppendLine(s.Description);
        // Parse handles help itself, outside the table, so its line is added by hand.
        text.Append("  ").Append("--help".PadRight(width + 2)).AppendLine("Show this list of options.");
        return text.ToString();
    }

    private static string Usage(OptionRule s) => s.Value is null ? s.Name : s.Name + " " + s.Value;

    /// <summary>
    /// Null for anything but plain digits with an optional sign: spaces, separators, decimals, and
    /// numbers that overflow an int or fall below the minimum.
    /// </summary>
    private static int? WholeNumber(string text, int min) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min ? n : null;

    /// <summary>
    /// The limit is worth naming only when positive; --seed passes int.MinValue, which excludes
    /// nothing.
    /// </summary>
    private static string WholeNumberError(string option, int min, string text) => min > 0
        ? $"{option} expects a whole number of {min} or more, not '{text}'."
        : $"{option} expects a whole number, not '{text}'.";

    private static ScreenshotRequest? Screenshot(string text)
    {
        // Splitting at the first colon leaves later ones in the file name: "12:C:/a.png" is frame
        // 12 and "C:/a.png". Both sides must be non-empty.
        var colon = text.IndexOf(':');
        if (colon <= 0 || colon == text.Length - 1 ||
            !int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
            return null;
        return new ScreenshotRequest(frame, text[(colon + 1)..]);
    }

    private static (int, int)? Size(string text)
    {
        var x = text.IndexOfAny(new[] { 'x', 'X' });
        // Both parts must be bare digits, so "540x960x2" fails on its second part, "960x2". Width
        // must lie in 90 to 8192 and height in 160 to 8192, ends included.
        if (x > 0 &&
            int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            w is >= 90 and <= 8192 && h is >= 160 and <= 8192)
            return (w, h);
        return null;
    }
}
