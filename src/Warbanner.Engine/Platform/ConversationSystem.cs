using Warbanner.Engine.Services;

namespace Warbanner.Engine.Platform;

/// <summary>
/// Plays one conversation at a time: each line is typed out at <see cref="CharactersPerSecond"/>, on game time
/// or, for a conversation over a frozen battle, on real time; <see cref="Advance"/> (the continue control) first
/// finishes the line, then moves to the next. The typing sound hook runs every
/// <see cref="TypingSoundEvery"/> characters typed, at most once a frame.
/// </summary>
public sealed class ConversationSystem : SceneSystem
{
    private readonly List<ConversationDatabase> databases = [];
    private Conversation? conversation;
    private int lineIndex;
    private float typedTime;
    private int typed;
    private int soundedAt;
    private string shownText = "";
    private string lineText = "";

    /// <summary>Characters typed per second; 0 or less shows each line whole at once.</summary>
    public float CharactersPerSecond { get; set; } = 40f;

    /// <summary>The typing sound plays every this many characters (1 for every character).</summary>
    public int TypingSoundEvery { get; set; } = 2;

    /// <summary>Types on real time, so a conversation runs while the game speed factor is 0.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Plays the typing sound; the game sets the speaker's clip when a line starts.</summary>
    public Action? TypingSound { get; set; }

    /// <summary>A line began typing (the speaker is known from here on).</summary>
    public event Action<ConversationLine>? LineStarted;

    /// <summary>The player moved past a line, or the conversation was stopped on it.</summary>
    public event Action<ConversationLine>? LineEnded;

    /// <summary>The title, and true when the last line was passed, false when the conversation was stopped.</summary>
    public event Action<string, bool>? ConversationEnded;

    public IReadOnlyList<ConversationDatabase> Databases => databases;

    public bool IsActive => conversation is not null;

    /// <summary>The running conversation's title; "" when none runs.</summary>
    public string CurrentTitle => conversation?.Title ?? "";

    public ConversationLine? CurrentLine => conversation?.Lines[lineIndex];

    /// <summary>The actor speaking the current line; "" when no conversation runs.</summary>
    public string CurrentSpeaker => CurrentLine?.Actor ?? "";

    /// <summary>The part of the current line typed so far; a new string only when a character was added.</summary>
    public string CurrentText => shownText;

    /// <summary>How many characters of the current line are typed, for a renderer that draws the line's start itself.</summary>
    public int TypedLength => conversation is null ? 0 : typed;

    public int CurrentLineIndex => conversation is null ? -1 : lineIndex;

    /// <summary>The whole text of the current line in the chosen language; "" when no conversation runs.</summary>
    public string CurrentLineText => conversation is null ? "" : lineText;

    /// <summary>True once the current line is typed out in full.</summary>
    public bool IsLineComplete => conversation is not null && typed >= lineText.Length;

    /// <summary>
    /// A line's text in the chosen language: its translation when it names a key (the key itself when the table
    /// lacks it, so a missing text shows as a fault rather than as silence), else its own text.
    /// </summary>
    public string TextOf(ConversationLine line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (line.Key.Length == 0)
            return line.Text;
        var translated = Scene?.Services.TryGet<ITranslations>()?.Get(line.Key);
        return string.IsNullOrEmpty(translated) ? line.Key : translated;
    }

    /// <summary>Adds a database; titles and actors are looked up in the order the databases were added.</summary>
    public void AddDatabase(ConversationDatabase database)
    {
        ArgumentNullException.ThrowIfNull(database);
        if (!databases.Contains(database))
            databases.Add(database);
    }

    public Conversation? FindConversation(string title)
    {
        foreach (var database in databases)
        {
            if (database.FindConversation(title) is { } found)
                return found;
        }

        return null;
    }

    public ConversationActor? FindActor(string actor)
    {
        foreach (var database in databases)
        {
            if (database.FindActor(actor) is { } found)
                return found;
        }

        return null;
    }

    /// <summary>An actor's text field by name; "" when the actor or the field is unknown.</summary>
    public string GetActorField(string actor, string field) =>
        FindActor(actor) is { } found && found.TryGetField(field, out var value) ? value : "";

    /// <summary>Starts the conversation with this title, stopping any other; false (with a log line) for an unknown title.</summary>
    public bool Start(string title)
    {
        var next = FindConversation(title);
        if (next is null)
        {
            Scene.Log.Warning($"no conversation titled \"{title}\"");
            return false;
        }

        Stop();
        conversation = next;
        BeginLine(0);
        return true;
    }

    /// <summary>Ends the running conversation where it is; nothing when none runs.</summary>
    public void Stop()
    {
        if (conversation is null)
            return;
        var line = conversation.Lines[lineIndex];
        End(line, finished: false);
    }

    /// <summary>Finishes typing the current line, or moves past it when it is typed out.</summary>
    public void Advance()
    {
        if (conversation is not { } running)
            return;
        var line = running.Lines[lineIndex];
        if (typed < lineText.Length)
        {
            ShowTyped(lineText.Length);
            return;
        }

        if (lineIndex + 1 >= running.Lines.Count)
        {
            End(line, finished: true);
            return;
        }

        LineEnded?.Invoke(line);
        if (conversation == running)
            BeginLine(lineIndex + 1);
    }

    protected internal override void OnLateFrame(float delta, float unscaledDelta)
    {
        if (conversation is null || IsLineComplete)
            return;
        if (CharactersPerSecond <= 0f)
        {
            ShowTyped(lineText.Length);
            return;
        }

        typedTime += UseUnscaledTime ? unscaledDelta : delta;
        var count = (int)MathF.Min(lineText.Length, MathF.Floor(typedTime * CharactersPerSecond));
        if (count <= typed)
            return;
        ShowTyped(count);
        var every = Math.Max(1, TypingSoundEvery);
        if (typed / every > soundedAt / every)
        {
            soundedAt = typed;
            TypingSound?.Invoke();
        }
    }

    protected internal override void OnSceneUnloading()
    {
        // A conversation and its listeners belong to the scene being left; the databases stay for the next one.
        conversation = null;
        shownText = "";
        lineText = "";
        LineStarted = null;
        LineEnded = null;
        ConversationEnded = null;
        TypingSound = null;
    }

    private void BeginLine(int index)
    {
        lineIndex = index;
        typedTime = 0f;
        typed = 0;
        soundedAt = 0;
        shownText = "";
        var line = conversation!.Lines[index];
        lineText = TextOf(line);
        LineStarted?.Invoke(line);
        if (conversation?.Lines[lineIndex] == line && CharactersPerSecond <= 0f)
            ShowTyped(lineText.Length);
    }

    private void ShowTyped(int count)
    {
        // Never split a character that takes two UTF-16 units.
        if (count < lineText.Length && count > 0 && char.IsHighSurrogate(lineText[count - 1]))
            count++;
        typed = count;
        shownText = count >= lineText.Length ? lineText : lineText[..count];
    }

    private void End(ConversationLine line, bool finished)
    {
        var title = conversation!.Title;
        conversation = null;
        lineIndex = 0;
        typed = 0;
        shownText = "";
        lineText = "";
        LineEnded?.Invoke(line);
        ConversationEnded?.Invoke(title, finished);
    }
}
