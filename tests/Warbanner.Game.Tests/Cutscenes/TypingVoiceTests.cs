/*
 * Runs a five-line conversation in a bare scene and notes, for each line, who speaks, which typing
 * sound the panel holds and which clip its AudioSource holds. The AudioSource, DialoguePanel and
 * SetTypewriterForActor sit on one object, and the scene is stepped once before the conversation
 * starts. The expected list covers a speaker with a voice, one without, one whose voice does not
 * exist, and a return to the first.
 */
using Warbanner.Engine.Services;
using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Content;
using Warbanner.Engine.Platform;
using Warbanner.Engine.UI;
using Warbanner.Game.Cutscenes;

namespace Warbanner.Game.Tests.Cutscenes;

/// <summary>Each speaker types with their own voice, switched as the lines change hands.</summary>
public sealed class TypingVoiceTests
{
    /// <summary>
    /// Lazy puts off building the loader over the shipped content until the test first asks for it.
    /// </summary>
    private static readonly Lazy<ContentLoader> Loader = new(() => GameContent.CreateLoader(Path.Combine(AppContext.BaseDirectory, "content")));

    [Fact]
    public void The_typing_voice_follows_the_speaker_and_falls_back_to_the_soft_default()
    {
        var scene = new Scene(3, new ContentCatalog(Loader.Value)) { RethrowBehaviourExceptions = true };
        LocalServices.InstallInMemory(scene.Services);
        // Farmer names no clip and Ghost names one that cannot be found; both must end up with the
        // panel's default, without the previous speaker's voice lingering.
        var actors = new[]
        {
            new ConversationActor("Scout", new Dictionary<string, string> { ["AudioClip"] = "sounds/typing-bright" }),
            new ConversationActor("General", new Dictionary<string, string> { ["AudioClip"] = "sounds/typing-deep" }),
            new ConversationActor("Farmer"),
            new ConversationActor("Ghost", new Dictionary<string, string> { ["AudioClip"] = "sounds/no-such-voice" }),
        };
        var talk = new Conversation("Camp", [
            new ConversationLine("Scout", "Riders!"), new ConversationLine("General", "Hold."),
            new ConversationLine("Farmer", "My barn!"), new ConversationLine("Ghost", "Boo."), new ConversationLine("Scout", "Gone."),
        ]);
        var conversations = scene.GetSystem<ConversationSystem>();
        conversations.AddDatabase(new ConversationDatabase("dialogue/test", actors, [talk]));
        conversations.CharactersPerSecond = 30f;
        var soft = Loader.Value.GetAsset<AudioClip>("sounds/typing-soft")!;
        var holder = scene.Create("Dialogue");
        var source = holder.AddComponent(new AudioSource { playOnAwake = false });
        var panel = holder.AddComponent(new DialoguePanel { defaultTypingSound = soft });
        holder.AddComponent(new SetTypewriterForActor());
        scene.Step(1f / 60f);

        var heard = new List<(string Speaker, string? Voice, string? SourceClip)>();
        Assert.True(conversations.Start("Camp"));
        for (var line = 0; line < 5; line++)
        {
            // Twenty frames of 1/60 s at 30 characters a second are time for 10 characters. The
            // longest line, "My barn!", has 8, so each line has time to be typed out before
            // Advance.
            for (var frame = 0; frame < 20; frame++)
                scene.Step(1f / 60f);
            // Recorded before Advance, since that call hands the talk to the next speaker.
            heard.Add((conversations.CurrentSpeaker, panel.TypingSound?.Name, source.clip?.Name));
            conversations.Advance();
        }

        Assert.Equal(
            [
                ("Scout", "sounds/typing-bright", "sounds/typing-bright"),
                ("General", "sounds/typing-deep", "sounds/typing-deep"),
                ("Farmer", "sounds/typing-soft", "sounds/typing-soft"),
                ("Ghost", "sounds/typing-soft", "sounds/typing-soft"),
                ("Scout", "sounds/typing-bright", "sounds/typing-bright"),
            ],
            heard);
        // A clip set on the source need not have sounded, so the recorder is asked whether the
        // General's voice was really played.
        Assert.True(scene.GetSystem<AudioSystem>().Recorder!.CountPlays("sounds/typing-deep") > 0);
    }
}
