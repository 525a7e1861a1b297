/*
 * Turns the player's live state in DataManager into one byte record and puts such a record back.
 * Build and BuildInto write the fields through a SaveRecordWriter; Apply reads them through a
 * SaveRecordReader in the same order and assigns each straight into the DataManager. Nothing in
 * the stream marks where a field starts, so the two sequences must match in order and width: a
 * field added, dropped or resized on one side shifts what follows it. Sections held in
 * dictionaries are walked in ascending key order on both sides, through the sorting helpers at the
 * end.
 */
using Cinder.Engine;
using Cinder.Engine.Storage;
using TQModel;
using static Cinder.Game.State.DefineStruct;
using Cinder.Game.Shop;

namespace Cinder.Game.State;

/// <summary>
/// The save record: one positional, little-endian image of the player's progress, 82 fields and
/// sections in a fixed order, beginning with the game version. It has no header, length or
/// checksum; several sections follow the rows of the static tables, so a record is read with the
/// tables that wrote it.
/// </summary>
public static class SaveDataRecord
{
    /// <summary>The preference that keeps the player id apart from the record.</summary>
    public const string UniqueIdPreference = "UUID";

    /// <summary>
    /// Builds the record from the live state. Reads only; a state that breaks the record's limits
    /// (a list row or key a section needs is missing) throws.
    /// </summary>
    public static byte[] Build(DataManager d, int capacity = 4096)
    {
        // Uses a fresh writer for each call, and ToArray copies out just the bytes written, so the
        // result stays valid whatever is built later. The capacity is a starting size; the writer
        // grows past it when the record needs more.
        var w = new SaveRecordWriter(capacity);
        BuildInto(d, w);
        return w.ToArray();
    }

    /// <summary>Builds the record into <paramref name="w"/>, from its start (the autosave keeps one writer for every save).</summary>
    public static void BuildInto(DataManager d, SaveRecordWriter w)
    {
        // A reused writer still holds the previous record. Without this reset the new one would be
        // appended after it, and a reader would see the old values first.
        w.Clear();
        // Apply holds this number in a local until after section 72, where it decides whether an
        // older record needs its boss reset flag cleared.
        w.Int32(CommonHeader.GetInstance().GameVersion);                      // 1
        w.Bool(d.m_bFirstPlayFlag);                               // 2
        w.Int32(d.m_nMagicStone);
        w.Int32(d.m_nMagicPowder);
        w.Int64(d.m_nGold);                                       // 5
        w.Int64(d.m_nAccGold);
        w.Int32(d.m_nAccMagicStone);
        w.Int32(d.m_nBuyAccMagicStone);
        w.Int32(d.m_nNowWave);
        w.Int32(d.m_nTouchHealCount);                             // 10
        w.Int32(d.m_nDeathCount);
        w.Int32(d.m_nSkillUseCount);
        w.Int32(d.m_nCharacterUpgradeCount);
        w.Int32(d.m_nSkillUpgradeCount);
        w.Int32(d.m_nMonsterKillCount);                           // 15
        w.Int32(d.m_nGetItemCount);
        w.Int32(d.m_nGetRuneCount);
        w.Int32(d.m_nTreasureBoxGetCount);
        w.Int32(d.m_nEquipmentUpgradeCount);
        w.Int32(d.m_nWatchAdCount);                               // 20
        // Read once and used twice: as field 21 here and as the upper limit for the stages written
        // in section 63, so both come from the same value.
        int lastPlayWave = d.m_nLastPlayWave;
        w.Int32(lastPlayWave);
        w.Int32(d.EmergencyEscapeTicket);
        w.Int32(d.m_nHeroAttLevel);
        w.Int32(d.m_nHeroSwordLevel);
        w.Int32(d.m_nHeroHpLevel);                                // 25
        w.Int32(d.m_nHeroDefLevel);
        w.Int32(d.m_nHeroCriticalLevel);
        w.Int32(d.m_nHeroRecoveryLevel);
        // The fraction is lost: 3599.9 is stored as 3599 and loads as 3599.0. The same holds for
        // PlayRewardTime in field 39.
        w.Seconds(d.TotalPlayTime);
        w.Bool(d.m_bBGMFlag);                                     // 30
        w.Bool(d.m_bSoundFlag);
        w.Bool(d.m_bPushNotificationFlag);
        w.Int32(d.m_nFreeRevivalCount);
        // The four equipment slots carry no type in the stream. Weapon, armor, shield, helmet is
        // the agreed order, and Apply repeats it.
        w.Int32(d.m_vEquipStorage[DefineEnum.EquipmentType.Weapon]);
        w.Int32(d.m_vEquipStorage[DefineEnum.EquipmentType.Armor]); // 35
        w.Int32(d.m_vEquipStorage[DefineEnum.EquipmentType.Shield]);
        w.Int32(d.m_vEquipStorage[DefineEnum.EquipmentType.Helmet]);
        w.Int32(d.m_nAchievementCompleteCount);
        w.Seconds(d.PlayRewardTime);
        w.Int32(d.nNowMissionIndex);                              // 40
        w.Int32(d.nNowMissionCompleteValue);
        w.Bool(d.bReviewPopupCompleteFlag);
        w.Int32(d.m_nTutorialProgress);
        w.Int32(d.BossStagePlayCount);
        w.Int32(d.nStageClearBeforePlayCount);                    // 45
        // The flag decides whether a date follows, so field 46 takes 1 byte without network time
        // and 9 with it. One local drives both the flag and the branch, which keeps them in
        // agreement even if the loaded state changes between two calls.
        bool networkTime = DataManager.NetworkTimeLoaded();       // 46
        w.Bool(networkTime);
        if (networkTime) w.Date(DataManager.NetworkTimeNow());
        w.Int32(d.BossTicket);                                    // 47

        // 48: achievements in key order. The reader matches them by index, not by position.
        var achievements = AchievementsByKey(d);
        // Each entry takes 25 bytes: two Int32, two Int64 and one Bool. Apply reads that same
        // shape even for entries it drops.
        w.Int32(achievements.Length);
        foreach (var a in achievements)
        {
            w.Int32(a.nIndex);
            w.Int32(a.nOrder);
            w.Int64(a.nRewardConditionCount);
            w.Int64(a.nRewardConditionCountMax);
            w.Bool(a.bCompleteFlag);
        }

        // No count is written here. Apply reads one Int32 for each key in its own dictionary, so
        // it must hold as many keys as this one did; one key more would consume 4 bytes of section
        // 50 and misplace the fields after it.
        foreach (var key in SortedKeys(d.m_vMonsterDeathCountData)) w.Int32(d.m_vMonsterDeathCountData[key]); // 49

        // Rows are identified by position alone, here and in the counted list sections that
        // follow. Reordering a table would hand saved values to other rows; appending at the end
        // keeps the old ones in place.
        w.Int32(d.m_vHeroSkillData.Count);                        // 50
        foreach (var s in d.m_vHeroSkillData)
        {
            w.Int32(s.nSkillLevel);
            w.Bool(s.bSkillUnlockStateFlag);
        }

        w.Int32(d.m_vHeroItemData.Count);                         // 51
        foreach (var item in d.m_vHeroItemData) w.Int32(item.nItemCount);

        w.Int32(d.m_vStoreBuffData.Length);                       // 52
        foreach (var buff in d.m_vStoreBuffData)
        {
            // Kept in milliseconds because buff times need their fraction: 1.5 becomes 1500 and
            // loads as about 1.5, where Seconds would have stored 1.
            w.Millis(buff.fTime);
            w.Bool(buff.bUseFlag);
        }

        w.Int32(d.vAttackerFairyInfo.Count);                      // 53
        foreach (var f in d.vAttackerFairyInfo) w.Int32((int)f.ePurchaseState);
        w.Int32(d.vHealerFairyInfo.Count);                        // 54
        foreach (var f in d.vHealerFairyInfo) w.Int32((int)f.ePurchaseState);

        w.Int32(d.m_vPlayRewardData.Count);                       // 55
        foreach (var r in d.m_vPlayRewardData) w.Bool(r.bRewardCompleteFlag);

        w.Int32(d.m_vStoreBuffAddData.Length);                    // 56
        // Two parallel arrays are written as pairs under the length of the first. The flag array
        // must be at least as long, or the build throws partway through.
        for (int i = 0; i < d.m_vStoreBuffAddData.Length; i++)
        {
            w.Int32(d.m_vStoreBuffAddData[i]);
            w.Bool(d.m_vStoreBuffActiveFlag[i]);
        }

        w.Int32(d.vHudleRewardData.Count);                        // 57
        foreach (var h in d.vHudleRewardData) w.Bool(h.bCompleteFlag);
        w.Int32(d.vPackageProductData.Count);                     // 58
        foreach (var p in d.vPackageProductData) w.Bool(p.bPackageBuyFlag);
        w.Int32(d.vGPAchievementInfo.Count);                      // 59
        foreach (var g in d.vGPAchievementInfo) w.Bool(g.bCompleteFlag);

        w.Int32(d.AdLimitTimeDate.Length);                        // 60
        foreach (var date in d.AdLimitTimeDate) w.Date(date);

        w.Int32(d.m_vRuneInfoList.Count);                         // 61
        // Position stands in for the rune type, so the keys must run from 0 to Count - 1 without a
        // gap. With three runes the lookups are 0, 1 and 2.
        for (int i = 0; i < d.m_vRuneInfoList.Count; i++)
        {
            var rune = d.m_vRuneInfoList[(DefineEnum.RuneType)i];
            w.Int32(rune.nRuneLevel);
            w.Int32(rune.nRuneValue);
        }

        w.Text(d.UniqueID);                                       // 62

        // 63: stages 0 to the frontier - 1. The reader takes this count as it stands, so a frontier
        // past the last stage of the table writes the stages that exist instead of failing the save.
        int stages = 0;
        while (stages < lastPlayWave && d.m_vStageInfoList.ContainsKey(stages)) stages++;
        // The count stops at the first missing stage. With a frontier of 5 and stages 0, 1, 2 and
        // 4 in the table it is 3, and stage 4 is not saved; a frontier of 0 or below gives 0.
        w.Int32(stages);
        for (int i = 0; i < stages; i++)
        {
            var stage = d.m_vStageInfoList[i];
            w.Int32(stage.nStageClearCount);
            w.Int32(stage.nStageFailedCount);
            // Three flags per stage are part of the format, with no length written. A shorter
            // array makes the build throw, and Apply insists on exactly three.
            w.Bool(stage.StageRewardFlag[0]);
            w.Bool(stage.StageRewardFlag[1]);
            w.Bool(stage.StageRewardFlag[2]);
        }

        w.Int32(d.vFairyLevelInfo.Count);                         // 64
        foreach (var f in d.vFairyLevelInfo)
        {
            // Type and skill type are stored beside the level because Apply finds the rows by that
            // pair, not by position. Reordering this table therefore does not misplace levels.
            w.Int32((int)f.nFiaryType);
            w.Int32(f.nFiarySkillType);
            w.Int32(f.nFairyNowLevel);
        }

        // 65: every world-boss stage, with its count, whatever the scores (the reader accepts any count).
        var bossKeys = SortedKeys(d.vWorldBossStageData);
        // The keys are sorted but not stored. Apply takes the position as the key, so a stage
        // returns to its own entry while the keys run 0, 1, 2 and so on without gaps.
        w.Int32(bossKeys.Length);
        foreach (var key in bossKeys)
        {
            var stage = d.vWorldBossStageData[key];
            w.Int64(stage.nAccScore);
            w.Int32(stage.nStarValue);
            w.Bool(stage.bStageClearFlag);
        }

        w.Int32(d.SkillItemWeaponMaterial);                       // 66
        w.Int32(d.SkillItemArmorMaterial);
        w.Int32(d.SkillItemShieldMaterial);
        w.Int32(d.SkillItemHelmetMaterial);

        // Like section 49, this has no count: 5 bytes per drone in ascending key order. Saving and
        // loading must see the same set of drones to stay aligned.
        foreach (var drone in DronesByKey(d)) // 67
        {
            w.Bool(drone.bDroneUnlockFlag);
            w.Int32(drone.nDroneLevel);
        }

        w.Int32(d.m_vBuyList.Count);                              // 68
        // Looked up by number from 0 to Count - 1, and the number itself is not written. Apply
        // puts each product back under its position.
        for (int k = 0; k < d.m_vBuyList.Count; k++) w.Int32((int)d.m_vBuyList[k]);

        w.Int32(d.mBestRanking);                                  // 69
        w.Int64(d.TotalPlayLongTime);                             // 70
        w.Bool(d.mBossResetFlag);                                 // 71

        w.Int32(d.vWorldBossStageRewardData.Count);               // 72
        for (int k = 0; k < d.vWorldBossStageRewardData.Count; k++) w.Int32(d.vWorldBossStageRewardData[k]);

        w.Bool(d.SpecialGiftFlag);                                // 73
        w.Date(d.FreeMagicStoneDate);
        w.Int32(d.sFreeMagicStoneFactoryTodayCount.Value);        // 75
        w.Date(d.FreeMagicStoneFactoryWaitDate);
        w.Date(d.FreeMagicVideoADDate);
        w.Int32(d.sFreeMagicVideoADTodayCount.Value);
        w.Date(d.FreeMagicVideoADWaitDate);
        w.Date(d.PackageResetDate);                               // 80
        w.Int32(d.PackageTodayCount.Value);
        w.Bool(d.mReviewFlag);                                    // 82
    }

    /// <summary>
    /// Applies a record field by field, in stream order. Stops at the first field that cannot be read
    /// or applied by throwing <see cref="SaveRecordException"/>: the fields before it keep their
    /// loaded values, the rest keep their current ones. With <paramref name="storeId"/> a new player
    /// id is also written to the preference "UUID".
    /// </summary>
    public static void Apply(DataManager d, byte[] record, bool storeId = true)
    {
        // The reader's Field is set before each field or section is read, so an exception names
        // the right place. Nothing is rolled back on failure, so a caller that needs all or
        // nothing must arrange that itself.
        var r = new SaveRecordReader(record);
        // Runs before the first read, so loaded values land on top of whatever it changes. It has
        // already taken effect if the record then fails at field 1.
        d.VersionUpdateValueReset();

        r.Field = 1; int version = r.Int32();
        r.Field = 2; d.m_bFirstPlayFlag = r.Bool();
        r.Field = 3; d.m_nMagicStone = r.Int32();
        r.Field = 4; d.m_nMagicPowder = r.Int32();
        r.Field = 5; d.m_nGold = r.Int64();
        r.Field = 6; d.m_nAccGold = r.Int64();
        r.Field = 7; d.m_nAccMagicStone = r.Int32();
        r.Field = 8; d.m_nBuyAccMagicStone = r.Int32();
        r.Field = 9; d.m_nNowWave = r.Int32();
        r.Field = 10; d.m_nTouchHealCount = r.Int32();
        r.Field = 11; d.m_nDeathCount = r.Int32();
        r.Field = 12; d.m_nSkillUseCount = r.Int32();
        r.Field = 13; d.m_nCharacterUpgradeCount = r.Int32();
        r.Field = 14; d.m_nSkillUpgradeCount = r.Int32();
        r.Field = 15; d.m_nMonsterKillCount = r.Int32();
        r.Field = 16; d.m_nGetItemCount = r.Int32();
        r.Field = 17; d.m_nGetRuneCount = r.Int32();
        r.Field = 18; d.m_nTreasureBoxGetCount = r.Int32();
        r.Field = 19; d.m_nEquipmentUpgradeCount = r.Int32();
        r.Field = 20; d.m_nWatchAdCount = r.Int32();
        r.Field = 21; d.m_nLastPlayWave = r.Int32();
        r.Field = 22; d.EmergencyEscapeTicket = r.Int32();
        // The total level is not in the record; it is worked out from m_nNowWave. This must stay
        // after field 9, or it would use the wave from before the load.
        d.m_nTotalLevel = DataManager.TotalLevelOf(d.m_nNowWave);
        r.Field = 23; d.m_nHeroAttLevel = r.Int32();
        r.Field = 24; d.m_nHeroSwordLevel = r.Int32();
        r.Field = 25; d.m_nHeroHpLevel = r.Int32();
        r.Field = 26; d.m_nHeroDefLevel = r.Int32();
        r.Field = 27; d.m_nHeroCriticalLevel = r.Int32();
        r.Field = 28; d.m_nHeroRecoveryLevel = r.Int32();
        r.Field = 29; d.TotalPlayTime = r.Seconds();
        r.Field = 30; d.m_bBGMFlag = r.Bool();
        r.Field = 31; d.m_bSoundFlag = r.Bool();
        r.Field = 32; d.m_bPushNotificationFlag = r.Bool();
        r.Field = 33; d.m_nFreeRevivalCount = r.Int32();
        r.Field = 34; d.m_vEquipStorage[DefineEnum.EquipmentType.Weapon] = r.Int32();
        r.Field = 35; d.m_vEquipStorage[DefineEnum.EquipmentType.Armor] = r.Int32();
        r.Field = 36; d.m_vEquipStorage[DefineEnum.EquipmentType.Shield] = r.Int32();
        r.Field = 37; d.m_vEquipStorage[DefineEnum.EquipmentType.Helmet] = r.Int32();
        r.Field = 38; d.m_nAchievementCompleteCount = r.Int32();
        r.Field = 39; d.PlayRewardTime = r.Seconds();
        r.Field = 40; d.nNowMissionIndex = r.Int32();
        r.Field = 41; d.nNowMissionCompleteValue = r.Int32();
        r.Field = 42; d.bReviewPopupCompleteFlag = r.Bool();
        r.Field = 43; d.m_nTutorialProgress = r.Int32();
        r.Field = 44; d.BossStagePlayCount = r.Int32();
        r.Field = 45; d.nStageClearBeforePlayCount = r.Int32();
        r.Field = 46;
        // The date must be read exactly when the flag is set, since it is absent otherwise.
        // Without it, ServerRealTime keeps its current value.
        if (r.Bool())
        {
            d.ServerRealTime = r.Date();
            // The record holds the moment the player left: the comeback is due to be decided, by the
            // game view, once network time is known in this launch (the record is mostly read before).
            d.ComebackRewardFlag = true;
        }
        else
        {
            d.ComebackRewardFlag = false;
        }
        r.Field = 47; d.BossTicket = r.Int32();

        r.Field = 48; ApplyAchievements(d, r);

        r.Field = 49;
        // Consumes as many values as the current dictionary has keys and pairs them in ascending
        // key order. SortedKeys returns a separate array, so the loop can write to the dictionary
        // while walking it.
        foreach (var key in SortedKeys(d.m_vMonsterDeathCountData)) d.m_vMonsterDeathCountData[key] = r.Int32();

        r.Field = 50;
        int count = r.Count();
        for (int i = 0; i < count; i++)
        {
            int level = r.Int32();
            bool unlocked = r.Bool();
            // Both values are read before this test, so an entry beyond the table still uses up
            // its 5 bytes and the next one starts in the right place. Skills beyond the saved
            // count keep their current state.
            if (i >= d.m_vHeroSkillData.Count) continue;
            d.m_vHeroSkillData[i].nSkillLevel = level;
            d.m_vHeroSkillData[i].bSkillUnlockStateFlag = unlocked;
        }

        r.Field = 51;
        count = r.Count();
        for (int i = 0; i < count; i++)
        {
            int held = r.Int32();
            if (i < d.m_vHeroItemData.Count) d.m_vHeroItemData[i].nItemCount = held;
        }

        r.Field = 52;
        count = r.Count();
        for (int i = 0; i < count; i++)
        {
            // Unlike sections 50 and 51, an entry without a row here stops the load. Row runs
            // before the entry's bytes are read, so the error reports the missing row rather than
            // a later misread.
            var buff = Row(r, d.m_vStoreBuffData, i);
            buff.fTime = r.Millis();
            buff.bUseFlag = r.Bool();
        }

        r.Field = 53;
        count = r.Count();
        // The left side is evaluated first, so Row checks the index before the Int32 is taken from
        // the stream. The other one-line loops built on Row work the same way.
        for (int i = 0; i < count; i++) Row(r, d.vAttackerFairyInfo, i).ePurchaseState = (DefineEnum.FairyState)r.Int32();
        r.Field = 54;
        count = r.Count();
        for (int i = 0; i < count; i++) Row(r, d.vHealerFairyInfo, i).ePurchaseState = (DefineEnum.FairyState)r.Int32();

        // 55: rows beyond the saved count are not taken; saved entries beyond the table are read and dropped.
        r.Field = 55;
        count = r.Count();
        for (int i = 0; i < count; i++)
        {
            bool taken = r.Bool();
            if (i < d.m_vPlayRewardData.Count) d.m_vPlayRewardData[i].bRewardCompleteFlag = taken;
        }
        // With 3 saved entries and 5 rows, this clears rows 3 and 4. Otherwise they would keep
        // flags from the state before the load and could show a reward as already taken.
        for (int i = count; i < d.m_vPlayRewardData.Count; i++) d.m_vPlayRewardData[i].bRewardCompleteFlag = false;

        r.Field = 56;
        count = r.Count();
        for (int i = 0; i < count; i++)
        {
            // Both arrays are checked before either is written, so a bad index cannot leave a buff
            // with a new amount and an old flag.
            if (i >= d.m_vStoreBuffAddData.Length || i >= d.m_vStoreBuffActiveFlag.Length)
                throw r.Fail($"names buff {i}, beyond the {d.m_vStoreBuffAddData.Length} buffs");
            d.m_vStoreBuffAddData[i] = r.Int32();
            d.m_vStoreBuffActiveFlag[i] = r.Bool();
        }

        r.Field = 57;
        count = r.Count();
        for (int i = 0; i < count; i++) Row(r, d.vHudleRewardData, i).bCompleteFlag = r.Bool();
        r.Field = 58;
        count = r.Count();
        for (int i = 0; i < count; i++) Row(r, d.vPackageProductData, i).bPackageBuyFlag = r.Bool();
        r.Field = 59;
        count = r.Count();
        for (int i = 0; i < count; i++) Row(r, d.vGPAchievementInfo, i).bCompleteFlag = r.Bool();

        r.Field = 60;
        count = r.Count();
        for (int i = 0; i < count; i++)
        {
            if (i >= d.AdLimitTimeDate.Length) throw r.Fail($"names ad date {i}, beyond the {d.AdLimitTimeDate.Length} dates");
            d.AdLimitTimeDate[i] = r.Date();
        }

        r.Field = 61;
        count = r.Count();
        for (int i = 0; i < count; i++)
        {
            // The position is cast back to the rune type, mirroring the write loop. An unknown
            // rune ends the load, while runes beyond the saved count keep their values.
            if (!d.m_vRuneInfoList.TryGetValue((DefineEnum.RuneType)i, out var rune)) throw r.Fail($"names rune {i}, which does not exist");
            rune.nRuneLevel = r.Int32();
            rune.nRuneValue = r.Int32();
        }

        r.Field = 62;
        string id = r.Text();
        // Empty text means the record carries no id, so the current one stays. An id equal to the
        // current one is skipped too, which avoids a needless preference write.
        if (id.Length > 0 && id != d.UniqueID)
        {
            d.UniqueID = id;
            if (storeId)
            {
                Prefs.DeleteKey(UniqueIdPreference);
                Prefs.SetString(UniqueIdPreference, id);
                Prefs.Save();
            }
        }

        r.Field = 63;
        count = r.Count();
        for (int i = 0; i < count; i++)
        {
            if (!d.m_vStageInfoList.TryGetValue(i, out var stage)) throw r.Fail($"names stage {i}, which does not exist");
            // Checked before the stage's 11 bytes are read, so the three flag assignments below
            // cannot run out of range. A null array fails the pattern as well.
            if (stage.StageRewardFlag is not { Length: 3 }) throw r.Fail($"names stage {i}, which has no three reward flags");
            stage.nStageClearCount = r.Int32();
            stage.nStageFailedCount = r.Int32();
            stage.StageRewardFlag[0] = r.Bool();
            stage.StageRewardFlag[1] = r.Bool();
            stage.StageRewardFlag[2] = r.Bool();
        }

        // 64: the saved level is read once per entry and raises every matching row; loading never lowers a level.
        r.Field = 64;
        count = r.Count();
        for (int i = 0; i < count; i++)
        {
            var type = (DefineEnum.FairyType)r.Int32();
            int skill = r.Int32();
            int level = r.Int32();
            // A saved level of 7 lifts a matching row from 5 to 7, while a saved 3 leaves it at 5.
            // An entry that matches no row has already been read, so it simply has no effect.
            foreach (var row in d.vFairyLevelInfo)
                if (row.nFiaryType == type && row.nFiarySkillType == skill && level > row.nFairyNowLevel)
                    row.nFairyNowLevel = level;
        }

        // 65: stages beyond the saved count are cleared; saved entries beyond the table are read and dropped.
        r.Field = 65;
        count = r.Count();
        for (int k = 0; k < count; k++)
        {
            // All 13 bytes of the entry are taken before the stage is looked up, so skipping an
            // unknown stage leaves the stream aligned.
            long score = r.Int64();
            int stars = r.Int32();
            bool cleared = r.Bool();
            if (!d.vWorldBossStageData.TryGetValue(k, out var stage)) continue;
            stage.nAccScore = score;
            stage.nStarValue = stars;
            stage.bStageClearFlag = cleared;
        }
        foreach (var (k, stage) in d.vWorldBossStageData)
        {
            // With a count of 3 and keys 0 to 4, stages 0 to 2 keep what was just loaded and
            // stages 3 and 4 are zeroed. The lower bound makes a negative key count as not saved.
            if (k >= 0 && k < count) continue;
            stage.nAccScore = 0;
            stage.nStarValue = 0;
            stage.bStageClearFlag = false;
        }

        // Four values share field number 66, so a record cut short in any of them is reported
        // under that number. The byte position in the message tells which one.
        r.Field = 66;
        d.SkillItemWeaponMaterial = r.Int32();
        d.SkillItemArmorMaterial = r.Int32();
        d.SkillItemShieldMaterial = r.Int32();
        d.SkillItemHelmetMaterial = r.Int32();

        r.Field = 67;
        foreach (var drone in DronesByKey(d))
        {
            drone.bDroneUnlockFlag = r.Bool();
            drone.nDroneLevel = r.Int32();
        }

        r.Field = 68;
        count = r.Count();
        for (int k = 0; k < count; k++) d.m_vBuyList[k] = (IAPProduct)r.Int32();

        r.Field = 69; d.mBestRanking = r.Int32();
        r.Field = 70; d.TotalPlayLongTime = r.Int64();
        // Not necessarily the final value: once section 72 is read, a record of version 11 or
        // lower has this flag set to false. That step must come after this read, which would
        // otherwise overwrite it.
        r.Field = 71; d.mBossResetFlag = r.Bool();

        r.Field = 72;
        count = r.Count();
        for (int k = 0; k < count; k++)
        {
            int value = r.Int32();
            // Updates existing keys and adds none; a value for an unknown key is read and dropped.
            if (d.vWorldBossStageRewardData.ContainsKey(k)) d.vWorldBossStageRewardData[k] = value;
        }
        // Rewards the record did not cover go to 0: with a count of 2 and keys 0 to 3, keys 2 and
        // 3 are cleared. Looping over the copied keys allows the writes.
        foreach (var k in SortedKeys(d.vWorldBossStageRewardData))
            if (k < 0 || k >= count) d.vWorldBossStageRewardData[k] = 0;

        // Records from before the world-boss reset get that reset once.
        if (version <= 11) d.mBossResetFlag = false;

        r.Field = 73; d.SpecialGiftFlag = r.Bool();
        r.Field = 74; d.FreeMagicStoneDate = r.Date();
        r.Field = 75; d.sFreeMagicStoneFactoryTodayCount.Value = r.Int32();
        r.Field = 76; d.FreeMagicStoneFactoryWaitDate = r.Date();
        r.Field = 77; d.FreeMagicVideoADDate = r.Date();
        r.Field = 78; d.sFreeMagicVideoADTodayCount.Value = r.Int32();
        r.Field = 79; d.FreeMagicVideoADWaitDate = r.Date();
        r.Field = 80; d.PackageResetDate = r.Date();
        r.Field = 81; d.PackageTodayCount.Value = r.Int32();
        r.Field = 82; d.mReviewFlag = r.Bool();
    }

    /// <summary>48: each saved entry goes to the current entry with the same index; others are read and dropped.</summary>
    private static void ApplyAchievements(DataManager d, SaveRecordReader r)
    {
        int count = r.Count();
        // Gathered once, since the loop changes entries but not the dictionary.
        var current = AchievementsByKey(d);
        for (int i = 0; i < count; i++)
        {
            int index = r.Int32();
            int order = r.Int32();
            long value = r.Int64();
            long max = r.Int64();
            bool complete = r.Bool();
            // Tested after all five values are read, to keep the stream aligned. An index equal to
            // or above the number of current entries is dropped without a search: with 10 entries,
            // 9 is still looked up and 10 is not.
            if (index >= current.Length) continue;
            AchievementInfo? entry = null;
            foreach (var a in current)
            {
                // Compares the entry's own nIndex, not its place in the array, so an achievement
                // whose key order has changed still gets its progress. The first match wins.
                if (a == null || a.nIndex != index) continue;
                entry = a;
                break;
            }
            if (entry == null) continue;
            entry.nOrder = order;
            entry.nRewardConditionCount = value;
            entry.nRewardConditionCountMax = max;
            entry.bCompleteFlag = complete;
        }
    }

    /// <summary>
    /// Turns an index beyond the table into a SaveRecordException carrying the current field
    /// number, where plain indexing would raise a general range error. Callers count up from 0, so
    /// there is no lower check.
    /// </summary>
    private static T Row<T>(SaveRecordReader r, IReadOnlyList<T> rows, int i) =>
        i < rows.Count ? rows[i] : throw r.Fail($"names row {i}, beyond the {rows.Count} rows of the table");

    // The sections kept in dictionaries go in key order. These walk the dictionaries and sort plain
    // int arrays (no LINQ, no sort over the game's own key types): the code the launch's read of the
    // record runs is then all compiled ahead of time, and none of it waits for the JIT.

    private static int[] SortedKeys<TValue>(Dictionary<int, TValue> map)
    {
        // Enumeration order of a dictionary is not guaranteed, so the keys are copied and sorted:
        // 7, 2, 5 becomes 2, 5, 7. The copy also lets callers assign to the map inside their loop.
        var keys = new int[map.Count];
        int n = 0;
        foreach (var key in map.Keys) keys[n++] = key;
        Array.Sort(keys);
        return keys;
    }

    /// <summary>The achievement entries in key order.</summary>
    private static AchievementInfo[] AchievementsByKey(DataManager d)
    {
        var map = d.m_vAchievementData;
        var keys = new int[map.Count];
        int n = 0;
        // Enum keys are sorted by their numeric value and cast back for the lookup. Renumbering
        // the enum changes the order in which achievements are written, which Apply tolerates
        // because it matches by index.
        foreach (var key in map.Keys) keys[n++] = (int)key;
        Array.Sort(keys);
        var entries = new AchievementInfo[keys.Length];
        for (int i = 0; i < keys.Length; i++) entries[i] = map[(DefineEnum.AchievementConditionType)keys[i]];
        return entries;
    }

    /// <summary>The drones in key order.</summary>
    private static DronelInfo[] DronesByKey(DataManager d)
    {
        // Here the order is part of the format, because section 67 stores no key. A drone type
        // numbered between existing ones would shift the saved values of those after it.
        var map = d.m_vDroneInfoList;
        var keys = new int[map.Count];
        int n = 0;
        foreach (var key in map.Keys) keys[n++] = (int)key;
        Array.Sort(keys);
        var drones = new DronelInfo[keys.Length];
        for (int i = 0; i < keys.Length; i++) drones[i] = map[(DefineEnum.MiniDroneType)keys[i]];
        return drones;
    }
}
