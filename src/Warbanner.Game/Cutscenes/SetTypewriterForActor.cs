using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Content;
using Warbanner.Engine.Platform;
using Warbanner.Engine.UI;

namespace Warbanner.Game.Cutscenes;

/// <summary>
/// Gives each speaker their own typing voice: as a line begins, the speaker's "AudioClip" field names the sound
/// (such as "sounds/typing-deep"). A speaker with no such field, or one naming no sound, types with the panel's
/// default soft sound.
/// </summary>
[RequiresComponent(typeof(DialoguePanel))]
public sealed class SetTypewriterForActor : Behaviour
{
    public const string AudioClipField = "AudioClip";

    private DialoguePanel? panel;
    private AudioSource? source;

    protected override void OnAwake()
    {
        panel = GetComponent<DialoguePanel>();
        source = GetComponent<AudioSource>();
        if (panel is not null)
            panel.BeginTypewriter += OnBeginTypewriter;
    }

    protected override void OnDestroyed()
    {
        if (panel is not null)
            panel.BeginTypewriter -= OnBeginTypewriter;
    }

    public void OnBeginTypewriter(ConversationLine line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (panel is null)
            return;
        var path = Scene.GetSystem<ConversationSystem>().GetActorField(line.Actor, AudioClipField);
        var clip = path.Length > 0 && Scene.Catalog is ContentCatalog catalog ? catalog.Loader.GetAsset<AudioClip>(path) : null;
        clip ??= panel.defaultTypingSound;
        panel.TypingSound = clip;
        if (source is not null)
            source.clip = clip;
    }
}
