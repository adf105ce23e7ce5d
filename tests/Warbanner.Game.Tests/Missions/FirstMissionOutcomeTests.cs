/*
 * Runs whole battles through the command line and reads the closing report: the autoplayer must
 * win with each of five seeds, and a side given no orders must lose with its castles at zero. Each
 * run has a temporary data folder that is deleted when its callback returns.
 */
using static Warbanner.Game.Tests.Missions.HeadlessMission;

namespace Warbanner.Game.Tests.Missions;

/// <summary>The first mission, played headless to its end through the command line.</summary>
public sealed class FirstMissionOutcomeTests
{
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
            var report = Play(data, "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--pref", "unit1=1");

            Assert.Equal("victory", report.GetProperty("outcome").GetString());
            Assert.True(report.GetProperty("battleTime").GetDouble() < 900);
            Assert.Equal(0, report.GetProperty("errors").GetInt32());
            // A second launch reads the progress back from the same folder, which shows the
            // victory reached the disk. It has to happen inside the callback, while the folder
            // exists.
            Assert.Contains("Victory_1=1", ShowProgress(data), StringComparison.Ordinal);
        });
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_player_who_does_nothing_loses_the_first_mission(int seed)
    {
        WithDataFolder(data =>
        {
            var report = Play(data, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));

            Assert.Equal("defeat", report.GetProperty("outcome").GetString());
            Assert.Equal(0, report.GetProperty("playerCastles").GetDouble());
        });
    }
}
