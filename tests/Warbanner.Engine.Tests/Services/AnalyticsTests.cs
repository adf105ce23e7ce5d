/*
 * Checks the two analytics clients that append events to files as one JSON object per line, and
 * their in-memory counterparts. The file clients take a data folder or path, a clock and
 * optionally a warning callback, so the tests control the time stamp and see failures as messages.
 * Written files are read back through ReadLines, which parses each line separately. Both kinds of
 * client can be switched off, and events sent meanwhile are dropped.
 */
using System.Text.Json;
using Warbanner.Engine.Services;

namespace Warbanner.Engine.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// The two-hour offset makes a local time stamp show up: 12:00:05.250 here must be written as
    /// 10:00:05.250Z.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 3, 14, 12, 0, 5, 250, TimeSpan.FromHours(2));
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the folder and the warnings
    /// start out empty and Dispose removes only that test's folder.
    /// </summary>
    private readonly TempFolder folder = new();
    private readonly List<string> warnings = [];

    public void Dispose() => folder.Dispose();

    private DataFolder Data => new(folder.Path);

    [Fact]
    public void Custom_events_are_one_json_line_each_with_their_values_kept_as_typed()
    {
        var client = FileAnalyticsCustomEvents.Open(Data, () => Noon, warn: warnings.Add);

        client.Record("mission_start", new Dictionary<string, object> { ["userLevel"] = 7 });
        client.Record("mission_end", new Dictionary<string, object>
        {
            ["userLevel"] = 7,
            ["victory"] = true,
            ["battleTime"] = 93.5f,
            ["scene"] = "7 Red \"quoted\"\n",
        });

        var lines = ReadLines(Path.Combine(folder.Path, "analytics-custom.jsonl"));
        // The quotes and the line break in the scene value must be escaped. A raw line break would
        // split the second event and spoil this count.
        Assert.Equal(2, lines.Count);
        Assert.Equal("2026-03-14T10:00:05.250Z", lines[0].GetProperty("time").GetString());
        Assert.Equal("mission_start", lines[0].GetProperty("event").GetString());
        Assert.Equal(7, lines[0].GetProperty("values").GetProperty("userLevel").GetInt32());
        var end = lines[1].GetProperty("values");
        Assert.True(end.GetProperty("victory").GetBoolean());
        // 93.5 has an exact binary form, so the float survives the trip through text and back to a
        // double unchanged.
        Assert.Equal(93.5, end.GetProperty("battleTime").GetDouble());
        Assert.Equal("7 Red \"quoted\"\n", end.GetProperty("scene").GetString());
        Assert.Empty(warnings);
    }

    [Fact]
    public void Logged_events_keep_their_parameters_in_order_under_the_standard_names()
    {
        var log = FileAnalyticsEventLog.Open(Data, () => Noon);

        log.LogEvent(IAnalyticsEventLog.LevelStart, (IAnalyticsEventLog.ParamLevelName, "3 Green"));
        log.LogEvent(IAnalyticsEventLog.LevelEnd, (IAnalyticsEventLog.ParamLevelName, "3 Green"), (IAnalyticsEventLog.ParamSuccess, 1));
        log.LogEvent("rewarded_ad_watched");

        var lines = ReadLines(Path.Combine(folder.Path, "analytics-events.jsonl"));
        // Lines appear in the order of the calls, and a name outside the standard constants is
        // written as given.
        Assert.Equal(["level_start", "level_end", "rewarded_ad_watched"], lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal(
            ["level_name", "success"],
            lines[1].GetProperty("values").EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, lines[1].GetProperty("values").GetProperty("success").GetInt32());
        // An event without parameters still gets a "values" object, only an empty one, so readers
        // need not test for its absence.
        Assert.Empty(lines[2].GetProperty("values").EnumerateObject());
    }

    [Fact]
    public void An_event_after_a_line_cut_off_by_a_crash_starts_a_line_of_its_own()
    {
        var log = FileAnalyticsEventLog.Open(Data, () => Noon);
        // Leaves half a JSON object with no line break at its end. Appending straight after it
        // would make the new event unreadable as well.
        File.WriteAllText(log.FilePath, "{\"time\":\"2026-03-14T10:00:05.250Z\",\"event\":\"level_st");

        log.LogEvent(IAnalyticsEventLog.LevelEnd, (IAnalyticsEventLog.ParamSuccess, true));

        var lines = File.ReadAllLines(log.FilePath);
        // The broken first line stays in the file, so only the second is parsed; ReadLines would
        // throw on the first.
        Assert.Equal(2, lines.Length);
        Assert.Equal("level_end", JsonDocument.Parse(lines[1]).RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void Switched_off_clients_write_nothing_until_switched_on_again()
    {
        var custom = FileAnalyticsCustomEvents.Open(Data, () => Noon, enabled: false);
        var log = FileAnalyticsEventLog.Open(Data, () => Noon, enabled: false);

        custom.Record("mission_start", new Dictionary<string, object> { ["userLevel"] = 1 });
        log.LogEvent(IAnalyticsEventLog.LevelStart, (IAnalyticsEventLog.ParamLevelName, "1 Green"));
        // Neither opening a client nor sending it an event may create a file while it is switched
        // off.
        Assert.Empty(folder.FileNames());

        custom.Enabled = true;
        log.Enabled = true;
        custom.Record("mission_start", new Dictionary<string, object> { ["userLevel"] = 2 });
        log.LogEvent(IAnalyticsEventLog.LevelStart, (IAnalyticsEventLog.ParamLevelName, "2 Green"));

        // The first line holds level 2, which shows that the earlier event was dropped and not
        // kept back for later.
        Assert.Equal(2, ReadLines(custom.FilePath)[0].GetProperty("values").GetProperty("userLevel").GetInt32());
        Assert.Single(ReadLines(log.FilePath));
    }

    [Fact]
    public void The_dependency_check_fails_when_the_folder_cannot_be_written_and_events_then_only_warn()
    {
        // A plain file stands where the path needs a folder, so nothing can be created below it.
        var blocker = folder.File("a-file");
        File.WriteAllText(blocker, "");
        var good = FileAnalyticsEventLog.Open(Data, () => Noon);
        var bad = new FileAnalyticsEventLog(Path.Combine(blocker, "analytics-events.jsonl"), () => Noon, warn: warnings.Add);
        var answers = new List<AnalyticsDependencyStatus>();

        good.CheckDependencies(answers.Add);
        bad.CheckDependencies(answers.Add);
        bad.LogEvent(IAnalyticsEventLog.LevelStart);

        Assert.Equal([AnalyticsDependencyStatus.Available, AnalyticsDependencyStatus.Unavailable], answers);
        // Only the bad client was given the warning list, so both messages are its own. Its failed
        // event is reported there and does not throw into the caller.
        Assert.Equal(2, warnings.Count);
    }

    [Fact]
    public void The_in_memory_clients_keep_what_they_were_given()
    {
        var custom = new InMemoryAnalyticsCustomEvents();
        var log = new InMemoryAnalyticsEventLog { DependencyStatus = AnalyticsDependencyStatus.Unavailable };

        custom.Record("mission_start", new Dictionary<string, object> { ["userLevel"] = 4 });
        custom.Enabled = false;
        custom.Record("mission_start", new Dictionary<string, object> { ["userLevel"] = 5 });
        log.LogEvent(IAnalyticsEventLog.LevelEnd, (IAnalyticsEventLog.ParamLevelName, "4 Red"), (IAnalyticsEventLog.ParamSuccess, 0));
        AnalyticsDependencyStatus? answer = null;
        log.CheckDependencies(status => answer = status);

        // Only the event sent while the client was enabled is kept.
        var recorded = Assert.Single(custom.Events);
        Assert.Equal(("mission_start", 4), (recorded.Name, recorded["userLevel"]));
        var logged = Assert.Single(log.Events);
        // Asking an event for a parameter it does not have gives null instead of throwing.
        Assert.Equal(("4 Red", 0, null), (logged["level_name"], logged["success"], logged["missing"]));
        // The answer is read straight after the call, so the callback has to run before
        // CheckDependencies returns.
        Assert.Equal(AnalyticsDependencyStatus.Unavailable, answer);
    }

    private static List<JsonElement> ReadLines(string path)
    {
        var lines = new List<JsonElement>();
        // A line that is blank or cut short throws here, so reading the file also proves that each
        // line is complete JSON. Clone detaches the element from its document, so it can be kept
        // in the list.
        foreach (var line in File.ReadAllLines(path))
            lines.Add(JsonDocument.Parse(line).RootElement.Clone());
        return lines;
    }
}
