/*
 * Checks the palette and damage number lines of the settings file. One test saves both with values
 * other than the defaults, edits a single line and loads the file again; the other loads a file
 * that does not exist to see the defaults themselves.
 */
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Services;

namespace Warbanner.Engine.Tests.Services;

public sealed class DisplaySettingTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Only the edited line falls back: "damageNumbers = yes" gives false with a warning, while the
    /// palette stays ColourBlind as saved. Palette names match whatever their case.
    /// </summary>
    [Theory]
    [InlineData("palette = colourblind", "palette = standard", SidePalette.Standard, true, false)]
    [InlineData("palette = colourblind", "palette = ColourBlind", SidePalette.ColourBlind, true, false)]
    [InlineData("palette = colourblind", "palette = purple", SidePalette.Standard, true, true)]
    [InlineData("damageNumbers = true", "damageNumbers = false", SidePalette.ColourBlind, false, false)]
    [InlineData("damageNumbers = true", "damageNumbers = yes", SidePalette.ColourBlind, false, true)]
    [InlineData("damageNumbers = true", "damageNumbers = true", SidePalette.ColourBlind, true, false)]
    public void The_palette_and_damage_number_lines_read_back_and_a_wrong_one_keeps_the_default_with_a_warning(
        string saved, string written, SidePalette palette, bool numbers, bool warns)
    {
        var file = folder.File("settings.txt");
        new Settings { Palette = SidePalette.ColourBlind, DamageNumbers = true }.Save(file);
        // Fails early if the saved line is spelled otherwise, since the replacement would then
        // leave the file unedited.
        Assert.Contains(saved, File.ReadAllText(file), StringComparison.Ordinal);
        File.WriteAllText(file, File.ReadAllText(file).Replace(saved, written, StringComparison.Ordinal));
        var warnings = new List<string>();

        var settings = Settings.Load(file, warnings.Add);

        Assert.Equal(palette, settings.Palette);
        Assert.Equal(numbers, settings.DamageNumbers);
        // Any warning counts here, so a correct edit must load without a complaint about any other
        // line.
        Assert.Equal(warns, warnings.Count > 0);
    }

    [Fact]
    public void A_new_player_sees_the_standard_colours_and_no_damage_numbers()
    {
        var settings = Settings.Load(folder.File("none.txt"));

        Assert.Equal(SidePalette.Standard, settings.Palette);
        Assert.False(settings.DamageNumbers);
    }
}
