/*
 * Checks the difficulty line of the settings file by saving real settings, swapping the value in
 * the text and loading the result. Names match whatever their case, while a number or an unknown
 * name gives Normal and a warning that mentions the difficulty.
 */
using Warbanner.Engine.Services;

namespace Warbanner.Engine.Tests.Services;

public sealed class DifficultySettingTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("hard", Difficulty.Hard, false)]
    [InlineData("Easy", Difficulty.Easy, false)]
    [InlineData("normal", Difficulty.Normal, false)]
    [InlineData("2", Difficulty.Normal, true)]
    [InlineData("brutal", Difficulty.Normal, true)]
    public void The_difficulty_line_reads_back_and_a_wrong_one_keeps_normal_with_a_warning(string written, Difficulty expected, bool warns)
    {
        var file = folder.File("settings.txt");
        new Settings { Difficulty = Difficulty.Hard }.Save(file);
        // Pins the exact saved line, because with another spelling the replacement below would
        // change nothing and each row would load plain "hard".
        Assert.Contains("difficulty = hard", File.ReadAllText(file), StringComparison.Ordinal);
        File.WriteAllText(file, File.ReadAllText(file).Replace("difficulty = hard", "difficulty = " + written, StringComparison.Ordinal));
        var warnings = new List<string>();

        var settings = Settings.Load(file, warnings.Add);

        Assert.Equal(expected, settings.Difficulty);
        Assert.Equal(warns, warnings.Exists(w => w.Contains("difficulty", StringComparison.Ordinal)));
    }
}
