/*
 * Records battles, plays them back and checks that the fingerprints taken along the way agree,
 * then checks that damaged replay files are refused. Record runs a mission with an autoplayer
 * while a recorder fills a Replay; Play loads the same scene without the autoplayer and lets a
 * ReplayPlayer give the commands and compare. Both go through Load and Step, so seed, starting
 * progress and step length match, which the comparison depends on. The file tests damage the text
 * of the hand-made SmallReplay, and RunGame takes replays through the game's command line.
 */
using System.Text.Json;
using Warbanner.Desktop;
using Warbanner.Engine;
using Warbanner.Engine.Content;
using Warbanner.Engine.Services;
using Warbanner.Game.Battle;
using Warbanner.Game.Replays;

namespace Warbanner.Game.Tests.Replays;

public sealed class ReplayTests
{
    private const string Mission = "1 Green";
    private const int Seed = 11;
    /// <summary>
    /// At the fixed step of 1/60 second this is 3600 frames, one minute of battle.
    /// </summary>
    private const int Frames = 60 * 60;
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void A_recorded_battle_replayed_from_its_file_gives_the_same_fingerprints_at_every_hundredth_frame()
    {
        var recorded = Record();
        // Without any commands in it, a matching replay would prove little.
        Assert.NotEmpty(recorded.Inputs);
        Assert.Equal(Frames / Replay.HashEveryFrames, recorded.Hashes.Count);

        // The replay goes through its text form and back, so whatever writing or parsing loses
        // shows up as a different battle.
        var replay = Replay.Parse(recorded.Write());
        var (scene, player) = Play(replay, Frames);

        Assert.True(player.Finished);
        // Checked beside the missing difference, since a player that compared nothing would not
        // report one either.
        Assert.Equal(recorded.Hashes.Count, player.Compared);
        Assert.Null(player.FirstDifferentFrame);
        Assert.Equal(0, scene.Log.ErrorCount);
    }

    [Fact]
    public void A_replay_that_goes_its_own_way_names_the_first_fingerprint_frame_after_the_change()
    {
        var recorded = Replay.Parse(Record().Write());
        // Looks for a deployment well into the battle, so that matching fingerprints come before
        // the change.
        var changed = recorded.Inputs.FindIndex(i => i.Command == ReplayCommand.Deploy && i.Frame > 500);
        Assert.True(changed >= 0, "the autoplayer deploys after frame 500");
        // The expected frame is the next multiple of the fingerprint interval strictly after the
        // removed command. With an interval of 100, a command at frame 640 shows at 700, and one
        // at 700 itself shows at 800.
        var at = recorded.Inputs[changed].Frame;
        recorded.Inputs.RemoveAt(changed);

        var (_, player) = Play(recorded, Frames);

        // The purse differs from the very next fingerprint on.
        Assert.Equal((at / Replay.HashEveryFrames + 1) * Replay.HashEveryFrames, player.FirstDifferentFrame);
    }

    /// <summary>
    /// Each row names the damage, applies it to the text of SmallReplay and gives a part of the
    /// expected message. Rows without Resealed leave the check line out of step with the text;
    /// resealed rows carry a fitting check, so the refusal must come from reading the lines
    /// themselves. A replacement that finds nothing leaves the file whole, and the test then fails
    /// because nothing is thrown. The searched texts must therefore follow SmallReplay and the
    /// written format.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> DamagedFiles => new()
    {
        { "empty", _ => "", "empty" },
        { "cut short", text => text[..(text.Length / 2)], "cut short" },
        { "one bit flipped", text => FlipBit(text, text.Length / 3), "damaged" },
        { "a digit of a frame changed", text => text.Replace("hash 100 ", "hash 101 ", StringComparison.Ordinal), "damaged" },
        { "from another version", text => Resealed(text.Replace("game " + Replay.CurrentGameVersion, "game 0.0.1", StringComparison.Ordinal)), "line 2: recorded by version 0.0.1" },
        { "not a replay", _ => Resealed("warbanner save 1\n"), "line 1: not a replay" },
        { "a line of nonsense", text => Resealed(text.Replace("hash 100 ", "hush 100 ", StringComparison.Ordinal)), "is neither progress, an input nor a hash line" },
        { "a difficulty this game lacks", text => Resealed(text.Replace("difficulty Normal", "difficulty 7", StringComparison.Ordinal)), "line 5: '7' is not a difficulty" },
        { "of the older kind", text => Resealed(text.Replace("warbanner replay 2", "warbanner replay 1", StringComparison.Ordinal)), "line 1: a replay of an older kind" },
        { "progress given twice", text => Resealed(text.Replace("progress unit1 1\n", "progress unit1 1\nprogress unit1 5\n", StringComparison.Ordinal)), "'progress unit1 5' is neither" },
        { "progress that is no number", text => Resealed(text.Replace("progress unit1 1\n", "progress unit1 one\n", StringComparison.Ordinal)), "line 7: 'one' is not a frame or a number" },
        { "a command this game lacks", text => Resealed(text.Replace(" Deploy ", " Teleport ", StringComparison.Ordinal)), "is neither progress, an input nor a hash line" },
        { "a command at no point of a frame", text => Resealed(text.Replace("input 40 Deploy 0\n", "input 40 Deploy 0 sideways\n", StringComparison.Ordinal)), "'input 40 Deploy 0 sideways' is neither" },
        { "a command with words after its point", text => Resealed(text.Replace("input 90 AttackMode 0 interface\n", "input 90 AttackMode 0 interface now\n", StringComparison.Ordinal)), "'input 90 AttackMode 0 interface now' is neither" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_replay_file_is_refused_with_a_clear_reason(string why, Func<string, string> damage, string reason)
    {
        var text = SmallReplay().Write();

        var error = Assert.Throws<ReplayFormatException>(() => Replay.Parse(damage(text)));
        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), $"{why}: {error.Message}");
    }

    /// <summary>Through the command line: one error line naming the file and why, exit code 2, and nothing played or reported.</summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_replay_file_given_to_the_game_is_one_error_line_and_never_a_replay(string why, Func<string, string> damage, string reason)
    {
        var file = Path.Combine(Path.GetTempPath(), $"warbanner-replay-{Guid.NewGuid():N}.replay");
        try
        {
            File.WriteAllText(file, damage(SmallReplay().Write()));

            var (code, output, errors) = RunGame("--replay", file);

            Assert.Equal(Launcher.ExitBadArguments, code);
            Assert.Equal("", output);
            // The trailing line break is trimmed first, so any second line of errors makes this
            // fail.
            var line = Assert.Single(errors.TrimEnd().Split('\n'));
            Assert.StartsWith($"error: {file}: ", line, StringComparison.Ordinal);
            Assert.True(line.Contains(reason, StringComparison.Ordinal), $"{why}: {line}");
        }
        finally
        {
            // Runs even when an assertion above fails, so no file is left in the temporary folder.
            File.Delete(file);
        }
    }

    /// <summary>
    /// The file keeps the progress the battle was played with: played back in another data folder, one whose
    /// progress differs, it plays the same battle, and it writes nothing into that folder's progress.
    /// </summary>
    [Fact]
    public void A_replay_plays_with_its_own_progress_and_leaves_the_players_alone()
    {
        InTwoDataFolders((recordedIn, playedIn) =>
        {
            // Unit progress and gems are given as preferences here, so the recording holds values
            // that the playing folder will not have.
            var (code, output, errors) = RunGame("--headless", "--scene", Mission, "--seconds", "40", "--seed", "4", "--autoplay", "--record-replay",
                "--pref", "unit1=1", "--pref", "unit1_level=2", "--pref", "gems=7", "--data-dir", recordedIn);
            Assert.True(code == 0, errors);
            // The game chooses the file's place and name and gives them in its JSON report.
            var file = JsonDocument.Parse(output).RootElement.GetProperty("replayFile").GetString()!;
            var recorded = Replay.Load(file);
            Assert.Equal(1, recorded.Progress["unit1"]);
            Assert.Equal(2, recorded.Progress["unit1_level"]);

            // The player's own progress: no swordsman, and gems of their own.
            Directory.CreateDirectory(playedIn);
            // The store is flushed and closed before the file is read, so the bytes compared later
            // are the finished ones.
            using (var store = FilePreferenceStore.Open(DataFolder.Resolve(playedIn)))
            {
                store.SetInt("gems", 500);
                store.Flush();
            }

            // Raw bytes are kept instead of parsed values, so even rewriting the same preferences
            // in another form would be noticed.
            var before = File.ReadAllBytes(Path.Combine(playedIn, "preferences.txt"));
            (code, output, errors) = RunGame("--replay", file, "--data-dir", playedIn);

            Assert.True(code == 0, errors);
            Assert.Equal(recorded.Hashes.Count, JsonDocument.Parse(output).RootElement.GetProperty("replayCompared").GetInt32());
            Assert.Equal(before, File.ReadAllBytes(Path.Combine(playedIn, "preferences.txt")));
        });
    }

    /// <summary>
    /// The specials field presses its hero buttons and orders the attack by itself. Those presses reach the
    /// controller as commands and are recorded, so the replay gives them back and the field must not press again.
    /// </summary>
    [Fact]
    public void A_field_that_gives_its_own_commands_replays_as_it_was_recorded()
    {
        InTwoDataFolders((recordedIn, playedIn) =>
        {
            // No autoplay is asked for, so the commands in the recording come from the field
            // itself.
            var (code, output, errors) = RunGame("--headless", "--scene", "Specials Sandbox", "--seconds", "20", "--seed", "1", "--record-replay", "--data-dir", recordedIn);
            Assert.True(code == 0, errors);
            var file = JsonDocument.Parse(output).RootElement.GetProperty("replayFile").GetString()!;
            var recorded = Replay.Load(file);
            // Both kinds must be in the recording, or the playback would not test commands pressed
            // by the field.
            Assert.Contains(recorded.Inputs, i => i.Command == ReplayCommand.Hero);
            Assert.Contains(recorded.Inputs, i => i.Command == ReplayCommand.AttackMode);

            (code, output, errors) = RunGame("--replay", file, "--data-dir", playedIn);

            Assert.True(code == 0, errors);
            var played = JsonDocument.Parse(output).RootElement;
            // The report leaves this property out when no fingerprint differed; the count below
            // then shows that all of them were compared.
            Assert.False(played.TryGetProperty("replayFirstDifferentFrame", out _), output);
            Assert.Equal(recorded.Hashes.Count, played.GetProperty("replayCompared").GetInt32());
        });
    }

    [Fact]
    public void A_file_far_larger_than_any_replay_is_refused_unread()
    {
        var file = Path.Combine(Path.GetTempPath(), $"warbanner-replay-{Guid.NewGuid():N}.replay");
        try
        {
            // A sparse file: as long as asked, without the disk space.
            using (var stream = File.Create(file))
            {
                // One byte over the limit, the smallest size that must be refused.
                stream.SetLength(Replay.MaxFileBytes + 1);
            }

            var (code, _, errors) = RunGame("--replay", file);

            Assert.Equal(Launcher.ExitBadArguments, code);
            Assert.Contains("far larger than any replay", errors, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// A file cut off at every length, and one bit flipped at every bit of every byte: each is refused, or (where the
    /// flip changes nothing a replay holds, such as the case of a letter of the check) reads as the recording itself.
    /// Never another battle, never a crash.
    /// </summary>
    [Fact]
    public void Every_cut_and_every_flipped_bit_of_a_replay_file_is_refused_or_reads_as_the_recording()
    {
        var written = SmallReplay().Write();
        var bytes = System.Text.Encoding.UTF8.GetBytes(written);
        // The undamaged bytes must write back to the same text first, because that text is the
        // yardstick for every damaged copy.
        Assert.Equal(written, Replay.FromBytes(bytes).Write());
        var accepted = new List<string>();
        // Three outcomes: a format error is a refusal and passes, a copy that writes back to the
        // same text passes, and a copy that reads as anything else is noted. Another type of
        // exception is not caught and fails the test, which is how a crash would show.
        void Try(byte[] damaged, string what)
        {
            try
            {
                if (Replay.FromBytes(damaged).Write() != written)
                {
                    accepted.Add(what);
                }
            }
            catch (ReplayFormatException)
            {
            }
        }

        // Runs from the empty file to one byte short of the whole; the whole file was checked
        // above.
        for (var length = 0; length < bytes.Length; length++)
        {
            Try(bytes[..length], $"cut at {length}");
        }

        for (var at = 0; at < bytes.Length; at++)
        {
            for (var bit = 0; bit < 8; bit++)
            {
                // A fresh copy for each case, so that one bit is wrong at a time and flips do not
                // add up.
                var damaged = (byte[])bytes.Clone();
                damaged[at] ^= (byte)(1 << bit);
                // The character shown is looked up by byte position, which matches as long as the
                // written file is plain ASCII.
                Try(damaged, $"bit {bit} of byte {at} ('{written[at]}')");
            }
        }

        // Compared at the end and not inside the loops, so a failure lists the damaged copies that
        // got through.
        Assert.Empty(accepted);
    }

    /// <summary>Runs <paramref name="test"/> with a recording's data folder and a player's, both removed after.</summary>
    private static void InTwoDataFolders(Action<string, string> test)
    {
        // The folders are named here but not created; the game or the test does that, so the
        // removal below first asks whether each exists.
        var recordedIn = Path.Combine(Path.GetTempPath(), $"warbanner-replay-{Guid.NewGuid():N}");
        var playedIn = recordedIn + "-player";
        try
        {
            test(recordedIn, playedIn);
        }
        finally
        {
            foreach (var folder in new[] { recordedIn, playedIn })
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
        }
    }

    /// <summary>
    /// Calls the launcher inside the test process with its own writers, so exit code, output and
    /// errors can be checked without starting a program.
    /// </summary>
    private static (int Code, string Output, string Errors) RunGame(params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = Launcher.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Small enough to try every cut and flipped bit, yet with commands at three points of a frame.
    /// The damaged rows search for its lines by their text, such as the inputs at frames 40 and 90
    /// and the hash at 100, so a change here needs the same change there.
    /// </summary>
    private static Replay SmallReplay()
    {
        var replay = new Replay(Mission, Seed, Replay.CurrentGameVersion);
        replay.Progress["unit1"] = 1;
        // A key with spaces, a line break and a space at its end, which must survive a format made
        // of lines and words.
        replay.Progress["army slot\n0 "] = 3;
        replay.Inputs.Add(new ReplayInput(40, ReplayCommand.Deploy, 0));
        replay.Inputs.Add(new ReplayInput(60, ReplayCommand.Deploy, 1, ReplayPhase.BeforeFrame));
        replay.Inputs.Add(new ReplayInput(90, ReplayCommand.AttackMode, 0, ReplayPhase.Interface));
        // The leading zero digit must survive being written and read back.
        replay.Hashes.Add((0, 0x0123456789abcdefUL));
        replay.Hashes.Add((100, 0xfedcba9876543210UL));
        return replay;
    }

    /// <summary>
    /// Swaps one character and keeps the length: an 'a' (0x61) becomes an 'e' (0x65), a '0' becomes
    /// a '4'.
    /// </summary>
    private static string FlipBit(string text, int at) =>
        text[..at] + (char)(text[at] ^ 0x04) + text[(at + 1)..];

    /// <summary>A changed file with a check line that fits it again, as a careful forger would write it.</summary>
    private static string Resealed(string text)
    {
        var end = text.LastIndexOf("check ", StringComparison.Ordinal);
        // The check covers everything before its own line. A text without one, such as the save
        // file row, is kept whole and gets a check line added.
        var body = end > 0 ? text[..end] : text;
        return body + "check " + Replay.Checksum(body).ToString("x16", System.Globalization.CultureInfo.InvariantCulture) + "\n";
    }

    private static Replay Record()
    {
        var scene = Load();
        var replay = new Replay(Mission, Seed, Replay.CurrentGameVersion);
        // Recorder and autoplayer are both in the scene before the first step, so no command is
        // given unrecorded. The recorder fills this same replay object while the scene runs.
        scene.Create("Replay recorder").AddComponent(new ReplayRecorder(replay));
        scene.Create("Autoplayer").AddComponent(new Autoplayer());
        Step(scene, Frames);
        Assert.Equal(0, scene.Log.ErrorCount);
        return replay;
    }

    /// <summary>
    /// Adds no autoplayer, since a second source of commands would change the battle. The player is
    /// returned with the scene so that the caller can read its comparison.
    /// </summary>
    private static (Scene Scene, ReplayPlayer Player) Play(Replay replay, int frames)
    {
        var scene = Load();
        var player = new ReplayPlayer(replay);
        scene.Create("Replay player").AddComponent(player);
        Step(scene, frames);
        return (scene, player);
    }

    private static Scene Load()
    {
        var loader = GameContent.CreateLoader(Content);
        // Exceptions thrown by behaviours are passed on, so a broken script fails the test at
        // once.
        var scene = new Scene(Seed, new ContentCatalog(loader)) { RethrowBehaviourExceptions = true };
        // Services kept in memory leave saved progress on the machine out of the battle.
        LocalServices.InstallInMemory(scene.Services);
        // Set before the scene loads, so the battle starts with this progress in recording and
        // playback alike.
        scene.Services.Get<IPreferenceStore>().SetInt(ProgressKeys.Unit(1), 1);
        scene.LoadSceneNow(Mission);
        return scene;
    }

    private static void Step(Scene scene, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // A fixed step instead of measured time; recording and playback must use the same one
            // to reach the same fingerprints.
            scene.Step(1f / 60f);
        }
    }
}
