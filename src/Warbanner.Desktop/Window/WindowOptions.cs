using System.Globalization;
using Warbanner.Desktop.Rendering;
using Warbanner.Engine.Rendering;

namespace Warbanner.Desktop.Window;

/// <summary>How the window opens and what it does besides playing: a screenshot run or a frame-time measurement.</summary>
public sealed class WindowOptions
{
    public string Title { get; set; } = "Warbanner";

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>Write one frame to this PNG after <see cref="ScreenshotAfterSeconds"/> of game time, then exit.</summary>
    public string? ScreenshotFile { get; set; }

    public float ScreenshotAfterSeconds { get; set; } = 1f;

    /// <summary>Left clicks the screenshot run makes before its frame (to open a panel, say), in order of time.</summary>
    public IReadOnlyList<Cli.ScriptedClick> ScreenshotClicks { get; set; } = [];

    public IReadOnlyList<Cli.ScriptedKey> ScreenshotKeys { get; set; } = [];

    /// <summary>Draw this many frames as fast as possible, print frame-time figures and exit (0 plays normally).</summary>
    public int MeasureFrames { get; set; }

    /// <summary>
    /// The battle camera's zoom for a screenshot or a measurement: its distance is divided by this (above 1 nearer),
    /// kept within the distances a player can zoom to.
    /// </summary>
    public float Zoom { get; set; } = 1f;

    /// <summary>
    /// Plays a recorded battle back: fixed steps of 1/60 s, as the recording was made, the player's mouse and keys kept
    /// out of the world (they would give commands the recording never had), and the window closing once this many
    /// game frames have run. 0 plays normally.
    /// </summary>
    public long PlaybackFrames { get; set; }

    /// <summary>
    /// Steps the world 1/60 s a frame, whatever the frame took, as a replay is recorded (its playback steps the same,
    /// headless or in the window) while the player's mouse and keys play as usual.
    /// </summary>
    public bool FixedSteps { get; set; }

    /// <summary>The content folder; its models/ subfolder holds the model files.</summary>
    public string ContentFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Play through the sound device when there is one (never in screenshot or measuring runs).</summary>
    public bool Sound { get; set; } = true;

    /// <summary>Writes the run's final mix to this WAV file; null records nothing.</summary>
    public string? RecordAudioFile { get; set; }

    /// <summary>Start with the F3 overlay shown.</summary>
    public bool ShowDebug { get; set; }

    /// <summary>Drawn after the models each frame, in order (UI canvas, particles, health bars, floating texts).</summary>
    public List<IOverlayDrawer> Overlays { get; } = new();

    /// <summary>Poses models from the animation system; null plays the stock poses the renderers name.</summary>
    public IPoseSource? PoseSource { get; set; }

    /// <summary>Where text goes (figures, errors); the console by default.</summary>
    public TextWriter Output { get; set; } = Console.Out;

    public TextWriter ErrorOutput { get; set; } = Console.Error;

    /// <summary>
    /// Reads the window's own arguments (--screenshot FILE, --after SECONDS, --width N, --height N,
    /// --measure-frames N, --content DIR, --debug) and leaves every other argument to the caller.
    /// </summary>
    public static WindowOptions FromArgs(IReadOnlyList<string> args)
    {
        var options = new WindowOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--screenshot" when value is not null:
                    options.ScreenshotFile = Path.GetFullPath(value);
                    i++;
                    break;
                case "--after" when TryFloat(value, out var seconds):
                    options.ScreenshotAfterSeconds = seconds;
                    i++;
                    break;
                case "--width" when TryInt(value, out var width):
                    options.Width = width;
                    i++;
                    break;
                case "--height" when TryInt(value, out var height):
                    options.Height = height;
                    i++;
                    break;
                case "--measure-frames" when TryInt(value, out var frames):
                    options.MeasureFrames = frames;
                    i++;
                    break;
                case "--content" when value is not null:
                    options.ContentFolder = Path.GetFullPath(value);
                    i++;
                    break;
                case "--debug":
                    options.ShowDebug = true;
                    break;
            }
        }

        return options;
    }

    private static bool TryFloat(string? text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= 0f;

    private static bool TryInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0;
}
