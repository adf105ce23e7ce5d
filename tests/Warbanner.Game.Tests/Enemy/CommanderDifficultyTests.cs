using Warbanner.Engine;
using Warbanner.Engine.Content;
using Warbanner.Engine.Services;
using Warbanner.Engine.Testing;
using Warbanner.Game.Battle;
using Warbanner.Game.Enemy;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Enemy;

/// <summary>The enemy commander of the shipped fifth mission at each difficulty, against a player who does nothing.</summary>
public sealed class CommanderDifficultyTests
{
    /// <summary>Enemy units the commander has fielded after this many seconds of the seeded battle.</summary>
    private static List<Character> Fielded(Difficulty difficulty, double seconds)
    {
        var (scene, driver) = Missions.MissionWorld.Load("5 Green", 6, services => services.Get<Settings>().Difficulty = difficulty);
        var seen = new HashSet<Character>();
        for (var frame = 0; frame < seconds * 60; frame++)
        {
            driver.Frames(1);
            seen.UnionWith(Character.RegistryOf(scene).Units);
        }

        return seen.Where(u => u.isEnemy).ToList();
    }

    [Fact]
    public void An_easy_commander_fields_fewer_units_in_the_first_minutes_and_a_hard_one_more()
    {
        var easy = Fielded(Difficulty.Easy, 300);
        var normal = Fielded(Difficulty.Normal, 300);
        var hard = Fielded(Difficulty.Hard, 300);

        Assert.True(easy.Count < normal.Count && normal.Count < hard.Count, $"fielded in 300 s: easy {easy.Count}, normal {normal.Count}, hard {hard.Count}");

        // The mission's kinds are all unpromoted: Easy cannot go lower, Hard fields every unit one level up (the
        // scene's own defenders keep theirs).
        Assert.All(easy.Concat(normal), u => Assert.Equal(0, u.level));
        Assert.All(hard.Where(u => u.Owner.Parent?.Name == EnemySpawnManager.EnemiesParentName), u => Assert.Equal(1, u.level));
    }
}
