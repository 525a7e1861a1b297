/*
 * Exercises the path from a small table source to the game's data lists, including damaged input.
 * A test creates a TableFixture, puts compiled tables into its temporary resource folder, calls
 * the reader methods on the data manager, and then checks the lists and the logged warnings. The
 * fixture redirects the static resource root and listens to the static log, so it must be disposed
 * to put both back. Tables have to be in place before their reader is called.
 */
using System.Text;
using Cinder.Content.Tables;
using Cinder.Engine;
using Cinder.Tests.Support;

namespace Cinder.Content.Tests;

/// <summary>Small table sources compiled by the tool and read back by the game's readers.</summary>
public class TableReaderTests
{
    /// <summary>A headless engine whose resources live in a temporary folder that tests fill with compiled tables.</summary>
    internal sealed class TableFixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the root as it was
        /// before the fixture replaced it.
        /// </summary>
        private readonly string _oldRoot = Resources.Root;
        public readonly HeadlessEngine Engine = new();
        /// <summary>
        /// Collects log lines of level Warning and above; tests of good data expect it to stay
        /// empty.
        /// </summary>
        public readonly List<string> Errors = new();
        public readonly string Root;

        public TableFixture()
        {
            Root = Path.Combine(Engine.DataFolder, "Resources");
            Directory.CreateDirectory(Path.Combine(Root, "Data"));
            Resources.Root = Root;
            Log.Written += OnLog;
        }

        private void OnLog(LogLevel level, string line)
        {
            if (level >= LogLevel.Warning) Errors.Add(line);
        }

        /// <summary>
        /// Fetched from the static instance at each use, so the fixture holds no reference of its
        /// own.
        /// </summary>
        public DataManager Dm => DataManager.instance;

        public void Put(string table, string tsv) =>
            PutBytes(table, Compile(table, tsv));

        public void PutBytes(string table, byte[] bytes) =>
            File.WriteAllBytes(Path.Combine(Root, "Data", table + ".bytes"), bytes);

        /// <summary>
        /// The handler goes first: the log event is static and would otherwise keep the fixture
        /// alive and go on adding lines. The old root is restored before the engine is disposed.
        /// </summary>
        public void Dispose()
        {
            Log.Written -= OnLog;
            Resources.Root = _oldRoot;
            Engine.Dispose();
        }
    }

    /// <summary>
    /// Adds the header from the schema, so callers pass data rows only, with cells in column order.
    /// </summary>
    internal static byte[] Compile(string table, string tsv)
    {
        var schema = TableSchemas.Find(table)!;
        var text = string.Join('\t', schema.Columns.Select(c => c.Name)) + "\n" + tsv;
        return TableCompiler.Compile(schema, TsvTable.Parse(table + ".tsv", text));
    }

    private static string Row(params object[] cells) => string.Join('\t', cells) + "\n";

    [Fact]
    public void Fixed_rows_have_their_exact_sizes()
    {
        Assert.Equal(48, TableSchemas.Find("Hero")!.MinRowSize);
        Assert.Equal(17, TableSchemas.Find("Wave")!.MinRowSize);
        // Neither table has a text column, so one row compiles to the 4-byte row count plus
        // exactly the fixed row size.
        var wave = Compile("Wave", Row(0, 3, 2, "Good", 7, 1.25));
        Assert.Equal(4 + 17, wave.Length);
        var hero = Compile("Hero", Row(0, 1, 1500, 3000, 1, 0.18, 10000, 0, 150, 10, 3, 300));
        Assert.Equal(4 + 48, hero.Length);
    }

    [Fact]
    public void Thousandths_hundredths_texts_and_widening_read_back()
    {
        using var f = new TableFixture();
        f.Put("Store", Row(0, "Cash", 0, "", "Comment", "MagicStone", 100, "Money", 1200, 10.99, 0));
        f.Put("Monster", Row(0, "Runner", -1, 1.5, 1.2, 5000, 0, 150, 5, 0, 1, 1, 0, 1, 20, 10, 20, 1, "Zombie", "default", "", 2, 3, 4, 3));
        f.Dm.ReadStoreData();
        f.Dm.ReadMonsterData();

        var store = f.Dm.vStoreCashInfo.Single();
        Assert.Equal(10.99f, store.fUSPrice);
        Assert.Equal("", store.strTitle);
        Assert.Equal("Comment", store.strComment);
        Assert.Equal(DefineEnum.PackageProductType.MagicStone, store.ePackageProductType);
        var monster = f.Dm.vMonsterStat.Single();
        // A negative value must keep its sign when widened; 32 bits extended without sign would
        // read 4294967295.
        Assert.Equal(-1L, monster.nAtt);
        Assert.Equal(1.5f, monster.fAttSpeed);
        Assert.Equal(DefineEnum.MonsterType.Runner, monster.eType);
        Assert.Equal("Zombie", monster.strTemplateName);
        Assert.Equal(3, monster.nCreateMonsterCount);
        Assert.Equal(0, f.Dm.m_vMonsterDeathCountData[0]);
        // An empty text is just its two length bytes.
        var oneEmpty = Compile("Tip", Row(0, ""));
        // 4 bytes of row count, 4 of index and 2 of text length make 10.
        Assert.Equal(4 + 4 + 2, oneEmpty.Length);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Each_achievement_line_enters_its_first_step_only()
    {
        using var f = new TableFixture();
        // The second AchievementClear row stays in the full list but must not replace the first
        // step in the map.
        f.Put("Achievement",
            Row("", "AchievementClear", "GOLD", "Continue", 1, 100, "n", "t", 5) +
            Row("", "AchievementClear", "GOLD", "Continue", 2, 200, "n", "t", 10) +
            Row("", "MonsterKill", "MAGICSTONE", "Disposable", 1, 3, "n", "t", 100) +
            Row("", "WaveClear", "GOLD", "Continue", 1, 3, "n", "t", 100));
        f.Dm.ReadAchievementData();
        Assert.Equal(4, f.Dm.vAchievementInfo.Count);
        // WaveClear (3) comes when the map holds 2 lines, so it is not entered.
        Assert.Equal(new[] { DefineEnum.AchievementConditionType.AchievementClear, DefineEnum.AchievementConditionType.MonsterKill },
            f.Dm.m_vAchievementData.Keys.ToArray());
        var first = f.Dm.m_vAchievementData[DefineEnum.AchievementConditionType.AchievementClear];
        Assert.Equal(1, first.nOrder);
        // The map holds a separate object, so changing a step there leaves the list's row
        // untouched.
        Assert.NotSame(f.Dm.vAchievementInfo[0], first);
        Assert.Equal(5L, first.nRewardConditionCountMax);
    }

    /// <summary>
    /// A record is added when a row's pair differs from the one before, and the results fit a
    /// comparison that starts from 1,0. So "1,0 1,0 1,1" gives only one record, for 1,1, while "0,0
    /// 1,0 0,0" gives three because a returning pair counts again.
    /// </summary>
    [Theory]
    [InlineData("0,0 0,0 0,1 1,0", 3)]
    [InlineData("1,0 1,0 1,1", 1)]
    [InlineData("0,0 1,0 0,0", 3)]
    public void Fairy_level_records_follow_runs_of_kind_and_key(string pairs, int records)
    {
        using var f = new TableFixture();
        var sb = new StringBuilder();
        int i = 0;
        foreach (var p in pairs.Split(' '))
        {
            var kv = p.Split(',');
            sb.Append(Row(i++, kv[0], kv[1], 0, 0, 10));
        }
        f.Put("Fairy_Upgrade", sb.ToString());
        f.Dm.ReadFairyLevelData();
        Assert.Equal(records, f.Dm.vFairyLevelInfo.Count);
        Assert.Equal(pairs.Split(' ').Length, f.Dm.vFairyLevelData.Count);
    }

    [Fact]
    public void Store_rows_go_to_their_lists_and_packages_group_by_number()
    {
        using var f = new TableFixture();
        // The second column picks the list: 0 is cash, 1 is powder, and both 2 and 7 land in the
        // package list. The third column is the package number, so rows 2 and 3 form package 5 and
        // row 4 forms package 6.
        f.Put("Store",
            Row(0, 0, 0, "a", "c", "MagicStone", 100, "Money", 1200, 0.99, 0) +
            Row(1, 1, 0, "b", "c", "MagicStone", 10, "Powder", 10, 0, 0) +
            Row(2, 2, 5, "p5", "first", "Gold", 1000, "Money", 3900, 3.99, 0) +
            Row(3, 7, 5, "p5b", "second", "MagicStone", 50, "Money", 3900, 3.99, 0) +
            Row(4, 2, 6, "p6", "c6", "BossTicket", 3, "Money", 5900, 5.99, 0));
        f.Dm.ReadStoreData();
        f.Dm.ReadPackageData();
        Assert.Single(f.Dm.vStoreCashInfo);
        Assert.Single(f.Dm.vStorePowderInfo);
        Assert.Equal(3, f.Dm.vStorePackageInfo.Count);
        Assert.Equal(2, f.Dm.vPackageProductData.Count);
        var p5 = f.Dm.vPackageProductData[0];
        // Title, subtitle and prices come from the package's first row; "p5b" and "second" are not
        // used, and the second row only adds its product.
        Assert.Equal((5, "p5", "first", 3900, 3.99f), (p5.nPackageIndex, p5.strPackageTitle, p5.strPackageLittleTitle, p5.nPrice, p5.fUSPrice));
        Assert.Equal(new[] { DefineEnum.PackageProductType.Gold, DefineEnum.PackageProductType.MagicStone },
            p5.PackageProductInfo.Select(x => x.eProductType).ToArray());
        Assert.False(p5.bPackageBuyFlag);
    }

    [Fact]
    public void The_hurdle_table_is_one_record_for_wave_100()
    {
        using var f = new TableFixture();
        // No table was put into the folder, so the record does not depend on a file there.
        f.Dm.ReadHudleData();
        var record = Assert.Single(f.Dm.vHudleRewardData);
        Assert.Equal(100, record.nWaveIndex);
        Assert.False(record.bCompleteFlag);
        Assert.Equal(new[] { 2000000, 30, 30, 30, 30, 10 }, record.RewardInfo.Select(r => r.eRewardValue).ToArray());
        Assert.Equal(DefineEnum.HudleRewardType.MagicStone, record.RewardInfo[5].eRewardType);
    }

    [Fact]
    public void Unknown_rune_and_offset_kinds_are_skipped_and_skills_set_their_top_level()
    {
        using var f = new TableFixture();
        // Rune kind 9, offset part 7 and skill 40 lie outside the known kinds; the rows around
        // them must still load.
        f.Put("Rune", Row("", "Speed", 1, 5, 0) + Row("", "Heal", 2, 10, 1.5) + Row("", 9, 1, 5, 0));
        f.Put("Equipment_offset", Row("", 0, 0, "weapon01", 1.5, -2, 1) + Row("", 6, 0, "arm01", 0, 0, 1) + Row("", 7, 0, "x", 0, 0, 1));
        f.Put("Skill_Upgrade", Row(0, "GoldUp", 1, 100, 15) + Row(1, "GoldUp", 2, 200, 17) + Row(2, 40, 3, 1, 1));
        f.Dm.ReadRuneData();
        f.Dm.ReadEquipmentOffetData();
        f.Dm.ReadSkillUpgradeData();
        Assert.Equal(5, f.Dm.m_vRuneSpeedDataList[0].nCost);
        // Level 2 is found under key 1, since the rune collections are keyed by level minus 1.
        Assert.Equal(1.5f, f.Dm.m_vRuneHealDataList[1].fAbillity);
        Assert.Equal(new System.Numerics.Vector2(1.5f, -2f), f.Dm.vEquipOffsetWeaponData.Single().Offset);
        Assert.Single(f.Dm.vEquipOffsetArmData);
        // GoldUp has rows for levels 1 and 2, so its top level is 2; a skill without rows stays at
        // 0.
        Assert.Equal(2, f.Dm.SkillUpgradeMax[(int)DefineEnum.SkillType.GoldUp]);
        Assert.Equal(0, f.Dm.SkillUpgradeMax[0]);
        // Rows are counted from 0 in the message, so "row 2" is the third one, with skill 40.
        Assert.Contains(f.Errors, e => e.Contains("Skill_Upgrade") && e.Contains("row 2"));
    }

    [Fact]
    public void Empty_tables_leave_their_collections_empty()
    {
        using var f = new TableFixture();
        // Four zero bytes are a valid table whose row count is 0, so nothing may be logged.
        foreach (var t in new[] { "Monster", "WorldBossMonster", "SpecialMission" }) f.PutBytes(t, new byte[4]);
        f.Dm.ReadMonsterData();
        f.Dm.ReadBossMonsterData();
        f.Dm.ReadSpecialMissionData();
        Assert.Empty(f.Dm.vMonsterStat);
        Assert.Empty(f.Dm.m_vMonsterDeathCountData);
        Assert.Empty(f.Dm.vWorldBossStageData);
        Assert.Empty(f.Dm.m_vSpecialMissionList);
        Assert.Empty(f.Errors);
    }

    /// <summary>
    /// A full table here is 4 + 17 + 17 = 38 bytes. A negative keep writes no file; 30 bytes cut
    /// the second row after 9 of its 17; 2 bytes cannot hold the row count; 41 bytes leave 3 after
    /// the last row. Rows read before the fault are kept.
    /// </summary>
    [Theory]
    [InlineData(-2, 0, "missing")]
    [InlineData(4 + 17 + 9, 1, "row 1")]
    [InlineData(2, 0, "too short")]
    [InlineData(4 + 17 + 17 + 3, 2, "bytes follow")]
    public void A_damaged_table_keeps_the_rows_before_the_fault_and_logs_one_line(int keep, int rows, string named)
    {
        using var f = new TableFixture();
        var whole = Compile("Wave", Row(0, 1, 0, 0, 1, 0.5) + Row(1, 1, 1, 0, 1, 2.5));
        if (keep >= 0)
        {
            var bytes = new byte[keep];
            // With keep at 41 only 38 bytes are copied, and the rest of the new array stays zero
            // as the surplus.
            Array.Copy(whole, bytes, Math.Min(keep, whole.Length));
            f.PutBytes("Wave", bytes);
        }
        f.Dm.ReadWaveData();
        Assert.Equal(rows, f.Dm.vWaveData.Count);
        var line = Assert.Single(f.Errors);
        Assert.Contains("Data/Wave", line);
        Assert.Contains(named, line);
    }

    [Fact]
    public void Garbled_bytes_never_throw_out_of_the_readers()
    {
        using var f = new TableFixture();
        // A fixed seed makes a failing run repeatable on the same runtime.
        var rng = new Random(7);
        foreach (var schema in TableSchemas.All)
        {
            var bytes = new byte[rng.Next(0, 300)];
            rng.NextBytes(bytes);
            // Overwrites the row count with -5 to 49. Four random bytes would mostly give huge
            // counts, so negative and plausible ones would hardly be tried.
            if (bytes.Length >= 4) BitConverter.GetBytes(rng.Next(-5, 50)).CopyTo(bytes, 0);
            f.PutBytes(schema.Name, bytes);
        }
        var text = new byte[120];
        rng.NextBytes(text);
        f.PutBytes("Text", text);
        var exception = Record.Exception(f.Dm.LocalDataRead);
        Assert.Null(exception);
        // Shows that the garbage really reached the readers and was reported, not just passed
        // over.
        Assert.NotEmpty(f.Errors);
    }
}
