using static Warbanner.Game.Tests.Missions.HeadlessMission;

namespace Warbanner.Game.Tests.Missions;

/// <summary>The first mission replayed headless: the same battle from one seed, promoted units over a whole battle.</summary>
public sealed class FirstMissionReplayTests
{
    /// <summary>Promoted units show their stars over the whole battle, coming and going by the dozen.</summary>
    [Fact]
    public void Promoted_units_fight_the_first_mission_without_a_logged_error()
    {
        WithDataFolder(data =>
        {
            var report = Play(data, "--autoplay", "--seed", "1", "--pref", "unit1=1", "--pref", "unit0_level=1", "--pref", "unit1_level=2");

            Assert.Equal("victory", report.GetProperty("outcome").GetString());
            Assert.Equal(0, report.GetProperty("errors").GetInt32());
        });
    }

    /// <summary>
    /// Two runs with one seed play the same battle to the frame: nothing the machine's speed decides (a path search
    /// cut short by the clock, say) may change what happens.
    /// </summary>
    [Fact]
    public void One_seed_plays_the_same_battle_every_time()
    {
        string Once() => WithDataFolder(data =>
        {
            var report = Play(data, "--autoplay", "--seed", "3", "--pref", "unit1=1");
            return string.Join(" ", new[] { "outcome", "battleTime", "enemiesKilled", "gold", "enemyGold", "playerCastles", "enemyCastles", "unitsPeak", "objects" }
                .Select(key => key + "=" + report.GetProperty(key)));
        });

        Assert.Equal(Once(), Once());
    }
}
