/*
 * Pins down the DataManager state object together with the constants, enumerations and row types
 * that the game builds on. The tests that need the object start a HeadlessEngine first and then
 * read DataManager.instance, which lives in the scene as a component and has to outlast scene
 * loads. Around it they check starting values, property round trips, event subscriptions, fairy
 * ability slots and whether table rows are copied or shared. Several tests elsewhere lean on these
 * facts, for instance on the wave limits and on writing changed rows back to their list.
 */
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Tests.Support;

namespace Cinder.Game.Tests;

public class StateObjectTests
{
    [Fact]
    public void A_fresh_object_holds_the_new_game_defaults()
    {
        using var e = new HeadlessEngine();
        var dm = DataManager.instance;

        // The wave counters start at 1, not 0, so the first wave is already current, selected and
        // the furthest reached.
        Assert.Equal((1, 1, 1), (dm.m_nNowWave, dm.m_nSelectWave, dm.m_nLastPlayWave));
        Assert.Equal(1, dm.m_nTotalLevel);
        Assert.Equal(1.2f, dm.GameSpeed);
        Assert.Equal(1.2f, dm.GameSpeedBackup);
        Assert.Equal(1.0f, dm.HeroRunSpeed);
        Assert.Equal(0, dm.m_nGold);
        Assert.Equal(0, dm.m_nMagicStone);
        Assert.Equal(0, dm.m_nMagicPowder);
        Assert.Equal(0, dm.m_nHeroCriticalLevel);
        Assert.Equal(3, dm.PosionUseMagicGold);
        Assert.True(dm.m_bBGMFlag && dm.m_bSoundFlag && dm.m_bPushNotificationFlag && dm.m_bFirstPlayFlag);
        Assert.Equal(4, dm.m_vEquipStorage.Count);
        Assert.All(dm.m_vEquipStorage.Values, level => Assert.Equal(0, level));
        Assert.All(dm.m_vStoreBuffData, b => Assert.False(b.bUseFlag));
        Assert.Equal(120, dm.CH.AdBuffTime);
        // The expectation repeats the division in single precision because this comparison has no
        // tolerance.
        Assert.Equal(2f / 6f, dm.RunMaxSpeed);
        Assert.Equal(0.8f / 6f, dm.RunMaxSpeedForBackground);
        var epoch = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // The Unix epoch stands for a date that has not been set yet. DateTime equality compares
        // ticks and ignores the kind, so this does not prove that the stored value is marked as
        // UTC.
        Assert.Equal(epoch, dm.FreeMagicStoneDate);
        Assert.Equal(epoch, dm.PackageResetDate);
        Assert.Equal(0, dm.sFreeMagicVideoADTodayCount.Value);
        Assert.Equal(0, dm.PackageTodayCount.Value);
        Assert.Equal(new System.Numerics.Vector2(10, 845), dm.HeroCurrentPosition[0]);
        Assert.Equal(0f, dm.FairyAttacker(DefineEnum.FairyAbilityType.AutoAttack));
        // None is -1, so a field left at its zero default would fail here; the object has to set
        // it.
        Assert.Equal(DefineEnum.SceneType.None, dm.mSceneState);
        Assert.True(dm.TryNewStage);
    }

    [Fact]
    public void One_object_survives_scene_loads()
    {
        using var e = new HeadlessEngine();
        Scenes.Register("A", () => new SceneObject("a"));
        Scenes.Register("B", () => new SceneObject("b"));
        var first = DataManager.instance;
        Assert.Same(first, DataManager.instance);
        // A frame is stepped after each load, so the check that follows sees the state once the
        // scene change has had a frame to run.
        Scenes.Load("A");
        e.Step();
        Scenes.Load("B");
        e.Step();
        Assert.Same(first, DataManager.instance);
        // Guards against a second object being created on the later reads of instance, which
        // Assert.Same alone might miss.
        Assert.Single(SceneObject.FindObjectsOfType<DataManager>());
        Assert.Equal("DataManager", first.SceneObject.Name);
    }

    [Fact]
    public void Masked_properties_read_back_what_was_written()
    {
        using var e = new HeadlessEngine();
        var dm = DataManager.instance;
        // The values cover the far end of a long, a negative number and a fraction, where a lossy
        // or unsigned round trip would show.
        dm.m_nGold = long.MaxValue - 3;
        dm.BossStageNowHp = -7;
        dm.LocalTime = 12.5f;
        // Repeated writes to one property must leave the last value, 11, and not a mix of earlier
        // ones.
        for (int i = 0; i < 12; i++) dm.m_nMonsterKillCount = i;
        Assert.Equal(long.MaxValue - 3, dm.m_nGold);
        Assert.Equal(-7, dm.BossStageNowHp);
        Assert.Equal(12.5f, dm.LocalTime);
        Assert.Equal(11, dm.m_nMonsterKillCount);
    }

    [Fact]
    public void Super_attack_event_fires_once_per_subscription_and_the_others_stay()
    {
        using var e = new HeadlessEngine();
        var dm = DataManager.instance;
        int super = 0, wave = 0;
        dm.SuperAttackSkillCallback += () => super++;
        dm.WaveButtonCallback += () => wave++;
        // Raising the super attack event also drops its subscribers, so the second raise reaches
        // nobody and the counter stays at 1. The wave event keeps its subscriber and counts 2.
        dm.RaiseSuperAttackSkill();
        dm.RaiseSuperAttackSkill();
        dm.RaiseWaveButton();
        dm.RaiseWaveButton();
        Assert.Equal(1, super);
        Assert.Equal(2, wave);
        // A handler that wants the next super attack has to subscribe again; one new subscription
        // takes the counter from 1 to 2.
        dm.SuperAttackSkillCallback += () => super++;
        dm.RaiseSuperAttackSkill();
        Assert.Equal(2, super);
        dm.RaiseAchievementTitle(); // no subscriber: nothing happens
    }

    [Fact]
    public void Fairy_ability_slots_store_and_add()
    {
        using var e = new HeadlessEngine();
        var dm = DataManager.instance;
        // The two-argument form overwrites a slot and the add form accumulates: 0.1 + 0.25 = 0.35,
        // compared to five decimals because of float rounding.
        dm.FairyHealer(DefineEnum.FairyAbilityType.AddHeal10Percent, 0.1f);
        dm.addFairyHealer(DefineEnum.FairyAbilityType.AddHeal10Percent, 0.25f);
        Assert.Equal(0.35f, dm.FairyHealer(DefineEnum.FairyAbilityType.AddHeal10Percent), 5);
        // AddHeal10Percent and AddAttack10Percent are the same number, so a 0 here proves that
        // healer and attacker keep separate slots.
        Assert.Equal(0f, dm.FairyAttacker(DefineEnum.FairyAbilityType.AddAttack10Percent));
    }

    [Fact]
    public void Constants_are_one_instance_with_their_built_values()
    {
        Assert.Same(CommonHeader.GetInstance(), CommonHeader.GetInstance());
        var ch = CommonHeader.GetInstance();
        Assert.Equal(21, ch.GameVersion);
        Assert.Equal(5, ch.WaveLockLimit[4]);
        // Order matters because callers index this array: the currency fixture takes entry 3,
        // which is 4, and adds 1 to get past it.
        Assert.Equal(new[] { 3, 3, 3, 4, 5, 2, 11 }, ch.WaveLockLimit);
        Assert.Equal(1200, CommonHeader.OpenLimitStage);
        Assert.EndsWith("prod/", CommonHeader.rURL);
    }

    [Fact]
    public void Enumerations_keep_their_stored_numbers()
    {
        // Members with the value -1 cannot be used directly as an array index.
        Assert.Equal(-1, (int)DefineEnum.MonsterType.SmallDevils);
        Assert.Equal(-1, (int)DefineEnum.SceneType.None);
        Assert.Equal(28, (int)DefineEnum.SkillType.Max);
        // Two names share one number, so the value alone does not tell heal from attack; the
        // method it is passed to does.
        Assert.Equal(DefineEnum.FairyAbilityType.AddHeal10Percent, DefineEnum.FairyAbilityType.AddAttack10Percent);
        Assert.Equal(3, (int)DefineEnum.FairyAbilityType.AutoAttack);
        Assert.Equal((1, 2, 3, 4, 5, 6), ((int)DefineEnum.TQCountryCode.US, (int)DefineEnum.TQCountryCode.FR, (int)DefineEnum.TQCountryCode.ES,
            (int)DefineEnum.TQCountryCode.KR, (int)DefineEnum.TQCountryCode.JP, (int)DefineEnum.TQCountryCode.TW));
        Assert.Equal(30, (int)DefineEnum.PopupType.ReviewPopup);
        Assert.Equal(20, (int)DefineEnum.MiniDroneType.MiniDroneMax);
    }

    [Fact]
    public void Value_rows_are_copies_and_shared_rows_are_shared()
    {
        using var e = new HeadlessEngine();
        var dm = DataManager.instance;
        // HeroStat is a value type, so reading a row from the list yields a copy. Setting the copy
        // to 99 leaves the stored 5, and a real change must be assigned back to the list.
        dm.vHeroStat.Add(new DefineStruct.HeroStat { nAtt = 5 });
        var copy = dm.vHeroStat[0];
        copy.nAtt = 99;
        Assert.Equal(5, dm.vHeroStat[0].nAtt);

        // DropItemInfo is a reference type: both lists hold one object, and a count of 7 written
        // through either appears in both.
        var item = new DefineStruct.DropItemInfo();
        dm.vDropItemInfo.Add(item);
        dm.m_vHeroItemData.Add(item);
        dm.m_vHeroItemData[0].nItemCount = 7;
        Assert.Equal(7, dm.vDropItemInfo[0].nItemCount);

        Assert.Equal(DefineEnum.FairyState.Purchase, new DefineStruct.FairyInfo().ePurchaseState);
        var stage = new DefineStruct.StageInfo();
        // Zeroed memory would give 0 and a null array, so both values depend on the row being
        // constructed with new.
        Assert.Equal(-1, stage.nRewardSprite);
        Assert.Equal(new[] { false, false, false }, stage.StageRewardFlag);
    }
}
