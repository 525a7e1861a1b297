/*
 * Checks Prefs, a store of typed values kept in one JSON file in the data folder, against crashes,
 * damaged files and failing disks. A save writes a temporary file, keeps the previous file as
 * backup and puts the new one in its place; later saves may be handed to a background writer.
 * Tests therefore call Flush, SaveToDisk or WaitForWrites before they look at the files. Relaunch
 * drops the values in memory, so the next read has to load from disk. The store is shared by the
 * whole process, and each HeadlessEngine gives it a fresh folder.
 */
using Cinder.Engine;
using Cinder.Engine.Storage;
using Cinder.Tests.Support;

namespace Cinder.Engine.Tests;

public class StorageTests
{
    /// <summary>
    /// Returns the live list, which keeps growing until stop is called. Callers do that in a
    /// finally block, because the log event is static and would keep the handler. The lock is there
    /// because the disk writer may log from its own thread.
    /// </summary>
    private static List<string> CaptureLog(out Action stop)
    {
        var lines = new List<string>();
        Action<LogLevel, string> h = (_, l) => { lock (lines) lines.Add(l); };
        Log.Written += h;
        stop = () => Log.Written -= h;
        return lines;
    }

    /// <summary>Forgets the values in memory without writing, as a crash and a new launch would.</summary>
    private static void Relaunch() => Prefs.Forget();

    [Fact]
    public void Values_survive_a_save_and_a_new_launch()
    {
        using var e = new HeadlessEngine();
        Prefs.SetInt("LanguageSave", 3);
        Prefs.SetFloat("Volume", 0.25f);
        // JSON has no number for NaN, so the store needs its own way of writing it.
        Prefs.SetFloat("Odd", float.NaN);
        Prefs.SetString("SaveData", "QUJD+/==");
        Prefs.SetString("Unicode", "한국어 \"quoted\"\n");
        Prefs.Save();
        Assert.False(Prefs.IsDirty);

        Relaunch();
        Assert.Equal(3, Prefs.GetInt("LanguageSave"));
        Assert.Equal(0.25f, Prefs.GetFloat("Volume"));
        Assert.True(float.IsNaN(Prefs.GetFloat("Odd")));
        Assert.Equal("QUJD+/==", Prefs.GetString("SaveData"));
        Assert.Equal("한국어 \"quoted\"\n", Prefs.GetString("Unicode"));
        // A key read as another type gives the default.
        Assert.Equal(7, Prefs.GetInt("SaveData", 7));
        // Without a default, a missing string reads as empty, not null.
        Assert.Equal("", Prefs.GetString("Missing"));
        Assert.True(Prefs.HasKey("Volume"));
    }

    [Fact]
    public void Unsaved_changes_are_not_on_disk_and_deletes_are()
    {
        using var e = new HeadlessEngine();
        Prefs.SetString("UUID", "abc");
        Prefs.SetInt("A", 1);
        // Setting a value changes memory only; the file does not exist until the first write.
        Assert.False(File.Exists(Prefs.FilePath));
        Prefs.Flush();
        Prefs.SetInt("B", 2); // never saved
        Relaunch();
        Assert.False(Prefs.HasKey("B"));

        // A delete is a change like any other: it must be saved, or the key would return with the
        // next load.
        Prefs.DeleteKey("UUID");
        Prefs.Save();
        Relaunch();
        Assert.False(Prefs.HasKey("UUID"));
        Assert.Equal(1, Prefs.GetInt("A"));

        Prefs.DeleteAll();
        Prefs.Save();
        Relaunch();
        Assert.False(Prefs.HasKey("A"));
    }

    [Fact]
    public void Each_save_keeps_the_previous_file_as_backup()
    {
        using var e = new HeadlessEngine();
        Prefs.SetInt("N", 1);
        Prefs.Save();
        Prefs.SetInt("N", 2);
        Prefs.Save();
        Prefs.WaitForWrites(); // the disk writer's
        Assert.Contains("\"N\": 2", File.ReadAllText(Prefs.FilePath));
        // The backup is one generation behind. The temporary file is gone because it became the
        // new main file.
        Assert.Contains("\"N\": 1", File.ReadAllText(Prefs.FilePath + Prefs.BackupSuffix));
        Assert.False(File.Exists(Prefs.FilePath + Prefs.TempSuffix));
    }

    [Fact]
    public void A_held_backup_is_kept_by_every_write_until_it_is_released()
    {
        using var e = new HeadlessEngine();
        Prefs.SetInt("N", 1);
        Prefs.Save();
        Prefs.SetInt("N", 2);
        Prefs.Flush(); // prefs.json holds 2, its backup 1
        Relaunch();
        // Set after Relaunch has emptied the memory and before anything is read, so that the next
        // load already takes the hold.
        Prefs.HoldBackupAtLoad = true;
        try
        {
            Assert.True(Prefs.BackupHeld);
            for (int i = 3; i <= 5; i++)
            {
                Prefs.SetInt("N", i);
                Assert.True(Prefs.SaveToDisk());
                Assert.Contains($"\"N\": {i}", File.ReadAllText(Prefs.FilePath));
                Assert.Contains("\"N\": 1", File.ReadAllText(Prefs.FilePath + Prefs.BackupSuffix)); // not turned over
            }
            // Once released, the next write turns the backup over again: it receives 5, the last
            // value of the loop, and the main file gets 6.
            Prefs.ReleaseBackup();
            Prefs.SetInt("N", 6);
            Assert.True(Prefs.SaveToDisk());
            Assert.Contains("\"N\": 5", File.ReadAllText(Prefs.FilePath + Prefs.BackupSuffix));
            Relaunch(); // a new launch holds its backup again
            // The flag is process-wide and would hold the backups of later tests too, hence the
            // finally.
            Assert.True(Prefs.BackupHeld);
        }
        finally { Prefs.HoldBackupAtLoad = false; }
    }

    [Fact]
    public void A_save_to_the_disk_says_whether_the_disk_took_it()
    {
        using var e = new HeadlessEngine();
        Prefs.SetInt("N", 1);
        Assert.True(Prefs.SaveToDisk());
        var temp = Prefs.FilePath + Prefs.TempSuffix;
        // The link stands where the temporary copy goes, so the write fails before the main file
        // is touched.
        File.CreateSymbolicLink(temp, "/dev/full"); // every write meets a full disk
        var log = CaptureLog(out var stop);
        try
        {
            Prefs.SetInt("N", 2);
            Assert.False(Prefs.SaveToDisk()); // handed to the writer, which fails: known when it returns
            Assert.Equal(PrefsWriteFailureKind.DiskFull, Prefs.LastWriteFailure?.Kind);
            // The change counts as unsaved again, which lets the second attempt write it without
            // another SetInt.
            Assert.True(Prefs.IsDirty);
            Assert.Contains("\"N\": 1", File.ReadAllText(Prefs.FilePath));
            File.Delete(temp);
            Assert.True(Prefs.SaveToDisk());
        }
        finally { stop(); }
        Assert.Contains("\"N\": 2", File.ReadAllText(Prefs.FilePath));
        // The failed attempt did not use up a backup generation: it is still the file with 1.
        Assert.Contains("\"N\": 1", File.ReadAllText(Prefs.FilePath + Prefs.BackupSuffix));
    }

    [Fact]
    public void A_folder_where_the_backup_goes_is_told_as_blocked()
    {
        using var e = new HeadlessEngine();
        Prefs.SetInt("N", 1);
        Assert.True(Prefs.SaveToDisk());
        // A folder under that name cannot be replaced by the previous file. The save must fail as
        // a whole and leave the main file with 1.
        Directory.CreateDirectory(Prefs.FilePath + Prefs.BackupSuffix);
        Prefs.SetInt("N", 2);
        Assert.False(Prefs.SaveToDisk());
        Assert.Equal(PrefsWriteFailureKind.Blocked, Prefs.LastWriteFailure?.Kind);
        Assert.Contains("\"N\": 1", File.ReadAllText(Prefs.FilePath));
    }

    [Fact]
    public void Saves_given_to_the_disk_writer_land_in_order_and_quitting_waits_for_the_newest()
    {
        using var e = new HeadlessEngine();
        Prefs.SetInt("N", 0);
        Prefs.Save(); // the folder's first write is made on this thread
        Assert.Contains("\"N\": 0", File.ReadAllText(Prefs.FilePath));
        for (int i = 1; i <= 200; i++)
        {
            Prefs.SetInt("N", i);
            Prefs.Save();
            // Handing the values to the writer already clears the flag, before they are on disk.
            Assert.False(Prefs.IsDirty);
        }
        Prefs.SetInt("N", 201);
        Prefs.Flush(); // the host's quit
        Assert.Contains("\"N\": 201", File.ReadAllText(Prefs.FilePath));
        // The backup is a whole earlier generation (saves made while the writer was busy are passed over).
        var backup = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Prefs.FilePath + Prefs.BackupSuffix));
        // Values are grouped by type in the file, so N is found under "int". Which generation
        // became the backup depends on the writer's timing, so any value before 201 is accepted.
        Assert.InRange(backup.RootElement.GetProperty("int").GetProperty("N").GetInt32(), 0, 200);
        Assert.False(File.Exists(Prefs.FilePath + Prefs.TempSuffix));
        Relaunch();
        Assert.Equal(201, Prefs.GetInt("N"));
    }

    [Fact]
    public void A_failed_write_of_the_disk_writer_is_taken_up_and_the_next_save_tries_again_at_once()
    {
        using var e = new HeadlessEngine();
        Prefs.SetInt("N", 1);
        Prefs.Save();
        var temp = Prefs.FilePath + Prefs.TempSuffix;
        // The first save was made on this thread, so the next one goes to the writer and meets the
        // folder there.
        Directory.CreateDirectory(temp); // a folder where the temporary copy goes
        var log = CaptureLog(out var stop);
        try
        {
            Prefs.SetInt("N", 2);
            Prefs.Save(); // given to the writer, which fails
            Prefs.WaitForWrites();
            // The failure is known only after the wait. It makes the values dirty again, so they
            // are not lost.
            Assert.True(Prefs.IsDirty); // unsaved again
            Assert.Equal(PrefsWriteFailureKind.Blocked, Prefs.LastWriteFailure?.Kind);
            Assert.Single(log, l => l.Contains("could not be written"));

            Prefs.Save(); // now on this thread: its failure is known when it returns
            Assert.True(Prefs.IsDirty);
            Assert.Single(log, l => l.Contains("could not be written")); // the same cause, no second line

            Directory.Delete(temp);
            Prefs.Save();
            Assert.False(Prefs.IsDirty);
            Assert.Null(Prefs.LastWriteFailure);
            // The recovery gets a line of its own, so the log shows when the trouble ended.
            Assert.Contains(log, l => l.Contains("written to") && l.Contains("again"));
        }
        finally { stop(); }
        Assert.Contains("\"N\": 2", File.ReadAllText(Prefs.FilePath));
    }

    [Fact]
    public void A_crash_between_the_temp_write_and_the_move_leaves_the_old_values()
    {
        using var e = new HeadlessEngine();
        Prefs.SetString("SaveData", "old");
        Prefs.Save();
        // The next write got as far as a partial temporary file, then the process died.
        File.WriteAllText(Prefs.FilePath + Prefs.TempSuffix, "{\"string\":{\"SaveData\":\"ne");
        Relaunch();
        var log = CaptureLog(out var stop);
        try
        {
            Assert.Equal("old", Prefs.GetString("SaveData"));
            // Loading reads the main file and ignores a leftover temporary one without a word. The
            // save that follows must cope with that leftover.
            Assert.Empty(log);
            Prefs.SetString("SaveData", "new");
            Prefs.Save();
        }
        finally { stop(); }
        Relaunch();
        Assert.Equal("new", Prefs.GetString("SaveData"));
    }

    /// <summary>
    /// The "wrong value type" case is valid JSON with text where a number belongs; it too makes the
    /// whole file count as damaged, not just that key.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "truncated", "{\"int\":{\"N\":2},\"string\":{\"SaveData\":\"abc"u8.ToArray() },
        { "empty", Array.Empty<byte>() },
        { "not an object", "[1,2]"u8.ToArray() },
        { "wrong value type", "{\"int\":{\"N\":\"two\"}}"u8.ToArray() },
        { "binary noise", new byte[] { 0xFF, 0x00, 0x13, 0x37 } },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_backup_is_loaded(string what, byte[] damaged)
    {
        using var e = new HeadlessEngine();
        Prefs.SetInt("N", 1);
        Prefs.Save();
        Prefs.SetInt("N", 2);
        Prefs.Save(); // backup holds N = 1
        // The file is overwritten by hand next, so a write still under way must end first or it
        // could replace the damaged bytes.
        Prefs.WaitForWrites();
        File.WriteAllBytes(Prefs.FilePath, damaged);
        Relaunch();

        var log = CaptureLog(out var stop);
        try { Assert.Equal(1, Prefs.GetInt("N")); }
        finally { stop(); }

        Assert.Single(log);
        Assert.Contains("backup", log[0]);
        var kept = Directory.GetFiles(e.DataFolder, Prefs.FileName + Prefs.DamagedInfix + "*");
        Assert.True(kept.Length == 1, what);
        // The copy set aside holds the same bytes, so what could not be read is still there to
        // examine.
        Assert.Equal(damaged, File.ReadAllBytes(kept[0]));
        Assert.True(File.Exists(Prefs.FilePath + Prefs.BackupSuffix));

        // The recovered values are written back; the damaged copy stays.
        Prefs.Save();
        Relaunch();
        Assert.Equal(1, Prefs.GetInt("N"));
        // Still one copy: the reload found a sound main file and had nothing more to set aside.
        Assert.Single(Directory.GetFiles(e.DataFolder, Prefs.FileName + Prefs.DamagedInfix + "*"));
    }

    [Fact]
    public void A_damaged_file_without_backup_starts_empty_with_one_line()
    {
        using var e = new HeadlessEngine();
        File.WriteAllText(Path.Combine(e.DataFolder, Prefs.FileName), "{\"int\":");
        var log = CaptureLog(out var stop);
        try
        {
            Assert.False(Prefs.HasKey("N"));
            // A second read after the failed load must neither log again nor set aside another
            // copy.
            Prefs.GetInt("N");
        }
        finally { stop(); }
        Assert.Single(log);
        Assert.Single(Directory.GetFiles(e.DataFolder, Prefs.FileName + Prefs.DamagedInfix + "*"));
    }

    [Fact]
    public void A_missing_file_with_a_backup_loads_the_backup()
    {
        using var e = new HeadlessEngine();
        Prefs.SetInt("N", 5);
        Prefs.Save();
        Prefs.SetInt("N", 6);
        Prefs.Save();
        Prefs.WaitForWrites();
        File.Delete(Prefs.FilePath); // died inside the replace
        Relaunch();
        // The backup was made by the second save, so it holds the value of the first one.
        Assert.Equal(5, Prefs.GetInt("N"));
    }

    [Fact]
    public void An_engine_reset_writes_unsaved_changes_to_their_own_folder()
    {
        string folder;
        using (var e = new HeadlessEngine())
        {
            folder = e.DataFolder;
            Prefs.SetString("SaveData", "at quit");
            // The folder changes while a value is unsaved. The reset must write that value to the
            // folder it was set in and must not create the new one.
            Application.DataFolder = Path.Combine(folder, "moved-on");
            EngineCore.Reset(e.Backend);
            Application.DataFolder = folder;
            Assert.Equal("at quit", Prefs.GetString("SaveData"));
            Assert.False(Directory.Exists(Path.Combine(folder, "moved-on")));
        }
        // The folder was removed with the engine; a late reset does not make it again.
        Prefs.SetInt("Late", 1);
        // Unsaved values meet a folder that no longer exists, and dropping them is the expected
        // result here.
        EngineCore.Reset();
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void Each_engine_starts_from_its_own_data_folder()
    {
        string first;
        using (var e = new HeadlessEngine())
        {
            Prefs.SetInt("N", 9);
            Prefs.Save();
            first = e.DataFolder;
        }
        using (var e = new HeadlessEngine())
        {
            Assert.NotEqual(first, e.DataFolder);
            // Neither the first engine's file nor its values in memory may reach the second.
            Assert.False(Prefs.HasKey("N"));
        }
    }

    [Fact]
    public void Persistent_and_cache_folders_are_under_the_data_folder()
    {
        using var e = new HeadlessEngine();
        Assert.Equal(Path.Combine(e.DataFolder, "persistent"), Application.PersistentDataPath);
        // The cache folder must be there without the caller creating it; for the persistent one
        // only the path is checked.
        Assert.True(Directory.Exists(Application.TemporaryCachePath));
        Assert.StartsWith(e.DataFolder, Application.TemporaryCachePath);
    }
}
