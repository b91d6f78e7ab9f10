using HushHeist.Desktop;

namespace HushHeist.Tests;

public class DisplayCheckTests
{
    // Each of these used to reach raylib, whose window layer fails and then calls a GL function it never
    // loaded: a segmentation fault instead of a sentence.
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData(":4711")]
    [InlineData("nowhere.invalid:0")]
    public void A_display_that_cannot_open_a_window_is_named_in_one_line(string? display)
    {
        var problem = DisplayCheck.X11Problem(display);
        Assert.NotNull(problem);
        Assert.StartsWith(DisplayCheck.NeedsDesktop, problem);
        Assert.DoesNotContain('\n', problem);
    }
}
