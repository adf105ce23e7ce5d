/*
 * Checks from two sides that fields marked with RuntimeStateAttribute stay out of content. One
 * test writes such a field into a scratch content folder and expects the loader to report it at
 * the right place; the other generates the content reference and expects no such field in the
 * sections for Character and Manager.
 */
using System.Reflection;
using Warbanner.Engine;
using Warbanner.Engine.Content;
using Warbanner.Game.Battle;
using Warbanner.Game.Units;

namespace Warbanner.Game.Tests.Content;

/// <summary>What a behaviour finds or computes while it runs is not content: the check refuses it at its file and line.</summary>
public sealed class RuntimeStateTests
{
    /// <summary>
    /// Each row keeps the valid line and adds the refused one below it at the same indentation, so
    /// it lands in the same component. The row with ~ shows that even a null value is refused.
    /// </summary>
    [Theory]
    [InlineData("templates/units/player/swordsman.yaml", "    attackTag: Enemy\n", "    attackTag: Enemy\n    isDead: true\n", "isDead", "Character")]
    [InlineData("templates/units/player/swordsman.yaml", "    attackTag: Enemy\n", "    attackTag: Enemy\n    lives: 5000\n", "lives", "Character")]
    [InlineData("templates/units/player/swordsman.yaml", "    attackTag: Enemy\n", "    attackTag: Enemy\n    currentTarget: ~\n", "currentTarget", "Character")]
    [InlineData("scenes/1 Green.yaml", "        startGold: 500\n", "        startGold: 500\n        victory: true\n", "victory", "Manager")]
    public void A_field_the_game_sets_while_it_runs_is_refused_with_its_file_and_line(string file, string good, string bad, string field, string component)
    {
        using var content = new ScratchContent("runtime");
        var text = content.Replace(file, good, bad);
        var loader = GameContent.CreateLoader(content.Root);

        loader.CheckAll();

        // Distinct folds equal reports of the same mistake into one, so Single counts different
        // errors.
        var error = Assert.Single(loader.Errors.Distinct(), e => e.Message.Contains($"field '{field}' on {component}", StringComparison.Ordinal));
        Assert.Contains("content cannot set it", error.Message, StringComparison.Ordinal);
        Assert.EndsWith(file, error.File, StringComparison.Ordinal);
        Assert.Equal(Array.FindIndex(text.Split('\n'), l => l.TrimStart().StartsWith(field + ":", StringComparison.Ordinal)) + 1, error.Line);
    }

    [Fact]
    public void The_content_reference_lists_the_fields_content_sets_and_none_the_game_sets()
    {
        using var reference = new StringWriter();
        ContentReference.Write(reference, GameAssembly.ContentAssemblies);
        var text = reference.ToString();

        foreach (var type in new[] { typeof(Character), typeof(Manager) })
        {
            var start = text.IndexOf($"## {type.Name} (component)", StringComparison.Ordinal);
            Assert.True(start >= 0, type.Name);
            // A section ends where the next heading starts; the last one has none after it and
            // runs to the end of the text.
            var end = text.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
            var section = text[start..(end < 0 ? text.Length : end)];
            // A field that content may set has to be there first, or an empty section would pass
            // the checks for absence below.
            Assert.Contains(type == typeof(Character) ? "| `attackTag` |" : "| `startGold` |", section, StringComparison.Ordinal);
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (field.IsDefined(typeof(RuntimeStateAttribute)))
                {
                    Assert.DoesNotContain($"| `{field.Name}` |", section, StringComparison.Ordinal);
                }
            }
        }
    }
}
