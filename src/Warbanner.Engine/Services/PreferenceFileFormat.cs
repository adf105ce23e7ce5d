using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Warbanner.Engine.Services;

/// <summary>
/// The preferences file: a header line, one "value TAB escaped-key" line per entry, and a
/// closing line "end COUNT SHA256" whose hash covers every byte before it. A file cut off
/// anywhere before its last byte has no whole closing line, and a changed byte breaks the
/// hash, so either is recognised as damaged rather than read as fewer values.
/// </summary>
internal static class PreferenceFileFormat
{
    public const string Header = "warbanner-preferences 1";
    private const string EndWord = "end";
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Write(IReadOnlyList<KeyValuePair<string, int>> entries)
    {
        var body = new StringBuilder();
        body.Append(Header).Append('\n');
        foreach (var (key, value) in entries)
        {
            body.Append(value.ToString(CultureInfo.InvariantCulture)).Append('\t');
            TextEscaping.Append(body, key);
            body.Append('\n');
        }
        var bodyBytes = Utf8.GetBytes(body.ToString());
        var hash = Convert.ToHexStringLower(SHA256.HashData(bodyBytes));
        var end = Utf8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{EndWord} {entries.Count} {hash}\n"));
        var all = new byte[bodyBytes.Length + end.Length];
        bodyBytes.CopyTo(all, 0);
        end.CopyTo(all, bodyBytes.Length);
        return all;
    }

    public static bool TryRead(byte[] bytes, [NotNullWhen(true)] out Dictionary<string, int>? values, out string reason)
    {
        values = null;
        if (bytes.Length == 0)
        {
            reason = "empty";
            return false;
        }
        if (bytes[^1] != (byte)'\n')
        {
            reason = "cut off before its end";
            return false;
        }
        var endStart = bytes.Length < 2 ? 0 : Array.LastIndexOf(bytes, (byte)'\n', bytes.Length - 2) + 1;
        string text, endLine;
        try
        {
            text = Utf8.GetString(bytes, 0, endStart);
            endLine = Utf8.GetString(bytes, endStart, bytes.Length - 1 - endStart);
        }
        catch (DecoderFallbackException)
        {
            reason = "not UTF-8 text";
            return false;
        }

        var endParts = endLine.Split(' ');
        if (endParts.Length != 3 || endParts[0] != EndWord
            || !int.TryParse(endParts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count))
        {
            reason = "no closing line";
            return false;
        }
        var hash = Convert.ToHexStringLower(SHA256.HashData(bytes.AsSpan(0, endStart)));
        if (!string.Equals(hash, endParts[2], StringComparison.Ordinal))
        {
            reason = "checksum does not match";
            return false;
        }

        // The text ends with '\n', so the split leaves one empty piece after the last line.
        var lines = text.Split('\n');
        if (lines.Length < 2 || lines[0] != Header)
        {
            reason = "unknown header";
            return false;
        }
        var result = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 1; i < lines.Length - 1; i++)
        {
            var line = lines[i];
            var tab = line.IndexOf('\t', StringComparison.Ordinal);
            if (tab < 0
                || !int.TryParse(line.AsSpan(0, tab), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)
                || !TextEscaping.TryUnescape(line.AsSpan(tab + 1), out var key)
                || !result.TryAdd(key, value))
            {
                reason = $"line {i + 1} is not an entry";
                return false;
            }
        }
        if (result.Count != count)
        {
            reason = $"holds {result.Count} entries, expected {count}";
            return false;
        }
        values = result;
        reason = "";
        return true;
    }
}
