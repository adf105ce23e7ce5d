using System.Globalization;
using System.Numerics;
using System.Text;
using Warbanner.Engine.Services;

namespace Warbanner.Game.Replays;

/// <summary>
/// A recorded battle: its scene and seed, every command the player gave with its frame, and the state fingerprint
/// every <see cref="HashEveryFrames"/> frames. Kept as a small text file whose last line is a checksum of all the
/// lines before it, so a damaged or cut file is refused instead of replaying some other battle.
/// </summary>
public sealed class Replay
{
    public const int HashEveryFrames = 100;

    private const string Header = "warbanner replay 2";

    /// <summary>The first kind of replay file, which did not keep the progress it was played with.</summary>
    private const string OlderHeader = "warbanner replay 1";

    public Replay(string scene, int seed, string gameVersion)
    {
        Scene = scene;
        Seed = seed;
        GameVersion = gameVersion;
    }

    public string Scene { get; }

    /// <summary>The enemy commander's difficulty the battle was played at.</summary>
    public Difficulty Difficulty { get; set; } = Difficulty.Normal;

    public int Seed { get; }

    /// <summary>The version of the game that recorded it: another version may play the same commands differently.</summary>
    public string GameVersion { get; }

    public List<ReplayInput> Inputs { get; } = new();

    /// <summary>
    /// The progress the battle was played with (unlocks, levels, the army, gems), as it stood when the battle
    /// started: played back with exactly this, whatever the data folder of the playback holds.
    /// </summary>
    public SortedDictionary<string, int> Progress { get; } = new(StringComparer.Ordinal);

    /// <summary>Frame and fingerprint, in frame order.</summary>
    public List<(long Frame, ulong Hash)> Hashes { get; } = new();

    /// <summary>This build's version, as written into the replays it records.</summary>
    public static string CurrentGameVersion =>
        typeof(Replay).Assembly.GetName().Version?.ToString() ?? "0.0.0.0";

    public string Write()
    {
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        text.Append("game ").Append(GameVersion).Append('\n');
        text.Append("scene ").Append(Scene).Append('\n');
        text.Append("seed ").Append(Seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("difficulty ").Append(Difficulty.ToString()).Append('\n');
        foreach (var (key, value) in Progress)
        {
            // Escaped, so a key with spaces or line breaks stays one word of one line.
            text.Append(CultureInfo.InvariantCulture, $"progress {Uri.EscapeDataString(key)} {value}\n");
        }

        foreach (var input in Inputs)
        {
            // A command among the behaviours keeps the plain line; one from the interface or the field says so.
            text.Append(CultureInfo.InvariantCulture, $"input {input.Frame} {input.Command} {input.Unit}");
            text.Append(input.Phase switch
            {
                ReplayPhase.Interface => " interface\n",
                ReplayPhase.BeforeFrame => " before\n",
                _ => "\n",
            });
        }

        foreach (var (frame, hash) in Hashes)
        {
            text.Append(CultureInfo.InvariantCulture, $"hash {frame} {hash:x16}\n");
        }

        var check = Checksum(text.ToString());
        text.Append(CultureInfo.InvariantCulture, $"check {check:x16}\n");
        return text.ToString();
    }

    /// <summary>
    /// The largest file taken for a replay. Six hours of battle, the longest run there is, fingerprint 13,000 times in
    /// well under a megabyte; anything far larger is not a replay, and is not read into memory whole.
    /// </summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private static readonly UTF8Encoding StrictText = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Reads a replay file from disk.</summary>
    /// <exception cref="ReplayFormatException">The file is too large, not text, or damaged as <see cref="Parse"/> tells.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static Replay Load(string path)
    {
        var length = new FileInfo(path).Length;
        if (length > MaxFileBytes)
        {
            throw new ReplayFormatException(string.Create(CultureInfo.InvariantCulture, $"the file is {length / (1024 * 1024)} MB, far larger than any replay"));
        }

        return FromBytes(File.ReadAllBytes(path));
    }

    /// <summary>Reads a replay from the bytes of its file, which must be UTF-8 text (a damaged byte is refused, never guessed).</summary>
    /// <exception cref="ReplayFormatException">The bytes are not text, or the text is damaged as <see cref="Parse"/> tells.</exception>
    public static Replay FromBytes(ReadOnlySpan<byte> bytes)
    {
        string text;
        try
        {
            text = StrictText.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayFormatException("the replay file is damaged: it is not text");
        }

        return Parse(text);
    }

    /// <summary>Reads a replay this version of the game recorded.</summary>
    /// <exception cref="ReplayFormatException">The text is empty, damaged, cut short or from another version; the message says which line.</exception>
    public static Replay Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0)
        {
            throw new ReplayFormatException("the replay file is empty");
        }

        var end = text.LastIndexOf("check ", StringComparison.Ordinal);
        if (end < 0 || (end > 0 && text[end - 1] != '\n') || !text.EndsWith('\n'))
        {
            throw new ReplayFormatException("the replay file is cut short: it has no closing check line");
        }

        var body = text[..end];
        var checkText = text[(end + "check ".Length)..].TrimEnd('\n');
        if (!ulong.TryParse(checkText, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var check) || check != Checksum(body))
        {
            throw new ReplayFormatException("the replay file is damaged: its check line does not match its contents");
        }

        var lines = body.Split('\n');
        if (lines[0] == OlderHeader)
        {
            throw new ReplayFormatException("line 1: a replay of an older kind, without the progress it was played with; record it again");
        }

        if (lines[0] != Header)
        {
            throw new ReplayFormatException("line 1: not a replay of this game");
        }

        var version = Field(lines, 2, "game");
        if (version != CurrentGameVersion)
        {
            throw new ReplayFormatException($"line 2: recorded by version {version} of the game; this is {CurrentGameVersion}");
        }

        var replay = new Replay(Field(lines, 3, "scene"), Number<int>(Field(lines, 4, "seed"), 4), version);
        var difficulty = Field(lines, 5, "difficulty");
        replay.Difficulty = Enum.TryParse<Difficulty>(difficulty, out var level) && Enum.IsDefined(level) && !char.IsDigit(difficulty[0])
            ? level
            : throw new ReplayFormatException($"line 5: '{difficulty}' is not a difficulty");
        for (var i = 5; i < lines.Length - 1; i++)
        {
            var number = i + 1;
            var parts = lines[i].Split(' ');
            switch (parts[0])
            {
                case "input" when (parts.Length == 4 || (parts.Length == 5 && PhaseOf(parts[4]) is not null))
                                  && Enum.TryParse<ReplayCommand>(parts[2], out var command) && Enum.IsDefined(command):
                    replay.Inputs.Add(new ReplayInput(Number<long>(parts[1], number), command, Number<int>(parts[3], number),
                        parts.Length == 5 ? PhaseOf(parts[4])!.Value : ReplayPhase.Frame));
                    break;
                case "progress" when parts.Length == 3 && replay.Progress.TryAdd(Uri.UnescapeDataString(parts[1]), Number<int>(parts[2], number)):
                    break;
                case "hash" when parts.Length == 3 && ulong.TryParse(parts[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hash):
                    replay.Hashes.Add((Number<long>(parts[1], number), hash));
                    break;
                default:
                    throw new ReplayFormatException($"line {number}: '{lines[i]}' is neither progress, an input nor a hash line");
            }
        }

        return replay;
    }

    private static ReplayPhase? PhaseOf(string word) => word switch
    {
        "interface" => ReplayPhase.Interface,
        "before" => ReplayPhase.BeforeFrame,
        _ => null,
    };

    private static string Field(string[] lines, int number, string name)
    {
        var prefix = name + " ";
        if (lines.Length <= number || !lines[number - 1].StartsWith(prefix, StringComparison.Ordinal))
        {
            throw new ReplayFormatException($"line {number}: the {name} line is missing");
        }

        return lines[number - 1][prefix.Length..];
    }

    private static T Number<T>(string text, int line)
        where T : IBinaryInteger<T>
    {
        if (!T.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
        {
            throw new ReplayFormatException($"line {line}: '{text}' is not a frame or a number");
        }

        return value;
    }

    /// <summary>The check line's figure for the lines before it.</summary>
    public static ulong Checksum(string text)
    {
        var hash = 14695981039346656037UL;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }

        return hash;
    }
}
