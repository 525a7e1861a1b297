/*
 * Tests the binary save record: SaveDataRecord.Build writes a game state to bytes, Apply reads
 * them into another, and SaveDataRecordChecks names impossible values. SaveTables fills a state's
 * tables, moves saved members to distinct values and turns them into named text for comparison.
 * SaveGame hosts a headless engine with that state, a known password and log capture, and makes
 * further states with the same tables. A typical test changes g.D, builds a record, applies it to
 * a state from NewState and compares. The record holds values by position only, so tests often
 * check a late field to show that the reader did not lose its place.
 */
using System.Buffers.Binary;
using System.Globalization;
using Cinder.Engine;
using Cinder.Engine.Storage;
using Cinder.Tests.Support;
using TQModel;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Tests;

/// <summary>
/// Tables of the sizes the save record follows, filled in code: 13 achievement lines, monsters,
/// 28 skills, 6 items, 5 + 5 fairies, 8 play rewards, the hurdle reward, 14 packages, 20 platform
/// achievements, stages, 6 fairy skills and world-boss stages.
/// </summary>
internal static class SaveTables
{
    /// <summary>
    /// Rows are appended to the lists, so a second call on the same state would double them;
    /// SaveGame.Setup calls DataAllReset first. Tests pass other sizes to get a record and a table
    /// that disagree.
    /// </summary>
    public static void Fill(DataManager d, int stages = 30, int bossStages = 5, int skills = 28, int monsters = 12)
    {
        // The row index equals the condition's number, which lets a test tell an entry that was
        // applied from one that was skipped.
        for (int k = 0; k < (int)DefineEnum.AchievementConditionType.Max; k++)
            d.m_vAchievementData[(DefineEnum.AchievementConditionType)k] = new AchievementInfo { nIndex = k, nRewardConditionCountMax = 10 };
        for (int i = 0; i < monsters; i++)
        {
            d.vMonsterStat.Add(new MonsterStat { nIndex = i, nGoldMin = 10, nGoldMax = 20, nCreateMonsterCount = 5 });
            d.m_vMonsterDeathCountData[i] = 0;
        }
        for (int i = 0; i < skills; i++) d.m_vHeroSkillData.Add(new HeroSkillData { nIndex = i });
        for (int i = 0; i < 6; i++)
        {
            // Both lists hold the same object, so an item count set through one is seen through
            // the other.
            var item = new DropItemInfo { nIndex = i };
            d.vDropItemInfo.Add(item);
            d.m_vHeroItemData.Add(item);
        }
        for (int i = 0; i < 5; i++)
        {
            d.vAttackerFairyInfo.Add(new FairyInfo { nFairyIndex = i, nFairyType = DefineEnum.FairyType.Attaker });
            d.vHealerFairyInfo.Add(new FairyInfo { nFairyIndex = i, nFairyType = DefineEnum.FairyType.Healer });
        }
        for (int i = 0; i < 8; i++) d.m_vPlayRewardData.Add(new PlayRewardData { nIndex = i, nPlayTime = 600 * (i + 1) });
        d.ReadHudleData();
        for (int i = 0; i < 14; i++) d.vPackageProductData.Add(new PackageProductData { nPackageIndex = i });
        for (int i = 0; i < 20; i++) d.vGPAchievementInfo.Add(new GPAchievementInfo { nIndex = i });
        for (int i = 0; i < stages; i++) d.m_vStageInfoList[i] = new StageInfo();
        // The order gives the rows their places: 0 to 2 are attacker skills 1 to 3, and 3 to 5 the
        // healer's. Tests address them by index.
        foreach (var type in new[] { DefineEnum.FairyType.Attaker, DefineEnum.FairyType.Healer })
            for (int skill = 1; skill <= 3; skill++)
                d.vFairyLevelInfo.Add(new FairyLevelInfo { nFiaryType = type, nFiarySkillType = skill });
        // The boss table, its stage data and its rewards must have the same number of entries,
        // with keys running from 0.
        for (int i = 0; i < bossStages; i++)
        {
            d.vWorldBossMonsterInfo.Add(default);
            d.vWorldBossStageData[i] = new WorldBossStageData();
            d.vWorldBossStageRewardData[i] = 0;
        }
    }

    /// <summary>Moves every saved member away from its new-game value, each to a value of its own.</summary>
    public static void Scramble(DataManager d, int seed = 1)
    {
        // The counter gives a different number at each call, so two fields swapped in the record
        // show up as a difference, which equal values would hide.
        int n = seed * 1000;
        int Next() => ++n;
        d.m_bFirstPlayFlag = false;
        // Both gold values lie above 4,294,967,295, so they would come back changed if they were
        // written or read as 32 bits. The wave of 2500 is fixed, not counted, because a test
        // derives total level 3 from it.
        d.m_nMagicStone = Next(); d.m_nMagicPowder = Next(); d.m_nGold = 5_000_000_000L + Next(); d.m_nAccGold = 9_000_000_000L + Next();
        d.m_nBuyAccMagicStone = Next(); d.m_nAccMagicStone = Next(); d.m_nNowWave = 2500; d.m_nTouchHealCount = Next();
        d.m_nDeathCount = Next(); d.m_nSkillUseCount = Next(); d.m_nCharacterUpgradeCount = Next(); d.m_nSkillUpgradeCount = Next();
        d.m_nMonsterKillCount = Next(); d.m_nGetItemCount = Next(); d.m_nGetRuneCount = Next(); d.m_nTreasureBoxGetCount = Next();
        // The frontier equals the number of stages, so it takes in the whole stage table without
        // pointing past its end.
        d.m_nEquipmentUpgradeCount = Next(); d.m_nWatchAdCount = Next(); d.m_nLastPlayWave = d.m_vStageInfoList.Count;
        d.EmergencyEscapeTicket = Next(); d.m_nHeroAttLevel = Next(); d.m_nHeroSwordLevel = Next(); d.m_nHeroHpLevel = Next();
        d.m_nHeroDefLevel = Next(); d.m_nHeroCriticalLevel = Next(); d.m_nHeroRecoveryLevel = Next();
        // The half second is there to be lost: play time is saved in whole seconds, and Snapshot
        // truncates it the same way.
        d.TotalPlayTime = 0.5f + Next(); d.m_bBGMFlag = false; d.m_bSoundFlag = false; d.m_bPushNotificationFlag = false;
        d.m_nFreeRevivalCount = Next();
        foreach (var slot in d.m_vEquipStorage.Keys.ToList()) d.m_vEquipStorage[slot] = Next();
        d.m_nAchievementCompleteCount = Next(); d.PlayRewardTime = Next(); d.nNowMissionIndex = Next(); d.nNowMissionCompleteValue = Next();
        d.bReviewPopupCompleteFlag = true; d.m_nTutorialProgress = Next(); d.BossStagePlayCount = Next();
        d.nStageClearBeforePlayCount = Next(); d.BossTicket = Next();
        foreach (var a in d.m_vAchievementData.Values)
        {
            // Bit 40 is set beside the counter value, so a count cut to 32 bits would not survive
            // the round trip.
            a.nOrder = Next(); a.nRewardConditionCount = 1L << 40 | (uint)Next(); a.nRewardConditionCountMax = Next(); a.bCompleteFlag = a.nIndex % 2 == 0;
        }
        foreach (var key in d.m_vMonsterDeathCountData.Keys.ToList()) d.m_vMonsterDeathCountData[key] = Next();
        foreach (var s in d.m_vHeroSkillData) { s.nSkillLevel = Next(); s.bSkillUnlockStateFlag = s.nIndex % 3 != 0; }
        foreach (var item in d.m_vHeroItemData) item.nItemCount = Next();
        // A quarter second is exactly 250 milliseconds and exact in a float, so the conversion to
        // whole milliseconds loses nothing.
        foreach (var b in d.m_vStoreBuffData) { b.fTime = Next() + 0.25f; b.bUseFlag = true; }
        foreach (var f in d.vAttackerFairyInfo) f.ePurchaseState = DefineEnum.FairyState.Use;
        foreach (var f in d.vHealerFairyInfo) f.ePurchaseState = DefineEnum.FairyState.Open;
        foreach (var r in d.m_vPlayRewardData) r.bRewardCompleteFlag = r.nIndex % 2 == 1;
        for (int i = 0; i < d.m_vStoreBuffAddData.Length; i++) { d.m_vStoreBuffAddData[i] = Next(); d.m_vStoreBuffActiveFlag[i] = true; }
        foreach (var h in d.vHudleRewardData) h.bCompleteFlag = true;
        foreach (var p in d.vPackageProductData) p.bPackageBuyFlag = p.nPackageIndex % 2 == 0;
        foreach (var g in d.vGPAchievementInfo) g.bCompleteFlag = g.nIndex % 2 == 1;
        // Each date is a day after the one before, so dates read in the wrong order are noticed.
        for (int i = 0; i < d.AdLimitTimeDate.Length; i++) d.AdLimitTimeDate[i] = new DateTime(2026, 1, 1 + i, 12, 0, Next() % 60);
        foreach (var rune in d.m_vRuneInfoList.Values) { rune.nRuneLevel = Next(); rune.nRuneValue = Next(); }
        // The Hangul characters take more than one byte each in UTF-8, so a length counted in
        // characters where bytes are meant would break the fields that follow.
        d.UniqueID = "player-" + seed + "-한글";
        foreach (var stage in d.m_vStageInfoList.Values)
        {
            stage.nStageClearCount = Next(); stage.nStageFailedCount = Next();
            stage.StageRewardFlag[0] = true; stage.StageRewardFlag[1] = n % 2 == 0; stage.StageRewardFlag[2] = true;
        }
        // Levels lie between 1 and 50. Loading keeps the higher of the saved and the current
        // level, so a value below that of a fresh state would not read back.
        foreach (var f in d.vFairyLevelInfo) f.nFairyNowLevel = Next() % 50 + 1;
        // Stage 1 has no score and is not cleared, while the stages around it have both. This
        // shows that an entry without a score does not end the list or shift the next one. The
        // scores are above 32 bits.
        foreach (var (k, s) in d.vWorldBossStageData) { s.nAccScore = k == 1 ? 0 : 1L << 35 | (uint)Next(); s.nStarValue = k % 4; s.bStageClearFlag = k != 1; }
        d.SkillItemWeaponMaterial = Next(); d.SkillItemArmorMaterial = Next(); d.SkillItemShieldMaterial = Next(); d.SkillItemHelmetMaterial = Next();
        foreach (var drone in d.m_vDroneInfoList.Values) { drone.bDroneUnlockFlag = (int)drone.eDroneType % 2 == 0; drone.nDroneLevel = Next(); }
        for (int k = 0; k < 3; k++) d.m_vBuyList[k] = (IAPProduct)(k * 5);
        // The play time has bit 31 set, so reading it as a signed 32-bit number would make it
        // negative.
        d.mBestRanking = Next(); d.TotalPlayLongTime = 1L << 31 | (uint)Next(); d.mBossResetFlag = true;
        foreach (var k in d.vWorldBossStageRewardData.Keys.ToList()) d.vWorldBossStageRewardData[k] = Next();
        d.SpecialGiftFlag = true;
        // Only the ticks of this date are compared in Snapshot, so its UTC kind is not part of the
        // comparison.
        d.FreeMagicStoneDate = new DateTime(2026, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        d.sFreeMagicStoneFactoryTodayCount.Value = Next();
        d.FreeMagicStoneFactoryWaitDate = new DateTime(2026, 2, 4);
        d.FreeMagicVideoADDate = new DateTime(2026, 2, 5);
        d.sFreeMagicVideoADTodayCount.Value = Next();
        d.FreeMagicVideoADWaitDate = new DateTime(2026, 2, 6);
        d.PackageResetDate = new DateTime(2026, 2, 7);
        d.PackageTodayCount.Value = Next();
        d.mReviewFlag = true;
    }

    /// <summary>Every saved member as text, by name, for a field-by-field comparison.</summary>
    public static SortedDictionary<string, string> Snapshot(DataManager d)
    {
        // The number in each name is the field's place in the record, which leads from a failing
        // comparison to the spot in Build and Apply. Equipment slots share the prefix 34. A member
        // newly added to the record has to be added here and in Scramble, or its loss would go
        // unnoticed.
        var s = new SortedDictionary<string, string>(StringComparer.Ordinal);
        void Put(string name, object? value) => s[name] = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null";
        // The version comes from the shared header, not from the state, so two snapshots agree on
        // it whatever record was applied.
        Put("01 version", CommonHeader.GetInstance().GameVersion);
        Put("02 m_bFirstPlayFlag", d.m_bFirstPlayFlag); Put("03 m_nMagicStone", d.m_nMagicStone); Put("04 m_nMagicPowder", d.m_nMagicPowder);
        Put("05 m_nGold", d.m_nGold); Put("06 m_nAccGold", d.m_nAccGold); Put("07 m_nAccMagicStone", d.m_nAccMagicStone);
        Put("08 m_nBuyAccMagicStone", d.m_nBuyAccMagicStone); Put("09 m_nNowWave", d.m_nNowWave); Put("10 m_nTouchHealCount", d.m_nTouchHealCount);
        Put("11 m_nDeathCount", d.m_nDeathCount); Put("12 m_nSkillUseCount", d.m_nSkillUseCount); Put("13 m_nCharacterUpgradeCount", d.m_nCharacterUpgradeCount);
        Put("14 m_nSkillUpgradeCount", d.m_nSkillUpgradeCount); Put("15 m_nMonsterKillCount", d.m_nMonsterKillCount); Put("16 m_nGetItemCount", d.m_nGetItemCount);
        Put("17 m_nGetRuneCount", d.m_nGetRuneCount); Put("18 m_nTreasureBoxGetCount", d.m_nTreasureBoxGetCount); Put("19 m_nEquipmentUpgradeCount", d.m_nEquipmentUpgradeCount);
        Put("20 m_nWatchAdCount", d.m_nWatchAdCount); Put("21 m_nLastPlayWave", d.m_nLastPlayWave); Put("22 EmergencyEscapeTicket", d.EmergencyEscapeTicket);
        Put("23 m_nHeroAttLevel", d.m_nHeroAttLevel); Put("24 m_nHeroSwordLevel", d.m_nHeroSwordLevel); Put("25 m_nHeroHpLevel", d.m_nHeroHpLevel);
        Put("26 m_nHeroDefLevel", d.m_nHeroDefLevel); Put("27 m_nHeroCriticalLevel", d.m_nHeroCriticalLevel); Put("28 m_nHeroRecoveryLevel", d.m_nHeroRecoveryLevel);
        // Truncated as the record does it; the raw value would differ after a round trip, as
        // 1040.5 comes back as 1040.
        Put("29 TotalPlayTime", (int)d.TotalPlayTime); Put("30 m_bBGMFlag", d.m_bBGMFlag); Put("31 m_bSoundFlag", d.m_bSoundFlag);
        Put("32 m_bPushNotificationFlag", d.m_bPushNotificationFlag); Put("33 m_nFreeRevivalCount", d.m_nFreeRevivalCount);
        foreach (var (slot, level) in d.m_vEquipStorage) Put($"34 m_vEquipStorage {slot}", level);
        Put("38 m_nAchievementCompleteCount", d.m_nAchievementCompleteCount); Put("39 PlayRewardTime", (int)d.PlayRewardTime);
        Put("40 nNowMissionIndex", d.nNowMissionIndex); Put("41 nNowMissionCompleteValue", d.nNowMissionCompleteValue);
        Put("42 bReviewPopupCompleteFlag", d.bReviewPopupCompleteFlag); Put("43 m_nTutorialProgress", d.m_nTutorialProgress);
        Put("44 BossStagePlayCount", d.BossStagePlayCount); Put("45 nStageClearBeforePlayCount", d.nStageClearBeforePlayCount);
        Put("47 BossTicket", d.BossTicket);
        foreach (var (k, a) in d.m_vAchievementData) Put($"48 achievement {(int)k}", $"{a.nIndex}/{a.nOrder}/{a.nRewardConditionCount}/{a.nRewardConditionCountMax}/{a.bCompleteFlag}");
        foreach (var (k, v) in d.m_vMonsterDeathCountData) Put($"49 kills {k}", v);
        for (int i = 0; i < d.m_vHeroSkillData.Count; i++) Put($"50 skill {i}", $"{d.m_vHeroSkillData[i].nSkillLevel}/{d.m_vHeroSkillData[i].bSkillUnlockStateFlag}");
        for (int i = 0; i < d.m_vHeroItemData.Count; i++) Put($"51 item {i}", d.m_vHeroItemData[i].nItemCount);
        // Compared as whole milliseconds, the unit the record keeps: a fTime of 1.2345 counts as
        // 1234.
        for (int i = 0; i < d.m_vStoreBuffData.Length; i++) Put($"52 buff {i}", $"{(int)(d.m_vStoreBuffData[i].fTime * 1000f)}/{d.m_vStoreBuffData[i].bUseFlag}");
        for (int i = 0; i < d.vAttackerFairyInfo.Count; i++) Put($"53 attacker {i}", d.vAttackerFairyInfo[i].ePurchaseState);
        for (int i = 0; i < d.vHealerFairyInfo.Count; i++) Put($"54 healer {i}", d.vHealerFairyInfo[i].ePurchaseState);
        for (int i = 0; i < d.m_vPlayRewardData.Count; i++) Put($"55 play reward {i}", d.m_vPlayRewardData[i].bRewardCompleteFlag);
        for (int i = 0; i < d.m_vStoreBuffAddData.Length; i++) Put($"56 buff add {i}", $"{d.m_vStoreBuffAddData[i]}/{d.m_vStoreBuffActiveFlag[i]}");
        for (int i = 0; i < d.vHudleRewardData.Count; i++) Put($"57 hurdle {i}", d.vHudleRewardData[i].bCompleteFlag);
        for (int i = 0; i < d.vPackageProductData.Count; i++) Put($"58 package {i}", d.vPackageProductData[i].bPackageBuyFlag);
        for (int i = 0; i < d.vGPAchievementInfo.Count; i++) Put($"59 platform achievement {i}", d.vGPAchievementInfo[i].bCompleteFlag);
        // Ticks leave out the DateTimeKind, which may differ after loading.
        for (int i = 0; i < d.AdLimitTimeDate.Length; i++) Put($"60 ad date {i}", d.AdLimitTimeDate[i].Ticks);
        foreach (var (k, r) in d.m_vRuneInfoList) Put($"61 rune {k}", $"{r.nRuneLevel}/{r.nRuneValue}");
        Put("62 UniqueID", d.UniqueID);
        foreach (var (k, st) in d.m_vStageInfoList) Put($"63 stage {k}", $"{st.nStageClearCount}/{st.nStageFailedCount}/{string.Join(",", st.StageRewardFlag)}");
        for (int i = 0; i < d.vFairyLevelInfo.Count; i++) Put($"64 fairy level {i}", d.vFairyLevelInfo[i].nFairyNowLevel);
        foreach (var (k, b) in d.vWorldBossStageData) Put($"65 boss stage {k}", $"{b.nAccScore}/{b.nStarValue}/{b.bStageClearFlag}");
        Put("66 materials", $"{d.SkillItemWeaponMaterial}/{d.SkillItemArmorMaterial}/{d.SkillItemShieldMaterial}/{d.SkillItemHelmetMaterial}");
        foreach (var (k, dr) in d.m_vDroneInfoList) Put($"67 drone {(int)k}", $"{dr.bDroneUnlockFlag}/{dr.nDroneLevel}");
        foreach (var (k, p) in d.m_vBuyList) Put($"68 bought {k}", p);
        Put("69 mBestRanking", d.mBestRanking); Put("70 TotalPlayLongTime", d.TotalPlayLongTime); Put("71 mBossResetFlag", d.mBossResetFlag);
        foreach (var (k, v) in d.vWorldBossStageRewardData) Put($"72 boss reward {k}", v);
        Put("73 SpecialGiftFlag", d.SpecialGiftFlag); Put("74 FreeMagicStoneDate", d.FreeMagicStoneDate.Ticks);
        Put("75 sFreeMagicStoneFactoryTodayCount", d.sFreeMagicStoneFactoryTodayCount.Value); Put("76 FreeMagicStoneFactoryWaitDate", d.FreeMagicStoneFactoryWaitDate.Ticks);
        Put("77 FreeMagicVideoADDate", d.FreeMagicVideoADDate.Ticks); Put("78 sFreeMagicVideoADTodayCount", d.sFreeMagicVideoADTodayCount.Value);
        Put("79 FreeMagicVideoADWaitDate", d.FreeMagicVideoADWaitDate.Ticks); Put("80 PackageResetDate", d.PackageResetDate.Ticks);
        Put("81 PackageTodayCount", d.PackageTodayCount.Value); Put("82 mReviewFlag", d.mReviewFlag);
        return s;
    }

    public static void AssertSameSaved(SortedDictionary<string, string> expected, SortedDictionary<string, string> actual)
    {
        // The names are compared first, so tables of different sizes fail here and the lookup
        // below cannot miss a key. The loop then stops at the first differing field and names it
        // with both values.
        Assert.Equal(expected.Keys, actual.Keys);
        foreach (var (name, value) in expected) Assert.True(value == actual[name], $"{name}: expected {value}, got {actual[name]}");
    }
}

/// <summary>
/// A headless engine with the game state made and set up as the title does (reset, tables), time
/// servers pointed nowhere, a test save password; fresh states for cloud records get the same tables.
/// </summary>
internal sealed class SaveGame : IDisposable
{
    // Longer than a host name may be: no resolver is ever asked.
    public static readonly string NoTimeServer = new string('x', 300) + ".invalid";
    /// <summary>
    /// Store, Encrypt and Decrypt use the same password that the constructor puts in the settings,
    /// so records made by a test and by the game can read each other.
    /// </summary>
    public const string TestPassword = "Test#Pw1";
    /// <summary>
    /// Takes the setup that was in place before a constructor replaces it, so that Dispose can put
    /// it back.
    /// </summary>
    private static readonly Action<DataManager> DefaultFreshSetup = DataManager.FreshStateSetup;

    /// <summary>
    /// The order matters: the engine has to exist before the settings and the state are used, and
    /// the time server and password must be set before ReadDataFile can need them. With load false
    /// the state is filled but not read, so a test can store a record first and watch the first
    /// load.
    /// </summary>
    public SaveGame(int stages = 30, bool load = true, double frameSeconds = 1.0 / 60.0, int bossStages = 5)
    {
        Engine = new HeadlessEngine(frameSeconds: frameSeconds);
        Settings.Set(NTPClient.HostsSetting, NoTimeServer);
        Settings.Set(DataManager.SavePasswordSetting, TestPassword);
        // Subscribed before the load, so messages from the load itself are in LogLines.
        Log.Written += OnLog;
        Setup = d =>
        {
            d.DataAllReset();
            SaveTables.Fill(d, stages, bossStages);
        };
        // A static hook: a state made afresh elsewhere gets the same tables as D, and it stays in
        // force until Dispose.
        DataManager.FreshStateSetup = Setup;
        Setup(D);
        if (load) D.ReadDataFile(false, null);
        // Subscribed after the load, so Notices holds only what the test itself causes.
        D.NoticeRequested += Notices.Add;
    }

    public HeadlessEngine Engine { get; }
    public Action<DataManager> Setup { get; }
    /// <summary>
    /// Looked up at each use and shared by the process. With two SaveGames alive, both give the
    /// same current instance, so a record must be built from the first before the second is made.
    /// </summary>
    public DataManager D => DataManager.instance;
    public List<string> Notices { get; } = new();
    public List<string> LogLines { get; } = new();

    /// <summary>
    /// Base64 of the encrypted record, or an empty string when nothing has been saved.
    /// </summary>
    public string StoredText => Prefs.GetString(DataManager.SaveDataPreference, "");

    /// <summary>Encrypts a plain record with the test password and stores it as "SaveData".</summary>
    public static void Store(byte[] record) =>
        Prefs.SetString(DataManager.SaveDataPreference, Convert.ToBase64String(SaveCrypto.Encrypt(record, TestPassword)));

    public static byte[] Encrypt(byte[] record) => SaveCrypto.Encrypt(record, TestPassword);

    public static byte[] Decrypt(string storedText) => SaveCrypto.Decrypt(Convert.FromBase64String(storedText), TestPassword);

    /// <summary>A second state of its own (not in the scene), with the same tables, ready to take a record.</summary>
    public DataManager NewState()
    {
        // The state is reset and filled but has not loaded anything, so its members hold new-game
        // values until a test applies a record.
        var go = new Cinder.Engine.Scene.SceneObject("other state");
        var d = go.AddComponent<DataManager>();
        Setup(d);
        return d;
    }

    private void OnLog(LogLevel level, string line) => LogLines.Add(line);

    public void Dispose()
    {
        // Log.Written is static and would keep this object alive and collecting lines during later
        // tests. The engine goes last, after the hooks that refer to this object are gone.
        Log.Written -= OnLog;
        DataManager.FreshStateSetup = DefaultFreshSetup;
        Engine.Dispose();
    }
}

/// <summary>
/// Field numbers in these tests count the values in the order in which they are written, starting
/// at 1 with the version. Counts and offsets have to be worked out again when a field is inserted
/// or changes its size.
/// </summary>
public class SaveRecordTests
{
    [Fact]
    public void A_new_game_record_starts_with_the_version_and_reads_back_the_same_state()
    {
        using var g = new SaveGame();
        var record = SaveDataRecord.Build(g.D);
        // The version is 21 (0x15) as a little-endian 32-bit integer, followed by one byte for the
        // first-play flag, which is set in a new game.
        Assert.Equal(new byte[] { 0x15, 0, 0, 0, 1 }, record[..5]);
        var r = new SaveRecordReader(record);
        // Fields 1 to 8. The reader has no names or markers to go by, so each call must match the
        // written type: the two gold values take 8 bytes, the flag 1 and the others 4.
        r.Int32(); r.Bool(); r.Int32(); r.Int32(); r.Int64(); r.Int64(); r.Int32(); r.Int32();
        Assert.Equal(1, r.Int32()); // field 9: wave 1
        for (int f = 10; f <= 20; f++) r.Int32();
        Assert.Equal(1, r.Int32()); // field 21: last played wave 1
        // Skips field 22, the escape tickets.
        r.Int32();
        for (int f = 23; f <= 28; f++) Assert.Equal(1, r.Int32()); // hero levels

        var other = g.NewState();
        SaveDataRecord.Apply(other, record);
        SaveTables.AssertSameSaved(SaveTables.Snapshot(g.D), SaveTables.Snapshot(other));
        Assert.Equal("", other.UniqueID);
    }

    [Fact]
    public void A_state_with_every_field_changed_reads_back_field_by_field()
    {
        using var g = new SaveGame();
        SaveTables.Scramble(g.D);
        var expected = SaveTables.Snapshot(g.D);
        var other = g.NewState();
        // Guards the comparison below: if the changed state looked like a fresh one, the test
        // would pass even if Apply did nothing.
        Assert.NotEqual(expected, SaveTables.Snapshot(other));

        SaveDataRecord.Apply(other, SaveDataRecord.Build(g.D));

        SaveTables.AssertSameSaved(expected, SaveTables.Snapshot(other));
        // The total level was not set by Scramble; it is worked out from the wave.
        Assert.Equal(3, other.m_nTotalLevel); // wave 2500
        // The boss stage after one with no score keeps its record.
        Assert.Equal(g.D.vWorldBossStageData[2].nAccScore, other.vWorldBossStageData[2].nAccScore);
        Assert.True(other.vWorldBossStageData[2].bStageClearFlag);
    }

    [Fact]
    public void Seconds_and_milliseconds_are_truncated_never_rounded()
    {
        using var g = new SaveGame();
        g.D.TotalPlayTime = 12.9f;
        g.D.m_vStoreBuffData[1].fTime = 1.2345f;
        var record = SaveDataRecord.Build(g.D);
        // Field 29 follows 4 + 1 + 4 + 4 + 8 + 8 + 22 x 4 bytes.
        Assert.Equal(12, BinaryPrimitives.ReadInt32LittleEndian(record.AsSpan(117)));

        var other = g.NewState();
        SaveDataRecord.Apply(other, record);
        Assert.Equal(12f, other.TotalPlayTime);
        // 1.2345 seconds are 1234.5 milliseconds, stored as 1234, so 1.234 comes back.
        Assert.Equal(1.234f, other.m_vStoreBuffData[1].fTime, 6);
    }

    [Fact]
    public void Without_network_time_the_record_is_one_date_shorter_and_no_comeback_is_due()
    {
        using var g = new SaveGame();
        var without = SaveDataRecord.Build(g.D);
        var other = g.NewState();
        var before = new DateTime(2020, 5, 5);
        // Both members get values that differ from a fresh state's, which shows that a record
        // without the date clears the comeback flag but leaves the known server time alone.
        other.ServerRealTime = before;
        other.ComebackRewardFlag = true;
        SaveDataRecord.Apply(other, without);
        Assert.False(other.ComebackRewardFlag);
        Assert.Equal(before, other.ServerRealTime);

        // The packet counts seconds from the start of 1900. Less the 2,208,988,800 seconds up to
        // 1970 it is 1,767,225,600 in Unix time, midnight UTC on the day named.
        using var server = new TimeResponder(reply: _ => TimeResponder.Packet(3_976_214_400u, 0)); // 2026-01-01
        Settings.Set(NTPClient.HostsSetting, "127.0.0.1");
        Settings.Set(NTPClient.PortSetting, server.Port.ToString(CultureInfo.InvariantCulture));
        // A fixed zone keeps the expected date from moving with the time zone of the machine.
        Time.LocalZone = TimeZoneInfo.Utc;
        NTPClient.LoadRealTime();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The answer arrives outside the engine's own clock, so the loop steps the engine and
        // yields in turn. The limit of ten real seconds turns a lost reply into a failure instead
        // of a hang.
        while (!NTPClient.IsLoaded() && wall.Elapsed < TimeSpan.FromSeconds(10)) { g.Engine.Step(); Thread.Sleep(1); }
        Assert.True(NTPClient.IsLoaded());

        var with = SaveDataRecord.Build(g.D);
        // One date takes 8 bytes. It is the only difference between the two records, as the state
        // did not change in between.
        Assert.Equal(without.Length + 8, with.Length);
        SaveDataRecord.Apply(other, with);
        Assert.True(other.ComebackRewardFlag);
        Assert.Equal(new DateTime(2026, 1, 1), other.ServerRealTime.Date);
        // The record does not bring back a kind, so code that uses the loaded time must not expect
        // it to be marked UTC or local.
        Assert.Equal(DateTimeKind.Unspecified, other.ServerRealTime.Kind);
    }

    [Theory]
    [InlineData(11, false)]
    [InlineData(12, true)]
    [InlineData(21, true)]
    public void Records_before_version_12_get_the_world_boss_reset(int version, bool expected)
    {
        using var g = new SaveGame();
        g.D.mBossResetFlag = true;
        var record = SaveDataRecord.Build(g.D);
        // Only the first four bytes change, so the layout stays that of the current version and
        // the outcome depends on the version alone. Version 11 drops the saved true, and 12 is the
        // first to keep it.
        BinaryPrimitives.WriteInt32LittleEndian(record, version);
        var other = g.NewState();
        SaveDataRecord.Apply(other, record);
        Assert.Equal(expected, other.mBossResetFlag);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1000, 1)]
    [InlineData(1001, 2)]
    [InlineData(2500, 3)]
    public void The_total_level_follows_the_loaded_wave(int wave, int level)
    {
        using var g = new SaveGame();
        // The level is (wave - 1) / 1000 + 1 in whole numbers, so 1000 still belongs to level 1
        // and 1001 starts level 2. Only the wave is set here, which shows that the level follows
        // from it.
        g.D.m_nNowWave = wave;
        var other = g.NewState();
        SaveDataRecord.Apply(other, SaveDataRecord.Build(g.D));
        Assert.Equal(level, other.m_nTotalLevel);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(2)]
    public void Saved_skills_fill_the_rows_that_exist_and_reading_goes_on(int tableSkills)
    {
        using var g = new SaveGame();
        // The record holds three skills. Against a table of 5, rows 3 and 4 keep their 99; against
        // a table of 2, the third saved skill is read but has no row to go to.
        g.D.m_vHeroSkillData.RemoveRange(3, g.D.m_vHeroSkillData.Count - 3);
        for (int i = 0; i < 3; i++) g.D.m_vHeroSkillData[i].nSkillLevel = 10 + i;
        g.D.mReviewFlag = true;
        g.D.m_nGold = 777;
        var record = SaveDataRecord.Build(g.D);

        var other = g.NewState();
        other.m_vHeroSkillData.RemoveRange(tableSkills, other.m_vHeroSkillData.Count - tableSkills);
        foreach (var s in other.m_vHeroSkillData) s.nSkillLevel = 99;
        SaveDataRecord.Apply(other, record);

        for (int i = 0; i < tableSkills; i++) Assert.Equal(i < 3 ? 10 + i : 99, other.m_vHeroSkillData[i].nSkillLevel);
        // The review flag is the last field listed in Snapshot, so it arrives only if each saved
        // skill was consumed, including the one without a row.
        Assert.True(other.mReviewFlag);
        Assert.Equal(777, other.m_nGold);
    }

    /// <summary>
    /// The result is the higher of the two levels: a saved 4 leaves a current 7, and a saved 9
    /// replaces it.
    /// </summary>
    [Theory]
    [InlineData(4, 7, 7)]
    [InlineData(9, 7, 9)]
    public void Loading_never_lowers_a_fairy_level(int saved, int current, int expected)
    {
        using var g = new SaveGame();
        g.D.vFairyLevelInfo[2].nFairyNowLevel = saved;
        var other = g.NewState();
        other.vFairyLevelInfo[2].nFairyNowLevel = current;
        SaveDataRecord.Apply(other, SaveDataRecord.Build(g.D));
        Assert.Equal(expected, other.vFairyLevelInfo[2].nFairyNowLevel);
    }

    [Fact]
    public void A_fairy_skill_listed_twice_reads_its_level_once()
    {
        using var g = new SaveGame();
        // The added row repeats the type and skill of row 0 but has level 3. Both rows of the
        // loaded state end at 5, the level of the first match.
        g.D.vFairyLevelInfo.Add(new FairyLevelInfo { nFiaryType = DefineEnum.FairyType.Attaker, nFiarySkillType = 1, nFairyNowLevel = 3 });
        g.D.vFairyLevelInfo[0].nFairyNowLevel = 5;
        g.D.mBestRanking = 4242;
        var other = g.NewState();
        other.vFairyLevelInfo.Add(new FairyLevelInfo { nFiaryType = DefineEnum.FairyType.Attaker, nFiarySkillType = 1 });
        SaveDataRecord.Apply(other, SaveDataRecord.Build(g.D));
        Assert.Equal(5, other.vFairyLevelInfo[0].nFairyNowLevel);
        Assert.Equal(5, other.vFairyLevelInfo[^1].nFairyNowLevel);
        // The ranking comes after the fairy levels, so a level read once too often or too seldom
        // would shift it.
        Assert.Equal(4242, other.mBestRanking);
    }

    [Fact]
    public void An_achievement_entry_beyond_the_conditions_is_skipped_without_disturbing_the_next()
    {
        using var g = new SaveGame();
        // Index 40 fits no condition. The entry's bytes must still be read, or the entries after
        // it would be taken from the wrong place. The target keeps its own index, 0.
        g.D.m_vAchievementData[DefineEnum.AchievementConditionType.AchievementClear].nIndex = 40;
        g.D.m_vAchievementData[DefineEnum.AchievementConditionType.MonsterKill].nOrder = 6;
        g.D.m_vAchievementData[DefineEnum.AchievementConditionType.MonsterKill].nRewardConditionCount = 123;
        var other = g.NewState();
        SaveDataRecord.Apply(other, SaveDataRecord.Build(g.D));
        Assert.Equal(0, other.m_vAchievementData[DefineEnum.AchievementConditionType.AchievementClear].nIndex);
        Assert.Equal(6, other.m_vAchievementData[DefineEnum.AchievementConditionType.MonsterKill].nOrder);
        Assert.Equal(123, other.m_vAchievementData[DefineEnum.AchievementConditionType.MonsterKill].nRewardConditionCount);
    }

    [Theory]
    [InlineData(2, 5)] // an older or smaller table: the stages beyond it are cleared
    [InlineData(7, 5)] // a larger one: the extra entries are read and dropped
    public void World_boss_stages_follow_the_saved_count(int savedStages, int tableStages)
    {
        using var g = new SaveGame(bossStages: savedStages);
        // The values depend on the stage, so an entry that lands on the wrong stage is noticed.
        foreach (var (k, s) in g.D.vWorldBossStageData) { s.nAccScore = 100 + k; s.nStarValue = 2; s.bStageClearFlag = true; }
        foreach (var k in g.D.vWorldBossStageRewardData.Keys.ToList()) g.D.vWorldBossStageRewardData[k] = 50 + k;
        g.D.SpecialGiftFlag = true;
        var record = SaveDataRecord.Build(g.D);

        // A second game is needed because its boss table has another size. The record was built
        // above, before this one takes over the shared instance.
        using var h = new SaveGame(bossStages: tableStages);
        var other = h.D;
        // Values other than zero are put in first, so that stages beyond the saved count are seen
        // to be cleared and not just found empty.
        foreach (var s in other.vWorldBossStageData.Values) { s.nAccScore = 9; s.nStarValue = 3; s.bStageClearFlag = true; }
        foreach (var k in other.vWorldBossStageRewardData.Keys.ToList()) other.vWorldBossStageRewardData[k] = 9;
        SaveDataRecord.Apply(other, record);

        for (int k = 0; k < tableStages; k++)
        {
            var s = other.vWorldBossStageData[k];
            // With 2 saved stages and a table of 5, stages 0 and 1 take the saved values and 2 to
            // 4 go to zero. With 7 saved, entries 5 and 6 have no stage and are dropped.
            if (k < savedStages) Assert.Equal((100L + k, 2, true), (s.nAccScore, s.nStarValue, s.bStageClearFlag));
            else Assert.Equal((0L, 0, false), (s.nAccScore, s.nStarValue, s.bStageClearFlag));
            Assert.Equal(k < savedStages ? 50 + k : 0, other.vWorldBossStageRewardData[k]);
        }
        // This flag follows the boss rewards in the record, so it shows that surplus entries were
        // consumed in full.
        Assert.True(other.SpecialGiftFlag);
    }

    [Fact]
    public void A_record_id_replaces_the_stored_id_only_when_it_differs()
    {
        using var g = new SaveGame();
        g.D.UniqueID = "abc";
        var record = SaveDataRecord.Build(g.D);

        var other = g.NewState();
        other.UniqueID = "abc";
        // The stored text differs from the id on purpose: had Apply written the equal id again,
        // the preference would read abc instead of kept.
        Prefs.SetString(SaveDataRecord.UniqueIdPreference, "kept");
        SaveDataRecord.Apply(other, record);
        Assert.Equal("kept", Prefs.GetString(SaveDataRecord.UniqueIdPreference));

        other.UniqueID = "old";
        SaveDataRecord.Apply(other, record);
        Assert.Equal("abc", other.UniqueID);
        Assert.Equal("abc", Prefs.GetString(SaveDataRecord.UniqueIdPreference));
        Assert.False(Prefs.IsDirty); // written to the file at once
    }

    [Fact]
    public void A_record_cut_after_field_40_applies_nothing_and_the_load_completes()
    {
        // The first load must meet the damaged record, so the constructor does not load.
        using var g = new SaveGame(load: false);
        var source = g.NewState();
        SaveTables.Scramble(source);
        var record = SaveDataRecord.Build(source);
        // Walk to the end of field 40.
        var r = new SaveRecordReader(record);
        // Field 1 to 6, then 22 integers up to field 28, play time as 29, three flags as 30 to 32,
        // six integers as 33 to 38, reward time as 39 and the mission index as 40.
        r.Int32(); r.Bool(); r.Int32(); r.Int32(); r.Int64(); r.Int64();
        for (int f = 7; f <= 28; f++) r.Int32();
        r.Seconds(); r.Bool(); r.Bool(); r.Bool();
        for (int f = 33; f <= 38; f++) r.Int32();
        r.Seconds(); r.Int32();
        // The cut falls between two fields, so what is left consists of whole, valid values and
        // only the rest is missing. Encryption pads it, so decrypting succeeds and the failure
        // comes from reading the record.
        SaveGame.Store(record[..r.Position]);

        g.D.ReadDataFile(false, null);

        // The flag is set even after a failed read, so whatever waits for the end of loading is
        // not held up by a damaged save.
        Assert.True(g.D.LoadDataFileCompleteFlag);
        // A record that does not read whole leaves the new game as it was: no half of it is played on.
        Assert.Equal(0, g.D.nNowMissionIndex);
        // Fields 28, 5 and 2 were complete in the cut record and had other values there, so
        // new-game values here prove that reading and applying are separate steps.
        Assert.Equal(1, g.D.m_nHeroRecoveryLevel);
        Assert.Equal(0, g.D.m_nGold);
        Assert.True(g.D.m_bFirstPlayFlag);
        Assert.Equal(0, g.D.nNowMissionCompleteValue);
        Assert.Equal(0, g.D.BossTicket);
        Assert.False(g.D.mReviewFlag);
    }

    [Fact]
    public void A_frontier_past_the_stage_table_still_saves_the_stages_that_exist()
    {
        using var g = new SaveGame(stages: 10);
        // The frontier moves one past the table when its last stage is cleared, so saving must not
        // look up a stage for each wave up to the frontier without checking that it exists.
        g.D.m_nLastPlayWave = 11;
        g.D.m_vStageInfoList[9].nStageClearCount = 4;
        g.D.SaveDataFile();
        Assert.NotEqual("", g.StoredText);

        var other = g.NewState();
        // Decrypts the text that SaveDataFile stored, so the save path is covered as a whole and
        // not just Build.
        SaveDataRecord.Apply(other, SaveGame.Decrypt(g.StoredText));
        Assert.Equal(11, other.m_nLastPlayWave);
        Assert.Equal(4, other.m_vStageInfoList[9].nStageClearCount);
    }

    /// <summary>
    /// Each case spoils one value of a valid state, and null means that no problem was found. The
    /// message gives the table key or index and the value, which lets a damaged save be traced from
    /// it.
    /// </summary>
    [Theory]
    [InlineData("nothing", null)]
    [InlineData("gold", "gold is negative (-1)")]
    [InlineData("monster kills", "the kills of monster 3 is negative (-5)")]
    [InlineData("stage clears", "the clears of stage 2 is negative (-1)")]
    [InlineData("stage failures", "the failures of stage 7 is negative (-4)")]
    [InlineData("equipment grade", "the Shield grade is negative (-2)")]
    [InlineData("rune level", "the Critical rune level is negative (-1)")]
    [InlineData("drone level", "the level of drone MiniDrone2 is negative (-3)")]
    [InlineData("skill level", "the level of skill 4 is negative (-1)")]
    [InlineData("boss score", "the score of boss stage 1 is negative (-9)")]
    [InlineData("two at once", "the kills of monster 3 is negative (-5)")]
    public void The_record_checks_name_the_first_value_no_game_can_hold(string what, string? expected)
    {
        using var g = new SaveGame();
        var d = g.D;
        // The case named nothing matches no label and leaves the state as it was, which shows that
        // a new game passes.
        switch (what)
        {
            case "gold": d.m_nGold = -1; break;
            case "monster kills": d.m_vMonsterDeathCountData[3] = -5; break;
            case "stage clears": d.m_vStageInfoList[2].nStageClearCount = -1; break;
            case "stage failures": d.m_vStageInfoList[7].nStageFailedCount = -4; break;
            case "equipment grade": d.m_vEquipStorage[DefineEnum.EquipmentType.Shield] = -2; break;
            case "rune level": d.m_vRuneInfoList[DefineEnum.RuneType.Critical].nRuneLevel = -1; break;
            case "drone level": d.m_vDroneInfoList[DefineEnum.MiniDroneType.MiniDrone2].nDroneLevel = -3; break;
            case "skill level": d.m_vHeroSkillData[4].nSkillLevel = -1; break;
            case "boss score": d.vWorldBossStageData[1].nAccScore = -9; break;
            case "two at once":
                // Both values would be reported if they stood alone. Monster kills are checked
                // before boss scores, so only the kills are named.
                d.m_vMonsterDeathCountData[3] = -5;
                d.vWorldBossStageData[1].nAccScore = -9;
                break;
        }
        Assert.Equal(expected, SaveDataRecordChecks.FirstProblem(d, CommonHeader.GetInstance().GameVersion));
    }
}
