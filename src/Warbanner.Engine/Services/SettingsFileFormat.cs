using System.Diagnostics.CodeAnalysis;
using System.Text;

namespace Warbanner.Engine.Services;

/// <summary>
/// The settings file: "name = value" lines that a player can edit by hand, comments after '#',
/// and a closing "end" line. A file without its closing line was cut off while being written
/// and counts as damaged; a line that is not "name = value" is stepped over with a warning.
/// </summary>
internal static class SettingsFileFormat
{
    public const string EndLine = "end";
    private const string Comment = "# Warbanner settings: one \"name = value\" per line; the last line must be \"end\".";
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Write(IReadOnlyList<KeyValuePair<string, string>> lines)
    {
        var text = new StringBuilder();
        text.Append(Comment).Append('\n');
        foreach (var (name, value) in lines)
            text.Append(name).Append(" = ").Append(value).Append('\n');
        text.Append(EndLine).Append('\n');
        return Utf8.GetBytes(text.ToString());
    }

    /// <summary>Checks the file is whole and splits it into lines; <paramref name="skipped"/> gets the lines that are not settings.</summary>
    public static FileParser<List<SettingLine>> Reader(List<int> skipped) =>
        (byte[] bytes, [NotNullWhen(true)] out List<SettingLine>? lines, out string reason) =>
            TryRead(bytes, skipped, out lines, out reason);

    private static bool TryRead(byte[] bytes, List<int> skipped, [NotNullWhen(true)] out List<SettingLine>? lines, out string reason)
    {
        lines = null;
        string text;
        try
        {
            text = Utf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            reason = "not UTF-8 text";
            return false;
        }

        var rows = text.Split('\n');
        var last = rows.Length - 1;
        while (last >= 0 && rows[last].Trim().Length == 0)
            last--;
        if (last < 0 || rows[last].Trim() != EndLine)
        {
            reason = $"no closing \"{EndLine}\" line";
            return false;
        }

        var result = new List<SettingLine>();
        skipped.Clear();
        for (var i = 0; i < last; i++)
        {
            var row = rows[i].Trim();
            if (row.Length == 0 || row[0] == '#')
                continue;
            var equals = row.IndexOf('=', StringComparison.Ordinal);
            var name = equals < 0 ? "" : row[..equals].Trim();
            if (name.Length == 0)
            {
                skipped.Add(i + 1);
                continue;
            }
            result.Add(new SettingLine(name, row[(equals + 1)..].Trim(), i + 1));
        }
        lines = result;
        reason = "";
        return true;
    }
}
