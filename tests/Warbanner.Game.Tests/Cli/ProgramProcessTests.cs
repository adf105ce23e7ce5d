using System.Diagnostics;
using Warbanner.Engine.Services;
using Warbanner.Engine.Platform;

namespace Warbanner.Game.Tests.Cli;

/// <summary>
/// The built program run as a player's shell runs it, for what only a whole process shows: the exit code
/// (never 134 or 139, the codes of an abort and of a crash in native code), one line on standard error and
/// no stack trace, whatever the environment or the other copies of the game on the same data folder.
/// </summary>
public sealed class ProgramProcessTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "warbanner-process-" + Guid.NewGuid().ToString("N"));

    public ProgramProcessTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, string?, string[], int, string> Cases() => new()
    {
        { "stale display", ":999", ["--scene", "Sandbox"], 2, "does not answer" },
        { "no display", null, ["--scene", "Sandbox"], 2, "no display" },
        { "endless run", ":999", ["--headless", "--scene", "Sandbox", "--seconds", "1e308"], 2, "--seconds" },
        { "data folder is a file", ":999", ["--headless", "--scene", "Sandbox", "--seconds", "0.1", "--data-dir", "{file}"], 2, "is a file" },
        { "screenshot nowhere", ":999", ["--scene", "Sandbox", "--screenshot", "{file}/shot.png"], 2, "cannot write the screenshot" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_environment_or_command_line_is_one_line_and_its_exit_code(string why, string? display, string[] args, int exitCode, string words)
    {
        var file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "not a folder");

        var given = args.Select(a => a.Replace("{file}", file, StringComparison.Ordinal)).ToList();
        if (!given.Contains("--data-dir"))
        {
            // A folder of its own, so a game running beside the tests never holds it.
            given.AddRange(["--data-dir", Path.Combine(folder, "data")]);
        }

        var (code, output, errors) = RunProgram(display, given.ToArray());

        Assert.True(code == exitCode, $"{why}: exit {code}\n{errors}");
        Assert.Equal(string.Empty, output);
        Assert.Contains(words, Assert.Single(errors.TrimEnd().Split('\n')), StringComparison.Ordinal);
    }

    /// <summary>
    /// A copy started while another holds the data folder plays, says it will not save, and saves nothing:
    /// the holder's progress is what stays on disk.
    /// </summary>
    [Fact]
    public void A_second_copy_on_a_held_data_folder_plays_without_saving()
    {
        var data = new DataFolder(Path.Combine(folder, "data"));
        using (var store = FilePreferenceStore.Open(data))
        {
            store.SetInt("gems", 40);
            store.Flush();
        }

        using (DataFolderLock.Take(data))
        {
            var (code, output, errors) = RunProgram(null, ["--headless", "--scene", "Sandbox", "--seconds", "0.5", "--data-dir", data.Path, "--pref", "gems=999"]);

            Assert.True(code == 0, errors);
            Assert.Contains("\"frames\"", output, StringComparison.Ordinal);
            Assert.Contains("another copy of Warbanner", errors, StringComparison.Ordinal);
        }

        using var after = FilePreferenceStore.Open(data);
        Assert.Equal(40, after.GetInt("gems"));
    }

    [Fact]
    public void A_battle_recorded_in_one_process_replays_alike_in_others_and_a_changed_or_damaged_one_is_caught()
    {
        var recordedIn = Path.Combine(folder, "recorder");
        var (code, _, errors) = RunProgram(null, ["--headless", "--scene", "1 Green", "--seconds", "200", "--seed", "6", "--autoplay", "--record-replay", "--difficulty", "hard", "--pref", "unit1=1", "--data-dir", recordedIn]);
        Assert.True(code == 0, errors);
        var file = Path.Combine(recordedIn, "replays", "1-Green-seed6.replay");
        var text = File.ReadAllText(file);

        // Each playback in a data folder of its own, at the default difficulty and without the unlock: the file
        // carries the hard difficulty and the progress it was played with.
        for (var run = 0; run < 2; run++)
        {
            (code, var output, errors) = RunProgram(null, ["--replay", file]);
            Assert.True(code == 0, errors);
            Assert.Contains("\"replayCompared\":120", output, StringComparison.Ordinal);
            Assert.DoesNotContain("replayFirstDifferentFrame", output, StringComparison.Ordinal);
        }

        // One tap fewer: gold differs from the fingerprint after it.
        var lines = text.Split('\n').ToList();
        var tap = lines.FindIndex(l => l.StartsWith("input ", StringComparison.Ordinal) && l.EndsWith(" Deploy 0", StringComparison.Ordinal));
        var tapFrame = long.Parse(lines[tap].Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        lines.RemoveAt(tap);
        var body = string.Join('\n', lines.Take(lines.Count - 2)) + "\n";
        var changed = Path.Combine(folder, "changed.replay");
        File.WriteAllText(changed, body + "check " + Warbanner.Game.Replays.Replay.Checksum(body).ToString("x16", System.Globalization.CultureInfo.InvariantCulture) + "\n");
        (code, _, errors) = RunProgram(null, ["--replay", changed]);
        Assert.Equal(3, code);
        Assert.Equal($"error: the replay went its own way: the state differs from the recording's at frame {(tapFrame / 100 + 1) * 100}", errors.Trim());

        var cut = Path.Combine(folder, "cut.replay");
        File.WriteAllText(cut, text[..(text.Length - 30)]);
        (code, _, errors) = RunProgram(null, ["--replay", cut]);
        Assert.Equal(2, code);
        Assert.StartsWith($"error: {cut}: the replay file is", errors.Trim(), StringComparison.Ordinal);
    }

    private (int Code, string Output, string Errors) RunProgram(string? display, string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Warbanner.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        if (!args.Contains("--data-dir"))
        {
            // Never the player's own folder, which another test of this run may hold.
            start.ArgumentList.Add("--data-dir");
            start.ArgumentList.Add(Path.Combine(folder, "data-" + Guid.NewGuid().ToString("N")));
        }

        start.ArgumentList.Add("--content");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "content"));
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display is null)
        {
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not end: " + string.Join(' ', args));
        }

        return (process.ExitCode, output.Result, errors.Result);
    }
}
