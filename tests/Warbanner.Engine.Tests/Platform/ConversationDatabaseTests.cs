/*
 * Checks how dialogue files in YAML become a ConversationDatabase and how their mistakes are
 * reported. Parse is given a path and the text: the path supplies the database's name and the file
 * named in errors. Without an error list a mistake throws a ContentException; with one, the
 * mistakes are gathered and the sound parts are kept. Sample and SamplePath also serve
 * ConversationSystemTests, so changing the sample file affects both classes.
 */
using Warbanner.Engine.Content;
using Warbanner.Engine.Platform;

namespace Warbanner.Engine.Tests.Platform;

public sealed class ConversationDatabaseTests
{
    /// <summary>
    /// Only a label for error messages; nothing is read from this path. The name hides
    /// System.IO.File inside this class, which is why Sample spells that type out in full.
    /// </summary>
    private const string File = "content/dialogue/test.yaml";

    internal static string SamplePath => Path.Combine(AppContext.BaseDirectory, "Fixtures", "dialogue", "sample.yaml");

    private static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "content", "dialogue");

    internal static ConversationDatabase Sample() =>
        ConversationDatabase.Parse(SamplePath, System.IO.File.ReadAllText(SamplePath));

    [Fact]
    public void The_sample_reads_its_actors_fields_and_conversations_in_order()
    {
        var database = Sample();

        // The name is the file's folder and its name without the extension, here taken from the
        // end of SamplePath.
        Assert.Equal("dialogue/sample", database.Name);
        // Sorted before comparing, so the test does not depend on the order in which the actors
        // are kept.
        Assert.Equal(new[] { "General Vavazez", "Narrator", "Scout" }, database.Actors.Keys.Order(StringComparer.Ordinal));
        Assert.True(database.FindActor("General Vavazez")!.TryGetField("AudioClip", out var clip));
        Assert.Equal("sounds/typing-deep", clip);
        Assert.Empty(database.FindActor("Scout")!.Fields);

        var briefing = database.FindConversation("1 Green")!;
        Assert.Equal(new[] { "Narrator", "General Vavazez", "Scout" }, briefing.Lines.Select(l => l.Actor));
        Assert.Equal("Take the ford before nightfall.", briefing.Lines[1].Text);
        Assert.Equal("Riders on the hill!", database.FindConversation("Vidodo Attacks")!.Lines[0].Text);
        Assert.Null(database.FindConversation("2 Red"));
    }

    [Fact]
    public void The_shipped_dialogue_folder_reads_without_errors()
    {
        var errors = new List<ContentError>();

        var databases = ConversationDatabase.LoadFolder(ShippedFolder, errors);

        // LoadFolder puts mistakes into the list, so this check is what makes a broken shipped
        // file fail the test.
        Assert.Empty(errors);
        Assert.Contains(databases, d => d.Name == "dialogue/campaign");
    }

    public static TheoryData<string, int, string> WrongFiles => new()
    {
        { "actors: {}\nconversations: {}\nextras: 1\n", 3, "unknown section \"extras\"" },
        { "actors:\n  Scout: {}\nconversations:\n  A:\n    - { actor: Ghost, text: Boo }\n", 5, "actor \"Ghost\", who is not among the actors" },
        { "actors:\n  Scout: {}\nconversations:\n  A:\n    - actor: Scout\n", 5, "has no text:" },
        { "actors:\n  Scout: {}\nconversations:\n  A:\n    - text: Hello\n", 5, "has no actor:" },
        { "actors:\n  Scout: {}\nconversations:\n  A:\n    - { actor: Scout, text: Hi, mood: grim }\n", 5, "unknown key \"mood\"" },
        { "actors:\n  Scout: {}\nconversations:\n  A: Hello there\n", 4, "must be a list of at least one line" },
        { "actors:\n  Scout: {}\nconversations:\n  A: []\n", 4, "must be a list of at least one line" },
        { "actors:\n  Scout:\n    AudioClip: [a, b]\nconversations: {}\n", 3, "field \"AudioClip\" of actor \"Scout\" must be text" },
        { "actors:\n  Scout: hello\nconversations: {}\n", 2, "must be followed by a map of field: text" },
        { "actors: [Scout]\nconversations: {}\n", 1, "actors: is a map" },
        { "conversations: {}\n", 1, "no actors:" },
        { "- a list\n", 1, "a dialogue file is a map" },
        { "actors:\n  Scout: {}\n  Scout: {}\nconversations: {}\n", 3, "" },
        { "actors:\n  Scout: {}\nconversations:\n  A:\n    - { actor: Scout, text: \"never closed }\n", 5, "" },
    };

    [Theory]
    [MemberData(nameof(WrongFiles))]
    public void A_wrong_file_names_the_line_of_its_mistake(string yaml, int line, string message)
    {
        var error = Assert.Throws<ContentException>(() => ConversationDatabase.Parse(File, yaml));

        Assert.Equal(File, error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_mistake_of_a_file_is_collected_and_the_right_parts_are_kept()
    {
        const string yaml = """
            actors:
              Scout: {}
              Knight: { AudioClip: [a, b] }
            conversations:
              Good:
                - { actor: Scout, text: Fine }
              Bad:
                - { actor: Nobody, text: Lost }
                - { actor: Scout }
            """;
        var errors = new List<ContentError>();

        var database = ConversationDatabase.Parse(File, yaml, errors);

        Assert.Equal(new[] { 3, 8, 9 }, errors.Select(e => e.Line));
        Assert.All(errors, e => Assert.Equal(File, e.File));
        Assert.Single(database.FindConversation("Good")!.Lines);
        // One wrong line drops the whole conversation, so a player never sees one with gaps, while
        // "Good" from the same file survives.
        Assert.Null(database.FindConversation("Bad"));
    }
}
