using System.Reflection;

namespace Warbanner.Game.Frontend;

/// <summary>
/// The version of this build of the game, as the project file's <c>Version</c> stamps it into the assembly:
/// the one number the menu's corner, <c>--version</c> and the downloadable archives' names all show.
/// </summary>
public static class GameVersion
{
    /// <summary>The version alone, such as "0.1.0".</summary>
    public static string Current { get; } = Read();

    /// <summary>The short form for a corner of the screen, such as "v0.1.0".</summary>
    public static string Label => "v" + Current;

    private static string Read()
    {
        var stamped = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(stamped))
        {
            return typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }

        // A build from a source checkout may carry "+commit" after the number; players see the number.
        var plus = stamped.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? stamped : stamped[..plus];
    }
}
