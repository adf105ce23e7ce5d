/*
 * Checks the translation lookup at three levels: parsing one YAML table, loading a folder of
 * tables as languages, and the in-memory version that other tests use. A table maps keys to plain
 * texts, and a missing key reads as an empty string. Errors follow one pattern throughout: without
 * a list the call throws ContentException with file and line, and with a list it adds each error
 * there and returns what could be read.
 */
using Warbanner.Engine.Content;
using Warbanner.Engine.Services;

namespace Warbanner.Engine.Tests.Services;

public sealed class TranslationsTests
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes, so the keys start in the first
    /// column. The entries cover a comment, a quoted text containing ": ", an empty text, a folded
    /// block and a bare number.
    /// </summary>
    private const string English = """
        # Shop texts
        Shop/Archer: Shoots arrows from afar.
        Shop/Unlocked: Unlocked
        Mission_objective_3: "Destroy the enemy castle: all of it"
        Mission_hint_1: ''
        Long: >
          Folded text
          on two lines.
        Number: 12
        """;

    [Fact]
    public void A_table_gives_the_text_of_each_key_as_written_and_empty_for_a_missing_key()
    {
        var table = TranslationTable.Parse("content/text/English.yaml", English);

        // The name is the path without "content/" and ".yaml", and the language is its last part.
        Assert.Equal("text/English", table.Name);
        Assert.Equal("English", table.Language);
        Assert.Equal("Shoots arrows from afar.", table.Get("Shop/Archer"));
        Assert.Equal("Destroy the enemy castle: all of it", table.Get("Mission_objective_3"));
        // A ">" block joins its lines with spaces and keeps one line break at the end.
        Assert.Equal("Folded text on two lines.\n", table.Get("Long"));
        Assert.Equal("12", table.Get("Number"));
        // Get returns the same empty string for an empty text as for the missing keys below. Keys
        // are case-sensitive, so "shop/archer" is missing too.
        Assert.Equal("", table.Get("Mission_hint_1"));
        Assert.Equal("", table.Get("Shop/Knight"));
        Assert.Equal("", table.Get("shop/archer"));
        Assert.False(table.Contains("Shop/Knight"));
    }

    /// <summary>
    /// Where a key is followed by a nested map or list, the line reported is that of the nested
    /// value, not of the key: 3 rather than 2. Rows with empty words check only file and line,
    /// since every string contains the empty string.
    /// </summary>
    [Theory]
    [InlineData("a: one\nb: \"unclosed\nc: three\n", 2, "")]
    [InlineData("a: one\nb:\n  nested: text\n", 3, "\"b\" must be followed by its text")]
    [InlineData("a: one\nb:\n  - listed\n", 3, "\"b\" must be followed by its text")]
    [InlineData("a: one\nb: two\na: again\n", 3, "")]
    [InlineData("- a list\n- of texts\n", 1, "a map of key: text")]
    [InlineData("a: one\nb: {x: y\nc: z\n", 2, "not well-formed")]
    [InlineData("a: one\nb: two: three\n", 2, "")]
    [InlineData("a: one\nb: @at\n", 2, "")]
    [InlineData("a: one\n? [x, y]\n: complex key\n", 2, "a key must be plain text")]
    [InlineData("a: one\n---\nb: two\n", 3, "one table")]
    public void A_broken_table_names_its_file_and_line(string yaml, int line, string words)
    {
        var error = Assert.Throws<ContentException>(() => TranslationTable.Parse("content/text/English.yaml", yaml));

        Assert.Equal("content/text/English.yaml", error.File);
        Assert.Equal(line, error.Line);
        Assert.Contains(words, error.Detail, StringComparison.Ordinal);
        Assert.StartsWith($"content/text/English.yaml:{line}: ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_wrong_entry_is_reported_and_the_right_ones_are_kept()
    {
        var errors = new List<ContentError>();

        var table = TranslationTable.Parse("English.yaml", "a: one\nb: [x]\nc: three\nd: { e: f }\n", errors);

        Assert.Equal([2, 4], errors.Select(e => e.Line));
        Assert.Equal(("one", "three", ""), (table.Get("a"), table.Get("c"), table.Get("b")));
    }

    [Fact]
    public void The_lookup_reads_every_table_in_the_folder_and_switches_language()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("English.yaml"), "Shop/Unlocked: Unlocked\nShop/Maximum: Maximum\n");
        File.WriteAllText(folder.File("Deutsch.yaml"), "Shop/Unlocked: Freigeschaltet\n");
        File.WriteAllText(folder.File("notes.txt"), "not a table");
        // No table exists for this language, so English is chosen, although Deutsch comes first in
        // the sorted list.
        var translations = Translations.Load(folder.Path, "Klingon");
        var changes = 0;
        translations.LanguageChanged += () => changes++;

        Assert.Equal(["Deutsch", "English"], translations.Languages);
        Assert.Equal("English", translations.Language);
        Assert.Equal("Unlocked", translations.Get("Shop/Unlocked"));

        Assert.True(translations.SetLanguage("Deutsch"));
        Assert.Equal("Freigeschaltet", translations.Get("Shop/Unlocked"));
        // A key missing from the current language gives an empty text; it is not looked up in
        // English.
        Assert.Equal("", translations.Get("Shop/Maximum"));

        Assert.False(translations.SetLanguage("Klingon"));
        Assert.True(translations.SetLanguage("Deutsch"));
        Assert.Equal("Deutsch", translations.Language);
        // Only the first switch raised the event. The unknown language was refused, and choosing
        // Deutsch again returned true without a change.
        Assert.Equal(1, changes);
    }

    [Fact]
    public void A_broken_file_in_the_folder_is_reported_with_its_path_and_line()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("English.yaml"), "Shop/Unlocked: Unlocked\n");
        // The third line holds a list item where the text of "Shop/Locked" belongs. One such file
        // makes the whole load throw, even though the English table is fine.
        File.WriteAllText(folder.File("Français.yaml"), "Shop/Unlocked: Débloqué\nShop/Locked:\n  - Verrouillé\n");

        var error = Assert.Throws<ContentException>(() => Translations.Load(folder.Path));

        Assert.Equal(folder.File("Français.yaml"), error.File);
        Assert.Equal(3, error.Line);
    }

    [Fact]
    public void Without_any_table_every_text_is_empty()
    {
        var errors = new List<ContentError>();

        // A folder that does not exist counts as one error and leaves the lookup usable, with an
        // empty language name.
        var translations = Translations.Load("/no/such/folder", errors);

        Assert.Equal("", translations.Language);
        Assert.Empty(translations.Languages);
        Assert.Equal("", translations.Get("Shop/Archer"));
        Assert.Single(errors);
    }

    [Fact]
    public void The_in_memory_lookup_behaves_like_the_file_one()
    {
        // With two arguments Set files the text under English, which is also the starting
        // language; with three, the first names the language.
        var translations = new InMemoryTranslations()
            .Set("Shop/Locked", "Locked")
            .Set("Deutsch", "Shop/Locked", "Gesperrt");

        Assert.Equal(["Deutsch", "English"], translations.Languages);
        Assert.Equal("Locked", translations.Get("Shop/Locked"));
        Assert.Equal("", translations.Get("Shop/Unlocked"));
        Assert.True(translations.SetLanguage("Deutsch"));
        Assert.Equal("Gesperrt", translations.Get("Shop/Locked"));
        Assert.False(translations.SetLanguage("Klingon"));
        Assert.Equal("Deutsch", translations.Language);
    }
}
