/*
 * Gives a rules test one isolated game. The constructor replaces the shared DataManager, fixes the
 * random seed and the clock, plugs recorders in as its collaborators and fills the smallest tables
 * the stat rules need. A test then adds further tables with the helper methods, calls the rules on
 * Dm, and reads the outcome from Dm or from what the recorders noted. The singleton, the clock
 * source and the cell callbacks are static, so two worlds cannot be used side by side, and a test
 * disposes its world before another is built.
 */
using System.Collections;
using Cinder.Engine;
using Cinder.Engine.Scene;
using Cinder.Tests.Support;
using static Cinder.Game.State.DefineStruct;

namespace Cinder.Game.Tests;

/// <summary>
/// A fresh game-state object on a headless engine with recording neighbours (game view, hero,
/// equipment pictures, game service, server, popups, texts, tutorial) and a small hero table.
/// </summary>
public sealed class RulesWorld : IDisposable
{
    /// <summary>
    /// Being a field initialiser, this runs before the constructor body, so the engine is up by the
    /// time the singleton is reset and created.
    /// </summary>
    public readonly HeadlessEngine Engine = new();
    public readonly DataManager Dm;
    public readonly FakeGameView View = new();
    public readonly FakeHero Hero = new();
    public readonly FakeEquipment Equipment = new();
    public readonly FakeSocial Social = new();
    public readonly FakeServer Server = new();
    public readonly FakePopups Popups = new();
    public readonly FakeTexts Texts = new();
    public readonly FakeTutorial Tutorial = new();
    public readonly List<DefineEnum.ListViewType> Lists = new();
    public readonly List<(DefineEnum.ListViewType, DefineEnum.AchievementConditionType)> AchievementCells = new();
    public int Saves;

    /// <summary>
    /// A fixed start keeps the clock independent of the machine: after 2.5 simulated seconds the
    /// game reads 00:00:02.5 on this day.
    /// </summary>
    public static readonly DateTime ClockEpoch = new(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc);

    public RulesWorld()
    {
        // Must come before DataManager.instance is read below; otherwise the world could pick up
        // state left by an earlier test.
        CommonHeader.ResetInstance();
        // The same seed for each world makes random picks repeat from run to run.
        Rng.Seed(1234);
        // The device clock follows the headless clock, so the pickups' flights take simulated time.
        Time.UtcNowSource = () => ClockEpoch.AddSeconds(Time.RealtimeSinceStartup);
        Dm = DataManager.instance;
        // The fake view needs the way back to the game state because its banner coroutine raises
        // and clears a flag there.
        View.Dm = Dm;
        Dm.GM = View;
        Dm.HeroManager.Add(Hero);
        Dm.EquipmentView = Equipment;
        Dm.Social = Social;
        Dm.GameServer = Server;
        Dm.Popups = Popups;
        Dm.Texts = Texts;
        Dm.Tutorial = Tutorial;
        Dm.SaveRequested += () => Saves++;
        // These two hooks are static and capture this world's lists, which is why Dispose has to
        // clear them.
        DataManager.ListUpgradeAllCell = k => Lists.Add(k);
        DataManager.ListUpgradeAllCellAchievement = (t, k) => AchievementCells.Add((t, k));

        // New-game levels and the entries the new-game reset makes.
        Dm.m_nHeroAttLevel = Dm.m_nHeroSwordLevel = Dm.m_nHeroHpLevel = 1;
        // With six stats starting at level 1, a test gets the number of levels bought by
        // subtracting 6 from their sum.
        Dm.m_nHeroDefLevel = Dm.m_nHeroCriticalLevel = Dm.m_nHeroRecoveryLevel = 1;
        for (var r = DefineEnum.RuneType.Speed; r < DefineEnum.RuneType.Max; r++) Dm.m_vRuneInfoList[r] = new RuneInfo();
        for (var d = DefineEnum.MiniDroneType.MiniDrone1; d < DefineEnum.MiniDroneType.MiniDroneMax; d++)
            Dm.m_vDroneInfoList[d] = new DronelInfo { eDroneType = d };

        // Row zero is the base the stat rules grow from. Attack 100 gains 1500 a level, so level 3
        // gives 3100; HP 1000 becomes 6000 at level 2. Changing a number here shifts the expected
        // values in the stat tests.
        Dm.vHeroStat.Add(new HeroStat
        {
            nAtt = 100, nSwordEnergyAtt = 50, fAttSpeed = 1f, fCoolTime = 0.5f, nHp = 1000, nDef = 10,
            nCtPower = 1.5f, nCtPercent = 5, nDex = 3, nHeal = 20, strComment = "",
        });
        // First prices of the linear stats: attack costs 2000 at level 1 and 7000 at level 2.
        // Critical power follows its own ladder, which starts at 1000.
        Dm.vCharacterUpgradeData.Add(new CharacterUpgradeGold
        {
            nAttValue = 2000, nSwordValue = 2100, nHpValue = 2200, nDefValue = 2300, nCtPowerValue = 500, nHealValue = 2400,
        });
    }

    /// <summary>Four equipment materials in the item table and the player's counts.</summary>
    public void AddMaterials(params int[] counts)
    {
        for (int i = 0; i < counts.Length; i++)
        {
            // The index restarts at 0 on each call, so a second call would add duplicate indexes.
            var row = new DropItemInfo { nIndex = i, strItemName = "m" + i, nItemCount = counts[i] };
            Dm.vDropItemInfo.Add(row);
            Dm.m_vHeroItemData.Add(row);
        }
    }

    /// <summary>A ladder of <paramref name="rungs"/> rows for a slot, each needing <paramref name="need"/> materials.</summary>
    public void AddEquipLadder(DefineEnum.EquipmentType slot, int rungs, int need, int ability = 10)
    {
        // nIndex runs on across slots while nTypeIndex restarts for each: after a three-rung
        // weapon ladder, the first armour rung has nIndex 3 and nTypeIndex 0. With the default
        // ability the rungs are worth 10, 20 and 30.
        for (int i = 0; i < rungs; i++)
            Dm.vEquipmentData.Add(new EquipmentData
            {
                nIndex = Dm.vEquipmentData.Count, nType = (int)slot, nTypeIndex = i, nAbilityValue = ability * (i + 1),
                nImageIndex = $"{slot}{i}", nMaterialNeedCount = need, strName = "",
            });
    }

    /// <summary>Skill rows for every skill type (unlocked by progress past <paramref name="condition"/>) and level rows.</summary>
    public void AddSkills(int condition = 0, int levels = 3, int cost = 100, float ability = 15f)
    {
        // Rows go in by ascending skill value, so the list position equals the skill type; the two
        // setters below index by that.
        for (int i = 0; i < (int)DefineEnum.SkillType.Max; i++)
        {
            Dm.vHeroSkillInfo.Add(new HeroSkillInfo { nSkillIndex = i, nSkillUnlockCondition = condition, strSkillName = "", strSkillText = "", strSkillNextText = "", strSkillUnlockText = "" });
            Dm.m_vHeroSkillData.Add(new HeroSkillData { nIndex = i });
            // Level rows count from 1, and cost and ability scale with the level: the defaults
            // give costs 100, 200, 300 and abilities 15, 30, 45.
            for (int l = 1; l <= levels; l++)
                Dm.vHeroSkillUpgradeInfo.Add(new HeroSkillUpgradeInfo { nSkillIndex = i, nSkillLevel = l, nSkillUpCost = cost * l, nSkillAbility = ability * l, nSkillCoolTime = 10 });
            // The cap has to match the number of level rows just added, or an upgrade could look
            // for a row that is not there.
            Dm.SkillUpgradeMax[i] = levels;
        }
    }

    /// <summary>Sets the frontier wave a progress skill needs to pass.</summary>
    public void SetSkillCondition(DefineEnum.SkillType skill, int condition)
    {
        // The row is read, changed and written back, so the change reaches the table even if the
        // row is a value type. AddSkills has to run first, or the index is out of range.
        var info = Dm.vHeroSkillInfo[(int)skill];
        info.nSkillUnlockCondition = condition;
        Dm.vHeroSkillInfo[(int)skill] = info;
    }

    /// <summary>Makes one skill bought with magic stones.</summary>
    public void MakeStoneSkill(DefineEnum.SkillType skill)
    {
        var info = Dm.vHeroSkillInfo[(int)skill];
        info.nSkillUnlockType = 1;
        Dm.vHeroSkillInfo[(int)skill] = info;
    }

    /// <summary>
    /// The static hooks go first so nothing can call into this world's lists afterwards; the engine
    /// goes last, since the game state is built on it.
    /// </summary>
    public void Dispose()
    {
        DataManager.ListUpgradeAllCell = null;
        DataManager.ListUpgradeAllCellAchievement = null;
        CommonHeader.ResetInstance();
        Engine.Dispose();
    }
}

public sealed class FakeGameView : IGameView
{
    public DataManager? Dm;
    /// <summary>
    /// Entries keep call order and include the arguments, such as AutoHealBuff(True), so a test can
    /// compare the whole sequence.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<string> Banners = new();

    public void AutoHealBuff(bool flag) => Calls.Add($"AutoHealBuff({flag})");
    public void AutoUnCheck() => Calls.Add("AutoUnCheck");
    public void ClickHideTab() => Calls.Add("ClickHideTab");
    public void AutoAttackBuff(bool flag) => Calls.Add($"AutoAttackBuff({flag})");
    public void ShowMiniDrone(int drone) => Calls.Add($"ShowMiniDrone({drone})");
    public void SetAttackerFairySprite(string spriteName) => Calls.Add($"Sprite({spriteName})");
    public void SetHealerFairySkin(string skinName) => Calls.Add($"Skin({skinName})");
    public void SetFairyBackgroundEffect(DefineEnum.FairyType type, bool visible) => Calls.Add($"Effect({type},{visible})");
    public void SetMonsterCountText(string text) => Calls.Add($"Count({text})");
    public void SetWaveLabels(string text) => Calls.Add($"Wave({text})");

    /// <summary>
    /// As an iterator it records nothing until it is first advanced, and it then ends without
    /// waiting a frame.
    /// </summary>
    public IEnumerator MoveWorldPage(bool prev)
    {
        Calls.Add($"MoveWorldPage({prev})");
        yield break;
    }

    public void Rankingrefresh(bool first) => Calls.Add($"Rankingrefresh({first})");

    /// <summary>
    /// The first advance records the banner and raises the flag; the flag drops when the coroutine
    /// is resumed after half a simulated second. Until then the game sees a banner as showing.
    /// </summary>
    public IEnumerator StartAchievementPop(string comment)
    {
        Banners.Add(comment);
        Dm!.AchievementPopFlag = true;
        yield return new WaitSeconds(0.5f);
        Dm.AchievementPopFlag = false;
    }

    public void LoadingPageStart() => Calls.Add("LoadingPageStart");
    /// <summary>
    /// The reward tests compare and count this exact string, so it must stay the same.
    /// </summary>
    public void PlayRewardNextProcess() => Calls.Add("PlayRewardNextProcess");
    public void WorldMapStageRefresh(bool rewardFlag) => Calls.Add($"StageRefresh({rewardFlag})");
    public void WorldMapStageSelectSpriteReset() => Calls.Add("SelectReset");
    public void StageMissionInit(int cellIndex, int stageIndex) => Calls.Add($"StageMission({cellIndex},{stageIndex})");
}

public sealed class FakeHero : IHero
{
    public TQStatus Stat { get; } = new();
    public int Resets;
    public readonly List<string> Skins = new();
    public void ResetCondition() => Resets++;
    public void SetSeatSkin(string skinName) => Skins.Add(skinName);
}

public sealed class FakeEquipment : IEquipmentVisuals
{
    public readonly List<(DefineEnum.EquipmentType type, string name, int index)> Shown = new();
    public void EquipmentChangeEx(DefineEnum.EquipmentType type, string equipmentName, int index, float scale, Color colour) =>
        Shown.Add((type, equipmentName, index));
}

public sealed class FakeSocial : ISocialService
{
    public bool LoggedIn;
    public readonly List<(string key, int score)> Scores = new();
    public readonly List<string> Achievements = new();
    public bool m_bLoginFlag => LoggedIn;
    public void SetAchievement(string key, DefineEnum.SocialType type) => Achievements.Add(key);
    public void SetLeaderBoardScore(string key, int score) => Scores.Add((key, score));
}

public sealed class FakeServer : IGameServer
{
    public int PlayLogs;
    public void SendPlayLog() => PlayLogs++;
}

public sealed class FakeReview : IReviewPopup
{
    public string Comment = "";
    public bool Single;
    /// <summary>
    /// The callbacks are stored, not run; a test presses a button by invoking one. No is null on a
    /// page with a single button.
    /// </summary>
    public Action? Yes, No;
    public (string yes, string no) Captions;

    /// <summary>
    /// Each call overwrites the previous page, so a reference taken at the first page also shows
    /// the later ones.
    /// </summary>
    public void Setting(string title, string comment, bool single, Action yes, Action? no)
    {
        Comment = comment;
        Single = single;
        Yes = yes;
        No = no;
    }

    public void ButtonTextSetting(string yesKey, string noKey) => Captions = (yesKey, noKey);
}

public sealed class FakePopups : IPopupService
{
    public readonly List<string> Toasts = new();
    public int DeletedToasts;
    public FakeReview? Review;
    public readonly List<DefineEnum.PopupType> Closed = new();
    public readonly List<List<HudleRewardInfo>> Milestones = new();

    public void CreateToast(string text, bool bottom) => Toasts.Add(text);
    public void DeletePrevToast() => DeletedToasts++;
    /// <summary>
    /// Each opening makes a new object, so a test has to read Review again after the prompt is
    /// reopened.
    /// </summary>
    public IReviewPopup? OpenReviewPopup() => Review = new FakeReview();
    public void CloseSelectPopup(DefineEnum.PopupType type) => Closed.Add(type);
    public void OpenHudleRewardPopup(List<HudleRewardInfo> rewards) => Milestones.Add(rewards);
    public ICouponResultPopup? OpenCouponResultPopup() => null;
}

public sealed class FakeTexts : ITextLookup
{
    public readonly Dictionary<string, string> Map = new();
    /// <summary>
    /// An unmapped key comes back as itself, which lets tests assert on text keys without loading
    /// translations.
    /// </summary>
    public string GetText(string key) => Map.TryGetValue(key, out var t) ? t : key;
}

public sealed class FakeTutorial : ITutorial
{
    public readonly List<(float time, int step)> Waits = new();
    public bool TutorialFlag => false;
    public void WaitNextStartTutorial(float time, int step) => Waits.Add((time, step));
}
