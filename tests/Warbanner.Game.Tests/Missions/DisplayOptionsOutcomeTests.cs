/*
 * Plays one seeded battle twice through the command line, with and without saved display settings,
 * and compares the closing reports figure by figure. Seed, preference and autoplay are the same in
 * both runs, so a difference in a listed figure points to the display options.
 */
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Services;
using static Warbanner.Game.Tests.Missions.HeadlessMission;

namespace Warbanner.Game.Tests.Missions;

/// <summary>The display choices change what the player sees, never what the battle decides.</summary>
public sealed class DisplayOptionsOutcomeTests
{
    private static readonly string[] Figures = ["outcome", "battleTime", "enemiesKilled", "gold", "enemyGold", "playerCastles", "enemyCastles", "frames", "stars", "unitsLost", "goldMined"];

    [Fact]
    public void A_seeded_battle_ends_alike_with_the_colour_blind_palette_and_damage_numbers_on()
    {
        var plain = WithDataFolder(data => Play(data, "--autoplay", "--seed", "3", "--pref", "unit1=1"));
        var shown = WithDataFolder(data =>
        {
            // WithDataFolder hands out a path without creating it, so the folder is made here. The
            // settings must be saved before Play starts the game on that folder.
            Directory.CreateDirectory(data);
            Assert.True(new Settings { Palette = SidePalette.ColourBlind, DamageNumbers = true }.Save(Path.Combine(data, DataFolder.SettingsFileName)));
            return Play(data, "--autoplay", "--seed", "3", "--pref", "unit1=1");
        });

        Assert.Equal("victory", plain.GetProperty("outcome").GetString());
        foreach (var figure in Figures)
        {
            // Values are compared as JSON text, so even the fractional ones must match exactly,
            // with no tolerance.
            Assert.True(plain.GetProperty(figure).ToString() == shown.GetProperty(figure).ToString(), $"{figure}: {plain.GetProperty(figure)} plain, {shown.GetProperty(figure)} with the display options");
        }
    }
}
