/*
 * Turns dialogue YAML into actors and conversations that can be looked up by name and title.
 * LoadFolder passes each file it can read to Parse, which makes one Reader per file: Load checks
 * that the document is a map, Read fills the reader's collections, and the database is built from
 * whatever was kept. Actors are read before conversations, because each line's actor is checked
 * against them. Mistakes go into the caller's error list without ending the read, except in the
 * Parse overload that takes no list, which throws one of them.
 */
using Warbanner.Engine.Content;
using Warbanner.Engine.Services;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Warbanner.Engine.Platform;

/// <summary>
/// Actors and conversations read from content/dialogue/NAME.yaml:
/// <code>
/// actors:
///   Narrator: { AudioClip: sounds/typing-soft }
/// conversations:
///   "1 Green":
///     - { actor: Narrator, text: The green army holds the river. }
/// </code>
/// Every line's actor must be one of the file's actors. A line for translation gives <c>key:</c> instead of
/// <c>text:</c>, and every translation table the database is checked against must hold that key.
/// </summary>
public sealed class ConversationDatabase : IContentAsset
{
    /// <summary>
    /// Also prefixes the name Parse builds, so a change here renames every parsed database.
    /// </summary>
    public const string Folder = "dialogue";
    public const string FileExtension = ".yaml";

    private readonly Dictionary<string, ConversationActor> actors;
    private readonly Dictionary<string, Conversation> conversations;

    /// <summary>
    /// A repeated actor name or title makes ToDictionary throw. Reader drops repeats beforehand;
    /// other callers must do the same.
    /// </summary>
    public ConversationDatabase(string name, IEnumerable<ConversationActor> actors, IEnumerable<Conversation> conversations)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        this.actors = actors.ToDictionary(a => a.Name, StringComparer.Ordinal);
        this.conversations = conversations.ToDictionary(c => c.Title, StringComparer.Ordinal);
    }

    /// <summary>The content name, such as "dialogue/sample".</summary>
    public string Name { get; }

    public IReadOnlyDictionary<string, ConversationActor> Actors => actors;

    public IReadOnlyDictionary<string, Conversation> Conversations => conversations;

    /// <summary>
    /// The null test comes first because a dictionary lookup throws on a null key; here null simply
    /// finds nothing.
    /// </summary>
    public Conversation? FindConversation(string title) =>
        title is not null && conversations.TryGetValue(title, out var found) ? found : null;

    public ConversationActor? FindActor(string name) =>
        name is not null && actors.TryGetValue(name, out var found) ? found : null;

    /// <summary>Reads a file; throws <see cref="ContentException"/> naming the first wrong line.</summary>
    public static ConversationDatabase Parse(string fileName, string yamlText)
    {
        var errors = new List<ContentError>();
        var database = Parse(fileName, yamlText, errors);
        // The whole file has been read by now, and only the first mistake in reading order is
        // thrown. Actors are read first, so theirs come before those inside conversations,
        // wherever the sections stand.
        if (errors.Count > 0)
            throw new ContentException(errors[0].File, errors[0].Line, errors[0].Message);
        return database;
    }

    /// <summary>Reads a file, adding every mistake to <paramref name="errors"/> and keeping what is right.</summary>
    public static ConversationDatabase Parse(string fileName, string yamlText, ICollection<ContentError> errors) =>
        Parse(fileName, yamlText, errors, []);

    /// <summary>Reads a file as above and also reports each line whose key one of <paramref name="tables"/> lacks.</summary>
    public static ConversationDatabase Parse(string fileName, string yamlText, ICollection<ContentError> errors, IReadOnlyList<TranslationTable> tables)
    {
        ArgumentNullException.ThrowIfNull(errors);
        ArgumentNullException.ThrowIfNull(tables);
        var reader = new Reader(fileName, errors, tables);
        var root = reader.Load(yamlText);
        // When Load fails the reader stays empty, so the caller gets a database without actors or
        // conversations, not null.
        if (root is not null)
            reader.Read(root);
        // Only the bare file name counts: content/dialogue/sample.yaml becomes "dialogue/sample".
        return new ConversationDatabase(Folder + "/" + Path.GetFileNameWithoutExtension(fileName), reader.Actors.Values, reader.Conversations);
    }

    /// <summary>Every database in a dialogue folder, by file name; a wrong file adds its errors and what of it is right.</summary>
    public static IReadOnlyList<ConversationDatabase> LoadFolder(string dialogueFolder, ICollection<ContentError> errors) =>
        LoadFolder(dialogueFolder, errors, []);

    /// <summary>Every database in a dialogue folder, each line's key checked against <paramref name="tables"/>.</summary>
    public static IReadOnlyList<ConversationDatabase> LoadFolder(string dialogueFolder, ICollection<ContentError> errors, IReadOnlyList<TranslationTable> tables)
    {
        ArgumentNullException.ThrowIfNull(errors);
        var found = new List<ConversationDatabase>();
        // A missing folder counts as having no dialogue: the list is empty and no error is added.
        if (!Directory.Exists(dialogueFolder))
            return found;
        foreach (var file in YamlText.ListFiles(dialogueFolder, errors, "*" + FileExtension))
        {
            // A file that yields no text adds no database, while one with mistakes still adds what
            // could be kept.
            if (YamlText.TryReadFile(file, errors) is { } text)
                found.Add(Parse(file, text, errors, tables));
        }
        return found;
    }

    /// <summary>
    /// Holds the state of reading one file, so each file needs its own instance. Call Load first,
    /// then Read with its result if that is not null.
    /// </summary>
    private sealed class Reader(string fileName, ICollection<ContentError> errors, IReadOnlyList<TranslationTable> tables)
    {
        public Dictionary<string, ConversationActor> Actors { get; } = new(StringComparer.Ordinal);

        /// <summary>
        /// Titles here are unique and each conversation has at least one line; both constructors
        /// that receive this data depend on it.
        /// </summary>
        public List<Conversation> Conversations { get; } = [];

        /// <summary>
        /// Returns the top-level map, or null after adding exactly one error.
        /// </summary>
        public YamlMappingNode? Load(string yamlText)
        {
            YamlStream stream;
            try
            {
                stream = YamlText.Load(yamlText);
            }
            catch (YamlException e)
            {
                // An inner exception's message is preferred, but the line is still taken from the
                // outer exception.
                Error((int)e.Start.Line, e.InnerException?.Message ?? e.Message);
                return null;
            }

            if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is YamlScalarNode { Value: null or "" })
            {
                Error(1, "a dialogue file needs actors: and conversations:");
                return null;
            }

            // Only the first YAML document is used; later ones in the same stream are not read.
            if (stream.Documents[0].RootNode is not YamlMappingNode root)
            {
                Error(LineOf(stream.Documents[0].RootNode), "a dialogue file is a map with actors: and conversations:");
                return null;
            }

            return root;
        }

        public void Read(YamlMappingNode root)
        {
            // Kept until the loop ends, so that conversations: may stand above actors: in the file
            // and its lines still find their speakers.
            YamlNode? conversationsNode = null;
            var sawActors = false;
            foreach (var (keyNode, valueNode) in root.Children)
            {
                switch ((keyNode as YamlScalarNode)?.Value)
                {
                    case "actors":
                        // Set even when the section turns out malformed, so that mistake is not
                        // also reported as a missing section.
                        sawActors = true;
                        ReadActors(valueNode);
                        break;
                    case "conversations":
                        conversationsNode = valueNode;
                        break;
                    default:
                        Error(LineOf(keyNode), $"unknown section \"{(keyNode as YamlScalarNode)?.Value}\"; a dialogue file has actors: and conversations:");
                        break;
                }
            }

            // Reading goes on without actors, so each line that names one is then reported too.
            if (!sawActors)
                Error(LineOf(root), "the file has no actors:");
            if (conversationsNode is null)
                Error(LineOf(root), "the file has no conversations:");
            else
                ReadConversations(conversationsNode);
        }

        private void ReadActors(YamlNode node)
        {
            if (node is not YamlMappingNode map)
            {
                Error(LineOf(node), "actors: is a map of actor name to fields");
                return;
            }

            foreach (var (keyNode, valueNode) in map.Children)
            {
                if (!TryText(keyNode, "an actor's name", out var name))
                    continue;
                var fields = new Dictionary<string, string>(StringComparer.Ordinal);
                // An actor with nothing after its name is valid and has no fields. Any other value
                // that is not a map is an error, but the actor is still added, so its lines are
                // not reported as naming an unknown speaker.
                if (valueNode is YamlMappingNode fieldMap)
                    ReadFields(name, fieldMap, fields);
                else if (valueNode is not YamlScalarNode { Value: null or "" })
                    Error(LineOf(valueNode), $"actor \"{name}\" must be followed by a map of field: text");
                // The first actor of a name stays; a repeat is reported and its fields are
                // dropped.
                if (!Actors.TryAdd(name, new ConversationActor(name, fields)))
                    Error(LineOf(keyNode), $"actor \"{name}\" is given twice");
            }
        }

        private void ReadFields(string actor, YamlMappingNode map, Dictionary<string, string> fields)
        {
            foreach (var (keyNode, valueNode) in map.Children)
            {
                if (!TryText(keyNode, "a field's name", out var field))
                    continue;
                // A field with no value is stored as "", and a repeated field keeps its first
                // value.
                if (valueNode is not YamlScalarNode scalar)
                    Error(LineOf(valueNode), $"field \"{field}\" of actor \"{actor}\" must be text, not a list or a map");
                else if (!fields.TryAdd(field, scalar.Value ?? ""))
                    Error(LineOf(keyNode), $"field \"{field}\" of actor \"{actor}\" is given twice");
            }
        }

        private void ReadConversations(YamlNode node)
        {
            if (node is not YamlMappingNode map)
            {
                Error(LineOf(node), "conversations: is a map of title to a list of lines");
                return;
            }

            // Remembers each title on sight, even if its conversation is then rejected, so a
            // second use is a repeat either way.
            var titles = new HashSet<string>(StringComparer.Ordinal);
            foreach (var (keyNode, valueNode) in map.Children)
            {
                if (!TryText(keyNode, "a conversation's title", out var title))
                    continue;
                if (!titles.Add(title))
                {
                    Error(LineOf(keyNode), $"conversation \"{title}\" is given twice");
                    continue;
                }

                if (valueNode is not YamlSequenceNode list || list.Children.Count == 0)
                {
                    Error(LineOf(valueNode), $"conversation \"{title}\" must be a list of at least one line");
                    continue;
                }

                var lines = new List<ConversationLine>(list.Children.Count);
                // Reading continues past a bad line to report the others too: three lines with one
                // bad leave a conversation of two.
                foreach (var item in list.Children)
                {
                    if (ReadLine(title, item) is { } line)
                        lines.Add(line);
                }

                // Conversation's constructor throws on an empty list, so a title whose lines all
                // failed is left out.
                if (lines.Count > 0)
                    Conversations.Add(new Conversation(title, lines));
            }
        }

        /// <summary>
        /// A null result has at least one error behind it, but an error need not mean null: a line
        /// with an unknown extra key is reported and still kept.
        /// </summary>
        private ConversationLine? ReadLine(string title, YamlNode node)
        {
            // Used for mistakes about the line as a whole, and kept as the SourceLine of the
            // result.
            var line = LineOf(node);
            if (node is not YamlMappingNode map)
            {
                Error(line, $"a line of \"{title}\" is a map with actor: and text:");
                return null;
            }

            // Null means not given, which the checks below tell apart from an empty value.
            string? actor = null;
            string? text = null;
            string? textKey = null;
            foreach (var (keyNode, valueNode) in map.Children)
            {
                var key = (keyNode as YamlScalarNode)?.Value;
                if (key is not ("actor" or "text" or "key"))
                {
                    Error(LineOf(keyNode), $"unknown key \"{key}\" in a line of \"{title}\"; a line has actor: and text: (or key:)");
                    continue;
                }

                // The value stays null after this, so a list under text: with no key: is reported
                // twice: here and as missing text.
                if (valueNode is not YamlScalarNode scalar)
                {
                    Error(LineOf(valueNode), $"{key}: must be text, not a list or a map");
                    continue;
                }

                // An empty text: becomes "" and counts as given, so a line may be blank; an empty
                // key: is refused below.
                if (key == "actor")
                    actor = scalar.Value;
                else if (key == "key")
                    textKey = scalar.Value ?? "";
                else
                    text = scalar.Value ?? "";
            }

            // The actor and the text are checked separately, so one line can report mistakes in
            // both.
            var ok = true;
            if (string.IsNullOrWhiteSpace(actor))
            {
                Error(line, $"a line of \"{title}\" has no actor:");
                ok = false;
            }
            else if (!Actors.ContainsKey(actor))
            {
                Error(line, $"a line of \"{title}\" names actor \"{actor}\", who is not among the actors");
                ok = false;
            }

            if (text is not null && textKey is not null)
            {
                Error(line, $"a line of \"{title}\" gives both text: and key:; it has one or the other");
                ok = false;
            }
            else if (text is null && string.IsNullOrWhiteSpace(textKey))
            {
                Error(line, $"a line of \"{title}\" has no text: (or key:)");
                ok = false;
            }
            else if (textKey is not null)
            {
                // Each table is asked, so a key absent from two languages gives two errors. With
                // no tables, any key that is not blank passes.
                foreach (var table in tables)
                {
                    if (!table.Contains(textKey))
                    {
                        Error(line, $"a line of \"{title}\" names text key \"{textKey}\", which the {table.Language} texts lack");
                        ok = false;
                    }
                }
            }

            // When ok is true the actor has passed the blank check and cannot be null. The unused
            // one of text and key becomes ""; ConversationSystem.TextOf takes an empty Key to mean
            // that Text holds the words.
            return ok ? new ConversationLine(actor!, text ?? "", line, textKey ?? "") : null;
        }

        /// <summary>
        /// Accepts a scalar that is not blank and returns it untrimmed. On failure the error is
        /// already added, so callers only skip the entry; what opens the message, as in "an actor's
        /// name must be plain text".
        /// </summary>
        private bool TryText(YamlNode node, string what, out string text)
        {
            if (node is YamlScalarNode { Value: { } value } && !string.IsNullOrWhiteSpace(value))
            {
                text = value;
                return true;
            }

            Error(LineOf(node), $"{what} must be plain text");
            text = "";
            return false;
        }

        private void Error(int line, string message) => errors.Add(new ContentError(fileName, line, message));

        private static int LineOf(YamlNode node) => (int)node.Start.Line;
    }
}
