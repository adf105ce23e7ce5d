namespace Warbanner.Game.Battle;

/// <summary>What a battle pays and what a gatherer costs.</summary>
public static class BattleRewards
{
    /// <summary>Gems paid for winning the mission, the first time or again.</summary>
    public static int VictoryGems(int missionIndex, bool repeat) => missionIndex switch
    {
        >= 1 and <= 4 => repeat ? 40 : 80,
        >= 5 and <= 11 => repeat ? 50 : 100,
        >= 12 and <= 16 => repeat ? 75 : 150,
        >= 17 and <= 29 => repeat ? 25 : 250,
        >= 30 and <= 35 => repeat ? 25 : 400,
        >= 36 and <= 57 => repeat ? 50 : 500,
        _ => repeat ? 25 : 100,
    };

    /// <summary>The gatherer's price grows with the number of gatherers alive.</summary>
    public static int GathererPrice(int gathererCount) => gathererCount switch
    {
        <= 6 => 150,
        <= 12 => 180,
        <= 18 => 200,
        _ => 220,
    };
}
