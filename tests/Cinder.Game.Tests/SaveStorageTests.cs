/*
 * Exercises the path of a save from game state to record, cipher, Base64 text and preference file,
 * and back through ReadDataFile. The tests share the static Prefs store, which the SaveGame
 * fixture sets up, and plant good or damaged text there before loading. A load must come before
 * the first save is accepted. A record that cannot be accepted is copied to a key of its own, and
 * while it is held, new saves go to HeldSavePreference instead of over it. The second class shows
 * how such a record is brought back once its password is set.
 */
using Cinder.Engine;
using Cinder.Engine.Storage;

namespace Cinder.Game.Tests;

public class SaveStorageTests
{
    [Fact]
    public void No_save_is_written_before_the_first_load_or_while_saving_is_off()
    {
        // Without the load the state refuses to save, which the missing key below proves.
        using var g = new SaveGame(load: false);
        g.D.m_nGold = 10;
        g.D.SaveDataFile();
        Assert.False(Prefs.HasKey(DataManager.SaveDataPreference));

        g.D.ReadDataFile(false, null);
        g.D.SaveDataFile();
        var first = g.StoredText;
        Assert.NotEqual("", first);

        g.D.NotSaveFlag = true;
        g.D.m_nGold = 20;
        g.D.SaveDataFile();
        Assert.Equal(first, g.StoredText);

        g.D.NotSaveFlag = false;
        g.D.SaveDataFile();
        // The gold of 20 was set while saving was off; it reaches the store only now, with the
        // first save after the flag is lowered.
        Assert.NotEqual(first, g.StoredText);
        Assert.False(Prefs.IsDirty); // flushed at once
        Assert.True(File.Exists(Prefs.FilePath));
    }

    [Fact]
    public void Saving_the_same_state_twice_stores_the_same_text()
    {
        using var g = new SaveGame();
        SaveTables.Scramble(g.D);
        g.D.SaveDataFile();
        var first = g.StoredText;
        g.D.SaveDataFile();
        // Equal text needs a record and a cipher without anything random or time-based in them.
        // Skipping the write for an unchanged game rests on this.
        Assert.Equal(first, g.StoredText);
        Assert.Equal(2, g.D.SavesWritten);
    }

    [Fact]
    public void An_autosave_of_an_unchanged_game_writes_nothing_and_a_change_is_written_at_once()
    {
        using var g = new SaveGame();
        g.D.m_nGold = 1;
        g.D.SaveDataFile();
        Prefs.WaitForWrites(); // each save its own generation on the disk, as saves seconds apart are
        g.D.m_nGold = 2;
        g.D.SaveDataFile();
        Prefs.WaitForWrites();
        // At this point the backup holds the save with 1 gold and the main file the one with 2. An
        // extra write would push the 2 into the backup and lose the older generation.
        var backup = File.ReadAllBytes(Prefs.FilePath + Prefs.BackupSuffix);
        var main = File.ReadAllBytes(Prefs.FilePath);
        for (int i = 0; i < 3; i++) g.D.SaveDataFile();
        Prefs.WaitForWrites();
        Assert.Equal(backup, File.ReadAllBytes(Prefs.FilePath + Prefs.BackupSuffix)); // the file was not written again
        Assert.Equal(main, File.ReadAllBytes(Prefs.FilePath));
        // Two saves with changes and three without: the counter goes up even when the file is left
        // alone.
        Assert.Equal(5, g.D.SavesWritten);

        g.D.m_nGold = 3;
        g.D.SaveDataFile();
        Prefs.WaitForWrites();
        // One real write moves the files on by one generation: what was the main file, with 2
        // gold, is now the backup.
        Assert.Equal(main, File.ReadAllBytes(Prefs.FilePath + Prefs.BackupSuffix));
        var other = g.NewState();
        SaveDataRecord.Apply(other, SaveGame.Decrypt(g.StoredText));
        Assert.Equal(3, other.m_nGold);
        // The text stored through the kept buffers is the plain encoding of the plain cipher.
        Assert.Equal(Convert.ToBase64String(SaveGame.Encrypt(SaveDataRecord.Build(g.D))), g.StoredText);
        // The check value must belong to the text stored beside it, so the two have to be written
        // together.
        Assert.Equal(DataManager.CheckOf(g.StoredText), Prefs.GetString(DataManager.SaveCheckPreference));
    }

    [Fact]
    public void With_no_stored_record_a_new_game_starts_and_the_first_save_stores_one()
    {
        using var g = new SaveGame(load: false);
        g.D.ReadDataFile(false, null);
        Assert.True(g.D.LoadDataFileCompleteFlag);
        Assert.Contains(g.LogLines, l => l.StartsWith("tarquellGames ") && l.EndsWith(" : Create file was fail"));
        // Having no record is not the same as having an unreadable one: nothing is set aside.
        Assert.Empty(DataManager.UnreadableRecordKeys());
        Assert.Equal(1, g.D.m_nNowWave);
        g.D.SaveDataFile();
        var other = g.NewState();
        SaveDataRecord.Apply(other, SaveGame.Decrypt(g.StoredText));
        Assert.Equal(1, other.m_nHeroAttLevel);
    }

    [Fact]
    public void A_stored_record_loads_back_whole()
    {
        using var g = new SaveGame();
        SaveTables.Scramble(g.D);
        // Taken before the save, so that the comparison also notices a save that alters the state
        // it writes.
        var expected = SaveTables.Snapshot(g.D);
        g.D.SaveDataFile();
        var text = g.StoredText;

        using var h = new SaveGame(load: false);
        Prefs.SetString(DataManager.SaveDataPreference, text);
        // The text goes in with its matching check value, the pair that a save leaves behind.
        Prefs.SetString(DataManager.SaveCheckPreference, DataManager.CheckOf(text));
        h.D.ReadDataFile(false, null);
        SaveTables.AssertSameSaved(expected, SaveTables.Snapshot(h.D));
        Assert.Empty(DataManager.UnreadableRecordKeys());
    }

    /// <summary>
    /// The names double as the switch labels in the test below. A new kind of damage needs its own
    /// arm there, since an unlisted name falls to the default and stores the text unchanged.
    /// </summary>
    public static IEnumerable<object[]> Damage()
    {
        yield return new object[] { "last character lost" };
        yield return new object[] { "not whole blocks" };
        yield return new object[] { "random bytes" };
        yield return new object[] { "not Base64" };
        yield return new object[] { "wrong password" };
        yield return new object[] { "names a missing stage" };
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_record_is_kept_aside_and_the_next_save_does_not_write_over_it(string damage)
    {
        using var g = new SaveGame(load: false);
        var source = g.NewState();
        SaveTables.Scramble(source);
        source.m_nLastPlayWave = 30;
        var record = SaveDataRecord.Build(source);
        var cipher = SaveGame.Encrypt(record);
        var text = Convert.ToBase64String(cipher);
        // The cases fail at different depths. Base64 text has a length divisible by four, so
        // losing one character breaks the decoding; five bytes less leaves valid Base64 but an
        // incomplete cipher block; the wrong password gives whole blocks that do not decrypt to
        // the record.
        string stored = damage switch
        {
            "last character lost" => text[..^1],
            "not whole blocks" => Convert.ToBase64String(cipher[..^5]),
            "random bytes" => Convert.ToBase64String(RandomBytes(7, 333)),
            "not Base64" => "this is * not base64",
            "wrong password" => Convert.ToBase64String(SaveCrypto.Encrypt(record, "other pw")),
            _ => text,
        };
        // The stage is taken from the loading state, not from the source, so the record itself is
        // sound and fails only when it is applied to tables without stage 12.
        if (damage == "names a missing stage") g.D.m_vStageInfoList.Remove(12);
        Prefs.SetString(DataManager.SaveDataPreference, stored);

        g.D.ReadDataFile(false, null);

        Assert.True(g.D.LoadDataFileCompleteFlag);
        Assert.Equal(stored, Prefs.GetString(DataManager.UnreadableSavePreference));
        Assert.Contains(g.LogLines, l => l.Contains(DataManager.UnreadableSavePreference));
        Assert.NotEqual("", Prefs.GetString(DataManager.UnreadableSavePreference + DataManager.KeptAtSuffix));
        // While this is set, saving leaves the main key alone. The two checks after the save show
        // the damaged text unchanged in both places, and the new game's 1 gold is found under the
        // held key.
        Assert.True(g.D.HoldingStoredRecord);
        g.D.m_nGold = 1;
        g.D.SaveDataFile();
        Assert.Equal(stored, g.StoredText);
        Assert.Equal(stored, Prefs.GetString(DataManager.UnreadableSavePreference));
        var held = g.NewState();
        SaveDataRecord.Apply(held, SaveGame.Decrypt(Prefs.GetString(DataManager.HeldSavePreference)));
        Assert.Equal(1, held.m_nGold);
    }

    /// <summary>
    /// The check value alone never condemns a record here: if the record reads whole and its values
    /// are possible in play, it loads, and a wrong check value is replaced.
    /// </summary>
    [Theory]
    [InlineData("its own")]
    [InlineData("none")]
    [InlineData("upper case")]
    [InlineData("one digit off")]
    [InlineData("cut short")]
    [InlineData("one digit more")]
    public void A_record_that_reads_whole_and_within_the_bounds_of_play_loads_whatever_its_check_value(string check)
    {
        using var g = new SaveGame(load: false);
        var source = g.NewState();
        SaveTables.Scramble(source);
        var expected = SaveTables.Snapshot(source);
        var text = Convert.ToBase64String(SaveGame.Encrypt(SaveDataRecord.Build(source)));
        var own = DataManager.CheckOf(text);
        string stored = StoredCheck(own, check);
        Prefs.SetString(DataManager.SaveDataPreference, text);
        // An empty result stands for the case "none", where the key must be absent rather than
        // stored empty.
        if (stored.Length > 0) Prefs.SetString(DataManager.SaveCheckPreference, stored);

        g.D.ReadDataFile(false, null);

        Assert.Equal(SaveLoadOutcome.Loaded, g.D.LastLoadOutcome);
        SaveTables.AssertSameSaved(expected, SaveTables.Snapshot(g.D));
        Assert.Empty(DataManager.UnreadableRecordKeys());
        // A matching or absent check value is no mismatch, so the log line and the repair are
        // expected only for the other four.
        if (check is "its own" or "none") return;
        // Only the check value was damaged: it is logged and made again, on the disk at once.
        Assert.Contains(g.LogLines, l => l.Contains("does not match its text, but the record reads whole"));
        Assert.False(Prefs.IsDirty);
        Assert.Equal(own, Prefs.GetString(DataManager.SaveCheckPreference));
    }

    /// <summary>
    /// The counterpart of the test above: once the values go beyond what play allows, a missing or
    /// wrong check value is enough to refuse the record.
    /// </summary>
    [Theory]
    [InlineData("none")]
    [InlineData("upper case")]
    [InlineData("one digit off")]
    [InlineData("cut short")]
    public void A_record_beyond_the_bounds_of_play_without_its_own_check_value_is_kept_aside(string check)
    {
        using var g = new SaveGame(load: false);
        var source = g.NewState();
        SaveTables.Scramble(source);
        source.m_nGold = source.m_nAccGold + 1; // more gold than was ever earned: a flipped bit, not play
        var text = Convert.ToBase64String(SaveGame.Encrypt(SaveDataRecord.Build(source)));
        Prefs.SetString(DataManager.SaveDataPreference, text);
        string stored = StoredCheck(DataManager.CheckOf(text), check);
        if (stored.Length > 0) Prefs.SetString(DataManager.SaveCheckPreference, stored);

        g.D.ReadDataFile(false, null);

        Assert.Equal(SaveLoadOutcome.NewGame, g.D.LastLoadOutcome);
        Assert.Contains(g.LogLines, l => l.Contains("beyond what play reaches") || l.Contains("more than the gold ever earned"));
        Assert.Equal(text, Prefs.GetString(DataManager.UnreadableSavePreference));
        Assert.Equal(TextKeys.SaveDamagedNewGameText, g.D.PendingLoadNotice);
        // Never stored back with a fresh check: the record stays as it was, the new game is held apart.
        g.D.SaveDataFile();
        Prefs.WaitForWrites();
        Assert.Equal(text, Prefs.GetString(DataManager.SaveDataPreference));
        // With "none" both sides are empty, which shows that the save did not add a check value
        // for the refused record.
        Assert.Equal(stored, Prefs.GetString(DataManager.SaveCheckPreference, ""));
    }

    /// <summary>
    /// Makes the damaged check values from the right one. For "one digit off" a final 0 becomes 1
    /// and any other final digit becomes 0, so the result always differs; the default arm serves
    /// "one digit more".
    /// </summary>
    private static string StoredCheck(string own, string check) => check switch
    {
        "its own" => own,
        "none" => "",
        "upper case" => own.ToUpperInvariant(),
        "one digit off" => own[..^1] + (own[^1] == '0' ? '1' : '0'),
        "cut short" => own[..^2],
        _ => own + "0",
    };

    [Fact]
    public void A_record_cut_at_any_length_never_throws_and_is_always_kept()
    {
        // Few stages keep the record short, because the loop below runs a full load for every
        // length.
        using var g = new SaveGame(stages: 2, load: false, bossStages: 2);
        var source = g.NewState();
        SaveTables.Scramble(source);
        var record = SaveDataRecord.Build(source);
        // Stops one short of the full length, as the whole record would load and not be set aside.
        for (int length = 0; length < record.Length; length++)
        {
            // Clears what the previous length left behind; otherwise this record would be kept
            // under a numbered key and the check on the first key would fail.
            Prefs.DeleteAll();
            g.Setup(g.D);
            var stored = Convert.ToBase64String(SaveGame.Encrypt(record[..length]));
            Prefs.SetString(DataManager.SaveDataPreference, stored);
            g.D.ReadDataFile(false, null);
            Assert.True(g.D.LoadDataFileCompleteFlag, $"length {length}");
            Assert.True(stored == Prefs.GetString(DataManager.UnreadableSavePreference), $"length {length}: not kept");
            if (length % 5 != 0) continue; // a save flushes to the disk: every fifth length is enough
            g.D.SaveDataFile();
            Assert.True(stored == Prefs.GetString(DataManager.UnreadableSavePreference), $"length {length}: lost by the save");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_plaintext_never_throws(int seed)
    {
        using var g = new SaveGame(load: false);
        for (int n = 0; n < 50; n++)
        {
            g.Setup(g.D);
            // The seeds 100 to 149, 200 to 249 and 300 to 349 do not overlap, so the three runs
            // try different bytes, and a failure can be repeated. Lengths run from 50 to 1863.
            var junk = RandomBytes(seed * 100 + n, 50 + n * 37);
            junk[0] = 21; junk[1] = junk[2] = junk[3] = 0;
            SaveGame.Store(junk);
            g.D.ReadDataFile(false, null);
            // Only completion is checked, not the outcome, since random bytes are not bound to
            // fail in one particular way.
            Assert.True(g.D.LoadDataFileCompleteFlag);
        }
    }

    [Fact]
    public void A_second_unreadable_record_gets_its_own_key_and_the_same_one_is_kept_once()
    {
        using var g = new SaveGame(load: false);
        Prefs.SetString(DataManager.SaveDataPreference, "AAAA");
        g.D.ReadDataFile(false, null);
        // Reads the same text again: it is recognised as already kept, so the ".1" key is still
        // free for "BBBB".
        g.D.ReadDataFile(false, null);
        Prefs.SetString(DataManager.SaveDataPreference, "BBBB");
        g.D.ReadDataFile(false, null);
        Assert.Equal(new[] { DataManager.UnreadableSavePreference, DataManager.UnreadableSavePreference + ".1" }, DataManager.UnreadableRecordKeys());
        Assert.Equal("AAAA", Prefs.GetString(DataManager.UnreadableSavePreference));
        Assert.Equal("BBBB", Prefs.GetString(DataManager.UnreadableSavePreference + ".1"));
    }

    [Fact]
    public void A_save_that_cannot_build_its_record_is_logged_and_later_saves_still_run()
    {
        using var g = new SaveGame();
        g.D.SaveDataFile();
        var before = g.StoredText;
        var rune = g.D.m_vRuneInfoList[DefineEnum.RuneType.Escape];
        // The record cannot be built without this rune, which makes the save fail before anything
        // is stored.
        g.D.m_vRuneInfoList.Remove(DefineEnum.RuneType.Escape);
        g.D.m_nGold = 5;

        g.D.SaveDataFile();
        // The flag must come down on the failure path as well, and the previous text must survive
        // it.
        Assert.False(g.D.m_bNowSavingFlag);
        Assert.Equal(before, g.StoredText);
        Assert.Contains(g.LogLines, l => l.StartsWith("Save record could not be built"));

        g.D.m_vRuneInfoList[DefineEnum.RuneType.Escape] = rune;
        g.D.SaveDataFile();
        // The gold of 5 set before the failed save is written now, so the failure cost no
        // progress.
        Assert.NotEqual(before, g.StoredText);
    }

    [Fact]
    public void A_preference_file_damaged_after_a_save_falls_back_to_the_previous_record()
    {
        using var g = new SaveGame();
        g.D.m_nGold = 111;
        g.D.SaveDataFile();
        Prefs.WaitForWrites();
        g.D.m_nGold = 222;
        g.D.SaveDataFile();
        Prefs.WaitForWrites();
        // A write that stopped half-way through the file.
        var bytes = File.ReadAllBytes(Prefs.FilePath);
        File.WriteAllBytes(Prefs.FilePath, bytes[..(bytes.Length / 2)]);
        var folder = Application.DataFolder;
        // Moving the data folder away and back makes the store drop the values it holds in memory;
        // without that the damaged file would not be read. The absent key confirms the switch.
        Application.DataFolder = Path.Combine(folder, "elsewhere");
        Assert.False(Prefs.HasKey(DataManager.SaveDataPreference));
        Application.DataFolder = folder; // the store loads the file again

        g.Setup(g.D);
        g.D.ReadDataFile(false, null);
        // The main file held 222 and is cut in half, so the value must come from the backup, which
        // holds the save before it.
        Assert.Equal(111, g.D.m_nGold);
    }

    /// <summary>
    /// Seeded, so the same arguments give the same bytes in every run.
    /// </summary>
    private static byte[] RandomBytes(int seed, int length)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}

/// <summary>
/// Follows a record that was set aside because of its password through a failed and then a
/// successful recovery, up to the load of a fresh state.
/// </summary>
public class SaveRecoveryTests
{
    [Fact]
    public void A_kept_record_becomes_the_stored_one_again_once_it_can_be_read()
    {
        using var g = new SaveGame(load: false);
        var source = g.NewState();
        SaveTables.Scramble(source);
        var expected = SaveTables.Snapshot(source);
        var written = Convert.ToBase64String(SaveCrypto.Encrypt(SaveDataRecord.Build(source), "earlier1"));
        Prefs.SetString(DataManager.SaveDataPreference, written);
        g.D.ReadDataFile(false, null); // another password: kept aside, a new game starts
        // Saves the new game while the old record is held, so that the end of the test also proves
        // this save did not win over the recovered one.
        g.D.SaveDataFile();

        // A recovery that still cannot read the record returns false and must leave the kept text
        // in place for another try.
        Assert.False(g.D.RecoverUnreadableRecord(DataManager.UnreadableSavePreference));
        Assert.Equal(written, Prefs.GetString(DataManager.UnreadableSavePreference));

        // The password is taken from the settings at the time of the recovery, so the same state
        // succeeds now without being set up again.
        Settings.Set(DataManager.SavePasswordSetting, "earlier1");
        Assert.True(g.D.RecoverUnreadableRecord(DataManager.UnreadableSavePreference));
        Assert.Empty(DataManager.UnreadableRecordKeys());

        // A fresh state has nothing in memory from the recovery, so what it loads can only come
        // from the store.
        var next = g.NewState(); // the next launch
        next.ReadDataFile(false, null);
        SaveTables.AssertSameSaved(expected, SaveTables.Snapshot(next));
    }
}
