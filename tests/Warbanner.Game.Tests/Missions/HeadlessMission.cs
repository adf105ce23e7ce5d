/*
 * Helpers that run the game's launcher in-process and hand its output to the tests. A test wraps
 * its work in WithDataFolder, which supplies a unique path and removes the folder afterwards, and
 * calls Play or ShowProgress inside it.
 */
using System.Text.Json;
using Warbanner.Desktop;

namespace Warbanner.Game.Tests.Missions;

/// <summary>The first mission played headless through the command line, each run in a data folder of its own.</summary>
internal static class HeadlessMission
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Plays "1 Green" for up to 900 s and returns the closing JSON line.</summary>
    public static JsonElement Play(string data, params string[] extra)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var args = new[] { "--headless", "--scene", "1 Green", "--seconds", "900", "--data-dir", data, "--content", Content }.Concat(extra).ToArray();
        Assert.True(Launcher.Run(args, output, errors) == 0, errors.ToString());
        // Trailing whitespace is trimmed first, because a final newline would make the last piece
        // of the split empty.
        var last = output.ToString().TrimEnd().Split('\n')[^1];
        // The clone does not depend on the parsed document, so callers can keep it.
        return JsonDocument.Parse(last).RootElement.Clone();
    }

    public static string ShowProgress(string data)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        Launcher.Run(["--show-progress", "--data-dir", data], output, errors);
        return output.ToString();
    }

    public static void WithDataFolder(Action<string> run) => WithDataFolder(data =>
    {
        run(data);
        return 0;
    });

    public static T WithDataFolder<T>(Func<string, T> run)
    {
        var data = Path.Combine(Path.GetTempPath(), "warbanner-mission-" + Guid.NewGuid().ToString("N"));
        try
        {
            return run(data);
        }
        finally
        {
            // The path may never have been created, and deleting a missing folder would throw here
            // and hide the failure that ended the run.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }
}
