/*
 * Turns the argument list into a CommandLineOptions or throws a CommandLineError at the first
 * thing it cannot accept. Parse walks the list once, and small helpers fetch a flag's value, check
 * its form and range, and put the offending text in the message. Flags that exclude or need one
 * another are checked only after the walk, so their order on the command line does not matter.
 * Numbers are read in the invariant culture, so 0.5 means the same on every machine.
 */
using System.Globalization;
using Warbanner.Engine;

namespace Warbanner.Desktop.Cli;

/// <summary>Parses the program's arguments; anything it does not know is an error, never ignored.</summary>
public static class CommandLine
{
    /// <summary>
    /// Nothing ties this text to the switch in Parse: a new flag needs both a case there and a
    /// mention here.
    /// </summary>
    public const string Usage =
        "usage: Warbanner [--scene NAME | --stress UNITS] [--content DIR] [--data-dir DIR] [--width N --height N] [--autoplay] [--dev]\n" +
        "                 [--screenshot FILE --after SECONDS [--click|--hover X,Y,SECONDS]... [--key KEY,SECONDS]...] [--measure-frames N] [--zoom FACTOR] [--record-audio FILE]\n" +
        "                 [--record-replay [--seed N]]\n" +
        "       Warbanner --check-content [--content DIR]\n" +
        "       Warbanner --headless (--scene NAME | --stress UNITS) --seconds N [--seed N] [--speed 1|2|3] [--difficulty easy|normal|hard] [--autoplay] [--data-dir DIR] [--pref KEY=VALUE]...\n" +
        "                 [--record-audio FILE] [--record-replay]\n" +
        "       Warbanner --replay FILE [--window] [--seconds N] [--data-dir DIR]\n" +
        "       Warbanner --monkey EVENTS [--seed N] [--scene NAME] [--data-dir DIR] [--pref KEY=VALUE]... [--trace]\n" +
        "       Warbanner --show-progress [--data-dir DIR]\n" +
        "       Warbanner --content-reference   (prints docs/content.md)\n" +
        "       Warbanner --version";

    /// <summary>The longest run a command line may ask for (six hours of game time): the frame times of a run are kept.</summary>
    public const double MaxSeconds = 6 * 3600;

    /// <summary>The most random events one run sends (a few hours of play at the monkey's pace).</summary>
    public const int MaxMonkeyEvents = 10_000_000;

    /// <summary>"X,Y,SECONDS": window pixels from the top left and the game time of the click.</summary>
    private static ScriptedClick Click(string arg, string text, bool press)
    {
        // "640,360,2.5" becomes the pixel (640, 360) at 2.5 seconds. The comma only separates, as
        // NumberStyles.Float allows no thousands separators. The tests for zero or more also turn
        // away NaN, which TryParse accepts.
        var parts = text.Split(',');
        if (parts.Length == 3
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) && x >= 0f
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) && y >= 0f
            && double.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) && at >= 0)
        {
            return new ScriptedClick(new System.Numerics.Vector2(x, y), at, press);
        }

        throw new CommandLineError($"{arg} expects X,Y,SECONDS (window pixels and game time), got '{text}'");
    }

    /// <summary>"KEY,SECONDS": a key by its name (Down, Tab, Enter, A, Digit1) and the game time of the tap.</summary>
    private static ScriptedKey TappedKey(string arg, string text)
    {
        // The test for a comma above 0 refuses both a missing comma (-1) and an empty key name
        // (0), which also makes the slices and text[0] valid.
        var comma = text.LastIndexOf(',');
        // Enum.TryParse also reads plain numbers as enum values, so the text must begin with a
        // letter: "Digit1,2" is a key tap, "13,2" is an error.
        if (comma > 0
            && Enum.TryParse<Key>(text[..comma], ignoreCase: true, out var key) && key != Key.None && Enum.IsDefined(key)
            && char.IsAsciiLetter(text[0])
            && double.TryParse(text[(comma + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) && at >= 0)
        {
            return new ScriptedKey(key, at);
        }

        throw new CommandLineError($"{arg} expects KEY,SECONDS (a key name such as Down, Tab or Enter, and game time), got '{text}'");
    }

    /// <summary>
    /// An empty list gives the defaults. A repeated flag with a single value keeps the last one
    /// given, while --click, --hover, --key and --pref add to their lists in order. --help and
    /// --version only set a flag, so a bad argument beside them still throws.
    /// </summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        var options = new CommandLineOptions();
        // Value moves i on as well, so a flag's value is not read as the next flag.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--check-content":
                    options.CheckContent = true;
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--show-progress":
                    options.ShowProgress = true;
                    break;
                case "--content-reference":
                    options.ContentReference = true;
                    break;
                case "--dev":
                    options.Dev = true;
                    break;
                case "--autoplay":
                    options.Autoplay = true;
                    break;
                case "--help" or "-h":
                    options.Help = true;
                    break;
                case "--version":
                    options.Version = true;
                    break;
                case "--scene":
                    options.Scene = Value(args, ref i);
                    break;
                case "--content":
                    options.ContentDir = Value(args, ref i);
                    break;
                case "--data-dir":
                    // An empty name would quietly fall back to the player's own data folder.
                    options.DataDir = Value(args, ref i) is { } dir && !string.IsNullOrWhiteSpace(dir)
                        ? dir
                        : throw new CommandLineError("--data-dir expects a folder, got an empty name");
                    break;
                case "--screenshot":
                    options.Screenshot = Value(args, ref i);
                    break;
                case "--record-replay":
                    options.RecordReplay = true;
                    break;
                case "--replay":
                    options.Replay = Value(args, ref i);
                    // A replay counts as a headless run in the checks below, unless --window
                    // clears this again.
                    options.Headless = true;
                    break;
                case "--window":
                    options.ReplayInWindow = true;
                    break;
                case "--record-audio":
                    options.RecordAudio = Value(args, ref i);
                    break;
                case "--seconds":
                    options.Seconds = PositiveNumber(arg, Value(args, ref i));
                    // Kept apart because a typed 10 could not be told from the default of 10.
                    options.SecondsGiven = true;
                    break;
                case "--after":
                    options.ScreenshotAfter = PositiveNumber(arg, Value(args, ref i));
                    break;
                case "--width":
                    options.Width = WindowSize(arg, Value(args, ref i));
                    // One of the two sizes is enough to set this; the other keeps its default, so
                    // --width 1600 alone asks for 1600 by 720.
                    options.WindowSizeGiven = true;
                    break;
                case "--height":
                    options.Height = WindowSize(arg, Value(args, ref i));
                    options.WindowSizeGiven = true;
                    break;
                case "--seed":
                    var seedText = Value(args, ref i);
                    options.Seed = int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
                        ? seed
                        : throw new CommandLineError($"--seed expects a whole number, got '{seedText}'");
                    break;
                case "--speed":
                    options.Speed = Count(arg, Value(args, ref i), 1, GameTime.MaxSpeed);
                    break;
                case "--difficulty":
                    var difficultyText = Value(args, ref i);
                    // Enum.TryParse would take a number for a member, so text with any digit in it
                    // is refused; IsDefined refuses values without a name.
                    options.Difficulty = Enum.TryParse<Engine.Services.Difficulty>(difficultyText, ignoreCase: true, out var difficulty)
                        && Enum.IsDefined(difficulty) && !difficultyText.Any(char.IsAsciiDigit)
                        ? difficulty
                        : throw new CommandLineError($"--difficulty expects easy, normal or hard, got '{difficultyText}'");
                    break;
                case "--click":
                    options.Clicks.Add(Click(arg, Value(args, ref i), press: true));
                    break;
                case "--key":
                    options.Keys.Add(TappedKey(arg, Value(args, ref i)));
                    break;
                case "--hover":
                    // Hovers and clicks share one list, which keeps them in the order given; press
                    // tells them apart.
                    options.Clicks.Add(Click(arg, Value(args, ref i), press: false));
                    break;
                case "--pref":
                    options.Prefs.Add(Pref(Value(args, ref i)));
                    break;
                case "--stress":
                    options.Stress = Count(arg, Value(args, ref i), 2, 20000);
                    break;
                case "--trace":
                    options.MonkeyTrace = true;
                    break;
                case "--monkey":
                    // The least is 1 because 0 events means that no monkey run was asked for,
                    // which the checks after the loop rely on.
                    options.MonkeyEvents = Count(arg, Value(args, ref i), 1, MaxMonkeyEvents);
                    break;
                case "--measure-frames":
                    options.MeasureFrames = Count(arg, Value(args, ref i), 1, 1000000);
                    break;
                case "--zoom":
                    var zoomText = Value(args, ref i);
                    // The range test also refuses NaN and infinity, which parse as numbers.
                    options.Zoom = double.TryParse(zoomText, NumberStyles.Float, CultureInfo.InvariantCulture, out var zoom) && zoom is >= 0.1 and <= 10
                        ? zoom
                        : throw new CommandLineError($"--zoom expects a factor from 0.1 to 10, got '{zoomText}'");
                    break;
                default:
                    // Stray values land here too: in "--autoplay yes" it is "yes" that gets
                    // reported.
                    throw new CommandLineError($"unknown argument '{arg}' (try --help)");
            }
        }

        // Waits for the end of the loop so that --window may stand before or after --replay. It
        // comes before the modes are counted because it changes Headless.
        if (options.ReplayInWindow)
        {
            // A replay is played headless unless it is to be watched.
            options.Headless = options.Replay is not null
                ? false
                : throw new CommandLineError("--window watches a replay in the window (--replay FILE --window)");
        }

        // Counts the modes asked for, so that any two clash: --headless with --show-progress makes
        // 2. A replay that is not watched counts through Headless, so --replay with --monkey is
        // refused here as well.
        var modes = (options.CheckContent ? 1 : 0) + (options.Headless ? 1 : 0) + (options.ShowProgress ? 1 : 0) + (options.MonkeyEvents > 0 ? 1 : 0);
        if (modes > 1)
        {
            throw new CommandLineError("choose one of --check-content, --headless, --monkey and --show-progress");
        }

        if (options.MonkeyTrace && options.MonkeyEvents == 0)
        {
            throw new CommandLineError("--trace follows a monkey run (--monkey EVENTS)");
        }

        // --scene is not in this list: a monkey run may choose where it starts.
        if (options.MonkeyEvents > 0 && (options.Stress > 0 || options.Autoplay || options.RecordReplay || options.Screenshot is not null || options.MeasureFrames > 0))
        {
            throw new CommandLineError("--monkey plays the game from a scene with random input: leave out --stress, --autoplay, --record-replay, --screenshot and --measure-frames");
        }

        // An empty scene name counts as no scene, here and in the checks below.
        if (options.Stress > 0 && !string.IsNullOrEmpty(options.Scene))
        {
            throw new CommandLineError("choose one of --scene and --stress");
        }

        // These options would compete with what the recording itself holds. --seconds and
        // --data-dir stay allowed.
        if (options.Replay is not null && (!string.IsNullOrEmpty(options.Scene) || options.Stress > 0 || options.Autoplay || options.RecordReplay || options.Difficulty is not null || options.Prefs.Count > 0))
        {
            throw new CommandLineError("--replay plays the recording's own scene, difficulty, progress and commands: leave out --scene, --stress, --autoplay, --difficulty, --pref and --record-replay");
        }

        // A recording needs a named scene, but not --headless. With --replay also given, the check
        // above has already thrown.
        if (options.RecordReplay && (string.IsNullOrEmpty(options.Scene) || options.Stress > 0 || options.MeasureFrames > 0 || options.Screenshot is not null))
        {
            throw new CommandLineError("--record-replay records a battle played in a scene, headless or in the window (--scene NAME, --headless optional)");
        }

        // --replay sets Headless without naming a scene, so it has to be exempt here.
        if (options.Headless && string.IsNullOrEmpty(options.Scene) && options.Stress == 0 && options.Replay is null)
        {
            throw new CommandLineError("--headless needs --scene NAME or --stress UNITS");
        }

        return options;
    }

    /// <summary>
    /// Returns the argument after the flag at i and leaves i on it, so the loop's own step goes on
    /// to the next flag. With --seed, 7, --dev and i at 0, it returns "7" and leaves i at 1.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i)
    {
        // A following "--" means the value was forgotten: "--scene --autoplay" is reported as
        // --scene lacking its value, not read as a scene of that name. A single dash passes, so
        // "--seed -5" works. On failure i has not moved, so args[i] still names the flag.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new CommandLineError($"{args[i]} expects a value");
        }

        i++;
        return args[i];
    }

    /// <summary>
    /// Zero is accepted despite the name. NaN fails both comparisons, and infinity fails the upper
    /// one.
    /// </summary>
    private static double PositiveNumber(string name, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= 0 && value <= MaxSeconds
            ? value
            : throw new CommandLineError($"{name} expects a number of seconds from 0 to {MaxSeconds.ToString(CultureInfo.InvariantCulture)}, got '{text}'");

    /// <summary>
    /// Both limits are included: 320 passes and 319 does not. Width and height are checked
    /// separately, with no rule about their ratio.
    /// </summary>
    private static int WindowSize(string name, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var pixels) && pixels is >= 320 and <= 16384
            ? pixels
            : throw new CommandLineError($"{name} expects a size in pixels from 320 to 16384, got '{text}'");

    /// <summary>
    /// Both limits are included. A number too large for an int fails to parse and gets the same
    /// message as one out of range.
    /// </summary>
    private static int Count(string name, string text, int least, int most) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count) && count >= least && count <= most
            ? count
            : throw new CommandLineError($"{name} expects a whole number from {least} to {most}, got '{text}'");

    /// <summary>
    /// Splits at the first equals sign: "a=5" gives the key a and the value 5, while "a=b=5" fails
    /// because "b=5" is no integer. Negative values are allowed, and whether the key is known is
    /// not checked.
    /// </summary>
    private static KeyValuePair<string, int> Pref(string text)
    {
        var eq = text.IndexOf('=', StringComparison.Ordinal);
        // The first test catches both a missing equals sign (-1) and an empty key (0).
        if (eq <= 0 || !int.TryParse(text.AsSpan(eq + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            throw new CommandLineError($"--pref expects KEY=INTEGER, got '{text}'");
        }

        return new KeyValuePair<string, int>(text[..eq], value);
    }
}
