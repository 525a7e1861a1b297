using System.Collections;
using System.Security.Cryptography;
using Cinder.Engine;
using Cinder.Engine.Storage;
using TQModel;

namespace Cinder.Game.State;

// The cloud-save hooks, the restart after the stored state has been replaced, the touch block,
// the load of the game scene and the customer message.
public sealed partial class DataManager
{
    /// <summary>Seconds of real time after which a cloud request without an answer counts as failed.</summary>
    public const float CloudTimeoutSeconds = 10f;

    /// <summary>Seconds of fixed steps, counted once per frame, between the restart notice and the restart.</summary>
    public const float RebootSeconds = 3f;

    /// <summary>The scene the title moves to.</summary>
    public const string MainSceneName = "Main";

    /// <summary>The first scene of a launch, where a restart goes back to.</summary>
    public const string LogoSceneName = "Logo";

    /// <summary>A restart has gone back to the logo: the stored record it left is the one the next title reads.</summary>
    private bool _restarting;

    /// <summary>A text popup (not unique, laid over the others) is asked for, by text key; the presentation looks the text up.</summary>
    public event Action<string>? NoticeRequested;

    /// <summary>Every open popup is to be closed (just before the application ends).</summary>
    public event Action? CloseAllPopupsRequested;

    /// <summary>The touch block or its indicator background changed: (block shown, indicator background shown).</summary>
    public event Action<bool, bool>? TouchBlockChanged;

    /// <summary>The busy indicator is to be shown (the move to the game scene).</summary>
    public event Action? BusyIndicatorRequested;

    /// <summary>The touch block's dimmed indicator background is shown.</summary>
    public bool mTouchBlockIndicatorFlag { get; private set; }

    /// <summary>The restart is counting down; nothing stops it.</summary>
    public bool RebootStarted { get; private set; }

    /// <summary>Where <see cref="sendVOC"/> posts; the chat reporter sets itself here.</summary>
    public static ICustomerVoiceChannel? CustomerVoice { get; set; }

    /// <summary>
    /// Makes a fresh game state ready to take a record: the new-game reset and the static tables, as
    /// the title does at start-up. A cloud record is read into such a state before anything is replaced.
    /// </summary>
    public static Action<DataManager> FreshStateSetup { get; set; } = static d =>
    {
        d.DataAllReset();
        d.LocalDataRead();
    };

    private int _saveRequest;
    private int _loadRequest;

    // Set once a restart has begun whose stored state must not be overwritten (a cloud load, a reset
    // of all data): no save runs after it, whatever clears NotSaveFlag meanwhile.
    private bool _storedStateFinal;

    /// <summary>
    /// The settings screen's cloud save: starts the time-out, raises the touch block with its
    /// indicator and sends the stored record's encrypted bytes. The answer reaches
    /// <see cref="CloudSaveDataCallback"/> unless it comes after the time-out or after a newer request.
    /// </summary>
    public void RequestCloudSave(ICloudSaveClient client)
    {
        savingTimeoutProcess();
        int request = _saveRequest;
        TouchBlock(true, true);
        client.SaveRequest(StoredRecordBytes(), result =>
        {
            if (request != _saveRequest) { Log.Warn($"Cloud save answer {result} belongs to an earlier request; ignored"); return; }
            CloudSaveDataCallback(result);
        });
    }

    /// <summary>
    /// The settings screen's cloud load: refused while a load is waiting or when the player is not
    /// signed in to the platform game service; otherwise starts the time-out, raises the touch block
    /// with its indicator and asks for the kept record. Returns whether a request went out.
    /// </summary>
    public bool RequestCloudLoad(ICloudSaveClient client, bool signedIn)
    {
        if (loadingflag || !signedIn) return false;
        loadingTimeoutProcess();
        int request = _loadRequest;
        TouchBlock(true, true);
        client.LoadRequest((result, data) =>
        {
            if (request != _loadRequest) { Log.Warn($"Cloud load answer {result} belongs to an earlier request; ignored"); return; }
            CloudLoadDataCallback(result, data);
        });
        return true;
    }

    /// <summary>The cloud-save result: lowers the touch block and tells the player. An answer after the time-out is ignored.</summary>
    public void CloudSaveDataCallback(CloudResultCode result)
    {
        if (!savingflag)
        {
            Log.Warn($"Cloud save answer {result} came after its time-out; ignored");
            return;
        }
        savingflag = false;
        Log.Info("TarquellGames SaveData CallBack result : " + result);
        TouchBlock(false, false);
        // Every outcome but success tells the player the save did not happen (a refusal, no answer, an unreadable reply).
        if (result == CloudResultCode.SaveSuccess) Notice(TextKeys.SaveSuccessedText);
        else Notice(TextKeys.SaveFailedText);
    }

    /// <summary>
    /// The cloud-load result. On LoadSuccess the record is first read into a fresh game state; only
    /// when it reads whole is it stored as "SaveData" (written over the old text, never deleted
    /// first), applied to the running game, and the application restarts. A record that cannot be
    /// read shows "CloudLoadDataFaildText" and changes nothing. An answer after the time-out is ignored.
    /// </summary>
    public void CloudLoadDataCallback(CloudResultCode result, byte[]? data)
    {
        if (!loadingflag)
        {
            Log.Warn($"Cloud load answer {result} came after its time-out; ignored");
            return;
        }
        loadingflag = false;
        TouchBlock(false, false);
        switch (result)
        {
            case CloudResultCode.LoadFailed:
                Notice(TextKeys.CloudLoadDataFaildText);
                break;
            case CloudResultCode.LessPlayTime:
                Notice(TextKeys.CloudLoadDataFaildText2);
                break;
            case CloudResultCode.LoadSuccess:
                ApplyCloudRecord(data ?? []);
                break;
            default:
                // No answer in time, or a refusal of the service: the local record stays, and the player is told.
                Notice(TextKeys.CloudLoadDataFaildText);
                break;
        }
    }

    private void ApplyCloudRecord(byte[] data)
    {
        if (!TryReadIntoFreshState(data, out var record, out var why))
        {
            Log.Warn($"The cloud save record could not be read ({why}); the stored record and the game are unchanged");
            Notice(TextKeys.CloudLoadDataFaildText);
            return;
        }
        TouchBlock(true, true);
        if (!EncryptFile(record))
        {
            Log.Error("The cloud save record could not be stored; the stored record and the game are unchanged");
            TouchBlock(false, false);
            Notice(TextKeys.CloudLoadDataFaildText);
            return;
        }
        ReadDataFile(true, data);
        NotSaveFlag = true;
        _storedStateFinal = true;
        TouchBlock(true, false);
        Notice(TextKeys.RebootText);
        StartReboot();
    }

    /// <summary>
    /// Reads encrypted record bytes into a new game state with freshly read tables and builds the
    /// record to store from it; false, with the reason, when the bytes do not decrypt or the record
    /// does not read to its last field.
    /// </summary>
    internal bool TryReadIntoFreshState(byte[] encrypted, out byte[] record, out string why)
    {
        record = [];
        byte[] plain;
        try
        {
            plain = DecryptFile(encrypted);
        }
        catch (CryptographicException e)
        {
            why = e.Message;
            return false;
        }

        var fresh = CreateDetached();
        FreshStateSetup(fresh);
        // Identity is not progress: a record without an id keeps this player's id.
        fresh.UniqueID = UniqueID;
        fresh.ServerRealTime = ServerRealTime;
        try
        {
            SaveDataRecord.Apply(fresh, plain, storeId: false);
            int version = plain.Length >= 4 ? System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(plain) : 0;
            // A record from elsewhere carries no check value: it must also be one play can reach.
            if ((SaveDataRecordChecks.FirstProblem(fresh, version) ?? SaveDataRecordChecks.FirstImplausible(fresh)) is { } problem)
                throw new SaveRecordException($"save record holds nonsense: {problem}");
            fresh.LoadDataFileCompleteFlag = true;
            record = SaveDataRecord.Build(fresh, plain.Length + 64);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            why = e.Message;
            return false;
        }
        why = "";
        return true;
    }

    /// <summary>A game state of its own, not in the scene: made and set up as the persistent one is.</summary>
    private DataManager CreateDetached()
    {
        var adBuffTime = CH?.AdBuffTime;
        var fresh = new DataManager();
        fresh.OnCreate();
        if (adBuffTime is { } t) fresh.CH.AdBuffTime = t; // the shared constants keep this run's value
        return fresh;
    }

    /// <summary>The encrypted bytes of the game being played: the held game while "SaveData" cannot be read.</summary>
    private byte[] StoredRecordBytes()
    {
        var text = Prefs.GetString(HoldingStoredRecord ? HeldSavePreference : SaveDataPreference, "");
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            Log.Warn("The stored save record is not Base64 text; the cloud save sends no bytes");
            return [];
        }
    }

    /// <summary>Marks a cloud save as waiting and starts its time-out.</summary>
    public void savingTimeoutProcess()
    {
        savingflag = true;
        int request = ++_saveRequest;
        StartRoutine(CloudTimeout(() => savingflag && request == _saveRequest, () => savingflag = false, TextKeys.CloudSaveDataFailedText));
    }

    /// <summary>Marks a cloud load as waiting and starts its time-out.</summary>
    public void loadingTimeoutProcess()
    {
        loadingflag = true;
        int request = ++_loadRequest;
        StartRoutine(CloudTimeout(() => loadingflag && request == _loadRequest, () => loadingflag = false, TextKeys.CloudLoadDataFaildText));
    }

    private IEnumerator CloudTimeout(Func<bool> waiting, Action giveUp, string failedText)
    {
        float start = Time.RealtimeSinceStartup;
        while (waiting())
        {
            if (Time.RealtimeSinceStartup - start > CloudTimeoutSeconds)
            {
                Notice(failedText);
                giveUp();
                yield return null;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Raises or lowers the full-screen touch block; raising with <paramref name="IndecatorFlag"/> also shows its indicator background.</summary>
    public void TouchBlock(bool flag, bool IndecatorFlag)
    {
        mTouchBlockFlag = flag;
        if (flag && IndecatorFlag) mTouchBlockIndicatorFlag = true;
        if (!flag) mTouchBlockIndicatorFlag = false;
        TouchBlockChanged?.Invoke(flag, mTouchBlockIndicatorFlag);
    }

    /// <summary>The restart with notice (after a language change): the block goes up, "RebootText" shows, the countdown starts.</summary>
    public void reboot()
    {
        TouchBlock(true, false);
        Notice(TextKeys.RebootText);
        StartReboot();
    }

    /// <summary>Deletes every stored preference (the record, the language, the user id) and restarts, without a notice.</summary>
    public void ResetReboot()
    {
        NotSaveFlag = true;
        _storedStateFinal = true;
        Prefs.DeleteAll();
        Prefs.Save();
        StartReboot();
    }

    private void StartReboot()
    {
        RebootStarted = true;
        StartRoutine(Reboot());
    }

    private IEnumerator Reboot()
    {
        // Counts fixed steps once per rendered frame, whatever the real time.
        float counter = 0f;
        while (counter < RebootSeconds)
        {
            counter += Time.FixedDeltaTime;
            yield return null;
        }
        loadingflag = false;
        CloseAllPopupsRequested?.Invoke();
        RebootStarted = false;
        // The game starts again in this process, from the logo, as a launch does: the title resets the
        // state and reads the stored record (the one just replaced, or none after a reset of all data).
        // Saving stays off until then, so nothing of the state before overwrites that record.
        if (!Scenes.Exists(LogoSceneName))
        {
            TQUtil.Quit();
            yield break;
        }
        _restarting = true;
        Scenes.Load(LogoSceneName);
    }

    /// <summary>Shows the busy indicator and loads the scene "Main" over the next frames.</summary>
    public void TouchNextScene()
    {
        BusyIndicatorRequested?.Invoke();
        StartRoutine(LoadMainScene());
    }

    private static IEnumerator LoadMainScene()
    {
        var load = Scenes.LoadAsync(MainSceneName);
        while (!load.IsDone) yield return null;
    }

    /// <summary>
    /// Posts a customer message with the player's address to the customer-voice channel;
    /// <paramref name="sent"/> hears once whether it went (false at once when there is no channel).
    /// </summary>
    public void sendVOC(string email, string message, Action<bool>? sent = null)
    {
        var channel = CustomerVoice;
        if (channel == null)
        {
            Log.Warn("No customer-voice channel is set; the customer message is not sent");
            sent?.Invoke(false);
            return;
        }
        channel.Post(email ?? "", message ?? "", sent);
    }

    private void Notice(string textKey) => NoticeRequested?.Invoke(textKey);
}
