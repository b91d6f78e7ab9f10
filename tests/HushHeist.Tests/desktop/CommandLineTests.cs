/*
 * Covers both ways into CommandLine: Parse, which turns arguments into options, an error or a
 * request for help, and Run, which also prints and either starts the game through a delegate or
 * returns an exit code. The delegates passed to Run set a flag or throw, so a start that should
 * not happen is noticed, and string writers catch the printed text.
 */
using HushHeist.Desktop;
using Xunit;

namespace HushHeist.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_reaches_the_game_in_both_spellings()
    {
        // The first colon ends the frame number, so 9:b:c.png means frame 9 and the file b:c.png.
        // The size is accepted with a capital X.
        var (o, error, help) = CommandLine.Parse(new[]
        {
            "--save", "/tmp/a.db", "--seed=-7", "--frames", "30", "--screenshot-at", "3:one.png", "--screenshot-at=9:b:c.png",
            "--dev", "--size", "720X1280", "--contact-sheet", "sheet.png", "--timings", "--uncapped", "--dump-sounds", "out", "--autoplay",
        });
        Assert.Null(error);
        Assert.False(help);
        // Screenshots is taken from the result itself, so this comparison covers the other
        // options; the requests are compared one by one below.
        Assert.Equal(new DesktopOptions
        {
            SavePath = "/tmp/a.db", Seed = -7, Frames = 30, Developer = true, Width = 720, Height = 1280, SizeGiven = true, ContactSheet = "sheet.png",
            Timings = true, Uncapped = true, DumpSounds = "out", Autoplay = true, Screenshots = o!.Screenshots,
        }, o);
        Assert.Equal(new[] { new ScreenshotRequest(3, "one.png"), new ScreenshotRequest(9, "b:c.png") }, o.Screenshots);
    }

    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var (o, error, _) = CommandLine.Parse(Array.Empty<string>());
        Assert.Null(error);
        Assert.Equal((540, 960, null, false), (o!.Width, o.Height, o.Seed, o.Developer));
    }

    [Theory]
    [InlineData("--frames 0", "--frames expects a whole number of 1 or more, not '0'.")]
    [InlineData("--frames ten", "--frames expects a whole number of 1 or more, not 'ten'.")]
    [InlineData("--seed 1.5", "--seed expects a whole number, not '1.5'.")]
    [InlineData("--size 80x100", "--size expects WIDTHxHEIGHT in pixels (at least 90x160), not '80x100'.")]
    [InlineData("--size 720", "--size expects WIDTHxHEIGHT in pixels (at least 90x160), not '720'.")]
    [InlineData("--screenshot-at 0:a.png", "--screenshot-at expects N:FILE with a frame number of 1 or more, not '0:a.png'.")]
    [InlineData("--screenshot-at 5:", "--screenshot-at expects N:FILE with a frame number of 1 or more, not '5:'.")]
    [InlineData("--save", "--save expects PATH.")]
    [InlineData("--save ", "--save was given an empty path. Name a save file (for example --save ~/hush-heist.db), or leave --save out to use the usual one.")]
    [InlineData("--save=", "--save was given an empty path. Name a save file (for example --save ~/hush-heist.db), or leave --save out to use the usual one.")]
    [InlineData("--frames --dev", "--frames expects N.")]
    [InlineData("--dev=yes", "--dev takes no value, not 'yes'.")]
    [InlineData("--fullscreen", "Unrecognised option or argument '--fullscreen'.")]
    [InlineData("save.db", "Unrecognised option or argument 'save.db'.")]
    public void A_wrong_argument_is_named_and_nothing_runs(string line, string message)
    {
        var errors = new StringWriter();
        var ran = false;
        // Splitting on a space turns the row with a trailing space into an option followed by an
        // empty argument, which gets a different message from an option with nothing after it.
        var code = CommandLine.Run(line.Split(' '), _ => { ran = true; return 0; }, TextWriter.Null, errors);
        Assert.Equal((CommandLine.ExitUsage, false), (code, ran));
        // Only the first line of the error text is fixed; more may follow it.
        Assert.StartsWith(message + Environment.NewLine, errors.ToString());
    }

    [Fact]
    public void Help_lists_every_option_and_runs_nothing()
    {
        var output = new StringWriter();
        // Help comes after another valid option and must still win over starting the game.
        var code = CommandLine.Run(new[] { "--timings", "--help" }, _ => throw new InvalidOperationException("ran"), output, TextWriter.Null);
        Assert.Equal(0, code);
        // The spaces around each name make it match a whole entry of the list, not the beginning
        // of a longer one.
        foreach (var option in new[] { "--save PATH", "--seed N", "--frames N", "--screenshot-at N:FILE", "--dev", "--size WxH",
                     "--contact-sheet FILE", "--timings", "--uncapped", "--dump-sounds DIR", "--autoplay", "--version", "--help" })
            Assert.Contains("  " + option + " ", output.ToString());
    }

    [Fact]
    public void Version_prints_the_one_version_and_runs_nothing()
    {
        var output = new StringWriter();
        Assert.Equal(0, CommandLine.Run(new[] { "--version" }, _ => throw new InvalidOperationException("ran"), output, TextWriter.Null));
        // Read from the game's own assembly, so the expected text follows a version change; the
        // revision is left out.
        var version = typeof(HushHeist.Core.GameVersion).Assembly.GetName().Version!;
        Assert.Equal($"Hush Heist {version.Major}.{version.Minor}.{version.Build}\n", output.ToString().Replace("\r\n", "\n"));
    }
}
