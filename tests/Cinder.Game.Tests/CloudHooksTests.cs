/*
 * Checks how the game data saves to and loads from a cloud, and how it restarts afterwards. The
 * tests hand the data manager a client that only stores the callbacks, step a headless engine by
 * frames, and call a stored callback when the answer should arrive, or not at all. What follows is
 * read from the notices, the touch block flags, the stored text and the quit request. A request
 * must come before its answer, because an answer that nobody waits for is ignored. The last class
 * repeats the round trip with the project's real tables instead of a small save game.
 */
using Cinder.Engine;
using Cinder.Engine.Storage;
using TQModel;

namespace Cinder.Game.Tests;

/// <summary>A cloud-save client whose answers the test gives, when it likes, or never.</summary>
internal sealed class ScriptedCloudClient : ICloudSaveClient
{
    /// <summary>
    /// Holds the very arrays passed in, in the order of the requests, so Sent[i] belongs to
    /// SaveAnswers[i].
    /// </summary>
    public List<byte[]> Sent { get; } = new();
    public List<Action<CloudResultCode>> SaveAnswers { get; } = new();
    /// <summary>
    /// One callback for each load request, in order; the index lets a test answer an earlier
    /// request while a later one waits.
    /// </summary>
    public List<Action<CloudResultCode, byte[]?>> LoadAnswers { get; } = new();

    /// <summary>
    /// Returns without answering, so the request stays open until the test invokes the callback or
    /// the time-out ends it.
    /// </summary>
    public void SaveRequest(byte[] data, Action<CloudResultCode> onResult)
    {
        Sent.Add(data);
        SaveAnswers.Add(onResult);
    }

    public void LoadRequest(Action<CloudResultCode, byte[]?> onResult) => LoadAnswers.Add(onResult);
}

internal sealed class RecordingVoiceChannel : ICustomerVoiceChannel
{
    public List<(string Email, string Message)> Posts { get; } = new();
    /// <summary>
    /// Reports success at once, inside the call, when the caller gave a callback.
    /// </summary>
    public void Post(string email, string message, Action<bool>? sent) { Posts.Add((email, message)); sent?.Invoke(true); }
}

public class CloudHooksTests
{
    [Fact]
    public void A_save_answered_in_time_shows_its_text_once_and_sends_the_stored_record()
    {
        using var g = new SaveGame();
        g.D.SaveDataFile();
        var client = new ScriptedCloudClient();
        g.D.RequestCloudSave(client);
        Assert.True(g.D.savingflag);
        Assert.True(g.D.mTouchBlockFlag && g.D.mTouchBlockIndicatorFlag);
        // The stored text is Base64 over encrypted bytes, and those same bytes go to the cloud
        // without being built or encrypted anew.
        Assert.Equal(Convert.FromBase64String(g.StoredText), client.Sent.Single());

        g.Engine.Step(60);
        client.SaveAnswers[0](CloudResultCode.SaveSuccess);
        // The answer came after 60 frames, one second. These 900 frames are 15 more seconds, so a
        // time-out still running after the answer would add a second notice and break the next
        // check.
        g.Engine.Step(900); // past the time-out

        Assert.Equal(new[] { "SaveSuccessedText" }, g.Notices);
        Assert.False(g.D.savingflag);
        Assert.False(g.D.mTouchBlockFlag);
        Assert.Contains("TarquellGames SaveData CallBack result : SaveSuccess", g.LogLines);
    }

    /// <summary>
    /// None and the version error count as failures too: a result other than success must not leave
    /// the player blocked or without a message.
    /// </summary>
    [Theory]
    [InlineData(CloudResultCode.SaveFailed, "SaveFailedText")]
    [InlineData(CloudResultCode.LowAppVersion, "SaveFailedText")]
    [InlineData(CloudResultCode.UnknownError, "SaveFailedText")]
    [InlineData(CloudResultCode.None, "SaveFailedText")]
    public void Each_save_answer_lowers_the_block_and_every_failure_tells_the_player(CloudResultCode result, string? text)
    {
        using var g = new SaveGame();
        var client = new ScriptedCloudClient();
        g.D.RequestCloudSave(client);
        client.SaveAnswers[0](result);
        Assert.Equal(text == null ? Array.Empty<string>() : new[] { text }, g.Notices);
        Assert.False(g.D.mTouchBlockFlag);
        Assert.Contains("TarquellGames SaveData CallBack result : " + result, g.LogLines);
    }

    [Fact]
    public void A_save_without_an_answer_fails_after_10_seconds_and_a_late_answer_is_ignored()
    {
        using var g = new SaveGame();
        var client = new ScriptedCloudClient();
        g.D.RequestCloudSave(client);
        g.Engine.Step(590); // 9.8 s
        Assert.Empty(g.Notices);
        // 590 and 20 frames make 610, about 10.2 seconds at 60 frames a second, just over the
        // limit.
        g.Engine.Step(20);
        Assert.Equal(new[] { "CloudSaveDataFailedText" }, g.Notices);
        Assert.False(g.D.savingflag);
        Assert.True(g.D.mTouchBlockFlag); // lowered when the player closes the text

        // Were this answer still heeded, it would add "SaveFailedText" to the list; the single
        // time-out notice shows that it was dropped.
        client.SaveAnswers[0](CloudResultCode.SaveFailed);
        Assert.Equal(new[] { "CloudSaveDataFailedText" }, g.Notices);
    }

    [Fact]
    public void The_time_out_counts_real_time_not_frames()
    {
        using var g = new SaveGame();
        var client = new ScriptedCloudClient();
        g.D.RequestCloudLoad(client, signedIn: true);
        g.Engine.Step(2);
        // Just four frames are stepped, far less than a second of game time, so the time-out can
        // come only from the 10.5 extra real seconds.
        g.Engine.Backend.ExtraRealSeconds = 10.5;
        g.Engine.Step(2);
        Assert.Equal(new[] { "CloudLoadDataFaildText" }, g.Notices);
        Assert.False(g.D.loadingflag);
    }

    /// <summary>
    /// LessPlayTime has a text of its own. SaveSuccess stands here because a save's code given to a
    /// load is a failure as well.
    /// </summary>
    [Theory]
    [InlineData(CloudResultCode.LoadFailed, "CloudLoadDataFaildText")]
    [InlineData(CloudResultCode.LessPlayTime, "CloudLoadDataFaildText2")]
    [InlineData(CloudResultCode.NotCompatible, "CloudLoadDataFaildText")]
    [InlineData(CloudResultCode.None, "CloudLoadDataFaildText")]
    [InlineData(CloudResultCode.TokenMissMatch, "CloudLoadDataFaildText")]
    [InlineData(CloudResultCode.SaveSuccess, "CloudLoadDataFaildText")]
    public void A_load_answer_that_brings_no_record_changes_nothing_stored(CloudResultCode result, string? text)
    {
        using var g = new SaveGame();
        g.D.SaveDataFile();
        var before = g.StoredText;
        var client = new ScriptedCloudClient();
        Assert.True(g.D.RequestCloudLoad(client, signedIn: true));
        client.LoadAnswers[0](result, null);
        Assert.Equal(text == null ? Array.Empty<string>() : new[] { text }, g.Notices);
        Assert.False(g.D.loadingflag);
        Assert.False(g.D.mTouchBlockFlag || g.D.mTouchBlockIndicatorFlag);
        // The record in the store is compared as text, so even a rewrite with other contents would
        // show.
        Assert.Equal(before, g.StoredText);
        Assert.False(g.D.RebootStarted);
    }

    [Fact]
    public void A_load_is_refused_while_one_waits_or_when_not_signed_in()
    {
        using var g = new SaveGame();
        var client = new ScriptedCloudClient();
        Assert.False(g.D.RequestCloudLoad(client, signedIn: false));
        // A refused request must not raise the touch block, since no answer or time-out would
        // follow to lower it.
        Assert.False(g.D.mTouchBlockFlag);
        Assert.True(g.D.RequestCloudLoad(client, signedIn: true));
        Assert.False(g.D.RequestCloudLoad(client, signedIn: true));
        // The second request was turned down before it reached the client: one callback is held,
        // not two.
        Assert.Single(client.LoadAnswers);
    }

    /// <summary>The encrypted record of another game, on another device: every field its own.</summary>
    private static (byte[] Cipher, SortedDictionary<string, string> Saved) CloudRecord(SaveGame g)
    {
        // A separate state, scrambled with its own seed, so that its values can be told from those
        // of the running game. The snapshot is what a later load has to match.
        var other = g.NewState();
        SaveTables.Scramble(other, seed: 7);
        return (SaveGame.Encrypt(SaveDataRecord.Build(other)), SaveTables.Snapshot(other));
    }

    /// <summary>
    /// The wait before the end is counted in frames, so it must be the same for very short and very
    /// long frames. Even at half a second a frame, the five frames before the answer take 2.5
    /// seconds and stay under the time-out.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(0.5)]
    [InlineData(0.001)]
    public void A_loaded_record_replaces_the_stored_one_and_the_game_ends_after_150_frames(double frameSeconds)
    {
        using var g = new SaveGame(frameSeconds: frameSeconds);
        SaveTables.Scramble(g.D, seed: 3);
        g.D.SaveDataFile();
        var (cipher, saved) = CloudRecord(g);
        var client = new ScriptedCloudClient();
        g.D.RequestCloudLoad(client, signedIn: true);
        g.Engine.Step(5);
        client.LoadAnswers[0](CloudResultCode.LoadSuccess, cipher);

        Assert.Equal(new[] { "RebootText" }, g.Notices);
        Assert.True(g.D.NotSaveFlag && g.D.mTouchBlockFlag && g.D.RebootStarted);
        // The stored text is decrypted into a fresh state, so a match proves what was written and
        // owes nothing to values in the running game.
        var stored = g.NewState();
        SaveDataRecord.Apply(stored, SaveGame.Decrypt(g.StoredText));
        SaveTables.AssertSameSaved(saved, SaveTables.Snapshot(stored));
        SaveTables.AssertSameSaved(saved, SaveTables.Snapshot(g.D)); // the running game shows it too
        var text = g.StoredText;

        int closes = 0;
        g.D.CloseAllPopupsRequested += () => closes++;
        g.D.GameResetDataInit(); // a wave starting meanwhile clears NotSaveFlag ...
        g.D.SaveDataFile();      // ... and still nothing saves over the loaded record
        // No quit may come by frame 148, and it must have come by frame 151, which brackets the
        // 150 frames with a little room.
        g.Engine.Step(148);
        Assert.False(Application.QuitRequested);
        g.Engine.Step(3);
        Assert.True(Application.QuitRequested);
        // Counted from after the answer: the popups are asked to close once during the whole wait.
        Assert.Equal(1, closes);
        Assert.Equal(text, g.StoredText);
    }

    /// <summary>
    /// Each row is a name and its bytes. 37 bytes are no multiple of the 16-byte AES block, while
    /// 64 bytes are four whole blocks and so get as far as the decryption itself.
    /// </summary>
    public static IEnumerable<object[]> BadCloudBytes()
    {
        yield return new object[] { "empty", Array.Empty<byte>() };
        yield return new object[] { "not whole blocks", new byte[37] };
        yield return new object[] { "random blocks", Enumerable.Range(0, 64).Select(i => (byte)(i * 37 + 11)).ToArray() };
        yield return new object[] { "cut record", Array.Empty<byte>() }; // built in the test
        yield return new object[] { "wrong password", Array.Empty<byte>() };
    }

    [Theory]
    [MemberData(nameof(BadCloudBytes))]
    public void An_unreadable_cloud_record_shows_the_failure_and_leaves_game_and_store_alone(string kind, byte[] bytes)
    {
        using var g = new SaveGame();
        SaveTables.Scramble(g.D, seed: 2);
        g.D.SaveDataFile();
        var before = g.StoredText;
        var running = SaveTables.Snapshot(g.D);
        var other = g.NewState();
        SaveTables.Scramble(other, seed: 9);
        var record = SaveDataRecord.Build(other);
        // The last 30 bytes are cut before encrypting, so decryption succeeds and the fault is met
        // only when the record is read.
        if (kind == "cut record") bytes = SaveGame.Encrypt(record[..(record.Length - 30)]);
        // A sound record under another password: here the contents are good and the key is what
        // fails.
        if (kind == "wrong password") bytes = SaveCrypto.Encrypt(record, "not ours");

        var client = new ScriptedCloudClient();
        g.D.RequestCloudLoad(client, signedIn: true);
        client.LoadAnswers[0](CloudResultCode.LoadSuccess, bytes);

        Assert.Equal(new[] { "CloudLoadDataFaildText" }, g.Notices);
        Assert.Equal(before, g.StoredText);
        // The running game is compared as well as the store, since a record that fails halfway
        // through reading must not leave some of its fields behind.
        SaveTables.AssertSameSaved(running, SaveTables.Snapshot(g.D));
        Assert.False(g.D.RebootStarted || g.D.NotSaveFlag || g.D.mTouchBlockFlag);
        // More than the 150 frames of a restart, so a quit wrongly started by the failed load
        // would show here.
        g.Engine.Step(200);
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void A_loaded_record_is_not_mixed_with_the_running_game()
    {
        using var g = new SaveGame();
        // The running game and the cloud record differ on purpose: fairy level 9 against 4, and a
        // skill at level 40 that the record lacks.
        g.D.vFairyLevelInfo[0].nFairyNowLevel = 9; // the running game's own progress
        g.D.m_vHeroSkillData[27].nSkillLevel = 40;
        var other = g.NewState();
        other.vFairyLevelInfo[0].nFairyNowLevel = 4;
        other.m_vHeroSkillData.RemoveAt(27); // an older record with fewer skills
        var cipher = SaveGame.Encrypt(SaveDataRecord.Build(other));

        var client = new ScriptedCloudClient();
        g.D.RequestCloudLoad(client, signedIn: true);
        client.LoadAnswers[0](CloudResultCode.LoadSuccess, cipher);

        var stored = g.NewState();
        SaveDataRecord.Apply(stored, SaveGame.Decrypt(g.StoredText));
        Assert.Equal(4, stored.vFairyLevelInfo[0].nFairyNowLevel);
        // The missing skill reads as 0 in a fresh state. A 40 here would mean that the running
        // game's value had leaked into the stored record.
        Assert.Equal(0, stored.m_vHeroSkillData[27].nSkillLevel);
    }

    [Fact]
    public void A_load_answer_after_the_time_out_or_for_an_earlier_request_is_ignored()
    {
        using var g = new SaveGame();
        g.D.SaveDataFile();
        var before = g.StoredText;
        var (cipher, _) = CloudRecord(g);
        var client = new ScriptedCloudClient();
        g.D.RequestCloudLoad(client, signedIn: true);
        // 700 frames are about 11.7 seconds, so the first request has timed out and a second one
        // may be made.
        g.Engine.Step(700);
        Assert.Equal(new[] { "CloudLoadDataFaildText" }, g.Notices);

        g.D.RequestCloudLoad(client, signedIn: true);
        client.LoadAnswers[0](CloudResultCode.LoadSuccess, cipher); // the first request's late answer
        // The flag is still up because the second request goes on waiting: an answer is matched to
        // its own request, not merely to a load being open.
        Assert.True(g.D.loadingflag);
        Assert.Equal(before, g.StoredText);
        Assert.False(g.D.RebootStarted);

        g.Engine.Step(700);
        // Now the second request has timed out too, and its own answer comes too late.
        client.LoadAnswers[1](CloudResultCode.LoadSuccess, cipher);
        Assert.Equal(before, g.StoredText);
        Assert.False(g.D.RebootStarted);
    }

    [Fact]
    public void The_touch_block_keeps_its_indicator_until_it_is_lowered()
    {
        using var g = new SaveGame();
        var seen = new List<(bool, bool)>();
        g.D.TouchBlockChanged += (block, indicator) => seen.Add((block, indicator));
        g.D.TouchBlock(true, true);
        // A block asked for without an indicator, while one with it is up, keeps the indicator, so
        // the event reports (true, true) again. After the block is lowered, the same call gives
        // (true, false).
        g.D.TouchBlock(true, false);
        Assert.True(g.D.mTouchBlockFlag && g.D.mTouchBlockIndicatorFlag);
        g.D.TouchBlock(false, false);
        Assert.False(g.D.mTouchBlockFlag || g.D.mTouchBlockIndicatorFlag);
        g.D.TouchBlock(true, false);
        Assert.Equal(new[] { (true, true), (true, true), (false, false), (true, false) }, seen);
    }

    [Fact]
    public void A_reset_of_all_data_leaves_no_preference_and_the_next_launch_is_a_new_game()
    {
        using var g = new SaveGame();
        SaveTables.Scramble(g.D);
        g.D.SaveDataFile();
        Prefs.SetString("LanguageSave", "KR");
        Prefs.SetString(SaveDataRecord.UniqueIdPreference, g.D.UniqueID);

        // Unlike the language restart, this one shows no notice. The two calls after it try to
        // bring a record back during the wait, as a starting wave and its save would, and the
        // store must still end up without one.
        g.D.ResetReboot();
        g.D.GameResetDataInit();
        g.D.SaveDataFile();
        Assert.Empty(g.Notices);
        g.Engine.Step(152);
        Assert.True(Application.QuitRequested);
        Assert.False(Prefs.HasKey(DataManager.SaveDataPreference));
        Assert.False(Prefs.HasKey("LanguageSave"));
        Assert.False(Prefs.HasKey(SaveDataRecord.UniqueIdPreference));

        var next = g.NewState(); // the next launch
        // Reading with nothing stored leaves the starting values: wave 1 and no gold.
        next.ReadDataFile(false, null);
        Assert.Equal((1, 0L, ""), (next.m_nNowWave, next.m_nGold, next.UniqueID));
    }

    [Fact]
    public void The_language_restart_shows_its_notice_and_ends_the_application()
    {
        using var g = new SaveGame();
        g.D.reboot();
        Assert.Equal(new[] { "RebootText" }, g.Notices);
        Assert.True(g.D.mTouchBlockFlag);
        // The block is raised without its busy indicator here, whereas a cloud request raises
        // both.
        Assert.False(g.D.mTouchBlockIndicatorFlag);
        g.Engine.Step(152);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void The_next_scene_shows_the_busy_indicator_and_loads_Main()
    {
        using var g = new SaveGame();
        int built = 0, busy = 0;
        // The scene's builder is replaced by a counter, so the test sees that the scene is built
        // once without building the real one.
        Scenes.Register(DataManager.MainSceneName, () => built++);
        g.D.BusyIndicatorRequested += () => busy++;
        g.D.TouchNextScene();
        // The indicator is asked for within the call itself, before any frame is stepped; the
        // scene follows in the frames after.
        Assert.Equal(1, busy);
        g.Engine.Step(5);
        Assert.Equal(1, built);
        Assert.Equal(DataManager.MainSceneName, Scenes.ActiveScene);
    }

    [Fact]
    public void A_customer_message_goes_to_the_voice_channel_with_the_address()
    {
        using var g = new SaveGame();
        g.D.sendVOC("a@b.c", "hello"); // no channel yet: logged, nothing thrown
        var channel = new RecordingVoiceChannel();
        DataManager.CustomerVoice = channel;
        try
        {
            g.D.sendVOC("a@b.c", "hello");
            Assert.Equal(new[] { ("a@b.c", "hello") }, channel.Posts);
        }
        finally
        {
            // The channel is static and would otherwise receive the messages of later tests.
            DataManager.CustomerVoice = null;
        }
    }
}

/// <summary>The save record over the project's built tables, as the title reads them.</summary>
public class SaveWithBuiltTablesTests
{
    /// <summary>
    /// Undoes the two layers of the stored text, Base64 and then encryption, and gives the plain
    /// bytes of the record.
    /// </summary>
    private static byte[] Stored() =>
        DataManager.AESDecrypt128(Convert.FromBase64String(Prefs.GetString(DataManager.SaveDataPreference)), DataManager.strCouponPassword);

    /// <summary>
    /// Clears the shared instance and then reads the built tables. The saved record is left to the
    /// caller, who reads it over these tables.
    /// </summary>
    private static DataManager Title()
    {
        var d = DataManager.instance;
        d.DataAllReset();
        d.LocalDataRead();
        return d;
    }

    [Fact]
    public void A_long_played_game_at_the_last_open_wave_saves_loads_and_comes_back_from_the_cloud()
    {
        using var e = new Cinder.Tests.Support.HeadlessEngine();
        Settings.Set(NTPClient.HostsSetting, SaveGame.NoTimeServer);
        var d = Title();
        // The tables must reach past the open limit, or the frontier set below would have no
        // stages behind it to test.
        Assert.True(d.m_vStageInfoList.Count > CommonHeader.OpenLimitStage);
        Assert.NotEmpty(d.vWorldBossStageData);
        d.ReadDataFile(false, null);
        SaveTables.Scramble(d, seed: 5);
        d.m_nLastPlayWave = CommonHeader.OpenLimitStage + 1;
        foreach (var (k, stage) in d.m_vStageInfoList) // stages past the frontier are not played, nor saved
            if (k >= d.m_nLastPlayWave) (stage.nStageClearCount, stage.nStageFailedCount, stage.StageRewardFlag) = (0, 0, new bool[3]);
        // Taken after the stages past the frontier are cleared: the scramble had filled them, and
        // as they are not saved, they would differ after loading.
        var expected = SaveTables.Snapshot(d);
        d.SaveDataFile();
        var record = Stored();
        // The plain record is encrypted again with the game's own password, to stand for what the
        // cloud would return.
        var cipher = SaveCrypto.Encrypt(record, DataManager.strCouponPassword);

        // The next launch.
        d.DataAllReset();
        // The same order as at the first start: reset, tables, then the record. Without the reset,
        // old values in memory could hide a field that was not saved.
        d.LocalDataRead();
        d.ReadDataFile(false, null);
        SaveTables.AssertSameSaved(expected, SaveTables.Snapshot(d));
        Assert.Empty(DataManager.UnreadableRecordKeys());

        // The same record from the cloud, into a game that has moved on.
        d.m_nGold = 1;
        var notices = new List<string>();
        d.NoticeRequested += notices.Add;
        // The request opens the wait for an answer. The client never gives one; the next line
        // hands the result straight to the callback.
        d.RequestCloudLoad(new ScriptedCloudClient(), signedIn: true);
        d.CloudLoadDataCallback(CloudResultCode.LoadSuccess, cipher);
        Assert.Equal(new[] { "RebootText" }, notices);
        SaveTables.AssertSameSaved(expected, SaveTables.Snapshot(d));
        // Both sides are decrypted bytes, so the record from the cloud must have been stored with
        // nothing changed, the gold of 1 included among what was replaced.
        Assert.Equal(record, Stored());
    }
}
