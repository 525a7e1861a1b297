using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Cinder.Engine;
using Cinder.Engine.Storage;
using TQModel;

namespace Cinder.Game.State;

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
    /// The stored preference beside "SaveData" that holds the SHA-256 (hexadecimal) of its text. It
    /// tells a record changed on the disk (a flipped bit, a cut) from one that the save password
    /// does not open; the record's own bytes stay as they always were.
    /// </summary>
    public const string SaveCheckPreference = "SaveData.check";

    /// <summary>
    /// Where the game played while "SaveData" cannot be read is saved (with its own check beside
    /// it, "SaveData.held.check"): "SaveData" itself is never written over then, so the right
    /// password on a later launch still finds the player's record.
    /// </summary>
    public const string HeldSavePreference = "SaveData.held";

    /// <summary>The suffix of the preference beside a kept unreadable record that says when it was kept (UTC, ISO 8601).</summary>
    public const string KeptAtSuffix = ".keptAt";

    /// <summary>What the start-up load found.</summary>
    public SaveLoadOutcome LastLoadOutcome { get; private set; } = SaveLoadOutcome.NotLoaded;

    /// <summary>
    /// "SaveData" could not be read at start-up: saves go to <see cref="HeldSavePreference"/> and
    /// leave it as it is. A cloud load (the player's own choice of record) ends this.
    /// </summary>
    public bool HoldingStoredRecord { get; private set; }

    /// <summary>The stored tables are whole; without them no record is read or written (see <see cref="LocalDataRead"/>).</summary>
    public bool TablesUsable { get; private set; } = true;

    /// <summary>The message about the stored record that the player is to see once the popups are up (a text key), or null.</summary>
    public string? PendingLoadNotice { get; private set; }

    /// <summary>Saves are failing: the player has been told and has not been told again.</summary>
    public bool SaveFailureShown { get; private set; }

    /// <summary>
    /// Saves the whole state when saving is allowed: not before the start-up load has finished, not
    /// while saving is switched off and not inside another save. A skipped save is silent. A record
    /// that cannot be built stores nothing and leaves the stored record as it was. When the record
    /// cannot be written to the disk the player is told once (the next saves go on trying).
    /// </summary>
    public void SaveDataFile() => StoreRecord(waitForDisk: false, "save");

    /// <summary>
    /// Builds and stores the record (see <see cref="SaveDataFile"/>); with <paramref name="waitForDisk"/>
    /// returns only once the write has ended. Null when no save ran; else whether the stored record
    /// is on the disk (always false without the wait: it is on its way).
    /// </summary>
    private bool? StoreRecord(bool waitForDisk, string reason)
    {
        SaveRequested?.Invoke();
        if (m_bNowSavingFlag || !LoadDataFileCompleteFlag || NotSaveFlag || _storedStateFinal || !TablesUsable) return null;
        m_bNowSavingFlag = true;
        try
        {
            StoreStoryProgress();
            SaveDataRecord.BuildInto(this, _saveWriter);
            var key = HoldingStoredRecord ? HeldSavePreference : SaveDataPreference;
            if (!IsStoredAlready(_saveWriter.Written, key)) StoreWritten(_saveWriter.Written, key);
            else if (Prefs.IsDirty) Prefs.Save(); // the same record, not yet on the disk: try again
            SavesWritten++;
            bool onDisk = waitForDisk && Prefs.SaveToDisk();
            WatchDiskWrite(reason);
            return onDisk;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Save record could not be built or stored ({reason}); the stored record is unchanged: {e.Message}");
            return false;
        }
        finally
        {
            m_bNowSavingFlag = false;
        }
    }

    // The buffers of the autosave, kept from one save to the next (a record grows by 11 bytes a
    // wave), and what the last save stored, so that a save of an unchanged game writes nothing.
    private readonly SaveRecordWriter _saveWriter = new(16 * 1024);
    private byte[] _cipherBuffer = [];
    private byte[] _textBuffer = [];
    private byte[] _lastRecord = [];
    private int _lastRecordLength = -1;
    private string? _lastKey, _lastPassword, _lastText;

    /// <summary>The record is the one the last save stored, under the same key and password, and the store still holds that text.</summary>
    private bool IsStoredAlready(ReadOnlySpan<byte> record, string key) =>
        _lastRecordLength == record.Length && _lastKey == key && _lastText != null
        && string.Equals(_lastPassword, strCouponPassword, StringComparison.Ordinal)
        && ReferenceEquals(Prefs.GetString(key, ""), _lastText)
        && record.SequenceEqual(_lastRecord.AsSpan(0, _lastRecordLength));

    /// <summary>Encrypts, encodes and stores a record through the reused buffers; one string (the stored text) is made.</summary>
    private void StoreWritten(ReadOnlySpan<byte> record, string key)
    {
        var password = strCouponPassword;
        int cipherLength = SaveCrypto.EncryptInto(record, password, ref _cipherBuffer);
        int textLength = System.Buffers.Text.Base64.GetMaxEncodedToUtf8Length(cipherLength);
        if (_textBuffer.Length < textLength) _textBuffer = new byte[Math.Max(textLength, _textBuffer.Length * 2)];
        System.Buffers.Text.Base64.EncodeToUtf8(_cipherBuffer.AsSpan(0, cipherLength), _textBuffer, out _, out textLength);
        var ascii = _textBuffer.AsSpan(0, textLength);
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(ascii, hash);
        var text = Encoding.ASCII.GetString(ascii);
        Prefs.SetString(key, text);
        Prefs.SetString(key == SaveDataPreference ? SaveCheckPreference : key + ".check", Convert.ToHexStringLower(hash));
        Prefs.Save();
        if (_lastRecord.Length < record.Length) _lastRecord = new byte[Math.Max(record.Length, _lastRecord.Length * 2)];
        record.CopyTo(_lastRecord);
        _lastRecordLength = record.Length;
        (_lastKey, _lastPassword, _lastText) = (key, password, text);
    }

    /// <summary>The text key that tells the player why saving fails.</summary>
    public static string SaveFailureTextKey(PrefsWriteFailureKind kind) => kind switch
    {
        PrefsWriteFailureKind.DiskFull => TextKeys.SaveNotKeptDiskFullText,
        PrefsWriteFailureKind.NoAccess => TextKeys.SaveNotKeptNoAccessText,
        PrefsWriteFailureKind.Blocked => TextKeys.SaveNotKeptBlockedText,
        _ => TextKeys.SaveNotKeptOtherText,
    };

    private void WatchDiskWrite(string reason)
    {
        if (!Prefs.IsDirty)
        {
            if (SaveFailureShown) Log.Info("Saving works again");
            SaveFailureShown = false;
            return;
        }
        if (SaveFailureShown) return;
        SaveFailureShown = true;
        var kind = Prefs.LastWriteFailure?.Kind ?? PrefsWriteFailureKind.Other;
        Log.Error($"Progress is not being saved ({kind}, at the save of {reason}); the player is told once and every later save tries again");
        Notice(SaveFailureTextKey(kind));
    }

    /// <summary>
    /// Loads and applies a record: with <paramref name="ServerDataFlag"/> false from the stored
    /// preference "SaveData", else from <paramref name="data"/> (encrypted bytes, as the cloud returns
    /// them; the preference is not touched). Never fails towards the caller; afterwards the load
    /// counts as complete whatever happened.
    ///
    /// A record is applied only when it reads to its last field and passes
    /// <see cref="SaveDataRecordChecks"/>; otherwise nothing of it stays. A stored record that
    /// cannot be read is kept under <see cref="UnreadableSavePreference"/> with the time it was
    /// kept, one log line says whether the password does not open it or it is damaged, and the
    /// record of the backup file is tried, then the game held from an earlier launch; the game
    /// then runs on that (or a new game) with "SaveData" left as it is.
    /// </summary>
    public void ReadDataFile(bool ServerDataFlag, byte[]? data)
    {
        // The title after a restart reads the record the restart left: this state may be saved again.
        if (_restarting && !ServerDataFlag)
        {
            _restarting = false;
            _storedStateFinal = false;
        }
        try
        {
            if (!TablesUsable)
            {
                // A record read against broken tables loses whatever they lack; it is not touched at all.
                Log.Error("tarquellGames the game tables are damaged or missing: the stored record is not read and nothing is saved in this run");
                NotSaveFlag = true;
                _storedStateFinal = true;
                LastLoadOutcome = SaveLoadOutcome.TablesBroken;
                return;
            }
            if (ServerDataFlag) ReadServerRecord(data ?? []);
            else ReadStoredRecord();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warn("tarquellGames " + e.Message + " : Create file was fail");
        }
        finally
        {
            LoadDataFileCompleteFlag = true;
        }
    }

    private void ReadServerRecord(byte[] encrypted)
    {
        if (!TryReadIntoFreshState(encrypted, out _, out var why))
        {
            Log.Warn("tarquellGames " + why + " : Create file was fail");
            return;
        }
        TryApply(DecryptFile(encrypted), bounded: true, out _);
    }

    private void ReadStoredRecord()
    {
        try
        {
            ReadStoredRecordHeld();
        }
        finally
        {
            // The record has been read (or what stood in for it has been written): from now on a
            // write may turn the preference file over into its backup.
            Prefs.ReleaseBackup();
        }
    }

    private void ReadStoredRecordHeld()
    {
        HoldingStoredRecord = false;
        PendingLoadNotice = null;
        var stored = Prefs.GetString(SaveDataPreference, "");
        LoadBreakdown.Mark("prefs");
        if (stored.Length == 0)
        {
            Log.Info("tarquellGames no stored save record : Create file was fail");
            LastLoadOutcome = SaveLoadOutcome.NoRecord;
            return;
        }
        var verdict = TryLoad(stored, Prefs.GetString(SaveCheckPreference, ""), out var why);
        if (verdict == RecordVerdict.ReadCheckDamaged)
        {
            // Only the check value changed: the record itself decrypts and passes every check.
            Log.Warn($"tarquellGames The check value \"{SaveCheckPreference}\" of the stored save record does not match its text, but the record reads whole and within the bounds of play: it is played on and its check value is made again");
            Prefs.SetString(SaveCheckPreference, CheckOf(stored));
            if (!Prefs.SaveToDisk()) Log.Warn("tarquellGames The check value made again could not be written yet; the next save writes it");
            verdict = RecordVerdict.Read;
        }
        if (verdict == RecordVerdict.Read)
        {
            LastLoadOutcome = SaveLoadOutcome.Loaded;
            DropKeptCopiesOf(stored);
            LoadBreakdown.Mark("kept copies");
            if (Prefs.HasKey(HeldSavePreference))
                Log.Info($"tarquellGames The stored save record reads again; the game played while it could not be read stays under \"{HeldSavePreference}\"");
            return;
        }

        // The previous generation of the preference file holds the record of the save before; it is
        // read before anything is written (a write moves the file of now into its place).
        var backup = Prefs.GetBackupString(SaveDataPreference);
        var backupCheck = Prefs.GetBackupString(SaveCheckPreference) ?? "";
        bool wrongPassword = verdict == RecordVerdict.WrongPassword;
        var (key, newlyKept) = KeepUnreadableRecord(stored);
        var cause = wrongPassword
            ? $"the save password ({Settings.EnvironmentName(SavePasswordSetting)}) does not open it"
            : $"it is damaged: {why}";
        Log.Warn($"tarquellGames The stored save record cannot be read ({cause}); it stays in \"{SaveDataPreference}\" untouched"
            + (key != null ? $" and is kept under \"{key}\"" : "") + " : Create file was fail");

        if (!string.IsNullOrEmpty(backup) && backup != stored)
        {
            if (TryLoad(backup, backupCheck, out var backupWhy) == RecordVerdict.Read)
            {
                // A record another password may open is still never written over; a damaged one is kept aside.
                HoldingStoredRecord = wrongPassword;
                LastLoadOutcome = SaveLoadOutcome.LoadedBackup;
                Log.Warn($"tarquellGames The save record of the backup file {Prefs.FileName}{Prefs.BackupSuffix} was read and is played on");
                if (newlyKept) PendingLoadNotice = wrongPassword ? TextKeys.SaveWrongPasswordText : TextKeys.SaveDamagedBackupText;
                if (!wrongPassword) StoreRecoveredText(backup);
                return;
            }
            Log.Warn($"tarquellGames The save record of the backup file cannot be read either ({backupWhy})");
        }

        HoldingStoredRecord = true;
        var held = Prefs.GetString(HeldSavePreference, "");
        string heldWhy = "";
        if (held.Length > 0 && TryLoad(held, Prefs.GetString(HeldSavePreference + ".check", ""), out heldWhy) == RecordVerdict.Read)
        {
            LastLoadOutcome = SaveLoadOutcome.LoadedHeld;
            Log.Warn($"tarquellGames The game saved under \"{HeldSavePreference}\" while the record could not be read is played on");
        }
        else
        {
            if (held.Length > 0) Log.Warn($"tarquellGames The game saved under \"{HeldSavePreference}\" cannot be read either ({heldWhy})");
            LastLoadOutcome = SaveLoadOutcome.NewGame;
            Log.Warn($"tarquellGames A new game starts; it is saved under \"{HeldSavePreference}\", apart from the record");
        }
        if (newlyKept) PendingLoadNotice = wrongPassword ? TextKeys.SaveWrongPasswordText : TextKeys.SaveDamagedNewGameText;
    }

    /// <summary>
    /// The backup's record, played on in place of a damaged "SaveData", becomes "SaveData" at once
    /// (the damaged text is kept aside already): the preference file is written while its backup
    /// is still held, so no write can first turn the damaged file over into the backup's place.
    /// </summary>
    private void StoreRecoveredText(string text)
    {
        Prefs.SetString(SaveDataPreference, text);
        Prefs.SetString(SaveCheckPreference, CheckOf(text));
        _lastRecordLength = -1;
        if (Prefs.SaveToDisk()) Log.Info($"tarquellGames The backup's record is stored as \"{SaveDataPreference}\" again");
        else Log.Warn($"tarquellGames The backup's record could not be stored as \"{SaveDataPreference}\" yet; the backup file keeps it and the next save tries again");
    }

    /// <summary>No save runs any more in this run (the view could not be built).</summary>
    public void StopSavingForGood() => _storedStateFinal = true;

    /// <summary>Hands the load's message to the player (the title calls this once its popups are up).</summary>
    public void ShowPendingLoadNotice()
    {
        var key = PendingLoadNotice;
        PendingLoadNotice = null;
        if (key != null) Notice(key);
    }

    private enum RecordVerdict { Read, ReadCheckDamaged, WrongPassword, Damaged }

    /// <summary>
    /// Reads and applies the Base64 text of a stored record; nothing of it stays unless it reads
    /// whole and sane. A record whose check value is missing or does not match must also be one that
    /// play can reach (<see cref="SaveDataRecordChecks.FirstImplausible"/>): a record that passes
    /// in spite of a check value that does not match is <see cref="RecordVerdict.ReadCheckDamaged"/>.
    /// </summary>
    private RecordVerdict TryLoad(string text, string check, out string why)
    {
        bool intact = check.Length > 0 && IsCheckOf(check, text);
        LoadBreakdown.Mark("check");
        if (check.Length > 0 && !intact)
        {
            if (TryLoadChecked(text, bounded: true, out var whyNot) == RecordVerdict.Read)
            {
                why = "";
                return RecordVerdict.ReadCheckDamaged;
            }
            why = $"its text has changed since it was saved (its check value does not match, and {whyNot})";
            return RecordVerdict.Damaged;
        }
        return TryLoadChecked(text, bounded: !intact, out why);
    }

    private RecordVerdict TryLoadChecked(string text, bool bounded, out string why)
    {
        byte[] encrypted;
        try
        {
            encrypted = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            why = $"the text is not Base64 ({text.Length} characters)";
            return RecordVerdict.Damaged;
        }
        LoadBreakdown.Mark("base64");
        if (encrypted.Length == 0 || encrypted.Length % 16 != 0)
        {
            why = $"the ciphertext is {encrypted.Length} bytes, not whole 16-byte blocks";
            return RecordVerdict.Damaged;
        }
        // With the password that wrote it, the first block starts with a game version this build knows.
        bool opens = FirstBlockOpens(encrypted);
        LoadBreakdown.Mark("first block");
        byte[] plain;
        try
        {
            plain = DecryptFile(encrypted);
        }
        catch (CryptographicException e)
        {
            why = e.Message;
            return opens ? RecordVerdict.Damaged : RecordVerdict.WrongPassword;
        }
        LoadBreakdown.Mark("decrypt");
        if (TryApply(plain, bounded, out why)) return RecordVerdict.Read;
        return opens ? RecordVerdict.Damaged : RecordVerdict.WrongPassword;
    }

    private bool FirstBlockOpens(byte[] encrypted)
    {
        try
        {
            var first = SaveCrypto.DecryptFirstBlock(encrypted, strCouponPassword);
            int version = BinaryPrimitives.ReadInt32LittleEndian(first);
            return version >= 1 && version <= CommonHeader.GetInstance().GameVersion;
        }
        catch (CryptographicException)
        {
            return false;
        }
    }

    /// <summary>
    /// Applies a plaintext record to this state when it reads whole and passes the checks; else puts
    /// the state back as it was before (the new-game state with its tables) and says why.
    /// </summary>
    private bool TryApply(byte[] plain, bool bounded, out string why)
    {
        byte[] before = SaveDataRecord.Build(this, plain.Length + 64);
        var id = UniqueID;
        var serverTime = ServerRealTime;
        bool comeback = ComebackRewardFlag;
        LoadBreakdown.Mark("copy before");
        try
        {
            SaveDataRecord.Apply(this, plain, storeId: false);
            LoadBreakdown.Mark("apply");
            int version = plain.Length >= 4 ? BinaryPrimitives.ReadInt32LittleEndian(plain) : 0;
            var problem = SaveDataRecordChecks.FirstProblem(this, version) ?? (bounded ? SaveDataRecordChecks.FirstImplausible(this) : null);
            LoadBreakdown.Mark("checks");
            if (problem != null) throw new SaveRecordException($"save record holds nonsense: {problem}");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            why = e.Message;
            FreshStateSetup(this);
            try
            {
                SaveDataRecord.Apply(this, before, storeId: false);
            }
            catch (SaveRecordException back)
            {
                // The state before was not one the tables give (never reset): the new game stays.
                Log.Warn($"tarquellGames The state before the load could not be put back ({back.Message}); a new game starts");
                FreshStateSetup(this);
            }
            UniqueID = id;
            ServerRealTime = serverTime;
            ComebackRewardFlag = comeback;
            return false;
        }
        // The record's id is kept in the preferences when they do not hold it yet; a launch that
        // reads the id they already hold writes nothing (nor turns the file's backup over).
        if (UniqueID.Length > 0 && UniqueID != id && Prefs.GetString(SaveDataRecord.UniqueIdPreference, "") != UniqueID)
        {
            Prefs.DeleteKey(SaveDataRecord.UniqueIdPreference);
            Prefs.SetString(SaveDataRecord.UniqueIdPreference, UniqueID);
            Prefs.Save();
        }
        why = "";
        return true;
    }

    /// <summary>
    /// Encrypts the record, stores its Base64 text under "SaveData" and writes the preferences at
    /// once (the cloud's and a recovery's record: it ends holding). Whether it is on the disk.
    /// </summary>
    public bool EncryptFile(byte[] bytesToBeEncrypted)
    {
        HoldingStoredRecord = false;
        _lastRecordLength = -1;
        var text = Convert.ToBase64String(AESEncrypt128(bytesToBeEncrypted, strCouponPassword));
        Prefs.SetString(SaveDataPreference, text);
        Prefs.SetString(SaveCheckPreference, CheckOf(text));
        return Prefs.SaveToDisk();
    }

    /// <summary>The check value of a stored record's text: SHA-256 of its UTF-8, in lower-case hexadecimal.</summary>
    public static string CheckOf(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>
    /// Whether <paramref name="check"/> is exactly <see cref="CheckOf"/> of <paramref name="text"/>,
    /// compared digit by digit: the launch reads the record through this, and the framework's
    /// vectorised hexadecimal encoder is not compiled ahead of time (its first use waits for the JIT).
    /// </summary>
    internal static bool IsCheckOf(string check, string text)
    {
        if (check.Length != 2 * SHA256.HashSizeInBytes) return false;
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(Encoding.UTF8.GetBytes(text), hash);
        const string digits = "0123456789abcdef";
        for (int i = 0; i < hash.Length; i++)
            if (check[2 * i] != digits[hash[i] >> 4] || check[2 * i + 1] != digits[hash[i] & 15]) return false;
        return true;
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
        if (!EncryptFile(record)) return false;
        Prefs.DeleteKey(key);
        Prefs.DeleteKey(key + KeptAtSuffix);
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

    /// <summary>A kept copy of a record that now reads is the same text as "SaveData": it goes.</summary>
    private static void DropKeptCopiesOf(string text)
    {
        bool dropped = false;
        foreach (var key in UnreadableRecordKeys())
        {
            if (Prefs.GetString(key) != text) continue;
            Prefs.DeleteKey(key);
            Prefs.DeleteKey(key + KeptAtSuffix);
            dropped = true;
            Log.Info($"tarquellGames The stored save record reads again (the right password?); its copy under \"{key}\" is no longer needed");
        }
        if (dropped) Prefs.Save();
    }

    private static string UnreadableKey(int n) => n == 0 ? UnreadableSavePreference : $"{UnreadableSavePreference}.{n}";

    /// <summary>
    /// Copies the stored text to the first free backup key with the time it was kept beside it (the
    /// same text is kept once) and flushes. Returns the key and whether the copy is new.
    /// </summary>
    private static (string? Key, bool New) KeepUnreadableRecord(string text)
    {
        for (int n = 0; n <= MaxUnreadableCopies; n++)
        {
            var key = UnreadableKey(n);
            if (Prefs.HasKey(key))
            {
                if (Prefs.GetString(key) == text) return (key, false);
                continue;
            }
            // Written with the next write of the preferences: until then the text is still in
            // "SaveData" on the disk, and any write that could replace it carries this copy too.
            Prefs.SetString(key, text);
            Prefs.SetString(key + KeptAtSuffix, DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            return (key, true);
        }
        Log.Error($"The stored save record could not be read and every backup key up to \"{UnreadableKey(MaxUnreadableCopies)}\" is taken; it stays only in \"{SaveDataPreference}\"");
        return (null, false);
    }
}

/// <summary>What the start-up load of the stored record found.</summary>
public enum SaveLoadOutcome
{
    NotLoaded,
    /// <summary>Nothing stored: a first launch, or after a reset of all data.</summary>
    NoRecord,
    /// <summary>"SaveData" was read.</summary>
    Loaded,
    /// <summary>"SaveData" could not be read; the backup file's record was.</summary>
    LoadedBackup,
    /// <summary>"SaveData" could not be read; the game held from an earlier launch was.</summary>
    LoadedHeld,
    /// <summary>Nothing could be read: a new game, saved apart from "SaveData".</summary>
    NewGame,
    /// <summary>The tables are broken: nothing was read and nothing is saved.</summary>
    TablesBroken,
}
