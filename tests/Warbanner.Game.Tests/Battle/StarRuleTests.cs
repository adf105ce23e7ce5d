/*
 * Checks how a victory is turned into stars, and that the best result for each mission is kept on
 * disk. The rule is tested as a pure calculation, the record through a real file that is closed
 * and opened again.
 */
using Warbanner.Engine.Services;
using Warbanner.Game.Battle;

namespace Warbanner.Game.Tests.Battle;

public sealed class StarRuleTests
{
    /// <summary>
    /// In castle missions half the castle share earns the second star, and the third also needs a
    /// time within par: 600 s without a clock, so 600 gives 3 and 601 gives 2. In survival rows the
    /// third star starts at a share of 0.9, whatever the time.
    /// </summary>
    [Theory]
    // castle share, battle seconds, mission clock, survival, stars
    [InlineData(0.01f, 100f, 0f, false, 1)]
    [InlineData(0.49f, 100f, 0f, false, 1)]
    [InlineData(0.5f, 601f, 0f, false, 2)]
    [InlineData(0.5f, 600f, 0f, false, 3)]
    [InlineData(1f, 599f, 0f, false, 3)]
    [InlineData(1f, 700f, 720f, false, 3)] // a castle mission with a clock: its clock is the par
    [InlineData(1f, 721f, 720f, false, 2)]
    [InlineData(0.3f, 721f, 720f, true, 1)] // outlasting the clock: the castles decide both stars
    [InlineData(0.89f, 721f, 720f, true, 2)]
    [InlineData(0.9f, 721f, 720f, true, 3)]
    public void A_victory_earns_one_to_three_stars_from_the_castles_kept_and_the_time(float share, float seconds, float clock, bool survival, int stars)
    {
        Assert.Equal(stars, StarRule.Stars(share, seconds, clock, survival));
    }

    [Fact]
    public void A_mission_keeps_its_best_stars_in_the_stars_file_across_a_restart()
    {
        var data = new DataFolder(Path.Combine(Path.GetTempPath(), "warbanner-stars-" + Guid.NewGuid().ToString("N")));
        try
        {
            // The block disposes the first record before the same file is opened again, which
            // stands for the restart.
            using (var stars = new MissionStars(new FilePreferenceStore(data.FilePath(DataFolder.StarsFileName))))
            {
                Assert.True(stars.Record(4, 2));
                Assert.False(stars.Record(4, 1));
                Assert.True(stars.Record(5, 3));
            }

            using var again = new MissionStars(new FilePreferenceStore(data.FilePath(DataFolder.StarsFileName)));
            Assert.Equal(2, again.Of(4));
            Assert.Equal(3, again.Of(5));
            Assert.Equal(0, again.Of(6));
            Assert.False(File.Exists(data.FilePath(DataFolder.PreferencesFileName)));
        }
        finally
        {
            if (Directory.Exists(data.Path))
            {
                Directory.Delete(data.Path, recursive: true);
            }
        }
    }
}
