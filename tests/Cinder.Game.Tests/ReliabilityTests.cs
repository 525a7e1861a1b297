/*
 * Runs the game against damaged saves, tables, settings and disks, and checks what the player is
 * told and what stays on the disk. PlayedFolder makes a data folder by launching the game and
 * saving twice; a Faults call or a direct edit then spoils something, and a launch through
 * FlowWorld or Program.Run meets it. LaunchSteps brings a FlowWorld to the start button and on
 * into the game view, and reads its message boxes. Results are read back from the preference files
 * after Prefs.WaitForWrites, because saves reach the disk through a separate writer. Settings,
 * Resources.Root and GameViewScene.AfterView are static, so they outlast a single launch.
 */
using System.Text.Json;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Faults;
using TQModel;
using TQPopup;
using Cinder.Game.Presentation;

namespace Cinder.Game.Tests;

/// <summary>
/// A data folder as a player leaves it: the game's own saves of a wave-20 game in prefs.json and
/// of the same game at wave 15 in prefs.json.bak, written with the save password of the folder's
/// settings file. Launches go through the logo and the title, as the player's do.
/// </summary>
public sealed class PlayedFolder : IDisposable
{
    /// <summary>
    /// The constructor stores this in the folder's settings and Read decrypts with it, so Read fits
    /// only records saved while this password was in force.
    /// </summary>
    public const string Password = "Right#Pw9";
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "cinder-faults-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// With played false the folder holds just its settings, so the first launch finds no record.
    /// Otherwise the game itself is launched here and saves twice, which gives the tests files in
    /// the game's own format.
    /// </summary>
    public PlayedFolder(bool played = true)
    {
        Directory.CreateDirectory(Dir);
        Faults.Faults.SetPassword(Dir, Password);
        if (!played) return;
        using var w = Launch();
        w.ToTitle();
        // The order matters: saving wave 20 moves the wave 15 file to the backup. Swapped, the
        // backup would hold the newer game and the expected waves in the tests would be wrong.
        Keep(w.Dm, wave: 15, gold: 1500);
        Keep(w.Dm, wave: 20, gold: 2000);
        // The outcome still describes the load at launch, not the two saves, so it shows that the
        // folder really started empty.
        Assert.Equal(SaveLoadOutcome.NoRecord, w.Dm.LastLoadOutcome);
    }

    /// <summary>
    /// Writes one generation of the save. Slot 3 of the death counts is tied to the wave (20 gives
    /// 140, 15 gives 105), so a test can tell which generation a loaded game came from, beyond its
    /// wave and gold.
    /// </summary>
    private static void Keep(DataManager d, int wave, long gold)
    {
        d.m_nNowWave = d.m_nLastPlayWave = wave;
        d.m_nGold = gold;
        Saves.AsEarned(d);
        d.m_vMonsterDeathCountData[3] = wave * 7;
        d.SaveDataFile();
        Prefs.WaitForWrites(); // a later save is a generation of its own, as with a player's saves minutes apart
        Assert.False(Prefs.IsDirty);
    }

    public string PrefsPath => Path.Combine(Dir, Prefs.FileName);
    public string BackupPath => PrefsPath + Prefs.BackupSuffix;

    /// <summary>A launch of the game on this folder (not yet started).</summary>
    public FlowWorld Launch()
    {
        var w = new FlowWorld(dataFolder: Dir);
        Settings.Set(NTPClient.HostsSetting, SaveGame.NoTimeServer);
        return w;
    }

    /// <summary>A string of a preference file, as it is on the disk once the writes the game handed to its disk writer have landed.</summary>
    public static string? StringIn(string file, string key)
    {
        // Without this wait a test could read the file as it was before the latest save.
        Prefs.WaitForWrites();
        if (!File.Exists(file)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        // Null means no file, no "string" section or no such key, and the tests take it as "not
        // stored". A file that is not valid JSON throws instead and fails the test.
        return doc.RootElement.TryGetProperty("string", out var s) && s.TryGetProperty(key, out var v) ? v.GetString() : null;
    }

    /// <summary>
    /// Gives the stored text still encrypted and in Base64, so two records can be compared
    /// character for character without opening them.
    /// </summary>
    public string? Record(string file) => StringIn(file, DataManager.SaveDataPreference);

    /// <summary>The wave and gold of a stored record's text, read with the folder's password.</summary>
    public static (int Wave, long Gold) Read(string text)
    {
        // Uses the game's own decryption and record reader on a separate DataManager brought to
        // its fresh state first, so a value the record lacks does not come from the game under
        // test. Text that is not Base64 throws.
        var plain = SaveCrypto.Decrypt(Convert.FromBase64String(text), Password);
        var d = new SceneObject("reader").AddComponent<DataManager>();
        DataManager.FreshStateSetup(d);
        SaveDataRecord.Apply(d, plain, storeId: false);
        return (d.m_nNowWave, d.m_nGold);
    }

    public void Dispose()
    {
        // The fault is undone first, since a blocked preference file or a full disk may still be
        // in force when a test ends early. Failures to clean up are swallowed so that they do not
        // hide the test's own result.
        try { Faults.Faults.Repair(Dir); } catch (IOException) { }
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>What one launch showed and left behind.</summary>
public static class LaunchSteps
{
    /// <summary>
    /// A popup may be in the list while hidden, so only those active in the scene count as shown to
    /// the player.
    /// </summary>
    public static List<string> TextPopups() =>
        PopupManager.instance.PopupList.OfType<TextPopup>().Where(p => p.SceneObject.ActiveInHierarchy).Select(t => t.TextLabel!.Text).ToList();

    /// <summary>To the title and its start button; the popups of the start are read, then closed with the back key.</summary>
    public static List<string> ToStartButton(FlowWorld w)
    {
        w.ToTitle();
        w.Step(2);
        // The texts are taken two steps into the title, before the wait for the button. A box that
        // opens during that wait is closed below but is not in the returned list.
        var shown = TextPopups();
        Assert.True(w.StepUntil(() => w.Title.ButtonShown, 120) >= 0, "the start button did not come");
        CloseTextPopups(w);
        return shown;
    }

    /// <summary>Taps the OK button of every message box shown, as the player would.</summary>
    public static void CloseTextPopups(FlowWorld w)
    {
        // The list is searched again on each pass, because closing one box can bring up the next.
        // The limit of five keeps a box that will not close from hanging the test.
        for (int i = 0; i < 5; i++)
        {
            var open = PopupManager.instance.PopupList.OfType<TextPopup>().FirstOrDefault(p => p.SceneObject.ActiveInHierarchy);
            if (open == null) return;
            w.Engine.Tap(open.OKLabel!);
            w.Step(30);
        }
    }

    /// <summary>Taps the start button and plays <paramref name="seconds"/> of the game view (an autosave every 10 s).</summary>
    public static void Play(FlowWorld w, int seconds)
    {
        w.TapStart();
        Assert.True(w.StepUntil(() => FlowScenes.Game is { LoadingCompleteFlag: true }, 2000) >= 0, "the game view did not start");
        // One second of play is 60 steps, counted after loading is complete. So 12 seconds reach
        // the first autosave, and 35 seconds reach those at 10, 20 and 30.
        w.Step(seconds * 60);
    }
}

/// <summary>
/// Covers a stored record that cannot be used as it stands. With a wrong password it stays in place
/// and a new game is held under another key. If it is damaged and the backup reads, the backup's
/// record takes its place. If neither reads, it stays and a new game is held. In these cases the
/// unreadable text is also kept under UnreadableSavePreference.
/// </summary>
public sealed class StoredRecordFaultTests
{
    private static string Text(string key) => TQTextLanguage.TextManager.instance.GetText(key);

    /// <summary>
    /// Launches the same folder three times: twice with a wrong password and once with the right
    /// one. The record's text is taken before the first launch and compared after the launches with
    /// the wrong password.
    /// </summary>
    [Fact]
    public void A_wrong_password_leaves_the_record_untouched_and_the_right_one_brings_it_back()
    {
        using var f = new PlayedFolder();
        var good = f.Record(f.PrefsPath)!;
        // Changes the settings only; the record on the disk is still encrypted with the password
        // it was saved under.
        Faults.Faults.SetPassword(f.Dir, "typo#Pw9");

        using (var w = f.Launch())
        {
            var logs = new List<string>();
            Log.Written += (_, l) => logs.Add(l);
            var shown = LaunchSteps.ToStartButton(w);
            Assert.Equal([Text(TextKeys.SaveWrongPasswordText)], shown);
            Assert.Equal(SaveLoadOutcome.NewGame, w.Dm.LastLoadOutcome);
            Assert.Contains(logs, l => l.Contains("does not open it") && l.Contains("CINDER_SAVE_PASSWORD"));
            Assert.Equal(1, w.Dm.m_nNowWave);
            // Twelve seconds bring at least one autosave. Without a save, the comparison of the
            // record below would prove nothing about where saves go.
            LaunchSteps.Play(w, 12);
            Assert.True(w.Dm.SavesWritten > 0);
        }
        Assert.Equal(good, f.Record(f.PrefsPath)); // byte for byte
        // After that launch the file holds the old record twice, under its own key and as the kept
        // copy, and beside them the new game under the held key.
        Assert.Equal(good, PlayedFolder.StringIn(f.PrefsPath, DataManager.UnreadableSavePreference));
        Assert.NotNull(PlayedFolder.StringIn(f.PrefsPath, DataManager.UnreadableSavePreference + DataManager.KeptAtSuffix));
        Assert.NotNull(PlayedFolder.StringIn(f.PrefsPath, DataManager.HeldSavePreference));

        // A second launch with the same wrong password plays on the held game and says nothing new.
        using (var w = f.Launch())
        {
            Assert.Empty(LaunchSteps.ToStartButton(w));
            Assert.Equal(SaveLoadOutcome.LoadedHeld, w.Dm.LastLoadOutcome);
        }
        Assert.Equal(good, f.Record(f.PrefsPath));

        Faults.Faults.SetPassword(f.Dir, PlayedFolder.Password);
        using (var w = f.Launch())
        {
            Assert.Empty(LaunchSteps.ToStartButton(w));
            Assert.Equal(SaveLoadOutcome.Loaded, w.Dm.LastLoadOutcome);
            Assert.Equal((20, 2000L), (w.Dm.m_nNowWave, w.Dm.m_nGold));
            // 20 × 7 = 140, the count saved with wave 20, so the whole old game is back and not
            // the one played in between.
            Assert.Equal(140, w.Dm.m_vMonsterDeathCountData[3]);
            Assert.Empty(DataManager.UnreadableRecordKeys()); // the copy of the record that reads again goes
        }
    }

    /// <summary>
    /// The first column only words a failure message; the second picks the fault in the test's
    /// switch. A key without a case there would damage nothing, and the launch would load wave 20
    /// and fail the check for LoadedBackup.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "cut by one character", "cut" },
        { "not Base64", "base64" },
        { "bad padding", "padding" },
        { "a flipped bit early in the record", "flip" },
        { "a flipped bit in the middle", "flip-middle" },
        { "a record that stops part-way", "half" },
    };

    /// <summary>
    /// Whatever the kind of damage, the launch must end the same way: one message, the backup's
    /// game in play, and the damaged text kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_record_is_kept_and_the_backup_record_is_played_on(string what, string fault)
    {
        using var f = new PlayedFolder();
        var backup = f.Record(f.BackupPath)!;
        switch (fault)
        {
            case "cut": Faults.Faults.CutRecord(f.Dir); break;
            case "base64": Faults.Faults.NotBase64(f.Dir); break;
            case "padding": Faults.Faults.BadPadding(f.Dir); break;
            case "flip": Faults.Faults.FlipBit(f.Dir, offset: 17, bit: 7); break;
            case "flip-middle": Faults.Faults.FlipBit(f.Dir, offset: 100, bit: 3); break;
            case "half": Faults.Faults.HalfRecord(f.Dir, PlayedFolder.Password); break;
        }
        // Taken after the fault and before the launch, so the kept copy is compared with the
        // damaged text itself and not with the good record.
        var damaged = f.Record(f.PrefsPath)!;

        using var w = f.Launch();
        var logs = new List<string>();
        Log.Written += (_, l) => logs.Add(l);
        var shown = LaunchSteps.ToStartButton(w);
        Assert.Equal(SaveLoadOutcome.LoadedBackup, w.Dm.LastLoadOutcome);
        Assert.Equal([Text(TextKeys.SaveDamagedBackupText)], shown);
        Assert.Contains(logs, l => l.Contains("it is damaged"));
        // The backup's game, whole: nothing of the damaged record stays.
        Assert.Equal((15, 1500L), (w.Dm.m_nNowWave, w.Dm.m_nGold));
        // 15 × 7 = 105. If part of the wave 20 record had been applied before the damage was
        // noticed, 140 could be left here.
        Assert.Equal(105, w.Dm.m_vMonsterDeathCountData[3]);
        // The backup's record is stored as the record at once, the damaged one kept aside, and the backup file stays as it was.
        Assert.Equal(backup, f.Record(f.PrefsPath));
        Assert.Equal(backup, f.Record(f.BackupPath));
        Assert.Equal(damaged, PlayedFolder.StringIn(f.PrefsPath, DataManager.UnreadableSavePreference));

        LaunchSteps.Play(w, 12);
        // An autosave has replaced the record by now, so it is decoded rather than compared as
        // text. The wave is still 15, but gold may have been earned, hence a lower bound.
        var saved = PlayedFolder.Read(f.Record(f.PrefsPath)!);
        Assert.Equal(15, saved.Wave);
        Assert.True(saved.Gold >= 1500, $"{what}: gold {saved.Gold}");
        // Checked again after play, since a later save must not replace or drop the kept copy.
        Assert.Equal(damaged, PlayedFolder.StringIn(f.PrefsPath, DataManager.UnreadableSavePreference));
        Assert.NotNull(PlayedFolder.StringIn(f.PrefsPath, DataManager.UnreadableSavePreference + DataManager.KeptAtSuffix));
    }

    /// <summary>
    /// Guards the only good copy. Writing the preferences turns the current file into the backup,
    /// so a write made while the record is still damaged could push out the good one. The second
    /// launch would then have nothing left to load.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_damaged_record_launched_to_the_title_twice_by_the_executable_keeps_the_backup_s_game(bool languageChosen)
    {
        using var f = new PlayedFolder();
        Faults.Faults.CutRecord(f.Dir);
        if (!languageChosen)
        {
            // A folder whose language was never stored: the logo writes it before the record is read.
            foreach (var file in new[] { f.PrefsPath, f.BackupPath })
            {
                // The language goes from both files, so that it cannot be found in the backup
                // either and the early write does take place.
                var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
                doc["int"]!.AsObject().Remove(TQTextLanguage.TextManager.LanguagePreference);
                File.WriteAllText(file, doc.ToJsonString());
            }
        }
        var backup = f.Record(f.BackupPath)!;
        for (int launch = 1; launch <= 2; launch++)
        {
            // Runs the executable's entry point inside the test process with its output discarded,
            // and it quits at the title, so no game view ever gets to save.
            var result = Cinder.Program.Run(["--headless", "--offline", "--quit-at-title", "--frames", "3600", "--data-dir", f.Dir,
                "--settings", Path.Combine(f.Dir, "settings.json")], null, TextWriter.Null, TextWriter.Null);
            Assert.Equal(Cinder.Program.ExitOk, result.ExitCode);
            // After each launch both files hold the backup's game: the record played on was stored at once.
            Assert.Equal(backup, f.Record(f.PrefsPath));
            Assert.Equal((15, 1500L), PlayedFolder.Read(f.Record(f.BackupPath)!));
        }
        // A third launch finds a sound record: no message and Loaded rather than LoadedBackup.
        using var w = f.Launch();
        Assert.Empty(LaunchSteps.ToStartButton(w));
        Assert.Equal(SaveLoadOutcome.Loaded, w.Dm.LastLoadOutcome);
        Assert.Equal((15, 1500L), (w.Dm.m_nNowWave, w.Dm.m_nGold));
    }

    /// <summary>
    /// A save without a stored check value has only the record's own checks to show damage. The
    /// rows spread single flipped bits over the record. A negative offset counts from the end: with
    /// 2000 bytes, -17 would be byte 1983.
    /// </summary>
    [Theory]
    [InlineData(20, 0)]
    [InlineData(24, 5)]
    [InlineData(30, 2)]
    [InlineData(100, 7)]
    [InlineData(501, 1)]
    [InlineData(777, 4)]
    [InlineData(1002, 6)]
    [InlineData(1300, 3)]
    [InlineData(1601, 0)]
    [InlineData(-17, 2)]
    public void In_a_save_of_an_older_build_a_flipped_bit_is_found_by_the_record_checks(int offset, int bit)
    {
        using var f = new PlayedFolder();
        Faults.Faults.DropCheck(f.Dir);
        // The check goes from the backup as well, so the fallback also has to be accepted without
        // one.
        Faults.Faults.DropCheck(f.Dir, Prefs.FileName + Prefs.BackupSuffix);
        using (var w = f.Launch()) // the older build's save still reads
        {
            Assert.Empty(LaunchSteps.ToStartButton(w));
            Assert.Equal(SaveLoadOutcome.Loaded, w.Dm.LastLoadOutcome);
        }
        // Offsets count bytes of the decoded record, not Base64 characters, so the length is taken
        // after decoding.
        int length = Convert.FromBase64String(f.Record(f.PrefsPath)!).Length;
        Faults.Faults.FlipBit(f.Dir, offset >= 0 ? offset : length + offset, bit);
        var flipped = f.Record(f.PrefsPath)!;
        using var w2 = f.Launch();
        var logs = new List<string>();
        Log.Written += (_, l) => logs.Add(l);
        // Never played on: the player is told, the backup's game is played and the flipped record is kept aside as it was.
        Assert.Equal([Text(TextKeys.SaveDamagedBackupText)], LaunchSteps.ToStartButton(w2));
        Assert.Contains(logs, l => l.Contains("it is damaged"));
        Assert.Equal((15, 1500L), (w2.Dm.m_nNowWave, w2.Dm.m_nGold));
        Assert.Equal(flipped, PlayedFolder.StringIn(f.PrefsPath, DataManager.UnreadableSavePreference));
        // The flipped text may live on only as the kept copy; the record's own key must hold
        // another text by now.
        Assert.NotEqual(flipped, f.Record(f.PrefsPath));
    }

    /// <summary>
    /// The counterpart of a damaged record: the text is sound and only its check is wrong. The game
    /// must trust a record that reads whole, and not throw it away for a mismatch.
    /// </summary>
    [Fact]
    public void A_record_whose_check_value_alone_is_damaged_plays_on_and_gets_its_check_made_again()
    {
        using var f = new PlayedFolder();
        var good = f.Record(f.PrefsPath)!;
        var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(f.PrefsPath))!;
        var check = doc["string"]![DataManager.SaveCheckPreference]!.GetValue<string>();
        // Changes the first character to one it surely was not: an 'a' becomes 'b', anything else
        // becomes 'a'. The length stays the same.
        doc["string"]![DataManager.SaveCheckPreference] = (check[0] == 'a' ? "b" : "a") + check[1..];
        File.WriteAllText(f.PrefsPath, doc.ToJsonString());
        File.Delete(f.BackupPath); // no backup to fall back on

        using var w = f.Launch();
        var logs = new List<string>();
        Log.Written += (_, l) => logs.Add(l);
        Assert.Empty(LaunchSteps.ToStartButton(w));
        Assert.Equal(SaveLoadOutcome.Loaded, w.Dm.LastLoadOutcome);
        Assert.Equal((20, 2000L), (w.Dm.m_nNowWave, w.Dm.m_nGold));
        Assert.Contains(logs, l => l.Contains("does not match its text, but the record reads whole"));
        // The record's text is unchanged while the check again matches it, and no copy was set
        // aside, as nothing was unreadable.
        Assert.Equal(good, f.Record(f.PrefsPath));
        Assert.Equal(DataManager.CheckOf(good), PlayedFolder.StringIn(f.PrefsPath, DataManager.SaveCheckPreference));
        Assert.Empty(DataManager.UnreadableRecordKeys());
    }

    /// <summary>
    /// With both generations damaged there is nothing to fall back on. The new game must then be
    /// saved under the held key, so that the damaged record stays available.
    /// </summary>
    [Fact]
    public void A_damaged_record_without_a_readable_backup_is_never_written_over()
    {
        using var f = new PlayedFolder();
        Faults.Faults.FlipBit(f.Dir, offset: 40);
        Faults.Faults.FlipBit(f.Dir, offset: 40, file: Prefs.FileName + Prefs.BackupSuffix);
        var damaged = f.Record(f.PrefsPath)!;

        using var w = f.Launch();
        var shown = LaunchSteps.ToStartButton(w);
        Assert.Equal([Text(TextKeys.SaveDamagedNewGameText)], shown);
        Assert.Equal(SaveLoadOutcome.NewGame, w.Dm.LastLoadOutcome);
        LaunchSteps.Play(w, 12);
        Assert.Equal(damaged, f.Record(f.PrefsPath));
        Assert.Equal(damaged, PlayedFolder.StringIn(f.PrefsPath, DataManager.UnreadableSavePreference));
        // The held save opens with the folder's password and is at wave 1, so it is the new game
        // and not a copy of the damaged one.
        Assert.Equal(1, PlayedFolder.Read(PlayedFolder.StringIn(f.PrefsPath, DataManager.HeldSavePreference)!).Wave);
    }
}

/// <summary>A copy of the install's Resources folder (the tables copied, the art linked) that a fault may damage.</summary>
public sealed class InstallCopy : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "cinder-install-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Taken when the copy is made, before Use can change the root, so Restore and Dispose have the
    /// real folder to go back to.
    /// </summary>
    private readonly string _oldRoot = Resources.Root;

    /// <summary>
    /// Only the files directly in Data are real copies. The other folders are links into the
    /// install, so a fault must be aimed at Data; one aimed at a linked folder would change the
    /// install itself.
    /// </summary>
    public InstallCopy()
    {
        Directory.CreateDirectory(Root);
        foreach (var dir in Directory.GetDirectories(_oldRoot))
        {
            var target = Path.Combine(Root, Path.GetFileName(dir));
            if (Path.GetFileName(dir) != "Data") { Directory.CreateSymbolicLink(target, dir); continue; }
            Directory.CreateDirectory(target);
            foreach (var file in Directory.GetFiles(dir)) File.Copy(file, Path.Combine(target, Path.GetFileName(file)));
        }
    }

    /// <summary>The game reads its resources from the copy until <see cref="Dispose"/>.</summary>
    public void Use() => Resources.Root = Root;

    /// <summary>The install mended: the game reads its own resources again.</summary>
    public void Restore() => Resources.Root = _oldRoot;

    public void Dispose()
    {
        // Puts the root back even when a test failed before calling Restore. Deleting the copy
        // removes the links, not the folders they point to.
        Resources.Root = _oldRoot;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

public sealed class InstallFaultTests
{
    /// <summary>
    /// Without its tables the game cannot judge a save, so it must refuse to start and write
    /// nothing. The same folder is then launched with the install restored, to show that the save
    /// was not harmed.
    /// </summary>
    [Theory]
    [InlineData("Monster", false)]
    [InlineData("StageInfo", false)]
    [InlineData("Monster", true)]
    [InlineData("StageInfo", true)]
    public void A_missing_or_damaged_table_stops_the_game_and_putting_it_back_brings_the_record_back(string table, bool cut)
    {
        using var f = new PlayedFolder();
        var good = f.Record(f.PrefsPath)!;
        var goodBackup = f.Record(f.BackupPath)!;
        using var install = new InstallCopy();
        if (cut) Faults.Faults.CutTable(install.Root, table);
        else Faults.Faults.RemoveTable(install.Root, table);

        using (var w = f.Launch())
        {
            // Switched before the launch takes its first step, so the tables are read from the
            // damaged copy.
            install.Use();
            var logs = new List<string>();
            Log.Written += (_, l) => logs.Add(l);
            w.ToTitle();
            w.Step(2);
            Assert.Equal([TQTextLanguage.TextManager.GameDataDamagedMessage()], LaunchSteps.TextPopups());
            Assert.Contains("install the game again", TQTextLanguage.TextManager.GameDataDamagedMessage());
            Assert.Contains(logs, l => l.Contains("game data is damaged or missing") && l.Contains("Data/" + table));
            // Ten seconds of steps: the button must stay away for good, and not just come late.
            w.Step(600);
            Assert.False(w.Title.ButtonShown);
            w.TapStart();
            w.Step(300);
            // Null both when no game view exists and when one exists but has not finished loading,
            // so either way of not starting passes.
            Assert.Null(FlowScenes.Game?.LoadingCompleteFlag is true ? FlowScenes.Game : null);
            Assert.Equal(SaveLoadOutcome.TablesBroken, w.Dm.LastLoadOutcome);
            w.Dm.SaveDataFile(); // whatever asks for a save, nothing is written
        }
        Assert.Equal(good, f.Record(f.PrefsPath));
        Assert.Equal(goodBackup, f.Record(f.BackupPath));

        install.Restore();
        using (var w = f.Launch()) // the install mended
        {
            Assert.Empty(LaunchSteps.ToStartButton(w));
            Assert.Equal((20, 2000L), (w.Dm.m_nNowWave, w.Dm.m_nGold));
            Assert.Equal(140, w.Dm.m_vMonsterDeathCountData[3]);
        }
    }

    /// <summary>
    /// The text table is not vital, unlike the tables above: the game runs on with keys in place of
    /// texts. The log count is taken after the start and again after 40 seconds, so a report
    /// repeated on each lookup would show.
    /// </summary>
    [Fact]
    public void A_damaged_text_table_is_reported_once_and_the_game_plays_on()
    {
        using var f = new PlayedFolder(played: false);
        using var install = new InstallCopy();
        Faults.Faults.CutTable(install.Root, "Text", 3);
        using var w = f.Launch();
        install.Use();
        var logs = new List<string>();
        Log.Written += (_, l) => logs.Add(l);
        LaunchSteps.ToStartButton(w);
        int reported = logs.Count(l => l.Contains(TextDataTable.Resource));
        Assert.InRange(reported, 1, 2); // the fault and what follows from it, from the one reading
        LaunchSteps.Play(w, 40);
        Assert.Equal(reported, logs.Count(l => l.Contains(TextDataTable.Resource)));
        Assert.Equal(TextKeys.TitleStartText, w.View.StartLabel.Text); // the key stands in for the text
    }
}

public sealed class SaveWriteFaultTests
{
    /// <summary>
    /// Both faults make each autosave fail. The message must come once and not with every failure,
    /// and saving must work again without a restart as soon as the fault is gone.
    /// </summary>
    [Theory]
    [InlineData("a folder where prefs.json goes", "block", TextKeys.SaveNotKeptBlockedText)]
    [InlineData("a full disk", "disk-full", TextKeys.SaveNotKeptDiskFullText)]
    public void When_nothing_can_be_saved_the_player_is_told_once_and_the_game_keeps_trying(string what, string fault, string textKey)
    {
        using var f = new PlayedFolder();
        var backup = File.ReadAllBytes(f.BackupPath);
        if (fault == "block") Faults.Faults.BlockPrefs(f.Dir);
        else Faults.Faults.DiskFull(f.Dir);
        var logs = new List<string>();

        using var w = f.Launch();
        Log.Written += (_, l) => logs.Add(l);
        LaunchSteps.ToStartButton(w);
        if (fault == "block")
        {
            Assert.Contains(logs, l => l.Contains("is a folder, not a file"));
            // A folder in the file's place must be reported as what it is, not as a missing file.
            Assert.DoesNotContain(logs, l => l.Contains("is missing"));
        }
        LaunchSteps.Play(w, 35); // three autosaves
        var text = TQTextLanguage.TextManager.instance.GetText(textKey);
        // A key without a text comes back as the key itself, so this proves that the message has a
        // real text.
        Assert.NotEqual(textKey, text);
        Assert.Equal([text], LaunchSteps.TextPopups());
        Assert.True(w.Dm.SaveFailureShown, what);
        Assert.Equal(backup, File.ReadAllBytes(f.BackupPath)); // the good generation is untouched

        LaunchSteps.CloseTextPopups(w);
        Assert.Empty(LaunchSteps.TextPopups());
        Faults.Faults.Repair(f.Dir);
        // A value no earlier save held, so finding it on the disk proves a save made after the
        // repair. Eleven seconds are enough to include the next ten-second autosave.
        w.Dm.m_nGold = 777_777;
        w.Step(11 * 60);
        Assert.False(w.Dm.SaveFailureShown);
        Assert.Equal(777_777, PlayedFolder.Read(f.Record(f.PrefsPath)!).Gold);
        Assert.True(LaunchSteps.TextPopups().Count == 0, string.Join(" | ", LaunchSteps.TextPopups()));
    }

    [Fact]
    public void The_notice_is_in_the_players_language()
    {
        using var f = new PlayedFolder(played: false);
        Faults.Faults.DiskFull(f.Dir);
        // Built directly because Launch has no parameter for the language. The time server setting
        // that Launch would make is therefore repeated here.
        using var w = new FlowWorld("fr-FR", dataFolder: f.Dir);
        Settings.Set(NTPClient.HostsSetting, SaveGame.NoTimeServer);
        LaunchSteps.ToStartButton(w);
        LaunchSteps.Play(w, 12);
        Assert.Equal(["Votre progression n’est pas enregistrée :\nle disque est plein.\nLibérez de la place ; le jeu continue d’essayer."], LaunchSteps.TextPopups());
    }
}

public sealed class LaunchFaultTests
{
    /// <summary>
    /// "missing" needs no preparation: the path is simply never created. The other two put a folder
    /// or broken JSON there.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("folder")]
    [InlineData("not JSON")]
    public void A_settings_file_that_cannot_be_read_is_a_command_line_error(string fault)
    {
        using var f = new PlayedFolder(played: false);
        var path = Path.Combine(f.Dir, "given.json");
        if (fault == "folder") Directory.CreateDirectory(path);
        if (fault == "not JSON") File.WriteAllText(path, "{ \"SavePassword\": secret-value");
        var err = new StringWriter();
        var result = Cinder.Program.Run(["--headless", "--frames", "10", "--data-dir", f.Dir, "--settings", path], null, TextWriter.Null, err);
        Assert.Equal(Cinder.Program.ExitBadCommandLine, result.ExitCode);
        Assert.Contains("--settings", err.ToString());
        // The error must name the option but not quote the file, since a settings file can hold
        // the save password.
        Assert.DoesNotContain("secret-value", err.ToString());
    }

    /// <summary>
    /// 70000 is above the highest port, 65535, and a time-out of -5 is negative. Time is asked for
    /// at the start and three more times below, yet each replaced value may be logged only once.
    /// </summary>
    [Fact]
    public void A_time_server_port_or_time_out_out_of_range_is_logged_once_when_replaced()
    {
        using var f = new PlayedFolder(played: false);
        using var w = f.Launch();
        Settings.Set(NTPClient.PortSetting, "70000");
        Settings.Set(NTPClient.TimeoutSetting, "-5");
        var logs = new List<string>();
        Log.Written += (_, l) => logs.Add(l);
        LaunchSteps.ToStartButton(w);
        LaunchSteps.Play(w, 5);
        for (int i = 0; i < 3; i++) { NTPClient.LoadRealTime(); w.Step(60); }
        Assert.Equal(1, logs.Count(l => l.Contains(NTPClient.PortSetting) && l.Contains("70000")));
        Assert.Equal(1, logs.Count(l => l.Contains(NTPClient.TimeoutSetting) && l.Contains("-5")));
    }

    /// <summary>
    /// Stands for a view part that cannot start. The test looks for both its class name and its
    /// message in the error output, so renaming either breaks the test.
    /// </summary>
    private sealed class BrokenPart : Component
    {
        protected override void OnStart() => throw new InvalidOperationException("the part's art is missing");
    }

    [Fact]
    public void A_game_view_part_whose_start_throws_ends_the_run_with_an_error_and_saves_nothing_after()
    {
        using var f = new PlayedFolder();
        Settings.Set(NTPClient.HostsSetting, SaveGame.NoTimeServer);
        var err = new StringWriter();
        // The hook is static, so it is cleared in the finally block; left in place, it would add
        // the broken part to game views made by later tests.
        GameViewScene.AfterView = view => new SceneObject("broken part", view.Transform).AddComponent<BrokenPart>();
        try
        {
            var result = Cinder.Program.Run(["--headless", "--frames", "1200", "--data-dir", f.Dir, "--start-view", "game"], null, TextWriter.Null, err);
            Assert.Equal(Cinder.Program.ExitStartupFailed, result.ExitCode);
            // Far fewer than the 1200 frames asked for, so the failure ended the run and not the
            // frame limit.
            Assert.True(result.Frames < 10, $"ran {result.Frames} frames");
        }
        finally
        {
            GameViewScene.AfterView = null;
        }
        Assert.Contains("start-up failed: BrokenPart.OnStart", err.ToString());
        Assert.Contains("the part's art is missing", err.ToString());
        // The view's own start saves the game it loaded; nothing half-built is saved after the failure.
        Assert.Equal((20, 2000L), PlayedFolder.Read(f.Record(f.PrefsPath)!));
    }
}
