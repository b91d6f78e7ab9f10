/*
 * Checks where WindowMemory puts the game window and how it keeps that place between runs.
 * Placement is tested as a plain calculation from a remembered state, a list of monitors and a
 * default size of 540 by 960. Storage is tested by writing and reading a real file in a temporary
 * folder, and the path rule by passing in made-up environment lookups.
 */
using HushHeist.Desktop;
using Xunit;

namespace HushHeist.Tests;

public class WindowMemoryTests
{
    /// <summary>
    /// Side by side, the two cover x from 0 to 3200. Right is 1024 high, so a height that fits Left
    /// can be too much for it.
    /// </summary>
    private static readonly MonitorArea Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// The fallback is the default size centred on the first monitor: (1920 - 540) / 2 = 690 and
    /// (1080 - 960) / 2 = 60. The final flag survives a rejected place, as the too-tall row shows.
    /// </summary>
    public static TheoryData<string, WindowState?, WindowState> Places => new()
    {
        { "as left", new WindowState(100, 50, 600, 1000, false), new WindowState(100, 50, 600, 1000, false) },
        { "on the second monitor", new WindowState(2000, 10, 500, 900, true), new WindowState(2000, 10, 500, 900, true) },
        { "its top edge just on a monitor", new WindowState(-500, 1040, 600, 30, false), new WindowState(-500, 1040, 600, 30, false) },
        { "a monitor that is gone", new WindowState(4000, 100, 540, 960, false), new WindowState(690, 60, 540, 960, false) },
        { "above every monitor", new WindowState(100, -400, 540, 960, false), new WindowState(690, 60, 540, 960, false) },
        { "taller than its monitor", new WindowState(1950, 0, 800, 1200, true), new WindowState(690, 60, 540, 960, true) },
        { "nothing remembered", null, new WindowState(690, 60, 540, 960, false) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_window_comes_back_where_it_was_while_that_is_on_a_monitor_and_fits(string what, WindowState? saved, WindowState expected)
    {
        Assert.True(expected == WindowMemory.Place(saved, new[] { Left, Right }, 540, 960), what);
    }

    [Fact]
    public void The_default_shrinks_to_a_small_screen_and_keeps_its_shape()
    {
        // The height becomes 768 × 0.9 = 691 rounded down, the width follows at 540:960 as 388,
        // and centring gives 489 and 38.
        var placed = WindowMemory.Place(null, new[] { new MonitorArea(0, 0, 1366, 768) }, 540, 960);
        Assert.Equal(new WindowState(489, 38, 388, 691, false), placed);
    }

    [Fact]
    public void The_state_is_kept_in_a_file_and_a_broken_one_is_none()
    {
        var folder = Directory.CreateTempSubdirectory("hush-heist-window-").FullName;
        try
        {
            // The nested folder does not exist yet, so Save has to create it.
            var path = Path.Combine(folder, "nested", WindowMemory.FileName);
            Assert.Null(WindowMemory.Load(path));
            var state = new WindowState(-20, 300, 720, 1280, true);
            Assert.True(WindowMemory.Save(path, state));
            Assert.Equal(state, WindowMemory.Load(path));
            // The fourth text is well-formed JSON, yet a 5 by 9 window is still refused.
            foreach (var broken in new[] { "", "{", "[1,2]", "{\"x\":1,\"y\":2,\"width\":5,\"height\":9}", "{\"width\":\"wide\"}" })
            {
                File.WriteAllText(path, broken);
                Assert.Null(WindowMemory.Load(path));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_file_lives_in_the_config_folder_not_with_the_save()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        string? Env(string name) => name switch { "XDG_CONFIG_HOME" => "/cfg", "HOME" => "/home/p", _ => null };
        Assert.Equal("/cfg/hush-heist/window.json", WindowMemory.FilePath(Env));
        // A relative XDG_CONFIG_HOME is ignored and the path falls back to .config under HOME.
        string? Relative(string name) => name switch { "XDG_CONFIG_HOME" => "cfg", "HOME" => "/home/p", _ => null };
        Assert.Equal("/home/p/.config/hush-heist/window.json", WindowMemory.FilePath(Relative));
    }
}
