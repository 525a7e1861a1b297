using System.Text.Json;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Engine.Storage;
using Cinder.Faults;
using TQModel;
using TQPopup;

namespace Cinder.Game.Tests;

/// <summary>
/// A data folder as a player leaves it: the game's own saves of a wave-20 game in prefs.json and
/// of the same game at wave 15 in prefs.json.bak, written with the save password of the folder's
/// settings file. Launches go through the logo and the title, as the player's do.
/// </summary>
public sealed class PlayedFolder : IDisposable
{
    public const string Password = "Right#Pw9";
    public readonly string Dir = Path.Combine(Path.GetTempPath(), "cinder-faults-" + Guid.NewGuid().ToString("N"));

    public PlayedFolder(bool played = true)
    {
        Directory.CreateDirectory(Dir);
        Faults.Faults.SetPassword(Dir, Password);
        if (!played) return;
        using var w = Launch();
        w.ToTitle();
        Keep(w.Dm, wave: 15, gold: 1500);
        Keep(w.Dm, wave: 20, gold: 2000);
        Assert.Equal(SaveLoadOutcome.NoRecord, w.Dm.LastLoadOutcome);
    }

    private static void Keep(DataManager d, int wave, long gold)
    {
        d.m_nNowWave = d.m_nLastPlayWave = wave;
        d.m_nGold = gold;
        d.m_vMonsterDeathCountData[3] = wave * 7;
        d.SaveDataFile();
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

    /// <summary>A string of a preference file, as it is on the disk now.</summary>
    public static string? StringIn(string file, string key)
    {
        if (!File.Exists(file)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        return doc.RootElement.TryGetProperty("string", out var s) && s.TryGetProperty(key, out var v) ? v.GetString() : null;
    }

    public string? Record(string file) => StringIn(file, DataManager.SaveDataPreference);

    /// <summary>The wave and gold of a stored record's text, read with the folder's password.</summary>
    public static (int Wave, long Gold) Read(string text)
    {
        var plain = SaveCrypto.Decrypt(Convert.FromBase64String(text), Password);
        var d = new SceneObject("reader").AddComponent<DataManager>();
        DataManager.FreshStateSetup(d);
        SaveDataRecord.Apply(d, plain, storeId: false);
        return (d.m_nNowWave, d.m_nGold);
    }

    public void Dispose()
    {
        try { Faults.Faults.Repair(Dir); } catch (IOException) { }
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>What one launch showed and left behind.</summary>
public static class LaunchSteps
{
    public static List<string> TextPopups() =>
        PopupManager.instance.PopupList.OfType<TextPopup>().Where(p => p.SceneObject.ActiveInHierarchy).Select(t => t.TextLabel!.Text).ToList();

    /// <summary>To the title and its start button; the popups of the start are read, then closed with the back key.</summary>
    public static List<string> ToStartButton(FlowWorld w)
    {
        w.ToTitle();
        w.Step(2);
        var shown = TextPopups();
        Assert.True(w.StepUntil(() => w.Title.ButtonShown, 120) >= 0, "the start button did not come");
        for (int i = 0; i < 5 && TextPopups().Count > 0; i++)
        {
            w.Back();
            w.Step(30);
        }
        return shown;
    }

    /// <summary>Taps the start button and plays <paramref name="seconds"/> of the game view (an autosave every 10 s).</summary>
    public static void Play(FlowWorld w, int seconds)
    {
        w.TapStart();
        Assert.True(w.StepUntil(() => FlowScenes.Game is { LoadingCompleteFlag: true }, 2000) >= 0, "the game view did not start");
        w.Step(seconds * 60);
    }
}

public sealed class StoredRecordFaultTests
{
    private static string Text(string key) => TQTextLanguage.TextManager.instance.GetText(key);

    [Fact]
    public void A_wrong_password_leaves_the_record_untouched_and_the_right_one_brings_it_back()
    {
        using var f = new PlayedFolder();
        var good = f.Record(f.PrefsPath)!;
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
            LaunchSteps.Play(w, 12);
            Assert.True(w.Dm.SavesWritten > 0);
        }
        Assert.Equal(good, f.Record(f.PrefsPath)); // byte for byte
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
            Assert.Equal(140, w.Dm.m_vMonsterDeathCountData[3]);
            Assert.Empty(DataManager.UnreadableRecordKeys()); // the copy of the record that reads again goes
        }
    }

    public static TheoryData<string, string> Damage => new()
    {
        { "cut by one character", "cut" },
        { "not Base64", "base64" },
        { "bad padding", "padding" },
        { "a flipped bit early in the record", "flip" },
        { "a flipped bit in the middle", "flip-middle" },
        { "a record that stops part-way", "half" },
    };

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
        Assert.Equal(105, w.Dm.m_vMonsterDeathCountData[3]);
        Assert.Equal(backup, f.Record(f.BackupPath)); // the load writes nothing: both records are on the disk as they were
        Assert.Equal(damaged, f.Record(f.PrefsPath));

        LaunchSteps.Play(w, 12);
        var saved = PlayedFolder.Read(f.Record(f.PrefsPath)!);
        Assert.Equal(15, saved.Wave);
        Assert.True(saved.Gold >= 1500, $"{what}: gold {saved.Gold}");
        Assert.Equal(damaged, PlayedFolder.StringIn(f.PrefsPath, DataManager.UnreadableSavePreference));
        Assert.NotNull(PlayedFolder.StringIn(f.PrefsPath, DataManager.UnreadableSavePreference + DataManager.KeptAtSuffix));
    }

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
        Assert.Equal(1, PlayedFolder.Read(PlayedFolder.StringIn(f.PrefsPath, DataManager.HeldSavePreference)!).Wave);
    }
}
