/*
 * Calls Launcher.Run inside the test process with command lines as a player would type them, and
 * judges the exit code and the text written to the two captured writers. The cases expect 0 for
 * success, 1 for content that fails its check and 2 for a command line that is refused. Tests that
 * start a run of the game name a data folder under the temp path and remove it afterwards, and the
 * one that damages content works on a copy, so the shipped files stay as they were for the other
 * tests.
 */
using System.Text.Json;
using Warbanner.Desktop;

namespace Warbanner.Game.Tests.Cli;

public sealed class LauncherTests
{
    private static readonly string ShippedContent = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The writers are turned into strings only after Launcher.Run has returned, so a caller sees
    /// the complete text of both streams.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = Launcher.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void The_shipped_content_loads_without_a_single_error()
    {
        var (code, output, _) = Run("--check-content", "--content", ShippedContent);

        // The output doubles as the failure message because the check reports its findings there
        // and not on the error writer.
        Assert.True(code == 0, output);
        Assert.Matches(@"^content ok: \d+ files", output);
    }

    [Fact]
    public void A_broken_copy_of_the_content_is_reported_as_file_and_line_with_exit_code_1()
    {
        var copy = Path.Combine(Path.GetTempPath(), "warbanner-broken-" + Guid.NewGuid().ToString("N"));
        try
        {
            CopyTree(ShippedContent, copy);
            var crate = Path.Combine(copy, "templates", "sandbox", "crate.yaml");
            // Renames the field in place without adding or removing a line, so the expected
            // position stays that of the shipped file: if the field moves in crate.yaml, the 6
            // below must move with it.
            File.WriteAllText(crate, File.ReadAllText(crate).Replace("degreesPerSecond", "degreesPerMinute", StringComparison.Ordinal));

            var (code, output, _) = Run("--check-content", "--content", copy);

            Assert.Equal(1, code);
            Assert.Contains("templates/sandbox/crate.yaml:6: unknown field 'degreesPerMinute' on Spinner", output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
    }

    [Fact]
    public void A_headless_run_ends_with_one_json_line_of_its_figures()
    {
        using var data = new TempData();
        var (code, output, errors) = Run("--headless", "--scene", "Sandbox", "--seconds", "5", "--seed", "9", "--content", ShippedContent, "--data-dir", data.Path);

        Assert.True(code == 0, errors);
        // The report is the last line, whatever was printed before it. Without TrimEnd the final
        // newline would make the last element of the split empty.
        var last = output.TrimEnd().Split('\n')[^1];
        using var json = JsonDocument.Parse(last);
        var report = json.RootElement;
        Assert.Equal("Sandbox", report.GetProperty("scene").GetString());
        Assert.Equal(9, report.GetProperty("seed").GetInt32());
        // Five simulated seconds give 300 frames, 60 to the second, however long the run takes on
        // the clock.
        Assert.Equal(300, report.GetProperty("frames").GetInt64());
        Assert.Equal(5.0, report.GetProperty("simulatedSeconds").GetDouble(), 2);
        // These figures depend on the machine or the build, so only their presence is checked.
        foreach (var name in new[] { "wallSeconds", "frameMsMean", "frameMsP99", "bytesPerFrame", "gcPerMinute", "instantiationBytesPerFrame", "objects" })
        {
            Assert.True(report.TryGetProperty(name, out _), name);
        }

        Assert.True(report.GetProperty("objects").GetInt32() > 3);
    }

    /// <summary>
    /// 30 seconds end well before the sample at minute ten, while 660 seconds are eleven minutes
    /// and pass it by one.
    /// </summary>
    [Theory]
    [InlineData(30, false)]
    [InlineData(660, true)]
    public void A_headless_run_reports_its_live_heap_and_from_minute_ten_on_its_growth(int seconds, bool sampledAtMinute10)
    {
        using var data = new TempData();
        var (code, output, errors) = Run("--headless", "--scene", "Sandbox", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--content", ShippedContent, "--data-dir", data.Path);

        Assert.True(code == 0, errors);
        using var json = JsonDocument.Parse(output.TrimEnd().Split('\n')[^1]);
        var report = json.RootElement;
        var end = report.GetProperty("heapAtEndMb").GetDouble();
        Assert.InRange(end, 0.5, 2048);
        // TryGetProperty must return the expected flag itself, so the short run has to leave both
        // fields out; writing them as zero would fail.
        Assert.Equal(sampledAtMinute10, report.TryGetProperty("heapAtMinute10Mb", out var start));
        Assert.Equal(sampledAtMinute10, report.TryGetProperty("heapGrowth", out var growth));
        if (sampledAtMinute10)
        {
            Assert.InRange(start.GetDouble(), 0.5, 2048);
            // Growth is the end heap divided by the heap at minute ten, to three decimals: 12 MB
            // after 10 MB is 1.2, the most the check below lets through.
            Assert.Equal(Math.Round(end / start.GetDouble(), 3), growth.GetDouble(), 3);

            // The sandbox holds the same few objects all along: eleven minutes of it leak nothing.
            Assert.InRange(growth.GetDouble(), 0.5, 1.2);
        }
    }

    [Fact]
    public void The_stress_battle_runs_headless_with_the_units_asked_for()
    {
        using var data = new TempData();
        var (code, output, errors) = Run("--headless", "--stress", "60", "--seconds", "20", "--content", ShippedContent, "--data-dir", data.Path);

        Assert.True(code == 0, errors);
        using var json = JsonDocument.Parse(output.TrimEnd().Split('\n')[^1]);
        var report = json.RootElement;
        // A stress run has no scene file, so the report names the battle by its unit count
        // instead.
        Assert.Equal("stress battle of 60 units", report.GetProperty("scene").GetString());
        Assert.Equal(0, report.GetProperty("errors").GetInt32());

        // Sixty fighting figures with their parts, and the arrows and bodies of the fight.
        Assert.True(report.GetProperty("objects").GetInt32() > 60 * 8, report.ToString());
    }

    /// <summary>
    /// The rows cover unknown options, missing or unreadable values, numbers that parse but are out
    /// of range (1e308 is still a finite double), and options that exclude one another, such as
    /// --replay with --autoplay. A new option with a rule of its own belongs here too.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--headless")]
    [InlineData("--headless", "--scene", "No Such Scene", "--seconds", "1")]
    [InlineData("--headless", "--scene", "../scenes/Sandbox", "--seconds", "1")]
    [InlineData("--headless", "--scene", "Sandbox", "--seconds", "soon")]
    [InlineData("--headless", "--scene", "Sandbox", "--seed")]
    [InlineData("--headless", "--scene", "Sandbox", "--pref", "unit1_level")]
    [InlineData("--headless", "--scene", "Sandbox", "--pref", "Gems=lots")]
    [InlineData("--check-content", "--headless", "--scene", "Sandbox")]
    [InlineData("--headless", "--stress", "1", "--seconds", "1")]
    [InlineData("--headless", "--stress", "many", "--seconds", "1")]
    [InlineData("--headless", "--scene", "Sandbox", "--stress", "40", "--seconds", "1")]
    [InlineData("--headless", "--scene", "Sandbox", "--seconds", "1", "--speed", "4")]
    [InlineData("--headless", "--scene", "Sandbox", "--seconds", "1", "--speed", "0")]
    [InlineData("--measure-frames", "0")]
    [InlineData("--stress", "40", "--measure-frames", "10", "--zoom", "0")]
    [InlineData("--stress", "40", "--measure-frames", "10", "--zoom", "near")]
    [InlineData("--headless", "--scene", "Sandbox", "--seconds", "1e9")]
    [InlineData("--headless", "--scene", "Sandbox", "--seconds", "4e7")]
    [InlineData("--headless", "--scene", "Sandbox", "--seconds", "1e308")]
    [InlineData("--headless", "--scene", "Sandbox", "--seconds", "0.1", "--data-dir", "")]
    [InlineData("--headless", "--scene", "Sandbox", "--seconds", "0.1", "--data-dir", "  ")]
    [InlineData("--show-progress", "--data-dir", "")]
    [InlineData("--scene", "Sandbox", "--screenshot", "shot.txt", "--after", "1")]
    [InlineData("--replay", "a.replay", "--scene", "Sandbox")]
    [InlineData("--replay", "a.replay", "--autoplay")]
    [InlineData("--replay", "a.replay", "--difficulty", "hard")]
    [InlineData("--replay", "a.replay", "--pref", "unit1=1")]
    [InlineData("--replay", "/no/such/folder/a.replay")]
    [InlineData("--record-replay")]
    [InlineData("--stress", "40", "--record-replay")]
    [InlineData("--scene", "Sandbox", "--record-replay", "--screenshot", "shot.png", "--after", "1")]
    [InlineData("--scene", "Sandbox", "--screenshot", "shot.png", "--after", "1", "--key", "Down")]
    [InlineData("--scene", "Sandbox", "--screenshot", "shot.png", "--after", "1", "--key", "Sideways,1")]
    [InlineData("--scene", "Sandbox", "--screenshot", "shot.png", "--after", "1", "--key", "5,1")]
    [InlineData("--scene", "Sandbox", "--screenshot", "shot.png", "--after", "1", "--key", "Tab,-1")]
    [InlineData("--monkey", "0")]
    [InlineData("--monkey", "lots")]
    [InlineData("--monkey", "10", "--scene", "No Such Scene")]
    [InlineData("--monkey", "10", "--headless", "--scene", "Sandbox")]
    [InlineData("--monkey", "10", "--autoplay")]
    [InlineData("--monkey", "10", "--stress", "40")]
    [InlineData("--scene", "Sandbox", "--trace")]
    [InlineData("--scene", "Sandbox", "--window")]
    public void Bad_arguments_and_unknown_scenes_are_one_line_errors_with_exit_code_2(params string[] args)
    {
        // The shipped content is named in each case, so a missing content folder cannot be the
        // cause of the error. It also means that an option left without its value at the end of a
        // row, such as --seed, is followed by --content and not by the end of the command line.
        var (code, _, errors) = Run(args.Append("--content").Append(ShippedContent).ToArray());

        Assert.Equal(2, code);
        // TrimEnd drops the closing newline, which would otherwise count as a second, empty line.
        // A stack trace would break this check.
        Assert.Single(errors.TrimEnd().Split('\n'));
    }

    /// <summary>Folders named on the command line that cannot be used are refused before anything runs.</summary>
    [Theory]
    [InlineData("data dir is a file", "--headless", "--scene", "Sandbox", "--seconds", "0.1", "--data-dir", "{file}")]
    [InlineData("data dir inside a file", "--headless", "--scene", "Sandbox", "--seconds", "0.1", "--data-dir", "{file}/data")]
    [InlineData("progress of a file", "--show-progress", "--data-dir", "{file}")]
    [InlineData("screenshot inside a file", "--scene", "Sandbox", "--screenshot", "{file}/shot.png", "--after", "1")]
    [InlineData("screenshot onto a folder", "--scene", "Sandbox", "--screenshot", "{folder}", "--after", "1")]
    public void Unusable_folders_are_one_line_errors_with_exit_code_2(string why, params string[] args)
    {
        var folder = Path.Combine(Path.GetTempPath(), "warbanner-unusable-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(folder, "a-file");
        // Creates the parent folder as well, which the file written next needs. The folder is
        // called shot.png so that its name has a proper image extension and only its being a
        // folder can be the reason for refusal.
        Directory.CreateDirectory(Path.Combine(folder, "shot.png"));
        File.WriteAllText(file, "not a folder");
        try
        {
            // Attribute arguments must be constants, so the rows carry placeholders and the paths
            // made for this run are filled in here: {file}/data becomes a path below a-file, which
            // is no folder.
            var filled = args.Select(a => a.Replace("{file}", file, StringComparison.Ordinal)
                .Replace("{folder}", Path.Combine(folder, "shot.png"), StringComparison.Ordinal)).Append("--content").Append(ShippedContent).ToArray();

            var (code, output, errors) = Run(filled);

            Assert.True(code == 2, why);
            // Nothing on the output shows that the refusal came before any report was printed.
            Assert.Equal(string.Empty, output);
            Assert.StartsWith("error: ", Assert.Single(errors.TrimEnd().Split('\n')), StringComparison.Ordinal);
            // The file in the way must survive with its text untouched.
            Assert.Equal("not a folder", File.ReadAllText(file));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Prefs_given_to_a_headless_run_are_stored_and_shown_sorted_and_a_damaged_store_still_exits_0()
    {
        // All the launches below share this folder, because each later one has to find what the
        // earlier ones stored.
        var data = Path.Combine(Path.GetTempPath(), "warbanner-data-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, _, errors) = Run("--headless", "--scene", "Sandbox", "--seconds", "0.5", "--data-dir", data,
                "--pref", "unit3=1", "--pref", "gems=120", "--pref", "Victory_1=1", "--content", ShippedContent);
            Assert.True(code == 0, errors);
            // This second save matters to the end of the test: it replaces gems=120 with 125 and
            // leaves the earlier state in the backup, which is why 120 is what comes back once the
            // main file is damaged.
            Assert.Equal(0, Run("--headless", "--scene", "Sandbox", "--seconds", "0.1", "--data-dir", data, "--pref", "gems=125", "--content", ShippedContent).Code);

            var (showCode, shown, _) = Run("--show-progress", "--data-dir", data);
            Assert.Equal(0, showCode);
            // The order is by character code, so the capital V comes before the small g and u,
            // although the prefs were given in the reverse order. TrimEnd on each line removes a
            // carriage return where the platform writes one.
            Assert.Equal(new[] { "Victory_1=1", "gems=125", "unit3=1" }, shown.TrimEnd().Split('\n').Select(l => l.TrimEnd()));

            File.WriteAllText(Path.Combine(data, "preferences.txt"), "cut off in the mid");
            // Damage to the store is a warning on the error writer, not a failure: the exit code
            // stays 0 and the recovered progress is still shown.
            var (damagedCode, damagedShown, warnings) = Run("--show-progress", "--data-dir", data);
            Assert.Equal(0, damagedCode);
            Assert.Contains("damaged", warnings, StringComparison.Ordinal);
            Assert.Contains("gems=120", damagedShown, StringComparison.Ordinal); // recovered from the backup
        }
        finally
        {
            // The folder is made by the launched game, so it may be missing if the first run
            // failed early; deleting it unchecked would then hide the real failure behind another
            // exception.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    [Fact]
    public void Version_prints_the_one_version_of_the_project_file_and_nothing_else()
    {
        // The archives are named from Directory.Build.props; the game must report that same number.
        var props = Path.Combine(RepositoryRoot(), "Directory.Build.props");
        var stated = System.Text.RegularExpressions.Regex.Match(File.ReadAllText(props), "<Version>([^<]+)</Version>").Groups[1].Value;

        var (code, output, errors) = Run("--version");

        Assert.Equal(0, code);
        Assert.Equal("", errors);
        Assert.Equal("Warbanner " + stated, output.TrimEnd());
        Assert.Equal("v" + stated, Warbanner.Game.Frontend.GameVersion.Label);
        // Exactly three numbers joined by dots: 1.2.0 passes, 1.2 and 1.2.0-beta do not.
        Assert.Matches(@"^\d+\.\d+\.\d+$", stated);
    }

    /// <summary>
    /// Walks up from the test output folder and returns the nearest one holding the solution file.
    /// It throws when there is none, so callers can build paths on the result without a null check.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Warbanner.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the tests run outside the source tree");
    }

    /// <summary>
    /// Folders are created from the paths of the files in them, so an empty folder is not copied.
    /// File.Copy refuses to overwrite, so the target must not already hold these files.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>A data folder of the test's own, so a run of the suite never touches the player's progress.</summary>
    private sealed class TempData : IDisposable
    {
        /// <summary>
        /// Only a name is made here, unique to each instance; the folder itself appears when a run
        /// writes to it. System.IO.Path is spelled out because this property hides the class name.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "warbanner-launcher-" + Guid.NewGuid().ToString("N"));

        /// <summary>
        /// Deleting a folder that was never created would throw, hence the check first.
        /// </summary>
        public void Dispose()
        {
            if (Directory.Exists(Path))
            {
                Directory.Delete(Path, recursive: true);
            }
        }
    }
}
