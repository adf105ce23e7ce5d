/*
 * Plants misspelled tags in a scratch content folder, runs the loader's full check and expects one
 * matching error at the line of the mistake. A last test goes the other way and compares the tag
 * constants found in the game's code with GameTags.All, the vocabulary it expects the game's own
 * tags to be part of.
 */
using System.Reflection;

namespace Warbanner.Game.Tests.Content;

/// <summary>The content check knows the game's tags: a misspelled one is refused at its file and line.</summary>
public sealed class TagCheckTests
{
    /// <summary>
    /// The rows misspell tags in templates and in a scene, in component fields as well as in plain
    /// tag entries. Case counts: enemy is refused where Enemy is valid.
    /// </summary>
    [Theory]
    [InlineData("templates/units/player/swordsman.yaml", "attackTag: Enemy", "attackTag: Enemmy", "Enemmy")]
    [InlineData("templates/units/green/archer.yaml", "attackCastleTag: Player Castle", "attackCastleTag: Player Castel", "Player Castel")]
    [InlineData("templates/units/player/knight.yaml", "attackTowerTag: Enemy Mini Castle", "attackTowerTag: Enemy Minicastle", "Enemy Minicastle")]
    [InlineData("templates/fortifications/watchtower-player.yaml", "attackTag: Enemy", "attackTag: enemy", "enemy")]
    [InlineData("templates/fortifications/castle-enemy.yaml", "tag: Enemy Castle", "tag: Enemy Casle", "Enemy Casle")]
    [InlineData("scenes/1 Green.yaml", "tag: Battleground", "tag: Battlegrond", "Battlegrond")]
    public void A_misspelled_tag_is_refused_with_its_file_and_line(string file, string good, string bad, string tag)
    {
        using var content = new ScratchContent("tags");
        var text = content.Replace(file, good, bad);
        var loader = GameContent.CreateLoader(content.Root);

        loader.CheckAll();

        var error = Assert.Single(loader.Errors.Distinct(), e => e.Message.Contains($"unknown tag '{tag}'", StringComparison.Ordinal));
        Assert.EndsWith(file, error.File, StringComparison.Ordinal);
        // The expected line is looked up in the edited text, not written as a number, so unrelated
        // edits to the shipped files do not break the test. The 1 turns the index into a line
        // number.
        Assert.Equal(Array.FindIndex(text.Split('\n'), l => l.Contains(bad, StringComparison.Ordinal)) + 1, error.Line);
    }

    [Fact]
    public void A_tag_field_set_on_a_template_copy_in_a_scene_is_checked_there_too()
    {
        using var content = new ScratchContent("tags");
        // The bad tag goes on the scene's own copy of the tower while the template stays valid, so
        // the error must point into the scene.
        var text = content.Replace(
            "scenes/1 Green.yaml",
            "  - template: fortifications/watchtower-player\n    position: [-40, 0, -22]\n",
            "  - template: fortifications/watchtower-player\n    position: [-40, 0, -22]\n    components:\n      Tower: { attackTag: Enemmy }\n");
        var loader = GameContent.CreateLoader(content.Root);

        loader.CheckAll();

        // Without Distinct here, even a repeated report of the same mistake fails the test.
        var error = Assert.Single(loader.Errors, e => e.Message.Contains("unknown tag 'Enemmy' for Tower.attackTag", StringComparison.Ordinal));
        Assert.Equal(Array.FindIndex(text.Split('\n'), l => l.Contains("Enemmy", StringComparison.Ordinal)) + 1, error.Line);
    }

    /// <summary>
    /// Reflection collects the constant strings whose field name ends in Tag, private ones
    /// included; a static readonly field is not a literal and is passed over. The ground tag is
    /// added by hand because it is named through the engine's NavigationSystem. A new tag constant
    /// must follow the naming to be covered.
    /// </summary>
    [Fact]
    public void Every_tag_the_game_names_in_code_is_in_its_vocabulary()
    {
        // Tags the behaviours look up by constant (a castle's tag, the camera's, a spawn point's) must be tags the
        // content may write, or the check would refuse the very objects the game searches for.
        var named = typeof(GameTags).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && f.Name.EndsWith("Tag", StringComparison.Ordinal))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Append(Warbanner.Engine.Navigation.NavigationSystem.GroundTag)
            .Distinct()
            .ToList();

        Assert.NotEmpty(named);
        Assert.All(named, tag => Assert.Contains(tag, GameTags.All));
    }
}
