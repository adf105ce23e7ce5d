using System.Globalization;
using static Warbanner.Game.Tests.Missions.HeadlessMission;

namespace Warbanner.Game.Tests.Missions;

/// <summary>The first mission played headless at each game speed: a faster game shows the same battle sooner.</summary>
public sealed class GameSpeedOutcomeTests
{
    private static readonly string[] Figures = ["outcome", "battleTime", "enemiesKilled", "gold", "enemyGold", "playerCastles", "enemyCastles", "simulatedSeconds", "gems", "stars", "unitsLost", "goldMined"];

    [Theory]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(3, 5)]
    public void A_seeded_battle_ends_alike_at_every_speed_in_fewer_frames(int speed, int seed)
    {
        var seedText = seed.ToString(CultureInfo.InvariantCulture);
        var normal = WithDataFolder(data => Play(data, "--autoplay", "--seed", seedText, "--pref", "unit1=1"));
        var fast = WithDataFolder(data => Play(data, "--autoplay", "--seed", seedText, "--pref", "unit1=1", "--speed", speed.ToString(CultureInfo.InvariantCulture)));

        Assert.Equal("victory", normal.GetProperty("outcome").GetString());
        foreach (var figure in Figures)
        {
            Assert.True(normal.GetProperty(figure).ToString() == fast.GetProperty(figure).ToString(), $"{figure}: {normal.GetProperty(figure)} at 1x, {fast.GetProperty(figure)} at {speed}x");
        }

        // The battle's frames ran speed at a time; the frames after its end run at 1x again.
        var battleFrames = normal.GetProperty("battleTime").GetDouble() * 60.0;
        var saved = normal.GetProperty("frames").GetInt32() - fast.GetProperty("frames").GetInt32();
        Assert.InRange(saved, battleFrames * (speed - 1) / speed * 0.98, battleFrames * (speed - 1) / speed * 1.02 + 600);
    }
}
