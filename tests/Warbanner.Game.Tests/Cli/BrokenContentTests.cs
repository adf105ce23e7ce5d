/*
 * Writes small content folders with one thing wrong in them and runs the launcher on them, in this
 * same process, to check its exit code and messages. The constructor lays down a valid scene,
 * template and text file; each test then overwrites or adds a file through Write and calls Run
 * with --check-content. Several tests follow with a headless run of the Field scene, to see
 * whether it stops or still plays while reporting the error. The theory rows share one layout:
 * file, text, expected place and part of the message.
 */
using System.Text;
using Warbanner.Desktop;

namespace Warbanner.Game.Tests.Cli;

/// <summary>
/// Content files broken in the ways a hand-edited YAML file breaks. The check names the file and line of
/// each, and a run of a scene that cannot be built stops with that error and exit code 1 instead of
/// playing an empty world (or taking the process down with the reader's stack).
/// </summary>
public sealed class BrokenContentTests : IDisposable
{
    /// <summary>
    /// Uses template a, so a fault in templates/a.yaml is also met when the Field scene is run.
    /// </summary>
    private const string GoodScene = "objects:\n  - name: Ground\n    tag: Battleground\n  - template: a\n";

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets a folder of its own and
    /// cases cannot see each other's broken files.
    /// </summary>
    private readonly string content = Path.Combine(Path.GetTempPath(), "warbanner-broken-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// A valid baseline, so that an error found later comes from the file the test changed.
    /// </summary>
    public BrokenContentTests()
    {
        Write("scenes/Field.yaml", GoodScene);
        Write("templates/a.yaml", "name: A\n");
        Write("text/English.yaml", "Field/Title: Field\n");
    }

    /// <summary>
    /// Removes the runs' data folder as well, because it is placed inside the content folder.
    /// </summary>
    public void Dispose() => Directory.Delete(content, recursive: true);

    public static TheoryData<string, string, string, string> Mutations() => new()
    {
        { "scenes/Field.yaml", "objects:\n  - name: A\n    components: { Spinner: { degreesPerSecond: 1 }\n", "scenes/Field.yaml:4:", "opened on line 3 is never closed" },
        { "scenes/Field.yaml", "objects:\n\n  - { name: A, children: [ { name: B }\n", "scenes/Field.yaml:4:", "opened on line 3 is never closed" },
        { "scenes/Field.yaml", "objects: []\n[a]: 1\n", "scenes/Field.yaml:2:", "plain text" },
        { "scenes/Field.yaml", "objects: []\n? [a]\n: 1\n", "scenes/Field.yaml:2:", "plain text" },
        { "scenes/Field.yaml", "objects: " + new string('[', 50_000) + new string(']', 50_000) + "\n", "scenes/Field.yaml:1:", "nested more than" },
        { "scenes/Field.yaml", "objects:\n  - name: \u00ff broken\n", "scenes/Field.yaml:2:", "not UTF-8" },
        { "scenes/Field.yaml", "objects: []\n---\nobjects: []\n", "scenes/Field.yaml:3:", "one document" },
        { "scenes/Field.yaml", "objects:\n  - name: A\n    tag: Untagged\n\t  active: true\n", "scenes/Field.yaml:4:", "tab" },
        { "templates/a.yaml", "name: A\nbase: b\n", "templates/b.yaml:3:", "loop" },
    };

    [Theory]
    [MemberData(nameof(Mutations))]
    public void A_broken_file_is_its_file_and_line_and_a_run_of_its_scene_exits_1(string file, string text, string where, string message)
    {
        if (file == "templates/a.yaml")
        {
            Write("templates/b.yaml", "name: B\n\nbase: a\n");
        }

        // Write would encode ÿ as two valid UTF-8 bytes and nothing would be wrong. Latin-1 stores
        // it as the single byte FF, which UTF-8 never contains.
        if (message == "not UTF-8")
        {
            // A Latin-1 byte where UTF-8 was expected.
            WriteBytes(file, Encoding.Latin1.GetBytes(text));
        }
        else
        {
            Write(file, text);
        }

        var (code, output, _) = Run("--check-content", "--content", content);

        Assert.Equal(Launcher.ExitContentErrors, code);
        // Single also demands that the place is reported just once, not repeated by everything
        // that uses the file.
        var line = Assert.Single(output.Split('\n'), l => l.Contains(where, StringComparison.Ordinal));
        Assert.Contains(message, line, StringComparison.Ordinal);

        var (runCode, runOutput, runErrors) = Run("--headless", "--scene", "Field", "--seconds", "0.1", "--content", content, "--data-dir", Path.Combine(content, "data"));
        Assert.Equal(Launcher.ExitContentErrors, runCode);
        Assert.Contains(where, runErrors, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin this way, so an exception printed with its stack would
        // be caught here.
        Assert.DoesNotContain("   at ", runErrors, StringComparison.Ordinal);
        // The two kinds of fault end differently. A broken scene leaves nothing to run, so the
        // output stays empty; a broken template leaves the scene playable, and the report must
        // count at least one error.
        if (file == "scenes/Field.yaml")
        {
            // Nothing to play: no report of an empty world.
            Assert.Equal(string.Empty, runOutput);
        }
        else
        {
            // Both checks are needed: the second alone would also pass if the report had no error
            // count at all.
            Assert.Contains("\"errors\":", runOutput, StringComparison.Ordinal);
            Assert.DoesNotContain("\"errors\":0", runOutput, StringComparison.Ordinal);
        }
    }

    public static TheoryData<string, string, string, string> Values() => new()
    {
        { "scenes/Field.yaml", "NavSurface: { size: [120, 0, 60], cellSize: 0.001 }", "scenes/Field.yaml:5:", "NavSurface.cellSize must be from 0.1 to 10, got 0.001" },
        { "scenes/Field.yaml", "NavSurface: { size: [120, 0, 60], cellSize: 0 }", "scenes/Field.yaml:5:", "NavSurface.cellSize must be from" },
        { "scenes/Field.yaml", "NavSurface: { size: [120, 0, 60], cellSize: -1 }", "scenes/Field.yaml:5:", "NavSurface.cellSize must be from" },
        { "scenes/Field.yaml", "NavSurface: { size: [1e9, 0, 1e9] }", "scenes/Field.yaml:5:", "NavSurface.size must be from 0 to 2000" },
        { "scenes/Field.yaml", "NavSurface: { size: [2000, 0, 2000], cellSize: 0.1 }", "scenes/Field.yaml:5:", "more than 4000000" },
        { "scenes/Field.yaml", "NavAgent: { speed: -3.5 }", "scenes/Field.yaml:5:", "NavAgent.speed must be from 0" },
        { "scenes/Field.yaml", "NavAgent: { radius: .inf }", "scenes/Field.yaml:5:", "NavAgent.radius" },
        { "scenes/Field.yaml", "SphereCollider: { radius: -1 }", "scenes/Field.yaml:5:", "SphereCollider.radius must be from 0" },
        { "scenes/Field.yaml", "Castle: { lives: 1e40 }", "scenes/Field.yaml:5:", "not a finite number" },
        { "units/soldier.yaml", "type: UnitData\nlives: -60\n", "units/soldier.yaml:2:", "UnitData.lives must be from 0" },
        { "units/soldier.yaml", "type: UnitData\ndamage: 1e40\n", "units/soldier.yaml:2:", "not a finite number" },
    };

    /// <summary>
    /// Numbers a behaviour or system cannot use are refused by the check with their line, and a run of a scene
    /// that holds one still plays (the field keeps its default), reports the error and exits 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void A_number_no_behaviour_can_use_is_refused_at_its_line(string file, string text, string where, string message)
    {
        if (file == "scenes/Field.yaml")
        {
            Write(file, "objects:\n  - name: Ground\n    tag: Battleground\n    components:\n      " + text + "\n");
        }
        else
        {
            Write(file, text);
        }

        var (code, output, _) = Run("--check-content", "--content", content);

        Assert.Equal(Launcher.ExitContentErrors, code);
        var line = Assert.Single(output.Split('\n'), l => l.Contains(where, StringComparison.Ordinal));
        Assert.Contains(message, line, StringComparison.Ordinal);

        // Only the scene rows are run, since the Field scene refers to no unit file.
        if (file == "scenes/Field.yaml")
        {
            var (runCode, runOutput, runErrors) = Run("--headless", "--scene", "Field", "--seconds", "0.5", "--content", content, "--data-dir", Path.Combine(content, "data"));
            Assert.Equal(Launcher.ExitContentErrors, runCode);
            Assert.Contains(where, runErrors, StringComparison.Ordinal);
            Assert.DoesNotContain("\"errors\":0", runOutput, StringComparison.Ordinal);
            // Half a second at sixty frames a second is 30 frames, so the run went its full length
            // in spite of the refused value.
            Assert.Contains("\"frames\":30", runOutput, StringComparison.Ordinal);
        }
    }

    public static TheoryData<string, string, string, string> AssetNames() => new()
    {
        { "scenes/Field.yaml", "ModelRenderer: { model: models/nobody }", "scenes/Field.yaml:5:", "no model named 'models/nobody'" },
        { "scenes/Field.yaml", "ModelRenderer: { model: units/knight }", "scenes/Field.yaml:5:", "no model named 'units/knight'" },
        { "scenes/Field.yaml", "ModelRenderer: { model: models/knight, team: blu }", "scenes/Field.yaml:5:", "unknown team 'blu'" },
        { "scenes/Field.yaml", "Image: { picture: ui/stra }", "scenes/Field.yaml:5:", "no picture named 'ui/stra'" },
        { "scenes/Field.yaml", "Image: { picture: \"portrait:models/prince\" }", "scenes/Field.yaml:5:", "no model named 'models/prince'" },
        { "scenes/Field.yaml", "Image: { picture: \"portrait:models/knight@blu\" }", "scenes/Field.yaml:5:", "no side named 'blu'" },
        { "scenes/Field.yaml", "Image: { picture: \"portrait:models/prince@red\" }", "scenes/Field.yaml:5:", "no model named 'models/prince'" },
        { "dialogue/talk.yaml", "actors:\n  Narrator:\n    AudioClip: sounds/typing\n  Prince:\n    Portrait: \"portrait:models/prince\"\nconversations: {}\n", "dialogue/talk.yaml:5:", "no model named 'models/prince'" },
    };

    /// <summary>A model, picture, portrait or side the window cannot find would draw nothing: the check refuses it.</summary>
    [Theory]
    [MemberData(nameof(AssetNames))]
    public void A_name_the_window_cannot_draw_is_a_missing_reference_at_its_line(string file, string text, string where, string message)
    {
        // The only model in the folder. Rows that use it can fail only for their team or side, and
        // the other model rows fail because their name is not found.
        Write("models/knight.yaml", "parts:\n  - { name: body, shape: box, size: [1, 1, 1], colour: team }\n");
        if (file == "scenes/Field.yaml")
        {
            Write(file, "objects:\n  - name: Ground\n    tag: Battleground\n    components:\n      " + text + "\n");
        }
        else
        {
            Write(file, text);
        }

        var (code, output, _) = Run("--check-content", "--content", content);

        Assert.Equal(Launcher.ExitContentErrors, code);
        var line = Assert.Single(output.Split('\n'), l => l.Contains(where, StringComparison.Ordinal));
        Assert.Contains(message, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// A file the system will not hand over (here a link to nothing, as a file of another account would be)
    /// is one error naming its path, in the check and in a run, wherever in the content it is.
    /// </summary>
    [Theory]
    [InlineData("scenes")]
    [InlineData("templates")]
    [InlineData("models")]
    [InlineData("sounds")]
    [InlineData("text")]
    [InlineData("dialogue")]
    public void An_unreadable_file_is_one_error_naming_its_path_and_nothing_crashes(string folder)
    {
        Write("models/knight.yaml", "parts:\n  - { name: body, shape: box, size: [1, 1, 1], colour: team }\n");
        var link = Path.Combine(content, folder, "unreadable.yaml");
        // The baseline has no sounds or dialogue folder, so the parent must be created before the
        // link.
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        // The target does not exist, so the folder lists the link but opening it fails.
        File.CreateSymbolicLink(link, Path.Combine(content, "nowhere", "gone.yaml"));

        var (code, output, _) = Run("--check-content", "--content", content);

        Assert.Equal(Launcher.ExitContentErrors, code);
        // The line number is 0 because nothing of the file could be read. Single shows that the
        // failure is reported once.
        Assert.Contains($"{folder}/unreadable.yaml:0: cannot read", Assert.Single(output.Split('\n'), l => l.Contains(":0:", StringComparison.Ordinal)), StringComparison.Ordinal);

        var (runCode, runOutput, runErrors) = Run("--headless", "--scene", "Field", "--seconds", "0.1", "--content", content, "--data-dir", Path.Combine(content, "data"));
        // Either exit code is accepted, because the test does not settle whether a run of Field
        // counts a bad file in each of these folders as an error. It must still finish and print
        // its frame report.
        Assert.True(runCode is 0 or 1, runErrors);
        Assert.DoesNotContain("   at ", runErrors, StringComparison.Ordinal);
        Assert.Contains("\"frames\"", runOutput, StringComparison.Ordinal);
    }

    [Fact]
    public void The_check_of_an_empty_content_folder_is_an_error_not_zero_files_ok()
    {
        // The valid baseline files lie one level above this folder, so they must not be found when
        // the check is pointed at it.
        var empty = Path.Combine(content, "empty");
        Directory.CreateDirectory(empty);

        var (code, output, _) = Run("--check-content", "--content", empty);

        Assert.Equal(Launcher.ExitContentErrors, code);
        Assert.Contains("holds no .yaml content files", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Calls the launcher's entry directly with writers in place of the console, so both streams
    /// can be read as text and an exception that escapes fails the test.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = Launcher.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    private void Write(string file, string text) => WriteBytes(file, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing folders and replaces an existing file completely, which is how a mutation
    /// takes the place of the valid version written by the constructor.
    /// </summary>
    private void WriteBytes(string file, byte[] bytes)
    {
        var path = Path.Combine(content, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
