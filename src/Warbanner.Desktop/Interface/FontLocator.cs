using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Warbanner.Desktop.Interface;

/// <summary>
/// Finds a system font for the game's texts: every letter of the translation tables (content/text/*.yaml)
/// plus printable ASCII. It asks fontconfig for the plain sans serif the game prefers, with the letters it
/// needs, so a table in Chinese brings a CJK face and a Latin one stays on DejaVu Sans.
/// </summary>
public static class FontLocator
{
    public const string PreferredFamily = "DejaVu Sans";

    /// <summary>Printable ASCII and every other letter used in the tables, sorted and once each.</summary>
    public static int[] CollectCodepoints(string textFolder, params string[] fixedTexts)
    {
        var set = new SortedSet<int>();
        for (var c = 32; c < 127; c++)
        {
            set.Add(c);
        }

        foreach (var text in fixedTexts)
        {
            AddCodepoints(text, set);
        }

        if (Directory.Exists(textFolder))
        {
            foreach (var file in Directory.EnumerateFiles(textFolder, "*.yaml"))
            {
                AddCodepoints(File.ReadAllText(file), set);
            }
        }

        return [.. set];
    }

    public static void AddCodepoints(string text, ISet<int> into)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var codepoint = TextLayout.Codepoint(text, i);
            if (codepoint > 0xFFFF)
            {
                i++;
            }

            if (codepoint >= 0xA0)
            {
                into.Add(codepoint);
            }
        }
    }

    /// <summary>The fontconfig pattern asking for the preferred family covering every non-ASCII letter.</summary>
    public static string Pattern(IReadOnlyList<int> codepoints)
    {
        var pattern = new StringBuilder(PreferredFamily);
        var first = true;
        for (var i = 0; i < codepoints.Count; i++)
        {
            if (codepoints[i] < 0x80)
            {
                continue;
            }

            pattern.Append(first ? ":charset=" : " ");
            pattern.Append(codepoints[i].ToString("x", CultureInfo.InvariantCulture));
            first = false;
        }

        return pattern.ToString();
    }

    /// <summary>Reads fc-match's "FILE|INDEX" answer; null when it names no file.</summary>
    public static FontChoice? ParseAnswer(string? answer)
    {
        if (string.IsNullOrWhiteSpace(answer))
        {
            return null;
        }

        var line = answer.Trim();
        var bar = line.LastIndexOf('|');
        var file = bar < 0 ? line : line[..bar];
        var index = 0;
        if (bar >= 0 && !int.TryParse(line[(bar + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out index))
        {
            index = 0;
        }

        return file.Length == 0 ? null : new FontChoice(file, Math.Max(0, index));
    }

    /// <summary>Asks fc-match (run directly, not through a shell); null when it is missing or names nothing.</summary>
    public static FontChoice? Find(IReadOnlyList<int> codepoints)
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}|%{index}");
        start.ArgumentList.Add(Pattern(codepoints));
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var answer = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000) || process.ExitCode != 0)
            {
                return null;
            }

            var choice = ParseAnswer(answer);
            return choice is { } c && File.Exists(c.File) ? choice : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>
    /// Windows and macOS have no fontconfig: there the game takes the first of the fonts those systems ship
    /// that is on this machine, with the ones that also cover Chinese first when a text needs them.
    /// </summary>
    public static FontChoice? FindKnown(IReadOnlyList<int> codepoints) =>
        FindKnown(codepoints, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS(), Environment.GetFolderPath(Environment.SpecialFolder.Fonts), File.Exists);

    internal static FontChoice? FindKnown(IReadOnlyList<int> codepoints, bool windows, bool mac, string windowsFonts, Func<string, bool> exists)
    {
        var needsCjk = false;
        for (var i = 0; i < codepoints.Count && !needsCjk; i++)
        {
            needsCjk = codepoints[i] >= 0x2E80;
        }

        foreach (var file in KnownFontFiles(windows, mac, windowsFonts, needsCjk))
        {
            if (exists(file))
            {
                return new FontChoice(file, 0);
            }
        }

        return null;
    }

    private static IEnumerable<string> KnownFontFiles(bool windows, bool mac, string windowsFonts, bool needsCjk)
    {
        string[] cjk;
        string[] latin;
        if (windows)
        {
            // Microsoft YaHei and SimSun carry Latin letters too; Segoe UI is the system's own face.
            cjk = [Path.Combine(windowsFonts, "msyh.ttc"), Path.Combine(windowsFonts, "msyh.ttf"), Path.Combine(windowsFonts, "simsun.ttc")];
            latin = [Path.Combine(windowsFonts, "segoeui.ttf"), Path.Combine(windowsFonts, "arial.ttf")];
        }
        else if (mac)
        {
            cjk = ["/System/Library/Fonts/Supplemental/Arial Unicode.ttf", "/Library/Fonts/Arial Unicode.ttf", "/System/Library/Fonts/Hiragino Sans GB.ttc", "/System/Library/Fonts/STHeiti Medium.ttc"];
            latin = ["/System/Library/Fonts/Helvetica.ttc", "/System/Library/Fonts/Supplemental/Arial.ttf", "/Library/Fonts/Arial.ttf"];
        }
        else
        {
            return [];
        }

        return needsCjk ? [.. cjk, .. latin] : [.. latin, .. cjk];
    }

    /// <summary>
    /// One face of a font collection as a standalone font: its table directory copied to the front of the
    /// file. Table offsets in a collection count from the file's start, so they stay right.
    /// </summary>
    public static byte[] ExtractFace(byte[] collection, int faceIndex)
    {
        if (collection.Length < 12 || collection[0] != 't' || collection[1] != 't' || collection[2] != 'c' || collection[3] != 'f')
        {
            return collection;
        }

        var faces = ReadUInt32(collection, 8);
        if (faceIndex < 0 || faceIndex >= faces || 12 + (4 * faces) > collection.Length)
        {
            return collection;
        }

        var at = (int)ReadUInt32(collection, 12 + (4 * faceIndex));
        var tables = (collection[at + 4] << 8) | collection[at + 5];
        var length = 12 + (16 * tables);
        var copy = (byte[])collection.Clone();
        Buffer.BlockCopy(collection, at, copy, 0, length);
        return copy;
    }

    private static uint ReadUInt32(byte[] bytes, int at) =>
        ((uint)bytes[at] << 24) | ((uint)bytes[at + 1] << 16) | ((uint)bytes[at + 2] << 8) | bytes[at + 3];
}
