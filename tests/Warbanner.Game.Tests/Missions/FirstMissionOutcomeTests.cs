using System.Text.Json;
using Warbanner.Desktop;

namespace Warbanner.Game.Tests.Missions;

/// <summary>The first mission, played headless to its end through the command line.</summary>
public sealed class FirstMissionOutcomeTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_autoplayer_wins_with_gatherers_and_swordsmen_and_the_victory_is_saved(int seed)
    {
        WithDataFolder(data =>
        {
            var report = Headless(data, "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--pref", "unit1=1");

            Assert.Equal("victory", report.GetProperty("outcome").GetString());
            Assert.True(report.GetProperty("battleTime").GetDouble() < 900);
            Assert.Equal(0, report.GetProperty("errors").GetInt32());
            Assert.Contains("Victory_1=1", ShowProgress(data), StringComparison.Ordinal);
        });
    }

    /// <summary>Promoted units show their stars over the whole battle, coming and going by the dozen.</summary>
    [Fact]
    public void Promoted_units_fight_the_first_mission_without_a_logged_error()
    {
        WithDataFolder(data =>
        {
            var report = Headless(data, "--autoplay", "--seed", "1", "--pref", "unit1=1", "--pref", "unit0_level=1", "--pref", "unit1_level=2");

            Assert.Equal("victory", report.GetProperty("outcome").GetString());
            Assert.Equal(0, report.GetProperty("errors").GetInt32());
        });
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_player_who_does_nothing_loses_the_first_mission(int seed)
    {
        WithDataFolder(data =>
        {
            var report = Headless(data, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));

            Assert.Equal("defeat", report.GetProperty("outcome").GetString());
            Assert.Equal(0, report.GetProperty("playerCastles").GetDouble());
        });
    }

    /// <summary>
    /// Two runs with one seed play the same battle to the frame: nothing the machine's speed decides (a path search
    /// cut short by the clock, say) may change what happens.
    /// </summary>
    [Fact]
    public void One_seed_plays_the_same_battle_every_time()
    {
        string Play() => WithDataFolder(data =>
        {
            var report = Headless(data, "--autoplay", "--seed", "3", "--pref", "unit1=1");
            return string.Join(" ", new[] { "outcome", "battleTime", "enemiesKilled", "gold", "enemyGold", "playerCastles", "enemyCastles", "unitsPeak", "objects" }
                .Select(key => key + "=" + report.GetProperty(key)));
        });

        Assert.Equal(Play(), Play());
    }

    private static JsonElement Headless(string data, params string[] extra)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var args = new[] { "--headless", "--scene", "1 Green", "--seconds", "900", "--data-dir", data, "--content", Content }.Concat(extra).ToArray();
        Assert.True(Launcher.Run(args, output, errors) == 0, errors.ToString());
        var last = output.ToString().TrimEnd().Split('\n')[^1];
        return JsonDocument.Parse(last).RootElement.Clone();
    }

    private static string ShowProgress(string data)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        Launcher.Run(["--show-progress", "--data-dir", data], output, errors);
        return output.ToString();
    }

    private static void WithDataFolder(Action<string> run) => WithDataFolder(data =>
    {
        run(data);
        return 0;
    });

    private static T WithDataFolder<T>(Func<string, T> run)
    {
        var data = Path.Combine(Path.GetTempPath(), "warbanner-mission-" + Guid.NewGuid().ToString("N"));
        try
        {
            return run(data);
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }
}
