/*
 * Checks the system that plays a conversation: it types the current line over time, raises events
 * and moves on when told to. World builds a scene with the sample dialogue loaded, and StepFrames
 * supplies the time that typing needs. Start shows the first line, Advance first completes a line
 * and then leaves it, and Stop or another Start ends the running conversation as unfinished.
 * Expected lengths follow from frames / 60 * characters per second, rounded down. Other tests
 * cover scene changes, loading through LocalServices and lines named by a translation key.
 */
using Warbanner.Engine;
using Warbanner.Engine.Platform;
using Warbanner.Engine.Services;

namespace Warbanner.Engine.Tests.Platform;

/// <summary>
/// Shares its collection with AdvertisingTests, so xUnit does not run the two side by side while
/// one of them measures allocations.
/// </summary>
[Collection(MeasuredAlone.Name)]
public sealed class ConversationSystemTests
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// Must match the first line of "1 Green" in the sample file. The frame counts and sound counts
    /// below are worked out from its 40 characters.
    /// </summary>
    private const string FirstLine = "The green army holds the river crossing."; // 40 characters

    private static (Scene Scene, ConversationSystem Conversations) World(float charactersPerSecond = 10f)
    {
        // Rethrowing makes an exception in a behaviour fail the test that stepped the scene.
        var scene = new Scene(seed: 5) { RethrowBehaviourExceptions = true };
        var conversations = scene.GetSystem<ConversationSystem>();
        conversations.AddDatabase(ConversationDatabaseTests.Sample());
        conversations.CharactersPerSecond = charactersPerSecond;
        return (scene, conversations);
    }

    private static void StepFrames(Scene scene, int frames)
    {
        for (var i = 0; i < frames; i++)
            scene.Step(Frame);
    }

    [Fact]
    public void A_line_is_typed_at_the_set_speed_and_then_waits_whole()
    {
        var (scene, conversations) = World(charactersPerSecond: 10f);

        Assert.True(conversations.Start("1 Green"));
        Assert.True(conversations.IsActive);
        Assert.Equal("Narrator", conversations.CurrentSpeaker);
        Assert.Equal("", conversations.CurrentText);

        // 31 / 60 * 10 is 5.17, so five characters. The odd frame matters: exactly 30 would sit on
        // the boundary, where float rounding could leave only four.
        StepFrames(scene, 31); // just over half a second
        Assert.Equal("The g", conversations.CurrentText);

        // 211 frames in all give 35.17, so 35 characters.
        StepFrames(scene, 180); // 3.5 s in
        Assert.Equal(FirstLine[..35], conversations.CurrentText);
        Assert.False(conversations.IsLineComplete);

        // 243 frames would give 40.5, but the line has only 40 characters and typing stops there.
        StepFrames(scene, 32); // past 4 s
        Assert.Equal(FirstLine, conversations.CurrentText);
        Assert.True(conversations.IsLineComplete);

        // These frames pass before the count starts, so anything done once as the line completes
        // is not charged to the waiting.
        StepFrames(scene, 10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        StepFrames(scene, 600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before); // waiting costs nothing a frame
        Assert.Equal(0, conversations.CurrentLineIndex); // a typed line waits for the player
        Assert.Equal("Narrator", conversations.CurrentSpeaker);
        Assert.Equal(40, conversations.TypedLength);
    }

    [Theory]
    [InlineData(false, 1f, 5)] // game time at normal speed
    [InlineData(false, 0f, 0)] // game time while the battle is frozen: nothing is typed
    [InlineData(false, 2f, 10)]
    [InlineData(true, 0f, 5)] // real time runs on while frozen
    [InlineData(true, 2f, 5)]
    public void The_typewriter_runs_on_game_time_or_on_real_time(bool unscaled, float speedFactor, int typed)
    {
        var (scene, conversations) = World(charactersPerSecond: 10f);
        conversations.UseUnscaledTime = unscaled;
        // Set before Start, so the whole line is typed under one scale. At 2, game time gives 31 /
        // 60 * 2 * 10 = 10.33, so ten characters; real time gives five whatever the scale.
        scene.Time.Scale = speedFactor;

        conversations.Start("1 Green");
        StepFrames(scene, 31);

        Assert.Equal(typed, conversations.CurrentText.Length);
    }

    /// <summary>
    /// The expected count is 40 / every, rounded down: for 3, the last sound falls on character 39
    /// and the one left over stays silent.
    /// </summary>
    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 20)]
    [InlineData(3, 13)]
    [InlineData(7, 5)]
    public void The_typing_sound_plays_every_set_number_of_characters(int every, int sounds)
    {
        var (scene, conversations) = World(charactersPerSecond: 20f);
        conversations.TypingSoundEvery = every;
        var played = 0;
        conversations.TypingSound = () => played++;

        conversations.Start("1 Green");
        // At 20 characters a second the line needs 2 seconds, so 3 are ample. A character takes
        // three frames, so the limit of one sound a frame never lowers these counts.
        StepFrames(scene, 60 * 3);

        Assert.True(conversations.IsLineComplete);
        Assert.Equal(sounds, played);
    }

    [Fact]
    public void A_fast_typewriter_plays_the_sound_at_most_once_a_frame()
    {
        // 600 characters a second is 10 in each frame. With a sound asked for at every character,
        // that would be 40 sounds without the limit.
        var (scene, conversations) = World(charactersPerSecond: 600f);
        conversations.TypingSoundEvery = 1;
        var played = 0;
        conversations.TypingSound = () => played++;

        conversations.Start("1 Green");
        StepFrames(scene, 5);

        Assert.Equal(FirstLine, conversations.CurrentText);
        Assert.Equal(4, played); // 10 characters a frame; the fifth frame had nothing left to type
    }

    [Fact]
    public void Advance_finishes_the_line_then_moves_on_and_the_last_line_ends_the_conversation()
    {
        var (scene, conversations) = World();
        var journal = new List<string>();
        conversations.LineStarted += line => journal.Add("start " + line.Actor);
        conversations.LineEnded += line => journal.Add("end " + line.Actor);
        conversations.ConversationEnded += (title, finished) => journal.Add($"ended {title} {finished}");

        conversations.Start("1 Green");
        // Three frames type only half a character, so the first Advance has a whole line left to
        // complete.
        StepFrames(scene, 3);
        conversations.Advance();
        Assert.Equal(FirstLine, conversations.CurrentText);
        Assert.Equal("Narrator", conversations.CurrentSpeaker);

        // The line is already whole, so this call leaves it. Each line thus takes two calls, and
        // the three lines take six before the conversation ends.
        conversations.Advance();
        Assert.Equal("General Vavazez", conversations.CurrentSpeaker);
        Assert.Equal("", conversations.CurrentText);

        conversations.Advance();
        conversations.Advance();
        Assert.Equal("Scout", conversations.CurrentSpeaker);
        conversations.Advance();
        conversations.Advance();

        Assert.False(conversations.IsActive);
        Assert.Equal("", conversations.CurrentSpeaker);
        Assert.Equal("", conversations.CurrentText);
        // A line's end is raised before the next line's start, and the conversation's end comes
        // last, with True because the last line was passed and not stopped.
        Assert.Equal(
            new[]
            {
                "start Narrator", "end Narrator", "start General Vavazez", "end General Vavazez", "start Scout", "end Scout",
                "ended 1 Green True",
            },
            journal);

        conversations.Advance(); // nothing runs: nothing happens
        StepFrames(scene, 10);
        Assert.Equal(7, journal.Count);
    }

    [Fact]
    public void Stop_and_starting_another_conversation_end_the_running_one_unfinished()
    {
        var (scene, conversations) = World();
        var ended = new List<(string, bool)>();
        conversations.ConversationEnded += (title, finished) => ended.Add((title, finished));

        conversations.Start("1 Green");
        StepFrames(scene, 10);
        // Starting while another conversation runs ends that one first, reported with false, and
        // then begins the new one at its own first line.
        conversations.Start("Vidodo Attacks");
        Assert.Equal("Scout", conversations.CurrentSpeaker);
        Assert.Equal("", conversations.CurrentText);

        conversations.Stop();
        // The second call finds nothing running and must not raise another event; a third entry in
        // the list would show it.
        conversations.Stop();

        Assert.False(conversations.IsActive);
        Assert.Equal(new[] { ("1 Green", false), ("Vidodo Attacks", false) }, ended);
    }

    [Fact]
    public void An_unknown_title_starts_nothing_and_leaves_a_log_line()
    {
        var (scene, conversations) = World();
        conversations.Start("1 Green");

        // The title is looked up before the running conversation is touched, so a mistyped title
        // costs the player nothing and is traceable in the log.
        Assert.False(conversations.Start("99 Purple"));

        Assert.True(scene.Log.Contains("99 Purple"));
        Assert.Equal("1 Green", conversations.CurrentTitle); // the running one carries on
    }

    [Theory]
    [InlineData("General Vavazez", "AudioClip", "sounds/typing-deep")]
    [InlineData("General Vavazez", "Title", "General of the North")]
    [InlineData("Narrator", "AudioClip", "sounds/typing-soft")]
    [InlineData("Scout", "AudioClip", "")]
    [InlineData("Nobody", "AudioClip", "")]
    public void An_actors_field_is_read_by_name(string actor, string field, string value)
    {
        var (_, conversations) = World();

        // Scout has no fields and Nobody is not an actor at all, yet both lookups return a value
        // instead of throwing, so callers need no check first.
        Assert.Equal(value, conversations.GetActorField(actor, field));
    }

    [Fact]
    public void Each_line_can_switch_the_typing_sound_to_its_speakers_clip()
    {
        var (scene, conversations) = World(charactersPerSecond: 60f);
        var clip = "";
        var played = new List<string>();
        // LineStarted is raised before the line's first typing sound, so the clip is already the
        // new speaker's when TypingSound reads it. Subscribing after Start would miss the first
        // line.
        conversations.LineStarted += line => clip = conversations.GetActorField(line.Actor, "AudioClip");
        conversations.TypingSound = () => played.Add(clip);

        conversations.Start("1 Green");
        StepFrames(scene, 2);
        conversations.Advance();
        conversations.Advance();
        StepFrames(scene, 2);

        // Two frames type about two characters, which give one sound per line at the default
        // spacing. The characters filled in by Advance make no sound, or there would be more
        // entries.
        Assert.Equal(new[] { "sounds/typing-soft", "sounds/typing-deep" }, played);
    }

    [Fact]
    public void A_speed_of_zero_shows_every_line_whole_at_once()
    {
        var (_, conversations) = World(charactersPerSecond: 0f);

        // No step is taken anywhere in this test: at speed zero the text must be whole as soon as
        // Start or Advance returns.
        conversations.Start("1 Green");
        Assert.Equal(FirstLine, conversations.CurrentText);

        // One call is enough here, because the line counts as complete from the start.
        conversations.Advance();
        Assert.Equal("Take the ford before nightfall.", conversations.CurrentText);
    }

    [Fact]
    public void Leaving_the_scene_drops_its_conversation_and_listeners_but_keeps_the_dialogue()
    {
        var catalog = new SceneCatalog();
        catalog.Add("Campaign Map", () => []);
        catalog.Add("1 Green", () => []);
        var scene = new Scene(seed: 5, catalog) { RethrowBehaviourExceptions = true };
        scene.LoadSceneNow("Campaign Map");
        var conversations = scene.GetSystem<ConversationSystem>();
        conversations.AddDatabase(ConversationDatabaseTests.Sample());
        var heard = 0;
        conversations.LineStarted += _ => heard++;
        conversations.ConversationEnded += (_, _) => heard++;
        conversations.Start("1 Green");
        // Start has raised LineStarted once. The count must stay at 1 from here on, so the scene
        // change may not be heard as an ended conversation either.
        Assert.Equal(1, heard);

        scene.LoadSceneNow("1 Green");
        Assert.False(conversations.IsActive);

        // The same system object is used after the load. That this title is found shows the
        // databases were kept, and neither this start nor the stop reaches the old listeners.
        Assert.True(conversations.Start("Vidodo Attacks"));
        conversations.Stop();
        Assert.Equal(1, heard);
    }

    [Fact]
    public void Shipped_dialogue_reaches_the_world_through_the_local_services()
    {
        using var temp = new Warbanner.Engine.Tests.Services.TempFolder();
        var content = Path.Combine(temp.Path, "content");
        Directory.CreateDirectory(Path.Combine(content, "dialogue"));
        // The sample is copied into an empty content folder, so the test does not depend on the
        // shipped dialogue.
        File.Copy(ConversationDatabaseTests.SamplePath, Path.Combine(content, "dialogue", "sample.yaml"));
        using var services = LocalServices.Open(new DataFolder(Path.Combine(temp.Path, "data")), content, () => DateTimeOffset.UnixEpoch);
        var scene = new Scene();

        services.InstallInto(scene);

        var conversations = scene.GetSystem<ConversationSystem>();
        Assert.True(conversations.Start("1 Green"));
        // Reading the speaker's field checks that the actors arrived along with the lines.
        Assert.Equal("sounds/typing-soft", conversations.GetActorField(conversations.CurrentSpeaker, "AudioClip"));
    }

    [Theory]
    [InlineData("English", "Riders on the hill!")]
    [InlineData("Deutsch", "Reiter auf dem Hügel!")]
    [InlineData("Français", "Talk/Camp/1")] // a table without the key shows the key, not another language's text
    public void A_line_named_by_key_types_its_text_in_the_chosen_language(string language, string expected)
    {
        var scene = new Scene(seed: 5) { RethrowBehaviourExceptions = true };
        var texts = new InMemoryTranslations()
            .Set("English", "Talk/Camp/1", "Riders on the hill!")
            .Set("Deutsch", "Talk/Camp/1", "Reiter auf dem Hügel!")
            .Set("Français", "Talk/Camp/2", "Tenez bon.");
        texts.SetLanguage(language);
        scene.Services.Set<ITranslations>(texts);
        var conversations = scene.GetSystem<ConversationSystem>();
        // The line is built in code with a key in place of its own text, so whatever appears must
        // have come through the translations.
        conversations.AddDatabase(new ConversationDatabase("dialogue/camp", [new ConversationActor("Scout")],
            [new Conversation("Camp", [new ConversationLine("Scout", "", Key: "Talk/Camp/1")])]));
        // Speed zero shows the line whole on Start, so the text can be compared without stepping.
        conversations.CharactersPerSecond = 0f;

        conversations.Start("Camp");

        Assert.Equal(expected, conversations.CurrentText);
        Assert.True(conversations.IsLineComplete);
    }
}
