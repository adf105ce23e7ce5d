namespace Warbanner.Desktop.Cli;

/// <summary>What the player (or a script) asked for on the command line.</summary>
public sealed class CommandLineOptions
{
    public bool CheckContent { get; set; }

    public bool Headless { get; set; }

    public bool ShowProgress { get; set; }

    public bool Autoplay { get; set; }

    /// <summary>The developer keys for this run (left Shift screenshots, the pitch test).</summary>
    public bool Dev { get; set; }

    /// <summary>True when --width or --height was given; otherwise the window opens at the size the settings keep.</summary>
    public bool WindowSizeGiven { get; set; }

    public bool ContentReference { get; set; }

    public string? Scene { get; set; }

    public double Seconds { get; set; } = 10;

    /// <summary>True when --seconds was given; a replay otherwise runs as long as its recording.</summary>
    public bool SecondsGiven { get; set; }

    public int Seed { get; set; } = 1;

    /// <summary>The game speed battles start at (1 to 3), as the speed button would set it.</summary>
    public int Speed { get; set; } = 1;

    /// <summary>The enemy commander's difficulty for this run, as the settings would set it; null keeps the settings' own.</summary>
    public Engine.Services.Difficulty? Difficulty { get; set; }

    public string? ContentDir { get; set; }

    public string? DataDir { get; set; }

    public List<KeyValuePair<string, int>> Prefs { get; } = new();

    public string? Screenshot { get; set; }

    public double ScreenshotAfter { get; set; } = 3;

    /// <summary>A headless battle's commands and fingerprints are kept in the data folder's replays folder.</summary>
    public bool RecordReplay { get; set; }

    /// <summary>The replay file a headless run plays back; its scene and seed are the recording's.</summary>
    public string? Replay { get; set; }

    /// <summary>With --replay: watch it in the window instead of playing it headless.</summary>
    public bool ReplayInWindow { get; set; }

    /// <summary>The WAV file the run's final mix is written to; null for none.</summary>
    public string? RecordAudio { get; set; }

    /// <summary>Left clicks a screenshot run makes on its way: window pixel and the game time of the click.</summary>
    public List<ScriptedClick> Clicks { get; } = new();

    /// <summary>Keys a screenshot run taps on the way (--key).</summary>
    public List<ScriptedKey> Keys { get; } = new();

    public bool Help { get; set; }

    /// <summary>Print the game's name and version, and nothing else.</summary>
    public bool Version { get; set; }

    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    /// <summary>Units alive in the generated stress battle played instead of a scene; 0 when none is asked for.</summary>
    public int Stress { get; set; }

    /// <summary>Random events a monkey run sends to the game (headless, from the main menu unless --scene says); 0 for none.</summary>
    public int MonkeyEvents { get; set; }

    /// <summary>With --monkey: each event on standard error as it is sent, to follow the way to a fault.</summary>
    public bool MonkeyTrace { get; set; }

    /// <summary>Frames the window times before it prints its frame figures and closes; 0 to play on.</summary>
    public int MeasureFrames { get; set; }

    /// <summary>How much nearer (above 1) or farther (below 1) than its own the battle camera looks in a screenshot or measurement; 1 leaves it.</summary>
    public double Zoom { get; set; } = 1.0;
}
