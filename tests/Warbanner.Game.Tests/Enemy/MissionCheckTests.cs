/*
 * Checks that the content loader refuses a mission whose enemy commander is set up wrongly, and
 * reports it at the commander's line. The fixture does the work once for the class: it reads the
 * shipped mission, writes one altered copy per mistake to a scratch folder, runs the loader's
 * check over that folder and keeps the errors. The tests then pick out one mission's errors by
 * file name. A mission name in the mistake table must therefore match a name the fixture passes to
 * Write.
 */
using Warbanner.Engine.Content;

namespace Warbanner.Game.Tests.Enemy;

/// <summary>
/// Broken copies of the first mission, written beside the shipped content in a scratch folder and checked in one
/// run: a mission the enemy commander cannot play is refused at its commander's line.
/// </summary>
public sealed class MissionCheckTests : IClassFixture<MissionCheckTests.BrokenMissions>
{
    private readonly BrokenMissions missions;

    public MissionCheckTests(BrokenMissions missions) => this.missions = missions;

    public static TheoryData<string, string> Mistakes => new()
    {
        { "Four Zones", "has 4 objects tagged 'Enemy Deploy Zone'; the enemy commander needs at least 5" },
        { "No Colour", "needs exactly one of isGreen and isRed set" },
        { "Both Colours", "needs exactly one of isGreen and isRed set" },
        { "Gatherers Only", "needs the gatherer and at least one fighting kind" },
        { "No Spawn Point", "no object tagged 'Enemy Spawn Point'" },
        { "Missing Level", "enemyLevels has 1 entries for 2 available enemies" },
        { "Unknown Kind", "names roster entry 9, but the roster has 7" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_mission_the_commander_cannot_play_is_refused_at_the_commanders_line(string mission, string message)
    {
        var errors = missions.ErrorsOf(mission);

        // Exactly one error may carry this message; errors with other wording do not fail the
        // test.
        var error = Assert.Single(errors, e => e.Message.Contains(message, StringComparison.Ordinal));
        Assert.Equal(missions.CommanderLine(mission), error.Line);
    }

    [Fact]
    public void The_shipped_mission_passes_the_same_check()
    {
        Assert.Empty(missions.ErrorsOf("1 Green"));
    }

    public sealed class BrokenMissions : IDisposable
    {
        private readonly ScratchContent content = new("missions");
        /// <summary>
        /// Keeps each mission's text as it was written, so that a line number is counted in the
        /// same text the loader read.
        /// </summary>
        private readonly Dictionary<string, string> texts = new();
        private readonly List<ContentError> errors;

        public BrokenMissions()
        {
            var shipped = content.Read("scenes/1 Green.yaml");
            var fifthZone = shipped.IndexOf("  - name: Enemy Deploy Zone 5", StringComparison.Ordinal);
            var afterFifth = shipped.IndexOf("  - name: Player Spawn Point 1", StringComparison.Ordinal);
            Write("1 Green", shipped);
            // Cuts from the fifth zone's entry up to the entry that follows it, which leaves four.
            // This relies on the order of the objects in the shipped scene: if either name is
            // missing, Remove throws.
            Write("Four Zones", shipped.Remove(fifthZone, afterFifth - fifthZone));
            // The commander's country comes with its template (battle/enemy-green); a mission may still override it.
            Write("No Colour", shipped.Replace("maxGatherers: 2", "isGreen: false\n        maxGatherers: 2", StringComparison.Ordinal));
            Write("Both Colours", shipped.Replace("maxGatherers: 2", "isRed: true\n        maxGatherers: 2", StringComparison.Ordinal));
            // Both lists are shortened together, or the level count would also be wrong, as in
            // "Missing Level".
            Write("Gatherers Only", shipped
                .Replace("availableEnemies: [0, 1]", "availableEnemies: [0]", StringComparison.Ordinal)
                .Replace("enemyLevels: [0, 0]", "enemyLevels: [0]", StringComparison.Ordinal));
            Write("No Spawn Point", shipped.Replace("tag: Enemy Spawn Point", "tag: Untagged", StringComparison.Ordinal));
            Write("Missing Level", shipped.Replace("enemyLevels: [0, 0]", "enemyLevels: [0]", StringComparison.Ordinal));
            Write("Unknown Kind", shipped.Replace("availableEnemies: [0, 1]", "availableEnemies: [0, 9]", StringComparison.Ordinal));

            var loader = GameContent.CreateLoader(content.Root);
            loader.CheckAll();
            errors = loader.Errors.ToList();
        }

        /// <summary>
        /// The leading slash makes the whole file name match, so "1 Green" does not pick up a "11
        /// Green".
        /// </summary>
        public List<ContentError> ErrorsOf(string mission) =>
            errors.Where(e => e.File.EndsWith("/" + mission + ".yaml", StringComparison.Ordinal)).ToList();

        public int CommanderLine(string mission)
        {
            var lines = texts[mission].Split('\n');
            return Array.FindIndex(lines, l => l.TrimStart().StartsWith("EnemySpawnManager:", StringComparison.Ordinal)) + 1;
        }

        public void Dispose() => content.Dispose();

        private void Write(string mission, string text)
        {
            Assert.NotEqual(-1, text.IndexOf("EnemySpawnManager:", StringComparison.Ordinal));
            texts[mission] = text;
            content.Write("scenes/" + mission + ".yaml", text);
        }
    }
}
