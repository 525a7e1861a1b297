using Cinder.Content.Tables;
using Cinder.Engine;

namespace Cinder.Content.Tests;

/// <summary>The project's whole authored data set, built by the tool and read by the game.</summary>
public class TableDataSetTests
{
    private static TableReaderTests.TableFixture BuildAndRead(out bool built)
    {
        var f = new TableReaderTests.TableFixture();
        var errors = new List<string>();
        var context = new ContentContext
        {
            ContentDir = Path.GetDirectoryName(TableGeneratorTests.TablesDir())!,
            OutDir = f.Root,
            CacheDir = Path.Combine(f.Engine.DataFolder, "cache"),
            Error = errors.Add,
            Info = _ => { },
        };
        built = new TablesBuilder().Build(context);
        Assert.Empty(errors);
        f.Dm.LocalDataRead();
        return f;
    }

    [Fact]
    public void The_data_set_builds_and_loads_without_a_fault()
    {
        using var f = BuildAndRead(out bool built);
        Assert.True(built);
        Assert.Empty(f.Errors);
        Assert.True(File.Exists(Path.Combine(f.Root, "Data", "Text.bytes")));
        int entries = TextDataTable.Read(LocalDataTable.LoadResource("Data/Text"), (_, _, _) => { });
        Assert.True(entries > 300);
    }

    [Fact]
    public void The_data_set_meets_the_row_contracts_of_the_rules()
    {
        using var f = BuildAndRead(out _);
        var dm = f.Dm;

        // Stages: the frontier reaches OpenLimitStage + 1 and every stage up to it needs a record; every one has a wave.
        Assert.True(dm.m_vStageInfoList.Count >= CommonHeader.OpenLimitStage + 1);
        for (int w = 1; w <= CommonHeader.OpenLimitStage + 1; w++)
            Assert.Contains(dm.vWaveData, r => r.nWave == w);
        Assert.All(dm.vWaveData, r => Assert.InRange(r.nMonsterIndex, 0, dm.vMonsterStat.Count - 1));

        // Monsters: at least one block of 170; rows 0-3 drop the four materials; the big kind is named as the battle expects.
        Assert.True(dm.vMonsterStat.Count >= 170);
        Assert.Equal(0, dm.vMonsterStat.Count % 170);
        for (int i = 0; i < 4; i++) Assert.Equal(i, dm.vMonsterStat[i].nDropItemIndex);
        Assert.Contains(dm.vMonsterStat, m => m.strTemplateName == "BigZombie");
        Assert.Contains(dm.vMonsterStat, m => m.strTemplateName == "Zombie");
        Assert.All(dm.vMonsterStat, m => Assert.True(m.nHp > 0 && m.nAtt > 0 && m.nGoldMin <= m.nGoldMax && m.nCreateMonsterCount > 0));
        Assert.All(dm.vMonsterStat, m => Assert.InRange(m.nDropItemIndex, 0, dm.vDropItemInfo.Count - 1));

        // Skills: 28 rows in skill order, every skill has levels.
        Assert.Equal(28, dm.vHeroSkillInfo.Count);
        for (int i = 0; i < 28; i++)
        {
            Assert.Equal(i, dm.vHeroSkillInfo[i].nSkillIndex);
            Assert.Equal(i, dm.m_vHeroSkillData[i].nIndex);
            Assert.True(dm.SkillUpgradeMax[i] >= 1, $"skill {i} has no levels");
        }

        // Achievements: lines 0-12, contiguous, each with a first step in the map.
        Assert.Equal(13, dm.m_vAchievementData.Count);
        var lines = dm.vAchievementInfo.Select(a => a.nIndex).ToArray();
        Assert.Equal(lines.OrderBy(x => x).ToArray(), lines);
        foreach (var (kind, step) in dm.m_vAchievementData) Assert.Equal((int)kind, step.nIndex);

        // Fairies: the first level pair is not (Attaker, 0), so every fairy skill gets its level record.
        var first = dm.vFairyLevelData[0];
        Assert.False(first.nFairyType == DefineEnum.FairyType.Attaker && first.nFairySkillType == 0);
        Assert.Equal(dm.vFairyLevelData.Select(r => (r.nFairyType, r.nFairySkillType)).Distinct().Count(), dm.vFairyLevelInfo.Count);
        Assert.True(dm.vHealerFairyInfo.Count >= 6 && dm.vAttackerFairyInfo.Count >= 6);
        Assert.Equal(DefineEnum.FairyState.Use, dm.vHealerFairyInfo[0].ePurchaseState);

        // Bosses, runes, offsets, tips, items, stories, missions, play rewards, titles, platform achievements.
        // The store reads the boss row of ceil(frontier / 100) - 1, and the frontier reaches OpenLimitStage + 1.
        Assert.True(dm.vWorldBossMonsterInfo.Count >= (CommonHeader.OpenLimitStage + 1 + 99) / 100);
        Assert.Equal(dm.vWorldBossMonsterInfo.Count, dm.vWorldBossStageData.Count);
        foreach (var t in Enum.GetValues<DefineEnum.RuneType>().Where(t => t != DefineEnum.RuneType.Max))
            Assert.True(dm.RuneTable(t)!.ContainsKey(0), $"rune {t} has no level 1");
        for (int part = 0; part < 7; part++) Assert.NotEmpty(dm.EquipmentOffsetList(part)!);
        Assert.Equal(30, dm.vFairyTipInfo.Count);
        Assert.Equal(4, dm.vDropItemInfo.Count);
        Assert.Same(dm.vDropItemInfo[2], dm.m_vHeroItemData[2]);
        Assert.Equal(100, dm.vStoryInfo.Count);
        Assert.NotEmpty(dm.m_vSpecialMissionList);
        Assert.NotEmpty(dm.m_vPlayRewardData);
        var needs = dm.vAchievementTitleInfo.Select(t => t.nNeedAchievementCount).ToArray();
        Assert.Equal(needs.OrderBy(x => x).ToArray(), needs);
        Assert.Equal(30, dm.vGPAchievementInfo.Count);
        // Store: six stone packs, the two real-money buff products, then goods priced in magic stones; the 14 package offers in order.
        Assert.True(dm.vStoreCashInfo.Count >= 8);
        Assert.All(dm.vStoreCashInfo.Take(6), r => Assert.Equal(DefineEnum.PackageProductType.MagicStone, r.ePackageProductType));
        Assert.All(dm.vStoreCashInfo.Skip(6).Take(2), r => Assert.True(r.nRewardValue >= 3600 && r.eStorePriceType == DefineEnum.StorePriceType.Money));
        Assert.All(dm.vStoreCashInfo.Skip(8), r => Assert.Equal(DefineEnum.StorePriceType.Cash, r.eStorePriceType));
        Assert.Equal(Enumerable.Range(0, (int)DefineEnum.PackagePopupType.Max), dm.vPackageProductData.Select(p => p.nPackageIndex));
        Assert.Single(dm.vHeroStat);
        Assert.Single(dm.vCharacterUpgradeData);

        // Equipment: four ladders whose rungs are numbered from 0 and whose materials exist.
        for (int slot = 0; slot < 4; slot++)
        {
            var rungs = dm.vEquipmentData.Where(e => e.nType == slot).Select(e => e.nTypeIndex).ToArray();
            Assert.Equal(Enumerable.Range(0, rungs.Length), rungs);
            Assert.All(dm.vEquipmentData.Where(e => e.nType == slot), e => Assert.Equal(slot, e.nMaterialsIndex));
        }
        // Every picture the ladders wear has its size and offset row (else it is drawn at size 0);
        // an armor is worn as the four pictures of its look number.
        foreach (var e in dm.vEquipmentData.Where(e => e.nType != 1))
            Assert.Contains(dm.EquipmentOffsetList(e.nType)!, o => o.strEquipIamgeName == e.nImageIndex);
        for (int look = 1; look <= 50; look++)
            foreach (var (part, name) in new[] { (1, "body"), (4, "leg"), (5, "head"), (6, "arml") })
                Assert.Contains(dm.EquipmentOffsetList(part)!, o => o.strEquipIamgeName == name + look);
        // Every scenario a chapter names has pictures.
        // Scenario 0 is the prologue, 1-10 follow waves 50-500; a chapter names its scenario plus 1 (0: none).
        for (int scenario = 0; scenario <= 10; scenario++)
            Assert.Contains(dm.m_vStoryStepList, step => step.nScenarioIndex == scenario);
        foreach (var s in dm.vStoryInfo.Where(s => s.nScenarioIndex != 0))
            Assert.Contains(dm.m_vStoryStepList, step => step.nScenarioIndex == s.nScenarioIndex - 1);
    }

    [Fact]
    public void Each_equipment_ladder_reaches_all_five_grades_and_the_expected_player_climbs_them_in_time()
    {
        using var f = BuildAndRead(out _);
        var dm = f.Dm;
        int[] steps = [100, 50, 50, 50];
        for (int slot = 0; slot < 4; slot++)
        {
            var rows = dm.vEquipmentData.Where(r => r.nType == slot).OrderBy(r => r.nTypeIndex).ToList();
            // The game grades level L as ceil(L / step) and knows five grades: the ladder covers them all.
            Assert.Equal(5 * steps[slot], rows.Count);
            Assert.Equal(Enumerable.Range(0, rows.Count), rows.Select(r => r.nTypeIndex));
            Assert.Equal([1, 2, 3, 4, 5], rows.Select(r => (int)Math.Ceiling((r.nTypeIndex + 1) / (double)steps[slot])).Distinct());
            for (int i = 1; i < rows.Count; i++)
            {
                Assert.True(rows[i].nAbilityValue > rows[i - 1].nAbilityValue, $"slot {slot} rung {i} adds nothing");
                Assert.True(rows[i].nGoldCost >= rows[i - 1].nGoldCost, $"slot {slot} rung {i} is cheaper than the one before");
            }
            // The first grade is paid in gold alone.
            Assert.All(rows.Take(steps[slot]), r => Assert.Equal(0, r.nMaterialNeedCount));
        }
        // The pacing targets: the first grade-up before wave 30, every grade frame by wave 600.
        Assert.True(TableGenerator.EquipmentRungWave(1, 50) < 30);
        Assert.True(TableGenerator.EquipmentRungWave(0, 400) <= 600);
        Assert.True(TableGenerator.EquipmentRungWave(1, 200) <= 600);
    }
}
