/*
 * Runs the desktop window from end to end, as far as the machine allows. Argument parsing is
 * checked by itself; the other tests start GameWindow directly or through Launcher, and then ask
 * HasDisplay which outcome to expect. With a display they check the picture or the replay's
 * result, without one the exit code and the error text. Output goes to string writers so that it
 * can be inspected.
 */
using Warbanner.Desktop;
using Warbanner.Desktop.Demo;
using Warbanner.Desktop.Window;

namespace Warbanner.Game.Tests.Desktop;

public class GameWindowSmokeTests
{
    [Fact]
    public void The_window_arguments_are_read_and_others_left_alone()
    {
        var options = WindowOptions.FromArgs(["--scene", "1 Green", "--screenshot", "shots/a.png", "--after", "2.5", "--width", "800", "--measure-frames", "50", "--debug"]);

        Assert.Equal(Path.GetFullPath("shots/a.png"), options.ScreenshotFile);
        Assert.Equal(2.5f, options.ScreenshotAfterSeconds);
        Assert.Equal(800, options.Width);
        // No height was given, so this is the default; the scene arguments, which are not the
        // window's, cause no error.
        Assert.Equal(720, options.Height);
        Assert.Equal(50, options.MeasureFrames);
        Assert.True(options.ShowDebug);
    }

    /// <summary>
    /// With a display (a desktop or xvfb-run) this draws the showcase into a PNG; without one it checks
    /// the window refuses cleanly with exit code 2 instead of crashing the process.
    /// </summary>
    [Fact]
    public void A_screenshot_run_writes_a_picture_or_refuses_without_a_display()
    {
        // The folder is not created here, so a successful run has to create it before saving the
        // picture.
        var folder = Path.Combine(Path.GetTempPath(), "warbanner-smoke-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(folder, "showcase.png");
        var output = new StringWriter();
        var errors = new StringWriter();
        var options = new WindowOptions
        {
            ScreenshotFile = file,
            ScreenshotAfterSeconds = 0.5f,
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
            Output = output,
            ErrorOutput = errors,
        };

        var code = GameWindow.Run(options, DemoScenes.Showcase);

        if (!GameWindow.HasDisplay(out _))
        {
            Assert.Equal(GameWindow.ExitNoDisplay, code);
            // Trim removes the closing newline, which would otherwise count as a second line.
            Assert.Single(errors.ToString().Trim().Split('\n'));
            return;
        }

        Assert.Equal(GameWindow.ExitOk, code);
        Assert.Equal(string.Empty, errors.ToString());
        var bytes = File.ReadAllBytes(file);
        // A blank picture compresses to very little, so the size tells a drawn scene from an empty
        // one.
        Assert.True(bytes.Length > 10_000, "the picture is suspiciously small");
        // These four bytes open every PNG file.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// A battle recorded headless, watched in the window: the same fingerprints at the same frames, then the window
    /// closes by itself. Without a display the window refuses cleanly, as above.
    /// </summary>
    [Fact]
    public void A_replay_watched_in_the_window_is_the_battle_that_was_recorded()
    {
        var folder = Path.Combine(Path.GetTempPath(), "warbanner-window-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Launcher prints a JSON report whose replayFile entry leads to the recording; the
            // second run needs that path.
            var (code, output, errors) = Run("--headless", "--scene", "1 Green", "--seconds", "3", "--seed", "2", "--autoplay", "--record-replay", "--pref", "unit1=1", "--data-dir", folder);
            Assert.True(code == 0, errors);
            var file = System.Text.Json.JsonDocument.Parse(output).RootElement.GetProperty("replayFile").GetString()!;

            (code, output, errors) = Run("--replay", file, "--window", "--data-dir", Path.Combine(folder, "viewer"));

            // The viewer above had its own data folder inside this one, apart from the recording's
            // data, and the finally block removes both, even on the early return.
            if (!GameWindow.HasDisplay(out _))
            {
                Assert.Equal(GameWindow.ExitNoDisplay, code);
                Assert.Contains("cannot open a window", errors, StringComparison.Ordinal);
                return;
            }

            Assert.True(code == 0, errors);
            // Naming the count matters: a replay that compared no fingerprints at all would also
            // end without a mismatch.
            Assert.Contains("replay compared 2 fingerprints", output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Runs the launcher inside the test process and returns its exit code with everything it
    /// wrote.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = Launcher.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }
}
