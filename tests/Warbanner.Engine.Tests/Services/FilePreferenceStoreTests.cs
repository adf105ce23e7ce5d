/*
 * Checks that saved preferences survive crashes, damage and refused writes, using real files in a
 * temporary folder. A flush writes a temporary file, renames it over the main one and shifts the
 * previous file to ".bak" and the one before to ".bak2". Most tests call WriteSaves to leave
 * Latest in the main file and Earlier in the backup, then harm a file, open a new store and
 * compare its values, source and warnings. Files are checked through the format class instead of a
 * store, because opening a store can move files.
 */
using System.Text;
using Warbanner.Engine.Services;

namespace Warbanner.Engine.Tests.Services;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Collects the warnings of the stores a test opens, so Assert.Empty covers the whole run of
    /// openings, not just the last.
    /// </summary>
    private readonly List<string> warnings = [];

    public FilePreferenceStoreTests()
    {
        FilePath = folder.File("preferences.txt");
    }

    private string FilePath { get; }

    private string BackupPath => FilePath + ".bak";

    private string TempPath => FilePath + ".tmp";

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Makes a new store that loads from disk again, which is how the tests stand in for a restart
    /// of the game.
    /// </summary>
    private FilePreferenceStore Open() => new(FilePath, warnings.Add);

    /// <summary>The saves the cut-off tests start from: an earlier one (now the backup) and the latest.</summary>
    private static readonly Dictionary<string, int> Earlier = new() { ["gems"] = 40, ["Victory_1"] = 1 };

    /// <summary>
    /// Has a key with a tab, a key outside ASCII and a negative value, so the cuts at every length
    /// run through awkward entries too.
    /// </summary>
    private static readonly Dictionary<string, int> Latest = new()
    {
        ["gems"] = 95,
        ["Victory_1"] = 1,
        ["Victory_2"] = 1,
        ["unit3_level"] = 2,
        ["tab\there"] = -7,
        ["任务 🏰"] = 3,
    };

    private static byte[] LatestBytes() => PreferenceFileFormat.Write(Sorted(Latest));

    /// <summary>
    /// Runs from 0 to one byte short of the whole file. The full length is left out because it
    /// would be a good save, not a cut one.
    /// </summary>
    public static TheoryData<int> EveryCutOfTheLatestSave()
    {
        var data = new TheoryData<int>();
        for (var length = 0; length < LatestBytes().Length; length++)
            data.Add(length);
        return data;
    }

    /// <summary>
    /// Some keys imitate the file's own syntax: "end 1 0000" looks like a closing line,
    /// "warbanner-preferences 1" like the header and "12\t34" like a value, a tab and a key. They
    /// must still be read as keys.
    /// </summary>
    [Theory]
    [InlineData("gems")]
    [InlineData("")]
    [InlineData(" padded key ")]
    [InlineData("tab\tinside")]
    [InlineData("line\nbreak\r\n")]
    [InlineData(@"back\slash\")]
    [InlineData(@"looks escaped \n \t \u0041")]
    [InlineData("control \u0001\u001f\u007f")]
    [InlineData("lone surrogates \ud800 and \udc00")]
    [InlineData("任务 🏰 Château")]
    [InlineData("end 1 0000")]
    [InlineData("warbanner-preferences 1")]
    [InlineData("12\t34")]
    public void Any_key_comes_back_exactly_after_a_flush(string key)
    {
        using (var store = Open())
        {
            store.SetInt(key, 42);
            // When the key under test is "gems" itself, this write hits the same entry, so it
            // stores 5 + 37 = 42 to keep the expected value. Otherwise it adds a second entry of
            // 5.
            store.SetInt("gems", 5 + (key == "gems" ? 37 : 0));
            store.Flush();
        }

        using var reopened = Open();

        // The source and the empty warnings show that the main file itself was accepted, not a
        // fallback.
        Assert.Equal(SavedFileSource.File, reopened.Source);
        Assert.Equal(42, reopened.GetInt(key, -1));
        Assert.Contains(key, reopened.Keys);
        Assert.Empty(warnings);
    }

    [Fact]
    public void Writes_that_were_never_flushed_reach_the_disk_when_the_store_is_disposed()
    {
        var store = Open();
        store.SetInt("gems", 10);
        store.SetInt("unit1", 1);
        store.DeleteKey("unit1");
        // Setting and deleting change only memory, so there is no file until the store is
        // disposed.
        Assert.False(File.Exists(FilePath));

        store.Dispose();

        using var reopened = Open();
        Assert.Equal(10, reopened.GetInt("gems"));
        Assert.False(reopened.HasKey("unit1"));
    }

    [Fact]
    public void A_flush_keeps_the_previous_file_as_the_backup_and_leaves_no_temporary_file()
    {
        WriteSaves();

        // The full list also rules out ".bak2": the first of the two saves had no earlier file to
        // keep, so only one backup exists.
        Assert.Equal(["preferences.txt", "preferences.txt.bak"], folder.FileNames());
        Assert.Equal(Earlier, Read(BackupPath));
        Assert.Equal(Latest, Read(FilePath));
    }

    [Theory]
    [MemberData(nameof(EveryCutOfTheLatestSave))]
    public void A_save_cut_off_before_its_rename_loses_nothing_that_was_flushed(int length)
    {
        WriteSaves();
        // What a writer killed while writing leaves behind: part of the new temporary file, no rename.
        File.WriteAllBytes(TempPath, LatestBytes()[..length]);
        // The killed writer's store is dropped without the flush that closing it would do.
        var killed = Open();
        killed.SetInt("gems", 1000);

        using var store = Open();

        // The leftover temporary file must be neither used nor warned about, whether it is empty
        // or one byte short of whole.
        Assert.Equal(SavedFileSource.File, store.Source);
        Assert.Equal(Latest, Snapshot(store));
        Assert.Empty(warnings);
    }

    [Theory]
    [MemberData(nameof(EveryCutOfTheLatestSave))]
    public void A_main_file_cut_off_at_any_length_is_set_aside_and_the_backup_is_used(int length)
    {
        WriteSaves();
        // A length of 0 leaves an empty main file, which must count as damaged and not as a player
        // without progress.
        var cut = LatestBytes()[..length];
        File.WriteAllBytes(FilePath, cut);

        using var store = Open();

        Assert.Equal(SavedFileSource.Backup, store.Source);
        Assert.Equal(Earlier, Snapshot(store));
        Assert.Equal(cut, File.ReadAllBytes(FilePath + ".damaged-1"));
        Assert.Contains(warnings, w => w.Contains("damaged", StringComparison.Ordinal) && w.Contains(".damaged-1", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("backup", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each name must have a case in Damage, which throws on a name it does not know.
    /// </summary>
    public static TheoryData<string> Damages() => ["flipped byte", "garbage", "empty", "wrong header", "doubled key", "wrong count"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_never_overwritten_and_the_next_flush_restores_the_main_file(string damage)
    {
        WriteSaves();
        var damaged = Damage(damage, File.ReadAllBytes(FilePath));
        File.WriteAllBytes(FilePath, damaged);

        using (var store = Open())
        {
            Assert.Equal(Earlier, Snapshot(store));
            store.SetInt("gems", 41);
            store.Flush();
        }

        Assert.Equal(damaged, File.ReadAllBytes(FilePath + ".damaged-1"));
        // Opening moved the damaged main file away, so the flush had nothing to shift into the
        // backup: it still has gems = 40 while the new main file has 41.
        Assert.Equal(Earlier, Read(BackupPath));
        Assert.Equal(41, Read(FilePath)["gems"]);

        // A second damage gets a name of its own instead of replacing the first.
        File.WriteAllText(FilePath, "junk");
        // Opening is enough to set the junk aside; no value is changed and no flush is asked for.
        using (Open())
        {
        }
        Assert.Equal(damaged, File.ReadAllBytes(FilePath + ".damaged-1"));
        Assert.Equal("junk", File.ReadAllText(FilePath + ".damaged-2"));
    }

    [Fact]
    public void With_both_files_damaged_the_store_starts_empty_and_says_so()
    {
        // The main file has a header and an entry but no closing "end" line, and the backup is
        // empty, so neither can be read.
        File.WriteAllText(FilePath, "warbanner-preferences 1\n5\tgems\n");
        File.WriteAllText(BackupPath, "");

        using var store = Open();

        Assert.Equal(SavedFileSource.None, store.Source);
        Assert.Empty(store.Keys);
        Assert.Equal(["preferences.txt.bak.damaged-1", "preferences.txt.damaged-1"], folder.FileNames());
        Assert.Contains(warnings, w => w.Contains("starting from defaults", StringComparison.Ordinal));
    }

    [Fact]
    public void A_flush_the_disk_refuses_warns_keeps_the_values_and_succeeds_later()
    {
        // A plain file where the parent folder should be makes the write fail without depending on
        // access rights.
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var path = Path.Combine(blocker, "preferences.txt");
        using var store = new FilePreferenceStore(path, warnings.Add);
        store.SetInt("gems", 9);

        store.Flush();

        // A failed flush does not throw. The change stays marked as unflushed, which is what lets
        // a later flush try again.
        Assert.True(store.HasUnflushedChanges);
        Assert.Equal(9, store.GetInt("gems"));
        Assert.Contains(warnings, w => w.Contains("not saved", StringComparison.Ordinal));

        File.Delete(blocker);
        // No value is set in between, so this flush writes only because the failed one left its
        // change pending.
        store.Flush();
        Assert.False(store.HasUnflushedChanges);
        Assert.Equal(9, Read(path)["gems"]);
    }

    /// <summary>
    /// The last name has no case of its own in the test's switch and is handled by its default
    /// branch.
    /// </summary>
    public static TheoryData<string> UnreadableMainFiles() => ["held by another program", "larger than any save", "every damaged name taken"];

    /// <summary>
    /// A main file the store cannot read goes aside at once, so two saves later both readable
    /// generations are still there: it never becomes a backup that pushes a good one out.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableMainFiles))]
    public void An_unreadable_main_file_is_set_aside_and_two_saves_later_both_backups_are_whole(string trouble)
    {
        WriteSaves();
        FileStream? holder = null;
        switch (trouble)
        {
            case "held by another program":
                // An exclusive lock refuses every reader, as a file of mode 000 does for a player's account.
                holder = new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
                break;
            case "larger than any save":
                // A gigabyte and a half, as a runaway tool might leave it: refused before a byte is read.
                using (var big = new FileStream(FilePath, FileMode.Append))
                    big.SetLength(3L << 29);
                break;
            default:
                File.WriteAllText(FilePath, "junk");
                for (var n = 1; n < 1000; n++)
                    File.WriteAllText($"{FilePath}.damaged-{n}", "earlier junk");
                break;
        }

        try
        {
            using (var store = Open())
            {
                Assert.Equal(Earlier, Snapshot(store));
                store.SetInt("gems", 96);
                store.Flush();
                store.SetInt("gems", 97);
                store.Flush();
            }
        }
        finally
        {
            // The lock is held through both saves and released even when an assertion fails, so
            // the temporary folder can be deleted.
            holder?.Dispose();
        }

        // The first flush finds no main file to shift, giving main 96 and backup Earlier. The
        // second shifts both, giving main 97, backup 96 and Earlier in ".bak2". Had the unreadable
        // file been rotated as a backup, Earlier would have been pushed out.
        Assert.Equal(97, Read(FilePath)["gems"]);
        Assert.Equal(96, Read(BackupPath)["gems"]);
        Assert.Equal(Earlier, Read(FilePath + ".bak2"));
        Assert.Contains(warnings, w => w.Contains("moved aside as", StringComparison.Ordinal));
        var aside = Directory.GetFiles(folder.Path, "preferences.txt.damaged-*");
        // With names 1 to 999 taken beforehand, a count of 1000 shows that the file got a new name
        // instead of replacing an earlier one.
        Assert.Equal(trouble == "every damaged name taken" ? 1000 : 1, aside.Length);
    }

    /// <summary>
    /// An unreadable file that cannot even be renamed (here: locked and made immutable) is left as it
    /// is, and the store saves nothing rather than rotate it over the readable backups.
    /// </summary>
    [Fact]
    public void An_unreadable_file_that_cannot_be_moved_is_left_alone_and_the_backups_are_untouched()
    {
        WriteSaves();
        var backupBefore = File.ReadAllBytes(BackupPath);
        var mainBefore = File.ReadAllBytes(FilePath);
        // The lock only stops the reading, as a locked file can still be renamed in the test
        // above. The immutable flag below is what stops the move.
        using var holder = new FileStream(FilePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        if (!SetImmutable(FilePath, true))
            return; // No way to pin a file on this file system; the other cases still run.
        try
        {
            using (var store = Open())
            {
                Assert.Equal(Earlier, Snapshot(store));
                store.SetInt("gems", 1);
                store.Flush();
                Assert.True(store.HasUnflushedChanges);
            }
        }
        finally
        {
            // The flag has to come off even after a failed assertion, or the temporary folder
            // could not be deleted.
            SetImmutable(FilePath, false);
        }

        // The lock must go before the file can be read back. The store is already disposed here,
        // so the checks also cover its closing flush.
        holder.Dispose();
        Assert.Equal(mainBefore, File.ReadAllBytes(FilePath));
        Assert.Equal(backupBefore, File.ReadAllBytes(BackupPath));
        Assert.False(File.Exists(FilePath + ".bak2"));
        Assert.Contains(warnings, w => w.Contains("progress not saved", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_file_falls_back_to_the_newest_readable_of_two_backup_generations()
    {
        WriteSaves();
        using (var store = Open())
        {
            store.SetInt("gems", 300);
            store.Flush();
        }
        // Now: main = 300, backup = Latest, older backup = Earlier.
        File.WriteAllText(FilePath, "junk");
        File.WriteAllText(BackupPath, "more junk");

        using var reopened = Open();

        // Backup is the source for either generation; only the warning text tells that the older
        // one was used. The values are Earlier because both 300 and Latest were overwritten with
        // junk.
        Assert.Equal(SavedFileSource.Backup, reopened.Source);
        Assert.Equal(Earlier, Snapshot(reopened));
        Assert.Contains(warnings, w => w.Contains("older backup", StringComparison.Ordinal));
    }

    [Fact]
    public void A_read_only_store_reads_the_progress_and_never_writes_it()
    {
        WriteSaves();
        var before = File.ReadAllBytes(FilePath);
        using (var store = new FilePreferenceStore(FilePath, warnings.Add, readOnly: true))
        {
            Assert.Equal(Latest, Snapshot(store));
            store.SetInt("gems", 1);
            store.Flush();
        }

        Assert.Equal(before, File.ReadAllBytes(FilePath));
        // Both the flush and the closing of the store meet a change that may not be written, yet
        // the player is told once.
        Assert.Single(warnings, w => w.Contains("another copy", StringComparison.Ordinal));
    }

    /// <summary>
    /// Sets or clears the immutable flag with the chattr tool. Returns false when the tool is
    /// missing, does not start or exits with an error, so the caller can skip a case the system
    /// does not support. The error stream is redirected to keep the tool's message out of the test
    /// output.
    /// </summary>
    private static bool SetImmutable(string path, bool on)
    {
        try
        {
            using var chattr = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [on ? "+i" : "-i", path])
            {
                RedirectStandardError = true,
            });
            if (chattr is null)
                return false;
            chattr.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// A long run of saves where the writer dies at random points: while writing the temporary
    /// file, after writing it but before the rename, or after a save whose file is then cut off.
    /// After each death the store opens without throwing and holds the last save that finished,
    /// or the one before it when the last one was cut off afterwards.
    /// </summary>
    [Fact]
    public void Saves_killed_at_random_points_always_reopen_to_the_last_whole_save()
    {
        // The fixed seed repeats the same changes and deaths on each run, so a failing round can
        // be reproduced.
        var random = new GameRandom(20251222);
        // These two model what the disk should hold: main is null while the main file is absent or
        // cut off, and backup is the newest whole save behind it. Both null means an empty store.
        Dictionary<string, int>? main = null;
        Dictionary<string, int>? backup = null;
        var damagedFiles = 0;

        for (var round = 1; round <= 300; round++)
        {
            // Never disposed: the writer dies at the end of each round, before its closing flush.
            var store = Open();
            Assert.Equal(main ?? backup ?? [], Snapshot(store));
            Assert.Equal(damagedFiles, CountDamagedFiles());

            // Values carry their round, so a stale save cannot pass for a new one: round 12 with
            // change 2 stores 122.
            for (var change = random.Range(1, 4); change > 0; change--)
                store.SetInt("key" + random.Range(0, 12), round * 10 + change);
            if (random.Chance(0.1f))
                store.DeleteKey("key" + random.Range(0, 12));
            // Taken before the death is chosen, these are the bytes a finished save of this round
            // would have.
            var bytes = PreferenceFileFormat.Write(Sorted(Snapshot(store)));

            // The first two cases die before the rename, so the model stays as it was and the next
            // round must not see this round's changes.
            switch (random.Range(0, 4))
            {
                case 0:
                    File.WriteAllBytes(TempPath, bytes[..random.Range(0, bytes.Length)]);
                    break;
                case 1:
                    File.WriteAllBytes(TempPath, bytes);
                    break;
                case 2:
                    // The right side is evaluated first, so the old main becomes the backup before
                    // main is replaced. If the old main was cut off, the older backup stays in
                    // place.
                    store.Flush();
                    (main, backup) = (Snapshot(store), main ?? backup);
                    break;
                default:
                    // The save finishes and shifts the old main to the backup, then the new file
                    // is cut. The next opening must fall back to that backup and set one more
                    // damaged file aside.
                    store.Flush();
                    backup = main ?? backup;
                    main = null;
                    File.WriteAllBytes(FilePath, bytes[..random.Range(0, bytes.Length)]);
                    damagedFiles++;
                    break;
            }
        }
    }

    private static byte[] Damage(string damage, byte[] bytes)
    {
        switch (damage)
        {
            case "flipped byte":
                var copy = (byte[])bytes.Clone();
                // Flips one bit a third of the way in and keeps the length, as when a letter g
                // turns into G.
                copy[copy.Length / 3] ^= 0x20;
                return copy;
            case "garbage":
                return [0xff, 0xfe, 0x00, 0x41, 0x0a];
            case "empty":
                return [];
            case "wrong header":
                // The closing line is rebuilt to match the changed body, so only the wrong header
                // is left as a reason to refuse the file.
                return Resigned(Encoding.UTF8.GetString(bytes).Replace(PreferenceFileFormat.Header, "another-game 3", StringComparison.Ordinal));
            case "doubled key":
                return Resigned("warbanner-preferences 1\n5\tgems\n6\tgems\n");
            case "wrong count":
                // The body has one entry while the closing line claims 2, with a correct hash.
                return Resigned("warbanner-preferences 1\n5\tgems\n", count: 2);
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
    }

    /// <summary>A file with a correct closing line for its body, to show the body itself is checked.</summary>
    private static byte[] Resigned(string text, int? count = null)
    {
        // Drops the old closing line by cutting at the last "end "; text without one is used
        // whole.
        var body = text[..(text.LastIndexOf("end ", StringComparison.Ordinal) is var end and >= 0 ? end : text.Length)];
        var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(body)));
        // The header and the empty piece after the final newline are not entries: a header and one
        // entry split into 3 pieces, and 3 - 2 = 1.
        var lines = count ?? body.Split('\n').Length - 2;
        return Encoding.UTF8.GetBytes($"{body}end {lines} {hash}\n");
    }

    /// <summary>
    /// Uses two stores with one flush each, so exactly one shift takes place: Earlier is written
    /// first and becomes the backup when Latest is saved. The second store is emptied first so that
    /// its file holds Latest and nothing else.
    /// </summary>
    private void WriteSaves()
    {
        using (var store = Open())
        {
            foreach (var (key, value) in Earlier)
                store.SetInt(key, value);
            store.Flush();
        }
        using (var store = Open())
        {
            store.DeleteAll();
            foreach (var (key, value) in Latest)
                store.SetInt(key, value);
            store.Flush();
        }
        Assert.Empty(warnings);
    }

    /// <summary>
    /// Counts set-aside files of the main file and of the backups alike, since both carry
    /// ".damaged-" in their names.
    /// </summary>
    private int CountDamagedFiles()
    {
        var count = 0;
        foreach (var name in folder.FileNames())
        {
            if (name.Contains(".damaged-", StringComparison.Ordinal))
                count++;
        }
        return count;
    }

    /// <summary>
    /// Parses the file without opening a store, so looking at it moves nothing. The reader's reason
    /// becomes the failure message.
    /// </summary>
    private static Dictionary<string, int> Read(string path)
    {
        Assert.True(PreferenceFileFormat.TryRead(File.ReadAllBytes(path), out var values, out var reason), reason);
        return values;
    }

    private static Dictionary<string, int> Snapshot(IPreferenceStore store)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var key in store.Keys)
            values[key] = store.GetInt(key);
        return values;
    }

    /// <summary>
    /// Ordinal order makes the bytes depend only on the values, not on the dictionary's order or
    /// the culture.
    /// </summary>
    private static List<KeyValuePair<string, int>> Sorted(Dictionary<string, int> values)
    {
        var list = new List<KeyValuePair<string, int>>(values);
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }
}
