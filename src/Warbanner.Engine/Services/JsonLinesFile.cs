using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Warbanner.Engine.Services;

/// <summary>
/// Appends one JSON object per line: {"time": ISO-8601, "event": name, "values": {...}}.
/// Each event opens, appends and closes the file, so a crash loses at most the event being
/// written and the log can be read while the game runs; a reader steps over a line that is not JSON. A write that fails is reported, not thrown.
/// </summary>
internal sealed class JsonLinesFile(string filePath, Func<DateTimeOffset> clock, Action<string>? warn)
{
    public string FilePath { get; } = filePath;

    public void Append(string eventName, IEnumerable<KeyValuePair<string, object>> values)
    {
        var line = Format(clock(), eventName, values);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            using var stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
            // A line cut off by a crash stays one bad line instead of swallowing the next event.
            if (stream.Length > 0)
            {
                stream.Seek(-1, SeekOrigin.End);
                if (stream.ReadByte() != '\n')
                    stream.WriteByte((byte)'\n');
            }
            stream.Seek(0, SeekOrigin.End);
            stream.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"{FilePath}: analytics event \"{eventName}\" not written ({e.Message})");
        }
    }

    /// <summary>True when the folder exists (or can be made) and a file can be written in it.</summary>
    public bool CanWrite()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            if (File.Exists(FilePath))
            {
                using var existing = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                return true;
            }
            // A probe beside it, so the check leaves no empty log behind.
            using var probe = new FileStream(FilePath + ".probe", FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn?.Invoke($"{FilePath}: analytics cannot be written ({e.Message})");
            return false;
        }
    }

    internal static byte[] Format(DateTimeOffset time, string eventName, IEnumerable<KeyValuePair<string, object>> values)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("event", eventName);
            json.WriteStartObject("values");
            foreach (var (name, value) in values)
            {
                json.WritePropertyName(name);
                WriteValue(json, value);
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteValue(Utf8JsonWriter json, object? value)
    {
        switch (value)
        {
            case null: json.WriteNullValue(); break;
            case bool b: json.WriteBooleanValue(b); break;
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            case decimal m: json.WriteNumberValue(m); break;
            case string s: json.WriteStringValue(s); break;
            case IFormattable formattable: json.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture)); break;
            default: json.WriteStringValue(value.ToString()); break;
        }
    }
}
