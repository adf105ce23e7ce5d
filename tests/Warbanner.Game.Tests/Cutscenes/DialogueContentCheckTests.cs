/*
 * Writes a tiny content folder into a temporary directory, runs the loader's whole check over it
 * and expects exactly one error, placed by file and line. Each case appends one bad line to an
 * otherwise valid conversation, so nothing else can account for the error.
 */
using Warbanner.Engine.Content;

namespace Warbanner.Game.Tests.Cutscenes;

/// <summary>The content check over dialogue files: every line's speaker is an actor and every text key is in every language.</summary>
public sealed class DialogueContentCheckTests
{
    [Theory]
    [InlineData("    - { actor: Stranger, key: Talk/Camp/1 }", "actor \"Stranger\"")]
    [InlineData("    - { actor: Scout, key: Talk/Camp/2 }", "text key \"Talk/Camp/2\", which the Deutsch texts lack")]
    public void A_line_naming_an_unknown_actor_or_text_key_fails_the_check_with_file_and_line(string badLine, string expected)
    {
        var root = Path.Combine(Path.GetTempPath(), "warbanner-dialogue-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "dialogue"));
            Directory.CreateDirectory(Path.Combine(root, "text"));
            // English has both keys and Deutsch only the first, so Talk/Camp/2 fails for one
            // language alone, while the Stranger case uses a key both have and fails on its actor
            // only.
            File.WriteAllText(Path.Combine(root, "text", "English.yaml"), "\"Talk/Camp/1\": Riders on the hill!\n\"Talk/Camp/2\": Hold the line.\n");
            File.WriteAllText(Path.Combine(root, "text", "Deutsch.yaml"), "\"Talk/Camp/1\": Reiter auf dem Hügel!\n");
            File.WriteAllText(Path.Combine(root, "dialogue", "camp.yaml"), string.Join('\n',
                "actors:",
                "  Scout: { AudioClip: sounds/typing-bright }",
                "conversations:",
                "  Camp:",
                "    - { actor: Scout, key: Talk/Camp/1 }",
                badLine,
                ""));
            var loader = GameContent.CreateLoader(root);

            loader.CheckAll();

            var error = Assert.Single(loader.Errors);
            Assert.EndsWith(Path.Combine("dialogue", "camp.yaml"), error.File, StringComparison.Ordinal);
            // The bad line is the sixth string joined above, so adding or removing a line before
            // it changes this number.
            Assert.Equal(6, error.Line);
            Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
