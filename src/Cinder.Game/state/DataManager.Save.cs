using Cinder.Engine;
using Cinder.Engine.Storage;
using TQModel;

// Saving and loading the save record: when a save runs, the cipher, the stored preference
// "SaveData", and what a load that fails leaves behind.
public sealed partial class DataManager
{
    /// <summary>The stored preference holding the Base64 text of the encrypted record.</summary>
    public const string SaveDataPreference = "SaveData";

    /// <summary>
    /// Where a stored record that could not be read is kept, untouched, before any save may replace
    /// "SaveData"; further unreadable records go to this key with ".1", ".2", ... appended.
    /// </summary>
    public const string UnreadableSavePreference = "SaveData.unreadable";

    /// <summary>The setting that holds the save password (environment variable CINDER_SAVE_PASSWORD).</summary>
    public const string SavePasswordSetting = "SavePassword";

    /// <summary>The password of the records this build writes when nothing else is configured (8 ASCII characters).</summary>
    internal const string DefaultSavePassword = "cNdR7q2x";

    private const int MaxUnreadableCopies = 32;

    private static readonly bool SaveSettingsRegistered = RegisterSaveSettingsOnce();

    private static bool RegisterSaveSettingsOnce()
    {
        Settings.Register(SavePasswordSetting, DefaultSavePassword, secret: true);
        EngineCore.ResetHooks += static () => CustomerVoice = null;
        return true;
    }

    /// <summary>
    /// The save password: the only key material of the record. Read from the settings on every use;
    /// an empty value falls back to the built-in one. Never logged or shown.
    /// </summary>
    public static string strCouponPassword
    {
        get
        {
            _ = SaveSettingsRegistered;
            var value = Settings.GetString(SavePasswordSetting, DefaultSavePassword);
            if (value.Length > 0) return value;
            Log.Warn($"Setting {SavePasswordSetting} is empty; using the built-in save password");
            return DefaultSavePassword;
        }
    }

    /// <summary>Whether network time is known (field 46 of the record); the network clock by default.</summary>
    public static Func<bool> NetworkTimeLoaded { get; set; } = NTPClient.IsLoaded;

    /// <summary>The network time written with a save; the network clock by default.</summary>
    public static Func<DateTime> NetworkTimeNow { get; set; } = NTPClient.CurrentTime;

    /// <summary>Saves made since start-up (records stored), for the log and the tests.</summary>
    public int SavesWritten { get; private set; }

    /// <summary>
    /// Saves the whole state when saving is allowed: not before the start-up load has finished, not
    /// while saving is switched off and not inside another save. A skipped save is silent. A record
    /// that cannot be built stores nothing and leaves the stored record as it was.
    /// </summary>
    public void SaveDataFile()
    {
        SaveRequested?.Invoke();
        if (m_bNowSavingFlag || !LoadDataFileCompleteFlag || NotSaveFlag || _storedStateFinal) return;
        m_bNowSavingFlag = true;
        try
        {
            StoreStoryProgress();
            EncryptFile(SaveDataRecord.Build(this));
            SavesWritten++;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Save record could not be built or stored; the stored record is unchanged: {e.Message}");
        }
        finally
        {
            m_bNowSavingFlag = false;
        }
    }

    /// <summary>
    /// Loads and applies a record: with <paramref name="ServerDataFlag"/> false from the stored
    /// preference "SaveData", else from <paramref name="data"/> (encrypted bytes, as the cloud returns
    /// them; the preference is not touched). Never fails towards the caller; afterwards the load
    /// counts as complete whatever happened. A stored record that cannot be read is first kept under
    /// <see cref="UnreadableSavePreference"/>, so the saves that follow cannot destroy it.
    /// </summary>
    public void ReadDataFile(bool ServerDataFlag, byte[]? data)
    {
        string? storedText = null;
        try
        {
            byte[] encrypted;
            if (ServerDataFlag)
            {
                encrypted = data ?? [];
            }
            else
            {
                storedText = Prefs.GetString(SaveDataPreference, "");
                if (storedText.Length == 0)
                {
                    Log.Info("tarquellGames no stored save record : Create file was fail");
                    return;
                }
                encrypted = Convert.FromBase64String(storedText);
            }
            SaveDataRecord.Apply(this, DecryptFile(encrypted));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warn("tarquellGames " + e.Message + " : Create file was fail");
            if (storedText != null) KeepUnreadableRecord(storedText);
        }
        finally
        {
            LoadDataFileCompleteFlag = true;
        }
    }

    /// <summary>Encrypts the record, stores its Base64 text under "SaveData" and flushes the preferences at once.</summary>
    public void EncryptFile(byte[] bytesToBeEncrypted)
    {
        var text = Convert.ToBase64String(AESEncrypt128(bytesToBeEncrypted, strCouponPassword));
        Prefs.SetString(SaveDataPreference, text);
        Prefs.Save();
    }

    /// <summary>
    /// The plaintext record of encrypted bytes, exactly as long as the record (the padding is removed,
    /// so the reader can tell a record cut short from one that is whole).
    /// </summary>
    public byte[] DecryptFile(byte[] bytesToBeDecrypted) => AESDecrypt128(bytesToBeDecrypted, strCouponPassword);

    public static byte[] AESEncrypt128(byte[] Input, string key) => SaveCrypto.Encrypt(Input, key);

    public static byte[] AESDecrypt128(byte[] Input, string key) => SaveCrypto.Decrypt(Input, key);

    /// <summary>
    /// Tries a kept unreadable record again (after the right password has been set, or by a build
    /// that reads it): when it now reads whole into a fresh game state, it becomes "SaveData" and
    /// its backup key is removed, and the next launch starts from it. False, with the record left
    /// where it is, otherwise.
    /// </summary>
    public bool RecoverUnreadableRecord(string key)
    {
        var text = Prefs.GetString(key, "");
        if (text.Length == 0) return false;
        byte[] encrypted;
        try
        {
            encrypted = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            Log.Warn($"The record kept under \"{key}\" is not Base64 text; it stays there");
            return false;
        }
        if (!TryReadIntoFreshState(encrypted, out var record, out var why))
        {
            Log.Warn($"The record kept under \"{key}\" still cannot be read ({why}); it stays there");
            return false;
        }
        EncryptFile(record);
        if (Prefs.IsDirty) return false;
        Prefs.DeleteKey(key);
        Prefs.Save();
        Log.Info($"The record kept under \"{key}\" was read and is the stored save record again");
        return true;
    }

    /// <summary>The keys that hold unreadable records kept by earlier loads, oldest first.</summary>
    public static IReadOnlyList<string> UnreadableRecordKeys()
    {
        var keys = new List<string>();
        for (int n = 0; n <= MaxUnreadableCopies; n++)
        {
            var key = UnreadableKey(n);
            if (Prefs.HasKey(key)) keys.Add(key);
        }
        return keys;
    }

    private static string UnreadableKey(int n) => n == 0 ? UnreadableSavePreference : $"{UnreadableSavePreference}.{n}";

    /// <summary>Copies the stored text to the first free backup key (the same text is kept once) and flushes.</summary>
    private static void KeepUnreadableRecord(string text)
    {
        for (int n = 0; n <= MaxUnreadableCopies; n++)
        {
            var key = UnreadableKey(n);
            if (Prefs.HasKey(key))
            {
                if (Prefs.GetString(key) == text) return;
                continue;
            }
            Prefs.SetString(key, text);
            Prefs.Save();
            Log.Warn($"The stored save record could not be read; it is kept under the preference \"{key}\" and a new game starts");
            return;
        }
        Log.Error($"The stored save record could not be read and every backup key up to \"{UnreadableKey(MaxUnreadableCopies)}\" is taken; it is not kept");
    }
}
