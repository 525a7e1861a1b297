using Cinder.Engine.Storage;

namespace Cinder.Game.Tests;

/// <summary>The launch of a returning player: reading the stored record costs no write.</summary>
public class SaveRelaunchTests
{
    [Fact]
    public void A_returning_player_s_load_writes_nothing_and_keeps_the_backup_of_the_save_before()
    {
        using var g = new SaveGame();
        var d = g.D;
        d.UniqueID = "player-1";
        Prefs.SetString(SaveDataRecord.UniqueIdPreference, "player-1");
        d.m_nGold = 111;
        d.SaveDataFile(); // the save before
        Prefs.WaitForWrites();
        d.m_nGold = 222;
        d.SaveDataFile(); // the last save
        Prefs.WaitForWrites();
        var file = Prefs.FilePath;
        byte[] now = File.ReadAllBytes(file), backup = File.ReadAllBytes(file + Prefs.BackupSuffix);

        // The next launch: a fresh state, which knows no id yet, reads the stored record.
        g.Setup(d);
        d.UniqueID = "";
        d.ReadDataFile(false, null);

        Assert.Equal(SaveLoadOutcome.Loaded, d.LastLoadOutcome);
        Assert.Equal(("player-1", 222L), (d.UniqueID, (long)d.m_nGold));
        Assert.Equal("player-1", Prefs.GetString(SaveDataRecord.UniqueIdPreference));
        Assert.False(Prefs.IsDirty);
        Assert.Equal(now, File.ReadAllBytes(file));
        // The backup still holds the save before, for a last save that turns out unreadable.
        Assert.Equal(backup, File.ReadAllBytes(file + Prefs.BackupSuffix));
    }

    [Fact]
    public void A_record_whose_id_the_preferences_lack_stores_it_once()
    {
        using var g = new SaveGame();
        var d = g.D;
        d.UniqueID = "player-2";
        d.SaveDataFile();
        Prefs.DeleteKey(SaveDataRecord.UniqueIdPreference);
        Prefs.Save();

        g.Setup(d);
        d.UniqueID = "";
        d.ReadDataFile(false, null);

        Assert.Equal(SaveLoadOutcome.Loaded, d.LastLoadOutcome);
        Assert.Equal("player-2", Prefs.GetString(SaveDataRecord.UniqueIdPreference));
        Assert.False(Prefs.IsDirty); // written to the file at once
    }
}
