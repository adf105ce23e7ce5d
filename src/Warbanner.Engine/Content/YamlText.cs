using System.Text;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Warbanner.Engine.Content;

/// <summary>
/// The one door through which content YAML is read. Before the text is turned into nodes it is walked
/// as a stream of events, which needs no recursion, so that a file the node reader could not survive is
/// an error with its line instead: brackets nested deeper than any content needs (the node reader would
/// run out of stack), a key that is itself a list or a mapping, a second document, or a bracket never
/// closed. Every failure is a <see cref="YamlException"/> carrying the line where it was found.
/// </summary>
public static class YamlText
{
    /// <summary>Far beyond the deepest shipped file (a scene's children of children), far below the stack's limit.</summary>
    public const int MaxDepth = 64;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>A content file's text; bytes that are not UTF-8 are an error rather than replaced characters.</summary>
    /// <exception cref="ContentException">The file is not UTF-8 text.</exception>
    public static string ReadFile(string path, string displayName)
    {
        var bytes = File.ReadAllBytes(path);
        try
        {
            var text = StrictUtf8.GetString(bytes);
            return text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text;
        }
        catch (DecoderFallbackException e)
        {
            var line = 1;
            for (var i = 0; i < e.Index && i < bytes.Length; i++)
            {
                if (bytes[i] == (byte)'\n')
                    line++;
            }
            throw new ContentException(displayName, line, "the file is not UTF-8 text");
        }
    }

    /// <summary>
    /// A content file's text, or null after adding why it cannot be read (the system refuses it, it vanished,
    /// it is not UTF-8) to <paramref name="errors"/>: one bad file is one error, never the end of the run.
    /// </summary>
    public static string? TryReadFile(string path, ICollection<ContentError> errors)
    {
        ArgumentNullException.ThrowIfNull(errors);
        try
        {
            return ReadFile(path, path);
        }
        catch (ContentException e)
        {
            errors.Add(e.ToError());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(path, 0, "cannot read: " + e.Message));
        }

        return null;
    }

    /// <summary>The *.yaml files of a folder, sorted; an empty list after adding an error when the folder cannot be listed.</summary>
    public static string[] ListFiles(string folder, ICollection<ContentError> errors, string pattern = "*.yaml")
    {
        ArgumentNullException.ThrowIfNull(errors);
        try
        {
            var files = Directory.GetFiles(folder, pattern);
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add(new ContentError(folder, 0, "cannot read the folder: " + e.Message));
            return [];
        }
    }

    /// <summary>Reads one YAML document (or none, for an empty text) after proving it safe to read.</summary>
    /// <exception cref="YamlException">The text is not YAML this game can read; the message says why.</exception>
    /// <param name="manyDocuments">True for a reader that checks the number of documents itself.</param>
    public static YamlStream Load(string text, bool manyDocuments = false)
    {
        Check(text, manyDocuments);
        var stream = new YamlStream();
        stream.Load(new StringReader(text));
        return stream;
    }

    private static void Check(string text, bool manyDocuments)
    {
        var parser = new Parser(new StringReader(text));
        // One entry per open collection: what its next node is.
        var expecting = new Stack<Slot>();
        // Where each open bracket of the flow style was opened, to point at it when one is never closed.
        var flowOpened = new Stack<Mark>();
        var documents = 0;
        try
        {
            while (parser.MoveNext())
            {
                var current = parser.Current!;
                switch (current)
                {
                    case DocumentStart:
                        documents++;
                        continue;
                    case MappingEnd or SequenceEnd:
                        if (expecting.Pop() is Slot.FlowItem or Slot.FlowKey or Slot.FlowValue)
                            flowOpened.Pop();
                        FinishNode(expecting);
                        continue;
                    case not NodeEvent:
                        continue;
                }

                // Named at the first line of the second document, where its content starts.
                if (documents > 1 && !manyDocuments)
                    throw new YamlException(current.Start, current.End, "a content file holds one document; remove the second '---'");

                var isKey = expecting.Count > 0 && expecting.Peek() is Slot.Key or Slot.FlowKey;
                if (isKey && current is not Scalar)
                    throw new YamlException(current.Start, current.End, "a key must be plain text, not a list or a mapping");

                if (current is MappingStart or SequenceStart)
                {
                    if (expecting.Count >= MaxDepth)
                        throw new YamlException(current.Start, current.End, $"nested more than {MaxDepth} levels deep");
                    var flow = current is MappingStart { Style: MappingStyle.Flow } or SequenceStart { Style: SequenceStyle.Flow };
                    if (flow)
                        flowOpened.Push(current.Start);
                    expecting.Push((current is MappingStart, flow) switch
                    {
                        (true, false) => Slot.Key,
                        (true, true) => Slot.FlowKey,
                        (false, false) => Slot.Item,
                        _ => Slot.FlowItem,
                    });
                }
                else
                {
                    FinishNode(expecting);
                }
            }
        }
        catch (InvalidOperationException)
        {
            // YamlDotNet gives up this way on a bracket that is never closed.
            var at = flowOpened.Count > 0 ? flowOpened.Peek() : parser.Current?.Start ?? Mark.Empty;
            throw new YamlException(at, at, "not valid YAML: the text is not well-formed from here on (a bracket or quote left open?)");
        }
        catch (YamlException e) when (flowOpened.Count > 0 && e.Start.Line > flowOpened.Peek().Line)
        {
            throw new YamlException(e.Start, e.End, $"{e.Message.Trim()} (the bracket opened on line {flowOpened.Peek().Line} is never closed)");
        }
        catch (YamlException e) when (e.Message.Contains("tab", StringComparison.OrdinalIgnoreCase) && LineIndentedWithTab(text, e.Start.Line) is { } line)
        {
            // The reader names the line before the tab; the mistake is on the line that is indented with it.
            var at = new Mark(e.Start.Index, line, 1);
            throw new YamlException(at, at, "a tab in the indentation; indent with spaces");
        }
    }

    /// <summary>The first line from <paramref name="from"/> on whose indentation holds a tab.</summary>
    private static long? LineIndentedWithTab(string text, long from)
    {
        var line = 1L;
        var atStart = true;
        foreach (var c in text)
        {
            if (c == '\n')
            {
                line++;
                atStart = true;
            }
            else if (atStart && c == '\t' && line >= from)
            {
                return line;
            }
            else if (c != ' ')
            {
                atStart = false;
            }
        }

        return null;
    }

    private enum Slot : byte
    {
        Item,
        Key,
        Value,
        FlowItem,
        FlowKey,
        FlowValue,
    }

    /// <summary>A whole node has been read: inside a mapping a key is followed by its value and a value by the next key.</summary>
    private static void FinishNode(Stack<Slot> expecting)
    {
        if (expecting.Count == 0)
            return;
        var next = expecting.Peek() switch
        {
            Slot.Key => Slot.Value,
            Slot.Value => Slot.Key,
            Slot.FlowKey => Slot.FlowValue,
            Slot.FlowValue => Slot.FlowKey,
            var item => item,
        };
        expecting.Pop();
        expecting.Push(next);
    }
}
