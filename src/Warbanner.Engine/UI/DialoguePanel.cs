/*
 * Mirrors the state of the scene's ConversationSystem in a dialogue box. OnStart subscribes to its
 * events and installs the typing callback, and OnDestroyed undoes both. Refresh copies the current
 * speaker and text into the labels, both on each frame and as soon as a line starts, while the end
 * of a conversation hides the box and may run the content bindings. The panel keeps only what it
 * needs to detect a change of speaker and to move the text back after an indent.
 */
using Warbanner.Engine.Audio;
using Warbanner.Engine.Platform;

namespace Warbanner.Engine.UI;

/// <summary>
/// Shows the running conversation: the speaker's portrait and name over the line being typed, with the typing
/// sound, and a continue arrow that pulses once the line is whole. Continue (a click on the box, Space or
/// Enter) first completes a line still typing, then moves on. The box shows only while a conversation runs.
/// </summary>
[RequiresComponent(typeof(AudioSource))]
public sealed class DialoguePanel : Behaviour
{
    [ContentDoc("The dialogue box, shown while a conversation runs.")]
    public SceneObject? box;

    [ContentDoc("The speaker's portrait (the actor's \"Portrait\" field names its picture).")]
    public Image? portrait;

    [ContentDoc("The frame around the portrait, hidden with it for a speaker who has none.")]
    public SceneObject? portraitFrame;

    public Label? speakerName;

    public Label? lineText;

    [ContentDoc("The continue mark that pulses when the line is complete.")]
    public Label? continueArrow;

    [ContentDoc("How far the name and line move left when the speaker has no portrait, so the text fills its place.")]
    public float portraitShift;

    [ContentDoc("The typing sound of a speaker who names none of their own.")]
    public AudioClip? defaultTypingSound;

    [ContentDoc("Whether Space and Enter continue (off where those keys mean something else).")]
    public bool continueWithKeys = true;

    [ContentDoc("Called when a conversation is read to its last line (not when it is stopped).")]
    public List<MethodRef> onConversationFinished = [];

    private ConversationSystem? conversations;
    private AudioSource? source;
    private string shownSpeaker = "";
    /// <summary>
    /// The laid-out X positions, read once in OnStart; indents are computed from these, so repeated
    /// shifts do not add up.
    /// </summary>
    private float speakerX;
    private float lineX;
    /// <summary>
    /// Whether the texts now stand in the indented position, so they move only when that has to
    /// change.
    /// </summary>
    private bool shifted;

    /// <summary>The sound played as letters are typed; the speaker's own when a typewriter hook sets it.</summary>
    public AudioClip? TypingSound { get; set; }

    /// <summary>A line begins typing: a typewriter hook on this object sets the speaker's sound here.</summary>
    public event Action<ConversationLine>? BeginTypewriter;

    public ConversationSystem? Conversations => conversations;

    /// <summary>The continue control.</summary>
    public void Continue() => conversations?.Advance();

    protected internal override void OnStart()
    {
        speakerX = speakerName?.GetComponent<UIRect>()?.anchoredPosition.X ?? 0f;
        lineX = lineText?.GetComponent<UIRect>()?.anchoredPosition.X ?? 0f;
        source = GetComponent<AudioSource>();
        conversations = Scene.GetSystem<ConversationSystem>();
        TypingSound = defaultTypingSound;
        conversations.LineStarted += OnLineStarted;
        conversations.ConversationEnded += OnConversationEnded;
        conversations.TypingSound = PlayTyping;
        Refresh();
    }

    protected internal override void OnDestroyed()
    {
        // Still null if OnStart never ran, in which case there is nothing to unsubscribe.
        if (conversations is null)
            return;
        conversations.LineStarted -= OnLineStarted;
        conversations.ConversationEnded -= OnConversationEnded;
        // TypingSound is a single slot, so it is cleared only while it still holds this panel's
        // callback; delegates compare by target and method.
        if (conversations.TypingSound == PlayTyping)
            conversations.TypingSound = null;
    }

    protected internal override void OnFrame()
    {
        if (conversations is null)
            return;
        // Keys are read before Refresh, so the effect of Advance shows in the same frame.
        if (continueWithKeys && conversations.IsActive && (Scene.Input.WasKeyPressed(Key.Space) || Scene.Input.WasKeyPressed(Key.Enter)))
            conversations.Advance();
        Refresh();
    }

    private void Refresh()
    {
        // Callers must have set conversations: OnFrame checks it, and OnStart assigns it before
        // subscribing or refreshing.
        var running = conversations!.IsActive;
        if (box is not null && box.ActiveSelf != running)
            box.SetActive(running);
        if (!running)
            return;
        var speaker = conversations.CurrentSpeaker;
        if (speaker != shownSpeaker)
            ShowSpeaker(speaker);
        // A reference comparison is cheap on each frame; an equal text in a new string merely gets
        // assigned again.
        if (lineText is not null && !ReferenceEquals(lineText.text, conversations.CurrentText))
            lineText.Text = conversations.CurrentText;
        // The sine moves alpha between 0.1 and 1, so a waiting arrow never vanishes completely.
        // Unscaled time drives it, independent of the game's time scale.
        if (continueArrow is not null)
        {
            // The arrow waits unseen while the line types, then breathes until the player goes on.
            var alpha = conversations.IsLineComplete ? 0.55f + (0.45f * MathF.Sin((float)Time.UnscaledNow * 5f)) : 0f;
            continueArrow.color = continueArrow.color.WithAlpha(alpha);
        }
    }

    private void ShowSpeaker(string speaker)
    {
        shownSpeaker = speaker;
        // An actor with an empty "Name" field is shown under the speaker's identifier instead.
        var name = conversations!.GetActorField(speaker, "Name");
        if (speakerName is not null)
            speakerName.Text = name.Length > 0 ? name : speaker;
        if (portrait is not null)
        {
            var picture = conversations.GetActorField(speaker, "Portrait");
            portrait.Picture = picture;
            portrait.Owner.SetActive(picture.Length > 0);
        }

        var hasPortrait = conversations.GetActorField(speaker, "Portrait").Length > 0;
        portraitFrame?.SetActive(hasPortrait);
        // The two flags are equal exactly when the texts are in the wrong place. With a shift of
        // 120 and lineX 300, a speaker without a portrait moves the line to 180, and the next one
        // with a portrait returns it to 300.
        if (portraitShift != 0f && shifted == hasPortrait)
        {
            shifted = !hasPortrait;
            var shift = shifted ? portraitShift : 0f;
            Indent(speakerName, speakerX - shift);
            Indent(lineText, lineX - shift);
        }
    }

    private static void Indent(Label? label, float x)
    {
        if (label?.GetComponent<UIRect>() is { } rect)
            rect.anchoredPosition = rect.anchoredPosition with { X = x };
    }

    private void OnLineStarted(ConversationLine line)
    {
        // The default is restored before the event, so a sound set by a hook lasts for one line
        // and does not leak to the next speaker.
        TypingSound = defaultTypingSound;
        BeginTypewriter?.Invoke(line);
        Refresh();
    }

    private void OnConversationEnded(string title, bool finished)
    {
        // Forgetting the speaker makes the next conversation look up name and portrait afresh,
        // even if the same actor opens it.
        shownSpeaker = "";
        if (box is not null)
            box.SetActive(false);
        if (!finished)
            return;
        // Bindings run after the box is hidden, so one that starts another conversation can show
        // it again. A failed binding is logged and the rest still run.
        foreach (var binding in onConversationFinished)
            if (!binding.Invoke(Owner))
                Log.Error($"dialogue panel '{Owner.Name}': nothing answers '{binding.method}'");
    }

    private void PlayTyping()
    {
        // Without a clip or an audio source, typing is silent.
        if (TypingSound is { } clip)
            source?.PlayOneShot(clip, 0.6f);
    }
}
