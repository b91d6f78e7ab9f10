using System.Reflection;

namespace HushHeist.Core;

/// <summary>The game's version, as the build stamped it from the one Version in Directory.Build.props.</summary>
public static class GameVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        var stamped = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        // The build appends "+<commit>"; players see the version alone.
        var plus = stamped.IndexOf('+');
        return plus > 0 ? stamped[..plus] : stamped;
    }
}
