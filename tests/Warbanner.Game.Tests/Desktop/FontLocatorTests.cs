/*
 * Checks the steps by which FontLocator picks a font for the game's texts. The letters are
 * collected from the text tables, turned into a fontconfig pattern, and the answer is parsed into
 * a file and a face number; a face inside a collection is then made readable as a single font.
 * Where fontconfig does not serve, FindKnown chooses among known system fonts. Most cases run on
 * made-up input, while one test asks the real fc-match and depends on the machine.
 */
using System.Diagnostics;
using Warbanner.Desktop.Interface;

namespace Warbanner.Game.Tests.Desktop;

public class FontLocatorTests
{
    [Fact]
    public void The_letters_are_printable_ascii_and_every_letter_of_every_table_once_each()
    {
        var folder = Directory.CreateTempSubdirectory("warbanner-text-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "English.yaml"), "Battle/Victory: Victory!\nMenu/Shop: Café\n");
            File.WriteAllText(Path.Combine(folder, "Chinese.yaml"), "Menu/Missions: 任务\nMenu/Mission: 任务 ×2\n");
            // Only the YAML tables count: this file's letter must not turn up in the result.
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "ignored: 忽");

            var letters = FontLocator.CollectCodepoints(folder);

            // Equal to its own sorted, distinct copy means the result is in ascending order
            // without repeats, although 任 and 务 occur in two entries.
            Assert.Equal(letters.Order().Distinct(), letters);
            Assert.Contains(' ', letters.Select(c => (char)c));
            Assert.Contains('~', letters.Select(c => (char)c));
            // Printable ASCII runs from 32 to 126, which is 95 letters; the tables add é, 任, 务 and
            // ×.
            Assert.Equal(95 + 4, letters.Length);
            Assert.Equal(['×', 'é', '任', '务'], letters.Where(c => c > 126).Select(c => (char)c));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Letters_beyond_the_basic_plane_are_read_whole()
    {
        var set = new SortedSet<int>();
        // The castle takes two UTF-16 units, so reading char by char would give two surrogate
        // halves instead of 0x1F3F0. The blank between the signs is not added to the set.
        FontLocator.AddCodepoints("⚔ 🏰", set);
        Assert.Equal([0x2694, 0x1F3F0], set);
    }

    [Theory]
    [InlineData(new[] { 65, 66 }, "DejaVu Sans")]
    [InlineData(new[] { 65, 0xE9, 0x4EFB, 0x52A1 }, "DejaVu Sans:charset=e9 4efb 52a1")]
    public void The_font_is_asked_for_by_family_and_the_letters_it_must_have(int[] letters, string pattern)
    {
        // Only letters beyond ASCII are listed, in lowercase hex; with none of them the charset
        // part is left out altogether.
        Assert.Equal(pattern, FontLocator.Pattern(letters));
    }

    [Theory]
    [InlineData("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf|0", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", 0)]
    [InlineData("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc|2\n", "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 2)]
    [InlineData("/fonts/My|Font.ttf|x", "/fonts/My|Font.ttf", 0)]
    [InlineData("/fonts/Plain.ttf", "/fonts/Plain.ttf", 0)]
    public void The_answer_names_the_file_and_the_face(string answer, string file, int face)
    {
        // The last bar separates file from face, so a bar within the file name survives. A face
        // that is missing or not a number becomes 0, and a trailing newline is dropped.
        Assert.Equal(new FontChoice(file, face), FontLocator.ParseAnswer(answer));
    }

    [Theory]
    [InlineData("")]
    [InlineData("  \n")]
    [InlineData("|0")]
    public void An_empty_answer_names_no_font(string answer)
    {
        Assert.Null(FontLocator.ParseAnswer(answer));
    }

    [Fact]
    public void A_face_of_a_collection_becomes_a_font_whose_table_directory_comes_first()
    {
        // A collection of two faces: header, offsets, then each face's directory (one table each) and the shared table data.
        var bytes = new byte[96];
        "ttcf"u8.CopyTo(bytes);
        // The numbers are big-endian, so small values sit in the last byte of each four: two
        // faces, with directories at offsets 20 and 48. Each directory takes 12 + 16 = 28 bytes.
        bytes[11] = 2;
        bytes[15] = 20;
        bytes[19] = 48;
        WriteFace(bytes, 20, 0xAA);
        WriteFace(bytes, 48, 0xBB);

        var second = FontLocator.ExtractFace(bytes, 1);

        // The chosen face's directory is copied over the start and everything after byte 28 stays
        // where it was. Table offsets count from the start of the file, so they must not shift.
        Assert.Equal(bytes.AsSpan(48, 28).ToArray(), second.AsSpan(0, 28).ToArray());
        Assert.Equal(bytes.AsSpan(28).ToArray(), second.AsSpan(28).ToArray());
        // A face number past the end, or data without the collection tag, hands back the very same
        // array.
        Assert.Same(bytes, FontLocator.ExtractFace(bytes, 2));
        var plain = new byte[40];
        Assert.Same(plain, FontLocator.ExtractFace(plain, 0));
    }

    [Fact]
    public void On_this_machine_fontconfig_finds_a_face_for_latin_and_one_for_chinese()
    {
        if (!HasFcMatch())
        {
            Assert.Null(FontLocator.Find([65, 0x4EFB]));
            return;
        }

        var latin = FontLocator.Find([65, 66, 0xE9]);
        Assert.NotNull(latin);
        // Which font is found depends on the machine, so only the existence of its file is
        // checked.
        Assert.True(File.Exists(latin.Value.File));

        var chinese = FontLocator.Find([65, 0x4EFB, 0x52A1]);
        Assert.NotNull(chinese);
        Assert.True(File.Exists(chinese.Value.File));
    }

    [Theory]
    [InlineData("windows", true, "msyh.ttc,simsun.ttc,segoeui.ttf", "msyh.ttc")]
    [InlineData("windows", true, "arial.ttf,segoeui.ttf", "segoeui.ttf")]
    [InlineData("windows", false, "msyh.ttc,segoeui.ttf", "segoeui.ttf")]
    [InlineData("windows", false, "simsun.ttc", "simsun.ttc")]
    [InlineData("windows", true, "", null)]
    [InlineData("mac", true, "/System/Library/Fonts/Hiragino Sans GB.ttc,/System/Library/Fonts/Helvetica.ttc", "/System/Library/Fonts/Hiragino Sans GB.ttc")]
    [InlineData("mac", false, "/System/Library/Fonts/Hiragino Sans GB.ttc,/System/Library/Fonts/Helvetica.ttc", "/System/Library/Fonts/Helvetica.ttc")]
    [InlineData("linux", true, "/System/Library/Fonts/Helvetica.ttc,msyh.ttc", null)]
    public void Without_fontconfig_a_shipped_system_font_is_taken_one_covering_chinese_first_when_a_text_needs_it(string system, bool chinese, string present, string? expected)
    {
        const string windowsFonts = "/win/Fonts";
        // A set has no order, so the choice must come from FindKnown's own preferences and not
        // from the order in the test case. Its Contains answers whether a file exists, so the
        // named fonts need not be installed.
        var files = present.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(f => f.StartsWith('/') ? f : Path.Combine(windowsFonts, f))
            .ToHashSet();
        int[] letters = chinese ? [65, 0x4EFB, 0x52A1] : [65, 66, 0xE9];

        var choice = FontLocator.FindKnown(letters, system == "windows", system == "mac", windowsFonts, files.Contains);

        // The cast gives the conditional a nullable type, since null and a struct share none by
        // themselves.
        var want = expected is null ? (FontChoice?)null : new FontChoice(expected.StartsWith('/') ? expected : Path.Combine(windowsFonts, expected), 0);
        Assert.Equal(want, choice);
    }

    /// <summary>
    /// Writes a 28-byte font directory: version 1.0, a count of one table, and a 16-byte table
    /// record filled with the tag, which makes the two faces tell apart.
    /// </summary>
    private static void WriteFace(byte[] bytes, int at, byte tag)
    {
        bytes[at] = 0;
        bytes[at + 1] = 1;
        bytes[at + 5] = 1;
        for (var i = 12; i < 28; i++)
        {
            bytes[at + i] = tag;
        }
    }

    private static bool HasFcMatch()
    {
        try
        {
            // Both streams are redirected to keep the version text out of the test run's own
            // output.
            using var process = Process.Start(new ProcessStartInfo("fc-match", "--version") { RedirectStandardOutput = true, RedirectStandardError = true });
            process?.WaitForExit(5000);
            return process is { ExitCode: 0 };
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
